using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Engine.Audio;
using Engine.Rendering;
using Engine.Storage;
using Engine.Tasks;

namespace Engine;

/// <summary>The phases of a frame that engine modules (tasks, tweens, physics, UI) plug into.</summary>
public enum FramePhase
{
    /// <summary>After input was polled, before scene operations and Start.</summary>
    Input,
    /// <summary>Once per fixed step, after components' FixedUpdate (physics runs here).</summary>
    FixedUpdate,
    /// <summary>After components' Update and posted continuations (task timers run here).</summary>
    Update,
    /// <summary>Tween advance.</summary>
    Tweens,
    /// <summary>After components' LateUpdate.</summary>
    LateUpdate,
    /// <summary>End of frame, before destroys are carried out.</summary>
    EndOfFrame,
}

public interface IFrameSystem
{
    void Run(FramePhase phase);

    /// <summary>
    /// Whether <see cref="Run"/> does anything in the phase. Asked once for each phase when the system is added:
    /// the host calls it in those phases only.
    /// </summary>
    bool RunsIn(FramePhase phase) => true;
}

/// <summary>Something drawn every frame, in ascending Order (world first, UI above).</summary>
public interface IDrawPass
{
    int Order { get; }
    void Draw(IRenderer renderer);

    /// <summary>
    /// Asked of the first pass before the frame begins: an opaque colour it would fill the whole window with
    /// before anything else, which the frame's clear then gives for free (and the pass does not fill again).
    /// </summary>
    bool TakeClear(out Color color)
    {
        color = default;
        return false;
    }

    /// <summary>
    /// Asked before the frame is drawn, from the top pass down: whether what this pass draws this frame hides the
    /// whole window (an opaque screen over everything). The passes below it are then not drawn at all.
    /// </summary>
    bool HidesWindow(IRenderer renderer) => false;
}

public sealed class EngineHostOptions
{
    public IRenderer? Renderer { get; init; }
    public IInputBackend? Input { get; init; }
    public IPlatform? Platform { get; init; }
    public IPreferenceStore? Prefs { get; init; }
    /// <summary>The sound output; silent (<see cref="NullAudioBackend"/>) when not given.</summary>
    public IAudioBackend? Audio { get; init; }
    /// <summary>The content folder; defaults to content/ next to the executable.</summary>
    public string? ContentRoot { get; init; }
    /// <summary>The user's data folder (saves, logs); defaults to a temp folder when not given.</summary>
    public string? DataPath { get; init; }
    public string Version { get; init; } = "1.0.0";
    public Color ClearColor { get; init; } = new(0.08f, 0.09f, 0.12f, 1f);
}

/// <summary>
/// One running engine: the object world, its scenes and the frame loop. Tests make one per test and
/// step it with a fixed delta; the desktop steps it from the window loop.
/// </summary>
public sealed partial class EngineHost : IDisposable
{
    // The current host flows with the code that runs: each test's own flow (its awaits included) has its own, so
    // hosts on different threads each stay current for their code; the game has one host and one flow.
    private static readonly AsyncLocal<EngineHost?> s_current = new();
    private static int s_slots;

