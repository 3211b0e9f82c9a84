using Engine;
using Engine.UI;
using Quorvale.Extensions;

namespace Vantrel;

/// <summary>Colour helpers of the framework: alpha changes, the colour text of saved values, HSV adjustments.</summary>
public static class ColorExtensions
{
    public static void SetAlpha(this SpriteRenderer aRenderer, float aAlpha) => aRenderer.color = aRenderer.color.WithAlpha(aAlpha);

    public static void SetAlpha(this Image aImage, float aAlpha) => aImage.color = aImage.color.WithAlpha(aAlpha);

    public static void SetAlpha(this Text aLabel, float aAlpha) => aLabel.color = aLabel.color.WithAlpha(aAlpha);

    public static Color GetChangedAlpha(this Color aColor, float aAlpha) => aColor.WithAlpha(aAlpha);

    public static Color SetAlpha(this Color aColor, float aAlpha) => aColor.WithAlpha(aAlpha);

    /// <summary>Upper-case hex digits red, green, blue (and alpha with the flag), no prefix: opaque orange is "FF8000".</summary>
    public static string ToHex(this Color32 aColor, bool aIncludeAlpha = false) => ColorText.ToHex(aColor, aIncludeAlpha);

    public static string ToHex(this Color aColor, bool aIncludeAlpha = false) => ColorText.ToHex(aColor, aIncludeAlpha);

    /// <summary>"#RRGGBB[AA]" (also with "0x") or four space-separated numbers 0..1; hex without '#' reads as (0, 0, 0, 0).</summary>
    public static Color32 ToColor(this string aText) => ColorText.ToColor(aText);

    public static Color ChangeBrightness(this Color aColor, float aFactor, float? aAlpha = null) =>
        ColorExtension.ChangeBrightness(aColor, aFactor, aAlpha);

    public static Color ChangeSaturation(this Color aColor, float aFactor, float? aAlpha = null) =>
        ColorExtension.ChangeSaturation(aColor, aFactor, aAlpha);
}
