namespace Engine.Tasks;

/// <summary>
/// One awaited wait. The task's result is true when the wait was cut short by its owner's destruction.
/// A token-bound wait ends cancelled instead.
/// </summary>
internal abstract class PendingWait : TaskCompletionSource<bool>
{
    internal EngineObject? owner;
    internal CancellationToken token;
    internal CancellationTokenRegistration registration;
    internal Exception? failure;
    internal bool cutShort;
    /// <summary>The context current when the wait was made: the one its awaiter will come back to.</summary>
    internal SynchronizationContext? context;

    /// <summary>True once the wait's condition holds. May run user code (predicates) and throw.</summary>
    internal abstract bool IsDue(TaskSystem system);

    internal void Bind(CancellationToken ct)
    {
        if (!ct.CanBeCanceled) return;
        token = ct;
        registration = ct.Register(static (s, t) => ((PendingWait)s!).TrySetCanceled(t), this);
    }

    internal void Finish()
    {
        registration.Dispose();
        if (failure is not null) TrySetException(failure);
        else TrySetResult(cutShort);
    }
}

internal sealed class TimeWait(double deadline, bool realTime) : PendingWait
{
    // frame deltas are floats: forgive the rounding of summing them
    private const double Slack = 1e-6;

    internal override bool IsDue(TaskSystem system) =>
        (realTime ? system.RealTime : system.GameTime) >= deadline - Slack;
}

internal sealed class FrameWait(int frame) : PendingWait
{
    internal override bool IsDue(TaskSystem system) => system.Frame >= frame;
}

internal sealed class ConditionWait(Func<bool> predicate, bool until) : PendingWait
{
    internal override bool IsDue(TaskSystem system) => predicate() == until;
}

internal sealed class EndOfFrameWait(int frame) : PendingWait
{
    internal override bool IsDue(TaskSystem system) => system.Frame >= frame;
}
