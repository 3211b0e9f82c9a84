using Engine;

namespace Vantrel;

/// <summary>
/// Named countdown timers on game time, in memory only: they stand still while game time is stopped and run
/// faster with the game speed.
/// </summary>
public sealed class SaveableTimerGameTime : Component
{
    public sealed class Timer
    {
        public bool isActive;
        public string name = "";
        /// <summary>Seconds still to run.</summary>
        public float leftTime;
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

    private static SaveableTimerGameTime? _instance;

    private readonly ActiveTimers _activeTimers = new();
    private bool _needCleanUp;

    public static void Reset()
    {
        _instance = null;
        isInitialized = false;
        OnStart = null;
        OnUpdate = null;
        OnComplete = null;
    }

    public static SaveableTimerGameTime? instance => EngineObject.IsAlive(_instance) ? _instance : null;

    public IReadOnlyList<Timer> timers => _activeTimers.timers;

    protected override void Awake()
    {
        if (instance is { } existing && existing != this)
        {
            Debug.LogWarning($"More than one {nameof(SaveableTimerGameTime)} exists; the one on {gameObject.name} is removed.");
            Destroy(this);
            return;
        }
        _instance = this;
        isInitialized = true;
        DontDestroyOnLoad(transform.root.gameObject);
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
            isInitialized = false;
        }
    }

    private static SaveableTimerGameTime Require() =>
        instance ?? throw new InvalidOperationException("SaveableTimerGameTime: the timer service object does not exist yet (it belongs to the main scene)");

    /// <summary>Stops every timer of that name and starts a new one. A duration that is not above 0 is refused.</summary>
    public static void StartTimer(string timerName, float duration, bool isLooped)
    {
        SaveableTimer.CheckDuration(timerName, duration);
        var s = Require();
        s.Stop(timerName);
        s._activeTimers.timers.Add(new Timer { isActive = true, name = timerName, leftTime = duration, duration = duration, isLooped = isLooped });
        OnStart?.Invoke(timerName);
    }

    public static void StopTimer(string timerName) => Require().Stop(timerName);

    public static bool IsTimerActive(string timerName)
    {
        var s = instance;
        if (s is null) return false;
        foreach (var t in s._activeTimers.timers)
            if (t.name == timerName) return true;
        return false;
    }

    public static float GetTimeRemaining(string timerName)
    {
        foreach (var t in Require()._activeTimers.timers)
            if (t.name == timerName) return t.leftTime;
        return 0f;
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

    protected override void Update()
    {
        var list = _activeTimers.timers;
        if (list.Count == 0) return;
        float dt = Time.deltaTime;
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var t = list[i];
            t.leftTime -= dt;
            OnUpdate?.Invoke(t.name, t.leftTime);
            if (t.leftTime > 0f) continue;
            OnComplete?.Invoke(t.name);
            if (t.isLooped) t.leftTime = t.duration;
            else Stop(t.name);
        }
        if (!_needCleanUp) return;
        _needCleanUp = false;
        list.RemoveAll(static t => !t.isActive);
    }
}
