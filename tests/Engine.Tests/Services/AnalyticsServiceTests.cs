/*
 * Checks the two analytics services, DesignEventService and ReportEventService, which write their
 * events as JSON lines to one file in the host's data folder. Each test gets a host over a folder
 * of its own, switches a service on with Initialize or Activate, sends events and reads the file
 * or the lines kept in memory. Events sent before a service is on are dropped with a warning. Some
 * tests use AnalyticsEventLog directly to check its size limits, and others cover the view timers
 * and the remote values read from the same folder.
 */
using System.Text.Json;
using Engine.Services;

namespace Engine.Tests.Services;

public class AnalyticsServiceTests : IDisposable
{
    /// <summary>
    /// Has the form of a GUID, which Activate requires; one test also searches the log and the file
    /// for this text.
    /// </summary>
    private const string Key = "3f1c2b7e-9a4d-4c21-8e55-0a1b2c3d4e5f";
    private readonly string _data = Path.Combine(Path.GetTempPath(), "kestrova-analytics-" + Guid.NewGuid().ToString("N"));
    private readonly EngineHost _host;

    public AnalyticsServiceTests()
    {
        // The folder is not created here, so tests that put a file in it create it first.
        _host = new EngineHost(new EngineHostOptions { DataPath = _data, ContentRoot = _data }); // no shipped values either
    }

