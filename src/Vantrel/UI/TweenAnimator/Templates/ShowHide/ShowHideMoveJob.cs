using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Vantrel.TweenAnimator;

/// <summary>
/// Jumps to the start offset and alpha, then moves to the recipe's position while the alpha changes by the
/// fade value (so it ends at fadeFrom + value). The object stays active after a fade-out.
/// </summary>
public sealed class ShowHideMoveJob : TweenAnimationJob
{
    private readonly ShowHideMoveJobData _jobData;

    public ShowHideMoveJob(ShowHideMoveJobData jobData, RectTransform aRectTransform, int executionOrder) : base(aRectTransform, executionOrder) =>
        _jobData = jobData ?? throw new ArgumentNullException(nameof(jobData));

    public override Task ExecuteAsync(bool instant, float delay, CancellationToken cancellationToken)
    {
        KillSequence();
        var d = _jobData;
        var rt = rectTransform;
        if (instant)
        {
            rt.anchoredPosition = new Vector2(d.moveTween.value.X, d.moveTween.value.Y);
            Group.alpha = d.fadeTween.floatValue;
            rt.gameObject.SetActive(true);
            return Task.CompletedTask;
        }
        rt.gameObject.SetActive(true);
        rt.anchoredPosition = new Vector2(d.initialOffset.X, d.initialOffset.Y);
        Group.alpha = d.fadeFrom;
        var s = NewSequence();
        s.Append(Shape(Tween.To(() => rt.anchoredPosition, p => rt.anchoredPosition = p, new Vector2(d.moveTween.value.X, d.moveTween.value.Y), d.moveTween.duration)
            .SetTarget(rt), d.moveTween, delay));
        s.Insert(0f, Shape(RelativeFade(d.fadeTween.floatValue, d.fadeTween.duration), d.fadeTween, delay));
        // a disabled animator cancels its runs: the sequence is killed with it
        return s.AsTask(cancellationToken);
    }
}
