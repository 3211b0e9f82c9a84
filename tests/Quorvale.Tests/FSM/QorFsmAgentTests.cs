/*
 * Checks the state machine agent from building its states out of a preset, through guarded state
 * changes, to removal and clearing. A preset lists states, each naming a template, and transitions
 * as pairs of state indexes; activating the agent's object makes it create the states as children
 * and enter the default one. The states used here write each callback to one static list, so tests
 * can compare the order of calls across states. A second test class loads a preset from a JSON
 * file on disk and drives an agent with it.
 */
using Engine;
using Quorvale.Fsm;
using Quorvale.Utils;

namespace Quorvale.Tests.FSM;

public sealed class RecordingState : QorFsmState
{
    /// <summary>
    /// Static, so it gathers calls from different state objects in the order they happen; it has to
    /// be cleared before a test reads it.
    /// </summary>
    public static readonly List<string> Calls = new();
    public GameObject? agentObject;

    /// <summary>
    /// Keeps the object passed in, so a test can confirm that it is the agent's own and not the
    /// state's.
    /// </summary>
    public override void Create(GameObject aAgentObject)
    {
        agentObject = aAgentObject;
        Calls.Add(gameObject.name + ".Create");
    }

    public override void Enter() => Calls.Add(gameObject.name + ".Enter");
    public override void Execute() => Calls.Add(gameObject.name + ".Execute");
    public override void Exit() => Calls.Add(gameObject.name + ".Exit");
}

public sealed class QorFsmAgentTests : IDisposable
{
    private readonly EngineHost _host = new();

    public QorFsmAgentTests()
    {
        RecordingState.Calls.Clear();
        QorDebug.Reset();
        QorDebug.enabled = true;
        // The factory runs for each state that names this key, giving each one its own object; the
        // agent then renames it after the preset item.
        Templates.Register("Fsm/State", () => new GameObject("state", typeof(RecordingState)));
        Templates.Register("Fsm/Empty", () => new GameObject("empty"));
    }

    public void Dispose()
    {
        QorDebug.Reset();
        _host.Dispose();
    }

    /// <summary>
    /// Builds Idle, Walk and Attack at indexes 0, 1 and 2. A default index of -1 matches none of
    /// them.
    /// </summary>
    private static QorFsmPreset Preset(int defaultIndex, params (int from, int to)[] transitions)
    {
        var preset = new QorFsmPreset { name = "Test" };
        foreach (var n in new[] { "Idle", "Walk", "Attack" })
            preset.states.Add(new QorFsmPreset.StateItem { name = n, template = "Fsm/State", isDefault = preset.states.Count == defaultIndex });
        foreach (var (from, to) in transitions)
            preset.transitions.Add(new QorFsmPreset.TransitionItem { fromStateIndex = from, toStateIndex = to });
        return preset;
    }

    private QorFsmAgent MakeAgent(QorFsmPreset? preset, bool debugLog = false)
    {
        var go = new GameObject("Agent");
        // The object stays inactive until the preset and the log flag are set, because the machine
        // is built on activation and would otherwise find no preset.
        go.SetActive(false);
        var agent = go.AddComponent<QorFsmAgent>();
        agent.finiteStateMachinePreset = preset;
        agent.debugLog = debugLog;
        go.SetActive(true);
        return agent;
    }

    [Fact]
    public void Building_creates_every_state_under_the_agent_and_enters_the_default()
    {
        var agent = MakeAgent(Preset(1, (1, 2)));

        Assert.Equal(new[] { "Idle", "Walk", "Attack" }, agent.States.Select(s => s.gameObject.name));
        Assert.All(agent.States, s => Assert.Same(agent.transform, s.transform.parent));
        Assert.All(agent.States.Cast<RecordingState>(), s => Assert.Same(agent.gameObject, s.agentObject));
        Assert.Equal(1, agent.CurrentStateIndex);
        Assert.Equal(1, agent.DefaultStateIndex);
        Assert.Equal(new[] { false, true, false }, agent.States.Select(s => s.gameObject.activeSelf));
        // Walk is entered as soon as it is created, before Attack exists, so an Enter method
        // cannot count on later states being there.
        Assert.Equal(new[] { "Idle.Create", "Walk.Create", "Walk.Enter", "Attack.Create" }, RecordingState.Calls);

        _host.Step(1f / 60f);
        // Building does not execute the state; that happens when a frame runs.
        Assert.Equal("Walk.Execute", RecordingState.Calls[^1]);
    }

