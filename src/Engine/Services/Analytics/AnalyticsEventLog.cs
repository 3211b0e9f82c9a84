using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Engine.Services;

/// <summary>
/// Where the desktop analytics back-ends deliver: each event becomes one JSON line (service, event name,
/// properties, timestamp) written to the engine log and appended to "analytics.jsonl" in the data folder.
/// The lines are made with a JSON writer, so no value can change their structure.
/// </summary>
public sealed class AnalyticsEventLog
{
    public const string FileName = "analytics.jsonl";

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
        Debug.Log(line);
        Append(line);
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
            File.AppendAllText(_filePath, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Analytics must never stop the game: warn once and keep the events in the log.
            _fileFailed = true;
            Debug.LogWarning($"Analytics: cannot write {_filePath} ({e.Message}); events go to the log only");
        }
    }
}
