/*
 * Checks four animators that show and hide a RectTransform by fading, sliding, scaling with
 * moving, and scaling with rotating. Each rect must go through Prepare first, which records its
 * resting state; Show and Hide then take the rect, a delay and a flag for an instant change, and
 * callbacks are set per rect beforehand. One animator can serve several rects, so its state is
 * kept per rect. The tests drive time by hand through Run and read the rect's position, scale,
 * alpha and active flag between the steps.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Vantrel.Tests.UI;

/// <summary>The four rect animators: show and hide of each, their callbacks, and several rects on one asset.</summary>
public sealed class RectAnimatorTests : EngineFixture
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Pass false for group to leave out the CanvasGroup, which the fade needs and the other
    /// animators do not.
    /// </summary>
    private static RectTransform Rect(string name, Vector2 position, Vector2 size, bool group = true)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        if (group) go.AddComponent<CanvasGroup>();
        return rt;
    }

    /// <summary>
    /// Rounds up and adds one frame, so an animation of just this length has surely ended: 0.35 s
    /// is 21 frames and runs as 22.
    /// </summary>
    private void Run(float seconds) => Host.RunFrames((int)MathF.Ceiling(seconds / Frame) + 1, Frame);

    private static RectAnimatorFade Fade() => new() { tween = new TweenSettings(0.2f, 0.8f, Ease.Linear) };

    [Fact]
    public void Fade_shows_to_its_alpha_and_hides_to_inactive_with_one_shot_callbacks()
    {
        var fade = Fade();
        var rt = Rect("card", Vector2.Zero, new Vector2(100, 100));
        fade.Prepare(rt);
        int shown = 0, hidden = 0;

        // a hide before any show does nothing
        fade.SetOnHide(rt, () => hidden++).Hide(rt, 0f, false);
        Run(0.3f);
        Assert.Equal(0, hidden);
        Assert.True(rt.gameObject.activeSelf);

        fade.SetOnShow(rt, () => shown++).Show(rt, 0.1f, false);
        // Show sets the alpha to 0 at once, even though the fade itself waits for its 0.1 s delay.
        Assert.Equal(0f, rt.GetComponent<CanvasGroup>()!.alpha);
        fade.Show(rt, 0f, false); // a second show while shown animates nothing more
        // Delay 0.1 s plus duration 0.2 s end at 0.3 s, inside this run.
        Run(0.35f);
        Assert.Equal(0.8f, rt.GetComponent<CanvasGroup>()!.alpha, 3);
        Assert.Equal(1, shown);

        fade.Hide(rt, 0f, false);
        Run(0.3f);
        Assert.False(rt.gameObject.activeSelf);
        Assert.Equal(1, hidden);
        fade.Show(rt, 0f, false);
        Run(0.3f);
        Assert.Equal(1, shown); // the callbacks were one-shot
    }

    [Fact]
    public void Two_rects_on_one_fade_asset_show_and_hide_on_their_own()
    {
        var fade = Fade();
        var a = Rect("a", Vector2.Zero, new Vector2(100, 100));
        var b = Rect("b", Vector2.Zero, new Vector2(100, 100));
        fade.Prepare(a);
        fade.Prepare(b);
        fade.Show(a, 0f, true);
        // the mark is kept per rect: the second card shows while the first is shown
        fade.Show(b, 0f, false);
        Run(0.3f);
        Assert.Equal(0.8f, b.GetComponent<CanvasGroup>()!.alpha, 3);
        // An instant hide deactivates the rect within the call, so no frames are run before the
        // check.
        fade.Hide(a, 0f, true);
        Assert.False(a.gameObject.activeSelf);
        Assert.True(b.gameObject.activeSelf);
        fade.Hide(b, 0f, false);
        Run(0.3f);
        Assert.False(b.gameObject.activeSelf);
    }

    [Fact]
    public void An_instant_show_keeps_the_callback_for_the_next_animated_one_and_kill_drops_nothing()
    {
        var slide = new RectAnimatorSlide { tween = new TweenSettings(0.2f, Vector3.Zero, Ease.Linear), direction = RectAnimatorSlide.Direction.Left };
        var rt = Rect("card", new Vector2(100, 0), new Vector2(200, 50), group: false);
        slide.Prepare(rt);
        int shown = 0;
        // An instant show fires no callback and does not use it up; it stays set for a later
        // animated show.
        slide.SetOnShow(rt, () => shown++).Show(rt, 0f, true);
        Run(0.1f);
        Assert.Equal(0, shown);
        // Unlike the fade, the slide animates again without a hide in between. It starts one width
        // away: 100 + 200 = 300.
        slide.Show(rt, 0f, false);
        Assert.Equal(new Vector2(300, 0), rt.anchoredPosition);
        Run(0.1f);
        // Kill stops the rect where it is and does not run the callback, which then fires when the
        // next show completes.
        slide.Kill(rt);
        var stopped = rt.anchoredPosition;
        Run(0.3f);
        Assert.Equal(stopped, rt.anchoredPosition);
        Assert.Equal(0, shown);
        slide.Show(rt, 0f, false);
        Run(0.3f);
        Assert.Equal(1, shown);
        Assert.Equal(new Vector2(100, 0), rt.anchoredPosition);
    }

    /// <summary>
    /// Each row holds a direction, the x and y where a show starts, and the x and y where a hide
    /// ends, for a rect resting at (100, 0) with size (200, 50). Left starts at 100 + 200 = 300 and
    /// leaves to 100 - 200 = -100; Top starts at y 50 and leaves to -50. None stays at rest in
    /// both.
    /// </summary>
    public static TheoryData<RectAnimatorSlide.Direction, float, float, float, float> SlideEnds => new()
    {
        { RectAnimatorSlide.Direction.None, 100, 0, 100, 0 },
        { RectAnimatorSlide.Direction.Left, 300, 0, -100, 0 },
        { RectAnimatorSlide.Direction.Right, -100, 0, 300, 0 },
        { RectAnimatorSlide.Direction.Top, 100, 50, 100, -50 },
        { RectAnimatorSlide.Direction.Bottom, 100, -50, 100, 50 },
    };

    [Theory]
    [MemberData(nameof(SlideEnds))]
    public void Slide_starts_and_ends_one_size_away_in_its_direction(RectAnimatorSlide.Direction direction, float sx, float sy, float hx, float hy)
    {
        var slide = new RectAnimatorSlide { tween = new TweenSettings(0.2f, Vector3.Zero, Ease.Linear), direction = direction };
        var rt = Rect("card", new Vector2(100, 0), new Vector2(200, 50), group: false);
        slide.Prepare(rt);
        slide.Show(rt, 0f, false);
        Assert.Equal(new Vector2(sx, sy), rt.anchoredPosition);
        Run(0.3f);
        slide.Hide(rt, 0f, false);
        Run(0.3f);
        Assert.Equal(new Vector2(hx, hy), rt.anchoredPosition);
        Assert.False(rt.gameObject.activeSelf);
        // A value outside the enum must throw when the end points are worked out, not pass as no
        // movement.
        slide.direction = (RectAnimatorSlide.Direction)7;
        Assert.Throws<ArgumentOutOfRangeException>(() => slide.Ends(rt));
    }

    [Fact]
    public void Scale_and_move_leaves_the_way_it_came_from_its_own_resting_place_and_stays_active()
    {
        var move = new RectAnimatorScaleAndMove
        {
            scaleTween = new TweenSettings(0.2f, new Vector3(0.5f, 0.5f, 1f), Ease.Linear),
            moveTween = new TweenSettings(0.2f, new Vector3(0f, -40f, 0f), Ease.Linear) { delay = 0.1f },
        };
        var rt = Rect("card", new Vector2(30, 200), new Vector2(100, 100), group: false);
        move.Prepare(rt);
        // The move begins at 0.3 + 0.1 = 0.4 s and ends at 0.6 s, so the first run stops before it
        // starts and the second one passes its end.
        move.Show(rt, 0.3f, false);
        Assert.Equal(new Vector2(30, 160), rt.anchoredPosition);
        Run(0.35f);
        // the move waits its own delay plus the call's: still at the start after 0.35 s
        Assert.Equal(new Vector2(30, 160), rt.anchoredPosition);
        Run(0.3f);
        Assert.Equal(new Vector2(30, 200), rt.anchoredPosition);
        Assert.Equal(Vector3.One, rt.localScale);

        move.Hide(rt, 0f, false);
        Run(0.4f);
        Assert.Equal(new Vector2(30, 160), rt.anchoredPosition);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), rt.localScale);
        // The fade and the slide deactivate their rect after a hide; this animator leaves it
        // active.
        Assert.True(rt.gameObject.activeSelf);
    }

    [Fact]
    public void Scale_and_rotate_runs_on_real_time_and_a_second_prepare_keeps_the_callback()
    {
        var turn = new RectAnimatorScaleAndRotate
        {
            scaleTween = new TweenSettings(0.2f, new Vector3(0.2f, 0.2f, 1f), Ease.Linear),
            rotateTween = new TweenSettings(0.2f, new Vector3(0f, 0f, 30f), Ease.Linear),
        };
        var rt = Rect("line", Vector2.Zero, new Vector2(100, 100), group: false);
        turn.Prepare(rt);
        int shown = 0;
        turn.SetOnShow(rt, () => shown++);
        // Changed between the two Prepare calls: the second one takes 2 as the new resting scale,
        // where the show must end, without dropping the callback set before.
        rt.localScale = new Vector3(2f, 2f, 1f);
        turn.Prepare(rt);
        // With the time scale at 0, a tween on scaled time would never move, so reaching the end
        // shows that real time is used.
        Time.timeScale = 0f;
        turn.Show(rt, 0f, false);
        Run(0.3f);
        // Put back before the asserts, so that a failing one does not leave time stopped.
        Time.timeScale = 1f;
        Assert.Equal(new Vector3(2f, 2f, 1f), rt.localScale);
        Assert.Equal(1, shown);
    }

    [Fact]
    public void A_rect_that_was_never_prepared_and_a_fade_rect_without_a_group_fail_with_their_messages()
    {
        var fade = Fade();
        var loose = Rect("loose", Vector2.Zero, new Vector2(10, 10));
        // The message carries the rect's name, which tells the caller which one missed its
        // Prepare.
        Assert.Equal("animatorData is null for loose", Assert.Throws<NullReferenceException>(() => fade.Show(loose, 0f, false)).Message);
        var bare = Rect("bare", Vector2.Zero, new Vector2(10, 10), group: false);
        // The missing group is reported as early as Prepare, before any show.
        Assert.Equal("CanvasGroup required on animated rect", Assert.Throws<NullReferenceException>(() => fade.Prepare(bare)).Message);
    }
}
