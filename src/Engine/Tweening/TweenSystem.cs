namespace Engine.Tweening;

/// <summary>
/// Runs the tweens of one host in the Tweens phase of each frame (after Update, before LateUpdate).
/// Steady-state updates allocate nothing.
/// </summary>
public sealed class TweenSystem : IFrameSystem
{
    private readonly List<Tween> _active = new();
    private int _mainThread;

    internal EngineHost Host { get; }
    internal bool IsMainThread => Environment.CurrentManagedThreadId == _mainThread;

    /// <summary>For <see cref="EngineHost.GetSystem{T}"/>: binds to the current host.</summary>
    public TweenSystem() : this(EngineHost.RequireCurrent()) { }

    private TweenSystem(EngineHost host)
    {
        Host = host;
        _mainThread = Environment.CurrentManagedThreadId;
    }

    /// <summary>The tween system of <paramref name="host"/>, made on first use.</summary>
    public static TweenSystem For(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var s = host.FindSystem<TweenSystem>();
        if (s is not null) return s;
        s = new TweenSystem(host);
        host.AddSystem(s);
        return s;
    }

    internal static TweenSystem Current => For(EngineHost.RequireCurrent());

    /// <summary>Tweens and sequences alive at the top level (not counting those inside sequences).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _active) if (!t._killed && t._parent is null) n++;
            return n;
        }
    }

    internal T Add<T>(T tween) where T : Tween
    {
        if (!IsMainThread) throw new InvalidOperationException("Tweens must be made on the main loop's thread");
        tween._system = this;
        tween._createdFrame = Host.Clock.frameCount;
        tween._listed = true;
        _active.Add(tween);
        return tween;
    }

    /// <summary>A restarted tween: listed again unless it still sits in the list, and moving from the next frame on.</summary>
    internal void Readd(Tween tween)
    {
        if (!IsMainThread) throw new InvalidOperationException("Tweens must be restarted on the main loop's thread");
        tween._createdFrame = Host.Clock.frameCount;
        if (tween._listed) return;
        tween._listed = true;
        _active.Add(tween);
    }

    public void Run(FramePhase phase)
    {
        if (phase != FramePhase.Tweens) return;
        // whoever steps the host is the main loop
        _mainThread = Environment.CurrentManagedThreadId;
        var clock = Host.Clock;
        int frame = clock.frameCount;
        float game = clock.deltaTime, real = clock.unscaledDeltaTime;
        int n = _active.Count, keep = 0;
        for (int i = 0; i < n; i++)
        {
            var t = _active[i];
            if (t._killed || t._parent is not null) { t._listed = false; continue; }
            if (t.TargetGone) { t.KillNow(); t._listed = false; continue; }
            // a tween starts moving in the frame after it was made
            if (t._playing && t._createdFrame != frame)
            {
                try { t.Advance((t._realTime ? real : game) * t._timeScale); }
                catch (Exception e)
                {
                    Debug.LogException(e);
                    t.KillNow();
                }
                if (t._killed) { t._listed = false; continue; }
            }
            _active[keep++] = t;
        }
        // tweens made during the sweep sit after n and are kept
        _active.RemoveRange(keep, n - keep);
    }

    internal int Kill(object key, bool complete)
    {
        ArgumentNullException.ThrowIfNull(key);
        int count = 0, n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _active[i];
            if (t._killed || t._parent is not null || !t.Matches(key)) continue;
            count++;
            t.Kill(complete);
        }
        return count;
    }

    internal int Complete(object key)
    {
        ArgumentNullException.ThrowIfNull(key);
        int count = 0, n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _active[i];
            if (t._killed || t._parent is not null || t._loops < 0 || !t.Matches(key)) continue;
            count++;
            t.Complete();
        }
        return count;
    }

    internal int KillAll(bool complete)
    {
        int count = 0, n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _active[i];
            if (t._killed || t._parent is not null) continue;
            count++;
            t.Kill(complete);
        }
        return count;
    }

    internal bool IsTweening(object key)
    {
        ArgumentNullException.ThrowIfNull(key);
        foreach (var t in _active)
            if (!t._killed && t._parent is null && t.Matches(key)) return true;
        return false;
    }
}
