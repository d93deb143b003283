/*
 * Runs the tutorial inside a whole loaded game and checks what is on screen after a state is
 * entered, skipped, finished or loaded. The tests follow one pattern: load the game and let it run
 * a second, force the screen into a known position with Scramble, write the saved state, call the
 * handler, then compare. The saved state is reached by reference, so a write to it goes straight
 * into the running game's data, and ChangetoNextState moves on from that value. Further tests
 * cover the timing of the instruction bubble, the arrow, the looking lesson, the objective banner
 * and the progress reports. Handler, managers and reports are reached through static members, so
 * the fixture must be loaded before they are used.
 */
using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Monetization;
using CornerShop.Player;
using CornerShop.Progression;
using CornerShop.Store;
using CornerShop.Tests.PlayThrough;
using CornerShop.UI;

namespace CornerShop.Tests.Progression;

/// <summary>
/// Entering each state of the guided day, whatever the screen showed before: every state sets the panels, hints,
/// controls, the shop button, the mouse, the arrow and marker, the lit target and the instruction it needs, and so
/// does not depend on what the state before happened to leave on screen.
/// </summary>
public sealed class TutorialStateEntryTests : IDisposable
{
    /// <summary>
    /// Saved is handed over as a callback that writes the save into the fixture's folder, so the
    /// game finds a finished save there when a test calls Load.
    /// </summary>
    private readonly GameFixture _game = new(Saved, seed: 7, guidedFirstDay: true);

    /// <summary>
    /// The reports are kept statically and would otherwise carry over from a test that ran before
    /// this one.
    /// </summary>
    public TutorialStateEntryTests() => EventsTracker.Clear();

    public void Dispose() => _game.Dispose();

    /// <summary>A game saved in the pricing lesson with strawberries on the fruit rack's second shelf and the crate still full.</summary>
    private static void Saved(string folder)
    {
        // Works on a deep copy, because the new-game data belongs to shared content and the edits
        // below must not reach other tests.
        var data = CornerShop.Tests.Data.DataScene.Content.newGameData.DeepCopy();
        data.tutorialData = new TutorialData { isTutorialActive = true, state = TutorialState.SetPrice, shopTutorial = ShopTutorial.Expansion };
        // FindIndex gives −1 when there is no such rack, and the indexing on the next line then
        // throws, so content without a fruit rack fails here rather than later in a test.
        int fruit = data.racksData.FindIndex(r => r.type == RackType.FruitsSingleRack);
        var rack = data.racksData[fruit];
        rack.shelves[1] = new Shelf { itemType = ItemType.StrawBerry, shelfGridType = ShelfGridType.Grid_4x3_A, ItemQuantity = 12 };
        // Puts the entry back into the list, which keeps the change even if the rack is a value
        // copied out of it. Index 1 is the shelf whose price holder the tests look up later.
        data.racksData[fruit] = rack;
        File.WriteAllBytes(Path.Combine(folder, DataReader_Writer.FileName), SaveSerializer.Serialize(data));
    }

    private TutorialHandler tutorial => TutorialHandler.instance!;
    /// <summary>
    /// Returns a reference and not a copy: an assignment such as saved.state = x changes the live
    /// shop data that the handler reads. It needs a loaded game, as do the other shortcuts here.
    /// </summary>
    private ref TutorialData saved => ref DataManager.Instance!.shopData.tutorialData;
    private FirstPersonWalker walker => PlayerController.Instance!.Controller!;
    private UICanvasControllerInput controls => UIManager.instance!.gameplayPanel!;

    /// <summary>What entering a state shows; null where the state leaves a thing as it was.</summary>
    private sealed record Entry(
        TutorialState state, bool? welcome = null, bool? objectives = null, bool? lookHint = null, bool? moveHint = null,
        bool? walk = null, bool? look = null, bool? jump = null, bool? shopButton = null, bool? cursorLocked = null,
        string? says = null, float? arrowHeight = null, bool? trashLit = null, bool? leaveButton = null, string? reports = null);

    /// <summary>Puts every piece the states switch into one position, and the instruction and counters out of the way.</summary>
    private void Scramble(bool on)
    {
        // Running this with true and then with false before the same state shows both that the
        // state turns on what it needs and that it turns off what it does not. A piece the state
        // leaves alone simply keeps the value given here.
        var t = tutorial;
        foreach (var w in new[] { t.welcomePanel, t.objectivePanel, t.lookAround, t.moveAround, t.joystick, t.sprintButton, t.freelook, t.jumpButton, t.shopbutton, t.checkoutButton, controls.ThrowBtn })
            w!.SetActive(on);
        t.arrow!.SetActive(on);
        walker.moveEnabled = walker.lookEnabled = on;
        _game.host.input.cursorLocked = on;
        t.StateTex = "";
        // Starts from a count of 2 in the "on" pass, so the counter lesson's text can only read
        // 0/2 if entering the lesson resets the count.
        t.customerCleared = on ? 2 : 0;
        // Zero stands for "no turn asked for". A state that does not turn the view must leave it
        // so, and a turn from the state before cannot pass for this one's.
        PlayerController.Instance!.directionToOpponent = Vector3.Zero;
        // Each lesson reports as on its first run.
        Application.settings.SetInt(TutorialHandler.TutorialStartKey, TutorialHandler.NoStepReported);
        Application.settings.SetInt(TutorialHandler.TutorialCompleteKey, TutorialHandler.NoStepReported);
        var bin = DumpPoint.instance!;
        if (on) bin.Interaction.LightAsTarget();
        else bin.DisableOutine();
    }

