using System.Runtime;

namespace Engine;

/// <summary>
/// A stretch of play in which the runtime collects no garbage (a battle's fight): the room for what may be allocated
/// in it is set aside at its start. That costs a fraction of a millisecond when the heap has the room free, where a
/// young-generation collection just after a load copies every object the load made; and the stretch is kept whatever
/// the young generation's budget (which the runtime sizes by the processor's cache, and which a load of thousands of
/// objects uses up mostly on its own). Process-wide: one stretch at a time, ended only by the owner that began it.
/// A stretch that allocates more than its room ends on its own with a collection, as without one.
/// </summary>
public static class NoCollectionRegion
{
    private static readonly Lock _gate = new();
    private static object? _owner;

    /// <summary>
    /// False in a process that runs several games at once on its threads (a test suite): a region is process-wide,
    /// and one game's would span the others' frames. <see cref="Begin"/> then begins none.
    /// </summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>The owner of the region running, if one is.</summary>
    public static object? Owner
    {
        get
        {
            lock (_gate) return Running ? _owner : null;
        }
    }

    private static bool Running => GCSettings.LatencyMode == GCLatencyMode.NoGCRegion;

    /// <summary>
    /// Begins a region with room for <paramref name="bytes"/> of small objects (and as many of large ones) for
    /// <paramref name="owner"/>; ends one it already runs first. False, and nothing begun, when another owner's
    /// region runs or the runtime has no such room (a heap limit): the stretch then runs as any other.
    /// </summary>
    public static bool Begin(object owner, long bytes)
    {
        lock (_gate)
        {
            if (!Enabled || (Running && !ReferenceEquals(_owner, owner) && _owner is not null)) return false;
            EndRunning();
            try
            {
                // never a full blocking collection to make the room: at most a young one, as the load paid before
                if (!GC.TryStartNoGCRegion(bytes, disallowFullBlockingGC: true)) return false;
            }
            catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException)
            {
                return false;
            }
            _owner = owner;
            return true;
        }
    }

    /// <summary>Ends the region <paramref name="owner"/> began, if it still runs; another's region runs on.</summary>
    public static void End(object owner)
    {
        lock (_gate)
        {
            if (ReferenceEquals(_owner, owner)) EndRunning();
        }
    }

    private static void EndRunning()
    {
        _owner = null;
        if (!Running) return;
        // a collection asked for meanwhile (GC.Collect) ends the region too, and the end then throws
        try { GC.EndNoGCRegion(); }
        catch (InvalidOperationException) { }
    }
}
