using System.Numerics;
using CornerShop.Engine;

namespace CornerShop.Player;

/// <summary>The two ways an object is flown from place to place; both go through <see cref="Movement_manager.Instance"/>.</summary>
public static class Extras
{
    /// <summary>Flies the object along an arc that rises <paramref name="height"/> above the destination's height.</summary>
    public static void BezierMove(Transform objectTrans, Transform? stack, Vector3 toPosition, Vector3 EndRot, float time, float delay,
        Action? onComplete = null, bool localMove = false, float height = 0f, bool ChangestartingRot = false, bool AllowTORotate = false,
        Action? OnMid = null, bool RotateOnStart = false, float OnMidcallTime = 0f)
    {
        Movement_manager.Instance?.UseMove(objectTrans, stack, toPosition, EndRot, time, delay, onComplete, localMove, height,
            false, false, ChangestartingRot, AllowTORotate, OnMid, OnMidcallTime, RotateOnStart);
    }

    /// <summary>Moves the object in a straight line, eased by <see cref="Movement_manager.linearCurve"/>.</summary>
    public static void LinearMove(Transform objectTrans, Transform? stack, Vector3 toPosition, Vector3 EndRot, float time, float delay,
        Action? onComplete = null, bool localMove = false, float height = 0f, bool ChangestartingRot = false, bool AllowTORotate = false,
        Action? OnMid = null, float OnMidcallTime = 0f, bool RotateOnStart = false)
    {
        Movement_manager.Instance?.UseMove(objectTrans, stack, toPosition, EndRot, time, delay, onComplete, localMove, height,
            true, false, ChangestartingRot, AllowTORotate, OnMid, OnMidcallTime, RotateOnStart);
    }
}
