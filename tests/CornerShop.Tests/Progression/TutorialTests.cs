/*
 * Drives a headless game through its guided first day with simulated input and checks the
 * tutorial's live state, its saved state, the on-screen guides and the reported steps against each
 * other. Tests that use the shared fixture begin with Start, because the helper properties read
 * singletons that exist once the game is loaded. The other game tests write an edited save through
 * SavedGame or SavedIn and load it in their own GameFixture, so they can begin at any lesson or
 * level. Simulated time passes only when a test steps or runs the host, so waits before an
 * assertion are part of what is tested.
 */
using System.Numerics;
using CornerShop.Checkout;
using CornerShop.Customers;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Monetization;
using CornerShop.Player;
using CornerShop.Progression;
using CornerShop.Store;
using CornerShop.Tests.PlayThrough;
using CornerShop.Tests.Player;
using CornerShop.UI;

namespace CornerShop.Tests.Progression;

/// <summary>
/// The guided first day of a new game, played with the keyboard, the mouse and the player's position and view, state
/// by state; what the player is shown at each (instruction, arrow, marker, hands) and what is saved and reported.
/// </summary>
public sealed class TutorialTests : IDisposable
{
    /// <summary>
    /// The fixed seed keeps the run repeatable, and guidedFirstDay turns on the tutorial that a
    /// plain GameFixture in the later tests goes without. A test that builds its own fixture leaves
    /// this one unloaded, so the singletons it reads come from its own game.
    /// </summary>
    private readonly GameFixture _game = new(seed: 7, guidedFirstDay: true);
    /// <summary>
    /// Assigned in the constructor because its lambda reads _game, which a field initializer may
    /// not do. It takes a function rather than the host itself, so the host is looked up when it is
    /// needed.
    /// </summary>
    private readonly ShopPlayer you;

    public TutorialTests()
    {
        // The event list is static and outlives a test, so steps reported by an earlier test would
        // otherwise appear in Reported and break the exact list comparisons.
        EventsTracker.Clear();
        you = new ShopPlayer(() => _game.host);
    }

    public void Dispose() => _game.Dispose();

    private GameHost host => _game.host;
    private InputState input => host.input;
    private TutorialHandler tutorial => TutorialHandler.instance!;
    /// <summary>
    /// Returned by reference, so each use reads the tutorial data inside the live shop data rather
    /// than a copy taken earlier. Tests can therefore poll saved.state inside RunUntil and see it
    /// change.
    /// </summary>
    private ref TutorialData saved => ref DataManager.Instance!.shopData.tutorialData;
    private PlayerController player => PlayerController.Instance!;
    private FirstPersonWalker walker => player.Controller!;

    /// <summary>
    /// Loads the new game and lets 0.6 seconds pass so the first tutorial state has been entered
    /// before anything is asserted. Nothing is pressed here, so a test that calls it starts at the
    /// Welcome state.
    /// </summary>
    private void Start()
    {
        _game.Load();
        host.RunFor(0.6f);
        you.Listen();
    }

    /// <summary>
    /// Gives an empty string while the bubble is hidden, so comparing it with an expected text
    /// proves both that the bubble is showing and that it holds that text.
    /// </summary>
    private string Instruction => tutorial.instructionShowing ? tutorial.instruction!.text : "";

    /// <summary>The steps reported so far, as "Started:LookedArround".</summary>
    internal static List<string> Reported() => EventsTracker.recentEvents
        .Where(e => e.name == TutorialHandler.TutorialEventName)
        .Select(e => e.parameters!["stepState"] + ":" + e.parameters["stepName"]).ToList();

    /// <summary>
    /// Keeps the key down for the whole time, then runs one more frame after the release so the
    /// game has seen the key go up before the caller asserts or presses something else.
    /// </summary>
    private void Hold(Key key, float seconds)
    {
        input.SetKey(key, true);
        host.RunFor(seconds);
        input.SetKey(key, false);
        host.Step();
    }

    /// <summary>
    /// Sets the mouse movement again before each frame, so the turn does not depend on whether a
    /// step keeps the old value. The loop follows the unscaled clock and therefore lasts the asked
    /// time even if game time is slowed. The last frame with zero movement stops the turn before
    /// control returns.
    /// </summary>
    private void MoveMouse(float seconds)
    {
        double end = host.scene.clock.unscaledTime + seconds;
        while (host.scene.clock.unscaledTime < end)
        {
            input.mouseDelta = new Vector2(6f, 0f);
            host.Step();
        }
        input.mouseDelta = Vector2.Zero;
        host.Step();
    }

    /// <summary>
    /// The state is held in three places: the save, the handler's current state and its number,
    /// which must equal the enum's integer value. A transition that updates one and forgets another
    /// would show the right lesson now and resume at a wrong one later.
    /// </summary>
    private void AssertState(TutorialState state)
    {
        Assert.Equal(state, saved.state);
        Assert.Equal(state, tutorial.currState);
        Assert.Equal((int)state, tutorial.tutorialNumber);
    }

    /// <summary>The arrow hangs over <paramref name="target"/> and the marker follows it.</summary>
    private void AssertPointsAt(Transform target)
    {
        Assert.Same(target, tutorial.currtarget);
        Assert.True(tutorial.arrow!.activeSelf, "the arrow is not shown");
        var a = tutorial.arrow.transform.position;
        // The X and Z offsets are added, not combined as a straight distance, so 0.1 and 0.1 pass
        // at 0.2 while 0.2 and 0.1 fail at 0.3. Height is left to the next check, which only asks
        // that the arrow is above its target.
        Assert.InRange(MathF.Abs(a.X - target.position.X) + MathF.Abs(a.Z - target.position.Z), 0f, 0.25f);
        Assert.True(a.Y > target.position.Y, "the arrow is not above its target");
        Assert.True(tutorial.marker!.enabled, "the marker is off");
    }

