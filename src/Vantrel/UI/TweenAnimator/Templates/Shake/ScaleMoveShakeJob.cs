using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Vantrel.TweenAnimator;

/// <summary>Resets to the origin, then scales and moves by the recipe's values, each looping as the recipe says.</summary>
public sealed class ScaleMoveShakeJob : TweenAnimationJob
{
    private readonly ScaleMoveShakeJobData _jobData;

    public ScaleMoveShakeJob(ScaleMoveShakeJobData jobData, RectTransform aRectTransform, int executionOrder) : base(aRectTransform, executionOrder) =>
        _jobData = jobData ?? throw new ArgumentNullException(nameof(jobData));

    public override Task ExecuteAsync(bool instant, float delay, CancellationToken cancellationToken)
    {
        KillSequence();
        var origin = animationData;
        rectTransform.localScale = origin.originScale;
        rectTransform.anchoredPosition = origin.originAnchoredPosition;
        rectTransform.gameObject.SetActive(true);
        if (instant) return Task.CompletedTask;
        var scale = _jobData.scaleTween;
        var move = _jobData.moveTween;
        var rt = rectTransform;
        var s = NewSequence();
        s.Append(Shape(rt.TweenScale(scale.value, scale.duration), scale, delay).SetLoops(scale.loopsCount, scale.loopType));
        s.Insert(0f, Shape(Tween.To(() => rt.anchoredPosition, p => rt.anchoredPosition = p, new System.Numerics.Vector2(move.value.X, move.value.Y), move.duration)
            .SetTarget(rt).SetRelative(), move, delay).SetLoops(move.loopsCount, move.loopType));
        // a disabled animator cancels its runs: the sequence is killed with it
        return s.AsTask(cancellationToken);
    }
}
