using System.Diagnostics;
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
        string program = Path.Combine(AppContext.BaseDirectory, "CornerShop.Desktop.dll");
        if (!File.Exists(program))
        {
            Console.Error.WriteLine($"startup: cannot find {program}");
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
                var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                foreach (var a in new[] { program, "--measure-startup", "--frames", "1", "--data-dir", dir }) info.ArgumentList.Add(a);
                if (mute) info.ArgumentList.Add("--no-sound");
                using var p = Process.Start(info)!;
                string output = p.StandardOutput.ReadToEnd();
                p.StandardError.ReadToEnd();
                p.WaitForExit();
                var m = Line().Match(output);
                if (!m.Success)
                {
                    Console.Error.WriteLine($"startup: no figure from the game (exit {p.ExitCode}); is there a display?");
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
        double a0 = Median(silent), a1 = Median(withSound);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"startup first_frame_ms={a0:0} with_sound_ms={a1:0} ratio={a1 / a0:0.00} runs={runs} sound=\"{soundNote}\""));
        return 0;
    }

    private static double Median(List<double> v)
    {
        v.Sort();
        return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
    }

    [GeneratedRegex(@"startup first_frame_ms=(\d+) sound=(.*)")]
    private static partial Regex Line();
}
