using System.Numerics;
using System.Text.Json.Serialization;
using Engine;
using Engine.Tweening;

namespace Vantrel;

/// <summary>The parameters of one tween, kept as editor values and handed to the tween extensions.</summary>
[Serializable]
public sealed class TweenSettings
{
    public float delay;
    /// <summary>Marks that <see cref="floatValue"/> is the target; nothing reads it.</summary>
    public bool useFloatValue;
    /// <summary>Vector target: position, anchored position, scale or Euler angles, by use.</summary>
    public Vector3 value;
    /// <summary>Number target: alpha, fill.</summary>
    public float floatValue;
    public float duration;
    public bool useLoop;
    public LoopType loopType = LoopType.Yoyo;
    /// <summary>Runs to play; -1 without end.</summary>
    public int loopsCount = -1;
    public bool isJump;
    public int jumpsCount = 1;
    public float jumpPower = 5f;
    /// <summary>Ease along <see cref="curve"/> instead of <see cref="ease"/> (the anchored jump only).</summary>
    public bool useAnimationCurve;
    public Ease ease = Ease.Unset;
    public AnimationCurve? curve;

    /// <summary>The defaults, for records read from data.</summary>
    [JsonConstructor]
    public TweenSettings() { }

    public TweenSettings(float aDuration, Vector3 aValue, Ease aEase)
    {
        duration = aDuration;
        value = aValue;
        ease = aEase;
    }

    public TweenSettings(float aDuration, float aFloatValue, Ease aEase)
    {
        floatValue = aFloatValue;
        duration = aDuration;
        ease = aEase;
        useFloatValue = true;
    }

    public TweenSettings(float aDuration, Vector3 aValue, float aFloatValue, bool aUseLoop, LoopType aLoopType, int aLoopsCount, Ease aEase)
    {
        duration = aDuration;
        value = aValue;
        floatValue = aFloatValue;
        useFloatValue = aFloatValue > 0f;
        useLoop = aUseLoop;
        loopType = aLoopType;
        loopsCount = aLoopsCount;
        ease = aEase;
    }
}
