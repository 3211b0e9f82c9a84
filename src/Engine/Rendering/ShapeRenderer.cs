using System.Numerics;
using Engine.Rendering;

namespace Engine;

public enum ShapeKind { Rect, RoundedRect, Circle, Ring, Triangle }

/// <summary>Draws a flat shape in world units: the game's simple art style for bodies, zones and markers.</summary>
public sealed class ShapeRenderer : WorldRenderer
{
    public ShapeKind shape = ShapeKind.Circle;
    /// <summary>Width and height in world units (a circle uses x as its diameter).</summary>
    public Vector2 size = Vector2.One;
    public Color color = Color.white;
    public float roundness = 0.3f;
    public Vector2 offset;

    public override void Draw(IRenderer renderer, Camera camera)
    {
        if (color.a <= 0f) return;
        float k = camera.PixelsPerUnit;
        var s = transform.lossyScale;
        var w = size.X * MathF.Abs(s.X) * k;
        var h = size.Y * MathF.Abs(s.Y) * k;
        var c = camera.WorldToWindow(transform.position + new Vector3(offset, 0));
        var r = new Rect(c.X - w / 2, c.Y - h / 2, w, h);
        switch (shape)
        {
            case ShapeKind.Rect: renderer.DrawRect(r, color); break;
            case ShapeKind.RoundedRect: renderer.DrawRoundedRect(r, roundness, color); break;
            case ShapeKind.Circle: renderer.DrawCircle(c, w / 2, color); break;
            case ShapeKind.Ring: renderer.DrawCircleLines(c, w / 2, color); break;
            case ShapeKind.Triangle:
                renderer.DrawTriangle(new Vector2(c.X, c.Y - h / 2), new Vector2(c.X - w / 2, c.Y + h / 2), new Vector2(c.X + w / 2, c.Y + h / 2), color);
                break;
        }
    }
}
