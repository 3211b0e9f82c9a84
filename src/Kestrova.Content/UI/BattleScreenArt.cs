using Engine;

namespace Kestrova.Content.UI;

/// <summary>
/// The battle screens' own pictures, drawn in the theme's palette at template build time: the tutorial
/// hand, the speech bubble, and the icons of the head-up display's buttons and bars.
/// </summary>
public static class BattleScreenArt
{
    public const int IconSize = 96;

    /// <summary>A pointing hand: a rounded finger pointing up over a palm, cream with a dark outline.</summary>
    public static Texture2D Hand() => Draw("tutorial_hand", 128, (x, y) =>
    {
        float px = x + 0.5f, py = y + 0.5f;
        // finger: a capsule from (64, 18) to (64, 70), radius 14; palm: a rounded box under it
        float finger = Capsule(px, py, 64, 20, 64, 70, 15);
        float palm = RoundBox(px, py, 64, 92, 34, 26, 14);
        float thumb = Capsule(px, py, 30, 80, 44, 96, 11);
        float inside = MathF.Max(finger, MathF.Max(palm, thumb));
        if (inside <= -4.5f) return Color.clear;
        var c = inside < 0f ? UiTheme.Backdrop : UiTheme.Text;
        if (inside >= 0f && py < 32 && finger > 4) c = UiTheme.GoldLight; // the lit nail
        return c.WithAlpha(Math.Clamp(inside + 4.5f, 0f, 1f));
    });

    /// <summary>
    /// The speech bubble: a cream rounded panel with a tail on one side (0 left, 1 right); the bottom one (2) is the
    /// panel alone, its tail is <see cref="BubbleTail"/>, a picture of its own that slides along the lower edge.
    /// </summary>
    public static Texture2D Bubble(int side) => Draw("bubble_" + side, 320, 128, (x, y) =>
    {
        float px = x + 0.5f, py = y + 0.5f;
        return side switch
        {
            0 => BubblePixel(MathF.Max(RoundBox(px, py, 174, 56, 140, 50, 24), Triangle(px, py, (4, 56), (40, 38), (40, 74)))),
            1 => BubblePixel(MathF.Max(RoundBox(px, py, 146, 56, 140, 50, 24), Triangle(px, py, (316, 56), (280, 38), (280, 74)))),
            _ => BubblePixel(BottomBubbleBody(px, py)),
        };
    });

    /// <summary>Where the tail's picture sits in the bottom bubble's picture: its left, top, width and height.</summary>
    public static readonly (int X, int Y, int Width, int Height) TailWindow = (136, 88, 48, 40);

    /// <summary>
    /// The bottom bubble's tail with the strip of panel around it, drawn exactly as the panel is there, so it
    /// joins the panel seamlessly wherever along the straight lower edge it is put.
    /// </summary>
    public static Texture2D BubbleTail() => Draw("bubble_tail", TailWindow.Width, TailWindow.Height, (x, y) =>
    {
        float px = x + TailWindow.X + 0.5f, py = y + TailWindow.Y + 0.5f;
        return BubblePixel(MathF.Max(BottomBubbleBody(px, py), Triangle(px, py, (160, 126), (140, 96), (180, 96))));
    });

    private static float BottomBubbleBody(float px, float py) => RoundBox(px, py, 160, 52, 154, 48, 24);

    private static Color BubblePixel(float inside)
    {
        if (inside <= -0.5f) return Color.clear;
        var c = inside < 4f ? UiTheme.GoldDark : UiTheme.Text;
        return c.WithAlpha(Math.Clamp(inside + 0.5f, 0f, 1f));
    }

    /// <summary>The meteor: an ember ball with a gold trail towards the upper right.</summary>
    public static Texture2D Meteor() => Draw("meteor", IconSize, (x, y) =>
    {
        float px = x + 0.5f, py = y + 0.5f;
        float ball = 24 - Dist(px, py, 38, 58);
        float trail = Capsule(px, py, 40, 56, 82, 14, 12) - 4;
        if (ball > -0.5f)
        {
            var c = ball < 6 ? Color.FromBytes(0xA8, 0x3A, 0x22) : Color.FromBytes(0xE0, 0x6A, 0x32);
            if (Dist(px, py, 32, 52) < 7) c = UiTheme.GoldLight;
            return c.WithAlpha(Math.Clamp(ball + 0.5f, 0f, 1f));
        }
        if (trail <= -0.5f) return Color.clear;
        float t = Math.Clamp((px - 40) / 42f, 0f, 1f);
        return UiTheme.Gold.WithAlpha(Math.Clamp(trail + 0.5f, 0f, 1f) * (1f - 0.7f * t));
    });

