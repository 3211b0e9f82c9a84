/*
 * Defines what a JSON node can do and supplies the parts shared by leaves, containers and
 * placeholders. The number, vector and colour accessors go through Value, so such data is text in
 * memory and is parsed at each read. Indexers, Add and Remove do nothing here; containers override
 * them, and a leaf takes the same calls without effect. Text and binary output start at depth 0
 * and descend through the three abstract writers, while DeserializeAt rebuilds a tree from the
 * binary form. The file, stream and Base64 methods are layers over those paths.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;
using Quorvale.Extensions;

namespace Quorvale.Json;

/// <summary>
/// A node of a JSON tree. Leaves keep every value as text; the typed accessors parse and write that text.
/// A missing entry reads as a <see cref="QorJSONFactory"/> placeholder, which compares equal to null.
/// </summary>
public abstract class QorJSONItem
{
    protected string? _key;
    protected string? _value;

    /// <summary>
    /// Setting this does not move the node: a QorJSONObject finds children by its own dictionary
    /// key and only copies that key here. A node has one Key, so adding it under another key
    /// overwrites the first.
    /// </summary>
    public string? Key
    {
        get => _key;
        set => _key = value;
    }

    /// <summary>
    /// Reads as an empty string until something is written, so the accessors below need no null
    /// check.
    /// </summary>
    public virtual string Value
    {
        get => _value ?? "";
        set => _value = value;
    }

    public virtual QorJSONItem? this[string aKey]
    {
        get => null;
        set { }
    }

    public virtual QorJSONItem? this[int aIndex]
    {
        get => null;
        set { }
    }

    public virtual int NumChildren => 0;

    public bool HasChildren => NumChildren > 0;

    public virtual IEnumerable<QorJSONItem> Children => [];

    public virtual bool ContainsKey(string aKey) => false;

    public virtual QorJSONObject? AsObject => this as QorJSONObject;

    public virtual QorJSONArray? AsArray => this as QorJSONArray;

    /// <summary>Appends to an array, or adds to an object under a new GUID key.</summary>
    public virtual void Add(QorJSONItem aItem) { }

    /// <summary>Adds to an object under the key (an empty key becomes a new GUID; an existing one is replaced), or appends to an array.</summary>
    public virtual void Add(string? aKey, QorJSONItem aItem) { }

    public void Add(string? aKey, string aText) => Add(aKey, new QorJSONData(aText));

    public virtual QorJSONItem? Remove(string aKey) => null;

    public virtual QorJSONItem? Remove(int aIndex) => null;

    public virtual QorJSONItem? Remove(QorJSONItem aNode) => null;

    public virtual int AsInt
    {
        // Text that is not a whole number in int range gives 0: 42 reads as 42, but 3.7 and
        // 3000000000 read as 0.
        get => int.TryParse(Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
        set => Value = value.ToString(CultureInfo.InvariantCulture);
    }

    public virtual float AsFloat
    {
        get => ParseFloat(Value);
        // The invariant culture gives the same text whatever the machine's locale, which the
        // round-trip tests in QorJSONData rely on.
        set => Value = value.ToString(CultureInfo.InvariantCulture);
    }

    public virtual double AsDouble
    {
        get => ParseDouble(Value);
        set => Value = value.ToString(CultureInfo.InvariantCulture);
    }

    public virtual bool AsBool
    {
        // Takes true and false in any letter case; other text, such as 1, gives false.
        get => bool.TryParse(Value, out var v) && v;
        set => Value = value ? "True" : "False";
    }

    public Vector2 AsVector2
    {
        get
        {
            // The text 1.5 2 splits into two parts. Part gives 0 for a position past the end, so
            // text with too few numbers still yields a vector.
            var p = Value.Split(' ');
            return new Vector2(Part(p, 0), Part(p, 1));
        }
        set => Value = string.Format(CultureInfo.InvariantCulture, "{0} {1}", value.X, value.Y);
    }

    public Vector3 AsVector3
    {
        get
        {
            var p = Value.Split(' ');
            return new Vector3(Part(p, 0), Part(p, 1), Part(p, 2));
        }
        set => Value = string.Format(CultureInfo.InvariantCulture, "{0} {1} {2}", value.X, value.Y, value.Z);
    }

    public Quaternion AsQuaternion
    {
        get
        {
            var p = Value.Split(' ');
            return new Quaternion(Part(p, 0), Part(p, 1), Part(p, 2), Part(p, 3));
        }
        set => Value = string.Format(CultureInfo.InvariantCulture, "{0} {1} {2} {3}", value.X, value.Y, value.Z, value.W);
    }

    /// <summary>Eight hex digits RRGGBBAA; a malformed text raises the colour text's format or range error.</summary>
    public Color AsColor
    {
        get => ColorText.ToColor("#" + Value);
        set => Value = ColorText.ToHex(value, true);
    }

    /// <summary>Follows a dotted path: integer parts index by position, others by key; null as soon as a step finds nothing.</summary>
    public QorJSONItem? Query(string aPath)
    {
        QorJSONItem? node = this;
        foreach (var part in aPath.Split('.'))
        {
            // A part that looks like an integer is taken as a position: items.0.name takes the
            // first child of items, and on an object 0 means the first entry, not the key 0. A
            // leaf gives null from either indexer, which ends the walk.
            node = int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index) ? node[index] : node[part];
            // A placeholder counts as nothing found. Only its type is tested, so the query does
            // not create entries.
            if (node is null || node is QorJSONFactory) return null;
        }
        return node;
    }

    /// <summary>True when the first step of the path finds nothing.</summary>
    public bool QueryCheck(string aPath)
    {
        var first = aPath.Split('.')[0];
        var node = int.TryParse(first, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index) ? this[index] : this[first];
        return node is null || node is QorJSONFactory;
    }

    public static float ParseFloat(string aText) => Prefs.QorPrefs.ParseFloat(aText);

    public static double ParseDouble(string aText) => Prefs.QorPrefs.ParseDouble(aText);

    public static string Escape(string aText)
    {
        var sb = new StringBuilder(aText.Length + 8);
        AppendEscaped(sb, aText);
        return sb.ToString();
    }

    /// <summary>The compact text.</summary>
    public override string ToString()
    {
        var sb = new StringBuilder();
        WriteCompact(sb, 0);
        return sb.ToString();
    }

    /// <summary>The indented text, each level three spaces deeper than <paramref name="aPrefix"/>.</summary>
    public string Export(string aPrefix)
    {
        var sb = new StringBuilder();
        // The prefix goes in front of the second and later lines only; the opening bracket
        // directly follows whatever the caller has already written.
        WriteIndented(sb, aPrefix, 0);
        return sb.ToString();
    }

    public void Serialize(BinaryWriter aWriter) => SerializeAt(aWriter, 0);

    public void SaveToStream(Stream aStream)
    {
        // The stream stays open and belongs to the caller; writing starts at its current position.
        using var writer = new BinaryWriter(aStream, Encoding.UTF8, leaveOpen: true);
        Serialize(writer);
        writer.Flush();
    }

    public string SaveToBase64()
    {
        using var stream = new MemoryStream();
        SaveToStream(stream);
        return Convert.ToBase64String(stream.ToArray());
    }

    public void SaveToFileAsText(string aFileName)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(aFileName));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // Replaces an existing file and writes UTF-8 without a byte order mark.
        using var writer = new StreamWriter(aFileName, false, new UTF8Encoding(false));
        writer.Write(Export(""));
    }

    public void SaveToFileAsStream(string aFileName)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(aFileName));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        using var stream = File.Create(aFileName);
        SaveToStream(stream);
    }

    public static QorJSONItem Deserialize(BinaryReader aReader) => DeserializeAt(aReader, 0);

    public static QorJSONItem LoadFromStream(Stream aStream)
    {
        using var reader = new BinaryReader(aStream, Encoding.UTF8, leaveOpen: true);
        return Deserialize(reader);
    }

    public static QorJSONItem LoadFromBase64(string aBase64)
    {
        using var stream = new MemoryStream(Convert.FromBase64String(aBase64));
        return LoadFromStream(stream);
    }

    public static QorJSONItem? LoadFromFileAsText(string aFileName)
    {
        if (!File.Exists(aFileName))
            throw new FileNotFoundException("QorJSONItem LoadFromTextFile: File `" + aFileName + "` not found.", aFileName);
        // Joins the lines without their breaks; Parse would skip unescaped ones anyway, inside
        // quotes as well as outside.
        return QorJSON.Parse(string.Concat(File.ReadLines(aFileName)));
    }

    public static QorJSONItem LoadFromFileAsStream(string aFileName)
    {
        using var stream = File.OpenRead(aFileName);
        return LoadFromStream(stream);
    }

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    /// <summary>Reference equality, except that a placeholder for a missing entry equals null.</summary>
    public static bool operator ==(QorJSONItem? a, object? b)
    {
        // Covers two nulls and the same instance. The checks use ReferenceEquals and is, since ==
        // between nodes would call this operator again. Two leaves with equal text stay unequal,
        // as Equals compares references.
        if (ReferenceEquals(a, b)) return true;
        if (a is null) return b is QorJSONFactory;
        if (b is null) return a is QorJSONFactory;
        return a.Equals(b);
    }

    public static bool operator !=(QorJSONItem? a, object? b) => !(a == b);

    internal abstract void WriteCompact(StringBuilder sb, int depth);

    internal abstract void WriteIndented(StringBuilder sb, string prefix, int depth);

    internal abstract void SerializeAt(BinaryWriter writer, int depth);

    /// <summary>
    /// The root is depth 0, so 128 passes and 129 throws. The limit ends the recursion with an
    /// exception before the stack runs out, also for a tree that was made to contain itself.
    /// </summary>
    internal static void CheckDepth(int depth)
    {
        if (depth > QorJSON.MaxDepth)
            throw new InvalidOperationException("QorJSON: nesting is deeper than " + QorJSON.MaxDepth + " levels.");
    }

    /// <summary>
    /// Escapes what Parse would otherwise lose or misread: a raw line break is dropped there and a
    /// raw quote ends the string. Characters not listed, non-ASCII included, are copied as they
    /// are.
    /// </summary>
    internal static void AppendEscaped(StringBuilder sb, string text)
    {
        foreach (var c in text)
        {
            switch (c)
            {
                case '\\': sb.Append("\\\\"); break;
                case '"': sb.Append("\\\""); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                default: sb.Append(c); break;
            }
        }
    }

    private static float Part(string[] parts, int i) => i < parts.Length ? ParseFloat(parts[i]) : 0f;

    /// <summary>
    /// Reads one node: a tag byte, then the payload laid out by the matching SerializeAt. Numbers
    /// and booleans become text again through the typed setters, the same ones the leaf writer
    /// tested with. An unknown tag or too deep nesting raises FormatException, and data that ends
    /// early raises EndOfStreamException from the reader.
    /// </summary>
    private static QorJSONItem DeserializeAt(BinaryReader reader, int depth)
    {
        if (depth > QorJSON.MaxDepth)
            throw new FormatException("QorJSON Deserialize: nesting is deeper than " + QorJSON.MaxDepth + " levels.");
        var tag = reader.ReadByte();
        switch ((QorJSONBinaryTag)tag)
        {
            case QorJSONBinaryTag.Array:
            {
                var count = reader.ReadInt32();
                var array = new QorJSONArray();
                for (var i = 0; i < count; i++) array.Add(DeserializeAt(reader, depth + 1));
                return array;
            }
            case QorJSONBinaryTag.Object:
            {
                var count = reader.ReadInt32();
                var obj = new QorJSONObject();
                for (var i = 0; i < count; i++)
                {
                    // The key stands before its child in the data, so it must be read first.
                    var key = reader.ReadString();
                    obj.Add(key, DeserializeAt(reader, depth + 1));
                }
                return obj;
            }
            case QorJSONBinaryTag.Value: return new QorJSONData(reader.ReadString());
            case QorJSONBinaryTag.IntValue: return new QorJSONData { AsInt = reader.ReadInt32() };
            case QorJSONBinaryTag.DoubleValue: return new QorJSONData { AsDouble = reader.ReadDouble() };
            case QorJSONBinaryTag.BoolValue: return new QorJSONData { AsBool = reader.ReadBoolean() };
            case QorJSONBinaryTag.FloatValue: return new QorJSONData { AsFloat = reader.ReadSingle() };
            default: throw new FormatException("QorJSON Deserialize: Unknown tag " + tag);
        }
    }
}
