/*
 * Checks the delayed switch that a state asks for through its own SetState. WaitState requests the
 * next state on its first frame, the request waits for stateChangeDelay in game time, and GoState
 * counts how often it is entered. While a request is pending the state gets no frame calls, which
 * the frame counter shows. The injector is static, so it is set before each test and reset after
 * it.
 */
using Engine;
using Quorvale.Inject;

namespace Vantrel.Tests.Patterns;

public sealed class PatrolBrain : ScriptableStateMachine<PatrolBrain> { }

/// <summary>Asks to leave for <see cref="next"/> on its first frame.</summary>
public sealed class WaitState : BaseState<PatrolBrain>
{
    public int frames;
    public int requests = 1;
    public Type? next = typeof(GoState);

    public override void FrameUpdate()
    {
        frames++;
        // More than one pass makes several requests within the same frame, before the pending wait
        // can hold back further frame calls.
        for (int i = 0; i < requests; i++) SetState(next);
    }
}

public sealed class GoState : BaseState<PatrolBrain>
{
    public int entered;
    public override void EnterState() => entered++;
}

public class DelayedSwitchTests : EngineFixture
{
    public DelayedSwitchTests() => QorInject.SetInjector(new QorInjectContainer());

    public override void Dispose()
    {
        QorInject.Reset();
        base.Dispose();
    }

    private PatrolBrain Spawn(float delay, int requests = 1)
    {
        // The batch lets the templates be assigned before the runner starts up; a runner that
        // starts without any disables itself.
        Host.BeginBatch();
        var brain = new GameObject("unit").AddComponent<PatrolBrain>();
        brain.states = [new WaitState { name = "Wait", stateChangeDelay = delay, requests = requests }, new GoState { name = "Go" }];
        Host.EndBatch();
        brain.SetState(typeof(WaitState));
        return brain;
    }

    [Fact]
    public void A_zero_delay_switches_on_the_next_update_step_and_skips_frame_calls_until_then()
    {
        var brain = Spawn(0f);
        var wait = brain.GetState<WaitState>();

        Host.Step(1f / 60);
        Assert.Equal(1, wait.frames);
        // The switch may still be pending or may already have happened within this step; both are
        // accepted, and the next step settles it.
        Assert.True(wait.isWaitForStateChange || brain.currentState is GoState);

        Host.Step(1f / 60);
        Assert.Equal(1, wait.frames);
        Assert.IsType<GoState>(brain.currentState);
        Assert.False(wait.isWaitForStateChange);
        Assert.Equal(1, brain.GetState<GoState>().entered);
    }

    [Fact]
    public void The_switch_waits_for_the_delay_in_game_time()
    {
        var brain = Spawn(0.5f);
        // Twenty frames of 0.02 s make 0.4 s, short of the 0.5 s delay; the ten further frames
        // bring it to 0.6 s.
        Host.RunFrames(20, 0.02f);
        Assert.IsType<WaitState>(brain.currentState);
        Assert.Equal(1, brain.GetState<WaitState>().frames);
        Host.RunFrames(10, 0.02f);
        Assert.IsType<GoState>(brain.currentState);
    }

    [Fact]
    public void Destroying_the_runner_during_the_wait_leaves_the_request_undone()
    {
        var brain = Spawn(0.5f);
        Host.Step(0.02f);
        // The state is fetched before the runner is destroyed, so that it can still be examined
        // afterwards.
        var wait = brain.GetState<WaitState>();
        EngineObject.Destroy(brain.gameObject);
        // 0.8 s is well past the delay, so the switch would have happened by now. The flag stays
        // set because nothing completes the wait.
        Host.RunFrames(40, 0.02f);
        Assert.Equal(0, brain.GetState<GoState>().entered);
        Assert.True(wait.isWaitForStateChange);
        Assert.DoesNotContain(Host.Log.Entries, e => e.type == LogType.Exception);
    }

    [Fact]
    public void Two_requests_make_two_independent_waits()
    {
        var brain = Spawn(0.1f, requests: 2);
        Host.RunFrames(20, 0.02f);
        // the first switch enters Go; the second finds the machine in Go and switches to Go again
        Assert.Equal(2, brain.GetState<GoState>().entered);
    }

    [Fact]
    public void A_request_for_a_class_the_runner_lacks_is_logged()
    {
        Host.BeginBatch();
        var brain = new GameObject("unit").AddComponent<PatrolBrain>();
        // A string is a valid Type but no state, so the lookup fails when the request is carried
        // out, and the error ends in the log instead of reaching the caller.
        brain.states = [new WaitState { name = "Wait", next = typeof(string) }];
        Host.EndBatch();
        brain.SetState(typeof(WaitState));
        Host.RunFrames(3);
        Assert.Contains(Host.Log.Entries, e => e.type == LogType.Exception && e.message.Contains("no state of class String"));
    }
}
