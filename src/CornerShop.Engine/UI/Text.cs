using System.Numerics;

namespace CornerShop.Engine;

/// <summary>Where text sits inside its rectangle.</summary>
public enum TextAlign
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A run of text drawn in its rectangle: size in reference units, colour, alignment and optional wrapping.</summary>
public class Text : Widget
{
    public Text(string name = "Text", string text = "") : base(name) => this.text = text;

    public string text;
    /// <summary>Height of the font in reference units.</summary>
    public float fontSize = 36f;
    public Color color = Color.White;
    public TextAlign alignment = TextAlign.MiddleCenter;
    /// <summary>Breaks lines at spaces to fit the width (and inside words that are longer than the width).</summary>
    public bool wrap;
    public bool bold;
    /// <summary>Distance between baselines as a multiple of <see cref="fontSize"/>.</summary>
    public float lineSpacing = 1.2f;
    /// <summary>Shrinks the font (down to half) when a single line does not fit the width.</summary>
    public bool shrinkToFit;

    /// <summary>The lines as they are drawn for the current rectangle.</summary>
    public IReadOnlyList<string> Lines(float width) =>
        wrap ? TextMetrics.Wrap(text, drawSize(width), width, bold) : text.Split('\n');

    /// <summary>The font size used when drawn in a rectangle of <paramref name="width"/>.</summary>
    public float drawSize(float width)
    {
        if (!shrinkToFit || wrap || width <= 0) return fontSize;
        float widest = 0;
        foreach (var line in text.Split('\n')) widest = MathF.Max(widest, TextMetrics.Measure(line, fontSize, bold));
        return widest <= width ? fontSize : MathF.Max(fontSize * 0.5f, fontSize * width / widest);
    }

    public override Vector2 preferredSize
    {
        get
        {
            if (wrap)
            {
                float w = sizeDelta.X;
                return new Vector2(w, Lines(w).Count * fontSize * lineSpacing);
            }
            var lines = text.Split('\n');
            float widest = 0;
            foreach (var l in lines) widest = MathF.Max(widest, TextMetrics.Measure(l, fontSize, bold));
            return new Vector2(widest, lines.Length * fontSize * lineSpacing);
        }
    }
}

/// <summary>
/// Text widths for layout and wrapping. Headless runs use an estimate; the desktop installs its font's
/// measurement in <see cref="measure"/>, so wrapping matches what is drawn.
/// </summary>
public static class TextMetrics
{
    /// <summary>Width of a line of text at a font size (both in the same units), bold or not.</summary>
    public static Func<string, float, bool, float>? measure { get; set; }

    /// <summary>Width of a line as it reads: colour tags (<see cref="RichText"/>) take no room.</summary>
    public static float Measure(string line, float fontSize, bool bold = false)
    {
        line = RichText.Strip(line);
        return measure?.Invoke(line, fontSize, bold) ?? Estimate(line, fontSize, bold);
    }

    /// <summary>An even-width estimate: 0.55 of the font size per character (0.6 when bold).</summary>
    public static float Estimate(string line, float fontSize, bool bold = false) => line.Length * fontSize * (bold ? 0.6f : 0.55f);

    /// <summary>
    /// Breaks <paramref name="text"/> into lines no wider than <paramref name="maxWidth"/>: at explicit line breaks,
    /// then at spaces, and inside a word only when the word alone is too wide.
    /// </summary>
    public static List<string> Wrap(string text, float fontSize, float maxWidth, bool bold = false)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var words = paragraph.Split(' ');
            int first = lines.Count;
            string current = "";
            foreach (var word in words)
            {
                string candidate = current.Length == 0 ? word : current + " " + word;
                if (Measure(candidate, fontSize, bold) <= maxWidth || (current.Length == 0 && word.Length == 0))
                {
                    current = candidate;
                    continue;
                }
                if (current.Length > 0) lines.Add(current);
                current = "";
                // A word wider than the line is cut into pieces that fit (at least one character each).
                string rest = word;
                while (rest.Length > 0 && Measure(rest, fontSize, bold) > maxWidth)
                {
                    int n = 1;
                    while (n < rest.Length && Measure(rest[..(n + 1)], fontSize, bold) <= maxWidth) n++;
                    lines.Add(rest[..n]);
                    rest = rest[n..];
                }
                current = rest;
            }
            if (current.Length > 0 || lines.Count == first) lines.Add(current);
        }
        return lines;
    }
}
