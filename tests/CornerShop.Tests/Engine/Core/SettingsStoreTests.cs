using CornerShop.Engine;

namespace CornerShop.Tests.Engine.Core;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("cornershop-settings-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Values_survive_a_save_and_a_fresh_load()
    {
        var store = new SettingsStore(_dir);
        Assert.Equal(7, store.GetInt("missing", 7));
        store.SetInt("TotalCoustomerServerd", 12);
        store.SetInt("Vibration", 1);
        store.SetInt("gone", 3);
        store.DeleteKey("gone");
        Assert.True(store.Save());

        var again = new SettingsStore(_dir);
        Assert.Equal(12, again.GetInt("TotalCoustomerServerd"));
        Assert.True(again.HasKey("Vibration"));
        Assert.False(again.HasKey("gone"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("")]
    public void An_unreadable_file_falls_back_to_defaults_is_kept_aside_and_warns(string content)
    {
        File.WriteAllText(Path.Combine(_dir, SettingsStore.FileName), content);
        EngineLog.Clear();

        var store = new SettingsStore(_dir);

        Assert.Equal(5, store.GetInt("Vibration", 5));
        Assert.Single(Directory.GetFiles(_dir, SettingsStore.FileName + ".damaged-*"));
        Assert.Contains(EngineLog.entries, e => e.level == LogLevel.Warning && e.message.Contains("unreadable"));
        store.SetInt("Vibration", 0);
        Assert.True(store.Save());
        Assert.Equal(0, new SettingsStore(_dir).GetInt("Vibration", 5));
    }

    [Fact]
    public void A_file_with_values_that_are_not_whole_numbers_keeps_the_good_ones_and_names_the_bad()
    {
        File.WriteAllText(Path.Combine(_dir, SettingsStore.FileName),
            "{ \"Vibration\": 0, \"Key.Throw\": \"Q\", \"Display.Width\": 1.5, \"Display.FullScreen\": true, \"Key.Interact\": 9 }");
        EngineLog.Clear();

        var store = new SettingsStore(_dir);

        Assert.Equal(0, store.GetInt("Vibration", 5));
        Assert.Equal(9, store.GetInt("Key.Interact"));
        foreach (var bad in new[] { "Key.Throw", "Display.Width", "Display.FullScreen" })
        {
            Assert.False(store.HasKey(bad));
            Assert.Contains(bad, Assert.Single(store.problems));
        }
        Assert.Empty(Directory.GetFiles(_dir, SettingsStore.FileName + ".damaged-*"));
        Assert.Contains(EngineLog.entries, e => e.level == LogLevel.Warning && e.message.Contains("not a whole number"));
        // The repaired file is written back without the bad values.
        Assert.True(store.Save());
        Assert.DoesNotContain("Key.Throw", File.ReadAllText(Path.Combine(_dir, SettingsStore.FileName)));
    }

    [Fact]
    public void Saving_into_a_folder_that_vanished_reports_failure_and_keeps_the_values()
    {
        string sub = Path.Combine(_dir, "gone");
        Directory.CreateDirectory(sub);
        var store = new SettingsStore(sub);
        Directory.Delete(sub);
        store.SetInt("k", 1);
        Assert.False(store.Save());
        Assert.Equal(1, store.GetInt("k"));
    }
}
