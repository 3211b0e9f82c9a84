using System.Globalization;
using System.Text.Json;

namespace Engine.Storage;

/// <summary>
/// Reads the preferences file form token by token, so that one value of the wrong shape, nested however deep or
/// too long, is skipped on its own and the values beside it are kept. Only a text that is not a preferences
/// document (broken JSON, no format number, an unknown format, no "values" object) fails as a whole.
/// </summary>
internal static class PreferenceFileReader
{
    public const int FormatVersion = 1;
    private const int MaxTextLength = FilePreferenceStore.MaxTextLength;
    private const int MaxKeyLength = FilePreferenceStore.MaxKeyLength;

    // The reader keeps its depth in a bit stack, not on the call stack: any depth is walked without recursion.
    private static readonly JsonReaderOptions Options = new() { MaxDepth = int.MaxValue };

    /// <summary>The values of the document in file order, and a line for each damaged one (its key and why).</summary>
    /// <exception cref="JsonException">The text is not JSON.</exception>
    /// <exception cref="FormatException">The JSON is not a preferences document.</exception>
    public static void Read(ReadOnlySpan<byte> bytes, List<KeyValuePair<string, PreferenceEntry>> values, List<string> damaged)
    {
        // a byte-order mark, as some editors write one
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        var r = new Utf8JsonReader(bytes, Options);
        if (!r.Read() || r.TokenType != JsonTokenType.StartObject) throw new FormatException("the top level is not an object");
        int? version = null;
        bool hasValues = false;
        while (Next(ref r) != JsonTokenType.EndObject)
        {
            var name = r.ValueTextEquals("format"u8) ? "format" : r.ValueTextEquals("values"u8) ? "values" : "";
            Next(ref r);
            if (name == "format")
                version = r.TokenType == JsonTokenType.Number && r.TryGetInt32(out var v) ? v : throw new FormatException("no format number");
            else if (name == "values" && r.TokenType == JsonTokenType.StartObject)
            {
                hasValues = true;
                ReadValues(ref r, values, damaged);
            }
            else if (name == "values") throw new FormatException("no \"values\" object");
            else r.Skip();
        }
        // past the document only white space may follow; anything else makes the reader throw
        while (r.Read()) { }
        if (version is null) throw new FormatException("no format number");
        if (version != FormatVersion) throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"unknown format {version}"));
        if (!hasValues) throw new FormatException("no \"values\" object");
    }

    private static JsonTokenType Next(ref Utf8JsonReader r) =>
        r.Read() ? r.TokenType : throw new FormatException("the text ends early");

    private static void ReadValues(ref Utf8JsonReader r, List<KeyValuePair<string, PreferenceEntry>> values, List<string> damaged)
    {
        while (Next(ref r) != JsonTokenType.EndObject)
        {
            var key = TryText(ref r);
            Next(ref r);
            string? reason = key is null ? "a key that is not UTF-8"
                : key.Length > MaxKeyLength ? $"a key of {key.Length} characters (at most {MaxKeyLength})" : null;
            if (ReadEntry(ref r, out var entry, out var problem) && reason is null) values.Add(new(key!, entry));
            else damaged.Add($"\"{LogText.Cap(key ?? "?", 200)}\" ({reason ?? problem})");
        }
    }

    // One entry: { "int": 5 } | { "float": 0.85 } | { "string": "text" }. The reader ends on the entry's last token.
    private static bool ReadEntry(ref Utf8JsonReader r, out PreferenceEntry entry, out string reason)
    {
        entry = default;
        reason = "";
        if (r.TokenType != JsonTokenType.StartObject)
        {
            reason = r.TokenType is JsonTokenType.StartArray ? "an array, not an object" : "not an object";
            SkipNested(ref r, ref reason);
            return false;
        }
        int fields = 0;
        while (Next(ref r) != JsonTokenType.EndObject)
        {
            var field = r.ValueTextEquals("int"u8) ? "int" : r.ValueTextEquals("float"u8) ? "float"
                : r.ValueTextEquals("string"u8) ? "string" : TryText(ref r) ?? "?";
            Next(ref r);
            fields++;
            if (reason.Length > 0) { SkipNested(ref r, ref reason); continue; }
            if (fields > 1) { reason = "more than one field"; SkipNested(ref r, ref reason); continue; }
            if (!TryReadField(ref r, field, out entry, out reason)) SkipNested(ref r, ref reason);
        }
        if (fields == 0) reason = "empty";
        return reason.Length == 0;
    }

    private static bool TryReadField(ref Utf8JsonReader r, string field, out PreferenceEntry entry, out string reason)
    {
        entry = default;
        reason = "";
        switch (field)
        {
            case "int" when r.TokenType == JsonTokenType.Number && r.TryGetInt32(out var i):
                entry = PreferenceEntry.Of(i);
                return true;
            case "int":
                reason = "not a whole number that fits 32 bits: " + Shown(ref r);
                return false;
            case "float":
                if (TryReadFloat(ref r, out var f)) { entry = PreferenceEntry.Of(f); return true; }
                reason = "not a float: " + Shown(ref r);
                return false;
            case "string" when r.TokenType == JsonTokenType.String:
                // escapes take at most six bytes a character, so a longer token is too long before it is decoded
                if (r.ValueSpan.Length > 6L * MaxTextLength) { reason = "a text too long"; return false; }
                var text = TryText(ref r);
                if (text is null) { reason = "a text that is not UTF-8"; return false; }
                if (text.Length > MaxTextLength) { reason = $"a text of {text.Length} characters (at most {MaxTextLength})"; return false; }
                entry = PreferenceEntry.Of(text);
                return true;
            case "string":
                reason = "not a text: " + Shown(ref r);
                return false;
            default:
                reason = $"a bad field \"{LogText.Cap(field, 40)}\"";
                return false;
        }
    }

    private static bool TryReadFloat(ref Utf8JsonReader r, out float value)
    {
        value = 0f;
        if (r.TokenType == JsonTokenType.Number && r.TryGetSingle(out var f) && float.IsFinite(f)) { value = f; return true; }
        if (r.TokenType != JsonTokenType.String) return false;
        // JSON has no NaN or infinities; the writer puts them as text
        if (r.ValueTextEquals("NaN")) value = float.NaN;
        else if (r.ValueTextEquals("Infinity")) value = float.PositiveInfinity;
        else if (r.ValueTextEquals("-Infinity")) value = float.NegativeInfinity;
        else return false;
        return true;
    }

    // The reader checks the JSON's structure, not the bytes inside a text: those that are no UTF-8 fail only here.
    private static string? TryText(ref Utf8JsonReader r)
    {
        try { return r.GetString(); }
        catch (InvalidOperationException) { return null; }
    }

    // A short form of a scalar for the warning; an object or array is named by its kind.
    private static string Shown(ref Utf8JsonReader r) => r.TokenType switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.String => LogText.Cap("\"" + (TryText(ref r) ?? "?") + "\"", 40),
        _ => LogText.Cap(System.Text.Encoding.UTF8.GetString(r.ValueSpan[..Math.Min(r.ValueSpan.Length, 80)]), 40),
    };

    // Steps over an object or array the reader stands on, noting in the reason how deep it went when that is far.
    private static void SkipNested(ref Utf8JsonReader r, ref string reason)
    {
        if (r.TokenType is not (JsonTokenType.StartObject or JsonTokenType.StartArray)) return;
        int start = r.CurrentDepth, deepest = start;
        while (Next(ref r) is var t && !(r.CurrentDepth == start && t is JsonTokenType.EndObject or JsonTokenType.EndArray))
            if (r.CurrentDepth > deepest) deepest = r.CurrentDepth;
        if (deepest - start >= 8) reason += $", nested {deepest - start + 1} levels deep";
    }
}
