/*
 * Answers spatial queries in two stages: the grid gathers candidate slots, then each shape's exact
 * test decides. Overlap queries narrow the candidates in _scratch, while casts walk the grid cell
 * by cell and keep distances beside the slots. Ties and orderless hits are settled by DepthOrder.
 * The working lists are shared by all queries, so one query must finish reading them before the
 * next starts. Nothing here syncs the shapes: PhysicsWorld2D does that before it calls in.
 */
using System.Numerics;

namespace Engine.Physics2D;

/// <summary>
/// Point, circle, box and ray queries over the synced shapes. Results come nearest the camera first
/// (smaller z), then oldest; ray hits nearest along the ray first.
/// </summary>
internal sealed class PhysicsQueries
{
    private readonly PhysicsWorld2D _w;
    /// <summary>
    /// The last stamp handed out. A slot whose entry in the world's _stamp equals it has already
    /// been gathered by the current query.
    /// </summary>
    private int _queryId;
    private readonly List<int> _scratch = new();
    private readonly List<float> _scratchT = new();
    /// <summary>
    /// Filled by Consider during an all-hits cast and emptied by SortHits, so both lists are empty
    /// between casts.
    /// </summary>
    private readonly List<int> _hitSlots = new();
    private readonly List<float> _hitT = new();
    private readonly DepthOrder _depthOrder;
    // sorting through a Comparison avoids the delegate List.Sort(IComparer) would make per call
    private readonly Comparison<int> _byDepth;

    public PhysicsQueries(PhysicsWorld2D world)
    {
        _w = world;
        _depthOrder = new DepthOrder(world);
        _byDepth = _depthOrder.Compare;
    }

    private ShapeGrid Grid => _w._grid;

    /// <summary>Room for a query that meets every one of <paramref name="slots"/> shapes (a side's lookup over a crowd).</summary>
    public void Reserve(int slots)
    {
        _scratch.EnsureCapacity(slots);
        _scratchT.EnsureCapacity(slots);
        _hitSlots.EnsureCapacity(slots);
        _hitT.EnsureCapacity(slots);
    }

    private int NextStamp()
    {
        int stamp = ++_queryId;
        // Restarts before the counter can overflow. The old stamps are wiped first, or a slot
        // stamped long ago could match a reissued number and be skipped; 0 is not issued, so it
        // can mean "not seen".
        if (stamp == int.MaxValue) { Array.Clear(_w._stamp); _queryId = stamp = 1; }
        return stamp;
    }

    /// <summary>
    /// Leaves candidates only: shapes from the box's cells, which may not touch the box itself, so
    /// callers must still run the exact test.
    /// </summary>
    private void Gather(Vector2 min, Vector2 max, int layerMask)
    {
        _scratch.Clear();
        if (_w._count == 0) return;
        Grid.Gather(min, max, layerMask, NextStamp(), _scratch);
    }

    public Collider2D? OverlapPoint(Vector2 point, int layerMask)
    {
        Gather(point, point, layerMask);
        int best = -1;
        for (int i = 0; i < _scratch.Count; i++)
        {
            int s = _scratch[i];
            // The best < 0 check comes first so that Compare is not given slot -1. One pass finds
            // the front collider without sorting.
            if (_w._shapes[s].ContainsPoint(point) && (best < 0 || _depthOrder.Compare(s, best) < 0)) best = s;
        }
        return best < 0 ? null : _w._colliders[best];
    }

