/*
 * Checks pricing from the slider down to the saved game: how a price maps to profit, power due and
 * stored data, and how shelf tags and emptied boxes lead to the price panel. The first class runs
 * a whole game per test: Start loads it and overwrites one product's prices with round numbers,
 * then a test opens the panel, moves the slider and confirms with OpenPriceSetPanel(false). Panel
 * and shop data are reached through static manager instances, so a test that restarts must dispose
 * the old game before starting the next. Restarts carry the bytes of UserData.dat from one game to
 * the other. The second class walks a player up to a shelf tag in the full scene and prices the
 * product with keys alone.
 */
using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Monetization;
using CornerShop.Player;
using CornerShop.Store;
using CornerShop.UI;

namespace CornerShop.Tests.Store;

public sealed class PricingTests : IDisposable
{
    // A product with round numbers: cost 1.50, slider from 1.00 to 5.00, market 2.00, so each band is 0.50 wide.
    private const ItemType Product = ItemType.RedBull;

    /// <summary>
    /// Null until Start runs. The band theory never starts a game, which is why Dispose has to
    /// accept null.
    /// </summary>
    private GameFixture? _game;
    private GameFixture game => _game!;
    private PriceSetter panel => UIManager.instance!.priceSetter!;
    /// <summary>
    /// Returned by reference, so that a test's assignments land in the manager's own shopData.
    /// </summary>
    private ref ShopData shop => ref DataManager.Instance!.shopData;

    public void Dispose() => _game?.Dispose();

    /// <summary>
    /// Loads a fresh game and gives Product its round prices. The restart tests use prepare to
    /// write a saved UserData.dat into the folder it receives, which Load then reads. A test
    /// calling Start again must dispose _game first, because the field is overwritten and the final
    /// Dispose reaches only the last game.
    /// </summary>
    private void Start(Action<string>? prepare = null)
    {
        _game = new GameFixture(prepare);
        _game.Load();
        var records = DataManager.Instance!.Data.economyData.itemsData.records;
        // The element is changed through its index, so the edit reaches the table itself. These
        // prices come from the game's data and not from the save, so they have to be set again
        // after a restart for stored prices to be measured on the same range.
        int i = Array.FindIndex(records, r => r.itemType == Product);
        records[i].unitPrice = 1.5f;
        records[i].minPrice = 1f;
        records[i].marketPrice = 2f;
        records[i].maxPrice = 5f;
        // The request list is static and outlives a game, so it is emptied here for the later
        // checks to see only what the test itself caused.
        ADSCaller.ClearRequests();
    }

    /// <summary>
    /// Writes the power straight into the shop data, then redraws the readout, which does not
    /// follow a direct write by itself in these tests.
    /// </summary>
    private void SetPower(int power)
    {
        shop.playerData.userEnergy = power;
        UIManager.instance!.cashAndPowerInfo.InitializeCashAndPower();
    }

    /// <summary>
    /// Goes through the slider, as a player would, so texts, colours and power due follow from its
    /// change. A price the slider already stands at causes no movement; tests that need one slide
    /// elsewhere first.
    /// </summary>
    private void Slide(float price) => panel.priceSlider.value = panel.SliderPosition(price);

    /// <summary>
    /// Looked up again on each use, so it shows the state after the latest confirm or restart. A
    /// salePrice of -1 means no price was set, while 0 counts as a stored price.
    /// </summary>
    private UserItemPricingData Stored => shop.GetUserItemPricingData(Product);

    /// <summary>
    /// Clicks the centre of a widget. Press and release each get a step of their own, since both
    /// set before one step would leave the button up when the game looks. On the slider the centre
    /// is also a value: 0.5, or $3.00 for Product.
    /// </summary>
    private void Tap(Widget w)
    {
        var input = game.scene.input;
        input.SetMousePosition(w.root!.CanvasToScreen(w.rect.center));
        input.SetMouseButton(MouseButton.Left, true);
        game.host.Step();
        input.SetMouseButton(MouseButton.Left, false);
        game.host.Step();
    }

    /// <summary>
    /// Holds the key for one step and spends another on the release, so the next press counts as a
    /// new one.
    /// </summary>
    private void PressKey(Key key)
    {
        game.scene.input.SetKey(key, true);
        game.host.Step();
        game.scene.input.SetKey(key, false);
        game.host.Step();
    }

