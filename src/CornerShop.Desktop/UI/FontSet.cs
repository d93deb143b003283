using System.Diagnostics;
using Raylib_cs;

namespace CornerShop.Desktop;

/// <summary>
/// The fonts the interface and the world text are drawn with: DejaVu Sans (regular and bold) found through
/// fontconfig's <c>fc-match</c>, each loaded at a small and a large size so text stays crisp when scaled; raylib's
/// built-in font when no TTF can be found or loaded.
/// </summary>
internal sealed class FontSet : IDisposable
{
    private const int SmallSize = 28;
    private const int LargeSize = 72;
    private readonly List<Font> _loaded = new();

    public Font regularSmall { get; private set; }
    public Font regularLarge { get; private set; }
    public Font boldSmall { get; private set; }
    public Font boldLarge { get; private set; }
    /// <summary>The TTF file in use, or null for raylib's built-in font.</summary>
    public string? regularFile { get; private set; }

    /// <summary>The characters loaded from the TTF: printable ASCII, Latin-1 and a few symbols used in hints and prices.</summary>
    public static int[] Codepoints()
    {
        var cps = new List<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        for (int c = 160; c < 256; c++) cps.Add(c);
        cps.AddRange("€•…–—←↑→↓↖↗↘↙✓✗×·⇧⏎★▲☚☛☜☝☞☟".Select(ch => (int)ch));
        return cps.Distinct().ToArray();
    }

    public static FontSet Load()
    {
        var set = new FontSet();
        var fallback = Raylib.GetFontDefault();
        string? regular = Match("DejaVu Sans") ?? Match("sans-serif");
        string? bold = Match("DejaVu Sans:bold") ?? regular;
        var cps = Codepoints();
        set.regularSmall = set.TryLoad(regular, SmallSize, cps) ?? fallback;
        set.regularLarge = set.TryLoad(regular, LargeSize, cps) ?? fallback;
        set.boldSmall = set.TryLoad(bold, SmallSize, cps) ?? set.regularSmall;
        set.boldLarge = set.TryLoad(bold, LargeSize, cps) ?? set.regularLarge;
        set.regularFile = set._loaded.Count > 0 ? regular : null;
        return set;
    }

    /// <summary>The font to draw at <paramref name="pixelSize"/> pixels.</summary>
    public Font For(float pixelSize, bool bold) =>
        pixelSize <= SmallSize + 6 ? (bold ? boldSmall : regularSmall) : (bold ? boldLarge : regularLarge);

    public static float Spacing(float size) => size / 30f;

    /// <summary>Width of a line of text at a size (any unit: glyph metrics scale with the size).</summary>
    public float Measure(string text, float size, bool bold = false)
    {
        if (text.Length == 0) return 0f;
        var font = bold ? boldLarge : regularLarge;
        return Raylib.MeasureTextEx(font, text, size, Spacing(size)).X;
    }

    private unsafe Font? TryLoad(string? file, int size, int[] codepoints)
    {
        if (file == null || !File.Exists(file)) return null;
        try
        {
            var f = Raylib.LoadFontEx(file, size, codepoints, codepoints.Length);
            if (f.GlyphCount <= 0 || f.Texture.Id == 0) return null;
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            _loaded.Add(f);
            return f;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException)
        {
            return null;
        }
    }

    /// <summary>The font file fontconfig picks for a pattern, or null when fc-match is missing or finds no file.</summary>
    public static string? Match(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("--format=%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            string output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(3000))
            {
                p.Kill();
                return null;
            }
            string path = output.Trim();
            return p.ExitCode == 0 && path.Length > 0 && File.Exists(path)
                   && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
                ? path
                : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        foreach (var f in _loaded) Raylib.UnloadFont(f);
        _loaded.Clear();
    }
}
