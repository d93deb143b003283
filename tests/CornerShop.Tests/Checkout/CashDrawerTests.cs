using CornerShop.Checkout;
using CornerShop.Engine;
using CornerShop.UI;

namespace CornerShop.Tests.Checkout;

public sealed class CashDrawerTests : GameFixture
{
    private CurrencyExchanger drawer => CurrencyExchanger.instance!;
    private CurrencyPooling pool => CurrencyPooling.instance!;
    private readonly List<string> prompts = new();

    private void Open(float bill, float cash)
    {
        Load();
        UIManager.instance!.PromptShown += (text, _) => prompts.Add(text);
        drawer.OpenCurrencyExchanger(cash, bill);
    }

    private void Give(params float[] pieces)
    {
        foreach (float p in pieces) drawer.CountChange(p);
    }

    private int CounterSounds() => scene.sounds.history.Count(s => s.category == SoundsManager.CounterCategory);

    public static TheoryData<float, float, float[], bool, string?> PayCases => new()
    {
        // bill, cash, pieces handed back, accepted, refusal prompt
        { 7.30f, 10f, new[] { 1f, 1f, 0.5f, 0.1f, 0.1f }, true, null },
        { 7.30f, 10f, new[] { 1f, 1f, 0.5f, 0.1f }, false, CurrencyExchanger.LessChangePrompt },
        { 10f, 10f, Array.Empty<float>(), true, null },
        { 8.75f, 10f, new[] { 1f, 1f, 0.5f }, true, null },                   // 2.50 = twice the 1.25 due: at the limit
        { 8.75f, 10f, new[] { 1f, 1f, 0.5f, 0.01f }, false, CurrencyExchanger.TooMuchChangePrompt },
        { 10f, 10f, new[] { 1f, 1f, 0.01f }, false, CurrencyExchanger.TooMuchChangePrompt }, // nothing due: the limit is the factor itself
    };

    [Theory]
    [MemberData(nameof(PayCases))]
    public void Pay_accepts_change_between_the_change_due_and_the_limit(float bill, float cash, float[] pieces, bool accepted, string? prompt)
    {
        Open(bill, cash);
        Give(pieces);
        drawer.Pay();

        Assert.Equal(!accepted, drawer.isOpen);
        Assert.Equal(!accepted, drawer.interactionpanel.activeSelf);
        Assert.Equal(!accepted, drawer.displayScreen.activeSelf);
        Assert.Equal(accepted, drawer.billingScreen.activeSelf);
        if (prompt == null) Assert.Empty(prompts);
        else Assert.Equal(prompt, Assert.Single(prompts));

        // Paid, every read-out on the drawer and on its panel is back to nothing for the next customer; refused,
        // they keep the amounts being counted.
        var readOuts = new[]
        {
            drawer.totalAmountText.text, drawer.panelBillText!.text, drawer.recievedAmountText.text, drawer.panelReceivedText!.text,
            drawer.changeText.text, drawer.panelChangeText!.text, drawer.givingText.text, drawer.panelGivingText!.text,
        };
        string[] expected = accepted
            ? Enumerable.Repeat("$0.00", 8).ToArray()
            : new[] { Money(bill), Money(bill), Money(cash), Money(cash), Money(cash - bill), Money(cash - bill), Money(pieces.Sum()), Money(pieces.Sum()) };
        Assert.Equal(expected, readOuts);

        // Pressed again once the first notice has gone, a refused pay says why again.
        if (!accepted)
        {
            RunFor(UIManager.PromptSeconds + 1f);
            drawer.Pay();
            Assert.Equal(new[] { prompt, prompt }, prompts);
        }
    }

    private static string Money(float amount) => CornerShop.Data.Extension.ToMoneyText(CornerShop.Data.Extension.RoundToDecimalPlaces(amount, 2));

