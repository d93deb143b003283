using CornerShop.Engine;

namespace CornerShop.Store;

/// <summary>The item pool's calls into the box system.</summary>
internal static class ItemPoolHooks
{
    /// <summary>Hides the unit's thrower child (switched on only while the unit lies on the counter), if it has one.</summary>
    public static void HideThrower(Transform unit) => BoxThrower.HideUnder(unit);
}
