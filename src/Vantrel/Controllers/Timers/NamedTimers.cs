using System.Globalization;
using Engine;

namespace Vantrel;

/// <summary>What the timer services need of one listed timer.</summary>
public interface INamedTimer
{
    string timerName { get; }

    /// <summary>False once stopped; the timer leaves the list with the next sweep.</summary>
    bool active { get; set; }
}

/// <summary>
/// A service of named countdown timers, one object per application: the singleton, the events, and starting,
/// stopping and finding timers by name. The subclass decides how a timer keeps its time.
/// </summary>
public abstract class NamedTimers<TSelf, TTimer> : Component
    where TSelf : NamedTimers<TSelf, TTimer>
    where TTimer : class, INamedTimer
{
    // the service and its listeners belong to the host, so a new host starts with neither
    private static readonly HostLocal<Shared> s_shared = new();

    public static event Action<string>? OnStart
    {
        add => s_shared.Value.start += value;
        remove => s_shared.Value.start -= value;
    }

    public static event Action<string, float>? OnUpdate
    {
        add => s_shared.Value.update += value;
        remove => s_shared.Value.update -= value;
    }

    public static event Action<string>? OnComplete
    {
        add => s_shared.Value.complete += value;
        remove => s_shared.Value.complete -= value;
    }

    public static bool isInitialized
    {
        get => s_shared.Value.initialized;
        set => s_shared.Value.initialized = value;
    }

    private static TSelf? _instance
    {
        get => s_shared.Value.instance;
        set => s_shared.Value.instance = value;
    }

    private bool _needCleanUp;

    /// <summary>Forgets the current host's service and its event handlers (tests).</summary>
    public static void Reset() => s_shared.Forget();

    private sealed class Shared
    {
        public Action<string>? start;
        public Action<string, float>? update;
        public Action<string>? complete;
        public bool initialized;
        public TSelf? instance;
    }

    public static TSelf? instance => EngineObject.IsAlive(_instance) ? _instance : null;

    /// <summary>The listed timers in start order (stopped ones until the sweep).</summary>
    public IReadOnlyList<TTimer> timers => timerList;

    /// <summary>The live list of timers.</summary>
    protected abstract List<TTimer> timerList { get; }

    /// <summary>Called on wake of the one service, before its first pass.</summary>
    protected virtual void OnInitialized() { }

    /// <summary>Called when a timer was added or the stopped ones were swept out.</summary>
    protected virtual void OnListChanged() { }

    protected override void Awake()
    {
        if (instance is { } existing && existing != this)
        {
            Debug.LogWarning($"More than one {typeof(TSelf).Name} exists; the one on {gameObject.name} is removed.");
            Destroy(this);
            return;
        }
        _instance = (TSelf)this;
        isInitialized = true;
        DontDestroyOnLoad(transform.root.gameObject);
        OnInitialized();
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
            isInitialized = false;
        }
    }

    protected static TSelf Require() =>
        instance ?? throw new InvalidOperationException($"{typeof(TSelf).Name}: the timer service object does not exist yet (it belongs to the main scene)");

    /// <summary>Stops every timer of that name and lists the new one made by <paramref name="create"/>. A duration that is not above 0 is refused.</summary>
    protected static void Start(string timerName, float duration, Func<TSelf, TTimer> create)
    {
        CheckDuration(timerName, duration);
        var s = Require();
        s.Stop(timerName);
        s.timerList.Add(create(s));
        s.OnListChanged();
        s_shared.Value.start?.Invoke(timerName);
    }

    internal static void CheckDuration(string timerName, float duration)
    {
        if (!(duration > 0f) || !float.IsFinite(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration,
                string.Create(CultureInfo.InvariantCulture, $"Timer {timerName}: the duration must be above 0 seconds (a timer of {duration} s would never complete)."));
    }

    /// <summary>Marks every timer of that name stopped; it leaves the list with the next sweep.</summary>
    public static void StopTimer(string timerName) => Require().Stop(timerName);

    public static bool IsTimerActive(string timerName)
    {
        var s = instance;
        if (s is null) return false;
        foreach (var t in s.timerList)
            if (t.timerName == timerName) return true;
        return false;
    }

    /// <summary>The first listed timer of that name, or null.</summary>
    protected static TTimer? Find(string timerName)
    {
        foreach (var t in Require().timerList)
            if (t.timerName == timerName) return t;
        return null;
    }

    protected void Stop(string timerName)
    {
        foreach (var t in timerList)
            if (t.timerName == timerName)
            {
                t.active = false;
                _needCleanUp = true;
            }
    }

    protected static void RaiseUpdate(string timerName, float left) => s_shared.Value.update?.Invoke(timerName, left);

    protected static void RaiseComplete(string timerName) => s_shared.Value.complete?.Invoke(timerName);

    /// <summary>Drops the stopped timers, if any were stopped since the last sweep.</summary>
    protected void Sweep()
    {
        if (!_needCleanUp) return;
        _needCleanUp = false;
        if (timerList.RemoveAll(static t => !t.active) > 0) OnListChanged();
    }
}