    [Fact]
    public void The_drawer_shows_the_amounts_and_colours_the_change_given_against_the_change_due()
    {
        Open(7.30f, 10f);
        Assert.Equal("$7.30", drawer.totalAmountText.text);
        Assert.Equal("$10.00", drawer.recievedAmountText.text);
        Assert.Equal("$2.70", drawer.changeText.text);
        Assert.Equal(2.70f, drawer.change);
        // Nothing given yet: short of the change due, on the counter's display and on the panel alike.
        Assert.Equal(("$0.00", CurrencyExchanger.ShortColor), (drawer.givingText.text, Color32.From(drawer.givingText.color)));
        Assert.Equal(("$0.00", CurrencyExchanger.ShortColor), (drawer.panelGivingText!.text, Color32.From(drawer.panelGivingText.color)));

        var seen = new List<(string text, Color color)>();
        foreach (float p in new[] { 1f, 1f, 0.5f, 0.1f, 0.1f, 0.01f })
        {
            drawer.CountChange(p);
            seen.Add((drawer.givingText.text, drawer.givingText.color));
            Assert.Equal((drawer.givingText.text, drawer.givingText.color), (drawer.panelGivingText.text, drawer.panelGivingText.color));
        }
        Color yellow = CurrencyExchanger.ShortColor, green = CurrencyExchanger.ExactColor, red = CurrencyExchanger.OverColor;
        Assert.Equal(new[] { ("$1.00", yellow), ("$2.00", yellow), ("$2.50", yellow), ("$2.60", yellow), ("$2.70", green), ("$2.71", red) }, seen);

        drawer.UndoChange();
        Assert.Equal(("$2.70", green), (drawer.givingText.text, drawer.givingText.color));

        // Clearing starts the count again: nothing given, short of the change due.
        drawer.ClearChange();
        Assert.Equal(("$0.00", yellow), (drawer.givingText.text, drawer.givingText.color));
        Assert.Equal(0f, drawer.giving);
    }

    [Fact]
    public void Nothing_due_opens_green()
    {
        Open(10f, 10f);
        Assert.Equal(2f, drawer.returnLimit); // the factor itself
        Assert.Equal(CurrencyExchanger.ExactColor, (Color32)Color32.From(drawer.givingText.color));

        // A piece given and cleared again: back to nothing, which is exactly right.
        drawer.CountChange(1f);
        drawer.ClearChange();
        Assert.Equal(CurrencyExchanger.ExactColor, (Color32)Color32.From(drawer.givingText.color));
    }

    [Fact]
    public void Too_much_change_locks_the_pay_button_for_three_seconds_and_books_nothing()
    {
        Open(8.75f, 10f);
        float cash = shopData.playerData.userCash;
        Give(1f, 1f, 0.5f, 0.01f);
        drawer.Pay();
        Assert.False(drawer.payButton.interactable);
        RunFor(2.9f);
        Assert.False(drawer.payButton.interactable);
        RunFor(0.2f);
        Assert.True(drawer.payButton.interactable);
        Assert.Equal(cash, shopData.playerData.userCash);
        Assert.True(drawer.isOpen);
    }

    [Fact]
    public void Pieces_fly_to_the_counter_and_stack_loosely_each_turned_its_own_way()
    {
        Open(7.30f, 100f);
        Give(1f, 1f, 1f);
        RunFor(0.5f);
        var heights = drawer.currencyGiven.Select(c => c.currencyTransform.position.Y).ToArray();
        float top = drawer.currencyPos.position.Y;
        Assert.Equal(new[] { top + 0.002f, top + 0.004f, top + 0.006f }, heights, new FloatComparer(1e-4f));

        Give(Enumerable.Repeat(1f, 17).ToArray());
        RunFor(0.5f);
        var spot = drawer.currencyPos.position;
        var offsets = drawer.currencyGiven.Select(c => c.currencyTransform.position - spot).ToList();
        Assert.All(offsets, d => Assert.InRange(d.X, -0.05f, 0.05f));
        Assert.All(offsets, d => Assert.InRange(d.Z, -0.05f, 0.05f));
        // A loose pile: pieces fall on both sides of the spot, not all on one point.
        Assert.Contains(offsets, d => d.X < -0.01f);
        Assert.Contains(offsets, d => d.X > 0.01f);
        Assert.Contains(offsets, d => d.Z < -0.01f);
        Assert.Contains(offsets, d => d.Z > 0.01f);
        // Each lies turned from the drawer's way by up to a quarter turn either side.
        var turns = drawer.currencyGiven.Select(c => YawFrom(drawer.spawntrans.rotation, c.currencyTransform.rotation)).ToList();
        Assert.All(turns, a => Assert.InRange(a, -90.5f, 90.5f));
        Assert.Contains(turns, a => a < -10f);
        Assert.Contains(turns, a => a > 10f);
    }

