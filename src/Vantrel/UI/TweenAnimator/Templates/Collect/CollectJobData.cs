/*
 * Holds the parts that a CollectJob plays together; the job keeps this asset and reads the list on
 * each run, so edits take effect at the next one.
 */
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Vantrel.TweenAnimator;

/// <summary>The collect recipe: flies an element from where it is to a target.</summary>
public sealed class CollectJobData : TweenAnimationJobData
{
    public enum AnimationType
    {
        None = 0,
        Move = 1,
        Jump = 2,
        Scale = 3,
        Rotate = 4,
        Fade = 5,
    }

    [Serializable]
    public sealed class Animation
    {
        public bool isEnabled;
        public AnimationType animationType;
        /// <summary>
        /// Scale and Rotate end at its value and Fade at its floatValue; Move and Jump use only its
        /// timing and ease.
        /// </summary>
        public TweenSettings tween = new();
        /// <summary>
        /// Read only by Jump, like the power below.
        /// </summary>
        public int numJumps;
        public int jumpPower;
    }

    public Animation[] animations = [];

    public override string hintText => "Универсальный аниматор для сбора. Тоесть перемещения элемента с 1 точки в другую.";

    protected override TweenAnimationJob MakeJob(RectTransform aRectTransform, int executionOrder) => new CollectJob(this, aRectTransform, executionOrder);
}
