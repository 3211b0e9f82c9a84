/*
 * Exercises the base view's state machine: visible, hiding, not visible and showing. Most tests
 * take a view from Hidden, which hides it and then attaches listeners, so the shared event list
 * starts empty and holds only what the test causes. They then mix instant calls, whose results are
 * checked at once, with animated ones, checked after a counted number of frames. MoveAndFade
 * supplies the usual 0.8 s animation, and the expected times and progress values are worked out
 * from it.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Kestrova.UI.Animation;

namespace Kestrova.Tests.UI;

/// <summary>The view base: its four visibility states, animated and instant shows and hides on real time, and the back key.</summary>
public sealed class ViewTests : UiFixture
{
    private readonly List<string> _events = new();

    /// <summary>
    /// Setup runs while the template builds its object, so the behaviours are configured before the
    /// view is used. The view starts visible and is hidden instantly here.
    /// </summary>
    private UIView Hidden(Action<UIView>? setup = null)
    {
        var view = MakeView<UIView>("Screen", setup);
        view.HideView(true);
        Listen(view);
        return view;
    }

    private void Listen(UIView view)
    {
        view.showBehavior.OnStart += () => _events.Add("show start");
        view.showBehavior.OnFinished += () => _events.Add("show finished");
        view.hideBehavior.OnStart += () => _events.Add("hide start");
        view.hideBehavior.OnFinished += () => _events.Add("hide finished");
        // This is a static, assigned rather than added to, so it replaces any earlier handler and
        // records actions from whichever view raises them.
        UIView.onUIViewAction = (v, type) => _events.Add("action " + type);
    }

    /// <summary>Move 0.3 + 0.5 and fade 0 + 0.5: the acceptance timings (0.8 s in all).</summary>
    private static void MoveAndFade(UIViewBehavior behavior)
    {
        // The parts run side by side, so the total is the later end: 0.3 + 0.5 = 0.8 s for the
        // move against 0.5 s for the fade.
        var a = behavior.Animation;
        a.Move.Enabled = true;
        a.Move.StartDelay = 0.3f;
        a.Move.Duration = 0.5f;
        a.Fade.Enabled = true;
        // The fade follows the behaviour's own type: 0 to 1 for a show, 1 to 0 for a hide.
        a.Fade.From = a.AnimationType == AnimationType.Show ? 0f : 1f;
        a.Fade.To = a.AnimationType == AnimationType.Show ? 1f : 0f;
        a.Fade.Duration = 0.5f;
    }

    [Theory]
    [InlineData(true)]  // a window that takes taps: none on its way out or out, all again once back
    [InlineData(false)] // one its template made click-through stays so after a hide and a show
    public void A_window_on_its_way_out_lets_taps_through_to_what_lies_under_it(bool blocks)
    {
        int below = 0;
        var under = MakeButtonObject(MainCanvas.transform, "Below");
        under.GetComponent<Button>()!.onClick.AddListener(() => below++);
        var view = MakeView<UIView>("Window", v =>
        {
            v.gameObject.AddComponent<Image>(); // its backdrop covers the button
            // Its own sorting order puts the window above the button, so a tap reaches the button
            // only when the window lets it through.
            v.Canvas.overrideSorting = true;
            v.Canvas.sortingOrder = 10;
            v.GetComponent<CanvasGroup>()!.blocksRaycasts = blocks;
            foreach (var (behavior, from, to) in new[] { (v.showBehavior, 0f, 1f), (v.hideBehavior, 1f, 0f) })
            {
                var fade = behavior.Animation.Fade;
                fade.Enabled = true;
                fade.From = from;
                fade.To = to;
                fade.Duration = 0.5f;
            }
        });
        var button = under.GetComponent<Button>();

        Click(button);
        // The counter adds up over the whole test: a blocking window has let none through so far,
        // a click-through one has let one.
        Assert.Equal(blocks ? 0 : 1, below);

        view.HideView(false);
        RunSeconds(0.1f);
        Assert.True(view.IsHiding);
        Click(button);
        Assert.Equal(blocks ? 1 : 2, below);

        view.ShowView(false);
        RunSeconds(0.1f);
        Assert.True(view.IsShowing);
        Click(button); // a window coming back takes taps at once
        RunSeconds(1f);
        Assert.True(view.IsVisible);
        Click(button);
        // Two taps were made since the last check, one while showing and one once visible. The
        // blocking window stopped both and stays at 1; the click-through one passed both, 2 + 2 =
        // 4.
        Assert.Equal(blocks ? 1 : 4, below);
        Assert.Equal(blocks, view.CanvasGroup.blocksRaycasts);

        // a hide cut short by a show
        view.HideView(false);
        RunSeconds(0.1f);
        // The running hide never reaches its end, so the show itself has to restore the window's
        // earlier blocking setting: the count stays at 1 or goes from 4 to 5.
        view.ShowView(true);
        Click(button);
        Assert.Equal(blocks ? 1 : 5, below);
    }

    [Fact]
    public void A_new_view_is_visible_and_its_first_instant_hide_says_nothing_while_the_second_says_all()
    {
        var view = MakeView<UIView>();
        Assert.Equal(VisibilityState.Visible, view.Visibility);
        Assert.Equal(1f, view.VisibilityProgress);
        Listen(view);

        // The first instant hide of a fresh view changes its state and deactivates the object but
        // raises nothing, which is what lets a screen start hidden without a sound.
        view.HideView(true);
        Assert.Equal(VisibilityState.NotVisible, view.Visibility);
        Assert.False(view.gameObject.activeSelf);
        Assert.Empty(_events);

        view.ShowView(true);
        // Drops the events of the show, so the list below holds the second hide alone.
        _events.Clear();
        view.HideView(true);
        Assert.Equal(["hide start", "action Hide", "hide finished"], _events);
        Assert.Equal(VisibilityState.NotVisible, view.Visibility);
    }

    [Fact]
    public void An_instant_show_ends_visible_inside_the_call_raising_start_then_finished_and_starts_the_loop()
    {
        var view = Hidden(v =>
        {
            var loop = v.loopBehavior.Animation;
            loop.Scale.Enabled = true;
            loop.Scale.From = Vector3.One;
            // The Z of 5 is there to be overridden: the last check expects the loop's target scale
            // to have a Z of 1.
            loop.Scale.To = new Vector3(1.1f, 1.1f, 5f);
            loop.Scale.Duration = 0.4f;
        });

        // No part of the show animation is enabled here; an instant show ends visible all the
        // same.
        view.ShowView(true);

        Assert.Equal(VisibilityState.Visible, view.Visibility);
        Assert.Equal(1f, view.VisibilityProgress);
        Assert.Equal(["show start", "action Show", "show finished", "action Loop"], _events);
        // The loop's tween is looked up by its id, which shows that it really runs and was not
        // merely announced.
        Assert.True(Tween.IsTweening(UIAnimator.GetTweenId(view.rectTransform, AnimationType.Loop, AnimationAction.Scale)));
        Assert.Equal(1f, view.loopBehavior.Animation.Scale.To.Z);
    }

    [Fact]
    public void An_animated_show_passes_showing_for_the_total_of_its_parts_on_real_time_even_with_game_time_stopped()
    {
        var view = Hidden(v => MoveAndFade(v.showBehavior));
        // The whole animation starts with its earliest part, the fade at 0 s, and ends with its
        // latest, the move at 0.8 s.
        Assert.Equal(0f, view.showBehavior.Animation.StartDelay);
        Assert.Equal(0.8f, view.showBehavior.Animation.TotalDuration, 5);
        Time.timeScale = 0f;

        view.ShowView(false);
        Assert.Equal(VisibilityState.Showing, view.Visibility);
        // An animated show announces the action inside the call and its start on a later frame; an
        // instant one raises the start first.
        Assert.Equal(["action Show"], _events);
        Assert.Equal(0f, view.CanvasGroup.alpha, 3);

        Run(1);
        Assert.Equal(["action Show", "show start"], _events);
        // 1 + 24 frames make about 0.417 s. Progress is then 0.417 / 0.8 = 0.52, and an even fade
        // would stand at 0.417 / 0.5 = 0.83, both within the ranges.
        RunSeconds(0.4f);
        Assert.Equal(VisibilityState.Showing, view.Visibility);
        Assert.InRange(view.VisibilityProgress, 0.45f, 0.6f);
        Assert.InRange(view.CanvasGroup.alpha, 0.7f, 0.95f);

        // 21 more frames bring the time to about 0.767 s, just short of 0.8 s; the six after that
        // bring it to 0.867 s, past the end.
        RunSeconds(0.35f);
        Assert.Equal(VisibilityState.Showing, view.Visibility);
        RunSeconds(0.1f);
        Assert.Equal(VisibilityState.Visible, view.Visibility);
        Assert.Equal("show finished", _events[^1]);
        Assert.Equal(1f, view.CanvasGroup.alpha, 3);
        Assert.Equal(Vector2.Zero, view.rectTransform.anchoredPosition);
    }

    [Fact]
    public void An_animated_hide_waits_the_buffer_before_it_is_hidden_and_deactivates_the_object()
    {
        var view = Hidden(v => MoveAndFade(v.hideBehavior));
        view.ShowView(true);
        _events.Clear();

        view.HideView(false);
        Assert.Equal(VisibilityState.Hiding, view.Visibility);
        // Rounded up to 50 frames, about 0.833 s: the 0.8 s animation is over but the view still
        // counts as hiding. Six more frames, to about 0.933 s, cover the rest of the buffer.
        RunSeconds(0.82f);
        Assert.Equal(VisibilityState.Hiding, view.Visibility);
        Assert.True(view.gameObject.activeSelf);

        RunSeconds(0.1f);
        Assert.Equal(VisibilityState.NotVisible, view.Visibility);
        Assert.False(view.gameObject.activeSelf);
        Assert.Equal(["action Hide", "hide start", "hide finished"], _events);
    }

    [Fact]
    public void A_show_without_enabled_parts_only_activates_the_object_and_a_hide_without_parts_changes_nothing()
    {
        var view = Hidden(v => v.disableCanvasWhenHidden = true);
        Assert.False(view.Canvas.enabled);

        // An animated show with nothing to animate wakes the object but leaves both the state and
        // the disabled canvas as they were, so a caller cannot take an active object for a visible
        // view.
        view.ShowView(false);
        Assert.True(view.gameObject.activeSelf);
        Assert.Equal(VisibilityState.NotVisible, view.Visibility);
        Assert.False(view.Canvas.enabled);

        view.ShowView(true);
        // The instant show made the view visible; the animated hide has no enabled part, so it
        // neither starts nor raises a hide event.
        view.HideView(false);
        Assert.Equal(VisibilityState.Visible, view.Visibility);
        Assert.DoesNotContain(_events, e => e.StartsWith("hide", StringComparison.Ordinal));
    }

    [Fact]
    public void A_hide_during_a_show_jumps_the_show_to_its_end_without_finishing_it_and_hides_from_there()
    {
        var view = Hidden(v => { MoveAndFade(v.showBehavior); MoveAndFade(v.hideBehavior); });
        view.ShowView(false);
        // At 0.2 s the fade is under way and the move still waits in its 0.3 s delay, so the hide
        // interrupts both kinds of part.
        RunSeconds(0.2f);
        _events.Clear();

        view.HideView(false);

        Assert.Equal(VisibilityState.Hiding, view.Visibility);
        Assert.DoesNotContain("show finished", _events);
        Assert.False(Tween.IsTweening(UIAnimator.GetTweenId(view.rectTransform, AnimationType.Show, AnimationAction.Fade)));
        // The alpha is already 1 though the fade had run for just 0.2 of its 0.5 s, so the hide
        // starts from the fully shown look and not from a half-faded one.
        Assert.Equal(1f, view.CanvasGroup.alpha, 3);
        RunSeconds(1f);
        Assert.Equal(VisibilityState.NotVisible, view.Visibility);

        // and a show cuts a running hide short the same way
        view.ShowView(false);
        RunSeconds(0.2f);
        view.HideView(false);
        RunSeconds(0.2f);
        _events.Clear();
        view.ShowView(false);
        Assert.Equal(VisibilityState.Showing, view.Visibility);
        Assert.DoesNotContain("hide finished", _events);
    }

    [Fact]
    public void Repeating_a_show_while_showing_or_a_hide_while_hiding_changes_nothing()
    {
        var view = Hidden(v => { MoveAndFade(v.showBehavior); MoveAndFade(v.hideBehavior); });
        view.ShowView(false);
        // 24 frames of the 0.8 s show put the progress near one half, so a restart would be seen
        // as a drop.
        RunSeconds(0.4f);
        float progress = view.VisibilityProgress;
        view.ShowView(false);
        Assert.Equal(VisibilityState.Showing, view.Visibility);
        Assert.Equal(progress, view.VisibilityProgress);

        RunSeconds(1f);
        view.HideView(false);
        RunSeconds(0.4f);
        progress = view.VisibilityProgress;
        view.HideView(false);
        Assert.Equal(progress, view.VisibilityProgress);
    }

    [Fact]
    public void A_hide_of_an_inactive_view_only_stops_a_running_show()
    {
        var view = Hidden(v => MoveAndFade(v.showBehavior));
        view.ShowView(false);
        // Deactivates the object directly, past HideView, which leaves the show unfinished on an
        // inactive view.
        view.gameObject.SetActive(false);

        view.HideView(true);

        // The interrupted show is settled as visible even though the object is inactive, and the
        // requested hide does not take place.
        Assert.Equal(VisibilityState.Visible, view.Visibility);
        Assert.DoesNotContain("hide start", _events);
    }

    [Fact]
    public void The_back_key_raises_the_back_event_only_while_visible_and_not_disabled()
    {
        var view = Hidden(v => MoveAndFade(v.showBehavior));
        int backs = 0;
        view.EventBack += () => backs++;

        view.ShowView(false);
        // A tap takes two frames, so both the press and the release fall well inside the 0.8 s
        // show.
        TapKey(KeyCode.Escape);
        Assert.Equal(0, backs);

        RunSeconds(1f);
        TapKey(KeyCode.Escape);
        Assert.Equal(1, backs);

        view.isBackEventDisabled = true;
        TapKey(KeyCode.Escape);
        Assert.Equal(1, backs);

        // The flag holds back the key alone: calling the handler directly still raises the event.
        view.BackHandler();
        Assert.Equal(2, backs);
    }

    [Fact]
    public void The_tween_ids_name_the_view_the_type_and_the_part()
    {
        var view = Hidden(v => MoveAndFade(v.showBehavior));
        int id = view.rectTransform.GetInstanceID();
        // The instance id is negative here, so an id string begins with a minus sign as well as
        // using the character as its separator.
        Assert.True(id < 0);
        Assert.Equal($"{id}-Hide-Fade", UIAnimator.GetTweenId(view.rectTransform, AnimationType.Hide, AnimationAction.Fade));

        view.ShowView(false);
        // The move's tween exists as soon as the call returns, although its 0.3 s delay has not
        // passed; the scale part is not enabled and gets none.
        Assert.True(Tween.IsTweening($"{id}-Show-Move"));
        Assert.True(Tween.IsTweening($"{id}-Show-Fade"));
        Assert.False(Tween.IsTweening($"{id}-Show-Scale"));
    }
}
