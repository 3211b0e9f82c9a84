using System.Text.Json;
using Engine;

namespace Vantrel;

/// <summary>
/// Named countdown timers on the device's wall clock, kept in the preference store under "timers" (with its
/// integrity companion), so a timer goes on while the application is closed and completes, with every period it
/// missed, at the next start. Events: <see cref="OnStart"/>, <see cref="OnUpdate"/> every frame, <see cref="OnComplete"/>.
/// </summary>
public sealed class SaveableTimer : Component
{
    public const string TIMERS_PREF_NAME = "timers";
    public const string ObjectName = "SaveableTimer";

    public sealed class Timer
    {
        public bool isActive;
        public string name = "";
        /// <summary>Local wall-clock time of the start in ticks of 100 ns.</summary>
        public long startTime;
        /// <summary>Seconds of one period.</summary>
        public float duration;
        public bool isLooped;
    }

    public sealed class ActiveTimers
    {
        public List<Timer> timers = new();
    }

    public static event Action<string>? OnStart;
    public static event Action<string, float>? OnUpdate;
    public static event Action<string>? OnComplete;
    public static bool isInitialized;

    private static SaveableTimer? _instance;

    private ActiveTimers _activeTimers = new();
    private bool _needCleanUp;

    /// <summary>The local wall clock; tests move it.</summary>
    public Func<DateTime> localNow = static () => DateTime.Now;

    /// <summary>Forgets the service and its event handlers (tests).</summary>
    public static void Reset()
    {
        _instance = null;
        isInitialized = false;
        OnStart = null;
        OnUpdate = null;
        OnComplete = null;
    }

    public static SaveableTimer? instance => EngineObject.IsAlive(_instance) ? _instance : null;

    /// <summary>The listed timers in start order (stopped ones until the sweep).</summary>
    public IReadOnlyList<Timer> timers => _activeTimers.timers;

    protected override void Awake()
    {
        if (instance is { } existing && existing != this)
        {
            Debug.LogWarning($"More than one {nameof(SaveableTimer)} exists; the one on {gameObject.name} is removed.");
            Destroy(this);
            return;
        }
        _instance = this;
        isInitialized = true;
        DontDestroyOnLoad(transform.root.gameObject);
        _activeTimers = LoadTimers();
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
            isInitialized = false;
        }
    }

    private static SaveableTimer Require() =>
        instance ?? throw new InvalidOperationException("SaveableTimer: the timer service object does not exist yet (it belongs to the main scene)");

    // ---------- operations ----------

    /// <summary>Stops every timer of that name and starts a new one. A duration that is not above 0 is refused.</summary>
    public static void StartTimer(string timerName, float duration, bool isLooped)
    {
        CheckDuration(timerName, duration);
        var s = Require();
        s.Stop(timerName);
        s._activeTimers.timers.Add(new Timer
        {
            isActive = true,
            name = timerName,
            startTime = s.localNow().Ticks,
            duration = duration,
            isLooped = isLooped,
        });
        s.SaveTimers();
        OnStart?.Invoke(timerName);
    }

    /// <summary>Marks every timer of that name stopped; it leaves the list (and the store) with the next sweep.</summary>
    public static void StopTimer(string timerName) => Require().Stop(timerName);

    public static bool IsTimerActive(string timerName)
    {
        var s = instance;
        if (s is null) return false;
        foreach (var t in s._activeTimers.timers)
            if (t.name == timerName) return true;
        return false;
    }

    /// <summary>Seconds left of the first listed timer of that name (negative when overdue); 0 when there is none.</summary>
    public static float GetTimeRemaining(string timerName)
    {
        var s = Require();
        var now = s.localNow().Ticks;
        foreach (var t in s._activeTimers.timers)
            if (t.name == timerName) return t.duration - Seconds(now - t.startTime);
        return 0f;
    }

    internal static void CheckDuration(string timerName, float duration)
    {
        if (!(duration > 0f) || !float.IsFinite(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration,
                $"Timer {timerName}: the duration must be above 0 seconds (a timer of {duration} s would never complete).");
    }

    private void Stop(string timerName)
    {
        foreach (var t in _activeTimers.timers)
            if (t.name == timerName)
            {
                t.isActive = false;
                _needCleanUp = true;
            }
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
            OnUpdate?.Invoke(t.name, t.duration - elapsed);
            var fireTime = t.startTime + MillisecondsToTicks(t.duration);
            if (now < fireTime) continue;
            // At least one period once due, so a timer always makes progress whatever the rounding.
            int periods = Math.Max(1, (int)MathF.Floor(elapsed / t.duration));
            for (int k = 0; k < periods; k++) OnComplete?.Invoke(t.name);
            if (t.isLooped)
            {
                t.startTime += MillisecondsToTicks(periods * t.duration);
                SaveTimers();
            }
            else Stop(t.name);
        }
        if (!_needCleanUp) return;
        _needCleanUp = false;
        if (list.RemoveAll(static t => !t.isActive) > 0) SaveTimers();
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
                Debug.LogWarning($"SaveableTimer: the saved timer {t.name} has a duration of {t.duration} s and is dropped");
                continue;
            }
            t.name ??= "";
            result.timers.Add(t);
        }
        return result;
    }
}
