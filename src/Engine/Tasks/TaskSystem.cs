using System.Collections;
using System.Runtime.CompilerServices;

namespace Engine.Tasks;

/// <summary>
/// The frame-loop task runner of one host: resumes awaited waits and routines in the frame phase they
/// belong to (timers, frame counts and predicates in Update, end-of-frame waits in EndOfFrame). No threads:
/// everything it completes continues on the main loop inside <see cref="EngineHost.Step"/>.
/// </summary>
public sealed class TaskSystem : IFrameSystem
{
    private readonly EngineHost _host;
    private int _mainThread;
    private readonly List<IFrameWait> _updateWaits = new();
    private readonly List<IFrameWait> _endWaits = new();
    private readonly List<IFrameWait> _ready = new();
    private readonly Stack<CallbackTimer> _freeTimers = new();
    private readonly List<Step> _stepwise = new();
    // forgotten tasks still running: a failure is logged at the end of the phase it is seen in
    private readonly List<Task> _forgotten = new();
    private readonly Dictionary<Component, List<Routine>> _byOwner = new();
    // pooled effects start a routine on every spawn: their owner lists are reused
    private readonly Stack<List<Routine>> _freeOwnerLists = new();
    private readonly Stack<List<Routine>> _freeStopLists = new();
    private readonly List<Component> _destroyedOwners = new();
    private readonly MainLoopPostContext _postContext;
    private SynchronizationContext? _loopContext;
    private bool _ownerGone;

    /// <summary>Seconds of game time this system has seen pass (double: no drift over a long run).</summary>
    internal double GameTime { get; private set; }
    /// <summary>Seconds of real time this system has seen pass.</summary>
    internal double RealTime { get; private set; }
    internal int Frame => _host.Clock.frameCount;
    internal bool InEndOfFrame { get; private set; }

    /// <summary>For <see cref="EngineHost.GetSystem{T}"/>: binds to the current host.</summary>
    public TaskSystem() : this(EngineHost.RequireCurrent()) { }

    private TaskSystem(EngineHost host)
    {
        _host = host;
        _mainThread = Environment.CurrentManagedThreadId;
        _postContext = new MainLoopPostContext(host);
        host.ObjectDestroyed += OnObjectDestroyed;
    }

    /// <summary>The task system of <paramref name="host"/>, made on first use.</summary>
    public static TaskSystem For(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var s = host.FindSystem<TaskSystem>();
        if (s is not null) return s;
        s = new TaskSystem(host);
        host.AddSystem(s);
        return s;
    }

    internal static TaskSystem Current => For(EngineHost.RequireCurrent());

    /// <summary>Waits not yet finished (cancelled ones leave at the next frame).</summary>
    public int PendingCount
    {
        get
        {
            int n = 0;
            foreach (var w in _updateWaits) if (!w.IsEnded) n++;
            foreach (var w in _endWaits) if (!w.IsEnded) n++;
            return n;
        }
    }

    /// <summary>Routines still running, of every component.</summary>
    public int RoutineCount
    {
        get
        {
            int n = 0;
            foreach (var list in _byOwner.Values) n += list.Count;
            return n;
        }
    }

    public void Run(FramePhase phase)
    {
        // whoever steps the host is the main loop
        _mainThread = Environment.CurrentManagedThreadId;
        if (_loopContext is null && SynchronizationContext.Current is { } ctx && ctx != _postContext) _loopContext = ctx;
        switch (phase)
        {
            case FramePhase.Input:
                GameTime += _host.Clock.deltaTime;
                RealTime += _host.Clock.unscaledDeltaTime;
                EndDestroyedOwners();
                break;
            case FramePhase.Update:
                EndDestroyedOwners();
                Poll(_updateWaits, ownersOnly: false);
                StepRoutines(endOfFrame: false);
                ReportForgotten();
                break;
            case FramePhase.EndOfFrame:
                EndDestroyedOwners();
                InEndOfFrame = true;
                try
                {
                    Poll(_endWaits, ownersOnly: false);
                    StepRoutines(endOfFrame: true);
                }
                finally { InEndOfFrame = false; }
                ReportForgotten();
                break;
        }
    }

    // ---------- waits ----------

    internal Task<bool> Add(PendingWait wait, EngineObject? owner, CancellationToken ct, bool endOfFrame = false)
    {
        CheckThread();
        wait.owner = owner;
        wait.context = SynchronizationContext.Current;
        (endOfFrame ? _endWaits : _updateWaits).Add(wait);
        wait.Bind(ct);
        return wait.Task;
    }

    /// <summary>Calls <paramref name="callback"/> with <paramref name="state"/> after that many seconds, from a pooled timer.</summary>
    internal void After(float seconds, bool realTime, EngineObject? owner, Action<int> callback, int state)
    {
        CheckThread();
        var timer = _freeTimers.Count > 0 ? _freeTimers.Pop() : new CallbackTimer();
        timer.Set(this, Now(realTime) + seconds, realTime, owner, callback, state);
        _updateWaits.Add(timer);
    }

