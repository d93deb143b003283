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

    public enum Breakage { Empty, Truncated, Deleted, Negated }

    [Theory]
    [InlineData("items.json", Breakage.Truncated)]
    [InlineData("levels.json", Breakage.Empty)]
    [InlineData("racks.json", Breakage.Deleted)]
    [InlineData("new_game.json", Breakage.Negated)]
    [InlineData("customers.json", Breakage.Negated)]
    public void A_broken_content_file_ends_with_its_message_and_exit_code_1(string file, Breakage how)
    {
        string content = Path.Combine(_dir, "content");
        Directory.CreateDirectory(content);
        foreach (var f in Directory.GetFiles(Application.contentPath)) File.Copy(f, Path.Combine(content, Path.GetFileName(f)));
        string path = Path.Combine(content, file);
        string text = File.ReadAllText(path);
        switch (how)
        {
            case Breakage.Empty: File.WriteAllText(path, ""); break;
            case Breakage.Truncated: File.WriteAllText(path, text[..(text.Length / 2)]); break;
            case Breakage.Deleted: File.Delete(path); break;
            // Every number made negative.
            default: File.WriteAllText(path, System.Text.RegularExpressions.Regex.Replace(text, @"(?<![\w.\-])(\d+(\.\d+)?)", "-$1")); break;
        }
        string original = Application.contentPath;
        Application.contentPath = content;
        try
        {
            var (code, output, errors) = Run(new[] { "--headless", "--frames", "5", "--data-dir", Path.Combine(_dir, "data") });
            Assert.Equal(1, code);
            Assert.Equal("", output);
            Assert.StartsWith($"CornerShop: content error in content/{file}", errors.Trim());
            Assert.DoesNotContain("Exception", errors);
            Assert.DoesNotContain("   at ", errors);
        }
        finally
        {
            Application.contentPath = original;
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void An_empty_data_folder_name_is_refused_with_exit_code_2(string name)
    {
        var (code, output, errors) = Run(new[] { "--headless", "--frames", "5", "--data-dir", name });
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Contains("--data-dir needs a folder name", errors);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_still_loads_the_players_game_with_saving_off()
    {
        // A game saved earlier, in a folder where nothing can be written any more (here: the write probe's name is taken).
        string folder = Path.Combine(_dir, "data");
        Directory.CreateDirectory(folder);
        var game = CornerShop.Data.GameContent.Load(Application.contentPath).newGameData.DeepCopy();
        game.tutorialData = new CornerShop.Data.TutorialData { state = CornerShop.Data.TutorialState.Finished, shopTutorial = CornerShop.Data.ShopTutorial.Finished };
        game.playerData.userCash = 777.25f;
        game.dayStats.count = 9;
        string save = Path.Combine(folder, CornerShop.Data.DataReader_Writer.FileName);
        File.WriteAllBytes(save, SaveSerializer.Serialize(game));
        byte[] before = File.ReadAllBytes(save);
        Directory.CreateDirectory(Path.Combine(folder, ".write-test"));

        var (code, output, errors) = Run(new[] { "--headless", "--frames", "120", "--data-dir", folder });
        Application.ResetForTests();
        Application.UseDataFolder(null);

        Assert.Equal(0, code);
        Assert.Contains("day=9 cash=$777.25", output);
        Assert.Contains("saving=off", output);
        Assert.Contains("Read-only data folder: your game loaded, saving is off.", errors);
        Assert.Contains($"cannot use the data folder '{folder}'", errors);
        Assert.Equal(before, File.ReadAllBytes(save));
        Assert.Empty(Directory.GetFiles(folder, "*.damaged-*"));
    }

    [Fact]
    public void Temporary_files_left_by_a_killed_write_are_cleared_at_the_next_start()
    {
        string folder = Path.Combine(_dir, "data");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "settings.json.tmp"), "{\"half");
        File.WriteAllText(Path.Combine(folder, "UserData.dat.tmp"), "half");

        var (code, _, _) = Run(new[] { "--headless", "--frames", "5", "--data-dir", folder });
        Application.ResetForTests();
        Application.UseDataFolder(null);

        Assert.Equal(0, code);
        Assert.False(File.Exists(Path.Combine(folder, "settings.json.tmp")));
        Assert.False(File.Exists(Path.Combine(folder, "UserData.dat.tmp")));
    }

    public void Dispose()
    {
        Scene.Active?.Teardown();
        Application.ResetForTests();
        try { Directory.Delete(_dir, true); } catch (DirectoryNotFoundException) { }
    }
}
