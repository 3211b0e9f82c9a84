/*
 * Computes interface icons pixel by pixel on a square grid whose y grows downwards. An icon method
 * gives Draw a name and a lambda; Draw runs the lambda over the grid and packs the colours into a
 * byte array for Texture2D.FromPixels. The lambdas typically measure how far a pixel centre lies
 * inside a shape, let later colour tests overwrite earlier ones, and pass that distance to Edge
 * for the alpha. Energy instead counts sample points inside a polygon. Nothing is carried over
 * between pixels or icons, so drawing order does not matter.
 */
using Engine;

namespace Kestrova.Content.UI;

/// <summary>
/// The sprite library's icons, drawn in the theme's palette: each is a function of the pixel, anti-aliased
/// at the edges. The sprite tool writes them to content/sprites/ui as PNG files.
/// </summary>
public static class UiArt
{
    /// <summary>
    /// The shapes use fixed coordinates on this 96-pixel grid, with 48 as the centre, so changing
    /// the size alone would crop or pad the icons, not scale them.
    /// </summary>
    public const int IconSize = 96;

    /// <summary>The icons by their library names.</summary>
    public static readonly (string name, Func<Texture2D> draw)[] Icons =
    [
        ("gold", Gold),
        ("gem", Gem),
        ("hero_experience", HeroExperience),
        ("sorvane", Sorvane),
        ("energy", Energy),
        ("store_gems", GemPile),
        ("store_gold", GoldPile),
        ("store_chest", Chest),
        ("store_ad", AdPlay),
        ("store_clock", Clock),
    ];

    /// <summary>A pile of three gems for gem products.</summary>
    public static Texture2D GemPile() => Draw("store_gems", (x, y) =>
    {
        var a = GemAt(x, y, 30, 54, 0.55f);
        var b = GemAt(x, y, 66, 54, 0.55f);
        var c = GemAt(x, y, 48, 36, 0.65f);
        // There is no blending: the first gem with any alpha supplies the whole pixel, so this
        // order puts the middle gem in front.
        return c.a > 0 ? c : a.a > 0 ? a : b;
    });

    /// <summary>A stack of gold coins for money products.</summary>
    public static Texture2D GoldPile() => Draw("store_gold", (x, y) =>
    {
        float px = x + 0.5f, py = y + 0.5f;
        // Coin 0 is tested first and returns at once, so the top coin covers those below it; the
        // centres step down through y 30, 44, 58 and 72.
        for (int i = 0; i < 4; i++)
        {
            float cy = 30 + i * 14, cx = 48 + (i % 2 == 0 ? -6 : 6);
            float dx = (px - cx) / 34f, dy = (py - cy) / 12f;
            float d = dx * dx + dy * dy;
            // d is the squared distance relative to the ellipse, so the rim starts at about 0.74
            // of the radius. The factor 10 makes the alpha rise from 0.5 at d = 1 to full at d =
            // 0.95.
            if (d <= 1f) return (d > 0.55f ? UiTheme.GoldDark : i == 0 ? UiTheme.GoldLight : UiTheme.Gold).WithAlpha(Edge((1f - d) * 10f));
        }
        return Color.clear;
    });

    /// <summary>A wooden chest with a gold band for bundles.</summary>
    public static Texture2D Chest() => Draw("store_chest", (x, y) =>
    {
        float px = x + 0.5f, py = y + 0.5f;
        // Distance to the nearest side of the box, positive inside; the outline test reuses it and
        // comes last so that the frame also covers the ends of the gold bands.
        float inside = MathF.Min(MathF.Min(px - 10, 86 - px), MathF.Min(py - 22, 84 - py));
        if (inside <= -0.5f) return Color.clear;
        var wood = Color.FromBytes(0x8A, 0x55, 0x2E);
        var c = py < 46 ? Color.FromBytes(0xA6, 0x66, 0x37) : wood;
        if (MathF.Abs(py - 46) < 4 || MathF.Abs(px - 48) < 5) c = UiTheme.Gold;
        if (Dist(x, y, 48, 52) < 7) c = UiTheme.GoldLight;
        if (inside < 3) c = Color.FromBytes(0x4A, 0x2C, 0x18);
        return c.WithAlpha(Edge(inside));
    });

    /// <summary>A play button: products paid with an advertisement.</summary>
    public static Texture2D AdPlay() => Draw("store_ad", (x, y) =>
    {
        float d = Dist(x, y, 48, 48);
        if (d > 44) return Color.clear;
        var c = d > 38 ? Color.FromBytes(0x35, 0x86, 0x51) : UiTheme.Success;
        float px = x + 0.5f, py = y + 0.5f;
        // The triangle's half height shrinks from about 21 at x = 36 to 0 at x = 70, which forms
        // the tip on the right.
        if (px > 36 && px < 70 && MathF.Abs(py - 48) < (70 - px) * 0.62f) c = UiTheme.Text;
        return c.WithAlpha(Edge(44 - d));
    });

