using System.Collections;

namespace Engine.Tasks;

/// <summary>
/// A routine run by a component: either a step-wise routine (an iterator the task system resumes once per
/// frame or after the wait it yields) or an async body that receives a token. It ends by itself, when
/// stopped, or when its component is destroyed. Failures are logged, never raised into the loop.
/// </summary>
public sealed class Routine : IDisposable
{
    private readonly TaskSystem _system;
    // made only when someone asks for it: pooled effects start a routine on every spawn
    private TaskCompletionSource? _done;
    private readonly List<IEnumerator>? _stack;
    internal readonly CancellationTokenSource? cts;

    // what a step-wise routine waits for
    internal RoutineWait wait;
    internal double deadline;
    internal int frame;
    internal object? waitObject;
    // bumped on every restart: the system's step list drops entries of an earlier run
    internal int run;

    public Component owner { get; }

    /// <summary>True until the routine has ended. A stopped async body ends at its next token-aware wait.</summary>
    public bool IsRunning { get; private set; } = true;

    /// <summary>Completes when the routine has ended, however it ended; it never fails.</summary>
    public Task Completion
    {
        get
        {
            if (_done is null)
            {
                if (!IsRunning) return Task.CompletedTask;
                _done = new TaskCompletionSource();
            }
            return _done.Task;
        }
    }

    internal bool IsStepwise => _stack is not null;

    internal TaskSystem System => _system;

    internal Routine(TaskSystem system, Component owner, IEnumerator body)
    {
        _system = system;
        this.owner = owner;
        _stack = new List<IEnumerator>(2) { body };
    }

    internal Routine(TaskSystem system, Component owner)
    {
        _system = system;
        this.owner = owner;
        cts = new CancellationTokenSource();
    }

    /// <summary>Makes an ended step-wise routine run <paramref name="body"/> from its first step, as a new routine would.</summary>
    internal void Restart(IEnumerator body)
    {
        run++;
        IsRunning = true;
        _done = null;
        wait = RoutineWait.None;
        deadline = 0;
        frame = 0;
        waitObject = null;
        _stack!.Clear();
        _stack.Add(body);
    }

    /// <summary>Stops the routine (the same as <c>owner.StopRoutine(this)</c>).</summary>
    public void Stop() => _system.Stop(this);

    internal void End()
    {
        if (!IsRunning) return;
        IsRunning = false;
        if (_stack is not null)
        {
            // run pending finally blocks of the iterators, innermost first
            for (int i = _stack.Count - 1; i >= 0; i--)
            {
                try { (_stack[i] as IDisposable)?.Dispose(); }
                catch (Exception e) { Debug.LogException(e); }
            }
            _stack.Clear();
        }
        _system.Forget(this);
        _done?.TrySetResult();
        Dispose();
    }

    /// <summary>Frees an async body's token source; the routine does it itself when it ends.</summary>
    void IDisposable.Dispose() => Dispose();

    private void Dispose() => cts?.Dispose();

    /// <summary>The async body has finished: log a failure (a cancellation is a normal end).</summary>
    internal void BodyEnded(Task body)
    {
        if (body.IsFaulted)
        {
            foreach (var e in body.Exception!.InnerExceptions)
                if (e is not OperationCanceledException) Debug.LogException(e);
        }
        End();
    }

    /// <summary>True when what the step-wise routine waits for has happened.</summary>
    internal bool IsReady(TaskSystem s)
    {
        switch (wait)
        {
            case RoutineWait.None: return true;
            case RoutineWait.NextFrame: return s.Frame > frame;
            case RoutineWait.GameTime: return s.GameTime >= deadline - 1e-6;
            case RoutineWait.RealTime: return s.RealTime >= deadline - 1e-6;
            case RoutineWait.EndOfFrame: return s.Frame >= frame;
            case RoutineWait.Until: return ((Func<bool>)waitObject!)();
            case RoutineWait.While: return !((Func<bool>)waitObject!)();
            case RoutineWait.Routine: return !((Routine)waitObject!).IsRunning;
            case RoutineWait.Task: return ((Task)waitObject!).IsCompleted;
            default: return true;
        }
    }

    /// <summary>Runs the step-wise routine up to its next wait, or to its end.</summary>
    internal void Advance(TaskSystem s)
    {
        var stack = _stack!;
        // a step may end this routine and start it again: the new run is not this call's to go on with
        int thisRun = run;
        while (IsRunning && run == thisRun)
        {
            if (wait == RoutineWait.Task)
            {
                var awaited = (Task)waitObject!;
                waitObject = null;
                wait = RoutineWait.None;
                if (awaited.IsFaulted)
                {
                    Debug.LogException(awaited.Exception!.InnerException ?? awaited.Exception);
                    End();
                    return;
                }
            }
            waitObject = null;
            wait = RoutineWait.None;

            var top = stack[^1];
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Debug.LogException(e);
                if (run == thisRun) End();
                return;
            }
            if (!IsRunning || run != thisRun) return;
            if (!moved)
            {
                (top as IDisposable)?.Dispose();
                stack.RemoveAt(stack.Count - 1);
                if (stack.Count == 0) { End(); return; }
                continue;
            }
            var y = top.Current;
            if (y is IEnumerator nested) { stack.Add(nested); continue; }
            SetWait(y, s);
            return;
        }
    }

    private void SetWait(object? y, TaskSystem s)
    {
        switch (y)
        {
            case null:
                wait = RoutineWait.NextFrame; frame = s.Frame; break;
            case WaitForSeconds w:
                wait = RoutineWait.GameTime; deadline = s.GameTime + w.seconds; break;
            case WaitForSecondsRealtime w:
                wait = RoutineWait.RealTime; deadline = s.RealTime + w.seconds; break;
            case WaitForEndOfFrame:
                wait = RoutineWait.EndOfFrame; frame = s.InEndOfFrame ? s.Frame + 1 : s.Frame; break;
            case WaitUntil w:
                wait = RoutineWait.Until; waitObject = w.predicate; break;
            case WaitWhile w:
                wait = RoutineWait.While; waitObject = w.predicate; break;
            case Routine r:
                wait = RoutineWait.Routine; waitObject = r; break;
            case Task t:
                wait = RoutineWait.Task; waitObject = t; break;
            default:
                // any other value waits one frame
                wait = RoutineWait.NextFrame; frame = s.Frame; break;
        }
    }
}

internal enum RoutineWait { None, NextFrame, GameTime, RealTime, EndOfFrame, Until, While, Routine, Task }
