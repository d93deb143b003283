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
        Assert.Contains("Saving is off", s.dm.TakeSaveNotice());
        Assert.False(s.dm.SaveGame(), "with nowhere to write, a save is not reported as made");
        s.host.Pause();
        s.host.Resume();
        s.host.Pause();
        Assert.False(s.dm.hasSaveNotice);
        Assert.Null(s.dm.dataReader.filePath);
        Assert.Equal(40f, s.dm.shopData.playerData.userCash);
    }
}
