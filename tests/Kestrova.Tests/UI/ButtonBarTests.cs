/*
 * Checks the speed-boost widget: its time text, its pop-in and pop-out, its click event and its
 * looks with the boost on or off. Apart from the time format cases, each test starts from
 * MakeWidget, which puts a fully wired widget on the main canvas. Show and Hide animate the scale,
 * so the tests run time before they read the final size or the active state. Tests that cut in
 * early leave that wait out on purpose.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Vantrel.UI;
using VantrelUI;

namespace Kestrova.Tests.UI;

/// <summary>The pop-in button bar and the speed-boost widget's faces and time text.</summary>
public sealed class ButtonBarTests : UiFixture
{
    /// <summary>
    /// The fraction is dropped, not rounded: 75.9 becomes 75, which is 1 minute and 15 seconds. A
    /// value just below zero shows as 00:00 without a sign, and 6000 seconds give 100 minutes
    /// because there is no hours field.
    /// </summary>
    [Theory]
    [InlineData(75.9f, "01:15")]
    [InlineData(9.5f, "00:09")]
    [InlineData(0.05f, "00:00")]
    [InlineData(600f, "10:00")]
    [InlineData(6000f, "100:00")]
    [InlineData(-0.4f, "00:00")]
    public void The_time_left_reads_as_minutes_and_seconds_with_uncapped_minutes(float seconds, string expected) =>
        Assert.Equal(expected, TimeBoostWidget.FormatTime(seconds));

    private TimeBoostWidget MakeWidget()
    {
        var rt = MakeButtonObject(MainCanvas.transform, "Boost");
        var go = rt.gameObject;
        go.AddComponent<UIButton>();
        var time = new GameObject("Time", typeof(RectTransform));
        time.transform.SetParent(rt, false);
        var text = new GameObject("Text", typeof(RectTransform), typeof(Text));
        text.transform.SetParent(time.transform, false);
        // Switched off before the widget is added, so that its start-up code finds the fields
        // below filled.
        go.SetActive(false);
        var widget = go.AddComponent<TimeBoostWidget>();
        widget.timeGroup = time;
        widget.timeText = text.GetComponent<Text>();
        widget.buttonImage = go.GetComponent<Image>();
        // The ad face and the two icons stay outside the canvas, as only their active state is
        // read.
        widget.rvGroup = new GameObject("Ad Face");
        widget.activeIcon = new GameObject("On");
        widget.inactiveIcon = new GameObject("Off");
        widget.inactiveButtonBackgroundColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        go.SetActive(true);
        return widget;
    }

    [Fact]
    public void Show_grows_from_nothing_and_hide_shrinks_then_deactivates_unless_a_show_cuts_in()
    {
        var widget = MakeWidget();
        widget.Show();
        // Read before any time runs: Show itself sets the scale to zero, so the button can't flash
        // at full size.
        Assert.Equal(Vector3.Zero, widget.transform.localScale);
        RunSeconds(0.3f);
        Assert.Equal(1f, widget.transform.localScale.X, 3);
        Assert.True(widget.Active);

        widget.Hide();
        RunSeconds(0.3f);
        Assert.False(widget.Active);
        Assert.False(widget.gameObject.activeSelf);

        // All three calls come with no time between them. The last Show has to cancel the
        // switch-off that Hide left pending, or the object would go inactive during the wait.
        widget.Show();
        widget.Hide();
        widget.Show();
        RunSeconds(0.3f);
        Assert.True(widget.gameObject.activeSelf);
        Assert.Equal(1f, widget.transform.localScale.X, 3);
    }

    [Fact]
    public void The_click_is_forwarded_once_however_often_it_was_shown_and_not_after_a_hide()
    {
        var widget = MakeWidget();
        int clicks = 0;
        widget.EventClick += () => clicks++;
        widget.Show();
        // A second Show must not subscribe to the button again, or one click would count twice.
        widget.Show();
        // The button has to grow first, since at scale zero it has no area to hit.
        RunSeconds(0.3f);
        Click(CentreOf((RectTransform)widget.transform));
        Assert.Equal(1, clicks);

        widget.Hide();
        // No time is run after Hide, so forwarding has to end with the call and not with the later
        // switch-off.
        Click(CentreOf((RectTransform)widget.transform));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_faces_paint_the_background_and_the_pulse_runs_on_real_time_only_while_the_boost_is_on()
    {
        var widget = MakeWidget();
        widget.ShowRvGroup(true);
        Assert.True(widget.rvGroup!.activeSelf);
        // The grey is the inactive colour set in MakeWidget; without the ad face the background
        // goes back to white.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), widget.buttonImage!.color);
        Assert.True(widget.inactiveIcon!.activeSelf);
        widget.ShowRvGroup(false);
        Assert.Equal(Color.white, widget.buttonImage.color);

        widget.SetTime(75.9f);
        Assert.Equal("01:15", widget.timeText!.text);

        // Stops game time, so growth of the time group below proves that the pulse runs on real
        // time.
        Time.timeScale = 0f;
        widget.SetActive(true);
        Assert.True(widget.activeIcon!.activeSelf);
        Assert.False(widget.inactiveIcon.activeSelf);
        RunSeconds(0.25f);
        Assert.True(widget.timeGroup!.transform.localScale.X > 1.01f);

        widget.SetActive(false);
        // The scale is back at one as soon as the boost goes off; the second look after 0.25
        // seconds shows that the pulse has stopped and not merely been reset.
        Assert.Equal(Vector3.One, widget.timeGroup.transform.localScale);
        RunSeconds(0.25f);
        Assert.Equal(Vector3.One, widget.timeGroup.transform.localScale);
    }

    [Fact]
    public void Active_set_twice_changes_the_object_once()
    {
        var widget = MakeWidget();
        int enables = 0;
        widget.gameObject.AddComponent<EnableCounter>().onEnable = () => enables++;
        widget.Active = false;
        // Counting starts from the inactive state, so only the two assignments below can add to
        // it.
        enables = 0;
        widget.Active = true;
        widget.Active = true;
        Assert.Equal(1, enables);
    }

    private sealed class EnableCounter : Component
    {
        public Action? onEnable;
        /// <summary>
        /// Runs for the first time while the component is being added, before the callback is
        /// assigned, hence the null check.
        /// </summary>
        protected override void OnEnable() => onEnable?.Invoke();
    }
}
