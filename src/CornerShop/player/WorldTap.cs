using System.Numerics;
using CornerShop.Engine;
using CornerShop.Store;

namespace CornerShop.Player;

/// <summary>
/// Turns a tap on the shop into a tap on the object under it while the player walks about: a touch that comes
/// down on the view (not on the interface), or a left click while the mouse is captured (aimed through the
/// crosshair). The first object the ray meets gets the tap if it is one of the tappable kinds (a box, a furniture
/// item, a rack or one of its shelves, a shelf's price tag, the trash point, the counter or laptop, a generic
/// tappable object); each of those decides for itself whether it is lit and the tap counts.
/// </summary>
public sealed class WorldTap : Component
{
    // A click that captures the mouse is not a tap: only a mouse captured since the last frame taps.
    private bool _lockedBefore;

    // After the frame's updates: a tap that takes the counter is not also seen by the counter's own tap handling.
    protected override void LateUpdate()
    {
        var input = scene.input;
        bool lockedBefore = _lockedBefore;
        _lockedBefore = input.cursorLocked;
        var player = PlayerController.Instance;
        if (player == null || player.IsOnCounter || player.cameraRotating) return;
        if (UICanvasControllerInput.Instance is { isShown: false }) return;
        if (lockedBefore && input.cursorLocked && input.GetMouseButtonDown(MouseButton.Left)) TapAt(input.screenSize / 2f);
        foreach (var touch in input.touches)
            if (touch.phase == PointerPhase.Began && !Canvas.IsPointerOverUI(scene, touch.position)) TapAt(touch.position);
    }

    /// <summary>Casts from the player's view through a screen position and taps the object hit; false when none took it.</summary>
    public bool TapAt(Vector2 screenPosition)
    {
        var player = PlayerController.Instance;
        var camera = player?.Origin?.GetComponent<Camera>() ?? Camera.main;
        if (player == null || camera == null) return false;
        var (origin, direction) = camera.ScreenPointToRay(screenPosition, scene.input.screenSize);

        if (!player.AimRay(origin, direction, out var hit)) return false;
        var go = hit.gameObject;
        if (go.GetComponent<Box>() is { } box) box.OnTap();
        else if (go.GetComponent<Racks>() is { } item) item.OnTap();
        else if (go.GetComponent<DumpPoint>() is { } dump) dump.OnTap();
        else if (go.GetComponent<Counter>() is { } counter) counter.OnTap();
        else if (go.GetComponent<ClickAbleObjest>() is { } clickable) clickable.OnTap();
        else if (go.GetComponent<ItemPricesetter>() is { } tag)
        {
            // A shelf's price tag: like the other tappable kinds, it counts only while it is lit.
            if (tag.Interaction is not { AllowToInteract: true }) return false;
            player.IntreactedWithSelectedObject();
        }
        // A rack (tapped on its body or a shelf) starts the pick-up bar, which is for empty hands only.
        else if (!player.ObjectPicked && go.GetComponentInParent<Rack>() is { } rack) rack.OnTap();
        else return false;
        return true;
    }
}
