using System.Numerics;
using CornerShop.Engine;
using CornerShop.Monetization;
using CornerShop.Player;
using CornerShop.UI;

namespace CornerShop.Tests.Player;

public sealed class KeyBindingTests
{
    [Theory]
    [InlineData(PlayerAction.Interact, Key.E, "Pick up / use")]
    [InlineData(PlayerAction.Throw, Key.Q, "Throw")]
    [InlineData(PlayerAction.OpenCloseBox, Key.O, "Open / close box")]
    [InlineData(PlayerAction.OpenCrate, Key.O, "Open crate")]
    [InlineData(PlayerAction.PickRack, Key.E, "Move rack (hold)")]
    [InlineData(PlayerAction.RotateRight, Key.R, "Rack: turn right")]
    [InlineData(PlayerAction.RotateLeft, Key.F, "Rack: turn left")]
    [InlineData(PlayerAction.PlaceRack, Key.Enter, "Rack: place")]
    [InlineData(PlayerAction.CancelRack, Key.Backspace, "Rack: cancel")]
    [InlineData(PlayerAction.SellRack, Key.X, "Rack: sell")]
    [InlineData(PlayerAction.LeaveCounter, Key.Q, "Leave counter")]
    public void Each_action_has_its_default_key_until_the_store_says_otherwise_and_a_reset_brings_it_back(PlayerAction action, Key expected, string shownAs)
    {
        var store = new SettingsStore(null);
        Assert.Equal(expected, KeyBindings.KeyFor(action, store));
        Assert.Equal(shownAs, KeyBindings.DisplayName(action));

        KeyBindings.Bind(action, Key.G, store);
        Assert.Equal(Key.G, KeyBindings.KeyFor(action, store));
        Assert.Equal((int)Key.G, store.GetInt("Key." + action));

        KeyBindings.ResetAll(store);
        Assert.Equal(expected, KeyBindings.KeyFor(action, store));
        Assert.False(store.HasKey(KeyBindings.StoreKey(action)));
    }

    [Theory]
    [InlineData(Key.W, "walking")]
    [InlineData(Key.Right, "walking")]
    [InlineData(Key.RightShift, "walking")]
    [InlineData(Key.Space, "walking")]
    [InlineData(Key.C, "the counter")]
    [InlineData(Key.Digit0, "the counter")]
    [InlineData(Key.Digit9, "the counter")]
    [InlineData(Key.Keypad9, "the counter")]
    [InlineData(Key.KeypadEnter, "the counter")]
    [InlineData(Key.Period, "the counter")]
    [InlineData(Key.Delete, "the counter")]
    [InlineData(Key.Tab, "the program")]
    [InlineData(Key.Escape, "the program")]
    [InlineData(Key.F12, "the program")]
    [InlineData(Key.N, "ending the day")]
    [InlineData(Key.G, null)]
    [InlineData(Key.F1, null)]
    [InlineData(Key.Comma, null)]
    public void A_key_kept_for_walking_the_counter_or_the_program_cannot_be_given_to_an_action(Key key, string? keptFor)
    {
        var store = new SettingsStore(null);
        Assert.Equal(keptFor, KeyBindings.ReservedFor(key));
        string? refusal = KeyBindings.Rebind(PlayerAction.Throw, key, out var swapped, store);
        Assert.Empty(swapped);
        if (keptFor == null)
        {
            Assert.Null(refusal);
            Assert.Equal(key, KeyBindings.KeyFor(PlayerAction.Throw, store));
        }
        else
        {
            Assert.Equal($"{KeyBindings.Label(key)} is kept for {keptFor}", refusal);
            Assert.Equal(Key.Q, KeyBindings.KeyFor(PlayerAction.Throw, store));
            Assert.False(store.HasKey(KeyBindings.StoreKey(PlayerAction.Throw)));
        }
    }

