using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Engine.Services;

/// <summary>
/// Where the desktop analytics back-ends deliver: each event becomes one JSON line (service, event name,
/// properties, timestamp) appended to "analytics.jsonl" in the data folder; the engine log only says once where
/// they go (without a data folder the lines go to the log as detail lines). Past <see cref="MaxFileBytes"/> the
/// file is renamed to "analytics.jsonl.1" (replacing the one before) and a new one begins.
/// The lines are made with a JSON writer, so no value can change their structure.
/// </summary>
public sealed class AnalyticsEventLog
{
    public const string FileName = "analytics.jsonl";
    public const string RotatedSuffix = ".1";
    public const long DefaultMaxFileBytes = 1024 * 1024;

    /// <summary>Size at which the file is rotated.</summary>
    public long MaxFileBytes { get; init; } = DefaultMaxFileBytes;

    private long _fileBytes = -1;
    private bool _announced;

    private readonly string? _filePath;
    private bool _fileFailed;

    /// <param name="dataFolder">The data folder; null keeps the events in the log only.</param>
    public AnalyticsEventLog(string? dataFolder)
    {
        _filePath = string.IsNullOrEmpty(dataFolder) ? null : Path.Combine(dataFolder, FileName);
    }

    public string? filePath => _filePath;

    /// <summary>Lines written since the start, newest last (tests read them).</summary>
    public List<string> lines { get; } = new();

    public delegate void PropertiesWriter(Utf8JsonWriter writer);

    /// <summary>Writes one event; <paramref name="properties"/> writes the members of the "properties" object.</summary>
    public string Write(string service, string eventName, PropertiesWriter? properties = null)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("service", service);
            w.WriteString("event", eventName);
            w.WriteStartObject("properties");
            properties?.Invoke(w);
            w.WriteEndObject();
            w.WriteString("timestamp", DateTime.UtcNow.ToString("O"));
            w.WriteEndObject();
        }
        var line = Encoding.UTF8.GetString(buffer.WrittenSpan);
        lines.Add(line);
        if (_filePath is null || _fileFailed) Debug.LogDetail(line);
        else Append(line);
        return line;
    }

    /// <summary>Writes a JSON text as a property: as its parsed value when it is valid JSON, else as plain text.</summary>
    public static void WriteJsonProperty(Utf8JsonWriter w, string name, string? json)
    {
        if (string.IsNullOrEmpty(json)) { w.WriteString(name, json ?? ""); return; }
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 64 });
            w.WritePropertyName(name);
            doc.RootElement.WriteTo(w);
        }
        catch (JsonException)
        {
            w.WriteString(name, json);
        }
    }

    private void Append(string line)
    {
        if (_filePath is null || _fileFailed) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_filePath)!);
            if (_fileBytes < 0) _fileBytes = File.Exists(_filePath) ? new FileInfo(_filePath).Length : 0;
            var bytes = Encoding.UTF8.GetByteCount(line) + 1;
            if (_fileBytes > 0 && _fileBytes + bytes > MaxFileBytes)
            {
                File.Move(_filePath, _filePath + RotatedSuffix, overwrite: true);
                _fileBytes = 0;
            }
            File.AppendAllText(_filePath, line + "\n");
            _fileBytes += bytes;
            if (!_announced)
            {
                _announced = true;
                // both services write the same file: one line on the console says where it is
                if (EngineHost.Current is not { } host || EngineServices.Get<AnnouncedFiles>(host).paths.Add(_filePath))
                    Debug.Log($"Analytics: events are written to {_filePath}");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Analytics must never stop the game: warn once and keep the events in the log.
            _fileFailed = true;
            Debug.LogWarning($"Analytics: cannot write {_filePath} ({e.Message}); events go to the log only");
            Debug.LogDetail(line);
        }
    }
}

/// <summary>The event files a host has already named in its log.</summary>
internal sealed class AnnouncedFiles
{
    public readonly HashSet<string> paths = new(StringComparer.Ordinal);
}
