using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine.Services;

/// <summary>
/// Where the desktop analytics back-ends deliver: each event becomes one JSON line (service, event name,
/// properties, timestamp) appended to "analytics.jsonl" in the data folder; the engine log only says once where
/// they go (without a data folder the lines go to the log as detail lines). Past <see cref="MaxFileBytes"/> the
/// file is renamed to "analytics.jsonl.1" (replacing the one before) and a new one begins.
/// The lines are made with a JSON writer, so no value can change their structure. The writer, its buffer and the
/// open file are kept, so an event allocates nothing; each line reaches the file before the call returns.
/// </summary>
public sealed class AnalyticsEventLog : IDisposable
{
    public const string FileName = "analytics.jsonl";
    public const string RotatedSuffix = ".1";
    public const long DefaultMaxFileBytes = 1024 * 1024;

    private static readonly JsonEncodedText ServiceName = JsonEncodedText.Encode("service");
    private static readonly JsonEncodedText EventName = JsonEncodedText.Encode("event");
    private static readonly JsonEncodedText PropertiesName = JsonEncodedText.Encode("properties");
    private static readonly JsonEncodedText TimestampName = JsonEncodedText.Encode("timestamp");

    /// <summary>Size at which the file is rotated.</summary>
    public long MaxFileBytes { get; init; } = DefaultMaxFileBytes;

    private bool _announced;

    private readonly string? _filePath;
    private readonly EngineHost? _host;
    private AnalyticsFile? _file;
    private bool _fileFailed;

    private readonly ArrayBufferWriter<byte> _buffer = new(512);
    private Utf8JsonWriter? _writer;
    private readonly KeptLines _lines = new();

    /// <param name="dataFolder">The data folder; null keeps the events in the log only.</param>
    /// <param name="host">The host whose services write the file (one open file per path and host).</param>
    public AnalyticsEventLog(string? dataFolder, EngineHost? host = null)
    {
        _filePath = string.IsNullOrEmpty(dataFolder) ? null : Path.Combine(dataFolder, FileName);
        _host = host;
    }

    public string? filePath => _filePath;

    /// <summary>The latest lines written (up to <see cref="KeptLines.Capacity"/> bytes of them), newest last (tests read them).</summary>
    public IReadOnlyList<string> lines => _lines;

    public delegate void PropertiesWriter(Utf8JsonWriter writer);

    /// <summary>Writes one event; <paramref name="properties"/> writes the members of the "properties" object.</summary>
    public void Write(string service, string eventName, PropertiesWriter? properties = null)
    {
        var w = Begin(service, eventName);
        properties?.Invoke(w);
        End();
    }

    /// <summary>
    /// Starts one event and gives the writer placed inside its "properties" object; the caller writes the members
    /// and then calls <see cref="End"/>.
    /// </summary>
    public Utf8JsonWriter Begin(string service, ReadOnlySpan<char> eventName)
    {
        _buffer.ResetWrittenCount();
        if (_writer is null) _writer = new Utf8JsonWriter(_buffer);
        else _writer.Reset(_buffer);
        var w = _writer;
        w.WriteStartObject();
        w.WriteString(ServiceName, service);
        w.WriteString(EventName, eventName);
        w.WriteStartObject(PropertiesName);
        return w;
    }

    /// <summary>Closes the event <see cref="Begin"/> started, stamps it and delivers the line.</summary>
    public void End()
    {
        var w = _writer ?? throw new InvalidOperationException("AnalyticsEventLog.End without Begin");
        w.WriteEndObject();
        Span<byte> stamp = stackalloc byte[40];
        DateTime.UtcNow.TryFormat(stamp, out int stampLength, "O", CultureInfo.InvariantCulture);
        w.WriteString(TimestampName, stamp[..stampLength]);
        w.WriteEndObject();
        w.Flush();
        int length = _buffer.WrittenCount;
        _buffer.GetSpan(1)[0] = (byte)'\n';
        _buffer.Advance(1);
        var lineAndNewline = _buffer.WrittenSpan;
        var line = lineAndNewline[..length];
        _lines.Add(line);
        if (_filePath is null || _fileFailed) LogLine(line);
        else Append(lineAndNewline);
    }

    // the line as a detail line of the engine log, through a kept builder: a warm log takes it without garbage
    private readonly StringBuilder _logLine = new(512);
    private char[] _decoded = [];

    private void LogLine(ReadOnlySpan<byte> line)
    {
        int most = Encoding.UTF8.GetMaxCharCount(line.Length);
        if (_decoded.Length < most) _decoded = new char[Math.Max(most, 512)];
        int n = Encoding.UTF8.GetChars(line, _decoded);
        _logLine.Clear().Append(_decoded, 0, n);
        try { Debug.LogDetail(_logLine); }
        finally { _logLine.Clear(); }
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

    public void Dispose() => _writer?.Dispose();

    private void Append(ReadOnlySpan<byte> lineAndNewline)
    {
        if (_filePath is null || _fileFailed) return;
        try
        {
            _file ??= AnalyticsFile.For(_host ?? EngineHost.Current, _filePath);
            _file.Append(lineAndNewline, MaxFileBytes);
            if (!_announced)
            {
                _announced = true;
                // both services write the same file: one line on the console says where it is
                if (_file.Announce()) Debug.Log($"Analytics: events are written to {_filePath}");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Analytics must never stop the game: warn once and keep the events in the log.
            _fileFailed = true;
            Debug.LogWarning($"Analytics: cannot write {_filePath} ({e.Message}); events go to the log only");
            LogLine(lineAndNewline[..^1]);
        }
    }
}
