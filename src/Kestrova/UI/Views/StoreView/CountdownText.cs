using System.Globalization;

namespace StoreOffer;

/// <summary>The two numbers of a countdown: hours and minutes from one whole hour up, else minutes and seconds.</summary>
public static class CountdownText
{
    public static (string a, string b) Parts(float secondsLeft)
    {
        var t = TimeSpan.FromSeconds(Math.Max(0f, secondsLeft));
        var inv = CultureInfo.InvariantCulture;
        return t.Hours > 0
            ? (t.Hours.ToString("D2", inv), t.Minutes.ToString("D2", inv))
            : (t.Minutes.ToString("D2", inv), t.Seconds.ToString("D2", inv));
    }
}
