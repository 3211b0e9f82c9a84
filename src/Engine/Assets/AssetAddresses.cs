using Engine.Audio;

namespace Engine;

public enum AssetLoadStatus { None, Succeeded, Failed }

/// <summary>
/// One load of an asset by address, shared by everyone who asked for the same address and class: each
/// request holds it once more, each <see cref="AssetAddresses.Release"/> lets go once, and the asset is
/// freed when nobody holds it. It completes on a later frame, on the main loop.
/// </summary>
public abstract class AssetHandle
{
    internal int _refs = 1;
    private Action<AssetHandle>? _completed;

    private protected AssetHandle(string address, Type assetType)
    {
        this.address = address;
        this.assetType = assetType;
    }

    public string address { get; }
    public Type assetType { get; }
    public bool IsDone { get; private set; }
    public AssetLoadStatus Status { get; private set; }
    /// <summary>Why the load failed, when it did.</summary>
    public Exception? OperationException { get; private set; }
    public object? Result { get; private set; }
    /// <summary>How many holders the load has; 0 once released.</summary>
    public int ReferenceCount => _refs;

    /// <summary>True while somebody holds the load.</summary>
    public bool IsValid() => _refs > 0;

    /// <summary>Raised once the load is done (at once for a finished load).</summary>
    public event Action<AssetHandle> Completed
    {
        add { if (IsDone) value(this); else _completed += value; }
        remove => _completed -= value;
    }

    internal void Finish(object? result, Exception? error)
    {
        Result = result;
        OperationException = error;
        Status = error is null && result is not null ? AssetLoadStatus.Succeeded : AssetLoadStatus.Failed;
        IsDone = true;
        OnFinished();
        var c = _completed;
        _completed = null;
        try { c?.Invoke(this); }
        catch (Exception e) { Debug.LogException(e); }
    }

    private protected abstract void OnFinished();
}

public sealed class AssetHandle<T> : AssetHandle where T : class
{
    private readonly TaskCompletionSource<T?> _tcs = new(TaskCreationOptions.None);

    internal AssetHandle(string address) : base(address, typeof(T)) { }

    public new T? Result => (T?)base.Result;

    /// <summary>Completes with the asset, or with null when it could not be loaded (the reason is logged).</summary>
    public Task<T?> Task => _tcs.Task;

    public System.Runtime.CompilerServices.TaskAwaiter<T?> GetAwaiter() => _tcs.Task.GetAwaiter();

    private protected override void OnFinished() => _tcs.TrySetResult(Result);
}

/// <summary>
/// The asset loader by address: asynchronous loads of templates, sounds and data assets, shared and
/// reference-counted per address and class, and asynchronous instantiation of templates whose instances
/// it tracks so they can be released later.
/// </summary>
public static class AssetAddresses
{
    private static Registry R => EngineHost.RequireCurrent().GetSystem<Registry>();

    /// <summary>
    /// Starts loading, or joins the running or finished load of the same address and class (holding it once
    /// more). Templates (<see cref="Prefab"/>), sounds (<see cref="AudioClip"/>) and data assets can be loaded.
    /// </summary>
    public static AssetHandle<T> LoadAssetAsync<T>(string address) where T : class
    {
        ArgumentNullException.ThrowIfNull(address);
        var r = R;
        var key = (address, typeof(T));
        if (r.loads.TryGetValue(key, out var existing))
        {
            existing._refs++;
            return (AssetHandle<T>)existing;
        }
        var h = new AssetHandle<T>(address);
        r.loads[key] = h;
        r.Later(r.Host.Clock.frameCount, () => FinishLoad(r, h));
        return h;
    }

    /// <summary>Holds a load once more, as a second user of it.</summary>
    public static void Acquire(AssetHandle handle)
    {
        ArgumentNullException.ThrowIfNull(handle);
        if (!handle.IsValid()) throw new InvalidOperationException($"the load of {handle.address} was already released");
        handle._refs++;
    }

