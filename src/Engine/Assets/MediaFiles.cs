using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// Checks that a font or sound file is what its name says before anything reads it: the drawing and sound
/// libraries take a damaged file without a word (a font falls back to the built-in one, a sound stays silent),
/// and their readers trust the offsets inside the file.
/// </summary>
public static class MediaFiles
{
    public static readonly string[] FontExtensions = [".ttf", ".otf"];
    public static readonly string[] SoundExtensions = [".wav"];

    /// <summary>Why <paramref name="bytes"/> is not a usable TrueType or OpenType font, or null when it is one.</summary>
    public static string? FontProblem(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12) return "not a font: the file is too short";
        uint version = BinaryPrimitives.ReadUInt32BigEndian(bytes);
        if (version is not (0x00010000 or 0x4F54544F /* OTTO */ or 0x74727565 /* true */))
            return "not a TrueType or OpenType font";
        int tables = BinaryPrimitives.ReadUInt16BigEndian(bytes[4..]);
        if (tables == 0 || 12 + tables * 16 > bytes.Length) return "not a font: its table directory is cut short";
        var found = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < tables; i++)
        {
            var entry = bytes.Slice(12 + i * 16, 16);
            var tag = System.Text.Encoding.ASCII.GetString(entry[..4]);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            if (offset + length > bytes.Length) return $"not a font: its '{tag}' table lies past the end of the file";
            found.Add(tag);
        }
        foreach (var required in new[] { "cmap", "head", "hhea", "hmtx", "maxp" })
            if (!found.Contains(required)) return $"not a font: it has no '{required}' table";
        if (!found.Contains("glyf") && !found.Contains("CFF ")) return "not a font: it has no glyphs";
        return null;
    }

    /// <summary>Why <paramref name="bytes"/> is not a playable PCM wave file, or null when it is one.</summary>
    public static string? SoundProblem(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
            return "not a WAVE sound file";
        bool format = false;
        int pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(pos + 4)..]);
            var body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > bytes.Length) return "not a sound: its format is cut short";
                int kind = BinaryPrimitives.ReadUInt16LittleEndian(bytes[body..]);
                int channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes[(body + 2)..]);
                uint rate = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(body + 4)..]);
                int bits = BinaryPrimitives.ReadUInt16LittleEndian(bytes[(body + 14)..]);
                // PCM, floating point, or the extensible header around either
                if (kind is not (1 or 3 or 0xFFFE)) return $"not a sound it can play: format {kind} is not PCM";
                if (channels is < 1 or > 8 || rate is 0 or > 384000 || bits is not (8 or 16 or 24 or 32))
                    return $"not a sound it can play: {channels} channel(s), {rate} Hz, {bits} bits";
                format = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!format) return "not a sound: its samples come before their format";
                if (size == 0) return "the sound has no samples";
                if (body + size > bytes.Length) return "not a sound: its samples are cut short";
                return null;
            }
            pos = (int)Math.Min(int.MaxValue, body + size + (size & 1));
        }
        return format ? "the sound has no samples" : "not a sound: it has no format";
    }
}
