using System.Globalization;
using Engine;
using Engine.UI;

namespace Quorvale.Extensions;

/// <summary>Colour helpers of the utility library: alpha changes, hex text and HSV adjustments.</summary>
public static class ColorExtension
{
    public static void SetAlpha(this SpriteRenderer aRenderer, float aAlpha) => aRenderer.color = aRenderer.color.WithAlpha(aAlpha);

    public static void SetAlpha(this Image aImage, float aAlpha) => aImage.color = aImage.color.WithAlpha(aAlpha);

    public static void SetAlpha(this Text aLabel, float aAlpha) => aLabel.color = aLabel.color.WithAlpha(aAlpha);

    public static Color GetChangedAlpha(this Color aColor, float aAlpha) => aColor.WithAlpha(aAlpha);

    public static Color SetAlpha(this Color aColor, float aAlpha) => aColor.WithAlpha(aAlpha);

    /// <summary>Upper-case hex digits red, green, blue (and alpha with the flag), no prefix.</summary>
    public static string ToHex(this Color32 aColor, bool aIncludeAlpha = false) => ColorText.ToHex(aColor, aIncludeAlpha);

    public static string ToHex(this Color aColor, bool aIncludeAlpha = false) => ColorText.ToHex(aColor, aIncludeAlpha);

    /// <summary>Reads "#RRGGBB[AA]" (also with "0x"), or four space-separated numbers 0..1; see <see cref="ColorText.ToColor"/>.</summary>
    public static Color32 ToColor(this string aText) => ColorText.ToColor(aText);

    /// <summary>The colour with its HSV value multiplied by the factor (clamped to 0..1); alpha is the given one, else 1.</summary>
    public static Color ChangeBrightness(this Color aColor, float aFactor, float? aAlpha = null) =>
        ColorText.ChangeHsv(aColor, 1f, aFactor, aAlpha);

    /// <summary>The colour with its HSV saturation multiplied by the factor (clamped to 0..1); alpha is the given one, else 1.</summary>
    public static Color ChangeSaturation(this Color aColor, float aFactor, float? aAlpha = null) =>
        ColorText.ChangeHsv(aColor, aFactor, 1f, aAlpha);
}

/// <summary>The colour text format shared by saved values, the preference serializer and JSON nodes.</summary>
public static class ColorText
{
    public static string ToHex(Color32 c, bool includeAlpha) =>
        includeAlpha
            ? string.Create(CultureInfo.InvariantCulture, $"{c.r:X2}{c.g:X2}{c.b:X2}{c.a:X2}")
            : string.Create(CultureInfo.InvariantCulture, $"{c.r:X2}{c.g:X2}{c.b:X2}");

    /// <summary>
    /// With a '#': every "0x" and '#' removed, then hex pairs red, green, blue and, for exactly eight digits, alpha.
    /// Without one: four space-separated numbers in the current culture (an unreadable one counts as 1);
    /// fewer than four parts give (0, 0, 0, 0).
    /// </summary>
    public static Color32 ToColor(string aText)
    {
        ArgumentNullException.ThrowIfNull(aText);
        if (aText.Contains('#'))
        {
            var hex = aText.Replace("0x", "", StringComparison.Ordinal).Replace("#", "", StringComparison.Ordinal);
            if (hex.Length < 6)
                throw new ArgumentOutOfRangeException(nameof(aText), aText, "Colour text needs at least six hex digits.");
            var a = hex.Length == 8 ? Pair(hex, 6) : (byte)255;
            return new Color32(Pair(hex, 0), Pair(hex, 2), Pair(hex, 4), a);
        }

        var parts = aText.Split(' ');
        if (parts.Length < 4) return new Color32(0, 0, 0, 0);
        return new Color(Channel(parts[0]), Channel(parts[1]), Channel(parts[2]), Channel(parts[3]));
    }

    /// <summary>The value of one hex digit, 0 to 15.</summary>
    public static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => throw new FormatException($"'{c}' is not a hexadecimal digit."),
    };

    private static byte Pair(string hex, int at) => (byte)(HexDigit(hex[at]) * 16 + HexDigit(hex[at + 1]));

    private static float Channel(string part) =>
        float.TryParse(part.Replace(',', '.'), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 1f;

    internal static Color ChangeHsv(Color c, float saturationFactor, float valueFactor, float? alpha)
    {
        RgbToHsv(c, out var h, out var s, out var v);
        s = Math.Clamp(s * saturationFactor, 0f, 1f);
        v = Math.Clamp(v * valueFactor, 0f, 1f);
        var result = HsvToRgb(h, s, v);
        result.a = alpha ?? 1f;
        return result;
    }

    private static void RgbToHsv(Color c, out float h, out float s, out float v)
    {
        var max = MathF.Max(c.r, MathF.Max(c.g, c.b));
        var min = MathF.Min(c.r, MathF.Min(c.g, c.b));
        var d = max - min;
        v = max;
        s = max > 0f ? d / max : 0f;
        if (d <= 0f) { h = 0f; return; }
        if (max == c.r) h = (c.g - c.b) / d;
        else if (max == c.g) h = 2f + (c.b - c.r) / d;
        else h = 4f + (c.r - c.g) / d;
        h /= 6f;
        if (h < 0f) h += 1f;
    }

    private static Color HsvToRgb(float h, float s, float v)
    {
        if (s <= 0f) return new Color(v, v, v, 1f);
        var sector = h * 6f;
        var i = (int)MathF.Floor(sector);
        var f = sector - i;
        float p = v * (1f - s), q = v * (1f - s * f), t = v * (1f - s * (1f - f));
        return (((i % 6) + 6) % 6) switch
        {
            0 => new Color(v, t, p, 1f),
            1 => new Color(q, v, p, 1f),
            2 => new Color(p, v, t, 1f),
            3 => new Color(p, q, v, 1f),
            4 => new Color(t, p, v, 1f),
            _ => new Color(v, p, q, 1f),
        };
    }
}