    /// <summary>Lets go of a load once; the asset is freed when nobody holds it any more.</summary>
    public static void Release(AssetHandle handle)
    {
        ArgumentNullException.ThrowIfNull(handle);
        if (handle._refs <= 0)
        {
            Debug.LogWarning($"asset {handle.address}: released more often than it was loaded");
            return;
        }
        if (--handle._refs > 0) return;
        var r = R;
        var key = (handle.address, handle.assetType);
        if (r.loads.TryGetValue(key, out var cached) && ReferenceEquals(cached, handle)) r.loads.Remove(key);
        if (handle.IsDone) Free(handle);
    }

    /// <summary>Instantiates the template at <paramref name="address"/> on a later frame, under <paramref name="parent"/>
    /// (in its space unless <paramref name="instantiateInWorldSpace"/>), and tracks the instance.</summary>
    /// <exception cref="KeyNotFoundException">No template is registered at the address (raised by the awaited task).</exception>
    public static Task<GameObject> InstantiateAsync(string address, Transform? parent = null, bool instantiateInWorldSpace = false)
    {
        if (string.IsNullOrEmpty(address)) throw new ArgumentException("an instance needs a template address", nameof(address));
        var r = R;
        var done = new TaskCompletionSource<GameObject>();
        r.Later(r.Host.Clock.frameCount, () =>
        {
            GameObject go;
            try { go = Make(r, address, parent, instantiateInWorldSpace); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                done.SetException(e);
                return;
            }
            done.SetResult(go);
        });
        return done.Task;
    }

    private static GameObject Make(Registry r, string address, Transform? parent, bool instantiateInWorldSpace)
    {
        var template = r.Host.Templates.Get(address);
        var go = EngineObject.Instantiate(template, parent.IsAlive() ? parent : null, instantiateInWorldSpace);
        r.instances.Add(go);
        return go;
    }

    /// <summary>An instance asked for with a callback: what to make, where, and whom to give it.</summary>
    private readonly record struct Made(string address, Transform? parent, Action<GameObject?, int> call);

    /// <summary>
    /// As <see cref="InstantiateAsync"/>, calling <paramref name="made"/> with the instance and <paramref name="state"/>
    /// where the awaited task would resume, without allocating: for instances asked for in the fight. When the
    /// instance cannot be made (no template at the address) the reason is logged and <paramref name="made"/> gets
    /// null; a throwing callback is logged.
    /// </summary>
    public static void InstantiateLater(string address, Transform? parent, Action<GameObject?, int> made, int state = 0)
    {
        if (string.IsNullOrEmpty(address)) throw new ArgumentException("an instance needs a template address", nameof(address));
        ArgumentNullException.ThrowIfNull(made);
        var r = R;
        r.Later(r.Host.Clock.frameCount, new Made(address, parent, made), state);
    }

    /// <summary>Makes room for <paramref name="more"/> tracked instances besides those there are, so that a fight's instances find it made.</summary>
    public static void ReserveInstances(int more)
    {
        var instances = R.instances;
        instances.EnsureCapacity(instances.Count + more);
    }

    /// <summary>
    /// Calls <paramref name="work"/> with <paramref name="state"/> on the next frame, in the sweep that makes the
    /// instances asked for in this frame: for showing a kept instance again just when a new one would appear.
    /// Nothing is allocated for a cached delegate.
    /// </summary>
    public static void CallWithNextInstances(Action<int> work, int state = 0)
    {
        ArgumentNullException.ThrowIfNull(work);
        var r = R;
        r.Later(r.Host.Clock.frameCount, work, state);
    }

    /// <summary>Destroys an instance made by <see cref="InstantiateAsync"/>; false (and nothing done) for any other object.</summary>
    public static bool ReleaseInstance(GameObject? instance)
    {
        if (instance is null) return false;
        if (!R.instances.Remove(instance)) return false;
        EngineObject.Destroy(instance);
        return true;
    }

