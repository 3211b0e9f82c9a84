using System.Collections;
using Engine;
using Engine.Tasks;

namespace Vantrel;

public enum RoutineState
{
    Ready = 0,
    Running = 1,
    Paused = 2,
    Finished = 3,
}

/// <summary>
/// Wraps a step-wise routine with pause, resume and stop. <see cref="onFinish"/> is raised once when the
/// wrapped routine ends by itself (not after <see cref="Stop"/>).
/// </summary>
public sealed class RoutineController
{
    public delegate void OnFinish(RoutineController aController);

    public event OnFinish? onFinish;

    public IEnumerator routine { get; }

    /// <summary>What the engine returned when the wrapper was started; null before <see cref="StartRoutine"/>.</summary>
    public Routine? runningRoutine { get; private set; }

    public RoutineState state { get; private set; } = RoutineState.Ready;

    public RoutineController(IEnumerator aRoutine) => routine = aRoutine ?? throw new ArgumentNullException(nameof(aRoutine));

    /// <summary>Starts the wrapper on the component; its first step runs at once.</summary>
    public void StartRoutine(Component aComponent) => runningRoutine = aComponent.StartRoutine(Wrapper());

    public void Stop()
    {
        if (state is not (RoutineState.Running or RoutineState.Paused))
            throw new InvalidOperationException("Unable to stop coroutine in state: " + state);
        state = RoutineState.Finished;
    }

    public void Pause()
    {
        if (state != RoutineState.Running) throw new InvalidOperationException("Unable to pause coroutine in state: " + state);
        state = RoutineState.Paused;
    }

    public void Resume()
    {
        if (state != RoutineState.Paused) throw new InvalidOperationException("Unable to resume coroutine in state: " + state);
        state = RoutineState.Running;
    }

    private IEnumerator Wrapper()
    {
        if (state != RoutineState.Ready) throw new InvalidOperationException("Unable to start coroutine in state: " + state);
        state = RoutineState.Running;
        while (routine.MoveNext())
        {
            // Yield what the wrapped routine yields, so its waits are honoured.
            yield return routine.Current;
            while (state == RoutineState.Paused) yield return null;
            if (state == RoutineState.Finished) yield break;
        }
        state = RoutineState.Finished;
        onFinish?.Invoke(this);
    }
}
