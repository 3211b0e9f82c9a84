namespace Engine.Physics2D;

/// <summary>
/// The hashed buckets both grids keep their shapes in: per bucket a linked list of (slot, cell, layer) entries,
/// the entries drawn from a pool with a free list. The shape grid puts every entry on layer 0, so its buckets
/// hash by cell alone. Grows fourfold when the entries outnumber the buckets twice.
/// </summary>
internal sealed class CellBuckets
{
    public struct Entry
    {
        public int slot, cx, cy, layer, next;
    }

    private int _count = 64;
    // the first entry of each of the first count buckets, -1 when empty (the array may be longer: room reserved)
    public int[] head = NewHeads(64);
    // the heads a spread over more buckets writes into, kept for the next one
    private int[] _spareHeads = [];
    public Entry[] entries = new Entry[256];
    private int _high;
    private int _free = -1;
    private int _live;

    public int count => _count;

    // neighbouring cells of a row of one layer fall in neighbouring buckets, so walking a row reads memory in
    // order; rows (and layers) start at scattered buckets
    public static int Hash(int x, int y, int layer) => (int)((uint)x + (uint)y * 2654435761u + (uint)layer * 40503u * 65599u);

    public int Bucket(int x, int y, int layer) => Hash(x, y, layer) & (_count - 1);

    private static int[] NewHeads(int n)
    {
        var h = new int[n];
        Array.Fill(h, -1);
        return h;
    }

    /// <summary>Forgets every entry; the buckets keep their number.</summary>
    public void Clear()
    {
        Array.Fill(head, -1, 0, _count);
        _high = 0;
        _free = -1;
        _live = 0;
    }

    /// <summary>
    /// Makes room for a layout written straight into <see cref="head"/> and <see cref="entries"/>: the given number
    /// of buckets (every head is then to be written) and room for at least <paramref name="total"/> entries.
    /// </summary>
    public void Prepare(int buckets, long total)
    {
        if (head.Length < buckets) head = new int[buckets];
        _count = buckets;
        if (entries.Length < total) entries = new Entry[(int)Math.Max(total, entries.Length * 2L)];
    }

    /// <summary>After a layout written straight in: its entries are the first <paramref name="total"/>, none free.</summary>
    public void Laid(int total)
    {
        _high = total;
        _free = -1;
        _live = total;
    }

    /// <summary>
    /// Room for <paramref name="total"/> entries and for the buckets they would be spread over: the buckets keep their
    /// number until the entries outnumber them, as before, and then find their heads made.
    /// </summary>
    public void Reserve(int total)
    {
        if (entries.Length < total) Array.Resize(ref entries, total);
        int buckets = BucketsFor(_count, total);
        if (head.Length < buckets) Array.Resize(ref head, buckets);
        if (_spareHeads.Length < buckets) _spareHeads = new int[buckets];
    }

    /// <summary>The buckets <paramref name="total"/> entries come to be spread over, from <paramref name="buckets"/> on.</summary>
    public static int BucketsFor(int buckets, long total)
    {
        while (total > buckets * 2L) buckets *= 4;
        return buckets;
    }

    public void Add(int slot, int x, int y, int layer)
    {
        int e;
        if (_free >= 0) { e = _free; _free = entries[e].next; }
        else
        {
            e = _high++;
            if (e == entries.Length) Array.Resize(ref entries, e * 2);
        }
        ref var entry = ref entries[e];
        entry.slot = slot;
        entry.cx = x;
        entry.cy = y;
        entry.layer = layer;
        int b = Bucket(x, y, layer);
        entry.next = head[b];
        head[b] = e;
        _live++;
    }

    /// <summary>Takes the slot's entry of one cell out of its bucket, back to the free list.</summary>
    public void Remove(int slot, int x, int y, int layer)
    {
        int b = Bucket(x, y, layer);
        int prev = -1;
        for (int e = head[b]; e >= 0; prev = e, e = entries[e].next)
        {
            ref var entry = ref entries[e];
            if (entry.slot != slot || entry.cx != x || entry.cy != y) continue;
            if (prev < 0) head[b] = entry.next; else entries[prev].next = entry.next;
            entry.next = _free;
            _free = e;
            _live--;
            return;
        }
    }

    /// <summary>Spreads the entries over four times the buckets once they outnumber the buckets twice.</summary>
    public void GrowWhenFull()
    {
        if (_live > _count * 2) Rehash(_count * 4);
    }

    private void Rehash(int buckets)
    {
        var old = head;
        int oldCount = _count;
        _count = buckets;
        head = _spareHeads.Length >= buckets ? _spareHeads : new int[buckets];
        Array.Fill(head, -1, 0, buckets);
        _spareHeads = old;
        int mask = buckets - 1;
        for (int b = 0; b < oldCount; b++)
        {
            int e = old[b];
            while (e >= 0)
            {
                ref var entry = ref entries[e];
                int next = entry.next;
                int nb = Hash(entry.cx, entry.cy, entry.layer) & mask;
                entry.next = head[nb];
                head[nb] = e;
                e = next;
            }
        }
    }
}
