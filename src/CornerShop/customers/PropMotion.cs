using System.Numerics;
using CornerShop.Engine;
using CornerShop.Player;

namespace CornerShop.Customers;

/// <summary>
/// Flies a prop or a product along an arc through the shared motion service; in a scene without that service
/// (a bare test scene) a plain tween does the move, so the completion still comes.
/// </summary>
public static class PropMotion
{
    /// <summary>Flies onto the local origin of the new parent with no rotation left (card, shopping bag).</summary>
    public static void FlyTo(Transform prop, float seconds, float arcHeight) =>
        Arc(prop, Vector3.Zero, Vector3.Zero, seconds, localMove: true, arcHeight, null, changeStartRot: true, allowRotate: true, midTime: 0.15f);

    public static void Arc(Transform t, Vector3 to, Vector3 endRot, float seconds, bool localMove, float height, Action? onComplete,
        bool changeStartRot, bool allowRotate, float midTime = 0f)
    {
        if (Movement_manager.Instance != null)
        {
            Extras.BezierMove(t, null, to, endRot, seconds, 0f, onComplete, localMove, height, changeStartRot, allowRotate, null, false, midTime);
            return;
        }
        t.KillTweens();
        var move = localMove ? t.LocalMoveTo(to, seconds) : t.MoveTo(to, seconds);
        if (allowRotate)
        {
            if (localMove) t.LocalRotateTo(endRot, seconds);
            else t.RotateTo(endRot, seconds);
        }
        if (onComplete != null) move.OnComplete(onComplete);
    }
}
