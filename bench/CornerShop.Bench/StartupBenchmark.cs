using System.Globalization;
using System.Text.RegularExpressions;

namespace CornerShop.Bench;

/// <summary>
/// Start-up to the first drawn frame, with and without sound: starts the game program (needs a display) with
/// <c>--measure-startup --frames 1</c>, alternating <c>--no-sound</c> runs with runs that make every clip before the
/// first frame, and prints the medians and their ratio. Each run is a fresh process, so the figures include the
/// runtime's own start.
/// </summary>
public sealed partial class StartupBenchmark : IBenchmark
{
    public string name => "startup";
    public string description => "start-up to the first frame with and without sound (needs a display)";

    public int Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 5;
        if (!File.Exists(GameProgram.path))
        {
            Console.Error.WriteLine($"startup: cannot find {GameProgram.path}");
            return 1;
        }
        var silent = new List<double>();
        var withSound = new List<double>();
        string? soundNote = null;
        for (int i = 0; i < runs * 2; i++)
        {
            bool mute = i % 2 == 0;
            string dir = Directory.CreateTempSubdirectory("cornershop-startup-").FullName;
            try
            {
                var args1 = new List<string> { "--measure-startup", "--frames", "1", "--data-dir", dir };
                if (mute) args1.Add("--no-sound");
                var (code, lines) = GameProgram.Run(args1);
                var m = lines.Select(l => Line().Match(l.line)).FirstOrDefault(x => x.Success);
                if (m == null)
                {
                    Console.Error.WriteLine($"startup: no figure from the game (exit {code}); is there a display?");
                    return 1;
                }
                double ms = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
                (mute ? silent : withSound).Add(ms);
                if (!mute) soundNote = m.Groups[2].Value;
            }
            finally
            {
                try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
            }
        }
        double a0 = GameProgram.Median(silent), a1 = GameProgram.Median(withSound);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"startup first_frame_ms={a0:0} with_sound_ms={a1:0} ratio={a1 / a0:0.00} runs={runs} sound=\"{soundNote}\""));
        return 0;
    }

    [GeneratedRegex(@"startup first_frame_ms=(\d+) sound=(.*)")]
    private static partial Regex Line();
}
