using System.Globalization;
using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A renderer in front of another that counts the pixels each frame draws: the screen area each call covers,
/// cut to the screen and to the clip rectangle in force. Divided by the screen's area it is the frame's
/// overdraw. With <see cref="Detail"/> set it also sums the pixels per texture (or per kind of shape), to find
/// what is drawn and never seen. A debugging aid: nothing in the game uses it.
/// </summary>
public sealed class PixelCountingRenderer : IRenderer
{
    private readonly IRenderer _inner;
    private readonly Stack<Rect> _clips = new();
    private double _frame;

    public PixelCountingRenderer(IRenderer inner) => _inner = inner ?? throw new ArgumentNullException(nameof(inner));

    public int ScreenWidth => _inner.ScreenWidth;
    public int ScreenHeight => _inner.ScreenHeight;

    /// <summary>The pixels the last finished frame drew.</summary>
    public double LastFramePixels { get; private set; }

    /// <summary>The last finished frame's pixels over the screen's.</summary>
    public double LastFrameOverdraw => LastFramePixels / Math.Max(1, ScreenWidth * ScreenHeight);

    /// <summary>When set, the pixels of the frame being drawn per texture name or shape kind (cleared as a frame begins).</summary>
    public Dictionary<string, double>? Detail { get; set; }

    public void BeginFrame(Color clear)
    {
        _frame = 0;
        _clips.Clear();
        Detail?.Clear();
        _inner.BeginFrame(clear);
    }

    public void EndFrame()
    {
        LastFramePixels = _frame;
        _inner.EndFrame();
    }

    private Rect Visible => _clips.Count > 0 ? _clips.Peek() : new Rect(0, 0, ScreenWidth, ScreenHeight);

    /// <summary>Counts <paramref name="area"/> pixels of a shape whose screen bounds are <paramref name="bounds"/>.</summary>
    private void Count(Rect bounds, double area, string what)
    {
        double box = (double)bounds.width * bounds.height;
        if (box <= 0 || area <= 0) return;
        var seen = Rect.Intersect(bounds, Visible);
        double kept = Math.Max(0, seen.width) * Math.Max(0, seen.height);
        double pixels = area * Math.Min(1, kept / box);
        if (pixels <= 0) return;
        _frame += pixels;
        if (Detail is { } d) d[what] = d.GetValueOrDefault(what) + pixels;
    }

