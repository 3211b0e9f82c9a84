using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Vantrel;

/// <summary>
/// Tweens started from a <see cref="TweenSettings"/> record: the tween of the property to the value over the
/// record's duration, with its easing, start delay and (when <c>useLoop</c>) its loops.
/// </summary>
public static class TweenExtensions
{
    private const float ShakeScaleStep = 0.02f;

    // ---------- fades and colours ----------

    // Through the engine's own typed tweens, which make no closures. A missing target keeps the old way: the tween
    // fails (and is logged) on its first frame rather than at the call.

    // The getter and setter tweens of a missing target sit in methods of their own: a lambda over a parameter
    // makes its closure on entry to the method, so it would be made on every call, target or not.

    public static Tweener<float> DoFade(this Image image, float value, TweenSettings settings) =>
        Apply(image is null ? MissingFade(image, value, settings) : image.TweenFade(value, settings.duration), settings);

    public static Tweener<float> DoFade(this CanvasGroup group, float value, TweenSettings settings) =>
        Apply(group is null ? MissingFade(group, value, settings) : group.TweenFade(value, settings.duration), settings);

    public static Tweener<float> DoFade(this Text text, float value, TweenSettings settings) =>
        Apply(text is null ? MissingFade(text, value, settings) : text.TweenFade(value, settings.duration), settings);

    public static Tweener<float> DoFade(this SpriteRenderer renderer, float value, TweenSettings settings) =>
        Apply(renderer is null ? MissingFade(renderer, value, settings) : renderer.TweenFade(value, settings.duration), settings);

    public static Tweener<Color> DoColor(this Image image, Color value, TweenSettings settings) =>
        Apply(image is null ? MissingColor(image, value, settings) : image.TweenColor(value, settings.duration), settings);

    // the engine's typed colour tween: no closures (units are tinted on every debuff)
    public static Tweener<Color> DoColor(this SpriteRenderer renderer, Color value, TweenSettings settings) =>
        Apply(renderer is null ? MissingColor(renderer, value, settings) : renderer.TweenColor(value, settings.duration), settings);

    public static Tweener<float> DoFillAmount(this Image image, float value, TweenSettings settings) =>
        Apply(image is null ? MissingFill(image, value, settings) : image.TweenFillAmount(value, settings.duration), settings);

    // ---------- transforms ----------

    /// <summary>Local scale; a zero duration is refused.</summary>
    /// <exception cref="InvalidOperationException">"Tween duration in TweenSettings is zero."</exception>
    public static Tweener<Vector3> DoScale(this Transform transform, Vector3 value, TweenSettings settings)
    {
        CheckDuration(settings);
        return Apply(transform.TweenScale(value, settings.duration), settings);
    }

    public static Tweener<Vector2> DoAnchorPos(this RectTransform rect, Vector2 value, TweenSettings settings) =>
        Apply(rect is null ? MissingAnchorPos(rect, value, settings) : rect.TweenAnchorPos(value, settings.duration), settings);

    public static Tweener<Vector3> DoLocalMove(this Transform transform, Vector3 value, TweenSettings settings) =>
        Apply(transform.TweenLocalPosition(value, settings.duration), settings);

    public static Tweener<Vector3> DoMove(this Transform transform, Vector3 value, TweenSettings settings) =>
        Apply(transform.TweenPosition(value, settings.duration), settings);

    /// <summary>World rotation to Euler angles, the shortest way.</summary>
    public static Tweener<Vector3> DoRotate(this Transform transform, Vector3 value, TweenSettings settings) =>
        Apply(transform.TweenRotation(value, settings.duration, RotateMode.Fast), settings);

    public static Tweener<Vector3> DoLocalRotate(this Transform transform, Vector3 value, TweenSettings settings) =>
        Apply(transform.TweenLocalRotation(value, settings.duration, RotateMode.Fast), settings);

