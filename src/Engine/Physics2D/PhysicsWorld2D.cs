using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Physics2D;

/// <summary>
/// The 2D physics of one host: the live colliders, the layer collision matrix, trigger contacts (evaluated
/// once per fixed step, after the components' FixedUpdate) and the queries. Shapes live in a uniform hash
/// grid; a collider is re-read only after its own transform chain, layer, shape or activation changed, so a
/// query after a few moves costs as much as those moves. Queries see the transforms as they are at the time
/// of the query.
/// </summary>
public sealed class PhysicsWorld2D : IFrameSystem
{
    // per slot; read by the grid, the contacts and the queries
    internal Collider2D?[] _colliders = new Collider2D?[64];
    internal Shape2D[] _shapes = new Shape2D[64];
    internal int[] _gen = new int[64];
    internal int[] _stamp = new int[64];
    // compact copies for the pair loops: the box (min x, min y, max x, max y) and layer | trigger | valid bits
    internal Vector4[] _box = new Vector4[64];
    internal int[] _bits = new int[64];
    internal const int LayerBits = 31, TriggerBit = 1 << 5, ValidBit = 1 << 6;
    internal int _high;
    internal int _count;
    private readonly Stack<int> _free = new();
    // the slots whose shape, bits or collider may differ from what the last contact step saw: only pairs with one
    // of them can start or stop touching (the first _movedCount of _movedSlots, each flagged in _moved)
    internal bool[] _moved = new bool[64];
    internal int[] _movedSlots = new int[64];
    internal int _movedCount;
    // every pair to be tested afresh at the next step (the layer matrix changed)
    internal bool _allMoved = true;

    private readonly int[] _layerCollisions = new int[32];

    internal readonly ShapeGrid _grid;
    private readonly ContactTracker _contacts;
    private readonly PhysicsQueries _queries;
    private bool _gridDirty = true;
    // colliders to re-read at the next sync
    private readonly List<Collider2D> _dirty = new();
    private readonly List<int> _changed = new();

    public PhysicsWorld2D()
    {
        Array.Fill(_layerCollisions, ~0);
        _grid = new ShapeGrid(this);
        _contacts = new ContactTracker(this);
        _queries = new PhysicsQueries(this);
    }

    /// <summary>The physics world of the current host.</summary>
    /// <summary>Compiles, on the calling thread, the sorts a world's contacts make: a worker's warm-up calls it ahead of a first battle.</summary>
    public static void CompileSorts() => ContactTracker.CompileSorts();

    public static PhysicsWorld2D Get() => EngineHost.RequireCurrent().GetSystem<PhysicsWorld2D>();

    /// <summary>Number of colliders taking part (enabled, on active objects).</summary>
    public int colliderCount => _count;

