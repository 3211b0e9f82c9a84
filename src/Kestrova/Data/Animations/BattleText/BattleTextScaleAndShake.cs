using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Vantrel;

/// <summary>The number pops from nothing past its size, settles, then pulses in size while it fades out.</summary>
public sealed class BattleTextScaleAndShake : DataAsset, IBattleTextAnimation
{
    public float scaleDuration = 0.2f;
    public float scaleValue = 1.5f;
    public float scaleEndValue = 1f;
    public Ease scaleEase = Ease.OutCirc;
    public float shakeDuration = 1f;
    public float shakeStrength = 1f;
    /// <summary>Carried for the editor; the pulse has no ease.</summary>
    public Ease moveEase = Ease.OutCirc;
    public float fadeDuration = 0.3f;
    public Ease fadeEase = Ease.InSine;

    public BattleTextTweens Show(Text item, BattleTextTweens? kept, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var motion = BattleTextMotion.BeginPop(item, kept, this, scaleDuration, scaleValue, scaleEndValue, scaleEase, out float popped);
        // the shaken x drives both width and height, so the number pulses evenly
        motion.ShakeScaleEvenly(item.transform, shakeDuration, shakeStrength, 10, 45f, popped);
        return BattleTextMotion.EndWithFade(motion, item, scaleDuration + shakeDuration, fadeDuration, fadeEase, callback);
    }
}
