/*
 * Keeps the scenes of a host and changes them through a queue. A load or unload request only adds
 * an operation stamped with the current frame; Process, run by the host, later takes operations
 * from the front in order, builds or destroys the scene, raises the registry's events and then
 * completes the operation. A blocked operation at the front stops the ones behind it. A scene's
 * root list and each root object's _scene field describe the same fact and must change together.
 * SceneManager forwards static calls to the current host's registry.
 */
using System.Runtime.CompilerServices;

namespace Engine;

public enum LoadSceneMode { Single, Additive }

/// <summary>A loaded (or loading) scene: its root objects.</summary>
public sealed class Scene
{
    /// <summary>
    /// In sibling order. Transform.SetParent and SetSiblingIndex edit this list too, so loops that
    /// may destroy or reparent objects must walk a copy.
    /// </summary>
    internal readonly List<GameObject> _roots = new();
    /// <summary>
    /// Shared by the scenes of all hosts, hence the interlocked increment; the first handle given
    /// out is 1.
    /// </summary>
    private static int _nextHandle;

    public string name { get; }
    public int buildIndex { get; }
    /// <summary>
    /// False while the builder runs and while the scene is held, and false again once DoUnload has
    /// destroyed its roots.
    /// </summary>
    public bool isLoaded { get; internal set; }
    /// <summary>Built and woken by a load that is not allowed to start it yet (<see cref="AsyncOperation.allowSceneStart"/>):
    /// nothing of it starts or updates (its components' routines and waits wait too), and its cameras and canvases
    /// draw nothing.</summary>
    public bool isHeld { get; internal set; }
    public int handle { get; } = Interlocked.Increment(ref _nextHandle);
    public int rootCount => _roots.Count;
    public bool IsValid() => isLoaded;

    internal Scene(string name, int buildIndex) { this.name = name; this.buildIndex = buildIndex; }

    public GameObject[] GetRootGameObjects() => _roots.ToArray();
    public override string ToString() => $"Scene {name} ({buildIndex})";
}

/// <summary>A scene load or unload in progress. Completes on a later frame; awaitable.</summary>
public sealed class AsyncOperation
{
    private Action<AsyncOperation>? _completed;
    private List<Action>? _continuations;
    /// <summary>
    /// Process leaves the operation alone until the frame count has passed this number.
    /// </summary>
    internal readonly int requestFrame;

    internal AsyncOperation(int frame) { requestFrame = frame; }

    public float progress { get; internal set; }
    public bool isDone { get; private set; }
    /// <summary>While false, a load stops at progress 0.9 and holds back later operations.</summary>
    public bool allowSceneActivation { get; set; } = true;
    /// <summary>
    /// While false, a load builds its scene on its frame and wakes it (creation and enable callbacks) but holds it
    /// there (<see cref="Scene.isHeld"/>): nothing of it starts, updates or draws, and the load completes, and later
    /// operations run, only once this is set. So a scene's first-time work can be done while something else shows.
    /// </summary>
    public bool allowSceneStart { get; set; } = true;
    public int priority { get; set; }

    public event Action<AsyncOperation> completed
    {
        // A handler added after completion is called at once, inside the add, because the stored
        // handlers have already run.
        add { if (isDone) value(this); else _completed += value; }
        remove => _completed -= value;
    }

    /// <summary>
    /// Only the first call has an effect. The state is set and both lists are detached before any
    /// callback runs, so a callback sees isDone as true, and one that adds a handler or awaits
    /// again is served immediately. Event handlers run before awaiting code resumes.
    /// </summary>
    internal void Complete()
    {
        if (isDone) return;
        progress = 1f;
        isDone = true;
        var c = _completed; _completed = null;
        var k = _continuations; _continuations = null;
        // A throwing handler is logged and ends the event's remaining handlers, but the
        // continuations below still run.
        try { c?.Invoke(this); } catch (Exception e) { Debug.LogException(e); }
        if (k is not null) foreach (var a in k) a();
    }

    public Awaiter GetAwaiter() => new(this);

