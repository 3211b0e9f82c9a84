using System.Text.RegularExpressions;

namespace Engine;

/// <summary>Text helpers for log lines meant for people: rich-text tags stripped, long values cut.</summary>
public static partial class LogText
{
    // Only the rich-text tags the game writes, so "List<int>" or "<Undefined>" in a message stay.
    [GeneratedRegex(@"</?(?:color|b|i|u|s|size|sprite|mark|material|noparse)(?:=[^>]*)?>", RegexOptions.IgnoreCase)]
    private static partial Regex RichTag();

    public static string StripRichText(string text) =>
        text.IndexOf('<') < 0 ? text : RichTag().Replace(text, "");

    /// <summary>The text, or its first <paramref name="max"/> characters and how many were cut.</summary>
    public static string Cap(string text, int max)
    {
        if (text.Length <= max) return text;
        return string.Concat(text.AsSpan(0, max), $"… ({text.Length - max} more characters)");
    }
}
