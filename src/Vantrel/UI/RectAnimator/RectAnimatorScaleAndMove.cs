/*
 * Runs a scale tween and a position tween side by side in one sequence, kept in the rect's entry
 * so that the next Show, Hide or Kill can stop it. Prepare has to record the resting pose first;
 * the later calls throw without it. An animated hide leaves the object active and ends with the
 * hide callback. Instant calls fire no callback.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Vantrel;

/// <summary>Grows a rect from <c>scaleTween.value</c> while it slides in from its resting place plus <c>moveTween.value</c>; the hide runs the other way.</summary>
public sealed class RectAnimatorScaleAndMove : RectAnimator
{
    public TweenSettings scaleTween = new();
    public TweenSettings moveTween = new();

    public override void Prepare(RectTransform aRectTransform)
    {
        base.Prepare(aRectTransform);
        var data = GetData(aRectTransform);
        // Replaces the base's local position with the anchored one, which is what Show and Hide
        // write. Prepare a rect only at rest, or a mid-animation pose becomes its resting pose.
        data.originPosition = new Vector3(aRectTransform.anchoredPosition, 0f);
        data.originScale = aRectTransform.localScale;
        Debug.Log("RectAnimatorScaleAndMove: Prepare rectTransform = " + aRectTransform.gameObject.name);
    }

    public override void Show(RectTransform rectTransform, float delay, bool instant)
    {
        Debug.Log("RectAnimatorScaleAndMove: Show rectTransform = " + rectTransform.gameObject.name);
        var data = GetData(rectTransform);
        data.sequence?.Kill();
        rectTransform.gameObject.SetActive(true);
        var origin = XY(data.originPosition);
        if (instant)
        {
            rectTransform.localScale = data.originScale;
            rectTransform.anchoredPosition = origin;
            return;
        }
        // The offset is added to the resting place: rest (100, 50) with value (0, -200) starts at
        // (100, -150). The scale below is absolute, not a factor.
        rectTransform.anchoredPosition = origin + XY(moveTween.value);
        rectTransform.localScale = scaleTween.value;
        data.sequence = Run(rectTransform, data.originScale, origin, delay, () => CallOnShowComplete(rectTransform));
    }

    // The hide goes to the same offset from the resting place that the show starts at, so rects resting
    // anywhere (not only at the origin) leave the way they came.
    public override void Hide(RectTransform rectTransform, float delay, bool instant)
    {
        var data = GetData(rectTransform);
        data.sequence?.Kill();
        if (instant)
        {
            rectTransform.gameObject.SetActive(false);
            return;
        }
        // Scale and rotation jump to rest, but the position does not, so a hide that interrupts a
        // show slides on from where the rect stands.
        rectTransform.localScale = data.originScale;
        rectTransform.localEulerAngles = data.originRotation;
        var target = XY(data.originPosition) + XY(moveTween.value);
        data.sequence = Run(rectTransform, scaleTween.value, target, delay, () => CallOnHideComplete(rectTransform));
    }

    public override void Kill(RectTransform rectTransform) => GetData(rectTransform).sequence?.Kill();

    /// <summary>
    /// Both tweens are inserted at 0 and wait for their own delay plus the caller's: 0.1 + 0.5
    /// starts at 0.6. The callback fires when the later one ends.
    /// </summary>
    private Sequence Run(RectTransform rect, Vector3 scale, Vector2 position, float delay, Action done)
    {
        var sequence = Tween.Sequence();
        sequence.Insert(0f, rect.TweenScale(scale, scaleTween.duration).SetEase(scaleTween.ease).SetDelay(scaleTween.delay + delay));
        sequence.Insert(0f, rect.TweenAnchorPos(position, moveTween.duration).SetEase(moveTween.ease).SetDelay(moveTween.delay + delay));
        sequence.OnComplete(done);
        return sequence;
    }
}