    /// <summary>
    /// One unbroken run in which each lesson starts from the world the one before it left: the
    /// filled shelf is the one that gets priced and then sold from, and the ordered bread is the
    /// stock placed last. Moving or removing a stage therefore breaks the stages after it, as well
    /// as the step list compared at the end.
    /// </summary>
    [Fact]
    public void The_guided_day_is_played_through_with_the_real_controls_state_by_state()
    {
        Start();
        var start = player.transform.position;

        // Welcome: a panel, nothing to walk or look with; the keys do nothing.
        AssertState(TutorialState.Welcome);
        Assert.True(tutorial.welcomePanel!.activeSelf);
        // The values are joined with "or" inside Assert.False, so the check passes only if the
        // joystick, the look area and the jump button are all hidden. The same form is used
        // further down for pairs of hands and panels.
        Assert.False(tutorial.joystick!.activeSelf || tutorial.freelook!.activeSelf || tutorial.jumpButton!.activeSelf);
        Assert.False(tutorial.shopbutton!.activeSelf, "the shop button shows before the guided day has got to it");
        Assert.False(input.cursorLocked, "the mouse is held while the welcome panel waits for its button");
        Hold(Key.W, 0.5f);
        Assert.Equal(start.X, player.transform.position.X, 2);
        Assert.Equal(start.Z, player.transform.position.Z, 2);
        PlayerDriver.Tap(host, Key.Enter);
        AssertState(TutorialState.Objectives);
        Assert.True(tutorial.objectivePanel!.activeSelf);
        Assert.False(tutorial.welcomePanel.activeSelf);
        // An instruction appears after a delay rather than at the moment the state changes, so its
        // text is read only after some time has run. The 1.5 second waits further on serve this
        // too, and also let the view finish turning to the new target.
        host.RunFor(0.5f);
        Assert.Equal(TutorialHandler.ObjectivesText, Instruction);
        PlayerDriver.Tap(host, Key.Enter);

        // Looking only, then walking too.
        AssertState(TutorialState.LookAround);
        Assert.False(tutorial.objectivePanel.activeSelf);
        Assert.True(tutorial.freelook.activeSelf);
        Assert.False(tutorial.joystick.activeSelf);
        Assert.True(tutorial.lookAround!.activeSelf);
        // Walking keys neither move the player nor count as looking around.
        Hold(Key.W, tutorial.lookAroundTimer + 0.3f);
        Assert.Equal(start.Z, player.transform.position.Z, 2);
        AssertState(TutorialState.LookAround);
        float yaw = walker.yaw;
        MoveMouse(0.5f);
        Assert.NotEqual(yaw, walker.yaw);
        Assert.Equal(TutorialHandler.LookAroundText, Instruction);
        // The mouse is already still here. The movement above started the lesson's timer, and the
        // timer finishes by itself, so the wait is the timer's length with half a second to spare.
        Assert.True(host.RunUntil(() => saved.state == TutorialState.MoveAround, tutorial.lookAroundTimer + 0.5f), "looking around did not lead on");
        Assert.True(tutorial.joystick.activeSelf && tutorial.jumpButton.activeSelf && tutorial.moveAround!.activeSelf);
        // Only walking counts in the walking lesson.
        MoveMouse(tutorial.lookAroundTimer + 0.3f);
        AssertState(TutorialState.MoveAround);
        Hold(Key.W, 0.5f);
        Assert.True(Vector3.Distance(start, player.transform.position) > 0.3f, "the player could not walk in the walking lesson");
        Assert.True(host.RunUntil(() => saved.state == TutorialState.PickUpBox, tutorial.lookAroundTimer + 0.5f), "walking did not lead on");

        // The strawberry crate: arrow, marker and instruction; picking it up leads to the rack.
        var crate = BoxManager.instance!.Boxes.Single(b => b.boxData.productType == ItemType.StrawBerry);
        AssertPointsAt(crate.transform);
        host.RunFor(1.5f);
        Assert.Equal(TutorialHandler.PickUpBoxText, Instruction);
        you.PickUp(crate);
        AssertState(TutorialState.PlaceItems);
        var fruitRack = you.RackOf(RackType.FruitsSingleRack);
        AssertPointsAt(fruitRack.transform);
        host.RunFor(1.5f);
        Assert.Equal(TutorialHandler.PlaceItemsText, Instruction);
        int inCrate = crate.GetQuantity();
        you.AimAtShelf(fruitRack, 0);
        // The space is held until the crate is empty, because the last item leaving it is what
        // moves PlaceItems on to DumpBox. Placing goods must not open the price panel in this
        // lesson, although it does when the bread is placed later.
        you.HoldPlace(() => crate.GetQuantity() == 0);
        Assert.False(you.PriceSetter.isOpen, "the price panel opened before the pricing lesson");
        AssertState(TutorialState.DumpBox);
        AssertPointsAt(DumpPoint.instance!.DumpPt);
        host.RunFor(1.5f);
        you.Trash(crate);

        // Pricing from the shelf's price holder.
        AssertState(TutorialState.SetPrice);
        // Shelf 0 is the shelf just filled, so the price holder the tutorial points at belongs to
        // goods that are really there.
        var holder = fruitRack.shelvesHandlers[0].PriceHolder!;
        AssertPointsAt(holder.transform);
        host.RunFor(1.5f);
        Assert.Equal(TutorialHandler.SetPriceText, Instruction);
        you.PressPriceTag(fruitRack.shelvesHandlers[0]);
        host.RunFor(0.3f);
        Assert.True(you.PriceSetter.isOpen, "the price holder did not open the price panel");
        Assert.Equal(0f, tutorial.topGuides!.alpha); // the bubble waits behind the panel's title
        Assert.False(tutorial.arrow!.activeSelf, "the arrow stays up over the open price panel");
        you.RaisePrice(0.3f);
        you.ConfirmPrice();
        // The guides follow the price panel from frame to frame, so one frame is run after the
        // panel closes before their alpha is expected back at 1.
        host.Step();
        Assert.Equal(1f, tutorial.topGuides.alpha);

        // Opening the shop, then two customers at the counter with the hands.
        AssertState(TutorialState.ShopOpen);
        AssertPointsAt(tutorial.shopOpen!);
        host.RunFor(1.5f);
        Assert.True(input.cursorLocked, "after the turn to the sign the mouse no longer looks around");
        you.OpenSign();
        AssertState(TutorialState.Checkout);
        host.RunFor(1.5f);
        Assert.Equal(TutorialHandler.CheckoutProgressText(0, 2), Instruction);
        you.TakeCounter();
        Assert.False(tutorial.arrow.activeSelf);
        // Each round waits up to 240 simulated seconds for a customer to shop and reach the
        // counter. The hand over the products is checked in the first round only, and the two
        // rounds expect different payment methods, so both card and cash are played through
        // ServeCustomer.
        for (int served = 0; served < 2; served++)
        {
            Assert.True(host.RunUntil(() => you.BasketOnCounter, 240f), $"customer {served + 1} never laid a basket on the counter");
            host.Step();
            if (served == 0)
            {
                Assert.True(tutorial.billingHand!.hand.activeSelf, "no hand over the products to scan");
                // Compares object identity, not position, so a hand that merely hovers near the
                // first product but follows something else would fail.
                Assert.Same(you.Checkout.items[0].transform, TutorialPointerTarget(tutorial.billingHand));
            }
            var sale = you.ServeCustomer();
            Assert.Equal(served == 0 ? PaymentMethod.Card : PaymentMethod.Cash, sale.method);
            Assert.False(tutorial.billingHand!.hand.activeSelf || tutorial.acceptPaymentHand!.hand.activeSelf);
            host.RunFor(0.5f);
            Assert.Equal(served + 1, tutorial.customerCleared);
            Assert.Equal(TutorialHandler.CheckoutProgressText(served + 1, 2), tutorial.instruction!.text);
        }
        Assert.True(tutorial.checkoutTargetCompleted);
        Assert.True(tutorial.checkoutButton!.children[2].activeSelf, "no nudge to leave the counter");
        // Serving the second customer completes the target and shows the nudge, but the lesson
        // ends when the player steps away from the counter. The key is looked up from the button's
        // name, so the test does not fix a key of its own.
        PlayerDriver.Tap(host, you.KeyOf("CheckOutBtn"));
        AssertState(TutorialState.OrderStock);
        host.RunFor(1.5f);
        AssertPointsAt(tutorial.laptop!);
        Assert.Equal(TutorialHandler.OrderStockText, Instruction);

        // Ordering bread on the laptop, then the delivered box.
        Assert.True(player.CurrentIntrection?.interactionType == InteractionType.laptop, $"not facing the laptop (aimed at {player.hitInfo.collider?.name})");
        PlayerDriver.Tap(host, KeyBindings.KeyFor(PlayerAction.Interact));
        var shop = CornerShop.Shop.ShopHandler.instance!;
        Assert.True(shop.isOpen, "the laptop did not open the terminal");
        host.Step();
        Assert.Equal(0f, tutorial.topGuides.alpha); // the bubble waits behind the terminal's title too
        // The terminal's canvas is recognised by its BuyButton, since the scene holds several
        // canvases and their order is not relied on.
        var terminal = host.scene.FindAll<Canvas>().First(c => c.ui.root.Find("BuyButton") != null);
        var bread = terminal.ui.root.SelfAndDescendants().First(w => w.name == "Bread Loaf Card");
        you.Click(terminal, bread.Find("AddToCart")!);
        Assert.Single(shop.orderList);
        you.ClickButton("BuyButton");
        Assert.False(shop.isOpen);
        host.Step();
        Assert.Equal(1f, tutorial.topGuides.alpha);
        AssertState(TutorialState.WaitingForOrder);
        Assert.False(tutorial.arrow.activeSelf);
        // WaitingForOrder has no task and no arrow, so the test only lets time pass. The arrival
        // of the delivery moves the state on, and the limit of 60 seconds makes a lost order fail
        // instead of hanging the test.
        Assert.True(host.RunUntil(() => saved.state == TutorialState.OrderPickUp, 60f), "the order never led to its pick-up");
        var delivered = BoxManager.instance!.Boxes.Single(b => b.boxData.productType == ItemType.Bread);
        AssertPointsAt(delivered.transform);
        host.RunFor(1.5f);
        Assert.Equal(TutorialHandler.OrderPickUpText, Instruction);
        input.cursorLocked = true;
        you.PickUp(delivered);
        AssertState(TutorialState.SetNewStock);
        // The tutorial must choose the same rack as this search does: the first one in the
        // manager's list that stores dry goods. Reordering the racks changes both together.
        var dryRack = RacksManager.instance!.racks.First(r => r.rackData.storageType == StorageItemCategory.Dry);
        AssertPointsAt(dryRack.transform);
        host.RunFor(1.5f);
        Assert.Equal(TutorialHandler.SetNewStockText, Instruction);
        PlayerDriver.Tap(host, KeyBindings.KeyFor(PlayerAction.OpenCloseBox));
        you.AimAtShelf(dryRack, 0);
        // Waits for two things, the empty box and the open price panel, because new stock asks for
        // its price as it is placed. The state is already DumpNewBox while the panel is open, so
        // the price is confirmed inside the following lesson.
        you.HoldPlace(() => delivered.GetQuantity() == 0 && you.PriceSetter.isOpen);
        AssertState(TutorialState.DumpNewBox);
        you.RaisePrice(0.2f);
        you.ConfirmPrice();
        host.RunFor(0.5f);
        Assert.Equal(TutorialHandler.DumpNewBoxText, Instruction);
        PlayerDriver.Tap(host, KeyBindings.KeyFor(PlayerAction.Throw));

        // The end: the notice, then the tutorial put away with its keys set.
        AssertState(TutorialState.Finished);
        // The saved flag drops as soon as the box is thrown, so a game closed during the closing
        // notice would not restart the lessons. The handler's own flag is checked further down,
        // after the notice has had its SlideSeconds.
        Assert.False(saved.isTutorialActive);
        // The open shop now offers the profit boost the guided day kept back.
        Assert.True(UIManager.instance!.Timesystem!.boostButton!.activeSelf, $"no boost offered at {DataManager.Instance!.shopData.dayStats.hours} h");
        host.RunFor(0.5f);
        Assert.Equal("<color=green>tutorial completed </color>!", Instruction);
        host.RunFor(TutorialHandler.SlideSeconds);
        Assert.False(tutorial.isTutorialActive);
        Assert.True(saved.softTutorial);
        // The default of -1 is returned when a key is missing, so these comparisons also fail if
        // the end of the day wrote nothing to the settings.
        Assert.Equal(TutorialHandler.TutorialEndValue, Application.settings.GetInt(TutorialHandler.TutorialEndKey, -1));
        Assert.Equal((int)TutorialSteps.BoxThrowTrash, Application.settings.GetInt(TutorialHandler.TutorialCompleteKey, -1));
        Assert.Equal((int)TutorialSteps.BoxThrowTrash, Application.settings.GetInt(TutorialHandler.TutorialStartKey, -1));
        Assert.False(tutorial.instructionShowing);
        Assert.True(walker.moveEnabled && walker.lookEnabled && tutorial.joystick.activeSelf && tutorial.freelook.activeSelf);
        Assert.True(tutorial.shopbutton.activeSelf, "the shop button did not come back after the guided day");

        // Compares order, count and content at once. Each step must be reported as started and
        // then completed before the next one starts, so a step that is missing, repeated or
        // swapped with its neighbour fails here.
        Assert.Equal(new[]
        {
            "Started:TutorialStarted", "Completed:TutorialStarted", "Started:LookedArround", "Completed:LookedArround",
            "Started:JoystickMovement", "Completed:JoystickMovement", "Started:CratePicking", "Completed:CratePicking",
            "Started:ItemPlacing", "Completed:ItemPlacing", "Started:ThrowTrash", "Completed:ThrowTrash",
            "Started:PriceAdjustment", "Completed:PriceAdjustment", "Started:ShopOpening", "Completed:ShopOpening",
            "Started:CheckOutIn", "Completed:CheckOutIn", "Started:Cust1_ItemScan", "Completed:Cust1_ItemScan",
            "Started:Cust1_Checkout", "Completed:Cust1_Checkout", "Started:Cust2_ItemScan", "Completed:Cust2_ItemScan",
            "Started:Cust2_Checkout", "Completed:Cust2_Checkout", "Started:LeaveCheckOut", "Completed:LeaveCheckOut",
            "Started:LaptopIn", "Completed:LaptopIn", "Started:OrderSelection", "Completed:OrderSelection", "Started:OrderPlacing",
            "Completed:OrderPlacing", "Started:OrderDelivered", "Completed:OrderDelivered", "Started:BoxPicking", "Completed:BoxPicking",
            "Started:BoxItemPlacing", "Completed:BoxItemPlacing", "Started:BoxItemPricing", "Completed:BoxItemPricing",
            "Started:BoxThrowTrash", "Completed:BoxThrowTrash",
        }, Reported());
    }