    private static List<string> Reported() => TutorialTests.Reported();

    [Fact]
    public void Each_state_of_the_guided_day_shows_what_it_needs_whatever_was_on_screen_before()
    {
        // The state reached after loading is checked first, so that a save which was not taken up
        // fails here and not in the middle of the table.
        _game.Load();
        _game.RunFor(1f);
        Assert.Equal(TutorialState.SetPrice, saved.state);
        var t = tutorial;
        // Single throws unless exactly one box holds strawberries, which keeps the crate
        // unambiguous for the rest of the test.
        var crate = BoxManager.instance!.Boxes.Single(b => b.boxData.productType == ItemType.StrawBerry);
        var fruitRack = RacksManager.instance!.racks.First(r => r.rackData.type == RackType.FruitsSingleRack);
        var holder = fruitRack.shelvesHandlers[1].PriceHolder!;
        var bin = DumpPoint.instance!;
        var you = new ShopPlayer(() => _game.host);

        // One row for each state entered. The target is a function because things move during the
        // run, the crate above all, so it must be looked up after the state is entered. A null
        // arrowHeight means that no arrow is expected, and a null lit means that no particular
        // light is required. The order matters: the crate is picked up on the way and let go again
        // by the laptop's lesson.
        var entries = new (Entry entry, Func<Transform?> target, Interaction? lit)[]
        {
            (new(TutorialState.Welcome, welcome: true, walk: false, look: false, jump: false, shopButton: false, cursorLocked: false), () => null, null),
            (new(TutorialState.Objectives, welcome: false, objectives: true, walk: false, look: false, jump: false, shopButton: false, cursorLocked: false,
                says: TutorialHandler.ObjectivesText, reports: "Started:TutorialStarted"), () => null, null),
            (new(TutorialState.LookAround, welcome: false, objectives: false, lookHint: true, walk: false, look: true, jump: false, shopButton: false, cursorLocked: true,
                says: TutorialHandler.LookAroundText, reports: "Started:LookedArround"), () => null, null),
            (new(TutorialState.MoveAround, welcome: false, lookHint: false, moveHint: true, walk: true, look: true, jump: true, shopButton: false, cursorLocked: true,
                says: TutorialHandler.MoveAroundText, reports: "Started:JoystickMovement"), () => null, null),
            (new(TutorialState.PickUpBox, moveHint: false, walk: true, look: true, jump: true, says: TutorialHandler.PickUpBoxText, arrowHeight: 1f, trashLit: false,
                reports: "Started:CratePicking"), () => crate.transform, crate.Interaction),
            (new(TutorialState.PlaceItems, says: TutorialHandler.PlaceItemsText, arrowHeight: 2.2f, trashLit: false, reports: "Started:ItemPlacing"),
                () => fruitRack.transform, fruitRack.Interaction),
            // The second rack lesson, here while the crate is still in hand (the laptop's lesson lets go of it).
            (new(TutorialState.SetNewStock, says: TutorialHandler.SetNewStockText, arrowHeight: 2.2f, reports: "Started:BoxItemPlacing"), () => fruitRack.transform, null),
            (new(TutorialState.DumpBox, says: TutorialHandler.DumpBoxText, arrowHeight: 1.5f, trashLit: true, reports: "Started:ThrowTrash"), () => bin.DumpPt, null),
            (new(TutorialState.SetPrice, says: TutorialHandler.SetPriceText, arrowHeight: 0.5f, trashLit: false, reports: "Started:PriceAdjustment"),
                () => holder.transform, holder.Interaction),
            (new(TutorialState.ShopOpen, says: TutorialHandler.ShopOpenText, arrowHeight: 0.5f, trashLit: false, reports: "Started:ShopOpening"), () => t.shopOpen, null),
            (new(TutorialState.Checkout, says: "<color=green>Complete checkouts </color>0/2 Customers!", arrowHeight: 1f, leaveButton: false, reports: "Started:CheckOutIn"),
                () => t.checkout, null),
            (new(TutorialState.OrderStock, says: TutorialHandler.OrderStockText, arrowHeight: 0.5f, leaveButton: false, reports: "Started:LaptopIn"), () => t.laptop, null),
            (new(TutorialState.WaitingForOrder, says: ""), () => null, null),
            (new(TutorialState.OrderPickUp, says: TutorialHandler.OrderPickUpText, arrowHeight: 1f, reports: "Started:BoxPicking"), () => crate.transform, null),
        };

        // Where each state turns the view: its target, or where the arrow hangs over a rack or a price tag.
        var looksAt = new Dictionary<TutorialState, Func<Vector3>>
        {
            [TutorialState.PickUpBox] = () => crate.transform.position,
            [TutorialState.PlaceItems] = () => t.ArrowRest,
            [TutorialState.SetNewStock] = () => fruitRack.transform.position,
            [TutorialState.DumpBox] = () => bin.DumpPt!.position,
            [TutorialState.SetPrice] = () => t.ArrowRest,
            [TutorialState.ShopOpen] = () => t.shopOpen!.position,
            [TutorialState.Checkout] = () => t.checkout!.position,
            [TutorialState.OrderStock] = () => t.laptop!.position,
            [TutorialState.OrderPickUp] = () => crate.transform.position,
        };
        var player = PlayerController.Instance!;

        // Remembers the last target that a state was required to light, so that later states can
        // be checked for having put it out.
        Interaction? litBefore = null;
        foreach (var (e, target, lit) in entries)
        {
            // The racks' lessons point at the rack for the box in hand.
            if (e.state == TutorialState.PlaceItems)
            {
                // The pass before ended with Scramble(false), which frees the mouse, and the crate
                // lesson does not set it. It is locked again here before the player picks up the
                // crate.
                _game.host.input.cursorLocked = true;
                _game.RunFor(1.5f); // the view's turn to the crate ends
                you.PickUp(crate);
                // Picking up the crate is what moves the game on from the crate lesson. This shows
                // the lesson being left by play, while the loop below enters the states by hand.
                Assert.Equal(TutorialState.PlaceItems, saved.state);
            }
            foreach (bool on in new[] { true, false })
            {
                // Taken before the state is entered, so that only reports made by this entry are
                // looked at and not those of earlier rows.
                int reportedBefore = Reported().Count;
                Scramble(on);
                string label = $"{e.state} after a screen with everything {(on ? "on" : "off")}";
                if (e.state == TutorialState.Welcome)
                {
                    // Welcome is entered by setting both the handler's state and the saved one, as
                    // the step-by-one route below would need a state before it.
                    t.currState = saved.state = TutorialState.Welcome;
                    t.CheckHardTutorialState();
                }
                else
                {
                    // The way every lesson is left: the saved state moves on by one.
                    saved.state = e.state - 1;
                    // Advances the saved state by one and enters it. For PlaceItems the saved
                    // state is set to PickUpBox first, and afterwards the saved state, the
                    // handler's state and the tutorial number must agree on PlaceItems.
                    t.ChangetoNextState();
                    Assert.Equal(e.state, saved.state);
                    Assert.Equal(e.state, t.currState);
                    Assert.Equal((int)e.state, t.tutorialNumber);
                }

                void Shown(bool? expected, Widget? w, string what)
                {
                    // A null expectation checks nothing, because the state is allowed to leave
                    // that piece as it found it. The message names the position the piece was
                    // wrongly in.
                    if (expected is { } x) Assert.True(x == w!.activeSelf, $"{label}: {what} {(x ? "hidden" : "shown")}");
                }
                Shown(e.welcome, t.welcomePanel, "the welcome panel");
                Shown(e.objectives, t.objectivePanel, "the objective panel");
                Shown(e.lookHint, t.lookAround, "the looking hint");
                Shown(e.moveHint, t.moveAround, "the walking hint");
                Shown(e.walk, t.joystick, "the joystick");
                Shown(e.walk, t.sprintButton, "the run button");
                Shown(e.look, t.freelook, "the look zone");
                Shown(e.jump, t.jumpButton, "the jump button");
                Shown(e.shopButton, t.shopbutton, "the shop button");
                Shown(e.leaveButton, t.checkoutButton, "the leave button");
                if (e.walk is { } walk) Assert.True(walk == walker.moveEnabled, $"{label}: walking {(walk ? "off" : "on")}");
                if (e.look is { } look) Assert.True(look == walker.lookEnabled, $"{label}: looking {(look ? "off" : "on")}");
                if (e.cursorLocked is { } locked) Assert.True(locked == _game.host.input.cursorLocked, $"{label}: the mouse is {(locked ? "free" : "held")}");
                if (e.says != null) Assert.True(e.says == t.StateTex, $"{label}: says \"{t.StateTex}\"");
                if (e.trashLit is { } trash) Assert.True(trash == bin.Interaction.isLit, $"{label}: the trash bin {(trash ? "is not" : "is")} lit");

                // Looked up only now, after the entry, so that it gives the target's present
                // object and position.
                var aim = target();
                if (e.arrowHeight is { } height)
                {
                    Assert.True(aim == t.currtarget, $"{label}: points at {t.currtarget?.gameObject.name ?? "nothing"}, not at {aim?.gameObject.name}");
                    var offset = e.state == TutorialState.ShopOpen ? new Vector3(0f, 0f, -0.2f) : Vector3.Zero; // the sign's arrow hangs in front of it
                    // The rest position is the target's position raised by the row's height. For
                    // the rack that is 2.2 units straight up; for the shop sign it is 0.5 up and
                    // 0.2 along −z.
                    var rest = aim!.position + new Vector3(0f, height, 0f) + offset;
                    Assert.True(Vector3.Distance(rest, t.ArrowRest) < 1e-4f, $"{label}: the arrow hangs at {t.ArrowRest}, not {rest}");
                    Assert.True(t.arrow!.activeSelf, $"{label}: no arrow");
                    // No frame has run since the entry, so the arrow must already stand exactly at
                    // its rest, without any bob and without a moment at its old place.
                    Assert.True(Vector3.Distance(rest, t.arrow.transform.position) < 1e-4f, $"{label}: the arrow is at {t.arrow.transform.position}");
                    Assert.True(t.marker!.enabled, $"{label}: the marker is off");
                }
                else if (e.state != TutorialState.Welcome)
                {
                    // Without an arrow height, the target, arrow and marker of the state before
                    // must all be gone. Welcome is not held to this.
                    Assert.Null(t.currtarget);
                    Assert.False(t.arrow!.activeSelf, $"{label}: the arrow of the state before is still up");
                    Assert.False(t.marker!.enabled, $"{label}: the marker of the state before is still on");
                }
                // The expected turn is the vector from the player to the point, not a unit
                // direction. States missing from the table expect zero, the value Scramble left.
                // The point is read after the entry because ArrowRest depends on the state just
                // entered.
                var turn = looksAt.TryGetValue(e.state, out var point) ? point() - player.transform.position : Vector3.Zero;
                Assert.True(Vector3.Distance(turn, player.directionToOpponent) < 1e-3f, $"{label}: the view turns along {player.directionToOpponent}, not {turn}");
                if (lit != null) Assert.True(lit.isLit, $"{label}: its target is not lit");
                // A light may stay on when two rows in a row share the same target, so that case
                // is left out.
                if (litBefore != null && litBefore != lit) Assert.False(litBefore.isLit, $"{label}: the last state's target is still lit");
                // Looks for the named report among the new ones and lets others through, since a
                // step may report more than its start. It is required only in the first of the two
                // passes.
                if (e.reports != null && on) Assert.True(Reported().Skip(reportedBefore).Contains(e.reports), $"{label}: {e.reports} not reported");
                // Coming back to the counter lesson (from the counter itself) does not report its start again.
                if (e.state == TutorialState.Checkout && !on) Assert.Equal(reportedBefore, Reported().Count);
            }
            if (e.state == TutorialState.OrderStock)
            {
                Assert.Equal(0, t.customerCleared);
                // The crate picked up for the rack lessons has been let go, which is also why the
                // delivery lesson further down can point at it again.
                Assert.Null(player.CurrentIntrection); // the laptop's lesson starts with empty hands
            }
            // A row without a light of its own keeps the earlier one, so a target that wrongly
            // stays lit is still caught several states later.
            litBefore = lit ?? litBefore;
        }

        // The delivered box is pointed at before any other box, and only once.
        var other = new GameObject("Delivered").transform;
        other.position = crate.transform.position + new Vector3(1f, 0f, 0f);
        // The box stands one unit beside the crate, which is still there, so pointing at it shows
        // that the delivered box is preferred and not just the only one left.
        BoxManager.instance!.tutorialBox = other;
        saved.state = TutorialState.WaitingForOrder;
        t.ChangetoNextState();
        Assert.Same(other, t.currtarget);
        // The handler clears the reference once it has used it, so a later pick-up lesson would
        // look for a box in the ordinary way.
        Assert.Null(BoxManager.instance.tutorialBox);

        // The last lesson shows the throw button; its instruction waits while the objective panel is up.
        foreach (bool panelUp in new[] { true, false })
        {
            Scramble(false);
            // This must come after Scramble, which sets the objective panel too and would undo it.
            t.objectivePanel!.SetActive(panelUp);
            saved.state = TutorialState.SetNewStock;
            t.ChangetoNextState();
            Assert.Equal(TutorialState.DumpNewBox, saved.state);
            Assert.True(controls.ThrowBtn!.activeSelf, "no throw button in the throwing lesson");
            // Scramble emptied the text. While the panel is up it must still be empty right after
            // the entry; without the panel the instruction is there at once.
            Assert.Equal(panelUp ? "" : TutorialHandler.DumpNewBoxText, t.StateTex);
        }

        // With the crate gone, the crate lesson still says what to do, without pointing anywhere.
        GameObject.DestroyImmediate(crate.gameObject);
        // Turns the arrow on beforehand, so that finding it off afterwards is the work of the
        // lesson and not of an earlier step.
        Scramble(true);
        saved.state = TutorialState.MoveAround;
        t.ChangetoNextState();
        Assert.Equal(TutorialHandler.PickUpBoxText, t.StateTex);
        Assert.Null(t.currtarget);
        Assert.False(t.arrow!.activeSelf || t.marker!.enabled);

        // A game saved on the last state puts the tutorial away on entering it, with the shop button kept back.
        Scramble(true);
        t.currState = TutorialState.Finished;
        // Acts on the handler's own state, which is the only one set here, and then writes
        // Finished and the switched-off flag into the saved data, as the checks below show.
        t.CheckHardTutorialState();
        Assert.True(Vector3.Distance(t.checkout!.position - player.transform.position, player.directionToOpponent) < 1e-3f, "the finished tutorial does not turn to the counter");
        Assert.False(saved.isTutorialActive);
        Assert.Equal(TutorialState.Finished, saved.state);
        Assert.False(t.arrow!.activeSelf);
        // Scramble had just turned the button on, so entering the last state this way actively
        // hides it. A skip or a lesson played to its end shows it instead, as the next test
        // checks.
        Assert.False(t.shopbutton!.activeSelf);
        Assert.Equal(TutorialHandler.ResumedFinishedText, t.StateTex);
        Scramble(false);
        // Entered a second time with the controls off, so that their being on afterwards is the
        // state's doing. The first entry began with them on and could not show this.
        t.CheckHardTutorialState();
        Assert.True(t.joystick!.activeSelf && t.sprintButton!.activeSelf && t.freelook!.activeSelf && t.jumpButton!.activeSelf);
        Assert.True(walker.moveEnabled && walker.lookEnabled);
    }

