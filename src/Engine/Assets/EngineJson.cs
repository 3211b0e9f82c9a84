/*
 * Holds the shared serializer settings for plain records and the converters for vectors and
 * colours, which DataAssetReader puts in its own options as well. Each converter passes a small
 * buffer and a string of one-letter names to VectorReading, which fills the buffer by position
 * from an array or by name from an object. Wrong names, counts or numbers end in a JsonException.
 * Vectors are written as objects and colours as hex text, forms that the same converters read
 * back.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>The engine's JSON settings for plain records: public fields included, enums by value name, vectors and colours.</summary>
public static class EngineJson
{
    /// <summary>
    /// For plain records saved by the game (stored JSON texts). Unknown members are skipped so an older or
    /// newer save still reads; the reader's nesting depth is capped at 64.
    /// </summary>
    public static JsonSerializerOptions Options { get; } = Freeze(new JsonSerializerOptions
    {
        IncludeFields = true,
        MaxDepth = 64,
        Converters = { new JsonStringEnumConverter(null, allowIntegerValues: false), new Vector2Converter(), new Vector3Converter(), new ColorConverter() },
    });

    /// <summary>
    /// Fills in the default reflection resolver, without which the options could not be locked, and
    /// returns the same instance so that it fits in an initializer. Any later change to the options
    /// throws.
    /// </summary>
    internal static JsonSerializerOptions Freeze(JsonSerializerOptions o)
    {
        o.MakeReadOnly(populateMissingResolver: true);
        return o;
    }
}

/// <summary>A 2-vector as {"x":1,"y":2} or [1, 2].</summary>
public sealed class Vector2Converter : JsonConverter<Vector2>
{
    public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        Span<float> v = stackalloc float[2];
        VectorReading.Read(ref reader, v, "xy", "Vector2");
        return new Vector2(v[0], v[1]);
    }

    /// <summary>
    /// Writes the object form; WriteNumber throws on NaN or infinity, values that Read would not
    /// accept either.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber("x", value.X);
        writer.WriteNumber("y", value.Y);
        writer.WriteEndObject();
    }
}

/// <summary>A 3-vector as {"x":1,"y":2,"z":3} or [1, 2, 3].</summary>
public sealed class Vector3Converter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        Span<float> v = stackalloc float[3];
        VectorReading.Read(ref reader, v, "xyz", "Vector3");
        return new Vector3(v[0], v[1], v[2]);
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber("x", value.X);
        writer.WriteNumber("y", value.Y);
        writer.WriteNumber("z", value.Z);
        writer.WriteEndObject();
    }
}

/// <summary>A colour as hex text "RRGGBB" or "RRGGBBAA" (optional '#'), or {"r":1,"g":0.5,"b":0,"a":1} with channels 0..1.</summary>
public sealed class ColorConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            var text = reader.GetString();
            return Color.TryParseHex(text, out var c) ? c : throw new JsonException($"colour text \"{text}\" is not RRGGBB or RRGGBBAA");
        }
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a colour is hex text or an object {r,g,b,a}");
        Span<float> v = stackalloc float[4];
        // Alpha is set before reading because ReadObject leaves names that are not given alone:
        // {"r":1,"g":0.5,"b":0} comes out opaque.
        v[3] = 1f;
        VectorReading.ReadObject(ref reader, v, "rgba", "Color");
        return new Color(v[0], v[1], v[2], v[3]);
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
    {
        // Maps a channel to 0..255, with values outside 0..1 clamped: 0.5 gives 127.5, which
        // rounds to the even 128 and is written as 80, and 2 gives FF.
        static int B(float c) => (int)Math.Round(Math.Clamp(c, 0f, 1f) * 255.0);
        writer.WriteStringValue(string.Create(CultureInfo.InvariantCulture, $"{B(value.r):X2}{B(value.g):X2}{B(value.b):X2}{B(value.a):X2}"));
    }
}

internal static class VectorReading
{
    /// <summary>
    /// The span is scoped because the reader is a ref struct that could otherwise hold on to it;
    /// without that the callers could not pass stack memory.
    /// </summary>
    public static void Read(ref Utf8JsonReader reader, scoped Span<float> into, string names, string typeName)
    {
        if (reader.TokenType == JsonTokenType.StartArray)
        {
            int n = 0;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                // Tested before the write, so the third number of a Vector2 gives this message and
                // not an index error.
                if (n >= into.Length) throw new JsonException($"a {typeName} has {into.Length} numbers");
                into[n++] = Number(ref reader, typeName);
            }
            if (n != into.Length) throw new JsonException($"a {typeName} has {into.Length} numbers, not {n}");
            return;
        }
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException($"a {typeName} is an object {{{string.Join(',', names.ToCharArray())}}} or an array");
        ReadObject(ref reader, into, names, typeName);
    }

    /// <summary>Reads {name: number, ...}; names not given keep the value already in <paramref name="into"/>.</summary>
    public static void ReadObject(ref Utf8JsonReader reader, scoped Span<float> into, string names, string typeName)
    {
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var key = reader.GetString();
            // The position of the letter in names is the slot in the buffer: "y" in "xyz" is 1.
            // The length test keeps "xy" from passing as "x", and case matters, so "X" is unknown.
            int i = key is { Length: 1 } ? names.IndexOf(key[0]) : -1;
            if (i < 0) throw new JsonException($"unknown field '{key}' in {typeName}");
            reader.Read();
            // A name given twice overwrites its slot, so the last value counts.
            into[i] = Number(ref reader, typeName);
        }
    }

    /// <summary>
    /// The token type is tested first because TryGetSingle throws on anything but a number. The
    /// finite test catches numbers too large for a float, such as 1e999, which parse as infinity.
    /// </summary>
    private static float Number(ref Utf8JsonReader reader, string typeName) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out var f) && float.IsFinite(f)
            ? f
            : throw new JsonException($"a {typeName} component must be a finite number");
}