    /// <summary>
    /// With market 2 and top 5 a band is (5 - 2) / 6 = 0.50 wide, and the cases fit rounding down
    /// with a minimum of 1 above the market. So 2.01 gives 0.02, raised to 1; 2.51 gives 1.02, band
    /// 1; 4.99 gives 5.98, band 5; only the top price reaches 6.
    /// </summary>
    [Theory]
    [InlineData(1.00f, 0)]
    [InlineData(2.00f, 0)]
    [InlineData(2.004f, 0)]
    [InlineData(2.005f, 0)] // half a cent above the market, exactly, is still free
    [InlineData(2.01f, 1)]
    [InlineData(2.49f, 1)]
    [InlineData(2.50f, 1)]
    [InlineData(2.51f, 1)]
    [InlineData(3.01f, 2)]
    [InlineData(3.49f, 2)]
    [InlineData(4.99f, 5)]
    [InlineData(5.00f, 6)]
    public void Prices_above_the_market_fall_into_six_bands(float price, int band)
    {
        Assert.Equal(band, PriceSetter.PriceBand(price, 2f, 5f));
    }

    /// <summary>
    /// The cost stands in as the opening price: the slider is at (1.50 - 1.00) / (5.00 - 1.00) =
    /// 0.125, the profit is zero in the profit colour, and a price below the market owes no power.
    /// </summary>
    [Fact]
    public void An_unpriced_product_opens_at_its_cost_with_no_profit_and_no_power_due()
    {
        Start();
        panel.OpenFor(Product);

        Assert.True(panel.isOpen);
        Assert.Equal("$1.50", panel.priceText.text);
        Assert.Equal("$1.50", panel.costText.text);
        Assert.Equal("$2.00", panel.marketPriceText.text);
        Assert.Equal("$0.00", panel.profitText.text);
        Assert.Equal(panel.profitColor, panel.profitText.color);
        Assert.Equal("0", panel.powerText.text);
        Assert.Equal(0.125f, panel.priceSlider.value, 4);
        Assert.Equal("Energy Drink", panel.productName.text);
    }

    [Fact]
    public void The_tutorial_hint_shows_only_on_the_first_opening_and_goes_when_the_price_moves()
    {
        Start();
        panel.OpenFor(Product);
        Assert.False(panel.tutorialHand!.activeSelf); // no tutorial running
        panel.OpenPriceSetPanel(false);

        // The first opening is used up in this game, so the hint needs a new one to be seen.
        _game!.Dispose();
        Start();
        shop.tutorialData.isTutorialActive = true;
        panel.OpenFor(Product);
        Assert.True(panel.tutorialHand!.activeSelf);
        Slide(1.6f);
        Assert.False(panel.tutorialHand.activeSelf);
        panel.OpenPriceSetPanel(false);
        panel.OpenFor(Product);
        Assert.False(panel.tutorialHand.activeSelf);

        // Holding a price button puts the hint away too, even at the top of the range where the slider cannot move.
        _game!.Dispose();
        Start();
        shop.tutorialData.isTutorialActive = true;
        // At 5.00 the slider is already at 1, so raising cannot change its value and the hint has
        // to react to the hold itself.
        shop.SetUserItemPricingData(Product, 5f);
        panel.OpenFor(Product);
        Assert.True(panel.tutorialHand!.activeSelf);
        // The two calls together stand for pressing the raise button: the first picks the
        // direction, the second, with false, says a finger is down and starts the hold.
        panel.PriceIncreasingBool(true);
        panel.FingerUpFunc(false);
        game.RunFor(0.1f);
        Assert.Equal(1f, panel.priceSlider.value);
        Assert.False(panel.tutorialHand.activeSelf);
    }

    /// <summary>
    /// The sign goes before the dollar, as in 1.30 - 1.50 = -$0.20, and exactly zero counts as
    /// profit.
    /// </summary>
    [Theory]
    [InlineData(1.30f, "-$0.20", true, false)]
    [InlineData(1.50f, "$0.00", false, false)]
    [InlineData(1.50f, "$0.00", false, true)] // slid back down to the cost: no loss either
    [InlineData(1.75f, "$0.25", false, false)]
    [InlineData(1.00f, "-$0.50", true, false)]
    public void The_profit_per_unit_shows_in_the_profit_or_the_loss_colour(float price, string text, bool loss, bool fromTop)
    {
        Start();
        panel.OpenFor(Product);
        // The panel opens at 1.50 already, so sliding there would move nothing. Starting from the
        // top forces a real change that ends on the cost.
        if (fromTop) Slide(5f);
        Slide(price);

        Assert.Equal(text, panel.profitText.text);
        Assert.Equal(loss ? panel.lossColor : panel.profitColor, panel.profitText.color);
    }

