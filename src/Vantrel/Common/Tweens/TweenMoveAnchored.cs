/*
 * Tweens only the X and Y of the anchored position; ResetObject writes back what
 * SetInitialReferences recorded, so that method has to run first.
 */
using System.Numerics;
using Engine.Tweening;
using Engine.UI;

namespace Vantrel;

/// <summary>Moves its UI rectangle's anchored position by (<see cref="MoveType.Distance"/>) or to (<see cref="MoveType.Position"/>) <see cref="value"/>.</summary>
public sealed class TweenMoveAnchored : TweenBase
{
    public enum MoveType
    {
        Distance = 0,
        Position = 1,
    }

    public MoveType moveType = MoveType.Distance;
    public Vector3 value;

    private Vector3 _anchored;

    /// <summary>
    /// StartTween throws here on a plain Transform, while recording and resetting skip it silently.
    /// </summary>
    private RectTransform Rect => transform as RectTransform
        ?? throw new InvalidOperationException($"TweenMoveAnchored on {gameObject.name} needs a RectTransform");

    public override void SetInitialReferences()
    {
        base.SetInitialReferences();
        if (transform is RectTransform rect) _anchored = new Vector3(rect.anchoredPosition, 0f);
    }

    public override void StartTween()
    {
        var rect = Rect;
        var tween = Tween.To(() => rect.anchoredPosition, p => rect.anchoredPosition = p, new Vector2(value.X, value.Y), duration).SetTarget(rect);
        // A relative tween adds its end value to the start: from (10, 5), a value of (0, 20) ends
        // at (10, 25), but at (0, 20) with Position.
        if (moveType == MoveType.Distance) tween.SetRelative();
        Configure(tween, startDelay, loop, loopsCount);
    }

    public override void ResetObject()
    {
        base.ResetObject();
        if (transform is RectTransform rect) rect.anchoredPosition = new Vector2(_anchored.X, _anchored.Y);
    }
}