    public static EngineHost? Current
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get => s_current.Value;
    }

    // read by every clock lookup of every component: small enough to inline, the throw kept out of line
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static EngineHost RequireCurrent() => Current ?? NoHost();

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static EngineHost NoHost() => throw new InvalidOperationException("No EngineHost is running: create one first");

    private static void SetCurrent(EngineHost? host) => s_current.Value = host;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void BeCurrent()
    {
        if (Current != this) SetCurrent(this);
    }

    // ---------- host-local state (see HostLocal<T>) ----------

    private object?[] _slots = [];

    internal static int NewSlot() => Interlocked.Increment(ref s_slots) - 1;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal object? SlotValue(int slot)
    {
        var slots = _slots;
        return (uint)slot < (uint)slots.Length ? slots[slot] : null;
    }

    internal void SetSlotValue(int slot, object value)
    {
        // a late continuation of a host that is gone gets a copy of its own that nothing keeps
        if (_disposed) return;
        if (slot >= _slots.Length) Array.Resize(ref _slots, Math.Max(slot + 1, Volatile.Read(ref s_slots)));
        _slots[slot] = value;
    }

    internal void ClearSlotValue(int slot)
    {
        if ((uint)slot < (uint)_slots.Length) _slots[slot] = null;
    }

    private bool _disposed;
    public bool IsDisposed => _disposed;

    private readonly ComponentPasses _passes = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startBuffer = new();
    private List<EngineObject> _destroyQueue = new(), _destroying = new();
    private readonly List<(EngineObject obj, float at)> _timedDestroys = new();
    // by phase, each in the order the systems were added: a frame calls only the systems that act in a phase
    private readonly List<IFrameSystem>[] _systemsIn = [.. Enum.GetValues<FramePhase>().Select(_ => new List<IFrameSystem>())];
    private readonly Dictionary<Type, object> _systemsByType = new();
    private readonly List<IDrawPass> _drawPasses = new();
    private readonly ConcurrentQueue<(SendOrPostCallback cb, object? state)> _posted = new();
    private readonly MainLoopContext _syncContext;
    private int _batchDepth;
    private readonly List<Component> _batch = new();
    private readonly List<GameObject> _batchObjects = new();
    private long _seq;
    private float _fixedAccumulator;
    private bool _started;

    public Clock Clock { get; } = new();
    public LogHub Log { get; } = new();
    public SceneRegistry Scenes { get; }
    public TemplateRegistry Templates { get; } = new();
    public IRenderer Renderer { get; }
    // frames are drawn through it: a modal's unchanged backdrop comes from a copy
    private readonly BackdropCopy _backdrop;
    /// <summary>Whether a modal screen's unchanged backdrop is put back from a copy rather than drawn again (on; off draws every call, to compare).</summary>
    public bool CopiesBackdrop { get => _backdrop.Enabled; set => _backdrop.Enabled = value; }
    /// <summary>Frames so far whose backdrop came from the copy.</summary>
    public int FramesFromBackdropCopy => _backdrop.FramesFromCopy;
    public IInputBackend InputBackend { get; }
    public IPlatform Platform { get; }
    public IPreferenceStore Prefs { get; set; }
    /// <summary>The sound output; set it before anything plays (voices started on a previous backend are lost).</summary>
    public IAudioBackend Audio { get; set; }
    public InputState Input { get; }
    public string ContentRoot { get; }
    public string DataPath { get; }
    public string Version { get; }
    public Color ClearColor { get; set; }
    public int TargetFrameRate { get; set; } = -1;
    public int VSyncCount { get; set; }
    /// <summary>Whether the screen may dim while this host runs (<see cref="SleepTimeout"/>).</summary>
    public int ScreenSleepTimeout { get; set; } = SleepTimeout.SystemSetting;
    public bool IsQuitRequested { get; private set; }
    /// <summary>A preferences save asked for during this frame, written once when the frame ends.</summary>
    public bool IsSavePending { get; private set; }
    /// <summary>Log the whole trace of a broken data asset's error, not only its message.</summary>
    public bool VerboseTraces { get; set; }
    /// <summary>The first broken data asset met while running, or null.</summary>
    public DataAssetLoadException? ContentError { get; private set; }
    /// <summary>Raised once, for the first broken data asset (the desktop stops on it).</summary>
    public event Action<DataAssetLoadException>? ContentErrorRaised;
    public bool IsFocused { get; private set; } = true;
    /// <summary>Raised after an object was destroyed (backends free textures, physics drops colliders).</summary>
    public event Action<EngineObject>? ObjectDestroyed;
    public event Action<bool>? FocusChanged;

    public EngineHost(EngineHostOptions? options = null)
    {
        options ??= new EngineHostOptions();
        Renderer = options.Renderer ?? new NullRenderer();
        _backdrop = new BackdropCopy(Renderer);
        InputBackend = options.Input ?? new ScriptedInput();
        Platform = options.Platform ?? new HeadlessPlatform();
        Prefs = options.Prefs ?? new NullPreferenceStore();
        Audio = options.Audio ?? new NullAudioBackend();
        ContentRoot = options.ContentRoot ?? Path.Combine(AppContext.BaseDirectory, "content");
        DataPath = options.DataPath ?? Path.Combine(Path.GetTempPath(), "kestrova-headless");
        Version = options.Version;
        ClearColor = options.ClearColor;
        _syncContext = new MainLoopContext(this);
        SetCurrent(this);
        Scenes = new SceneRegistry(this);
        Input = new InputState(this);
    }

    /// <summary>Makes this host the one the static facades talk to.</summary>
    public void MakeCurrent() => BeCurrent();

    /// <summary>Writes a pending save, disposes the host-local state that holds resources, and stops being current.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        FlushPendingSave();
        _disposed = true;
        foreach (var value in _slots)
        {
            if (value is not IDisposable disposable) continue;
            try { disposable.Dispose(); }
            catch (Exception e) { Debug.LogException(e); }
        }
        if (Current == this) SetCurrent(null);
    }

    /// <summary>Asks for one preferences save when this frame ends, however many values change before then.</summary>
    public void SaveAtEndOfFrame() => IsSavePending = true;

    private void FlushPendingSave()
    {
        if (!IsSavePending) return;
        IsSavePending = false;
        try { Prefs.Save(); } catch (Exception e) { Debug.LogException(e); }
    }

    // ---------- modules ----------

    public T GetSystem<T>() where T : class, IFrameSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = new T();
        AddSystem(created);
        return created;
    }

    public T? FindSystem<T>() where T : class => _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void AddSystem<T>(T system) where T : class, IFrameSystem
    {
        _systemsByType[system.GetType()] = system;
        foreach (var phase in Enum.GetValues<FramePhase>())
            if (system.RunsIn(phase)) _systemsIn[(int)phase].Add(system);
        ReserveWorlds();
    }

    public void AddDrawPass(IDrawPass pass)
    {
        _drawPasses.Add(pass);
        _drawPasses.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    public void RemoveDrawPass(IDrawPass pass) => _drawPasses.Remove(pass);

    // the stamps of changes the canvases' draw lists may show (see Transform.ChangedForLists)
    internal long _listClock;

    /// <summary>The newest of those stamps handed out so far.</summary>
    internal long ListClock => Volatile.Read(ref _listClock);

    /// <summary>Tells the draw lists that something they read changed that no transform's stamp covers (a canvas's sorting).</summary>
    internal void TickListClock() => Interlocked.Increment(ref _listClock);

    // ---------- the frame ----------

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds of real time.</summary>
    public void Step(float realDelta)
    {
        BeCurrent();
        var prevCtx = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_syncContext);
        try { StepCore(realDelta); }
        finally { SynchronizationContext.SetSynchronizationContext(prevCtx); }
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds each.</summary>
    public void RunFrames(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds or <paramref name="maxFrames"/> ran; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100000, float dt = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(dt);
        }
        return condition();
    }

    private int _loopThread;

    /// <summary>Where the last frame's time went: its update, its draw calls and handing it to the screen.</summary>
    public FrameTimes LastFrameTimes { get; private set; }

    // hot in the lobby and in a battle: compiled optimised ahead, by the start-up warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization), CompiledAtStart]
    private void StepCore(float realDelta)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        _loopThread = Environment.CurrentManagedThreadId;
        if (!float.IsFinite(realDelta) || realDelta < 0) realDelta = 0;
        var c = Clock;
        c.frameCount++;
        c.realtimeSinceStartup += realDelta;
        c.unscaledDeltaTime = realDelta;
        c.unscaledTime += realDelta;
        c.deltaTime = c.gameTimeHeld ? 0f : MathF.Min(realDelta, c.maximumDeltaTime) * c.timeScale;
        c.time += c.deltaTime;

        Input.Poll();
        RunSystems(FramePhase.Input);
        Scenes.Process();
        RunStarts();

        if (!_started) { _started = true; _fixedAccumulator = 0; }
        _fixedAccumulator += c.deltaTime;
        int steps = 0;
        while (_fixedAccumulator >= Clock.FixedStep - 1e-6f && steps < 10)
        {
            _fixedAccumulator -= Clock.FixedStep;
            steps++;
            c.fixedTime += Clock.FixedStep;
            c.inFixedTimeStep = true;
            try
            {
                _passes.RunFixedUpdates();
                RunSystems(FramePhase.FixedUpdate);
            }
            finally { c.inFixedTimeStep = false; }
        }
        if (steps == 10) _fixedAccumulator = 0; // drop the backlog rather than spiral

        RunStarts();
        _passes.RunUpdates(c.time);
        DrainPosted();
        RunSystems(FramePhase.Update);
        DrainPosted();
        RunSystems(FramePhase.Tweens);
        _passes.RunLateUpdates();
        RunSystems(FramePhase.LateUpdate);
        RunSystems(FramePhase.EndOfFrame);
        DrainPosted();
        ProcessDestroys();
        _passes.Compact();
        FlushPendingSave();
        long updated = System.Diagnostics.Stopwatch.GetTimestamp();
        var r = _backdrop;
        int first = 0;
        for (int i = _drawPasses.Count - 1; i > 0; i--)
        {
            bool hides = false;
            try { hides = _drawPasses[i].HidesWindow(r); }
            catch (Exception e) { Debug.LogException(e); }
            if (hides) { first = i; break; }
        }
        r.BeginFrame(first == 0 && _drawPasses.Count > 0 && _drawPasses[0].TakeClear(out var clear) ? clear : ClearColor);
        for (int i = first; i < _drawPasses.Count; i++)
        {
            try { _drawPasses[i].Draw(r); }
            catch (Exception e) { Debug.LogException(e); }
        }
        long drawn = System.Diagnostics.Stopwatch.GetTimestamp();
        r.EndFrame();
        LastFrameTimes = new FrameTimes(updated - started, drawn - updated, System.Diagnostics.Stopwatch.GetTimestamp() - drawn);
    }

    // hot in the lobby and in a battle: compiled optimised ahead, by the start-up warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization), CompiledAtStart]
    private void RunSystems(FramePhase phase)
    {
        var systems = _systemsIn[(int)phase];
        for (int i = 0; i < systems.Count; i++)
        {
            try { systems[i].Run(phase); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    private void RunStarts()
    {
        while (_pendingStart.Count > 0)
        {
            _startBuffer.Clear();
            _startBuffer.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var comp in _startBuffer)
            {
                if (comp.IsDestroyed || !comp._live || comp._started)
                {
                    comp._startQueued = false;
                    continue;
                }
                if (IsHeld(comp))
                {
                    _heldStarts.Add(comp);
                    continue;
                }
                comp._startQueued = false;
                comp._started = true;
                _passes.Gate(comp);
                Invoke(comp, static x => x.CallStart());
            }
        }
    }

    private void DrainPosted()
    {
        int guard = 100000;
        while (guard-- > 0 && _posted.TryDequeue(out var item))
        {
            try { item.cb(item.state); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    internal void Post(SendOrPostCallback cb, object? state) => _posted.Enqueue((cb, state));

    /// <summary>Queues an action to run on the main loop later in this frame (or the next).</summary>
    public void Post(Action action) => _posted.Enqueue((static s => ((Action)s!)(), action));

    // ---------- objects ----------

    internal void AttachNewObject(GameObject go)
    {
        if (_buildingAhead is { } ahead)
        {
            ahead.objects.Add(go);
            return;
        }
        var scene = Scenes.CreationTarget;
        go._scene = scene;
        scene._roots.Add(go);
        if (_batchDepth > 0) _batchObjects.Add(go);
    }

    internal void AddComponentInternal(GameObject go, Component c)
    {
        if (go.IsDestroyed) throw new InvalidOperationException($"Cannot add {c.GetType().Name} to destroyed object {go.name}");
        c.Attach(go);
        c.name = go.name;
        c._traits = ComponentTraits.For(c.GetType());
        go._components.Add(c);
        if (c is UI.Canvas)
        {
            go._canvasCount++;
            go.transform.ChangedForLists(true);
        }
        if (_buildingAhead is { } ahead)
        {
            ahead.components.Add(c);
            return;
        }
        c._seq = ++_seq;
        _passes.Add(c);
        if (_batchDepth > 0) { _batch.Add(c); return; }
        if (go._activeInHierarchy) Activate(c);
    }

    /// <summary>Has the update pass skip the component until the game clock reaches <paramref name="time"/>.</summary>
    internal void ResumeUpdateAt(Component c, float time) => _passes.ResumeUpdateAt(c, time);

    internal void LeaveFixedPass(Component c) => _passes.LeaveFixedPass(c);

    /// <summary>Defers creation callbacks until the outermost batch ends, then runs them in creation order.</summary>
    public void BeginBatch() => _batchDepth++;

    public void EndBatch()
    {
        if (_batchDepth == 0) throw new InvalidOperationException("EndBatch without BeginBatch");
        if (--_batchDepth > 0) return;
        // a creation callback may make objects in a batch of its own: the list is a rented copy
        int n = _batch.Count;
        var list = System.Buffers.ArrayPool<Component>.Shared.Rent(n);
        _batch.CopyTo(list);
        _batch.Clear();
        _batchObjects.Clear();
        try
        {
            // through a comparison made once: a sort given the comparer makes a delegate of it on every call
            list.AsSpan(0, n).Sort(CreationOrder.Comparison);
            for (int i = 0; i < n; i++)
            {
                var c = list[i];
                if (!c.IsDestroyed && !c._awoken && c.gameObject._activeInHierarchy)
                {
                    c._awoken = true;
                    Invoke(c, static x => x.CallAwake());
                }
            }
            for (int i = 0; i < n; i++)
            {
                var c = list[i];
                if (!c.IsDestroyed && c._awoken && c.enabled && !c._live && c.gameObject._activeInHierarchy)
                    Enable(c);
            }
        }
        finally { System.Buffers.ArrayPool<Component>.Shared.Return(list, clearArray: true); }
    }

    private sealed class CreationOrder : IComparer<Component>
    {
        public static readonly CreationOrder Instance = new();
        public static readonly Comparison<Component> Comparison = Instance.Compare;

        public int Compare(Component? a, Component? b)
        {
            int o = a!._traits.order.CompareTo(b!._traits.order);
            return o != 0 ? o : a._seq.CompareTo(b._seq);
        }
    }

    internal GameObject InstantiateTemplate(Prefab template, Transform? parent, bool worldPositionStays)
    {
        if (_buildingAhead is null && template.TakeBuiltAhead() is { } ahead) return Place(ahead, parent, worldPositionStays);
        BeginBatch();
        int firstObject = _batchObjects.Count, firstComponent = _batch.Count;
        GameObject go;
        try
        {
            go = template.Build();
            PrepareBuilt(_batch, firstComponent);
            if (parent is not null) go.transform.SetParent(parent, worldPositionStays);
        }
        catch
        {
            // don't leave half-built objects behind
            for (int i = _batchObjects.Count - 1; i >= firstObject; i--)
                if (_batchObjects[i].transform.parent is null) DestroyNow(_batchObjects[i]);
            EndBatch();
            throw;
        }
        EndBatch();
        return go;
    }

    private void Activate(Component c)
    {
        if (!c._awoken)
        {
            c._awoken = true;
            Invoke(c, static x => x.CallAwake());
            if (c.IsDestroyed || !c.gameObject._activeInHierarchy) return;
        }
        if (c.enabled && !c._live) Enable(c);
    }

    private void Enable(Component c)
    {
        c._live = true;
        _passes.Gate(c);
        Invoke(c, static x => x.CallOnEnable());
        if (!c._started && !c._startQueued && c._live)
        {
            c._startQueued = true;
            StartQueue(c).Add(c);
        }
    }

    private void Disable(Component c)
    {
        if (!c._live) return;
        c._live = false;
        _passes.Gate(c);
        Invoke(c, static x => x.CallOnDisable());
    }

    /// <summary>Re-evaluates one component after its enabled flag changed.</summary>
    internal void RefreshComponent(Component c)
    {
        if (_batchDepth > 0 && !c._awoken) return;
        bool shouldLive = c.enabled && c.gameObject._activeInHierarchy;
        if (shouldLive && !c._live) Activate(c);
        else if (!shouldLive && c._live) Disable(c);
    }

    /// <summary>Re-evaluates active-in-hierarchy for an object's subtree after SetActive or re-parenting.</summary>
    internal void RefreshHierarchy(GameObject go)
    {
        var parent = go.transform.parent;
        bool now = go.activeSelf && (parent is null || parent.gameObject._activeInHierarchy);
        if (now == go._activeInHierarchy) return;
        go._activeInHierarchy = now;
        go.transform.ChangedForLists(true);
        if (_batchDepth == 0 || !now)
        {
            // callbacks may add or remove components: walk a rented copy (pooling keeps activation allocation-free)
            int n = go._components.Count;
            var comps = System.Buffers.ArrayPool<Component>.Shared.Rent(n);
            go._components.CopyTo(comps);
            try
            {
                for (int i = 0; i < n; i++)
                {
                    var c = comps[i];
                    if (c.IsDestroyed) continue;
                    if (now) { if (_batchDepth == 0 || c._awoken) Activate(c); }
                    else Disable(c);
                }
            }
            finally { System.Buffers.ArrayPool<Component>.Shared.Return(comps, clearArray: true); }
        }
        int m = go.transform._children.Count;
        if (m == 0) return;
        var children = System.Buffers.ArrayPool<Transform>.Shared.Rent(m);
        go.transform._children.CopyTo(children);
        try
        {
            for (int i = 0; i < m; i++) RefreshHierarchy(children[i].gameObject);
        }
        finally { System.Buffers.ArrayPool<Transform>.Shared.Return(children, clearArray: true); }
    }

    internal void ScheduleDestroy(EngineObject obj, float delay)
    {
        if (_loopThread != 0 && Environment.CurrentManagedThreadId != _loopThread)
        {
            PostDestroy(obj, delay);
            return;
        }
        if (delay > 0f) { _timedDestroys.Add((obj, Clock.time + delay)); return; }
        if (obj is Component { _destroyQueued: true }) return;
        if (obj is Component comp) comp._destroyQueued = true;
        _destroyQueue.Add(obj);
    }

    // a late continuation on another thread: hand it to the loop instead of racing its lists (in a method of its
    // own: a lambda over the parameters would make its closure on every call of the caller)
    private void PostDestroy(EngineObject obj, float delay) => Post(() => ScheduleDestroy(obj, delay));

    private void ProcessDestroys()
    {
        for (int i = _timedDestroys.Count - 1; i >= 0; i--)
        {
            if (_timedDestroys[i].at > Clock.time) continue;
            _destroyQueue.Add(_timedDestroys[i].obj);
            _timedDestroys.RemoveAt(i);
        }
        int guard = 0;
        while (_destroyQueue.Count > 0 && guard++ < 16)
        {
            // what the destroys queue meanwhile waits for the next round
            (_destroyQueue, _destroying) = (_destroying, _destroyQueue);
            foreach (var o in _destroying) DestroyNow(o);
            _destroying.Clear();
        }
    }

    internal void DestroyNow(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go: DestroyGameObject(go); break;
            case Transform t: Debug.LogError($"Destroying the transform of {t.gameObject.name} is not allowed; destroy the object instead"); return;
            case Component c: DestroyComponent(c); break;
            default: obj.IsDestroyed = true; ObjectDestroyed?.Invoke(obj); break;
        }
    }

    private void DestroyComponent(Component c)
    {
        Disable(c);
        if (c._awoken) Invoke(c, static x => x.CallOnDestroy());
        c.IsDestroyed = true;
        if (c.gameObject._components.Remove(c) && c is UI.Canvas)
        {
            c.gameObject._canvasCount--;
            c.transform.ChangedForLists(true);
        }
        _passes.Destroyed(c);
        ObjectDestroyed?.Invoke(c);
    }

    private void DestroyGameObject(GameObject go)
    {
        // a callback may destroy other objects meanwhile: each destroy takes a list of its own from the spares
        var all = _spareObjectLists.Count > 0 ? _spareObjectLists.Pop() : new List<GameObject>();
        Collect(go, all);
        foreach (var g in all) EachComponent(g, static (host, c) => host.Disable(c));
        foreach (var g in all) EachComponent(g, static (host, c) => { if (c._awoken && !c.IsDestroyed) Invoke(c, static x => x.CallOnDestroy()); });
        var parent = go.transform.parent;
        go.transform.ChangedForLists(true);
        if (parent is not null) parent._children.Remove(go.transform);
        else go._scene?._roots.Remove(go);
        foreach (var g in all)
        {
            g.IsDestroyed = true;
            foreach (var c in g._components)
            {
                c.IsDestroyed = true;
                _passes.Destroyed(c);
                ObjectDestroyed?.Invoke(c);
            }
            ObjectDestroyed?.Invoke(g);
        }
        // its canvases now count as gone for whatever looks up through it
        go.transform.ChangedForLists(true);
        all.Clear();
        _spareObjectLists.Push(all);
    }

    private readonly Stack<List<GameObject>> _spareObjectLists = new();

    /// <summary>Gives the list the next destroy lists its tree in room for <paramref name="objects"/>.</summary>
    private void ReserveDestroyList(int objects)
    {
        if (_spareObjectLists.Count == 0) _spareObjectLists.Push(new List<GameObject>(objects));
        else _spareObjectLists.Peek().EnsureCapacity(objects);
    }

    // callbacks may add or remove components: walks a rented copy
    private void EachComponent(GameObject g, Action<EngineHost, Component> call)
    {
        int n = g._components.Count;
        var comps = System.Buffers.ArrayPool<Component>.Shared.Rent(n);
        g._components.CopyTo(comps);
        try
        {
            for (int i = 0; i < n; i++) call(this, comps[i]);
        }
        finally { System.Buffers.ArrayPool<Component>.Shared.Return(comps, clearArray: true); }
    }

    private static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var c in go.transform._children) Collect(c.gameObject, into);
    }

    private static void Invoke(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { Debug.LogException(e); }
    }

    // ---------- application notifications ----------

    public void NotifyFocus(bool hasFocus)
    {
        BeCurrent();
        if (IsFocused == hasFocus) return;
        IsFocused = hasFocus;
        FocusChanged?.Invoke(hasFocus);
        Broadcast(c => c._traits.hasFocus, c => c.CallFocus(hasFocus));
        // The player may not come back: what changed so far is written when the window loses the focus.
        if (!hasFocus)
        {
            IsSavePending = false;
            try { Prefs.Save(); } catch (Exception e) { Debug.LogException(e); }
        }
    }

    public void NotifyPause(bool paused)
    {
        BeCurrent();
        Broadcast(c => c._traits.hasPause, c => c.CallPause(paused));
    }

    /// <summary>Notes a broken data asset; the first one is kept and announced.</summary>
    public void ReportContentError(DataAssetLoadException error)
    {
        if (ContentError is not null) return;
        ContentError = error;
        ContentErrorRaised?.Invoke(error);
    }

    public void RequestQuit()
    {
        if (IsQuitRequested) return;
        IsQuitRequested = true;
        Broadcast(c => c._traits.hasQuit, c => c.CallQuit());
        IsSavePending = false;
        try { Prefs.Save(); } catch (Exception e) { Debug.LogException(e); }
    }

    private void Broadcast(Func<Component, bool> has, Action<Component> call)
    {
        foreach (var c in _passes.ToArray())
            if (c._live && !c.IsDestroyed && has(c))
            {
                try { call(c); } catch (Exception e) { Debug.LogException(e); }
            }
    }

    private sealed class MainLoopContext(EngineHost host) : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state) => host.Post(d, state);
        public override void Send(SendOrPostCallback d, object? state) => d(state);
        public override SynchronizationContext CreateCopy() => this;
    }
}
