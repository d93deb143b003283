using CornerShop.Data;

namespace CornerShop.Checkout;

/// <summary>
/// The counter's tuning values, read from <c>content/checkout.json</c> and checked at load. The scene always takes
/// them from there; <see cref="Fallback"/> (kept equal to the shipped file) is what a counter part made without
/// content starts with.
/// </summary>
public sealed record CheckoutTuning(float changeReturnFactor, int wholeNumberLimit, int percisionNumberLimit, int totalLenght, float[] customerNotes)
{
    public const string FileName = "checkout.json";

    /// <summary>The tuning of a drawer, card machine, counter or cash prop made without content.</summary>
    public static readonly CheckoutTuning Fallback = new(2f, 4, 2, 7, new[] { 1f, 5f, 10f, 20f });
    private const string Shown = "content/" + FileName;

    public static CheckoutTuning Load(string folder)
    {
        var file = ContentJson.Read<CheckoutFile>(folder, FileName);
        var top = new ContentSite(Shown, "");
        var drawerSite = new ContentSite(Shown, "drawer");
        var drawer = top.Require(file.drawer, "drawer");
        float factor = drawerSite.Require(drawer.changeReturnFactor, "changeReturnFactor");
        if (!float.IsFinite(factor) || factor < 1f)
            throw drawerSite.Fail("changeReturnFactor", $"must be at least 1, or no change above what is due could be accepted, not {factor}");

        var cardSite = new ContentSite(Shown, "cardMachine");
        var card = top.Require(file.cardMachine, "cardMachine");
        int whole = cardSite.Require(card.wholeNumberLimit, "wholeNumberLimit");
        int decimals = cardSite.Require(card.percisionNumberLimit, "percisionNumberLimit");
        int length = cardSite.Require(card.totalLenght, "totalLenght");
        if (whole is < 1 or > 7) throw cardSite.Fail("wholeNumberLimit", $"must be from 1 to 7 digits, not {whole}");
        if (decimals != 2) throw cardSite.Fail("percisionNumberLimit", $"must be 2, or bills in cents could not be typed, not {decimals}");
        if (length < whole + 1 + decimals)
            throw cardSite.Fail("totalLenght", $"must hold the whole digits, the point and the decimals ({whole + 1 + decimals}), not {length}");

        var notes = top.Require(file.customerNotes, "customerNotes");
        if (notes.Length == 0) throw top.Fail("customerNotes", "needs at least one note");
        for (int i = 0; i < notes.Length; i++)
            if (!float.IsFinite(notes[i]) || notes[i] <= 0f || Extension.RoundToDecimalPlaces(notes[i], 2) != notes[i])
                throw top.Fail($"customerNotes[{i}]", $"must be a positive amount in whole cents, not {notes[i]}");
        return new CheckoutTuning(factor, whole, decimals, length, notes);
    }

    internal sealed class CheckoutFile
    {
        public DrawerEntry? drawer { get; set; }
        public CardMachineEntry? cardMachine { get; set; }
        public float[]? customerNotes { get; set; }
    }

    internal sealed class DrawerEntry
    {
        public float? changeReturnFactor { get; set; }
    }

    internal sealed class CardMachineEntry
    {
        public int? wholeNumberLimit { get; set; }
        public int? percisionNumberLimit { get; set; }
        public int? totalLenght { get; set; }
    }
}
