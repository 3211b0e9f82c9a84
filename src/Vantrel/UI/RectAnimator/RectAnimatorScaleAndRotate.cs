/*
 * Animates scale and local rotation together, relying on the base Prepare for the resting pose.
 * Show jumps to the recipe's scale and angles and runs to rest; Hide jumps to rest and runs to
 * those values, leaving the object active. Both first kill the rect's tweens so that an older run
 * does not compete for the same properties. Instant calls fire no callback.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Vantrel;

/// <summary>Scales and turns a rect back to its resting pose from <c>scaleTween.value</c> and <c>rotateTween.value</c>, on real time.</summary>
public sealed class RectAnimatorScaleAndRotate : RectAnimator
{
    public TweenSettings scaleTween = new();
    public TweenSettings rotateTween = new();

    public override void Show(RectTransform rectTransform, float delay, bool instant)
    {
        rectTransform.KillTweens();
        rectTransform.gameObject.SetActive(true);
        var data = GetData(rectTransform);
        if (instant)
        {
            rectTransform.localScale = data.originScale;
            rectTransform.localEulerAngles = data.originRotation;
            return;
        }
        rectTransform.localScale = scaleTween.value;
        rectTransform.localEulerAngles = rotateTween.value;
        data.sequence = Run(rectTransform, data.originScale, data.originRotation, delay, () => CallOnShowComplete(rectTransform));
    }

    /// <summary>
    /// An instant hide does not look up the entry, so it also works for a rect that was never
    /// prepared; an animated one throws.
    /// </summary>
    public override void Hide(RectTransform rectTransform, float delay, bool instant)
    {
        rectTransform.KillTweens();
        if (instant)
        {
            rectTransform.gameObject.SetActive(false);
            return;
        }
        var data = GetData(rectTransform);
        rectTransform.localScale = data.originScale;
        rectTransform.localEulerAngles = data.originRotation;
        data.sequence = Run(rectTransform, scaleTween.value, rotateTween.value, delay, () => CallOnHideComplete(rectTransform));
    }

    public override void Kill(RectTransform rectTransform) => GetData(rectTransform).sequence?.Kill();

    private Sequence Run(RectTransform rect, Vector3 scale, Vector3 angles, float delay, Action done)
    {
        var sequence = Tween.Sequence();
        sequence.Insert(0f, rect.TweenScale(scale, scaleTween.duration).SetEase(scaleTween.ease).SetDelay(scaleTween.delay + delay));
        // Fast turns the shortest way: from 350 to 10 degrees is a turn of 20, not 340.
        sequence.Insert(0f, rect.TweenLocalRotation(angles, rotateTween.duration, RotateMode.Fast).SetEase(rotateTween.ease).SetDelay(rotateTween.delay + delay));
        // Real time keeps the animation and its callback going while the game's time scale is 0.
        sequence.SetUpdate(true).OnComplete(done);
        return sequence;
    }
}
