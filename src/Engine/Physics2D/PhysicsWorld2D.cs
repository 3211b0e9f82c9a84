using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Physics2D;

/// <summary>
/// The 2D physics of one host: the live colliders, the layer collision matrix, trigger contacts (evaluated
/// once per fixed step, after the components' FixedUpdate) and the queries. Shapes live in a uniform hash grid
/// that is patched (or rebuilt, when most moved) from the transforms; queries see the transforms as they are
/// at the time of the query.
/// </summary>
public sealed class PhysicsWorld2D : IFrameSystem
{
    // a collider covering more cells than this is tested against everything rather than stored in the grid
    private const int MaxCellsPerCollider = 64;
    // beyond this many cells a query scans the colliders directly
    private const int MaxQueryCells = 256;

    private Collider2D?[] _colliders = new Collider2D?[64];
    private Shape2D[] _shapes = new Shape2D[64];
    private int[] _gen = new int[64];
    private int[] _stamp = new int[64];
    // compact copies for the pair loops: the box (min x, min y, max x, max y) and layer | trigger | valid bits
    private Vector4[] _box = new Vector4[64];
    private int[] _bits = new int[64];
    private const int TriggerBit = 1 << 5, ValidBit = 1 << 6;
    private int _high;
    private int _count;
    private readonly Stack<int> _free = new();

    private readonly int[] _layerCollisions = new int[32];

    private float _cellSize = 1f;
    private float _inv = 1f;
    private bool _gridDirty = true;
    private bool _worldBoxDirty;
    // hash grid: per bucket a linked list of (slot, cell) entries; entries come from a pool with a free list
    private int _buckets = 64;
    private int[] _head = NewHeads(64);
    private int[] _bucketCount = new int[65];
    private int[] _eSlot = new int[256];
    private int[] _eCx = new int[256];
    private int[] _eCy = new int[256];
    private int[] _eNext = new int[256];
    private int _eHigh;
    private int _eFree = -1;
    private int _eLive;
    private readonly List<int> _big = new();
    private readonly List<int> _changed = new();
    private Vector2 _worldMin, _worldMax;
    private bool _worldEmpty = true;

    private readonly Dictionary<long, int> _contacts = new();
    private readonly List<PendingEnter> _enters = new();
    private readonly List<long> _exits = new();
    private int _step;
    private long _enteringKey = -1;
    private bool _enteringFirstDone;

    private int _queryId;
    private readonly List<int> _scratch = new();
    private readonly List<float> _scratchT = new();
    private readonly DepthOrder _depthOrder;
    // sorting through a Comparison avoids the delegate List.Sort(IComparer) would make per call
    private readonly Comparison<int> _byDepth;
    private static readonly Comparison<PendingEnter> ByKey = static (x, y) => x.key.CompareTo(y.key);

    private readonly record struct PendingEnter(long key, int genLo, int genHi);

    public PhysicsWorld2D()
    {
        Array.Fill(_layerCollisions, ~0);
        _depthOrder = new DepthOrder(this);
        _byDepth = _depthOrder.Compare;
    }

    /// <summary>The physics world of the current host.</summary>
    public static PhysicsWorld2D Get() => EngineHost.RequireCurrent().GetSystem<PhysicsWorld2D>();

    /// <summary>Number of colliders taking part (enabled, on active objects).</summary>
    public int colliderCount => _count;

