using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Vantrel;

/// <summary>
/// The number pops up in front along a random arc, drops behind newer numbers, shakes, rises again and
/// squashes away in width. Its sorting order is that of a canvas on the text's object, when it has one.
/// </summary>
public sealed class BattleTextArcPop : DataAsset, IBattleTextAnimation
{
    public int frontSortLayerIndex = 12;
    public int backSortLayerIndex = 11;
    public float spawnOffset = 30f;
    public float spawnAngle = 30f;
    public float alpha = 0.6f;
    public int vibrato = 5;
    public Vector3 smallScale = new(1.5f, 1.5f, 1.5f);
    public Vector3 bigScale = new(1.5f, 1.5f, 1.5f);
    /// <summary><c>floatValue</c> is the arc radius.</summary>
    public TweenSettings firstMove = new(0.25f, 60f, Ease.OutCubic);
    /// <summary>Only its duration: when the squash starts.</summary>
    public TweenSettings firstScale = new(0.1f, 0f, Ease.Linear);
    /// <summary><c>floatValue</c> is the strength.</summary>
    public TweenSettings shake = new(0.25f, 6f, Ease.Linear);
    /// <summary><c>floatValue</c> is the rise; its duration and ease also drive the squash.</summary>
    public TweenSettings secondMove = new(0.5f, 40f, Ease.InCubic);

    public BattleTextTweens Show(Text item, BattleTextTweens? kept, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var rt = item.rectTransform;
        Tween.Kill(item);
        Tween.Kill(rt);
        item.color = item.color.WithAlpha(1f);
        var sorting = item.GetComponent<Canvas>();
        if (sorting is not null) sorting.sortingOrder = frontSortLayerIndex;
        rt.localScale = bigScale;
        var p = rt.anchoredPosition + new Vector2(0f, spawnOffset);
        rt.anchoredPosition = p;
        var target = p + InsideArc(firstMove.floatValue, spawnAngle);
        float squashY = rt.localScale.Y;

        var motion = BattleTextTweens.For(kept, this, item);
        float at = motion.AnchorPos(rt, target, firstMove, 0f, () =>
        {
            rt.localScale = smallScale;
            item.color = item.color.WithAlpha(alpha);
            if (sorting is not null && sorting.IsAlive()) sorting.sortingOrder = backSortLayerIndex;
        });
        at = motion.ShakeAnchorPos(rt, shake.duration, shake.floatValue, vibrato, 90f, at);
        motion.AnchorPos(rt, new Vector2(target.X, target.Y + secondMove.floatValue), secondMove, at);
        float squashAt = firstMove.duration + firstScale.duration + shake.duration;
        motion.Scale(rt, new Vector3(0f, squashY, 1f), secondMove.duration, secondMove.ease, squashAt);
        return motion.Play(callback);
    }

    /// <summary>(0, radius) turned by an angle drawn from -angle to +angle degrees, both ends included.</summary>
    public static Vector2 InsideArc(float radius, float angle)
    {
        float theta = Rng.Range(-angle, angle) * MathF.PI / 180f;
        return new Vector2(-radius * MathF.Sin(theta), radius * MathF.Cos(theta));
    }
}