    /// <summary>
    /// Awaiting code resumes inline, within Complete, without going through a synchronization
    /// context. GetResult reports nothing, so a builder that failed does not throw at the await.
    /// </summary>
    public readonly struct Awaiter(AsyncOperation op) : INotifyCompletion
    {
        public bool IsCompleted => op.isDone;
        public void GetResult() { }
        public void OnCompleted(Action continuation)
        {
            if (op.isDone) { continuation(); return; }
            (op._continuations ??= new()).Add(continuation);
        }
    }
}

/// <summary>Scenes of one host: registered builders, loaded scenes, queued operations.</summary>
public sealed class SceneRegistry
{
    private sealed record Definition(string name, int buildIndex, Action<Scene> build);
    /// <summary>
    /// Either load or unload is set, and the other is null; mode has meaning for loads only.
    /// </summary>
    private sealed record Op(AsyncOperation op, Definition? load, LoadSceneMode mode, Scene? unload)
    {
        /// <summary>The scene a held load built.</summary>
        public Scene? built;
    }

    private readonly EngineHost _host;
    private readonly Dictionary<string, Definition> _byName = new();
    private readonly Dictionary<int, Definition> _byIndex = new();
    /// <summary>
    /// In load order, with DontDestroyOnLoadScene among them. DoLoad adds a scene before building
    /// it, so held scenes are listed as well.
    /// </summary>
    private readonly List<Scene> _loaded = new();
    private readonly List<Op> _queue = new();
    /// <summary>
    /// Never null and never DontDestroyOnLoadScene: SetActiveScene refuses that scene and DoUnload
    /// skips it when choosing a successor.
    /// </summary>
    private Scene _active;

    public event Action<Scene, LoadSceneMode>? sceneLoaded;
    public event Action<Scene>? sceneUnloaded;
    public event Action<Scene, Scene>? activeSceneChanged;

    /// <summary>The scene objects go to while a scene builder runs.</summary>
    internal Scene? Building { get; private set; }
    public Scene DontDestroyOnLoadScene { get; }
    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    internal SceneRegistry(EngineHost host)
    {
        _host = host;
        _active = new Scene("Untitled", -1) { isLoaded = true };
        _loaded.Add(_active);
        DontDestroyOnLoadScene = new Scene("DontDestroyOnLoad", -1) { isLoaded = true };
        _loaded.Add(DontDestroyOnLoadScene);
    }

    internal Scene CreationTarget => Building ?? _active;

    /// <summary>
    /// Both keys are checked before either table is written, so a refused registration leaves no
    /// trace.
    /// </summary>
    public void Register(string name, int buildIndex, Action<Scene> build)
    {
        if (_byName.ContainsKey(name)) throw new InvalidOperationException($"Scene {name} is already registered");
        if (_byIndex.TryGetValue(buildIndex, out var taken)) throw new InvalidOperationException($"Build index {buildIndex} is already used by scene {taken.name}");
        var d = new Definition(name, buildIndex, build);
        _byName[name] = d;
        _byIndex[buildIndex] = d;
    }

    public bool IsRegistered(string name) => _byName.ContainsKey(name);
    public string? NameOfBuildIndex(int index) => _byIndex.TryGetValue(index, out var d) ? d.name : null;

    public Scene GetActiveScene() => _active;

    /// <summary>
    /// Refuses a scene that is building, held or unloaded, since isLoaded is false for each. Naming
    /// the scene already active returns true without raising the event.
    /// </summary>
    public bool SetActiveScene(Scene scene)
    {
        if (!scene.isLoaded || scene == DontDestroyOnLoadScene) return false;
        if (scene == _active) return true;
        var old = _active;
        _active = scene;
        activeSceneChanged?.Invoke(old, scene);
        return true;
    }

    public Scene? GetSceneByName(string name) => _loaded.FirstOrDefault(s => s.name == name);
    /// <summary>
    /// Negative indexes find nothing, because the built-in scenes all carry -1.
    /// </summary>
    public Scene? GetSceneByBuildIndex(int index) => _loaded.FirstOrDefault(s => s.buildIndex == index && index >= 0);
    /// <summary>
    /// Leaves out DontDestroyOnLoadScene: a new registry lists two scenes and reports 1.
    /// </summary>
    public int sceneCount => _loaded.Count - 1;

