/*
 * Drives the product info card through its public calls and checks its text, visibility, position
 * and fade. A test fills the card with SetProductInfo, which leaves it hidden for a new product,
 * then calls ActiveInfo to show it and RunFor to move game time on, because the pop-in plays out
 * over ShowSeconds. InfoActive is true while that pop-in runs and false once it ends, and
 * DeActiveInfo hides the card only after that. Initilze puts the card away at any moment and
 * clears what it remembers.
 */
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Store;
using CornerShop.UI;

namespace CornerShop.Tests.Store;

public sealed class ProductCardTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one starts from a freshly
    /// loaded game and Dispose ends it.
    /// </summary>
    private readonly GameFixture _game = new GameFixture().Load();
    /// <summary>
    /// Looked up on each use, so it is valid only once the fixture has loaded the UI.
    /// </summary>
    private ProductInfo card => UIManager.instance!.ProductInfoHandler!;

    public void Dispose() => _game.Dispose();

    private static Picture PictureOf(ItemType type) => DataManager.Instance!.GetItemPricingData(type).icon!;

    [Fact]
    public void A_new_box_fills_the_card_hidden_and_the_same_product_refreshes_it_where_it_is()
    {
        card.SetProductInfo(false, RackType.none, ItemType.Milk, PictureOf(ItemType.Milk), "Milk", 12);
        Assert.False(card.ProductInfo_.activeSelf);
        Assert.Equal(("Milk", "Count : 12"), (card.productName.text, card.productCount.text));
        Assert.Equal((ItemType.Milk, RackType.none), (card.currentItem, card.currentRack));
        Assert.Equal("MILK", card.productImage.icon); // the product's own label on its colour, not a picture name

        card.ActiveInfo();
        // The extra 0.1 s carries the clock past the end of the pop-in, so the refresh meets a
        // card at rest.
        _game.RunFor(ProductInfo.ShowSeconds + 0.1f);
        card.SetProductInfo(false, RackType.none, ItemType.Milk, PictureOf(ItemType.Milk), "Milk", 7);
        Assert.True(card.ProductInfo_.activeSelf);
        Assert.Equal("Count : 7", card.productCount.text);

        // Another product hides the card until it is asked for again.
        card.SetProductInfo(false, RackType.none, ItemType.Salt, PictureOf(ItemType.Salt), "Table Salt", 10);
        Assert.False(card.ProductInfo_.activeSelf);
        Assert.Equal("Table Salt", card.productName.text);
    }

    [Fact]
    public void A_crate_after_a_product_box_forgets_the_product()
    {
        card.SetProductInfo(false, RackType.none, ItemType.Milk, PictureOf(ItemType.Milk), "Milk", 12);
        // Milk is passed along with the crate flag, yet currentItem must become None: with the
        // flag set, the rack type identifies the content.
        card.SetProductInfo(true, RackType.Freezer, ItemType.Milk, null, "Freezer", 1);
        Assert.Equal((ItemType.None, RackType.Freezer), (card.currentItem, card.currentRack));
        Assert.Equal(("Freezer", "Count : 1"), (card.productName.text, card.productCount.text));

        // The same crate again only refreshes.
        card.ActiveInfo();
        _game.RunFor(ProductInfo.ShowSeconds + 0.1f);
        // The item and name differ from the first call, but the rack is still Freezer, so the card
        // stays shown and only its text changes.
        card.SetProductInfo(true, RackType.Freezer, ItemType.None, null, "Big Freezer", 1);
        Assert.True(card.ProductInfo_.activeSelf);
        Assert.Equal("Big Freezer", card.productName.text);
    }

    /// <summary>A game loaded while the card pops in puts it away at once, and the next box's card can be hidden as usual.</summary>
    [Fact]
    public void Loading_while_the_card_pops_in_puts_it_away_at_once()
    {
        card.SetProductInfo(false, RackType.none, ItemType.Milk, PictureOf(ItemType.Milk), "Milk", 12);
        card.ActiveInfo();
        _game.RunFor(ProductInfo.ShowSeconds / 3);
        card.Initilze();
        Assert.False(card.ProductInfo_.activeSelf);
        Assert.False(card.InfoActive);
        // Runs beyond the interrupted pop-in's full length, so an animation left running would
        // have shown the card again.
        _game.RunFor(ProductInfo.ShowSeconds);
        Assert.False(card.ProductInfo_.activeSelf);

        // Milk was on the card before Initilze, but it has been forgotten, so this counts as a new
        // product and stays hidden.
        card.SetProductInfo(false, RackType.none, ItemType.Milk, PictureOf(ItemType.Milk), "Milk", 12);
        Assert.False(card.ProductInfo_.activeSelf);
        Assert.Equal(ItemType.Milk, card.currentItem);
    }

    [Fact]
    public void The_card_cannot_be_hidden_while_it_pops_in()
    {
        card.SetProductInfo(false, RackType.none, ItemType.Milk, PictureOf(ItemType.Milk), "Milk", 12);
        card.ActiveInfo();
        Assert.True(card.InfoActive);
        card.DeActiveInfo();
        Assert.True(card.ProductInfo_.activeSelf);

        _game.RunFor(ProductInfo.ShowSeconds + 0.1f);
        Assert.False(card.InfoActive);
        card.DeActiveInfo();
        Assert.False(card.ProductInfo_.activeSelf);

        card.Initilze();
        Assert.Equal((ItemType.None, RackType.none), (card.currentItem, card.currentRack));
    }

    /// <summary>The card slides in from the left as it fades in and comes to rest where it was laid out; asking for it while shown does not start it over.</summary>
    [Fact]
    public void The_card_slides_in_from_the_left_to_its_place_once()
    {
        // Read before ActiveInfo, which shifts the card left to begin the slide.
        var rest = card.ProductInfo_.anchoredPosition;
        card.SetProductInfo(false, RackType.none, ItemType.Milk, PictureOf(ItemType.Milk), "Milk", 12);
        card.ActiveInfo();
        _game.RunFor(ProductInfo.ShowSeconds / 6);
        Assert.InRange(card.ProductInfo_.alpha, 0.01f, 1f);
        Assert.True(card.ProductInfo_.anchoredPosition.X < rest.X - 1f, $"at {card.ProductInfo_.anchoredPosition}, rest {rest}");
        // With the earlier sixth this makes 7/6 of ShowSeconds, so the slide and fade are over and
        // exact equality holds.
        _game.RunFor(ProductInfo.ShowSeconds);
        Assert.Equal(rest, card.ProductInfo_.anchoredPosition);
        Assert.Equal(1f, card.ProductInfo_.alpha);

        card.ActiveInfo();
        Assert.False(card.InfoActive);
        // Checked before time advances, when a restarted fade would still be near zero.
        Assert.Equal(1f, card.ProductInfo_.alpha);
        _game.RunFor(0.05f);
        Assert.Equal(rest, card.ProductInfo_.anchoredPosition);
    }
}
