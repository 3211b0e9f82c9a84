/*
 * Pins the life of a ScriptableStateMachine: copying its templates, the order of calls in a frame
 * and in a switch, and when it may be left out of the frame or fixed pass. The helper states and
 * machines record their calls in logs or counters, which the tests compare with an expected order
 * or with a second machine. A machine without fixed-step work, or with a state that names a quiet
 * time, may get fewer calls, and the tests check that its visible behaviour stays the same. The
 * templates are set inside a batch before the runner starts, and a state is then chosen with
 * SetState.
 */
using Engine;
using Quorvale.Inject;

namespace Vantrel.Tests.Patterns;

public sealed class TestBrain : ScriptableStateMachine<TestBrain> { }

public abstract class LoggingState : BaseState<TestBrain>
{
    /// <summary>
    /// One list takes the entries of every callback, so their relative order can be checked and not
    /// only their number.
    /// </summary>
    public List<string> log = new();
    public int frames;

    public override void EnterState() => log.Add("enter");
    public override void ExitState() => log.Add("exit");
    public override void ResetState() { log.Add("reset"); base.ResetState(); }
    public override void CaptureInput() => log.Add("input");
    public override void FrameUpdate() { frames++; log.Add("frame"); }
    public override void UpdateState() => log.Add("update");
    public override void PhysicsUpdate() => log.Add("physics");
}

public sealed class IdleState : LoggingState { }
public sealed class MoveState : LoggingState { }

/// <summary>A state with frame work only.</summary>
public sealed class QuietState : BaseState<TestBrain>
{
    public int frames;
    /// <summary>
    /// The only override is UpdateState, so this state has no physics work, and a machine made only
    /// of such states has no need of fixed steps.
    /// </summary>
    public override void UpdateState() => frames++;
}

/// <summary>A machine with fixed-step work of its own.</summary>
public sealed class CountingBrain : ScriptableStateMachine<CountingBrain>
{
    public int steps;
    /// <summary>
    /// The machine itself has fixed-step work here, so it must keep its place in the fixed pass
    /// even though its state has none.
    /// </summary>
    protected override void FixedUpdate() { steps++; base.FixedUpdate(); }
}

public sealed class CountingQuietState : BaseState<CountingBrain> { }

public sealed class FixedCounter : Component
{
    /// <summary>
    /// Shared by all counters so that it shows the order between components; a test must clear it
    /// before use.
    /// </summary>
    public static readonly List<string> order = new();
    public int steps;
    protected override void FixedUpdate() { steps++; order.Add(name); }
}

/// <summary>A machine that notes what its states do and counts the frame calls it gets.</summary>
public sealed class NotingBrain : ScriptableStateMachine<NotingBrain>
{
    public readonly List<string> log = new();
    /// <summary>
    /// Counts how often the engine calls the machine. The comparison test needs the quiet one to
    /// stay below two thirds of the polling one, or skipping would gain too little.
    /// </summary>
    public int updates;
    protected override void Update()
    {
        updates++;
        base.Update();
    }
}

/// <summary>Waits a while after entering, then hops; the wait can be moved meanwhile.</summary>
public abstract class WaitingState : BaseState<NotingBrain>
{
    public float wait = 0.5f;
    /// <summary>
    /// Game time at which the wait ends. It is set on entering and can be moved by Delay; the quiet
    /// subclass reports it to the machine.
    /// </summary>
    protected float _until;

    public override void EnterState()
    {
        _until = Time.time + wait;
        // The frame number goes into the entry, so two equal logs mean the same actions on the
        // same frames.
        runner.log.Add($"{Time.frameCount} wait until {_until}");
    }

    public override void UpdateState()
    {
        // Reaching the time exactly counts as due.
        if (Time.time < _until) return;
        runner.log.Add($"{Time.frameCount} due");
        SetState(typeof(HopState));
    }

    public void Delay(float seconds)
    {
        // A negative value brings the end forward. The runner may be resting until the old time,
        // so it must be woken to read the new one; otherwise it would act too late.
        _until += seconds;
        WakeRunner();
    }
}