    /// <summary>
    /// The pointer holds a function instead of a fixed transform, so this asks for its target at
    /// this very moment and gives null when none is set.
    /// </summary>
    private static Transform? TutorialPointerTarget(ScreenPointer pointer) => pointer.target?.Invoke();

    // ---- saving in the middle ----

    private delegate void Edit(ref ShopData data);

    /// <summary>A data folder holding the new game, edited by <paramref name="edit"/>, as its save.</summary>
    private static Action<string> SavedGame(Edit edit) => folder =>
    {
        // The new game data is shared content, so it is copied deeply before editing. Otherwise
        // one test's changes would leak into the starting data of the next.
        var data = CornerShop.Tests.Data.DataScene.Content.newGameData.DeepCopy();
        // Passed by reference so that an edit can replace whole parts of the data, such as
        // tutorialData, and have the change reach the copy that is written below.
        edit(ref data);
        // Uses the game's own file name and serializer, so loading this folder goes through the
        // same reading path as a real save.
        File.WriteAllBytes(Path.Combine(folder, DataReader_Writer.FileName), SaveSerializer.Serialize(data));
    };

    /// <summary>A data folder holding the new game saved with the tutorial in <paramref name="state"/>.</summary>
    private static Action<string> SavedIn(TutorialState state) => SavedGame((ref ShopData d) =>
        d.tutorialData = new TutorialData { isTutorialActive = true, state = state, shopTutorial = ShopTutorial.Expansion });

