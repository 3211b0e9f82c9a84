using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Vantrel;

/// <summary>The steps the combat-text presets share.</summary>
internal static class BattleTextMotion
{
    /// <summary>Stops the label's running motion, makes it opaque and starts a sequence that pops it from nothing
    /// past its size to <paramref name="settle"/> times its resting scale.</summary>
    public static Sequence BeginPop(Text item, float duration, float overshoot, float settle, Ease ease)
    {
        var t = item.transform;
        Tween.Kill(item);
        Tween.Kill(t);
        item.color = item.color.WithAlpha(1f);
        var rest = t.localScale;
        t.localScale = Vector3.Zero;
        var sequence = Tween.Sequence();
        sequence.Append(t.TweenScale(rest * overshoot, duration / 2f).SetEase(ease));
        if (overshoot != 1f) sequence.Append(t.TweenScale(rest * settle, duration / 2f).SetEase(ease));
        return sequence;
    }

    /// <summary>Fades the label out so that the fade ends at <paramref name="total"/> seconds, then completes.</summary>
    public static Sequence EndWithFade(Sequence sequence, Text item, float total, float fadeDuration, Ease fadeEase, Action callback)
    {
        sequence.Insert(0f, item.TweenFade(0f, fadeDuration).SetEase(fadeEase).SetDelay(MathF.Max(0f, total - fadeDuration)));
        return sequence.OnComplete(callback);
    }
}
