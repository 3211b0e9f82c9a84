using System.Globalization;
using Vantrel;

namespace Kestrova;

/// <summary>
/// The countdown texts of the screens: below one hour minutes and seconds ("59:58"), from one hour up hours and
/// minutes with their units ("3h 59m"), so the two never read alike. The text is rebuilt only when a shown number
/// changes.
/// </summary>
public struct CountdownText
{
    /// <summary>Hours and minutes with their units, as the language writes them: {0} hours, {1} minutes.</summary>
    public const string HoursMinutesTerm = "Labels/HoursMinutes";

    private long _shown;

    /// <summary>The two numbers for <paramref name="secondsLeft"/> (the fraction dropped), and whether they are hours and minutes.</summary>
    public static (int first, int second, bool hours) Split(float secondsLeft)
    {
        var span = TimeSpan.FromSeconds(Math.Max(0f, secondsLeft));
        return span.TotalHours >= 1 ? ((int)span.TotalHours, span.Minutes, true) : (span.Minutes, span.Seconds, false);
    }

    /// <summary>The time left alone: "59:58" or "3h 59m".</summary>
    public static string Text(float secondsLeft)
    {
        var (a, b, hours) = Split(secondsLeft);
        var inv = CultureInfo.InvariantCulture;
        return hours
            ? string.Format(LocWrapper.numberFormat, LocWrapper.GetTranslation(HoursMinutesTerm), a, b.ToString("D2", inv))
            : a.ToString("D2", inv) + ":" + b.ToString("D2", inv);
    }

    /// <summary><paramref name="format"/> with {0} the time left.</summary>
    public static string Format(string format, float secondsLeft) => string.Format(CultureInfo.InvariantCulture, format, Text(secondsLeft));

    /// <summary>The new text when the shown numbers changed since the last call, else null.</summary>
    public string? Update(string format, float secondsLeft)
    {
        var (a, b, _) = Split(secondsLeft);
        long key = ((long)a << 32) | (uint)b | (1L << 62);
        if (key == _shown) return null;
        _shown = key;
        return Format(format, secondsLeft);
    }

    public void Clear() => _shown = 0;
}