    /// <summary>
    /// Some lessons cannot be entered halfway. Saves from the rows up to DumpBox go back to
    /// Welcome, SetPrice and ShopOpen resume as they are, Checkout moves ahead to OrderStock, and
    /// SetNewStock steps back to OrderPickUp. For example, a save in SetNewStock must show
    /// OrderPickUp in the save, in currState and in tutorialNumber after loading.
    /// </summary>
    [Theory]
    [InlineData(TutorialState.LookAround, TutorialState.Welcome)]
    [InlineData(TutorialState.PickUpBox, TutorialState.Welcome)]
    [InlineData(TutorialState.DumpBox, TutorialState.Welcome)]
    [InlineData(TutorialState.SetPrice, TutorialState.SetPrice)]
    [InlineData(TutorialState.ShopOpen, TutorialState.ShopOpen)]
    [InlineData(TutorialState.Checkout, TutorialState.OrderStock)]
    [InlineData(TutorialState.OrderPickUp, TutorialState.OrderPickUp)]
    [InlineData(TutorialState.SetNewStock, TutorialState.OrderPickUp)]
    public void A_saved_state_resumes_where_it_can_be_picked_up_again(TutorialState savedIn, TutorialState resumedAt)
    {
        using var game = new GameFixture(SavedIn(savedIn), guidedFirstDay: true);
        game.Load();
        game.RunFor(1f);
        var t = TutorialHandler.instance!;
        Assert.Equal(resumedAt, game.shopData.tutorialData.state);
        Assert.Equal(resumedAt, t.currState);
        Assert.Equal((int)resumedAt, t.tutorialNumber);
        Assert.True(game.shopData.tutorialData.isTutorialActive);
        Assert.Equal(resumedAt == TutorialState.Welcome, t.welcomePanel!.activeSelf);
        // The resumed state is entered: the walking lessons are past, so walking works again, and the arrow is back.
        Assert.Equal(resumedAt != TutorialState.Welcome, t.walker!.moveEnabled);
        Assert.False(t.shopbutton!.activeSelf, $"the shop button shows in the resumed guided day at {resumedAt}");
        if (resumedAt is TutorialState.ShopOpen or TutorialState.OrderStock)
            Assert.True(t.currtarget != null && t.arrow!.activeSelf, $"no arrow after resuming at {resumedAt}");
    }

    /// <summary>
    /// Going back to Welcome is sound only if the stock goes back with it. The test therefore
    /// empties part of the crate onto a shelf before closing, and later checks both sides: the
    /// crate is full and the shelves hold nothing.
    /// </summary>
    [Fact]
    public void A_game_closed_while_placing_items_starts_again_at_the_welcome_with_the_crate_full()
    {
        Start();
        PlayerDriver.Tap(host, Key.Enter);
        PlayerDriver.Tap(host, Key.Enter);
        MoveMouse(0.2f);
        Assert.True(host.RunUntil(() => saved.state == TutorialState.MoveAround, 5f));
        Hold(Key.W, 0.2f);
        Assert.True(host.RunUntil(() => saved.state == TutorialState.PickUpBox, 5f));
        host.RunFor(1.5f);
        var crate = BoxManager.instance!.Boxes.Single();
        int full = crate.GetQuantity();
        you.PickUp(crate);
        host.RunFor(1.5f); // the view turns to the rack
        you.AimAtShelf(you.RackOf(RackType.FruitsSingleRack), 0);
        // Stops once at least three items are on the shelf but before the crate is empty, since an
        // empty crate would move the state on to DumpBox and test a different save.
        you.HoldPlace(() => crate.GetQuantity() <= full - 3);
        AssertState(TutorialState.PlaceItems);

        // Closes the game as the desktop application does, then disposes the host before a second
        // one opens the same data folder. The two games share static singletons, so the order
        // matters: everything read below must belong to the second host.
        new CornerShop.Desktop.AppLifecycle(host).Close();
        host.Dispose();
        using var again = new GameHost(GameFixture.BuildWithTutorial, new GameHostOptions { dataFolder = _game.dataFolder, seed = 7, frameTime = 0.02f });
        // The pattern also fails while Instance is still null, so the wait covers both the
        // creation of the manager and the loading of its data.
        Assert.True(again.RunUntil(() => DataManager.Instance is { dataLoaded: true }, 10f));
        again.RunFor(0.5f);
        Assert.Equal(TutorialState.Welcome, TutorialHandler.instance!.currState);
        Assert.True(TutorialHandler.instance.welcomePanel!.activeSelf);
        Assert.Equal(full, BoxManager.instance!.Boxes.Single().GetQuantity());
        // If the placed strawberries had stayed while the crate was refilled, the player would own
        // them twice.
        Assert.All(RacksManager.instance!.racks, r => Assert.All(r.rackData.shelves, sh => Assert.Equal(0, sh.ItemQuantity)));
    }

    // ---- the marker ----

    [Theory]
    [InlineData("ahead", 0f, 0f, 4f, true, 0f, 0f)]
    [InlineData("right", 4f, 0f, 0f, false, 1f, 0f)]
    [InlineData("left", -4f, 0f, 0f, false, -1f, 0f)]
    [InlineData("behind, a little right", 0.6f, 0f, -4f, false, 1f, 0f)]
    [InlineData("behind, a little left", -0.6f, 0f, -4f, false, -1f, 0f)]
    [InlineData("right behind and below", 0f, -1.6f, -4f, false, 0f, 1f)]
    public void The_marker_sits_on_the_screen_edge_in_the_direction_of_a_target_out_of_view(
        string where, float x, float y, float z, bool inView, float edgeX, float edgeY)
    {
        using var bare = new GameHost(_ => { });
        // A camera at its default place and angle looks along positive Z, which is why the row
        // with z at 4 is in view and lands in the middle of the screen.
        var cam = new GameObject("Eye").AddComponent<Camera>(c => c.fieldOfView = 60f);
        var screen = new Vector2(1280, 720);
        const float margin = 50f;
        var p = OffScreenMarker.Place(cam.WorldToScreenPoint(new Vector3(x, y, z), screen), screen, margin);
        Assert.True(inView == p.onScreen, where);
        if (inView)
        {
            Assert.Equal(new Vector2(640, 360), p.position);
            return;
        }
        // On the margin's rectangle, on the side the target is on.
        bool onEdge = MathF.Abs(p.position.X - margin) < 0.5f || MathF.Abs(p.position.X - (screen.X - margin)) < 0.5f
                      || MathF.Abs(p.position.Y - margin) < 0.5f || MathF.Abs(p.position.Y - (screen.Y - margin)) < 0.5f;
        Assert.True(onEdge, $"{where}: {p.position} is not on the edge");
        if (edgeX != 0f) Assert.Equal(edgeX, MathF.Sign(p.position.X - 640f));
        if (edgeY != 0f) Assert.Equal(edgeY, MathF.Sign(p.position.Y - 360f));
        // Traced with a margin of 50 on a 1280 by 720 screen: right gives 640 + 590 = 1230, left
        // gives 640 - 590 = 50, and below gives 360 + 310 = 670. A target behind and only 0.6 to
        // the right must still reach 1230, not some point near the middle. An edge value of 0
        // means that axis is not checked.
        if (edgeX != 0f) Assert.Equal(screen.X / 2 + edgeX * (screen.X / 2 - margin), p.position.X, 1);
        if (edgeY != 0f) Assert.Equal(screen.Y / 2 + edgeY * (screen.Y / 2 - margin), p.position.Y, 1);
    }

    /// <summary>
    /// Each arrow covers 45 degrees, 22.5 to either side of its direction. The offset (1, 0.3) lies
    /// about 17 degrees below the horizontal and so still gives the plain right arrow. The offset
    /// (-1, -0.01) lies just past the point where the angle jumps from 180 to -180, and must give
    /// left all the same.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, "→")]
    [InlineData(1f, 1f, "↘")]
    [InlineData(0f, 1f, "↓")]   // y grows downwards on the screen
    [InlineData(-1f, 1f, "↙")]
    [InlineData(-1f, 0f, "←")]
    [InlineData(-1f, -1f, "↖")]
    [InlineData(0f, -1f, "↑")]
    [InlineData(1f, -1f, "↗")]
    [InlineData(1f, 0.3f, "→")] // the nearest of the eight
    [InlineData(-1f, -0.01f, "←")]
    public void The_marker_badge_points_with_the_nearest_of_eight_arrows(float x, float y, string glyph) =>
        Assert.Equal(glyph, OffScreenMarker.Glyph(new Vector2(x, y)));