    /// <summary>World position to the point in <c>jumpsCount</c> hops of height <c>jumpPower</c>.</summary>
    public static Tweener<Vector3> DoJump(this Transform transform, Vector3 value, TweenSettings settings) =>
        Apply(transform.TweenJump(value, settings.jumpPower, settings.jumpsCount, settings.duration), settings);

    /// <summary>Anchored position to the point's x and y in hops; the one member that eases along the curve when asked.</summary>
    public static Tweener<Vector3> DoJumpAnchorPos(this RectTransform rect, Vector3 value, TweenSettings settings)
    {
        var tween = Tween.Jump(() => new Vector3(rect.anchoredPosition, 0f), p => rect.anchoredPosition = new Vector2(p.X, p.Y),
            new Vector3(value.X, value.Y, 0f), settings.jumpPower, settings.jumpsCount, settings.duration).SetTarget(rect);
        Apply(tween, settings);
        if (settings.useAnimationCurve && settings.curve is not null) tween.SetEase(settings.curve);
        return tween;
    }

    // ---------- counters ----------

    public static Tweener<double> DoTextInt(this Text text, int initialValue, int finalValue, float duration, Func<int, string>? converter = null)
    {
        converter ??= static v => v.ToString(LocWrapper.numberFormat);
        return Counter(text, initialValue, finalValue, duration, v => converter((int)Math.Round(v)));
    }

    public static Tweener<double> DoTextLong(this Text text, long initialValue, long finalValue, float duration, Func<long, string>? converter = null)
    {
        converter ??= static v => v.ToString(LocWrapper.numberFormat);
        return Counter(text, initialValue, finalValue, duration, v => converter((long)Math.Round(v)));
    }

    public static Tweener<double> DoTextFloat(this Text text, float initialValue, float finalValue, float duration, Func<float, string>? converter = null)
    {
        converter ??= static v => v.ToString(CultureInfo.InvariantCulture);
        return Counter(text, initialValue, finalValue, duration, v => converter((float)v));
    }

    public static Tweener<double> DoTextDouble(this Text text, double initialValue, double finalValue, float duration, Func<double, string>? converter = null)
    {
        converter ??= static v => v.ToString(CultureInfo.InvariantCulture);
        return Counter(text, initialValue, finalValue, duration, converter);
    }

    private static Tweener<double> Counter(Text text, double from, double to, float duration, Func<double, string> write)
    {
        double current = from;
        return Tween.To(() => current, v => { current = v; text.text = write(v); }, to, duration).SetTarget(text);
    }

    // ---------- shake ----------

    /// <summary>
    /// Shakes scale and rotation in growing steps; the returned tween only stands for the whole length
    /// (killing it does not stop the steps).
    /// </summary>
    public static Tween DoShake(this Transform transform, float duration, float strength, int steps)
    {
        float placeholder = 0f;
        var handle = Tween.To(() => placeholder, v => placeholder = v, 1f, duration).SetTarget(transform);
        ShakeSteps(transform, duration, strength, steps, null);
        return handle;
    }

    public static void DoShake(this Transform transform, float duration, Action? callback, float strength, int steps) =>
        ShakeSteps(transform, duration, strength, steps, callback);

    private static void ShakeSteps(Transform transform, float duration, float strength, int steps, Action? callback)
    {
        float half = steps > 0 ? duration / steps * 0.5f : 0f;
        int left = steps;
        void Step()
        {
            left--;
            if (left < 0 || !transform.IsAlive())
            {
                callback?.Invoke();
                return;
            }
            int k = steps - left;
            float s = ShakeScaleStep * k * strength;
            transform.TweenBlendableScale(new Vector3(s, s, s), half).SetLoops(2, LoopType.Yoyo).SetEase(Ease.InOutBounce);
            var turn = new Vector3(Rng.Range(-2f, 2f), Rng.Range(-2f, 2f), Rng.Range(-2f, 2f)) * (k * strength);
            transform.TweenBlendableLocalRotation(turn, half).SetLoops(2, LoopType.Yoyo).SetEase(Ease.InOutBounce).OnComplete(Step);
        }
        Step();
    }

