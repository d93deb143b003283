using CornerShop.Engine;

namespace CornerShop.Player;

/// <summary>
/// The counter's calls into the player, camera, checkout and shop terminal. Those systems are not in the game yet,
/// so each call here does nothing (and taking the counter always succeeds); fill them in as the systems arrive.
/// </summary>
internal static class CounterHooks
{
    /// <summary>
    /// Puts the player on the counter: sets the on-counter flag, switches the body's collider off, makes the counter
    /// camera live, hides the gameplay panel and shows the leave-counter button. False when already on the counter.
    /// </summary>
    public static bool TakeCounter() => true;

    /// <summary>
    /// Puts the player back at <paramref name="exitPoint"/>, makes the follow camera live, switches the collider on
    /// and shows the gameplay panel.
    /// </summary>
    public static void LeaveCounter(Transform? exitPoint) { }

    public static void CheckoutLogin() { }

    public static void CheckoutLogOut() { }

    /// <summary>Clears the touch controls' held state.</summary>
    public static void ResetInput() { }

    public static void OpenShopPanel(int index) { }
}
