using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Rendering;
using Engine.Tasks;

namespace Engine.UI;

/// <summary>
/// What a <see cref="Graphic"/> draws with: its local rect and the mapping from local canvas units to window
/// pixels. Local space has its origin at the pivot, y up; the window is y down.
/// </summary>
public sealed class UIDrawContext
{
    private IRenderer _renderer = null!;
    private float _screenH;
    private Matrix3x2 _m;

    public IRenderer renderer => _renderer;
    /// <summary>The local rect of the graphic being drawn.</summary>
    public Rect rect { get; private set; }
    /// <summary>The alpha of the canvas groups above the graphic.</summary>
    public float alpha { get; private set; }

    /// <summary>Window pixels per local unit along the local y axis (font sizes scale by it).</summary>
    public float pixelScale => MathF.Sqrt(_m.M21 * _m.M21 + _m.M22 * _m.M22);

    /// <summary>Window pixels per local unit along the local x axis.</summary>
    public float pixelScaleX => MathF.Sqrt(_m.M11 * _m.M11 + _m.M12 * _m.M12);

    /// <summary>True when the graphic is not rotated on screen.</summary>
    public bool isAxisAligned => _axisAligned;

    // asked several times for each graphic drawn: worked out once when it is set
    private bool _axisAligned;

    internal void Begin(IRenderer renderer)
    {
        _renderer = renderer;
        _screenH = renderer.ScreenHeight;
    }

    internal void Set(in Matrix3x2 world, Rect localRect, float groupAlpha)
    {
        _m = world;
        _axisAligned = MathF.Abs(world.M12) < 1e-5f && MathF.Abs(world.M21) < 1e-5f;
        rect = localRect;
        alpha = groupAlpha;
    }

    public Vector2 LocalToWindow(Vector2 local)
    {
        var w = Vector2.Transform(local, _m);
        return new Vector2(w.X, _screenH - w.Y);
    }

    /// <summary>Window rectangle of an axis-aligned local rectangle (its bounds when rotated).</summary>
    // hot in the lobby and in a battle: compiled optimised ahead, by the start-up warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization), CompiledAtStart]
    public Rect LocalToWindowRect(Rect local)
    {
        var a = LocalToWindow(new Vector2(local.xMin, local.yMin));
        var b = LocalToWindow(new Vector2(local.xMax, local.yMax));
        if (isAxisAligned) return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        var c = LocalToWindow(new Vector2(local.xMin, local.yMax));
        var d = LocalToWindow(new Vector2(local.xMax, local.yMin));
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>Fills a local rectangle; <paramref name="cornerRadius"/> (local units) rounds its corners.</summary>
    // hot in the lobby and in a battle: compiled optimised ahead, by the start-up warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization), CompiledAtStart]
    public void FillRect(Rect local, Color color, float cornerRadius = 0f)
    {
        if (color.a <= 0f || local.width <= 0f || local.height <= 0f) return;
        if (cornerRadius > 0f)
        {
            Rect w;
            if (isAxisAligned) w = LocalToWindowRect(local);
            else
            {
                // rounded shapes are drawn unrotated around their centre
                var c = LocalToWindow(local.center);
                float sw = local.width * pixelScaleX, sh = local.height * pixelScale;
                w = new Rect(c.X - sw / 2f, c.Y - sh / 2f, sw, sh);
            }
            float shortSide = MathF.Min(w.width, w.height);
            if (shortSide <= 0f) return;
            float radiusPx = cornerRadius * MathF.Min(pixelScale, pixelScaleX);
            _renderer.DrawRoundedRect(w, MathF.Min(1f, 2f * radiusPx / shortSide), color);
            return;
        }
        if (isAxisAligned) { _renderer.DrawRect(LocalToWindowRect(local), color); return; }
        var p0 = LocalToWindow(new Vector2(local.xMin, local.yMin));
        var p1 = LocalToWindow(new Vector2(local.xMin, local.yMax));
        var p2 = LocalToWindow(new Vector2(local.xMax, local.yMax));
        var p3 = LocalToWindow(new Vector2(local.xMax, local.yMin));
        _renderer.DrawTriangle(p0, p1, p2, color);
        _renderer.DrawTriangle(p0, p2, p3, color);
    }

    /// <summary>Fills a local triangle.</summary>
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        if (color.a <= 0f) return;
        _renderer.DrawTriangle(LocalToWindow(a), LocalToWindow(b), LocalToWindow(c), color);
    }

    /// <summary>Fills a convex local polygon (a fan around its first point).</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        if (color.a <= 0f || points.Length < 3) return;
        var a = LocalToWindow(points[0]);
        var prev = LocalToWindow(points[1]);
        for (int i = 2; i < points.Length; i++)
        {
            var cur = LocalToWindow(points[i]);
            _renderer.DrawTriangle(a, prev, cur, color);
            prev = cur;
        }
    }

    /// <summary>Draws <paramref name="source"/> (texture pixels, origin top-left) stretched over a local rectangle.</summary>
    // hot in the lobby and in a battle: compiled optimised ahead, by the start-up warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization), CompiledAtStart]
    public void DrawTexture(Texture2D texture, Rect source, Rect local, Color tint)
    {
        if (tint.a <= 0f || local.width <= 0f || local.height <= 0f || source.width == 0f || source.height == 0f) return;
        if (isAxisAligned)
        {
            var w = LocalToWindowRect(local);
            if (_m.M11 < 0f) { source.x += source.width; source.width = -source.width; }
            if (_m.M22 < 0f) { source.y += source.height; source.height = -source.height; }
            _renderer.DrawTexture(texture, source, w, Vector2.Zero, 0f, tint);
            return;
        }
        // rotated: turn the region around the pivot, which lands on the window point of the local origin
        float theta = MathF.Atan2(_m.M12, _m.M11);
        float sx = pixelScaleX;
        float det = _m.M11 * _m.M22 - _m.M12 * _m.M21;
        float sy = det < 0f ? -pixelScale : pixelScale;
        float x0 = sx * local.xMin, x1 = sx * local.xMax;
        float y0 = sy * local.yMin, y1 = sy * local.yMax;
        if (y0 > y1) { (y0, y1) = (y1, y0); source.y += source.height; source.height = -source.height; }
        var pivot = LocalToWindow(Vector2.Zero);
        var dest = new Rect(pivot.X, pivot.Y, x1 - x0, y1 - y0);
        _renderer.DrawTexture(texture, source, dest, new Vector2(-x0, y1), -theta * 180f / MathF.PI, tint);
    }

    /// <summary>
    /// Draws a textured convex polygon (a fan around its first point); <paramref name="uvs"/> are texture pixels.
    /// </summary>
    public void DrawTexturedPolygon(Texture2D texture, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Color tint)
    {
        if (tint.a <= 0f || points.Length < 3 || uvs.Length < points.Length) return;
        Span<Vector2> w = points.Length <= 64 ? stackalloc Vector2[points.Length] : new Vector2[points.Length];
        for (int i = 0; i < points.Length; i++) w[i] = LocalToWindow(points[i]);
        _renderer.DrawTexturedPolygon(texture, w, uvs[..points.Length], tint);
    }

    /// <summary>One line of text with its top-left corner at a local point; size in local units. Not rotated.</summary>
    public void DrawText(Font font, string text, Vector2 localTopLeft, float localSize, Color color)
    {
        if (color.a <= 0f || string.IsNullOrEmpty(text)) return;
        float px = localSize * pixelScale;
        if (px < 1f) return;
        _renderer.DrawText(font, text, LocalToWindow(localTopLeft), px, color);
    }
}
