using System.Numerics;
using Engine.Tweening;

namespace Vantrel;

/// <summary>Moves its object by <see cref="distance"/> from where it is when enabled.</summary>
public sealed class TweenMove : TweenBase
{
    public Vector3 distance = new(0f, 1f, 0f);

    public override void StartTween()
    {
        // a relative tween adds its end value to the start, so the end is the distance itself: either
        // way the object ends at its enable-time position plus the distance
        var tween = relative
            ? transform.TweenLocalPosition(distance, duration).SetRelative()
            : transform.TweenLocalPosition(transform.localPosition + distance, duration);
        Configure(tween, startDelay, loop, loopsCount);
    }
}
