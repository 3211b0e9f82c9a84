using System.Numerics;
using Engine;
using Engine.Physics2D;
using Engine.Tweening;
using Engine.UI;

namespace Vantrel;

/// <summary>Scroll centring, layout refreshes, sprite setting and world-to-canvas conversions.</summary>
public static class UIExtensions
{
    // scratch space of the bounds computation; main thread only, one computation at a time
    private static readonly Vector3[] _corners = new Vector3[4];

    /// <summary>The box of the source's four world corners in the target's local space; empty when there is no source.</summary>
    public static Bounds TransformBoundsTo(this RectTransform? source, Transform target)
    {
        if (source is null || !source.IsAlive()) return default;
        source.GetWorldCorners(_corners);
        var toLocal = target.worldToLocalMatrix;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(_corners[i], toLocal);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new Bounds { center = (min + max) * 0.5f, extents = (max - min) * 0.5f };
    }

    /// <summary>A distance as a fraction of the content's hidden length on an axis (0 x, 1 y, 2 depth).</summary>
    /// <exception cref="IndexOutOfRangeException">"Invalid Vector3 index!" for another axis.</exception>
    public static float NormalizeScrollDistance(this ScrollRect scroll, int axis, float distance)
    {
        var view = View(scroll);
        var viewRect = view.rect;
        var contentSize = scroll.content is null ? Vector3.Zero : scroll.content.TransformBoundsTo(view).size;
        float content, viewSize;
        switch (axis)
        {
            case 0: content = contentSize.X; viewSize = viewRect.width; break;
            case 1: content = contentSize.Y; viewSize = viewRect.height; break;
            case 2: content = contentSize.Z; viewSize = 0f; break;
            default: throw new IndexOutOfRangeException("Invalid Vector3 index!");
        }
        return distance / (content - viewSize);
    }

    /// <summary>Sets the vertical position at once so the target is centred.</summary>
    public static void ScrollToCenter(this ScrollRect scroll, RectTransform target) =>
        scroll.verticalNormalizedPosition = CentredPosition(scroll, target, 1);

    /// <summary>Tweens the vertical position so the target is centred, on real time; calls back when done.</summary>
    public static void ScrollToCenterWithTween(this ScrollRect scroll, RectTransform target, float duration, Ease ease, Action? callback = null)
    {
        float to = CentredPosition(scroll, target, 1);
        var tween = Tween.To(() => scroll.verticalNormalizedPosition, v => scroll.verticalNormalizedPosition = v, to, duration)
            .SetTarget(scroll).SetEase(ease).SetUpdate(true);
        if (callback is not null) tween.OnComplete(callback);
    }

    /// <summary>Tweens the position of one axis so the target is centred, on game time, at <paramref name="speed"/> normalized units per second.</summary>
    public static void TweenScrollToCenter(this ScrollRect scroll, RectTransform target, float speed, Ease ease, RectTransform.Axis axis)
    {
        Canvas.ForceUpdateCanvases();
        int a = axis == RectTransform.Axis.Horizontal ? 0 : 1;
        float current = a == 0 ? scroll.horizontalNormalizedPosition : scroll.verticalNormalizedPosition;
        float to = CentredPosition(scroll, target, a);
        float duration = MathF.Abs(to - current) / speed;
        if (a == 0)
            Tween.To(() => scroll.horizontalNormalizedPosition, v => scroll.horizontalNormalizedPosition = v, to, duration).SetTarget(scroll).SetEase(ease);
        else
            Tween.To(() => scroll.verticalNormalizedPosition, v => scroll.verticalNormalizedPosition = v, to, duration).SetTarget(scroll).SetEase(ease);
    }

    private static float CentredPosition(ScrollRect scroll, RectTransform target, int axis)
    {
        var view = View(scroll);
        var viewRect = view.rect;
        var bounds = target.TransformBoundsTo(view);
        float offset = axis == 0
            ? viewRect.xMin + viewRect.width * 0.5f - bounds.center.X
            : viewRect.yMin + viewRect.height * 0.5f - bounds.center.Y;
        float current = axis == 0 ? scroll.horizontalNormalizedPosition : scroll.verticalNormalizedPosition;
        return Math.Clamp(current - scroll.NormalizeScrollDistance(axis, offset), 0f, 1f);
    }

    private static RectTransform View(ScrollRect scroll) =>
        scroll.viewport ?? scroll.transform as RectTransform
        ?? throw new InvalidOperationException($"the scroll view {scroll.gameObject.name} has no rect transform");

    /// <summary>Rebuilds the rectangle's layout at once, then every canvas.</summary>
    public static void UpdateCanvas(this RectTransform rect)
    {
        LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
        Canvas.ForceUpdateCanvases();
    }

    /// <summary>Rebuilds, from the transform up to the root, each level that sizes itself to its content.</summary>
    public static void RefreshHierarchySize(this Transform transform)
    {
        for (var t = transform; t is not null; t = t.parent)
            if (t is RectTransform rect && t.GetComponent<ContentSizeFitter>() is not null)
                LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
    }

    /// <summary>Shows the sprite, unless the image already shows it; an empty sprite leaves the image without one.</summary>
    public static void SetSprite(this Image image, Sprite? sprite)
    {
        if (ReferenceEquals(image.sprite, sprite)) return;
        image.sprite = null;
        if (sprite is not null) image.sprite = sprite;
    }

    /// <summary>The canvas position of a world point through the camera (the main camera when none is given).</summary>
    /// <exception cref="NullReferenceException">"Camera is null." when there is no camera.</exception>
    public static Vector2 WorldToCanvas(this Canvas canvas, Vector3 worldPosition, Camera? camera = null)
    {
        var cam = RequireCamera(camera);
        var v = cam.WorldToViewportPoint(worldPosition);
        var size = CanvasSize(canvas.rectTransform);
        return new Vector2(v.X * size.X - size.X / 2f, v.Y * size.Y - size.Y / 2f);
    }

    public static Vector2 ToCanvasPosition(this Vector3 worldPosition, Canvas canvas, Camera? camera = null) =>
        canvas.WorldToCanvas(worldPosition, camera);

    /// <summary>The position on a camera-rendered canvas of a world point.</summary>
    /// <exception cref="NullReferenceException">"Camera is null." when there is no camera.</exception>
    public static Vector2 ToCameraCanvasPosition(this Vector3 worldPosition, RectTransform canvasRect, Camera? camera = null)
    {
        var cam = RequireCamera(camera);
        var s = cam.WorldToScreenPoint(worldPosition);
        var r = canvasRect.rect;
        var size = CanvasSize(canvasRect);
        return new Vector2(s.X * r.width / cam.pixelWidth - size.X / 2f, s.Y * r.height / cam.pixelHeight - size.Y / 2f);
    }

    /// <summary>A canvas rectangle's size (a root canvas's rect is the window over its scale, whatever its size delta).</summary>
    internal static Vector2 CanvasSize(RectTransform canvasRect) => canvasRect.rect.size;

    private static Camera RequireCamera(Camera? camera) =>
        camera.IsAlive() ? camera! : Camera.main ?? throw new NullReferenceException("Camera is null.");
}
