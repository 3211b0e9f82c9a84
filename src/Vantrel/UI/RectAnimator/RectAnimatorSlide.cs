/*
 * Moves the anchored position between the resting place and two end points that Ends works out
 * from the rect's size and the direction. Prepare must store the resting place first. The tween
 * runs directly on the rect and is not kept in the entry's sequence, so stopping it goes through
 * KillTweens. Instant calls fire no callback.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Vantrel;

/// <summary>Slides a rect in and out by its own width or height in one direction.</summary>
public sealed class RectAnimatorSlide : RectAnimator
{
    /// <summary>
    /// Names the way of travel, which a hide continues: Left and Top go toward smaller X or Y,
    /// Right and Bottom toward larger. None stays in place, yet still takes the full duration and
    /// fires the callback.
    /// </summary>
    public enum Direction
    {
        None = 0,
        Left = 1,
        Right = 2,
        Top = 3,
        Bottom = 4,
    }

    public TweenSettings tween = new();
    public Direction direction;

    public override void Prepare(RectTransform aRectTransform)
    {
        base.Prepare(aRectTransform);
        // Ends, Show and Hide calculate in anchored coordinates, so the local position stored by
        // the base is replaced.
        GetData(aRectTransform).originPosition = new Vector3(aRectTransform.anchoredPosition, 0f);
    }

    /// <summary>Where a show starts and where a hide ends.</summary>
    public (Vector2 showFrom, Vector2 hideTo) Ends(RectTransform rectTransform)
    {
        var o = XY(GetData(rectTransform).originPosition);
        var size = rectTransform.rect.size;
        // Falls back only when both width and height are 0; a rect with one zero side keeps its
        // measured size.
        if (size == Vector2.Zero) size = rectTransform.sizeDelta;
        float w = size.X, h = size.Y;
        // With rest (100, 0) and width 300, Left shows from (400, 0) and hides to (-200, 0).
        return direction switch
        {
            Direction.None => (o, o),
            Direction.Left => (o + new Vector2(w, 0f), o - new Vector2(w, 0f)),
            Direction.Right => (o - new Vector2(w, 0f), o + new Vector2(w, 0f)),
            Direction.Top => (o + new Vector2(0f, h), o - new Vector2(0f, h)),
            Direction.Bottom => (o - new Vector2(0f, h), o + new Vector2(0f, h)),
            _ => throw new ArgumentOutOfRangeException(nameof(direction), direction, "unknown slide direction"),
        };
    }

    public override void Show(RectTransform rectTransform, float delay, bool instant)
    {
        // A hide still running would otherwise switch the object off when it completes.
        rectTransform.KillTweens();
        rectTransform.gameObject.SetActive(true);
        var data = GetData(rectTransform);
        if (instant)
        {
            rectTransform.anchoredPosition = XY(data.originPosition);
            return;
        }
        rectTransform.anchoredPosition = Ends(rectTransform).showFrom;
        rectTransform.TweenAnchorPos(XY(data.originPosition), tween.duration).SetEase(tween.ease).SetDelay(delay)
            .OnComplete(() => CallOnShowComplete(rectTransform));
    }

    public override void Hide(RectTransform rectTransform, float delay, bool instant)
    {
        rectTransform.KillTweens();
        if (instant)
        {
            rectTransform.gameObject.SetActive(false);
            return;
        }
        var data = GetData(rectTransform);
        var end = Ends(rectTransform).hideTo;
        // Snaps to rest first, so a hide that interrupts a show still covers the full distance.
        rectTransform.anchoredPosition = XY(data.originPosition);
        rectTransform.TweenAnchorPos(end, tween.duration).SetEase(tween.ease).SetDelay(delay).OnComplete(() =>
        {
            rectTransform.gameObject.SetActive(false);
            CallOnHideComplete(rectTransform);
        });
    }

    public override void Kill(RectTransform rectTransform) => rectTransform.KillTweens();
}
