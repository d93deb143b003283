using CornerShop.Checkout;
using CornerShop.Engine;
using CornerShop.UI;

namespace CornerShop.Tests.Checkout;

public sealed class CardMachineParsingTests
{
    [Theory]
    [InlineData("4.5", 4.5f)]
    [InlineData(".5", 0.5f)]
    [InlineData("1.2.3", 1.23f)]     // later points are skipped
    [InlineData("4,50", 4.5f)]       // a comma reads as the point
    [InlineData("$12.34", 12.34f)]
    [InlineData("12.345", 12.345f)]  // the parser keeps every decimal; the keypad stops at two
    [InlineData("1-0", -10f)]        // a minus anywhere makes it negative
    [InlineData("007", 7f)]
    public void Typed_text_parses_to_its_amount(string typed, float expected)
    {
        float value = CardMachine.ConvertStringToFloat(CardMachine.CleanAndNormalizeAmount(typed), out bool ok);
        Assert.True(ok);
        Assert.Equal(expected, value);
    }

    [Theory]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("-.")]
    [InlineData("abc")]
    public void Text_without_a_digit_does_not_parse(string typed)
    {
        Assert.Equal(0f, CardMachine.ConvertStringToFloat(CardMachine.CleanAndNormalizeAmount(typed), out bool ok));
        Assert.False(ok);
    }
}

public sealed class CardMachineTests : GameFixture
{
    private CardMachine machine => CardMachine.Instance!;
    private readonly List<string> prompts = new();

    /// <summary>The player at the counter (its till screen up) opens the machine for <paramref name="bill"/>.</summary>
    private void Open(float bill)
    {
        Load();
        UIManager.instance!.PromptShown += (text, _) => prompts.Add(text);
        CheckoutHandler.instance!.CheckoutLogin();
        machine.SetCardMachine(bill);
    }

    /// <summary>Presses the keys of <paramref name="keys"/>; "&lt;" is the delete key.</summary>
    private void Type(string keys)
    {
        foreach (char c in keys)
            if (c == '<') machine.DeleteLastDigit();
            else machine.AddNumber(c.ToString());
    }

    private int KeySounds() => scene.sounds.history.Count(s =>
        s.category == SoundsManager.CounterCategory && s.value == (int)CounterSounds.CardMachineBtn);

    [Theory]
    [InlineData("07", "7")]          // a leading zero is replaced
    [InlineData(".", "0.")]
    [InlineData(".5", "0.5")]
    [InlineData("1.2.3", "1.23")]    // a second point is ignored
    [InlineData("1234", "123.4")]    // the whole part is full: a point goes in first
    [InlineData("12.345", "12.34")]  // a third decimal is ignored
    [InlineData("99999999", "999.99")]
    [InlineData("<.555", ".55")]     // the 0 deleted: a point first still allows only two decimals
    [InlineData("<..5", ".5")]
    [InlineData("<.55", ".55", 1)]   // a point typed first: the whole part does not count as full
    [InlineData("1.25", "1.25", 1)]
    [InlineData("12", "1.2", 1)]
    public void Keys_build_the_typed_text(string keys, string expected, int wholeNumberLimit = 3)
    {
        Open(4.5f);
        machine.wholeNumberLimit = wholeNumberLimit;
        Type(keys);
        Assert.Equal(expected, machine.amount);
        Assert.Equal(expected, machine.cardMachineAmountText.text);
        Assert.Equal(expected, machine.cardPaneltext.text);
    }

    [Fact]
    public void Every_key_of_the_number_pad_types_on_the_open_machine_and_its_enter_pays()
    {
        Open(678.9f);
        machine.wholeNumberLimit = 3;
        void Tap(Key key)
        {
            host.input.SetKey(key, true);
            host.Step();
            host.input.SetKey(key, false);
            host.Step();
        }
        foreach (var key in new[] { Key.Keypad0, Key.Keypad1, Key.Keypad2, Key.Keypad3, Key.KeypadDecimal, Key.Keypad4, Key.Keypad5 }) Tap(key);
        Assert.Equal("123.45", machine.amount);
        machine.ClearAmount();
        foreach (var key in new[] { Key.Keypad6, Key.Keypad7, Key.Keypad8, Key.Keypad9 }) Tap(key);
        Assert.Equal("678.9", machine.cardPaneltext.text);
        Tap(Key.KeypadEnter);
        Assert.False(machine.isOpen);
        Assert.Empty(prompts);

        // Closed, the pad types nothing.
        Tap(Key.Keypad5);
        Assert.Equal("0", machine.amount);
    }

