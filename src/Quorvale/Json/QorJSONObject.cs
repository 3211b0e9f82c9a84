/*
 * Maps keys to child nodes and remembers their order, so entries can be reached by key or by
 * position. Storing a node also writes the dictionary key into its Key. Lookups that find nothing
 * return a QorJSONFactory tied to this object, which later calls Add to create the entry. The
 * writers descend through the children with depth + 1 and take keys from the dictionary, not from
 * the nodes.
 */
using System.Text;

namespace Quorvale.Json;

/// <summary>An object: children by key, kept in insertion order.</summary>
public sealed class QorJSONObject : QorJSONItem
{
    /// <summary>
    /// Ordinal comparison keeps Name and name apart.
    /// </summary>
    private readonly OrderedDictionary<string, QorJSONItem> _children = new(StringComparer.Ordinal);

    /// <summary>The child, or a placeholder that adds the key on first write.</summary>
    public override QorJSONItem? this[string aKey]
    {
        get => _children.TryGetValue(aKey, out var child) ? child : new QorJSONFactory(this, aKey);
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            value.Key = aKey;
            // Replacing an existing key keeps its position; a new key goes to the end.
            _children[aKey] = value;
        }
    }

    /// <summary>The child at that position of the enumeration, or a placeholder when out of range.</summary>
    public override QorJSONItem? this[int aIndex]
    {
        // This placeholder has no key, so writing through it adds an entry under a new GUID, while
        // the setter below refuses a position out of range.
        get => aIndex >= 0 && aIndex < _children.Count ? _children.GetAt(aIndex).Value : new QorJSONFactory(this, null);
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (aIndex < 0 || aIndex >= _children.Count)
                throw new ArgumentOutOfRangeException(nameof(aIndex), aIndex, "No entry at this position of the object.");
            // The slot keeps its key, and the new node takes it over, whatever Key it had before.
            var key = _children.GetAt(aIndex).Key;
            value.Key = key;
            _children.SetAt(aIndex, value);
        }
    }

    public override int NumChildren => _children.Count;

    /// <summary>
    /// A live view: adding or removing entries while enumerating makes the enumerator throw, and a
    /// typed read on a placeholder of this object adds one.
    /// </summary>
    public override IEnumerable<QorJSONItem> Children => _children.Values;

    public override bool ContainsKey(string aKey) => _children.ContainsKey(aKey);

    public override void Add(QorJSONItem aItem) => Add(null, aItem);

    public override void Add(string? aKey, QorJSONItem aItem)
    {
        ArgumentNullException.ThrowIfNull(aItem);
        // With no usable key, a fresh GUID keeps the entry from replacing another.
        var key = string.IsNullOrEmpty(aKey) ? Guid.NewGuid().ToString() : aKey;
        aItem.Key = key;
        _children[key] = aItem;
    }

    public override QorJSONItem? Remove(string aKey) => _children.Remove(aKey, out var removed) ? removed : null;

    public override QorJSONItem? Remove(int aIndex)
    {
        if (aIndex < 0 || aIndex >= _children.Count) return null;
        var removed = _children.GetAt(aIndex).Value;
        _children.RemoveAt(aIndex);
        return removed;
    }

    public override QorJSONItem? Remove(QorJSONItem aNode)
    {
        for (var i = 0; i < _children.Count; i++)
        {
            if (!ReferenceEquals(_children.GetAt(i).Value, aNode)) continue;
            _children.RemoveAt(i);
            return aNode;
        }
        return null;
    }

    /// <summary>
    /// A key a with 1 and a key b with x give { "a": 1, "b": "x" }; the flag puts a separator
    /// before each entry but the first.
    /// </summary>
    internal override void WriteCompact(StringBuilder sb, int depth)
    {
        CheckDepth(depth);
        sb.Append("{ ");
        var first = true;
        foreach (var (key, child) in _children)
        {
            if (!first) sb.Append(", ");
            first = false;
            sb.Append('"');
            AppendEscaped(sb, key);
            sb.Append("\": ");
            child.WriteCompact(sb, depth + 1);
        }
        sb.Append(" }");
    }

    internal override void WriteIndented(StringBuilder sb, string prefix, int depth)
    {
        CheckDepth(depth);
        var inner = prefix + "   ";
        sb.Append('{');
        var first = true;
        foreach (var (key, child) in _children)
        {
            if (!first) sb.Append(", ");
            first = false;
            sb.Append('\n').Append(inner).Append('"');
            AppendEscaped(sb, key);
            sb.Append("\": ");
            child.WriteIndented(sb, inner, depth + 1);
        }
        sb.Append('\n').Append(prefix).Append('}');
    }

    /// <summary>
    /// Writes the count, then each key followed by its child, which is the order DeserializeAt
    /// reads them in.
    /// </summary>
    internal override void SerializeAt(BinaryWriter writer, int depth)
    {
        CheckDepth(depth);
        writer.Write((byte)QorJSONBinaryTag.Object);
        writer.Write(_children.Count);
        foreach (var (key, child) in _children)
        {
            writer.Write(key);
            child.SerializeAt(writer, depth + 1);
        }
    }
}
