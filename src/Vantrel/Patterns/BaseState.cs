using System.Collections;
using System.Reflection;
using System.Text.Json.Serialization;
using Engine;
using Engine.Tasks;
using Quorvale.Inject;

namespace Vantrel;

/// <summary>
/// A state of a <see cref="ScriptableStateMachine{T}"/>: a data asset template of which every runner makes its
/// own copy, so a state may keep per-runner data. T is the runner class.
/// </summary>
public abstract class BaseState<T> : DataAsset where T : Component, IStateMachite
{
    /// <summary>Seconds of game time before a switch this state asked for happens.</summary>
    public float stateChangeDelay;

    [JsonIgnore] public bool isWaitForStateChange { get; set; }

    [JsonIgnore] public T runner = null!;

    // the state types asked for, by index: the timer carries an index, not the type
    private List<Type?>? _nextStates;
    private Action<int>? _stateChangeDue;

    public virtual void Initialize(T aRunner)
    {
        QorInject.Inject<BaseState<T>>(this);
        runner = aRunner;
    }

    public virtual void EnterState() { }
    public virtual void CaptureInput() { }
    public virtual void FrameUpdate() { }
    public virtual void PhysicsUpdate() { }
    public virtual void UpdateState() { }
    public virtual void ExitState() { }

    public virtual void ResetState() => isWaitForStateChange = false;

    /// <summary>
    /// Game time before which this state's CaptureInput, FrameUpdate and UpdateState do nothing (while the machine
    /// is not switched): the frame pass then leaves the machine out until that time. A state whose wait moves
    /// calls <see cref="WakeRunner"/>. Minus infinity (the default) for a state with work every frame.
    /// </summary>
    [JsonIgnore] public virtual float quietUntil => float.NegativeInfinity;

    /// <summary>Has the machine call this state's frame work again, from this frame on when its place in the pass is still ahead.</summary>
    protected void WakeRunner()
    {
        if (runner is IWakeableRunner w) w.Wake();
    }

    /// <summary>
    /// Asks for a switch after <see cref="stateChangeDelay"/> seconds of game time; until then the machine skips
    /// this state's frame calls. Nothing happens when the runner is destroyed first.
    /// </summary>
    public void SetState(Type? nextStateType)
    {
        isWaitForStateChange = true;
        try
        {
            // a pooled timer rather than an awaited delay: units change state on every attack
            if (_stateChangeDue?.Target != this) _stateChangeDue = StateChangeDue; // not the template's
            var next = _nextStates ??= new List<Type?>(4);
            int index = next.IndexOf(nextStateType);
            if (index < 0) { index = next.Count; next.Add(nextStateType); }
            EngineTask.After(stateChangeDelay, runner, false, _stateChangeDue, index);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    private void StateChangeDue(int next)
    {
        runner.SetState(_nextStates![next]);
        isWaitForStateChange = false;
    }

    /// <summary>Counts <paramref name="time"/> down by this frame's game-time step, not below 0; true once it reached 0.</summary>
    public bool HasTimeElapsed(ref float time)
    {
        time = MathF.Max(0f, time - Time.deltaTime);
        return time <= 0f;
    }

    /// <summary>This runner's copy of the template: fields copied, lists and arrays duplicated so copies share no state.</summary>
    public virtual BaseState<T> Copy()
    {
        var copy = (BaseState<T>)MemberwiseClone();
        foreach (var f in CopiedFields.For(copy.GetType()))
        {
            switch (f.GetValue(copy))
            {
                case Array a: f.SetValue(copy, a.Clone()); break;
                case IList list when list.GetType().IsGenericType && list.GetType().GetGenericTypeDefinition() == typeof(List<>):
                    f.SetValue(copy, Activator.CreateInstance(list.GetType(), list));
                    break;
            }
        }
        // the copy's own timer callback and state list, made with it: its first state change makes nothing
        copy._stateChangeDue = copy.StateChangeDue;
        copy._nextStates = new List<Type?>(4);
        return copy;
    }
}

/// <summary>
/// The fields a state's copy may have to duplicate, per state class: the writable ones of reference type (a list or
/// an array can sit in no other), found once per class rather than by reflection at every unit's brain.
/// </summary>
public static class CopiedFields
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldInfo[]> ByType = new();

    /// <summary>
    /// Finds, on the calling thread, the copied fields of every state class of <paramref name="assemblies"/>, and loads the
    /// types a runner's machine keeps its copies in: found and loaded at a first battle's first unit otherwise, on the
    /// game's thread. Reads classes only. Returns the state classes it read.
    /// </summary>
    public static int ReadAhead(IEnumerable<Assembly> assemblies)
    {
        int read = 0;
        var runners = new HashSet<Type>();
        foreach (var type in assemblies.SelectMany(AssemblyTypes.Loadable))
        {
            if (type is not { IsAbstract: false, ContainsGenericParameters: false } || StateBase(type) is not { } state) continue;
            For(type);
            read++;
            if (runners.Add(state))
            {
                var copies = typeof(Dictionary<,>).MakeGenericType(typeof(Type), state);
                System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(copies.TypeHandle);
                System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(copies.GetNestedType("ValueCollection")!.MakeGenericType(typeof(Type), state).TypeHandle);
            }
        }
        return read;
    }

    // the closed BaseState<T> a class derives from, if it does
    private static Type? StateBase(Type type)
    {
        for (var t = type.BaseType; t is not null; t = t.BaseType)
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(BaseState<>)) return t;
        return null;
    }

    public static FieldInfo[] For(Type type) => ByType.GetOrAdd(type, static type =>
    {
        var found = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(DataAsset); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly && !f.FieldType.IsValueType) found.Add(f);
        return found.ToArray();
    });
}
