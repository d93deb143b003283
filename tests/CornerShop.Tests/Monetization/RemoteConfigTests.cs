/*
 * Checks how remote configuration values are read, validated, merged and applied. Two temporary
 * folders play the shipped content and the player's data; Fetch writes the files, installs a
 * source and runs InitFirebase, after which Values reads the keys back from the manager. A
 * scripted source replaces the files where the fetch status itself is under test. The manager and
 * the log are static, so the constructor resets both before each test.
 */
using CornerShop.Engine;
using CornerShop.Monetization;

namespace CornerShop.Tests.Monetization;

public sealed class RemoteConfigTests : IDisposable
{
    private readonly string _content = Directory.CreateTempSubdirectory("cornershop-rc-content-").FullName;
    private readonly string _data = Directory.CreateTempSubdirectory("cornershop-rc-data-").FullName;
    /// <summary>
    /// Counts the manager's applied callback, which tells a fetch that changed values from one that
    /// left the defaults.
    /// </summary>
    private int _applied;

    public RemoteConfigTests()
    {
        FirebaseManager.Reset();
        FirebaseManager.onApplied = () => _applied++;
        EngineLog.Clear();
    }

    public void Dispose()
    {
        FirebaseManager.Reset();
        EventsTracker.Clear();
        foreach (var d in new[] { _content, _data }) try { Directory.Delete(d, true); } catch (IOException) { }
    }

    /// <summary>
    /// A null leaves that file out altogether, which differs from an unreadable one: a missing file
    /// gives no values, a broken one also gives a warning. The source must be set before
    /// InitFirebase, which does the fetch.
    /// </summary>
    private void Fetch(string? content, string? data)
    {
        if (content != null) File.WriteAllText(Path.Combine(_content, RemoteConfigFile.FileName), content);
        if (data != null) File.WriteAllText(Path.Combine(_data, RemoteConfigFile.FileName), data);
        FirebaseManager.source = new RemoteConfigFile(_content, _data);
        FirebaseManager.InitFirebase();
    }

    /// <summary>
    /// Read in the order of the tuples in the tests, so the built-in defaults appear as (30, 5, 1,
    /// 2, false).
    /// </summary>
    private static (int gap, int count, int level, int day, bool panel) Values() => (
        FirebaseManager.Get(RemoteConfigKeys.ADGap), FirebaseManager.Get(RemoteConfigKeys.CustomerCheckoutCount),
        FirebaseManager.Get(RemoteConfigKeys.AfterLevel), FirebaseManager.Get(RemoteConfigKeys.ReviewDayCount),
        FirebaseManager.GetFlag(RemoteConfigKeys.ReviewUiPanel));

    [Fact]
    public void Without_any_file_every_key_keeps_its_built_in_default()
    {
        Fetch(null, null);
        Assert.Equal((30, 5, 1, 2, false), Values());
        Assert.Equal(0, _applied);
    }

    /// <summary>
    /// ADGap is 45 in the shipped file and 60 in the data folder, so 60 wins. AfterLevel and
    /// ReviewUiPanel keep their shipped values, and the two keys in neither file keep their
    /// defaults of 5 and 2.
    /// </summary>
    [Fact]
    public void The_shipped_values_apply_and_the_data_folder_overrides_them_key_by_key()
    {
        Fetch("""{ "ADGap": 45, "AfterLevel": 3, "ReviewUiPanel": true }""", """{ "ADGap": 60 }""");
        Assert.Equal((60, 5, 3, 2, true), Values());
        // The two files are merged first and applied together, so the callback comes once and not
        // per file.
        Assert.Equal(1, _applied);
        Assert.Contains(EventsTracker.recentEvents, e => e.name == "firebase_Rem_Config_Initialized");
    }

    [Fact]
    public void Bad_values_and_unknown_keys_keep_the_defaults_of_those_keys_with_a_message_each()
    {
        // A comment line is accepted in the file. Each bad key falls back alone: ReviewDayCount
        // still becomes 4 beside four rejected keys, and the unreadable data file does not undo
        // the shipped values.
        Fetch("""
              // served values
              { "ADGap": "fast", "CustomerCheckoutCount": 0, "AfterLevel": 2.5, "ReviewDayCount": 4, "ReviewUiPanel": 1, "Surprise": 3 }
              """, "{ not json");
        Assert.Equal((30, 5, 1, 4, false), Values());
        var warnings = EngineLog.entries.Where(e => e.level == LogLevel.Warning).Select(e => e.message).ToList();
        Assert.Contains(warnings, m => m.Contains("'ADGap' must be a whole number; the default 30 is kept"));
        Assert.Contains(warnings, m => m.Contains("'CustomerCheckoutCount' must be from 1 to 10000, not 0"));
        Assert.Contains(warnings, m => m.Contains("'AfterLevel' must be a whole number"));
        Assert.Contains(warnings, m => m.Contains("'ReviewUiPanel' must be true or false"));
        Assert.Contains(warnings, m => m.Contains("unknown key 'Surprise'"));
        Assert.Contains(warnings, m => m.Contains(RemoteConfigFile.FileName) && m.Contains("cannot be read"));
        // The shipped file gives five warnings, four bad values and one unknown key, and they come
        // before the one for the data folder because it is read first.
        Assert.All(warnings.Take(5), m => Assert.StartsWith("content/remote-config.json: ", m));
    }

    /// <summary>
    /// Answers inside the call with a fixed result, so the status and the updated flag can be
    /// combined freely.
    /// </summary>
    private sealed class ScriptedSource(RemoteFetchResult result) : IRemoteConfigSource
    {
        public void FetchAndActivate(Action<RemoteFetchResult> done) => done(result);
    }

    /// <summary>
    /// The values are applied only when the fetch has completed and reports a change. Each row
    /// breaks one of these conditions and keeps the other.
    /// </summary>
    [Theory]
    [InlineData(RemoteFetchStatus.Completed, false)]
    [InlineData(RemoteFetchStatus.Failed, true)]
    [InlineData(RemoteFetchStatus.Canceled, true)]
    public void A_fetch_with_no_change_a_failure_or_a_cancel_leaves_the_built_in_defaults_for_the_run(RemoteFetchStatus status, bool updated)
    {
        // Differ from the defaults of 30 and 2, so applying them by mistake would show in Values.
        var values = new Dictionary<string, int> { ["ADGap"] = 90, ["ReviewDayCount"] = 9 };
        FirebaseManager.source = new ScriptedSource(new RemoteFetchResult(status, updated, values, "offline"));
        FirebaseManager.InitFirebase();
        Assert.Equal((30, 5, 1, 2, false), Values());
        Assert.Equal(0, _applied);
        // Initialization finishes even when the fetch brings nothing, so the game does not wait
        // for a configuration.
        Assert.True(FirebaseManager.hasInitialized);
    }

    [Fact]
    public void The_shipped_remote_configuration_is_valid()
    {
        var values = new Dictionary<string, int>();
        // Reads the real file from the test's output folder, so a bad edit to the shipped values
        // fails here.
        RemoteConfigFile.Read(Path.Combine(AppContext.BaseDirectory, "content", RemoteConfigFile.FileName), "content", values);
        Assert.DoesNotContain(EngineLog.entries, e => e.level == LogLevel.Warning);
        // Both sides are sorted because order in the file does not matter; a key that is missing
        // fails the comparison.
        Assert.Equal(RemoteConfigKeys.All.Select(k => k.name).Order(), values.Keys.Order());
    }
}