    /// <summary>Calls back at the end of this frame (after LateUpdate), or of the next one when already there.</summary>
    internal void AtEndOfFrame(Action<int> callback, int state)
    {
        CheckThread();
        var timer = _freeTimers.Count > 0 ? _freeTimers.Pop() : new CallbackTimer();
        timer.SetEndOfFrame(this, InEndOfFrame ? Frame + 1 : Frame, callback, state);
        _endWaits.Add(timer);
    }

    /// <summary>Calls back in the Update phase <paramref name="frames"/> frames from now, from a pooled timer.</summary>
    internal void AfterFrames(int frames, Action<int> callback, int state) => AfterFrames(frames, null, callback, state);

    /// <summary>As <see cref="AfterFrames(int, Action{int}, int)"/>, without the call once <paramref name="owner"/> is destroyed.</summary>
    internal void AfterFrames(int frames, EngineObject? owner, Action<int> callback, int state)
    {
        CheckThread();
        var timer = _freeTimers.Count > 0 ? _freeTimers.Pop() : new CallbackTimer();
        timer.SetFrame(this, Frame + frames, owner, callback, state);
        _updateWaits.Add(timer);
    }

    /// <summary>Keeps a forgotten task to report when it ends; false off the main loop's thread.</summary>
    internal bool Watch(Task task)
    {
        if (Environment.CurrentManagedThreadId != _mainThread) return false;
        _forgotten.Add(task);
        return true;
    }

    private void ReportForgotten()
    {
        int n = _forgotten.Count, keep = 0;
        for (int i = 0; i < n; i++)
        {
            var t = _forgotten[i];
            if (t.IsCompleted) EngineTaskExtensions.Report(t);
            else _forgotten[keep++] = t;
        }
        // tasks forgotten while reporting sit after n and are kept
        _forgotten.RemoveRange(keep, n - keep);
    }

    internal void ReturnTimer(CallbackTimer timer) => _freeTimers.Push(timer);

    /// <summary>Makes pooled timers until <paramref name="count"/> are free, and room to list them as they wait.</summary>
    internal void ReserveTimers(int count)
    {
        while (_freeTimers.Count < count) _freeTimers.Push(new CallbackTimer());
        _updateWaits.EnsureCapacity(_updateWaits.Count + count);
        // and the sweep's list of those due at once
        _ready.EnsureCapacity(count);
    }

    internal double Now(bool realTime) => realTime ? RealTime : GameTime;

    // hot in the lobby and in a battle: compiled optimised ahead, by the start-up warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization), CompiledAtStart]
    private void Poll(List<IFrameWait> list, bool ownersOnly)
    {
        int n = list.Count, keep = 0;
        for (int i = 0; i < n; i++)
        {
            var w = list[i];
            if (w.IsEnded) continue; // cancelled by its token
            if (w.Owner is { IsDestroyed: true })
            {
                w.CutShort();
                _ready.Add(w);
                continue;
            }
            if (!ownersOnly && !HeldBack(w.Owner))
            {
                bool due;
                try { due = w.IsDue(this); }
                catch (Exception e) { w.Fail(e); due = true; }
                if (due) { _ready.Add(w); continue; }
            }
            list[keep++] = w;
        }
        // waits added while polling (by predicates) sit after n and are kept
        list.RemoveRange(keep, n - keep);
        if (_ready.Count == 0) return;
        // complete after the sweep: continuations run inline and may add or end other waits
        for (int i = 0; i < _ready.Count; i++) Finish(_ready[i]);
        _ready.Clear();
    }

    // hot in the lobby and in a battle: compiled optimised ahead, by the start-up warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization), CompiledAtStart]
    private void Finish(IFrameWait w)
    {
        // an awaiter comes back to the context current when its wait was made: the posting one for a flow started
        // before the first frame, none or a foreign one for code a driver called between frames (its continuation
        // would go to the thread pool and race the loop). We are on the loop already: make that context current, so
        // the continuation runs here and now, in the frame the wait fell due.
        var current = SynchronizationContext.Current;
        var target = w.Context;
        bool swap = w is PendingWait && target != current;
        if (swap) SynchronizationContext.SetSynchronizationContext(target);
        try { w.Finish(); }
        catch (Exception e) { Debug.LogException(e); }
        finally
        {
            if (swap) SynchronizationContext.SetSynchronizationContext(current);
        }
    }

    private void OnObjectDestroyed(EngineObject obj)
    {
        _ownerGone = true;
        if (obj is Component c && _byOwner.ContainsKey(c)) _destroyedOwners.Add(c);
    }

    /// <summary>
    /// Ends waits and routines of objects destroyed since the last phase. Done here rather than inside the
    /// destroy itself, so no game code runs while the host is taking objects apart.
    /// </summary>
    private void EndDestroyedOwners()
    {
        if (!_ownerGone) return;
        _ownerGone = false;
        for (int i = 0; i < _destroyedOwners.Count; i++) StopAll(_destroyedOwners[i]);
        _destroyedOwners.Clear();
        Poll(_updateWaits, ownersOnly: true);
        Poll(_endWaits, ownersOnly: true);
    }

    // ---------- routines ----------

