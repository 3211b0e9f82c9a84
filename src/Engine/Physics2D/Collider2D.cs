using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Physics2D;

/// <summary>
/// Base of the 2D colliders. A collider follows its transform (position and lossy scale; the shape stays
/// axis-aligned) and takes part in contacts and queries while it is enabled on an active object.
/// Trigger contacts are reported to <see cref="ITriggerHandler2D"/> components on both objects.
/// </summary>
public abstract class Collider2D : Component, IPrepareAtBuild
{
    private bool _isTrigger;
    private Vector2 _offset;

    // owned by the physics world
    internal PhysicsWorld2D? _world;
    internal int _slot = -1;
    // room for a crowd from the start: growing it when a collider first touches more at once than ever before
    // is what a long fight would otherwise still allocate
    internal readonly List<Collider2D> _touching = new(8);
    internal bool _shapeDirty = true;
    // waiting in the world's list of colliders to re-read
    internal bool _queued;
    // the object's layer, kept here by the object, so a sync reads nothing else of it
    internal int _layer;
    private PoseLink[] _chain = new PoseLink[2];
    private int _chainLength;

    private struct PoseLink
    {
        public Transform t;
        public Vector3 position, scale;
        public Quaternion rotation;
    }

    /// <summary>A trigger reports enter and exit contacts with every collider it overlaps.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set { _isTrigger = value; MarkDirty(); }
    }

    /// <summary>Shape centre relative to the transform, in local units (scaled with the transform).</summary>
    public Vector2 offset
    {
        get => _offset;
        set { _offset = value; _shapeDirty = true; MarkDirty(); }
    }

    /// <summary>
    /// The component this collider stands for, named by whoever builds the object, so that a query's caller reaches
    /// it from a hit without a lookup over the object's components. Null when nobody named one.
    /// </summary>
    public Component? owner { get; set; }

    /// <summary>The physics layer: the object's layer.</summary>
    public int layer => gameObject.layer;

    /// <summary>The world-space box around the shape as the transform is now; it lies in the z = 0 plane.</summary>
    public Bounds bounds
    {
        get
        {
            var s = default(Shape2D);
            ComputeShape(ref s);
            var c = (s.min + s.max) * 0.5f;
            var size = s.max - s.min;
            return new Bounds(new Vector3(c, 0f), new Vector3(size, 0f));
        }
    }

    private protected void MarkShapeDirty() { _shapeDirty = true; MarkDirty(); }

    /// <summary>Has the world re-read this collider before its next query or step.</summary>
    internal void MarkDirty()
    {
        if (_slot >= 0) _world?.MarkDirty(this);
    }

    /// <summary>Adds to the count of live colliders on a transform and its parents.</summary>
    internal static void CountUp(Transform? t, int n)
    {
        for (; t is not null; t = t.parent) t._collidersBelow += n;
    }

    /// <summary>Marks every live collider on a moved transform and below it.</summary>
    internal static void MarkMoved(Transform t)
    {
        var own = t._ownColliders;
        int n = t._ownColliderCount;
        for (int i = 0; i < n; i++) own![i].MarkDirty();
        if (t._collidersBelow == n) return;
        var children = t._children;
        for (int i = 0; i < children.Count; i++)
            if (children[i]._collidersBelow > 0) MarkMoved(children[i]);
    }

    /// <summary>The transform's collider list, made when a template builds the collider rather than when it joins.</summary>
    public void PrepareAtBuild() => transform._ownColliders ??= new Collider2D[1];

    /// <summary>Lists a collider joining the world on its transform, and counts it there and above.</summary>
    internal static void Join(Collider2D c)
    {
        var t = c.transform;
        t._ownColliders ??= new Collider2D[1];
        if (t._ownColliderCount == t._ownColliders.Length) Array.Resize(ref t._ownColliders, t._ownColliderCount * 2);
        t._ownColliders[t._ownColliderCount++] = c;
        CountUp(t, 1);
    }

    internal static void Leave(Collider2D c)
    {
        var t = c.transform;
        var own = t._ownColliders;
        int n = t._ownColliderCount;
        for (int i = 0; i < n; i++)
        {
            if (!ReferenceEquals(own![i], c)) continue;
            Array.Copy(own, i + 1, own, i, n - i - 1);
            own[--t._ownColliderCount] = null!;
            break;
        }
        CountUp(t, -1);
    }

    protected sealed override void OnEnable()
    {
        _world = gameObject.Host.GetSystem<PhysicsWorld2D>();
        _layer = gameObject.layer;
        _world.Register(this);
    }

    protected sealed override void OnDisable() => _world?.Unregister(this);

    /// <summary>Fills kind, radius or half size and min/max from the centre and the absolute scale.</summary>
    private protected abstract void FillShape(Vector2 center, Vector2 absScale, ref Shape2D s);

    internal void ComputeShape(ref Shape2D s)
    {
        var t = transform;
        ComputeShape(ref s, t.position, t.lossyScale);
    }

    private void ComputeShape(ref Shape2D s, Vector3 p, Vector3 ls)
    {
        var scale = new Vector2(ls.X, ls.Y);
        var center = new Vector2(p.X, p.Y) + _offset * scale;
        s.z = p.Z;
        s.owner = gameObject;
        FillShape(center, Vector2.Abs(scale), ref s);
        s.center = center;
        s.valid = float.IsFinite(s.min.X) && float.IsFinite(s.min.Y) && float.IsFinite(s.max.X) && float.IsFinite(s.max.Y);
    }

    internal void ResetPose() => _chainLength = 0;

    /// <summary>
    /// Recomputes the shape when this transform or one of its parents moved, turned, scaled or was re-parented
    /// (or a shape setting changed) since the last call; returns whether it did.
    /// </summary>
    // hot in a battle: compiled optimised ahead, by the battle warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal bool Refresh(ref Shape2D s)
    {
        bool changed = _shapeDirty;
        int i = 0;
        for (var t = transform; t is not null; t = t.parent, i++)
        {
            if (i == _chain.Length) Array.Resize(ref _chain, i * 2);
            ref var link = ref _chain[i];
            var p = t.localPosition;
            var r = t.localRotation;
            var sc = t.localScale;
            if (i >= _chainLength || !ReferenceEquals(link.t, t) || link.position != p || link.rotation != r || link.scale != sc)
            {
                changed = true;
                link.t = t;
                link.position = p;
                link.rotation = r;
                link.scale = sc;
            }
        }
        if (i != _chainLength) changed = true;
        for (int k = i; k < _chainLength; k++) _chain[k].t = null!;
        _chainLength = i;
        if (!changed) return false;

        // compose the world pose from the links, as the transform's matrices would: scale, rotate, translate, then the parent
        var pos = _chain[0].position;
        var lossy = _chain[0].scale;
        for (int k = 1; k < i; k++)
        {
            ref var link = ref _chain[k];
            var v = pos * link.scale;
            if (!link.rotation.IsIdentity) v = Vector3.Transform(v, link.rotation);
            pos = v + link.position;
            lossy *= link.scale;
        }
        _shapeDirty = false;
        ComputeShape(ref s, pos, lossy);
        return true;
    }
}
