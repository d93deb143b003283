using CornerShop.Data;
using CornerShop.Engine;

namespace CornerShop.Tests.Data;

public class SaveRecoveryTests
{
    private static ShopData Game(float cash)
    {
        var d = DataScene.Content.newGameData.DeepCopy();
        d.playerData.userCash = cash;
        d.dayStats.count = 6;
        return d;
    }

    private static byte[] Bytes(ShopData d) => SaveSerializer.Serialize(d);

    private static string[] Damaged(TempFolder dir, string pattern) =>
        Directory.GetFiles(dir.path, pattern).Select(Path.GetFileName).ToArray()!;

    public enum Main { Garbage, Truncated, Empty }
    public enum Backup { None, Good, Garbage }

    [Theory]
    [InlineData(Main.Garbage, Backup.Good, LoadOutcome.Backup)]
    [InlineData(Main.Truncated, Backup.Good, LoadOutcome.Backup)]
    [InlineData(Main.Truncated, Backup.None, LoadOutcome.NewGame)]
    [InlineData(Main.Garbage, Backup.Garbage, LoadOutcome.NewGame)]
    [InlineData(Main.Empty, Backup.Good, LoadOutcome.Backup)]
    public void A_damaged_save_is_kept_aside_and_the_previous_save_or_a_new_game_is_loaded(Main main, Backup backup, LoadOutcome outcome)
    {
        using var dir = new TempFolder();
        byte[] good = Bytes(Game(cash: 250f));
        byte[] mainBytes = main switch
        {
            Main.Garbage => "certainly not a save file"u8.ToArray(),
            Main.Truncated => Bytes(Game(cash: 300f))[..40],
            _ => Array.Empty<byte>(),
        };
        File.WriteAllBytes(dir.File("UserData.dat"), mainBytes);
        if (backup == Backup.Good) File.WriteAllBytes(dir.File("UserData.dat.bak"), good);
        if (backup == Backup.Garbage) File.WriteAllBytes(dir.File("UserData.dat.bak"), new byte[] { 0xC1, 0xC1 });

        using var s = new DataScene(dir.path);
        // Recovered or not, the world is built at the same moment as from a good save.
        Assert.True(s.host.RunUntil(() => s.dm.worldBuilt, 5f));
        Assert.InRange(s.time, 1.2 - 1e-6, 1.2 + 0.05);
        s.Armed();

        Assert.Equal(outcome, s.dm.dataReader.loadOutcome);
        Assert.Equal(outcome == LoadOutcome.Backup ? 250f : 40f, s.dm.shopData.playerData.userCash);
        // The unreadable file is kept under a dated name, byte for byte, and the save slot is free again.
        var aside = Assert.Single(Damaged(dir, "UserData.dat.damaged-*"));
        Assert.Equal("UserData.dat.damaged-20260517-183000", aside);
        Assert.Equal(mainBytes, File.ReadAllBytes(dir.File(aside)));
        Assert.False(File.Exists(dir.File("UserData.dat")));
        string? backupAside = backup == Backup.Garbage ? Assert.Single(Damaged(dir, "UserData.dat.bak.damaged-*")) : null;

        // The player is told once, with where the damaged file (and an unreadable previous save) went.
        string notice = s.dm.TakeSaveNotice()!;
        Assert.Contains(outcome == LoadOutcome.Backup ? "the previous save was loaded" : "a new game was started", notice);
        Assert.Contains(aside, notice);
        if (backupAside != null)
        {
            Assert.Contains($"The unreadable previous save was kept as '{backupAside}'", notice);
            Assert.Contains(EngineLog.entries, e => e.message.Contains("the previous save could not be read either"));
        }
        else Assert.DoesNotContain("unreadable previous save", notice);
        Assert.Null(s.dm.TakeSaveNotice());

        // Playing on saves normally; the good backup is not replaced by anything unreadable.
        s.host.Pause();
        Assert.Equal(outcome == LoadOutcome.Backup ? 250f : 40f, s.ReadSave().playerData.userCash);
        if (backup == Backup.Good) Assert.Equal(good, File.ReadAllBytes(dir.File("UserData.dat.bak")));
        s.dm.shopData.playerData.userCash = 260f;
        s.host.Resume();
        s.host.Pause();
        Assert.Equal(260f, s.ReadSave().playerData.userCash);
        Assert.Equal(outcome == LoadOutcome.Backup ? 250f : 40f, SaveSerializer.Read<ShopData>(dir.File("UserData.dat.bak")).playerData.userCash);
    }