    [Fact]
    public void Without_a_default_state_nothing_executes()
    {
        var agent = MakeAgent(Preset(-1));

        _host.RunFrames(3);

        Assert.Equal(-1, agent.CurrentStateIndex);
        Assert.DoesNotContain(RecordingState.Calls, c => c.EndsWith(".Execute", StringComparison.Ordinal) || c.EndsWith(".Enter", StringComparison.Ordinal));
        Assert.All(agent.States, s => Assert.False(s.gameObject.activeSelf));
    }

    [Fact]
    public void Transitions_gate_state_changes_unless_forced()
    {
        // Only Idle to Walk is allowed, and the debug flag is on because a refusal is logged.
        var agent = MakeAgent(Preset(0, (0, 1)), debugLog: true);
        RecordingState.Calls.Clear();

        Assert.False(agent.PerformState(2));
        Assert.Contains(_host.Log.Messages, m => m == "Can't find transition from `Idle` to `Attack` state!");
        Assert.True(agent.PerformState(1));
        // The refused change to Attack left no trace: the list holds just the exit and enter of
        // the accepted one.
        Assert.Equal(new[] { "Idle.Exit", "Walk.Enter" }, RecordingState.Calls);
        // There is no pair (1, 0), so only force gets the machine back to Idle.
        Assert.True(agent.PerformState(0, aForce: true));
        Assert.Equal(0, agent.CurrentStateIndex);
        Assert.Equal(new[] { true, false, false }, agent.States.Select(s => s.gameObject.activeSelf));
    }

    [Fact]
    public void Changing_to_the_current_state_needs_force_or_a_self_transition()
    {
        var agent = MakeAgent(Preset(0));
        RecordingState.Calls.Clear();

        // Staying in Idle needs a pair (0, 0) like other changes. The refused call records
        // nothing, while the forced one and the one after AddTransition each leave and re-enter
        // the state, giving four calls.
        Assert.False(agent.PerformState(0));
        Assert.True(agent.PerformState(0, aForce: true));
        agent.AddTransition(0, 0);
        Assert.True(agent.PerformState(0));
        Assert.Equal(new[] { "Idle.Exit", "Idle.Enter", "Idle.Exit", "Idle.Enter" }, RecordingState.Calls);
    }

    [Fact]
    public void Duplicate_transitions_are_kept_and_removed_one_at_a_time()
    {
        var agent = MakeAgent(Preset(0), debugLog: true);

        agent.AddTransition(0, 1);
        // The second add logs a message but still stores the pair, so one removal leaves a copy
        // behind and the transition stays allowed.
        agent.AddTransition(0, 1);
        Assert.Contains(_host.Log.Messages, m => m == "Transition from `Idle` to `Walk already exists!");
        Assert.Equal(2, agent.Transitions.Count);

        agent.RemoveTransition(0, 1);
        Assert.True(agent.ContainsTransition(0, 1));
        agent.RemoveTransition(0, 1);
        Assert.False(agent.ContainsTransition(0, 1));
    }

    [Fact]
    public void Adding_a_state_twice_warns_only_with_debug_log()
    {
        var agent = MakeAgent(Preset(0));
        // The state is already in the list, so the count stays at 3; with the debug flag off this
        // passes without a message.
        agent.AddState(agent.States[1], false);
        Assert.Equal(3, agent.States.Count);
        Assert.DoesNotContain(_host.Log.Messages, m => m.StartsWith("Can't to add state", StringComparison.Ordinal));

        agent.debugLog = true;
        agent.AddState(agent.States[1], false);
        Assert.Contains(_host.Log.Messages, m => m == "Can't to add state `Walk` because it is already exists!");
    }

