/*
 * Checks that colour tags change only the colour of a text, and never its reading, width or line
 * breaks. Strip, Measure, Runs and Lines are each compared with the result for the same text
 * without tags or with the expected coloured parts.
 */
using CornerShop.Engine;

namespace CornerShop.Tests.Engine.UI;

public sealed class RichTextTests
{
    [Theory]
    [InlineData("Pick Up The <color=green>target box</color>!", "Pick Up The target box!")]
    [InlineData("<color=#FF8000>orange</color> and plain", "orange and plain")]
    [InlineData("a < b and <b>bold</b> stay as written", "a < b and <b>bold</b> stay as written")]
    [InlineData("<color=nosuch>kept</color>", "<color=nosuch>kept")]
    [InlineData("no markup", "no markup")]
    public void Tags_are_taken_out_of_the_text_that_is_read_and_anything_else_stays(string marked, string reads)
    {
        Assert.Equal(reads, RichText.Strip(marked));
        // The marked text must measure as wide as the plain one, or tags would shift alignment and
        // wrapping.
        Assert.Equal(TextMetrics.Estimate(reads, 30f), TextMetrics.Measure(marked, 30f));
    }

    [Fact]
    public void Each_part_has_its_colour_and_a_colour_left_open_carries_on_to_the_next_line()
    {
        var white = Color.White;
        Color? open = null;
        // The callback stores the colour still open at the end, and the next call takes it as its
        // start.
        var first = RichText.Runs("Use <color=green>Look", white, open, c => open = c);
        Assert.Equal(new[] { ("Use ", white), ("Look", RichText.Named["green"]) }, first);
        var second = RichText.Runs("Around</color>!", white, open, c => open = c);
        Assert.Equal(new[] { ("Around", RichText.Named["green"]), ("!", white) }, second);
        Assert.Null(open);
    }

    [Fact]
    public void A_wrapped_marked_text_breaks_where_the_plain_text_would()
    {
        var marked = new Text("T", "<color=green>Complete checkouts </color>1/2 Customers!") { wrap = true, fontSize = 30f };
        var plain = new Text("T", "Complete checkouts 1/2 Customers!") { wrap = true, fontSize = 30f };
        // Tags are stripped and edge spaces trimmed, so only the break positions are compared.
        Assert.Equal(plain.Lines(300f).Select(l => l.Trim()), marked.Lines(300f).Select(l => RichText.Strip(l).Trim()));
    }
}
