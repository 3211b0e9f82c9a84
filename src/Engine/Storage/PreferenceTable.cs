namespace Engine.Storage;

internal enum PreferenceKind : byte { Int, Float, String }

/// <summary>One stored value with the kind it was written as.</summary>
internal readonly record struct PreferenceEntry(PreferenceKind Kind, int Int, float Float, string? Text)
{
    public static PreferenceEntry Of(int v) => new(PreferenceKind.Int, v, 0f, null);
    public static PreferenceEntry Of(float v) => new(PreferenceKind.Float, 0, v, null);
    public static PreferenceEntry Of(string v) => new(PreferenceKind.String, 0, 0f, v);

    /// <summary>Same kind and same value (floats compared bit for bit, so NaN equals itself).</summary>
    public bool SameAs(in PreferenceEntry o) => Kind == o.Kind && Kind switch
    {
        PreferenceKind.Int => Int == o.Int,
        PreferenceKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(o.Float),
        _ => string.Equals(Text, o.Text, StringComparison.Ordinal),
    };
}

/// <summary>
/// The typed key-value table both stores share. A value is read back only as the kind it was written as,
/// except that an integer reads as a float (widening is exact for the values the game stores);
/// any other mismatch returns the caller's default.
/// </summary>
internal sealed class PreferenceTable
{
    private readonly Dictionary<string, PreferenceEntry> _values = new(StringComparer.Ordinal);

    public int Count => _values.Count;
    public IEnumerable<KeyValuePair<string, PreferenceEntry>> Entries => _values;

    public int GetInt(string key, int defaultValue) =>
        _values.TryGetValue(Check(key), out var e) && e.Kind == PreferenceKind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue)
    {
        if (!_values.TryGetValue(Check(key), out var e)) return defaultValue;
        return e.Kind switch
        {
            PreferenceKind.Float => e.Float,
            PreferenceKind.Int => e.Int,
            _ => defaultValue,
        };
    }

    public string GetString(string key, string defaultValue) =>
        _values.TryGetValue(Check(key), out var e) && e.Kind == PreferenceKind.String ? e.Text! : defaultValue;

    /// <summary>Stores the entry; true when the table changed.</summary>
    public bool Set(string key, PreferenceEntry entry)
    {
        if (entry.Kind == PreferenceKind.String) ArgumentNullException.ThrowIfNull(entry.Text, "value");
        if (_values.TryGetValue(Check(key), out var old) && old.SameAs(entry)) return false;
        _values[key] = entry;
        return true;
    }

    public bool HasKey(string key) => _values.ContainsKey(Check(key));
    public bool Delete(string key) => _values.Remove(Check(key));

    public bool Clear()
    {
        if (_values.Count == 0) return false;
        _values.Clear();
        return true;
    }

    private static string Check(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key;
    }
}
