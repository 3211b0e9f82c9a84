using System.Globalization;
using System.Text.Json;

namespace Engine.Storage;

/// <summary>
/// The preference store kept in one JSON file ("prefs.json") in the data folder.
/// Values live in memory; <see cref="Save"/> writes them atomically (temp file in the same folder,
/// flushed to disk, renamed over the old file), so a killed save leaves the old file whole.
/// A file that is no preferences document is moved aside ("prefs.json.corrupt-&lt;timestamp&gt;") with a warning
/// and the store starts empty; the player's only copy is never overwritten. A single value of the wrong shape,
/// nested too deep or too long is dropped alone, with a warning naming its key and a copy of the file kept aside.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    public const string FileName = "prefs.json";
    public const string TempSuffix = ".tmp";
    public const string CorruptInfix = ".corrupt-";
    /// <summary>Longest text value read back; the game's largest (a battle snapshot) stays far below it.</summary>
    public const int MaxTextLength = 4 * 1024 * 1024;
    /// <summary>Longest key read back; the game's keys are a few dozen characters.</summary>
    public const int MaxKeyLength = 1024;
    private const int FormatVersion = PreferenceFileReader.FormatVersion;

    private readonly PreferenceTable _table = new();
    private readonly Action<string> _warn;
    private bool _dirty;
    // Set when a damaged file could not be moved aside: saving then must not write over it.
    private bool _asidePending;

    public string Folder { get; }
    public string FilePath { get; }
    public string TempPath => FilePath + TempSuffix;

    /// <summary>Opens the store in <paramref name="folder"/> and reads its file, if any. Never throws for I/O.</summary>
    /// <param name="warn">Where warnings go; the engine log by default.</param>
    public FilePreferenceStore(string folder, Action<string>? warn = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        _warn = warn ?? (m => Debug.LogWarning(m));
        Load();
    }

    /// <summary>The store in the resolved data folder (see <see cref="DataFolder.Resolve"/>).</summary>
    public static FilePreferenceStore Open(string? dataDirOption = null, Action<string>? warn = null) =>
        new(DataFolder.Resolve(dataDirOption), warn);

    public int Count => _table.Count;

    public int GetInt(string key, int defaultValue = 0) => _table.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => _table.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => _table.GetString(key, defaultValue);
    public void SetInt(string key, int value) => _dirty |= _table.Set(key, PreferenceEntry.Of(value));
    public void SetFloat(string key, float value) => _dirty |= _table.Set(key, PreferenceEntry.Of(value));
    public void SetString(string key, string value) => _dirty |= _table.Set(key, PreferenceEntry.Of(value));
    public bool HasKey(string key) => _table.HasKey(key);
    public void DeleteKey(string key) => _dirty |= _table.Delete(key);
    public void DeleteAll() => _dirty |= _table.Clear();

    /// <summary>Writes the values when they changed since the last save. A failure is logged; the values stay in memory.</summary>
    public void Save()
    {
        if (!_dirty && !_asidePending && File.Exists(FilePath)) return;
        if (_asidePending && !TryMoveAside("it could not be read earlier"))
        {
            _warn($"Preferences not saved: {FilePath} could not be moved aside and is kept as it is");
            return;
        }
        try
        {
            Directory.CreateDirectory(Folder);
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                    Write(writer);
                stream.Flush(flushToDisk: true);
            }
            File.Move(TempPath, FilePath, overwrite: true);
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _warn($"Preferences not saved to {FilePath}: {e.Message}");
            TryDelete(TempPath);
        }
    }

    private void Load()
    {
        // A temp file is what a save killed before its rename leaves; the old file is still whole.
        if (File.Exists(TempPath))
        {
            _warn($"Discarded the unfinished preferences save {TempPath}");
            TryDelete(TempPath);
        }
        if (!File.Exists(FilePath)) return;

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside($"it cannot be read: {e.Message}");
            return;
        }
        try
        {
            Parse(bytes);
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            _table.Clear();
            SetAside(e.Message);
        }
    }

    private void SetAside(string reason)
    {
        if (!TryMoveAside(reason))
        {
            _asidePending = true;
            _warn($"Preferences file {FilePath} is damaged ({reason}) and could not be moved aside; starting with empty preferences and leaving the file untouched");
        }
    }

    private bool TryMoveAside(string reason)
    {
        try
        {
            if (!File.Exists(FilePath)) { _asidePending = false; return true; }
            var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var aside = FilePath + CorruptInfix + stamp;
            for (var n = 1; File.Exists(aside); n++) aside = FilePath + CorruptInfix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
            File.Move(FilePath, aside);
            _asidePending = false;
            _warn($"Preferences file {FilePath} is damaged ({reason}); kept it as {aside} and started with empty preferences");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _warn($"Could not delete {path}: {e.Message}");
        }
    }

    // File form: { "format": 1, "values": { "<key>": { "int": 5 } | { "float": 0.85 } | { "string": "text" } } }
    private void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteNumber("format", FormatVersion);
        w.WriteStartObject("values");
        foreach (var (key, e) in _table.Entries)
        {
            w.WriteStartObject(key);
            switch (e.Kind)
            {
                case PreferenceKind.Int: w.WriteNumber("int", e.Int); break;
                case PreferenceKind.Float:
                    // JSON has no NaN or infinities; they go as text.
                    if (float.IsFinite(e.Float)) w.WriteNumber("float", e.Float);
                    else w.WriteString("float", e.Float.ToString(CultureInfo.InvariantCulture));
                    break;
                default: w.WriteString("string", e.Text); break;
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }

    private void Parse(byte[] bytes)
    {
        var values = new List<KeyValuePair<string, PreferenceEntry>>();
        var damaged = new List<string>();
        PreferenceFileReader.Read(bytes, values, damaged);
        foreach (var (key, entry) in values) _table.Set(key, entry);
        if (damaged.Count == 0) return;
        // One damaged value (too deep, too long, of the wrong shape) resets that value only.
        var copy = CopyAside();
        foreach (var d in damaged)
            _warn($"Preferences: the saved value {d} is damaged and was reset to its default" + (copy is null ? "" : $"; the file as it was is kept as {copy}"));
        _dirty = true;
    }

    // A copy of the file before a damaged value is dropped from it; the next save writes the rest.
    private string? CopyAside()
    {
        try
        {
            var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var aside = FilePath + CorruptInfix + stamp;
            for (var n = 1; File.Exists(aside); n++) aside = FilePath + CorruptInfix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
            File.Copy(FilePath, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
