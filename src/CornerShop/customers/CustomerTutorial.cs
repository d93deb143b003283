using CornerShop.Data;
using CornerShop.Progression;

namespace CornerShop.Customers;

/// <summary>What the customers read of the first-run tutorial.</summary>
public static class CustomerTutorial
{
    public static bool isActive => TutorialHandler.instance is { isTutorialActive: true };

    /// <summary>The tutorial's step counter (no tutorial counts as past every step).</summary>
    public static int number => TutorialHandler.instance?.tutorialNumber ?? TutorialHandler.NoTutorialNumber;

    /// <summary>Active and at most at step 9: customers take four of a product and at most three come in.</summary>
    public static bool isEarly => isActive && number <= 9;

    /// <summary>Active and in its checkout state.</summary>
    public static bool inCheckoutState =>
        isActive && DataManager.Instance is { } dm && dm.shopData.tutorialData.state == TutorialState.Checkout;
}
