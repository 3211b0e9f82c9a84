/*
 * Runs UI code against a headless engine host and keeps what it draws, so that tests can check it
 * without a window. A test makes a rig with Null or Recording, builds rect transforms under a
 * canvas, scripts the pointer or keys through Input and calls Step, then reads the recorder's
 * lists. Pointer helpers take points with y up from the bottom of the screen, while the scripted
 * mouse position and the recorded rectangles have y down, so a point has to be flipped once when
 * it crosses over.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Keeps the draw calls of the last frame (window pixels, y down) and measures text like the null renderer.</summary>
public sealed class UiRecordingRenderer : IRenderer
{
    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;
    public readonly List<(Rect rect, Color color)> Rects = new();
    public readonly List<(Rect rect, float roundness, Color color)> RoundedRects = new();
    public readonly List<(Texture2D texture, Rect source, Rect dest, Color tint)> Textures = new();
    public readonly List<(string text, Vector2 position, float size, Color color)> Texts = new();
    public readonly List<(Vector2 a, Vector2 b, Vector2 c, Color color)> Triangles = new();
    public readonly List<Rect> Clips = new();
    public int OpenClips;

    public void BeginFrame(Color clear)
    {
        // OpenClips is not reset with the lists, so a push without its pop carries over into later
        // frames and still shows when a test reads the count.
        Rects.Clear(); RoundedRects.Clear(); Textures.Clear(); Texts.Clear(); Triangles.Clear(); Clips.Clear();
    }

    public void EndFrame() { }
    /// <summary>
    /// Origin and rotation are dropped, so a rotated draw is recorded with its unrotated
    /// destination.
    /// </summary>
    public void DrawTexture(Texture2D texture, Rect source, Rect dest, Vector2 origin, float rotation, Color tint) => Textures.Add((texture, source, dest, tint));
    public void DrawRect(Rect rect, Color color) => Rects.Add((rect, color));
    /// <summary>
    /// An empty body leaves no trace: the lists cannot tell a test whether outlines, circles, lines
    /// or textured polygons were drawn.
    /// </summary>
    public void DrawRectLines(Rect rect, float thickness, Color color) { }
    public void DrawRoundedRect(Rect rect, float roundness, Color color) => RoundedRects.Add((rect, roundness, color));
    public void DrawCircle(Vector2 center, float radius, Color color) { }
    public void DrawCircleLines(Vector2 center, float radius, Color color) { }
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) { }
    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Triangles.Add((a, b, c, color));
    public void DrawTexturedPolygon(Texture2D texture, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Color tint) { }
    public void DrawText(Font font, string text, Vector2 position, float fontSize, Color color) => Texts.Add((text, position, fontSize, color));
    /// <summary>
    /// Depends on length and size alone, not on the font or on line breaks: "abcd" at size 20
    /// measures 44 by 20.
    /// </summary>
    public Vector2 MeasureText(Font font, string text, float fontSize) => new(text.Length * fontSize * 0.55f, fontSize);
    /// <summary>
    /// Clips keeps the rectangle after it is popped, while OpenClips is pushes minus pops and
    /// returns to 0 when they balance.
    /// </summary>
    public void PushClip(Rect rect) { Clips.Add(rect); OpenClips++; }
    public void PopClip() => OpenClips--;
}

/// <summary>A headless host with a scripted pointer and helpers to build and poke UI.</summary>
public sealed class UiRig : IDisposable
{
    public readonly EngineHost Host;
    public readonly IRenderer Renderer;
    public readonly ScriptedInput Input = new();
    public const float Dt = 1f / 60f;

    public UiRig(IRenderer renderer)
    {
        Renderer = renderer;
        Host = new EngineHost(new EngineHostOptions { Renderer = renderer, Input = Input });
    }

    public static UiRig Null(int width = 540, int height = 960) => new(new NullRenderer { ScreenWidth = width, ScreenHeight = height });
    public static UiRig Recording(int width = 540, int height = 960) => new(new UiRecordingRenderer { ScreenWidth = width, ScreenHeight = height });

    /// <summary>
    /// Works only on a rig whose renderer is the recording one; on a rig from Null the cast throws.
    /// </summary>
    public UiRecordingRenderer Recorder => (UiRecordingRenderer)Renderer;

    public void Dispose() => Host.Dispose();

    public Canvas Canvas(float match = 0f, string name = "Canvas")
    {
        var go = new GameObject(name, typeof(RectTransform), typeof(Canvas));
        var c = go.GetComponent<Canvas>()!;
        c.matchWidthOrHeight = match;
        return c;
    }

    public static RectTransform Make(string name, Transform parent, params Type[] components)
    {
        // RectTransform comes first, so the other components join an object that already has one,
        // and the cast of its transform below holds.
        var all = new Type[components.Length + 1];
        all[0] = typeof(RectTransform);
        components.CopyTo(all, 1);
        var go = new GameObject(name, all);
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        return rt;
    }

    /// <summary>A child placed by anchors/pivot/size; anchored position relative to the anchor.</summary>
    public static RectTransform Place(RectTransform rt, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size, Vector2 pos)
    {
        // With both anchors at one point, size is the widget's own size; with anchors from zero to
        // one, size is added to the parent's, so a zero size fills the parent.
        rt.anchorMin = anchorMin; rt.anchorMax = anchorMax; rt.pivot = pivot; rt.sizeDelta = size; rt.anchoredPosition = pos;
        return rt;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.Step(Dt);
    }

    /// <summary>Moves the pointer to a screen point (pixels, origin bottom-left).</summary>
    public void PointerAt(Vector2 screen) => Input.MousePosition = new Vector2(screen.X, Renderer.ScreenHeight - screen.Y);

    /// <summary>
    /// The pointer moves before the button changes and one step carries both, so the press lands at
    /// the new point. The button stays down until Release, which lets a test drag in between.
    /// </summary>
    public void Press(Vector2 screen) { PointerAt(screen); Input.SetMouseButton(0, true); Step(); }
    public void Release(Vector2 screen) { PointerAt(screen); Input.SetMouseButton(0, false); Step(); }
    /// <summary>
    /// Takes two frames, one down and one up, so the recorder afterwards holds only the frame of
    /// the release.
    /// </summary>
    public void Click(Vector2 screen) { Press(screen); Release(screen); }

    /// <summary>Window rectangle (y down) of a rect transform, from its world corners.</summary>
    public Rect WindowRect(RectTransform rt)
    {
        // Corners 0 and 2 are diagonal opposites, and Min and Max put them in order even if the
        // transform is flipped. The y flip swaps top and bottom: on a screen 960 high, y from 100
        // to 300 becomes 660 to 860.
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        float x0 = MathF.Min(c[0].X, c[2].X), x1 = MathF.Max(c[0].X, c[2].X);
        float y0 = MathF.Min(c[0].Y, c[2].Y), y1 = MathF.Max(c[0].Y, c[2].Y);
        float h = Renderer.ScreenHeight;
        return Rect.MinMax(x0, h - y1, x1, h - y0);
    }

    /// <summary>
    /// Goes back to y up, ready for the pointer helpers, so it needs the same height that
    /// WindowRect used: a centre at window y 200 of 960 gives 760.
    /// </summary>
    public static Vector2 Center(Rect windowRect, float screenHeight) => new(windowRect.center.X, screenHeight - windowRect.center.Y);
}

public static class RectAssert
{
    /// <summary>
    /// Position and size are each held to the tolerance on their own, and a NaN in either rectangle
    /// fails, because its comparison is false.
    /// </summary>
    public static void Near(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected.x - actual.x) <= tolerance && MathF.Abs(expected.y - actual.y) <= tolerance
                    && MathF.Abs(expected.width - actual.width) <= tolerance && MathF.Abs(expected.height - actual.height) <= tolerance,
            $"expected {expected}, got {actual}");
    }
}
