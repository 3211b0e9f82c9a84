using System.Runtime.CompilerServices;
using Engine.Tasks;

namespace Engine;

/// <summary>
/// The components with an Update, in the loop's order, each with the game time from which the pass calls it
/// again. A component that knows its Update does nothing before some time (or before something wakes it) is
/// skipped without the pass reading the component itself: at a crowd's size, reaching each component is what
/// costs.
/// </summary>
internal sealed class UpdatePass
{
    private Component[] _items = new Component[64];
    // the pass calls item i once the clock reaches _resumeAt[i]: minus infinity for every frame
    private float[] _resumeAt = new float[64];
    // whether item i is live and started, kept by the host as either changes: most listed components are switched
    // off at a time (pooled shots, hidden screens, parts built ahead), and the pass steps over them without
    // reaching each one
    private bool[] _runs = new bool[64];
    private int _count;
    // across a crowd every component is a cache miss; loading one a few places ahead overlaps the waits
    private const int PrefetchAhead = 6;

    public void Add(Component c)
    {
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _count * 2);
            Array.Resize(ref _resumeAt, _count * 2);
            Array.Resize(ref _runs, _count * 2);
        }
        c._updateIndex = _count;
        _items[_count] = c;
        _resumeAt[_count] = float.NegativeInfinity;
        _runs[_count] = c._live && c._started;
        _count++;
    }

    /// <summary>Makes room for <paramref name="more"/> components besides those listed.</summary>
    public void Reserve(int more)
    {
        int need = _count + more;
        if (need <= _items.Length) return;
        Array.Resize(ref _items, need);
        Array.Resize(ref _resumeAt, need);
        Array.Resize(ref _runs, need);
    }

    /// <summary>Notes that the component's live or started flag changed.</summary>
    public void Gate(Component c)
    {
        int i = c._updateIndex;
        if (i >= 0 && ReferenceEquals(_items[i], c)) _runs[i] = c._live && c._started;
    }

    public void ResumeAt(Component c, float time)
    {
        int i = c._updateIndex;
        if (i >= 0 && ReferenceEquals(_items[i], c)) _resumeAt[i] = time;
    }

    /// <summary>Drops destroyed components, keeping the order (and the resume times) of the others.</summary>
    public void RemoveDestroyed()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (c.IsDestroyed)
            {
                c._updateIndex = -1;
                continue;
            }
            c._updateIndex = w;
            _items[w] = c;
            _resumeAt[w] = _resumeAt[r];
            _runs[w] = _runs[r];
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
    }

    /// <summary>
    /// Calls Update on every live, started component due at <paramref name="now"/>. Components added meanwhile wait
    /// for the next pass (they have not started yet); one woken meanwhile is called in this pass when its place
    /// is still ahead.
    /// </summary>
    // hot in the lobby and in a battle: compiled optimised ahead, by the start-up warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization), CompiledAtStart]
    public void Run(float now)
    {
        int n = _count;
        for (int i = 0; i < n; i++)
        {
            int ahead = i + PrefetchAhead;
            if (CacheHint.Supported && ahead < n && _runs[ahead] && now >= _resumeAt[ahead]) CacheHint.Load(_items[ahead]);
            // the arrays are read afresh: an Update may add components and so grow them
            if (!_runs[i] || now < _resumeAt[i]) continue;
            var comp = _items[i];
            if (!comp._live || !comp._started || comp.IsDestroyed) continue;
            try { comp.CallUpdate(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
