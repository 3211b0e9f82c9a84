using System.Numerics;

namespace Engine;

/// <summary>
/// A camera pose the main camera's <see cref="CameraBrain"/> can take: while active, the live virtual camera
/// with the highest priority (the latest activated among equals) drives the main camera. The pose is the
/// follow target's position plus <see cref="offset"/> (without a target, this object's position); a look-at
/// target centres the view on it. Activate and deactivate it with its object or its enabled flag.
/// </summary>
public sealed class VirtualCamera : Component
{
    public int priority = 10;
    public Transform? follow;
    public Transform? lookAt;
    /// <summary>Half of the visible height in world units.</summary>
    public float orthographicSize = 5f;
    /// <summary>Added to the follow target's position.</summary>
    public Vector3 offset;

    internal long _activation;

    /// <summary>Active and enabled: a candidate for the brain.</summary>
    public bool IsLive => isActiveAndEnabled;

    /// <summary>Where this camera puts the view's centre (x, y) now.</summary>
    public Vector2 ViewCenter
    {
        get
        {
            Vector3 p = follow is not null && !follow.IsDestroyed ? follow.position + offset : transform.position;
            if (lookAt is not null && !lookAt.IsDestroyed) { var l = lookAt.position; p.X = l.X; p.Y = l.Y; }
            return new Vector2(p.X, p.Y);
        }
    }

    protected override void Awake() => VirtualCameraRegistry.Get().Add(this);
    protected override void OnEnable() => VirtualCameraRegistry.Get().Activate(this);
    protected override void OnDisable() => VirtualCameraRegistry.Get().Deactivate(this);
    protected override void OnDestroy() => VirtualCameraRegistry.Get().Remove(this);
}

/// <summary>The virtual cameras of one host: every one created (by name) and the live ones in activation order.</summary>
public sealed class VirtualCameraRegistry : IFrameSystem
{
    private readonly List<VirtualCamera> _all = new();
    private readonly List<VirtualCamera> _live = new();
    private long _seq;

    public static VirtualCameraRegistry Get() => EngineHost.RequireCurrent().GetSystem<VirtualCameraRegistry>();

    public void Run(FramePhase phase) { }

    public bool RunsIn(FramePhase phase) => false;

    public IReadOnlyList<VirtualCamera> Live => _live;

    internal void Add(VirtualCamera c)
    {
        if (!_all.Contains(c)) _all.Add(c);
    }

    internal void Remove(VirtualCamera c)
    {
        _all.Remove(c);
        _live.Remove(c);
    }

    internal void Activate(VirtualCamera c)
    {
        c._activation = ++_seq;
        if (!_live.Contains(c)) _live.Add(c);
    }

    internal void Deactivate(VirtualCamera c) => _live.Remove(c);

    /// <summary>The live camera of highest priority; among equals the one activated last; null when none is live.</summary>
    public VirtualCamera? Best
    {
        get
        {
            VirtualCamera? best = null;
            foreach (var c in _live)
            {
                if (c.IsDestroyed || !c.IsLive) continue;
                if (best is null || c.priority > best.priority || (c.priority == best.priority && c._activation > best._activation)) best = c;
            }
            return best;
        }
    }

    /// <summary>A virtual camera by its object's name, active or not (it must have been active once).</summary>
    /// <exception cref="KeyNotFoundException">No virtual camera has that name.</exception>
    public VirtualCamera Find(string name) =>
        TryFind(name, out var c) ? c : throw new KeyNotFoundException($"no virtual camera named '{name}'");

    public bool TryFind(string name, out VirtualCamera camera)
    {
        foreach (var c in _all)
            if (!c.IsDestroyed && c.gameObject.name == name) { camera = c; return true; }
        camera = null!;
        return false;
    }
}