    /// <summary>The base shield: a teal shield with a cream rim and cross.</summary>
    public static Texture2D Shield() => Draw("shield", IconSize, (x, y) =>
    {
        float px = x + 0.5f, py = y + 0.5f;
        float dx = MathF.Abs(px - 48);
        float half = py < 50 ? 36 : 36 * (90 - py) / 40f;
        float inside = MathF.Min(half - dx, py - 8);
        if (py > 90 || inside <= -0.5f) return Color.clear;
        var c = inside < 6 ? UiTheme.Text : Color.FromBytes(0x2A, 0x9D, 0x8F);
        if ((dx < 5 && py > 20 && py < 76) || (MathF.Abs(py - 42) < 5 && dx < 24)) c = UiTheme.Text;
        return c.WithAlpha(Math.Clamp(inside + 0.5f, 0f, 1f));
    });

    /// <summary>The city's health: a red heart.</summary>
    public static Texture2D Heart() => Draw("heart", IconSize, (x, y) =>
    {
        float px = (x + 0.5f - 48) / 40f, py = (48 - (y + 0.5f)) / 40f + 0.1f;
        float a = px * px + py * py - 0.5f;
        float f = a * a * a - px * px * py * py * py;
        if (f > 0.002f) return Color.clear;
        var c = f > -0.01f ? Color.FromBytes(0x8E, 0x22, 0x22) : UiTheme.Danger;
        if (Dist(x + 0.5f, y + 0.5f, 34, 34) < 7) c = Color.FromBytes(0xF5, 0x9A, 0x90);
        return c;
    });

    /// <summary>Settings: a cream gear.</summary>
    public static Texture2D Gear() => Draw("gear", IconSize, (x, y) =>
    {
        float px = x + 0.5f - 48, py = y + 0.5f - 48;
        float r = MathF.Sqrt(px * px + py * py);
        float a = MathF.Atan2(py, px);
        float teeth = MathF.Cos(a * 8f) > 0.3f ? 40f : 31f;
        float inside = MathF.Min(teeth - r, r - 13f);
        if (inside <= -0.5f) return Color.clear;
        return UiTheme.Text.WithAlpha(Math.Clamp(inside + 0.5f, 0f, 1f));
    });

    /// <summary>Exit: a door frame with an arrow leaving it.</summary>
    public static Texture2D Exit() => Draw("exit", IconSize, (x, y) =>
    {
        float px = x + 0.5f, py = y + 0.5f;
        bool frame = (px > 14 && px < 56 && py > 12 && py < 84) && !(px > 22 && px < 48 && py > 20 && py < 84);
        float shaft = RoundBox(px, py, 60, 48, 22, 6, 3);
        float head = Triangle(px, py, (90, 48), (70, 30), (70, 66));
        if (frame) return UiTheme.Text;
        float inside = MathF.Max(shaft, head);
        if (inside <= -0.5f) return Color.clear;
        return UiTheme.Gold.WithAlpha(Math.Clamp(inside + 0.5f, 0f, 1f));
    });

    /// <summary>Automatic battle: two crossed swords.</summary>
    public static Texture2D Swords() => Draw("swords", IconSize, (x, y) =>
    {
        float px = x + 0.5f, py = y + 0.5f;
        float a = Capsule(px, py, 20, 20, 74, 74, 6);
        float b = Capsule(px, py, 76, 20, 22, 74, 6);
        float guardA = Capsule(px, py, 62, 80, 80, 62, 5);
        float guardB = Capsule(px, py, 16, 62, 34, 80, 5);
        float inside = MathF.Max(MathF.Max(a, b), MathF.Max(guardA, guardB));
        if (inside <= -0.5f) return Color.clear;
        var c = guardA > -0.5f || guardB > -0.5f ? UiTheme.Gold : UiTheme.Text;
        return c.WithAlpha(Math.Clamp(inside + 0.5f, 0f, 1f));
    });

    /// <summary>A rewarded advertisement: a gold screen with a dark play mark.</summary>
    public static Texture2D AdPlay() => Draw("ad_play", IconSize, (x, y) =>
    {
        float px = x + 0.5f, py = y + 0.5f;
        float screen = RoundBox(px, py, 48, 48, 42, 32, 10);
        if (screen <= -0.5f) return Color.clear;
        float play = Triangle(px, py, (38, 30), (66, 48), (38, 66));
        var c = play > 0f ? UiTheme.TextOnGold : (screen < 4f ? UiTheme.GoldDark : UiTheme.Gold);
        return c.WithAlpha(Math.Clamp(screen + 0.5f, 0f, 1f));
    });

