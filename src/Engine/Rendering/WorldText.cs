using System.Numerics;
using Engine.Rendering;

namespace Engine;

/// <summary>One line of text in the world, placed by its anchor at the transform's position. Not rotated.</summary>
public sealed class WorldText : WorldRenderer
{
    public string text = "";
    public Font font = Font.Default;
    /// <summary>Height of the text in world units (before the transform's scale).</summary>
    public float size = 0.5f;
    public Color color = Color.white;
    /// <summary>Normalised point of the text box that sits on the transform: (0,0) bottom-left, (0.5,0.5) centre.</summary>
    public Vector2 anchor = new(0.5f, 0.5f);

    public override void Draw(IRenderer renderer, Camera camera)
    {
        if (string.IsNullOrEmpty(text) || color.a <= 0f || font is null) return;
        var t = transform;
        float px = size * MathF.Abs(t.lossyScale.Y) * camera.PixelsPerUnit;
        if (px < 1f) return;
        var box = renderer.MeasureText(font, text, px);
        var at = camera.WorldToWindow(t.position);
        var topLeft = new Vector2(at.X - anchor.X * box.X, at.Y - (1f - anchor.Y) * box.Y);
        if (!camera.IsOnScreen(new Rect(topLeft, box))) return;
        renderer.DrawText(font, text, topLeft, px, color);
    }
}
