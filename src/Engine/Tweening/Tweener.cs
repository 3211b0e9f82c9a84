namespace Engine.Tweening;

/// <summary>
/// A tween of one value read and written through a getter and a setter. The start value is read when the
/// tween begins, after its delay, so a tween queued after another starts where that one ended.
/// </summary>
public abstract class Tweener<T> : Tween
{
    private protected readonly TweenAccess<T> _access;
    private protected T _start = default!;
    private protected T _end;
    private protected bool _relative;
    private bool _isFrom;
    private T _from = default!;
    /// <summary>The end value as given, before the start worked it out (relative, shortest turn): a rewind in a sequence goes back to it.</summary>
    private T _endAsGiven = default!;

    private protected Tweener(TweenAccess<T> access, T endValue, float duration) : base(duration)
    {
        _access = access;
        _end = endValue;
        if (access.Property is { } property)
        {
            _property = property;
            _own.write = property.Kind;
            _own.writeTarget = access.Target;
        }
    }

    /// <summary>Lets the clockwork show this tween from its state alone (the tween must write through a shared property).</summary>
    private protected void UseKind(TweenKind kind)
    {
        if (_property is not null && Packed.Supports<T>()) _own.kind = kind;
    }

    private protected bool Snapping => State.Has(TweenFlags.Snapping);

    /// <summary>The value at the start (known once the tween has begun).</summary>
    public T startValue => _start;
    public T endValue => _end;

    /// <summary>
    /// Plays the other way: jumps now to the given end value (or to the current value plus it when
    /// <paramref name="relative"/>) and tweens back to the current value. The jump happens at this call,
    /// before any delay.
    /// </summary>
    public Tweener<T> From(bool relative = false)
    {
        CheckNotStarted(nameof(From));
        var current = _access.Get();
        var from = relative ? Add(current, _end) : _end;
        _end = current;
        SetFrom(from);
        return this;
    }

    /// <summary>Jumps now to <paramref name="fromValue"/> and tweens from there to the end value (before any delay).</summary>
    public Tweener<T> From(T fromValue)
    {
        CheckNotStarted(nameof(From));
        if (_relative) _end = Add(_access.Get(), _end);
        SetFrom(fromValue);
        return this;
    }

    private void SetFrom(T from)
    {
        _relative = false;
        _isFrom = true;
        _from = from;
        _access.Set(Snap(from));
    }

    /// <summary>
    /// Plays this tween again, from the value at its new start to <paramref name="endValue"/>, with its settings
    /// and callbacks kept; a live one is first stopped where it is (without OnKill). For an owner that keeps the
    /// handle to itself, so that hit flashes and the like allocate nothing; a restarted handle is the same tween.
    /// </summary>
    public Tweener<T> Restart(T endValue)
    {
        _end = endValue;
        _isFrom = false;
        RewindForRestart();
        return this;
    }

    /// <summary>As <see cref="Restart(T)"/>, lasting <paramref name="duration"/> seconds from now on.</summary>
    public Tweener<T> Restart(T endValue, float duration)
    {
        if (float.IsNaN(duration) || duration < 0f)
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "a tween's duration must be 0 or more seconds");
        Restart(endValue);
        State.duration = duration;
        return this;
    }

    /// <summary>
    /// Gives a tween that has not started (or whose sequence was just restarted) a new end value, its other settings
    /// kept: for a tween inside a kept sequence, which is played again with <see cref="Sequence.Restart"/>.
    /// </summary>
    public Tweener<T> ChangeEndValue(T endValue)
    {
        CheckNotStarted(nameof(ChangeEndValue));
        _end = endValue;
        return this;
    }

    private protected override void Rewound(bool started)
    {
        if (started) _end = _endAsGiven;
        // built with a start of its own, it jumped there when built: a replay does so again
        if (_isFrom) _access.Set(Snap(_from));
    }

    internal void SetRelativeFlag(bool relative)
    {
        CheckNotStarted("SetRelative");
        _relative = relative;
    }

    internal void SetSnappingFlag(bool snapping) => State.Set(TweenFlags.Snapping, snapping);

    private protected override void Startup()
    {
        _endAsGiven = _end;
        if (_isFrom) _start = _from;
        else
        {
            _start = _access.Get();
            if (_relative) _end = Add(_start, _end);
        }
        OnStartup();
        ref var s = ref State;
        if (s.kind != TweenKind.Object) PackState(ref s);
    }

    /// <summary>Puts what the clockwork needs to show the tween by itself into its state, once it has begun.</summary>
    private protected virtual void PackState(ref TweenState s)
    {
        s.from = Packed.Pack(_start);
        s.to = Packed.Pack(_end);
    }

    /// <summary>Hook for kinds that prepare more at the start (directions, shortest angles).</summary>
    private protected virtual void OnStartup() { }

    private protected override void ApplyCycle(int cycle, float cyclePos, int previousCycle)
    {
        ref var s = ref State;
        float duration = s.duration;
        var loopType = s.loopType;
        float t = duration > 0f ? cyclePos / duration : 1f;
        if (loopType == LoopType.Yoyo && (cycle & 1) == 1) t = 1f - t;
        float u = Eased(t);
        Apply(u, loopType == LoopType.Incremental ? cycle : 0);
    }

    /// <summary>Writes the value for eased progress <paramref name="u"/> of run <paramref name="cycle"/> (counted for incremental loops).</summary>
    private protected abstract void Apply(float u, int cycle);

    private protected abstract T Add(T a, T b);

    private protected virtual T Snap(T value) => value;
}
