namespace Engine.Tasks;

/// <summary>
/// Awaitable waits on the engine's frame loop (no threads). Each wait resumes on the main loop inside
/// <see cref="EngineHost.Step"/>: timers, frame counts and predicates in the Update phase (after components'
/// Update), end-of-frame waits after LateUpdate. Times are measured from the frame the wait was made in.
/// <para>Two ways to end a wait early: a cancellation token (the awaiting code gets an
/// <see cref="OperationCanceledException"/>), or an owner object: when the owner is destroyed the wait ends
/// quietly at the start of the next phase and its result is <c>true</c>; <c>false</c> means it ran its course.</para>
/// </summary>
public static class EngineTask
{
    private static readonly Task<bool> CutShort = Task.FromResult(true);
    private static readonly Task<bool> RanOut = Task.FromResult(false);

    // ---------- time ----------

    /// <summary>Waits <paramref name="seconds"/> of game time, or of real time when <paramref name="ignoreTimeScale"/> is set.</summary>
    public static Task Delay(float seconds, bool ignoreTimeScale = false, CancellationToken ct = default)
    {
        CheckSeconds(seconds);
        if (ct.IsCancellationRequested) return Task.FromCanceled(ct);
        var s = TaskSystem.Current;
        return s.Add(new TimeWait(s.Now(ignoreTimeScale) + seconds, ignoreTimeScale), null, ct);
    }

    /// <summary>
    /// Calls <paramref name="callback"/> with <paramref name="state"/> after <paramref name="seconds"/> of game (or
    /// real) time, at the point an awaited <see cref="Delay(float, bool, CancellationToken)"/> made now would resume,
    /// without allocating: for waits made on every frame or attack. A throwing callback is logged.
    /// </summary>
    public static void After(float seconds, bool ignoreTimeScale, Action<int> callback, int state = 0)
    {
        CheckSeconds(seconds);
        ArgumentNullException.ThrowIfNull(callback);
        TaskSystem.Current.After(seconds, ignoreTimeScale, null, callback, state);
    }

    /// <summary>
    /// As <see cref="After(float, bool, Action{int}, int)"/>, unless <paramref name="owner"/> is destroyed first (the
    /// same moment an owner-bound <see cref="Delay(float, EngineObject, bool)"/> would be cut short): then no call.
    /// </summary>
    public static void After(float seconds, EngineObject owner, bool ignoreTimeScale, Action<int> callback, int state = 0)
    {
        CheckSeconds(seconds);
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(callback);
        if (owner.IsDestroyed) return;
        TaskSystem.Current.After(seconds, ignoreTimeScale, owner, callback, state);
    }

    /// <summary>
    /// Makes the pooled timers of <see cref="After(float, bool, Action{int}, int)"/> and its kin now until
    /// <paramref name="count"/> are free, so that as many running at once later allocate nothing: for a scene that
    /// knows, while it loads, how busy it will get.
    /// </summary>
    public static void ReserveTimers(int count) => TaskSystem.Current.ReserveTimers(count);

    /// <inheritdoc cref="Delay(float, bool, CancellationToken)"/>
    public static Task Delay(float seconds, CancellationToken ct, bool ignoreTimeScale = false) => Delay(seconds, ignoreTimeScale, ct);

    /// <summary>
    /// Waits <paramref name="seconds"/> of game (or real) time unless <paramref name="owner"/> is destroyed first.
    /// Returns true when the wait was cut short by the owner's destruction, false when the time ran out.
    /// </summary>
    public static Task<bool> Delay(float seconds, EngineObject owner, bool ignoreTimeScale = false)
    {
        CheckSeconds(seconds);
        ArgumentNullException.ThrowIfNull(owner);
        if (owner.IsDestroyed) return CutShort;
        var s = TaskSystem.Current;
        return s.Add(new TimeWait(s.Now(ignoreTimeScale) + seconds, ignoreTimeScale), owner, default);
    }

    // ---------- frames ----------

    /// <summary>Resumes in the Update phase of the <paramref name="frames"/>-th frame from now (0: at once).</summary>
    public static Task DelayFrame(int frames, CancellationToken ct = default)
    {
        CheckFrames(frames);
        if (ct.IsCancellationRequested) return Task.FromCanceled(ct);
        if (frames == 0) return Task.CompletedTask;
        var s = TaskSystem.Current;
        return s.Add(new FrameWait(s.Frame + frames), null, ct);
    }

    /// <summary>As <see cref="DelayFrame(int, CancellationToken)"/>, bound to an owner: true when cut short by its destruction.</summary>
    public static Task<bool> DelayFrame(int frames, EngineObject owner)
    {
        CheckFrames(frames);
        ArgumentNullException.ThrowIfNull(owner);
        if (owner.IsDestroyed) return CutShort;
        if (frames == 0) return RanOut;
        var s = TaskSystem.Current;
        return s.Add(new FrameWait(s.Frame + frames), owner, default);
    }

    /// <summary>
    /// Calls <paramref name="callback"/> with <paramref name="state"/> <paramref name="frames"/> frames from now, at
    /// the point an awaited <see cref="DelayFrame(int, CancellationToken)"/> made now would resume, without
    /// allocating. A throwing callback is logged.
    /// </summary>
    public static void AfterFrames(int frames, Action<int> callback, int state = 0)
    {
        CheckFrames(frames);
        ArgumentNullException.ThrowIfNull(callback);
        if (frames == 0) callback(state);
        else TaskSystem.Current.AfterFrames(frames, callback, state);
    }

