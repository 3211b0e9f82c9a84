/*
 * Pops a label through BattleTextMotion.BeginPop, then queues the rise and lets EndWithFade add
 * the fade and start playback.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Vantrel;

/// <summary>The number pops from nothing past its size and back, then rises by <see cref="moveHeight"/> while it fades out.</summary>
public sealed class BattleTextScaleAndMoveUp : DataAsset, IBattleTextAnimation
{
    public float scaleDuration = 0.2f;
    public float scaleValue = 1.5f;
    public Ease scaleEase = Ease.OutCirc;
    public float moveDuration = 1f;
    public float moveHeight = 50f;
    public Ease moveEase = Ease.OutCirc;
    public float fadeDuration = 0.3f;
    public Ease fadeEase = Ease.InSine;

    public BattleTextTweens Show(Text item, BattleTextTweens? kept, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var motion = BattleTextMotion.BeginPop(item, kept, this, scaleDuration, scaleValue, 1f, scaleEase, out float popped);
        // popped is 0.2 s with the defaults, but half of scaleDuration when scaleValue is exactly
        // 1, since BeginPop then skips the settling step.
        motion.BlendLocalPosition(item.transform, new Vector3(0f, moveHeight, 0f), moveDuration, moveEase, popped);
        // Defaults total 1.2 s, so the fade runs from 0.9 s to the rise's end.
        return BattleTextMotion.EndWithFade(motion, item, scaleDuration + moveDuration, fadeDuration, fadeEase, callback);
    }
}