    [Fact]
    public void Rebinding_to_no_key_is_refused_and_to_the_same_key_changes_nothing()
    {
        var store = new SettingsStore(null);
        Assert.Equal("no key", KeyBindings.Rebind(PlayerAction.Interact, Key.None, out var swapped, store));
        Assert.Empty(swapped);
        Assert.Null(KeyBindings.Rebind(PlayerAction.Interact, Key.E, out swapped, store));
        // E is the rack pick-up's key too, but nothing moved: both keep it.
        Assert.Empty(swapped);
        Assert.Equal((Key.E, Key.E), (KeyBindings.KeyFor(PlayerAction.Interact, store), KeyBindings.KeyFor(PlayerAction.PickRack, store)));
        Assert.False(store.HasKey(KeyBindings.StoreKey(PlayerAction.Interact)));
    }

    [Theory]
    [InlineData(Key.Enter, "Enter")]
    [InlineData(Key.Backspace, "Bksp")]
    [InlineData(Key.Space, "Space")]
    [InlineData(Key.Delete, "Del")]
    [InlineData(Key.LeftControl, "Ctrl")]
    [InlineData(Key.RightControl, "Ctrl")]
    [InlineData(Key.LeftAlt, "Alt")]
    [InlineData(Key.RightAlt, "Alt")]
    [InlineData(Key.PageUp, "PgUp")]
    [InlineData(Key.PageDown, "PgDn")]
    [InlineData(Key.None, "")]
    [InlineData(Key.G, "G")]
    [InlineData(Key.F5, "F5")]
    public void A_key_is_labelled_on_its_button_by_its_letter_or_short_name(Key key, string label) =>
        Assert.Equal(label, KeyBindings.Label(key));

    [Theory]
    [InlineData(-5)]
    [InlineData(0)]
    [InlineData(100000)]
    public void A_stored_value_that_is_no_key_falls_back_to_the_default(int stored)
    {
        var store = new SettingsStore(null);
        store.SetInt(KeyBindings.StoreKey(PlayerAction.Throw), stored);
        Assert.Equal(Key.Q, KeyBindings.KeyFor(PlayerAction.Throw, store));
    }
}

public sealed class ControlsTests : GameFixture
{
    private UICanvasControllerInput panel => UIManager.instance!.gameplayPanel!;
    private PlayerController player => PlayerController.Instance!;
    private InputState input => host.input;