    /// <summary>
    /// Both products sit at 1.40 on a range from 1 to 5, so the slider stays at 0.1 between them.
    /// Sprite costs 1.00 and gains 0.40, Product costs 1.50 and loses 0.10, so opening must work
    /// out text and colour itself and cannot rely on the slider's change.
    /// </summary>
    [Fact]
    public void A_stored_loss_shows_in_the_loss_colour_even_when_the_slider_does_not_move()
    {
        Start();
        // Another product at the same slider position, priced at a profit, is shown first.
        var records = DataManager.Instance!.Data.economyData.itemsData.records;
        int other = Array.FindIndex(records, r => r.itemType == ItemType.Sprite);
        records[other].unitPrice = 1f;
        records[other].minPrice = 1f;
        records[other].maxPrice = 5f;
        records[other].marketPrice = 2f;
        shop.SetUserItemPricingData(ItemType.Sprite, 1.4f);
        shop.SetUserItemPricingData(Product, 1.4f);
        panel.OpenFor(ItemType.Sprite);
        Assert.Equal(panel.profitColor, panel.profitText.color);
        panel.OpenPriceSetPanel(false);

        panel.OpenFor(Product);
        Assert.Equal(panel.lossColor, panel.profitText.color);
        Assert.Equal(-0.1f, panel.currentProfit, 4);
        Assert.Equal("-$0.10", panel.profitText.text); // as the slider writes a loss
        panel.OpenPriceSetPanel(false);

        // Opened at a stored loss where the slider does move, the loss reads the same way.
        shop.SetUserItemPricingData(Product, 1.3f);
        panel.OpenFor(Product);
        Assert.Equal("-$0.20", panel.profitText.text);
    }

    /// <summary>
    /// powerConsumed holds the highest band paid so far, and a confirm charges only what lies above
    /// it. From 5 power, band 3 takes 3 and leaves 2; bands 1 and 3 are then free; band 4 takes one
    /// more and leaves 1.
    /// </summary>
    [Fact]
    public void Each_band_is_paid_once_per_product_and_lowering_it_returns_nothing()
    {
        Start();
        SetPower(5);

        panel.OpenFor(Product);
        Slide(3.6f); // band 3
        Assert.Equal("3", panel.powerText.text);
        panel.OpenPriceSetPanel(false);
        Assert.False(panel.isOpen);
        Assert.Equal(2, shop.playerData.userEnergy);
        Assert.Equal((3.6f, 3), (Stored.salePrice, Stored.powerConsumed));
        Assert.Equal("2", UIManager.instance!.cashAndPowerInfo.powerText.text);

        // Confirming again in a band already paid, or lower, costs nothing and refunds nothing.
        panel.OpenFor(Product);
        Assert.Equal("0", panel.powerText.text);
        Slide(2.7f); // band 1
        Assert.Equal("0", panel.powerText.text);
        panel.OpenPriceSetPanel(false);
        Assert.Equal(2, shop.playerData.userEnergy);
        // The price follows the slider down while the paid band stays at 3, which makes the later
        // return to band 3 free.
        Assert.Equal((2.7f, 3), (Stored.salePrice, Stored.powerConsumed));

        panel.OpenFor(Product);
        Slide(3.9f); // band 3 again
        Assert.Equal("0", panel.powerText.text);
        Slide(4.2f); // band 4: only the new band is due
        Assert.Equal("1", panel.powerText.text);
        panel.OpenPriceSetPanel(false);
        Assert.Equal((1, 4), (shop.playerData.userEnergy, Stored.powerConsumed));

        // Bands are counted per product: another product pays for its own.
        Assert.Equal(0, shop.GetUserItemPricingData(ItemType.Sprite).powerConsumed);
    }

    /// <summary>
    /// Each product opens with its own picture and its own power due, even when its price leaves the slider where the
    /// product before left it: one whose bands are all paid shows 0, the next at the top of its range all six, and pays them.
    /// </summary>
    [Fact]
    public void Each_product_opens_with_its_own_picture_and_power_due_even_when_the_slider_stays_put()
    {
        Start();
        SetPower(10);
        shop.SetUserItemPricingData(Product, 5f);
        // Marks all six bands as paid, so the top price owes 6 - 6 = 0. The next product has paid
        // none and owes 6, leaving 10 - 6 = 4 power.
        shop.SetUserEnergyData(Product, PriceSetter.BandCount);
        const ItemType next = ItemType.Sprite;
        var nextRecord = DataManager.Instance!.GetItemPricingData(next);
        shop.SetUserItemPricingData(next, nextRecord.maxPrice);

        panel.OpenFor(Product);
        Assert.Equal((1f, "0"), (panel.priceSlider.value, panel.powerText.text));
        panel.OpenPriceSetPanel(false);
        Assert.Equal(10, shop.playerData.userEnergy);

        panel.OpenFor(next);
        Assert.Equal((1f, "6"), (panel.priceSlider.value, panel.powerText.text));
        var look = nextRecord.icon!.look!;
        Assert.Equal((look.label, look.body), (panel.itemImage!.icon, panel.itemImage.color));
        panel.OpenPriceSetPanel(false);
        Assert.Equal(4, shop.playerData.userEnergy);
        Assert.Equal(PriceSetter.BandCount, shop.GetUserItemPricingData(next).powerConsumed);
    }

