/*
 * Holds a single value as text and decides, when writing, which form keeps that text intact. Both
 * writers use the same test: convert the text to a type, turn it back, and use that type only if
 * the text comes out identical. Depth is not checked because a leaf has no children.
 */
using System.Globalization;
using System.Text;

namespace Quorvale.Json;

/// <summary>A leaf: one value kept as text.</summary>
public sealed class QorJSONData : QorJSONItem
{
    public QorJSONData() { }

    public QorJSONData(string aValue) => _value = aValue;

    /// <summary>
    /// 12 goes out bare; 007 comes back as 7, and 3000000000 overflows int and comes back as 0, so
    /// both are quoted.
    /// </summary>
    internal override void WriteCompact(StringBuilder sb, int depth)
    {
        var value = Value;
        // Only text that reads back unchanged as an integer goes out bare; decimals and booleans stay quoted.
        if (AsInt.ToString(CultureInfo.InvariantCulture) == value)
        {
            sb.Append(value);
            return;
        }
        sb.Append('"');
        AppendEscaped(sb, value);
        sb.Append('"');
    }

    internal override void WriteIndented(StringBuilder sb, string prefix, int depth) => WriteCompact(sb, depth);

    internal override void SerializeAt(BinaryWriter writer, int depth)
    {
        var value = Value;
        // The scratch leaf runs the same setters as the reader, so a match means the reader
        // rebuilds the same text. Float is tried before the longer double; True becomes a bool
        // while true stays a string.
        var scratch = new QorJSONData();
        scratch.AsInt = AsInt;
        if (scratch.Value == value)
        {
            writer.Write((byte)QorJSONBinaryTag.IntValue);
            writer.Write(AsInt);
            return;
        }
        scratch.AsFloat = AsFloat;
        if (scratch.Value == value)
        {
            writer.Write((byte)QorJSONBinaryTag.FloatValue);
            writer.Write(AsFloat);
            return;
        }
        scratch.AsDouble = AsDouble;
        if (scratch.Value == value)
        {
            writer.Write((byte)QorJSONBinaryTag.DoubleValue);
            writer.Write(AsDouble);
            return;
        }
        scratch.AsBool = AsBool;
        if (scratch.Value == value)
        {
            writer.Write((byte)QorJSONBinaryTag.BoolValue);
            writer.Write(AsBool);
            return;
        }
        writer.Write((byte)QorJSONBinaryTag.Value);
        writer.Write(value);
    }
}
