using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Engine;

/// <summary>Text helpers for log lines meant for people: rich-text tags stripped, long values cut, control characters escaped.</summary>
public static partial class LogText
{
    // Only the rich-text tags the game writes, so "List<int>" or "<Undefined>" in a message stay.
    [GeneratedRegex(@"</?(?:color|b|i|u|s|size|sprite|mark|material|noparse)(?:=[^>]*)?>", RegexOptions.IgnoreCase)]
    private static partial Regex RichTag();

    public static string StripRichText(string text) =>
        text.IndexOf('<') < 0 ? text : RichTag().Replace(text, "");

    /// <summary>
    /// Appends the number as an invariant interpolation would write it. The builder's interpolation boxes a number
    /// until its generic code is compiled optimised, which a line logged now and then never gets to be.
    /// </summary>
    public static StringBuilder AppendInvariant(this StringBuilder b, float value)
    {
        Span<char> digits = stackalloc char[32];
        return value.TryFormat(digits, out int written, default, CultureInfo.InvariantCulture)
            ? b.Append(digits[..written])
            : b.Append(value.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Writes <see cref="StripRichText(string)"/> of the text into <paramref name="into"/>, which is at least as long;
    /// returns the length written.
    /// </summary>
    public static int StripRichText(ReadOnlySpan<char> text, Span<char> into)
    {
        if (text.IndexOf('<') < 0)
        {
            text.CopyTo(into);
            return text.Length;
        }
        int written = 0, from = 0;
        foreach (var tag in RichTag().EnumerateMatches(text))
        {
            text[from..tag.Index].CopyTo(into[written..]);
            written += tag.Index - from;
            from = tag.Index + tag.Length;
        }
        text[from..].CopyTo(into[written..]);
        return written + text.Length - from;
    }

    /// <summary>The text, or its first <paramref name="max"/> characters and how many were cut.</summary>
    public static string Cap(string text, int max)
    {
        if (text.Length <= max) return text;
        return string.Concat(text.AsSpan(0, max), $"… ({text.Length - max} more characters)");
    }

    // Control characters but the line break and the tab, and the marks that reorder text when it is shown.
    private static readonly SearchValues<char> Unprintable = SearchValues.Create(UnprintableChars());

    private static char[] UnprintableChars()
    {
        var chars = new List<char>(72);
        for (char c = '\0'; c < ' '; c++)
            if (c is not ('\n' or '\t')) chars.Add(c);
        chars.Add('\x7F');
        for (char c = '\x80'; c < '\xA0'; c++) chars.Add(c);
        for (char c = '\u202A'; c <= '\u202E'; c++) chars.Add(c);
        for (char c = '\u2066'; c <= '\u2069'; c++) chars.Add(c);
        return [.. chars];
    }

    /// <summary>True when <see cref="EscapeControl"/> would leave the text as it is.</summary>
    public static bool IsPrintable(ReadOnlySpan<char> text) => text.IndexOfAny(Unprintable) < 0;

    /// <summary>The length of the text once <see cref="EscapeControl(string)"/> escaped it.</summary>
    public static int EscapedLength(ReadOnlySpan<char> text)
    {
        int length = text.Length;
        for (int at = text.IndexOfAny(Unprintable); at >= 0; at = text.IndexOfAny(Unprintable))
        {
            length += 5;
            text = text[(at + 1)..];
        }
        return length;
    }

    /// <summary>
    /// Writes <see cref="EscapeControl(string)"/> of the text into <paramref name="into"/>, which holds at least
    /// <see cref="EscapedLength"/> characters; returns the length written.
    /// </summary>
    public static int EscapeControl(ReadOnlySpan<char> text, Span<char> into)
    {
        int written = 0;
        for (int at = text.IndexOfAny(Unprintable); at >= 0; at = text.IndexOfAny(Unprintable))
        {
            text[..at].CopyTo(into[written..]);
            written += at;
            int c = text[at];
            into[written++] = '\\';
            into[written++] = 'u';
            for (int shift = 12; shift >= 0; shift -= 4) into[written++] = "0123456789ABCDEF"[(c >> shift) & 0xF];
            text = text[(at + 1)..];
        }
        text.CopyTo(into[written..]);
        return written + text.Length;
    }

    /// <summary>
    /// The text with control characters (but line breaks and tabs) and direction overrides written as "\u0000",
    /// so a log stays a text file that opens and reads as it was written. The same instance when there is none.
    /// </summary>
    public static string EscapeControl(string text) =>
        IsPrintable(text) ? text : string.Create(EscapedLength(text), text, static (into, t) => EscapeControl(t, into));
}
