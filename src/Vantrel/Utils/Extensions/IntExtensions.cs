using System.Globalization;

namespace Vantrel;

/// <summary>Number texts of counters, rewards and prices.</summary>
public static class IntExtensions
{
    // Index n stands for 1000 to the power n; case matters ("q" 10^15, "Q" 10^18).
    private static readonly string[] Suffixes = BuildSuffixes();

    /// <summary>The short number text: from 900 up, divided by 1000 and cut to one decimal until below 900 ("12.3k", "0.9k").</summary>
    public static string Round(this int aValue) => Round((long)aValue);

    /// <summary>The short number text of a 64-bit value.</summary>
    public static string Round(this long aValue)
    {
        // Values below 900, negative ones included, are never shortened.
        if (aValue < 900) return aValue.ToString(CultureInfo.InvariantCulture);

        float f = aValue;
        var i = 0;
        do
        {
            i++;
            f = MathF.Floor(f / 100f) / 10f;
        } while (i < Suffixes.Length - 1 && f >= 900f);

        var number = f != MathF.Floor(f)
            ? f.ToString("F1", LocWrapper.numberFormat)
            : f.ToString(CultureInfo.InvariantCulture);
        return number + Suffixes[i];
    }

    /// <summary>Grouped digits as the language writes them ("#,##0": 1234567 gives "1,234,567" in English, "1.234.567" in German).</summary>
    public static string ToFormattedString(this int aValue) => aValue.ToString("#,##0", LocWrapper.numberFormat);

    public static string ToFormattedString(this long aValue) => aValue.ToString("#,##0", LocWrapper.numberFormat);

    private static string[] BuildSuffixes()
    {
        var list = new List<string> { "", "k", "M", "B", "T", "q", "Q", "s", "S" };
        for (var c = 'e'; c <= 'z'; c++) list.Add("a" + c);
        for (var c = 'a'; c <= 'z'; c++) list.Add("b" + c);
        return list.ToArray();
    }
}
