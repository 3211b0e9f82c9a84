using System.Collections.Concurrent;
using System.Globalization;

namespace Kestrova;

/// <summary>
/// The shown texts of combat numbers from 0 to 511, by display format: made whole on a format's first use and
/// shared by every unit (and every host), so a hit or a heal formats nothing, even with a number not seen before.
/// </summary>
internal static class CombatNumberTexts
{
    private const int Cached = 512;
    private static readonly ConcurrentDictionary<string, string[]> ByFormat = new(StringComparer.Ordinal);

    public static string Get(string format, int value)
    {
        if ((uint)value >= Cached) return string.Format(CultureInfo.InvariantCulture, format, value);
        return ByFormat.GetOrAdd(format, static f => Make(f))[value];
    }

    private static string[] Make(string format)
    {
        var texts = new string[Cached];
        for (int i = 0; i < texts.Length; i++) texts[i] = string.Format(CultureInfo.InvariantCulture, format, i);
        return texts;
    }
}