    [Fact]
    public void RemoveState_drops_its_transitions_and_destroys_its_object()
    {
        // Attack, at index 2, is the current state, so removing Walk in front of it tests whether
        // the current index follows.
        var agent = MakeAgent(Preset(2, (0, 1), (1, 2), (2, 0), (0, 2)));
        var walk = agent.States[1];

        agent.RemoveState(walk);
        _host.Step(1f / 60f);

        Assert.True(walk.gameObject.IsDestroyed);
        Assert.False(agent.Contains(walk));
        // The pairs (0, 1) and (1, 2) touch the removed index and are gone; the other two keep
        // their order.
        Assert.Equal(new[] { new QorFsmAgent.Pair(2, 0), new QorFsmAgent.Pair(0, 2) }, agent.Transitions);
        // Attack slid from index 2 to 1 and is still the current state.
        Assert.Equal(1, agent.CurrentStateIndex);
        Assert.Equal("Attack", agent.CurrentState!.gameObject.name);
    }

    [Fact]
    public void Clear_leaves_no_states()
    {
        var agent = MakeAgent(Preset(0, (0, 1)));
        // Copied first, because the agent's own list is empty after Clear and the old objects must
        // still be checked.
        var states = agent.States.ToArray();

        agent.Clear();
        _host.Step(1f / 60f);

        Assert.Equal(-1, agent.CurrentStateIndex);
        Assert.Null(agent.CurrentState);
        Assert.Empty(agent.States);
        Assert.Empty(agent.Transitions);
        Assert.All(states, s => Assert.True(s.gameObject.IsDestroyed));
    }

    [Fact]
    public void Missing_preset_warns_and_builds_nothing()
    {
        var agent = MakeAgent(null);

        // This message appears although the debug flag is off.
        Assert.Contains(_host.Log.Messages, m => m == "QorFsmAgent `Agent` have no FSM preset.");
        Assert.Empty(agent.States);
    }

    [Fact]
    public void A_template_without_a_state_component_is_a_clear_error()
    {
        var preset = Preset(-1);
        preset.states[1].template = "Fsm/Empty";

        // The failure happens during activation and does not reach the caller, so the test looks
        // for it in the log; either log type will do, as long as the text names the template.
        MakeAgent(preset);

        Assert.Contains(_host.Log.Entries, l => l.type is LogType.Error or LogType.Exception && l.message.Contains("the template `Fsm/Empty`"));
    }

    [Fact]
    public void Performing_to_a_missing_index_is_refused()
    {
        var agent = MakeAgent(Preset(0));
        // Force skips the transition check but not the range check: three states leave 7 out of
        // range.
        Assert.Throws<ArgumentOutOfRangeException>(() => agent.PerformState(7, aForce: true));
    }
}

public sealed class QorFsmPresetContentTests : IDisposable
{
    /// <summary>
    /// The random suffix gives each test instance its own directory, so runs do not share content.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "qorfsm-" + Guid.NewGuid().ToString("N"));
    private readonly EngineHost _host;

    public QorFsmPresetContentTests()
    {
        // Assets are found by type name and file name under the data directory, which is how Load
        // with "Door" reaches this file.
        var file = Path.Combine(_root, "data", "QorFsmPreset", "Door.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, """
            {
              "states": [
                { "name": "Closed", "template": "Fsm/Door", "position": [0, 0], "isDefault": true },
                { "name": "Open", "template": "Fsm/Door", "position": [200, 0] }
              ],
              "transitions": [ { "fromStateIndex": 0, "toStateIndex": 1 } ],
              "properties": [ { "name": "speed", "kind": "Float", "floatValue": 1.5 } ]
            }
            """);
        // Asset state is static, so it is cleared before a host with this content root is made,
        // and again on disposal.
        Assets.Reset();
        _host = new EngineHost(new EngineHostOptions { ContentRoot = _root });
        Templates.Register("Fsm/Door", () => new GameObject("door", typeof(RecordingState)));
    }

    public void Dispose()
    {
        _host.Dispose();
        Assets.Reset();
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void A_preset_authored_as_json_drives_an_agent()
    {
        var preset = Assets.Load<QorFsmPreset>("Door");
        // The kind is written as text in the JSON and must arrive as the enum value.
        Assert.Equal(QorFsmPreset.PropKind.Float, preset.properties[0].kind);

        var go = new GameObject("Gate");
        go.SetActive(false);
        var agent = go.AddComponent<QorFsmAgent>();
        agent.finiteStateMachinePreset = preset;
        go.SetActive(true);

        // The name comes from the preset item; the template's own object is called "door".
        Assert.Equal("Closed", agent.CurrentState!.gameObject.name);
        Assert.True(agent.PerformState(1));
        Assert.Equal("Open", agent.CurrentState!.gameObject.name);
    }
}