    [Fact]
    public void An_empty_save_with_no_backup_starts_a_new_game_quietly()
    {
        using var dir = new TempFolder();
        File.WriteAllBytes(dir.File("UserData.dat"), Array.Empty<byte>());
        using var s = new DataScene(dir.path);
        s.Armed();
        Assert.Equal(LoadOutcome.NewGame, s.dm.dataReader.loadOutcome);
        Assert.False(s.dm.hasSaveNotice);
        s.host.Pause();
        Assert.Equal(40f, s.ReadSave().playerData.userCash);
        Assert.False(File.Exists(dir.File("UserData.dat.bak")));   // the empty file is not kept as a "previous save"
    }

    [Fact]
    public void A_failed_write_keeps_the_previous_save_reports_it_and_the_game_goes_on()
    {
        using var dir = new TempFolder();
        byte[] before = Bytes(Game(cash: 77f));
        File.WriteAllBytes(dir.File("UserData.dat"), before);
        using var s = new DataScene(dir.path);
        s.Armed();
        s.dm.shopData.playerData.userCash = 99f;

        // The temporary file cannot be created: the same failure as a full disk or a read-only folder.
        Directory.CreateDirectory(dir.File("UserData.dat.tmp"));
        s.host.Pause();
        Assert.Equal(before, File.ReadAllBytes(dir.File("UserData.dat")));
        Assert.Contains("could not be saved", s.dm.TakeSaveNotice());
        Assert.False(s.dm.SaveGame(), "a save that could not be written is reported as failed");
        Assert.Equal(before, File.ReadAllBytes(dir.File("UserData.dat")));
        Assert.Contains("could not be saved", s.dm.TakeSaveNotice());
        Assert.Contains(EngineLog.entries, e => e.level == LogLevel.Warning && e.message.Contains("could not be saved"));
        s.host.Resume();
        s.host.RunFor(0.5f);

        Directory.Delete(dir.File("UserData.dat.tmp"));
        s.host.Pause();
        Assert.Equal(99f, s.ReadSave().playerData.userCash);
        Assert.Equal(before, File.ReadAllBytes(dir.File("UserData.dat.bak")));
        Assert.True(s.dm.SaveGame());
        Assert.False(s.dm.hasSaveNotice);
    }

    [Fact]
    public void Without_a_data_folder_the_game_runs_says_once_that_saving_is_off_and_writes_nothing()
    {
        using var s = new DataScene(folder: null);
        s.Armed();
        Assert.Equal("Saving is off: no data folder was given. Progress in this game will not be kept.", s.dm.TakeSaveNotice());
        Assert.False(s.dm.SaveGame(), "with nowhere to write, a save is not reported as made");
        s.host.Pause();
        s.host.Resume();
        s.host.Pause();
        Assert.False(s.dm.hasSaveNotice);
        Assert.Null(s.dm.dataReader.filePath);
        Assert.Equal(40f, s.dm.shopData.playerData.userCash);
    }
    [Fact]
    public void A_data_folder_that_cannot_be_made_turns_saving_off_and_says_why_once()
    {
        using var dir = new TempFolder();
        string blocked = dir.File("not-a-folder");
        File.WriteAllText(blocked, "a file where the data folder should be");
        using var s = new DataScene(blocked);
        s.Armed();

        Assert.Equal(LoadOutcome.NewGame, s.dm.dataReader.loadOutcome);
        // The system's own reason, as the folder could not be made, ends the player's sentence once.
        string reason = Assert.ThrowsAny<IOException>(() => Directory.CreateDirectory(blocked)).Message.TrimEnd('.');
        Assert.Equal($"Saving is off: cannot use the data folder '{blocked}': {reason}. Progress in this game will not be kept.", s.dm.TakeSaveNotice());
        Assert.Null(s.dm.TakeSaveNotice());
        Assert.False(s.dm.SaveGame());
        Assert.Equal("a file where the data folder should be", File.ReadAllText(blocked));
    }

    public enum Saved { None, Good, Garbage }

