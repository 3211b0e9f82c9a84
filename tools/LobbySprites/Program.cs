using Engine;
using Kestrova.Content;
using Kestrova.Tools;

namespace LobbySprites;

/// <summary>
/// Writes a menu portrait of every unit kind (its body with its gear held at its side, as in battle) as a
/// 192x192 RGBA PNG into the given folder (default content/sprites/units), and the icons of the base upgrades
/// into its sibling folder "lobby".
/// </summary>
public static class Program
{
    private const int Size = 192;

    public static int Main(string[] args)
    {
        var folder = args.Length > 0 ? args[0] : Path.Combine("content", "sprites", "units");
        Directory.CreateDirectory(folder);
        foreach (var look in UnitKinds.All)
        {
            var rgba = new float[Size * Size * 4];
            // the body fills most of the frame; the gear sits at its right side, smaller, as the battle draws it
            Draw(rgba, look.PaintBody(), centreX: 84f, centreY: 100f, size: 150f);
            Draw(rgba, look.PaintGear(), centreX: 84f + 150f * 0.46f, centreY: 100f + 150f * 0.05f, size: 150f / 1.6f);
            var path = Path.Combine(folder, look.name + ".png");
            File.WriteAllBytes(path, PngWriter.Encode(Size, Size, ToBytes(rgba)));
            Console.WriteLine($"{path}: {Size}x{Size}");
        }
        var lobby = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(folder))!, "lobby");
        Directory.CreateDirectory(lobby);
        foreach (var (name, draw) in new (string, Func<Texture2D>)[] { ("castle", Kestrova.Content.UI.LobbyArt.Castle), ("swords", Kestrova.Content.UI.LobbyArt.Swords) })
        {
            var t = draw();
            var path = Path.Combine(lobby, name + ".png");
            File.WriteAllBytes(path, PngWriter.Encode(t.width, t.height, t.pixels!));
            Console.WriteLine($"{path}: {t.width}x{t.height}");
        }
        return 0;
    }

    /// <summary>Draws the texture scaled to <paramref name="size"/> pixels around the centre, bilinear, over what is there.</summary>
    private static void Draw(float[] dst, Texture2D src, float centreX, float centreY, float size)
    {
        var px = src.pixels ?? throw new InvalidOperationException(src.name + " has no pixels");
        int w = src.width, h = src.height;
        float left = centreX - size / 2f, top = centreY - size / 2f;
        Span<float> c = stackalloc float[4];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float u = (x + 0.5f - left) / size * w - 0.5f, v = (y + 0.5f - top) / size * h - 0.5f;
                if (u < -1f || v < -1f || u > w || v > h) continue;
                Sample(px, w, h, u, v, c);
                if (c[3] <= 0f) continue;
                int i = (y * Size + x) * 4;
                float a = c[3], outA = a + dst[i + 3] * (1f - a);
                for (int k = 0; k < 3; k++) dst[i + k] = (c[k] * a + dst[i + k] * dst[i + 3] * (1f - a)) / outA;
                dst[i + 3] = outA;
            }
    }

    private static void Sample(byte[] px, int w, int h, float u, float v, Span<float> c)
    {
        int x0 = (int)MathF.Floor(u), y0 = (int)MathF.Floor(v);
        float fx = u - x0, fy = v - y0;
        c.Clear();
        float alpha = 0f;
        for (int dy = 0; dy <= 1; dy++)
            for (int dx = 0; dx <= 1; dx++)
            {
                int sx = x0 + dx, sy = y0 + dy;
                if (sx < 0 || sy < 0 || sx >= w || sy >= h) continue;
                float wgt = (dx == 0 ? 1f - fx : fx) * (dy == 0 ? 1f - fy : fy);
                int i = (sy * w + sx) * 4;
                float a = px[i + 3] / 255f * wgt;
                // premultiplied, so transparent texels add no colour at the edges
                for (int k = 0; k < 3; k++) c[k] += px[i + k] / 255f * a;
                alpha += a;
            }
        if (alpha > 0f) for (int k = 0; k < 3; k++) c[k] /= alpha;
        c[3] = alpha;
    }

    private static byte[] ToBytes(float[] rgba)
    {
        var bytes = new byte[rgba.Length];
        for (int i = 0; i < rgba.Length; i++) bytes[i] = (byte)Math.Clamp((int)MathF.Round(rgba[i] * 255f), 0, 255);
        return bytes;
    }
}
