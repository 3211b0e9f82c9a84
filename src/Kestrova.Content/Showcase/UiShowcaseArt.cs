/*
 * Draws 64 by 64 icons without image files. Each icon passes Draw a function from pixel
 * coordinates to a colour; Draw calls it for each pixel and packs the results into a texture.
 * Shapes come from distance tests around the middle, with alpha lowered near the outline to soften
 * it. The caller has to free the returned textures, which the showcase does through
 * UiShowcaseTextures.
 */
using Engine;

namespace Kestrova.Content.Showcase;

/// <summary>Small icons for the UI showcase, drawn in code in the title screen's palette. Depends on the engine only.</summary>
public static class UiShowcaseArt
{
    // the title screen's palette
    public static readonly Color Night = Color.FromBytes(0x14, 0x1B, 0x33);
    public static readonly Color Ember = Color.FromBytes(0xD9, 0x7B, 0x4A);
    public static readonly Color Amber = Color.FromBytes(0xF2, 0xB5, 0x4C);
    public static readonly Color Cream = Color.FromBytes(0xF6, 0xE7, 0xC1);
    public static readonly Color Teal = Color.FromBytes(0x2A, 0x9D, 0x8F);
    public static readonly Color DeepTeal = Color.FromBytes(0x1D, 0x5C, 0x63);
    public static readonly Color Panel = Color.FromBytes(0x23, 0x2C, 0x4D);
    public static readonly Color Row = Color.FromBytes(0x2E, 0x3A, 0x63);
    public static readonly Color RowAlt = Color.FromBytes(0x29, 0x34, 0x59);
    public static readonly Color Sky = Color.FromBytes(0x7F, 0xDB, 0xFF);

    /// <summary>A gold coin: a disc with a darker rim and a light notch.</summary>
    public static Texture2D Coin() => Draw("showcase-coin", 64, (x, y) =>
    {
        float d = Dist(x, y, 32, 32);
        if (d > 30) return Color.clear;
        var c = d > 24 ? Color.FromBytes(0xB9, 0x7A, 0x22) : Amber;
        if (Dist(x, y, 25, 24) < 6) c = Cream;
        return c.WithAlpha(Edge(d, 30));
    });

    /// <summary>A blue gem: a diamond with a lighter upper facet.</summary>
    public static Texture2D Gem() => Draw("showcase-gem", 64, (x, y) =>
    {
        float dx = MathF.Abs(x - 32f), dy = MathF.Abs(y - 32f);
        // m is 0 in the middle and 1 on the outline, which lies 26 pixels out sideways and 30 up
        // or down.
        float m = dx / 26f + dy / 30f;
        if (m > 1f) return Color.clear;
        var c = y < 32 ? Sky : Color.FromBytes(0x2F, 0x8F, 0xC8);
        if (y < 32 && dx < 8) c = Color.FromBytes(0xD8, 0xF4, 0xFF);
        return c.WithAlpha(Math.Clamp((1f - m) * 26f, 0f, 1f));
    });

    /// <summary>A shield emblem for list rows.</summary>
    public static Texture2D Shield() => Draw("showcase-shield", 64, (x, y) =>
    {
        float dx = MathF.Abs(x - 32f);
        float top = 8f, bottom = 58f;
        if (y < top || y > bottom) return Color.clear;
        // Straight sides down to y = 36, then a linear taper to a point: 24 at 36, 12 at 47, 0 at
        // 58.
        float half = y < 36 ? 24f : 24f * (bottom - y) / (bottom - 36f);
        if (dx > half) return Color.clear;
        var c = dx > half - 5 || y < top + 5 ? Cream : Teal;
        if (dx < 3 && y > 16 && y < 50) c = Cream;
        return c.WithAlpha(Math.Clamp(half - dx + 0.5f, 0f, 1f));
    });

    private static float Dist(int x, int y, float cx, float cy)
    {
        // Measured from the pixel's centre, hence the half.
        float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>
    /// Alpha for a disc's outline: full up to half a pixel inside the radius, then falling by 1 per
    /// pixel. With radius 30, d = 29.5 gives 1 and d = 30 gives 0.5.
    /// </summary>
    private static float Edge(float d, float radius) => Math.Clamp(radius - d + 0.5f, 0f, 1f);

    private static Texture2D Draw(string name, int size, Func<int, int, Color> pixel)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                Color32 c = pixel(x, y);
                // Four bytes per pixel, row by row: x = 1, y = 1 at size 64 starts at 260.
                int i = (y * size + x) * 4;
                px[i] = c.r; px[i + 1] = c.g; px[i + 2] = c.b; px[i + 3] = c.a;
            }
        return Texture2D.FromPixels(name, size, size, px);
    }
}