    /// <summary>
    /// Checks the placement rule through the real camera, canvas and scale. A save at ShopOpen is
    /// used because it resumes unchanged and its target, the sign, stands still while the player
    /// turns.
    /// </summary>
    [Fact]
    public void In_the_game_the_marker_badge_moves_to_the_edge_when_the_player_turns_away_from_the_crate()
    {
        using var game = new GameFixture(SavedIn(TutorialState.ShopOpen), guidedFirstDay: true);
        game.Load();
        game.RunFor(2f);
        var t = TutorialHandler.instance!;
        var sign = t.shopOpen!;
        Assert.Same(sign, t.currtarget);
        var badge = t.marker!.badge;
        var canvas = game.scene.FindAll<Canvas>().Single(c => c.ui.root.Find("OffScreenMarker") != null);
        var walkerNow = PlayerController.Instance!.Controller!;
        var eye = PlayerController.Instance.Origin!.position;
        var toArrow = t.ArrowRest - eye;
        // Yaw is measured from positive Z towards positive X, hence Atan2(X, Z): an arrow straight
        // along X gives 90 degrees. The pitch is negated because looking up is negative here, so
        // an arrow one unit up and one unit away gives -45. Both aim at the arrow's resting place,
        // not at the sign below it.
        float facing = MathF.Atan2(toArrow.X, toArrow.Z) * Rotation.Rad2Deg;
        float pitch = -MathF.Atan2(toArrow.Y, MathF.Sqrt(toArrow.X * toArrow.X + toArrow.Z * toArrow.Z)) * Rotation.Rad2Deg;
        var screen = game.host.input.screenSize;
        // Turning right moves the sign to the player's left, so a positive turn expects side -1.
        // The turns of 160 degrees put the sign almost behind the player, where the side must
        // still be the shorter way round.
        foreach (var (turn, side) in new[] { (0f, 0), (90f, -1), (-90f, 1), (160f, -1), (-160f, 1) })
        {
            walkerNow.SetView(facing + turn, pitch);
            // Two frames are run so that the badge is judged by the view just set and not by the
            // one before it.
            game.host.Step();
            game.host.Step();
            if (side == 0)
            {
                Assert.False(badge.activeSelf, $"the badge shows while the sign is in view: {t.marker.placement} cam {Camera.main!.gameObject.name} at {Camera.main.transform.position} sign {sign.position}");
                continue;
            }
            Assert.True(badge.activeSelf, $"no badge with the sign {turn} degrees away");
            // The badge has just been moved, so the layout is brought up to date before its
            // rectangle is read. Its centre is then converted to screen pixels, and the margin is
            // multiplied by the canvas scale for the same reason.
            canvas.ui.Layout();
            var at = canvas.ui.CanvasToScreen(badge.rect.center);
            float m = OffScreenMarker.EdgeMargin * canvas.ui.scale;
            bool onEdge = MathF.Abs(at.X - m) < 1f || MathF.Abs(at.X - (screen.X - m)) < 1f || MathF.Abs(at.Y - m) < 1f || MathF.Abs(at.Y - (screen.Y - m)) < 1f;
            Assert.True(onEdge, $"the badge at {at} with the sign {turn} degrees away is not on the screen edge");
            Assert.True(MathF.Sign(at.X - screen.X / 2) == side, $"the badge at {at} is on the wrong side for the sign {turn} degrees away");
            // Beside the player the badge is at the side edge, level with the view, pointing sideways.
            if (MathF.Abs(turn) == 90f)
            {
                Assert.True(MathF.Abs(at.X - (side < 0 ? m : screen.X - m)) < 1f, $"the badge at {at} is not on the side edge");
                Assert.Equal(side < 0 ? "←" : "→", badge.icon);
            }
        }
    }

    // ---- skipping ----

    /// <summary>What the end of the guided day leaves: the saved tutorial, the end key, the controls and the hints.</summary>
    private static string EndState(GameFixture game)
    {
        var t = TutorialHandler.instance!;
        var d = game.shopData.tutorialData;
        var w = t.walker!;
        // Joining the values into one string lets two whole end states be compared in a single
        // assertion, whose failure message shows every value. A null, such as the name of a
        // missing target, becomes an empty entry. The order matters, because the skipping test
        // also checks the beginning of this string.
        return string.Join(" ", new object?[]
        {
            d.isTutorialActive, d.state, d.softTutorial, d.shopTutorial, Application.settings.GetInt(TutorialHandler.TutorialEndKey, -1),
            t.isTutorialActive, t.currState, t.tutorialNumber, t.customerCleared, t.checkoutTargetCompleted, t.isCalculateSlideTime,
            t.arrow!.activeSelf, t.marker!.enabled, t.currtarget?.gameObject.name, t.instructionShowing, t.welcomePanel!.activeSelf, t.objectivePanel!.activeSelf,
            t.joystick!.activeSelf, t.freelook!.activeSelf, t.jumpButton!.activeSelf, w.moveEnabled, w.lookEnabled,
            t.billingHand!.shown, t.acceptPaymentHand!.shown, game.host.input.cursorLocked,
            BoxManager.instance!.Boxes.Count, game.shopData.playerData.userCash,
        });
    }

    /// <summary>
    /// Throwing a box in the trash finishes the lesson that asks for it, and only that one: in another lesson, or
    /// with the guided day put away, the trash leaves the tutorial where it is.
    /// </summary>
    [Theory]
    [InlineData(true, TutorialState.DumpNewBox, TutorialState.Finished, "Completed:BoxThrowTrash")]
    [InlineData(true, TutorialState.SetPrice, TutorialState.SetPrice, null)]
    [InlineData(false, TutorialState.DumpBox, TutorialState.DumpBox, null)]
    public void The_trash_finishes_only_the_lesson_that_asks_for_it(bool active, TutorialState savedIn, TutorialState after, string? reported)
    {
        using var game = new GameFixture(SavedGame((ref ShopData d) =>
            d.tutorialData = new TutorialData { isTutorialActive = active, state = savedIn, shopTutorial = ShopTutorial.Expansion }), guidedFirstDay: true);
        game.Load();
        game.RunFor(1.5f);
        // Confirms that loading left the state alone. In the inactive row DumpBox stays where it
        // is, whereas the same state with the tutorial active would be sent back to Welcome.
        Assert.Equal(savedIn, game.shopData.tutorialData.state);
        var box = BoxManager.instance!.Boxes.First();
        // Puts the box in the player's hands, since DumpIt throws away what is being carried.
        box.DoMoveToStack();
        game.RunFor(0.5f);
        var before = Reported();

        DumpPoint.instance!.DumpIt();
        game.RunFor(1f);
        Assert.DoesNotContain(box, BoxManager.instance.Boxes);
        Assert.Equal(after, game.shopData.tutorialData.state);
        // Dropping the events counted before the throw leaves those caused by it, so a step
        // reported while the game was loading cannot satisfy or spoil the check.
        var now = Reported().Skip(before.Count).ToList();
        if (reported == null) Assert.DoesNotContain(now, e => e.StartsWith("Completed:"));
        else Assert.Contains(reported, now);
    }