    /// <summary>A product sold at one fixed price opens with the slider at its start, showing that price.</summary>
    [Fact]
    public void A_product_with_a_single_price_opens_with_the_slider_at_its_start()
    {
        Start();
        var records = DataManager.Instance!.Data.economyData.itemsData.records;
        int i = Array.FindIndex(records, r => r.itemType == Product);
        // Lowest and highest price are equal, so the range is zero wide and a plain division would
        // give no usable position. SliderPosition has to answer 0 here.
        records[i].minPrice = records[i].maxPrice = 2f;
        shop.SetUserItemPricingData(Product, 2f);
        panel.OpenFor(Product);
        Assert.Equal(0f, panel.SliderPosition(2f));
        Assert.Equal(0f, panel.priceSlider.value);
        Assert.Equal(Extension.ToMoneyText(2f), panel.priceText.text);
    }

    [Fact]
    public void Too_little_power_refuses_the_price_and_keeps_the_panel_open()
    {
        Start();
        SetPower(2);
        panel.OpenFor(Product);
        Slide(3.6f); // band 3 costs 3

        panel.OpenPriceSetPanel(false);

        // A refusal changes nothing but the notice: power, stored price and paid band stay as they
        // were, and no ad is requested.
        Assert.True(panel.isOpen);
        Assert.Equal("Not Enough Power", UIManager.instance!.promptText.text);
        Assert.Equal(PromptColors.Refusal, UIManager.instance.promptText.color);
        Assert.Same(UIManager.instance.promptDownGo, UIManager.instance.promptMessage.parent);
        Assert.Equal(2, shop.playerData.userEnergy);
        Assert.Equal((-1f, 0), (Stored.salePrice, Stored.powerConsumed));
        Assert.Empty(ADSCaller.interstitialRequests);

        // Confirming again once the notice has gone shows it again at once.
        game.RunFor(UIManager.PromptSeconds + 0.1f);
        Assert.False(UIManager.instance.promptMessage.activeSelf);
        panel.OpenPriceSetPanel(false);
        Assert.True(UIManager.instance.promptMessage.activeSelf);
        Assert.Equal("Not Enough Power", UIManager.instance.promptText.text);

        // With enough power the same confirm goes through and leaves nothing.
        SetPower(3);
        panel.OpenPriceSetPanel(false);
        Assert.False(panel.isOpen);
        Assert.Equal(0, shop.playerData.userEnergy);
        Assert.Equal(3.6f, Stored.salePrice);
        // A confirm that goes through asks for one interstitial, in contrast to the refused ones
        // before it.
        Assert.Equal(new[] { AdCallLocation.InterIdle }, ADSCaller.interstitialRequests);
    }

    [Fact]
    public void Holding_raise_reaches_the_top_in_about_two_seconds_and_letting_go_stops_at_once()
    {
        Start();
        panel.OpenFor(Product);
        // From the bottom the hold covers the full range, so the times below measure a whole
        // sweep: still short of the top after 1.9 seconds, there by 2.1.
        Slide(1f);
        Assert.Equal(0f, panel.priceSlider.value);

        var input = game.scene.input;
        input.SetKey(Key.Up, true);
        game.RunFor(1.0f);
        float afterOne = panel.priceSlider.value;
        Assert.InRange(afterOne, 0.25f, 0.6f); // it speeds up over the first second
        game.RunFor(0.9f);
        Assert.InRange(panel.priceSlider.value, 0.9f, 0.9999f);
        game.RunFor(0.2f);
        Assert.Equal(1f, panel.priceSlider.value);
        Assert.Equal("$5.00", panel.priceText.text);

        // Switching straight to lower (both keys change in one frame), then letting go, leaves the price where it is.
        input.SetKey(Key.Up, false);
        input.SetKey(Key.Down, true);
        game.RunFor(0.5f);
        input.SetKey(Key.Down, false);
        // One step lets the panel notice the release before the resting value is read.
        game.host.Step();
        float stopped = panel.priceSlider.value;
        string shown = panel.priceText.text;
        Assert.InRange(stopped, 0.5f, 0.99f);
        game.RunFor(1f);
        Assert.Equal(stopped, panel.priceSlider.value);
        Assert.Equal(shown, panel.priceText.text);
        Assert.True(panel.fingerUp);
    }

