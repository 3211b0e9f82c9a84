using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Tasks;

namespace Engine.Rendering;

/// <summary>
/// Sits in front of the window's renderer. A modal screen dims the whole window with a translucent fill and holds
/// game time, so for as long as it shows, the frame's draws up to that fill come again unchanged, frame after
/// frame. When a frame opens with the very same draws as the last one up to such a fill, they are drawn once into
/// an off-screen copy of the window and from then on the copy is put back in one opaque pass instead of blending
/// them all again. Draws are compared whole (textures with their pixel version, text by its characters), so a
/// copy is only used where redrawing would give the same pixels. Renderers that keep no copies (as the headless
/// one) get every call straight through, nothing kept.
/// </summary>
internal sealed class BackdropCopy : IRenderer
{
    private enum Op : byte { Texture, Rect, RectLines, RoundedRect, Circle, CircleLines, Line, Triangle, Polygon, Text, PushClip, PopClip }

    private struct Call
    {
        public Op op;
        public object? asset;
        public string? text;
        public int version;
        public Vector4 a, b, c;
        public Color color;
        // where the call's points (a polygon's, then its uvs) or characters are kept
        public int start, length;
    }

    /// <summary>One frame's opening: its draws up to the first translucent fill of the whole window.</summary>
    private sealed class Opening
    {
        // room for a busy battle's frame from the start: growing in the fight would be garbage in it
        public Call[] calls = new Call[1024];
        public int count;
        public Vector2[] points = new Vector2[64];
        public int pointCount;
        public char[] chars = new char[4096];
        public int charCount;
        // the index of the fill (-1: none came), the frame's clear and window size
        public int cut = -1;
        public Color clear;
        public int width, height;

        public void Reset(Color clearColor, int w, int h)
        {
            count = pointCount = charCount = 0;
            cut = -1;
            clear = clearColor;
            width = w;
            height = h;
        }
    }

    // an opening this long is not a modal's backdrop worth keeping
    private const int MaxCalls = 1 << 14;

    private readonly IRenderer _inner;
    private Opening _last = new(), _frame = new();
    // the inner renderer's copy holds the last opening drawn
    private bool _copied;
    // the calls of this frame so far have all been the last opening's and are held back
    private bool _matching;
    private bool _recording;
    private int _clips;

    public BackdropCopy(IRenderer inner) => _inner = inner ?? throw new ArgumentNullException(nameof(inner));

    /// <summary>On unless turned off (to compare with every draw made).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Frames whose opening came from the copy (for diagnostics).</summary>
    public int FramesFromCopy { get; private set; }

    public int ScreenWidth => _inner.ScreenWidth;
    public int ScreenHeight => _inner.ScreenHeight;

    public void BeginFrame(Color clear)
    {
        (_last, _frame) = (_frame, _last);
        int w = _inner.ScreenWidth, h = _inner.ScreenHeight;
        _frame.Reset(clear, w, h);
        _clips = 0;
        // a renderer that keeps no copy has nothing to gain from the calls kept and compared
        bool keeping = Enabled && _inner.KeepsCopies;
        _recording = keeping;
        if (!keeping) _copied = false;
        _matching = keeping && _last.cut >= 0 && _last.clear == clear && _last.width == w && _last.height == h;
        if (!_matching) _copied = false;
        _inner.BeginFrame(clear);
    }

    public void EndFrame()
    {
        if (_matching)
        {
            // the frame ended inside the last opening: what was held is drawn now
            _matching = false;
            _copied = false;
            Replay(_inner, _frame.count);
        }
        _inner.EndFrame();
    }

    public Vector2 MeasureText(Font font, string text, float fontSize) => _inner.MeasureText(font, text, fontSize);

    public bool BeginCopy(Color clear) => false;

    // hot in the lobby and in a battle: compiled optimised ahead, by the start-up warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization), CompiledAtStart]
    public void DrawTexture(Texture2D texture, Rect source, Rect dest, Vector2 origin, float rotation, Color tint)
    {
        if (!_recording)
        {
            _inner.DrawTexture(texture, source, dest, origin, rotation, tint);
            return;
        }
        var c = new Call { op = Op.Texture, asset = texture, version = texture?.version ?? 0, a = V(source), b = V(dest), c = new Vector4(origin, rotation, 0f), color = tint };
        if (Take(ref c, default, default)) _inner.DrawTexture(texture!, source, dest, origin, rotation, tint);
    }

    public void DrawRect(Rect rect, Color color)
    {
        if (!_recording)
        {
            _inner.DrawRect(rect, color);
            return;
        }
        var c = new Call { op = Op.Rect, a = V(rect), color = color };
        if (Take(ref c, default, default)) _inner.DrawRect(rect, color);
    }