    /// <summary>A clock face for countdowns.</summary>
    public static Texture2D Clock() => Draw("store_clock", (x, y) =>
    {
        float d = Dist(x, y, 48, 48);
        if (d > 44) return Color.clear;
        var c = d > 37 ? UiTheme.GoldDark : UiTheme.Text;
        float px = x + 0.5f, py = y + 0.5f;
        if ((MathF.Abs(px - 48) < 3.5f && py > 20 && py < 50) || (MathF.Abs(py - 48) < 3.5f && px > 46 && px < 68)) c = UiTheme.Backdrop;
        return c.WithAlpha(Edge(44 - d));
    });

    /// <summary>
    /// Works in unscaled gem units around the girdle at dy = 0: half the width is 30 at the flat
    /// top (dy = -20), 40 at the girdle and 0 near dy = 53. Gem repeats the same formulas at scale
    /// 1, so a change of shape or facets belongs in both.
    /// </summary>
    private static Color GemAt(int x, int y, float cx, float cy, float scale)
    {
        float dx = MathF.Abs(x + 0.5f - cx) / scale, dy = (y + 0.5f - cy) / scale;
        float half = dy < 0 ? 40 + dy * 0.5f : 40 - dy * 0.75f;
        // Multiplying by scale turns the distance back into pixels, which keeps the soft edge
        // equally wide at any gem size.
        float inside = MathF.Min(half - dx, dy + 20) * scale;
        if (inside <= -0.5f) return Color.clear;
        var c = dy < 0 ? Color.FromBytes(0x7F, 0xD4, 0xFF) : UiTheme.RarityRare;
        if (dy < 0 && dx < 12) c = Color.FromBytes(0xD8, 0xF4, 0xFF);
        if (dy >= 0 && dx < 10) c = Color.FromBytes(0x2C, 0x6F, 0xC8);
        return c.WithAlpha(Edge(inside));
    }

    /// <summary>A gold coin: a disc with a darker rim and a raised centre mark.</summary>
    public static Texture2D Gold() => Draw("gold", (x, y) =>
    {
        float d = Dist(x, y, 48, 48);
        if (d > 44) return Color.clear;
        var c = d > 36 ? UiTheme.GoldDark : UiTheme.Gold;
        // The sum of the horizontal and vertical offsets is constant along a diamond, so this test
        // gives a square standing on its corner.
        float star = MathF.Abs(x + 0.5f - 48) + MathF.Abs(y + 0.5f - 48);
        if (star < 18) c = UiTheme.GoldLight;
        if (Dist(x, y, 36, 30) < 6) c = UiTheme.Text;
        return c.WithAlpha(Edge(44 - d));
    });

    /// <summary>A blue gem: a cut diamond with a light upper facet.</summary>
    public static Texture2D Gem() => Draw("gem", (x, y) =>
    {
        float dx = MathF.Abs(x + 0.5f - 48), dy = y + 0.5f - 34;
        // the crown narrows towards the top, the pavilion to a point below
        float half = dy < 0 ? 40 + dy * 0.5f : 40 - dy * 0.75f;
        float inside = MathF.Min(half - dx, dy + 20);
        if (inside <= -0.5f) return Color.clear;
        var c = dy < 0 ? Color.FromBytes(0x7F, 0xD4, 0xFF) : UiTheme.RarityRare;
        if (dy < 0 && dx < 12) c = Color.FromBytes(0xD8, 0xF4, 0xFF);
        if (dy >= 0 && dx < 10) c = Color.FromBytes(0x2C, 0x6F, 0xC8);
        return c.WithAlpha(Edge(inside));
    });

    /// <summary>Hero experience: a purple shield holding a gold star.</summary>
    public static Texture2D HeroExperience() => Draw("hero_experience", (x, y) =>
    {
        float px = x + 0.5f, py = y + 0.5f;
        float dx = MathF.Abs(px - 48);
        // Below y = 52 the half width equals 90 - y, so it continues from 38 without a step and
        // closes to a point at 90.
        float half = py < 52 ? 38 : 38 * (90 - py) / 38f;
        float inside = MathF.Min(half - dx, py - 8);
        if (py > 90 || inside <= -0.5f) return Color.clear;
        var c = inside < 6 ? UiTheme.Gold : UiTheme.RarityEpic;
        if (Star(px, py, 48, 46, 22, 10)) c = UiTheme.GoldLight;
        return c.WithAlpha(Edge(inside));
    });

