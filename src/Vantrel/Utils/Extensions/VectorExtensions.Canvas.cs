/*
 * Maps a world point to viewport coordinates, scales them over the root canvas's rect, and for a
 * nested canvas carries the result through world space into that canvas's local space.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Vantrel;

public static partial class VectorExtensions
{
    /// <summary>A world point as a position in the canvas's local space, through its root canvas.</summary>
    public static Vector2 WorldToCanvasPosition(this Vector3 worldPosition, Canvas canvas, Camera camera)
    {
        var v = camera.WorldToViewportPoint(worldPosition);
        var root = canvas.isRootCanvas ? canvas : canvas.rootCanvas;
        var rootRect = root.rectTransform;
        var r = rootRect.rect;
        var p = rootRect.pivot;
        // Subtracting the pivot puts zero at the root's pivot: width 1920, pivot 0.5 and viewport
        // x 0.75 give 480.
        var local = new Vector2(r.width * (v.X - p.X), r.height * (v.Y - p.Y));
        if (ReferenceEquals(root, canvas)) return local;
        var world = rootRect.TransformPoint(new Vector3(local, 0f));
        var inCanvas = canvas.transform.InverseTransformPoint(world);
        return new Vector2(inCanvas.X, inCanvas.Y);
    }
}
