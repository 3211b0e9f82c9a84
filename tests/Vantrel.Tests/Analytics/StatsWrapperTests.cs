/*
 * Checks the path of an event through StatsWrapper: queued until the facade is ready, then sent to
 * the design service as a colon-separated path and to the report service as a name with a JSON
 * body. ActivateReport has to come before events that the report service should receive, and a
 * created wrapper becomes ready only on a following Host.Step. JSON events and ad revenue do not
 * wait for that. Other tests cover escaping, number formats and allocations.
 */
using Engine;
using Engine.Storage;
using Quorvale.Utils;
using TestSupport;

namespace Vantrel.Tests.Analytics;

public class StatsWrapperTests : ServicesFixture
{
    /// <summary>
    /// Only creates the component and runs no frame, so a test can look at the state before
    /// readiness; most callers step once themselves.
    /// </summary>
    private StatsWrapper StartStats() => Create<StatsWrapper>("stats");

    /// <summary>
    /// The three calls use different Track overloads and come before the wrapper even exists, so
    /// the queue has to keep both the order and the form of the properties.
    /// </summary>
    [Fact]
    public void Events_before_readiness_are_queued_and_flushed_in_order_on_a_later_frame_each_once()
    {
        ActivateReport();
        StatsWrapper.Track(TrackId.DebriefingOpened);
        StatsWrapper.Track(TrackId.language_changed, "language_code", "en");
        StatsWrapper.Track(TrackId.LevelStarted, new[] { ("level", "3") });
        var stats = StartStats();
        int readyRaised = 0;
        // Subscribed before the step, because readiness is raised once, during that frame.
        stats.EventReady += () => readyRaised++;

        Assert.False(StatsWrapper.isReady);
        Assert.Empty(DesignEvents);
        Host.Step(Frame);

        Assert.True(StatsWrapper.isReady);
        Assert.Equal(1, readyRaised);
        Assert.Equal(new[] { "DebriefingOpened", "language_changed:language_codeen", "LevelStarted:level3" }, DesignEvents);
        Assert.Equal(new (string, string?)[]
        {
            ("DebriefingOpened", null),
            ("language_changed", "{\"language_code\":\"en\"}"),
            ("LevelStarted", "{\"level\":\"3\"}"),
        }, ReportEvents);
        // Further frames must not send the queue again; the count stays at three and the queue is
        // empty.
        Run(0.5f);
        Assert.Equal(3, DesignEvents.Count);
        Assert.Empty(StatsWrapper.pending);
    }

    [Fact]
    public void A_json_event_before_readiness_reaches_the_report_service_but_not_the_design_service()
    {
        ActivateReport();
        // adapters registered but not started yet: the facade is still collecting
        StatsWrapper.Register(new PathEventAdapter());
        StatsWrapper.Register(new ReportEventAdapter());
        // Ready-made JSON is handed to the report adapter without queueing, so it arrives before
        // the facade is ready. The plain event after it is the one left in pending.
        StatsWrapper.Track(TrackId.InterStarted, "{\"Win\":{\"lvl3\":\"d1\"}}");
        StatsWrapper.Track(TrackId.DebriefingClosed);
        Assert.Empty(DesignEvents);
        Assert.Equal(("InterStarted", "{\"Win\":{\"lvl3\":\"d1\"}}"), Assert.Single(ReportEvents));
        Assert.Single(StatsWrapper.pending);
    }

    /// <summary>
    /// The first call finds no stored key, sends FirstLaunch after GameStarted and stores 1; the
    /// second call finds the key and sends GameStarted alone.
    /// </summary>
    [Fact]
    public void Game_start_sends_first_launch_only_on_a_fresh_installation()
    {
        ActivateReport();
        StartStats();
        Host.Step(Frame);
        StatsWrapper.GameStarted();
        Assert.Equal(1, PlayerPrefs.GetInt(StatsWrapper.FIRST_LAUNCH_KEY));
        StatsWrapper.GameStarted();
        Assert.Equal(new[] { "GameStarted", "FirstLaunch", "GameStarted" }, DesignEvents);
    }

