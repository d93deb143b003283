namespace CornerShop.Player;

/// <summary>What kind of thing an aimable object is.</summary>
public enum InteractionType
{
    Self = 0,
    PriceSetter = 1,
    Counter = 2,
    OnOff = 3,
    Rack = 4,
    laptop = 5,
    dump = 6,
    Box = 7,
    WorldProp = 8,
}
