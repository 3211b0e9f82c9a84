namespace Engine.Tweening;

/// <summary>
/// Tweens and callbacks laid out on one timeline. The sequence's clock (game or real time), timeScale,
/// delay, loops and ease drive everything in it; the tweens' own clocks and time scales are ignored, their
/// delays count as part of their place. Add to a sequence in the frame it was made, before it plays; a
/// tween added to a sequence is controlled only through the sequence. An endless tween inside a sequence
/// plays one run per run of the sequence. Callbacks fire when the timeline passes them going forward.
/// </summary>
public sealed class Sequence : Tween
{
    private struct Item
    {
        public float at;
        public Tween? tween;
        public Action? callback;
    }

    private readonly List<Item> _items = new();
    private float _lastStart;
    /// <summary>Timeline time last shown; -1 at the start of a run.</summary>
    private double _timeline = -1;

    internal Sequence() : base(0f) { }

    private protected override Ease DefaultEase => Ease.Linear;

    /// <summary>Adds <paramref name="tween"/> at the current end of the sequence.</summary>
    public Sequence Append(Tween tween) => Place(State.duration, tween);

    /// <summary>Adds <paramref name="tween"/> at the same time as the tween added last.</summary>
    public Sequence Join(Tween tween) => Place(_lastStart, tween);

    /// <summary>Adds <paramref name="tween"/> starting <paramref name="atTime"/> seconds into the sequence.</summary>
    public Sequence Insert(float atTime, Tween tween) => Place(CheckTime(atTime), tween);

    /// <summary>Adds an empty stretch at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        CheckNotStarted(nameof(AppendInterval));
        State.duration += CheckTime(seconds);
        return this;
    }

    /// <summary>Adds a callback at the current end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(State.duration, callback);

    /// <summary>Adds a callback at <paramref name="atTime"/> seconds into the sequence.</summary>
    public Sequence InsertCallback(float atTime, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckNotStarted(nameof(InsertCallback));
        CheckTime(atTime);
        AddItem(new Item { at = atTime, callback = callback });
        ref var s = ref State;
        s.duration = MathF.Max(s.duration, atTime);
        return this;
    }

    private Sequence Place(float at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckNotStarted("Adding to a sequence");
        Adopt(tween);
        AddItem(new Item { at = at, tween = tween });
        _lastStart = at;
        ref var s = ref State;
        s.duration = MathF.Max(s.duration, at + tween.fullDuration);
        return this;
    }

    private void Adopt(Tween tween)
    {
        for (Tween? s = this; s is not null; s = s._parent)
            if (ReferenceEquals(s, tween)) throw new InvalidOperationException("A sequence cannot contain itself");
        if (tween._parent is not null) throw new InvalidOperationException("The tween is already part of a sequence");
        if (tween.IsKilled) throw new InvalidOperationException("The tween was killed; make a new one");
        if (tween.State.position >= 0) throw new InvalidOperationException("The tween is already playing; add tweens to a sequence in the frame they were made");
        tween._parent = this;
        // the sequence drives it from now on: its state leaves the system's slots
        tween._system?.Vacate(tween);
        ref var ts = ref tween.State;
        if (ts.loops < 0) ts.loops = 1;
    }

    private void AddItem(Item item)
    {
        // keep time order; equal times keep the order they were added in
        int i = _items.Count;
        while (i > 0 && _items[i - 1].at > item.at) i--;
        _items.Insert(i, item);
    }

    private static float CheckTime(float seconds)
    {
        if (float.IsNaN(seconds) || seconds < 0f || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a time in a sequence must be 0 or more seconds");
        return seconds;
    }

    // ---------- playing ----------

    private protected override void Startup()
    {
        for (int i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            if (it.tween is not { } tw) continue;
            ref var ts = ref tw.State;
            if (ts.loops < 0) ts.loops = 1;
            ref var s = ref State;
            s.duration = MathF.Max(s.duration, it.at + tw.fullDuration);
        }
    }

    private protected override void ApplyCycle(int cycle, float cyclePos, int previousCycle)
    {
        double t = TimelineAt(cycle, cyclePos);
        if (cycle != previousCycle && _timeline >= 0)
        {
            if (cycle > previousCycle)
            {
                // finish the run we were in, then start the next one from its beginning
                RenderTimeline(TimelineAt(previousCycle, State.duration));
                if (IsKilled) return;
                if (State.loopType != LoopType.Yoyo) Rewind();
                if (IsKilled) return;
            }
        }
        RenderTimeline(t);
    }

    private double TimelineAt(int cycle, float cyclePos)
    {
        ref var s = ref State;
        float duration = s.duration;
        double t = s.loopType == LoopType.Yoyo && (cycle & 1) == 1 ? duration - cyclePos : cyclePos;
        bool linear = _easeFunction is null && _curve is null && s.ease is Ease.Unset or Ease.Linear;
        if (!linear && duration > 0f) t = duration * Eased((float)(t / duration));
        return t;
    }

    /// <summary>Shows everything at timeline time <paramref name="t"/>, in time order going forward and in reverse going back.</summary>
    private void RenderTimeline(double t)
    {
        double previous = _timeline;
        _timeline = t;
        var items = _items;
        if (t >= previous)
        {
            for (int i = 0; i < items.Count && !IsKilled; i++)
            {
                var it = items[i];
                if (it.callback is not null)
                {
                    if (it.at <= t && it.at > previous) Invoke(it.callback);
                    continue;
                }
                ref var cs = ref it.tween!.State;
                if (cs.Has(TweenFlags.Killed) || (t < it.at && cs.position < 0)) continue;
                RenderChild(ref cs, t - it.at);
            }
        }
        else
        {
            for (int i = items.Count - 1; i >= 0 && !IsKilled; i--)
            {
                if (items[i].tween is not { } tw) continue;
                ref var cs = ref tw.State;
                if (cs.Has(TweenFlags.Killed) || cs.position < 0) continue;
                RenderChild(ref cs, t - items[i].at);
            }
        }
    }

    private static void RenderChild(ref TweenState child, double at)
    {
        double local = Math.Clamp(at, 0, FullDuration(in child));
        if (local == child.position) return;
        if (child.liveTarget is { IsDestroyed: true }) { child.handle!.KillNow(); return; }
        Render(ref child, local);
    }

    /// <summary>Takes every tween back to its start for a restarting run; callbacks fire again in the new run.</summary>
    private void Rewind()
    {
        RenderTimeline(0);
        _timeline = -1;
    }

    private protected override void OnKilled()
    {
        for (int i = 0; i < _items.Count; i++)
            _items[i].tween?.KillNow();
    }

    private protected override bool MatchesChild(object key)
    {
        for (int i = 0; i < _items.Count; i++)
            if (_items[i].tween is { IsKilled: false } tw && tw.Matches(key)) return true;
        return false;
    }
}
