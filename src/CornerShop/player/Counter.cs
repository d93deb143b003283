using CornerShop.Engine;
using CornerShop.UI;

namespace CornerShop.Player;

/// <summary>
/// The checkout counter's and the laptop's entry points: taking the counter puts the player in the counter view and
/// logs them in at the checkout; leaving puts them back at <see cref="CameraCheckOutPt"/>; the laptop opens the shop
/// terminal.
/// </summary>
public sealed class Counter : Component
{
    public Interaction Interaction = null!;
    /// <summary>Where the player stands after leaving the counter.</summary>
    public Transform? CameraCheckOutPt;

    protected override void Awake() => Interaction ??= GetComponent<Interaction>()!;

    /// <summary>The player takes the counter; a second call while on it does nothing.</summary>
    public void ActiveCounter()
    {
        if (!CounterHooks.TakeCounter()) return;
        Interaction?.DisableOutline();
        CounterHooks.CheckoutLogin();
        CounterHooks.ResetInput();
    }

    /// <summary>The player leaves the counter.</summary>
    public void DeActiveCounter()
    {
        CounterHooks.LeaveCounter(CameraCheckOutPt);
        CounterHooks.CheckoutLogOut();
        CounterHooks.ResetInput();
    }

    /// <summary>A tap on the counter or laptop while it is lit counts as the interact action.</summary>
    public void OnTap()
    {
        if (UIManager.instance?.IsPointerOverUIObject() ?? false) return;
        if (Interaction == null || !Interaction.AllowToInteract) return;
        PlayerController.Instance?.IntreactedWithSelectedObject();
    }

    /// <summary>The laptop: opens the shop terminal at its first panel.</summary>
    public void ActiveShopPanel() => CounterHooks.OpenShopPanel(0);
}
