using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Vantrel;

/// <summary>Gives a button a short attention shake: a hop, a small turn and a grow, each there and back.</summary>
public sealed class ButtonShaker : Component
{
    public TweenSettings moveTween = new(0.1f, new Vector3(0f, 30f, 0f), 0f, true, LoopType.Yoyo, 2, Ease.InSine);
    /// <summary>Range of the z angle in degrees.</summary>
    public Vector2 rotateRange = new(-4f, 4f);
    public TweenSettings rotateTween = new(0.1f, Vector3.Zero, 0f, true, LoopType.Yoyo, 2, Ease.InSine);
    public TweenSettings scaleTween = new(0.1f, new Vector3(1.05f, 1.05f, 1.05f), 0f, true, LoopType.Yoyo, 2, Ease.InSine);

    private RectTransform? _rectTransform;

    protected override void Awake() => _rectTransform = transform as RectTransform;

    /// <exception cref="InvalidOperationException">"Tween duration in TweenSettings is zero." for a zero-length scale tween (after the move and turn started).</exception>
    public void Shake()
    {
        var rect = _rectTransform ?? throw new InvalidOperationException($"ButtonShaker on {gameObject.name} needs a RectTransform");
        // finish what runs first, so the button shakes from its resting state
        Tween.Kill(rect, complete: true);
        rect.DoAnchorPos(new Vector2(moveTween.value.X, moveTween.value.Y), moveTween);
        var angles = rect.localEulerAngles;
        rect.DoLocalRotate(new Vector3(angles.X, angles.Y, Rng.Range(rotateRange.X, rotateRange.Y)), rotateTween);
        rect.DoScale(scaleTween.value, scaleTween);
    }
}