    [Fact]
    public void A_held_button_clicks_at_a_limited_rate_rather_than_every_step()
    {
        Start();
        panel.OpenFor(Product);
        Slide(1f);
        game.RunFor(0.2f);
        var sounds = game.scene.sounds;
        // Counts the player's sounds of one type over the whole history. The history keeps
        // growing, so the test compares counts from before and after the hold. One second allows
        // about 1 / 0.08 = 12 clicks and 1 / 0.1 = 10 slide sounds, far below the 50 steps.
        int Count(SoundType type) => sounds.history.Count(r => r.category == SoundsManager.PlayerCategory && r.value == (int)type);
        int clicks = Count(SoundType.PriceSlider), slides = Count(SoundType.SliderSound);

        game.scene.input.SetKey(Key.Up, true);
        game.RunFor(1f); // 50 fixed steps
        game.scene.input.SetKey(Key.Up, false);

        Assert.InRange(Count(SoundType.PriceSlider) - clicks, 8, 13); // about one per 0.08 s
        Assert.InRange(Count(SoundType.SliderSound) - slides, 7, 11); // about one per 0.1 s
    }

    /// <summary>
    /// Starts from the opening value of 0.125, so a working hold on the lower button must bring the
    /// slider below it.
    /// </summary>
    [Fact]
    public void Holding_a_button_with_the_mouse_moves_the_price_until_the_pointer_leaves_it()
    {
        Start();
        panel.OpenFor(Product);
        game.host.Step();
        var input = game.scene.input;
        Assert.False(input.cursorLocked); // the open panel frees the mouse

        var down = panel.priceDownButton!;
        input.SetMousePosition(down.root!.CanvasToScreen(down.rect.center));
        input.SetMouseButton(MouseButton.Left, true);
        game.RunFor(0.3f);
        Assert.True(panel.priceSlider.value < 0.125f);
        Assert.False(panel.fingerUp);

        // Sliding off the button ends the hold even though the mouse button is still down.
        input.SetMousePosition(Vector2.Zero);
        game.host.Step();
        float left = panel.priceSlider.value;
        game.RunFor(0.3f);
        Assert.Equal(left, panel.priceSlider.value);
        input.SetMouseButton(MouseButton.Left, false);
        game.host.Step();
    }

    [Fact]
    public void The_panel_holds_the_player_while_open_and_confirms_with_the_mouse_or_enter()
    {
        Start();
        var input = game.scene.input;
        var walker = game.scene.FindFirst<FirstPersonWalker>()!;
        var playScreen = game.scene.rootObjects.First(o => o.name == "ControlsCanvas");
        Assert.True(input.cursorLocked);

        panel.OpenFor(Product);
        game.host.Step();
        Assert.False(input.cursorLocked);
        Assert.False(walker.controlsEnabled);
        Assert.False(playScreen.activeSelf);
        // PlanelIsNotOpen reads true while the panel is open and false after it closes, so go by
        // its value here and not by its name.
        Assert.True(PlayerController.Instance!.PlanelIsNotOpen);
        // A click on the dimmed screen around the card stays on the interface.
        Assert.True(Canvas.IsPointerOverUI(game.scene, new Vector2(5, 5)));

        Tap(panel.priceSlider); // the middle of the slider
        Assert.Equal("$3.00", panel.priceText.text);
        Tap(panel.confirmButton!);
        Assert.False(panel.isOpen);
        Assert.Equal(3f, Stored.salePrice);
        Assert.True(input.cursorLocked);
        Assert.True(walker.controlsEnabled);
        Assert.True(playScreen.activeSelf);
        Assert.False(PlayerController.Instance!.PlanelIsNotOpen);

        SetPower(10);
        panel.OpenFor(Product);
        // Below the market price no power is due, so this confirm depends on the Enter key alone.
        Slide(1.2f);
        PressKey(Key.Enter);
        Assert.False(panel.isOpen);
        Assert.Equal(1.2f, Stored.salePrice);
    }

    /// <summary>
    /// A product stored at $0 opens at the bottom of its range with its loss, not at its cost as an unpriced one
    /// does; the slider stands at each product's own price, whatever the product shown before left it at.
    /// </summary>
    [Fact]
    public void A_product_stored_at_no_price_opens_at_the_bottom_and_each_product_puts_the_slider_at_its_own_price()
    {
        Start();
        shop.SetUserItemPricingData(Product, 4.5f);
        panel.OpenFor(Product);
        Assert.Equal(panel.SliderPosition(4.5f), panel.priceSlider.value, 3);
        panel.OpenPriceSetPanel(false);

        var other = DataManager.Instance!.GetItemPricingData(ItemType.Salt);
        // Stored 0 differs from the -1 of an unpriced product: it is a real price below the range,
        // so the panel clamps it to the minimum where an unpriced product would open at its cost.
        shop.SetUserItemPricingData(ItemType.Salt, 0f);
        panel.OpenFor(ItemType.Salt);
        // Below the slider's range: it opens at the bottom of the range, with its loss.
        Assert.True(other.minPrice < other.unitPrice);
        Assert.Equal(0f, panel.priceSlider.value);
        Assert.Equal(Extension.ToMoneyText(other.minPrice), panel.priceText.text);
        Assert.Equal(other.minPrice, panel.currentPrice, 3);
        Assert.Equal(PriceSetter.ProfitLabel(Extension.RoundToDecimalPlaces(other.minPrice - other.unitPrice, 2)), panel.profitText.text);
        Assert.Equal(panel.lossColor, panel.profitText.color);
        // priceChange must agree with the slider after opening, or it would still carry the
        // position of the product shown before.
        Assert.Equal(panel.priceSlider.value, panel.priceChange, 3);
    }