    /// <summary>With the guided day put away, a price confirmed in a game saved at the pricing lesson moves no lesson on.</summary>
    [Fact]
    public void A_price_confirmed_with_the_tutorial_put_away_moves_no_lesson_on()
    {
        using var game = new GameFixture(SavedGame((ref ShopData d) =>
            d.tutorialData = new TutorialData { isTutorialActive = false, state = TutorialState.SetPrice, shopTutorial = ShopTutorial.Expansion }), guidedFirstDay: true);
        game.Load();
        game.RunFor(1f);
        var before = Reported();
        var panel = UIManager.instance!.priceSetter!;
        panel.OpenFor(ItemType.StrawBerry);
        // Closing the panel with false stands in for the confirm button. During an active SetPrice
        // lesson a confirmed price leads to ShopOpen, so an unchanged state shows that the
        // inactive flag is respected.
        panel.OpenPriceSetPanel(false);
        Assert.False(panel.isOpen);
        Assert.Equal(TutorialState.SetPrice, game.shopData.tutorialData.state);
        Assert.Equal(before, Reported());
    }

    /// <summary>
    /// Plays two games from the same save, ending one by throwing the last box and the other by
    /// skipping, and compares their EndState strings. Each game is disposed before the next is
    /// built because both use the same static singletons.
    /// </summary>
    [Fact]
    public void Skipping_from_the_pause_menu_leaves_the_same_end_state_as_finishing()
    {
        string finished;
        using (var game = new GameFixture(SavedIn(TutorialState.DumpNewBox), guidedFirstDay: true))
        {
            game.Load();
            game.RunFor(1.5f);
            Assert.Equal(TutorialState.DumpNewBox, TutorialHandler.instance!.currState);
            // The starting crate takes the part of the delivered box, since the save was made from
            // new game data and holds no bread delivery.
            var crate = BoxManager.instance!.Boxes.Single();
            var driver = new ShopPlayer(() => game.host);
            driver.PickUp(crate);
            PlayerDriver.Tap(game.host, KeyBindings.KeyFor(PlayerAction.Throw));
            Assert.Equal(TutorialState.Finished, game.shopData.tutorialData.state);
            game.RunFor(0.5f);
            Assert.Equal("<color=green>tutorial completed </color>!", TutorialHandler.instance.instruction!.text);
            game.RunFor(TutorialHandler.SlideSeconds + 0.5f);
            // The thrown crate lands somewhere in the shop; it is still the shop's stock.
            finished = EndState(game);
        }
        string skipped;
        using (var game = new GameFixture(SavedIn(TutorialState.DumpNewBox), guidedFirstDay: true))
        {
            game.Load();
            game.RunFor(1.5f);
            Assert.True(TutorialHandler.instance!.canSkip);
            TutorialHandler.instance.SkipTutorial();
            Assert.False(TutorialHandler.instance.canSkip);
            game.RunFor(TutorialHandler.SlideSeconds + 1f);
            skipped = EndState(game);
        }
        Assert.Equal(finished, skipped);
        // The equality above would also hold if both endings were wrong in the same way, so the
        // first thirteen values are pinned here. They start with an inactive saved tutorial in
        // Finished, with softTutorial on and the shop tour at Expansion, and end with the hidden
        // arrow and the disabled marker.
        Assert.StartsWith("False Finished True Expansion 10 False Finished 15 0 False False False False", skipped);
    }

    [Fact]
    public void Skipping_at_the_welcome_puts_the_panel_away_and_gives_back_walking_and_looking()
    {
        Start();
        Assert.True(tutorial.welcomePanel!.activeSelf);
        tutorial.SkipTutorial();
        host.RunFor(TutorialHandler.SlideSeconds + 1f);
        Assert.False(tutorial.welcomePanel.activeSelf || tutorial.objectivePanel!.activeSelf);
        Assert.True(walker.moveEnabled && walker.lookEnabled);
        Assert.True(tutorial.joystick!.activeSelf && tutorial.freelook!.activeSelf);
        Assert.False(saved.isTutorialActive);
        Assert.True(saved.softTutorial);
        Assert.Equal(TutorialHandler.TutorialEndValue, Application.settings.GetInt(TutorialHandler.TutorialEndKey, -1));
        // The starting stock is left as it was: the crate is still there, full.
        Assert.Single(BoxManager.instance!.Boxes);
        // The flags above say that walking is enabled, and holding W proves it by moving the
        // player more than 0.3 units. Welcome had blocked that same key in the guided run.
        var start = player.transform.position;
        Hold(Key.W, 0.5f);
        Assert.True(Vector3.Distance(start, player.transform.position) > 0.3f, "the player cannot walk after skipping");
        Assert.Empty(Reported());
    }

    [Fact]
    public void Skipping_in_the_looking_lesson_puts_its_hint_and_timer_away_and_turns_to_the_counter()
    {
        Start();
        PlayerDriver.Tap(host, Key.Enter);
        PlayerDriver.Tap(host, Key.Enter);
        AssertState(TutorialState.LookAround);
        MoveMouse(0.2f);
        Assert.True(tutorial.activateTimer && tutorial.lookAround!.activeSelf);
        // The cursor is freed by hand, as it would be in a menu. Without this the later check
        // could pass merely because the cursor had stayed locked since the lesson.
        input.cursorLocked = false;

        tutorial.SkipTutorial();
        // No frame runs between the skip and these checks, so the hint, the timer and the controls
        // must be settled inside SkipTutorial itself and not by a later update.
        Assert.False(tutorial.lookAround!.activeSelf || tutorial.activateTimer || tutorial.objectivePanel!.activeSelf);
        Assert.True(input.cursorLocked, "the mouse is not given back to looking after the skip");
        Assert.True(tutorial.shopbutton!.activeSelf && tutorial.joystick!.activeSelf && tutorial.jumpButton!.activeSelf);
        Assert.False(tutorial.arrow!.activeSelf);
        // The view turns to the counter, where the day's work is.
        host.RunFor(1.5f);
        var toCounter = tutorial.checkout!.position - player.transform.position;
        float facing = MathF.Atan2(toCounter.X, toCounter.Z) * Rotation.Rad2Deg;
        // Brings the difference of two angles into the range -180 to 180 before taking its size.
        // With a yaw of 350 and a direction of 10 the raw difference is 340. Adding 540 gives 880,
        // the remainder is 160, and taking 180 away leaves -20, so the view is 20 degrees off and
        // just passes.
        Assert.InRange(MathF.Abs(((walker.yaw - facing) % 360 + 540) % 360 - 180), 0f, 20f);
    }

    /// <summary>
    /// Elsewhere a skip turns softTutorial on, which arms the terminal tour. Here the tour is
    /// already finished and the flag is off, so the skip has to return before touching it or
    /// showing the closing notice.
    /// </summary>
    [Fact]
    public void Skipping_after_the_guided_day_changes_nothing()
    {
        using var game = new GameFixture(SavedGame((ref ShopData d) =>
            d.tutorialData = new TutorialData { isTutorialActive = false, state = TutorialState.Finished, softTutorial = false, shopTutorial = ShopTutorial.Finished }));
        game.Load();
        var t = TutorialHandler.instance!;
        Assert.False(t.canSkip);
        t.SkipTutorial();
        game.RunFor(TutorialHandler.SlideSeconds + 0.5f);
        Assert.False(game.shopData.tutorialData.softTutorial, "a skip after the tour re-armed it");
        Assert.False(t.instructionShowing);
        Assert.False(t.isCalculateSlideTime);
    }

    // ---- the terminal tour ----

