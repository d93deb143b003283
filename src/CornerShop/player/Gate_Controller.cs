using System.Numerics;
using CornerShop.Engine;

namespace CornerShop.Player;

/// <summary>The entrance's two sliding doors: they slide apart to open and together to close, each in 0.5 s.</summary>
public sealed class Gate_Controller : Component
{
    public const float SlideSeconds = 0.5f;

    public Transform? RightGate;
    public Transform? LeftGate;
    public bool DoorOpen;

    /// <summary>The doors' world x when open and when closed.</summary>
    public float LeftOpenX = 2.514f;
    public float RightOpenX = -2.514f;
    public float LeftClosedX = 1.215108f;
    public float RightClosedX = -1.206f;

    public void OpenGate()
    {
        DoorOpen = true;
        Slide(LeftGate, LeftOpenX);
        Slide(RightGate, RightOpenX);
    }

    /// <summary>Closes the doors; does nothing when they are not open.</summary>
    public void CloseGate()
    {
        if (!DoorOpen) return;
        DoorOpen = false;
        Slide(LeftGate, LeftClosedX);
        Slide(RightGate, RightClosedX);
    }

    private static void Slide(Transform? door, float x)
    {
        if (door == null) return;
        door.KillTweens();
        var p = door.position;
        door.MoveTo(new Vector3(x, p.Y, p.Z), SlideSeconds);
    }
}