    [Fact]
    public void Every_context_button_shows_its_key_and_the_key_presses_it()
    {
        Load();
        var expected = new (Widget? button, string key)[]
        {
            (panel.PickupBtn, "E"), (panel.SimplePickUpBtn, "E"), (panel.ThrowBtn, "Q"), (panel.OpenitemBoxBtn, "O"),
            (panel.CloseBoxBtn, "O"), (panel.OpenCrateBoxBtn, "O"), (panel.CheckOutBtn, "Q"),
            (panel.ItemPlaceBtn, "Hold LMB"), (panel.ItemRemoveBtn, "Hold RMB"),
        };
        foreach (var (button, key) in expected) Assert.Equal(key, ((Button)button!).keyHint);
        var placement = panel.PlacementBtn!.children.Cast<Button>().ToDictionary(b => b.name, b => b.keyHint);
        Assert.Equal("Enter", placement["PlaceBtn"]);
        Assert.Equal("R", placement["RotateRightBtn"]);
        Assert.Equal("F", placement["RotateLeftBtn"]);
        Assert.Equal("Bksp", placement["CancelBtn"]);
        Assert.Equal("X", placement["SellBtn"]);

        // Q on the shown throw button runs the throw action (nothing held: it only hides the button again).
        panel.ActiveThrowBtn();
        Assert.True(panel.ThrowBtn!.activeInHierarchy);
        int clicks = 0;
        ((Button)panel.ThrowBtn).onClick += () => clicks++;
        input.SetKey(Key.Q, true);
        host.Step();
        input.SetKey(Key.Q, false);
        host.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Start_hides_the_context_buttons_and_visibility_operations_switch_their_groups()
    {
        Load();
        host.Step();
        foreach (var b in new[] { panel.PickupBtn, panel.ThrowBtn, panel.CheckOutBtn, panel.OpenCrateBoxBtn, panel.SimplePickUpBtn,
                     panel.OpenitemBoxBtn, panel.CloseBoxBtn, panel.FillParent })
            Assert.False(b!.activeSelf, b.name);

        panel.ActiveItemPlaceBtn();
        Assert.True(panel.ItemPlaceBtn!.activeSelf);
        panel.ActivePickupBtn();
        Assert.True(panel.PickupBtn!.activeSelf);
        Assert.False(panel.ItemPlaceBtn.activeSelf);

        panel.ActiveThrowBtn();
        Assert.True(panel.ThrowBtn!.activeSelf);
        Assert.False(panel.PickupBtn.activeSelf);

        panel.ActiveOpenCrateBtn(true);
        Assert.True(panel.OpenCrateBoxBtn!.activeSelf);
        panel.ActiveItemBoxOpenBtn(true);
        Assert.False(panel.OpenCrateBoxBtn.activeSelf);
        Assert.True(panel.OpenitemBoxBtn!.activeSelf);

        panel.ActivePlacementBtn(true);
        panel.ActiveItemPlaceBtn();
        Assert.False(panel.PlacementBtn!.activeSelf);
    }

    [Fact]
    public void During_the_tutorial_the_remove_and_rack_pick_up_buttons_never_show()
    {
        Load();
        shopData.tutorialData.isTutorialActive = true;
        panel.ActiveRemoveItemBtn();
        panel.ActiveSimplePickBtn();
        Assert.False(panel.ItemRemoveBtn!.activeSelf);
        Assert.False(panel.SimplePickUpBtn!.activeSelf);

        shopData.tutorialData.isTutorialActive = false;
        panel.ActiveRemoveItemBtn();
        panel.ActiveSimplePickBtn();
        Assert.True(panel.ItemRemoveBtn.activeSelf);
        Assert.True(panel.SimplePickUpBtn.activeSelf);
    }

    [Fact]
    public void During_the_tutorial_the_buttons_point_with_their_hints_and_outside_it_they_do_not()
    {
        Load();
        var pickHint = UICanvasControllerInput.HintOf(panel.PickupBtn)!;
        var placeHint = UICanvasControllerInput.HintOf(panel.ItemPlaceBtn)!;
        var openHint = UICanvasControllerInput.HintOf(panel.OpenitemBoxBtn)!;
        bool Pointing(Widget hint) => hint.activeSelf && UICanvasControllerInput.VisualOf(hint)!.activeSelf;

        shopData.tutorialData.isTutorialActive = true;
        panel.ActiveItemPlaceBtn();
        Assert.True(Pointing(placeHint));
        panel.DeActiveItemPlaceBtn();
        Assert.False(placeHint.activeSelf);
        Assert.False(panel.ItemPlaceBtn!.activeSelf);

        // The open-box hint points when the button comes up while its hand is down.
        UICanvasControllerInput.VisualOf(openHint)!.SetActive(false);
        panel.ActiveItemBoxOpenBtn(true);
        Assert.True(Pointing(openHint));
        panel.ActiveItemBoxOpenBtn(false);
        Assert.False(openHint.activeSelf);
        Assert.False(panel.OpenitemBoxBtn!.activeSelf);
        panel.ActiveItemBoxOpenBtn(true);
        panel.OpenBoxOrCloseBox(true); // opening the box is what the hint asked for
        Assert.False(openHint.activeSelf);

        // The pick-up button points at a target of the step and stops pointing at any other.
        panel.DeactiveActiveButtonTutorial();
        Assert.False(pickHint.activeSelf);
        Assert.False(UICanvasControllerInput.VisualOf(pickHint)!.activeSelf);
        panel.ActivePickUpButtonTutorial(false);
        Assert.False(pickHint.activeSelf);
        panel.ActivePickUpButtonTutorial(true);
        Assert.True(Pointing(pickHint));
        panel.ActivePickUpButtonTutorial(true);
        Assert.True(Pointing(pickHint));
        panel.DeactiveActiveButtonTutorial();
        Assert.False(pickHint.activeSelf);

        shopData.tutorialData.isTutorialActive = false;
        panel.ActiveItemPlaceBtn();
        Assert.True(panel.ItemPlaceBtn.activeSelf);
        Assert.False(placeHint.activeSelf);
        panel.ActiveItemBoxOpenBtn(true);
        Assert.True(panel.OpenitemBoxBtn.activeSelf);
        Assert.False(openHint.activeSelf);
    }

    [Fact]
    public void The_hold_bar_counts_whole_percent_and_fires_at_99_percent()
    {
        Load();
        panel.ActiveBar(true);
        Assert.True(panel.FillParent!.activeSelf);
        RunFor(0.5f);
        Assert.True(panel.FillActive);
        Assert.Matches("^(4[89]|5[01])%$", panel.FillCounter!.text);

        RunFor(0.47f); // 0.97 s
        Assert.True(panel.FillActive);
        RunFor(0.04f); // past 0.99 s
        Assert.False(panel.FillActive);
        Assert.Equal("0%", panel.FillCounter.text);
        Assert.Equal(0f, panel.Fillimge!.fillAmount);
        Assert.False(panel.FillParent.activeSelf);
    }

    [Theory]
    [InlineData("mouse")]
    [InlineData("right mouse")]
    [InlineData("touch")]
    [InlineData("key")]
    public void Letting_go_stops_the_hold_bar(string how)
    {
        Load();
        input.cursorLocked = false;
        switch (how)
        {
            case "mouse": input.SetMouseButton(MouseButton.Left, true); break;
            case "right mouse": input.SetMouseButton(MouseButton.Right, true); break;
            case "touch": input.SetTouch(7, new Vector2(1700, 500)); break;
            case "key": input.SetKey(Key.E, true); break;
        }
        host.Step();
        panel.ActiveBar(true);
        for (int i = 0; i < 15; i++)
        {
            if (how == "touch") input.SetTouch(7, new Vector2(1700, 500));
            host.Step();
        }
        Assert.True(panel.FillActive);
        switch (how)
        {
            case "mouse": input.SetMouseButton(MouseButton.Left, false); break;
            case "right mouse": input.SetMouseButton(MouseButton.Right, false); break;
            case "touch": break; // a touch not reported again ends
            case "key": input.SetKey(Key.E, false); break;
        }
        host.Step();
        Assert.False(panel.FillActive);
        Assert.Equal("0%", panel.FillCounter!.text);
    }

    [Fact]
    public void Taking_and_leaving_the_counter_swaps_the_walking_controls_and_the_leave_button()
    {
        Load();
        ADSCaller.ClearRequests();
        panel.ActiveCheckOutBtn(true);
        Assert.False(panel.OtherControlls!.activeSelf);
        Assert.True(panel.CheckOutBtn!.activeSelf);
        Assert.Empty(ADSCaller.interstitialRequests);

        panel.ActiveCheckOutBtn(false);
        Assert.True(panel.OtherControlls.activeSelf);
        Assert.False(panel.CheckOutBtn.activeSelf);
        Assert.Equal(new[] { AdCallLocation.InterCashCounterLeave }, ADSCaller.interstitialRequests);
    }

    [Theory]
    [InlineData(16f, 9f, 42.5f)]
    [InlineData(4f, 3f, 56.67f)]
    [InlineData(21f, 9f, 40f)]
    [InlineData(1f, 1f, 70f)]
    public void The_field_of_view_follows_the_screen_shape(float w, float h, float fov)
    {
        Assert.Equal(fov, CameraController.FieldOfViewFor(w / h), 1);

        // The running game follows the window's shape, also when the window changes after the start.
        Load();
        input.screenSize = new Vector2(w * 120f, h * 120f);
        host.Step();
        var cameras = CameraController.Instance!.GameCameras;
        Assert.Equal(fov, cameras[0].fieldOfView, 1);
        Assert.Equal(fov, cameras[^1].fieldOfView, 1);
    }

    [Fact]
    public void The_player_walks_again_only_when_the_view_has_blended_back_from_the_counter()
    {
        Load();
        var cams = CameraController.Instance!;
        var eye = player.Controller!.cameraTransform!;
        player.IsOnCounter = true;
        cams.ActiveCounterCamera(true);
        RunFor(cams.blendTime + 0.1f);
        Assert.True(player.IsOnCounter);
        Assert.NotSame(eye, Camera.main!.transform);
        Assert.True(Vector3.Distance(cams.CounterCamera!.position, Camera.main.transform.position) < 1e-3f);

        cams.ActiveCounterCamera(false);
        host.Step();
        Assert.True(player.IsOnCounter, "released before the blend finished");
        RunFor(cams.blendTime);
        Assert.False(player.IsOnCounter);
        Assert.Same(eye.GetComponent<Camera>(), Camera.main);
    }

    [Fact]
    public void The_shop_view_blends_in_and_back_and_a_switch_mid_blend_carries_on_from_where_the_view_is()
    {
        Load();
        var cams = CameraController.Instance!;
        var eye = player.Controller!.cameraTransform!;
        cams.ActiveStoreCamera(true);
        Assert.True(cams.CounterCameraActive);
        Assert.True(cams.isBlending);
        RunFor(cams.blendTime + 0.1f);
        Assert.False(cams.isBlending);
        Assert.Same(cams.StoreCamera, cams.liveCamera);
        Assert.True(Vector3.Distance(cams.StoreCamera!.position, Camera.main!.transform.position) < 1e-3f);

        int finished = 0;
        cams.blendFinished += () => finished++;
        cams.ActiveStoreCamera(true); // already live: nothing to blend
        Assert.False(cams.isBlending);
        Assert.Equal(0, finished);

        // Half-way back to the eyes the counter is asked for: the view turns from where it is, without a jump.
        cams.ActiveStoreCamera(false);
        RunFor(cams.blendTime / 2);
        Assert.True(cams.isBlending);
        var midway = Camera.main!.transform.position;
        Assert.True(Vector3.Distance(midway, cams.StoreCamera.position) > 0.2f && Vector3.Distance(midway, eye.position) > 0.2f);
        cams.ActiveCounterCamera(true);
        Assert.True(Vector3.Distance(midway, Camera.main.transform.position) < 0.05f, "the view jumped when the blend was redirected");
        RunFor(cams.blendTime + 0.1f);
        Assert.Equal(1, finished);
        Assert.True(Vector3.Distance(cams.CounterCamera!.position, Camera.main.transform.position) < 1e-3f);

        cams.ActiveCounterCamera(false);
        RunFor(cams.blendTime + 0.1f);
        Assert.Equal(2, finished);
        Assert.False(cams.CounterCameraActive);
        Assert.Same(eye.GetComponent<Camera>(), Camera.main);
    }

    [Theory]
    [InlineData(0.6f, true)]
    [InlineData(2.1f, true)]
    [InlineData(2.4f, false)]
    public void Space_jumps_only_from_footing_below_the_height_limit(float standOn, bool jumps)
    {
        Load();
        // A block out on the street to stand on, clear of everything else.
        var block = new GameObject("Block");
        block.transform.position = new Vector3(0f, standOn / 2f, -6f);
        block.AddComponent<BoxCollider>(c => c.size = new Vector3(3f, standOn, 3f));
        player.transform.position = new Vector3(0f, standOn + 0.05f, -6f);
        Physics.SyncTransforms();
        RunFor(0.5f);
        float rest = player.transform.position.Y;
        Assert.InRange(rest, standOn - 0.05f, standOn + 0.1f);

        input.SetKey(Key.Space, true);
        host.Step();
        input.SetKey(Key.Space, false);
        float top = rest;
        for (int i = 0; i < 20; i++)
        {
            host.Step();
            top = MathF.Max(top, player.transform.position.Y);
        }
        Assert.Equal(jumps, top > rest + 0.3f);
        RunFor(1f);
        Assert.InRange(player.transform.position.Y, standOn - 0.05f, standOn + 0.1f);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void Looking_and_walking_can_each_be_held_while_the_other_still_works(bool look, bool move)
    {
        Load();
        var walker = player.Controller!;
        walker.SetView(90f, 0f);
        RunFor(0.3f);
        walker.lookEnabled = look;
        walker.moveEnabled = move;
        float yaw = walker.yaw;
        var at = player.transform.position;
        input.mouseDelta = new Vector2(40, 0);
        input.SetKey(Key.W, true);
        input.SetKey(Key.Space, true);
        host.Step();
        Assert.Equal(look, walker.lookedThisFrame);
        Assert.Equal(move, walker.movedThisFrame);
        input.SetKey(Key.Space, false);
        input.mouseDelta = Vector2.Zero;
        float top = at.Y;
        for (int i = 0; i < 15; i++)
        {
            host.Step();
            top = MathF.Max(top, player.transform.position.Y);
        }
        input.SetKey(Key.W, false);
        Assert.Equal(look, MathF.Abs(Rotation.Wrap180(walker.yaw - yaw)) > 1f);
        var d = player.transform.position - at;
        Assert.Equal(move, new Vector2(d.X, d.Z).Length() > 0.3f);
        Assert.Equal(move, top > at.Y + 0.3f); // no jumping either while walking is held
    }

    [Fact]
    public void A_jump_under_a_low_ceiling_falls_back_as_soon_as_the_head_hits_it()
    {
        Load();
        player.transform.position = new Vector3(0f, 0.05f, -6f);
        Physics.SyncTransforms();
        RunFor(0.5f);
        float rest = player.transform.position.Y;
        // A slab out on the street, 0.3 m above the head.
        var slab = new GameObject("Slab");
        slab.transform.position = new Vector3(0f, rest + 1.8f + 0.3f + 0.25f, -6f);
        slab.AddComponent<BoxCollider>(c => c.size = new Vector3(3f, 0.5f, 3f));
        Physics.SyncTransforms();
        host.Step();

        input.SetKey(Key.Space, true);
        host.Step();
        input.SetKey(Key.Space, false);
        float top = rest;
        int frames = 1;
        for (; frames < 50 && (frames < 3 || player.transform.position.Y > rest + 0.02f); frames++)
        {
            host.Step();
            top = MathF.Max(top, player.transform.position.Y);
        }
        Assert.InRange(top, rest + 0.2f, rest + 0.31f);
        // Up 0.3 m and straight back down: about a fifth of a second, not the half second of a jump that sticks to the ceiling.
        Assert.True(frames * 0.02f < 0.32f, $"back on the ground after {frames * 0.02f} s");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void At_the_counter_the_player_neither_walks_nor_keeps_the_mouse_captured_and_gets_it_back_as_it_was(bool capturedBefore)
    {
        Load();
        input.cursorLocked = capturedBefore;
        player.IsOnCounter = true;
        Vector3 start = player.transform.position;
        input.SetKey(Key.W, true);
        RunFor(0.5f);
        Assert.False(input.cursorLocked);
        Assert.True(Vector3.Distance(start, player.transform.position) < 1e-3f);

        player.IsOnCounter = false;
        RunFor(0.5f);
        Assert.True(Vector3.Distance(start, player.transform.position) > 0.5f);
        // Walking on, the mouse looks around again if it did before the counter; a free pointer stays free.
        Assert.Equal(capturedBefore, input.cursorLocked);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_panel_holds_the_player_while_open_and_gives_the_mouse_back_as_it_was(bool capturedBefore)
    {
        Load();
        var hold = new PanelHold();
        input.cursorLocked = capturedBefore;
        hold.Set(scene, true);
        Assert.False(panel.isShown);
        Assert.True(player.PlanelIsNotOpen);
        Assert.False(player.Controller!.controlsEnabled);
        Assert.False(input.cursorLocked);

        hold.Set(scene, false);
        Assert.True(panel.isShown);
        Assert.False(player.PlanelIsNotOpen);
        Assert.True(player.Controller.controlsEnabled);
        Assert.Equal(capturedBefore, input.cursorLocked);
    }

    [Fact]
    public void A_look_at_turn_faces_the_target_after_its_duration_and_then_hands_the_view_back()
    {
        Load();
        var target = new GameObject("Target");
        target.transform.position = player.transform.position + new Vector3(3f, 0.3f, 0f); // to the +x side, below the eyes
        Assert.True(input.cursorLocked);
        player.GetTragetLookPt(target.transform);
        Assert.True(player.IsOnCounter);
        RunFor(0.6f);
        Assert.True(player.cameraRotating);
        Assert.True(input.cursorLocked, "a turn is no panel: the mouse stays captured");
        RunFor(0.9f);
        Assert.False(player.cameraRotating);
        Assert.False(player.IsOnCounter);
        Assert.Equal(90f, Rotation.Wrap360(player.transform.eulerAngles.Y), 1);
        float expectedPitch = MathF.Atan2(1.3f, 3f) * 57.29578f; // the eye is 1.6 above the feet
        Assert.Equal(expectedPitch, player.Controller!.pitch, 1);

        // The walker keeps the new heading.
        RunFor(0.2f);
        Assert.Equal(90f, Rotation.Wrap360(player.transform.eulerAngles.Y), 1);
    }

    [Fact]
    public void A_teleport_puts_the_body_upright_at_the_point_with_the_standard_pitch()
    {
        Load();
        var point = new GameObject("Exit");
        point.transform.position = new Vector3(2f, 0f, 4f);
        point.transform.rotation = Rotation.Euler(20f, 135f, 15f);
        player.ChangePlayerPos(point.transform);
        host.Step();
        Assert.True(Vector3.Distance(new Vector3(2f, 0f, 4f), player.transform.position) < 0.05f);
        var e = player.transform.eulerAngles;
        Assert.Equal(135f, Rotation.Wrap360(e.Y), 1);
        Assert.Equal(0f, Rotation.Wrap180(e.X), 2);
        Assert.Equal(0f, Rotation.Wrap180(e.Z), 2);
        Assert.Equal(PlayerController.TeleportPitch, player.Controller!.pitch, 3);
    }

    [Fact]
    public void While_walking_the_held_mouse_buttons_hold_the_place_and_remove_buttons()
    {
        Load();
        input.cursorLocked = true;
        panel.ActiveItemPlaceBtn();
        panel.ActiveRemoveItemBtn();
        host.Step();
        input.SetMouseButton(MouseButton.Left, true);
        host.Step();
        Assert.True(panel.ItemPlaceTracker!.BtnPress);
        Assert.False(panel.ItemRemoveTracker!.BtnPress);
        input.SetMouseButton(MouseButton.Left, false);
        input.SetMouseButton(MouseButton.Right, true);
        host.Step();
        Assert.False(panel.ItemPlaceTracker.BtnPress);
        Assert.True(panel.ItemRemoveTracker.BtnPress);

        // Hiding the button ends the hold even with the mouse still down.
        panel.DeactiveRemoveItemBtn();
        host.Step();
        Assert.False(panel.ItemRemoveTracker.BtnPress);
    }

    [Fact]
    public void A_blocked_look_zone_ignores_a_drag_until_it_is_touched_again()
    {
        Load();
        input.cursorLocked = false;
        var zone = panel.MouseLook!;
        float Drag()
        {
            float yaw = player.Controller!.yaw;
            var at = new Vector2(1000, 420);
            for (int i = 0; i < 10; i++)
            {
                input.SetTouch(3, at);
                host.Step();
                at += new Vector2(8, 0);
            }
            host.Step(); // lifted
            return Rotation.Wrap180(player.Controller.yaw - yaw);
        }
        zone.BlockInput(true);
        Assert.True(zone.IsBlocking);
        Assert.Equal(0f, Drag(), 3);
        Assert.Equal(Vector2.Zero, zone.lastOutput);

        zone.OnPointerDown();
        Assert.False(zone.IsBlocking);
        Assert.True(Drag() > 1f, "the zone stayed blocked");
    }

    [Fact]
    public void The_on_screen_run_and_jump_flags_run_and_jump()
    {
        Load();
        var walker = player.Controller!;
        walker.SetView(90f, 0f); // along the shop's open floor
        host.Step();
        panel.VirtualSprintInput(true);
        panel.VirtualMoveInput(new Vector2(0, 1));
        RunFor(0.5f);
        var start = player.transform.position;
        RunFor(0.25f);
        float ran = Vector3.Distance(start, player.transform.position) / 0.25f;
        Assert.InRange(ran, walker.sprintSpeed * 0.9f, walker.sprintSpeed * 1.05f);
        panel.VirtualSprintInput(false);
        walker.SetView(270f, 0f); // back the way it came
        RunFor(0.5f);
        start = player.transform.position;
        RunFor(0.25f);
        float walked = Vector3.Distance(start, player.transform.position) / 0.25f;
        Assert.InRange(walked, walker.walkSpeed * 0.9f, walker.walkSpeed * 1.05f);
        panel.ResetInput();
        RunFor(0.5f);

        float floor = player.transform.position.Y;
        panel.VirtualJumpInput(true);
        float top = floor;
        for (int i = 0; i < 20; i++)
        {
            host.Step();
            top = MathF.Max(top, player.transform.position.Y);
        }
        Assert.True(top > floor + 0.5f, $"rose only to {top}");
        Assert.False(panel.starterAssetsInputs.jump, "the jump flag is one jump, not held");
    }

    [Fact]
    public void Dragging_up_in_the_look_zone_looks_up_and_the_joystick_walks_scaled_by_the_speed_setting()
    {
        Load();
        input.cursorLocked = false;
        float pitch = player.Controller!.pitch;
        float yaw = player.Controller.yaw;
        var at = new Vector2(1000, 420); // window pixels, right of the middle, clear of the buttons
        for (int i = 0; i < 10; i++)
        {
            input.SetTouch(3, at);
            host.Step();
            at += new Vector2(6, -8); // right and up
        }
        Assert.True(player.Controller.pitch < pitch - 1f, $"pitch {pitch} -> {player.Controller.pitch}");
        Assert.True(Rotation.Wrap180(player.Controller.yaw - yaw) > 1f);
        host.Step(); // lifted
        Assert.Equal(Vector2.Zero, panel.starterAssetsInputs.look);

        panel.SetSpeedSensivity(0.5f);
        panel.VirtualMoveInput(new Vector2(0, 1));
        Assert.Equal(new Vector2(0, 0.5f), panel.starterAssetsInputs.move);
        Vector3 start = player.transform.position;
        RunFor(1f);
        float moved = Vector3.Distance(start, player.transform.position);
        Assert.InRange(moved, player.Controller.walkSpeed * 0.5f * 0.8f, player.Controller.walkSpeed * 0.5f * 1.05f);

        panel.ResetInput();
        Assert.Equal(Vector2.Zero, panel.starterAssetsInputs.move);
    }
}
