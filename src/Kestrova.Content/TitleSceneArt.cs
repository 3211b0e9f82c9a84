using System.Numerics;
using Engine;

namespace Kestrova.Content;

/// <summary>The title screen's palette and its pictures, drawn in code.</summary>
public static class TitleSceneArt
{
    public static readonly Color Night = Color.FromBytes(0x14, 0x1B, 0x33);
    public static readonly Color Dusk = Color.FromBytes(0x4B, 0x38, 0x69);
    public static readonly Color Ember = Color.FromBytes(0xD9, 0x7B, 0x4A);
    public static readonly Color Amber = Color.FromBytes(0xF2, 0xB5, 0x4C);
    public static readonly Color Cream = Color.FromBytes(0xF6, 0xE7, 0xC1);
    public static readonly Color Teal = Color.FromBytes(0x2A, 0x9D, 0x8F);
    public static readonly Color DeepTeal = Color.FromBytes(0x1D, 0x5C, 0x63);
    public static readonly Color Stone = Color.FromBytes(0x1C, 0x17, 0x30);

    public const float SkyPixelsPerUnit = 25.6f;
    public const float SkylinePixelsPerUnit = 40f;
    public const float EmblemPixelsPerUnit = 80f;

    /// <summary>Stars: x, y and diameter in world units.</summary>
    public static readonly Vector3[] StarPositions =
    {
        new(-2.3f, 4.4f, 0.06f), new(-1.1f, 3.9f, 0.04f), new(-0.2f, 4.6f, 0.05f), new(0.6f, 4.1f, 0.035f),
        new(2.5f, 4.5f, 0.05f), new(-2.6f, 3.1f, 0.035f), new(2.4f, 2.9f, 0.04f), new(-1.7f, 2.5f, 0.03f),
        new(1.0f, 3.2f, 0.03f), new(-0.6f, 3.3f, 0.03f), new(2.0f, 1.9f, 0.03f), new(-2.2f, 1.6f, 0.035f),
    };