    /// <summary>Confirming tells the listeners the product and the stored price, and a button still held then moves nothing.</summary>
    [Fact]
    public void A_confirmed_price_is_announced_once_and_a_held_button_stops_with_the_panel()
    {
        Start();
        SetPower(0);
        var confirmed = new List<(ItemType, float)>();
        panel.PriceConfirmed += (type, price) => confirmed.Add((type, price));
        panel.OpenFor(Product);
        Slide(1.8f);
        // The hold begins but no step runs before the confirm, so the stored price is still the
        // one slid to. The second of play that follows would move it if closing left the hold
        // running.
        panel.PriceIncreasingBool(true);
        panel.FingerUpFunc(false);
        panel.OpenPriceSetPanel(false);
        float stored = Stored.salePrice;
        Assert.Equal(new[] { (Product, stored) }, confirmed);
        game.RunFor(1f);
        Assert.Equal(stored, panel.currentPrice);
        Assert.Equal(stored, Stored.salePrice);
        Assert.True(panel.fingerUp);

        // A confirm reaching the closed panel (a second press of the button) neither stores nor announces anything.
        panel.currentPrice = 2.4f;
        ADSCaller.ClearRequests();
        panel.OpenPriceSetPanel(false);
        Assert.Equal(stored, Stored.salePrice);
        Assert.Single(confirmed);
        Assert.Empty(ADSCaller.interstitialRequests);
    }

    [Fact]
    public void A_confirmed_price_is_rounded_to_the_cent_and_survives_a_restart()
    {
        Start();
        SetPower(1);
        panel.OpenFor(Product);
        // The slider gives 1 + 0.29 * 4 = 2.16 with float error. Rounding to the cent is what lets
        // the exact comparison below hold. The price is in band 1 and takes the only unit of
        // power.
        panel.priceSlider.value = 0.29f; // 2.16
        panel.OpenPriceSetPanel(false);
        Assert.Equal(2.16f, Stored.salePrice);
        // Quitting writes the save. Its bytes are read into memory before Dispose, so the restart
        // does not depend on the first game's folder.
        game.host.Quit();
        byte[] save = File.ReadAllBytes(Path.Combine(game.dataFolder, "UserData.dat"));
        _game!.Dispose();

        Start(folder => File.WriteAllBytes(Path.Combine(folder, "UserData.dat"), save));
        Assert.Equal((2.16f, 1), (Stored.salePrice, Stored.powerConsumed));
        Assert.Equal(0, shop.playerData.userEnergy);
        panel.OpenFor(Product);
        Assert.Equal("$2.16", panel.priceText.text);
        Assert.Equal("$0.66", panel.profitText.text);
        Assert.Equal("0", panel.powerText.text);
    }

    /// <summary>
    /// 1.80 is below the market price, so it can be confirmed with no power at all and quitting
    /// meets no refusal.
    /// </summary>
    [Fact]
    public void Leaving_the_game_with_the_panel_open_confirms_the_shown_price_into_the_save()
    {
        Start();
        SetPower(0);
        panel.OpenFor(Product);
        Slide(1.8f);
        game.host.Quit();
        Assert.False(panel.isOpen);
        byte[] save = File.ReadAllBytes(Path.Combine(game.dataFolder, "UserData.dat"));
        _game!.Dispose();

        Start(folder => File.WriteAllBytes(Path.Combine(folder, "UserData.dat"), save));
        Assert.Equal(1.8f, Stored.salePrice);
    }

    /// <summary>
    /// Pausing tries to confirm too. Band 4 cannot be paid with 0 power, so the price stays unset
    /// and the panel is still there on return.
    /// </summary>
    [Fact]
    public void Leaving_the_game_with_an_unaffordable_price_keeps_the_panel_and_the_old_price()
    {
        Start();
        SetPower(0);
        panel.OpenFor(Product);
        Slide(4f); // band 4
        game.host.Pause();
        Assert.True(panel.isOpen);
        Assert.Equal(-1f, Stored.salePrice);
        game.host.Resume();
        Assert.True(panel.isOpen);
    }

