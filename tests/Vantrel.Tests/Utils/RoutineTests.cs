/*
 * Checks RoutineController, which wraps a coroutine so that it can be paused, resumed and stopped,
 * along with the delayed callbacks built on routines and tasks. Each test starts work on an owner
 * component and then moves the engine by hand with RunFrames, so time passes only in known steps
 * of Dt. Counting notes its progress in _steps, which shows exactly how far a routine came.
 */
using System.Collections;
using Engine;
using Engine.Tasks;

namespace Vantrel.Tests.Utils;

/// <summary>
/// An empty component, needed because a routine runs on behalf of an owner.
/// </summary>
public sealed class RoutineHost : Component { }

public sealed class RoutineTests : IDisposable
{
    /// <summary>
    /// Game seconds per frame; the delays below are chosen so that they do not fall right on a
    /// checked frame.
    /// </summary>
    private const float Dt = 0.1f;
    private readonly EngineHost _host = new();
    private readonly RoutineHost _owner;
    private readonly List<int> _steps = new();

    public RoutineTests() => _owner = new GameObject("owner").AddComponent<RoutineHost>();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Notes a step and then gives up the frame. After the last step it needs one more resume to
    /// run off the end, so Counting(3) takes three further frames after its start.
    /// </summary>
    private IEnumerator Counting(int count)
    {
        for (var i = 0; i < count; i++)
        {
            _steps.Add(i);
            yield return null;
        }
    }

    [Fact]
    public void Controller_runs_the_routine_and_raises_finish_once()
    {
        var finished = 0;
        var controller = _owner.StartRoutineEx(Counting(3));
        // Subscribing after the start is early enough, because the routine has only reached its
        // first yield.
        controller.onFinish += c => { finished++; Assert.Same(controller, c); };

        Assert.Equal(RoutineState.Running, controller.state);
        Assert.NotNull(controller.runningRoutine);
        // Step 0 is there before a frame has run: starting executes the routine up to its first
        // yield at once.
        Assert.Equal(new[] { 0 }, _steps);
        // Two frames give steps 1 and 2 and the third ends the routine; the rest would reveal a
        // second finish event.
        _host.RunFrames(5, Dt);

        Assert.Equal(new[] { 0, 1, 2 }, _steps);
        Assert.Equal(RoutineState.Finished, controller.state);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Pause_holds_the_wrapped_routine_and_resume_continues_it()
    {
        var controller = _owner.StartRoutineEx(Counting(5));
        controller.Pause();
        _host.RunFrames(4, Dt);
        Assert.Equal(new[] { 0 }, _steps);

        controller.Resume();
        _host.RunFrames(2, Dt);
        // The four paused frames are not caught up: two frames after Resume give just two more
        // steps.
        Assert.Equal(new[] { 0, 1, 2 }, _steps);
    }

    [Fact]
    public void Stop_while_paused_ends_without_the_finish_event()
    {
        var finished = false;
        var controller = _owner.StartRoutineEx(Counting(5));
        controller.onFinish += _ => finished = true;
        controller.Pause();
        controller.Stop();
        _host.RunFrames(6, Dt);

        // The state is read after further frames, so this does not promise that it is already
        // Finished when Stop returns. Only a routine that runs to its end raises onFinish.
        Assert.Equal(RoutineState.Finished, controller.state);
        Assert.False(finished);
        Assert.Equal(new[] { 0 }, _steps);
        Assert.False(controller.runningRoutine!.IsRunning);
    }

    [Theory]
    [InlineData("Stop", "Unable to stop coroutine in state: Ready")]
    [InlineData("Pause", "Unable to pause coroutine in state: Ready")]
    [InlineData("Resume", "Unable to resume coroutine in state: Ready")]
    public void Operations_in_the_wrong_state_are_refused(string operation, string message)
    {
        // Built directly and not started, which leaves it in the Ready state.
        var controller = new RoutineController(Counting(1));
        Action act = operation switch
        {
            "Stop" => controller.Stop,
            "Pause" => controller.Pause,
            _ => controller.Resume,
        };

        Assert.Equal(message, Assert.Throws<InvalidOperationException>(act).Message);
    }

    [Fact]
    public void A_controller_is_not_restarted()
    {
        var controller = _owner.StartRoutineEx(Counting(1));
        _host.RunFrames(2, Dt);

        // A second start is refused with a log entry, whereas Resume in the same state throws.
        controller.StartRoutine(_owner);
        Assert.Contains(_host.Log.Entries, l => l.message.Contains("Unable to start coroutine in state: Finished"));
        Assert.Throws<InvalidOperationException>(() => controller.Resume());
    }

    [Fact]
    public void StartRoutineEx_needs_a_routine()
    {
        var e = Assert.Throws<ArgumentNullException>(() => _owner.StartRoutineEx(null!));
        Assert.Equal("routine", e.ParamName);
    }

    [Fact]
    public void Wait_routine_calls_back_after_game_time_only_while_enabled()
    {
        var calls = 0;
        _owner.StartWaitRoutine(0.5f, () => calls++);
        // Three frames are 0.3 seconds, short of the 0.5 delay; four more make 0.7, safely beyond
        // it.
        _host.RunFrames(3, Dt);
        Assert.Equal(0, calls);
        _host.RunFrames(4, Dt);
        Assert.Equal(1, calls);

        _owner.StartWaitRoutine(0.5f, () => calls++);
        // Ten frames are a full second, twice the delay, so a wait that kept running on a disabled
        // owner would show up here.
        _owner.enabled = false;
        _host.RunFrames(10, Dt);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Stopped_wait_routine_never_calls_back()
    {
        var calls = 0;
        var controller = _owner.StartWaitRoutine(0.2f, () => calls++);
        controller.Stop();
        _host.RunFrames(10, Dt);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void RunWithDelay_follows_game_time_and_logs_a_failing_action()
    {
        var ran = 0;
        EngineTask.RunOnMainLoop(() => Tasks.RunWithDelay(0.3f, () => ran++)).Forget();
        // Game time stands still at scale 0, so ten frames bring the 0.3 second delay no closer.
        Time.timeScale = 0f;
        _host.RunFrames(10, Dt);
        Assert.Equal(0, ran);

        // Puts the normal scale back, as Time is shared state; five frames then give 0.5 seconds,
        // enough for the delay.
        Time.timeScale = 1f;
        _host.RunFrames(5, Dt);
        Assert.Equal(1, ran);

        // The test steps no frame before the check, so a zero delay has to run the action right
        // away. The exception does not come back to the caller; it is logged together with the
        // delay, which is the "tm: 0" at the end.
        EngineTask.RunOnMainLoop(() => Tasks.RunWithDelay(0f, () => throw new InvalidOperationException("bad"), UpdateTiming.EndOfFrame)).Forget();
        Assert.Contains(_host.Log.Entries, l => l.type == LogType.Error && l.message.StartsWith("Task Run> System.InvalidOperationException: bad", StringComparison.Ordinal) && l.message.EndsWith(" tm: 0", StringComparison.Ordinal));
    }
}
