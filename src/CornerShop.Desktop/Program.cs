using CornerShop.Data;
using CornerShop.Engine;

namespace CornerShop.Desktop;

/// <summary>
/// The program: reads the command line, then runs the game headless or in a window. Exit codes: 0 done,
/// 1 a failure while running (a content file that fails its checks: its message is printed), 2 a bad command line
/// or no display.
/// </summary>
public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error, DisplayCheck.CanOpenDisplay);

    internal static int Run(string[] args, TextWriter stdout, TextWriter stderr, Func<bool> displayAvailable)
    {
        var parsed = CommandLine.Parse(args);
        if (parsed.helpShown)
        {
            stdout.WriteLine(parsed.usage);
            return 0;
        }
        if (parsed.error != null)
        {
            stderr.WriteLine(parsed.error);
            stderr.WriteLine();
            stderr.WriteLine(parsed.usage);
            return parsed.exitCode;
        }
        var options = parsed.options!;
        if (options.dumpSounds != null) return WavFile.DumpAll(Path.GetFullPath(options.dumpSounds), stdout, stderr);
        if (!options.headless && !displayAvailable())
        {
            stderr.WriteLine(DisplayCheck.NoDisplayMessage);
            return 2;
        }

        void Log(LogEntry e)
        {
            if (e.level != LogLevel.Info) stderr.WriteLine($"CornerShop: {e.level.ToString().ToLowerInvariant()}: {e.message}");
        }
        EngineLog.Logged += Log;
        try
        {
            // A scenario starts from its own fixture, in a folder of its own unless one is named.
            string dataFolder = options.dataDir == null && options.scenario != null
                ? Path.Combine(DataFolder.Choose(null), "scenarios", options.scenario)
                : DataFolder.Choose(options.dataDir);
            // The seed of a run without --seed comes from the wall clock, so games differ.
            int seed = options.seed ?? (int)(Application.Now.Ticks & 0x7FFFFFFF);
            return options.headless
                ? HeadlessRun.Run(options, dataFolder, seed, stdout)
                : DesktopApp.Run(options, dataFolder, seed);
        }
        catch (ContentException e)
        {
            // The game's own files are broken: the message names the file, record and field; nothing was started.
            stderr.WriteLine($"CornerShop: {e.Message}");
            return 1;
        }
        finally
        {
            EngineLog.Logged -= Log;
        }
    }
}
