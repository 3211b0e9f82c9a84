/*
 * Starts tweens on UI components and returns the tweener, so a caller can chain further settings.
 * Colour, fade, fill, anchored position and size go through Value, which pairs the component with
 * a shared property from UIProps and adds a ValueTweener to the current TweenSystem. Jump, punch,
 * shake and scroll tweens instead hand the Tween factories a getter and a setter that capture the
 * component. The jump, punch and shake run on three components, with Anchor and SetAnchor
 * converting to and from the two of the anchored position.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tweening;

/// <summary>Tweens of UI elements; the element is each tween's target.</summary>
public static class UITweens
{
    /// <summary>Colour of an image or a text.</summary>
    public static Tweener<Color> TweenColor(this Graphic g, Color to, float duration) =>
        Value<Graphic, Color, ColorMath>(g, UIProps.GraphicColor, to, duration);

    /// <summary>Alpha of an image or a text; the colour channels stay free for other tweens.</summary>
    public static Tweener<float> TweenFade(this Graphic g, float alpha, float duration) =>
        Value<Graphic, float, FloatMath>(g, UIProps.GraphicAlpha, alpha, duration);

    /// <summary>
    /// The alpha setter clamps to 0..1, so an end value of 2 from 0 under linear easing looks
    /// finished halfway. Alpha plays no part in AllowsInteraction or AllowsRaycasts: a group faded
    /// to 0 is gated by its own flags.
    /// </summary>
    public static Tweener<float> TweenFade(this CanvasGroup group, float alpha, float duration) =>
        Value<CanvasGroup, float, FloatMath>(group, UIProps.GroupAlpha, alpha, duration);

    public static Tweener<float> TweenFillAmount(this Image image, float to, float duration) =>
        Value<Image, float, FloatMath>(image, UIProps.Fill, to, duration);

    public static Tweener<Vector2> TweenAnchorPos(this RectTransform rt, Vector2 to, float duration, bool snapping = false) =>
        Value<RectTransform, Vector2, Vector2Math>(rt, UIProps.AnchorPos, to, duration).SetSnapping(snapping);

    /// <summary>
    /// Also drives z, for which TweenAnchorPos takes no end value. Both write x and y, so running
    /// them together on one element makes them overwrite each other.
    /// </summary>
    public static Tweener<Vector3> TweenAnchorPos3D(this RectTransform rt, Vector3 to, float duration, bool snapping = false) =>
        Value<RectTransform, Vector3, Vector3Math>(rt, UIProps.AnchorPos3D, to, duration).SetSnapping(snapping);

    public static Tweener<Vector2> TweenSizeDelta(this RectTransform rt, Vector2 to, float duration, bool snapping = false) =>
        Value<RectTransform, Vector2, Vector2Math>(rt, UIProps.SizeDelta, to, duration).SetSnapping(snapping);

    /// <summary>Anchored position to <paramref name="to"/> in <paramref name="jumps"/> hops of height <paramref name="power"/>.</summary>
    public static Tweener<Vector3> TweenJumpAnchorPos(this RectTransform rt, Vector2 to, float power, int jumps, float duration, bool snapping = false) =>
        Tween.Jump(() => Anchor(rt), p => SetAnchor(rt, p), new Vector3(to, 0f), power, jumps, duration).SetTarget(rt).SetSnapping(snapping);

    /// <summary>
    /// The factory receives two delegates that hide the element from it, so SetTarget is what ties
    /// the tween to rt.
    /// </summary>
    public static Tweener<Vector3> TweenPunchAnchorPos(this RectTransform rt, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f, bool snapping = false) =>
        Tween.Punch(() => Anchor(rt), p => SetAnchor(rt, p), new Vector3(punch, 0f), duration, vibrato, elasticity).SetTarget(rt).SetSnapping(snapping);

    /// <summary>
    /// Gives both axes the same strength: 100 becomes (100, 100) in the overload below.
    /// </summary>
    public static Tweener<Vector3> TweenShakeAnchorPos(this RectTransform rt, float duration, float strength = 100f, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        rt.TweenShakeAnchorPos(duration, new Vector2(strength), vibrato, randomness, snapping, fadeOut);

    /// <summary>
    /// A strength of (30, 10) is passed on as (30, 10, 0). Snapping goes straight into Shake here,
    /// not through SetSnapping.
    /// </summary>
    public static Tweener<Vector3> TweenShakeAnchorPos(this RectTransform rt, float duration, Vector2 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Tween.Shake(() => Anchor(rt), p => SetAnchor(rt, p), duration, new Vector3(strength, 0f), vibrato, randomness, snapping, fadeOut).SetTarget(rt);

    /// <summary>Scroll position (0..1 on each axis).</summary>
    public static Tweener<Vector2> TweenNormalizedPosition(this ScrollRect scroll, Vector2 to, float duration) =>
        Tween.To(() => scroll.normalizedPosition, p => scroll.normalizedPosition = p, to, duration).SetTarget(scroll);

    public static Tweener<float> TweenHorizontalNormalizedPosition(this ScrollRect scroll, float to, float duration) =>
        Tween.To(() => scroll.horizontalNormalizedPosition, p => scroll.horizontalNormalizedPosition = p, to, duration).SetTarget(scroll);

    public static Tweener<float> TweenVerticalNormalizedPosition(this ScrollRect scroll, float to, float duration) =>
        Tween.To(() => scroll.verticalNormalizedPosition, p => scroll.verticalNormalizedPosition = p, to, duration).SetTarget(scroll);

    /// <summary>
    /// TMath cannot be inferred from the arguments, so callers spell out all three types. As a
    /// struct it lets the runtime compile the arithmetic for each value type without interface
    /// dispatch.
    /// </summary>
    private static Tweener<TValue> Value<TTarget, TValue, TMath>(TTarget target, TweenProperty<TValue> property, TValue to, float duration)
        where TTarget : Component
        where TMath : struct, ITweenMath<TValue>
    {
        // Stops a null component before a tween is built or added, so a failed call leaves nothing
        // in the system.
        ArgumentNullException.ThrowIfNull(target);
        // The access carries the shared property, from which the Tweener constructor records the
        // write kind and target in the tween's state; UseKind does nothing without that property.
        return TweenSystem.Current.Add(new ValueTweener<TValue, TMath>(new(property, target), to, duration)).SetTarget(target);
    }

    /// <summary>The UI properties, read and written through shared accessors.</summary>
    private static class UIProps
    {
        /// <summary>
        /// The lambdas are static and get the component as an argument, so one instance serves the
        /// tweens of every graphic. This setter writes alpha too: beside a running fade, whichever
        /// writes last decides the alpha.
        /// </summary>
        public static readonly TweenProperty<Color> GraphicColor = new TweenProperties.Of<Graphic, Color>(static g => g.color, static (g, c) => g.color = c);
        /// <summary>
        /// Reads the colour afresh at each write and replaces its alpha alone, so changes made to
        /// the other channels meanwhile are kept.
        /// </summary>
        public static readonly TweenProperty<float> GraphicAlpha = new TweenProperties.Of<Graphic, float>(static g => g.color.a, static (g, a) => g.color = g.color.WithAlpha(a));
        public static readonly TweenProperty<float> GroupAlpha = new TweenProperties.Of<CanvasGroup, float>(static c => c.alpha, static (c, a) => c.alpha = a);
        public static readonly TweenProperty<float> Fill = new TweenProperties.Of<Image, float>(static i => i.fillAmount, static (i, f) => i.fillAmount = f);
        public static readonly TweenProperty<Vector2> AnchorPos = new TweenProperties.Of<RectTransform, Vector2>(static r => r.anchoredPosition, static (r, p) => r.anchoredPosition = p);
        public static readonly TweenProperty<Vector3> AnchorPos3D = new TweenProperties.Of<RectTransform, Vector3>(static r => r.anchoredPosition3D, static (r, p) => r.anchoredPosition3D = p);
        public static readonly TweenProperty<Vector2> SizeDelta = new TweenProperties.Of<RectTransform, Vector2>(static r => r.sizeDelta, static (r, s) => r.sizeDelta = s);
    }

    private static Vector3 Anchor(RectTransform rt) => new(rt.anchoredPosition, 0f);

    /// <summary>
    /// Drops z: a tweened (12, 5, 3) is written as (12, 5).
    /// </summary>
    private static void SetAnchor(RectTransform rt, Vector3 p) => rt.anchoredPosition = new Vector2(p.X, p.Y);
}