    /// <summary>The turn about the vertical axis, in degrees, that takes <paramref name="from"/> to <paramref name="to"/>.</summary>
    private static float YawFrom(System.Numerics.Quaternion from, System.Numerics.Quaternion to)
    {
        var q = System.Numerics.Quaternion.Inverse(from) * to;
        var forward = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitZ, q);
        return MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
    }

    [Fact]
    public void Undo_takes_back_the_last_piece_and_with_nothing_given_does_nothing()
    {
        Open(7.30f, 10f);
        int sounds = CounterSounds();
        drawer.UndoChange();
        Assert.Equal(sounds, CounterSounds());
        Assert.Equal(0f, drawer.giving);
        Assert.Equal("$0.00", drawer.givingText.text);

        Give(5f, 0.25f);
        var coin = drawer.currencyGiven[^1];
        int idleCoins = pool.IdleCount(0.25f);
        drawer.UndoChange();
        Assert.Equal(5f, drawer.giving);
        Assert.Single(drawer.currencyGiven);
        Assert.True(coin.currencyTransform.gameObject.activeSelf); // still flying back to the drawer
        RunFor(0.4f);
        Assert.False(coin.currencyTransform.gameObject.activeSelf);
        Assert.Equal(idleCoins + 1, pool.IdleCount(0.25f));
    }

    [Theory]
    [InlineData(51, true)]
    [InlineData(50, false)]
    public void Clearing_more_than_fifty_pieces_is_instant_and_fewer_go_back_one_by_one(int pieces, bool instant)
    {
        Open(7.30f, 100f);
        for (int i = 0; i < pieces; i++) drawer.CountChange(0.01f);
        var given = drawer.currencyGiven.ToList();
        int idleBefore = pool.IdleCount(0.01f);
        drawer.ClearChange();

        Assert.Empty(drawer.currencyGiven);
        Assert.Equal(0f, drawer.giving);
        Assert.Equal("$0.00", drawer.givingText.text);
        int idleNow = pool.IdleCount(0.01f) - idleBefore;
        if (instant) Assert.Equal(pieces, idleNow);
        else Assert.InRange(idleNow, 0, 1);

        RunFor(0.5f);
        if (!instant) Assert.InRange(pool.IdleCount(0.01f) - idleBefore, 5, pieces - 5);
        RunFor(2.5f);
        Assert.Equal(pieces, pool.IdleCount(0.01f) - idleBefore);
        // Put away, each piece is hidden and parked, not left where its flight back was heading.
        Assert.All(given, c => Assert.False(c.currencyTransform.gameObject.activeSelf));
        Assert.All(given, c => Assert.Equal(pool.hidePlace.position, c.currencyTransform.position));
    }

    [Fact]
    public void After_an_accepted_pay_the_pieces_leave_the_counter_a_moment_later()
    {
        Open(9f, 10f);
        Give(1f);
        var note = drawer.currencyGiven[0];
        drawer.Pay();
        Assert.True(note.currencyTransform.gameObject.activeSelf);
        RunFor(0.3f);
        Assert.False(note.currencyTransform.gameObject.activeSelf);
        Assert.Empty(drawer.currencyGiven);
        Assert.Equal(0f, drawer.giving);
        Assert.Equal(CurrencyExchanger.ShortColor, Color32.From(drawer.givingText.color));
        Assert.Equal(("$0.00", "$0.00"), (drawer.givingText.text, drawer.panelGivingText!.text));
    }

    [Fact]
    public void The_pool_reuses_idle_pieces_and_grows_only_when_a_denomination_has_none()
    {
        Load();
        var first = pool.GetCurrency(20f);
        int made = pool.createdCount;
        pool.ReturnCurrency(first);
        var again = pool.GetCurrency(20f);
        Assert.Same(first.currencyTransform, again.currencyTransform);
        Assert.Equal(made, pool.createdCount);
        Assert.True(again.currencyTransform.gameObject.activeSelf);

        pool.GetCurrency(20f);
        Assert.Equal(made + 1, pool.createdCount);

        // A value without a denomination of its own is kept with the first one.
        var odd = pool.GetCurrency(2f);
        Assert.Equal(2f, odd.value);
        int firstIdle = pool.IdleCount(0.01f);
        pool.ReturnCurrency(odd);
        Assert.Equal(firstIdle + 1, pool.IdleCount(0.01f));
        Assert.Equal(pool.hidePlace.position, odd.currencyTransform.position);
    }

    [Theory]
    [InlineData(0.01f, 0f, "Coin")]
    [InlineData(0.25f, 0.1665f, "Coin")]
    [InlineData(0.50f, 0.222f, "Coin")]
    [InlineData(1f, 0f, "Note")]
    [InlineData(20f, 0.248f, "Note")]
    [InlineData(50f, 0.328f, "Note")]
    public void Each_piece_gets_its_own_face_from_the_atlas(float value, float offset, string kind)
    {
        Load();
        var piece = pool.GetCurrency(value);
        Assert.Equal(kind, piece.currencyTransform.name);
        var face = piece.currencyTransform.GetChild(0).GetChild(0).GetComponent<MeshRenderer>()!;
        Assert.Equal($"_BaseMap@{offset.ToString(System.Globalization.CultureInfo.InvariantCulture)}", face.look);
        Assert.Equal(offset, piece.currencyTransform.GetComponent<CurrencyFaceHolder>()!.face.offsetX);
    }

    [Fact]
    public void A_pool_given_plain_templates_still_makes_notes_and_coins()
    {
        Load();
        var hide = new GameObject("Hide").transform;
        hide.position = new System.Numerics.Vector3(0, -30f, 0);
        var bare = new GameObject("Bare drawer").AddComponent<CurrencyPooling>(p =>
        {
            p.hidePlace = hide;
            p.currencies = new[] { new currencyList(1f), new currencyList(5f), new currencyList(0.25f) };
        });
        var note = bare.GetCurrency(1f);
        var coin = bare.GetCurrency(0.25f);
        Assert.Equal(("Note", "Coin"), (note.currencyTransform.name, coin.currencyTransform.name));
        // A template with a body but no face child is made all the same.
        bare.dollor = () =>
        {
            var go = new GameObject("Plain note");
            new GameObject("Body", go.transform);
            return go;
        };
        var plain = bare.GetCurrency(5f);
        Assert.Equal("Plain note", plain.currencyTransform.name);
        foreach (var piece in new[] { note, coin, plain })
        {
            Assert.True(piece.currencyTransform.gameObject.activeSelf);
            Assert.Same(bare.transform, piece.currencyTransform.parent);
        }
        Assert.Equal(3, bare.createdCount);
    }

    [Fact]
    public void Taking_the_checkout_out_of_the_scene_releases_its_parts_and_its_notes_and_coins_go_with_it()
    {
        Load();
        var root = drawer.gameObject;
        var piece = pool.GetCurrency(10f).currencyTransform.gameObject;
        Assert.Same(root, CheckoutHandler.instance!.gameObject);
        Assert.Same(root, CardMachine.Instance!.gameObject);
        Assert.Same(root, pool.gameObject);
        GameObject.DestroyImmediate(root);
        Assert.Null(CheckoutHandler.instance);
        Assert.Null(CurrencyExchanger.instance);
        Assert.Null(CurrencyPooling.instance);
        Assert.Null(CardMachine.Instance);
        Assert.True(piece.isDestroyed);
        RunFor(0.1f); // the scene runs on without its counter
    }

    private sealed class FloatComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        public int GetHashCode(float v) => 0;
    }
}
