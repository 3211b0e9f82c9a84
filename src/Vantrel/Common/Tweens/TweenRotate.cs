using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Vantrel;

/// <summary>Turns its object from <see cref="from"/> to <see cref="to"/>; loops without end when looping.</summary>
public sealed class TweenRotate : TweenBase
{
    public Vector3 from;
    public Vector3 to;
    public RotateMode rotateMode = RotateMode.Fast;

    public override void StartTween()
    {
        transform.localEulerAngles = from;
        var mode = loop ? rotateMode : RotateMode.FastBeyond360;
        float delay = useStartDelayRange ? Rng.Range(startDelayRange.X, startDelayRange.Y) : startDelay;
        Configure(transform.TweenLocalRotation(to, duration, mode), delay, loop, -1);
    }
}
