using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Physics2D;

/// <summary>
/// The uniform hash grid over the world's shapes: each shape sits in the cells its box covers (or in the
/// oversized list), patched shape by shape as they move or laid out afresh when most of them did.
/// </summary>
internal sealed class ShapeGrid
{
    // a collider covering more cells than this is tested against everything rather than stored in the grid
    private const int MaxCellsPerCollider = 64;

    private readonly PhysicsWorld2D _w;
    private float _cellSize = 1f;
    private float _inv = 1f;
    // the shapes by cell, all on layer 0 (a rebuild lays each bucket's entries side by side)
    private readonly CellBuckets _cells = new();
    private int[] _bucketCount = new int[65];
    internal readonly List<int> _big = new();
    // a box holding every shape; exact after a rebuild, grown (never shrunk) by patches: rays only use it to clip
    internal Vector2 _worldMin, _worldMax;
    internal bool _worldEmpty = true;

    // queries over wide areas on a few layers go through the coarse copy
    private const long CoarseFromCells = 4 * LayerGrid.Span * LayerGrid.Span;
    private const int CoarseUpToLayers = 4;
    private readonly LayerGrid _coarse;

    public ShapeGrid(PhysicsWorld2D world)
    {
        _w = world;
        _coarse = new LayerGrid(world);
    }

    public float cellSize => _cellSize;
    public float inverseCellSize => _inv;

    public void SetCellSize(float value)
    {
        _cellSize = value;
        _inv = 1f / value;
    }

    public int Cell(float v) => (int)MathF.Floor(v * _inv);

    // a unit's shape seldom covers more cells than this
    private const int CellsEach = 4;

    /// <summary>Room for the cells of <paramref name="shapes"/> shapes, in both grids.</summary>
    public void Reserve(int shapes)
    {
        _cells.Reserve(shapes * CellsEach);
        int buckets = CellBuckets.BucketsFor(_cells.count, (long)shapes * CellsEach);
        if (_bucketCount.Length < buckets + 1) _bucketCount = new int[buckets + 1];
        _coarse.Reserve(shapes, CellsEach);
    }

    /// <summary>Lays every shape out afresh, each bucket's entries side by side (quick to walk).</summary>
    public void Rebuild()
    {
        var colliders = _w._colliders;
        var shapes = _w._shapes;
        int high = _w._high;
        _big.Clear();
        long total = 0;
        for (int s = 0; s < high; s++)
        {
            if (colliders[s] is null) continue;
            ref var sh = ref shapes[s];
            sh.placed = false;
            sh.big = false;
            if (!sh.valid) continue;
            sh.placed = true;
            if (!CellRange(ref sh, out sh.cx0, out sh.cy0, out sh.cx1, out sh.cy1)) { sh.big = true; _big.Add(s); continue; }
            total += (long)(sh.cx1 - sh.cx0 + 1) * (sh.cy1 - sh.cy0 + 1);
        }
        int buckets = CellBuckets.BucketsFor(_cells.count, total);
        _cells.Prepare(buckets, total);
        var head = _cells.head;
        var entries = _cells.entries;
        if (_bucketCount.Length < buckets + 1) _bucketCount = new int[buckets + 1];
        int mask = buckets - 1;
        Array.Clear(_bucketCount, 0, buckets + 1);
        for (int s = 0; s < high; s++)
        {
            if (colliders[s] is null) continue;
            ref var sh = ref shapes[s];
            if (!sh.placed || sh.big) continue;
            for (int y = sh.cy0; y <= sh.cy1; y++)
                for (int x = sh.cx0; x <= sh.cx1; x++)
                    _bucketCount[(CellBuckets.Hash(x, y, 0) & mask) + 1]++;
        }
        for (int b = 0; b < buckets; b++)
        {
            int start = _bucketCount[b];
            int end = start + _bucketCount[b + 1];
            head[b] = end > start ? start : -1;
            _bucketCount[b + 1] = end;
            _bucketCount[b] = start; // now the fill cursor of bucket b
        }
        for (int s = 0; s < high; s++)
        {
            if (colliders[s] is null) continue;
            ref var sh = ref shapes[s];
            if (!sh.placed || sh.big) continue;
            for (int y = sh.cy0; y <= sh.cy1; y++)
                for (int x = sh.cx0; x <= sh.cx1; x++)
                {
                    ref var e = ref entries[_bucketCount[CellBuckets.Hash(x, y, 0) & mask]++];
                    e.slot = s;
                    e.cx = x;
                    e.cy = y;
                    e.layer = 0;
                }
        }
        // each bucket's cursor now sits at its end: chain the run [start, end)
        int begin = 0;
        for (int b = 0; b < buckets; b++)
        {
            int end = _bucketCount[b];
            for (int e = begin; e < end; e++) entries[e].next = e + 1 < end ? e + 1 : -1;
            begin = end;
        }
        _cells.Laid((int)total);
        UpdateWorldBox();
        _coarse.Rebuild();
    }