    [Fact]
    public void At_level_two_the_terminal_tour_points_through_expansions_licences_and_furniture_and_ends()
    {
        using var game = new GameFixture(SavedGame((ref ShopData d) =>
        {
            // The tour needs the guided day over, softTutorial on and level 2. From here its saved
            // step runs Expansion, Liscense, Furniture, Finished, and the assertions below follow
            // it through two visits to the terminal.
            d.tutorialData = new TutorialData { isTutorialActive = false, state = TutorialState.Finished, softTutorial = true, shopTutorial = ShopTutorial.Expansion };
            d.playerData.userLevel = 2;
        }));
        game.Load();
        game.RunFor(0.5f);
        var driver = new ShopPlayer(() => game.host);
        var t = TutorialHandler.instance!;
        var shop = CornerShop.Shop.ShopHandler.instance!;
        var hint = t.shopbutton!.children[1];
        Assert.True(hint.activeSelf, "the shop button shows no hint at level 2");
        var terminal = game.scene.FindAll<Canvas>().First(c => c.ui.root.Find("BuyButton") != null);
        PlayerDriver.Tap(game.host, Key.N); // no to the first run's statistics question, which covers the top of the screen

        PlayerDriver.Tap(game.host, Key.L);
        Assert.True(shop.isOpen);
        driver.Click(terminal, shop.sideButtons[CornerShop.Shop.ShopHandler.LicencesPanel].root);
        driver.Click(terminal, shop.expansionBtn!.root);
        Assert.Equal(ShopTutorial.Liscense, game.shopData.tutorialData.shopTutorial);
        // Closing the terminal after the expansions click is part of the tour: by then the saved
        // step is Furniture, and the hint returns to the shop button to call the player back for
        // the second visit.
        driver.Click(terminal, terminal.ui.root.Find("CloseButton")!);
        Assert.False(shop.isOpen);
        Assert.Equal(ShopTutorial.Furniture, game.shopData.tutorialData.shopTutorial);
        Assert.True(hint.activeSelf);

        PlayerDriver.Tap(game.host, Key.L);
        driver.Click(terminal, shop.sideButtons[CornerShop.Shop.ShopHandler.OrdersPanel].root);
        driver.Click(terminal, shop.furnitureBtn!.root);
        Assert.Equal(ShopTutorial.Finished, game.shopData.tutorialData.shopTutorial);
        // Finishing the last step also clears softTutorial, so the hint does not return on the
        // next load even though the player is still at level 2.
        Assert.False(game.shopData.tutorialData.softTutorial);
        Assert.False(hint.activeSelf);
    }

    /// <summary>
    /// The hint needs three things together: level 2 exactly, softTutorial on and a tour that is
    /// not finished. The rows that expect no hint each break one of them, while the shop button
    /// itself shows in every row.
    /// </summary>
    [Theory]
    [InlineData(2, true, ShopTutorial.Expansion, true)]
    [InlineData(2, true, ShopTutorial.Furniture, true)]
    [InlineData(1, true, ShopTutorial.Expansion, false)] // not yet at level 2
    [InlineData(3, true, ShopTutorial.Expansion, false)] // the tour belongs to level 2 only
    [InlineData(2, false, ShopTutorial.Expansion, false)]
    [InlineData(2, true, ShopTutorial.Finished, false)]
    public void A_game_loaded_at_level_two_points_at_the_shop_button_while_its_tour_is_unfinished(int level, bool soft, ShopTutorial step, bool hint)
    {
        using var game = new GameFixture(SavedGame((ref ShopData d) =>
        {
            d.tutorialData = new TutorialData { isTutorialActive = false, state = TutorialState.Finished, softTutorial = soft, shopTutorial = step };
            d.playerData.userLevel = level;
        }));
        game.Load();
        game.RunFor(0.5f);
        var t = TutorialHandler.instance!;
        Assert.True(t.shopbutton!.activeSelf);
        Assert.Equal(hint, t.shopbutton.children[1].activeSelf);
        Assert.Equal(step, t.currShopState);
    }

    /// <summary>A panel's continue button pressed after the guided day points at the shop button only at the tour's licence step at level 2.</summary>
    [Theory]
    [InlineData(2, ShopTutorial.Liscense, true)]
    [InlineData(2, ShopTutorial.Expansion, false)]
    [InlineData(3, ShopTutorial.Liscense, false)]
    public void A_continue_button_after_the_guided_day_points_at_the_shop_button_only_at_the_licence_step_of_level_two(int level, ShopTutorial step, bool hint)
    {
        using var game = new GameFixture(SavedGame((ref ShopData d) =>
        {
            d.tutorialData = new TutorialData { isTutorialActive = false, state = TutorialState.Finished, softTutorial = true, shopTutorial = step };
            d.playerData.userLevel = level;
        }));
        game.Load();
        var t = TutorialHandler.instance!;
        var shopHint = t.shopbutton!.children[1];
        // Loading at level 2 may already have turned the hint on, so it is switched off first.
        // Whatever shows afterwards was then caused by ContinueButton alone.
        shopHint.SetActive(false);
        t.ContinueButton();
        Assert.Equal(hint, shopHint.activeSelf);
        Assert.Equal(step, game.shopData.tutorialData.shopTutorial);
    }

    [Fact]
    public void Closing_the_level_two_panel_starts_the_terminal_tour_once_the_guided_day_is_over()
    {
        using var game = new GameFixture(SavedGame((ref ShopData d) =>
        {
            d.tutorialData = new TutorialData { isTutorialActive = false, state = TutorialState.Finished, softTutorial = true, shopTutorial = ShopTutorial.Expansion };
            // Ten experience points are enough to reach level 2 once the game runs. The level
            // itself is not edited, so the level-up panel opens through the normal path.
            d.playerData.userXps = 10f;
        }));
        game.Load();
        var hint = TutorialHandler.instance!.shopbutton!.children[1];
        var levelUp = UIManager.instance!.levelUpHandler!;
        Assert.True(game.host.RunUntil(() => levelUp.isOpen, 10f), "reaching level 2 did not open its panel");
        // The panel would cover the shop button, so the hint must wait until the panel is closed.
        // KeepPlaying then has to turn it on at once, as no frame is run before the check.
        Assert.False(hint.activeSelf, "the tour pointed before the level-up panel was closed");
        levelUp.KeepPlaying();
        Assert.Equal(2, game.shopData.playerData.userLevel);
        Assert.True(hint.activeSelf, "closing the level 2 panel did not point at the shop button");
    }

    // ---- the objective banner ----

    [Fact]
    public void After_the_tutorial_the_banner_asks_to_open_a_closed_shop_and_goes_once_it_is_open()
    {
        using var game = new GameFixture();
        game.Load();
        game.RunFor(0.5f);
        var t = TutorialHandler.instance!;
        var driver = new ShopPlayer(() => game.host);
        driver.Listen();
        game.host.input.cursorLocked = true;
        var boost = UIManager.instance!.Timesystem!.boostButton!;
        // This fixture has no guided day, so the banner is free to show from the start of a closed
        // shop.
        Assert.True(t.bannerShowing);
        Assert.Equal(string.Concat(ObjectiveBanner.OpenShop), t.objectiveBanner!.objectiveText);

        driver.OpenSign();
        Assert.True(game.shopData.isOpened);
        game.RunFor(1f);
        Assert.False(t.bannerShowing, "the banner stays after the shop opened");
        Assert.True(boost.activeSelf, "the open shop offers no boost");

        // Closed again before the closing hour: the opening objective comes back and the boost goes.
        var sign = OnOff.instance!;
        game.RunFor(1f);
        driver.Press(sign.Interaction, sign.transform.position + new Vector3(0.3f, 0, 1.3f));
        game.RunFor(0.6f);
        Assert.False(game.shopData.isOpened);
        Assert.True(t.bannerShowing);
        Assert.Equal(string.Concat(ObjectiveBanner.OpenShop), t.objectiveBanner.objectiveText);
        Assert.False(boost.activeSelf);
        Assert.False(t.instructionShowing);
    }

