using System.Numerics;
using CornerShop.Engine;

namespace CornerShop.Customers;

/// <summary>Flies a customer's prop (card, shopping bag) onto the local origin of its new parent.</summary>
public static class PropMotion
{
    public static void FlyTo(Transform prop, float seconds, float arcHeight)
    {
        // TODO(after merge): the shared curved move with the arc height and the mid-way time.
        prop.KillTweens();
        prop.LocalMoveTo(Vector3.Zero, seconds);
        prop.LocalRotateTo(Quaternion.Identity, seconds);
    }
}
