using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Vantrel.TweenAnimator;

/// <summary>The scale-move-shake recipe: a bounce, as of a box that shakes when things land in it.</summary>
public sealed class ScaleMoveShakeJobData : TweenAnimationJobData
{
    public TweenSettings scaleTween = new();
    public TweenSettings moveTween = new();

    public override string hintText => ShowHideHint.Text;

    protected override TweenAnimationJob MakeJob(RectTransform aRectTransform, int executionOrder) => new ScaleMoveShakeJob(this, aRectTransform, executionOrder);
}

internal static class ShowHideHint
{
    public const string Text = "Уменьшаем, приближаем и  немного подбрасываем вверх. Пример коробка в которую залетаю объекты и она трясется.";
}