    // ---------- helpers ----------

    /// <summary>The same easing family with in and out swapped; in-out eases, linear and unset map to themselves.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not an ease of the tween library.</exception>
    public static Ease Reverse(this Ease ease) => EaseFunctions.Reverse(ease);

    // ---------- a missing target: the tween fails on its first frame, as a getter and setter tween does ----------

    private static Tweener<float> MissingFade(Image? image, float value, TweenSettings settings) =>
        Tween.To(() => image!.color.a, a => image!.color = image.color.WithAlpha(a), value, settings.duration);

    private static Tweener<float> MissingFade(CanvasGroup? group, float value, TweenSettings settings) =>
        Tween.To(() => group!.alpha, a => group!.alpha = a, value, settings.duration);

    private static Tweener<float> MissingFade(Text? text, float value, TweenSettings settings) =>
        Tween.To(() => text!.color.a, a => text!.color = text.color.WithAlpha(a), value, settings.duration);

    private static Tweener<float> MissingFade(SpriteRenderer? renderer, float value, TweenSettings settings) =>
        Tween.To(() => renderer!.color.a, a => renderer!.color = renderer.color.WithAlpha(a), value, settings.duration);

    private static Tweener<Color> MissingColor(Image? image, Color value, TweenSettings settings) =>
        Tween.To(() => image!.color, c => image!.color = c, value, settings.duration);

    private static Tweener<Color> MissingColor(SpriteRenderer? renderer, Color value, TweenSettings settings) =>
        Tween.To(() => renderer!.color, c => renderer!.color = c, value, settings.duration);

    private static Tweener<float> MissingFill(Image? image, float value, TweenSettings settings) =>
        Tween.To(() => image!.fillAmount, f => image!.fillAmount = f, value, settings.duration);

    private static Tweener<Vector2> MissingAnchorPos(RectTransform? rect, Vector2 value, TweenSettings settings) =>
        Tween.To(() => rect!.anchoredPosition, p => rect!.anchoredPosition = p, value, settings.duration);

    /// <exception cref="InvalidOperationException">"Tween duration in TweenSettings is zero."</exception>
    public static void CheckDuration(TweenSettings settings)
    {
        if (settings.duration == 0f) throw new InvalidOperationException("Tween duration in TweenSettings is zero.");
    }

    /// <summary>
    /// Plays a tween its owner keeps to itself again, towards <paramref name="value"/>, with the record's
    /// settings set as a new tween from it gets them (a record without loops plays once); nothing is allocated.
    /// </summary>
    public static Tweener<T> Replay<T>(this Tweener<T> kept, T value, TweenSettings settings)
    {
        Apply(kept.Restart(value), settings);
        if (!settings.useLoop) kept.SetLoops(1, LoopType.Restart);
        return kept;
    }

    /// <summary>
    /// As <see cref="Replay{T}"/>, with the record's length too: a kept tween serves records of any length, played
    /// as a new tween from the record would be.
    /// </summary>
    public static Tweener<T> ReplayAnyLength<T>(this Tweener<T> kept, T value, TweenSettings settings)
    {
        CheckDuration(settings);
        Apply(kept.Restart(value, settings.duration), settings);
        if (!settings.useLoop) kept.SetLoops(1, LoopType.Restart);
        return kept;
    }

    /// <summary>Whether <paramref name="kept"/> can be replayed on <paramref name="target"/> for the record, rather than made anew.</summary>
    public static bool CanReplay<T>(this Tweener<T>? kept, object target, TweenSettings settings) =>
        kept is not null && ReferenceEquals(kept.target, target) && kept.duration == settings.duration;

    private static T Apply<T>(T tween, TweenSettings settings) where T : Tween
    {
        tween.SetEase(settings.ease).SetDelay(settings.delay);
        if (settings.useLoop) tween.SetLoops(settings.loopsCount, settings.loopType);
        return tween;
    }
}
