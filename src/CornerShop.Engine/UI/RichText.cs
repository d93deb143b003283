using System.Globalization;

namespace CornerShop.Engine;

/// <summary>
/// Colour markup in texts: <c>&lt;color=green&gt;…&lt;/color&gt;</c> (a name or <c>#RRGGBB</c>) colours the part it
/// encloses. Layout measures the text without the tags; the painter draws each part in its colour. Any other use
/// of angle brackets is plain text.
/// </summary>
public static class RichText
{
    private const string Close = "</color>";
    private const string OpenStart = "<color=";

    /// <summary>The named colours the markup knows, picked to stay readable on the game's dark panels.</summary>
    public static readonly IReadOnlyDictionary<string, Color> Named = new Dictionary<string, Color>(StringComparer.OrdinalIgnoreCase)
    {
        ["green"] = Color.Rgba(96, 226, 112),
        ["red"] = Color.Rgba(240, 80, 70),
        ["yellow"] = Color.Rgba(255, 210, 60),
        ["white"] = Color.White,
        ["black"] = Color.Rgba(0, 0, 0),
    };

    public static bool HasMarkup(string text) => text.Contains(OpenStart, StringComparison.Ordinal) || text.Contains(Close, StringComparison.Ordinal);

    /// <summary>The text as it reads, tags removed.</summary>
    public static string Strip(string text)
    {
        if (!HasMarkup(text)) return text;
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (var (part, _) in Runs(text, Color.White, null)) sb.Append(part);
        return sb.ToString();
    }

    /// <summary>
    /// The parts of <paramref name="line"/> with their colours. <paramref name="open"/> carries a colour left open
    /// at the end of the previous line (wrapped text) and is updated for the next one.
    /// </summary>
    public static List<(string text, Color color)> Runs(string line, Color baseColor, Color? open, Action<Color?>? leftOpen = null)
    {
        var runs = new List<(string, Color)>();
        Color? current = open;
        int i = 0, start = 0;
        void Flush(int end)
        {
            if (end > start) runs.Add((line[start..end], current ?? baseColor));
        }
        while (i < line.Length)
        {
            if (line[i] == '<')
            {
                if (string.CompareOrdinal(line, i, Close, 0, Close.Length) == 0)
                {
                    Flush(i);
                    current = null;
                    i += Close.Length;
                    start = i;
                    continue;
                }
                if (string.CompareOrdinal(line, i, OpenStart, 0, OpenStart.Length) == 0)
                {
                    int end = line.IndexOf('>', i);
                    if (end > 0 && Parse(line[(i + OpenStart.Length)..end]) is { } c)
                    {
                        Flush(i);
                        current = c;
                        i = end + 1;
                        start = i;
                        continue;
                    }
                }
            }
            i++;
        }
        Flush(line.Length);
        leftOpen?.Invoke(current);
        return runs;
    }

    private static Color? Parse(string value)
    {
        value = value.Trim('"', '\'', ' ');
        if (Named.TryGetValue(value, out var named)) return named;
        if (value.Length == 7 && value[0] == '#'
            && int.TryParse(value.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int rgb))
            return Color.Rgba((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
        return null;
    }
}
