using System.Numerics;

namespace CornerShop.Player;

/// <summary>One running motion of <see cref="Movement_manager"/>: plain values only, so a step never touches the scene.</summary>
public struct MoveableObj
{
    /// <summary>The object's position when the motion started (local or world, see <see cref="UseLocalMove"/>).</summary>
    public Vector3 startingPos;
    /// <summary>The object's local Euler angles at the start, in degrees.</summary>
    public Vector3 StartingRot;
    /// <summary>The curve's control point.</summary>
    public Vector3 MidPos;
    public Vector3 endPos;
    public Vector3 endingRot;
    /// <summary>The position and local Euler angles worked out for the current frame.</summary>
    public Vector3 targetPos;
    public Vector3 targetRot;
    public float timer;
    public float duration;
    public float delay;
    public float delayedTimer;
    /// <summary><see cref="timer"/> over <see cref="duration"/>; the motion runs while it is below 1.</summary>
    public float normalizedT;
    /// <summary>0 until the first step, then 1: the first step does not advance.</summary>
    public float deltaTimeFactor;
    /// <summary>The <see cref="normalizedT"/> from which the mid-way callback fires.</summary>
    public float OnMidCallTime;
    public bool UseLocalMove;
    public bool UseLinearMove;
    public bool AllowTORotate;
    public bool RotateOnStart;
    /// <summary>The mid-way callback has run for this motion.</summary>
    public bool midCalled;

    public bool isRunning => normalizedT < 1f;
}
