using Engine;

namespace Kestrova.Content.UI;

/// <summary>
/// The small pictures of the lobby screens, drawn in the theme's palette: the season row's level marks, the
/// lock, the settings gear and the tab icons. Each is a function of the pixel, anti-aliased at the edges.
/// </summary>
public static class LobbyArt
{
    public const int Size = 96;

    public static Sprite Sprite(string name, Func<Texture2D> draw) => Engine.Sprite.Create(name, draw(), 100f);

    /// <summary>A passed level: a gold disc with a check mark.</summary>
    public static Texture2D LevelPassed() => Draw("level_passed", (x, y) =>
    {
        float d = Dist(x, y, 48, 48);
        if (d > 40) return Color.clear;
        var c = d > 33 ? UiTheme.GoldDark : UiTheme.Gold;
        if (OnSegment(x, y, 30, 50, 43, 62, 6) || OnSegment(x, y, 43, 62, 66, 36, 6)) c = UiTheme.TextOnGold;
        return c.WithAlpha(Edge(40 - d));
    });

    /// <summary>The shown level: a light disc in a gold ring.</summary>
    public static Texture2D LevelCurrent() => Draw("level_current", (x, y) =>
    {
        float d = Dist(x, y, 48, 48);
        if (d > 46) return Color.clear;
        var c = d > 38 ? UiTheme.Gold : d > 32 ? UiTheme.Panel : UiTheme.GoldLight;
        return c.WithAlpha(Edge(46 - d));
    });

    /// <summary>A locked level: a dark disc with a small keyhole.</summary>
    public static Texture2D LevelLocked() => Draw("level_locked", (x, y) =>
    {
        float d = Dist(x, y, 48, 48);
        if (d > 36) return Color.clear;
        var c = d > 30 ? UiTheme.Outline : UiTheme.PanelInset;
        if (Dist(x, y, 48, 42) < 7 || (MathF.Abs(x + 0.5f - 48) < 3.5f && y > 42 && y < 60)) c = UiTheme.TextMuted;
        return c.WithAlpha(Edge(36 - d));
    });

    /// <summary>A padlock: a shackle over a body with a keyhole.</summary>
    public static Texture2D Lock() => Draw("lock", (x, y) =>
    {
        float px = x + 0.5f, py = y + 0.5f;
        float body = MathF.Min(MathF.Min(px - 22, 74 - px), MathF.Min(py - 42, 86 - py));
        float ring = 9 - MathF.Abs(Dist(x, y, 48, 42) - 17);
        bool shackle = py < 44 && ring > 0;
        if (body <= -0.5f && !shackle) return Color.clear;
        if (body > -0.5f)
        {
            var c = UiTheme.GoldLight;
            if (Dist(x, y, 48, 60) < 7 || (MathF.Abs(px - 48) < 3 && py > 60 && py < 74)) c = UiTheme.TextOnGold;
            return c.WithAlpha(Edge(body));
        }
        return UiTheme.Gold.WithAlpha(Edge(ring));
    });

    /// <summary>The settings gear: a toothed wheel with a hole.</summary>
    public static Texture2D Gear() => Draw("gear", (x, y) =>
    {
        float px = x + 0.5f - 48, py = y + 0.5f - 48;
        float r = MathF.Sqrt(px * px + py * py);
        float a = MathF.Atan2(py, px);
        float teeth = MathF.Cos(a * 8f) > 0.2f ? 40 : 32;
        float inside = MathF.Min(teeth - r, r - 13);
        if (inside <= -0.5f) return Color.clear;
        return UiTheme.Text.WithAlpha(Edge(inside));
    });

    /// <summary>The base-upgrade tab: a castle with three merlons and a gate.</summary>
    public static Texture2D Castle() => Draw("castle", (x, y) =>
    {
        float px = x + 0.5f, py = y + 0.5f;
        bool wall = px > 16 && px < 80 && py > 38 && py < 84;
        bool merlon = py > 22 && py <= 38 && ((px > 16 && px < 32) || (px > 40 && px < 56) || (px > 64 && px < 80));
        bool gate = Dist(x, y, 48, 66) < 11 || (MathF.Abs(px - 48) < 11 && py > 66 && py < 84);
        if ((!wall && !merlon) || gate) return Color.clear;
        return UiTheme.Text;
    });

