using System.Numerics;
using CornerShop.Engine;

namespace CornerShop.Staff;

/// <summary>Small moves both kinds of staff make: heading for a point, the short slide onto a spot, facing a point.</summary>
public static class StaffMotion
{
    /// <summary>Seconds of the slide onto a standing spot.</summary>
    public const float SlideSeconds = 0.27f;
    /// <summary>Seconds after a walk starts after which its path is no longer re-planned by itself.</summary>
    public const float PathResetSeconds = 1.5f;

    /// <summary>Points the agent at <paramref name="target"/> and searches a path there.</summary>
    public static void Head(NavAgent agent, Transform target)
    {
        agent.canMove = true;
        agent.destination = target.position;
        agent.SearchPath();
    }

    /// <summary>Slides the figure to the point's x and z (keeping its own height), then runs <paramref name="then"/>.</summary>
    public static void SlideTo(Transform figure, Vector3 point, Action then)
    {
        figure.KillTweens();
        figure.MoveTo(new Vector3(point.X, figure.position.Y, point.Z), SlideSeconds).OnComplete(then);
    }

    /// <summary>Turns the figure about y so that it faces <paramref name="point"/> horizontally.</summary>
    public static void Face(Transform figure, Vector3 point)
    {
        var d = point - figure.position;
        if (d.X * d.X + d.Z * d.Z < 1e-8f) return;
        figure.rotation = Rotation.Euler(0f, MathF.Atan2(d.X, d.Z) * 180f / MathF.PI, 0f);
    }
}
