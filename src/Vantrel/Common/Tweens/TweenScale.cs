using System.Numerics;
using Engine.Tweening;

namespace Vantrel;

/// <summary>Scales its object from <see cref="from"/> to <see cref="to"/>; loops without end when looping.</summary>
public sealed class TweenScale : TweenBase
{
    public Vector3 from = Vector3.One;
    public Vector3 to = new(1.2f, 1.2f, 1.2f);

    public override void StartTween()
    {
        transform.localScale = from;
        Configure(transform.TweenScale(to, duration), startDelay, loop, -1);
    }
}
