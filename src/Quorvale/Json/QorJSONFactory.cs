/*
 * Lets callers read and write paths that are not there yet. While _attached is null the instance
 * only remembers a parent and a key; Target and the setters build a fitting node, and Attach adds
 * it to the parent, after which calls are forwarded to it. The parent may itself be a placeholder,
 * so one write creates the whole chain: on an empty root, root["a"]["b"].AsInt = 5 adds the leaf
 * to the placeholder for a, which creates an object and adds that to root. Counting, enumerating,
 * key checks and removal create nothing.
 */
using System.Text;

namespace Quorvale.Json;

/// <summary>
/// Stands for an entry that does not exist. It equals null; the first typed read or any write creates the
/// entry in its parent (under its key, else appended) and later reads and writes go to that entry.
/// </summary>
public sealed class QorJSONFactory : QorJSONItem
{
    private readonly QorJSONItem _parent;
    /// <summary>
    /// Null until the entry is created. Only Attach sets it, at most once per placeholder, as its
    /// callers check this field first.
    /// </summary>
    private QorJSONItem? _attached;

    public QorJSONFactory(QorJSONItem aParent, string? aKey)
    {
        _parent = aParent ?? throw new ArgumentNullException(nameof(aParent));
        _key = aKey;
    }

    public override string Value
    {
        // Reading adds an empty leaf to the parent. AsVector3, AsColor and the other accessors not
        // overridden here pass through Value, so they create the entry too.
        get => Target(() => new QorJSONData("")).Value;
        set
        {
            if (_attached is not null) _attached.Value = value;
            else Attach(new QorJSONData(value));
        }
    }

    public override int AsInt
    {
        // A missing number reads as 0 and leaves the text 0 in the tree.
        get => Target(() => new QorJSONData { AsInt = 0 }).AsInt;
        set
        {
            if (_attached is not null) _attached.AsInt = value;
            else Attach(new QorJSONData { AsInt = value });
        }
    }

    public override float AsFloat
    {
        get => Target(() => new QorJSONData { AsFloat = 0f }).AsFloat;
        set
        {
            if (_attached is not null) _attached.AsFloat = value;
            else Attach(new QorJSONData { AsFloat = value });
        }
    }

    public override double AsDouble
    {
        get => Target(() => new QorJSONData { AsDouble = 0d }).AsDouble;
        set
        {
            if (_attached is not null) _attached.AsDouble = value;
            else Attach(new QorJSONData { AsDouble = value });
        }
    }

    public override bool AsBool
    {
        get => Target(() => new QorJSONData { AsBool = false }).AsBool;
        set
        {
            if (_attached is not null) _attached.AsBool = value;
            else Attach(new QorJSONData { AsBool = value });
        }
    }

    /// <summary>
    /// Creates an empty object when nothing is attached; gives null when the attached node is of
    /// another kind, such as a leaf.
    /// </summary>
    public override QorJSONObject? AsObject => Target(() => new QorJSONObject()) as QorJSONObject;

    public override QorJSONArray? AsArray => Target(() => new QorJSONArray()) as QorJSONArray;

    public override QorJSONItem? this[string aKey]
    {
        // Stepping deeper creates nothing yet; the new placeholder has this one as its parent and
        // reaches the tree through Add.
        get => _attached is not null ? _attached[aKey] : new QorJSONFactory(this, aKey);
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            Add(aKey, value);
        }
    }

    public override QorJSONItem? this[int aIndex]
    {
        get => _attached is not null ? _attached[aIndex] : new QorJSONFactory(this, null);
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (_attached is not null) _attached[aIndex] = value;
            else Add(value);
        }
    }

    public override int NumChildren => _attached?.NumChildren ?? 0;

    public override IEnumerable<QorJSONItem> Children => _attached?.Children ?? [];

    public override bool ContainsKey(string aKey) => _attached?.ContainsKey(aKey) ?? false;

    /// <summary>Creates this entry as an array holding the node.</summary>
    public override void Add(QorJSONItem aItem)
    {
        ArgumentNullException.ThrowIfNull(aItem);
        if (_attached is not null) { _attached.Add(aItem); return; }
        var array = new QorJSONArray();
        array.Add(aItem);
        Attach(array);
    }

    /// <summary>Creates this entry as an object holding the node under the key.</summary>
    public override void Add(string? aKey, QorJSONItem aItem)
    {
        ArgumentNullException.ThrowIfNull(aItem);
        if (_attached is not null) { _attached.Add(aKey, aItem); return; }
        var obj = new QorJSONObject();
        obj.Add(aKey, aItem);
        Attach(obj);
    }

    public override QorJSONItem? Remove(string aKey) => _attached?.Remove(aKey);

    public override QorJSONItem? Remove(int aIndex) => _attached?.Remove(aIndex);

    public override QorJSONItem? Remove(QorJSONItem aNode) => _attached?.Remove(aNode);

    public override string ToString() => "QorJSONFactory";

    /// <summary>
    /// Agrees with the == operator of QorJSONItem, so Equals(null) is true here; any other object
    /// must be the same instance.
    /// </summary>
    public override bool Equals(object? obj) => obj is null || ReferenceEquals(this, obj);

    public override int GetHashCode() => base.GetHashCode();

    internal override void WriteCompact(StringBuilder sb, int depth) => sb.Append("QorJSONFactory");

    internal override void WriteIndented(StringBuilder sb, string prefix, int depth) { }

    internal override void SerializeAt(BinaryWriter writer, int depth) =>
        throw new InvalidOperationException("A missing JSON entry" + (_key is null ? "" : " `" + _key + "`") + " has nothing to serialize.");

    private QorJSONItem Target(Func<QorJSONItem> make) => _attached ?? Attach(make());

    private QorJSONItem Attach(QorJSONItem node)
    {
        // Without a key the parent chooses the place: an array appends, an object takes a new GUID
        // as key.
        if (_key is null) _parent.Add(node);
        else _parent.Add(_key, node);
        _attached = node;
        return node;
    }
}
