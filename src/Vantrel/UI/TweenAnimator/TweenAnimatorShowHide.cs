/*
 * Show runs the inherited job and Hide a second one built in Awake; both pass a token from the
 * same inherited source.
 */
using System.Numerics;
using Engine.Tasks;

namespace Vantrel.TweenAnimator;

/// <summary>Shows and hides its rect with two recipes.</summary>
public sealed class TweenAnimatorShowHide : TweenAnimatorBase
{
    public TweenAnimationJobData? hideTweenAnimationJobData;
    private TweenAnimationJob? _hideTweenAnimationJob;

    protected override void Awake()
    {
        base.Awake();
        // Built once, so assigning other hide data after Awake does not change what Hide runs.
        _hideTweenAnimationJob = MakeJob(hideTweenAnimationJobData);
    }

    public Task Show(bool instant, float delay)
    {
        PlayEffects(Vector3.Zero);
        return Job.ExecuteAsync(instant, delay, tokenSource.Token);
    }

    public Task Hide(bool instant, float delay)
    {
        PlayEffects(Vector3.Zero);
        // Not an async method, so this throws to the caller directly instead of through the
        // returned task.
        var job = _hideTweenAnimationJob
            ?? throw new InvalidOperationException($"TweenAnimatorShowHide on {gameObject.name} has no hide job: its hide recipe was missing when it was created");
        return job.ExecuteAsync(instant, delay, tokenSource.Token);
    }

    public override void ExecuteDebug() => Show(false, 0f).Forget();
}
