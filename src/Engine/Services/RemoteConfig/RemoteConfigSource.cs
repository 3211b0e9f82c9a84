using System.Text.Json;

namespace Engine.Services;

/// <summary>
/// The desktop stand-in for fetched remote-configuration values: a flat JSON object in "remote-config.json" in
/// the data folder, key to value ({"InterStart": "3", "InterCD": 60}), else the shipped one at the content root.
/// A fetch starts when the serving analytics service is initialised and completes after
/// <see cref="fetchDelaySeconds"/> of real time. Without a file (or with a broken one) the values never become
/// ready and the game keeps its editor defaults.
/// </summary>
public sealed class RemoteConfigSource : IHostService, IFrameSystem
{
    public const string FileName = "remote-config.json";

    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private EngineHost? _host;
    private bool _fetching;
    private float _fetchLeft;
    private string _content = "";

    public float fetchDelaySeconds = 0.5f;
    public bool isReady { get; private set; }
    /// <summary>The file read at fetch time; null means the data folder's "remote-config.json".</summary>
    public string? filePath;

    public void Attach(EngineHost host)
    {
        if (_host is not null) return;
        _host = host;
        host.AddSystem(this);
    }

    /// <summary>Starts the fetch (once).</summary>
    public void StartFetch()
    {
        if (_fetching || isReady) return;
        _fetching = true;
        _fetchLeft = MathF.Max(0f, fetchDelaySeconds);
    }

    /// <summary>Makes the values ready at once from a JSON text (tests, or a host that fetched them itself).</summary>
    public bool SetContent(string json)
    {
        if (!Parse(json, "the given content")) return false;
        _fetching = false;
        isReady = true;
        return true;
    }

    public string GetValue(string key, string defaultValue) =>
        isReady && _values.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetContent() => isReady ? _content : "";

    public bool RunsIn(FramePhase phase) => phase == FramePhase.Update;

    public void Run(FramePhase phase)
    {
        if (phase != FramePhase.Update || !_fetching || _host is null) return;
        _fetchLeft -= _host.Clock.unscaledDeltaTime;
        if (_fetchLeft > 0f) return;
        _fetching = false;
        var file = filePath ?? Path.Combine(_host.DataPath, FileName);
        // the values the game ships with stand in for the server's when the data folder has none of its own
        if (filePath is null && !File.Exists(file)) file = Path.Combine(_host.ContentRoot, FileName);
        if (!File.Exists(file)) return;
        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Remote configuration: cannot read {file} ({e.Message}); the defaults stay");
            return;
        }
        if (Parse(text, file)) isReady = true;
    }

    private bool Parse(string json, string origin)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Debug.LogWarning($"Remote configuration: {origin} does not hold a JSON object; the defaults stay");
                return false;
            }
            _values.Clear();
            foreach (var p in doc.RootElement.EnumerateObject())
                _values[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString() ?? "",
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    _ => p.Value.GetRawText(),
                };
            _content = doc.RootElement.GetRawText();
            return true;
        }
        catch (JsonException e)
        {
            Debug.LogWarning($"Remote configuration: {origin} is not valid JSON ({e.Message}); the defaults stay");
            return false;
        }
    }
}
