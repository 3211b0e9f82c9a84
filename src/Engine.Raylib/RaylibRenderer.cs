using System.Numerics;
using System.Text;
using Engine.Rendering;
using RL = Raylib_cs.Raylib;
using RlFont = Raylib_cs.Font;
using Rlgl = Raylib_cs.Rlgl;
using RlImage = Raylib_cs.Image;
using RlPixelFormat = Raylib_cs.PixelFormat;
using RlTexture = Raylib_cs.Texture2D;
using RlTextureFilter = Raylib_cs.TextureFilter;

namespace Engine.Raylib;

/// <summary>
/// Draws through raylib. Textures upload on first use and stay cached until their <see cref="Texture2D"/>
/// is destroyed; fonts are baked once per size bucket so text stays crisp at any scale.
/// Needs an open <see cref="RaylibWindow"/>.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    private sealed class TextureEntry
    {
        public RlTexture texture;
        public int version;
        public bool failed;
    }

    private readonly RaylibWindow _window;
    private readonly string _contentRoot;
    private readonly Dictionary<Texture2D, TextureEntry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture2D> _sweep = new();
    private readonly Dictionary<(string path, int size), RlFont> _fonts = new();
    private readonly HashSet<string> _missingFonts = new();
    private readonly Stack<Rect> _clips = new();
    private byte[] _utf8 = new byte[256];
    // the off-screen copy of the window (none until first asked for)
    private Raylib_cs.RenderTexture2D _copy;
    private int _framesSinceSweep;
    private bool _disposed;

    /// <summary>Frames between checks for destroyed textures to unload.</summary>
    private const int SweepInterval = 30;

    public RaylibRenderer(RaylibWindow window, string contentRoot)
    {
        _window = window ?? throw new ArgumentNullException(nameof(window));
        _contentRoot = contentRoot ?? throw new ArgumentNullException(nameof(contentRoot));
    }

    public int ScreenWidth => RL.GetScreenWidth();
    public int ScreenHeight => RL.GetScreenHeight();

    /// <summary>Textures currently on the GPU (for diagnostics).</summary>
    public int CachedTextureCount => _textures.Count;

    /// <summary>Font atlases currently baked (one per font file and size bucket).</summary>
    public int CachedFontCount => _fonts.Count;

    public void BeginFrame(Color clear)
    {
        RL.BeginDrawing();
        RL.ClearBackground(clear.ToRl());
    }

    public void EndFrame()
    {
        if (_clips.Count > 0)
        {
            Debug.LogWarning($"renderer: {_clips.Count} clip rectangle(s) still pushed at the end of the frame");
            _clips.Clear();
            RL.EndScissorMode();
        }
        if (_window.HasPendingScreenshot)
        {
            // Flush the batch so the capture holds everything drawn this frame, before the buffers swap.
            Rlgl.DrawRenderBatchActive();
            _window.CapturePendingScreenshot();
        }
        RaylibWindow.BeforeSwap();
        RL.EndDrawing();
        _window.AfterFrame();
        if (++_framesSinceSweep >= SweepInterval) { _framesSinceSweep = 0; UnloadDestroyedTextures(); }
    }

    public bool BeginCopy(Color clear)
    {
        int w = RL.GetRenderWidth(), h = RL.GetRenderHeight();
        if (w <= 0 || h <= 0 || _clips.Count > 0) return false;
        if (_copy.Id == 0 || _copy.Texture.Width != w || _copy.Texture.Height != h)
        {
            if (_copy.Id != 0) RL.UnloadRenderTexture(_copy);
            _copy = RL.LoadRenderTexture(w, h);
            if (_copy.Id == 0) return false;
        }
        RL.BeginTextureMode(_copy);
        RL.ClearBackground(clear.ToRl());
        return true;
    }

    public void EndCopy() => RL.EndTextureMode();

    public void DrawCopy()
    {
        if (_copy.Id == 0) return;
        // a straight copy of the pixels: both sides keep their rows bottom up
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, _copy.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        int w = _copy.Texture.Width, h = _copy.Texture.Height;
        BlitFramebuffer(0, 0, w, h, 0, 0, w, h, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    // the binding takes no arguments; the library's function takes the two corners of each side and what to copy
    [System.Runtime.InteropServices.DllImport(RL.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);

    private const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    public void DrawTexture(Texture2D texture, Rect source, Rect dest, Vector2 origin, float rotation, Color tint)
    {
        if (!TryGetTexture(texture, out var tex)) return;
        // Same contract as raylib's: origin lands on (dest.x, dest.y) and the image turns around it.
        RL.DrawTexturePro(tex, RaylibSource(source).ToRl(), dest.ToRl(), origin, rotation, tint.ToRl());
    }

    /// <summary>
    /// The engine's source rectangle in raylib's terms. A mirrored side runs from x back to x + width (the far
    /// edge first); raylib mirrors a negative width or height within [x, x + |width|], from the near edge.
    /// Passed as it is, a mirrored sprite would sample the texture beside its own pixels: empty or clamped.
    /// </summary>
    public static Rect RaylibSource(Rect source)
    {
        if (source.width < 0f) source.x += source.width;
        if (source.height < 0f) source.y += source.height;
        return source;
    }

    public void DrawRect(Rect rect, Color color) => RL.DrawRectangleRec(rect.ToRl(), color.ToRl());

    public void DrawRectLines(Rect rect, float thickness, Color color) => RL.DrawRectangleLinesEx(rect.ToRl(), thickness, color.ToRl());

    public void DrawRoundedRect(Rect rect, float roundness, Color color)
    {
        var segments = Math.Clamp((int)(MathF.Min(rect.width, rect.height) * Math.Clamp(roundness, 0f, 1f) / 4f) + 4, 4, 24);
        RL.DrawRectangleRounded(rect.ToRl(), Math.Clamp(roundness, 0f, 1f), segments, color.ToRl());
    }

    public void DrawCircle(Vector2 center, float radius, Color color) => RL.DrawCircleV(center, radius, color.ToRl());

    public void DrawCircleLines(Vector2 center, float radius, Color color) => RL.DrawCircleLinesV(center, radius, color.ToRl());

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => RL.DrawLineEx(from, to, thickness, color.ToRl());

    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // raylib only fills counter-clockwise triangles (in y-down screen space); accept either winding.
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) RL.DrawTriangle(a, c, b, color.ToRl());
        else RL.DrawTriangle(a, b, c, color.ToRl());
    }

    public void DrawTexturedPolygon(Texture2D texture, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Color tint)
    {
        if (points.Length < 3 || uvs.Length < points.Length || !TryGetTexture(texture, out var tex)) return;
        float iw = 1f / Math.Max(1, tex.Width), ih = 1f / Math.Max(1, tex.Height);
        var c = tint.ToRl();
        Rlgl.CheckRenderBatchLimit(3 * (points.Length - 2));
        // Begin first: switching the batch to triangles resets its texture
        Rlgl.Begin((int)Raylib_cs.DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 2; i < points.Length; i++)
        {
            // raylib culls clockwise triangles (y-down); emit each one counter-clockwise
            int j = i - 1, k = i;
            var cross = (points[j].X - points[0].X) * (points[k].Y - points[0].Y) - (points[j].Y - points[0].Y) * (points[k].X - points[0].X);
            if (cross > 0) (j, k) = (k, j);
            Rlgl.TexCoord2f(uvs[0].X * iw, uvs[0].Y * ih); Rlgl.Vertex2f(points[0].X, points[0].Y);
            Rlgl.TexCoord2f(uvs[j].X * iw, uvs[j].Y * ih); Rlgl.Vertex2f(points[j].X, points[j].Y);
            Rlgl.TexCoord2f(uvs[k].X * iw, uvs[k].Y * ih); Rlgl.Vertex2f(points[k].X, points[k].Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void DrawText(Font font, string text, Vector2 position, float fontSize, Color color)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f) return;
        var f = GetFont(font, fontSize);
        var p = new Vector2(MathF.Round(position.X), MathF.Round(position.Y));
        if (text.Contains('\n'))
        {
            fixed (byte* s = Utf8(text)) RL.DrawTextEx(f, (sbyte*)s, p, fontSize, Spacing, color.ToRl());
            return;
        }
        // Glyphs are placed by the same advances MeasureText gives, whatever atlas draws them: a run measured at
        // canvas size and drawn at window size would otherwise come out shorter or longer than laid out.
        var m = GetFont(font, MetricsSize);
        float k = fontSize / m.BaseSize;
        var c = color.ToRl();
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[++i]);
            if (cp != ' ' && cp != '\t') RL.DrawTextCodepoint(f, cp, p, fontSize, c);
            p.X += Advance(m, cp) * k;
        }
    }

    public Vector2 MeasureText(Font font, string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f) return new Vector2(0f, MathF.Max(0f, fontSize));
        var m = GetFont(font, MetricsSize);
        fixed (byte* s = Utf8(text)) return RL.MeasureTextEx(m, (sbyte*)s, fontSize, Spacing);
    }

    // One atlas size gives every advance, so a text measures the same at every scale.
    private const float MetricsSize = 64f;

    private static float Advance(RlFont font, int codepoint)
    {
        var g = RL.GetGlyphInfo(font, codepoint);
        return g.AdvanceX != 0 ? g.AdvanceX : RL.GetGlyphAtlasRec(font, codepoint).Width + g.OffsetX;
    }

    public void PushClip(Rect rect)
    {
        var r = _clips.Count > 0 ? Rect.Intersect(_clips.Peek(), rect) : rect;
        _clips.Push(r);
        ApplyScissor(r);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) throw new InvalidOperationException("PopClip without a matching PushClip");
        _clips.Pop();
        if (_clips.Count > 0) ApplyScissor(_clips.Peek());
        else RL.EndScissorMode();
    }

    private static void ApplyScissor(Rect r)
    {
        int x0 = (int)MathF.Floor(r.x), y0 = (int)MathF.Floor(r.y);
        int x1 = (int)MathF.Ceiling(r.xMax), y1 = (int)MathF.Ceiling(r.yMax);
        RL.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    // TTF advances already hold the side bearings.
    private const float Spacing = 0f;

    /// <summary>Null-terminated UTF-8 of <paramref name="text"/> in a reused buffer.</summary>
    private byte[] Utf8(string text)
    {
        var max = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < max) _utf8 = new byte[Math.Max(max, _utf8.Length * 2)];
        var n = Encoding.UTF8.GetBytes(text, 0, text.Length, _utf8, 0);
        _utf8[n] = 0;
        return _utf8;
    }

    /// <summary>The atlas size a requested size draws from: never smaller, so glyphs are only ever scaled down a little.</summary>
    public static int SizeBucket(float fontSize)
    {
        var s = (int)MathF.Ceiling(fontSize);
        if (s <= 8) return 8;
        if (s <= 32) return (s + 1) & ~1;
        if (s <= 64) return (s + 3) & ~3;
        if (s <= 128) return (s + 7) & ~7;
        return Math.Min((s + 15) & ~15, 256);
    }

    private RlFont GetFont(Font font, float fontSize)
    {
        var key = (font.path, SizeBucket(fontSize));
        if (_fonts.TryGetValue(key, out var f)) return f;
        f = LoadFont(font.path, key.Item2);
        _fonts[key] = f;
        return f;
    }

    private RlFont LoadFont(string relativePath, int size)
    {
        var full = Path.Combine(_contentRoot, relativePath);
        if (!File.Exists(full))
        {
            if (_missingFonts.Add(relativePath))
                Debug.LogError($"font file not found: {full} (drawing with the built-in font)");
            return RL.GetFontDefault();
        }
        var cps = TextCodepoints.Array;
        RlFont font;
        fixed (int* p = cps)
        {
            var bytes = Encoding.UTF8.GetBytes(full + "\0");
            fixed (byte* path = bytes) font = RL.LoadFontEx((sbyte*)path, size, p, cps.Length);
        }
        if (!RL.IsFontValid(font) || font.Texture.Id == 0)
        {
            if (_missingFonts.Add(relativePath))
                Debug.LogError($"font file could not be loaded: {full} (drawing with the built-in font)");
            return RL.GetFontDefault();
        }
        RL.SetTextureFilter(font.Texture, RlTextureFilter.Bilinear);
        return font;
    }

    private bool TryGetTexture(Texture2D texture, out RlTexture tex)
    {
        tex = default;
        if (texture is null || texture.IsDestroyed) return false;
        if (_textures.TryGetValue(texture, out var e))
        {
            // A failed upload of generated pixels is retried once the pixels change.
            if (texture.pixels is not null && e.version != texture.version) Reupload(texture, e);
            tex = e.texture;
            return !e.failed;
        }
        e = new TextureEntry { version = texture.version };
        _textures[texture] = e;
        Upload(texture, e);
        tex = e.texture;
        return !e.failed;
    }

    private void Upload(Texture2D texture, TextureEntry e)
    {
        if (texture.pixels is not null)
        {
            e.texture = FromPixels(texture);
        }
        else if (!string.IsNullOrEmpty(texture.path))
        {
            var full = Path.Combine(_contentRoot, texture.path);
            if (!File.Exists(full))
            {
                Debug.LogError($"texture {texture.name}: file not found: {full}");
                e.failed = true;
                return;
            }
            e.texture = RL.LoadTexture(full);
        }
        else
        {
            Debug.LogError($"texture {texture.name}: it has neither pixels nor a file path");
            e.failed = true;
            return;
        }
        if (e.texture.Id == 0)
        {
            Debug.LogError($"texture {texture.name}: upload failed");
            e.failed = true;
            return;
        }
        RL.SetTextureFilter(e.texture, texture.smooth ? RlTextureFilter.Bilinear : RlTextureFilter.Point);
        // clamped: a smooth texture drawn edge to edge must not blend its top row with its bottom one
        RL.SetTextureWrap(e.texture, Raylib_cs.TextureWrap.Clamp);
    }

    private void Reupload(Texture2D texture, TextureEntry e)
    {
        var px = texture.pixels!;
        if (e.texture.Width == texture.width && e.texture.Height == texture.height && px.Length == texture.width * texture.height * 4)
        {
            fixed (byte* p = px) RL.UpdateTexture(e.texture, p);
            RL.SetTextureFilter(e.texture, texture.smooth ? RlTextureFilter.Bilinear : RlTextureFilter.Point);
        }
        else
        {
            if (e.texture.Id != 0) RL.UnloadTexture(e.texture);
            e.texture = default;
            e.failed = false;
            Upload(texture, e);
        }
        e.version = texture.version;
    }

    private static RlTexture FromPixels(Texture2D texture)
    {
        var px = texture.pixels!;
        if (texture.width <= 0 || texture.height <= 0 || px.Length != texture.width * texture.height * 4)
        {
            Debug.LogError($"texture {texture.name}: {px.Length} bytes do not make {texture.width}x{texture.height} RGBA pixels");
            return default;
        }
        fixed (byte* p = px)
        {
            var image = new RlImage
            {
                Data = p,
                Width = texture.width,
                Height = texture.height,
                Mipmaps = 1,
                Format = RlPixelFormat.UncompressedR8G8B8A8,
            };
            return RL.LoadTextureFromImage(image);
        }
    }

    private void UnloadDestroyedTextures()
    {
        foreach (var kv in _textures)
            if (kv.Key.IsDestroyed) _sweep.Add(kv.Key);
        if (_sweep.Count == 0) return;
        foreach (var t in _sweep)
        {
            var e = _textures[t];
            if (!e.failed && e.texture.Id != 0) RL.UnloadTexture(e.texture);
            _textures.Remove(t);
        }
        _sweep.Clear();
    }

    /// <summary>Frees every texture and font; call before the window closes.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var e in _textures.Values)
            if (!e.failed && e.texture.Id != 0) RL.UnloadTexture(e.texture);
        _textures.Clear();
        if (_copy.Id != 0) RL.UnloadRenderTexture(_copy);
        _copy = default;
        var builtIn = RL.GetFontDefault().Texture.Id;
        foreach (var f in _fonts.Values)
            if (f.Texture.Id != builtIn) RL.UnloadFont(f);
        _fonts.Clear();
    }
}