    /// <summary>
    /// Three runs: a skip away from the counter, a skip while serving at it, and the last lesson
    /// played to its end away from it. They share one list of checks, because each must leave the
    /// same screen and the same saved state.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Skipping_puts_away_every_piece_of_a_lesson_whatever_was_up_and_the_last_states_stay_last(bool atCounter, bool finishInstead)
    {
        _game.Load();
        _game.RunFor(1f);
        var t = tutorial;
        var holder = RacksManager.instance!.racks.First(r => r.rackData.type == RackType.FruitsSingleRack).shelvesHandlers[1].PriceHolder!;
        // Makes sure that there is a light to put out. Without this, the later check that the
        // holder is dark could pass for the wrong reason.
        Assert.True(holder.Interaction!.isLit, "the pricing lesson does not light its price holder");

        // Everything a lesson may have left up, and the guided day's controls kept back.
        Scramble(true);
        // Scramble(true) raised everything, but the controls must come back on and not go away.
        // These are therefore set the other way round, so that both directions are tested in one
        // run.
        t.joystick!.SetActive(false);
        t.freelook!.SetActive(false);
        t.shopbutton!.SetActive(false);
        walker.moveEnabled = walker.lookEnabled = false;
        _game.host.input.cursorLocked = false;
        t.billingHand!.SetShown(true);
        t.acceptPaymentHand!.SetShown(true);
        // The nudge is reached by its place among the button's children, so reordering those
        // children in the interface would make this test look at another widget.
        t.checkoutButton!.children[2].SetActive(true);
        (t.activateTimer, t.time, t.customerCleared, t.checkoutTargetCompleted, t.Itemnotclickyet) = (true, 1f, 1, true, true);
        var boost = UIManager.instance!.Timesystem!.boostButton!;
        // Hidden first, so that its being visible after the skip shows that the skip offers it.
        boost.SetActive(false);
        var pickUpHint = UICanvasControllerInput.HintOf(controls.PickupBtn)!;
        pickUpHint.SetActive(true);

        // Serving at the counter, the view is left where it is; elsewhere it turns to the counter.
        CornerShop.Checkout.CheckoutHandler.instance!.onCounter = atCounter;
        var player = PlayerController.Instance!;
        if (finishInstead)
        {
            // The last lesson played to its end puts away the same.
            saved.state = TutorialState.DumpNewBox;
            // DumpNewBox is the state just before Finished, so this single step ends the guided
            // day.
            t.ChangetoNextState();
        }
        else t.SkipTutorial();
        // Scramble set the view's turn to zero, so zero at the counter means that the skip did not
        // touch it. Elsewhere the turn is the full vector from the player to the counter.
        var turn = atCounter ? Vector3.Zero : t.checkout!.position - player.transform.position;
        Assert.True(Vector3.Distance(turn, player.directionToOpponent) < 1e-3f, $"the view turns along {player.directionToOpponent}, not {turn}");
        foreach (var (w, what) in new[] { (t.welcomePanel, "welcome panel"), (t.objectivePanel, "objective panel"), (t.lookAround, "looking hint"),
                     (t.moveAround, "walking hint"), (t.checkoutButton.children[2], "nudge to leave the counter"), (pickUpHint, "pick-up button's hint") })
            Assert.False(w!.activeSelf, $"the {what} stays up after the skip");
        Assert.False(t.billingHand.shown || t.acceptPaymentHand.shown, "a counter hand stays up after the skip");
        // The hands must drop their targets as well as hide, so that showing one later does not
        // bring it up over something from the lesson.
        Assert.Null(t.billingHand.target);
        Assert.Null(t.acceptPaymentHand.target);
        // All five values were set away from their resting values above. Comparing them as one
        // tuple shows the whole set at once when a single one is wrong.
        Assert.Equal((false, 0f, 0, false, false), (t.activateTimer, t.time, t.customerCleared, t.checkoutTargetCompleted, t.Itemnotclickyet));
        Assert.False(holder.Interaction.isLit, "the price holder stays lit after the skip");
        Assert.False(t.arrow!.activeSelf || t.marker!.enabled);
        Assert.True(t.joystick.activeSelf && t.sprintButton!.activeSelf && t.freelook.activeSelf && t.jumpButton!.activeSelf && t.shopbutton.activeSelf);
        Assert.True(walker.moveEnabled && walker.lookEnabled && _game.host.input.cursorLocked);
        Assert.True(boost.activeSelf, "no boost offered after the skip");
        Assert.Equal("<color=green>tutorial completed </color>!", t.StateTex);
        Assert.True(t.isCalculateSlideTime);
        Assert.Equal((false, TutorialState.Finished), (saved.isTutorialActive, saved.state));
        // The number is not that of the last state but the value used when no lesson is running.
        // Loading a game past the guided day gives the same one.
        Assert.Equal(TutorialHandler.NoTutorialNumber, t.tutorialNumber);

        // The last state stays the last one, in the guided day and in the terminal tour.
        saved.isTutorialActive = true;
        // The tutorial is switched on again only to ask for a step beyond the end. The state must
        // not run past Finished, and the step switches the tutorial off again.
        t.ChangetoNextState();
        Assert.Equal((false, TutorialState.Finished, TutorialHandler.NoTutorialNumber), (saved.isTutorialActive, saved.state, t.tutorialNumber));
        var shopHint = t.shopbutton.children[1];
        // Raised by hand so that the tour's last step has a hint to take down.
        shopHint.SetActive(true);
        saved.softTutorial = true;
        t.currShopState = ShopTutorial.Finished;
        t.ChangeToNextShopState();
        // The handler's state and the saved one both stay on Finished, and the tour's own flag
        // goes off, just as the guided day's flag did above.
        Assert.Equal((ShopTutorial.Finished, ShopTutorial.Finished, false), (t.currShopState, saved.shopTutorial, saved.softTutorial));
        Assert.False(shopHint.activeSelf);
        // A step of the tour before its last points at the shop button again.
        saved.softTutorial = true;
        t.currShopState = ShopTutorial.Expansion;
        t.ChangeToNextShopState();
        // One step on from Expansion, with the handler and the save kept alike. The hint was
        // hidden by the check just before, so its return belongs to this step.
        Assert.Equal((ShopTutorial.Liscense, ShopTutorial.Liscense), (t.currShopState, saved.shopTutorial));
        Assert.True(shopHint.activeSelf, "the tour's next step does not point at the shop button");
    }

