using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// Enums in data files by value name (flags joined with ", "); a name that is no value fails with the list of
/// the allowed ones, so the author sees at once what to write.
/// </summary>
internal sealed class EnumNameConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) => typeToConvert.IsEnum;

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(EnumNameConverter<>).MakeGenericType(typeToConvert))!;
}

internal sealed class EnumNameConverter<T> : JsonConverter<T> where T : struct, Enum
{
    private static readonly string[] Names = Enum.GetNames<T>();
    private static readonly bool IsFlags = typeof(T).IsDefined(typeof(FlagsAttribute), false);

    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String)
            throw new JsonException($"the value could not be converted to {typeof(T).Name}: give its name; allowed: {string.Join(", ", Names)}");
        var text = reader.GetString()!;
        var parts = IsFlags ? text.Split(',', StringSplitOptions.TrimEntries) : [text];
        foreach (var p in parts)
            if (Array.IndexOf(Names, p) < 0)
                throw new JsonException($"'{text}' could not be converted to {typeof(T).Name}; allowed: {string.Join(", ", Names)}");
        return Enum.Parse<T>(text);
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToString());
}
