using System.Numerics;

namespace Engine.Physics2D;

internal enum ShapeKind : byte { Circle, Box }

/// <summary>A collider's world-space shape as the physics world last synced it.</summary>
internal struct Shape2D
{
    public ShapeKind kind;
    public Vector2 center;
    public float radius;
    public Vector2 half;
    public Vector2 min, max;
    public float z;
    public int layer;
    public bool trigger;
    /// <summary>False when the transform holds non-finite values; such a shape touches nothing.</summary>
    public bool valid;
    /// <summary>In the grid (or the oversized list), over the cells cx0..cx1, cy0..cy1.</summary>
    public bool placed;
    /// <summary>Too large for the grid: tested against everything instead.</summary>
    public bool big;
    public int cx0, cy0, cx1, cy1;
    public GameObject owner;

    public readonly bool ContainsPoint(Vector2 p)
    {
        if (!valid) return false;
        if (kind == ShapeKind.Circle) return Vector2.DistanceSquared(p, center) <= radius * radius;
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;
    }

    public readonly bool OverlapsCircle(Vector2 c, float r)
    {
        if (!valid) return false;
        if (kind == ShapeKind.Circle)
        {
            float rr = radius + r;
            return Vector2.DistanceSquared(c, center) <= rr * rr;
        }
        var q = Vector2.Clamp(c, min, max);
        return Vector2.DistanceSquared(c, q) <= r * r;
    }

    public readonly bool OverlapsBox(Vector2 bmin, Vector2 bmax)
    {
        if (!valid) return false;
        if (kind == ShapeKind.Box)
            return min.X <= bmax.X && max.X >= bmin.X && min.Y <= bmax.Y && max.Y >= bmin.Y;
        var q = Vector2.Clamp(center, bmin, bmax);
        return Vector2.DistanceSquared(center, q) <= radius * radius;
    }

    public static bool Touch(in Shape2D a, in Shape2D b)
    {
        if (a.kind == ShapeKind.Circle) return b.OverlapsCircle(a.center, a.radius);
        return b.OverlapsBox(a.min, a.max);
    }

    /// <summary>Distance along a unit direction at which the ray first meets the shape; 0 when it starts inside.</summary>
    public readonly bool Ray(Vector2 o, Vector2 d, out float t)
    {
        t = 0f;
        if (!valid) return false;
        if (kind == ShapeKind.Circle)
        {
            var m = o - center;
            float c = Vector2.Dot(m, m) - radius * radius;
            if (c <= 0f) return true;
            float b = Vector2.Dot(m, d);
            if (b > 0f) return false;
            float disc = b * b - c;
            if (disc < 0f) return false;
            t = MathF.Max(0f, -b - MathF.Sqrt(disc));
            return true;
        }
        float tMin = 0f, tMax = float.PositiveInfinity;
        if (!Slab(o.X, d.X, min.X, max.X, ref tMin, ref tMax)) return false;
        if (!Slab(o.Y, d.Y, min.Y, max.Y, ref tMin, ref tMax)) return false;
        t = tMin;
        return true;
    }

    internal static bool Slab(float o, float d, float lo, float hi, ref float tMin, ref float tMax)
    {
        if (d == 0f) return o >= lo && o <= hi;
        float inv = 1f / d;
        float t0 = (lo - o) * inv, t1 = (hi - o) * inv;
        if (t0 > t1) (t0, t1) = (t1, t0);
        if (t0 > tMin) tMin = t0;
        if (t1 < tMax) tMax = t1;
        return tMin <= tMax;
    }
}