    [Fact]
    public void The_bubble_fades_out_once_and_an_instruction_shown_during_the_fade_stays()
    {
        _game.Load();
        _game.RunFor(1f);
        var t = tutorial;
        var bubble = t.instructionLady!;
        // The pricing lesson has put up an instruction by now, which gives the fade below a
        // visible bubble to start from.
        Assert.True(t.instructionShowing);

        t.DisableInstruction();
        Assert.False(t.instructionShowing, "the bubble on its way out still counts as showing");
        _game.RunFor(TutorialHandler.InstructionOutSeconds / 2);
        // Halfway through the fade the alpha should be near one half. The wide range leaves room
        // for frame steps and for the shape of the fade, while ruling out a bubble that is still
        // whole or already gone.
        Assert.InRange(bubble.alpha, 0.2f, 0.8f);
        Assert.True(bubble.activeSelf);
        // Asked again while fading, it still goes at the end of the first fade.
        t.DisableInstruction();
        // Only the second half of the fade is left to run. Had the second request started the fade
        // afresh, the bubble would still be about half visible at this point.
        _game.RunFor(TutorialHandler.InstructionOutSeconds / 2 + 0.05f);
        Assert.False(bubble.activeSelf, "asking the bubble to go again put its going off");

        // A new instruction puts the old one away first and shows 0.4 s after the last request.
        t.InvokeInstruction("first");
        _game.RunFor(TutorialHandler.InstructionDelay + 0.05f);
        Assert.True(t.instructionShowing);
        t.InvokeInstruction("second");
        Assert.False(t.instructionShowing, "the bubble changed its text without going out first");
        // With a delay of 0.4 s, "second" is due at 0.4 s and "third", asked for at 0.3 s, at 0.7
        // s. The check at 0.5 s falls after the replaced time and before the new one, and the
        // check at 0.75 s falls just after the new one.
        _game.RunFor(TutorialHandler.InstructionDelay * 0.75f);
        t.InvokeInstruction("third");
        _game.RunFor(TutorialHandler.InstructionDelay * 0.5f);
        Assert.False(t.instructionShowing, "the bubble came back at the time of a request that was replaced");
        _game.RunFor(TutorialHandler.InstructionDelay * 0.5f + 0.05f);
        Assert.Equal("third", t.instruction!.text);
        Assert.True(t.instructionShowing);

        // Shown again during a fade, the bubble stays, whole.
        t.InvokeInstruction("again");
        _game.RunFor(TutorialHandler.InstructionDelay + 0.05f);
        Assert.True(t.instructionShowing);
        t.DisableInstruction();
        // Called without any frame in between, so the fade has been asked for but has not
        // finished. Showing the bubble must cancel it.
        t.ActiveInsturction();
        // Waits past the moment when the cancelled fade would have ended, since a fade left
        // running would hide the bubble only then.
        _game.RunFor(TutorialHandler.InstructionOutSeconds + 0.1f);
        Assert.True(t.instructionShowing, "the bubble shown again during its fade went anyway");
        Assert.Equal(1f, bubble.alpha);
        Assert.Equal("again", t.instruction!.text);
    }

