using CornerShop.Engine;

namespace CornerShop.Shop;

/// <summary>One half of the orders panel: its list, its tab and its cards.</summary>
public sealed class ProductsItems
{
    /// <summary>The list shown when the half is open.</summary>
    public Widget partition = null!;
    public ShopBtnHandler relatedBtn = null!;
    public List<ShopBtnHandler> item = new();
}

/// <summary>The orders panel: products and furniture.</summary>
public sealed class OrderSection
{
    public ProductsItems products = new();
    public ProductsItems furniture = new();
}

/// <summary>A licence or expansion card of the licences panel; it refreshes its price, lock and owned state.</summary>
public interface ILicenceCard
{
    void SetCardButton();
}

/// <summary>
/// One half of the licences panel: its list, its tab and its cards. Cards are added to <see cref="content"/> (a
/// scrolled list) and entered in <see cref="item"/> by whatever builds them; the terminal refreshes them each
/// time it opens.
/// </summary>
public sealed class LicenceCards
{
    public Widget partition = null!;
    public ShopBtnHandler relatedBtn = null!;
    /// <summary>Where the cards of this half go: the content of its scroll list.</summary>
    public Widget content = null!;
    public List<ILicenceCard> item = new();
}

/// <summary>The licences panel: product licences and expansions.</summary>
public sealed class LicenseSection
{
    public LicenceCards license = new();
    public LicenceCards expansion = new();
}