    public Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask)
    {
        CollectCircle(point, radius, layerMask);
        return _scratch.Count > 0 ? _w._colliders[_scratch[0]] : null;
    }

    public Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask)
    {
        CollectCircle(point, radius, layerMask);
        var arr = new Collider2D[_scratch.Count];
        for (int i = 0; i < arr.Length; i++) arr[i] = _w._colliders[_scratch[i]]!;
        return arr;
    }

    public int OverlapCircleNonAlloc(Vector2 point, float radius, Collider2D[] results, int layerMask)
    {
        CollectCircle(point, radius, layerMask);
        // The list is sorted before it is cut, so a short array gets the hits nearest the camera:
        // 5 hits into 3 places writes the first 3 and returns 3. Places past the count keep their
        // old content.
        int n = Math.Min(results.Length, _scratch.Count);
        for (int i = 0; i < n; i++) results[i] = _w._colliders[_scratch[i]]!;
        return n;
    }

    public int OverlapCircleUnordered(Vector2 point, float radius, Collider2D[] results, int layerMask)
    {
        var r = new Vector2(radius, radius);
        Gather(point - r, point + r, layerMask);
        int n = 0;
        // Stops testing as soon as the array is full, so which colliders get in depends on
        // gathering order.
        for (int i = 0; i < _scratch.Count && n < results.Length; i++)
        {
            int s = _scratch[i];
            if (_w._shapes[s].OverlapsCircle(point, radius)) results[n++] = _w._colliders[s]!;
        }
        return n;
    }

    public Collider2D? OverlapBox(Vector2 point, Vector2 size, int layerMask)
    {
        // The size is the full width and height: (2, 4) around the origin covers (-1, -2) to (1,
        // 2).
        var half = size * 0.5f;
        Gather(point - half, point + half, layerMask);
        int best = -1;
        for (int i = 0; i < _scratch.Count; i++)
        {
            int s = _scratch[i];
            if (_w._shapes[s].OverlapsBox(point - half, point + half) && (best < 0 || _depthOrder.Compare(s, best) < 0)) best = s;
        }
        return best < 0 ? null : _w._colliders[best];
    }

    private void CollectCircle(Vector2 point, float radius, int layerMask)
    {
        var r = new Vector2(radius, radius);
        Gather(point - r, point + r, layerMask);
        int w = 0;
        // Packs the hits to the front of the same list; w never passes i, so no unread candidate
        // is overwritten. Candidates 7, 3, 9 with 3 missing become 7, 9, 9, and the leftover tail
        // is then cut.
        for (int i = 0; i < _scratch.Count; i++)
        {
            int s = _scratch[i];
            if (_w._shapes[s].OverlapsCircle(point, radius)) _scratch[w++] = s;
        }
        _scratch.RemoveRange(w, _scratch.Count - w);
        if (_scratch.Count > 1) _scratch.Sort(_byDepth);
    }

    /// <summary>
    /// The direction must have unit length, since t is used both as the distance and as the factor
    /// for the hit point.
    /// </summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 d, float distance, int layerMask)
    {
        CastCore(origin, d, distance, layerMask, firstOnly: true);
        if (_scratch.Count == 0) return default;
        int s = _scratch[0];
        float t = _scratchT[0];
        return new RaycastHit2D(_w._colliders[s]!, origin + d * t, t);
    }

    public RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 d, float distance, int layerMask)
    {
        CastCore(origin, d, distance, layerMask, firstOnly: false);
        var result = new RaycastHit2D[_scratch.Count];
        for (int i = 0; i < result.Length; i++)
            result[i] = new RaycastHit2D(_w._colliders[_scratch[i]]!, origin + d * _scratchT[i], _scratchT[i]);
        return result;
    }

    /// <summary>Every collider containing the point, as hits at distance 0.</summary>
    public RaycastHit2D[] PointHits(Vector2 point, int layerMask)
    {
        Gather(point, point, layerMask);
        int w = 0;
        for (int i = 0; i < _scratch.Count; i++)
            if (_w._shapes[_scratch[i]].ContainsPoint(point)) _scratch[w++] = _scratch[i];
        _scratch.RemoveRange(w, _scratch.Count - w);
        if (_scratch.Count > 1) _scratch.Sort(_byDepth);
        var hits = new RaycastHit2D[_scratch.Count];
        for (int i = 0; i < hits.Length; i++) hits[i] = new RaycastHit2D(_w._colliders[_scratch[i]]!, point, 0f);
        return hits;
    }

    /// <summary>Walks the grid cells along the ray; leaves hit slots in _scratch and their distances in _scratchT, nearest first.</summary>
    private void CastCore(Vector2 o, Vector2 d, float distance, int layerMask, bool firstOnly)
    {
        _scratch.Clear();
        _scratchT.Clear();
        var grid = Grid;
        if (_w._count == 0 || grid._worldEmpty) return;
        // One stamp serves the whole walk, so a shape covering several cells is considered once.
        int stamp = NextStamp();

        int best = -1;
        float bestT = float.PositiveInfinity;

        // Oversized shapes are in no cell, so they are tested up front; a near hit among them can
        // also end the walk sooner.
        var big = grid._big;
        for (int k = 0; k < big.Count; k++)
        {
            int s = big[k];
            _w._stamp[s] = stamp;
            if (_w.InMask(s, layerMask)) Consider(s);
        }

        float cellSize = grid.cellSize, inv = grid.inverseCellSize;
        float t0 = 0f, t1 = distance;
        // Clips the walk to the box around the shapes. This turns an infinite distance into a
        // finite t1, which the step limit and the exit test need.
        if (Shape2D.Slab(o.X, d.X, grid._worldMin.X, grid._worldMax.X, ref t0, ref t1) && Shape2D.Slab(o.Y, d.Y, grid._worldMin.Y, grid._worldMax.Y, ref t0, ref t1))
        {
            var p = o + d * t0;
            int cx = grid.Cell(p.X), cy = grid.Cell(p.Y);
            int stepX = d.X > 0 ? 1 : d.X < 0 ? -1 : 0;
            int stepY = d.Y > 0 ? 1 : d.Y < 0 ? -1 : 0;
            // Distance from the origin, not from p, to the next cell border in x. With cells of 1
            // and o.X = 0.25, going right gives 0.75 and going left 0.25. An axis without movement
            // gets infinity and is not stepped.
            float tMaxX = stepX > 0 ? ((cx + 1) * cellSize - o.X) / d.X : stepX < 0 ? (cx * cellSize - o.X) / d.X : float.PositiveInfinity;
            float tMaxY = stepY > 0 ? ((cy + 1) * cellSize - o.Y) / d.Y : stepY < 0 ? (cy * cellSize - o.Y) / d.Y : float.PositiveInfinity;
            float tDeltaX = stepX != 0 ? cellSize / MathF.Abs(d.X) : float.PositiveInfinity;
            float tDeltaY = stepY != 0 ? cellSize / MathF.Abs(d.Y) : float.PositiveInfinity;
            // A unit direction crosses about length / cellSize borders per axis, hence the
            // doubling, plus some slack: length 10 with cells of 1 allows 28 steps.
            long guard = (long)((t1 - t0) * inv) * 2 + 8;
            while (guard-- > 0)
            {
                int before = _scratch.Count;
                grid.GatherCell(cx, cy, layerMask, stamp, _scratch);
                for (int i = before; i < _scratch.Count; i++) Consider(_scratch[i]);
                // _scratch only lends its space for one cell's shapes; the hits are kept by
                // Consider.
                _scratch.RemoveRange(before, _scratch.Count - before);
                float exit = MathF.Min(tMaxX, tMaxY);
                if (exit > t1) break;
                // A shape found here may be hit further on, in a later cell. With bestT 3.2 and
                // exit 2.0 the walk goes on, as the next cell may hold something nearer.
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
            // Checked against the requested distance, because oversized shapes are tested before
            // any clipping.
            if (!_w._shapes[s].Ray(o, d, out float t) || t > distance) return;
            if (firstOnly)
            {
                if (best < 0 || t < bestT || (t == bestT && _depthOrder.Compare(s, best) < 0)) { best = s; bestT = t; }
                return;
            }
            _hitSlots.Add(s);
            _hitT.Add(t);
        }
    }

    /// <summary>
    /// Moves the hits into _scratch and _scratchT, inserting at the same index in both so they stay
    /// paired. Distances 5, 2, 3 grow as [5], [2, 5], [2, 3, 5]; equal distances go by depth.
    /// </summary>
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
        // CastCore does not clear these on entry, so hits left here would show up in the next
        // cast.
        _hitSlots.Clear();
        _hitT.Clear();
    }

    /// <summary>Orders slots nearest the camera first (smaller z), then by creation.</summary>
    private sealed class DepthOrder(PhysicsWorld2D world) : IComparer<int>
    {
        /// <summary>
        /// Negative means a comes first. Both slots must hold a collider, because equal z falls
        /// back to _seq, smaller first.
        /// </summary>
        public int Compare(int a, int b)
        {
            if (a == b) return 0;
            float za = world._shapes[a].z, zb = world._shapes[b].z;
            if (za != zb) return za < zb ? -1 : 1;
            return world._colliders[a]!._seq.CompareTo(world._colliders[b]!._seq);
        }
    }
}
