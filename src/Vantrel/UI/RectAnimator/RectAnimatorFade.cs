/*
 * Drives the alpha of a canvas group, using the group and visibility mark in the rect's entry.
 * Prepare must run first, since the other methods look that entry up and throw without it. Show
 * and Hide act only when the mark changes, so a repeated call neither restarts a fade nor fires a
 * callback. Instant runs leave the callbacks pending.
 */
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Vantrel;

/// <summary>Fades a rect's canvas group in to <c>tween.floatValue</c> and out to 0, switching the object off when hidden.</summary>
public sealed class RectAnimatorFade : RectAnimator
{
    public TweenSettings tween = new();

    public override void Prepare(RectTransform aRectTransform)
    {
        base.Prepare(aRectTransform);
        if (aRectTransform.GetComponent<CanvasGroup>() is not { } group)
            throw new NullReferenceException("CanvasGroup required on animated rect");
        GetData(aRectTransform).canvasGroup = group;
    }

    public override void Show(RectTransform rectTransform, float delay, bool instant)
    {
        var data = GetData(rectTransform);
        if (data.isVisible) return;
        data.isVisible = true;
        var group = data.canvasGroup!;
        // Stops a fade-out still running; left alive, it would switch the object off at its end.
        group.KillTweens();
        rectTransform.gameObject.SetActive(true);
        if (instant)
        {
            group.alpha = tween.floatValue;
            return;
        }
        group.alpha = 0f;
        group.TweenFade(tween.floatValue, tween.duration).SetEase(tween.ease).SetDelay(delay)
            .OnComplete(() => CallOnShowComplete(rectTransform));
    }

    public override void Hide(RectTransform rectTransform, float delay, bool instant)
    {
        var data = GetData(rectTransform);
        if (!data.isVisible) return;
        data.isVisible = false;
        var group = data.canvasGroup!;
        group.KillTweens();
        if (instant)
        {
            rectTransform.gameObject.SetActive(false);
            return;
        }
        // Starts from the current alpha: a show cut short at 0.4 fades from 0.4 to 0.
        group.TweenFade(0f, tween.duration).SetEase(tween.ease).SetDelay(delay).OnComplete(() =>
        {
            // Switched off before the callback, so a callback that shows the rect again is not
            // undone.
            rectTransform.gameObject.SetActive(false);
            CallOnHideComplete(rectTransform);
        });
    }

    public override void Kill(RectTransform rectTransform) => GetData(rectTransform).canvasGroup?.KillTweens();
}
