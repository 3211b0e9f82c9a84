/*
 * Builds one sequence from the recipe's enabled parts and returns a task that follows it.
 * Initialize must supply a Transform before an animated run with a Move or Jump part; the other
 * parts and an instant run need none. The target stays stored for later runs. An animated run
 * neither resets the pose nor switches the object on, so it starts from the rect's current state.
 */
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Vantrel.TweenAnimator;

/// <summary>Flies the rect to the target given through <see cref="Initialize{T}"/>; an instant run just hides it.</summary>
public sealed class CollectJob : TweenAnimationJob
{
    private readonly CollectJobData _jobData;
    private Transform? _target;

    public CollectJob(CollectJobData jobData, RectTransform aRectTransform, int executionOrder) : base(aRectTransform, executionOrder) =>
        _jobData = jobData ?? throw new ArgumentNullException(nameof(jobData));

    public override TweenAnimationJob Initialize<T>(T initData)
    {
        // Null or anything that is not a Transform clears the earlier target; the error appears
        // only when a run needs it.
        _target = initData as Transform;
        return this;
    }

    public override Task ExecuteAsync(bool instant, float delay, CancellationToken cancellationToken)
    {
        KillSequence();
        if (instant)
        {
            rectTransform.gameObject.SetActive(false);
            return Task.CompletedTask;
        }
        var s = NewSequence();
        foreach (var a in _jobData.animations)
        {
            // Skipped before the switch, so a disabled part needs no target and its type is not
            // checked.
            if (!a.isEnabled) continue;
            var settings = a.tween;
            Tween? t = a.animationType switch
            {
                CollectJobData.AnimationType.None => null,
                CollectJobData.AnimationType.Move => rectTransform.TweenPosition(Target().position, settings.duration),
                CollectJobData.AnimationType.Jump => rectTransform.TweenJump(Target().position, a.jumpPower, a.numJumps, settings.duration),
                CollectJobData.AnimationType.Scale => rectTransform.TweenScale(settings.value, settings.duration),
                CollectJobData.AnimationType.Rotate => rectTransform.TweenRotation(settings.value, settings.duration),
                CollectJobData.AnimationType.Fade => Fade(settings),
                _ => throw new ArgumentOutOfRangeException(nameof(a.animationType), a.animationType, "unknown collect animation type"),
            };
            // Parts overlap from time 0, staggered only by their delays: a run delay of 0.2 plus a
            // part's 0.3 starts it at 0.5.
            if (t is not null) s.Insert(0f, Shape(t, settings, delay));
        }
        return s.AsTask(cancellationToken);
    }

    /// <summary>
    /// The value is the final alpha, not a change as in RelativeFade: from 1, a value of 0.25 ends
    /// at 0.25.
    /// </summary>
    private Tween Fade(TweenSettings settings)
    {
        var group = Group;
        return Tween.To(() => group.alpha, v => group.alpha = v, settings.floatValue, settings.duration).SetTarget(group);
    }

    private Transform Target() => _target.IsAlive() ? _target!
        : throw new InvalidOperationException($"CollectJob on {rectTransform.gameObject.name}: no target to fly to (call Collect with a transform)");
}