    [Fact]
    public void The_arrow_hangs_over_its_target_while_it_lasts_and_goes_with_it()
    {
        _game.Load();
        _game.RunFor(1f);
        var t = tutorial;
        var prop = At("Prop", t.shopOpen!.position + new Vector3(0f, 0f, 1f));
        // Points at a plain object that belongs to no lesson, so the arrow's behaviour is tested
        // apart from any state.
        t.PointAt(prop, 1f);
        for (int frame = 0; frame < 30; frame++)
        {
            _game.host.Step();
            var a = t.arrow!.transform.position;
            Assert.True(t.arrow.activeSelf);
            Assert.Equal(prop.position.X, a.X, 3);
            Assert.Equal(prop.position.Z, a.Z, 3);
            // The height may swing up to 0.081 either way around one unit above the target, while
            // x and z stay fixed, so the bob is purely vertical.
            Assert.InRange(a.Y, prop.position.Y + 1f - 0.081f, prop.position.Y + 1f + 0.081f); // bobbing a little about its rest
        }
        GameObject.DestroyImmediate(prop.gameObject);
        // The arrow notices the loss in its frame update, so one step is needed before it can be
        // hidden.
        _game.host.Step();
        Assert.False(t.arrow!.activeSelf, "the arrow stays over a target that is gone");
    }

