using System.Numerics;
using Engine;
using Engine.UI;

namespace Vantrel;

/// <summary>World, screen and viewport points as positions on a canvas (origin at its centre).</summary>
public static class CanvasPositioningExtensions
{
    /// <summary>Through the given camera, else the main camera; the zero vector when there is none.</summary>
    public static Vector3 WorldToCanvasPosition(this Canvas canvas, Vector3 worldPosition, Camera? camera = null)
    {
        var cam = camera.IsAlive() ? camera : Camera.main;
        if (cam is null) return Vector3.Zero;
        return canvas.ViewportToCanvasPosition(cam.WorldToViewportPoint(worldPosition));
    }

    /// <summary>A screen point in pixels (origin bottom-left).</summary>
    public static Vector3 ScreenToCanvasPosition(this Canvas canvas, Vector3 screenPosition) =>
        canvas.ViewportToCanvasPosition(new Vector3(screenPosition.X / Screen.width, screenPosition.Y / Screen.height, 0f));

    public static Vector3 ViewportToCanvasPosition(this Canvas canvas, Vector3 viewportPosition)
    {
        var size = UIExtensions.CanvasSize(canvas.rectTransform);
        return new Vector3((viewportPosition.X - 0.5f) * size.X, (viewportPosition.Y - 0.5f) * size.Y, 0f);
    }

    /// <summary>
    /// The world point under a UI rectangle's centre: through the UI camera to a viewport point, then back
    /// through the main camera. Without a UI camera the canvas is the screen itself.
    /// </summary>
    public static Vector3 GetWorldPosition(this RectTransform rect, Camera mainCamera, Camera? uiCamera)
    {
        var r = rect.rect;
        var world = rect.TransformPoint(new Vector3(r.x + r.width / 2f, r.y + r.height / 2f, 0f));
        var viewport = uiCamera.IsAlive()
            ? uiCamera!.WorldToViewportPoint(world)
            : new Vector3(world.X / Math.Max(1, Screen.width), world.Y / Math.Max(1, Screen.height), 0f);
        return mainCamera.ViewportToWorldPoint(viewport);
    }
}
