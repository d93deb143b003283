namespace CornerShop.Progression;

/// <summary>Whether a tutorial step is reported as started or completed.</summary>
public enum TutorialStates
{
    Started = 0,
    Completed = 1,
}

/// <summary>The reported steps of the first-run tutorial.</summary>
public enum TutorialSteps
{
    TutorialStarted = 0, LookedArround = 1, JoystickMovement = 2, CratePicking = 3, ItemPlacing = 4, ThrowTrash = 5,
    PriceAdjustment = 6, ShopOpening = 7, CheckOutIn = 8, Cust1_ItemScan = 9, Cust1_Checkout = 10, Cust2_ItemScan = 11,
    Cust2_Checkout = 12, LeaveCheckOut = 13, LaptopIn = 14, OrderSelection = 15, OrderPlacing = 16, OrderDelivered = 17,
    BoxPicking = 18, BoxItemPlacing = 19, BoxItemPricing = 20, BoxThrowTrash = 21, none = 22,
}
