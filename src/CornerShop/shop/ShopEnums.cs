namespace CornerShop.Shop;

/// <summary>What a terminal button is.</summary>
public enum ShopBtnType
{
    /// <summary>One of the four side tabs.</summary>
    SideBtn = 0,
    /// <summary>A tab inside a panel.</summary>
    PartitionBtn = 1,
    /// <summary>A product or furniture card.</summary>
    OrderBtn = 2,
    LicenseBtn = 3,
    ExpansionBtn = 4,
    /// <summary>A line of the cart.</summary>
    OrderInfo = 5,
}

/// <summary>The halves of the two terminal panels that have tabs.</summary>
public enum Partition
{
    Product = 0,
    Furniture = 1,
    License = 2,
    Expansion = 3,
}