    /// <summary>
    /// Names and values come as one flat array because attribute arguments cannot hold tuples. An
    /// empty property list is a case of its own: the path keeps its colon, as in UnitUsage:, and
    /// the body is an empty object, unlike the null body of an event tracked without properties.
    /// </summary>
    [Theory]
    [InlineData("LevelStarted", new[] { "level", "3" }, "LevelStarted:level3", "{\"level\":\"3\"}")]
    [InlineData("CastleUpgraded", new[] { "UpgradeName", "BaseHealth", "UpgradeLevel", "2", "GameLevel", "5" },
        "CastleUpgraded:UpgradeNameBaseHealth:UpgradeLevel2:GameLevel5", "{\"UpgradeName\":\"BaseHealth\",\"UpgradeLevel\":\"2\",\"GameLevel\":\"5\"}")]
    [InlineData("LevelCompleted", new[] { "completeState", "Win", "level", "3", "isReplay", "False" },
        "LevelCompleted:completeStateWin:level3:isReplayFalse", "{\"completeState\":\"Win\",\"level\":\"3\",\"isReplay\":\"False\"}")]
    [InlineData("UnitUsage", new string[0], "UnitUsage:", "{}")]
    public void Property_events_become_design_paths_and_report_bodies(string eventName, string[] pairs, string designId, string reportJson)
    {
        ActivateReport();
        StartStats();
        Host.Step(Frame);
        // Joins entries 2i and 2i+1, so six strings give three properties.
        var props = Enumerable.Range(0, pairs.Length / 2).Select(i => (pairs[2 * i], pairs[2 * i + 1])).ToArray();
        StatsWrapper.Track(Enum.Parse<TrackId>(eventName), props);
        Assert.Equal(designId, Assert.Single(DesignEvents));
        Assert.Equal((eventName, reportJson), Assert.Single(ReportEvents));
    }

    [Fact]
    public void A_quote_in_a_value_cannot_change_the_report_body()
    {
        // Pasted in unescaped, the first value would end its string and add a property named
        // injected. Parsing the result and counting two properties proves that quotes and
        // backslashes were escaped.
        var json = ReportEventAdapter.GetJson(new[] { ("name", "a\",\"injected\":\"x"), ("b", "back\\slash") });
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        Assert.Equal(2, doc.RootElement.EnumerateObject().Count());
        Assert.Equal("a\",\"injected\":\"x", doc.RootElement.GetProperty("name").GetString());
        Assert.Equal("back\\slash", doc.RootElement.GetProperty("b").GetString());
    }

    [Fact]
    public void A_name_value_event_turns_its_value_into_ordinary_text()
    {
        StartStats();
        Host.Step(Frame);
        // Passes an int, which appears as plain text: lotId7 in the path and lotId=7 in the
        // verbose line.
        StatsWrapper.Track(TrackId.SummonCompleted, "lotId", 7);
        Assert.Equal("SummonCompleted:lotId7", Assert.Single(DesignEvents));
        Assert.Contains(Logs, m => m.Contains("Sent <b>SummonCompleted</b> (lotId=7)"));
    }