    public void DrawRectLines(Rect rect, float thickness, Color color)
    {
        if (!_recording)
        {
            _inner.DrawRectLines(rect, thickness, color);
            return;
        }
        var c = new Call { op = Op.RectLines, a = V(rect), c = new Vector4(thickness, 0f, 0f, 0f), color = color };
        if (Take(ref c, default, default)) _inner.DrawRectLines(rect, thickness, color);
    }

    public void DrawRoundedRect(Rect rect, float roundness, Color color)
    {
        if (!_recording)
        {
            _inner.DrawRoundedRect(rect, roundness, color);
            return;
        }
        var c = new Call { op = Op.RoundedRect, a = V(rect), c = new Vector4(roundness, 0f, 0f, 0f), color = color };
        if (Take(ref c, default, default)) _inner.DrawRoundedRect(rect, roundness, color);
    }

    public void DrawCircle(Vector2 center, float radius, Color color)
    {
        if (!_recording)
        {
            _inner.DrawCircle(center, radius, color);
            return;
        }
        var c = new Call { op = Op.Circle, a = new Vector4(center, radius, 0f), color = color };
        if (Take(ref c, default, default)) _inner.DrawCircle(center, radius, color);
    }

    public void DrawCircleLines(Vector2 center, float radius, Color color)
    {
        if (!_recording)
        {
            _inner.DrawCircleLines(center, radius, color);
            return;
        }
        var c = new Call { op = Op.CircleLines, a = new Vector4(center, radius, 0f), color = color };
        if (Take(ref c, default, default)) _inner.DrawCircleLines(center, radius, color);
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        if (!_recording)
        {
            _inner.DrawLine(from, to, thickness, color);
            return;
        }
        var c = new Call { op = Op.Line, a = new Vector4(from, to.X, to.Y), c = new Vector4(thickness, 0f, 0f, 0f), color = color };
        if (Take(ref c, default, default)) _inner.DrawLine(from, to, thickness, color);
    }

    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        if (!_recording)
        {
            _inner.DrawTriangle(a, b, c, color);
            return;
        }
        var call = new Call { op = Op.Triangle, a = new Vector4(a, b.X, b.Y), b = new Vector4(c, 0f, 0f), color = color };
        if (Take(ref call, default, default)) _inner.DrawTriangle(a, b, c, color);
    }

    public void DrawTexturedPolygon(Texture2D texture, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Color tint)
    {
        if (!_recording)
        {
            _inner.DrawTexturedPolygon(texture, points, uvs, tint);
            return;
        }
        var c = new Call { op = Op.Polygon, asset = texture, version = texture?.version ?? 0, color = tint, a = new Vector4(points.Length, 0f, 0f, 0f) };
        if (Take(ref c, points, uvs[..Math.Min(uvs.Length, points.Length)])) _inner.DrawTexturedPolygon(texture!, points, uvs, tint);
    }

    public void DrawText(Font font, string text, Vector2 position, float fontSize, Color color)
    {
        if (!_recording)
        {
            _inner.DrawText(font, text, position, fontSize, color);
            return;
        }
        // the characters as they are now are kept: a text's string may be drawn with others later
        var c = new Call { op = Op.Text, asset = font, text = text, a = new Vector4(position, fontSize, 0f), color = color };
        if (Take(ref c, default, default, text.AsSpan())) _inner.DrawText(font, text, position, fontSize, color);
    }

    public void PushClip(Rect rect)
    {
        var c = new Call { op = Op.PushClip, a = V(rect) };
        bool draw = Take(ref c, default, default);
        _clips++;
        if (draw) _inner.PushClip(rect);
    }

    public void PopClip()
    {
        var c = new Call { op = Op.PopClip };
        bool draw = Take(ref c, default, default);
        _clips = Math.Max(0, _clips - 1);
        if (draw) _inner.PopClip();
    }

    private static Vector4 V(Rect r) => new(r.x, r.y, r.width, r.height);

    /// <summary>Records the call and says whether it is to be drawn now (false: held back as the last frame's).</summary>
    private bool Take(ref Call c, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<char> chars = default)
    {
        if (!_recording) return true;
        var f = _frame;
        int i = f.count;
        if (i == MaxCalls)
        {
            // too long to keep: draw it all as it comes
            _recording = false;
            if (_matching) Release(i);
            return true;
        }
        Keep(f, ref c, points, uvs, chars);
        bool cut = _clips == 0 && c.op == Op.Rect && c.color.a < 1f && c.color.a > 0f && CoversWindow(c.a, f.width, f.height);
        if (cut)
        {
            f.cut = i;
            _recording = false;
        }
        if (!_matching) return true;
        var last = _last;
        if (i < last.cut && Same(f, in f.calls[i], last, in last.calls[i])) return false;
        if (cut && i == last.cut)
        {
            // the whole opening came again: from the copy, made now if it does not hold it yet
            _matching = false;
            if (!_copied)
            {
                if (!_inner.BeginCopy(f.clear))
                {
                    Replay(_inner, i);
                    return true;
                }
                Replay(_inner, i);
                _inner.EndCopy();
                _copied = true;
            }
            _inner.DrawCopy();
            FramesFromCopy++;
            return true;
        }
        Release(i);
        return true;
    }

    // the opening went another way at call i: what was held is drawn, and the copy no longer holds this frame's
    private void Release(int i)
    {
        _matching = false;
        _copied = false;
        Replay(_inner, i);
    }

    private static bool CoversWindow(Vector4 r, int width, int height) =>
        r.X <= 0f && r.Y <= 0f && r.X + r.Z >= width && r.Y + r.W >= height;

    private static void Keep(Opening f, ref Call c, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<char> chars)
    {
        if (f.count == f.calls.Length) Array.Resize(ref f.calls, f.calls.Length * 2);
        if (c.op == Op.Polygon)
        {
            int n = points.Length + uvs.Length;
            if (f.pointCount + n > f.points.Length) Array.Resize(ref f.points, Math.Max(f.points.Length * 2, f.pointCount + n));
            c.start = f.pointCount;
            c.length = points.Length;
            points.CopyTo(f.points.AsSpan(f.pointCount));
            uvs.CopyTo(f.points.AsSpan(f.pointCount + points.Length));
            c.b = new Vector4(uvs.Length, 0f, 0f, 0f);
            f.pointCount += n;
        }
        else if (c.op == Op.Text)
        {
            if (f.charCount + chars.Length > f.chars.Length) Array.Resize(ref f.chars, Math.Max(f.chars.Length * 2, f.charCount + chars.Length));
            c.start = f.charCount;
            c.length = chars.Length;
            chars.CopyTo(f.chars.AsSpan(f.charCount));
            f.charCount += chars.Length;
        }
        f.calls[f.count++] = c;
    }

    private static bool Same(Opening fa, in Call x, Opening fb, in Call y)
    {
        if (x.op != y.op || !ReferenceEquals(x.asset, y.asset) || x.version != y.version || x.color != y.color
            || x.a != y.a || x.b != y.b || x.c != y.c || x.length != y.length)
            return false;
        if (x.op == Op.Text) return fa.chars.AsSpan(x.start, x.length).SequenceEqual(fb.chars.AsSpan(y.start, y.length));
        if (x.op == Op.Polygon)
        {
            int n = x.length + (int)x.b.X;
            return fa.points.AsSpan(x.start, n).SequenceEqual(fb.points.AsSpan(y.start, n));
        }
        return true;
    }

    /// <summary>Draws the first <paramref name="count"/> calls of this frame (the same as the last frame's) to <paramref name="to"/>.</summary>
    private void Replay(IRenderer to, int count)
    {
        var f = _frame;
        for (int i = 0; i < count; i++)
        {
            ref var c = ref f.calls[i];
            switch (c.op)
            {
                case Op.Texture:
                    to.DrawTexture((Texture2D)c.asset!, R(c.a), R(c.b), new Vector2(c.c.X, c.c.Y), c.c.Z, c.color);
                    break;
                case Op.Rect: to.DrawRect(R(c.a), c.color); break;
                case Op.RectLines: to.DrawRectLines(R(c.a), c.c.X, c.color); break;
                case Op.RoundedRect: to.DrawRoundedRect(R(c.a), c.c.X, c.color); break;
                case Op.Circle: to.DrawCircle(new Vector2(c.a.X, c.a.Y), c.a.Z, c.color); break;
                case Op.CircleLines: to.DrawCircleLines(new Vector2(c.a.X, c.a.Y), c.a.Z, c.color); break;
                case Op.Line: to.DrawLine(new Vector2(c.a.X, c.a.Y), new Vector2(c.a.Z, c.a.W), c.c.X, c.color); break;
                case Op.Triangle: to.DrawTriangle(new Vector2(c.a.X, c.a.Y), new Vector2(c.a.Z, c.a.W), new Vector2(c.b.X, c.b.Y), c.color); break;
                case Op.Polygon:
                    to.DrawTexturedPolygon((Texture2D)c.asset!, f.points.AsSpan(c.start, c.length), f.points.AsSpan(c.start + c.length, (int)c.b.X), c.color);
                    break;
                case Op.Text: to.DrawText((Font)c.asset!, Text(f, in c), new Vector2(c.a.X, c.a.Y), c.a.Z, c.color); break;
                case Op.PushClip: to.PushClip(R(c.a)); break;
                case Op.PopClip: to.PopClip(); break;
            }
        }
    }

    private static Rect R(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    // the replayed text: the string drawn, unless it holds other characters by now
    private static string Text(Opening f, in Call c)
    {
        var kept = f.chars.AsSpan(c.start, c.length);
        return c.text is { } s && kept.SequenceEqual(s) ? s : new string(kept);
    }
}
