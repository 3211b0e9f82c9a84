using Engine;

namespace Kestrova.Content.UI;

/// <summary>
/// The one look of every screen template: the palette (dark navy panels, warm gold accents, rarity colours,
/// success and danger), the font size scale and the corner radii, in canvas units of the 1080x1920 reference
/// (half of each on a 540x960 window).
/// </summary>
public static class UiTheme
{
    // ---------- palette ----------

    /// <summary>Behind everything: the transition cover, the deepest backdrop.</summary>
    public static readonly Color Backdrop = Color.FromBytes(0x0C, 0x14, 0x26);
    /// <summary>Dims what lies under a modal window.</summary>
    public static readonly Color Scrim = Color.FromBytes(0x06, 0x0B, 0x18, 0xC8);
    public static readonly Color Panel = Color.FromBytes(0x16, 0x24, 0x40);
    public static readonly Color PanelRaised = Color.FromBytes(0x1F, 0x32, 0x55);
    public static readonly Color PanelInset = Color.FromBytes(0x10, 0x1B, 0x31);
    public static readonly Color Outline = Color.FromBytes(0x2E, 0x47, 0x73);

    public static readonly Color Gold = Color.FromBytes(0xF2, 0xB6, 0x4C);
    public static readonly Color GoldLight = Color.FromBytes(0xFF, 0xD7, 0x8A);
    public static readonly Color GoldDark = Color.FromBytes(0xB8, 0x7A, 0x24);

    public static readonly Color Text = Color.FromBytes(0xF6, 0xEC, 0xD2);
    public static readonly Color TextMuted = Color.FromBytes(0x9F, 0xB0, 0xCC);
    /// <summary>Text on gold buttons.</summary>
    public static readonly Color TextOnGold = Color.FromBytes(0x1A, 0x1F, 0x33);

    public static readonly Color Success = Color.FromBytes(0x4C, 0xBF, 0x73);
    public static readonly Color Danger = Color.FromBytes(0xE0, 0x52, 0x4A);

    public static readonly Color RarityCommon = Color.FromBytes(0x9A, 0xA3, 0xAE);
    public static readonly Color RarityRare = Color.FromBytes(0x3D, 0x8B, 0xEF);
    public static readonly Color RarityEpic = Color.FromBytes(0xA2, 0x5B, 0xE8);
    public static readonly Color RarityLegendary = Color.FromBytes(0xF0, 0x8A, 0x24);

    // ---------- type scale ----------

    public const float FontDisplay = 84f;
    public const float FontTitle = 64f;
    public const float FontHeading = 52f;
    public const float FontButton = 46f;
    public const float FontBody = 42f;
    public const float FontSmall = 34f;
    public const float FontCaption = 28f;

    // ---------- shapes ----------

    public const float RadiusPanel = 40f;
    public const float RadiusButton = 30f;
    public const float RadiusBadge = 18f;
    /// <summary>The gold frame round a window.</summary>
    public const float FrameWidth = 6f;
    public const float ButtonHeight = 130f;
    public const float Padding = 48f;

    // ---------- sorting of the screens that cover everything ----------

    public const int SortTransition = 500;
    public const int SortDialog = 600;

    /// <summary>The colour of a card rarity (1 common, 2 rare, 4 epic; the rest legendary).</summary>
    public static Color Rarity(int rarity) => rarity switch
    {
        1 => RarityCommon,
        2 => RarityRare,
        4 => RarityEpic,
        _ => RarityLegendary,
    };
}
