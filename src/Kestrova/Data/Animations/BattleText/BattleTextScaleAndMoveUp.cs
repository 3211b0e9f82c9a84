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

    public Sequence Show(Text item, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var t = item.transform;
        Tween.Kill(item);
        Tween.Kill(t);
        item.color = item.color.WithAlpha(1f);
        var rest = t.localScale;
        t.localScale = Vector3.Zero;

        var sequence = Tween.Sequence();
        sequence.Append(t.TweenScale(rest * scaleValue, scaleDuration / 2f).SetEase(scaleEase));
        if (scaleValue != 1f) sequence.Append(t.TweenScale(rest, scaleDuration / 2f).SetEase(scaleEase));
        sequence.Append(t.TweenBlendableLocalPosition(new Vector3(0f, moveHeight, 0f), moveDuration).SetEase(moveEase));
        float fadeAt = MathF.Max(0f, scaleDuration + moveDuration - fadeDuration);
        sequence.Insert(0f, item.TweenFade(0f, fadeDuration).SetEase(fadeEase).SetDelay(fadeAt));
        return sequence.OnComplete(callback);
    }
}
