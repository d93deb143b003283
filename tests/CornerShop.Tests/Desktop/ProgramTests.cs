using CornerShop.Desktop;
using CornerShop.Engine;

namespace CornerShop.Tests.Desktop;

public sealed class ProgramTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cornershop-program-" + Guid.NewGuid().ToString("N"));

    private static (int code, string output, string errors) Run(string[] args, bool display = false)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = Program.Run(args, output, errors, () => display);
        return (code, output.ToString(), errors.ToString());
    }

    [Fact]
    public void An_unknown_flag_prints_the_error_and_the_usage_and_exits_2()
    {
        var (code, output, errors) = Run(new[] { "--speed", "9" });
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Contains("error: ", errors);
        Assert.Contains("--speed", errors);
        Assert.Contains("--headless", errors); // the usage follows
    }

    [Fact]
    public void Without_a_display_the_window_is_not_attempted_and_the_exit_code_is_2()
    {
        var (code, _, errors) = Run(new[] { "--data-dir", _dir });
        Assert.Equal(2, code);
        Assert.Equal("no display found; run with --headless to play without a window", errors.Trim());
        Assert.False(Directory.Exists(_dir));
    }

    [Fact]
    public void Headless_runs_the_frames_prints_one_summary_line_and_saves_through_the_close_path()
    {
        var (code, output, errors) = Run(new[] { "--headless", "--frames", "30", "--seed", "4", "--data-dir", _dir });
        Application.ResetForTests();
        Assert.Equal(0, code);
        Assert.Equal("", errors);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("frames=30 time=0.50s seed=4", lines[0]);
        Assert.True(Directory.Exists(_dir));
    }

    [Theory]
    [InlineData(new[] { "--frames", "300" }, "day=1 cash=$40.00 power=15 level=1 racks=2 boxes=1", "open=no")]
    [InlineData(new[] { "--frames", "3000", "--scenario", "busy-day" }, "racks=5", "open=yes")]
    public void The_summary_line_tells_the_state_of_the_shop(string[] args, string saved, string sign)
    {
        var (code, output, _) = Run(new[] { "--headless", "--seed", "4", "--data-dir", _dir }.Concat(args).ToArray());
        Application.ResetForTests();
        Assert.Equal(0, code);
        Assert.Contains(saved, output);
        Assert.Contains(sign, output);
        Assert.DoesNotContain("loading:", output);
        if (args.Contains("busy-day"))
        {
            // Customers are in by then: the fixture opens the shop at the start of a working day.
            var customers = System.Text.RegularExpressions.Regex.Match(output, @"customers=(\d+)");
            Assert.True(customers.Success && int.Parse(customers.Groups[1].Value) > 0, output);
        }
    }

    [Fact]
    public void An_unusable_data_folder_is_named_at_start_and_the_game_still_runs_with_saving_off()
    {
        Directory.CreateDirectory(_dir);
        string file = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(file, "x");
        string bad = Path.Combine(file, "data");
        var (code, output, errors) = Run(new[] { "--headless", "--frames", "5", "--data-dir", bad });
        Application.ResetForTests();
        Assert.Equal(0, code);
        Assert.Contains($"cannot use the data folder '{bad}'", errors);
        Assert.Contains("saving is off", errors);
        Assert.Contains("saving=off", output);
        Application.UseDataFolder(null);
    }

    public void Dispose()
    {
        Scene.Active?.Teardown();
        Application.ResetForTests();
        try { Directory.Delete(_dir, true); } catch (DirectoryNotFoundException) { }
    }
}
