using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>
/// A sound file under the content folder (WAV or OGG Vorbis). Its header is read when the clip is made, so
/// <see cref="length"/> is known with or without a sound device; the samples reach the backend on first play.
/// Destroying the clip frees them.
/// </summary>
public sealed class AudioClip : EngineObject
{
    public const string SoundsFolder = "sounds";
    private static readonly string[] Extensions = { ".wav", ".ogg" };

    /// <summary>Path relative to the content folder, with '/' separators.</summary>
    public string path { get; }
    public string fullPath { get; }
    public int frequency { get; }
    public int channels { get; }
    /// <summary>Sample frames per channel.</summary>
    public int samples { get; }
    /// <summary>Duration in seconds.</summary>
    public float length { get; }

    internal IAudioBackend? _backend;
    internal int _handle;

    private AudioClip(string name, string path, string fullPath, AudioClipInfo info)
    {
        this.name = name;
        this.path = path;
        this.fullPath = fullPath;
        frequency = info.frequency;
        channels = info.channels;
        samples = info.samples;
        length = info.length;
    }

    public AudioClipInfo Info => new(frequency, channels, samples, length);

    /// <summary>Loads a clip from the current host's content folder; see <see cref="Load(string, string)"/>.</summary>
    public static AudioClip Load(string nameOrPath) => Load(EngineHost.RequireCurrent().ContentRoot, nameOrPath);

    /// <summary>
    /// A bare name ("hit") is looked up as sounds/hit.wav, then sounds/hit.ogg; a relative path with an
    /// extension ("sounds/music/theme.ogg") is taken as it is. Paths that leave the content folder are refused.
    /// </summary>
    /// <exception cref="FileNotFoundException">No such file.</exception>
    /// <exception cref="InvalidDataException">The file is not a readable WAV or OGG Vorbis file.</exception>
    public static AudioClip Load(string contentRoot, string nameOrPath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(nameOrPath);
        var root = Path.GetFullPath(contentRoot);
        var rel = nameOrPath.Replace('\\', '/');
        if (Path.IsPathRooted(rel)) throw new ArgumentException($"audio clip '{nameOrPath}': give a path inside the content folder, not an absolute one");

        string[] candidates = Path.HasExtension(rel)
            ? new[] { rel }
            : Array.ConvertAll(Extensions, e => (rel.Contains('/') ? rel : SoundsFolder + "/" + rel) + e);
        foreach (var candidate in candidates)
        {
            var full = Path.GetFullPath(Path.Combine(root, candidate));
            if (!full.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                throw new ArgumentException($"audio clip '{nameOrPath}' points outside the content folder");
            if (!File.Exists(full)) continue;
            var info = ReadInfo(full);
            return new AudioClip(Path.GetFileNameWithoutExtension(full), candidate, full, info);
        }
        throw new FileNotFoundException($"audio clip '{nameOrPath}' not found: looked for {string.Join(", ", candidates)} under {root}");
    }

    /// <summary>Reads frequency, channels and length from a WAV or OGG Vorbis header.</summary>
    public static AudioClipInfo ReadInfo(string fullPath)
    {
        using var fs = new FileStream(fullPath, FileMode.Open, FileAccess.Read, FileShare.Read);
        Span<byte> magic = stackalloc byte[4];
        if (fs.Read(magic) != 4) throw new InvalidDataException($"audio clip {fullPath}: the file is too short");
        fs.Position = 0;
        if (magic.SequenceEqual("RIFF"u8)) return ReadWav(fs, fullPath);
        if (magic.SequenceEqual("OggS"u8)) return ReadOgg(fs, fullPath);
        throw new InvalidDataException($"audio clip {fullPath}: not a WAV or OGG file");
    }

    private static AudioClipInfo ReadWav(FileStream fs, string file)
    {
        Span<byte> h = stackalloc byte[12];
        if (fs.Read(h) != 12 || !h.Slice(8, 4).SequenceEqual("WAVE"u8)) throw new InvalidDataException($"audio clip {file}: not a WAVE file");
        int channels = 0, rate = 0, bits = 0, format = 0;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        while (fs.Read(chunk) == 8)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk.Slice(4));
            long next = fs.Position + size + (size & 1);
            if (chunk.Slice(0, 4).SequenceEqual("fmt "u8))
            {
                if (size < 16 || fs.Read(fmt) != 16) throw new InvalidDataException($"audio clip {file}: short fmt chunk");
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt.Slice(2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt.Slice(4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt.Slice(14));
            }
            else if (chunk.Slice(0, 4).SequenceEqual("data"u8))
            {
                if (channels <= 0 || rate <= 0 || bits is not (8 or 16 or 24 or 32))
                    throw new InvalidDataException($"audio clip {file}: missing or unsupported fmt chunk before the data");
                if (format is not (1 or 3 or 0xFFFE)) throw new InvalidDataException($"audio clip {file}: unsupported WAV format {format}");
                long available = Math.Min(size, fs.Length - fs.Position);
                int frames = (int)Math.Min(int.MaxValue, available / (channels * (bits / 8)));
                return new AudioClipInfo(rate, channels, frames, (float)((double)frames / rate));
            }
            if (next > fs.Length) break;
            fs.Position = next;
        }
        throw new InvalidDataException($"audio clip {file}: no data chunk");
    }

    private static AudioClipInfo ReadOgg(FileStream fs, string file)
    {
        var head = new byte[(int)Math.Min(fs.Length, 4096)];
        fs.ReadExactly(head);
        if (head.Length < 28) throw new InvalidDataException($"audio clip {file}: truncated OGG page");
        int segments = head[26];
        int packet = 27 + segments;
        if (head.Length < packet + 16 || head[packet] != 1 || !head.AsSpan(packet + 1, 6).SequenceEqual("vorbis"u8))
            throw new InvalidDataException($"audio clip {file}: not an OGG Vorbis stream");
        int channels = head[packet + 11];
        int rate = BinaryPrimitives.ReadInt32LittleEndian(head.AsSpan(packet + 12));
        if (channels <= 0 || rate <= 0) throw new InvalidDataException($"audio clip {file}: bad Vorbis header");

        // the last page's granule position is the stream's length in sample frames
        int tailLength = (int)Math.Min(fs.Length, 65536);
        var tail = new byte[tailLength];
        fs.Position = fs.Length - tailLength;
        fs.ReadExactly(tail);
        long granule = -1;
        for (int i = tailLength - 14; i >= 0; i--)
        {
            if (tail[i] != (byte)'O' || !tail.AsSpan(i, 4).SequenceEqual("OggS"u8)) continue;
            granule = BinaryPrimitives.ReadInt64LittleEndian(tail.AsSpan(i + 6));
            if (granule >= 0) break;
        }
        if (granule < 0) throw new InvalidDataException($"audio clip {file}: no OGG page with a position found at the end");
        int frames = (int)Math.Min(int.MaxValue, granule);
        return new AudioClipInfo(rate, channels, frames, (float)((double)frames / rate));
    }

    public override string ToString() => $"{name} ({path}, {length.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)} s)";
}
