using System.Globalization;
using System.Text.Json;
using Engine;

namespace Vantrel;

/// <summary>
/// Named countdown timers on the device's wall clock, kept in the preference store under "timers" (with its
/// integrity companion), so a timer goes on while the application is closed and completes, with every period it
/// missed, at the next start. Events: <see cref="NamedTimers{TSelf, TTimer}.OnStart"/>, <see cref="NamedTimers{TSelf, TTimer}.OnUpdate"/>
/// every frame, <see cref="NamedTimers{TSelf, TTimer}.OnComplete"/>.
/// </summary>
public sealed class SaveableTimer : NamedTimers<SaveableTimer, SaveableTimer.Timer>
{
    public const string TIMERS_PREF_NAME = "timers";
    public const string ObjectName = "SaveableTimer";

    public sealed class Timer : INamedTimer
    {
        public bool isActive;
        public string name = "";
        /// <summary>Local wall-clock time of the start in ticks of 100 ns.</summary>
        public long startTime;
        /// <summary>Seconds of one period.</summary>
        public float duration;
        public bool isLooped;

        string INamedTimer.timerName => name;
        bool INamedTimer.active { get => isActive; set => isActive = value; }
    }

    public sealed class ActiveTimers
    {
        public List<Timer> timers = new();
    }

    private ActiveTimers _activeTimers = new();

    /// <summary>The local wall clock; tests move it.</summary>
    public Func<DateTime> localNow = static () => DateTime.Now;

    protected override List<Timer> timerList => _activeTimers.timers;

    protected override void OnInitialized() => _activeTimers = LoadTimers();

    protected override void OnListChanged() => SaveTimers();

    // ---------- operations ----------

    /// <summary>Stops every timer of that name and starts a new one. A duration that is not above 0 is refused.</summary>
    public static void StartTimer(string timerName, float duration, bool isLooped) =>
        Start(timerName, duration, s => new Timer
        {
            isActive = true,
            name = timerName,
            startTime = s.localNow().Ticks,
            duration = duration,
            isLooped = isLooped,
        });

    /// <summary>Seconds left of the first listed timer of that name (negative when overdue); 0 when there is none.</summary>
    public static float GetTimeRemaining(string timerName)
    {
        var s = Require();
        var now = s.localNow().Ticks;
        foreach (var t in s._activeTimers.timers)
            if (t.name == timerName) return t.duration - Seconds(now - t.startTime);
        return 0f;
    }

    // ---------- the pass ----------

    protected override void Update()
    {
        var list = _activeTimers.timers;
        if (list.Count == 0) return;
        var now = localNow().Ticks;
        // Timers started by a handler during the pass are appended: they wait for the next pass.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var t = list[i];
            var elapsed = Seconds(now - t.startTime);
            RaiseUpdate(t.name, t.duration - elapsed);
            var fireTime = t.startTime + MillisecondsToTicks(t.duration);
            if (now < fireTime) continue;
            // At least one period once due, so a timer always makes progress whatever the rounding.
            int periods = Math.Max(1, (int)MathF.Floor(elapsed / t.duration));
            for (int k = 0; k < periods; k++) RaiseComplete(t.name);
            if (t.isLooped)
            {
                t.startTime += MillisecondsToTicks(periods * t.duration);
                SaveTimers();
            }
            else Stop(t.name);
        }
        Sweep();
    }

    private static float Seconds(long ticks) => (float)(ticks / (double)TimeSpan.TicksPerSecond);

    // Whole milliseconds, halves away from zero, as ticks.
    private static long MillisecondsToTicks(float seconds) =>
        (long)Math.Round(seconds * 1000.0, MidpointRounding.AwayFromZero) * TimeSpan.TicksPerMillisecond;

    // ---------- storage ----------

    private void SaveTimers() => PrefsHelper.Save(TIMERS_PREF_NAME, JsonSerializer.Serialize(_activeTimers, EngineJson.Options));

    private static ActiveTimers LoadTimers()
    {
        var text = PrefsHelper.GetString(TIMERS_PREF_NAME, "");
        if (string.IsNullOrEmpty(text)) return new ActiveTimers();
        ActiveTimers? loaded;
        try
        {
            loaded = JsonSerializer.Deserialize<ActiveTimers>(text, EngineJson.Options);
        }
        catch (JsonException e)
        {
            Debug.LogWarning("SaveableTimer: the saved timers could not be read (" + e.Message + "); starting with none");
            return new ActiveTimers();
        }
        var result = new ActiveTimers();
        if (loaded?.timers is null) return result;
        foreach (var t in loaded.timers)
        {
            if (t is null) continue;
            if (!(t.duration > 0f) || !float.IsFinite(t.duration))
            {
                Debug.LogWarning(string.Create(CultureInfo.InvariantCulture, $"SaveableTimer: the saved timer {t.name} has a duration of {t.duration} s and is dropped"));
                continue;
            }
            t.name ??= "";
            result.timers.Add(t);
        }
        return result;
    }
}