    [Theory]
    [InlineData(Saved.Good, Saved.None, LoadOutcome.Save)]
    [InlineData(Saved.None, Saved.None, LoadOutcome.NewGame)]
    [InlineData(Saved.Garbage, Saved.Good, LoadOutcome.Backup)]
    [InlineData(Saved.Garbage, Saved.Garbage, LoadOutcome.NewGame)]
    public void A_data_folder_that_cannot_be_written_is_read_as_it_stands_and_never_changed(Saved main, Saved backup, LoadOutcome outcome)
    {
        using var dir = new TempFolder();
        void Put(string name, Saved what, float cash)
        {
            if (what == Saved.Good) File.WriteAllBytes(dir.File(name), Bytes(Game(cash)));
            if (what == Saved.Garbage) File.WriteAllBytes(dir.File(name), "certainly not a save file"u8.ToArray());
        }
        Put("UserData.dat", main, 300f);
        Put("UserData.dat.bak", backup, 250f);
        // Nothing can be written there: the folder's write check finds its probe's name taken.
        Directory.CreateDirectory(dir.File(".write-test"));
        var before = Contents(dir);

        using var s = new DataScene(dir.path);
        s.Armed();

        Assert.True(s.dm.dataReader.readOnly);
        Assert.Equal(outcome, s.dm.dataReader.loadOutcome);
        Assert.Equal(outcome switch { LoadOutcome.Save => 300f, LoadOutcome.Backup => 250f, _ => 40f }, s.dm.shopData.playerData.userCash);
        var notices = new List<string>();
        while (s.dm.TakeSaveNotice() is { } notice) notices.Add(notice);
        var expected = new List<string>();
        // Told what was loaded instead, but nothing is moved aside in a folder that cannot change.
        if (main == Saved.Garbage)
            expected.Add(outcome == LoadOutcome.Backup
                ? "The save could not be read, so the previous save was loaded; the most recent progress is lost."
                : "The save could not be read, so a new game was started.");
        // "Your game loaded" only when one did.
        expected.Add(outcome == LoadOutcome.NewGame ? "Read-only data folder: saving is off." : "Read-only data folder: your game loaded, saving is off.");
        Assert.Equal(expected, notices);

        Assert.False(s.dm.SaveGame(), "nothing can be written, so no save is reported as made");
        s.host.Pause();
        Assert.Equal(before, Contents(dir));
    }

    private static string[] Contents(TempFolder dir) => Directory.GetFileSystemEntries(dir.path).Order()
        .Select(p => File.Exists(p) ? $"{Path.GetFileName(p)}:{Convert.ToHexString(File.ReadAllBytes(p))}" : Path.GetFileName(p) + "/").ToArray();

    [Fact]
    public void A_previous_save_loaded_in_place_of_a_damaged_one_is_repaired_like_any_save()
    {
        using var dir = new TempFolder();
        File.WriteAllBytes(dir.File("UserData.dat"), "certainly not a save file"u8.ToArray());
        var previous = Game(cash: 250f);
        previous.dayStats.hours = 31;
        File.WriteAllBytes(dir.File("UserData.dat.bak"), Bytes(previous));

        using var s = new DataScene(dir.path);
        s.Armed();

        Assert.Equal(LoadOutcome.Backup, s.dm.dataReader.loadOutcome);
        Assert.Equal((250f, 23), (s.dm.shopData.playerData.userCash, s.dm.shopData.dayStats.hours));
        Assert.Contains("the previous save was loaded", s.dm.TakeSaveNotice());
        Assert.Equal("Save loaded; 1 damaged value repaired.", s.dm.TakeSaveNotice());
        Assert.Contains(EngineLog.entries, e => e.message == "save repaired: dayStats.hours 31 set to 23");
    }

    public static TheoryData<string?, string> SaveNames => new()
    {
        { null, "UserData.dat" },
        { "", "UserData.dat" },
        { "second-shop.dat", "second-shop.dat" },
        { "../../outside.dat", "outside.dat" },
        { "/etc/elsewhere.dat", "elsewhere.dat" },
    };

    [Theory]
    [MemberData(nameof(SaveNames))]
    public void The_save_file_always_lies_in_the_data_folder_whatever_name_it_is_given(string? setting, string name)
    {
        using var dir = new TempFolder();
        string? path = "not resolved";
        using var s = new DataScene(dir.path, _ =>
        {
            var go = new GameObject("another reader");
            var reader = go.AddComponent<DataReader_Writer>(r => { r.filePath = setting; r.data = new DataSO(); });
            path = reader.filePath;
            go.SetActive(false);
        });
        Assert.Equal(Path.Combine(dir.path, name), path);
    }
}
