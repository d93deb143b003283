/*
 * Checks what the analytics calls send, to which services, and what reaches the local file. The
 * tracker, the Firebase manager, the consent flag and the data folder are static state, so the
 * constructor and Dispose reset them around each test and a temporary folder stands in for the
 * player's data. A test sets the services on the tracker, calls InitFirebase where the primary one
 * has to receive something, sends events and then reads them from a recording service, from the
 * file or from the tracker's recent events. Recent events are filled even when no service takes
 * the event.
 */
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Monetization;
using CornerShop.Progression;

namespace CornerShop.Tests.Monetization;

/// <summary>An analytics service that keeps what it receives.</summary>
internal sealed class RecordingBackend : IAnalyticsBackend
{
    /// <summary>
    /// Only reports readiness. LogEvent and SetUserProperty record whatever arrives regardless of
    /// it, so an event missing from the lists was held back by the tracker and not by this class.
    /// </summary>
    public bool ready = true;
    public readonly List<(string name, IReadOnlyDictionary<string, string>? parameters)> events = new();
    public readonly List<(string key, string value)> properties = new();
    public bool isReady => ready;
    public void LogEvent(string name, IReadOnlyDictionary<string, string>? parameters) => events.Add((name, parameters));
    public void SetUserProperty(string key, string value) => properties.Add((key, value));
}

