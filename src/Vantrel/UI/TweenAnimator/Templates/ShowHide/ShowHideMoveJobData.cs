using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Vantrel.TweenAnimator;

/// <summary>The show-hide recipe by move and fade.</summary>
public sealed class ShowHideMoveJobData : TweenAnimationJobData
{
    public float fadeFrom;
    public TweenSettings fadeTween = new();
    /// <summary>The absolute anchored position the animated run starts from.</summary>
    public Vector3 initialOffset;
    public TweenSettings moveTween = new();

    public override string hintText => ShowHideHint.Text;

    protected override TweenAnimationJob MakeJob(RectTransform aRectTransform, int executionOrder) => new ShowHideMoveJob(this, aRectTransform, executionOrder);
}
