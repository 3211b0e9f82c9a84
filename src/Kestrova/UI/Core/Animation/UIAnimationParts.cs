/*
 * Holds the settings of the four ways a view can be animated, as plain data that the animator
 * reads when it builds tweens. A shared base carries the switch, timing, loops and easing; the
 * move, rotate, scale and fade parts add their own values. Constructing a part runs its Reset,
 * which first sets the base fields from the animator's defaults and then its own. Copy builds a
 * fresh part the same way, has the base copy the shared fields and then overwrites the rest, so a
 * new field has to be added to the reset and to the copy alike.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Kestrova.UI.Animation;

/// <summary>What the four parts of a view animation share: switch, timing, loops and easing.</summary>
[Serializable]
public abstract class UIAnimationPart
{
    public AnimationType AnimationType;
    public bool Enabled;
    /// <summary>
    /// When false, a show takes its end from the view's start values and a hide takes its beginning
    /// from them; the other end still comes from the part, or for a move from its direction.
    /// </summary>
    public bool UseCustomFromAndTo;
    /// <summary>Runs of a loop; -1 without end.</summary>
    public int NumberOfLoops;
    public LoopType LoopType;
    public EaseType EaseType;
    public Ease Ease;
    public AnimationCurve AnimationCurve = new();
    public float StartDelay;
    public float Duration;

    /// <summary>The property this part moves.</summary>
    public abstract AnimationAction Action { get; }

    /// <summary>
    /// The length of one run with its delay, loops not counted: a delay of 0.5 and a duration of 1
    /// give 1.5.
    /// </summary>
    public float TotalDuration => StartDelay + Duration;

    /// <summary>The defaults for an animation of that type.</summary>
    public virtual void Reset(AnimationType animationType)
    {
        AnimationType = animationType;
        Enabled = UIAnimator.DefaultAnimationEnabledState;
        UseCustomFromAndTo = false;
        NumberOfLoops = UIAnimator.DefaultNumberOfLoops;
        LoopType = UIAnimator.DefaultLoopType;
        EaseType = UIAnimator.DefaultEaseType;
        Ease = UIAnimator.DefaultEase;
        // A new object per reset, so that parts do not share one curve.
        AnimationCurve = new AnimationCurve();
        StartDelay = UIAnimator.DefaultStartDelay;
        Duration = UIAnimator.DefaultDuration;
    }

    protected void CopyCommonTo(UIAnimationPart copy)
    {
        copy.AnimationType = AnimationType;
        copy.Enabled = Enabled;
        copy.UseCustomFromAndTo = UseCustomFromAndTo;
        copy.NumberOfLoops = NumberOfLoops;
        copy.LoopType = LoopType;
        copy.EaseType = EaseType;
        copy.Ease = Ease;
        // The copy gets a curve object of its own, built from the keys; sharing the reference
        // would let an edit of one part's curve change the other.
        copy.AnimationCurve = new AnimationCurve(AnimationCurve.keys);
        copy.StartDelay = StartDelay;
        copy.Duration = Duration;
    }

    /// <summary>The part's easing: its named ease, or its curve.</summary>
    internal T ApplyEase<T>(T tween) where T : Tween =>
        EaseType == EaseType.AnimationCurve ? tween.SetEase(AnimationCurve) : tween.SetEase(Ease);
}

/// <summary>The move part: anchored positions, or a direction off screen.</summary>
[Serializable]
public sealed class Move : UIAnimationPart
{
    public Vector3 From;
    public Vector3 To;
    /// <summary>
    /// Offset for loops, punches and states: a loop swings from the start minus By to the start
    /// plus By.
    /// </summary>
    public Vector3 By;
    public int Vibrato;
    public float Elasticity;
    /// <summary>
    /// Picks the far end of a show or hide when custom positions are off; CustomPosition counts
    /// only with the direction of that name.
    /// </summary>
    public Direction Direction;
    public Vector3 CustomPosition;

    public Move() : this(AnimationType.Undefined) { }
    public Move(AnimationType animationType) => Reset(animationType);

    public override AnimationAction Action => AnimationAction.Move;

    public override void Reset(AnimationType animationType)
    {
        base.Reset(animationType);
        From = To = By = Vector3.Zero;
        Vibrato = UIAnimator.DefaultVibrato;
        Elasticity = UIAnimator.DefaultElasticity;
        Direction = UIAnimator.DefaultDirection;
        CustomPosition = Vector3.Zero;
    }

    public Move Copy()
    {
        var copy = new Move(AnimationType);
        CopyCommonTo(copy);
        copy.From = From; copy.To = To; copy.By = By;
        copy.Vibrato = Vibrato; copy.Elasticity = Elasticity;
        copy.Direction = Direction; copy.CustomPosition = CustomPosition;
        return copy;
    }
}

/// <summary>The rotate part: local Euler angles in degrees.</summary>
[Serializable]
public sealed class Rotate : UIAnimationPart
{
    public Vector3 From;
    public Vector3 To;
    public Vector3 By;
    public int Vibrato;
    public float Elasticity;
    public RotateMode RotateMode;

    public Rotate() : this(AnimationType.Undefined) { }
    public Rotate(AnimationType animationType) => Reset(animationType);

    public override AnimationAction Action => AnimationAction.Rotate;

    public override void Reset(AnimationType animationType)
    {
        base.Reset(animationType);
        From = To = By = Vector3.Zero;
        Vibrato = UIAnimator.DefaultVibrato;
        Elasticity = UIAnimator.DefaultElasticity;
        RotateMode = UIAnimator.DefaultRotateMode;
    }

    public Rotate Copy()
    {
        var copy = new Rotate(AnimationType);
        CopyCommonTo(copy);
        copy.From = From; copy.To = To; copy.By = By;
        copy.Vibrato = Vibrato; copy.Elasticity = Elasticity; copy.RotateMode = RotateMode;
        return copy;
    }
}

/// <summary>The scale part: local scales (z is always 1 when applied).</summary>
[Serializable]
public sealed class Scale : UIAnimationPart
{
    /// <summary>
    /// A scale loop swings between From and To, where a move or rotate loop swings around the start
    /// by By.
    /// </summary>
    public Vector3 From;
    public Vector3 To;
    public Vector3 By;
    public int Vibrato;
    public float Elasticity;

    public Scale() : this(AnimationType.Undefined) { }
    public Scale(AnimationType animationType) => Reset(animationType);

    public override AnimationAction Action => AnimationAction.Scale;

    public override void Reset(AnimationType animationType)
    {
        base.Reset(animationType);
        From = To = By = Vector3.Zero;
        Vibrato = UIAnimator.DefaultVibrato;
        Elasticity = UIAnimator.DefaultElasticity;
    }

    public Scale Copy()
    {
        var copy = new Scale(AnimationType);
        CopyCommonTo(copy);
        copy.From = From; copy.To = To; copy.By = By;
        copy.Vibrato = Vibrato; copy.Elasticity = Elasticity;
        return copy;
    }
}

/// <summary>The fade part: the canvas group's alpha.</summary>
[Serializable]
public sealed class Fade : UIAnimationPart
{
    public float From;
    public float To;
    public float By;

    public Fade() : this(AnimationType.Undefined) { }
    public Fade(AnimationType animationType) => Reset(animationType);

    public override AnimationAction Action => AnimationAction.Fade;

    public override void Reset(AnimationType animationType)
    {
        base.Reset(animationType);
        From = To = 0f;
        // Half of the alpha range: a fade state that starts at 0.2 ends at 0.7, and one that
        // starts at 0.8 would reach 1.3 and is clamped to 1.
        By = 0.5f;
    }

    public Fade Copy()
    {
        var copy = new Fade(AnimationType);
        CopyCommonTo(copy);
        copy.From = From; copy.To = To; copy.By = By;
        return copy;
    }
}
