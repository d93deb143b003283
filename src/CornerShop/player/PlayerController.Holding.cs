using System.Numerics;
using CornerShop.Engine;
using CornerShop.Store;

namespace CornerShop.Player;

public sealed partial class PlayerController
{
    /// <summary>The closest a held box comes to the eye when something stands right in front of it.</summary>
    public const float HeldMinimumReach = 0.3f;

    /// <summary>What a held box keeps out of: walls and the counter, racks with their shelves, things standing about.</summary>
    public LayerMask HeldClearanceMask = LayerMask.Of(StoreLayers.Obstacle, StoreLayers.Interactable);

    /// <summary>Solid things, and the space of a shelf (a trigger, so the aim can find it).</summary>
    private static bool InTheWay(Collider c) => !c.isTrigger || c.GetComponent<ShelfHandler>() != null;

    protected override void LateUpdate() => KeepHeldBoxClear();

    /// <summary>
    /// A held box sits at its own place ahead of the eye, but never inside a wall or a rack: walking up to one draws
    /// it back towards the eye until it is clear (no nearer than <see cref="HeldMinimumReach"/>). Only a box that has
    /// settled in the hands is moved, never one still flying into them.
    /// </summary>
    private void KeepHeldBoxClear()
    {
        if (!ObjectPicked || ObjectHolder == null || GetGrabedBox() is not { BoxPicked: true } box) return;
        var t = box.transform;
        if (t.parent != ObjectHolder) return;
        Vector3 nominal = box.posOffset;
        float reach = nominal.Length();
        if (reach < 1e-3f) return;
        Vector3 along = nominal / reach;
        Vector3 local = t.localPosition;
        float at = Vector3.Dot(local, along);
        if ((local - along * at).Length() > 0.01f || at > reach + 0.01f) return; // still on its way into the hands

        var c = box.boxCollider;
        Vector3 half = c.size * 0.5f * t.lossyScale.X;
        bool Clear(float distance)
        {
            var centre = ObjectHolder.TransformPoint(along * distance) + Vector3.Transform(c.center * t.lossyScale.X, t.rotation);
            return !Physics.CheckBox(centre, half, t.rotation, InTheWay, HeldClearanceMask, includeTriggers: true);
        }
        float chosen = reach;
        if (!Clear(reach))
        {
            // The farthest clear place between the nearest allowed and the box's own, halving the gap six times.
            float lo = MathF.Min(HeldMinimumReach, reach), hi = reach;
            for (int i = 0; i < 6; i++)
            {
                float mid = (lo + hi) / 2;
                if (Clear(mid)) lo = mid;
                else hi = mid;
            }
            chosen = lo;
        }
        if (MathF.Abs(chosen - at) > 1e-4f) t.localPosition = along * chosen;
    }
}