    /// <summary>
    /// As <see cref="AfterFrames(int, Action{int}, int)"/>, unless <paramref name="owner"/> is destroyed first (the
    /// moment an owner-bound <see cref="DelayFrame(int, EngineObject)"/> would be cut short): then no call.
    /// </summary>
    public static void AfterFrames(int frames, EngineObject owner, Action<int> callback, int state = 0)
    {
        CheckFrames(frames);
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(callback);
        if (owner.IsDestroyed) return;
        if (frames == 0) callback(state);
        else TaskSystem.Current.AfterFrames(frames, owner, callback, state);
    }

    /// <summary>Resumes in the next frame's Update phase.</summary>
    public static Task NextFrame(CancellationToken ct = default) => DelayFrame(1, ct);

    /// <summary>Resumes at the end of this frame (after LateUpdate), or of the next one when already there.</summary>
    public static Task WaitForEndOfFrame(CancellationToken ct = default)
    {
        if (ct.IsCancellationRequested) return Task.FromCanceled(ct);
        var s = TaskSystem.Current;
        return s.Add(new EndOfFrameWait(s.InEndOfFrame ? s.Frame + 1 : s.Frame), null, ct, endOfFrame: true);
    }

    /// <summary>As <see cref="WaitForEndOfFrame"/>, calling <paramref name="callback"/> from a pooled timer instead of resuming a task.</summary>
    public static void AtEndOfFrame(Action<int> callback, int state = 0)
    {
        ArgumentNullException.ThrowIfNull(callback);
        TaskSystem.Current.AtEndOfFrame(callback, state);
    }

    // ---------- conditions ----------

    /// <summary>Resumes once <paramref name="predicate"/> is true, checked now and then once per frame. A throwing predicate fails the wait.</summary>
    public static Task WaitUntil(Func<bool> predicate, CancellationToken ct = default) => Condition(predicate, true, null, ct);

    /// <summary>As <see cref="WaitUntil(Func{bool}, CancellationToken)"/>, bound to an owner: true when cut short by its destruction.</summary>
    public static Task<bool> WaitUntil(Func<bool> predicate, EngineObject owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        return Condition(predicate, true, owner, default);
    }

    /// <summary>Resumes once <paramref name="predicate"/> is false, checked now and then once per frame.</summary>
    public static Task WaitWhile(Func<bool> predicate, CancellationToken ct = default) => Condition(predicate, false, null, ct);

    /// <summary>As <see cref="WaitWhile(Func{bool}, CancellationToken)"/>, bound to an owner: true when cut short by its destruction.</summary>
    public static Task<bool> WaitWhile(Func<bool> predicate, EngineObject owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        return Condition(predicate, false, owner, default);
    }

    private static Task<bool> Condition(Func<bool> predicate, bool until, EngineObject? owner, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        if (ct.IsCancellationRequested) return Task.FromCanceled<bool>(ct);
        if (owner is { IsDestroyed: true }) return CutShort;
        try
        {
            if (predicate() == until) return RanOut;
        }
        catch (Exception e) { return Task.FromException<bool>(e); }
        return TaskSystem.Current.Add(new ConditionWait(predicate, until), owner, ct);
    }

    // ---------- combinators ----------

    public static Task WhenAll(params Task[] tasks) => Task.WhenAll(tasks);

    public static Task WhenAll(IEnumerable<Task> tasks) => Task.WhenAll(tasks);

    public static Task<T[]> WhenAll<T>(params Task<T>[] tasks) => Task.WhenAll(tasks);

    /// <summary>Resumes when the first of <paramref name="tasks"/> ends and gives its index; a failure or cancellation of that one is raised.</summary>
    public static Task<int> WhenAny(params Task[] tasks)
    {
        ArgumentNullException.ThrowIfNull(tasks);
        if (tasks.Length == 0) throw new ArgumentException("WhenAny needs at least one task", nameof(tasks));
        // completed inline by the first task to end (the framework's WhenAny would resume on a pool thread)
        var first = new TaskCompletionSource<int>();
        for (int i = 0; i < tasks.Length; i++)
        {
            var t = tasks[i] ?? throw new ArgumentException($"task {i} is null", nameof(tasks));
            int index = i;
            if (t.IsCompleted) { Settle(first, t, index); break; }
            t.ContinueWith(done => Settle(first, done, index), CancellationToken.None,
                TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
        return first.Task;
    }

    private static void Settle(TaskCompletionSource<int> first, Task done, int index)
    {
        if (first.Task.IsCompleted) return;
        if (done.IsFaulted) first.TrySetException(done.Exception!.InnerExceptions);
        else if (done.IsCanceled) first.TrySetCanceled();
        else first.TrySetResult(index);
    }

    // ---------- entry ----------

    /// <summary>
    /// Runs an async flow on the main loop: its first part now, every continuation inside a later
    /// <see cref="EngineHost.Step"/>. For starting flows from outside a frame (a program's start, tests);
    /// code already running in a frame can simply call the flow.
    /// </summary>
    public static Task RunOnMainLoop(Func<Task> flow)
    {
        ArgumentNullException.ThrowIfNull(flow);
        var s = TaskSystem.Current;
        s.CheckThread();
        using (s.EnterLoop())
        {
            try { return flow() ?? Task.CompletedTask; }
            catch (Exception e) { return Task.FromException(e); }
        }
    }

    internal static float CheckSeconds(float seconds)
    {
        if (float.IsNaN(seconds) || seconds < 0f)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a delay must be 0 or more seconds");
        return seconds;
    }

    private static void CheckFrames(int frames)
    {
        if (frames < 0) throw new ArgumentOutOfRangeException(nameof(frames), frames, "a frame delay must be 0 or more frames");
    }
}