    private static Rect Bounds(ReadOnlySpan<Vector2> p)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var v in p)
        {
            x0 = MathF.Min(x0, v.X); y0 = MathF.Min(y0, v.Y);
            x1 = MathF.Max(x1, v.X); y1 = MathF.Max(y1, v.Y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    private static double Area(ReadOnlySpan<Vector2> p)
    {
        double a = 0;
        for (int i = 0; i < p.Length; i++)
        {
            var u = p[i];
            var v = p[(i + 1) % p.Length];
            a += (double)u.X * v.Y - (double)v.X * u.Y;
        }
        return Math.Abs(a) / 2;
    }

    public void DrawTexture(Texture2D texture, Rect source, Rect dest, Vector2 origin, float rotation, Color tint)
    {
        double area = Math.Abs((double)dest.width * dest.height);
        Rect bounds;
        if (rotation == 0f) bounds = Rect.MinMax(dest.x - origin.X, dest.y - origin.Y, dest.x - origin.X + MathF.Abs(dest.width), dest.y - origin.Y + MathF.Abs(dest.height));
        else
        {
            // the turned rectangle's corners around the origin point
            float r = rotation * MathF.PI / 180f, c = MathF.Cos(r), s = MathF.Sin(r);
            Span<Vector2> corners = stackalloc Vector2[4];
            float w = MathF.Abs(dest.width), h = MathF.Abs(dest.height);
            int k = 0;
            foreach (var (x, y) in (ReadOnlySpan<(float, float)>)[(0f, 0f), (w, 0f), (w, h), (0f, h)])
            {
                float lx = x - origin.X, ly = y - origin.Y;
                corners[k++] = new Vector2(dest.x + lx * c - ly * s, dest.y + lx * s + ly * c);
            }
            bounds = Bounds(corners);
        }
        Count(bounds, area, texture?.name ?? "texture");
        _inner.DrawTexture(texture!, source, dest, origin, rotation, tint);
    }

    public void DrawRect(Rect rect, Color color)
    {
        Count(rect, (double)rect.width * rect.height, Detail is null ? "" : string.Create(CultureInfo.InvariantCulture, $"rect {rect.width:F0}x{rect.height:F0} {(Color32)color}"));
        _inner.DrawRect(rect, color);
    }

    public void DrawRectLines(Rect rect, float thickness, Color color)
    {
        Count(rect, Math.Min((double)rect.width * rect.height, 2.0 * (rect.width + rect.height) * thickness), "rect lines");
        _inner.DrawRectLines(rect, thickness, color);
    }

    public void DrawRoundedRect(Rect rect, float roundness, Color color)
    {
        Count(rect, (double)rect.width * rect.height, Detail is null ? "" : string.Create(CultureInfo.InvariantCulture, $"rounded rect {rect.width:F0}x{rect.height:F0} {(Color32)color}"));
        _inner.DrawRoundedRect(rect, roundness, color);
    }

    public void DrawCircle(Vector2 center, float radius, Color color)
    {
        Count(new Rect(center.X - radius, center.Y - radius, 2 * radius, 2 * radius), Math.PI * radius * radius, "circle");
        _inner.DrawCircle(center, radius, color);
    }

    public void DrawCircleLines(Vector2 center, float radius, Color color)
    {
        Count(new Rect(center.X - radius, center.Y - radius, 2 * radius, 2 * radius), 2 * Math.PI * radius, "circle lines");
        _inner.DrawCircleLines(center, radius, color);
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        float t = MathF.Max(1f, thickness);
        var b = Rect.MinMax(MathF.Min(from.X, to.X) - t / 2, MathF.Min(from.Y, to.Y) - t / 2, MathF.Max(from.X, to.X) + t / 2, MathF.Max(from.Y, to.Y) + t / 2);
        Count(b, Vector2.Distance(from, to) * (double)t, "line");
        _inner.DrawLine(from, to, thickness, color);
    }

    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        ReadOnlySpan<Vector2> p = [a, b, c];
        Count(Bounds(p), Area(p), Detail is null ? "" : $"triangle {(Color32)color}");
        _inner.DrawTriangle(a, b, c, color);
    }

    public void DrawTexturedPolygon(Texture2D texture, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Color tint)
    {
        if (points.Length >= 3) Count(Bounds(points), Area(points), texture?.name ?? "polygon");
        _inner.DrawTexturedPolygon(texture!, points, uvs, tint);
    }

    public void DrawText(Font font, string text, Vector2 position, float fontSize, Color color)
    {
        if (!string.IsNullOrEmpty(text) && fontSize > 0f)
        {
            var size = _inner.MeasureText(font, text, fontSize);
            Count(new Rect(position.X, position.Y, size.X, size.Y), (double)size.X * size.Y, "text");
        }
        _inner.DrawText(font, text, position, fontSize, color);
    }

    public Vector2 MeasureText(Font font, string text, float fontSize) => _inner.MeasureText(font, text, fontSize);

    public void PushClip(Rect rect)
    {
        var r = _clips.Count > 0 ? Rect.Intersect(_clips.Peek(), rect) : rect;
        _clips.Push(r);
        _inner.PushClip(rect);
    }

    public void PopClip()
    {
        if (_clips.Count > 0) _clips.Pop();
        _inner.PopClip();
    }

    // what is drawn into a copy is counted as drawn: it is rasterised all the same
    public bool BeginCopy(Color clear) => _inner.BeginCopy(clear);
    public bool KeepsCopies => _inner.KeepsCopies;

    public void EndCopy() => _inner.EndCopy();

    public void DrawCopy()
    {
        Count(new Rect(0, 0, ScreenWidth, ScreenHeight), (double)ScreenWidth * ScreenHeight, "window copy");
        _inner.DrawCopy();
    }
}
