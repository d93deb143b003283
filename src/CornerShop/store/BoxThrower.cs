using System.Numerics;
using CornerShop.Engine;

namespace CornerShop.Store;

/// <summary>A trigger volume under a product on the counter that pushes boxes away from it.</summary>
public sealed class BoxThrower : Component
{
    /// <summary>(world up + world forward) × 2.</summary>
    public static readonly Vector3 Push = (Vector3.UnitY + Vector3.UnitZ) * 2f;

    protected override void OnTriggerEnter(Collider other)
    {
        var body = BoxBody(other);
        body?.AddForce(Push, ForceMode.Impulse);
    }

    protected override void OnTriggerStay(Collider other)
    {
        var body = BoxBody(other);
        body?.AddForce(Push, ForceMode.Force);
    }

    private static Rigidbody? BoxBody(Collider other)
    {
        var body = other.attachedRigidbody;
        if (body == null || body.isKinematic) return null;
        return body.GetComponent<Box>() != null ? body : null;
    }

    /// <summary>
    /// Gives a product object its pusher: a hidden trigger a little larger than the product, on the layer rays
    /// ignore, shown by the counter while the product waits there.
    /// </summary>
    public static BoxThrower AddTo(GameObject product, Vector3 productSize)
    {
        var go = new GameObject("BoxThrower", product.transform, active: false);
        go.layer = StoreLayers.IgnoreRaycast;
        go.AddComponent<BoxCollider>(c =>
        {
            c.isTrigger = true;
            c.center = new Vector3(0, productSize.Y / 2 + 0.05f, 0);
            c.size = productSize + new Vector3(0.1f, 0.1f, 0.1f);
        });
        return go.AddComponent<BoxThrower>();
    }

    /// <summary>Hides the pushers under a product unit, if it has any.</summary>
    public static void HideUnder(Transform unit)
    {
        foreach (var t in unit.gameObject.GetComponentsInChildren<BoxThrower>(includeInactive: true)) t.gameObject.SetActive(false);
    }
}
