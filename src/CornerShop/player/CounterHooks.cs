using CornerShop.Checkout;
using CornerShop.Engine;
using CornerShop.UI;

namespace CornerShop.Player;

/// <summary>The counter's calls into the player, the camera rig, the controls, the checkout and the shop terminal.</summary>
internal static class CounterHooks
{
    private static UICanvasControllerInput? Panel => UIManager.instance?.gameplayPanel ?? UICanvasControllerInput.Instance;

    /// <summary>
    /// Puts the player on the counter: the on-counter flag, the body's collider off, the counter camera live, the
    /// walking controls swapped for the leave-counter button. False when there is no player or it is already there.
    /// </summary>
    public static bool TakeCounter()
    {
        var player = PlayerController.Instance;
        if (player == null || player.IsOnCounter) return false;
        player.IsOnCounter = true;
        player.DeActiveCollider(false);
        CameraController.Instance?.ActiveCounterCamera(true);
        // The leave-counter button shares the controls canvas, so the canvas stays up: swapping the walking
        // buttons for the leave button is what hides the play controls here.
        Panel?.ActiveCheckOutBtn(true);
        // However the counter was taken (the Pick Up button, its key or a tap on the counter), its offer goes away.
        Panel?.DeActivePickupBtn();
        return true;
    }

    /// <summary>Puts the player back at <paramref name="exitPoint"/> with the follow camera live and the collider on.</summary>
    public static void LeaveCounter(Transform? exitPoint)
    {
        var player = PlayerController.Instance;
        if (player == null) return;
        if (exitPoint != null) player.ChangePlayerPos(exitPoint);
        CameraController.Instance?.ActiveCounterCamera(false);
        player.DeActiveCollider(true);
        Panel?.ShowPanel(true);
    }

    public static void CheckoutLogin() => CheckoutHandler.instance?.CheckoutLogin();

    public static void CheckoutLogOut() => CheckoutHandler.instance?.CheckoutLogOut();

    /// <summary>Clears the touch controls' held state.</summary>
    public static void ResetInput() => Panel?.ResetInput();

    /// <summary>Opens the shop terminal at panel <paramref name="index"/>.</summary>
    public static void OpenShopPanel(int index) => (UIManager.instance?.shopHandler ?? CornerShop.Shop.ShopHandler.instance)?.OpenShopPanel(index);
}
