using System.Runtime.CompilerServices;

namespace Engine.Tweening;

/// <summary>
/// Tweens and callbacks laid out on one timeline. The sequence's clock (game or real time), timeScale,
/// delay, loops and ease drive everything in it; the tweens' own clocks and time scales are ignored, their
/// delays count as part of their place. Add to a sequence in the frame it was made, before it plays; a
/// tween added to a sequence is controlled only through the sequence. An endless tween inside a sequence
/// plays one run per run of the sequence. Callbacks fire when the timeline passes them going forward.
/// An owner that keeps the handle to itself may play a sequence again with <see cref="Restart"/>, so a screen that
/// plays the same animation each time it opens builds it once.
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
    /// <summary>The items' states once the sequence has begun, in the order of the items.</summary>
    private TweenState[]? _children;

    internal Sequence() : base(0f)
    {
        _own.kind = TweenKind.Sequence;
        _own.timeline = -1;
    }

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
        CheckNotPlayed();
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
        CheckNotPlayed();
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
        CheckNotPlayed();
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

    // the child states are laid out once, at the first start; a restart plays the same ones again
    private void CheckNotPlayed()
    {
        if (_children is not null) throw new InvalidOperationException("A sequence that has played keeps its items; make a new one to add to");
    }

    private static float CheckTime(float seconds)
    {
        if (float.IsNaN(seconds) || seconds < 0f || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a time in a sequence must be 0 or more seconds");
        return seconds;
    }

    // ---------- playing ----------

    internal ref TweenState ChildState(int index) => ref _children![index];

    /// <summary>
    /// Plays the sequence again from its start, as a sequence built now with the same items and settings would play:
    /// its items, settings and callbacks are kept, a live one is first stopped where it is (without OnKill), every tween
    /// in it reads its start value again when the timeline reaches it (a tween given a start with From jumps there
    /// again now), and it moves from the next frame on. A tweener in it may be given a new end with
    /// <see cref="Tweener{T}.ChangeEndValue"/> after this call. Only the owner of a handle it never gave away may restart
    /// it; a sequence inside another is restarted with the outer one.
    /// </summary>
    public Sequence Restart()
    {
        RewindForRestart();
        State.timeline = -1;
        RewindItems();
        return this;
    }

    private protected override void Rewound(bool started) => State.timeline = -1;

    /// <summary>Every tween of the sequence (and of the sequences in it) back to its unplayed state.</summary>
    private void RewindItems()
    {
        for (int i = 0; i < _items.Count; i++)
        {
            if (_items[i].tween is not { } tween) continue;
            tween.RewindInSequence();
            if (tween is Sequence inner) inner.RewindItems();
        }
    }

    /// <summary>Lays the items out as child states side by side, which the timeline then drives without reaching the tween objects.</summary>
    private protected override void Startup()
    {
        // a restart lays out the same states again: each child's state already sits at its place, rewound
        var children = _children ?? (_items.Count == 0 ? Array.Empty<TweenState>() : new TweenState[_items.Count]);
        _children = children;
        for (int i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            ref var c = ref children[i];
            if (it.tween is { } tw)
            {
                ref var ts = ref tw.State;
                if (ts.loops < 0) ts.loops = 1;
                ref var s = ref State;
                s.duration = MathF.Max(s.duration, it.at + FullDuration(in ts));
                c = ts;
                tw._own = default;
                tw._childIndex = i;
            }
            else
            {
                c.kind = TweenKind.Callback;
                c.data = it.callback;
            }
            c.at = it.at;
        }
        State.data = children;
    }

    private protected override void ApplyCycle(int cycle, float cyclePos, int previousCycle) => ShowTimeline(ref State, cycle, cyclePos, previousCycle);

    internal static void ShowTimeline(ref TweenState s, int cycle, float cyclePos, int previousCycle)
    {
        var children = Unsafe.As<TweenState[]>(s.data!);
        double t = TimelineAt(ref s, cycle, cyclePos);
        if (cycle != previousCycle && s.timeline >= 0)
        {
            if (cycle > previousCycle)
            {
                // finish the run we were in, then start the next one from its beginning
                RenderTimeline(ref s, children, TimelineAt(ref s, previousCycle, s.duration));
                if (s.Has(TweenFlags.Killed)) return;
                if (s.loopType != LoopType.Yoyo)
                {
                    // every tween back to its start; callbacks fire again in the new run
                    RenderTimeline(ref s, children, 0);
                    s.timeline = -1;
                }
                if (s.Has(TweenFlags.Killed)) return;
            }
        }
        RenderTimeline(ref s, children, t);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double TimelineAt(ref TweenState s, int cycle, float cyclePos)
    {
        float duration = s.duration;
        double t = s.loopType == LoopType.Yoyo && (cycle & 1) == 1 ? duration - cyclePos : cyclePos;
        bool custom = s.Has(TweenFlags.CustomEase);
        if ((custom || s.ease is not (Ease.Unset or Ease.Linear)) && duration > 0f)
        {
            float x = (float)(t / duration);
            t = duration * (custom ? s.handle!.Eased(x) : EaseFunctions.Evaluate(s.ease, x));
        }
        return t;
    }

    /// <summary>Shows everything at timeline time <paramref name="t"/>, in time order going forward and in reverse going back.</summary>
    private static void RenderTimeline(ref TweenState s, TweenState[] children, double t)
    {
        double previous = s.timeline;
        s.timeline = t;
        if (t >= previous)
        {
            for (int i = 0; i < children.Length && !s.Has(TweenFlags.Killed); i++)
            {
                ref var c = ref children[i];
                if (c.kind == TweenKind.Callback)
                {
                    if (c.at <= t && c.at > previous) Invoke(Unsafe.As<Action>(c.data));
                    continue;
                }
                if (c.Has(TweenFlags.Killed) || (t < c.at && c.position < 0)) continue;
                RenderChild(ref c, t - c.at);
            }
        }
        else
        {
            for (int i = children.Length - 1; i >= 0 && !s.Has(TweenFlags.Killed); i--)
            {
                ref var c = ref children[i];
                if (c.kind == TweenKind.Callback || c.Has(TweenFlags.Killed) || c.position < 0) continue;
                RenderChild(ref c, t - c.at);
            }
        }
    }

    private const TweenFlags SteadyChild = TweenFlags.Started | TweenFlags.Killed | TweenFlags.CompleteFired | TweenFlags.HasUpdate;

    /// <summary>
    /// A steady frame of a sequence in its quiet stretch: the timeline moves without crossing a callback, a child's
    /// start or end or a child's run, so only the children marked moving change, each shown as
    /// <see cref="RenderChild"/> would show it (in the same order, forward or back).
    /// </summary>
    internal static void ShowQuiet(ref TweenState s, int cycle, float cyclePos)
    {
        var children = Unsafe.As<TweenState[]>(s.data!);
        double t = s.loopType == LoopType.Yoyo && (cycle & 1) == 1 ? s.duration - cyclePos : cyclePos;
        double previous = s.timeline;
        s.timeline = t;
        bool planned = true;
        if (t >= previous)
        {
            for (int i = 0; i < children.Length && !s.Has(TweenFlags.Killed); i++)
                if (children[i].Has(TweenFlags.Moving)) planned &= ShowMoving(ref children[i], t);
        }
        else
        {
            for (int i = children.Length - 1; i >= 0 && !s.Has(TweenFlags.Killed); i--)
                if (children[i].Has(TweenFlags.Moving)) planned &= ShowMoving(ref children[i], t);
        }
        // a child that left the plan (killed, or given an OnUpdate) was shown in full; work the next frame out again
        if (!planned) s.Unsteady();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool ShowMoving(ref TweenState c, double t)
    {
        double local = t - c.at;
        if (local == c.position) return true;
        if ((c.flags & (SteadyChild | TweenFlags.TargetGone)) != TweenFlags.Started)
        {
            if (!c.Has(TweenFlags.Killed)) RenderChild(ref c, local);
            return false;
        }
        int cycle = c.cycle;
        c.position = local;
        float cyclePos = (float)(local - c.delay - c.runStart);
        if (c.kind == TweenKind.Sequence) ShowTimeline(ref c, cycle, cyclePos, cycle);
        else ShowPacked(ref c, cycle, cyclePos);
        return true;
    }

    /// <summary>What a sequence's timeline does around where it is now.</summary>
    internal enum Stretch
    {
        /// <summary>Quiet: the steady stretch was narrowed to where it stays so.</summary>
        Quiet,
        /// <summary>Never quiet in this run (an eased timeline, or a moving child shown through its object or with an OnUpdate).</summary>
        Busy,
        /// <summary>Not quiet here (at a child's or callback's time, or a child at a start or an end): look again next frame.</summary>
        Later,
    }

    /// <summary>
    /// Narrows the steady stretch <paramref name="from"/>..<paramref name="to"/> (time since the delay, in the run
    /// starting at <paramref name="start"/>) to where the timeline stays quiet around where it is now: every child
    /// either stays as it is (not begun, done, or killed) or moves inside its own run, and no callback lies between.
    /// Marks the moving children.
    /// </summary>
    internal static Stretch FindQuietStretch(ref TweenState s, double start, ref double from, ref double to)
    {
        if (s.Has(TweenFlags.CustomEase) || s.ease is not (Ease.Unset or Ease.Linear)) return Stretch.Busy;
        var children = Unsafe.As<TweenState[]>(s.data!);
        double now = s.timeline, low = double.NegativeInfinity, high = double.PositiveInfinity;
        if (now < 0) return Stretch.Later;
        for (int i = 0; i < children.Length; i++)
        {
            ref var c = ref children[i];
            c.flags &= ~TweenFlags.Moving;
            double at = c.at;
            if (c.kind == TweenKind.Callback)
            {
                if (at <= now) low = Math.Max(low, at);
                else high = Math.Min(high, at);
                continue;
            }
            if (c.Has(TweenFlags.Killed)) continue;
            double full = FullDuration(in c);
            if (now <= at && c.position <= 0)
            {
                // not begun (or back at its start): stays so until the timeline reaches it
                high = Math.Min(high, at);
                continue;
            }
            double local = now - at;
            if (local >= full && c.position == full)
            {
                // done: stays so while the timeline is past its end
                low = Math.Max(low, at + full + 1e-9 * (at + full + 1));
                continue;
            }
            // moving: inside one run of its own, clear of the run's ends and of its end
            if (c.kind == TweenKind.Object || c.Has(TweenFlags.HasUpdate)) return Stretch.Busy;
            int cycle = c.cycle;
            float duration = c.duration;
            if ((c.flags & SteadyChild) != TweenFlags.Started || c.stepsDone != cycle || !(duration > 0f) || c.position != local)
                return Stretch.Later;
            c.runStart = cycle * (double)duration;
            double runStart = c.delay + c.runStart;
            double margin = 1e-9 * (Math.Abs(at) + runStart + duration);
            double runEnd = Math.Min(runStart + duration, full - Slack);
            low = Math.Max(low, at + runStart + margin);
            high = Math.Min(high, at + runEnd - margin);
            c.flags |= TweenFlags.Moving;
        }
        if (!(low < now && now < high)) return Stretch.Later;
        // the timeline is the run's time (or, running back, the run's length less it) rounded to a float: keep clear by a few float steps
        float length = s.duration;
        double e = 1e-6 * length + 1e-15 * start;
        double lo, hi;
        if (s.loopType == LoopType.Yoyo && (s.cycle & 1) == 1) { lo = start + length - high + 2 * e; hi = start + length - low - 2 * e; }
        else { lo = start + low + e; hi = start + high - e; }
        from = Math.Max(from, lo);
        to = Math.Min(to, hi);
        return Stretch.Quiet;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void RenderChild(ref TweenState child, double at)
    {
        double local = Math.Clamp(at, 0, FullDuration(in child));
        if (local == child.position) return;
        if (child.Has(TweenFlags.TargetGone)) { child.handle!.KillNow(); return; }
        if (!TryRenderSteady(ref child, local)) Render(ref child, local);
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
