using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Vantrel;

/// <summary>The steps the combat-text presets share.</summary>
internal static class BattleTextMotion
{
    /// <summary>Stops the label's running motion, makes it opaque and lays out a motion that pops it from nothing
    /// past its size to <paramref name="settle"/> times its resting scale; <paramref name="end"/> is when the pop ends.</summary>
    public static BattleTextTweens BeginPop(Text item, BattleTextTweens? kept, object preset, float duration, float overshoot, float settle, Ease ease, out float end)
    {
        var t = item.transform;
        Tween.Kill(item);
        Tween.Kill(t);
        item.color = item.color.WithAlpha(1f);
        var rest = t.localScale;
        t.localScale = Vector3.Zero;
        var motion = BattleTextTweens.For(kept, preset, item);
        float half = duration / 2f;
        motion.Scale(t, rest * overshoot, half, ease, 0f);
        end = half;
        if (overshoot != 1f)
        {
            motion.Scale(t, rest * settle, half, ease, half);
            end = half + half;
        }
        return motion;
    }

    /// <summary>Fades the label out so that the fade ends at <paramref name="total"/> seconds, then plays the motion.</summary>
    public static BattleTextTweens EndWithFade(BattleTextTweens motion, Text item, float total, float fadeDuration, Ease fadeEase, Action callback)
    {
        motion.Fade(item, 0f, fadeDuration, fadeEase, MathF.Max(0f, total - fadeDuration));
        return motion.Play(callback);
    }
}
