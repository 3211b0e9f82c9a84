using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine;

namespace Vantrel;

/// <summary>
/// A component state machine whose states are data assets copied per runner. The runner derives from it with
/// itself as T. Frame updates and physics steps go to the current state; <see cref="SetState"/> switches.
/// </summary>
public abstract class ScriptableStateMachine<T> : Component, IStateMachite, IWakeableRunner where T : ScriptableStateMachine<T>
{
    /// <summary>The state templates; the first is the one a runner usually starts in.</summary>
    public List<BaseState<T>> states = new();

    public bool isActive { get; set; }

    private readonly Dictionary<Type, BaseState<T>> _stateInstances = new();
    private BaseState<T>? _currentState;
    private bool _isInTransition;

    public BaseState<T>? currentState => _currentState;

    // the runner's copies in list order, made by CopyStates (when the runner is built, or else on waking)
    private BaseState<T>[]? _copies;
    private bool _hasPhysicsWork;

    protected override void Awake()
    {
        if (states.Count == 0)
        {
            enabled = false;
            return;
        }
        var runner = GetComponent<T>() ?? throw new InvalidOperationException($"{gameObject.name} has no {typeof(T).Name} to run the states");
        if (_copies is null) CopyStates();
        foreach (var copy in _copies!) copy.Initialize(runner);
        isActive = true;
        // the states are fixed from here on: when none has fixed-step work, the fixed pass need not come here
        if (!_hasPhysicsWork) LeaveFixedUpdate();
    }

    /// <summary>
    /// Makes this runner's copies of its state templates. A runner may call it when it is built, once the templates
    /// are listed, so that it makes none when it wakes; waking does it otherwise.
    /// </summary>
    public void CopyStates()
    {
        var copies = new BaseState<T>[states.Count];
        for (int i = 0; i < copies.Length; i++)
        {
            var copy = states[i].Copy();
            var type = copy.GetType();
            if (!_stateInstances.TryAdd(type, copy))
                throw new InvalidOperationException($"{typeof(T).Name} on {gameObject.name} lists two states of class {type.Name}");
            copies[i] = copy;
        }
        _copies = copies;
        _hasPhysicsWork = HasPhysicsWork();
    }

    private bool HasPhysicsWork()
    {
        if (Overrides(GetType(), nameof(FixedUpdate), typeof(ScriptableStateMachine<T>))) return true;
        foreach (var state in _stateInstances.Values)
            if (Overrides(state.GetType(), nameof(BaseState<T>.PhysicsUpdate), typeof(BaseState<T>))) return true;
        return false;
    }

    private static readonly ConcurrentDictionary<(Type, string), bool> s_overrides = new();

    private static bool Overrides(Type type, string method, Type declaredBy) =>
        s_overrides.GetOrAdd((type, method), static (key, baseType) =>
            key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)!.DeclaringType != baseType,
            declaredBy);

    // hot in a battle: compiled optimised ahead, by the battle warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void Update()
    {
        if (!isActive || _isInTransition || _currentState is null || _currentState.isWaitForStateChange) return;
        _currentState.CaptureInput();
        _currentState.FrameUpdate();
        _currentState.UpdateState();
        // a state with nothing to do for a while (an idle unit's cooldown) lets the pass leave the machine out
        var s = _currentState;
        if (s is null || !isActive || _isInTransition || s.isWaitForStateChange) return;
        float quiet = s.quietUntil;
        if (quiet != float.NegativeInfinity && quiet > Time.time) SkipUpdatesUntil(quiet);
    }

    void IWakeableRunner.Wake() => ResumeUpdates();

    protected override void FixedUpdate()
    {
        if (!isActive || _isInTransition || _currentState is null) return;
        _currentState.PhysicsUpdate();
    }

    /// <summary>
    /// Switches to this runner's copy of the state class. Null stops the machine for good: it stays in
    /// transition, so every later switch and update is ignored.
    /// </summary>
    public virtual void SetState(Type? nextStateType)
    {
        if (!isActive || _isInTransition) return;
        ResumeUpdates();
        BaseState<T>? next = null;
        // Look the class up first, so a bad request leaves the machine as it was.
        if (nextStateType is not null && !_stateInstances.TryGetValue(nextStateType, out next))
            throw new KeyNotFoundException($"{typeof(T).Name} on {gameObject.name} has no state of class {nextStateType.Name}");
        _isInTransition = true;
        _currentState?.ExitState();
        if (next is null) return;
        _currentState = next;
        next.ResetState();
        next.EnterState();
        _isInTransition = false;
    }

    /// <summary>This runner's copy of a state class.</summary>
    public TState GetState<TState>() where TState : BaseState<T> =>
        _stateInstances.TryGetValue(typeof(TState), out var s)
            ? (TState)s
            : throw new KeyNotFoundException($"{typeof(T).Name} on {gameObject.name} has no state of class {typeof(TState).Name}");
}