    /// <summary>Coming back to the game never confirms a price: the panel left open stays open with the price not yet set.</summary>
    [Fact]
    public void Coming_back_to_the_game_leaves_an_open_panel_open_and_its_price_unconfirmed()
    {
        Start();
        SetPower(0);
        panel.OpenFor(Product);
        Slide(4f);
        game.host.Pause(); // refused: too little power
        SetPower(100); // enough now, but only a confirmation spends it
        game.host.Resume();
        Assert.True(panel.isOpen);
        Assert.Equal(-1f, Stored.salePrice);
        Assert.Equal(100, shop.playerData.userEnergy);
    }

    // ---- shelf price tags ----

    /// <summary>A saved game whose dry rack holds crisps on shelves 0 and 2 and salt on shelf 1.</summary>
    internal static byte[] StockedSave()
    {
        // Plays a separate game that is disposed on return, after the bytes have been read. Call
        // it before Start: the managers are static instances, and two live games would meet in
        // them.
        using var first = new GameFixture();
        first.Load();
        var rack = RacksManager.instance!.racks.First(r => r.rackData.type == RackType.DrySingleRack);
        var crisps = first.data.GetItemPricingData(ItemType.Pringles);
        var salt = first.data.GetItemPricingData(ItemType.Salt);
        // The grid type is taken from the product's own record, so that shelf and product agree
        // when the save is loaded. The same product on two shelves lets a test see that more than
        // one tag is refreshed.
        rack.rackData.shelves[0] = new Shelf { itemType = ItemType.Pringles, shelfGridType = crisps.shelfGridType, ItemQuantity = 5 };
        rack.rackData.shelves[1] = new Shelf { itemType = ItemType.Salt, shelfGridType = salt.shelfGridType, ItemQuantity = 3 };
        rack.rackData.shelves[2] = new Shelf { itemType = ItemType.Pringles, shelfGridType = crisps.shelfGridType, ItemQuantity = 2 };
        first.host.Quit();
        return File.ReadAllBytes(Path.Combine(first.dataFolder, "UserData.dat"));
    }

    /// <summary>
    /// Looked up again on each use, so after a restart it gives the shelves of the new game. Both
    /// this and StockedSave take the first dry rack, so they must keep choosing it the same way.
    /// </summary>
    private static ShelfHandler[] DryShelves =>
        RacksManager.instance!.racks.First(r => r.rackData.type == RackType.DrySingleRack).shelvesHandlers;

    /// <summary>
    /// Covers only the three shelves that StockedSave fills.
    /// </summary>
    private static string[] TagTexts => DryShelves.Take(3).Select(s => s.priceTagText!.text).ToArray();

    /// <summary>
    /// Start changes only Product, so crisps and salt keep the prices of the game's data. The salt
    /// tag in the middle must stay at $0.40 while both crisps tags move.
    /// </summary>
    [Fact]
    public void Confirming_a_price_refreshes_every_tag_of_the_product_and_the_tags_keep_it_after_a_restart()
    {
        byte[] stocked = StockedSave();
        Start(folder => File.WriteAllBytes(Path.Combine(folder, "UserData.dat"), stocked));
        Assert.Equal(new[] { "$1.10", "$0.40", "$1.10" }, TagTexts); // no price set: the cost is shown

        panel.OpenFor(ItemType.Pringles);
        panel.priceSlider.value = panel.SliderPosition(1.75f);
        panel.OpenPriceSetPanel(false);
        Assert.Equal(new[] { "$1.75", "$0.40", "$1.75" }, TagTexts);

        game.host.Quit();
        byte[] priced = File.ReadAllBytes(Path.Combine(game.dataFolder, "UserData.dat"));
        _game!.Dispose();
        Start(folder => File.WriteAllBytes(Path.Combine(folder, "UserData.dat"), priced));
        Assert.Equal(new[] { "$1.75", "$0.40", "$1.75" }, TagTexts);
        Assert.Equal(1.75f, shop.GetUserItemPricingData(ItemType.Pringles).salePrice);
    }

    [Fact]
    public void Tapping_a_shelf_tag_opens_the_panel_for_that_shelf_s_product()
    {
        byte[] stocked = StockedSave();
        Start(folder => File.WriteAllBytes(Path.Combine(folder, "UserData.dat"), stocked));
        var shelf = DryShelves[1];
        var tag = shelf.PriceHolder!.gameObject;
        Assert.True(tag.activeInHierarchy);
        var pricesetter = tag.GetComponent<ItemPricesetter>()!;
        Assert.Same(shelf, pricesetter.handler);
        Assert.Equal(InteractionType.PriceSetter, pricesetter.Interaction!.interactionType);

        // The tag is what a look at the front of the shelf lands on (the rack's walk-around volume aside).
        Vector3 front = tag.transform.position + shelf.transform.forward * 0.8f;
        Assert.True(Physics.Raycast(front, -shelf.transform.forward, out var hit, 2f, ~(1 << StoreLayers.Obstacle), includeTriggers: true));
        Assert.Same(tag, hit.collider.gameObject);

        pricesetter.Interaction.InteractWithSelectedObjs();
        Assert.True(panel.isOpen);
        Assert.Equal(ItemType.Salt, panel.currentItemType);
        Assert.Equal("Table Salt", panel.productName.text);
    }