    [Fact]
    public void Before_its_checkout_the_tutorial_keeps_the_opening_banner_away()
    {
        Start();
        Assert.False(tutorial.bannerShowing);
        // The first argument asks for the opening objective, which is held back before the
        // checkout lesson. With it false, the second chooses between the text about customers
        // still inside and the one for ending the day, and neither depends on the tutorial state.
        tutorial.ShowObjective(true, false);
        Assert.False(tutorial.bannerShowing);
        // The day's end banner is not a tutorial matter: it shows whatever the state.
        tutorial.ShowObjective(false, false);
        Assert.Equal(string.Concat(ObjectiveBanner.CustomersInside), tutorial.objectiveBanner!.objectiveText);
        tutorial.ShowObjective(false, true);
        Assert.Equal(string.Concat(ObjectiveBanner.EndDay), tutorial.objectiveBanner.objectiveText);
        Assert.True(tutorial.bannerShowing);
        // Asked for the opening objective again before the checkout lesson, the banner goes.
        tutorial.ShowObjective(true, false);
        Assert.False(tutorial.bannerShowing);
    }

    [Fact]
    public void The_banner_puts_the_instruction_bubble_away_and_a_new_instruction_replaces_the_old()
    {
        Start();
        tutorial.InvokeInstruction("first");
        // The second call comes before the first instruction's delay has passed. It must cancel
        // the waiting one, or "first" could appear late and overwrite the newer text.
        tutorial.InvokeInstruction("second");
        host.RunFor(TutorialHandler.InstructionDelay + 0.1f);
        Assert.Equal("second", Instruction);
        tutorial.ShowObjective(false, true);
        // The showing flag drops at once, while the figure with the bubble stays active until its
        // slide out has ended. That is why the object is checked only after InstructionOutSeconds.
        Assert.False(tutorial.instructionShowing, "the bubble stays under the banner");
        host.RunFor(TutorialHandler.InstructionOutSeconds + 0.1f);
        Assert.False(tutorial.instructionLady!.activeSelf);
    }

    // ---- reporting ----

    [Fact]
    public void A_step_is_reported_once_per_installation_and_never_below_a_step_already_reported()
    {
        Start();
        var t = tutorial;
        EventsTracker.Clear();
        // The settings remember the highest step started and the highest completed, separately.
        // With ItemPlacing and CratePicking stored, a start of CratePicking is below the mark and
        // its completion is equal to it, so both are dropped. ThrowTrash is above both marks and
        // is reported once for each, which then raises them and silences the repeats below.
        Application.settings.SetInt(TutorialHandler.TutorialStartKey, (int)TutorialSteps.ItemPlacing);
        Application.settings.SetInt(TutorialHandler.TutorialCompleteKey, (int)TutorialSteps.CratePicking);

        t.TutorialEvents(TutorialStates.Started, TutorialSteps.CratePicking);   // started in an earlier run
        t.TutorialEvents(TutorialStates.Completed, TutorialSteps.CratePicking); // completed in an earlier run
        t.TutorialEvents(TutorialStates.Started, TutorialSteps.ThrowTrash);
        t.TutorialEvents(TutorialStates.Completed, TutorialSteps.ThrowTrash);
        t.TutorialEvents(TutorialStates.Completed, TutorialSteps.ThrowTrash);   // twice: once only
        t.TutorialEvents(TutorialStates.Started, TutorialSteps.ItemPlacing);    // lower than one reported
        Assert.Equal(new[] { "Started:ThrowTrash", "Completed:ThrowTrash" }, Reported());
        var e = EventsTracker.recentEvents.Last(x => x.name == TutorialHandler.TutorialEventName).parameters!;
        // The event's values are sent as strings. ThrowTrash is the sixth step of the day and is
        // counted from zero, hence "5", and the completed state has the index "1".
        Assert.Equal(("5", "Completed", "1", "ThrowTrash"), (e["stepCount"], e["stepState"], e["stateIndex"], e["stepName"]));
        Assert.Equal((int)TutorialSteps.ThrowTrash, Application.settings.GetInt(TutorialHandler.TutorialCompleteKey, -1));

        // Nothing is reported once the guided day is over.
        t.SkipTutorial();
        host.RunFor(TutorialHandler.SlideSeconds + 0.5f);
        t.TutorialEvents(TutorialStates.Started, TutorialSteps.BoxThrowTrash);
        Assert.Equal(2, Reported().Count);
    }

    // ---- the hands at the counter ----

    [Fact]
    public void Stepping_onto_the_counter_with_a_basket_already_laid_out_shows_the_hand_over_it_then_over_the_payment()
    {
        using var game = new GameFixture(SavedGame((ref ShopData d) =>
        {
            d.tutorialData = new TutorialData { isTutorialActive = true, state = TutorialState.ShopOpen, shopTutorial = ShopTutorial.Expansion };
            int fruit = d.racksData.FindIndex(r => r.type == RackType.FruitsSingleRack);
            var rack = d.racksData[fruit];
            rack.shelves[1] = new Shelf { itemType = ItemType.StrawBerry, shelfGridType = ShelfGridType.Grid_4x3_A, ItemQuantity = 12 };
            // The rack is taken out of the list, changed and stored again, so the edit holds even
            // if the list hands out a copy. A new game starts with empty shelves, and without this
            // stock the customers would have nothing to bring to the counter.
            d.racksData[fruit] = rack;
        }), seed: 7, guidedFirstDay: true);
        game.Load();
        game.RunFor(1.5f);
        var driver = new ShopPlayer(() => game.host);
        driver.Listen();
        game.host.input.cursorLocked = true;
        driver.OpenSign();
        var t = TutorialHandler.instance!;
        Assert.Equal(TutorialState.Checkout, game.shopData.tutorialData.state);
        // Waits until the products are ready as well as present, so that the basket is completely
        // laid out before the player arrives. The hand then has to appear because of the player's
        // step and not because of a product being put down.
        Assert.True(game.host.RunUntil(() => driver.Checkout.items.Count > 0 && driver.Checkout.items.All(i => i.isReady), 240f), "no basket was laid on the counter");
        Assert.False(t.billingHand!.shown, "the hand shows with nobody at the counter");
        driver.TakeCounter();
        Assert.True(t.billingHand.shown, "no hand over the basket when the player steps onto the counter");
        Assert.True(t.billingHand.hand.activeSelf);
        Assert.Same(driver.Checkout.items[0].transform, t.billingHand.target!.Invoke());

        // Once everything is scanned, the other hand stands over the payment the customer holds out, until it is taken.
        var checkout = driver.Checkout;
        // The first product is scanned with the mouse and the rest with the key, so both ways of
        // scanning are used on one basket.
        driver.Click(checkout.items[0].transform.position);
        while (checkout.items.Any(i => !i.billed))
        {
            // The next product may not be ready to scan straight after the last one, so each pass
            // waits up to 3 seconds for one before pressing the key.
            Assert.True(game.host.RunUntil(() => CounterTap.NextToScan(checkout) != null, 3f), "a product on the counter cannot be scanned");
            game.host.Step();
            PlayerDriver.Tap(game.host, driver.KeyOf("ScanNext"));
        }
        Assert.False(t.billingHand.shown, "the scanning hand stays after the last scan");
        Assert.True(game.host.RunUntil(() => BillingMethod.OfferedIn(game.scene) != null, 5f), "the customer offered no payment");
        // One frame lets the tutorial notice the payment that has just been held out before its
        // hand is checked.
        game.host.Step();
        var offered = BillingMethod.OfferedIn(game.scene)!;
        Assert.True(t.acceptPaymentHand!.shown, "no hand over the payment held out");
        Assert.True(t.acceptPaymentHand.hand.activeSelf);
        Assert.Same(offered.transform, t.acceptPaymentHand.target!.Invoke());
        PlayerDriver.Tap(game.host, driver.KeyOf("TakePayment"));
        game.host.Step();
        Assert.False(t.acceptPaymentHand.shown || t.acceptPaymentHand.hand.activeSelf, "the payment hand stays after the payment was taken");
    }
}