    [Fact]
    public void A_key_at_the_length_limit_still_sounds_but_a_key_past_the_decimals_is_silent()
    {
        Open(4.5f);
        machine.totalLenght = 3;
        Type("12");
        int sounds = KeySounds();
        Type("3");
        Assert.Equal("123", machine.amount);
        machine.AddNumber("4");
        Assert.Equal("123", machine.amount);
        Assert.Equal(sounds + 2, KeySounds());

        machine.totalLenght = 8;
        machine.ClearAmount();
        Type("1.25");
        sounds = KeySounds();
        machine.AddNumber("9");
        Assert.Equal("1.25", machine.amount);
        Assert.Equal(sounds, KeySounds());
    }

    [Fact]
    public void Delete_and_clear_edit_the_text()
    {
        Open(4.5f);
        Type("42");
        machine.DeleteLastDigit();
        Assert.Equal(("4", "4", "4"), (machine.amount, machine.cardMachineAmountText.text, machine.cardPaneltext.text));
        machine.DeleteLastDigit();
        machine.DeleteLastDigit(); // nothing left to delete
        Assert.Equal(("", "", ""), (machine.amount, machine.cardMachineAmountText.text, machine.cardPaneltext.text));
        Type("3");
        Assert.Equal("3", machine.amount);
        machine.ClearAmount();
        Assert.Equal("0", machine.amount);
        Assert.Equal("0", machine.cardPaneltext.text);
    }

    public static TheoryData<float, string, bool> PayCases => new()
    {
        { 4.50f, "4.5", true },
        { 4.50f, "4.50", true },
        { 4.50f, "4.49", false },
        { 4.50f, "45", false },
        { 7.30f, "7.3", true },
        { 123.45f, "123.45", true },
        { 0.99f, ".99", true },
    };

    [Theory]
    [MemberData(nameof(PayCases))]
    public void Ok_accepts_only_the_exact_bill(float bill, string typed, bool accepted)
    {
        Open(bill);
        Type(typed);
        machine.Pay();
        Assert.Equal(!accepted, machine.isOpen);
        Assert.Equal(!accepted, machine.cardScreen.activeSelf);
        Assert.Equal(!accepted, machine.InteractionPanel.activeSelf);
        Assert.Equal(accepted, machine.billingScreen.activeSelf);
        if (accepted)
        {
            Assert.Empty(prompts);
            Assert.Equal("0", machine.amount);
            Assert.Equal("0", machine.cardMachineAmountText.text);   // the next customer starts from a clean screen
            Assert.Null(Hand());                                     // and no hint is left pointing
            Assert.Equal(2, Application.settings.GetInt(CardMachine.FirstCardCustomerKey, 1));
            // The next card customer's machine opens on "0" on the counter and on the keypad panel alike.
            machine.SetCardMachine(bill);
            Assert.Equal(("0", "0", "0"), (machine.amount, machine.cardMachineAmountText.text, machine.cardPaneltext.text));
            Assert.False(machine.billingScreen.activeSelf);
        }
        else
        {
            Assert.Equal(CardMachine.WrongAmountPrompt, Assert.Single(prompts));
            Assert.Equal(typed, machine.amount); // the typed text stays for correcting
            Assert.Equal(1, Application.settings.GetInt(CardMachine.FirstCardCustomerKey, 1));
        }
    }

    [Fact]
    public void Ok_with_nothing_typed_is_refused()
    {
        Open(4.5f);
        machine.DeleteLastDigit();
        machine.Pay();
        Assert.True(machine.isOpen);
        Assert.Equal(CardMachine.WrongAmountPrompt, Assert.Single(prompts));
    }

    [Fact]
    public void The_bill_shows_green_while_open_and_white_after()
    {
        Open(2.5f);
        Assert.Equal("$2.50", machine.screenAmountText.text);
        Assert.Equal(CardMachine.BillColor, Color32.From(machine.screenAmountText.color));
        Type("2.5");
        machine.Pay();
        Assert.Equal(CardMachine.IdleColor, Color32.From(machine.screenAmountText.color));
    }

