namespace Engine.Tasks;

/// <summary>
/// One awaited wait. The task's result is true when the wait was cut short by its owner's destruction.
/// A token-bound wait ends cancelled instead.
/// </summary>
internal abstract class PendingWait : TaskCompletionSource<bool>, IFrameWait
{
    internal EngineObject? owner;
    internal CancellationToken token;
    internal CancellationTokenRegistration registration;
    internal Exception? failure;
    internal bool cutShort;
    /// <summary>The context current when the wait was made: the one its awaiter will come back to.</summary>
    internal SynchronizationContext? context;

    /// <summary>True once the wait's condition holds. May run user code (predicates) and throw.</summary>
    public abstract bool IsDue(TaskSystem system);

    public EngineObject? Owner => owner;
    public bool IsEnded => Task.IsCompleted;
    public void CutShort() => cutShort = true;
    public void Fail(Exception e) => failure = e;
    public SynchronizationContext? Context => context;

    internal void Bind(CancellationToken ct)
    {
        if (!ct.CanBeCanceled) return;
        token = ct;
        registration = ct.Register(static (s, t) => ((PendingWait)s!).TrySetCanceled(t), this);
    }

    public void Finish()
    {
        registration.Dispose();
        if (failure is not null) TrySetException(failure);
        else TrySetResult(cutShort);
    }
}

internal sealed class TimeWait(double deadline, bool realTime) : PendingWait
{
    // frame deltas are floats: forgive the rounding of summing them
    internal const double Slack = 1e-6;

    public override bool IsDue(TaskSystem system) =>
        (realTime ? system.RealTime : system.GameTime) >= deadline - Slack;
}

internal sealed class FrameWait(int frame) : PendingWait
{
    public override bool IsDue(TaskSystem system) => system.Frame >= frame;
}

internal sealed class ConditionWait(Func<bool> predicate, bool until) : PendingWait
{
    public override bool IsDue(TaskSystem system) => predicate() == until;
}

internal sealed class EndOfFrameWait(int frame) : PendingWait
{
    public override bool IsDue(TaskSystem system) => system.Frame >= frame;
}

/// <summary>What the task system polls: an awaited wait, or a pooled timer that calls back.</summary>
internal interface IFrameWait
{
    EngineObject? Owner { get; }
    /// <summary>Ended by other means (a cancelled token): dropped at the next poll.</summary>
    bool IsEnded { get; }
    /// <summary>The context its continuation comes back to; null for a callback.</summary>
    SynchronizationContext? Context { get; }
    bool IsDue(TaskSystem system);
    void CutShort();
    void Fail(Exception e);
    void Finish();
}

/// <summary>
/// A timer that calls back instead of completing a task, taken from and handed back to its system's pool,
/// so a wait made on every attack allocates nothing. A destroyed owner ends it without the call. It sits in the same list as awaited waits, so it
/// fires in the order an awaited delay made at the same moment would resume.
/// </summary>
internal sealed class CallbackTimer : IFrameWait
{
    private TaskSystem _system = null!;
    private double _deadline;
    private bool _realTime;
    private Action<int>? _callback;
    private int _state;
    private Exception? _failure;
    private EngineObject? _owner;
    private bool _cutShort;
    private int _endOfFrame = -1; // the frame it falls due in (its end, in the end-of-frame list); -1 for a timer

    internal void Set(TaskSystem system, double deadline, bool realTime, EngineObject? owner, Action<int> callback, int state)
    {
        _system = system;
        _owner = owner;
        _cutShort = false;
        _endOfFrame = -1;
        _deadline = deadline;
        _realTime = realTime;
        _callback = callback;
        _state = state;
        _failure = null;
    }

    internal void SetEndOfFrame(TaskSystem system, int frame, Action<int> callback, int state)
    {
        Set(system, 0, false, null, callback, state);
        _endOfFrame = frame;
    }

    /// <summary>Due in the Update phase of <paramref name="frame"/>, as a frame wait made now would be.</summary>
    internal void SetFrame(TaskSystem system, int frame, EngineObject? owner, Action<int> callback, int state)
    {
        SetEndOfFrame(system, frame, callback, state);
        _owner = owner;
    }

    public EngineObject? Owner => _owner;
    public bool IsEnded => false;
    public SynchronizationContext? Context => null;

    public bool IsDue(TaskSystem system) => _endOfFrame >= 0
        ? system.Frame >= _endOfFrame
        : (_realTime ? system.RealTime : system.GameTime) >= _deadline - TimeWait.Slack;

    public void CutShort() => _cutShort = true;
    public void Fail(Exception e) => _failure = e;

    public void Finish()
    {
        var callback = _callback!;
        int state = _state;
        var failure = _failure;
        bool cutShort = _cutShort;
        _callback = null;
        _failure = null;
        _owner = null;
        _system.ReturnTimer(this);
        if (failure is not null) throw failure;
        if (!cutShort) callback(state);
    }
}
