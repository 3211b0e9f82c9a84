using Engine;

namespace Vantrel.TweenAnimator;

/// <summary>Flies its rect to a target with the collect recipe.</summary>
public sealed class TweenAnimatorCollect : TweenAnimatorBase
{
    public Task Collect(Transform target, bool instant, float delay)
    {
        PlayEffects(transform.position);
        return Job.Initialize(target).ExecuteAsync(instant, delay, CancellationToken.None);
    }
}
