using System.Diagnostics;

namespace CornerShop.Bench;

/// <summary>Runs the built game program as a fresh process and notes when each line of its output arrived.</summary>
internal static class GameProgram
{
    /// <summary>The program as <c>dotnet run</c> starts it: the desktop project's own Release build (precompiled where
    /// that build does it), else the copy beside the benchmarks.</summary>
    public static string path
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                if (!File.Exists(Path.Combine(dir.FullName, "CornerShop.slnx"))) continue;
                string own = Path.Combine(dir.FullName, "src", "CornerShop.Desktop", "bin", "Release", "net10.0", "CornerShop.Desktop.dll");
                if (File.Exists(own)) return own;
                break;
            }
            return Path.Combine(AppContext.BaseDirectory, "CornerShop.Desktop.dll");
        }
    }

    /// <summary>One run: its exit code and its output lines, each with the milliseconds from starting the process.</summary>
    public static (int exitCode, List<(double ms, string line)> lines) Run(IEnumerable<string> args, int timeoutSeconds = 120)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(path);
        foreach (var a in args) info.ArgumentList.Add(a);
        var lines = new List<(double, string)>();
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (lines) lines.Add((clock.Elapsed.TotalMilliseconds, e.Data));
        };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }
        p.WaitForExit(); // the output handlers have seen everything once this returns
        lock (lines) return (p.HasExited ? p.ExitCode : -1, new List<(double, string)>(lines));
    }

    public static double Median(List<double> v)
    {
        v.Sort();
        return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
    }
}
