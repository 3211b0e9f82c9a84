using System.Collections;

namespace Kestrova;

/// <summary>
/// The living units of one side, in order of entry. A list of units like any other, which also remembers
/// each unit's place, so membership and list order are known at once: the near-unit queries look units up in
/// the physics grid and need both to give the same answer a walk of the list would.
/// </summary>
public sealed class UnitList : IList<CharacterMaster>, IReadOnlyList<CharacterMaster>
{
    private readonly List<CharacterMaster> _units = new();

    /// <summary>The physics layer the colliders of this side's units are on.</summary>
    public int layer { get; }

    /// <summary>Bumped on every change, so a walk can tell the list changed under it.</summary>
    public int version { get; private set; }

    /// <summary>How many members can't be found through the physics grid (no collider, or one on another layer).</summary>
    internal int unindexedCount { get; private set; }

    public UnitList(int layer) => this.layer = layer;

    public int Count => _units.Count;
    public bool IsReadOnly => false;

    public CharacterMaster this[int index]
    {
        get => _units[index];
        set
        {
            var old = _units[index];
            if (ReferenceEquals(old, value)) return;
            Leave(old);
            Join(value, index);
            _units[index] = value;
            version++;
        }
    }

    /// <summary>Makes room for <paramref name="capacity"/> units, so that units joining up to that many grow nothing.</summary>
    public void EnsureCapacity(int capacity) => _units.EnsureCapacity(capacity);

    public void Add(CharacterMaster unit)
    {
        Join(unit, _units.Count);
        _units.Add(unit);
        version++;
    }

    public void Insert(int index, CharacterMaster unit)
    {
        if ((uint)index > (uint)_units.Count) throw new ArgumentOutOfRangeException(nameof(index), index, "index is outside the unit list");
        Join(unit, index);
        _units.Insert(index, unit);
        Renumber(index + 1);
        version++;
    }

    public bool Remove(CharacterMaster unit)
    {
        int i = IndexOf(unit);
        if (i < 0) return false;
        RemoveAt(i);
        return true;
    }

    public void RemoveAt(int index)
    {
        var unit = _units[index];
        _units.RemoveAt(index);
        Leave(unit);
        Renumber(index);
        version++;
    }

    public void Clear()
    {
        foreach (var u in _units) Leave(u);
        _units.Clear();
        unindexedCount = 0;
        version++;
    }

    public bool Contains(CharacterMaster unit) => unit is not null && ReferenceEquals(unit._roundList, this);

    public int IndexOf(CharacterMaster unit) => Contains(unit) ? unit._roundIndex : -1;

    public void CopyTo(CharacterMaster[] array, int arrayIndex) => _units.CopyTo(array, arrayIndex);

    /// <summary>A struct enumerator: walking the list allocates nothing.</summary>
    public List<CharacterMaster>.Enumerator GetEnumerator() => _units.GetEnumerator();

    IEnumerator<CharacterMaster> IEnumerable<CharacterMaster>.GetEnumerator() => _units.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _units.GetEnumerator();

    public CharacterMaster[] ToArray() => _units.ToArray();

    private void Join(CharacterMaster unit, int index)
    {
        ArgumentNullException.ThrowIfNull(unit);
        if (unit._roundList is not null)
            throw new InvalidOperationException($"unit {unit.gameObject.name} is already in a round unit list");
        unit._roundList = this;
        unit._roundIndex = index;
        var c = unit.refs.collider;
        // the grid finds a unit by its collider, which must sit on the unit's own position and on this side's layer
        unit._unindexed = c is null || c.gameObject != unit.gameObject || c.layer != layer || c.offset != System.Numerics.Vector2.Zero;
        if (unit._unindexed) unindexedCount++;
        else c!.owner = unit;
    }

    private void Leave(CharacterMaster unit)
    {
        if (!ReferenceEquals(unit._roundList, this)) return;
        if (unit._unindexed) unindexedCount--;
        unit._roundList = null;
        unit._roundIndex = -1;
        unit._unindexed = false;
    }

    private void Renumber(int from)
    {
        for (int i = from; i < _units.Count; i++) _units[i]._roundIndex = i;
    }
}
