using System.Text.Json;
using System.Text.RegularExpressions;
using Engine;
using Engine.Services;
using Engine.UI;

namespace Kestrova.Tests;

/// <summary>
/// The texts on screen, read against the localization tables: which of them are still written in a language
/// other than the current one (a text of that table, or one of its formats filled in).
/// </summary>
public static class ShownTexts
{
    private static readonly Dictionary<string, Dictionary<string, string>> Tables = new();

    public static Dictionary<string, string> Table(string language)
    {
        lock (Tables)
        {
            if (Tables.TryGetValue(language, out var table)) return table;
            var path = Path.Combine(AppContext.BaseDirectory, "content", Localization.Folder, language + ".json");
            table = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path))!;
            Tables[language] = table;
            return table;
        }
    }

    /// <summary>Every text drawn now: active, enabled, on an enabled canvas, not faded out.</summary>
    public static IEnumerable<Text> Visible() =>
        EngineObject.FindObjectsOfType<Text>().Where(t => t.enabled && t.text.Length > 0 && t.canvas is { enabled: true } && !FadedOut(t.transform));

    private static bool FadedOut(Transform t)
    {
        for (var p = t; p is not null; p = p.parent)
            if (p.GetComponent<CanvasGroup>() is { enabled: true, alpha: <= 0.01f }) return true;
        return false;
    }

    /// <summary>The shown texts that read as <paramref name="stale"/>'s wording of a term whose text in <paramref name="current"/> differs, with the object's path.</summary>
    public static List<string> Stale(string stale, string current)
    {
        var patterns = Patterns(stale, current);
        var found = new List<string>();
        foreach (var text in Visible())
            foreach (var line in text.text.Split('\n'))
                if (patterns.FirstOrDefault(p => p.pattern.IsMatch(line.Trim())) is { term: not null } hit)
                    found.Add($"{PathOf(text.transform)}: \"{line}\" (term {hit.term})");
        return found;
    }

    /// <summary>Every shown text with its text now.</summary>
    public static Dictionary<Text, string> Snapshot() => Visible().ToDictionary(t => t, t => t.text);

    /// <summary>
    /// The shown texts with words that a switch to <paramref name="current"/> left as they were in <paramref name="before"/>
    /// and that do not read as a text of <paramref name="current"/>'s table: words no table holds, or not rewritten.
    /// </summary>
    public static List<string> Untranslated(Dictionary<Text, string> before, string current)
    {
        var patterns = Patterns(current, null);
        var found = new List<string>();
        foreach (var text in Visible())
        {
            if (!before.TryGetValue(text, out var was) || was != text.text) continue;
            foreach (var line in text.text.Split('\n'))
            {
                var words = Regex.Replace(line, "<[^>]*>", " ").Trim();
                if (!Regex.IsMatch(words, @"\p{L}{2,}")) continue;
                if (!patterns.Any(p => p.pattern.IsMatch(line.Trim()))) found.Add($"{PathOf(text.transform)}: \"{line}\" (in no {current} text)");
            }
        }
        return found;
    }

    /// <param name="other">when set, only the terms whose text differs in that table</param>
    private static List<(string term, Regex pattern)> Patterns(string stale, string? other)
    {
        var from = Table(stale);
        var to = other is null ? null : Table(other);
        var list = new List<(string, Regex)>();
        foreach (var (term, text) in from)
        {
            if (to is not null && to.TryGetValue(term, out var same) && same == text) continue;
            var literal = Regex.Replace(text, @"\{\d+(:[^}]*)?\}", "");
            if (!literal.Any(char.IsLetter)) continue;
            var body = Regex.Replace(Regex.Escape(text.Trim()), @"\\\{\d+(:[^}]*)?}", ".+?");
            list.Add((term, new Regex("^" + body + "$", RegexOptions.CultureInvariant)));
        }
        return list;
    }

    private static string PathOf(Transform t) => t.parent is null ? t.gameObject.name : PathOf(t.parent) + "/" + t.gameObject.name;
}
