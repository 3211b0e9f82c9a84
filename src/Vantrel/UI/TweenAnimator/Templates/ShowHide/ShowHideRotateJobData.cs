using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Vantrel.TweenAnimator;

/// <summary>The show-hide recipe by rotation and fade.</summary>
public sealed class ShowHideRotateJobData : TweenAnimationJobData
{
    public float fadeFrom;
    public TweenSettings fadeTween = new();
    /// <summary>Euler angles in degrees the animated run starts from.</summary>
    public Vector3 rotateFrom;
    public TweenSettings rotateTween = new();

    public override string hintText => ShowHideHint.Text;

    protected override TweenAnimationJob MakeJob(RectTransform aRectTransform, int executionOrder) => new ShowHideRotateJob(this, aRectTransform, executionOrder);
}
