using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Vantrel.UI;

/// <summary>A decoration that turns and pulses its object without end, on real time, while it is enabled.</summary>
public sealed class RotateAndScale : Component
{
    public float rotateAngle = -90f;
    public float rotateDuration = 1f;
    public Ease rotateEase = Ease.InCirc;
    public float scaleValue = 1.2f;
    public float scaleDuration = 1f;
    public Ease scaleEase = Ease.InCirc;

    protected override void OnEnable() => StartMove();

    protected override void OnDisable() => StopMove();

    public void StartMove()
    {
        transform.TweenLocalRotation(new Vector3(0f, 0f, rotateAngle), rotateDuration, RotateMode.FastBeyond360)
            .SetRelative().SetEase(rotateEase).SetLoops(-1, LoopType.Incremental).SetUpdate(true);
        transform.TweenScale(Vector3.One * scaleValue, scaleDuration)
            .SetEase(scaleEase).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
    }

    /// <summary>Removes every tween of the object without completing it.</summary>
    public void StopMove() => Tween.Kill(transform);
}
