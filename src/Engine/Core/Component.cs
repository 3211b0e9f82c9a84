using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Base of every behaviour. Lifecycle: Awake (once, when first active), OnEnable, Start (before the first
/// Update), Update / FixedUpdate / LateUpdate, OnDisable, OnDestroy, plus application focus/pause/quit.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;

    public GameObject gameObject { get; private set; } = null!;
    // an object keeps its transform for life: held here, a component reaches it without reading its object
    private Transform _transform = null!;
    public Transform transform => _transform;
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    /// <summary>Disabled components get no Update and no OnEnable until enabled again.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            // whether a canvas's walk goes into a canvas below it reads the flag itself, active or not
            if (this is UI.Canvas) _transform?.ChangedForLists(true);
            if (IsDestroyed || gameObject is null) return;
            gameObject.Host.RefreshComponent(this);
        }
    }

    public bool isActiveAndEnabled => _live;

    /// <summary>A number that tells this component apart from every other one of its host; negative, as for objects made at run time.</summary>
    public int GetInstanceID() => -(int)_seq;

    internal void Attach(GameObject go)
    {
        gameObject = go;
        _transform = go.transform;
    }

    // lifecycle bookkeeping owned by the host
    internal bool _awoken, _started, _live, _startQueued, _inLoop, _destroyQueued, _held;
    internal long _seq;
    internal int _updateIndex = -1;
    internal ComponentTraits _traits = null!;

    /// <summary>
    /// Leaves this component out of the update pass until the game clock (<see cref="Time.time"/>) reaches
    /// <paramref name="time"/>: Update is next called in the first frame whose time is at least that, at its usual
    /// place in the pass, as an Update starting with <c>if (Time.time &lt; time) return;</c> would act. For a
    /// component whose Update does nothing before then. The wait outlasts disabling; the last call of
    /// <see cref="SkipUpdatesUntil"/>, <see cref="SkipUpdates"/> or <see cref="ResumeUpdates"/> holds.
    /// </summary>
    protected void SkipUpdatesUntil(float time)
    {
        if (_updateIndex >= 0 && !IsDestroyed) gameObject.Host.ResumeUpdateAt(this, time);
    }

    /// <summary>Leaves this component out of the update pass until <see cref="ResumeUpdates"/>.</summary>
    protected void SkipUpdates() => SkipUpdatesUntil(float.PositiveInfinity);

    /// <summary>Puts a skipping component back into the update pass: when its place is still ahead, from this very pass.</summary>
    protected void ResumeUpdates() => SkipUpdatesUntil(float.NegativeInfinity);

    /// <summary>
    /// Tells the host that this component's FixedUpdate does nothing from now on, so the fixed pass stops visiting
    /// it, for good. For a component that knows on waking that it has no fixed-step work.
    /// </summary>
    protected void LeaveFixedUpdate()
    {
        if (IsDestroyed || gameObject is null) return;
        gameObject.Host.LeaveFixedPass(this);
    }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationFocus(bool hasFocus) { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallFocus(bool v) => OnApplicationFocus(v);
    internal void CallPause(bool v) => OnApplicationPause(v);
    internal void CallQuit() => OnApplicationQuit();

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);
    public bool CompareTag(string t) => gameObject.CompareTag(t);

    /// <summary>
    /// Works out ahead, on the calling thread, what each component class of <paramref name="assemblies"/> overrides:
    /// read by reflection at a class's first use otherwise, on the game's thread (a first battle's load meets dozens
    /// of classes the lobby does not). Returns the classes it read.
    /// </summary>
    public static IReadOnlyList<Type> ReadClassesAhead(IEnumerable<Assembly> assemblies)
    {
        var read = new List<Type>();
        foreach (var assembly in assemblies)
        {
            foreach (var t in AssemblyTypes.Loadable(assembly))
                if (t is { IsAbstract: false, ContainsGenericParameters: false } && t.IsSubclassOf(typeof(Component)))
                {
                    ComponentTraits.For(t);
                    read.Add(t);
                }
        }
        return read;
    }
}

/// <summary>What a component type overrides, worked out once per type.</summary>
internal sealed class ComponentTraits
{
    private static readonly ConcurrentDictionary<Type, ComponentTraits> Cache = new();

    public readonly int order;
    public readonly bool hasUpdate, hasFixedUpdate, hasLateUpdate, hasFocus, hasPause, hasQuit;
    public bool HasLoop => hasUpdate || hasFixedUpdate || hasLateUpdate || hasFocus || hasPause || hasQuit;

    private ComponentTraits(Type t)
    {
        order = t.GetCustomAttribute<CreationOrderAttribute>(true)?.Order ?? 0;
        hasUpdate = Overrides(t, "Update");
        hasFixedUpdate = Overrides(t, "FixedUpdate");
        hasLateUpdate = Overrides(t, "LateUpdate");
        hasFocus = Overrides(t, "OnApplicationFocus", typeof(bool));
        hasPause = Overrides(t, "OnApplicationPause", typeof(bool));
        hasQuit = Overrides(t, "OnApplicationQuit");
    }

    private static bool Overrides(Type t, string method, params Type[] args)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, args, null);
        return m is not null && m.DeclaringType != typeof(Component);
    }

    public static ComponentTraits For(Type t) => Cache.GetOrAdd(t, static x => new ComponentTraits(x));
}
