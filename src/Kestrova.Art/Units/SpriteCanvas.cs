using System.Numerics;
using Engine;

namespace Kestrova.Content;

/// <summary>
/// A small RGBA canvas for the units' flat art: shapes painted by signed distance, with a soft edge and an
/// optional dark outline, layer over layer. Coordinates are in canvas units from -1 to 1, y up.
/// </summary>
public sealed class SpriteCanvas
{
    private readonly int _size;
    private readonly float[] _r, _g, _b, _a;

    public SpriteCanvas(int size)
    {
        _size = size;
        _r = new float[size * size];
        _g = new float[size * size];
        _b = new float[size * size];
        _a = new float[size * size];
    }

    public int size => _size;

    /// <summary>Paints a shape given by its signed distance (negative inside), with an outline of the given width.</summary>
    public void Paint(Func<Vector2, float> distance, Color fill, Color outline = default, float outlineWidth = 0f)
    {
        float pixel = 2f / _size;
        for (int y = 0; y < _size; y++)
            for (int x = 0; x < _size; x++)
            {
                var p = new Vector2((x + 0.5f) * pixel - 1f, 1f - (y + 0.5f) * pixel);
                float d = distance(p);
                if (outlineWidth > 0f)
                {
                    float ao = Coverage(d - outlineWidth, pixel);
                    if (ao > 0f) Blend(x, y, outline, ao);
                }
                float af = Coverage(d, pixel);
                if (af > 0f) Blend(x, y, fill, af);
            }
    }

    private static float Coverage(float d, float pixel) => Math.Clamp(0.5f - d / pixel, 0f, 1f);

    private void Blend(int x, int y, Color c, float coverage)
    {
        int i = y * _size + x;
        float a = c.a * coverage;
        float outA = a + _a[i] * (1f - a);
        if (outA <= 0f) return;
        _r[i] = (c.r * a + _r[i] * _a[i] * (1f - a)) / outA;
        _g[i] = (c.g * a + _g[i] * _a[i] * (1f - a)) / outA;
        _b[i] = (c.b * a + _b[i] * _a[i] * (1f - a)) / outA;
        _a[i] = outA;
    }

    public Texture2D ToTexture(string name)
    {
        var px = new byte[_size * _size * 4];
        for (int i = 0; i < _size * _size; i++)
        {
            px[i * 4] = ToByte(_r[i]);
            px[i * 4 + 1] = ToByte(_g[i]);
            px[i * 4 + 2] = ToByte(_b[i]);
            px[i * 4 + 3] = ToByte(_a[i]);
        }
        return Texture2D.FromPixels(name, _size, _size, px);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // ---------- distances ----------

    public static Func<Vector2, float> Circle(Vector2 c, float r) => p => Vector2.Distance(p, c) - r;

    public static Func<Vector2, float> Box(Vector2 c, Vector2 half, float round = 0f) => p =>
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(round);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - round;
    };

    /// <summary>A regular polygon with <paramref name="sides"/> corners, the first one pointing at <paramref name="angle"/> degrees.</summary>
    public static Func<Vector2, float> Polygon(Vector2 c, float r, int sides, float angle = 90f)
    {
        var pts = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = (angle + 360f * i / sides) * MathF.PI / 180f;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Convex(pts);
    }

    /// <summary>A convex polygon given counter-clockwise.</summary>
    public static Func<Vector2, float> Convex(Vector2[] pts) => p =>
    {
        float inside = float.NegativeInfinity;
        float edge = float.PositiveInfinity;
        for (int i = 0; i < pts.Length; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Length];
            var e = b - a;
            var n = Vector2.Normalize(new Vector2(e.Y, -e.X));
            inside = MathF.Max(inside, Vector2.Dot(p - a, n));
            edge = MathF.Min(edge, SegmentDistance(p, a, b));
        }
        return inside > 0f ? edge : inside;
    };

    /// <summary>A stroke from a to b of half width <paramref name="r"/>.</summary>
    public static Func<Vector2, float> Capsule(Vector2 a, Vector2 b, float r) => p => SegmentDistance(p, a, b) - r;

    /// <summary>A ring arc: radius <paramref name="r"/>, half thickness <paramref name="t"/>, between two angles in degrees.</summary>
    public static Func<Vector2, float> Arc(Vector2 c, float r, float t, float fromDeg, float toDeg) => p =>
    {
        var d = p - c;
        float a = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        float lo = fromDeg, hi = toDeg;
        while (a < lo) a += 360f;
        if (a <= hi) return MathF.Abs(d.Length() - r) - t;
        var e1 = c + r * new Vector2(MathF.Cos(lo * MathF.PI / 180f), MathF.Sin(lo * MathF.PI / 180f));
        var e2 = c + r * new Vector2(MathF.Cos(hi * MathF.PI / 180f), MathF.Sin(hi * MathF.PI / 180f));
        return MathF.Min(Vector2.Distance(p, e1), Vector2.Distance(p, e2)) - t;
    };

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }
}
