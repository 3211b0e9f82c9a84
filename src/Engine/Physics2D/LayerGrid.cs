using System.Numerics;

namespace Engine.Physics2D;

/// <summary>
/// A coarse copy of the shape grid, kept apart per layer: a square of <see cref="Span"/> × <see cref="Span"/>
/// grid cells per entry. A query over a wide area on a few layers walks a few coarse cells and meets only
/// the shapes of its own layers, where the fine grid would visit every small cell and every shape in it.
/// It holds the shapes the shape grid holds in its cells (not the oversized ones).
/// </summary>
internal sealed class LayerGrid
{
    /// <summary>Grid cells along a side of one coarse cell (a power of two: coarse = fine >> 2).</summary>
    public const int Span = 4;
    private const int Shift = 2;

    private readonly PhysicsWorld2D _w;
    private int _buckets = 64;
    private int[] _head = NewHeads(64);
    private Entry[] _e = new Entry[256];
    private int _eHigh;
    private int _eFree = -1;
    private int _eLive;
    // per slot: where it was put, or layer -1 when it is not here
    private Placement[] _at = new Placement[64];

    private struct Entry
    {
        public int slot, cx, cy, layer, next;
    }

    private struct Placement
    {
        public int layer, x0, y0, x1, y1;
    }

    public LayerGrid(PhysicsWorld2D world)
    {
        _w = world;
        Array.Fill(_at, new Placement { layer = -1 });
    }

    private static int[] NewHeads(int n)
    {
        var h = new int[n];
        Array.Fill(h, -1);
        return h;
    }

    // a row of coarse cells of one layer falls in neighbouring buckets
    private static int Hash(int x, int y, int layer) => (int)((uint)x + (uint)y * 2654435761u + (uint)layer * 40503u * 65599u);

    /// <summary>The coarse cell holding a grid cell.</summary>
    public static int Coarse(int cell) => cell >> Shift;

    /// <summary>Forgets every shape, then takes in each one the shape grid holds in its cells.</summary>
    public void Rebuild()
    {
        Array.Fill(_head, -1);
        _eHigh = 0;
        _eFree = -1;
        _eLive = 0;
        Array.Fill(_at, new Placement { layer = -1 });
        var shapes = _w._shapes;
        for (int s = 0; s < _w._high; s++)
            if (_w._colliders[s] is not null && shapes[s].placed && !shapes[s].big) Add(s, ref shapes[s]);
    }

    /// <summary>Brings one shape in line with its place in the shape grid and its layer.</summary>
    public void Place(int s)
    {
        ref var sh = ref _w._shapes[s];
        if (!sh.placed || sh.big)
        {
            Unplace(s);
            return;
        }
        if (s < _at.Length)
        {
            ref var at = ref _at[s];
            if (at.layer == sh.layer && at.x0 == Coarse(sh.cx0) && at.y0 == Coarse(sh.cy0) && at.x1 == Coarse(sh.cx1) && at.y1 == Coarse(sh.cy1)) return;
        }
        Unplace(s);
        Add(s, ref sh);
    }

    public void Unplace(int s)
    {
        if (s >= _at.Length) return;
        ref var at = ref _at[s];
        if (at.layer < 0) return;
        int mask = _buckets - 1;
        for (int y = at.y0; y <= at.y1; y++)
            for (int x = at.x0; x <= at.x1; x++)
            {
                int b = Hash(x, y, at.layer) & mask;
                int prev = -1;
                for (int e = _head[b]; e >= 0; prev = e, e = _e[e].next)
                {
                    ref var entry = ref _e[e];
                    if (entry.slot != s || entry.cx != x || entry.cy != y) continue;
                    if (prev < 0) _head[b] = entry.next; else _e[prev].next = entry.next;
                    entry.next = _eFree;
                    _eFree = e;
                    _eLive--;
                    break;
                }
            }
        at.layer = -1;
    }

    private void Add(int s, ref Shape2D sh)
    {
        if (s >= _at.Length)
        {
            int old = _at.Length;
            Array.Resize(ref _at, Math.Max(s + 1, old * 2));
            Array.Fill(_at, new Placement { layer = -1 }, old, _at.Length - old);
        }
        ref var at = ref _at[s];
        at.layer = sh.layer;
        at.x0 = Coarse(sh.cx0); at.y0 = Coarse(sh.cy0);
        at.x1 = Coarse(sh.cx1); at.y1 = Coarse(sh.cy1);
        for (int y = at.y0; y <= at.y1; y++)
            for (int x = at.x0; x <= at.x1; x++)
                AddEntry(s, x, y, at.layer);
        if (_eLive > _buckets * 2) Rehash(_buckets * 4);
    }

    private void AddEntry(int s, int x, int y, int layer)
    {
        int e;
        if (_eFree >= 0) { e = _eFree; _eFree = _e[e].next; }
        else
        {
            e = _eHigh++;
            if (e == _e.Length) Array.Resize(ref _e, e * 2);
        }
        ref var entry = ref _e[e];
        entry.slot = s;
        entry.cx = x;
        entry.cy = y;
        entry.layer = layer;
        int b = Hash(x, y, layer) & (_buckets - 1);
        entry.next = _head[b];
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
                ref var entry = ref _e[e];
                int next = entry.next;
                int nb = Hash(entry.cx, entry.cy, entry.layer) & mask;
                entry.next = _head[nb];
                _head[nb] = e;
                e = next;
            }
        }
    }

    /// <summary>
    /// Adds the distinct shapes of the mask's layers in the coarse cells over the grid cells
    /// <paramref name="cx0"/>..<paramref name="cx1"/>, <paramref name="cy0"/>..<paramref name="cy1"/>.
    /// </summary>
    public void Gather(int cx0, int cy0, int cx1, int cy1, int layerMask, int stamp, List<int> into)
    {
        var stamps = _w._stamp;
        var entries = _e;
        int mask = _buckets - 1;
        int x0 = Coarse(cx0), y0 = Coarse(cy0), x1 = Coarse(cx1), y1 = Coarse(cy1);
        for (uint layers = (uint)layerMask; layers != 0; layers &= layers - 1)
        {
            int layer = BitOperations.TrailingZeroCount(layers);
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                    for (int e = _head[Hash(x, y, layer) & mask]; e >= 0; e = entries[e].next)
                    {
                        ref var entry = ref entries[e];
                        if (entry.cx != x || entry.cy != y || entry.layer != layer) continue;
                        int s = entry.slot;
                        if (stamps[s] == stamp) continue;
                        stamps[s] = stamp;
                        into.Add(s);
                    }
        }
    }
}
