using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Tasks;

namespace Engine.Tweening;

/// <summary>
/// A running animation: a tween of a value, or a <see cref="Sequence"/> of them. It starts playing at once
/// when made and advances from the next frame on, in the host's tween phase (after Update), on game time by
/// default or on real time after <c>SetUpdate(true)</c>. When it has played its loops it completes
/// (OnComplete), then is killed (OnKill); <see cref="AsTask()"/> awaits that end. A tween whose target engine object is destroyed
/// is killed without a word. Tweens are not reused by the system, so a kept handle never points at someone else's tween;
/// only the owner of a handle it never gave away may play it again with <see cref="Tweener{T}.Restart"/> or <see cref="Tweening.Sequence.Restart"/>.
/// <para>The static members are the facade over the current host's <see cref="TweenSystem"/>.</para>
/// </summary>
public abstract class Tween
{
    // ---------- cold settings (the hot ones are in the state) ----------
    internal object? _id;
    internal object? _target;
    internal AnimationCurve? _curve;
    internal Func<float, float>? _easeFunction;
    internal Action? _onStart, _onUpdate, _onStepComplete, _onComplete, _onKill;
    /// <summary>Its destruction kills the tween.</summary>
    internal EngineObject? _liveTarget;
    /// <summary>The shared property a packed state writes through when it is none of the engine's own.</summary>
    internal TweenProperty? _property;

    /// <summary>Frame deltas are floats: times this close to a boundary count as on it.</summary>
    internal const double Slack = 1e-6;

    internal TweenSystem? _system;
    internal Sequence? _parent;
    /// <summary>Index of the slot holding this tween's state in its system, or -1 while the state is <see cref="_own"/>.</summary>
    internal int _slot = -1;
    /// <summary>Index of this tween's state among its started sequence's child states, or -1.</summary>
    internal int _childIndex = -1;
    internal TweenState _own;
    private TaskCompletionSource? _awaiter;

