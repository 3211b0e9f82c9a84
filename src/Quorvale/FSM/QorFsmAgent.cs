/*
 * Runs one state at a time out of a list built from a preset. Awake instantiates each template,
 * prepares its state and loads the transitions; after that Update executes the current state and
 * PerformState switches it, checking the transition list first unless forced. States are known by
 * their position in the list, so transitions and PerformState arguments rest on list order. The
 * current index and the current state reference are separate fields that have to change together.
 */
using System.Globalization;
using Engine;
using Quorvale.Utils;

namespace Quorvale.Fsm;

/// <summary>
/// A finite-state machine whose states are objects made from templates, with explicit transitions between
/// state indices. Exactly the current state's object is active.
/// </summary>
public class QorFsmAgent : Component
{
    /// <summary>
    /// Compared by value as a record struct, which lets Contains and Remove find a transition from
    /// a freshly made pair.
    /// </summary>
    public readonly record struct Pair(int from, int to);

    public QorFsmPreset? finiteStateMachinePreset;
    public bool debugLog;

    /// <summary>
    /// Position of the current state in _states, -1 when there is none.
    /// </summary>
    private int _currentStateIndex = -1;
    private int _defaultStateIndex = -1;
    private readonly List<QorFsmState> _states = new();
    private QorFsmState? _currentState;
    private readonly List<Pair> _transitions = new();

    public int CurrentStateIndex => _currentStateIndex;
    public int DefaultStateIndex => _defaultStateIndex;
    public QorFsmState? CurrentState => _currentState;
    public IReadOnlyList<QorFsmState> States => _states;
    public IReadOnlyList<Pair> Transitions => _transitions;

    protected override void Awake()
    {
        _currentStateIndex = -1;
        var preset = finiteStateMachinePreset;
        if (preset is null)
        {
            QorDebug.Warning("QorFsmAgent `" + gameObject.name + "` have no FSM preset.");
            return;
        }

        _defaultStateIndex = preset.states.FindIndex(s => s.isDefault);
        _currentStateIndex = _defaultStateIndex;

        foreach (var item in preset.states)
        {
            // Assert is given the failure condition here, the reverse of the usual Debug.Assert.
            QorDebug.Assert(string.IsNullOrEmpty(item.template), "State `" + item.name + "` has no template.", nameof(QorFsmAgent));
            var instance = Templates.Get(item.template).Instantiate(transform);
            instance.name = item.name;
            var state = instance.GetComponent<QorFsmState>();
            QorDebug.Assert(state is null, "Template `" + item.template + "` has no QorFsmState.", nameof(QorFsmAgent));
            if (state is null)
                throw new InvalidOperationException("QorFsmAgent `" + gameObject.name + "`: the template `" + item.template +
                                                    "` of state `" + item.name + "` has no QorFsmState.");
            // Create has to come before AddState, which may call Enter at once. A default state
            // therefore enters inside this loop, before later states are built and before the
            // preset's transitions are added.
            state.Create(gameObject);
            instance.SetActive(false);
            AddState(state, item.isDefault);
        }

        // States were added in preset order, so the preset's indices match positions in _states.
        foreach (var t in preset.transitions) AddTransition(t.fromStateIndex, t.toStateIndex);
    }

    protected override void Update()
    {
        if (_currentStateIndex >= 0) _currentState?.Execute();
    }

    /// <summary>
    /// Create and the initial deactivation are left to the caller, as Awake does them; a default
    /// state is activated and entered here.
    /// </summary>
    public void AddState(QorFsmState aState, bool aIsDefault)
    {
        if (_states.Contains(aState))
        {
            if (debugLog) QorDebug.Warning("Can't to add state `" + aState.gameObject.name + "` because it is already exists!");
            return;
        }
        _states.Add(aState);
        if (!aIsDefault) return;
        _currentStateIndex = _states.Count - 1;
        _currentState = aState;
        aState.gameObject.SetActive(true);
        aState.Enter();
    }

    /// <summary>
    /// Neither index is checked against _states, so a transition may be added before its states;
    /// PerformState checks the target when it is used.
    /// </summary>
    public void AddTransition(int aFrom, int aTo)
    {
        if (debugLog && ContainsTransition(aFrom, aTo))
            QorDebug.Warning("Transition from `" + StateName(aFrom) + "` to `" + StateName(aTo) + " already exists!");
        _transitions.Add(new Pair(aFrom, aTo));
    }

    /// <summary>
    /// Moves to the state at <paramref name="aTo"/> when a transition from the current state leads there, or
    /// always with <paramref name="aForce"/>. Without a current state only the target's Enter runs.
    /// </summary>
    public bool PerformState(int aTo, bool aForce = false)
    {
        // With only the pair 0 to 1 listed and state 0 current, PerformState(1) switches and
        // PerformState(2) returns false; PerformState(2, true) goes on to the range check.
        if (!aForce && !ContainsTransition(_currentStateIndex, aTo))
        {
            if (debugLog)
                QorDebug.Warning("Can't find transition from `" + StateName(_currentStateIndex) + "` to `" + StateName(aTo) + "` state!");
            return false;
        }
        // Checked before Exit, so a bad index throws while the current state is still untouched.
        if (aTo < 0 || aTo >= _states.Count)
            throw new ArgumentOutOfRangeException(nameof(aTo), aTo, "QorFsmAgent `" + gameObject.name + "` has no state at this index.");

        if (_currentState is not null)
        {
            // Exit runs while the old object is still active; Enter runs only after the new object
            // is active and both fields name it. Forcing the current index exits and re-enters the
            // same state.
            _currentState.Exit();
            _currentState.gameObject.SetActive(false);
        }
        _currentStateIndex = aTo;
        _currentState = _states[aTo];
        _currentState.gameObject.SetActive(true);
        _currentState.Enter();
        return true;
    }

    public bool Contains(QorFsmState aState) => _states.Contains(aState);

    public bool ContainsTransition(int aFrom, int aTo) => _transitions.Contains(new Pair(aFrom, aTo));

    /// <summary>
    /// Destroys the state's object and drops it with every transition from or to its index. Later states move
    /// down one index; transitions are not renumbered.
    /// </summary>
    public void RemoveState(QorFsmState aState)
    {
        var index = _states.IndexOf(aState);
        if (index < 0) return;
        Destroy(aState.gameObject);
        _states.RemoveAt(index);
        // Goes backwards so that a removal does not shift the entries still to be checked.
        for (var i = _transitions.Count - 1; i >= 0; i--)
            if (_transitions[i].from == index || _transitions[i].to == index)
                _transitions.RemoveAt(i);

        // The current index keeps naming the current state; removing that state leaves none current.
        if (ReferenceEquals(_currentState, aState)) _currentState = null;
        // With states A, B, C and C current at 2, removing A makes this 1.
        _currentStateIndex = _currentState is null ? -1 : _states.IndexOf(_currentState);
    }

    public void RemoveTransition(int aFrom, int aTo) => _transitions.Remove(new Pair(aFrom, aTo));

    /// <summary>
    /// Leaves no current state, so Update has nothing to execute; Exit is not called.
    /// </summary>
    public void Clear()
    {
        _currentStateIndex = -1;
        _currentState = null;
        foreach (var state in _states) Destroy(state.gameObject);
        _states.Clear();
        _transitions.Clear();
    }

    /// <summary>
    /// Used for log text: an index outside the list, such as -1, is printed as a number instead of
    /// throwing.
    /// </summary>
    private string StateName(int index) => index >= 0 && index < _states.Count ? _states[index].gameObject.name : index.ToString(CultureInfo.InvariantCulture);
}
