/*
 * Extension methods that build tweens for a transform's position, rotation and scale and hand them
 * to the current tween system. Each call picks a property, wraps it with the transform in an
 * access object, gives that to the tweener for the motion wanted, and registers the result. Nearly
 * all go through Add, which also sets the transform as target; rotations go through Rotation,
 * whose tweener sets its target itself. The tweener returned can be configured further, and
 * KillTweens later finds tweens by that same target.
 */
using System.Numerics;

namespace Engine.Tweening;

/// <summary>Tweens of a transform's pose; the transform is each tween's target.</summary>
public static class TransformTweens
{
    /// <summary>World position.</summary>
    public static Tweener<Vector3> TweenPosition(this Transform t, Vector3 to, float duration, bool snapping = false) =>
        Value(t, TweenProperties.Position, to, duration).SetSnapping(snapping);

    /// <summary>
    /// The end value is in the parent's space, so a moving parent carries the object along while
    /// the tween runs.
    /// </summary>
    public static Tweener<Vector3> TweenLocalPosition(this Transform t, Vector3 to, float duration, bool snapping = false) =>
        Value(t, TweenProperties.LocalPosition, to, duration).SetSnapping(snapping);

    /// <summary>World rotation to Euler angles in degrees.</summary>
    public static Tweener<Vector3> TweenRotation(this Transform t, Vector3 toAngles, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotation(t, true, toAngles, duration, mode);

    /// <summary>Local rotation to Euler angles in degrees.</summary>
    public static Tweener<Vector3> TweenLocalRotation(this Transform t, Vector3 toAngles, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotation(t, false, toAngles, duration, mode);

    /// <summary>
    /// The flag picks which rotation is read and written, world or local. What the angles mean
    /// depends on the mode: with Fast, going from 350 to 10 degrees gives a difference of -340,
    /// which becomes +20, so the tween ends at 370; with the two axis-adding modes the angles are
    /// an amount to turn by, not a place to reach.
    /// </summary>
    private static Tweener<Vector3> Rotation(Transform t, bool world, Vector3 angles, float duration, RotateMode mode)
    {
        // Modes are stored as numbers, so a cast can produce one outside 0 to 3. Without this
        // check it would match no case in RotationTweener and play as a plain angle tween.
        if (!Enum.IsDefined(mode)) throw new ArgumentOutOfRangeException(nameof(mode), mode, "unknown rotate mode");
        // Add is not used here because the RotationTweener constructor already sets and watches
        // the transform as its target.
        return TweenSystem.Current.Add(new RotationTweener(t, world, angles, mode, duration));
    }

    public static Tweener<Vector3> TweenScale(this Transform t, Vector3 to, float duration) =>
        Value(t, TweenProperties.LocalScale, to, duration);

    /// <summary>
    /// The number is the end scale for all three axes, not a factor on the current one: 2 ends at
    /// (2, 2, 2).
    /// </summary>
    public static Tweener<Vector3> TweenScale(this Transform t, float to, float duration) => t.TweenScale(new Vector3(to), duration);

    /// <summary>World position to <paramref name="to"/> in <paramref name="jumps"/> hops of height <paramref name="power"/>.</summary>
    public static Tweener<Vector3> TweenJump(this Transform t, Vector3 to, float power, int jumps, float duration, bool snapping = false) =>
        Add(t, new JumpTweener(new(TweenProperties.Position, t), to, power, jumps, duration)).SetSnapping(snapping);

    public static Tweener<Vector3> TweenLocalJump(this Transform t, Vector3 to, float power, int jumps, float duration, bool snapping = false) =>
        Add(t, new JumpTweener(new(TweenProperties.LocalPosition, t), to, power, jumps, duration)).SetSnapping(snapping);

    /// <summary>
    /// Snapping is switched on after registration here, while the shakes pass it to their tweener's
    /// constructor.
    /// </summary>
    public static Tweener<Vector3> TweenPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f, bool snapping = false) =>
        Add(t, new PunchTweener(new(TweenProperties.LocalPosition, t), punch, duration, vibrato, elasticity)).SetSnapping(snapping);

    public static Tweener<Vector3> TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Add(t, new PunchTweener(new(TweenProperties.LocalScale, t), punch, duration, vibrato, elasticity));

    /// <summary>Punches the local Euler angles (degrees).</summary>
    public static Tweener<Vector3> TweenPunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Add(t, new PunchTweener(new(TweenProperties.LocalEulerAngles, t), punch, duration, vibrato, elasticity));

    /// <summary>Shakes the local position; a single strength shakes x and y.</summary>
    public static Tweener<Vector3> TweenShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        t.TweenShakePosition(duration, new Vector3(strength, strength, 0f), vibrato, randomness, snapping, fadeOut);

    /// <summary>
    /// An axis with zero strength stays still. The shake makes duration times vibrato moves,
    /// rounded and at least 2: 0.5 seconds at 10 gives 5 moves, the first swing scaled by 4/5 when
    /// fading out.
    /// </summary>
    public static Tweener<Vector3> TweenShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Add(t, new ShakeTweener(new(TweenProperties.LocalPosition, t), duration, strength, vibrato, randomness, snapping, fadeOut));

    /// <summary>Shakes the local Euler angles; a single strength shakes the z angle (the 2D turn).</summary>
    public static Tweener<Vector3> TweenShakeRotation(this Transform t, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        t.TweenShakeRotation(duration, new Vector3(0f, 0f, strength), vibrato, randomness, fadeOut);

    public static Tweener<Vector3> TweenShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Add(t, new ShakeTweener(new(TweenProperties.LocalEulerAngles, t), duration, strength, vibrato, randomness, false, fadeOut));

    /// <summary>
    /// Equal strength does not mean equal scaling: with three non-zero axes the shake draws
    /// directions in space, so the axes change by different amounts and the object's proportions
    /// wobble.
    /// </summary>
    public static Tweener<Vector3> TweenShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        t.TweenShakeScale(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tweener<Vector3> TweenShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Add(t, new ShakeTweener(new(TweenProperties.LocalScale, t), duration, strength, vibrato, randomness, false, fadeOut));

    /// <summary>Moves the world position by <paramref name="by"/>, adding up with other blendable moves of the transform.</summary>
    public static Tweener<Vector3> TweenBlendablePosition(this Transform t, Vector3 by, float duration) =>
        Add(t, new BlendTweener(new(TweenProperties.Position, t), by, duration));

    public static Tweener<Vector3> TweenBlendableLocalPosition(this Transform t, Vector3 by, float duration) =>
        Add(t, new BlendTweener(new(TweenProperties.LocalPosition, t), by, duration));

    public static Tweener<Vector3> TweenBlendableScale(this Transform t, Vector3 by, float duration) =>
        Add(t, new BlendTweener(new(TweenProperties.LocalScale, t), by, duration));

    /// <summary>Turns the local Euler angles by <paramref name="by"/> degrees, adding up with other blendable turns.</summary>
    public static Tweener<Vector3> TweenBlendableLocalRotation(this Transform t, Vector3 by, float duration) =>
        Add(t, new BlendTweener(new(TweenProperties.LocalEulerAngles, t), by, duration));

    /// <summary>
    /// Shared path of the plain moves to an end value: the property is bound to this transform, and
    /// Vector3Math supplies the arithmetic.
    /// </summary>
    private static Tweener<Vector3> Value(Transform t, TweenProperty<Vector3> property, Vector3 to, float duration) =>
        Add(t, new ValueTweener<Vector3, Vector3Math>(new(property, t), to, duration));

    /// <summary>
    /// The target is what KillTweens matches on, so a tween registered without this step would have
    /// to set its own, as RotationTweener does.
    /// </summary>
    private static Tweener<Vector3> Add(Transform t, Tweener<Vector3> tween) => TweenSystem.Current.Add(tween).SetTarget(t);

    /// <summary>Kills the tweens that target this component (a transform, a renderer); returns how many.</summary>
    public static int KillTweens(this Component target, bool complete = false) => Tween.Kill(target, complete);
}
