/*
 * Makes a fixed set of coin images once, in Awake, and reuses them for each spray. Init stores the
 * target, the callback and the number of coins, and must come before Claim, which launches nothing
 * while that number is 0. Each coin then runs its own chain: the burst in Claim, Fly when its
 * scale tween ends, and Arrived at the target. Arrived counts the landings, and the last one hands
 * the element back to its pool.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Vantrel;

namespace Kestrova;

/// <summary>
/// A pooled spray of coin images: the coins burst out to random points on a circle, may shake there, then fly
/// one after the other to a target, shrinking; a callback runs per arriving coin and the element returns to its
/// pool after the last. Its tweens follow game time.
/// </summary>
public sealed class EnemyCoin : Component
{
    public PoolObject? poolObject;
    public int coinsCount = 20;
    public Image? coinIcon;
    public float explodeRadius = 120f;
    /// <summary>
    /// X is the smallest and Y the largest radius; left at about zero, explodeRadius is used
    /// instead.
    /// </summary>
    public Vector2 explodeRadiusRange;
    public float coinsScaleStart = 0.5f;
    public float coinsScaleEnd = 0.2f;
    public float explodeTweenDuration = 0.5f;
    public Ease explodeTweenEase = Ease.InSine;
    public float moveTweenDelay = 0.5f;
    public float moveTweenDuration = 1f;
    public Ease moveTweenEase = Ease.InSine;
    public float betweenCoinsInterval = 0.06f;

    private readonly List<Image> _coins = new();
    private Transform? _coinTarget;
    private Action? _coinTargetReached;
    private int _coinsCollected;
    private int _coinsCount;

    public IReadOnlyList<Image> coins => _coins;
    public int coinsCollected => _coinsCollected;
    public int flyingCount => _coinsCount;

    protected override void Awake()
    {
        if (coinIcon is null) return;
        var template = coinIcon;
        var parent = template.transform.parent;
        // The copies are made only here, so raising coinsCount later adds no coins. The template
        // serves as a pattern and is then hidden.
        for (int i = 0; i < coinsCount; i++) _coins.Add(CopyOf(template, parent, i));
        template.gameObject.SetActive(false);
    }

    /// <summary>Prepares the next scatter; a count of 0 or above the made coins flies all of them.</summary>
    public void Init(Transform coinsTarget, Action? coinReachedCallback, int spawnCoinsCount)
    {
        // With 20 coins made, a request for 5 flies 5, while 0 or 25 flies 20.
        _coinsCount = spawnCoinsCount != 0 && spawnCoinsCount <= coinsCount ? spawnCoinsCount : coinsCount;
        _coinTarget = coinsTarget;
        _coinTargetReached = coinReachedCallback;
    }

    public void Claim(float startDelay, bool needShake)
    {
        _coinsCollected = 0;
        if (_coinsCount <= 0) return;
        for (int i = 0; i < _coinsCount && i < _coins.Count; i++)
        {
            var coin = _coins[i];
            // Staggers the departures: at the default interval coin 0 waits 0 s and coin 3 waits
            // 0.18 s, or 0.68 s with shaking, which adds moveTweenDelay. The variable belongs to
            // one pass of the loop, so each completion callback keeps its own value.
            float wait = i * betweenCoinsInterval;
            coin.gameObject.SetActive(true);
            var rt = coin.rectTransform;
            var point = ScatterDirection() * ScatterRadius();
            rt.TweenAnchorPos(point, explodeTweenDuration).SetDelay(startDelay).SetEase(explodeTweenEase).SetTarget(rt);
            // The move and the scale share delay and duration, so the end of the scale tween also
            // marks the end of the burst and can start the flight.
            rt.TweenScale(coinsScaleStart, explodeTweenDuration).SetDelay(startDelay).SetEase(explodeTweenEase)
                .OnComplete(() => Fly(coin, needShake ? wait + moveTweenDelay : wait, needShake));
        }
    }

    public void OnPause(bool value)
    {
        if (!value) return;
        foreach (var coin in _coins) coin.SetAlpha(0f);
    }

    private void Fly(Image coin, float wait, bool shake)
    {
        var rt = coin.rectTransform;
        // The shake lasts exactly as long as the coin's wait, filling the time until the delayed
        // flight below begins.
        if (shake && wait > 0f) rt.TweenShakeAnchorPos(wait, 4f, 10, 90f, false, false).SetTarget(rt);
        // The target's position is read once, before the wait, so later movement is not followed.
        // If the target is gone the coin flies to where it already is, which still completes the
        // tween and keeps the count right.
        var target = _coinTarget is not null && _coinTarget.IsAlive() ? _coinTarget.position : rt.position;
        rt.TweenPosition(target, moveTweenDuration).SetDelay(wait).SetEase(moveTweenEase).SetTarget(rt)
            .OnComplete(() => Arrived(coin));
        rt.TweenScale(coinsScaleEnd, moveTweenDuration).SetDelay(wait).SetEase(moveTweenEase);
    }

    private void Arrived(Image coin)
    {
        coin.gameObject.SetActive(false);
        // Undoes the shrinking and the flight, so the next Claim bursts from the parent's origin
        // at full size.
        coin.transform.localScale = Vector3.One;
        coin.transform.localPosition = Vector3.Zero;
        _coinTargetReached?.Invoke();
        // Counted after the callback, so a callback reading coinsCollected does not yet see this
        // coin.
        _coinsCollected++;
        if (_coinsCollected >= _coinsCount) poolObject?.ReturnToPool();
    }

    private float ScatterRadius() =>
        explodeRadiusRange.LengthSquared() < 1e-10f ? explodeRadius : Rng.Range(explodeRadiusRange.X, explodeRadiusRange.Y);

    private static Vector2 ScatterDirection()
    {
        // a point inside the unit circle, taken to its edge
        float angle = Rng.Range(0f, MathF.PI * 2f), r = MathF.Sqrt(Rng.value);
        var inside = new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
        // Normalizing discards the distance, leaving a unit direction; a point too close to the
        // centre has no usable direction and gives zero, which sends the coin to its anchor point.
        return inside.Length() <= 1e-5f ? Vector2.Zero : Vector2.Normalize(inside);
    }

    private static Image CopyOf(Image template, Transform? parent, int index)
    {
        var go = new GameObject("Coin " + index, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        var from = template.rectTransform;
        // Parented without keeping the world position, before the template's anchors, pivot, size
        // and position are copied, since those are relative to the parent.
        rt.SetParent(parent, false);
        rt.anchorMin = from.anchorMin;
        rt.anchorMax = from.anchorMax;
        rt.pivot = from.pivot;
        rt.sizeDelta = from.sizeDelta;
        rt.anchoredPosition = from.anchoredPosition;
        var image = go.AddComponent<Image>();
        image.sprite = template.sprite;
        image.color = template.color;
        image.preserveAspect = template.preserveAspect;
        // Flying coins must not catch clicks meant for the interface beneath them.
        image.raycastTarget = false;
        go.SetActive(false);
        return image;
    }
}