    private string? Hand()
    {
        var hand = machine.shownHand;
        if (hand == null) return null;
        if (hand == machine.OKHand) return "OK";
        if (hand == machine.ClearHandBtn) return "C";
        if (hand == machine.tutorialptHands) return ".";
        return Array.IndexOf(machine.tutorialHands, hand).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    [Fact]
    public void The_first_card_customer_is_shown_each_key_then_ok_and_never_again()
    {
        Open(2.5f);
        var hands = new List<string?> { Hand() };
        foreach (char c in "2.50")
        {
            machine.AddNumber(c.ToString());
            hands.Add(Hand());
        }
        Assert.Equal(new[] { "2", ".", "5", "0", "OK" }, hands);

        machine.Pay();
        machine.SetCardMachine(3f);
        Assert.Null(Hand());
        machine.AddNumber("3");
        Assert.Null(Hand());
        machine.AddNumber("7");      // a wrong key: no pointing at clear either
        Assert.Null(Hand());
        machine.DeleteLastDigit();
        Assert.Null(Hand());
    }

    [Fact]
    public void A_wrong_key_points_at_clear_and_clear_starts_the_hints_again()
    {
        Open(2.5f);
        machine.AddNumber("7");
        Assert.Equal("C", Hand());
        machine.ClearAmount();
        Assert.Equal("2", Hand());
        machine.AddNumber("2");
        machine.AddNumber("3");
        Assert.Equal("C", Hand());
        machine.DeleteLastDigit();
        Assert.Equal(".", Hand());

        // Two wrong keys: taking back one still leaves a wrong text, so the hand stays on clear.
        Type("77");
        Assert.Equal("C", Hand());
        machine.DeleteLastDigit();
        Assert.Equal("C", Hand());
        // Deleting everything (the text empty) starts the hints from the first key.
        Type("<<");
        Assert.Equal("", machine.amount);
        Assert.Equal("2", Hand());

        // A wrong text longer than the bill keeps pointing at clear.
        Type("7777.7");
        Assert.Equal("C", Hand());
    }

    [Fact]
    public void A_machine_with_hands_for_some_digits_only_points_at_those_and_keeps_taking_keys()
    {
        Load();
        var all = machine.tutorialHands;
        machine.tutorialHands = all[..7];   // hands over 0 to 6 only
        machine.SetCardMachine(7.5f);
        Assert.Null(Hand());                 // 7 has no hand of its own
        Assert.All(all, h => Assert.False(h.activeSelf));
        Type("7");
        Assert.Equal(".", Hand());
        Type(".5");
        Assert.Equal("0", Hand());
        Type("0");
        Assert.Equal("OK", Hand());
    }

    [Theory]
    [InlineData(10f, new[] { "1", "0", ".", "0", "0", "OK" })]
    [InlineData(123.45f, new[] { "1", "2", "3", ".", "4", "5", "OK" })]
    public void Bills_of_ten_or_more_are_hinted_key_by_key_through_to_ok(float bill, string[] expected)
    {
        Open(bill);
        var hands = new List<string?> { Hand() };
        foreach (char c in bill.ToString("F2", System.Globalization.CultureInfo.InvariantCulture))
        {
            machine.AddNumber(c.ToString());
            hands.Add(Hand());
        }
        Assert.Equal(expected, hands);

        // Taking the last key back points at it again.
        machine.DeleteLastDigit();
        Assert.Equal(expected[^2], Hand());
    }

    [Theory]
    [InlineData(4.5f, "DUE $4.50")]
    [InlineData(123.05f, "DUE $123.05")]
    public void The_keypad_panel_shows_the_bill_to_type(float bill, string shown)
    {
        Open(bill);
        Assert.True(machine.InteractionPanel.activeInHierarchy);
        Assert.Equal(shown, machine.cardPanelBillText!.text);
        Assert.True(machine.cardPanelBillText.activeInHierarchy);
    }

    [Theory]
    [InlineData("pressed and released within one frame", 0)]
    [InlineData("held for one frame", 1)]
    [InlineData("held for 100 ms", 5)]
    public void A_mouse_click_on_a_key_types_it_however_short(string click, int heldFrames)
    {
        Open(4.5f);
        host.Step();
        var seven = machine.InteractionPanel.SelfAndDescendants().First(w => w.name == "Key 7");
        Assert.True(seven.activeInHierarchy);
        var input = host.input;
        input.cursorLocked = false;
        input.SetMousePosition(seven.root!.CanvasToScreen(seven.rect.center));
        input.SetMouseButton(MouseButton.Left, true);
        for (int i = 0; i < heldFrames; i++) host.Step();
        input.SetMouseButton(MouseButton.Left, false);
        host.Step();
        host.Step();
        Assert.True(machine.amount == "7", $"{click}: typed \"{machine.amount}\"");
        Assert.Equal(1, KeySounds());
    }
}