    private static Transform At(string name, Vector3 position)
    {
        var t = new GameObject(name).transform;
        t.position = position;
        return t;
    }

    [Fact]
    public void The_looking_lesson_times_from_its_first_look_and_a_second_start_does_not_set_it_back()
    {
        _game.Load();
        _game.RunFor(1f);
        var t = tutorial;
        // Setting the state before and stepping on enters the looking lesson in the regular way,
        // without its timer having been started by this test.
        saved.state = TutorialState.Objectives;
        t.ChangetoNextState();
        Assert.Equal(TutorialState.LookAround, t.currState);
        t.ActiveTimer();
        // Runs 0.6 of the lesson's time, starts the timer again and runs another 0.5, which makes
        // 1.1 from the first start. If the second start had reset the timer, only 0.5 would have
        // passed and the lesson would still be on.
        _game.RunFor(t.lookAroundTimer * 0.6f);
        t.ActiveTimer();
        _game.RunFor(t.lookAroundTimer * 0.5f);
        Assert.Equal(TutorialState.MoveAround, saved.state);
    }

    [Fact]
    public void While_the_objective_banner_is_up_a_new_instruction_does_not_show_over_it()
    {
        _game.Load();
        _game.RunFor(1f);
        var t = tutorial;
        t.ShowObjective(false, true);
        Assert.True(t.bannerShowing);
        t.InvokeInstruction("under the banner");
        // Waits longer than the delay and the fade together, so an instruction that was merely
        // late would have appeared by now.
        _game.RunFor(TutorialHandler.InstructionDelay + TutorialHandler.InstructionOutSeconds + 0.1f);
        Assert.False(t.instructionShowing, "an instruction shows over the banner");
        Assert.False(t.instructionLady!.activeSelf);

        // The opening objective is the tutorial's own business up to its opening lesson, and the banner's from the counter lesson on.
        foreach (var (state, banner) in new[] { (TutorialState.ShopOpen, false), (TutorialState.Checkout, true) })
        {
            saved.state = state - 1;
            t.ChangetoNextState();
            // The banner is asked for in its other form first. In the ShopOpen pass, finding it
            // away then shows that the opening call took it down, and in the Checkout pass the
            // text shows that it was replaced.
            t.ShowObjective(false, true);
            t.ShowObjective(true, false);
            Assert.True(banner == t.bannerShowing, $"in {state} with the shop closed the opening banner is {(banner ? "away" : "up")}");
            if (banner) Assert.Equal(string.Concat(ObjectiveBanner.OpenShop), t.objectiveBanner!.objectiveText);
        }

        // A day that is over, with nobody left inside, is told to end rather than to open.
        DataManager.Instance!.shopData.dayStats.isDayEnd = true;
        // The state is still Checkout from the last pass of the loop, so this is the same call
        // that gave the opening text. Only the ended day makes the difference.
        t.ShowObjective(true, false);
        Assert.Equal(string.Concat(ObjectiveBanner.EndDay), t.objectiveBanner!.objectiveText);
    }

