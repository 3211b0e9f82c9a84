/*
 * Keeps child nodes in a list, where position is what counts and a key is at most a label on the
 * node. Reads that find nothing hand out a QorJSONFactory bound to this array, whose first typed
 * read or write comes back through Add and appends. The writers walk the list recursively, passing
 * depth + 1 so that CheckDepth can stop them.
 */
using System.Text;

namespace Quorvale.Json;

/// <summary>An array of nodes.</summary>
public sealed class QorJSONArray : QorJSONItem
{
    private readonly List<QorJSONItem> _children = new();

    /// <summary>Reading by key always gives a placeholder; writing by key appends.</summary>
    public override QorJSONItem? this[string aKey]
    {
        get => new QorJSONFactory(this, aKey);
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            Add(aKey, value);
        }
    }

    /// <summary>The child, or a placeholder past the end; writing past the end appends.</summary>
    public override QorJSONItem? this[int aIndex]
    {
        get => aIndex >= 0 && aIndex < _children.Count ? _children[aIndex] : new QorJSONFactory(this, null);
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            // Negative and too large indexes both append without filling a gap: with 2 children,
            // writing at 5 puts the node at 2.
            if (aIndex < 0 || aIndex >= _children.Count) _children.Add(value);
            else _children[aIndex] = value;
        }
    }

    public override int NumChildren => _children.Count;

    /// <summary>
    /// This is the live list: adding or removing while enumerating makes the enumerator throw, and
    /// a typed read on a placeholder of this array adds too.
    /// </summary>
    public override IEnumerable<QorJSONItem> Children => _children;

    public override void Add(QorJSONItem aItem)
    {
        ArgumentNullException.ThrowIfNull(aItem);
        _children.Add(aItem);
    }

    /// <summary>Appends; the key is only kept on the node.</summary>
    public override void Add(string? aKey, QorJSONItem aItem)
    {
        ArgumentNullException.ThrowIfNull(aItem);
        aItem.Key = aKey;
        _children.Add(aItem);
    }

    public override QorJSONItem? Remove(string aKey)
    {
        // Matches the Key stored on the node, and the first hit wins. Parsed array elements have a
        // null Key, so no text finds them.
        var i = _children.FindIndex(c => c.Key == aKey);
        return i < 0 ? null : Remove(i);
    }

    public override QorJSONItem? Remove(int aIndex)
    {
        if (aIndex < 0 || aIndex >= _children.Count) return null;
        var removed = _children[aIndex];
        _children.RemoveAt(aIndex);
        return removed;
    }

    public override QorJSONItem? Remove(QorJSONItem aNode)
    {
        var i = _children.FindIndex(c => ReferenceEquals(c, aNode));
        return i < 0 ? null : Remove(i);
    }

    internal override void WriteCompact(StringBuilder sb, int depth)
    {
        CheckDepth(depth);
        sb.Append("[ ");
        for (var i = 0; i < _children.Count; i++)
        {
            if (i > 0) sb.Append(", ");
            _children[i].WriteCompact(sb, depth + 1);
        }
        sb.Append(" ]");
    }

    internal override void WriteIndented(StringBuilder sb, string prefix, int depth)
    {
        CheckDepth(depth);
        var inner = prefix + "   ";
        sb.Append('[');
        for (var i = 0; i < _children.Count; i++)
        {
            if (i > 0) sb.Append(", ");
            sb.Append('\n').Append(inner);
            _children[i].WriteIndented(sb, inner, depth + 1);
        }
        sb.Append('\n').Append(prefix).Append(']');
    }

    /// <summary>
    /// An empty array takes five bytes: the tag, then the count as four zero bytes. The count goes
    /// first because the data has no end marker.
    /// </summary>
    internal override void SerializeAt(BinaryWriter writer, int depth)
    {
        CheckDepth(depth);
        writer.Write((byte)QorJSONBinaryTag.Array);
        writer.Write(_children.Count);
        foreach (var child in _children) child.SerializeAt(writer, depth + 1);
    }
}