    /// <summary>The grid cells a shape covers; false when it is too large for the grid.</summary>
    // hot in a battle: compiled optimised ahead, by the battle warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
        var colliders = _w._colliders;
        var shapes = _w._shapes;
        for (int s = 0; s < _w._high; s++)
        {
            if (colliders[s] is null) continue;
            ref var sh = ref shapes[s];
            if (sh.valid) Grow(ref sh);
        }
    }

    private void Grow(ref Shape2D sh)
    {
        if (_worldEmpty) { _worldMin = sh.min; _worldMax = sh.max; _worldEmpty = false; }
        else { _worldMin = Vector2.Min(_worldMin, sh.min); _worldMax = Vector2.Max(_worldMax, sh.max); }
    }

    /// <summary>Whether placing the shape now would put it into other cells (or into or out of the grid or the oversized list).</summary>
    public bool LeavesCells(int s)
    {
        ref var sh = ref _w._shapes[s];
        if (!sh.placed || !sh.valid) return sh.placed != sh.valid;
        bool big = !CellRange(ref sh, out int x0, out int y0, out int x1, out int y1);
        if (big || sh.big) return big != sh.big;
        return x0 != sh.cx0 || y0 != sh.cy0 || x1 != sh.cx1 || y1 != sh.cy1;
    }

    /// <summary>Puts a shape into the grid cells it covers, or the oversized list; leaves it alone when its cells did not change.</summary>
    public void Place(int s)
    {
        PlaceInCells(s);
        _coarse.Place(s);
    }

    private void PlaceInCells(int s)
    {
        ref var sh = ref _w._shapes[s];
        if (sh.valid) Grow(ref sh);
        int x0 = 0, y0 = 0, x1 = -1, y1 = -1;
        bool big = sh.valid && !CellRange(ref sh, out x0, out y0, out x1, out y1);
        if (sh.placed && !sh.big && !big && sh.valid && x0 == sh.cx0 && y0 == sh.cy0 && x1 == sh.cx1 && y1 == sh.cy1) return;
        if (sh.placed && sh.big && big) return;
        UnplaceFromCells(s);
        if (!sh.valid) return;
        sh.placed = true;
        sh.big = big;
        if (big) { _big.Add(s); return; }
        sh.cx0 = x0; sh.cy0 = y0; sh.cx1 = x1; sh.cy1 = y1;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                _cells.Add(s, x, y, 0);
        _cells.GrowWhenFull();
    }

    public void Unplace(int s)
    {
        UnplaceFromCells(s);
        _coarse.Unplace(s);
    }

    private void UnplaceFromCells(int s)
    {
        ref var sh = ref _w._shapes[s];
        if (!sh.placed) return;
        sh.placed = false;
        if (sh.big) { _big.Remove(s); sh.big = false; return; }
        for (int y = sh.cy0; y <= sh.cy1; y++)
            for (int x = sh.cx0; x <= sh.cx1; x++)
                _cells.Remove(s, x, y, 0);
    }

    /// <summary>Hands every pair of shapes sharing a cell, and every oversized shape with each shape its box meets, to the contacts.</summary>
    // hot in a battle: compiled optimised ahead, by the battle warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FindPairs(ContactTracker contacts)
    {
        var entries = _cells.entries;
        var head = _cells.head;
        int buckets = _cells.count;
        for (int b = 0; b < buckets; b++)
        {
            for (int i = head[b]; i >= 0; i = entries[i].next)
            {
                ref var ei = ref entries[i];
                for (int j = ei.next; j >= 0; j = entries[j].next)
                {
                    ref var ej = ref entries[j];
                    if (ej.cx != ei.cx || ej.cy != ei.cy) continue;
                    contacts.TestPair(ei.slot, ej.slot, ei.cx, ei.cy, true);
                }
            }
        }
        var box = _w._box;
        var bits = _w._bits;
        var shapes = _w._shapes;
        int high = _w._high;
        for (int k = 0; k < _big.Count; k++)
        {
            int g = _big[k];
            var gb = box[g];
            for (int s = 0; s < high; s++)
            {
                var xb = box[s];
                if (s == g || bits[s] == 0 || gb.X > xb.Z || gb.Z < xb.X || gb.Y > xb.W || gb.W < xb.Y) continue;
                if (shapes[s].big && s < g) continue;
                contacts.TestPair(g, s, 0, 0, false);
            }
        }
    }

    /// <summary>
    /// Hands every pair of shapes sharing a cell in which at least one shape moved (see
    /// <see cref="PhysicsWorld2D._movedSlots"/>) to the contacts, each pair once: in the cell where their boxes'
    /// overlap begins (as <see cref="ContactTracker.TestPair"/> checks), and from the lower slot when both moved.
    /// Needs no oversized shape.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FindPairsOfMoved(ContactTracker contacts)
    {
        var entries = _cells.entries;
        var head = _cells.head;
        var shapes = _w._shapes;
        var moved = _w._moved;
        var movedSlots = _w._movedSlots;
        int mask = _cells.count - 1;
        for (int k = 0; k < _w._movedCount; k++)
        {
            int m = movedSlots[k];
            ref var sh = ref shapes[m];
            if (_w._colliders[m] is null || !sh.placed || sh.big) continue;
            for (int y = sh.cy0; y <= sh.cy1; y++)
                for (int x = sh.cx0; x <= sh.cx1; x++)
                {
                    for (int e = head[CellBuckets.Hash(x, y, 0) & mask]; e >= 0; e = entries[e].next)
                    {
                        ref var entry = ref entries[e];
                        if (entry.cx != x || entry.cy != y) continue;
                        int o = entry.slot;
                        if (o == m || (moved[o] && o < m)) continue;
                        contacts.TestPair(m, o, x, y, true);
                    }
                }
        }
    }

    /// <summary>Gathers the distinct colliders in the given box's cells (plus the oversized ones) into <paramref name="into"/>.</summary>
    public void Gather(Vector2 min, Vector2 max, int layerMask, int stamp, List<int> into)
    {
        float lx = min.X * _inv, ly = min.Y * _inv, hx = max.X * _inv, hy = max.Y * _inv;
        bool scanAll = !(lx >= -1e7f && ly >= -1e7f && hx <= 1e7f && hy <= 1e7f);
        int cx0 = 0, cy0 = 0, cx1 = 0, cy1 = 0;
        if (!scanAll)
        {
            cx0 = (int)MathF.Floor(lx); cy0 = (int)MathF.Floor(ly);
            cx1 = (int)MathF.Floor(hx); cy1 = (int)MathF.Floor(hy);
            long cells = (long)(cx1 - cx0 + 1) * (cy1 - cy0 + 1);
            if (cells >= CoarseFromCells && System.Numerics.BitOperations.PopCount((uint)layerMask) <= CoarseUpToLayers)
            {
                GatherBig(layerMask, stamp, into);
                _coarse.Gather(cx0, cy0, cx1, cy1, layerMask, stamp, into);
                return;
            }
            // a query over more cells than there are colliders tests the colliders directly
            scanAll = cells > _w._high;
        }
        var colliders = _w._colliders;
        if (scanAll)
        {
            for (int s = 0; s < _w._high; s++)
                if (colliders[s] is not null && _w.InMask(s, layerMask)) into.Add(s);
            return;
        }
        GatherBig(layerMask, stamp, into);
        for (int y = cy0; y <= cy1; y++)
            for (int x = cx0; x <= cx1; x++)
                GatherCell(x, y, layerMask, stamp, into);
    }

    private void GatherBig(int layerMask, int stamp, List<int> into)
    {
        var stamps = _w._stamp;
        for (int k = 0; k < _big.Count; k++)
        {
            int s = _big[k];
            if (_w.InMask(s, layerMask)) { stamps[s] = stamp; into.Add(s); }
        }
    }

    public void GatherCell(int x, int y, int layerMask, int stamp, List<int> into)
    {
        var stamps = _w._stamp;
        var bits = _w._bits;
        var entries = _cells.entries;
        for (int e = _cells.head[_cells.Bucket(x, y, 0)]; e >= 0; e = entries[e].next)
        {
            ref var entry = ref entries[e];
            if (entry.cx != x || entry.cy != y) continue;
            int s = entry.slot;
            // a shape in the cells is valid after a sync, so its bits hold its layer
            if ((layerMask & (1 << (bits[s] & PhysicsWorld2D.LayerBits))) == 0 || stamps[s] == stamp) continue;
            stamps[s] = stamp;
            into.Add(s);
        }
    }
}