    /// <summary>The promo score: a green ticket with notched sides and a gold key mark.</summary>
    public static Texture2D Sorvane() => Draw("sorvane", (x, y) =>
    {
        float px = x + 0.5f, py = y + 0.5f;
        float inside = MathF.Min(MathF.Min(px - 8, 88 - px), MathF.Min(py - 22, 74 - py));
        float notch = MathF.Min(Dist(x, y, 8, 48), Dist(x, y, 88, 48)) - 12;
        // Taking the minimum cuts the two side circles of radius 12 out of the box, and the dark
        // rim then follows the notches too.
        inside = MathF.Min(inside, notch);
        if (inside <= -0.5f) return Color.clear;
        var c = inside < 5 ? Color.FromBytes(0x2E, 0x8F, 0x55) : UiTheme.Success;
        float ring = MathF.Abs(Dist(x, y, 38, 48) - 9);
        bool shaft = py > 45 && py < 51 && px > 45 && px < 72;
        bool tooth = px > 62 && px < 67 && py > 50 && py < 58;
        if (ring < 3.2f || shaft || tooth) c = UiTheme.GoldLight;
        return c.WithAlpha(Edge(inside));
    });

    /// <summary>
    /// Corners in icon pixels, in order round the outline; InPolygon joins the last to the first.
    /// </summary>
    private static readonly (float x, float y)[] Bolt = [(60, 4), (22, 54), (45, 54), (36, 92), (74, 38), (51, 38), (64, 4)];

    /// <summary>Energy: a gold lightning bolt, lighter in its upper half.</summary>
    public static Texture2D Energy() => Draw("energy", (x, y) =>
    {
        // 4x4 samples per pixel smooth the slanted edges
        int hits = 0;
        for (int sy = 0; sy < 4; sy++)
            for (int sx = 0; sx < 4; sx++)
                if (InPolygon(Bolt, x + (sx + 0.5f) / 4f, y + (sy + 0.5f) / 4f)) hits++;
        if (hits == 0) return Color.clear;
        // The share of the 16 samples that hit becomes the alpha, so 8 hits give 0.5.
        return (y < 48 ? UiTheme.GoldLight : UiTheme.Gold).WithAlpha(hits / 16f);
    });

    /// <summary>
    /// Even-odd test: counts the edges crossed by a ray going right from the point, so concave
    /// outlines work in either winding. For Bolt and the point (50, 46), only the edge from (36,
    /// 92) to (74, 38) is crossed, at x of about 68.4, so the point is inside.
    /// </summary>
    private static bool InPolygon((float x, float y)[] poly, float px, float py)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var (xi, yi) = poly[i];
            var (xj, yj) = poly[j];
            // The first condition skips horizontal edges, so the division by yj - yi cannot be by
            // zero.
            if ((yi > py) != (yj > py) && px < (xj - xi) * (py - yi) / (yj - yi) + xi) inside = !inside;
        }
        return inside;
    }

    private static bool Star(float px, float py, float cx, float cy, float outer, float inner)
    {
        float dx = px - cx, dy = cy - py;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        if (r > outer) return false;
        float a = MathF.Atan2(dy, dx) - MathF.PI / 2f;
        float sector = MathF.PI * 2f / 5f;
        // The double remainder brings negative angles into 0 to sector. t is then 0 in the middle
        // of a sector, where the limit is outer, and 1 at its borders, where it is inner; with 22
        // and 10, t = 0.5 gives 13.
        float t = MathF.Abs(((a % sector) + sector) % sector - sector / 2f) / (sector / 2f);
        return r <= inner + (outer - inner) * (1f - t) * (1f - t);
    }

    /// <summary>
    /// Measures from the pixel's centre, hence the added 0.5.
    /// </summary>
    private static float Dist(int x, int y, float cx, float cy)
    {
        float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>
    /// Turns a distance in pixels into alpha over a ramp one pixel wide: -0.5 gives 0, 0 gives 0.5
    /// and 0.5 gives 1. That is why shapes can return clear at -0.5 or less.
    /// </summary>
    private static float Edge(float inside) => Math.Clamp(inside + 0.5f, 0f, 1f);

    private static Texture2D Draw(string name, Func<int, int, Color> pixel)
    {
        int size = IconSize;
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                Color32 c = pixel(x, y);
                // Four bytes per pixel, row after row from y = 0; pixel (1, 2) starts at (2 * 96 +
                // 1) * 4 = 772.
                int i = (y * size + x) * 4;
                px[i] = c.r; px[i + 1] = c.g; px[i + 2] = c.b; px[i + 3] = c.a;
            }
        return Texture2D.FromPixels(name, size, size, px);
    }
}