    public void Dispose()
    {
        _host.Dispose();
        // A test that writes nothing may leave no folder, and deleting a missing one would throw.
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    private string[] FileLines() => File.ReadAllLines(Path.Combine(_data, AnalyticsEventLog.FileName));

    [Fact]
    public void A_design_event_is_one_json_line_in_the_file_and_the_log_says_once_where_they_go()
    {
        var design = EngineServices.Get<DesignEventService>();
        design.NewDesignEvent("dropped");
        // The event sent before Initialize leaves a warning and no line, which is why the file
        // holds a single line further down.
        Assert.Single(_host.Log.Entries, e => e.type == LogType.Warning);
        design.Initialize();
        design.NewDesignEvent("LevelStarted:level3");

        var line = Assert.Single(FileLines());
        using var doc = JsonDocument.Parse(line);
        Assert.Equal("design", doc.RootElement.GetProperty("service").GetString());
        Assert.Equal("LevelStarted:level3", doc.RootElement.GetProperty("event").GetString());
        Assert.True(DateTime.TryParse(doc.RootElement.GetProperty("timestamp").GetString(), out _));
        design.NewDesignEvent("LevelStarted:level4");
        var report = EngineServices.Get<ReportEventService>();
        report.Activate(new ReportEventConfig("0b7f6a52-5d2e-4c1a-9f3e-2a6b8c4d1e90"));
        report.ReportEvent("GameStarted");
        // The event's JSON goes to the file and is not repeated in the host's log.
        Assert.DoesNotContain(_host.Log.Messages, m => m == line);
        // Both services are on by now and three events were written, yet the place of the file is
        // announced a single time.
        Assert.Single(_host.Log.Messages, m => m.StartsWith("Analytics: events are written to ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_event_file_is_rotated_past_its_size_cap()
    {
        // The cap is small enough for twenty events to overflow it, so rotation must happen during
        // the loop.
        var log = new AnalyticsEventLog(_data) { MaxFileBytes = 600 };
        for (int i = 0; i < 20; i++) log.Write("design", "Event" + i);
        var path = Path.Combine(_data, AnalyticsEventLog.FileName);
        Assert.True(new FileInfo(path).Length <= 600);
        Assert.True(File.Exists(path + AnalyticsEventLog.RotatedSuffix));
        Assert.True(new FileInfo(path + AnalyticsEventLog.RotatedSuffix).Length <= 600);
        // The newest event has to be in the current file, not in the rotated one.
        Assert.Contains("Event19", File.ReadAllLines(path)[^1]);
        // The current file and one rotated file are all that remain, so old files do not pile up.
        Assert.Equal(2, Directory.GetFiles(_data, AnalyticsEventLog.FileName + "*").Length);
    }

    [Fact]
    public void Both_services_write_one_file_in_the_order_of_their_events_and_a_file_removed_meanwhile_is_made_again()
    {
        var design = EngineServices.Get<DesignEventService>();
        design.Initialize();
        var report = EngineServices.Get<ReportEventService>();
        report.Activate(new ReportEventConfig(Key));
        design.NewDesignEvent("LevelCompleted:level3");
        report.ReportEvent("LevelCompleted", new[] { ("level", "3"), ("note", "a \"quote\" <b>") });
        design.NewDesignEvent("UnitUsage:unit_typewarrior");
        // each line is in the file as soon as it is written, as a crash or a quit right after would find it
        Assert.Equal(3, FileLines().Length);

        // Removes the file between two writes; the next event has to create it again instead of
        // failing or writing to a lost file.
        File.Delete(Path.Combine(_data, AnalyticsEventLog.FileName));
        report.ReportEvent("UnitUsage");
        design.NewDesignEvent("DebriefingOpened");

        var events = FileLines().Select(l => JsonDocument.Parse(l).RootElement).Select(e => (e.GetProperty("service").GetString(), e.GetProperty("event").GetString())).ToArray();
        // Just the two events sent after the deletion are there, in the order of the calls
        // although they came from different services.
        Assert.Equal(new (string?, string?)[] { ("report", "UnitUsage"), ("design", "DebriefingOpened") }, events);
        // the pairs' body is the one the report adapter's text would give
        var body = JsonDocument.Parse(report.eventLog.lines[0]).RootElement.GetProperty("properties").GetProperty("json");
        // Quotes and angle brackets must come back unchanged after being written as JSON and
        // parsed.
        Assert.Equal("a \"quote\" <b>", body.GetProperty("note").GetString());
        // Each service keeps its own lines in memory, and deleting the file does not touch them:
        // two report events and three design events were sent in all.
        Assert.Equal(2, report.eventLog.lines.Count);
        Assert.Equal(3, design.eventLog.lines.Count);
    }

    [Fact]
    public void The_lines_kept_for_reading_are_the_latest_ones_within_their_cap()
    {
        // No folder is given, as this test looks at nothing but the lines kept in memory.
        var log = new AnalyticsEventLog(null);
        var filler = new string('x', 900);
        // Enough lines for the filler alone to reach about twice the capacity, so older ones must
        // be discarded. A capacity of 90000 would give 200 lines.
        int written = 2 * KeptLines.Capacity / 900;
        for (int i = 0; i < written; i++) log.Write("design", "Event" + i + filler);
        // A line is the 900 character filler plus its JSON wrapping, taken to stay below 1100 in
        // total, which bounds how many fit from both sides.
        Assert.InRange(log.lines.Count, KeptLines.Capacity / 1100, KeptLines.Capacity / 900);
        Assert.StartsWith("{\"service\":\"design\",\"event\":\"Event" + (written - 1) + "x", log.lines[^1]);
        for (int i = 1; i < log.lines.Count; i++)
            Assert.Contains("Event" + (written - log.lines.Count + i), log.lines[i]);
    }

    [Fact]
    public void A_report_event_keeps_its_structure_whatever_the_values_hold()
    {
        var report = EngineServices.Get<ReportEventService>();
        Assert.True(report.Activate(new ReportEventConfig(Key)));
        // Text that is valid JSON is stored as a nested object that can be walked by property
        // name.
        report.ReportEvent("InterStarted", "{\"Win\":{\"lvl3\":\"d1\"}}");
        // Text that does not parse as JSON is stored as one JSON string, so the line around it
        // still parses.
        report.ReportEvent("Odd", "not \"json\" at all");

        var lines = FileLines();
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("d1", first.RootElement.GetProperty("properties").GetProperty("json").GetProperty("Win").GetProperty("lvl3").GetString());
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal("not \"json\" at all", second.RootElement.GetProperty("properties").GetProperty("json").GetString());
    }

    [Theory]
    [InlineData("")]
    [InlineData("not-a-guid")]
    public void Without_a_valid_api_key_the_report_service_stays_off_and_drops_events(string key)
    {
        var report = EngineServices.Get<ReportEventService>();
        Assert.False(report.Activate(new ReportEventConfig(key)));
        report.ReportEvent("GameStarted");
        report.ReportEvent("GameStarted");
        Assert.Empty(report.eventLog.lines);
        // One refused activation and two dropped events make three calls but two warnings, so not
        // every refusal is logged.
        Assert.Equal(2, _host.Log.Entries.Count(e => e.type == LogType.Warning));
    }

    [Fact]
    public void The_api_key_is_never_written_anywhere()
    {
        var report = EngineServices.Get<ReportEventService>();
        report.Activate(new ReportEventConfig(Key));
        report.ReportEvent("GameStarted");
        report.ReportAdRevenue(new AdRevenueRecord(0.5, "USD") { adType = AdRevenueType.Rewarded, adPlacementName = "meteor", adNetwork = "DesktopAds" });
        Assert.DoesNotContain(_host.Log.Messages, m => m.Contains(Key));
        Assert.DoesNotContain(FileLines(), l => l.Contains(Key));
        using var doc = JsonDocument.Parse(FileLines()[1]);
        Assert.Equal("Rewarded", doc.RootElement.GetProperty("properties").GetProperty("adType").GetString());
    }

    [Fact]
    public void View_timers_count_real_time_without_the_paused_part()
    {
        var design = EngineServices.Get<DesignEventService>();
        design.StartTimer("reward_get2");
        // Runs for 60 frames, pauses for 120 and runs for 30 more: 90 counted frames at 1/60 s are
        // 1500 ms. The range below leaves 10 ms either way for rounding.
        _host.RunFrames(60);
        design.PauseTimer("reward_get2");
        _host.RunFrames(120);
        design.ResumeTimer("reward_get2");
        _host.RunFrames(30);
        Assert.InRange(design.StopTimer("reward_get2"), 1490, 1510);
        // Stopping ends the timer, so a second stop finds nothing and gives 0.
        Assert.Equal(0, design.StopTimer("reward_get2"));
    }

    [Fact]
    public void Remote_values_come_from_the_data_folder_after_the_fetch()
    {
        Directory.CreateDirectory(_data);
        // The file must be there before Initialize starts the fetch; the three values have
        // different JSON types on purpose.
        File.WriteAllText(Path.Combine(_data, RemoteConfigSource.FileName), "{\"InterCD\": 60, \"InterStart\": \"3\", \"Flag\": true}");
        var design = EngineServices.Get<DesignEventService>();
        Assert.False(design.IsRemoteConfigsReady());
        design.Initialize();
        // The fetch takes time: after 10 frames, about 0.17 s, it is still pending, and after 40,
        // about 0.67 s, it is done.
        _host.RunFrames(10);
        Assert.False(design.IsRemoteConfigsReady());
        _host.RunFrames(30);
        Assert.True(design.IsRemoteConfigsReady());
        // Values come back as text whatever their JSON type, so the number 60 gives "60" and true
        // gives "true"; an absent name gives the caller's default.
        Assert.Equal("60", design.GetRemoteConfigsValueAsString("InterCD", "85"));
        Assert.Equal("3", design.GetRemoteConfigsValueAsString("InterStart", "2"));
        Assert.Equal("true", design.GetRemoteConfigsValueAsString("Flag", ""));
        Assert.Equal("dflt", design.GetRemoteConfigsValueAsString("Missing", "dflt"));
    }

    /// <summary>
    /// The cases are no file at all, valid JSON whose root is not an object, and text that does not
    /// parse.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("[1, 2]")]
    [InlineData("{ broken")]
    public void Without_a_usable_file_the_values_never_become_ready(string? content)
    {
        Directory.CreateDirectory(_data);
        if (content is not null) File.WriteAllText(Path.Combine(_data, RemoteConfigSource.FileName), content);
        var design = EngineServices.Get<DesignEventService>();
        design.Initialize();
        // Three times the 40 frames that are enough for a good file, so a late success would be
        // noticed.
        _host.RunFrames(120);
        Assert.False(design.IsRemoteConfigsReady());
        Assert.Equal("85", design.GetRemoteConfigsValueAsString("InterCD", "85"));
        // A missing file is normal and stays silent, while an unusable one is reported once.
        Assert.Equal(content is null ? 0 : 1, _host.Log.Entries.Count(e => e.type == LogType.Warning));
    }
}