    /// <summary>Loads started and not released, on the current host.</summary>
    public static int LoadCount => R.loads.Count;

    private static void FinishLoad<T>(Registry r, AssetHandle<T> h) where T : class
    {
        T? result = null;
        Exception? error = null;
        try { result = Resolve<T>(r.Host, h.address); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error = e;
            Debug.LogError($"asset {h.address} ({typeof(T).Name}) could not be loaded: {e.Message}");
        }
        h.Finish(result, error);
        // released while it was loading: free it now
        if (h._refs <= 0) Free(h);
    }

    private static T Resolve<T>(EngineHost host, string address) where T : class
    {
        if (string.IsNullOrEmpty(address)) throw new ArgumentException("empty address");
        var t = typeof(T);
        object asset;
        if (t == typeof(Prefab)) asset = host.Templates.Get(address);
        else if (t == typeof(AudioClip)) asset = AudioClip.Load(host.ContentRoot, address);
        else if (typeof(DataAsset).IsAssignableFrom(t)) asset = Assets.Load(t, address);
        else throw new NotSupportedException($"assets of class {t.Name} cannot be loaded by address");
        return (T)asset;
    }

    private static void Free(AssetHandle h)
    {
        // sounds own their samples; templates and data assets stay shared
        if (h.Result is AudioClip clip && clip.IsAlive()) EngineObject.Destroy(clip);
    }

    /// <summary>The loads and instances of one host; work asked for in a frame is done in the next frame's Update phase.</summary>
    private sealed class Registry : IFrameSystem
    {
        public readonly Dictionary<(string, Type), AssetHandle> loads = new();
        public readonly HashSet<GameObject> instances = new();
        // a work item is a plain action, a call with its state, or an instance to make and give with its state
        private readonly List<(int frame, Action? work, Action<int>? call, Made made, int state)> _queue = new();
        private readonly List<(Action? work, Action<int>? call, Made made, int state)> _due = new();
        public EngineHost Host { get; }

        public Registry()
        {
            Host = EngineHost.RequireCurrent();
            Host.ObjectDestroyed += o => { if (o is GameObject g) instances.Remove(g); };
        }

        public void Later(int askedInFrame, Action work) => _queue.Add((askedInFrame, work, null, default, 0));

        public void Later(int askedInFrame, Action<int> call, int state) => _queue.Add((askedInFrame, null, call, default, state));

        public void Later(int askedInFrame, Made made, int state) => _queue.Add((askedInFrame, null, null, made, state));

        public bool RunsIn(FramePhase phase) => phase == FramePhase.Update;

        public void Run(FramePhase phase)
        {
            if (phase != FramePhase.Update || _queue.Count == 0) return;
            RunDue();
        }

        private void Give(Made made, int state)
        {
            GameObject? go = null;
            try { go = AssetAddresses.Make(this, made.address, made.parent, false); }
            catch (Exception e) when (e is not OutOfMemoryException) { Debug.LogException(e); }
            made.call(go, state);
        }

        private void RunDue()
        {
            int frame = Host.Clock.frameCount;
            // the due items leave the queue in order; the rest close up behind them (no predicate: nothing allocated)
            int kept = 0;
            for (int i = 0; i < _queue.Count; i++)
            {
                var q = _queue[i];
                if (q.frame < frame) _due.Add((q.work, q.call, q.made, q.state));
                else _queue[kept++] = q;
            }
            if (_due.Count == 0) return;
            _queue.RemoveRange(kept, _queue.Count - kept);
            // done after the sweep: the work may ask for more, which then waits for the next frame
            for (int i = 0; i < _due.Count; i++)
            {
                var (work, call, made, state) = _due[i];
                try
                {
                    if (work is not null) work();
                    else if (call is not null) call(state);
                    else Give(made, state);
                }
                catch (Exception e) { Debug.LogException(e); }
            }
            _due.Clear();
        }
    }
}