    [Fact]
    public void A_step_already_reported_at_its_own_number_is_not_reported_again()
    {
        _game.Load();
        _game.RunFor(1f);
        var t = tutorial;
        // The step's number is what the settings store, separately for starts and completions. A
        // report is held back when the stored number has already reached it.
        const int trash = (int)TutorialSteps.ThrowTrash;
        // The third case stores a start one below this step, so the start is reported although an
        // earlier one was recorded, while the completion at the step's own number is not.
        var cases = new (string what, int startedUpTo, int completedUpTo, string[] reported)[]
        {
            ("a first run", TutorialHandler.NoStepReported, TutorialHandler.NoStepReported, new[] { "Started:ThrowTrash", "Completed:ThrowTrash" }),
            ("started in an earlier run", trash, TutorialHandler.NoStepReported, new[] { "Completed:ThrowTrash" }),
            ("completed in an earlier run", trash - 1, trash, new[] { "Started:ThrowTrash" }),
            ("both in an earlier run", trash, trash, Array.Empty<string>()),
        };
        foreach (var (what, startedUpTo, completedUpTo, reported) in cases)
        {
            Application.settings.SetInt(TutorialHandler.TutorialStartKey, startedUpTo);
            Application.settings.SetInt(TutorialHandler.TutorialCompleteKey, completedUpTo);
            // Clears what the handler remembers within this run, so that only the numbers kept in
            // the settings decide what is reported.
            t.currentStartedStep = t.CurrentCompleteStep = TutorialSteps.none;
            EventsTracker.Clear();
            t.TutorialEvents(TutorialStates.Started, TutorialSteps.ThrowTrash);
            t.TutorialEvents(TutorialStates.Completed, TutorialSteps.ThrowTrash);
            Assert.True(reported.SequenceEqual(Reported()), $"{what}: reported {string.Join(", ", Reported())}");
            // Whether or not a report went out, both settings end on this step's number. The
            // default of −9 would show up here if a key had not been written at all.
            Assert.Equal(trash, Application.settings.GetInt(TutorialHandler.TutorialStartKey, -9));
            Assert.Equal(trash, Application.settings.GetInt(TutorialHandler.TutorialCompleteKey, -9));
        }
    }

