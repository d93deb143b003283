using System.Globalization;

namespace CornerShop.Bench;

/// <summary>
/// Start-up with a saved game, as the player sees it: makes a save (the busy-day shop, run headless for a few
/// seconds), then starts the game program on a fresh copy of it five times (needs a display) with
/// <c>--measure-startup --no-sound</c> and prints the medians of the time from starting the process to its first
/// drawn frame and to the first frame that shows the loaded game (the game ends the run there). The times are taken
/// by this process as the program's lines arrive, so they include the runtime's own start.
/// </summary>
public sealed class StartBenchmark : IBenchmark
{
    private const double TargetStateMs = 1500;

    public string name => "start";
    public string description => "process start to the first frame and to the loaded saved game on screen (needs a display)";

    public int Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 5;
        if (!File.Exists(GameProgram.path))
        {
            Console.Error.WriteLine($"start: cannot find {GameProgram.path}");
            return 1;
        }
        string saved = Directory.CreateTempSubdirectory("cornershop-start-save-").FullName;
        try
        {
            var (made, _) = GameProgram.Run(new[] { "--headless", "--scenario", "busy-day", "--frames", "300", "--seed", "7", "--data-dir", saved });
            if (made != 0 || !File.Exists(Path.Combine(saved, "UserData.dat")))
            {
                Console.Error.WriteLine($"start: the saved game could not be made (exit {made})");
                return 1;
            }
            var first = new List<double>();
            var state = new List<double>();
            for (int i = 0; i < runs; i++)
            {
                string dir = Directory.CreateTempSubdirectory("cornershop-start-").FullName;
                try
                {
                    foreach (var f in Directory.GetFiles(saved)) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
                    var (code, lines) = GameProgram.Run(new[] { "--measure-startup", "--no-sound", "--data-dir", dir });
                    double? f1 = lines.FirstOrDefault(l => l.line.StartsWith("startup first_frame_ms=", StringComparison.Ordinal)).ms;
                    double? s1 = lines.FirstOrDefault(l => l.line.StartsWith("startup state_ms=", StringComparison.Ordinal)).ms;
                    if (code != 0 || f1 is not > 0 || s1 is not > 0)
                    {
                        Console.Error.WriteLine($"start: no figures from the game (exit {code}); is there a display?");
                        return 1;
                    }
                    first.Add(f1.Value);
                    state.Add(s1.Value);
                }
                finally
                {
                    try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
                }
            }
            double stateMs = GameProgram.Median(state);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"start first_frame_ms={GameProgram.Median(first):0} state_ms={stateMs:0} runs={runs} state_min_ms={state.Min():0} state_max_ms={state.Max():0}"));
            return stateMs <= TargetStateMs ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(saved, recursive: true); } catch (IOException) { }
        }
    }
}
