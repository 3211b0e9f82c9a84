/*
 * Paints the two seasonal lobby pictures in code, pixel by pixel. Register ties each path to a
 * builder, so it must run before either path is requested. Build then makes a stretched object and
 * shows the texture from Paint, which asks Pixel for each colour; Pixel layers sky, specks, two
 * hill rows and walls, later layers covering earlier ones. The result depends on nothing but the
 * Look and the coordinates, so a season looks the same every time.
 */
using Engine;
using Engine.UI;
using static Kestrova.Content.UI.UiKit;

namespace Kestrova.Content.UI;

/// <summary>
/// The seasons' lobby backgrounds: a painted picture filling the screen behind the lobby (sky, two rows of
/// hills, the city's walls), one per season, with the canvas group the lobby fades them by.
/// </summary>
public static class LobbyBackgrounds
{
    public const string WinterPath = "UI/LobbyView/Backgrounds/Winter";
    public const string SpringPath = "UI/LobbyView/Backgrounds/Spring";

    private const int Width = 270, Height = 480;

    /// <summary>
    /// The snow flag changes nothing but how strongly specks are blended in: stronger in the sky
    /// and weaker on the ground when set.
    /// </summary>
    private sealed record Look(string name, Color skyTop, Color skyBottom, Color farHills, Color nearHills, Color walls, Color specks, bool snow);

    private static readonly Look Winter = new("Winter",
        Color.FromBytes(0x0E, 0x1B, 0x3A), Color.FromBytes(0x4B, 0x6F, 0x9E),
        Color.FromBytes(0x8C, 0xA6, 0xC4), Color.FromBytes(0xD6, 0xE4, 0xF0), Color.FromBytes(0x2A, 0x35, 0x4F),
        Color.FromBytes(0xF4, 0xF8, 0xFF), true);

    private static readonly Look Spring = new("Spring",
        Color.FromBytes(0x12, 0x2B, 0x45), Color.FromBytes(0xE9, 0xA8, 0x7C),
        Color.FromBytes(0x4E, 0x86, 0x6A), Color.FromBytes(0x7F, 0xB0, 0x69), Color.FromBytes(0x3A, 0x2E, 0x2A),
        Color.FromBytes(0xFF, 0xE0, 0xF0), false);

    public static void Register(TemplateRegistry templates)
    {
        // The lambda delays the painting until the builder is called; registering costs no
        // texture.
        templates.Register(WinterPath, () => Build(Winter));
        templates.Register(SpringPath, () => Build(Spring));
    }

    private static GameObject Build(Look look)
    {
        var rt = Stretch(Node(look.name + " Background", null));
        rt.gameObject.AddComponent<CanvasGroup>();
        var image = Image(rt, Color.white);
        var textures = rt.gameObject.AddComponent<TitleSceneTextures>();
        // Own hands the texture to the component on this same object, tying its lifetime to the
        // background.
        image.sprite = Engine.Sprite.Create(look.name, textures.Own(Paint(look)), 100f);
        return rt.gameObject;
    }

    private static Texture2D Paint(Look look)
    {
        var px = new byte[Width * Height * 4];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                Color32 c = Pixel(look, x, y);
                // Rows are stored one after another at four bytes per pixel: x = 10, y = 2 gives
                // (2 × 270 + 10) × 4 = 2200.
                int i = (y * Width + x) * 4;
                px[i] = c.r; px[i + 1] = c.g; px[i + 2] = c.b; px[i + 3] = 255;
            }
        return Texture2D.FromPixels(look.name + "_lobby", Width, Height, px);
    }

    // y grows downwards in the texture
    private static Color Pixel(Look look, int x, int y)
    {
        float v = y / (float)Height;
        // The power keeps the top colour longer: halfway, at v = 0.31, the blend is about 0.38.
        // Past v = 0.62 the factor exceeds 1, but the far ridge lies at 0.615 at the lowest, so
        // hills cover that part.
        var c = Color.Lerp(look.skyTop, look.skyBottom, MathF.Pow(v / 0.62f, 1.4f));
        if (Speck(x, y) && v < 0.55f) c = Color.Lerp(c, look.specks, look.snow ? 0.85f : 0.55f);

        float far = 0.56f + 0.035f * MathF.Sin(x * 0.031f + 1.3f) + 0.02f * MathF.Sin(x * 0.083f);
        if (v > far) c = Color.Lerp(look.farHills, look.skyBottom, 0.25f);
        float near = 0.66f + 0.03f * MathF.Sin(x * 0.022f + 4.1f) + 0.015f * MathF.Sin(x * 0.11f + 0.7f);
        if (v > near)
        {
            // Depth runs from 0 at the ridge to 1 at 0.3 below it; the clamp holds it there
            // towards the bottom, so the far colour never exceeds 35 percent.
            float depth = Math.Clamp((v - near) / 0.3f, 0f, 1f);
            c = Color.Lerp(look.nearHills, look.farHills, depth * 0.35f);
            if (Speck(x + 7, y + 3)) c = Color.Lerp(c, look.specks, look.snow ? 0.5f : 0.8f);
        }
        // Tested last so that walls cover hills and specks alike.
        if (Walls(x, y)) c = look.walls;
        return c;
    }

    /// <summary>The city's walls along the bottom: a wall band with merlons and three towers.</summary>
    private static bool Walls(int x, int y)
    {
        int top = Height - 70;
        if (y >= top) return true;
        // Integer division makes blocks of nine pixels: x 0 to 8 is a merlon, 9 to 17 a gap.
        if (y >= top - 8 && (x / 9) % 2 == 0) return true;
        foreach (int cx in new[] { 40, 135, 230 })
        {
            // The middle tower spans x 115 to 155 and rises to y = 354, its merlons to 346; the
            // side towers reach 370 and 362.
            int half = cx == 135 ? 20 : 14, height = cx == 135 ? 56 : 40;
            if (Math.Abs(x - cx) <= half && y >= top - height) return true;
            if (Math.Abs(x - cx) <= half && y >= top - height - 8 && ((x - cx + half) / 6) % 2 == 0) return true;
        }
        return false;
    }

    private static bool Speck(int x, int y)
    {
        // A repeatable hash stands in for a random choice, marking roughly one pixel in 173. The
        // int products overflow from x = 30 on and rely on C#'s default unchecked wrapping; a
        // checked build would throw here.
        uint h = (uint)(x * 73856093) ^ (uint)(y * 19349663);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return h % 173 == 0;
    }
}