    [Fact]
    public void A_removed_tutorial_is_no_longer_the_one_the_shop_calls()
    {
        _game.Load();
        var t = tutorial;
        GameObject.Destroy(t);
        // The removal is checked only after a step has run. The static instance must then be
        // empty, so that callers going through it find no tutorial and do not reach a destroyed
        // one.
        _game.host.Step();
        Assert.True(t.isDestroyed);
        Assert.Null(TutorialHandler.instance);
    }

    /// <summary>Loading over whatever the screen shows: the guided day's own controls, or the shop's for a game past it.</summary>
    [Theory]
    [InlineData(true, TutorialState.SetPrice, TutorialState.SetPrice)]
    [InlineData(true, TutorialState.DumpBox, TutorialState.Welcome)]
    [InlineData(false, TutorialState.Finished, TutorialState.Finished)]
    public void Loading_sets_the_shop_button_the_controls_and_the_position_whatever_the_screen_showed(bool active, TutorialState savedIn, TutorialState entered)
    {
        _game.Load();
        _game.RunFor(1f);
        var t = tutorial;
        foreach (bool on in new[] { true, false })
        {
            Scramble(on);
            // An arbitrary number left from before, different from the result expected in each
            // case, so that loading has to set it.
            t.tutorialNumber = 3;
            saved.isTutorialActive = active;
            // Written again in both passes, because loading may change it: a game saved in DumpBox
            // starts over at Welcome, while one saved in SetPrice carries on there.
            saved.state = savedIn;
            t.CheckTutorial();
            Assert.Equal(entered, t.currState);
            // The state entered is also written back to the save, so the handler and the saved
            // data agree after a restart from Welcome.
            Assert.Equal(entered, saved.state);
            Assert.Equal(active ? (int)entered : TutorialHandler.NoTutorialNumber, t.tutorialNumber);
            // The shop button is kept back exactly while the guided day is active, whichever way
            // Scramble left it.
            Assert.True(!active == t.shopbutton!.activeSelf, $"the shop button is {(active ? "up in" : "away after")} the guided day");
            // The controls are checked only for a game past the guided day, since during it they
            // depend on the state entered, as in Welcome, which holds them back.
            if (!active) Assert.True(t.joystick!.activeSelf && t.freelook!.activeSelf && t.jumpButton!.activeSelf && walker.moveEnabled && walker.lookEnabled,
                "a game past the guided day loads without its walking controls");
        }
    }
}