/// <summary>Tells the machine it has nothing to do until its wait is over.</summary>
public sealed class QuietWaitingState : WaitingState
{
    public override float quietUntil => _until;
}

/// <summary>The same state checking every frame.</summary>
public sealed class PollingWaitingState : WaitingState { }

/// <summary>Works three frames, then goes back to waiting.</summary>
public sealed class HopState : BaseState<NotingBrain>
{
    public Type back = null!;
    /// <summary>
    /// Reset on each entry, since the same copy of the state is entered again and again.
    /// </summary>
    private int _hops;

    public override void EnterState() => _hops = 0;

    public override void UpdateState()
    {
        runner.log.Add($"{Time.frameCount} hop {_hops}");
        // The hops 0, 1 and 2 are logged and the third call asks to go back. Testing for equality
        // makes that one request per entry.
        if (++_hops == 3) SetState(back);
    }
}

public class StateMachineTests : EngineFixture
{
    private readonly IdleState _idle = new() { name = "Idle" };
    private readonly MoveState _move = new() { name = "Move" };

    public StateMachineTests() => QorInject.SetInjector(new QorInjectContainer());

    public override void Dispose()
    {
        QorInject.Reset();
        base.Dispose();
    }

    private TestBrain Spawn(params BaseState<TestBrain>[] states)
    {
        Host.BeginBatch();
        var brain = new GameObject("unit").AddComponent<TestBrain>();
        // The templates must be in place before the batch ends, because the runner makes its
        // copies when it starts and disables itself if there are none.
        brain.states = [.. states];
        Host.EndBatch();
        return brain;
    }

    [Fact]
    public void Every_runner_works_on_its_own_copies_of_the_templates()
    {
        var a = Spawn(_idle, _move);
        var b = Spawn(_idle, _move);
        a.SetState(typeof(IdleState));
        b.SetState(typeof(IdleState));
        Host.RunFrames(3);
        // Both machines have had 3 frames by now; only the first gets the 2 that follow, hence 5
        // against 3 below.
        b.isActive = false;
        Host.RunFrames(2);

        var aIdle = a.GetState<IdleState>();
        var bIdle = b.GetState<IdleState>();
        Assert.NotSame(aIdle, bIdle);
        Assert.NotSame(aIdle.log, bIdle.log);
        Assert.Equal(5, aIdle.frames);
        Assert.Equal(3, bIdle.frames);
        Assert.Same(a, aIdle.runner);
        // The templates saw no calls, so what one runner does cannot show up in another that was
        // built from the same ones.
        Assert.Equal(0, _idle.frames);
        Assert.Empty(_idle.log);
    }

    [Fact]
    public void A_frame_runs_input_frame_and_update_and_a_switch_exits_resets_and_enters()
    {
        var brain = Spawn(_idle, _move);
        brain.SetState(typeof(IdleState));
        var idle = brain.GetState<IdleState>();
        // On the first entry there is no state to leave, so the log starts with the reset, which
        // comes before the enter.
        Assert.Equal(["reset", "enter"], idle.log);
        idle.log.Clear();

        Host.Step(1f / 60);
        Assert.Equal(["input", "frame", "update"], idle.log);

        idle.log.Clear();
        Host.Step(0.02f);
        // Only the presence of the entry is checked, as the frame callbacks of the same step are
        // written to this log too.
        Assert.Contains("physics", idle.log);

        idle.log.Clear();
        brain.SetState(typeof(MoveState));
        // The runner's own SetState acts at once: no frame runs between the call and these checks.
        Assert.Equal(["exit"], idle.log);
        Assert.Equal(["reset", "enter"], brain.GetState<MoveState>().log);
        Assert.Same(brain.GetState<MoveState>(), brain.currentState);
    }

