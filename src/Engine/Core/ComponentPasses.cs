using System.Runtime.CompilerServices;
using Engine.Tasks;

namespace Engine;

/// <summary>
/// The host's registry of the components its loop calls: every component with a loop call, in the order they
/// were added, and the update, fixed-update and late-update passes over those that have each call. A destroyed
/// component leaves them at the end of its frame.
/// </summary>
internal sealed class ComponentPasses
{
    private readonly List<Component> _all = new();
    // the components that have each call, in the loop's order: a pass touches only its own
    private readonly UpdatePass _updates = new();
    private readonly List<Component> _fixedUpdates = new(), _lateUpdates = new();
    private Component[] _buffer = new Component[64];
    private bool _dirty;

    /// <summary>Lists a new component in the passes of the calls it has (none when it has no loop call).</summary>
    public void Add(Component c)
    {
        var traits = c._traits;
        if (!traits.HasLoop) return;
        _all.Add(c);
        c._inLoop = true;
        if (traits.hasUpdate) _updates.Add(c);
        if (traits.hasFixedUpdate) _fixedUpdates.Add(c);
        if (traits.hasLateUpdate) _lateUpdates.Add(c);
    }

    /// <summary>Makes room in every pass for <paramref name="more"/> components besides those listed (components built ahead).</summary>
    public void Reserve(int more)
    {
        _all.EnsureCapacity(_all.Count + more);
        _updates.Reserve(more);
        _fixedUpdates.EnsureCapacity(_fixedUpdates.Count + more);
        _lateUpdates.EnsureCapacity(_lateUpdates.Count + more);
        int most = Math.Max(_fixedUpdates.Capacity, _lateUpdates.Capacity);
        if (_buffer.Length < most) _buffer = new Component[most];
    }

    /// <summary>Has the update pass skip the component until the game clock reaches <paramref name="time"/>.</summary>
    public void ResumeUpdateAt(Component c, float time) => _updates.ResumeAt(c, time);

    /// <summary>Tells the update pass that the component's live or started flag changed.</summary>
    public void Gate(Component c)
    {
        if (c._updateIndex >= 0) _updates.Gate(c);
    }

    public void LeaveFixedPass(Component c)
    {
        if (c._traits.hasFixedUpdate) _fixedUpdates.Remove(c);
    }

    /// <summary>Notes a destroyed component: the passes drop it when the frame ends.</summary>
    public void Destroyed(Component c)
    {
        if (c._inLoop) _dirty = true;
    }

    public void RunUpdates(float time) => _updates.Run(time);

    public void RunFixedUpdates() => Run(_fixedUpdates, fixedPass: true);

    public void RunLateUpdates() => Run(_lateUpdates, fixedPass: false);

    // walks a copy: a call may add or destroy components
    // hot in the lobby and in a battle: compiled optimised ahead, by the start-up warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization), CompiledAtStart]
    private void Run(List<Component> list, bool fixedPass)
    {
        int n = list.Count;
        if (_buffer.Length < n) _buffer = new Component[Math.Max(n, _buffer.Length * 2)];
        list.CopyTo(_buffer);
        for (int i = 0; i < n; i++)
        {
            var comp = _buffer[i];
            _buffer[i] = null!;
            if (!comp._live || !comp._started || comp.IsDestroyed) continue;
            try
            {
                if (fixedPass) comp.CallFixedUpdate();
                else comp.CallLateUpdate();
            }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>Drops the components destroyed this frame.</summary>
    public void Compact()
    {
        if (!_dirty) return;
        _dirty = false;
        _all.RemoveAll(static c => c.IsDestroyed);
        _updates.RemoveDestroyed();
        _fixedUpdates.RemoveAll(static c => c.IsDestroyed);
        _lateUpdates.RemoveAll(static c => c.IsDestroyed);
    }

    /// <summary>Every listed component, in the order they were added, as a copy.</summary>
    public Component[] ToArray() => _all.ToArray();
}
