using System.Numerics;
using CornerShop.Customers;
using CornerShop.Engine;

namespace CornerShop.Checkout;

/// <summary>
/// Taps on the counter while the player serves: a tap (a click, or the crosshair's click while the mouse is
/// captured) on a product scans it, on a key of the card machine presses it, on an offered card or cash takes it.
/// Also shows the keyboard's context buttons for scanning the next product and taking the payment.
/// </summary>
public sealed class CounterTap : Component
{
    /// <summary>How far from the camera a tap reaches.</summary>
    public const float Reach = 6f;

    public Button? takePaymentButton;
    public Button? scanButton;

    protected override void Start()
    {
        if (takePaymentButton != null) takePaymentButton.onClick += TakeOfferedPayment;
        if (scanButton != null) scanButton.onClick += ScanNext;
    }

    protected override void Update()
    {
        var handler = CheckoutHandler.instance;
        bool serving = handler is { onCounter: true };
        if (scanButton != null) scanButton.SetActive(serving && NextToScan(handler!) != null);
        // Stryker disable once Equality : a payment is held out only once everything is scanned, so never beside the scan button
        if (takePaymentButton != null) takePaymentButton.SetActive(serving && (scanButton == null || !scanButton.activeSelf) && OfferedProp() != null);
        if (!serving) return;

        foreach (var at in TapPositions())
        {
            if (Canvas.IsPointerOverUI(scene, at)) continue;
            TapAt(at);
        }
    }

    /// <summary>Casts from the main camera through a screen position and taps the first tappable object hit.</summary>
    public bool TapAt(Vector2 screenPosition)
    {
        var camera = Camera.main;
        if (camera == null) return false;
        var (origin, direction) = camera.ScreenPointToRay(screenPosition, scene.input.screenSize);
        foreach (var hit in Physics.RaycastAll(origin, direction, Reach, Physics.DefaultRaycastLayers, includeTriggers: true))
        {
            var go = hit.collider.gameObject;
            if (go.GetComponentInParent<ItemBilling>() is { } item) { item.OnTap(); return true; }
            if (go.GetComponentInParent<CardMachineKey>() is { } key) { key.OnTap(); return true; }
            if (go.GetComponentInParent<BillingMethod>() is { isOffered: true } prop) { prop.OnTap(); return true; }
        }
        return false;
    }

    /// <summary>The next product on the counter that can be scanned now, or null.</summary>
    public static ItemBilling? NextToScan(CheckoutHandler handler) =>
        handler.items.FirstOrDefault(i => !i.billed && i.isReady);

    public void ScanNext()
    {
        var handler = CheckoutHandler.instance;
        if (handler != null) NextToScan(handler)?.Scan();
    }

    public void TakeOfferedPayment() => OfferedProp()?.Take();

    private BillingMethod? OfferedProp() => BillingMethod.OfferedIn(scene);

    private IEnumerable<Vector2> TapPositions()
    {
        var input = scene.input;
        if (input.GetMouseButtonDown(MouseButton.Left))
            yield return input.cursorLocked ? input.screenSize / 2f : input.mousePosition;
        foreach (var touch in input.touches)
            if (touch.phase == PointerPhase.Began) yield return touch.position;
    }
}