    /// <summary>A card's background in its rarity colour: light at the top, deep at the bottom, with a light rim.</summary>
    public static Texture2D CardBackground(string name, Color rarity) => Draw("card_" + name, 200, 300, (x, y) =>
    {
        float px = x + 0.5f, py = y + 0.5f;
        float inside = RoundBox(px, py, 100, 150, 100, 150, 22);
        if (inside <= -0.5f) return Color.clear;
        float t = py / 300f;
        var deep = Color.Lerp(rarity, UiTheme.Backdrop, 0.55f);
        var c = Color.Lerp(Color.Lerp(rarity, Color.white, 0.15f), deep, t);
        if (inside < 6f) c = Color.Lerp(rarity, Color.white, 0.45f);
        else if (py > 40 && py < 190 && px > 22 && px < 178) c = Color.Lerp(c, UiTheme.Backdrop, 0.35f); // the icon's window
        return c.WithAlpha(Math.Clamp(inside + 0.5f, 0f, 1f));
    });

    /// <summary>Card experience: a gold star.</summary>
    public static Texture2D Star() => Draw("star", IconSize, (x, y) =>
    {
        float px = x + 0.5f, py = y + 0.5f;
        float dx = px - 48, dy = 50 - py;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        float a = MathF.Atan2(dy, dx) - MathF.PI / 2f;
        float sector = MathF.PI * 2f / 5f;
        float t = MathF.Abs(((a % sector) + sector) % sector - sector / 2f) / (sector / 2f);
        float edge = 18 + 26 * (1f - t) * (1f - t);
        float inside = edge - r;
        if (inside <= -0.5f) return Color.clear;
        var c = inside < 4f ? UiTheme.GoldDark : (dy > 0 ? UiTheme.GoldLight : UiTheme.Gold);
        return c.WithAlpha(Math.Clamp(inside + 0.5f, 0f, 1f));
    });

    // ---------- shapes: each returns how far inside the point lies (negative outside) ----------

    private static float Dist(float px, float py, float cx, float cy)
    {
        float dx = px - cx, dy = py - cy;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    private static float Capsule(float px, float py, float ax, float ay, float bx, float by, float radius)
    {
        float vx = bx - ax, vy = by - ay;
        float t = Math.Clamp(((px - ax) * vx + (py - ay) * vy) / (vx * vx + vy * vy), 0f, 1f);
        return radius - Dist(px, py, ax + vx * t, ay + vy * t);
    }

    private static float RoundBox(float px, float py, float cx, float cy, float halfW, float halfH, float radius)
    {
        float qx = MathF.Abs(px - cx) - (halfW - radius), qy = MathF.Abs(py - cy) - (halfH - radius);
        float mx = MathF.Max(qx, 0), my = MathF.Max(qy, 0);
        float d = MathF.Sqrt(mx * mx + my * my) + MathF.Min(MathF.Max(qx, qy), 0) - radius;
        return -d;
    }

    private static float Triangle(float px, float py, (float x, float y) a, (float x, float y) b, (float x, float y) c)
    {
        float e0 = Edge(px, py, a, b), e1 = Edge(px, py, b, c), e2 = Edge(px, py, c, a);
        // same sign on all three edges means inside; the smallest magnitude is the distance to the nearest edge
        if (e0 >= 0 && e1 >= 0 && e2 >= 0) return MathF.Min(e0, MathF.Min(e1, e2));
        if (e0 <= 0 && e1 <= 0 && e2 <= 0) return MathF.Min(-e0, MathF.Min(-e1, -e2));
        return -MathF.Max(MathF.Abs(MathF.Min(e0, MathF.Min(e1, e2))), 0.6f);
    }

    private static float Edge(float px, float py, (float x, float y) a, (float x, float y) b)
    {
        float dx = b.x - a.x, dy = b.y - a.y;
        return ((px - a.x) * dy - (py - a.y) * dx) / MathF.Sqrt(dx * dx + dy * dy);
    }

    private static Texture2D Draw(string name, int size, Func<int, int, Color> pixel) => Draw(name, size, size, pixel);

    // painted on first draw: the battle screens are built with the lobby but show only in a battle
    private static Texture2D Draw(string name, int width, int height, Func<int, int, Color> pixel) => Texture2D.Painted(name, width, height, () =>
    {
        var px = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                Color32 c = pixel(x, y);
                int i = (y * width + x) * 4;
                px[i] = c.r; px[i + 1] = c.g; px[i + 2] = c.b; px[i + 3] = c.a;
            }
        return px;
    });
}
