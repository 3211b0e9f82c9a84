using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Vantrel.TweenAnimator;

/// <summary>Back to the origin, then turns from the start angles to the recipe's angles (shortest way) while the alpha changes by the fade value.</summary>
public sealed class ShowHideRotateJob : TweenAnimationJob
{
    private readonly ShowHideRotateJobData _jobData;

    public ShowHideRotateJob(ShowHideRotateJobData jobData, RectTransform aRectTransform, int executionOrder) : base(aRectTransform, executionOrder) =>
        _jobData = jobData ?? throw new ArgumentNullException(nameof(jobData));

    public override Task ExecuteAsync(bool instant, float delay, CancellationToken cancellationToken)
    {
        KillSequence();
        var d = _jobData;
        var rt = rectTransform;
        rt.anchoredPosition = animationData.originAnchoredPosition;
        if (instant)
        {
            rt.localEulerAngles = d.rotateTween.value;
            Group.alpha = d.fadeTween.floatValue;
            rt.gameObject.SetActive(true);
            return Task.CompletedTask;
        }
        rt.gameObject.SetActive(true);
        rt.localEulerAngles = d.rotateFrom;
        Group.alpha = d.fadeFrom;
        var s = NewSequence();
        s.Append(Shape(rt.TweenLocalRotation(d.rotateTween.value, d.rotateTween.duration, RotateMode.Fast), d.rotateTween, delay));
        s.Insert(0f, Shape(RelativeFade(d.fadeTween.floatValue, d.fadeTween.duration), d.fadeTween, delay));
        // a disabled animator cancels its runs: the sequence is killed with it
        return s.AsTask(cancellationToken);
    }
}
