using System.Diagnostics;
using System.Globalization;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.World;

namespace CornerShop.Bench;

/// <summary>
/// Kills a game that saves over and over (every pause writes the save and the settings) with SIGKILL at random
/// moments, then checks what the next start finds: the save must read as a record, the game must load it (not a new
/// game) and the settings' leftover temporary file must be gone. Several children run side by side, each in a
/// folder of its own.
/// </summary>
internal static class SaveKillTrial
{
    private const int Parallel = 6;

    public static int Run(int kills, int seed)
    {
        var clock = Stopwatch.StartNew();
        var random = new Random(seed);
        string root = Directory.CreateTempSubdirectory("cornershop-kill-").FullName;
        int lost = 0, unreadable = 0, leftovers = 0, midWrite = 0, done = 0;
        var notes = new List<string>();
        try
        {
            var folders = Enumerable.Range(0, Parallel).Select(i => Directory.CreateDirectory(Path.Combine(root, $"game{i}")).FullName).ToArray();
            while (done < kills)
            {
                int batch = Math.Min(Parallel, kills - done);
                var children = new List<(Process process, string folder, int delayMs)>();
                for (int i = 0; i < batch; i++)
                    children.Add((StartSaver(folders[i]), folders[i], 300 + random.Next(1500)));
                foreach (var (process, folder, delay) in children)
                {
                    WaitUntilSaving(process, folder);
                    Thread.Sleep(delay / batch);
                }
                foreach (var (process, _, _) in children)
                {
                    if (!process.HasExited) process.Kill();
                    process.WaitForExit();
                }
                foreach (var (_, folder, _) in children)
                {
                    done++;
                    string save = Path.Combine(folder, DataReader_Writer.FileName);
                    if (File.Exists(save + ".tmp") || File.Exists(Path.Combine(folder, SettingsStore.FileName + ".tmp"))) midWrite++;
                    try { SaveSerializer.Read<ShopData>(save); }
                    catch (SaveFormatException e) { unreadable++; notes.Add($"kill {done}: the save does not read ({e.Message})"); }
                    var (outcome, leftover) = LoadOnce(folder);
                    if (outcome != LoadOutcome.Save) { lost++; notes.Add($"kill {done}: the next start loaded {outcome}"); }
                    if (leftover) { leftovers++; notes.Add($"kill {done}: a temporary file is left after the next start"); }
                }
            }
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
        Console.WriteLine(string.Join(' ', "save-kill", $"kills={kills}", $"lost={lost}", $"unreadable={unreadable}",
            $"leftover_tmp={leftovers}", $"killed_mid_write={midWrite}",
            string.Create(CultureInfo.InvariantCulture, $"wall_s={clock.Elapsed.TotalSeconds:F1}")));
        foreach (var n in notes.Take(20)) Console.WriteLine("  " + n);
        return lost == 0 && unreadable == 0 && leftovers == 0 ? 0 : 1;
    }

    private static Process StartSaver(string folder)
    {
        var self = Environment.ProcessPath!;
        var info = new ProcessStartInfo(self) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // Run as "dotnet bench.dll" or as the bench's own executable, whichever this process is.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(typeof(SaveKillTrial).Assembly.Location);
        foreach (var a in new[] { "save-fuzz", "--save-loop", folder }) info.ArgumentList.Add(a);
        var p = Process.Start(info)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        return p;
    }

    private static void WaitUntilSaving(Process p, string folder)
    {
        // The child prints one line once its first save is on disk.
        var line = p.StandardOutput.ReadLine();
        if (line == null) throw new InvalidOperationException($"the saving game in {folder} ended early");
    }

    /// <summary>Starts the game once on the folder: how its save loaded, and whether a temporary file was left.</summary>
    private static (LoadOutcome outcome, bool leftover) LoadOnce(string folder)
    {
        try
        {
            using var host = new GameHost(s => GameWorld.Build(s, new GameSetup { seed = 5 }), new GameHostOptions { seed = 5, dataFolder = folder });
            host.RunUntil(() => DataManager.Instance is { worldBuilt: true }, 10f);
            var outcome = DataManager.Instance!.dataReader.loadOutcome;
            bool leftover = File.Exists(Path.Combine(folder, DataReader_Writer.FileName + ".tmp"))
                            || File.Exists(Path.Combine(folder, SettingsStore.FileName + ".tmp"));
            return (outcome, leftover);
        }
        finally
        {
            Application.ResetForTests();
            Application.UseDataFolder(null);
        }
    }

    /// <summary>The child: a game past its tutorial that pauses (and so saves) every frame until it is killed.</summary>
    public static int SaveForever(string folder)
    {
        using var host = new GameHost(s => GameWorld.Build(s, new GameSetup { seed = 9, scenario = BusyDay.Name }),
            new GameHostOptions { seed = 9, dataFolder = folder });
        host.RunUntil(() => DataManager.Instance is { dataLoaded: true }, 30f);
        var dm = DataManager.Instance!;
        bool announced = false;
        for (int i = 0; ; i++)
        {
            // Something changes every time, so each write differs from the last.
            dm.shopData.dayStats.servedCustomerCount = i;
            Application.settings.SetInt("SaveLoopCounter", i);
            host.Pause();
            host.Resume();
            host.Step();
            if (!announced)
            {
                Console.WriteLine("saving");
                Console.Out.Flush();
                announced = true;
            }
        }
    }
}
