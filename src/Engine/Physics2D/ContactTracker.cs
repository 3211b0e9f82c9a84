using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Physics2D;

/// <summary>
/// The trigger contacts of a world: which pairs touch, evaluated once per fixed step, and the enter and exit
/// callbacks (exits first, then enters, each in slot order) to the handlers on both objects.
/// </summary>
internal sealed class ContactTracker
{
    private const int ExitCFirst = 1, ExitOFirst = 2, ExitCOnly = 3, ExitOOnly = 4;

    private readonly PhysicsWorld2D _w;
    private readonly Dictionary<long, int> _contacts = new();
    private readonly List<PendingEnter> _enters = new();
    private readonly List<long> _exits = new();
    private int _step;
    private long _enteringKey = -1;
    private bool _enteringFirstDone;
    private static readonly Comparison<PendingEnter> ByKey = static (x, y) => x.key.CompareTo(y.key);

    private readonly record struct PendingEnter(long key, int genLo, int genHi);

    public ContactTracker(PhysicsWorld2D world)
    {
        _w = world;
        // the buffers of the first nested levels, made with the world: a collider that leaves in a contact's
        // callback (a unit switched off as it walks into an area) finds them made, with room for a unit's parts
        for (int depth = 0; depth < BuffersAhead; depth++)
        {
            _exitOthers.Add(new Collider2D[8]);
            _exitModes.Add(new int[8]);
            _deliverBuffers.Add(new Component[ComponentsAhead]);
        }
        // the exits' first sort makes the sorter of its keys: made here, not in a fight's frame
        Span<long> two = stackalloc long[] { 1, 0 };
        two.Sort();
    }

    /// <summary>
    /// Runs the contacts' sorts once over keys in every order their sorter treats apart (the runtime's own image
    /// has no code for them: each is compiled at its first run), on the calling thread: a battle warm-up's worker
    /// then compiles what a first battle's load and first contacts would.
    /// </summary>
    internal static void CompileSorts()
    {
        // the lists the tracker sorts, sorted as it sorts them
        var exits = new List<long>(40);
        var enters = new List<PendingEnter>(40);
        foreach (int n in (ReadOnlySpan<int>)[2, 3, 12, 40])
        {
            exits.Clear();
            enters.Clear();
            for (int i = 0; i < n; i++)
            {
                exits.Add(i * 7919L % n);
                enters.Add(new PendingEnter(exits[i], i, 0));
            }
            exits.Sort();
            enters.Sort(ByKey);
        }
    }

    /// <summary>Room for the contacts of <paramref name="colliders"/> colliders, a crowd's two or so each.</summary>
    public void Reserve(int colliders)
    {
        _contacts.EnsureCapacity(colliders * 2);
        _enters.EnsureCapacity(colliders);
        _exits.EnsureCapacity(colliders);
    }

    private const int BuffersAhead = 3, ComponentsAhead = 64;

    private static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>Finds the touching pairs among the synced shapes, then reports exits, then enters.</summary>
    // hot in a battle: compiled optimised ahead, by the battle warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Step(ShapeGrid grid)
    {
        _step++;
        var w = _w;
        // a pair of colliders neither of which moved or changed since the last step touches as it did then: only
        // the pairs with a moved one are tested (unless an oversized shape makes the cells no guide); the
        // touching pairs, and so the calls, are the same either way. With every collider moving it tests the
        // pairs the full pass does, less the walk over the empty buckets
        bool some = w.TestsMovedPairsOnly && !w._allMoved && grid._big.Count == 0;
        if (some) grid.FindPairsOfMoved(this);
        else grid.FindPairs(this);
        var moved = w._moved;
        foreach (var kv in _contacts)
        {
            if (kv.Value == _step) continue;
            if (some && !moved[(int)(kv.Key >> 32)] && !moved[(int)(uint)kv.Key]) continue;
            _exits.Add(kv.Key);
        }
        // what moves from here on (in the calls below) is for the next step to test
        w.ForgetMoved();
        if (_exits.Count > 1) _exits.Sort();
        if (_enters.Count > 1) _enters.Sort(ByKey);

        try
        {
            for (int i = 0; i < _exits.Count; i++)
            {
                long key = _exits[i];
                if (!_contacts.Remove(key)) continue;
                int lo = (int)(key >> 32), hi = (int)(uint)key;
                // handlers may grow the world's arrays: read them afresh
                var a = _w._colliders[lo];
                var b = _w._colliders[hi];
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
                var a = _w._colliders[lo];
                var b = _w._colliders[hi];
                if (a is null || b is null || _w._gen[lo] != e.genLo || _w._gen[hi] != e.genHi) continue;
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

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void TestPair(int sa, int sb, int cx, int cy, bool inCell)
    {
        var bits = _w._bits;
        int ba = bits[sa], bb = bits[sb];
        if (((ba | bb) & PhysicsWorld2D.TriggerBit) == 0 || (ba & bb & PhysicsWorld2D.ValidBit) == 0) return;
        if (!_w.LayersCollide(ba & 31, bb & 31)) return;
        var xa = _w._box[sa];
        var xb = _w._box[sb];
        if (xa.X > xb.Z || xa.Z < xb.X || xa.Y > xb.W || xa.W < xb.Y) return;
        // a pair sharing several cells is handled in one of them only
        if (inCell && (_w._grid.Cell(MathF.Max(xa.X, xb.X)) != cx || _w._grid.Cell(MathF.Max(xa.Y, xb.Y)) != cy)) return;
        ref var a = ref _w._shapes[sa];
        ref var b = ref _w._shapes[sb];
        if (ReferenceEquals(a.owner, b.owner)) return;
        if (!Shape2D.Touch(a, b)) return;

        long key = Key(sa, sb);
        ref int seen = ref CollectionsMarshal.GetValueRefOrNullRef(_contacts, key);
        if (!Unsafe.IsNullRef(ref seen)) { seen = _step; return; }
        int lo = sa < sb ? sa : sb, hi = sa < sb ? sb : sa;
        _enters.Add(new PendingEnter(key, _w._gen[lo], _w._gen[hi]));
    }

    /// <summary>
    /// Ends every contact of a collider leaving the world. Call <see cref="DeliverExits"/> with the returned
    /// count once the collider has left the queries.
    /// </summary>
    public int EndContacts(Collider2D c, int slot)
    {
        int n = c._touching.Count;
        if (n == 0) return 0;
        RentExitBuffers(n, out var others, out var modes);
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
        return n;
    }

    public void DeliverExits(Collider2D c, int n)
    {
        if (n == 0) return;
        var others = _exitOthers[_exitDepth - 1];
        var modes = _exitModes[_exitDepth - 1];
        try
        {
            for (int i = 0; i < n; i++)
            {
                var o = others[i];
                switch (modes[i])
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
}