    /// <summary>Edge length of the grid's square cells in world units.</summary>
    public float cellSize
    {
        get => _grid.cellSize;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "cellSize must be a finite value > 0");
            _grid.SetCellSize(value);
            _gridDirty = true;
        }
    }

    public void Run(FramePhase phase)
    {
        if (phase == FramePhase.FixedUpdate) Simulate();
    }

    public bool RunsIn(FramePhase phase) => phase == FramePhase.FixedUpdate;

    // ---------- layer matrix ----------

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        _allMoved = true;
        if (ignore)
        {
            _layerCollisions[layer1] &= ~(1 << layer2);
            _layerCollisions[layer2] &= ~(1 << layer1);
        }
        else
        {
            _layerCollisions[layer1] |= 1 << layer2;
            _layerCollisions[layer2] |= 1 << layer1;
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        return (_layerCollisions[layer1] & (1 << layer2)) == 0;
    }

    /// <summary>Makes every layer collide with every other again.</summary>
    public void ResetLayerCollisions()
    {
        Array.Fill(_layerCollisions, ~0);
        _allMoved = true;
    }

    /// <summary>
    /// Whether a contact step tests only the pairs in which a collider moved or changed since the last step (on),
    /// keeping the others as they were; off tests every pair that shares a grid cell, to compare.
    /// </summary>
    public bool TestsMovedPairsOnly { get; set; } = true;

    internal bool LayersCollide(int a, int b) => (_layerCollisions[a] & (1 << b)) != 0;

    private static void CheckLayer(int layer, string name)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(name, layer, "layer must be 0..31");
    }

    internal bool InMask(int s, int layerMask) => (layerMask & (1 << _shapes[s].layer)) != 0;

    // ---------- registration ----------

    internal void Register(Collider2D c)
    {
        if (c._slot >= 0) return;
        int slot;
        if (_free.Count > 0) slot = _free.Pop();
        else
        {
            slot = _high++;
            if (slot == _colliders.Length) GrowSlots(slot * 2);
        }
        _colliders[slot] = c;
        MarkMoved(slot);
        _shapes[slot] = default;
        _bits[slot] = 0;
        c._slot = slot;
        c._shapeDirty = true;
        c.ResetPose();
        _count++;
        Collider2D.Join(c);
        MarkDirty(c);
    }

    /// <summary>
    /// Makes room for <paramref name="more"/> colliders besides those there are (slots, grid entries, contacts, the
    /// queries' working lists), so that colliders joining in a fight, and lookups over them, grow nothing. Capacity only: slots, cells and contacts come in the same order.
    /// </summary>
    internal void Reserve(int more)
    {
        // free slots are taken first, so the slots in use never pass this
        int slots = _high + more;
        if (slots > _colliders.Length) GrowSlots(slots);
        _dirty.EnsureCapacity(slots);
        _changed.EnsureCapacity(slots);
        _free.EnsureCapacity(slots);
        _grid.Reserve(slots);
        _contacts.Reserve(slots);
        _queries.Reserve(slots);
        // the triggers already there (gates, zones) may come to touch every collider that joins
        for (int s = 0; s < _high; s++)
            if (_colliders[s] is { isTrigger: true } trigger) trigger._touching.EnsureCapacity(slots);
    }

    /// <summary>Makes every array kept by slot <paramref name="n"/> long.</summary>
    private void GrowSlots(int n)
    {
        Array.Resize(ref _colliders, n);
        Array.Resize(ref _shapes, n);
        Array.Resize(ref _gen, n);
        Array.Resize(ref _stamp, n);
        Array.Resize(ref _box, n);
        Array.Resize(ref _bits, n);
        Array.Resize(ref _moved, n);
        Array.Resize(ref _movedSlots, n);
    }

    internal void Unregister(Collider2D c)
    {
        int slot = c._slot;
        if (slot < 0 || _colliders[slot] != c) return;

        int exits = _contacts.EndContacts(c, slot);
        // leave queries before the exit callbacks run
        _grid.Unplace(slot);
        _colliders[slot] = null;
        _shapes[slot] = default;
        _bits[slot] = 0;
        _gen[slot]++;
        _free.Push(slot);
        c._slot = -1;
        _count--;
        Collider2D.Leave(c);
        _contacts.DeliverExits(c, exits);
    }

    /// <summary>Has the collider re-read at the next sync (its pose, shape, layer or trigger flag may have changed).</summary>
    internal void MarkDirty(Collider2D c)
    {
        if (c._queued || c._slot < 0) return;
        c._queued = true;
        _dirty.Add(c);
    }

    // ---------- sync ----------

    /// <summary>Evaluates trigger contacts: syncs the shapes, then reports exits, then enters.</summary>
    internal void Simulate()
    {
        Sync();
        _contacts.Step(_grid);
    }

    /// <summary>Brings the changed shapes, and the grid, up to date with their transforms.</summary>
    // hot in a battle: compiled optimised ahead, by the battle warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Sync()
    {
        if (_gridDirty)
        {
            for (int i = 0; i < _dirty.Count; i++) _dirty[i]._queued = false;
            _dirty.Clear();
            for (int s = 0; s < _high; s++)
            {
                var c = _colliders[s];
                if (c is not null) Read(c, s);
            }
            _grid.Rebuild();
            _gridDirty = false;
            return;
        }
        if (_dirty.Count == 0) return;
        _changed.Clear();
        // a collider queued while this runs (none should be) waits for the next sync
        int n = _dirty.Count;
        int leaving = 0;
        for (int i = 0; i < n; i++)
        {
            var c = _dirty[i];
            c._queued = false;
            int s = c._slot;
            if (s < 0 || !Read(c, s)) continue;
            _changed.Add(s);
            if (_grid.LeavesCells(s)) leaving++;
        }
        _dirty.RemoveRange(0, n);
        // shapes that keep their cells cost nothing to place: only many shapes changing cells call for a fresh layout
        if (leaving > _count / 4) _grid.Rebuild();
        else
            for (int i = 0; i < _changed.Count; i++) _grid.Place(_changed[i]);
    }

    /// <summary>Re-reads one collider's shape and bits; returns whether its shape or layer changed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Read(Collider2D c, int s)
    {
        ref var sh = ref _shapes[s];
        bool changed = c.Refresh(ref sh);
        if (changed) _box[s] = new Vector4(sh.min, sh.max.X, sh.max.Y);
        int layer = c._layer;
        if (sh.layer != layer) changed = true;
        sh.layer = layer;
        sh.trigger = c.isTrigger;
        int bits = sh.valid ? sh.layer | (sh.trigger ? TriggerBit : 0) | ValidBit : 0;
        if (changed || bits != _bits[s]) MarkMoved(s);
        _bits[s] = bits;
        return changed;
    }

    private void MarkMoved(int s)
    {
        if (_moved[s]) return;
        _moved[s] = true;
        _movedSlots[_movedCount++] = s;
    }

    /// <summary>Starts the next contact step's list of moved slots afresh.</summary>
    internal void ForgetMoved()
    {
        for (int i = 0; i < _movedCount; i++) _moved[_movedSlots[i]] = false;
        _movedCount = 0;
        _allMoved = false;
    }

    // ---------- queries ----------

    /// <summary>The first collider (nearest the camera, then oldest) containing the point.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = Physics2D.AllLayers)
    {
        Sync();
        return _queries.OverlapPoint(point, layerMask);
    }

    public Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = Physics2D.AllLayers)
    {
        CheckRadius(radius);
        Sync();
        return _queries.OverlapCircle(point, radius, layerMask);
    }

    public Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = Physics2D.AllLayers)
    {
        CheckRadius(radius);
        Sync();
        return _queries.OverlapCircleAll(point, radius, layerMask);
    }

    /// <summary>Fills <paramref name="results"/> with the colliders overlapping the circle; returns how many were written.</summary>
    public int OverlapCircleNonAlloc(Vector2 point, float radius, Collider2D[] results, int layerMask = Physics2D.AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        CheckRadius(radius);
        Sync();
        return _queries.OverlapCircleNonAlloc(point, radius, results, layerMask);
    }

    /// <summary>
    /// As <see cref="OverlapCircleNonAlloc"/>, in no particular order: cheaper when the caller looks at every
    /// collider anyway. When <paramref name="results"/> is full, some colliders may be missing.
    /// </summary>
    public int OverlapCircleUnordered(Vector2 point, float radius, Collider2D[] results, int layerMask = Physics2D.AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        CheckRadius(radius);
        Sync();
        return _queries.OverlapCircleUnordered(point, radius, results, layerMask);
    }

    public Collider2D? OverlapBox(Vector2 point, Vector2 size, int layerMask = Physics2D.AllLayers)
    {
        if (!(size.X >= 0f && size.Y >= 0f)) throw new ArgumentOutOfRangeException(nameof(size), size, "box size must be >= 0");
        Sync();
        return _queries.OverlapBox(point, size, layerMask);
    }

    private static void CheckRadius(float radius)
    {
        if (!(radius >= 0f)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "radius must be >= 0");
    }

    /// <summary>
    /// The first collider along the ray (triggers included). A ray starting inside a collider hits it at
    /// distance 0; a zero direction tests the origin point only.
    /// </summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = Physics2D.AllLayers)
    {
        if (direction.LengthSquared() < 1e-12f)
        {
            var c = OverlapPoint(origin, layerMask);
            return c is null ? default : new RaycastHit2D(c, origin, 0f);
        }
        if (!(distance >= 0f)) return default;
        Sync();
        return _queries.Raycast(origin, Vector2.Normalize(direction), distance, layerMask);
    }

    /// <summary>Every collider along the ray, nearest first.</summary>
    public RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = Physics2D.AllLayers)
    {
        if (direction.LengthSquared() < 1e-12f)
        {
            Sync();
            return _queries.PointHits(origin, layerMask);
        }
        if (!(distance >= 0f)) return Array.Empty<RaycastHit2D>();
        Sync();
        return _queries.RaycastAll(origin, Vector2.Normalize(direction), distance, layerMask);
    }
}
