using System.Buffers.Binary;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Vantrel;

/// <summary>
/// A sprite in a data file: the path of a PNG inside the content folder ("sprites/ui/gold.png"); the whole
/// image is the sprite. The size comes from the file's header, the pixels are read by the backend.
/// </summary>
public sealed class SpritePathConverter : JsonConverter<Sprite>
{
    public override bool HandleNull => true;

    public override Sprite? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.String)
            throw new JsonException("a sprite is the path of a PNG inside the content folder, for example \"sprites/ui/gold.png\"");
        var path = reader.GetString()!;
        try { return Load(Assets.ContentRoot, path); }
        catch (Exception e) when (e is IOException or ArgumentException or InvalidDataException or UnauthorizedAccessException)
        {
            throw new JsonException(e.Message, e);
        }
    }

    public override void Write(Utf8JsonWriter writer, Sprite? value, JsonSerializerOptions options)
    {
        if (value?.texture?.path is { } path) writer.WriteStringValue(path);
        else writer.WriteNullValue();
    }

    /// <summary>A whole-image sprite from a PNG under <paramref name="contentRoot"/>.</summary>
    /// <exception cref="ArgumentException">The path leaves the content folder.</exception>
    /// <exception cref="FileNotFoundException">No such file.</exception>
    /// <exception cref="InvalidDataException">The file is not a PNG.</exception>
    public static Sprite Load(string contentRoot, string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("a sprite needs a path");
        var root = Path.GetFullPath(contentRoot);
        var full = Path.GetFullPath(Path.Combine(root, path));
        if (Path.IsPathRooted(path) || !full.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException($"sprite '{path}' must be a path inside the content folder");
        if (!File.Exists(full)) throw new FileNotFoundException($"sprite '{path}' not found under {root}", full);
        Span<byte> head = stackalloc byte[24];
        using (var fs = File.OpenRead(full))
            if (fs.Read(head) != 24 || !head[..8].SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }) || !head.Slice(12, 4).SequenceEqual("IHDR"u8))
                throw new InvalidDataException($"sprite '{path}' is not a PNG file");
        int w = BinaryPrimitives.ReadInt32BigEndian(head[16..]), h = BinaryPrimitives.ReadInt32BigEndian(head[20..]);
        var name = Path.GetFileNameWithoutExtension(path);
        return Sprite.Create(name, Texture2D.FromFile(name, path.Replace('\\', '/'), w, h));
    }
}
