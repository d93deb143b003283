using System.Globalization;
using CornerShop.Engine;
using CornerShop.World;

namespace CornerShop.Desktop;

/// <summary>The game without a window: runs a number of frames on a fixed clock, prints one summary line and closes
/// through the same path as the window (which saves).</summary>
internal static class HeadlessRun
{
    /// <summary>The cap on a scenario run to its end: about two game weeks at the headless frame rate.</summary>
    public const int MaxScenarioFrames = 1_000_000;

    /// <summary>Facts about the game's state for the summary line.</summary>
    public static Func<Scene, string>? stateSummary { get; set; } = _ => GameSummary.Line();

    public static int Run(DesktopOptions options, string dataFolder, int seed, TextWriter output)
    {
        int frames = options.frames ?? DesktopOptions.DefaultHeadlessFrames;
        var setup = new GameSetup { seed = seed, scenario = options.scenario };
        using var host = new GameHost(s => GameWorld.Build(s, setup), new GameHostOptions { seed = seed, dataFolder = dataFolder });
        // A scenario that runs to an end of its own (the staffed week) is run to that end unless a frame count is given.
        if (options.frames == null && StaffedWeekRun.current is { } run)
            for (int i = 0; i < MaxScenarioFrames && !run.finished; i++) host.Step();
        else
            for (int i = 0; i < frames; i++) host.Step();
        string line = Summary(host, seed, options.scenario);
        var lifecycle = new AppLifecycle(host);
        lifecycle.Close();
        output.WriteLine(line);
        return 0;
    }

    public static string Summary(GameHost host, int seed, string? scenario)
    {
        var s = string.Create(CultureInfo.InvariantCulture, $"frames={host.frameCount} time={host.time:0.00}s seed={seed}");
        if (scenario != null) s += $" scenario={scenario}";
        if (!Application.savingEnabled) s += " saving=off";
        var extra = stateSummary?.Invoke(host.scene);
        if (!string.IsNullOrEmpty(extra)) s += " " + extra;
        return s;
    }
}
