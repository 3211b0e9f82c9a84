using System.Globalization;

namespace Kestrova;

/// <summary>
/// The countdown texts of the battle buttons: from one whole hour up hours and minutes, below it minutes and
/// seconds, whole units with at least two digits each. The text is rebuilt only when a shown number changes.
/// </summary>
public struct CountdownText
{
    private long _shown;

    /// <summary>The two numbers for <paramref name="secondsLeft"/> (the fraction dropped).</summary>
    public static (int first, int second) Split(float secondsLeft)
    {
        var span = TimeSpan.FromSeconds(Math.Max(0f, secondsLeft));
        return span.TotalHours >= 1 ? ((int)span.TotalHours, span.Minutes) : (span.Minutes, span.Seconds);
    }

    public static string Format(string format, float secondsLeft)
    {
        var (a, b) = Split(secondsLeft);
        return string.Format(CultureInfo.InvariantCulture, format, a.ToString("D2", CultureInfo.InvariantCulture), b.ToString("D2", CultureInfo.InvariantCulture));
    }

    /// <summary>The new text when the shown numbers changed since the last call, else null.</summary>
    public string? Update(string format, float secondsLeft)
    {
        var (a, b) = Split(secondsLeft);
        long key = ((long)a << 32) | (uint)b | (1L << 62);
        if (key == _shown) return null;
        _shown = key;
        return Format(format, secondsLeft);
    }

    public void Clear() => _shown = 0;
}