public sealed class AnalyticsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("cornershop-analytics-").FullName;

    /// <summary>
    /// The new data folder also makes stored counters start from nothing, which the
    /// fresh-installation test depends on.
    /// </summary>
    public AnalyticsTests()
    {
        EventsTracker.Clear();
        FirebaseManager.Reset();
        Application.UseDataFolder(_folder);
    }

    /// <summary>
    /// The application is taken off the temporary folder before the folder is deleted. A failed
    /// delete is swallowed so that cleanup cannot fail a test that passed.
    /// </summary>
    public void Dispose()
    {
        EventsTracker.Clear();
        FirebaseManager.Reset();
        AnalyticsConsent.ResetForTests();
        Application.UseDataFolder(null);
        try { Directory.Delete(_folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// The cash of 1234.99 is chosen to show truncation: the events carry "1234", where rounding
    /// would give "1235".
    /// </summary>
    private static ShopData Game()
    {
        var d = ShopData.Empty();
        d.dayStats.count = 4;
        d.playerData.userLevel = 3;
        d.playerData.userCash = 1234.99f;
        d.playerData.userEnergy = 17;
        return d;
    }

    /// <summary>
    /// Columns are the case in the switch below, the event name, the parameter keys and their
    /// values. Order matters and differs between events: the day and level reports put cash before
    /// energy, the licence, expansion and hire reports energy before cash. The spelling of names
    /// and keys is part of what is checked.
    /// </summary>
    public static TheoryData<string, string, string[], string[]> Catalogue => new()
    {
        { "day", "dayStarted", ["dayCount", "userLevel", "userCash", "userEnergy", "totalCustomerServed"], ["4", "3", "1234", "17", "250"] },
        { "level", "levelStarted", ["dayCount", "userLevel", "userCash", "userEnergy"], ["4", "3", "1234", "17"] },
        { "licence", "lincencesUnlocked", ["licenseCount", "dayCount", "userLevel", "userEnergy", "userCash"], ["6", "4", "3", "17", "1234"] },
        { "expansion", "expansionUnlocked", ["expansionCount", "dayCount", "userLevel", "userEnergy", "userCash"], ["2", "4", "3", "17", "1234"] },
        { "hire", "cashierHired", ["dayCount", "userLevel", "userEnergy", "userCash"], ["4", "3", "17", "1234"] },
        { "service", "servicePurchased", ["serviceId", "serviceName"], ["1", "cashierLicense"] },
        { "tutorial", "tutorialProgressed", ["stepCount", "stepState", "stateIndex", "stepName"], ["9", "Completed", "1", "Cust1_ItemScan"] },
        { "review", "UserRateUs_", ["Star"], ["4"] },
        { "sdk", "allSdkInitialized", ["isUsingAplovin", "isUsingAdomb", "availabeRamSize"], ["False", "True", "2"] },
    };

    [Theory]
    [MemberData(nameof(Catalogue))]
    public void Each_typed_report_sends_its_event_with_its_parameters_in_order(string report, string name, string[] keys, string[] values)
    {
        var game = Game();
        switch (report)
        {
            case "day": EventsTracker.DayStarted(game, 250); break;
            case "level": EventsTracker.LevelStarted(game); break;
            case "licence": EventsTracker.LincencesBuyed(game, 6); break;
            case "expansion": EventsTracker.ExpansionBuyed(game, 2); break;
            case "hire": EventsTracker.CashierHired(game); break;
            case "service": EventsTracker.ServicePurchased(ServiceType.cashierLicense); break;
            case "tutorial": EventsTracker.TrackTutorialEvents(TutorialStates.Completed, TutorialSteps.Cust1_ItemScan); break;
            case "review": EventsTracker.TrackUserReviewEvent(4); break;
            // The first flag is the first network and the second flag the other, while the event
            // lists them the other way round: true, false gives isUsingAplovin "False" and
            // isUsingAdomb "True".
            case "sdk": EventsTracker.TrackSdkInitialzingEvent(true, false, 2); break;
        }
        // Single fails on zero events and on two, so a report that sends an extra event is caught
        // as well.
        var (sent, parameters) = EventsTracker.recentEvents.Single();
        Assert.Equal(name, sent);
        // Compared as sequences, so a changed parameter order fails even when the pairs are the
        // same.
        Assert.Equal(keys, parameters!.Keys);
        Assert.Equal(values, parameters.Values);
    }

    [Fact]
    public void Events_reach_only_the_services_that_are_ready_and_on()
    {
        var primary = new RecordingBackend();
        var second = new RecordingBackend { ready = false };
        EventsTracker.primary = primary;
        EventsTracker.second = second;

        // The primary service says it is ready, but the tracker holds it back until InitFirebase
        // has run; the second one is held back by its own flag.
        EventsTracker.TrackEvent("early"); // neither service is ready: dropped
        Assert.Empty(primary.events);
        Assert.Empty(second.events);

        // This call sends an event of its own. The second service is still not ready at that
        // moment, so only the primary list begins with it.
        FirebaseManager.InitFirebase();
        second.ready = true;
        EventsTracker.TrackEvent("both");
        // Switches off the primary service alone, for events and for user properties; the second
        // goes on receiving both.
        EventsTracker.LogOnGoogleAnalytics = false;
        EventsTracker.TrackEvent("second only");
        EventsTracker.SetUserProperty("installDate", "24/12/2026");

        Assert.Equal(["firebase_Analytics_Initialized", "both"], primary.events.Select(e => e.name));
        Assert.Equal(["both", "second only"], second.events.Select(e => e.name));
        Assert.Equal([("installDate", "24/12/2026")], second.properties);
        Assert.Empty(primary.properties);
    }

    /// <summary>
    /// The first completed advert is reported as 2, not 1, and the next ones as 3 and 4. Changing
    /// the stored start value would shift the numbers in the reports.
    /// </summary>
    [Fact]
    public void Three_completed_rewarded_adverts_on_a_fresh_installation_report_shown_counts_2_3_and_4()
    {
        for (int i = 0; i < 3; i++)
            EventsTracker.TrackAdImpressionStatus(AdsImpressionStatusType.Complete, AdType.Rewarded, AdCallLocation.AddCash, "AdmobRewardAd", "Simple_Admob", "none");
        // A completed advert sends two events: adImpressionCompleted with the running count, and
        // then adImpression_Complete with the full status, which is why the latter is the last
        // one.
        var counts = EventsTracker.recentEvents.Where(e => e.name == "adImpressionCompleted").Select(e => e.parameters!["adTypeShownCount"]);
        Assert.Equal(["2", "3", "4"], counts);
        var status = EventsTracker.recentEvents.Last();
        Assert.Equal("adImpression_Complete", status.name);
        Assert.Equal(["network", "location", "adCount", "adTypeCount", "type", "status", "subNetwork"], status.parameters!.Keys);
        // The adTypeCount of 4 is the count the third advert has just reached, while adCount stays
        // at 0.
        Assert.Equal(["Simple_Admob", "addCash", "0", "4", "rewarded", "complete", "none"], status.parameters.Values);
    }

    [Fact]
    public void The_local_file_gets_nothing_until_the_player_allows_analytics_then_one_json_line_per_event()
    {
        var sink = new LocalAnalyticsSink(_folder);
        EventsTracker.primary = sink;
        FirebaseManager.InitFirebase();
        EventsTracker.TrackEvent("dayStarted", new Dictionary<string, string> { ["dayCount"] = "2" });
        // The service is initialized and an event was sent, so missing consent alone keeps the
        // file from being created.
        Assert.False(File.Exists(sink.path));

        // Consent is read per event. The event sent before it is lost and not written later: the
        // first line in the file has dayCount 3, not 2.
        AnalyticsConsent.isAllowed = true;
        EventsTracker.TrackEvent("dayStarted", new Dictionary<string, string> { ["dayCount"] = "3" });
        EventsTracker.SetUserProperty("installDate", "01/02/2026");
        AnalyticsConsent.isAllowed = false;
        EventsTracker.TrackEvent("ignored");

        var lines = File.ReadAllLines(sink.path!);
        // One event and one user property. The event sent after consent was withdrawn adds no
        // line.
        Assert.Equal(2, lines.Length);
        using var first = System.Text.Json.JsonDocument.Parse(lines[0]);
        Assert.Equal("dayStarted", first.RootElement.GetProperty("event").GetString());
        Assert.Equal("3", first.RootElement.GetProperty("parameters").GetProperty("dayCount").GetString());
        Assert.Contains("\"userProperty\":\"installDate\"", lines[1]);
    }

    [Fact]
    public void An_unwritable_analytics_file_turns_the_file_off_with_one_warning_and_the_game_goes_on()
    {
        // Opening the path as a file fails because a directory has its name, which gives a write
        // error without touching permissions.
        Directory.CreateDirectory(Path.Combine(_folder, LocalAnalyticsSink.FileName)); // a folder where the file should be
        var sink = new LocalAnalyticsSink(_folder);
        EventsTracker.primary = sink;
        FirebaseManager.InitFirebase();
        AnalyticsConsent.isAllowed = true;
        EngineLog.Clear();
        EventsTracker.TrackEvent("one");
        EventsTracker.TrackEvent("two");
        // Two events were sent but one warning is expected: the first failure makes the sink not
        // ready, so the second event never tries the file.
        Assert.Single(EngineLog.entries, e => e.level == LogLevel.Warning && e.message.Contains("analytics not written"));
        Assert.False(sink.isReady);
        // The tracker keeps both events in its own list although neither could be written.
        Assert.Equal(2, EventsTracker.recentEvents.Count(e => e.name is "one" or "two"));
    }
}
