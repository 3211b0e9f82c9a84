using System.Numerics;
using Engine.UI;

namespace Engine.Tweening;

/// <summary>Tweens of UI elements; the element is each tween's target.</summary>
public static class UITweens
{
    /// <summary>Colour of an image or a text.</summary>
    public static Tweener<Color> TweenColor(this Graphic g, Color to, float duration) =>
        Tween.To(() => g.color, c => g.color = c, to, duration).SetTarget(g);

    /// <summary>Alpha of an image or a text; the colour channels stay free for other tweens.</summary>
    public static Tweener<float> TweenFade(this Graphic g, float alpha, float duration) =>
        Tween.To(() => g.color.a, a => g.color = g.color.WithAlpha(a), alpha, duration).SetTarget(g);

    public static Tweener<float> TweenFade(this CanvasGroup group, float alpha, float duration) =>
        Tween.To(() => group.alpha, a => group.alpha = a, alpha, duration).SetTarget(group);

    public static Tweener<float> TweenFillAmount(this Image image, float to, float duration) =>
        Tween.To(() => image.fillAmount, f => image.fillAmount = f, to, duration).SetTarget(image);

    public static Tweener<Vector2> TweenAnchorPos(this RectTransform rt, Vector2 to, float duration, bool snapping = false) =>
        Tween.To(() => rt.anchoredPosition, p => rt.anchoredPosition = p, to, duration).SetTarget(rt).SetSnapping(snapping);

    public static Tweener<Vector3> TweenAnchorPos3D(this RectTransform rt, Vector3 to, float duration, bool snapping = false) =>
        Tween.To(() => rt.anchoredPosition3D, p => rt.anchoredPosition3D = p, to, duration).SetTarget(rt).SetSnapping(snapping);

    public static Tweener<Vector2> TweenSizeDelta(this RectTransform rt, Vector2 to, float duration, bool snapping = false) =>
        Tween.To(() => rt.sizeDelta, s => rt.sizeDelta = s, to, duration).SetTarget(rt).SetSnapping(snapping);

    /// <summary>Anchored position to <paramref name="to"/> in <paramref name="jumps"/> hops of height <paramref name="power"/>.</summary>
    public static Tweener<Vector3> TweenJumpAnchorPos(this RectTransform rt, Vector2 to, float power, int jumps, float duration, bool snapping = false) =>
        Tween.Jump(() => Anchor(rt), p => SetAnchor(rt, p), new Vector3(to, 0f), power, jumps, duration).SetTarget(rt).SetSnapping(snapping);

    public static Tweener<Vector3> TweenPunchAnchorPos(this RectTransform rt, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f, bool snapping = false) =>
        Tween.Punch(() => Anchor(rt), p => SetAnchor(rt, p), new Vector3(punch, 0f), duration, vibrato, elasticity).SetTarget(rt).SetSnapping(snapping);

    public static Tweener<Vector3> TweenShakeAnchorPos(this RectTransform rt, float duration, float strength = 100f, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        rt.TweenShakeAnchorPos(duration, new Vector2(strength), vibrato, randomness, snapping, fadeOut);

    public static Tweener<Vector3> TweenShakeAnchorPos(this RectTransform rt, float duration, Vector2 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Tween.Shake(() => Anchor(rt), p => SetAnchor(rt, p), duration, new Vector3(strength, 0f), vibrato, randomness, snapping, fadeOut).SetTarget(rt);

    /// <summary>Scroll position (0..1 on each axis).</summary>
    public static Tweener<Vector2> TweenNormalizedPosition(this ScrollRect scroll, Vector2 to, float duration) =>
        Tween.To(() => scroll.normalizedPosition, p => scroll.normalizedPosition = p, to, duration).SetTarget(scroll);

    public static Tweener<float> TweenHorizontalNormalizedPosition(this ScrollRect scroll, float to, float duration) =>
        Tween.To(() => scroll.horizontalNormalizedPosition, p => scroll.horizontalNormalizedPosition = p, to, duration).SetTarget(scroll);

    public static Tweener<float> TweenVerticalNormalizedPosition(this ScrollRect scroll, float to, float duration) =>
        Tween.To(() => scroll.verticalNormalizedPosition, p => scroll.verticalNormalizedPosition = p, to, duration).SetTarget(scroll);

    private static Vector3 Anchor(RectTransform rt) => new(rt.anchoredPosition, 0f);

    private static void SetAnchor(RectTransform rt, Vector3 p) => rt.anchoredPosition = new Vector2(p.X, p.Y);
}
