using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Vantrel.TweenAnimator;

/// <summary>
/// A job that animates one rect with a sequence on real time. Its origin (pose and canvas group) is captured
/// when it is made; each run first kills the previous run's sequence, which ends that run's task.
/// </summary>
public abstract class TweenAnimationJob : Job
{
    /// <summary>The rect's state when the job was made.</summary>
    public sealed class AnimationData
    {
        public Vector3 originPosition;
        public Vector3 originLocalPosition;
        public Vector2 originAnchoredPosition;
        public Vector3 originScale;
        public Vector3 originRotation;
        public CanvasGroup? canvasGroup;
        public Sequence? sequence;
    }

    public readonly RectTransform rectTransform;
    public Sequence? sequence;
    private readonly AnimationData _animationData;

    protected TweenAnimationJob(RectTransform aRectTransform, int executionOrder) : base(executionOrder)
    {
        rectTransform = aRectTransform ?? throw new ArgumentNullException(nameof(aRectTransform));
        _animationData = new AnimationData
        {
            originPosition = aRectTransform.position,
            originLocalPosition = aRectTransform.localPosition,
            originAnchoredPosition = aRectTransform.anchoredPosition,
            originScale = aRectTransform.localScale,
            originRotation = aRectTransform.localEulerAngles,
            canvasGroup = aRectTransform.GetComponent<CanvasGroup>(),
        };
    }

    public AnimationData animationData => _animationData;

    /// <summary>Tween jobs run with an instant flag and a delay; this form is not supported.</summary>
    public override Task ExecuteAsync(CancellationToken cancellationToken) =>
        throw new NotImplementedException($"{GetType().Name} runs through ExecuteAsync(instant, delay, token)");

    /// <summary>Hands the job extra data before a run; the base ignores it.</summary>
    public virtual TweenAnimationJob Initialize<T>(T initData) => this;

    public abstract Task ExecuteAsync(bool instant, float delay, CancellationToken cancellationToken);

    /// <summary>Kills the previous run's sequence without completing it.</summary>
    protected void KillSequence()
    {
        sequence?.Kill();
        sequence = null;
    }

    protected Sequence NewSequence() => sequence = Tween.Sequence().SetUpdate(true);

    /// <exception cref="InvalidOperationException">The rect has no canvas group.</exception>
    protected CanvasGroup Group => _animationData.canvasGroup
        ?? throw new InvalidOperationException($"{GetType().Name} on {rectTransform.gameObject.name} needs a CanvasGroup on the rect");

    /// <summary>Tween of the canvas group's alpha by <paramref name="by"/> from where it starts.</summary>
    protected Tweener<float> RelativeFade(float by, float duration)
    {
        var group = Group;
        return Tween.To(() => group.alpha, a => group.alpha = a, by, duration).SetTarget(group).SetRelative();
    }

    protected static T Shape<T>(T tween, TweenSettings settings, float delay) where T : Tween =>
        tween.SetEase(settings.ease).SetDelay(TweenAnimationJobData.DelayOf(delay, settings));
}