    private protected Tween(float duration)
    {
        if (float.IsNaN(duration) || duration < 0f)
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "a tween's duration must be 0 or more seconds");
        _own.handle = this;
        _own.duration = duration;
        _own.loops = 1;
        _own.loopType = LoopType.Restart;
        _own.timeScale = 1f;
        _own.position = -1;
        _own.flags = TweenFlags.Playing;
    }

    /// <summary>This tween's state: in its system's slot while listed, among its sequence's child states once that started, else in itself.</summary>
    internal ref TweenState State
    {
        // hot in the lobby and in a battle: compiled optimised ahead, by the start-up warm-up (OptimisedCodeWarmUp)
        [MethodImpl(MethodImplOptions.AggressiveOptimization), CompiledAtStart]
        get
        {
            if (_slot >= 0) return ref _system!.Slot(_slot);
            if (_childIndex >= 0) return ref _parent!.ChildState(_childIndex);
            return ref _own;
        }
    }

    internal bool IsKilled => State.Has(TweenFlags.Killed);

    /// <summary>After a setting changed: this tween and the sequences around it work their next frame out in full.</summary>
    internal void Unsteady()
    {
        State.Unsteady();
        for (var p = _parent; p is not null; p = p._parent) p.State.Unsteady();
    }

    // ---------- what callers read ----------

    public object? id => _id;
    public object? target => _target;
    public float delay => State.delay;
    /// <summary>Length of one run, in seconds.</summary>
    public float duration => State.duration;
    /// <summary>Runs to play; -1 for endless.</summary>
    public int loops => State.loops;
    public LoopType loopType => State.loopType;
    public Ease ease => State.ease;
    /// <summary>True when it follows real time rather than game time.</summary>
    public bool isRealTime => State.Has(TweenFlags.RealTime);
    /// <summary>False once the tween was killed (it completes, then it is killed).</summary>
    public bool isActive => !IsKilled;
    public bool isPlaying => (State.flags & (TweenFlags.Playing | TweenFlags.Killed)) == TweenFlags.Playing;
    /// <summary>True once every loop has played.</summary>
    public bool isComplete => State.Has(TweenFlags.CompleteFired);
    /// <summary>True while the tween is part of a sequence, which then drives it.</summary>
    public bool isNested => _parent is not null;
    /// <summary>Seconds played so far, delay included.</summary>
    public float elapsed => (float)Math.Max(State.position, 0);
    /// <summary>Runs completed so far.</summary>
    public int completedLoops => State.stepsDone;

    /// <summary>Speed of this tween's own clock; can change while it runs. Ignored inside a sequence.</summary>
    public float timeScale
    {
        get => State.timeScale;
        set => State.timeScale = float.IsFinite(value) && value >= 0f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "a tween's timeScale must be a finite value >= 0");
    }

    /// <summary>Delay plus all loops; infinite for endless loops.</summary>
    public float fullDuration => FullDuration(in State);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float FullDuration(in TweenState s) => s.loops < 0 ? float.PositiveInfinity : s.delay + s.duration * s.loops;

    // ---------- control ----------

    /// <summary>Stops the tween where it is, or first brings it to its end state when <paramref name="complete"/> is set
    /// (an endless tween is only stopped). Nested tweens are controlled through their sequence.</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled || RefuseNested(nameof(Kill))) return;
        if (complete && State.loops >= 0) RenderEnd();
        if (!IsKilled) KillNow();
    }

    /// <summary>
    /// Stops a top-level tween made in this frame before it has played, and takes it off its system's list at once,
    /// its settings and callbacks kept: for an owner that makes a tween ahead of its first use and keeps the handle
    /// to itself, to play it with <see cref="Tweener{T}.Restart"/>. A held tween is as a tween never listed.
    /// </summary>
    public void Hold()
    {
        if (_parent is not null || State.position >= 0) throw new InvalidOperationException("only a top-level tween that has not started can be held");
        KillNow();
        if (_slot >= 0) _system!.Vacate(this);
        _own.createdFrame = 0;
    }

    /// <summary>Brings the tween to its end state at once, firing what it passes, then kills it. Endless tweens are left alone.</summary>
    public void Complete()
    {
        if (IsKilled || RefuseNested(nameof(Complete)) || State.loops < 0) return;
        RenderEnd();
        if (!IsKilled) KillNow();
    }

    /// <summary>Shows the end state; a failing setter or callback is logged rather than thrown at the caller.</summary>
    private void RenderEnd()
    {
        if (TargetGone) return;
        try { Render(double.PositiveInfinity); }
        catch (Exception e) { Debug.LogException(e); }
    }

    public void Pause()
    {
        if (!RefuseNested(nameof(Pause))) State.flags &= ~TweenFlags.Playing;
    }

    public void Play()
    {
        if (!RefuseNested(nameof(Play))) State.flags |= TweenFlags.Playing;
    }

    /// <summary>A task that finishes when the tween completes or is killed.</summary>
    public Task AsTask()
    {
        if (IsKilled) return Task.CompletedTask;
        return (_awaiter ??= new TaskCompletionSource()).Task;
    }

    /// <summary>As <see cref="AsTask()"/>; a cancelled token kills the tween and ends the task as cancelled.</summary>
    public Task AsTask(CancellationToken ct)
    {
        if (!ct.CanBeCanceled) return AsTask();
        if (ct.IsCancellationRequested)
        {
            Kill();
            return Task.FromCanceled(ct);
        }
        var done = AsTask();
        if (done.IsCompleted) return done;
        var result = new TaskCompletionSource();
        var reg = ct.Register(static s => ((Tween)s!).KillFromToken(), this);
        done.ContinueWith((_, s) =>
        {
            reg.Dispose();
            var r = (TaskCompletionSource)s!;
            if (ct.IsCancellationRequested) r.TrySetCanceled(ct);
            else r.TrySetResult();
        }, result, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return result.Task;
    }

    /// <summary>Puts a top-level tween back to its unplayed state, settings and callbacks kept, and back into its system.</summary>
    private protected void RewindForRestart()
    {
        if (_parent is not null) throw new InvalidOperationException("a tween inside a sequence cannot be restarted on its own");
        var system = _system ?? throw new InvalidOperationException("the tween belongs to no tween system");
        ref var s = ref State;
        // a killed tween left its target's list; a live one is still on it
        bool wasKilled = s.Has(TweenFlags.Killed);
        s.flags = (s.flags | TweenFlags.Playing) & ~(TweenFlags.Started | TweenFlags.Killed | TweenFlags.CompleteFired);
        s.position = -1;
        s.cycle = 0;
        s.stepsDone = 0;
        _awaiter = null;
        if (wasKilled) Watch(ref s);
        system.Readd(this);
    }

    /// <summary>
    /// A tween inside a sequence that is restarted: back to its unplayed state, settings and callbacks kept, and
    /// watching its target again if it stopped doing so.
    /// </summary>
    internal void RewindInSequence()
    {
        ref var s = ref State;
        bool started = s.Has(TweenFlags.Started);
        // a killed tween left its target's list, and so did one whose target went; a live one is still on it
        bool watchAgain = s.Has(TweenFlags.Killed) || s.Has(TweenFlags.TargetGone);
        s.flags = (s.flags | TweenFlags.Playing) & ~(TweenFlags.Started | TweenFlags.Killed | TweenFlags.CompleteFired
            | TweenFlags.TargetGone | TweenFlags.Steady | TweenFlags.Quiet | TweenFlags.Moving);
        s.position = -1;
        s.cycle = 0;
        s.stepsDone = 0;
        _awaiter = null;
        if (watchAgain) Watch(ref s);
        Rewound(started);
    }

    /// <summary>Hook for kinds that undo at a rewind in a sequence what their start worked out (<paramref name="started"/>: it had begun).</summary>
    private protected virtual void Rewound(bool started) { }

    private void KillFromToken()
    {
        // a token may be cancelled on another thread: tweens only change on the main loop
        if (_system is { } s && !s.IsMainThread) s.Host.Post(() => Kill());
        else Kill();
    }

    private bool RefuseNested(string what)
    {
        if (_parent is null) return false;
        Debug.LogWarning($"{what} ignored: this tween is part of a sequence; control the sequence instead");
        return true;
    }

    // ---------- the facade ----------

    private static TweenSystem Sys => TweenSystem.Current;

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Sys.Add(new ValueTweener<float, FloatMath>(new(getter, setter), endValue, duration));

    public static Tweener<double> To(Func<double> getter, Action<double> setter, double endValue, float duration) =>
        Sys.Add(new ValueTweener<double, DoubleMath>(new(getter, setter), endValue, duration));

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Sys.Add(new ValueTweener<Vector2, Vector2Math>(new(getter, setter), endValue, duration));

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Sys.Add(new ValueTweener<Vector3, Vector3Math>(new(getter, setter), endValue, duration));

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Sys.Add(new ValueTweener<Color, ColorMath>(new(getter, setter), endValue, duration));

    /// <summary>Moves a point to <paramref name="endValue"/> in <paramref name="jumps"/> hops of height <paramref name="power"/> along y.</summary>
    public static Tweener<Vector3> Jump(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float power, int jumps, float duration) =>
        Sys.Add(new JumpTweener(new(getter, setter), endValue, power, jumps, duration));

    /// <summary>Swings a value out by <paramref name="punch"/> and back, <paramref name="vibrato"/> times, settling on the start value.
    /// <paramref name="elasticity"/> (0..1) is how far it swings past the start on the way back.</summary>
    public static Tweener<Vector3> Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Sys.Add(new PunchTweener(new(getter, setter), punch, duration, vibrato, elasticity));

    /// <summary>Shakes a value around its start by up to <paramref name="strength"/> per axis, <paramref name="vibrato"/> moves a second;
    /// <paramref name="randomness"/> (0..180 degrees) varies each move's direction; with <paramref name="fadeOut"/> the moves shrink to nothing.</summary>
    public static Tweener<Vector3> Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength,
        int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Sys.Add(new ShakeTweener(new(getter, setter), duration, strength, vibrato, randomness, snapping, fadeOut));

    /// <summary>Adds <paramref name="by"/> to a value over the duration as a change per frame, so several such tweens on one value add up.</summary>
    public static Tweener<Vector3> Blend(Func<Vector3> getter, Action<Vector3> setter, Vector3 by, float duration) =>
        Sys.Add(new BlendTweener(new(getter, setter), by, duration));

    /// <summary>A new empty sequence; add to it in the frame it was made.</summary>
    public static Sequence Sequence() => Sys.Add(new Sequence());

    /// <summary>Kills every tween whose id or target is <paramref name="idOrTarget"/> (a sequence matches when one of its tweens does);
    /// with <paramref name="complete"/> each is first brought to its end. Returns how many were killed.</summary>
    public static int Kill(object idOrTarget, bool complete = false) => Sys.Kill(idOrTarget, complete);

    /// <summary>Completes (and so ends) every tween whose id or target is <paramref name="idOrTarget"/>; endless ones are left alone.</summary>
    public static int Complete(object idOrTarget) => Sys.Complete(idOrTarget);

    /// <summary>Kills every tween of the current host, completing each first when asked.</summary>
    public static int KillAll(bool complete = false) => Sys.KillAll(complete);

    /// <summary>True when a tween whose id or target is <paramref name="idOrTarget"/> is alive (playing or paused).</summary>
    public static bool IsTweening(object idOrTarget) => Sys.IsTweening(idOrTarget);

    // ---------- the clockwork ----------

    /// <summary>Reads start values when the tween begins (after its delay).</summary>
    private protected abstract void Startup();

    /// <summary>Shows the state at <paramref name="cyclePos"/> seconds into run <paramref name="cycle"/> (tweens of <see cref="TweenKind.Object"/>).</summary>
    private protected abstract void ApplyCycle(int cycle, float cyclePos, int previousCycle);

    private protected virtual Ease DefaultEase => Ease.OutQuad;

    /// <summary>Eased progress for <paramref name="t"/> in 0..1.</summary>
    internal float Eased(float t)
    {
        if (_easeFunction is not null) return _easeFunction(t);
        if (_curve is not null) return _curve.EvaluateNormalized(t);
        var e = State.ease;
        return EaseFunctions.Evaluate(e == Ease.Unset ? DefaultEase : e, t);
    }

    /// <summary>Runs a top-level tween on by <paramref name="dt"/> seconds of its clock, and works out its next steady stretch.</summary>
    internal static void Advance(ref TweenState s, float dt)
    {
        if (s.Has(TweenFlags.Started) && dt <= 0f) return;
        Render(ref s, Math.Max(s.position, 0) + dt);
        if ((s.flags & (TweenFlags.CompleteFired | TweenFlags.Killed)) == TweenFlags.CompleteFired) s.handle!.KillNow();
        else FindSteadyStretch(ref s);
    }

    internal void Render(double position) => Render(ref State, position);

    private const TweenFlags SteadyMask = TweenFlags.Started | TweenFlags.Killed | TweenFlags.CompleteFired | TweenFlags.HasUpdate;
    private const TweenFlags SteadyNow = TweenFlags.Started | TweenFlags.Steady;

    /// <summary>
    /// Runs a top-level tween on by <paramref name="dt"/> when the move stays inside its steady stretch: shows it
    /// as <see cref="Render(ref TweenState, double)"/> would, with the run and its start already known. False
    /// (and nothing done) for any other move.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool TryAdvanceSteady(ref TweenState s, float dt) =>
        (s.flags & (SteadyMask | TweenFlags.Steady)) == SteadyNow && TryAdvanceSteadyNow(ref s, dt);

    /// <summary><see cref="TryAdvanceSteady"/> for a state known to be started and steady, with nothing to call back.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool TryAdvanceSteadyNow(ref TweenState s, float dt)
    {
        if (!(dt > 0f)) return false;
        // started, so its position is 0 or more
        double position = s.position + dt;
        double p = position - s.delay;
        if (!(p < s.steadyTo)) return false;
        s.position = position;
        int cycle = s.cycle;
        float cyclePos = (float)(p - s.runStart);
        if (s.kind != TweenKind.Sequence) ShowPacked(ref s, cycle, cyclePos);
        else if (s.Has(TweenFlags.Quiet)) Tweening.Sequence.ShowQuiet(ref s, cycle, cyclePos);
        else Tweening.Sequence.ShowTimeline(ref s, cycle, cyclePos, cycle);
        return true;
    }

    /// <summary>
    /// Works out the stretch of time since the delay in which the tween stays in its current run, far enough
    /// from the run's ends (and the tween's end) that the run cannot change whatever the rounding and nothing
    /// fires; for a sequence, also where its timeline stays quiet. Empty for tweens shown through their object.
    /// </summary>
    private static void FindSteadyStretch(ref TweenState s)
    {
        s.Unsteady();
        s.flags &= ~TweenFlags.Quiet;
        if ((s.flags & SteadyMask) != TweenFlags.Started || s.kind == TweenKind.Object) return;
        int cycle = s.cycle;
        float duration = s.duration;
        if (s.stepsDone != cycle || !(duration > 0f)) return;
        double start = cycle * (double)duration;
        double margin = 1e-9 * (start + duration);
        double from = start + margin, to = start + duration - margin;
        double full = FullDuration(in s);
        if (!double.IsPositiveInfinity(full)) to = Math.Min(to, full - Slack - s.delay - 1e-9 * (full + 1));
        if (!(from < to)) return;
        if (s.kind == TweenKind.Sequence)
        {
            var stretch = Tweening.Sequence.FindQuietStretch(ref s, start, ref from, ref to);
            // at a child's start or end the next frame is worked out in full, and looks again
            if (stretch == Tweening.Sequence.Stretch.Later) return;
            if (stretch == Tweening.Sequence.Stretch.Quiet) s.flags |= TweenFlags.Quiet;
        }
        // the time only grows from here: past the stretch's start now, it stays past it
        if (!(from < to) || !(s.position - s.delay > from)) return;
        s.runStart = start;
        s.steadyTo = to;
        s.flags |= TweenFlags.Steady;
    }

    /// <summary>
    /// Moving to <paramref name="position"/> inside the current run of a started packed tween or sequence, far enough
    /// from the run's ends that the run cannot change and nothing fires: shows it as <see cref="Render(ref TweenState, double)"/>
    /// would, without working the run out again. False (and nothing done) for any other move.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool TryRenderSteady(ref TweenState s, double position)
    {
        if ((s.flags & SteadyMask) != TweenFlags.Started || s.kind == TweenKind.Object) return false;
        int cycle = s.cycle;
        float duration = s.duration;
        if (s.stepsDone != cycle || !(duration > 0f)) return false;
        double p = position - s.delay;
        double start = cycle * (double)duration;
        // well inside the run, Math.Floor(p / duration) is this cycle whatever the rounding
        double margin = 1e-9 * (start + duration);
        if (!(p > start + margin && p < start + duration - margin && position <= FullDuration(in s) - Slack)) return false;
        s.position = position;
        Show(ref s, cycle, (float)(p - start), cycle);
        return true;
    }

    /// <summary>
    /// Puts the tween at <paramref name="position"/> seconds from its start (delay included), showing the
    /// state there and firing the callbacks it passes on the way forward. The state stays where it is while
    /// this runs: slots move only in the system's sweep, and chunks never move.
    /// </summary>
    internal static void Render(ref TweenState s, double position)
    {
        if (s.Has(TweenFlags.Killed)) return;
        s.Unsteady();
        if (!(position >= 0)) position = 0;
        double previous = s.position;
        if (position < s.delay - Slack)
        {
            s.position = position;
            if (s.Has(TweenFlags.Started) && previous >= s.delay - Slack)
            {
                // moved back before its start (inside a rewinding sequence): show the start
                int from = s.cycle;
                s.cycle = 0;
                s.stepsDone = 0;
                s.flags &= ~TweenFlags.CompleteFired;
                Show(ref s, 0, 0f, from);
            }
            return;
        }
        if (!s.Has(TweenFlags.Started))
        {
            s.flags |= TweenFlags.Started;
            var h = s.handle!;
            h.Startup();
            if (s.Has(TweenFlags.Killed)) return;
            Invoke(h._onStart);
            if (s.Has(TweenFlags.Killed)) return;
        }
        double full = FullDuration(in s);
        if (position > full - Slack) position = full;
        s.position = position;

        float duration = s.duration;
        double p = position - s.delay;
        bool finished = position >= full || duration <= 0f;
        int cycle;
        float cyclePos;
        if (finished)
        {
            cycle = Math.Max(s.loops, 1) - 1;
            cyclePos = duration;
        }
        else
        {
            // a time within the slack before the delay's end is the start, not the end of a run before the first
            if (p < 0) p = 0;
            double c = Math.Floor(p / duration);
            cycle = c >= int.MaxValue ? int.MaxValue - 1 : (int)c;
            cyclePos = (float)(p - c * duration);
            if (cyclePos < 0f) cyclePos = 0f;
            else if (cyclePos > duration) cyclePos = duration;
        }
        int previousCycle = s.cycle;
        s.cycle = cycle;
        Show(ref s, cycle, cyclePos, previousCycle);
        if (s.Has(TweenFlags.Killed)) return;
        if (s.Has(TweenFlags.HasUpdate))
        {
            Invoke(s.handle!._onUpdate);
            if (s.Has(TweenFlags.Killed)) return;
        }

        int steps = finished ? Math.Max(s.loops, 1) : cycle;
        int newSteps = steps - s.stepsDone;
        s.stepsDone = steps;
        if (newSteps > 0 && s.Has(TweenFlags.HasStepComplete))
        {
            var h = s.handle!;
            for (int i = Math.Min(newSteps, 64); i > 0 && !s.Has(TweenFlags.Killed); i--) Invoke(h._onStepComplete);
            if (s.Has(TweenFlags.Killed)) return;
        }

        if (finished)
        {
            if (!s.Has(TweenFlags.CompleteFired))
            {
                s.flags |= TweenFlags.CompleteFired;
                if (s.Has(TweenFlags.HasComplete)) Invoke(s.handle!._onComplete);
            }
        }
        else s.flags &= ~TweenFlags.CompleteFired;
    }

    /// <summary>Shows run <paramref name="cycle"/> at <paramref name="cyclePos"/>: from the state alone but for <see cref="TweenKind.Object"/>.</summary>
    internal static void Show(ref TweenState s, int cycle, float cyclePos, int previousCycle)
    {
        var kind = s.kind;
        if (kind == TweenKind.Object)
        {
            s.handle!.ApplyCycle(cycle, cyclePos, previousCycle);
            return;
        }
        if (kind == TweenKind.Sequence)
        {
            Tweening.Sequence.ShowTimeline(ref s, cycle, cyclePos, previousCycle);
            return;
        }
        ShowPacked(ref s, cycle, cyclePos);
    }

    /// <summary>Shows run <paramref name="cycle"/> at <paramref name="cyclePos"/> of a tween shown from its state alone (value, shake, blend).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void ShowPacked(ref TweenState s, int cycle, float cyclePos)
    {
        float t = s.duration > 0f ? cyclePos / s.duration : 1f;
        if (s.loopType == LoopType.Yoyo && (cycle & 1) == 1) t = 1f - t;
        float u = s.Has(TweenFlags.CustomEase) ? s.handle!.Eased(t) : EaseFunctions.Evaluate(s.ease, t);
        float k = (s.loopType == LoopType.Incremental ? cycle : 0) + u;
        switch (s.kind)
        {
            case TweenKind.Value:
                TweenProperties.WriteInline(ref s, s.from * (1f - k) + s.to * k, s.Has(TweenFlags.Snapping));
                break;
            case TweenKind.Shake:
                var shaken = ShakeTweener.At(new Vector3(s.from.X, s.from.Y, s.from.Z), Unsafe.As<Vector3[]>(s.data!), u);
                TweenProperties.Write(ref s, new Vector4(shaken, 0f), s.Has(TweenFlags.Snapping));
                break;
            case TweenKind.Blend:
                // from holds the change made so far
                var offset = s.to * k;
                var delta = offset - s.from;
                s.from = offset;
                if (delta.X != 0f || delta.Y != 0f || delta.Z != 0f) TweenProperties.AddInline(ref s, delta);
                break;
        }
    }

    internal void KillNow()
    {
        ref var s = ref State;
        if (s.Has(TweenFlags.Killed)) return;
        s.flags = (s.flags | TweenFlags.Killed) & ~TweenFlags.Playing;
        _liveTarget?._tweens?.Remove(this);
        OnKilled();
        Invoke(_onKill);
        _awaiter?.TrySetResult();
    }

    private protected virtual void OnKilled() { }

    internal bool Matches(object key) => Equals(_id, key) || Equals(_target, key) || MatchesChild(key);

    private protected virtual bool MatchesChild(object key) => false;

    /// <summary>True when the target is an engine object that was destroyed.</summary>
    internal bool TargetGone => State.Has(TweenFlags.TargetGone);

    /// <summary>Makes <paramref name="target"/> the engine object whose destruction kills this tween (none for null).</summary>
    internal void WatchTarget(EngineObject? target)
    {
        ref var s = ref State;
        _liveTarget?._tweens?.Remove(this);
        _liveTarget = target;
        s.flags &= ~TweenFlags.TargetGone;
        if (!s.Has(TweenFlags.Killed)) Watch(ref s);
    }

    /// <summary>Tells the live target about this tween, or flags it at once when the target is already gone.</summary>
    private void Watch(ref TweenState s)
    {
        if (_liveTarget is not { } target) return;
        if (target.IsDestroyed) s.flags |= TweenFlags.TargetGone;
        else (target._tweens ??= new List<Tween>()).Add(this);
    }

    /// <summary>The target of <paramref name="tweens"/> was destroyed: each dies at its next frame, where it would have seen so.</summary>
    internal static void TargetDestroyed(EngineObject target, List<Tween> tweens)
    {
        target._tweens = null;
        foreach (var t in tweens)
        {
            if (ReferenceEquals(t._liveTarget, target)) t.State.flags |= TweenFlags.TargetGone;
        }
    }

    internal void CheckNotStarted(string what)
    {
        if (State.position >= 0 || (_parent is { } p && p.State.position >= 0))
            throw new InvalidOperationException($"{what} must be set before the tween starts playing (in the frame it was made)");
    }

    private protected static void Invoke(Action? callback)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