    // ---- the last product of a box ----

    [Theory]
    [InlineData(false, false, true, -1f)]
    [InlineData(true, false, false, 0.6f)] // priced before: no panel
    [InlineData(false, true, false, 0.75f)] // emptied by the restocker: the market price, no panel
    public void Taking_the_last_product_out_of_an_unpriced_box_opens_the_panel(bool pricedBefore, bool byRestocker, bool opens, float priceAfter)
    {
        Start();
        if (pricedBefore) shop.SetUserItemPricingData(ItemType.StrawBerry, 0.6f);
        var box = BoxManager.instance!.Boxes.First(b => b.boxData.productType == ItemType.StrawBerry);
        box.pickedByAI = byRestocker;
        int units = box.GetQuantity();
        // With a single unit the loop below would not run, and the check that earlier units leave
        // the panel closed would prove nothing.
        Assert.True(units > 1);

        for (int i = 0; i < units - 1; i++) box.GetItem();
        Assert.False(panel.isOpen);
        box.GetItem();

        Assert.Equal(opens, panel.isOpen);
        // When the panel opens, the price is still -1, because opening stores nothing; only the
        // confirm below stores the cost of $0.45 it shows.
        Assert.Equal(priceAfter, shop.GetUserItemPricingData(ItemType.StrawBerry).salePrice);
        if (opens)
        {
            Assert.Equal("Strawberries", panel.productName.text);
            Assert.Equal("$0.45", panel.priceText.text);
            panel.OpenPriceSetPanel(false);
            Assert.Equal(0.45f, shop.GetUserItemPricingData(ItemType.StrawBerry).salePrice);
        }
    }
}

/// <summary>
/// Runs the tag, the panel and the keys together with a real player in the scene, where aiming must
/// find the tag before a key press can open anything.
/// </summary>
public sealed class PriceTagInShopTests : IDisposable
{
    private readonly CornerShop.Tests.Player.PlayerSceneFixture _shop;

    /// <summary>
    /// The stocked save is finished, and its game disposed, before the player's scene is created
    /// and loaded from it.
    /// </summary>
    public PriceTagInShopTests()
    {
        byte[] stocked = PricingTests.StockedSave();
        _shop = new CornerShop.Tests.Player.PlayerSceneFixture(folder => File.WriteAllBytes(Path.Combine(folder, "UserData.dat"), stocked));
        _shop.LoadScene();
    }

    public void Dispose() => _shop.Dispose();

    [Fact]
    public void Aiming_at_a_price_tag_and_pressing_interact_opens_the_panel_and_enter_confirms()
    {
        var panel = UIManager.instance!.priceSetter!;
        var rack = _shop.RackOf(RackType.DrySingleRack);
        var tag = rack.shelvesHandlers[1].PriceHolder!;
        _shop.StandAndAim(_shop.InFrontOf(rack), tag.transform.position);
        // Aiming is checked on its own first, so a ray caught by something else fails with that
        // object's name and not as a panel that did not open.
        Assert.True(_shop.player.CurrentIntrection == tag.Interaction, $"not aiming at the tag (aimed at {_shop.player.hitInfo.collider?.name})");

        _shop.Tap(Key.E);
        Assert.True(panel.isOpen);
        Assert.Equal(ItemType.Salt, panel.currentItemType);
        Vector3 before = _shop.player.transform.position;
        _shop.input.SetKey(Key.W, true);
        _shop.RunFor(0.5f);
        _shop.input.SetKey(Key.W, false);
        Assert.Equal(before, _shop.player.transform.position); // no walking while the panel is open

        // The salt opens at its cost of $0.40, so half a second of raising must leave the
        // confirmed price above that. The tag is then compared with the stored price, since the
        // exact amount depends on the hold.
        _shop.input.SetKey(Key.Up, true);
        _shop.RunFor(0.5f);
        _shop.input.SetKey(Key.Up, false);
        _shop.Tap(Key.Enter);
        Assert.False(panel.isOpen);
        float price = DataManager.Instance!.shopData.GetUserItemPricingData(ItemType.Salt).salePrice;
        Assert.True(price > 0.4f);
        Assert.Equal(Extension.ToMoneyText(price), rack.shelvesHandlers[1].priceTagText!.text);
    }
}

