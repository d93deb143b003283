using System.Numerics;
using CornerShop.Engine;

namespace CornerShop.Player;

/// <summary>
/// The look area on the right of the screen. The <see cref="LookZone"/> widget follows the look finger and smooths
/// its movement; this component holds the zone's settings, turns its output into a look vector with screen up
/// positive and raises <see cref="touchZoneOutputEvent"/> with it, and stops or blocks the zone.
/// </summary>
public sealed class UIVirtualTouchZone : Component
{
    public float magnitudeMultiplier = 3f;
    public float smoothFactor = 0.8f;
    public float StoppingSpeed = 20f;
    /// <summary>Half the screen width in pixels, taken at start.</summary>
    public float halfScreenWidth = 1344f;
    public bool IsBlocking;

    public LookZone? zone;

    /// <summary>Raised with the look vector (x to the right, y up).</summary>
    public event Action<Vector2>? touchZoneOutputEvent;

    public Vector2 lastOutput { get; private set; }

    protected override void Start()
    {
        halfScreenWidth = (int)scene.input.screenSize.X / 2;
        if (zone == null) return;
        zone.magnitudeMultiplier = magnitudeMultiplier;
        zone.smoothFactor = smoothFactor;
        zone.stoppingSpeed = StoppingSpeed;
        zone.onOutput += v => Raise(new Vector2(v.X, -v.Y));
    }

    private bool _wasLooking;

    /// <summary>A look finger that has just come down starts the tutorial's look timer while that step runs.</summary>
    protected override void LateUpdate()
    {
        bool looking = zone is { isLooking: true };
        if (looking && !_wasLooking && CornerShop.Data.DataManager.Instance is { } d
            && d.shopData.tutorialData.isTutorialActive && d.shopData.tutorialData.state == CornerShop.Data.TutorialState.LookAround)
            CornerShop.Progression.TutorialHandler.instance?.ActiveTimer();
        _wasLooking = looking;
    }

    public void StopMoment()
    {
        if (zone != null) zone.Stop();
        else Raise(Vector2.Zero);
    }

    public void BlockInput(bool Block)
    {
        IsBlocking = Block;
        if (zone != null) zone.blocked = Block;
        if (Block) StopMoment();
    }

    /// <summary>Pointer callbacks of the zone only lift the block.</summary>
    public void OnPointerDown() => BlockInput(false);

    private void Raise(Vector2 v)
    {
        lastOutput = v;
        touchZoneOutputEvent?.Invoke(v);
    }
}
