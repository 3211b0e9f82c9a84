using Engine;
using Engine.UI;

namespace Vantrel.TweenAnimator;

/// <summary>A reusable recipe for animating one rect; a component makes its job from it, bound to its rect.</summary>
public abstract class TweenAnimationJobData : DataAsset
{
    /// <summary>An editor hint about what the recipe does.</summary>
    public virtual string hintText => "Hint text";

    /// <summary>This recipe's job for the rect, typed as T.</summary>
    /// <exception cref="InvalidCastException">The recipe's job is not a T.</exception>
    public virtual T GetJob<T>(RectTransform aRectTransform, int executionOrder) where T : class =>
        (T)(object)MakeJob(aRectTransform, executionOrder);

    protected abstract TweenAnimationJob MakeJob(RectTransform aRectTransform, int executionOrder);

    /// <summary>The run's delay plus the part's own.</summary>
    internal static float DelayOf(float runDelay, TweenSettings settings) => runDelay + settings.delay;
}
