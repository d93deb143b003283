/*
 * Checks when prompts show, hide and may repeat, and when a pointer counts as being over the
 * interface. The last argument of ShowPrompt matters most: with false, a notice that has just been
 * shown is held back until three seconds after it hides; with true, it shows every time. Tests
 * load the game first, move time by frames and count showings through the PromptShown event.
 */
using System.Numerics;
using CornerShop.Engine;
using CornerShop.UI;

namespace CornerShop.Tests.UI;

public sealed class PromptTests : GameFixture
{
    private UIManager ui => UIManager.instance!;

    [Fact]
    public void A_prompt_shows_for_two_seconds_in_its_colour_under_its_anchor()
    {
        Load();
        ui.ShowPrompt("Day End First", PromptColors.Neutral, PromptType.Bottom, false);
        Assert.True(ui.promptActive);
        Assert.True(ui.promptMessage.activeInHierarchy);
        Assert.Equal("Day End First", ui.promptText.text);
        Assert.Equal(Color.White, ui.promptText.color);
        Assert.Same(ui.promptDownGo, ui.promptMessage.parent);

        // Checked on both sides of the two seconds, at 1.9 s and 2.1 s, so a frame of rounding
        // does not matter.
        RunFor(1.9f);
        Assert.True(ui.promptActive);
        RunFor(0.2f);
        Assert.False(ui.promptActive);
        Assert.False(ui.promptMessage.activeInHierarchy);
    }

    [Fact]
    public void A_world_notice_raised_every_frame_shows_once_and_not_again_for_three_seconds_after_it_hides()
    {
        Load();
        int shown = 0;
        ui.PromptShown += (_, _) => shown++;
        // The first call shows the notice, which hides at 2 s; the calls in the last second fall
        // within its guard, which ends at 5 s.
        for (int i = 0; i < 150; i++) // 3 s of frames
        {
            ui.ShowPrompt("Throw To Trash", PromptColors.Refusal, PromptType.Bottom, false);
            host.Step();
        }
        Assert.Equal(1, shown);
        Assert.False(ui.promptActive); // hid at 2 s and stayed hidden

        // 3 s of frames and 2.1 s make 5.1 s, just past the end of the guard.
        RunFor(2.1f); // more than 3 s after hiding
        ui.ShowPrompt("Throw To Trash", PromptColors.Refusal, PromptType.Bottom, false);
        Assert.Equal(2, shown);
        Assert.True(ui.promptActive);
    }

    [Fact]
    public void A_notice_shown_while_an_earlier_one_waits_out_its_three_seconds_keeps_its_own_three_seconds()
    {
        Load();
        ui.ShowPrompt("Throw To Trash", PromptColors.Refusal, PromptType.Bottom, false);
        RunFor(2.5f); // the first has hidden; its repeat guard runs until 5 s
        int shown = 0;
        ui.PromptShown += (text, _) => { if (text == "Day End First") shown++; };
        for (int i = 0; i < 300; i++) // from 2.5 s to 8.5 s: the second hides at 4.5 s, its guard runs to 7.5 s
        {
            ui.ShowPrompt("Day End First", PromptColors.Neutral, PromptType.Bottom, false);
            host.Step();
            // If the end of the first notice's guard at 5 s also released the second, the count
            // would already be 2 here.
            if (i == 240) Assert.Equal(1, shown); // 7.3 s
        }
        // The second showing comes after 7.5 s and would hide after 9.5 s, so the loop ends before
        // a third is possible.
        Assert.Equal(2, shown);
    }

    [Fact]
    public void A_panel_notice_always_shows_even_when_it_was_just_shown()
    {
        Load();
        int shown = 0;
        ui.PromptShown += (_, _) => shown++;
        ui.ShowPrompt("NOT ENOUGH CASH", PromptColors.Refusal, PromptType.Bottom, true);
        // Same text with no frame in between: a world notice would be held back here.
        ui.ShowPrompt("NOT ENOUGH CASH", PromptColors.Refusal, PromptType.Bottom, true);
        Assert.Equal(2, shown);
    }

    [Fact]
    public void A_second_prompt_replaces_the_first_and_hides_on_the_first_ones_timer()
    {
        Load();
        ui.ShowPrompt("first", PromptColors.Neutral, PromptType.Bottom, false);
        RunFor(1.5f);
        ui.ShowPrompt("second", PromptColors.Refusal, PromptType.Top, false);
        Assert.Equal("second", ui.promptText.text);
        Assert.Equal(Color.Red, ui.promptText.color);
        Assert.Same(ui.promptUpGo, ui.promptMessage.parent);
        // 1.5 s and 0.6 s make 2.1 s since the first prompt. A timer of its own would have kept
        // the second up until 3.5 s.
        RunFor(0.6f);
        Assert.False(ui.promptActive);
    }

    [Fact]
    public void Pointer_over_the_interface_needs_a_touch_or_a_held_mouse()
    {
        Load();
        // Anchored at the middle with no offset, so the 400 by 200 button covers the screen's
        // centre, where the pointer is put.
        var button = UiKit.Button(ui.canvas.ui.root, "Probe", "probe", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        var input = scene.input;
        Vector2 centre = input.screenSize / 2;
        input.cursorLocked = false; // the mouse is a pointer only while the cursor is free
        input.SetMousePosition(centre);
        host.Step();
        Assert.False(ui.IsPointerOverUIObject()); // the mouse only hovers

        input.SetMouseButton(MouseButton.Left, true);
        Assert.True(ui.IsPointerOverUIObject());
        // Released and stepped, so that only the touches decide the checks below.
        input.SetMouseButton(MouseButton.Left, false);
        host.Step();

        input.SetTouch(3, new Vector2(5, input.screenSize.Y - 5)); // a touch on the bare world
        Assert.False(ui.IsPointerOverUIObject());
        host.Step();
        host.Step(); // the touch is lifted
        input.SetTouch(4, centre);
        Assert.True(ui.IsPointerOverUIObject());
        // Confirms that the probe button, not some other widget, is what lies under the touch.
        Assert.Same(button, Canvas.Raycast(scene, centre));
    }
}