    public AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Additive)
    {
        if (!_byName.TryGetValue(name, out var d)) throw new ArgumentException($"Scene '{name}' is not registered");
        return Enqueue(d, mode);
    }

    public AsyncOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Additive)
    {
        if (!_byIndex.TryGetValue(buildIndex, out var d)) throw new ArgumentException($"No scene with build index {buildIndex} is registered");
        return Enqueue(d, mode);
    }

    private AsyncOperation Enqueue(Definition d, LoadSceneMode mode)
    {
        var op = new AsyncOperation(_host.Clock.frameCount);
        _queue.Add(new Op(op, d, mode, null));
        return op;
    }

    public AsyncOperation UnloadSceneAsync(string name) => UnloadSceneAsync(GetSceneByName(name), name);
    public AsyncOperation UnloadSceneAsync(int buildIndex) => UnloadSceneAsync(GetSceneByBuildIndex(buildIndex), $"#{buildIndex}");
    public AsyncOperation UnloadSceneAsync(Scene scene) => UnloadSceneAsync(scene, scene.name);

    /// <summary>
    /// The scene is looked up when the call is made, so one whose load is still queued or held
    /// counts as not loaded. That failure is logged and returns an already completed operation, so
    /// awaiting it does not hang.
    /// </summary>
    private AsyncOperation UnloadSceneAsync(Scene? scene, string label)
    {
        var op = new AsyncOperation(_host.Clock.frameCount);
        if (scene is null || !scene.isLoaded || scene == DontDestroyOnLoadScene)
        {
            Debug.LogError($"Unload of scene {label} failed: the scene is not loaded");
            op.Complete();
            return op;
        }
        _queue.Add(new Op(op, null, LoadSceneMode.Additive, scene));
        return op;
    }

    /// <summary>Advances queued operations; each completes on a frame after the one that asked.</summary>
    internal void Process()
    {
        while (_queue.Count > 0)
        {
            var head = _queue[0];
            // An operation requested on frame 10 runs on frame 11 at the earliest. This also ends
            // the loop when a builder or callback queues more work during it.
            if (head.op.requestFrame >= _host.Clock.frameCount) return;
            head.op.progress = 0.9f;
            if (head.load is not null && !head.op.allowSceneActivation) return;
            if (head.load is not null && !head.op.allowSceneStart)
            {
                // built and woken once, then held until allowed
                head.built ??= DoLoad(head.load, head.mode, held: true);
                return;
            }
            // Removed before the work runs, so an exception escaping from it cannot make the next
            // Process repeat the operation.
            _queue.RemoveAt(0);
            // Tested first because a held operation still has its load definition and would
            // otherwise be built a second time.
            if (head.built is { } held) Release(held, head.mode);
            else if (head.load is not null) DoLoad(head.load, head.mode, held: false);
            else DoUnload(head.unload!);
            head.op.Complete();
        }
    }

    private Scene DoLoad(Definition d, LoadSceneMode mode, bool held)
    {
        // Loops over a copy, as DoUnload edits _loaded. For a held load this happens at build
        // time, so the old scenes are gone before the new one is released.
        if (mode == LoadSceneMode.Single)
            foreach (var s in _loaded.ToArray())
                if (s != DontDestroyOnLoadScene) DoUnload(s);
        var scene = new Scene(d.name, d.buildIndex);
        _loaded.Add(scene);
        Building = scene;
        if (held) _host.HoldScene(scene);
        _host.BeginBatch();
        // A failing builder is logged and the load carries on: the scene keeps what was made so
        // far, and the operation still completes.
        try { d.build(scene); }
        catch (Exception e)
        {
            if (DataAssetLoadException.FindIn(e) is not null) Debug.LogException(e);
            else Debug.LogError($"Building scene {d.name} failed: {e}");
        }
        finally
        {
            // Cleared before the batch ends, so objects created from then on go to the active
            // scene.
            Building = null;
            // a held scene counts as loaded once its load completes
            scene.isLoaded = !held;
            _host.EndBatch();
            if (held) _host.EndHoldingStarts();
        }
        if (!held) Loaded(scene, mode);
        return scene;
    }

    private void Loaded(Scene scene, LoadSceneMode mode)
    {
        // An additive load takes over as active only from an empty built-in scene: with "Untitled"
        // active and no roots in it the new scene becomes active, but with one root there
        // "Untitled" stays.
        if (mode == LoadSceneMode.Single || _active.buildIndex < 0 && _active.rootCount == 0) SetActiveScene(scene);
        sceneLoaded?.Invoke(scene, mode);
    }

    private void Release(Scene held, LoadSceneMode mode)
    {
        // Must come before Loaded, whose SetActiveScene call refuses a scene that is not loaded.
        held.isLoaded = true;
        _host.ReleaseHeldScene(held);
        Loaded(held, mode);
    }

    private void DoUnload(Scene s)
    {
        // The same scene can be queued for unloading twice; the second run does nothing here and
        // its operation still completes.
        if (!s.isLoaded) return;
        // The roots are destroyed while the scene still counts as loaded and, if it was active, is
        // still active.
        foreach (var go in s._roots.ToArray()) _host.DestroyNow(go);
        s.isLoaded = false;
        _loaded.Remove(s);
        if (_active == s)
        {
            var next = _loaded.FirstOrDefault(x => x != DontDestroyOnLoadScene);
            if (next is null)
            {
                next = new Scene("Untitled", -1) { isLoaded = true };
                _loaded.Insert(0, next);
            }
            var old = _active;
            _active = next;
            activeSceneChanged?.Invoke(old, next);
        }
        sceneUnloaded?.Invoke(s);
    }

    /// <summary>
    /// Only the root's own entry moves, to the end of the target list; SetParent leaves _scene null
    /// on children, so theirs needs no change.
    /// </summary>
    internal void MoveToDontDestroy(GameObject go)
    {
        if (go.transform.parent is not null) { Debug.LogWarning($"DontDestroyOnLoad only works for root objects ({go.name})"); return; }
        var from = go._scene;
        if (from == DontDestroyOnLoadScene) return;
        from?._roots.Remove(go);
        go._scene = DontDestroyOnLoadScene;
        DontDestroyOnLoadScene._roots.Add(go);
    }
}

