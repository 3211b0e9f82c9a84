using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Navigation;

/// <summary>
/// The walkable area rasterised into square cells, with 4-connected regions, line-of-sight tests and
/// 8-neighbour A* (no corner cutting) smoothed into straight corners.
/// </summary>
internal sealed class NavGrid2D
{
    private const float Sqrt2 = 1.41421356f;
    // keeps a careless cell size from eating the memory
    internal const int MaxCells = 4_000_000;

    public readonly float cellSize;
    public readonly Vector2 origin;
    public readonly int width, height;
    public readonly int walkableCount;
    private readonly bool[] _walkable;
    private readonly int[] _region;

    // search state, reused between searches
    private readonly float[] _g;
    private readonly int[] _parent;
    private readonly int[] _seen;
    private readonly int[] _closed;
    private int _search;
    private HeapNode[] _heap = new HeapNode[256];
    private int _heapCount;
    private readonly List<int> _cells = new();
    private int[] _stack = new int[256];

    private struct HeapNode
    {
        public float f, h;
        public int cell;
    }

    private NavGrid2D(float cellSize, Vector2 origin, int width, int height, bool[] walkable)
    {
        this.cellSize = cellSize;
        this.origin = origin;
        this.width = width;
        this.height = height;
        int n = width * height;
        _walkable = walkable;
        _region = new int[n];
        _g = new float[n];
        _parent = new int[n];
        _seen = new int[n];
        _closed = new int[n];
        int count = 0;
        foreach (var w in walkable) if (w) count++;
        walkableCount = count;
        // a path crosses each walkable cell once at the most: the longest one a late unit asks for grows nothing
        _cells.EnsureCapacity(count);
        LabelRegions();
    }

