/*
 * Builds and removes the surroundings of an economy or service test. The test framework creates a
 * new instance for each test case, so the constructor and Dispose run around every one. The
 * constructor clears static state, writes the content files, then creates the host and points the
 * asset loader at the temp folder. Tests move time with Host.Step or Run and read results through
 * the log and event properties.
 */
using Engine;
using Engine.Services;
using Engine.Storage;
using Kestrova;
using Quorvale.Inject;
using Quorvale.Utils;

namespace Vantrel.Tests;

/// <summary>
/// A headless host for the economy and service tests: an in-memory preference store, a temp data folder and a
/// temp content folder with the built-in resources these services read. Every facade they touch starts clean.
/// </summary>
public abstract class ServicesFixture : IDisposable
{
    protected const float Frame = 1f / 60f;

    protected readonly MemoryPreferenceStore Prefs = new();
    protected readonly EngineHost Host;
    /// <summary>
    /// The GUID keeps folders apart when test classes or whole runs overlap.
    /// </summary>
    protected readonly string DataPath = Path.Combine(Path.GetTempPath(), "kestrova-svc-data-" + Guid.NewGuid().ToString("N"));
    protected readonly string ContentPath = Path.Combine(Path.GetTempPath(), "kestrova-svc-content-" + Guid.NewGuid().ToString("N"));

    protected ServicesFixture()
    {
        // Comes first because the facades are static and could still hold state from an earlier
        // test.
        VantrelFacades.ResetAll();
        Directory.CreateDirectory(DataPath);
        Directory.CreateDirectory(ContentPath);
        // Written before the host is created, so whatever loads these settings during start-up
        // finds them.
        WriteContent("resources/Vantrel/PrefsSettings.json", "{ \"integritySalt\": \"test-salt-12\" }");
        WriteContent("resources/Orbeline/StatsSettings.json", "{ \"apiKey\": \"3f1c2b7e-9a4d-4c21-8e55-0a1b2c3d4e5f\" }");
        Host = new EngineHost(new EngineHostOptions { Prefs = Prefs, DataPath = DataPath, ContentRoot = ContentPath });
        Engine.Assets.ContentRoot = ContentPath;
        // Tests search for exact log lines, so logging is on and at its verbose level.
        QorDebug.enabled = true;
        QorDebug.verbosity = Verbosity.Verbose;
    }

    protected void WriteContent(string relative, string text)
    {
        var path = Path.Combine(ContentPath, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Creates no folders, unlike WriteContent, so the name must lie directly in DataPath.
    /// </summary>
    protected void WriteData(string name, string text) => File.WriteAllText(Path.Combine(DataPath, name), text);

    /// <summary>Runs frames of <paramref name="dt"/> until <paramref name="seconds"/> have passed.</summary>
    protected void Run(float seconds, float dt = Frame)
    {
        // The division may land a hair above a whole number, and the small subtraction stops that
        // from adding a frame. At 1/60 s, 0.5 s gives 30 frames and 0.51 s gives 31, while zero
        // seconds gives none.
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        for (int i = 0; i < frames; i++) Host.Step(dt);
    }

    /// <summary>
    /// The object is active, so the component goes live before the caller can set fields. Where
    /// fields must come first, add it to an inactive object instead.
    /// </summary>
    protected T Create<T>(string name = "service") where T : Component, new()
    {
        var go = new GameObject(name);
        return go.AddComponent<T>();
    }

    protected IEnumerable<string> Logs => Host.Log.Messages;
    protected IEnumerable<string> Warnings => Host.Log.Entries.Where(e => e.type == LogType.Warning).Select(e => e.message);
    protected IEnumerable<string> Errors => Host.Log.Entries.Where(e => e.type == LogType.Error).Select(e => e.message);

    protected DesignEventService Design => EngineServices.Get<DesignEventService>();
    protected ReportEventService Report => EngineServices.Get<ReportEventService>();
    protected DesktopAdNetwork AdNetwork => EngineServices.Get<DesktopAdNetwork>();

    /// <summary>The design-event ids written so far.</summary>
    protected List<string> DesignEvents => Design.eventLog.lines.Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()!).ToList();

    /// <summary>The report events written so far: name and JSON properties text (or null).</summary>
    protected List<(string name, string? json)> ReportEvents => Report.eventLog.lines.Select(l =>
    {
        using var doc = System.Text.Json.JsonDocument.Parse(l);
        var props = doc.RootElement.GetProperty("properties");
        // GetRawText returns a string of its own, so the result outlives the document disposed
        // here. An event without "json" gives null.
        return (doc.RootElement.GetProperty("event").GetString()!, props.TryGetProperty("json", out var j) ? j.GetRawText() : null);
    }).ToList();

    /// <summary>
    /// The host closes first, while the folders it was given still exist.
    /// </summary>
    public virtual void Dispose()
    {
        Host.Dispose();
        VantrelFacades.ResetAll();
        TryDelete(DataPath);
        TryDelete(ContentPath);
        GC.SuppressFinalize(this);
    }

    private static void TryDelete(string path)
    {
        if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
    }
}
