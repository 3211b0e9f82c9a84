/*
 * Hands reads and writes to a PreferenceTable, so kind rules and null checks match those of
 * FilePreferenceStore, while the values last only as long as the instance.
 */
namespace Engine.Storage;

/// <summary>A preference store that lives in memory only (tests, headless runs).</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly PreferenceTable _table = new();

    /// <summary>How many times <see cref="Save"/> was called.</summary>
    public int SaveCount { get; private set; }

    public int Count => _table.Count;

    public int GetInt(string key, int defaultValue = 0) => _table.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => _table.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => _table.GetString(key, defaultValue);
    /// <summary>
    /// Set reports whether the table changed; the result is dropped, as Save here has no file to
    /// skip or write.
    /// </summary>
    public void SetInt(string key, int value) => _table.Set(key, PreferenceEntry.Of(value));
    public void SetFloat(string key, float value) => _table.Set(key, PreferenceEntry.Of(value));
    public void SetString(string key, string value) => _table.Set(key, PreferenceEntry.Of(value));
    public bool HasKey(string key) => _table.HasKey(key);
    public void DeleteKey(string key) => _table.Delete(key);
    public void DeleteAll() => _table.Clear();
    /// <summary>
    /// Counts each call, even when nothing changed since the last one.
    /// </summary>
    public void Save() => SaveCount++;
}
