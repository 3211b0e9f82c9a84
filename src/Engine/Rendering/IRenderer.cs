using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The drawing surface. Coordinates are window pixels, origin top-left, y down.
/// Engine.Raylib draws for real; tests use <see cref="NullRenderer"/>.
/// </summary>
public interface IRenderer
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    void BeginFrame(Color clear);
    void EndFrame();

    /// <summary>
    /// Draws <paramref name="source"/> (texture pixels; a negative width or height flips) scaled to dest's size.
    /// The point <paramref name="origin"/> (dest-local pixels) lands on (dest.x, dest.y) and the image turns
    /// around it by <paramref name="rotation"/> degrees clockwise on screen.
    /// </summary>
    void DrawTexture(Texture2D texture, Rect source, Rect dest, Vector2 origin, float rotation, Color tint);
    void DrawRect(Rect rect, Color color);
    void DrawRectLines(Rect rect, float thickness, Color color);
    /// <summary>roundness 0..1 of the shorter side, as raylib takes it.</summary>
    void DrawRoundedRect(Rect rect, float roundness, Color color);
    void DrawCircle(Vector2 center, float radius, Color color);
    void DrawCircleLines(Vector2 center, float radius, Color color);
    void DrawLine(Vector2 from, Vector2 to, float thickness, Color color);
    void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color);
    /// <summary>A textured convex polygon, fanned from its first point; <paramref name="uvs"/> are texture pixels (origin top-left).</summary>
    void DrawTexturedPolygon(Texture2D texture, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Color tint);
    /// <summary>One line of text; <paramref name="position"/> is its top-left corner.</summary>
    void DrawText(Font font, string text, Vector2 position, float fontSize, Color color);
    Vector2 MeasureText(Font font, string text, float fontSize);

    /// <summary>Restricts drawing to a rectangle; nested clips intersect.</summary>
    void PushClip(Rect rect);
    void PopClip();

    /// <summary>
    /// Sends the draws that follow, until <see cref="EndCopy"/>, to an off-screen copy of the window, first filled
    /// with <paramref name="clear"/>; false (and nothing changed) for a renderer that keeps no copy.
    /// </summary>
    bool BeginCopy(Color clear) => false;

    /// <summary>
    /// False for a renderer whose <see cref="BeginCopy"/> never gives a copy: the frame's draws then go straight
    /// to it, none kept to be compared with the next frame's.
    /// </summary>
    bool KeepsCopies => true;

    /// <summary>Back to drawing to the window.</summary>
    void EndCopy() { }

    /// <summary>Puts the copy over the whole window as it is: every pixel replaced, nothing blended.</summary>
    void DrawCopy() { }
}

/// <summary>
/// Draws nothing; text is measured with a fixed advance so layout stays deterministic in tests. A test that
/// records some calls overrides just those.
/// </summary>
public class NullRenderer : IRenderer
{
    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;
    public int FramesDrawn { get; private set; }
    /// <summary>Says it keeps copies of the window (drawing nothing into them), as a window's renderer does.</summary>
    public bool KeepsCopies { get; set; }

    public virtual void BeginFrame(Color clear) { }
    public void EndFrame() => FramesDrawn++;
    public virtual void DrawTexture(Texture2D texture, Rect source, Rect dest, Vector2 origin, float rotation, Color tint) { }
    public void DrawRect(Rect rect, Color color) { }
    public void DrawRectLines(Rect rect, float thickness, Color color) { }
    public void DrawRoundedRect(Rect rect, float roundness, Color color) { }
    public void DrawCircle(Vector2 center, float radius, Color color) { }
    public void DrawCircleLines(Vector2 center, float radius, Color color) { }
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) { }
    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) { }
    public void DrawTexturedPolygon(Texture2D texture, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Color tint) { }
    public virtual void DrawText(Font font, string text, Vector2 position, float fontSize, Color color) { }
    public Vector2 MeasureText(Font font, string text, float fontSize) => new(text.Length * fontSize * 0.55f, fontSize);
    public void PushClip(Rect rect) { }
    public void PopClip() { }
    public bool BeginCopy(Color clear) => KeepsCopies;
}