    /// <summary>The battle tab: two crossed swords.</summary>
    public static Texture2D Swords() => Draw("swords", (x, y) =>
    {
        bool blade = OnSegment(x, y, 20, 20, 70, 70, 5) || OnSegment(x, y, 76, 20, 26, 70, 5);
        bool guard = OnSegment(x, y, 58, 78, 78, 58, 5) || OnSegment(x, y, 38, 78, 18, 58, 5);
        bool hilt = OnSegment(x, y, 70, 70, 82, 82, 6) || OnSegment(x, y, 26, 70, 14, 82, 6);
        if (hilt) return UiTheme.Gold;
        return blade || guard ? UiTheme.Text : Color.clear;
    });

    /// <summary>The shop tab: a bag with a gold clasp.</summary>
    public static Texture2D Bag() => Draw("bag", (x, y) =>
    {
        float d = Dist(x, y, 48, 58);
        bool neck = MathF.Abs(x + 0.5f - 48) < 14 && y > 16 && y < 34;
        if (d > 30 && !neck) return Color.clear;
        if (Dist(x, y, 48, 58) < 9) return UiTheme.Gold;
        return (neck ? UiTheme.GoldDark : UiTheme.Text).WithAlpha(neck ? 1f : Edge(30 - d));
    });

    /// <summary>A switch that is on: a gold pill (164x74) with the light knob at its right end.</summary>
    public static Texture2D SwitchOn()
    {
        const int w = 164, h = 74;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float px0 = x + 0.5f, py0 = y + 0.5f, r = h / 2f;
                float cx = Math.Clamp(px0, r, w - r);
                float pill = r - MathF.Sqrt((px0 - cx) * (px0 - cx) + (py0 - r) * (py0 - r));
                if (pill <= -0.5f) continue;
                float knob = 30f - MathF.Sqrt((px0 - (w - r)) * (px0 - (w - r)) + (py0 - r) * (py0 - r));
                Color32 c = (knob > -0.5f ? Color.Lerp(UiTheme.Gold, UiTheme.Text, Edge(knob)) : UiTheme.Gold).WithAlpha(Edge(pill));
                int i = (y * w + x) * 4;
                px[i] = c.r; px[i + 1] = c.g; px[i + 2] = c.b; px[i + 3] = c.a;
            }
        return Texture2D.FromPixels("switch_on", w, h, px);
    }

    /// <summary>A soft round glow for behind hero portraits.</summary>
    public static Texture2D Glow() => Draw("glow", (x, y) =>
    {
        float d = Dist(x, y, 48, 48) / 48f;
        if (d >= 1f) return Color.clear;
        return UiTheme.GoldLight.WithAlpha((1f - d) * (1f - d) * 0.55f);
    });

    private static bool OnSegment(int x, int y, float ax, float ay, float bx, float by, float half)
    {
        float px = x + 0.5f - ax, py = y + 0.5f - ay, dx = bx - ax, dy = by - ay;
        float t = Math.Clamp((px * dx + py * dy) / (dx * dx + dy * dy), 0f, 1f);
        float ex = px - dx * t, ey = py - dy * t;
        return ex * ex + ey * ey <= half * half;
    }

    private static float Dist(int x, int y, float cx, float cy)
    {
        float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    private static float Edge(float inside) => Math.Clamp(inside + 0.5f, 0f, 1f);

    private static Texture2D Draw(string name, Func<int, int, Color> pixel)
    {
        var px = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                Color32 c = pixel(x, y);
                int i = (y * Size + x) * 4;
                px[i] = c.r; px[i + 1] = c.g; px[i + 2] = c.b; px[i + 3] = c.a;
            }
        return Texture2D.FromPixels(name, Size, Size, px);
    }
}
