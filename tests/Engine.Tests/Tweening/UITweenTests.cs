/*
 * Drives UI tweens through a real engine host and checks the component values they leave behind.
 * Each test builds a canvas with children, starts several tweens, then advances the host in fixed
 * 0.1 second frames and reads the results. The frame counts run one frame past the longest tween,
 * so rounding in the summed time can't leave one just short of its end. Nothing is shared between
 * tests: each host is disposed when its test ends.
 */
using System.Numerics;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.Tweening;

public class UITweenTests
{
    private const float Dt = 0.1f;

    /// <summary>
    /// RectTransform is put first in the component list, which is what lets the new object's
    /// transform be cast to it.
    /// </summary>
    private static RectTransform Child(string name, Transform parent, params Type[] components)
    {
        var go = new GameObject(name, new[] { typeof(RectTransform) }.Concat(components).ToArray());
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        return rt;
    }

    private static RectTransform Canvas() => (RectTransform)new GameObject("Canvas", typeof(RectTransform), typeof(Canvas)).transform;

    [Fact]
    public void Fades_colours_and_fill_reach_their_targets()
    {
        using var host = new EngineHost();
        var root = Canvas();
        var image = Child("image", root, typeof(Image), typeof(CanvasGroup)).GetComponent<Image>()!;
        var text = Child("text", root, typeof(Text)).GetComponent<Text>()!;
        var group = image.GetComponent<CanvasGroup>()!;
        image.fillAmount = 0f;
        image.TweenColor(new Color(1, 0, 0, 1), 0.5f);
        // Runs alongside the colour tween, whose target alpha is 1. The final colour is expected
        // to carry 0.25, so the fade's alpha has to win over the one written by the colour tween.
        image.TweenFade(0.25f, 0.5f);
        image.TweenFillAmount(0.75f, 0.5f).SetEase(Ease.Linear);
        text.TweenFade(0f, 0.5f);
        group.TweenFade(0.5f, 0.5f);

        host.RunFrames(2, Dt);
        // Two frames are 0.2 of 0.5 seconds, and linear easing gives 0.75 * 0.4 = 0.3.
        Assert.Equal(0.3f, image.fillAmount, 4);
        host.RunFrames(4, Dt);

        Assert.Equal(new Color(1, 0, 0, 0.25f), image.color);
        Assert.Equal(0.75f, image.fillAmount);
        Assert.Equal(0f, text.color.a);
        Assert.Equal(0.5f, group.alpha);
        Assert.False(Tween.IsTweening(image) || Tween.IsTweening(group) || Tween.IsTweening(text));
    }

    [Fact]
    public void Rect_tweens_move_resize_jump_and_shake_the_anchored_position()
    {
        using var host = new EngineHost();
        var root = Canvas();
        var a = Child("a", root);
        var b = Child("b", root);
        var c = Child("c", root);
        var d = Child("d", root);
        // A resting place away from zero, so that a shake which ended by resetting to the origin
        // would be caught.
        c.anchoredPosition = new Vector2(5, 5);
        float shaken = 0f;
        a.anchoredPosition = new Vector2(10, 10);
        b.anchoredPosition = new Vector2(-50, 0);
        // Two loops of 0.5 seconds: out to (0, 30), then back to the start at (10, 10), which is
        // the value expected at the end.
        a.TweenAnchorPos(new Vector2(0, 30), 0.5f).SetLoops(2, LoopType.Yoyo);
        a.TweenSizeDelta(new Vector2(200, 50), 0.5f);
        float peak = 0f;
        // Linear over one second, so the frame at 0.5 seconds lands on the top of the jump and the
        // peak can be compared with 40.
        b.TweenJumpAnchorPos(new Vector2(50, 0), 40f, 1, 1f).SetEase(Ease.Linear).OnUpdate(() => peak = MathF.Max(peak, b.anchoredPosition.Y));
        c.TweenShakeAnchorPos(0.5f, 20f).OnUpdate(() => shaken = MathF.Max(shaken, Vector2.Distance(c.anchoredPosition, new Vector2(5, 5))));
        d.TweenAnchorPos3D(new Vector3(0, 0, 5), 0.5f);

        host.RunFrames(11, Dt);

        Assert.Equal(new Vector2(10, 10), a.anchoredPosition);
        Assert.Equal(new Vector2(200, 50), a.sizeDelta);
        Assert.Equal(new Vector2(50, 0), b.anchoredPosition);
        Assert.Equal(40f, peak, 1);
        Assert.Equal(new Vector2(5, 5), c.anchoredPosition);
        // Up to 20 on each axis makes the furthest point the diagonal, about 28.3. The lower bound
        // proves that the shake moved the object at all.
        Assert.InRange(shaken, 1f, 20f * MathF.Sqrt(2f));
        Assert.Equal(new Vector3(0, 0, 5), d.anchoredPosition3D);
    }

    [Fact]
    public void A_scroll_position_tween_scrolls_the_content()
    {
        using var host = new EngineHost();
        var root = Canvas();
        var view = Child("view", root, typeof(Image), typeof(ScrollRect));
        view.sizeDelta = new Vector2(600, 800);
        var content = Child("content", view);
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, 2000);
        var scroll = view.GetComponent<ScrollRect>()!;
        scroll.content = content;
        scroll.horizontal = false;
        host.Step(Dt);

        // With the time scale at zero for all six frames, the tween only finishes because
        // SetUpdate(true) puts it on unscaled time.
        scroll.TweenVerticalNormalizedPosition(0f, 0.5f).SetUpdate(true);
        host.Clock.timeScale = 0f;
        host.RunFrames(6, Dt);

        // Content of 2000 in a view of 800 leaves 1200 to scroll. Position 0 is the bottom, so the
        // content, hung from the top, has risen by all of it.
        Assert.Equal(1200f, content.anchoredPosition.Y, 2);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 4);
    }
}
