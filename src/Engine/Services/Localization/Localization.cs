using System.Text.Json;

namespace Engine.Services;

/// <summary>
/// The localization tables of one host: content/localization/&lt;language&gt;.json holds one flat JSON object of
/// term -> text. Get it with <c>EngineServices.Get&lt;Localization&gt;()</c>.
/// </summary>
public sealed class Localization : IHostService
{
    private static readonly JsonSerializerOptions TableOptions = new() { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public const string Folder = "localization";
    public const string DefaultLanguage = "en";

    private string _language = DefaultLanguage;
    private Dictionary<string, string>? _table;
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);

    /// <summary>Raised whenever the texts change (the language was switched).</summary>
    public event Action? Localized;

    public void Attach(EngineHost host) { }

    public string CurrentLanguage
    {
        get => _language;
        set
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(value);
            if (value == _language) return;
            _language = value;
            _table = null;
            _reportedMissing.Clear();
            Localized?.Invoke();
        }
    }

    /// <summary>The languages that have a table, in name order.</summary>
    public IReadOnlyList<string> Languages
    {
        get
        {
            var dir = Path.Combine(Assets.ContentRoot, Folder);
            if (!Directory.Exists(dir)) return [];
            return Directory.EnumerateFiles(dir, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal).ToList();
        }
    }

    /// <summary>Arabic, Hebrew, Persian and Urdu are written right to left.</summary>
    public bool IsRightToLeft => PrimaryTag(_language) is "ar" or "he" or "fa" or "ur";

    // the language before its first '-', read in place: every localized text asks
    private static ReadOnlySpan<char> PrimaryTag(string language)
    {
        int dash = language.IndexOf('-');
        return dash < 0 ? language : language.AsSpan(0, dash);
    }

    public bool TryGetTranslation(string term, out string text) => Table().TryGetValue(term, out text!);

    /// <summary>The term's text in the current language; a missing term is logged once and shown as the term itself.</summary>
    public string GetTranslation(string term)
    {
        ArgumentNullException.ThrowIfNull(term);
        if (Table().TryGetValue(term, out var text)) return text;
        if (_reportedMissing.Add(term)) Debug.LogWarning($"Localization: no text for term \"{term}\" in language {_language}");
        return term;
    }

    /// <summary>The term's text in another language's table (for a language picker that names each language in itself).</summary>
    public bool TryGetTranslation(string term, string language, out string text)
    {
        ArgumentNullException.ThrowIfNull(term);
        ArgumentException.ThrowIfNullOrWhiteSpace(language);
        if (language == _language) return Table().TryGetValue(term, out text!);
        return ReadTable(language).TryGetValue(term, out text!);
    }

    private Dictionary<string, string> Table() => _table ??= ReadTable(_language);

    private static Dictionary<string, string> ReadTable(string language)
    {
        var path = Path.Combine(Assets.ContentRoot, Folder, language + ".json");
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            var parsed = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllBytes(path), TableOptions);
            if (parsed is not null) table = new Dictionary<string, string>(parsed, StringComparer.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Debug.LogWarning($"Localization: cannot read the table {path}: {e.Message}");
        }
        return table;
    }
}
