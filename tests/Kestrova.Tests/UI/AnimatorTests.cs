/*
 * Checks how UIAnimation describes its move, rotate, scale and fade parts and how UIAnimator plays
 * them on a view. The first tests use bare data: the delay and length derived from the parts, the
 * defaults and copying. The next ones ask UIAnimator only for the start and end values of a part,
 * with no tween running. The rest start a tween on a view from MakeView, let time pass with Run or
 * RunSeconds and read the view's alpha, scale or position. A running tween is looked up by target,
 * animation type and part, which is how the loop test sees that one has ended.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Kestrova.UI.Animation;

namespace Kestrova.Tests.UI;

/// <summary>The animation records and the engine that turns them into tweens of a view.</summary>
public sealed class AnimatorTests : UiFixture
{
    /// <summary>
    /// Each tuple goes straight into Enabled, StartDelay and Duration of its part, so a part that
    /// is off still carries its times and a case can show that they are ignored.
    /// </summary>
    private static UIAnimation Parts(AnimationType type, (bool on, float delay, float duration) move, (bool on, float delay, float duration) rotate,
        (bool on, float delay, float duration) scale, (bool on, float delay, float duration) fade)
    {
        var a = new UIAnimation(type);
        (a.Move.Enabled, a.Move.StartDelay, a.Move.Duration) = move;
        (a.Rotate.Enabled, a.Rotate.StartDelay, a.Rotate.Duration) = rotate;
        (a.Scale.Enabled, a.Scale.StartDelay, a.Scale.Duration) = scale;
        (a.Fade.Enabled, a.Fade.StartDelay, a.Fade.Duration) = fade;
        return a;
    }

    /// <summary>
    /// StartDelay is the smallest delay among the enabled parts and TotalDuration the largest delay
    /// plus duration: rotate and scale give min(0.1, 0.2) = 0.1 and max(1.1, 0.4) = 1.1. The type
    /// decides only Enabled: a Punch with just a fade and an Undefined with all four parts are not
    /// enabled, yet their times are still worked out. With scale and fade on, a Punch starts at the
    /// fade's 0, not the scale's 0.2, so the fade counts there too.
    /// </summary>
    public static TheoryData<AnimationType, bool, bool, bool, bool, bool, float, float> Timings => new()
    {
        // type, move, rotate, scale, fade enabled -> Enabled, StartDelay, TotalDuration (move 0.3+0.5, rotate 0.1+1, scale 0.2+0.2, fade 0+0.5)
        { AnimationType.Show, true, false, false, true, true, 0f, 0.8f },
        { AnimationType.Show, true, false, false, false, true, 0.3f, 0.8f },
        { AnimationType.Hide, false, true, true, false, true, 0.1f, 1.1f },
        { AnimationType.Show, false, false, false, false, false, 0f, 0f },
        { AnimationType.Punch, false, false, false, true, false, 0f, 0.5f },
        { AnimationType.Punch, false, false, true, true, true, 0f, 0.5f },
        { AnimationType.Undefined, true, true, true, true, false, 0f, 1.1f },
    };

    [Theory]
    [MemberData(nameof(Timings))]
    public void Enabled_start_delay_and_total_follow_the_enabled_parts(AnimationType type, bool move, bool rotate, bool scale, bool fade,
        bool enabled, float startDelay, float total)
    {
        var a = Parts(type, (move, 0.3f, 0.5f), (rotate, 0.1f, 1f), (scale, 0.2f, 0.2f), (fade, 0f, 0.5f));
        Assert.Equal(enabled, a.Enabled);
        // Compared to five decimals, because sums such as 0.3 + 0.5 need not be exact in floats.
        Assert.Equal(startDelay, a.StartDelay, 5);
        Assert.Equal(total, a.TotalDuration, 5);
    }

    [Fact]
    public void Parts_reset_to_the_defaults_and_copies_are_deep()
    {
        // Nothing is set after construction, so the values below are what the constructor leaves;
        // the last one shows that the type given to the animation is handed on to its parts.
        var a = new UIAnimation(AnimationType.Hide);
        Assert.False(a.Move.Enabled);
        Assert.Equal(-1, a.Fade.NumberOfLoops);
        Assert.Equal(LoopType.Yoyo, a.Rotate.LoopType);
        Assert.Equal(RotateMode.FastBeyond360, a.Rotate.RotateMode);
        Assert.Equal(Ease.Linear, a.Scale.Ease);
        Assert.Equal(0.5f, a.Fade.By);
        Assert.Equal(10, a.Move.Vibrato);
        Assert.Equal(1f, a.Move.Duration);
        Assert.Equal(AnimationType.Hide, a.Scale.AnimationType);

        // The curve is an object of its own, so a shallow copy would share it. One key goes in
        // before the copy and one into the copy after it: the source must stay at 1 key while the
        // copy has 2.
        a.Move.AnimationCurve.AddKey(new Keyframe(0f, 0f));
        var copy = a.Copy();
        copy.Move.Enabled = true;
        copy.Move.AnimationCurve.AddKey(new Keyframe(1f, 1f));
        Assert.False(a.Move.Enabled);
        Assert.Equal(1, a.Move.AnimationCurve.length);
        Assert.Equal(2, copy.Move.AnimationCurve.length);
    }

    [Fact]
    public void A_move_by_direction_comes_in_from_just_off_screen_and_goes_back_out()
    {
        var view = MakeView<UIView>();
        var rt = view.rectTransform;
        rt.anchoredPosition = new Vector2(0f, 40f);
        var show = new UIAnimation(AnimationType.Show);
        show.Move.Enabled = true;
        var hide = new UIAnimation(AnimationType.Hide);
        hide.Move.Enabled = true;
        var start = new Vector3(0f, 40f, 0f);
        // the root canvas spans 540x960 window pixels at 1080x1920 canvas units; the view is 600 wide
        float x = 1080f / 2f + 600f * 0.5f;

        // x is 540 + 300 = 840, so the view's centre lies 840 left of the middle and its right
        // edge exactly on the canvas edge at -540. A move with no direction set uses the left
        // side, and the height of 40 is kept from the start position.
        Assert.Equal(new Vector3(-x, 40f, 0f), UIAnimator.GetAnimationMoveFrom(rt, show, start));
        Assert.Equal(start, UIAnimator.GetAnimationMoveTo(rt, show, start));
        // A hide mirrors a show: it leaves from the start position, and the place off screen is
        // its end.
        Assert.Equal(start, UIAnimator.GetAnimationMoveFrom(rt, hide, start));
        Assert.Equal(new Vector3(-x, 40f, 0f), UIAnimator.GetAnimationMoveTo(rt, hide, start));

        hide.Move.Direction = Direction.TopRight;
        // A corner direction replaces both coordinates, so the start height of 40 no longer
        // counts: y is 960 + 400 = 1360, for a view 800 high.
        Assert.Equal(new Vector3(x, 1920f / 2f + 800f * 0.5f, 0f), UIAnimator.GetAnimationMoveTo(rt, hide, start));
        hide.Move.Direction = Direction.CustomPosition;
        hide.Move.CustomPosition = new Vector3(5f, 6f, 7f);
        // A custom position is taken as it stands, z included, with no canvas or view size added.
        Assert.Equal(hide.Move.CustomPosition, UIAnimator.GetAnimationMoveTo(rt, hide, start));
        Assert.Equal(Direction.BottomLeft, UIAnimator.ReverseDirection(Direction.TopRight));
        Assert.Equal(Direction.MiddleCenter, UIAnimator.ReverseDirection(Direction.MiddleCenter));
    }

    [Fact]
    public void Rotate_and_scale_shows_start_from_their_from_values_and_hides_end_at_their_to_values()
    {
        var show = new UIAnimation(AnimationType.Show);
        // The z values of 7 here and 0 in the hide below are deliberately not 1: the scale results
        // must come back with z = 1, while rotations pass through unchanged.
        show.Rotate.From = new Vector3(0f, 0f, 90f);
        show.Scale.From = new Vector3(0.5f, 0.5f, 7f);
        var hide = new UIAnimation(AnimationType.Hide);
        hide.Rotate.To = new Vector3(0f, 0f, -45f);
        hide.Scale.To = new Vector3(2f, 2f, 0f);
        var startRotation = new Vector3(0f, 0f, 10f);

        Assert.Equal(show.Rotate.From, UIAnimator.GetAnimationRotateFrom(show, startRotation));
        Assert.Equal(startRotation, UIAnimator.GetAnimationRotateTo(show, startRotation));
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), UIAnimator.GetAnimationScaleFrom(show, Vector3.One));
        Assert.Equal(startRotation, UIAnimator.GetAnimationRotateFrom(hide, startRotation));
        Assert.Equal(hide.Rotate.To, UIAnimator.GetAnimationRotateTo(hide, startRotation));
        Assert.Equal(new Vector3(2f, 2f, 1f), UIAnimator.GetAnimationScaleTo(hide, Vector3.One));
        // A loop ignores the given start scale: 3 on each axis goes in and 1 comes out.
        Assert.Equal(Vector3.One, UIAnimator.GetAnimationScaleTo(new UIAnimation(AnimationType.Loop), new Vector3(3f)));
    }

    [Fact]
    public void A_fade_clamps_its_ends_when_animated_and_runs_on_real_time_with_the_game_paused()
    {
        var view = MakeView<UIView>();
        var a = new UIAnimation(AnimationType.Show);
        a.Fade.Enabled = true;
        a.Fade.Duration = 0.5f;
        // With game time stopped, a tween that followed the time scale would stay at its first
        // value, so the alpha seen below can only move on real time.
        Time.timeScale = 0f;

        UIAnimator.Fade(view.rectTransform, a, -0.5f, 1.5f, false);
        // Read before any time has run: the call itself puts the view at the start value, with
        // -0.5 clamped to 0.
        Assert.Equal(0f, view.CanvasGroup.alpha);
        RunSeconds(0.25f);
        // Half of the 0.5 seconds gives about 0.5 on the linear ease; the range leaves room for
        // the step in which the time falls.
        Assert.InRange(view.CanvasGroup.alpha, 0.45f, 0.6f);
        RunSeconds(0.3f);
        Assert.Equal(1f, view.CanvasGroup.alpha);
    }

    [Fact]
    public void A_part_calls_back_at_its_start_and_end_and_an_instant_part_at_once()
    {
        var view = MakeView<UIView>();
        var a = new UIAnimation(AnimationType.Show);
        a.Scale.Enabled = true;
        a.Scale.Duration = 0.2f;
        a.Scale.StartDelay = 0.1f;
        var calls = new List<string>();

        // The instant flag skips the delay of 0.1 and the duration of 0.2, so both callbacks have
        // come, in order, before the call returns.
        UIAnimator.Scale(view.rectTransform, a, Vector3.Zero, Vector3.One, true, () => calls.Add("start"), () => calls.Add("end"));
        Assert.Equal(["start", "end"], calls);

        calls.Clear();
        UIAnimator.Scale(view.rectTransform, a, Vector3.Zero, Vector3.One, false, () => calls.Add("start"), () => calls.Add("end"));
        // The start scale is applied at once even though the delay is still to run. It is (0, 0,
        // 1) and not zero, because z is held at 1.
        Assert.Equal(Vector3.UnitZ, view.rectTransform.localScale);
        Run(1);
        Assert.Equal(["start"], calls);
        // 0.35 seconds covers the delay and the duration, 0.1 + 0.2 = 0.3, so the end callback is
        // due by then.
        RunSeconds(0.35f);
        Assert.Equal(["start", "end"], calls);
        Assert.Equal(Vector3.One, view.rectTransform.localScale);

        calls.Clear();
        // A part that is off does nothing at all, so not even an instant call reports a start or
        // an end.
        a.Scale.Enabled = false;
        UIAnimator.Scale(view.rectTransform, a, Vector3.Zero, Vector3.One, true, () => calls.Add("start"), () => calls.Add("end"));
        Assert.Empty(calls);
    }

    [Fact]
    public void A_loop_eases_to_one_end_then_travels_between_both_and_two_yoyo_loops_repeat_twice()
    {
        var view = MakeView<UIView>();
        var rt = view.rectTransform;
        var a = new UIAnimation(AnimationType.Loop);
        a.Move.Enabled = true;
        a.Move.By = new Vector3(0f, 100f, 0f);
        a.Move.Duration = 0.5f;
        // The way to the first end takes 0.25 seconds, half the duration, and each crossing 0.5: y
        // is -100 at 0.25, 100 at 0.75, -100 at 1.25 and 100 at 1.75. A third crossing under a
        // count of 2 shows that the count is not one of single crossings.
        a.Move.NumberOfLoops = 2;

        UIAnimator.MoveLoop(rt, a, Vector3.Zero);
        RunSeconds(0.25f);
        Assert.Equal(-100f, rt.anchoredPosition.Y, 1);
        RunSeconds(0.5f);
        Assert.Equal(100f, rt.anchoredPosition.Y, 1);
        RunSeconds(0.5f);
        Assert.Equal(-100f, rt.anchoredPosition.Y, 1);
        RunSeconds(0.5f);
        Assert.Equal(100f, rt.anchoredPosition.Y, 1);
        RunSeconds(1.1f);
        // The id depends on target, type and part, so the same one serves for both checks: the
        // loop has run out, and the later call has started nothing under it.
        var id = UIAnimator.GetTweenId(rt, AnimationType.Loop, AnimationAction.Move);
        Assert.False(Tween.IsTweening(id));

        // a loop animation only plays as a loop
        UIAnimator.MoveLoop(rt, new UIAnimation(AnimationType.Show) { Move = { Enabled = true } }, Vector3.Zero);
        Assert.False(Tween.IsTweening(id));
    }

    [Fact]
    public void Stopping_with_completion_puts_each_part_at_its_end_and_a_destroyed_target_is_left_alone()
    {
        var view = MakeView<UIView>();
        var rt = view.rectTransform;
        var a = new UIAnimation(AnimationType.Hide);
        a.Scale.Enabled = true;
        a.Scale.Duration = 1f;
        UIAnimator.Scale(rt, a, Vector3.One, new Vector3(0.2f, 0.2f, 1f), false);
        Run(2);

        // Only two steps of a one-second tween have run, so the scale of 0.2 can only come from
        // the stop, which jumps to the end value when asked to complete.
        UIAnimator.StopAnimations(rt, AnimationType.Hide, true);
        Assert.Equal(new Vector3(0.2f, 0.2f, 1f), rt.localScale);

        // A fresh tween is needed, as the stop above ended the first. The view is then destroyed
        // in mid-tween, and neither the completing stop nor the next step may reach for it.
        UIAnimator.Scale(rt, a, Vector3.One, new Vector3(0.2f, 0.2f, 1f), false);
        EngineObject.DestroyImmediate(view.gameObject);
        UIAnimator.StopAnimations(rt, AnimationType.Hide, true);
        Run(1);
        Assert.Empty(Errors);
    }
}