    /// <summary>
    /// No frame runs after StartStats, so the revenue goes out before the facade is ready. Amounts
    /// become whole numbers: 0.0123 gives 0, and 2.5 gives 2, where rounding away from zero would
    /// give 3.
    /// </summary>
    [Fact]
    public void Revenue_goes_out_at_once_as_a_business_event_rounded_half_to_even()
    {
        ActivateReport();
        StartStats();
        StatsWrapper.AdRevenueTrack(AdWrapper.AdType.Reward, "USD", 0.0123f, "reward_get2", "DesktopAds");
        StatsWrapper.AdRevenueTrack(AdWrapper.AdType.Reward, "USD", 2.5f, "meteor", "DesktopAds");
        var lines = Design.eventLog.lines.Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("properties")).ToList();
        Assert.Equal(0, lines[0].GetProperty("amount").GetInt32());
        Assert.Equal("AdRevenue", lines[0].GetProperty("itemType").GetString());
        Assert.Equal("reward_get2", lines[0].GetProperty("itemId").GetString());
        Assert.Equal(2, lines[1].GetProperty("amount").GetInt32());
        Assert.Equal(2, ReportEvents.Count(e => e.name == "ad_revenue"));
    }

    /// <summary>
    /// Dimensions are chosen by a number given as text: 2 reaches the second custom dimension,
    /// while 4 is only warned about.
    /// </summary>
    [Fact]
    public void Only_three_custom_dimensions_exist()
    {
        StartStats();
        StatsWrapper.SetUserProperty("2", "whale");
        StatsWrapper.SetUserProperty("4", "x");
        Assert.Equal("whale", Design.customDimension02);
        Assert.Contains(Warnings, w => w.Contains("Dimension `4` not available!") && w.Contains("[PathEventAdapter]"));
    }

    [Fact]
    public void An_unknown_ad_kind_in_a_revenue_report_is_refused()
    {
        var adapter = new ReportEventAdapter();
        // The cast forces in a number that the adapter has no name for, which must throw instead
        // of being sent under a wrong kind.
        Assert.Throws<ArgumentOutOfRangeException>(() => adapter.AdRevenueTrack((AdWrapper.AdType)9, "USD", 1f, "p", "n"));
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("fa-IR")]
    public void A_number_value_goes_out_in_the_same_form_on_every_device_language(string culture)
    {
        // Changes the culture until the test ends. German, for example, would write -1,5 with a
        // comma. The float is tracked before readiness and the double after it, so both the queued
        // and the direct way are covered.
        using var _ = new Utils.CultureScope(culture);
        ActivateReport();
        StatsWrapper.Track(TrackId.LevelStarted, "wait", -1.5f);
        StartStats();
        Host.Step(Frame);
        StatsWrapper.Track(TrackId.LevelStarted, "wait", -2.25);

        Assert.Equal(new (string, string?)[] { ("LevelStarted", "{\"wait\":\"-1.5\"}"), ("LevelStarted", "{\"wait\":\"-2.25\"}") }, ReportEvents);
    }

    [OptimizedBuildFact]
    public void A_property_event_reaches_both_services_and_the_file_without_garbage_once_warm()
    {
        ActivateReport();
        StartStats();
        Host.Step(Frame);
        // the facade's own verbose line is a text of the engine log's; left out here, the event's way is measured
        QorDebug.verbosity = Verbosity.Normal;
        // Created once, outside the measured function, so that the array does not count as garbage
        // of the events.
        var props = new[] { ("completeState", "Win"), ("level", "3"), ("isReplay", "False"), ("hero_archer", "2") };
        void Finish()
        {
            StatsWrapper.Track(TrackId.LevelCompleted, props);
            StatsWrapper.Track(TrackId.UnitUsage, props);
            StatsWrapper.Track(TrackId.DebriefingOpened);
        }
        // Repeats the three events until one lap allocates nothing, so that buffers have grown and
        // hot code is optimised before the measurement.
        Warm.UntilSteady(Finish);

        Assert.Equal(0, Warm.FewestBytes(Finish));
        var file = File.ReadAllLines(Path.Combine(DataPath, Engine.Services.AnalyticsEventLog.FileName));
        // Every event of either service is one line in the shared file, warm-up laps included, so
        // the line count equals the sum of both lists.
        Assert.Equal(DesignEvents.Count + ReportEvents.Count, file.Length);
        // A lap sends three events, so the third from the end is the last lap's LevelCompleted,
        // and the second from the end is its UnitUsage.
        Assert.Equal("LevelCompleted:completeStateWin:level3:isReplayFalse:hero_archer2", DesignEvents[^3]);
        Assert.Equal(("UnitUsage", "{\"completeState\":\"Win\",\"level\":\"3\",\"isReplay\":\"False\",\"hero_archer\":\"2\"}"), ReportEvents[^2]);
    }

    /// <summary>
    /// The facade copies the properties when it queues an event. If it kept the caller's array, the
    /// first path would read level4 instead of level3.
    /// </summary>
    [Fact]
    public void A_verbose_line_reads_as_before_and_a_queued_event_keeps_the_properties_it_was_given()
    {
        ActivateReport();
        var props = new[] { ("level", "3") };
        StatsWrapper.Track(TrackId.LevelStarted, props);
        // the caller fills its array again before the facade is ready: the queued event keeps what it was given
        props[0] = ("level", "4");
        StartStats();
        Host.Step(Frame);
        StatsWrapper.Track(TrackId.LevelCompleted, new[] { ("level", "3"), ("score", "1.5") });
        StatsWrapper.Track(TrackId.DebriefingOpened);

        Assert.Equal(new[] { "LevelStarted:level3", "LevelCompleted:level3:score1.5", "DebriefingOpened" }, DesignEvents);
        Assert.Contains(Logs, m => m.Contains("Sent <b>LevelCompleted</b> (level=3,score=1.5)"));
        // An event without properties ends its line with a full stop where others have their list
        // in brackets.
        Assert.Contains(Logs, m => m.Contains("Sent <b>DebriefingOpened</b>."));
    }

    /// <summary>
    /// Takes the key from the stats settings resource, so the service is activated with the same
    /// configuration the game's settings hold.
    /// </summary>
    private void ActivateReport() => Report.Activate(new Engine.Services.ReportEventConfig(Resources.Load<StatsSettings>(StatsSettings.ResourcePath).apiKey));
}
