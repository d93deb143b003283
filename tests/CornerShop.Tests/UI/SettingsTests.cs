/*
 * Checks the settings panel, the key bindings and the stored machine settings, mostly through a
 * running game. A GameFixture builds the game, in some tests over a folder that WriteSave has
 * filled first, and Load brings it to the point where the save is in place. The tests then move
 * sliders, click buttons or press keys, step the host so the game reacts, and read the outcome
 * from the scene, the save or the store. The panel is reached through a static instance, so a game
 * has to be built before Settings is used. The restart test makes its own hosts and therefore
 * resets the global application state itself.
 */
using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Player;
using CornerShop.UI;
using CornerShop.World;

namespace CornerShop.Tests.UI;

public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// Stays null in the tests that need no running game, which is why Dispose uses a
    /// null-conditional call.
    /// </summary>
    private GameFixture? _game;

    public void Dispose() => _game?.Dispose();

    private SettingsHandler Settings => SettingsHandler.Instance!;
    /// <summary>
    /// Filters on the category as well as the number, because the value is a plain int and another
    /// category's sound may carry the same one. It counts from the start of the history, so a test
    /// that wants only later sounds subtracts an earlier count.
    /// </summary>
    private int Count(SoundType t) => _game!.scene.sounds.history.Count(r => r.category == SoundsManager.PlayerCategory && r.value == (int)t);

    /// <summary>
    /// The slider is clamped to 0..1 and then mapped linearly onto the range. For 0.5 the
    /// sensitivity is 0.3 + 0.5 * (1.7 - 0.3) = 1.0 and the speed 0.6 + 0.5 * (1.4 - 0.6) = 1.0.
    /// NaN lands on the same values as the middle of the slider instead of spreading into the
    /// camera or the walking speed.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.3f, 0.6f)]
    [InlineData(0.5f, 1.0f, 1.0f)]
    [InlineData(1f, 1.7f, 1.4f)]
    [InlineData(-0.5f, 0.3f, 0.6f)]
    [InlineData(3f, 1.7f, 1.4f)]
    [InlineData(float.NaN, 1.0f, 1.0f)]
    public void The_look_and_speed_sliders_map_onto_their_ranges_clamped(float slider, float sensitivity, float speed)
    {
        var content = SettingsContent.Load(Application.contentPath);
        Assert.Equal(sensitivity, SettingsHandler.Effective(slider, content.CameraSensitivityminmax), 4);
        Assert.Equal(speed, SettingsHandler.Effective(slider, content.SpeedMinMax), 4);
    }

    [Fact]
    public void Loading_fills_the_panel_without_a_sound_or_a_flip_and_applies_the_saved_values()
    {
        // The save has to be on disk before the game starts, so it is written in the fixture's
        // callback. The switches are saved as off and the sliders at unusual positions, so the
        // checks below show that the values came from the file.
        _game = new GameFixture(folder => WriteSave(folder, (ref ShopData s) =>
        {
            s.gameSettings.soundVolume = 0.25f;
            s.gameSettings.musicVolume = 0.6f;
            s.gameSettings.cameraSensitivity = 1.5f; // outside the slider: clamped when mapped, kept as saved
            s.gameSettings.characterSpeed = 0f;
            s.gameSettings.hapticsActive = false;
            s.gameSettings.shadows = false;
            s.gameSettings.resolution = 0;
            s.gameSettings.fpsLimit = 2;
        })).Load();
        var g = _game.shopData.gameSettings;
        Assert.Equal((false, false, 1.5f), (g.hapticsActive, g.shadows, g.cameraSensitivity));
        // Filling the panel assigns slider values and switch states just as a player's input
        // would, so a count of zero shows that loading does not go through the audible path.
        Assert.Equal(0, Count(SoundType.SettingBtn) + Count(SoundType.SliderSound));
        Assert.True(Settings.hapticsOff!.activeSelf && !Settings.hapticsOn!.activeSelf);
        Assert.True(Settings.shadowsOff!.activeSelf);
        // The sensitivity slider stands at its end, 1, while the saved number stays 1.5 as checked
        // above.
        Assert.Equal((0.25f, 0.6f, 1f), (Settings.soundVolume!.value, Settings.musicVolume!.value, Settings.camSensitivity!.value));
        // Resolution 0 becomes quality level 0, and fpsLimit 2, the third option, becomes 90
        // frames a second.
        Assert.Equal((0, 90, false), (_game.scene.quality.level, _game.scene.quality.targetFrameRate, _game.scene.quality.shadows));
        Assert.Equal(45f, Camera.main!.effectiveFarClip);
        Assert.Equal(SettingsHandler.SelectedColor, Settings.resolutionAndFps.fpsSettings[2].textColor!.color);
        var panel = UICanvasControllerInput.Instance!;
        // The saved 1.5 is clamped to 1 and gives the top sensitivity, 1.7; the saved speed of 0
        // gives the bottom speed, 0.6.
        Assert.Equal((1.7f, 0.6f), (panel.CameraSensivity, panel.SpeedSensivity));
        // The birds play at a 0.35 share of the sound slider, here 0.25 * 0.35 = 0.0875.
        Assert.Equal(0.25f * 0.35f, _game.scene.sounds.channelVolumes[SoundsManager.BirdsChannel], 5);
    }

    [Fact]
    public void A_frame_rate_option_past_the_third_marks_itself_but_keeps_the_rate()
    {
        _game = new GameFixture().Load();
        // Option 1 sets 60 frames a second first, so there is a known rate to keep when the extra
        // option is picked.
        Settings.SetFps(1);
        // Adds a fourth option at index 3, for which SetFps has no rate of its own. It needs its
        // own widget and text because selecting an option changes how it is marked.
        Settings.resolutionAndFps.fpsSettings = Settings.resolutionAndFps.fpsSettings.Append(new FpsSettings { selected = new Widget(), textColor = new Text() }).ToArray();
        Settings.SetFps(3);
        Assert.Equal(60, _game.scene.quality.targetFrameRate);
        Assert.True(Settings.resolutionAndFps.fpsSettings[3].selected!.activeSelf);
        Assert.False(Settings.resolutionAndFps.fpsSettings[1].selected!.activeSelf);
        Assert.Equal(3, Settings.currentFps);
    }

    [Fact]
    public void Changes_made_in_the_panel_survive_closing_the_game_and_starting_it_again()
    {
        // Both hosts share this folder, and it is all that carries the changes over: the first
        // host is disposed before the second is built.
        using var dir = new Data.TempFolder();
        try
        {
            using (var host = new GameHost(GameWorld.Build, new GameHostOptions { dataFolder = dir.path, frameTime = 0.02f }))
            {
                // The panel may only be changed once the save has loaded, or loading would put the
                // saved values over the changes. The wait gives up after 10 seconds and the assert
                // then fails.
                Assert.True(host.RunUntil(() => DataManager.Instance is { dataLoaded: true }, 10f));
                Settings.OpenSettingsPanel(true);
                Settings.musicVolume!.value = 0.1f;
                Settings.soundVolume!.value = 0.9f;
                Settings.camSensitivity!.value = 0.2f;
                Settings.charSpeed!.value = 0.75f;
                Settings.EnableHaptics(false);
                // Goes through the buttons and not the methods behind them, so their click wiring
                // is covered too.
                Settings.resolutionAndFps.resolutionSettings[0].button!.Click();
                Settings.resolutionAndFps.fpsSettings[0].button!.Click();
                Settings.SetDisplayMode(true);
                Settings.SetWindowSize(1);
                // Volumes, quality and frame rate reach the save on pause even with the panel still open.
                host.Quit();
            }
            using (var host = new GameHost(GameWorld.Build, new GameHostOptions { dataFolder = dir.path, frameTime = 0.02f }))
            {
                Assert.True(host.RunUntil(() => DataManager.Instance is { dataLoaded: true }, 10f));
                var g = DataManager.Instance!.shopData.gameSettings;
                // Sliders come back as the raw 0..1 positions, not the mapped speeds and
                // sensitivities; the last two numbers are option indexes, not a resolution or a
                // rate.
                Assert.Equal((0.9f, 0.1f, 0.2f, 0.75f, false, 0, 0), (g.soundVolume, g.musicVolume, g.cameraSensitivity, g.characterSpeed, g.hapticsActive, g.resolution, g.fpsLimit));
                Assert.Equal((0.1f, 30, 0), (Settings.musicVolume!.value, host.scene.quality.targetFrameRate, host.scene.quality.level));
                // Display mode and window size are read through MachineSettings, not from
                // gameSettings in the save. Window size option 1 is 1600 by 900.
                Assert.True(MachineSettings.FullScreen());
                Assert.Equal((1600, 900), MachineSettings.WindowSize());
                Assert.True(Settings.displayModeOptions[1].selected!.activeSelf && Settings.windowSizeOptions[1].selected!.activeSelf);
                host.Quit();
            }
        }
        finally
        {
            // This test bypasses GameFixture, so it puts the static application state back itself,
            // also after a failed assert. Otherwise later tests would keep using the temporary
            // folder.
            Application.ResetForTests();
            Application.UseDataFolder(null);
        }
    }

    [Fact]
    public void Leaving_the_game_before_the_panel_has_its_values_keeps_the_saved_volumes()
    {
        _game = new GameFixture(folder => WriteSave(folder, (ref ShopData s) => s.gameSettings.soundVolume = 0.3f));
        // The save has been read, the panel not yet filled from it.
        Assert.True(_game.host.RunUntil(() => DataManager.Instance!.shopData.gameSettings.soundVolume == 0.3f, 10f));
        // The panel still holds 0 here while the save holds 0.3. If the pause below copied the
        // panel's volumes into the save, the player's sound would be lost.
        Assert.Equal(0f, Settings.soundVal);
        _game.host.Pause();
        _game.host.Resume();
        // Loading is finished only after the pause, so the check covers both the surviving save
        // value and the slider filled from it.
        _game.Load();
        Assert.Equal((0.3f, 0.3f), (_game.shopData.gameSettings.soundVolume, Settings.soundVolume!.value));
    }

    [Fact]
    public void Opening_hides_the_play_screen_and_frees_the_mouse_and_closing_gives_them_back_with_an_idle_advert()
    {
        _game = new GameFixture().Load();
        var input = _game.scene.input;
        // Starts from a locked cursor so that both the release on opening and the return on
        // closing can be seen.
        input.cursorLocked = true;
        // The request list is static and may hold adverts from earlier play, so it is emptied
        // before the exact comparison at the end.
        CornerShop.Monetization.ADSCaller.ClearRequests();
        Settings.OpenSettingsPanel(true);
        Assert.True(Settings.isOpen && input.escapeClaimed && !input.cursorLocked);
        Assert.False(UICanvasControllerInput.Instance!.isShown);
        // This flag is expected to be true while the settings panel is open, so it cannot be read
        // as saying that no panel is open.
        Assert.True(PlayerController.Instance!.PlanelIsNotOpen);
        var walker = PlayerController.Instance.Controller!;
        var at = walker.transform.position;
        // Holds the walk key for 0.3 seconds. The position must be exactly the same afterwards,
        // since the walker should not move at all behind the panel.
        input.SetKey(Key.W, true);
        _game.RunFor(0.3f);
        input.SetKey(Key.W, false);
        Assert.Equal(at, walker.transform.position);

        // Esc (handed to the game while the panel is open) closes it.
        input.SetKey(Key.Escape, true);
        _game.host.Step();
        input.SetKey(Key.Escape, false);
        Assert.False(Settings.isOpen);
        Assert.True(UICanvasControllerInput.Instance.isShown && input.cursorLocked && !input.escapeClaimed && walker.controlsEnabled);
        Assert.Equal([CornerShop.Monetization.AdCallLocation.InterIdle], CornerShop.Monetization.ADSCaller.interstitialRequests);
        // Opening and closing together leave two taps; loading the game adds none.
        Assert.Equal(2, Count(SoundType.Tap));
    }

    [Fact]
    public void A_dragged_slider_ticks_at_most_ten_times_a_second()
    {
        _game = new GameFixture().Load();
        // Taken after loading, so that only the ticks of the drag are counted.
        int before = Count(SoundType.SliderSound);
        for (int i = 0; i < 50; i++) // one second at 50 frames a second, the value changing every frame
        {
            Settings.musicVolume!.value = i / 50f;
            _game.host.Step();
        }
        // One second has room for ten ticks 0.1 seconds apart. Nine is accepted as well because a
        // tick can only fall on a frame, so the last may slip past the end.
        Assert.InRange(Count(SoundType.SliderSound) - before, 9, 10);
    }

    [Fact]
    public void Rebinding_a_key_that_another_action_holds_swaps_them_and_Esc_cancels()
    {
        _game = new GameFixture().Load();
        var input = _game.scene.input;
        // Steps once with the key down and once with it up, so the game sees a full press and the
        // next call starts from a released key.
        void Press(Key k)
        {
            input.SetKey(k, true);
            _game.host.Step();
            input.SetKey(k, false);
            _game.host.Step();
        }
        Settings.OpenSettingsPanel(true);

        Settings.keyButtons[PlayerAction.Throw].Click();
        Assert.Equal(PlayerAction.Throw, Settings.rebinding);
        Assert.Contains("Esc cancels", Settings.keysNote!.text);
        Press(Key.Escape);
        Assert.Null(Settings.rebinding);
        Assert.True(Settings.isOpen); // the first Esc cancels the binding only
        Assert.Equal(Key.Q, KeyBindings.KeyFor(PlayerAction.Throw));

        Settings.StartRebinding(PlayerAction.Throw);
        // Throw held Q and RotateLeft held F, so after the swap neither action is left without a
        // key.
        Press(Key.F);  // F turns a carried rack left: the two swap
        Assert.Equal((Key.F, Key.Q), (KeyBindings.KeyFor(PlayerAction.Throw), KeyBindings.KeyFor(PlayerAction.RotateLeft)));
        Assert.Equal("F", Settings.keyButtons[PlayerAction.Throw].label!.text);
        Assert.Equal("Q", Settings.keyButtons[PlayerAction.RotateLeft].label!.text);
        // The on-screen throw button carries the key twice, as the shortcut it reacts to and as
        // the hint it shows, and a rebinding must update both.
        var throwButton = UICanvasControllerInput.Instance!.ThrowBtn as Button;
        Assert.Equal((Key.F, "F"), (throwButton!.shortcut, throwButton.keyHint));

        Settings.StartRebinding(PlayerAction.Interact);
        Press(Key.W); // kept for walking
        // A refused key leaves the old binding in place and puts the reason in the note.
        Assert.Equal(Key.E, KeyBindings.KeyFor(PlayerAction.Interact));
        Assert.Contains("walking", Settings.keysNote.text);

        // The bindings are in the settings store file once the panel has closed.
        Settings.OpenSettingsPanel(false);
        // Opens a second store on the same folder, so the values come from the file and not from
        // the running game's memory.
        var stored = new SettingsStore(_game.dataFolder);
        Assert.Equal((int)Key.F, stored.GetInt(KeyBindings.StoreKey(PlayerAction.Throw)));
        Assert.Equal((int)Key.Q, stored.GetInt(KeyBindings.StoreKey(PlayerAction.RotateLeft)));
    }

    [Fact]
    public void A_key_shared_by_two_actions_moves_both_when_taken()
    {
        var store = new SettingsStore(null);
        // Rebind returns null when the key is accepted and otherwise a message; the actions that
        // lost their key come back in the out parameter. The store is passed to each call, so no
        // running game is involved.
        Assert.Null(KeyBindings.Rebind(PlayerAction.Throw, Key.O, out var swapped, store));
        // Opening boxes and crates shared O: both take the throw's old key.
        Assert.Equal([PlayerAction.OpenCloseBox, PlayerAction.OpenCrate], swapped);
        // Throw goes from Q to O, and both former holders of O go to Q. They share a key again, as
        // they did before.
        Assert.Equal((Key.O, Key.Q, Key.Q), (KeyBindings.KeyFor(PlayerAction.Throw, store), KeyBindings.KeyFor(PlayerAction.OpenCloseBox, store), KeyBindings.KeyFor(PlayerAction.OpenCrate, store)));
        // A refused key must change nothing, so Throw is still on O.
        Assert.NotNull(KeyBindings.Rebind(PlayerAction.Throw, Key.Digit1, out _, store));
        Assert.Equal(Key.O, KeyBindings.KeyFor(PlayerAction.Throw, store));
    }

    /// <summary>
    /// Each row holds one bad entry and a part of the message expected for it. The rows cover
    /// unknown names, numbers that are no key, a key reserved for walking, and values outside a
    /// setting's range.
    /// </summary>
    [Theory]
    [InlineData("Display.Foo", 1, "not a known setting")]
    [InlineData("Key.Jump", 20, "not an action")]
    [InlineData("Key.Interact", 99999, "not a key")]
    [InlineData("Key.Interact", (int)Key.W, "walking")]
    [InlineData("Display.TouchControls", 7, "must be 0")]
    [InlineData("Display.FullScreen", 2, "must be 0")]
    [InlineData("Display.Width", 10, "pixels")]
    [InlineData("Display.Quality", -1, "must be 0")]
    public void A_setting_out_of_range_or_unknown_is_dropped_with_a_message_and_the_rest_kept(string key, int value, string message)
    {
        var store = new SettingsStore(null);
        store.SetInt(key, value);
        store.SetInt("Key.Throw", (int)Key.G);
        store.SetInt("Display.Height", 900);
        // In the Display.Width row the bad width is written again here; a fixed 1600 would
        // overwrite it and leave nothing to repair.
        store.SetInt("Display.Width", key == "Display.Width" ? value : 1600);
        store.SetInt("TotalCoustomerServerd", 12); // another part's key: not ours to judge

        var problems = MachineSettings.Repair(store);

        // The message must name the key as well as the reason, so the player can find the entry.
        Assert.Contains(problems, p => p.Contains(key) && p.Contains(message));
        Assert.False(store.HasKey(key));
        Assert.Equal(Key.G, KeyBindings.KeyFor(PlayerAction.Throw, store));
        Assert.Equal(12, store.GetInt("TotalCoustomerServerd"));
        // A window size needs both numbers. With the width dropped, the height of 900 alone gives
        // null.
        Assert.Equal(key == "Display.Width" ? null : (1600, 900), MachineSettings.WindowSize(store));
    }

    [Fact]
    public void A_settings_file_with_bad_values_starts_the_game_with_defaults_and_tells_the_player()
    {
        // Three of the four entries are bad: a text where a number belongs, a number that is no
        // key and an unknown name. That is the count the prompt reports, while SellRack's 8 is a
        // valid key, H.
        _game = new GameFixture(folder => File.WriteAllText(Path.Combine(folder, SettingsStore.FileName),
            "{ \"Key.Throw\": \"Q\", \"Key.Interact\": 99999, \"Display.Wobble\": 3, \"Key.SellRack\": 8 }")).Load();
        Assert.Equal(Key.Q, KeyBindings.KeyFor(PlayerAction.Throw));
        Assert.Equal(Key.E, KeyBindings.KeyFor(PlayerAction.Interact));
        Assert.Equal(Key.H, KeyBindings.KeyFor(PlayerAction.SellRack)); // the good value is kept
        var ui = UIManager.instance!;
        Assert.True(ui.promptActive);
        Assert.Contains("3 settings", ui.promptText.text);
    }

    /// <summary>
    /// Only absolute http and https addresses may reach the opener. Files, scripts, bare host
    /// names, command-line options and an empty text are turned down with a prompt.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/form?a=1&b=2", true)]
    [InlineData("http://example.org/form", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.org/form", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    public void The_feedback_form_opens_only_a_web_address(string address, bool opens)
    {
        _game = new GameFixture().Load();
        var opened = new List<Uri>();
        // Records the address in place of opening it, so the test starts no browser.
        Application.urlOpener = u => { opened.Add(u); return null; };
        Settings.content = Settings.content with { feedbackAddress = address };
        Settings.SendFeedBack();
        Assert.Equal(opens, opened.Count == 1);
        // Compares the original string because Uri may normalise an address when it is printed,
        // which would hide or fake a difference.
        if (opens) Assert.Equal(address, opened[0].OriginalString);
        else Assert.Contains("not a web address", UIManager.instance!.promptText.text);
    }

    private static void WriteSave(string folder, ActionRef change)
    {
        // Changes a deep copy, as the new-game content is shared by the tests and must keep its
        // values.
        var data = Data.DataScene.Content.newGameData.DeepCopy();
        change(ref data);
        File.WriteAllBytes(Path.Combine(folder, DataReader_Writer.FileName), SaveSerializer.Serialize(data));
    }

    /// <summary>
    /// Action&lt;T&gt; cannot take its argument by reference. With ref, the change reaches the very
    /// variable that WriteSave serialises next.
    /// </summary>
    private delegate void ActionRef(ref ShopData d);
}
