using System.CommandLine;
using System.CommandLine.Help;
using System.Globalization;
using CornerShop.World;

namespace CornerShop.Desktop;

/// <summary>What the program was asked to do.</summary>
internal sealed record DesktopOptions
{
    public bool fullscreen { get; init; }
    /// <summary>--windowed was given (a window whatever the settings say).</summary>
    public bool windowed { get; init; }
    /// <summary>The window (or full-screen mode) size, when given.</summary>
    public (int width, int height)? resolution { get; init; }
    public string? dataDir { get; init; }
    /// <summary>The seed given on the command line, or null to pick one.</summary>
    public int? seed { get; init; }
    public bool headless { get; init; }
    /// <summary>Frames to run before exiting, when given.</summary>
    public int? frames { get; init; }
    public string? screenshot { get; init; }
    public string? scenario { get; init; }
    /// <summary>The graphics quality level asked for (0 low, 1 medium, 2 high), over the saved setting.</summary>
    public int? quality { get; init; }
    /// <summary>A named viewpoint to draw from instead of the player's eyes.</summary>
    public string? view { get; init; }
    /// <summary>Play without sound (the sound device is not opened and no clip is made).</summary>
    public bool noSound { get; init; }
    /// <summary>Print the time from start to the first frame drawn (with the sounds loaded first when there is a sound device).</summary>
    public bool measureStartup { get; init; }
    /// <summary>Write every sound as a WAV file into this folder and exit.</summary>
    public string? dumpSounds { get; init; }

    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    /// <summary>Frames a headless run or a screenshot run takes when <c>--frames</c> is not given.</summary>
    public const int DefaultHeadlessFrames = 600;
    public const int DefaultScreenshotFrames = 60;
}

/// <summary>The outcome of reading the command line: options to run with, or the text to print and the exit code.
/// The usage text is made only when it is read (a normal start never needs it).</summary>
internal readonly record struct ParsedCommandLine(DesktopOptions? options, string? error, bool helpShown, Lazy<string> usageText)
{
    public int exitCode => error != null ? 2 : 0;
    public string usage => usageText.Value;
}

/// <summary>Reads the program's flags with System.CommandLine: unknown flags, bad values and conflicting flags are errors.</summary>
internal static class CommandLine
{
    public const int MinWidth = 320, MinHeight = 240, MaxSide = 16384;

