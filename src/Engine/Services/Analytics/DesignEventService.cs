/*
 * Gates analytics events behind initialisation, passes accepted ones to an event log, and keeps
 * view timers and a link to the host's remote configuration. Attach comes first, since it swaps in
 * the host's log and the configuration source that Initialize then starts fetching. Event methods
 * ask Accepting before they write, so anything sent before Initialize is dropped, not queued.
 * Timers and custom dimensions skip that gate and work at once.
 */
namespace Engine.Services;

public enum AdAction { Show, FailedShow, Clicked, RewardReceived }

public enum AdKind { Interstitial, RewardedVideo }

/// <summary>
/// The desktop stand-in for the design-event analytics service: design events by colon-separated id,
/// business events, three custom dimensions, ad events, named view timers, and the remote-configuration
/// values it serves (<see cref="RemoteConfigSource"/>). Events are written by <see cref="AnalyticsEventLog"/>.
/// </summary>
public sealed class DesignEventService : IHostService
{
    public const string ServiceName = "design";

    private sealed class ViewTimer
    {
        public double startedAt;
        public double accumulated;
        public bool paused;
    }

    /// <summary>
    /// Holds running and paused timers alike; an entry leaves only through StopTimer.
    /// </summary>
    private readonly Dictionary<string, ViewTimer> _timers = new(StringComparer.Ordinal);
    private EngineHost? _host;
    private int _droppedBeforeInit;

    public AnalyticsEventLog eventLog { get; private set; } = new(null);
    public RemoteConfigSource remoteConfig { get; private set; } = new();
    public bool isInitialized { get; private set; }
    public string? customDimension01 { get; private set; }
    public string? customDimension02 { get; private set; }
    public string? customDimension03 { get; private set; }

    public void Attach(EngineHost host)
    {
        // The first host wins: EngineServices calls Attach from both Get and Set, so a repeated
        // call must not replace the log.
        if (_host is not null) return;
        _host = host;
        eventLog = new AnalyticsEventLog(host.DataPath, host);
        // Get makes the source if the host has none and attaches it, which registers it as a frame
        // system; without that its fetch would never count down.
        remoteConfig = EngineServices.Get<RemoteConfigSource>(host);
    }

    public void Initialize()
    {
        if (isInitialized) return;
        isInitialized = true;
        // Only starts the countdown; values become ready in a later Update, if a readable file is
        // found.
        remoteConfig.StartFetch();
    }

    public void NewDesignEvent(string eventId) => NewDesignEvent(eventId.AsSpan());

    /// <summary>A design event whose id the caller built in a buffer of its own.</summary>
    public void NewDesignEvent(ReadOnlySpan<char> eventId)
    {
        if (!Accepting()) return;
        eventLog.Begin(ServiceName, eventId);
        eventLog.End();
    }

    public void NewBusinessEvent(string currency, int amount, string itemType, string itemId, string cartType)
    {
        if (!Accepting()) return;
        eventLog.Write(ServiceName, "business", w =>
        {
            w.WriteString("currency", currency);
            w.WriteNumber("amount", amount);
            w.WriteString("itemType", itemType);
            w.WriteString("itemId", itemId);
            w.WriteString("cartType", cartType);
        });
    }

    public void NewAdEvent(AdAction action, AdKind adType, string adSdkName, string placement, long durationMs = -1)
    {
        if (!Accepting()) return;
        eventLog.Write(ServiceName, "ad", w =>
        {
            w.WriteString("action", action.ToString());
            w.WriteString("adType", adType.ToString());
            w.WriteString("adSdkName", adSdkName);
            w.WriteString("placement", placement);
            // A negative duration, the default, leaves the property out, while 0 is written.
            if (durationMs >= 0) w.WriteNumber("duration", durationMs);
        });
    }

    public void SetCustomDimension01(string value) => customDimension01 = value;
    public void SetCustomDimension02(string value) => customDimension02 = value;
    public void SetCustomDimension03(string value) => customDimension03 = value;

    // ---------- view timers (real time) ----------

    private double Now => _host?.Clock.realtimeSinceStartup ?? 0d;

    /// <summary>
    /// Starting a key again replaces its timer and discards the time gathered so far.
    /// </summary>
    public void StartTimer(string key) => _timers[key] = new ViewTimer { startedAt = Now };

    public void PauseTimer(string key)
    {
        // Pausing leaves startedAt alone, so a second pause let through would add the same stretch
        // again.
        if (!_timers.TryGetValue(key, out var t) || t.paused) return;
        t.accumulated += Now - t.startedAt;
        t.paused = true;
    }

    public void ResumeTimer(string key)
    {
        if (!_timers.TryGetValue(key, out var t) || !t.paused) return;
        // Moving the start to now keeps the paused gap out of the total.
        t.startedAt = Now;
        t.paused = false;
    }

    /// <summary>Stops the timer and gives its running time in milliseconds (0 for an unknown key).</summary>
    public long StopTimer(string key)
    {
        if (!_timers.Remove(key, out var t)) return 0;
        // Started at 10 s, paused at 12, resumed at 20 and stopped at 21.5 gives 2 + 1.5 = 3.5 s,
        // returned as 3500.
        var seconds = t.accumulated + (t.paused ? 0 : Now - t.startedAt);
        return (long)Math.Round(seconds * 1000.0);
    }

    // ---------- remote configuration ----------

    public bool IsRemoteConfigsReady() => remoteConfig.isReady;
    /// <summary>
    /// The default comes back both before the values are ready and for an absent key.
    /// </summary>
    public string GetRemoteConfigsValueAsString(string key, string defaultValue) => remoteConfig.GetValue(key, defaultValue);
    public string GetRemoteConfigsContentAsString() => remoteConfig.GetContent();

    private bool Accepting()
    {
        if (isInitialized) return true;
        // Every drop is counted, but only the first logs a warning.
        if (_droppedBeforeInit++ == 0) Debug.LogWarning("Design-event analytics: an event came before initialisation and was dropped");
        return false;
    }
}
