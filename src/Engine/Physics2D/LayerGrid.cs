using System.Numerics;
using System.Runtime.CompilerServices;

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
    private readonly CellBuckets _cells = new();
    // per slot: where it was put, or layer -1 when it is not here
    private Placement[] _at = new Placement[64];

    private struct Placement
    {
        public int layer, x0, y0, x1, y1;
    }

    public LayerGrid(PhysicsWorld2D world)
    {
        _w = world;
        Array.Fill(_at, new Placement { layer = -1 });
    }

    /// <summary>Room for <paramref name="shapes"/> slots and their cells.</summary>
    public void Reserve(int shapes, int cellsEach)
    {
        if (_at.Length < shapes)
        {
            int old = _at.Length;
            Array.Resize(ref _at, shapes);
            Array.Fill(_at, new Placement { layer = -1 }, old, shapes - old);
        }
        _cells.Reserve(shapes * cellsEach);
    }

    /// <summary>The coarse cell holding a grid cell.</summary>
    public static int Coarse(int cell) => cell >> Shift;

    /// <summary>Forgets every shape, then takes in each one the shape grid holds in its cells.</summary>
    public void Rebuild()
    {
        _cells.Clear();
        Array.Fill(_at, new Placement { layer = -1 });
        var shapes = _w._shapes;
        for (int s = 0; s < _w._high; s++)
            if (_w._colliders[s] is not null && shapes[s].placed && !shapes[s].big) Add(s, ref shapes[s]);
    }

    /// <summary>Brings one shape in line with its place in the shape grid and its layer.</summary>
    // hot in a battle: compiled optimised ahead, by the battle warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
        for (int y = at.y0; y <= at.y1; y++)
            for (int x = at.x0; x <= at.x1; x++)
                _cells.Remove(s, x, y, at.layer);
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
                _cells.Add(s, x, y, at.layer);
        _cells.GrowWhenFull();
    }

    /// <summary>
    /// Adds the distinct shapes of the mask's layers in the coarse cells over the grid cells
    /// <paramref name="cx0"/>..<paramref name="cx1"/>, <paramref name="cy0"/>..<paramref name="cy1"/>.
    /// </summary>
    public void Gather(int cx0, int cy0, int cx1, int cy1, int layerMask, int stamp, List<int> into)
    {
        var stamps = _w._stamp;
        var entries = _cells.entries;
        var head = _cells.head;
        int mask = _cells.count - 1;
        int x0 = Coarse(cx0), y0 = Coarse(cy0), x1 = Coarse(cx1), y1 = Coarse(cy1);
        for (uint layers = (uint)layerMask; layers != 0; layers &= layers - 1)
        {
            int layer = BitOperations.TrailingZeroCount(layers);
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                    for (int e = head[CellBuckets.Hash(x, y, layer) & mask]; e >= 0; e = entries[e].next)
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