    /// <summary>Edge length of the grid's square cells in world units.</summary>
    public float cellSize
    {
        get => _cellSize;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "cellSize must be a finite value > 0");
            _cellSize = value;
            _inv = 1f / value;
            _gridDirty = true;
        }
    }

    public void Run(FramePhase phase)
    {
        if (phase == FramePhase.FixedUpdate) Simulate();
    }

    // ---------- layer matrix ----------

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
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
    public void ResetLayerCollisions() => Array.Fill(_layerCollisions, ~0);

    private static void CheckLayer(int layer, string name)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(name, layer, "layer must be 0..31");
    }

    // ---------- registration ----------

    internal void Register(Collider2D c)
    {
        if (c._slot >= 0) return;
        int slot;
        if (_free.Count > 0) slot = _free.Pop();
        else
        {
            slot = _high++;
            if (slot == _colliders.Length)
            {
                int n = slot * 2;
                Array.Resize(ref _colliders, n);
                Array.Resize(ref _shapes, n);
                Array.Resize(ref _gen, n);
                Array.Resize(ref _stamp, n);
                Array.Resize(ref _box, n);
                Array.Resize(ref _bits, n);
            }
        }
        _colliders[slot] = c;
        _shapes[slot] = default;
        _bits[slot] = 0;
        c._slot = slot;
        c._shapeDirty = true;
        c.ResetPose();
        _count++;
        _worldBoxDirty = true;
    }

    internal void Unregister(Collider2D c)
    {
        int slot = c._slot;
        if (slot < 0 || _colliders[slot] != c) return;

        int n = c._touching.Count;
        Collider2D[]? others = null;
        int[]? modes = null;
        if (n > 0)
        {
            RentExitBuffers(n, out others, out modes);
            for (int i = 0; i < n; i++)
            {
                var o = c._touching[i];
                others[i] = o;
                long key = Key(slot, o._slot);
                _contacts.Remove(key);
                o._touching.Remove(c);
                bool cFirst = slot < o._slot;
                int mode = cFirst ? ExitCFirst : ExitOFirst;
                if (key == _enteringKey && !_enteringFirstDone)
                {
                    // its enter is being delivered to the lower slot's side: only that side hears the exit
                    mode = cFirst ? ExitCOnly : ExitOOnly;
                    _enteringKey = -1;
                }
                modes[i] = mode;
            }
            c._touching.Clear();
        }

        // leave queries before the exit callbacks run
        Unplace(slot);
        _colliders[slot] = null;
        _shapes[slot] = default;
        _bits[slot] = 0;
        _gen[slot]++;
        _free.Push(slot);
        c._slot = -1;
        _count--;
        _worldBoxDirty = true;

        if (others is null) return;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var o = others[i];
                switch (modes![i])
                {
                    case ExitCFirst: Deliver(c, o, false); Deliver(o, c, false); break;
                    case ExitOFirst: Deliver(o, c, false); Deliver(c, o, false); break;
                    case ExitCOnly: Deliver(c, o, false); break;
                    case ExitOOnly: Deliver(o, c, false); break;
                }
            }
        }
        finally
        {
            Array.Clear(others, 0, n);
            _exitDepth--;
        }
    }

    private readonly List<Collider2D[]> _exitOthers = new();
    private readonly List<int[]> _exitModes = new();
    private int _exitDepth;

    private void RentExitBuffers(int n, out Collider2D[] others, out int[] modes)
    {
        if (_exitDepth == _exitOthers.Count)
        {
            _exitOthers.Add(new Collider2D[Math.Max(8, n)]);
            _exitModes.Add(new int[Math.Max(8, n)]);
        }
        others = _exitOthers[_exitDepth];
        modes = _exitModes[_exitDepth];
        if (others.Length < n)
        {
            _exitOthers[_exitDepth] = others = new Collider2D[n * 2];
            _exitModes[_exitDepth] = modes = new int[n * 2];
        }
        _exitDepth++;
    }

    private const int ExitCFirst = 1, ExitOFirst = 2, ExitCOnly = 3, ExitOOnly = 4;

    private static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    // ---------- contacts ----------

    /// <summary>Evaluates trigger contacts: syncs the shapes, then reports exits, then enters.</summary>
    internal void Simulate()
    {
        Sync();
        _step++;
        FindPairs();
        foreach (var kv in _contacts)
            if (kv.Value != _step) _exits.Add(kv.Key);
        if (_exits.Count > 1) _exits.Sort();
        if (_enters.Count > 1) _enters.Sort(ByKey);

        try
        {
            for (int i = 0; i < _exits.Count; i++)
            {
                long key = _exits[i];
                if (!_contacts.Remove(key)) continue;
                int lo = (int)(key >> 32), hi = (int)(uint)key;
                var a = _colliders[lo];
                var b = _colliders[hi];
                if (a is null || b is null) continue;
                a._touching.Remove(b);
                b._touching.Remove(a);
                Deliver(a, b, false);
                Deliver(b, a, false);
            }
            for (int i = 0; i < _enters.Count; i++)
            {
                var e = _enters[i];
                int lo = (int)(e.key >> 32), hi = (int)(uint)e.key;
                var a = _colliders[lo];
                var b = _colliders[hi];
                if (a is null || b is null || _gen[lo] != e.genLo || _gen[hi] != e.genHi) continue;
                if (!_contacts.TryAdd(e.key, _step)) continue;
                a._touching.Add(b);
                b._touching.Add(a);
                _enteringKey = e.key;
                _enteringFirstDone = false;
                Deliver(a, b, true);
                // the contact may have ended inside the first side's handler
                if (_enteringKey != e.key) continue;
                _enteringFirstDone = true;
                Deliver(b, a, true);
                _enteringKey = -1;
            }
        }
        finally
        {
            _enteringKey = -1;
            _exits.Clear();
            _enters.Clear();
        }
    }

    private void FindPairs()
    {
        var slots = _eSlot;
        var cxs = _eCx;
        var cys = _eCy;
        var next = _eNext;
        for (int b = 0; b < _buckets; b++)
        {
            for (int i = _head[b]; i >= 0; i = next[i])
            {
                int cx = cxs[i], cy = cys[i];
                for (int j = next[i]; j >= 0; j = next[j])
                {
                    if (cxs[j] != cx || cys[j] != cy) continue;
                    TestPair(slots[i], slots[j], cx, cy, true);
                }
            }
        }
        for (int k = 0; k < _big.Count; k++)
        {
            int g = _big[k];
            var gb = _box[g];
            for (int s = 0; s < _high; s++)
            {
                var xb = _box[s];
                if (s == g || _bits[s] == 0 || gb.X > xb.Z || gb.Z < xb.X || gb.Y > xb.W || gb.W < xb.Y) continue;
                if (_shapes[s].big && s < g) continue;
                TestPair(g, s, 0, 0, false);
            }
        }
    }

    private void TestPair(int sa, int sb, int cx, int cy, bool inCell)
    {
        int ba = _bits[sa], bb = _bits[sb];
        if (((ba | bb) & TriggerBit) == 0 || (ba & bb & ValidBit) == 0) return;
        if ((_layerCollisions[ba & 31] & (1 << (bb & 31))) == 0) return;
        var xa = _box[sa];
        var xb = _box[sb];
        if (xa.X > xb.Z || xa.Z < xb.X || xa.Y > xb.W || xa.W < xb.Y) return;
        // a pair sharing several cells is handled in one of them only
        if (inCell && (Cell(MathF.Max(xa.X, xb.X)) != cx || Cell(MathF.Max(xa.Y, xb.Y)) != cy)) return;
        ref var a = ref _shapes[sa];
        ref var b = ref _shapes[sb];
        if (ReferenceEquals(a.owner, b.owner)) return;
        if (!Shape2D.Touch(a, b)) return;

        long key = Key(sa, sb);
        ref int seen = ref CollectionsMarshal.GetValueRefOrNullRef(_contacts, key);
        if (!Unsafe.IsNullRef(ref seen)) { seen = _step; return; }
        int lo = sa < sb ? sa : sb, hi = sa < sb ? sb : sa;
        _enters.Add(new PendingEnter(key, _gen[lo], _gen[hi]));
    }

    private void Deliver(Collider2D self, Collider2D other, bool enter)
    {
        var go = self.gameObject;
        if (go is null) return;
        var comps = go._components;
        int n = comps.Count;
        if (n == 0) return;
        // handlers may add or remove components (or cause nested deliveries): work on a copy, one buffer per depth
        var buf = RentComponents(n);
        comps.CopyTo(buf);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var comp = buf[i];
                if (comp is not ITriggerHandler2D h || comp.IsDestroyed || !comp.enabled) continue;
                try
                {
                    if (enter) h.OnTriggerEnter2D(other);
                    else h.OnTriggerExit2D(other);
                }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
        finally
        {
            Array.Clear(buf, 0, n);
            _deliverDepth--;
        }
    }

    private readonly List<Component[]> _deliverBuffers = new();
    private int _deliverDepth;

    private Component[] RentComponents(int n)
    {
        if (_deliverDepth == _deliverBuffers.Count) _deliverBuffers.Add(new Component[Math.Max(8, n)]);
        var buf = _deliverBuffers[_deliverDepth];
        if (buf.Length < n) _deliverBuffers[_deliverDepth] = buf = new Component[n * 2];
        _deliverDepth++;
        return buf;
    }

    // ---------- shapes and grid ----------

    private long _syncedVersion = -1;

    private int Cell(float v) => (int)MathF.Floor(v * _inv);

    /// <summary>Brings every shape, and the grid, up to date with the transforms.</summary>
    internal void Sync()
    {
        var host = EngineHost.Current;
        // nothing moved since the last sync: shapes and grid are current
        if (host is not null && host.TransformVersion == _syncedVersion && !_gridDirty && !_worldBoxDirty) return;
        _syncedVersion = host?.TransformVersion ?? -1;
        _changed.Clear();
        for (int s = 0; s < _high; s++)
        {
            var c = _colliders[s];
            if (c is null) continue;
            ref var sh = ref _shapes[s];
            if (c.Refresh(ref sh))
            {
                _changed.Add(s);
                _box[s] = new Vector4(sh.min, sh.max.X, sh.max.Y);
            }
            sh.layer = c.gameObject.layer;
            sh.trigger = c.isTrigger;
            _bits[s] = sh.valid ? sh.layer | (sh.trigger ? TriggerBit : 0) | ValidBit : 0;
        }
        if (_gridDirty || _changed.Count > _count / 4) RebuildGrid();
        else
        {
            foreach (int s in _changed) Place(s);
            if (_changed.Count > 0 || _worldBoxDirty) UpdateWorldBox();
        }
        _gridDirty = false;
        _worldBoxDirty = false;
    }

    private static int[] NewHeads(int n)
    {
        var h = new int[n];
        Array.Fill(h, -1);
        return h;
    }

    /// <summary>Lays every shape out afresh, each bucket's entries side by side (quick to walk).</summary>
    private void RebuildGrid()
    {
        _big.Clear();
        long total = 0;
        for (int s = 0; s < _high; s++)
        {
            if (_colliders[s] is null) continue;
            ref var sh = ref _shapes[s];
            sh.placed = false;
            sh.big = false;
            if (!sh.valid) continue;
            sh.placed = true;
            if (!CellRange(ref sh, out sh.cx0, out sh.cy0, out sh.cx1, out sh.cy1)) { sh.big = true; _big.Add(s); continue; }
            total += (long)(sh.cx1 - sh.cx0 + 1) * (sh.cy1 - sh.cy0 + 1);
        }
        int buckets = _buckets;
        while (total > buckets * 2L) buckets *= 4;
        if (buckets != _buckets || _head.Length != buckets) { _buckets = buckets; _head = new int[buckets]; }
        if (_bucketCount.Length < buckets + 1) _bucketCount = new int[buckets + 1];
        if (_eSlot.Length < total)
        {
            int n = (int)Math.Max(total, _eSlot.Length * 2L);
            _eSlot = new int[n];
            _eCx = new int[n];
            _eCy = new int[n];
            _eNext = new int[n];
        }
        int mask = buckets - 1;
        Array.Clear(_bucketCount, 0, buckets + 1);
        for (int s = 0; s < _high; s++)
        {
            if (_colliders[s] is null) continue;
            ref var sh = ref _shapes[s];
            if (!sh.placed || sh.big) continue;
            for (int y = sh.cy0; y <= sh.cy1; y++)
                for (int x = sh.cx0; x <= sh.cx1; x++)
                    _bucketCount[(Hash(x, y) & mask) + 1]++;
        }
        for (int b = 0; b < buckets; b++)
        {
            int start = _bucketCount[b];
            int end = start + _bucketCount[b + 1];
            _head[b] = end > start ? start : -1;
            _bucketCount[b + 1] = end;
            _bucketCount[b] = start; // now the fill cursor of bucket b
        }
        for (int s = 0; s < _high; s++)
        {
            if (_colliders[s] is null) continue;
            ref var sh = ref _shapes[s];
            if (!sh.placed || sh.big) continue;
            for (int y = sh.cy0; y <= sh.cy1; y++)
                for (int x = sh.cx0; x <= sh.cx1; x++)
                {
                    int e = _bucketCount[Hash(x, y) & mask]++;
                    _eSlot[e] = s;
                    _eCx[e] = x;
                    _eCy[e] = y;
                }
        }
        // each bucket's cursor now sits at its end: chain the run [start, end)
        int begin = 0;
        for (int b = 0; b < buckets; b++)
        {
            int end = _bucketCount[b];
            for (int e = begin; e < end; e++) _eNext[e] = e + 1 < end ? e + 1 : -1;
            begin = end;
        }
        _eHigh = (int)total;
        _eFree = -1;
        _eLive = (int)total;
        UpdateWorldBox();
    }

    /// <summary>The grid cells a shape covers; false when it is too large for the grid.</summary>
    private bool CellRange(ref Shape2D sh, out int x0, out int y0, out int x1, out int y1)
    {
        // cells beyond this are treated as outside the grid (keeps the int cell maths safe)
        const float Limit = 1e7f;
        x0 = y0 = 0;
        x1 = y1 = -1;
        float lx = sh.min.X * _inv, ly = sh.min.Y * _inv, hx = sh.max.X * _inv, hy = sh.max.Y * _inv;
        if (lx < -Limit || ly < -Limit || hx > Limit || hy > Limit) return false;
        x0 = (int)MathF.Floor(lx); y0 = (int)MathF.Floor(ly);
        x1 = (int)MathF.Floor(hx); y1 = (int)MathF.Floor(hy);
        return (long)(x1 - x0 + 1) * (y1 - y0 + 1) <= MaxCellsPerCollider;
    }

    private void UpdateWorldBox()
    {
        _worldEmpty = true;
        for (int s = 0; s < _high; s++)
        {
            if (_colliders[s] is null) continue;
            ref var sh = ref _shapes[s];
            if (!sh.valid) continue;
            if (_worldEmpty) { _worldMin = sh.min; _worldMax = sh.max; _worldEmpty = false; }
            else { _worldMin = Vector2.Min(_worldMin, sh.min); _worldMax = Vector2.Max(_worldMax, sh.max); }
        }
    }

    /// <summary>Puts a shape into the grid cells it covers, or the oversized list; leaves it alone when its cells did not change.</summary>
    private void Place(int s)
    {
        ref var sh = ref _shapes[s];
        int x0 = 0, y0 = 0, x1 = -1, y1 = -1;
        bool big = sh.valid && !CellRange(ref sh, out x0, out y0, out x1, out y1);
        if (sh.placed && !sh.big && !big && sh.valid && x0 == sh.cx0 && y0 == sh.cy0 && x1 == sh.cx1 && y1 == sh.cy1) return;
        if (sh.placed && sh.big && big) return;
        Unplace(s);
        if (!sh.valid) return;
        sh.placed = true;
        sh.big = big;
        if (big) { _big.Add(s); return; }
        sh.cx0 = x0; sh.cy0 = y0; sh.cx1 = x1; sh.cy1 = y1;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                AddEntry(s, x, y);
        if (_eLive > _buckets * 2) Rehash(_buckets * 4);
    }

    private void Unplace(int s)
    {
        ref var sh = ref _shapes[s];
        if (!sh.placed) return;
        sh.placed = false;
        if (sh.big) { _big.Remove(s); sh.big = false; return; }
        int mask = _buckets - 1;
        for (int y = sh.cy0; y <= sh.cy1; y++)
            for (int x = sh.cx0; x <= sh.cx1; x++)
            {
                int b = Hash(x, y) & mask;
                int prev = -1;
                for (int e = _head[b]; e >= 0; prev = e, e = _eNext[e])
                {
                    if (_eSlot[e] != s || _eCx[e] != x || _eCy[e] != y) continue;
                    if (prev < 0) _head[b] = _eNext[e]; else _eNext[prev] = _eNext[e];
                    _eNext[e] = _eFree;
                    _eFree = e;
                    _eLive--;
                    break;
                }
            }
    }

    private void AddEntry(int s, int x, int y)
    {
        int e;
        if (_eFree >= 0) { e = _eFree; _eFree = _eNext[e]; }
        else
        {
            e = _eHigh++;
            if (e == _eSlot.Length)
            {
                int n = e * 2;
                Array.Resize(ref _eSlot, n);
                Array.Resize(ref _eCx, n);
                Array.Resize(ref _eCy, n);
                Array.Resize(ref _eNext, n);
            }
        }
        _eSlot[e] = s;
        _eCx[e] = x;
        _eCy[e] = y;
        int b = Hash(x, y) & (_buckets - 1);
        _eNext[e] = _head[b];
        _head[b] = e;
        _eLive++;
    }

    private void Rehash(int buckets)
    {
        var old = _head;
        _buckets = buckets;
        _head = NewHeads(buckets);
        int mask = buckets - 1;
        for (int b = 0; b < old.Length; b++)
        {
            int e = old[b];
            while (e >= 0)
            {
                int next = _eNext[e];
                int nb = Hash(_eCx[e], _eCy[e]) & mask;
                _eNext[e] = _head[nb];
                _head[nb] = e;
                e = next;
            }
        }
    }

    private static int Hash(int x, int y) => (int)(((uint)x * 73856093u) ^ ((uint)y * 19349663u));

    // ---------- queries ----------

    /// <summary>Gathers the distinct colliders in the given cells (plus the oversized ones) into _scratch.</summary>
    private void Gather(Vector2 min, Vector2 max, int layerMask)
    {
        _scratch.Clear();
        if (_count == 0) return;
        int stamp = ++_queryId;
        if (stamp == int.MaxValue) { Array.Clear(_stamp); _queryId = stamp = 1; }
        float lx = min.X * _inv, ly = min.Y * _inv, hx = max.X * _inv, hy = max.Y * _inv;
        bool scanAll = !(lx >= -1e7f && ly >= -1e7f && hx <= 1e7f && hy <= 1e7f);
        int cx0 = 0, cy0 = 0, cx1 = 0, cy1 = 0;
        if (!scanAll)
        {
            cx0 = (int)MathF.Floor(lx); cy0 = (int)MathF.Floor(ly);
            cx1 = (int)MathF.Floor(hx); cy1 = (int)MathF.Floor(hy);
            scanAll = (long)(cx1 - cx0 + 1) * (cy1 - cy0 + 1) > MaxQueryCells;
        }
        if (scanAll)
        {
            for (int s = 0; s < _high; s++)
                if (_colliders[s] is not null && InMask(s, layerMask)) _scratch.Add(s);
            return;
        }
        for (int k = 0; k < _big.Count; k++)
        {
            int s = _big[k];
            if (InMask(s, layerMask)) { _stamp[s] = stamp; _scratch.Add(s); }
        }
        for (int y = cy0; y <= cy1; y++)
            for (int x = cx0; x <= cx1; x++)
                GatherCell(x, y, layerMask, stamp);
    }

    private void GatherCell(int x, int y, int layerMask, int stamp)
    {
        int b = Hash(x, y) & (_buckets - 1);
        for (int e = _head[b]; e >= 0; e = _eNext[e])
        {
            if (_eCx[e] != x || _eCy[e] != y) continue;
            int s = _eSlot[e];
            if (_stamp[s] == stamp || !InMask(s, layerMask)) continue;
            _stamp[s] = stamp;
            _scratch.Add(s);
        }
    }

    private bool InMask(int s, int layerMask) => (layerMask & (1 << _shapes[s].layer)) != 0;

    /// <summary>The first collider (nearest the camera, then oldest) containing the point.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = Physics2D.AllLayers)
    {
        Sync();
        Gather(point, point, layerMask);
        int best = -1;
        for (int i = 0; i < _scratch.Count; i++)
        {
            int s = _scratch[i];
            if (_shapes[s].ContainsPoint(point) && (best < 0 || _depthOrder.Compare(s, best) < 0)) best = s;
        }
        return best < 0 ? null : _colliders[best];
    }

    public Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = Physics2D.AllLayers)
    {
        CollectCircle(point, radius, layerMask);
        return _scratch.Count > 0 ? _colliders[_scratch[0]] : null;
    }

    public Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = Physics2D.AllLayers)
    {
        CollectCircle(point, radius, layerMask);
        return ToColliders();
    }

    /// <summary>Fills <paramref name="results"/> with the colliders overlapping the circle; returns how many were written.</summary>
    public int OverlapCircleNonAlloc(Vector2 point, float radius, Collider2D[] results, int layerMask = Physics2D.AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectCircle(point, radius, layerMask);
        int n = Math.Min(results.Length, _scratch.Count);
        for (int i = 0; i < n; i++) results[i] = _colliders[_scratch[i]]!;
        return n;
    }

    public Collider2D? OverlapBox(Vector2 point, Vector2 size, int layerMask = Physics2D.AllLayers)
    {
        if (!(size.X >= 0f && size.Y >= 0f)) throw new ArgumentOutOfRangeException(nameof(size), size, "box size must be >= 0");
        Sync();
        var half = size * 0.5f;
        Gather(point - half, point + half, layerMask);
        int best = -1;
        for (int i = 0; i < _scratch.Count; i++)
        {
            int s = _scratch[i];
            if (_shapes[s].OverlapsBox(point - half, point + half) && (best < 0 || _depthOrder.Compare(s, best) < 0)) best = s;
        }
        return best < 0 ? null : _colliders[best];
    }

    private void CollectCircle(Vector2 point, float radius, int layerMask)
    {
        if (!(radius >= 0f)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "radius must be >= 0");
        Sync();
        var r = new Vector2(radius, radius);
        Gather(point - r, point + r, layerMask);
        int w = 0;
        for (int i = 0; i < _scratch.Count; i++)
        {
            int s = _scratch[i];
            if (_shapes[s].OverlapsCircle(point, radius)) _scratch[w++] = s;
        }
        _scratch.RemoveRange(w, _scratch.Count - w);
        if (_scratch.Count > 1) _scratch.Sort(_byDepth);
    }

    private Collider2D[] ToColliders()
    {
        var arr = new Collider2D[_scratch.Count];
        for (int i = 0; i < arr.Length; i++) arr[i] = _colliders[_scratch[i]]!;
        return arr;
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
        var d = Vector2.Normalize(direction);
        Sync();
        CastCore(origin, d, distance, layerMask, firstOnly: true);
        if (_scratch.Count == 0) return default;
        int s = _scratch[0];
        float t = _scratchT[0];
        return new RaycastHit2D(_colliders[s]!, origin + d * t, t);
    }

    /// <summary>Every collider along the ray, nearest first.</summary>
    public RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = Physics2D.AllLayers)
    {
        if (direction.LengthSquared() < 1e-12f)
        {
            CollectPoint(origin, layerMask);
            var hits = new RaycastHit2D[_scratch.Count];
            for (int i = 0; i < hits.Length; i++) hits[i] = new RaycastHit2D(_colliders[_scratch[i]]!, origin, 0f);
            return hits;
        }
        if (!(distance >= 0f)) return Array.Empty<RaycastHit2D>();
        var d = Vector2.Normalize(direction);
        Sync();
        CastCore(origin, d, distance, layerMask, firstOnly: false);
        var result = new RaycastHit2D[_scratch.Count];
        for (int i = 0; i < result.Length; i++)
            result[i] = new RaycastHit2D(_colliders[_scratch[i]]!, origin + d * _scratchT[i], _scratchT[i]);
        return result;
    }

    private void CollectPoint(Vector2 point, int layerMask)
    {
        Sync();
        Gather(point, point, layerMask);
        int w = 0;
        for (int i = 0; i < _scratch.Count; i++)
            if (_shapes[_scratch[i]].ContainsPoint(point)) _scratch[w++] = _scratch[i];
        _scratch.RemoveRange(w, _scratch.Count - w);
        if (_scratch.Count > 1) _scratch.Sort(_byDepth);
    }

    /// <summary>Walks the grid cells along the ray; leaves hit slots in _scratch and their distances in _scratchT, nearest first.</summary>
    private void CastCore(Vector2 o, Vector2 d, float distance, int layerMask, bool firstOnly)
    {
        _scratch.Clear();
        _scratchT.Clear();
        if (_count == 0 || _worldEmpty) return;
        int stamp = ++_queryId;
        if (stamp == int.MaxValue) { Array.Clear(_stamp); _queryId = stamp = 1; }

        int best = -1;
        float bestT = float.PositiveInfinity;

        for (int k = 0; k < _big.Count; k++)
        {
            int s = _big[k];
            _stamp[s] = stamp;
            if (InMask(s, layerMask)) Consider(s);
        }

        float t0 = 0f, t1 = distance;
        if (Shape2D.Slab(o.X, d.X, _worldMin.X, _worldMax.X, ref t0, ref t1) && Shape2D.Slab(o.Y, d.Y, _worldMin.Y, _worldMax.Y, ref t0, ref t1))
        {
            var p = o + d * t0;
            int cx = Cell(p.X), cy = Cell(p.Y);
            int stepX = d.X > 0 ? 1 : d.X < 0 ? -1 : 0;
            int stepY = d.Y > 0 ? 1 : d.Y < 0 ? -1 : 0;
            float tMaxX = stepX > 0 ? ((cx + 1) * _cellSize - o.X) / d.X : stepX < 0 ? (cx * _cellSize - o.X) / d.X : float.PositiveInfinity;
            float tMaxY = stepY > 0 ? ((cy + 1) * _cellSize - o.Y) / d.Y : stepY < 0 ? (cy * _cellSize - o.Y) / d.Y : float.PositiveInfinity;
            float tDeltaX = stepX != 0 ? _cellSize / MathF.Abs(d.X) : float.PositiveInfinity;
            float tDeltaY = stepY != 0 ? _cellSize / MathF.Abs(d.Y) : float.PositiveInfinity;
            long guard = (long)((t1 - t0) * _inv) * 2 + 8;
            while (guard-- > 0)
            {
                int before = _scratch.Count;
                GatherCell(cx, cy, layerMask, stamp);
                for (int i = before; i < _scratch.Count; i++) Consider(_scratch[i]);
                _scratch.RemoveRange(before, _scratch.Count - before);
                float exit = MathF.Min(tMaxX, tMaxY);
                if (exit > t1) break;
                if (firstOnly && best >= 0 && bestT <= exit) break;
                if (tMaxX < tMaxY) { cx += stepX; tMaxX += tDeltaX; }
                else { cy += stepY; tMaxY += tDeltaY; }
            }
        }

        if (firstOnly)
        {
            _scratch.Clear();
            _scratchT.Clear();
            if (best >= 0) { _scratch.Add(best); _scratchT.Add(bestT); }
            return;
        }
        SortHits();

        void Consider(int s)
        {
            if (!_shapes[s].Ray(o, d, out float t) || t > distance) return;
            if (firstOnly)
            {
                if (best < 0 || t < bestT || (t == bestT && _depthOrder.Compare(s, best) < 0)) { best = s; bestT = t; }
                return;
            }
            _hitSlots.Add(s);
            _hitT.Add(t);
        }
    }

    private readonly List<int> _hitSlots = new();
    private readonly List<float> _hitT = new();

    private void SortHits()
    {
        // insertion sort: hit lists are short
        _scratch.Clear();
        _scratchT.Clear();
        for (int i = 0; i < _hitSlots.Count; i++)
        {
            int s = _hitSlots[i];
            float t = _hitT[i];
            int at = _scratch.Count;
            while (at > 0 && (_scratchT[at - 1] > t || (_scratchT[at - 1] == t && _depthOrder.Compare(_scratch[at - 1], s) > 0))) at--;
            _scratch.Insert(at, s);
            _scratchT.Insert(at, t);
        }
        _hitSlots.Clear();
        _hitT.Clear();
    }

    /// <summary>Orders slots nearest the camera first (smaller z), then by creation.</summary>
    private sealed class DepthOrder(PhysicsWorld2D world) : IComparer<int>
    {
        public int Compare(int a, int b)
        {
            if (a == b) return 0;
            float za = world._shapes[a].z, zb = world._shapes[b].z;
            if (za != zb) return za < zb ? -1 : 1;
            return world._colliders[a]!._seq.CompareTo(world._colliders[b]!._seq);
        }
    }
}