/// <summary>Scene facade over the current host.</summary>
public static class SceneManager
{
    /// <summary>
    /// Looked up on every use, so an event handler must be removed under the same host it was added
    /// under.
    /// </summary>
    private static SceneRegistry R => EngineHost.RequireCurrent().Scenes;
    public static void Register(string name, int buildIndex, Action<Scene> build) => R.Register(name, buildIndex, build);
    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Additive) => R.LoadSceneAsync(name, mode);
    public static AsyncOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Additive) => R.LoadSceneAsync(buildIndex, mode);
    public static AsyncOperation UnloadSceneAsync(string name) => R.UnloadSceneAsync(name);
    public static AsyncOperation UnloadSceneAsync(int buildIndex) => R.UnloadSceneAsync(buildIndex);
    public static AsyncOperation UnloadSceneAsync(Scene scene) => R.UnloadSceneAsync(scene);
    public static Scene GetActiveScene() => R.GetActiveScene();
    public static bool SetActiveScene(Scene s) => R.SetActiveScene(s);
    public static Scene? GetSceneByName(string name) => R.GetSceneByName(name);
    public static Scene? GetSceneByBuildIndex(int i) => R.GetSceneByBuildIndex(i);
    public static int sceneCount => R.sceneCount;
    public static event Action<Scene, LoadSceneMode> sceneLoaded { add => R.sceneLoaded += value; remove => R.sceneLoaded -= value; }
    public static event Action<Scene> sceneUnloaded { add => R.sceneUnloaded += value; remove => R.sceneUnloaded -= value; }
    public static event Action<Scene, Scene> activeSceneChanged { add => R.activeSceneChanged += value; remove => R.activeSceneChanged -= value; }
}