    /// <summary>
    /// The flag puts the state with physics work first or last in the list, so looking at only one
    /// position would fail a row.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Fixed_steps_reach_every_state_with_physics_work_and_every_other_fixed_component_in_order(bool physicsStateLater)
    {
        FixedCounter.order.Clear();
        Host.BeginBatch();
        // The two counters are created on either side of the machines, so a machine that leaves
        // the fixed pass must not disturb their order.
        var before = new GameObject("before").AddComponent<FixedCounter>();
        var quiet = new GameObject("quiet").AddComponent<TestBrain>();
        quiet.states = [new QuietState { name = "Quiet" }];
        var mixed = new GameObject("mixed").AddComponent<TestBrain>();
        mixed.states = physicsStateLater ? [new QuietState { name = "Quiet" }, _idle] : [_idle, new QuietState { name = "Quiet" }];
        var after = new GameObject("after").AddComponent<FixedCounter>();
        var counting = new GameObject("counting").AddComponent<CountingBrain>();
        counting.states = [new CountingQuietState { name = "Quiet" }];
        Host.EndBatch();
        quiet.SetState(typeof(QuietState));
        // Starts in the state without physics work. The machine must still be reached by fixed
        // steps once it switches to Idle later on.
        mixed.SetState(typeof(QuietState));
        Host.RunFrames(3, 0.02f);
        mixed.SetState(typeof(IdleState));
        var idle = mixed.GetState<IdleState>();
        idle.log.Clear();
        // Fixed steps taken before the switch are subtracted below, since the physics state can
        // only have seen those that came after it.
        int stepsBefore = before.steps;
        Host.RunFrames(4, 0.02f);

        // Without this check the comparison below would also pass if no fixed step had run at all.
        Assert.True(before.steps > stepsBefore);
        Assert.Equal(before.steps - stepsBefore, idle.log.Count(e => e == "physics"));
        Assert.Equal(before.steps, after.steps);
        // the quiet machine still gets its frames, and leaving the fixed pass keeps the others' order
        Assert.Equal(7, quiet.GetState<QuietState>().frames);
        Assert.Equal(before.steps, counting.steps);
        // One "before" and one "after" for each fixed step, in that order throughout.
        var expected = Enumerable.Range(0, before.steps).SelectMany(_ => new[] { "before", "after" });
        Assert.Equal(expected, FixedCounter.order);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_quiet_state_acts_on_the_same_frames_as_the_same_state_checking_every_frame(int seed)
    {
        // The seed makes each row repeat the same script of events.
        var script = new Random(seed);
        // Row 2 covers switches without a delay; the others keep a switch pending for 0.05 s,
        // which spans several frames.
        float delay = seed == 2 ? 0f : 0.05f;
        var quiet = Spawn<QuietWaitingState>(delay);
        var polling = Spawn<PollingWaitingState>(delay);
        NotingBrain[] both = [quiet, polling];
        float[] steps = [0f, 0.001f, 1f / 60f, 1f / 30f, 0.25f];
        float[] scales = [0f, 0.5f, 1f, 3f];
        for (int frame = 0; frame < 1500; frame++)
        {
            // Both numbers are drawn once per frame, outside the inner loop, so that the two
            // machines get the same event. Drawing them per machine would make the logs differ for
            // no real reason.
            int roll = script.Next(100);
            // Gives -0.3 up to 0.5, so a wait may be shortened, even into the past, or lengthened.
            float moved = script.NextSingle() * 0.8f - 0.3f;
            // The order of the branches matters: a machine that is off or disabled is first
            // brought back by any roll below 25, and only a running one can take the rarer events
            // 0 to 6.
            foreach (var brain in both)
            {
                // a switched-off or disabled machine comes back after a few frames
                if (roll < 25 && !brain.isActive) brain.isActive = true;
                else if (roll < 25 && !brain.enabled) brain.enabled = true;
                else if (roll < 3 && brain.currentState is WaitingState waiting) waiting.Delay(moved);
                else if (roll == 3) brain.isActive = false;
                else if (roll == 4) brain.enabled = false;
                else if (roll == 5) brain.SetState(typeof(HopState));
                else if (roll == 6) brain.SetState(brain.GetState<HopState>().back);
            }
            // Drawn for about one frame in a hundred; a scale of 0 stops game time, so no wait can
            // run out until a later draw changes it.
            if (roll == 99) Time.timeScale = scales[script.Next(scales.Length)];
            // About one step in ten has an unusual length, from 0 to 0.25 s, so that waits also
            // end on a zero step or are jumped over by a long one.
            Host.Step(script.Next(10) == 0 ? steps[script.Next(steps.Length)] : 1f / 60f);
        }
        // Guards against two empty logs, which would compare as equal without proving anything.
        Assert.NotEmpty(polling.log);
        Assert.Equal(polling.log, quiet.log);
        // the quiet one is left out of its waits (a pending switch and stopped time still poll)
        Assert.True(quiet.updates * 3 < polling.updates * 2, $"{quiet.updates} frame calls against {polling.updates}");
    }

    private NotingBrain Spawn<TWaiting>(float stateChangeDelay) where TWaiting : WaitingState, new()
    {
        Host.BeginBatch();
        var brain = new GameObject("unit").AddComponent<NotingBrain>();
        brain.states = [new TWaiting { name = "Wait", stateChangeDelay = stateChangeDelay }, new HopState { name = "Hop", stateChangeDelay = stateChangeDelay }];
        Host.EndBatch();
        // The target is set on the runner's own copy, so this has to wait until the batch has
        // ended and must come before the machine starts to run.
        brain.GetState<HopState>().back = typeof(TWaiting);
        brain.SetState(typeof(TWaiting));
        return brain;
    }

    [Fact]
    public void SetState_while_inactive_does_nothing()
    {
        var brain = Spawn(_idle);
        brain.isActive = false;
        brain.SetState(typeof(IdleState));
        // The request is dropped, not kept for later. The empty log below shows that the state was
        // not even reset.
        Assert.Null(brain.currentState);
        Host.RunFrames(2);
        Assert.Empty(brain.GetState<IdleState>().log);
    }

    [Fact]
    public void A_switch_to_nothing_stops_the_machine_for_good()
    {
        var brain = Spawn(_idle, _move);
        brain.SetState(typeof(IdleState));
        var idle = brain.GetState<IdleState>();
        // Null makes the machine leave its state without entering another.
        brain.SetState(null);
        Assert.Equal("exit", idle.log[^1]);
        idle.log.Clear();

        // Neither switching the object on nor asking for a state revives the machine, so both logs
        // stay empty.
        brain.isActive = true;
        brain.SetState(typeof(MoveState));
        Host.RunFrames(3);

        Assert.Empty(idle.log);
        Assert.Empty(brain.GetState<MoveState>().log);
    }

    [Fact]
    public void A_class_without_a_copy_fails_and_leaves_the_machine_as_it_was()
    {
        var brain = Spawn(_idle);
        brain.SetState(typeof(IdleState));
        // The lookup fails before the current state is left, so Idle stays current and still gets
        // its frame below.
        Assert.Throws<KeyNotFoundException>(() => brain.SetState(typeof(MoveState)));
        Assert.Same(brain.GetState<IdleState>(), brain.currentState);
        Host.Step(1f / 60);
        Assert.Equal(1, brain.GetState<IdleState>().frames);
    }

    [Fact]
    public void No_templates_disable_the_runner_and_two_of_one_class_are_refused()
    {
        // A runner without templates has no state to run, so it switches itself off when it
        // starts.
        Assert.False(Spawn().enabled);
        // States are looked up by their class, so two of one class could not be told apart. The
        // refusal shows up as a log entry and not as an exception in the test.
        Spawn(_idle, new IdleState { name = "Idle2" });
        Assert.Contains(Host.Log.Entries, e => e.type == LogType.Exception && e.message.Contains("two states of class IdleState"));
    }

    [Fact]
    public void HasTimeElapsed_counts_down_by_the_game_time_step()
    {
        // This step sets the frame time to 0.1 s, which each call below subtracts from the time
        // left. The state needs no runner for that.
        Host.Step(0.1f);
        var state = new IdleState();
        float left = 0.05f;
        Assert.True(state.HasTimeElapsed(ref left));
        // 0.05 - 0.1 would be negative, but the rest is held at 0.
        Assert.Equal(0f, left);
        left = 0.25f;
        Assert.False(state.HasTimeElapsed(ref left));
        // 0.25 - 0.1 is not exact in float, so the comparison is limited to five decimals.
        Assert.Equal(0.15f, left, 5);
    }
}