    /// <summary>A tall vertical gradient: night at the top, dusk in the middle, ember at the horizon.</summary>
    public static Texture2D Sky()
    {
        const int w = 4, h = 256;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            float t = y / (h - 1f);
            var c = t < 0.55f ? Color.Lerp(Night, Dusk, t / 0.55f) : Color.Lerp(Dusk, Ember, (t - 0.55f) / 0.45f);
            for (int x = 0; x < w; x++) Put(px, w, x, y, c);
        }
        return Texture2D.FromPixels("Title Sky", w, h, px);
    }

    /// <summary>The city at dusk: a row of buildings with lit windows, crisp pixels.</summary>
    public static Texture2D Skyline()
    {
        const int w = 480, h = 80;
        var px = new byte[w * h * 4];
        uint seed = 0x9E3779B9u;
        int x = 0;
        while (x < w)
        {
            int bw = 14 + (int)(Next(ref seed) % 22);
            int bh = 22 + (int)(Next(ref seed) % 50);
            bool tower = Next(ref seed) % 5 == 0;
            for (int i = x; i < Math.Min(w, x + bw); i++)
                for (int j = h - bh; j < h; j++)
                {
                    bool window = (i - x) % 5 is 2 or 3 && (j - (h - bh)) % 7 is 3 or 4 && i - x > 1 && i - x < bw - 2 && j < h - 4;
                    bool lit = window && Hash(i / 5 * 131 + j / 7 * 7919) % 3 == 0;
                    Put(px, w, i, j, lit ? Amber : Stone);
                }
            if (tower)
            {
                // a watch tower with battlements
                int cx = x + bw / 2;
                for (int j = h - bh - 12; j < h - bh; j++)
                    for (int i = cx - 3; i <= cx + 3; i++)
                        if (i >= 0 && i < w && (j > h - bh - 10 || (i - cx + 3) % 2 == 0)) Put(px, w, i, j, Stone);
            }
            x += bw + (int)(Next(ref seed) % 3);
        }
        // the wall along the bottom
        for (int j = h - 8; j < h; j++)
            for (int i = 0; i < w; i++)
                if (j > h - 7 || i % 6 < 3) Put(px, w, i, j, Color.Lerp(Stone, DeepTeal, 0.35f));
        var tex = Texture2D.FromPixels("Title Skyline", w, h, px);
        tex.smooth = false;
        return tex;
    }

    private const int EmblemSize = 192;

    // the boot scene's first frame waits for nothing else as long: painted on a worker while the window opens
    private static Task<byte[]>? _emblemAhead;

    /// <summary>Starts painting the emblem on a worker; the next <see cref="Emblem"/> takes it when it is done.</summary>
    public static void PaintAhead() => _emblemAhead ??= Task.Run(EmblemPixels);

    /// <summary>True while an emblem painted ahead waits to be taken.</summary>
    public static bool IsPaintedAhead => Volatile.Read(ref _emblemAhead) is { IsCompletedSuccessfully: true };

    /// <summary>The game's emblem: a shield with a kestrel's wings, drawn with 4x4 supersampling.</summary>
    public static Texture2D Emblem()
    {
        // painted ahead when that is done, else here: the same pixels either way
        var ahead = Interlocked.Exchange(ref _emblemAhead, null);
        var px = ahead is { IsCompletedSuccessfully: true } ? ahead.Result : EmblemPixels();
        return Texture2D.FromPixels("Title Emblem", EmblemSize, EmblemSize, px);
    }

    private static byte[] EmblemPixels()
    {
        const int size = EmblemSize, ss = 4;
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < ss; sy++)
                    for (int sx = 0; sx < ss; sx++)
                    {
                        // u right, v up, both -1..1
                        float u = (x + (sx + 0.5f) / ss) / size * 2f - 1f;
                        float v = 1f - (y + (sy + 0.5f) / ss) / size * 2f;
                        if (!EmblemColor(u, v, out var c)) continue;
                        r += c.r; g += c.g; b += c.b; a += 1f;
                    }
                if (a <= 0f) continue;
                var n = ss * ss;
                // straight alpha: average the covered samples' colour, coverage is alpha
                Put(px, size, x, y, new Color(r / a, g / a, b / a, a / n));
            }
        return px;
    }

    private static bool EmblemColor(float u, float v, out Color c)
    {
        c = default;
        if (!InShield(u, v, 1f)) return false;
        if (!InShield(u, v, 0.86f)) { c = Cream; return true; }
        c = Color.Lerp(DeepTeal, Teal, Math.Clamp((v + 1f) * 0.5f, 0f, 1f));
        // wings: a wide chevron
        if (InWings(u, v)) c = Amber;
        // head: a small circle above the wings' meeting point
        if ((u * u) + (v - 0.28f) * (v - 0.28f) < 0.011f) c = Amber;
        // a cream line across the top of the field
        if (v > 0.5f && v < 0.56f && InShield(u, v, 0.8f)) c = Cream;
        return true;
    }

    private static bool InShield(float u, float v, float k)
    {
        u /= k; v /= k;
        const float half = 0.78f, top = 0.9f, bottom = -0.95f;
        if (v > top || v < bottom) return false;
        if (v >= 0f)
        {
            // slightly rounded top corners
            float dx = MathF.Abs(u) - (half - 0.12f), dy = v - (top - 0.12f);
            if (dx > 0 && dy > 0) return dx * dx + dy * dy <= 0.12f * 0.12f;
            return MathF.Abs(u) <= half;
        }
        float t = v / bottom;
        return MathF.Abs(u) <= half * (1f - t * t);
    }

    private static bool InWings(float u, float v)
    {
        float au = MathF.Abs(u);
        if (au > 0.62f) return false;
        // the wing's centre line rises from the middle outwards, its thickness shrinks to the tips
        float centre = 0.05f + au * 0.55f;
        float thick = 0.13f * (1f - au / 0.7f) + 0.02f;
        // feathers: notches on the lower edge
        float notch = au > 0.18f && (au * 18f % 1f) < 0.45f ? 0.035f : 0f;
        return v <= centre + thick && v >= centre - thick + notch;
    }

    private static void Put(byte[] px, int w, int x, int y, Color c)
    {
        int i = (y * w + x) * 4;
        px[i] = ToByte(c.r); px[i + 1] = ToByte(c.g); px[i + 2] = ToByte(c.b); px[i + 3] = ToByte(c.a);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)Math.Round(v * 255f), 0, 255);

    private static uint Next(ref uint s)
    {
        s ^= s << 13; s ^= s >> 17; s ^= s << 5;
        return s;
    }

    private static uint Hash(int n)
    {
        uint h = (uint)n * 2654435761u;
        return h ^ (h >> 15);
    }
}
