/*
 * Stands in for a drawing backend so that effect tests can check what was drawn. Circles, lines
 * and textures are appended to public lists in call order, while the other draw calls are dropped.
 * BeginFrame empties the lists, so after a step they hold what the latest frame drew. Host wires a
 * new recorder into an engine host with a main camera and returns all three; the caller disposes
 * the host.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Effects;

/// <summary>Keeps the draw calls of the last frame.</summary>
public sealed class RecordingRenderer : IRenderer
{
    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;
    public readonly List<(Vector2 center, float radius, Color color)> Circles = new();
    public readonly List<(Vector2 from, Vector2 to, float width, Color color)> Lines = new();
    /// <summary>
    /// Texture, rotation and tint are not kept, so tests can check placement but not colour or
    /// angle.
    /// </summary>
    public readonly List<(Rect source, Rect dest, Vector2 origin)> Textures = new();

    public void BeginFrame(Color clear) { Circles.Clear(); Lines.Clear(); Textures.Clear(); }
    public void EndFrame() { }
    public void DrawTexture(Texture2D texture, Rect source, Rect dest, Vector2 origin, float rotation, Color tint) => Textures.Add((source, dest, origin));
    public void DrawRect(Rect rect, Color color) { }
    public void DrawRectLines(Rect rect, float thickness, Color color) { }
    public void DrawRoundedRect(Rect rect, float roundness, Color color) { }
    public void DrawCircle(Vector2 center, float radius, Color color) => Circles.Add((center, radius, color));
    public void DrawCircleLines(Vector2 center, float radius, Color color) { }
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => Lines.Add((from, to, thickness, color));
    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) { }
    public void DrawTexturedPolygon(Texture2D texture, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Color tint) { }
    public void DrawText(Font font, string text, Vector2 position, float fontSize, Color color) { }
    /// <summary>
    /// Estimated without the font, as 0.55 of the font size per character on one line: four
    /// characters at size 10 measure 22 by 10, and empty text has no width.
    /// </summary>
    public Vector2 MeasureText(Font font, string text, float fontSize) => new(text.Length * fontSize * 0.55f, fontSize);
    public void PushClip(Rect rect) { }
    public void PopClip() { }

    /// <summary>A host drawing through a new recorder, with a main camera at the origin (96 px per unit at 540x960).</summary>
    public static (EngineHost host, RecordingRenderer renderer, Camera camera) Host()
    {
        var r = new RecordingRenderer();
        var host = new EngineHost(new EngineHostOptions { Renderer = r });
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        return (host, r, camera);
    }
}