    internal Routine Start(Component owner, IEnumerator body, Routine? reuse = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        CheckOwner(owner);
        CheckThread();
        Routine r;
        if (reuse is not null && !ReferenceEquals(reuse.owner, owner))
            throw new ArgumentException($"The routine to reuse belongs to {reuse.owner.name}, not to {owner.name}", nameof(reuse));
        if (reuse is { IsRunning: false, IsStepwise: true } && reuse.System == this)
        {
            r = reuse;
            r.Restart(body);
        }
        else r = new Routine(this, owner, body);
        Remember(r);
        using (EnterLoop()) r.Advance(this);
        if (r.IsRunning) _stepwise.Add(new Step(r, r.run));
        return r;
    }

    internal Routine Start(Component owner, Func<CancellationToken, Task> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        CheckOwner(owner);
        CheckThread();
        var r = new Routine(this, owner);
        Remember(r);
        Task task;
        using (EnterLoop())
        {
            try { task = body(r.cts!.Token) ?? Task.CompletedTask; }
            catch (Exception e) { task = Task.FromException(e); }
        }
        if (task.IsCompleted) r.BodyEnded(task);
        else task.ContinueWith(static (t, s) => ((Routine)s!).BodyEnded(t), r, CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return r;
    }

    internal void Stop(Routine r)
    {
        CheckThread();
        if (!r.IsRunning) return;
        if (r.IsStepwise) { r.End(); return; }
        try { r.cts!.Cancel(); }
        catch (AggregateException e) { Debug.LogException(e); }
    }

    internal void StopAll(Component owner)
    {
        if (!_byOwner.TryGetValue(owner, out var list)) return;
        // the routines listed now (a stop may start others): a kept copy, as a music change stops its manager's every time
        var copy = _freeStopLists.Count > 0 ? _freeStopLists.Pop() : new List<Routine>();
        copy.AddRange(list);
        try
        {
            foreach (var r in copy) Stop(r);
        }
        finally
        {
            copy.Clear();
            _freeStopLists.Push(copy);
        }
    }

    /// <summary>Drops an ended routine from its owner's list.</summary>
    internal void Forget(Routine r)
    {
        if (!_byOwner.TryGetValue(r.owner, out var list)) return;
        list.Remove(r);
        if (list.Count > 0) return;
        _byOwner.Remove(r.owner);
        _freeOwnerLists.Push(list);
    }

    private void Remember(Routine r)
    {
        if (!_byOwner.TryGetValue(r.owner, out var list))
            _byOwner[r.owner] = list = _freeOwnerLists.Count > 0 ? _freeOwnerLists.Pop() : new List<Routine>(2);
        list.Add(r);
    }

    private static void CheckOwner(Component owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (owner.IsDestroyed)
            throw new InvalidOperationException($"Cannot start a routine on {owner.GetType().Name} of {owner.name}: it was destroyed");
    }

    // hot in the lobby and in a battle: compiled optimised ahead, by the start-up warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization), CompiledAtStart]
    private void StepRoutines(bool endOfFrame)
    {
        int n = _stepwise.Count, keep = 0;
        for (int i = 0; i < n; i++)
        {
            var step = _stepwise[i];
            var r = step.routine;
            if (!r.IsRunning || r.run != step.run) continue;
            if ((r.wait == RoutineWait.EndOfFrame) == endOfFrame && !HeldBack(r.owner))
            {
                if (r.owner.IsDestroyed) { r.End(); continue; }
                bool ready;
                try { ready = r.IsReady(this); }
                catch (Exception e) { Debug.LogException(e); r.End(); continue; }
                if (ready) r.Advance(this);
                if (!r.IsRunning) continue;
            }
            _stepwise[keep++] = step;
        }
        // routines started during the sweep sit after n and are kept
        _stepwise.RemoveRange(keep, n - keep);
    }

    /// <summary>A routine or wait of a component in a held scene waits with it: it goes on once the scene starts.</summary>
    private bool HeldBack(EngineObject? owner) => _host.AnySceneHeld && owner is Component { IsDestroyed: false } c && _host.IsHeld(c);

    /// <summary>A routine in the step list, with the run it was listed for (a restarted routine is listed again, at the end).</summary>
    private readonly record struct Step(Routine routine, int run);

    // ---------- main loop ----------

    /// <summary>Makes the main loop's context current for code started outside a frame, so its awaits come back to the loop.</summary>
    internal ContextScope EnterLoop()
    {
        var current = SynchronizationContext.Current;
        if (current is not null && (current == _loopContext || current == _postContext)) return default;
        SynchronizationContext.SetSynchronizationContext(_loopContext ?? _postContext);
        return new ContextScope(current);
    }

    internal void CheckThread()
    {
        if (Environment.CurrentManagedThreadId != _mainThread)
            throw new InvalidOperationException("Engine tasks must be started on the main loop's thread");
    }

    internal readonly struct ContextScope(SynchronizationContext? previous) : IDisposable
    {
        private readonly bool _set = true;
        private readonly SynchronizationContext? _previous = previous;

        public void Dispose()
        {
            if (_set) SynchronizationContext.SetSynchronizationContext(_previous);
        }
    }
}
