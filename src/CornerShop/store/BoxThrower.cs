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

    /// <summary>Hides the pusher under a product unit, if it has one.</summary>
    public static void HideUnder(Transform unit)
    {
        var t = unit.GetComponentInChildren<BoxThrower>(includeInactive: true);
        t?.gameObject.SetActive(false);
    }
}
