using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Vantrel;

namespace Kestrova;

/// <summary>
/// One flying coin: it pops in at the start point, scatters, then flies to the target while it turns and its
/// picture wiggles, and frees itself at the landing. Every tween of a flight runs on real time.
/// </summary>
public sealed class FlyingCoin : Component
{
    public RectTransform? model;
    public TweenSettings spawnScaleTween = new(0.15f, Vector3.One, Ease.OutBack);
    public TweenSettings spawnMoveTween = new(0.25f, Vector3.Zero, Ease.OutCubic);
    public TweenSettings spawnRotateTween = new(0.6f, new Vector3(0f, 0f, 25f), Ease.InOutSine);
    public Vector2 spawnRadiusRange = new(40f, 120f);
    public TweenSettings shakeTween = new(0.15f, 8f, Ease.Linear);
    public TweenSettings jumpToTargetTween = new(0.6f, Vector3.Zero, Ease.InCubic);
    public TweenSettings modelMoveTween = new(0.3f, new Vector3(10f, 10f, 0f), Ease.InOutSine);
    public bool isFree = true;

    private RectTransform? _transform;

    private RectTransform Rect => _transform ??= transform as RectTransform
        ?? throw new InvalidOperationException($"FlyingCoin {gameObject.name} needs a RectTransform");

    protected override void Awake() => _transform = transform as RectTransform;

    /// <summary>One flight between two canvas positions; <paramref name="coinMoveCompleted"/> runs at the landing.</summary>
    public void Spawn(Vector2 spawnPosition, Vector2 targetPosition, Action coinMoveCompleted)
    {
        var rt = Rect;
        isFree = false;
        gameObject.SetActive(true);
        rt.rotation = Quaternion.Identity;
        rt.anchoredPosition = spawnPosition;
        var v = spawnRotateTween.value;
        var finalRotation = new Vector3(Rng.Range(-v.X, v.X), Rng.Range(-v.Y, v.Y), Rng.Range(-v.Z, v.Z));

        rt.localScale = Vector3.Zero;
        rt.DoScale(Vector3.One, spawnScaleTween).SetUpdate(true);

        var offset = RandomPointOnUnitCircle(spawnRadiusRange);
        rt.DoAnchorPos(spawnPosition + offset, spawnMoveTween).SetUpdate(true).OnComplete(() =>
        {
            if (!this.IsAlive()) return;
            rt.TweenShakeAnchorPos(shakeTween.duration, shakeTween.floatValue, 10, 90f, false, true).SetEase(shakeTween.ease).SetUpdate(true);
            Tween flight = jumpToTargetTween.isJump
                ? rt.DoJumpAnchorPos(new Vector3(targetPosition, 0f), jumpToTargetTween)
                : rt.DoAnchorPos(targetPosition, jumpToTargetTween);
            flight.SetUpdate(true).OnComplete(() => Land(coinMoveCompleted));
            rt.DoLocalRotate(finalRotation, spawnRotateTween).SetUpdate(true);
            if (model is not null)
            {
                var m = modelMoveTween.value;
                model.DoAnchorPos(new Vector2(Rng.Range(-m.X, m.X), Rng.Range(-m.Y, m.Y)), modelMoveTween).SetUpdate(true);
            }
        });
    }

    private void Land(Action coinMoveCompleted)
    {
        coinMoveCompleted();
        if (!this.IsAlive()) return;
        Tween.Kill(Rect);
        if (model is not null) Tween.Kill(model);
        gameObject.SetActive(false);
        isFree = true;
    }

    /// <summary>A point at a random angle, its x and y distances drawn separately from the radius range.</summary>
    public static Vector2 RandomPointOnUnitCircle(Vector2 radiusRange)
    {
        float theta = Rng.Range(0f, MathF.PI * 2f);
        float r1 = Rng.Range(radiusRange.X, radiusRange.Y);
        float r2 = Rng.Range(radiusRange.X, radiusRange.Y);
        return new Vector2(MathF.Sin(theta) * r1, MathF.Cos(theta) * r2);
    }
}