    // a span: walked without an enumerator, so a battle's first bake compiles nothing for its list of shapes
    public static NavGrid2D Build(ReadOnlySpan<NavShape2D> shapes, float cellSize)
    {
        bool any = false;
        Vector2 min = default, max = default;
        foreach (var s in shapes)
        {
            if (!s.walkable) continue;
            if (!any) { min = s.min; max = s.max; any = true; }
            else { min = Vector2.Min(min, s.min); max = Vector2.Max(max, s.max); }
        }
        if (!any) return new NavGrid2D(cellSize, Vector2.Zero, 0, 0, Array.Empty<bool>());

        // one spare cell around the area so border cells have neighbours to test
        var origin = new Vector2(MathF.Floor(min.X / cellSize) - 1, MathF.Floor(min.Y / cellSize) - 1) * cellSize;
        double w = Math.Ceiling((max.X - origin.X) / cellSize) + 1;
        double h = Math.Ceiling((max.Y - origin.Y) / cellSize) + 1;
        if (w * h > MaxCells)
            throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture, $"The walkable area ({max.X - min.X} x {max.Y - min.Y} units) needs {w * h:0} cells of size {cellSize}; the limit is {MaxCells}. Use a larger cell size."));
        int width = (int)w, height = (int)h;
        var walk = new bool[width * height];

        foreach (var s in shapes)
        {
            if (!s.walkable) continue;
            Rasterise(s, origin, cellSize, width, height, walk, true);
        }
        foreach (var s in shapes)
        {
            if (s.walkable) continue;
            Rasterise(s, origin, cellSize, width, height, walk, false);
        }
        return new NavGrid2D(cellSize, origin, width, height, walk);
    }

    private static void Rasterise(in NavShape2D s, Vector2 origin, float cs, int width, int height, bool[] walk, bool value)
    {
        int x0 = Math.Max(0, (int)MathF.Floor((s.min.X - origin.X) / cs));
        int y0 = Math.Max(0, (int)MathF.Floor((s.min.Y - origin.Y) / cs));
        int x1 = Math.Min(width - 1, (int)MathF.Floor((s.max.X - origin.X) / cs));
        int y1 = Math.Min(height - 1, (int)MathF.Floor((s.max.Y - origin.Y) / cs));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var cmin = origin + new Vector2(x, y) * cs;
                var c = cmin + new Vector2(cs * 0.5f);
                bool hit = s.Contains(c);
                // obstacle boxes block every cell they cover, so thin walls still block
                if (!hit && !value && s.points is null)
                    hit = s.min.X < cmin.X + cs && s.max.X > cmin.X && s.min.Y < cmin.Y + cs && s.max.Y > cmin.Y;
                if (hit) walk[y * width + x] = value;
            }
    }

    private void LabelRegions()
    {
        Array.Fill(_region, -1);
        int next = 0;
        for (int start = 0; start < _walkable.Length; start++)
        {
            if (!_walkable[start] || _region[start] >= 0) continue;
            int top = 0;
            Push(start);
            _region[start] = next;
            while (top > 0)
            {
                int c = _stack[--top];
                int x = c % width, y = c / width;
                Visit(x - 1, y); Visit(x + 1, y); Visit(x, y - 1); Visit(x, y + 1);
            }
            next++;

            void Visit(int vx, int vy)
            {
                if (vx < 0 || vy < 0 || vx >= width || vy >= height) return;
                int v = vy * width + vx;
                if (!_walkable[v] || _region[v] >= 0) return;
                _region[v] = next;
                Push(v);
            }

            void Push(int v)
            {
                if (top == _stack.Length) Array.Resize(ref _stack, top * 2);
                _stack[top++] = v;
            }
        }
    }

    // ---------- cells ----------

    public int CellX(float x) => (int)MathF.Floor((x - origin.X) / cellSize);
    public int CellY(float y) => (int)MathF.Floor((y - origin.Y) / cellSize);

    /// <summary>The cell index of a point, or -1 outside the grid.</summary>
    public int CellOf(Vector2 p)
    {
        float fx = (p.X - origin.X) / cellSize, fy = (p.Y - origin.Y) / cellSize;
        if (!(fx >= 0 && fy >= 0 && fx < width && fy < height)) return -1;
        return (int)fy * width + (int)fx;
    }

    /// <summary>Identifies the cell a point falls in, also outside the grid.</summary>
    public long CellKey(Vector2 p)
    {
        float fx = (p.X - origin.X) / cellSize, fy = (p.Y - origin.Y) / cellSize;
        if (!float.IsFinite(fx) || !float.IsFinite(fy)) return long.MinValue;
        long x = (long)MathF.Floor(Math.Clamp(fx, -1e9f, 1e9f)), y = (long)MathF.Floor(Math.Clamp(fy, -1e9f, 1e9f));
        return (x << 32) ^ (y & 0xffffffffL);
    }

    public bool IsWalkable(Vector2 p)
    {
        int c = CellOf(p);
        return c >= 0 && _walkable[c];
    }

    private bool Walk(int x, int y) => x >= 0 && y >= 0 && x < width && y < height && _walkable[y * width + x];

    public Vector2 CellCenter(int cell) => origin + new Vector2(cell % width + 0.5f, cell / width + 0.5f) * cellSize;

    /// <summary>The point of the cell nearest to p (kept a hair inside the cell).</summary>
    public Vector2 ClosestPointInCell(int cell, Vector2 p)
    {
        var min = origin + new Vector2(cell % width, cell / width) * cellSize;
        float e = cellSize * 1e-3f;
        return Vector2.Clamp(p, min + new Vector2(e), min + new Vector2(cellSize - e));
    }

    private float DistanceToCell(int x, int y, Vector2 p)
    {
        var min = origin + new Vector2(x, y) * cellSize;
        var q = Vector2.Clamp(p, min, min + new Vector2(cellSize));
        return Vector2.Distance(p, q);
    }

    /// <summary>The walkable cell nearest to p, of the given region (any region when negative); -1 when there is none.</summary>
    public int NearestCell(Vector2 p, int region)
    {
        if (walkableCount == 0) return -1;
        var gmin = origin;
        var gmax = origin + new Vector2(width, height) * cellSize;
        var q = Vector2.Clamp(p, gmin, gmax);
        float outside = Vector2.Distance(p, q);
        int cx = Math.Clamp(CellX(q.X), 0, width - 1), cy = Math.Clamp(CellY(q.Y), 0, height - 1);
        int best = -1;
        float bestD = float.PositiveInfinity;
        int maxR = Math.Max(width, height);
        for (int r = 0; r <= maxR; r++)
        {
            if (best >= 0)
            {
                // every cell r rings away is at least this far (p's projection lies in the centre cell)
                float ring = MathF.Max(0, r - 1) * cellSize;
                if (MathF.Sqrt(outside * outside + ring * ring) > bestD) break;
            }
            int x0 = cx - r, x1 = cx + r, y0 = cy - r, y1 = cy + r;
            for (int y = Math.Max(0, y0); y <= Math.Min(height - 1, y1); y++)
            {
                bool edgeRow = y == y0 || y == y1;
                for (int x = Math.Max(0, x0); x <= Math.Min(width - 1, x1); x++)
                {
                    if (!edgeRow && x != x0 && x != x1) { x = x1 - 1; continue; }
                    int c = y * width + x;
                    if (!_walkable[c] || (region >= 0 && _region[c] != region)) continue;
                    float d = DistanceToCell(x, y, p);
                    if (d < bestD) { bestD = d; best = c; }
                }
            }
        }
        return best;
    }

    /// <summary>True when the straight segment crosses walkable cells only (and never squeezes through a diagonal gap).</summary>
    // hot in a battle: compiled optimised ahead, by the battle warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool LineOfSight(Vector2 a, Vector2 b)
    {
        int x = CellX(a.X), y = CellY(a.Y);
        int ex = CellX(b.X), ey = CellY(b.Y);
        if (!Walk(x, y) || !Walk(ex, ey)) return false;
        var d = b - a;
        int sx = d.X > 0 ? 1 : d.X < 0 ? -1 : 0;
        int sy = d.Y > 0 ? 1 : d.Y < 0 ? -1 : 0;
        float tMaxX = sx != 0 ? (origin.X + (x + (sx > 0 ? 1 : 0)) * cellSize - a.X) / d.X : float.PositiveInfinity;
        float tMaxY = sy != 0 ? (origin.Y + (y + (sy > 0 ? 1 : 0)) * cellSize - a.Y) / d.Y : float.PositiveInfinity;
        float tDX = sx != 0 ? cellSize / MathF.Abs(d.X) : float.PositiveInfinity;
        float tDY = sy != 0 ? cellSize / MathF.Abs(d.Y) : float.PositiveInfinity;
        int n = Math.Abs(ex - x) + Math.Abs(ey - y);
        while (n > 0)
        {
            float diff = tMaxX - tMaxY;
            if (MathF.Abs(diff) < 1e-6f && x != ex && y != ey)
            {
                // through a lattice corner: both side cells must be open
                if (!Walk(x + sx, y) || !Walk(x, y + sy)) return false;
                x += sx; y += sy;
                tMaxX += tDX; tMaxY += tDY;
                n -= 2;
            }
            else if ((diff < 0 && x != ex) || y == ey) { x += sx; tMaxX += tDX; n--; }
            else { y += sy; tMaxY += tDY; n--; }
            if (!Walk(x, y)) return false;
        }
        return true;
    }

    /// <summary>
    /// Finds corners from start to goal. A start off the area first walks to the nearest walkable point; a goal
    /// off the area or out of reach is replaced by the nearest point that can be reached.
    /// Returns false when the area has no walkable cell. <paramref name="direct"/> tells whether the path ends at the goal itself.
    /// </summary>
    public bool FindPath(Vector2 start, Vector2 goal, List<Vector2> corners, out bool direct)
    {
        corners.Clear();
        direct = false;
        if (walkableCount == 0) return false;

        int sc = CellOf(start);
        var sp = start;
        if (sc < 0 || !_walkable[sc])
        {
            sc = NearestCell(start, -1);
            sp = ClosestPointInCell(sc, start);
            corners.Add(sp);
        }
        int region = _region[sc];
        int gc = CellOf(goal);
        var gp = goal;
        direct = gc >= 0 && _walkable[gc] && _region[gc] == region;
        if (!direct)
        {
            gc = NearestCell(goal, region);
            gp = ClosestPointInCell(gc, goal);
        }

        if (gc == sc || LineOfSight(sp, gp))
        {
            corners.Add(gp);
            return true;
        }

        SearchCells(sc, gc);
        // string-pull the cell chain: keep a cell only where the view from the last corner breaks
        var anchor = sp;
        int n = _cells.Count;
        for (int i = 1; i < n - 1; i++)
        {
            var next = i + 1 == n - 1 ? gp : CellCenter(_cells[i + 1]);
            if (LineOfSight(anchor, next)) continue;
            anchor = CellCenter(_cells[i]);
            corners.Add(anchor);
        }
        corners.Add(gp);
        return true;
    }

    /// <summary>A* over cells of one region; leaves the chain start..goal in _cells.</summary>
    private void SearchCells(int start, int goal)
    {
        if (++_search == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _search = 1;
        }
        int s = _search;
        int gx = goal % width, gy = goal / width;
        _heapCount = 0;
        _g[start] = 0;
        _parent[start] = -1;
        _seen[start] = s;
        PushHeap(start, Heuristic(start, gx, gy), Heuristic(start, gx, gy));
        while (_heapCount > 0)
        {
            var node = PopHeap();
            int c = node.cell;
            if (_closed[c] == s) continue;
            _closed[c] = s;
            if (c == goal) break;
            int x = c % width, y = c / width;
            float gc = _g[c];
            bool l = Walk(x - 1, y), r = Walk(x + 1, y), d = Walk(x, y - 1), u = Walk(x, y + 1);
            if (l) Relax(c, c - 1, gc + 1f);
            if (r) Relax(c, c + 1, gc + 1f);
            if (d) Relax(c, c - width, gc + 1f);
            if (u) Relax(c, c + width, gc + 1f);
            if (l && d && _walkable[c - width - 1]) Relax(c, c - width - 1, gc + Sqrt2);
            if (r && d && _walkable[c - width + 1]) Relax(c, c - width + 1, gc + Sqrt2);
            if (l && u && _walkable[c + width - 1]) Relax(c, c + width - 1, gc + Sqrt2);
            if (r && u && _walkable[c + width + 1]) Relax(c, c + width + 1, gc + Sqrt2);
        }

        _cells.Clear();
        for (int c = goal; c >= 0; c = _parent[c]) _cells.Add(c);
        _cells.Reverse();

        void Relax(int from, int to, float g)
        {
            if (_closed[to] == s) return;
            if (_seen[to] == s && g >= _g[to]) return;
            _seen[to] = s;
            _g[to] = g;
            _parent[to] = from;
            float h = Heuristic(to, gx, gy);
            PushHeap(to, g + h, h);
        }
    }

    private float Heuristic(int cell, int gx, int gy)
    {
        int dx = Math.Abs(cell % width - gx), dy = Math.Abs(cell / width - gy);
        return dx + dy + (Sqrt2 - 2f) * Math.Min(dx, dy);
    }

    private static bool Before(in HeapNode a, in HeapNode b) => a.f < b.f || (a.f == b.f && a.h < b.h);

    private void PushHeap(int cell, float f, float h)
    {
        if (_heapCount == _heap.Length) Array.Resize(ref _heap, _heapCount * 2);
        int i = _heapCount++;
        var node = new HeapNode { f = f, h = h, cell = cell };
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (!Before(node, _heap[p])) break;
            _heap[i] = _heap[p];
            i = p;
        }
        _heap[i] = node;
    }

    private HeapNode PopHeap()
    {
        var top = _heap[0];
        var last = _heap[--_heapCount];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= _heapCount) break;
            int m = l + 1 < _heapCount && Before(_heap[l + 1], _heap[l]) ? l + 1 : l;
            if (!Before(_heap[m], last)) break;
            _heap[i] = _heap[m];
            i = m;
        }
        if (_heapCount > 0) _heap[i] = last;
        return top;
    }
}

/// <summary>A walkable or blocking shape in world space, captured when the area is built.</summary>
internal readonly struct NavShape2D
{
    public readonly bool walkable;
    public readonly Vector2 min, max;
    public readonly Vector2[]? points;

    public NavShape2D(bool walkable, Vector2 min, Vector2 max, Vector2[]? points)
    {
        this.walkable = walkable;
        this.min = min;
        this.max = max;
        this.points = points;
    }

    public bool Contains(Vector2 p)
    {
        if (p.X < min.X || p.X > max.X || p.Y < min.Y || p.Y > max.Y) return false;
        if (points is null) return true;
        // even-odd crossing test
        bool inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[i];
            var b = points[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