    public static ParsedCommandLine Parse(string[] args)
    {
        var windowed = new Option<bool>("--windowed") { Description = "Play in a window (the default)." };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Play full screen." };
        var resolution = new Option<string>("--resolution") { Description = "Window size, e.g. 1600x900 (default 1280x720).", HelpName = "WxH" };
        resolution.Validators.Add(r =>
        {
            string? text = r.Tokens.Count > 0 ? r.Tokens[0].Value : null;
            if (text != null && ParseResolution(text) == null)
                r.AddError($"--resolution '{text}' is not a size like 1280x720 (width {MinWidth}–{MaxSide}, height {MinHeight}–{MaxSide}).");
        });
        var dataDir = new Option<string>("--data-dir") { Description = "Folder for the save and settings (default $XDG_DATA_HOME/CornerShop).", HelpName = "DIR" };
        dataDir.Validators.Add(r =>
        {
            // An empty name would silently fall back to the player's real data folder.
            if (r.Tokens.Count > 0 && string.IsNullOrWhiteSpace(r.Tokens[0].Value))
                r.AddError("--data-dir needs a folder name (an empty one would use the real data folder).");
        });
        var seed = new Option<int?>("--seed") { Description = "Seed of the game's random numbers.", HelpName = "N" };
        var headless = new Option<bool>("--headless") { Description = "Run without a window for --frames frames, print a summary and exit." };
        var frames = new Option<int?>("--frames") { Description = "Frames to run before exiting.", HelpName = "N" };
        frames.Validators.Add(r =>
        {
            if (r.Tokens.Count > 0 && int.TryParse(r.Tokens[0].Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n < 1)
                r.AddError($"--frames must be at least 1 (got {n}).");
        });
        var screenshot = new Option<string>("--screenshot") { Description = "Render --frames frames, save this PNG file and exit.", HelpName = "FILE" };
        screenshot.AcceptLegalFilePathsOnly();
        var scenario = new Option<string>("--scenario") { Description = "Start from a named scenario.", HelpName = "NAME" };
        scenario.Validators.Add(r =>
        {
            string? name = r.Tokens.Count > 0 ? r.Tokens[0].Value : null;
            if (name != null && !Scenarios.IsKnown(name))
                r.AddError(Scenarios.all.Count == 0
                    ? $"unknown scenario '{name}' (no scenarios are defined yet)."
                    : $"unknown scenario '{name}'; known: {string.Join(", ", Scenarios.all.Keys)}.");
        });

        var quality = new Option<string>("--quality") { Description = "Graphics quality: low, medium or high (over the saved setting).", HelpName = "LEVEL" };
        quality.Validators.Add(r =>
        {
            string? name = r.Tokens.Count > 0 ? r.Tokens[0].Value : null;
            if (name != null && QualityPreset.LevelOf(name) < 0) r.AddError($"--quality '{name}' is not one of low, medium, high.");
        });
        var view = new Option<string>("--view") { Description = "Draw from a named viewpoint: " + string.Join(", ", ShopViews.names) + ".", HelpName = "NAME" };
        view.Validators.Add(r =>
        {
            string? name = r.Tokens.Count > 0 ? r.Tokens[0].Value : null;
            if (name != null && !ShopViews.IsKnown(name)) r.AddError($"unknown view '{name}'; known: {string.Join(", ", ShopViews.names)}.");
        });

        var dumpSounds = new Option<string>("--dump-sounds") { Description = "Write every sound as a 16-bit WAV file into DIR and exit.", HelpName = "DIR" };
        dumpSounds.AcceptLegalFilePathsOnly();
        var noSound = new Option<bool>("--no-sound") { Description = "Play without sound." };
        var measureStartup = new Option<bool>("--measure-startup") { Description = "Print the time from start to the first frame (sounds loaded first) and to the first frame showing the loaded game, then exit (unless --frames is given)." };

        var root = new RootCommand("CornerShop: a first-person shop-management game.")
        {
            windowed, fullscreen, resolution, dataDir, seed, headless, frames, screenshot, scenario, quality, view, dumpSounds, noSound, measureStartup,
        };
        root.Validators.Add(c =>
        {
            bool Has(Option o) => c.GetResult(o) is { Implicit: false };
            if (Has(windowed) && Has(fullscreen)) c.AddError("--windowed and --fullscreen cannot be used together.");
            if (Has(headless))
            {
                foreach (var o in new Option[] { windowed, fullscreen, resolution, screenshot, quality, view })
                    if (Has(o)) c.AddError($"--headless runs without a window and cannot be used with {o.Name}.");
            }
        });

        var usage = new Lazy<string>(() => Usage(root));
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
            return new ParsedCommandLine(null, string.Join(Environment.NewLine, result.Errors.Select(e => "error: " + e.Message)), false, usage);
        if (result.Action is HelpAction)
            return new ParsedCommandLine(null, null, true, usage);

        string? res = result.GetValue(resolution);
        var options = new DesktopOptions
        {
            fullscreen = result.GetValue(fullscreen),
            windowed = result.GetValue(windowed),
            resolution = res == null ? null : ParseResolution(res),
            dataDir = result.GetValue(dataDir),
            seed = result.GetValue(seed),
            headless = result.GetValue(headless),
            frames = result.GetValue(frames),
            screenshot = result.GetValue(screenshot),
            scenario = result.GetValue(scenario),
            quality = result.GetValue(quality) is { } q ? QualityPreset.LevelOf(q) : null,
            view = result.GetValue(view),
            dumpSounds = result.GetValue(dumpSounds),
            measureStartup = result.GetValue(measureStartup),
            noSound = result.GetValue(noSound),
        };
        return new ParsedCommandLine(options, null, false, usage);
    }

    /// <summary>"WxH" with both sides in range, or null.</summary>
    public static (int width, int height)? ParseResolution(string text)
    {
        var parts = text.Trim().ToLowerInvariant().Split('x');
        if (parts.Length != 2) return null;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)) return null;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return null;
        if (w < MinWidth || h < MinHeight || w > MaxSide || h > MaxSide) return null;
        return (w, h);
    }

    private static string Usage(RootCommand root)
    {
        var writer = new StringWriter();
        root.Parse(new[] { "--help" }).Invoke(new InvocationConfiguration { Output = writer, Error = writer });
        string text = writer.ToString().TrimEnd();
        return text + Environment.NewLine + Environment.NewLine
               + "Keys: WASD/arrows walk, mouse looks, Shift runs, Space jumps, Tab frees the mouse, Esc pauses, F2 saves a screenshot, F3 shows frame time, F11 toggles full screen.";
    }
}
