using System.Buffers.Binary;
using System.Text;

namespace Vantrel.Audio;

/// <summary>
/// Reads and writes exactly the two stored records of the audio settings: one boolean or one single-precision
/// value in the binary record layout of the published .NET remoting format (MS-NRBF). It accepts nothing else,
/// so stored text can never pick a type to instantiate.
/// </summary>
internal static class SavedAudioRecord
{
    private const byte SerializationHeader = 0x00;
    private const byte SystemClassWithMembersAndTypes = 0x04;
    private const byte MessageEnd = 0x0B;
    private const byte MemberKindPrimitive = 0x00;
    private const byte PrimitiveBoolean = 0x01;
    private const byte PrimitiveSingle = 0x0B;

    public const int BoolLength = 53;
    public const int FloatLength = 55;

    public static byte[] Encode(bool value)
    {
        var bytes = Frame("System.Boolean", PrimitiveBoolean, 1);
        bytes[^2] = value ? (byte)1 : (byte)0;
        return bytes;
    }

    public static byte[] Encode(float value)
    {
        var bytes = Frame("System.Single", PrimitiveSingle, 4);
        BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(bytes.Length - 5, 4), value);
        return bytes;
    }

    public static bool TryDecode(ReadOnlySpan<byte> bytes, out bool value)
    {
        value = false;
        var frame = Frame("System.Boolean", PrimitiveBoolean, 1);
        if (!SameFrame(bytes, frame, valueLength: 1)) return false;
        var b = bytes[^2];
        if (b > 1) return false;
        value = b == 1;
        return true;
    }

    public static bool TryDecode(ReadOnlySpan<byte> bytes, out float value)
    {
        value = 0f;
        var frame = Frame("System.Single", PrimitiveSingle, 4);
        if (!SameFrame(bytes, frame, valueLength: 4)) return false;
        value = BinaryPrimitives.ReadSingleLittleEndian(bytes.Slice(bytes.Length - 5, 4));
        return true;
    }

    // Every byte but the value's must be exactly what the writer puts there.
    private static bool SameFrame(ReadOnlySpan<byte> bytes, byte[] frame, int valueLength)
    {
        if (bytes.Length != frame.Length) return false;
        int valueStart = frame.Length - 1 - valueLength;
        return bytes[..valueStart].SequenceEqual(frame.AsSpan(0, valueStart)) && bytes[^1] == frame[^1];
    }

    /// <summary>The whole record with the value bytes left zero.</summary>
    private static byte[] Frame(string className, byte primitiveType, int valueLength)
    {
        var name = Encoding.UTF8.GetBytes(className);
        var member = "m_value"u8;
        var bytes = new byte[17 + 1 + 4 + 1 + name.Length + 4 + 1 + member.Length + 1 + 1 + valueLength + 1];
        var span = bytes.AsSpan();
        int at = 0;
        span[at++] = SerializationHeader;
        WriteInt(span, ref at, 1);   // root object id
        WriteInt(span, ref at, -1);  // header id: no headers
        WriteInt(span, ref at, 1);   // major version
        WriteInt(span, ref at, 0);   // minor version
        span[at++] = SystemClassWithMembersAndTypes;
        WriteInt(span, ref at, 1);   // object id
        span[at++] = (byte)name.Length;
        name.CopyTo(span[at..]);
        at += name.Length;
        WriteInt(span, ref at, 1);   // member count
        span[at++] = (byte)member.Length;
        member.CopyTo(span[at..]);
        at += member.Length;
        span[at++] = MemberKindPrimitive;
        span[at++] = primitiveType;
        at += valueLength;
        span[at] = MessageEnd;
        return bytes;
    }

    private static void WriteInt(Span<byte> span, ref int at, int v)
    {
        BinaryPrimitives.WriteInt32LittleEndian(span[at..], v);
        at += 4;
    }
}
