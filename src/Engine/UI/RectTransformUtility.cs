using System.Numerics;

namespace Engine.UI;

/// <summary>Conversions between screen pixels (origin bottom-left, y up) and rect-local points. Canvas world space is screen space.</summary>
public static class RectTransformUtility
{
    /// <summary>The local point of <paramref name="rect"/> (pivot origin) under a screen point; false when the rect is degenerate.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        localPoint = default;
        if (!Matrix4x4.Invert(rect.localToWorldMatrix, out var inv)) return false;
        var p = Vector3.Transform(new Vector3(screenPoint, 0f), inv);
        localPoint = new Vector2(p.X, p.Y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, out var local) && rect.rect.Contains(local);
}
