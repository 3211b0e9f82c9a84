/*
 * Checks a fill bar made of a forward and a back image, whose gap shows a change while it is under
 * way. A fall moves the forward image at once and lets the back one follow; a rise does the
 * opposite. A helper builds the bar with a linear tween of half a second, so fill amounts can be
 * worked out for a given moment. The tests set values, run time, and read fills, texts, colour and
 * alpha. The class belongs to a shared xUnit collection, so it doesn't run in parallel with others
 * in it.
 */
using Engine;
using Engine.Tweening;
using Engine.UI;
using TestSupport;
using Vantrel;

namespace Kestrova.Tests.UI;

/// <summary>The two-image fill bar: its value texts, the drain and fill of its images, and hiding while full.</summary>
[Collection(ProcessWide.Name)]
public sealed class ProgressBarTests : UiFixture
{
    /// <summary>
    /// Builds the bar with its images, value text and canvas group, but leaves the name text unset,
    /// which the test of missing widgets relies on.
    /// </summary>
    private ProgressBarUI MakeBar(ProgressBarUI.ProgressTextType textType = ProgressBarUI.ProgressTextType.None, bool hideWhenFull = false)
    {
        var go = new GameObject("Bar", typeof(RectTransform), typeof(CanvasGroup));
        go.transform.SetParent(MainCanvas.transform, false);
        var back = new GameObject("Back", typeof(RectTransform), typeof(Image));
        back.transform.SetParent(go.transform, false);
        var forward = new GameObject("Forward", typeof(RectTransform), typeof(Image));
        forward.transform.SetParent(go.transform, false);
        var text = new GameObject("Text", typeof(RectTransform), typeof(Text));
        text.transform.SetParent(go.transform, false);
        var bar = go.AddComponent<ProgressBarUI>();
        bar.progressBack = back.GetComponent<Image>();
        bar.progressForward = forward.GetComponent<Image>();
        bar.progressText = text.GetComponent<Text>();
        bar.progressTextType = textType;
        bar.hideWhenFull = hideWhenFull;
        // Linear easing makes the fill proportional to time: after 0.25 seconds a change is half
        // done.
        bar.tweenSettings = new TweenSettings(0.5f, System.Numerics.Vector3.Zero, Ease.Linear);
        return bar;
    }

    [Theory]
    [InlineData(ProgressBarUI.ProgressTextType.Percent, 1, 8, "12%")]
    [InlineData(ProgressBarUI.ProgressTextType.Percent, 3, 8, "38%")]
    [InlineData(ProgressBarUI.ProgressTextType.Percent, 5, 8, "62%")]
    [InlineData(ProgressBarUI.ProgressTextType.Percent, 8, 8, "100%")]
    [InlineData(ProgressBarUI.ProgressTextType.MinMax, 3, 10, "3/10")]
    [InlineData(ProgressBarUI.ProgressTextType.Value, 3, 10, "3")]
    [InlineData(ProgressBarUI.ProgressTextType.None, 3, 10, "")]
    public void The_value_text_follows_its_type_and_rounds_half_to_even(ProgressBarUI.ProgressTextType type, int current, int max, string expected)
    {
        // The eighths land on exact halves: 12.5 goes to 12 and 62.5 to 62, while 37.5 goes to 38,
        // each to the even neighbour.
        var bar = MakeBar(type);
        bar.SetValue(current, max, instant: false);
        Assert.Equal(expected, bar.progressText!.text);
        // The forward image has the new value without a frame having run, although the set is not
        // instant: seen from a new bar, these values are no rise.
        Assert.Equal((float)current / max, bar.progressForward!.fillAmount, 5);
    }

    [Theory]
    [InlineData(ProgressBarUI.ProgressTextType.Percent, "0%")]
    [InlineData(ProgressBarUI.ProgressTextType.MinMax, "3/0")]
    public void A_maximum_of_zero_shows_an_empty_bar_instead_of_a_fraction_that_is_not_a_number(ProgressBarUI.ProgressTextType type, string expected)
    {
        var bar = MakeBar(type);
        // The division by zero must not reach the fills, so both images are set to 0. The min/max
        // text still writes the numbers it was given, "3/0".
        bar.SetValue(3, 0, instant: true);
        Assert.Equal(expected, bar.progressText!.text);
        Assert.Equal(0f, bar.progressBack!.fillAmount);
        Assert.Equal(0f, bar.progressForward!.fillAmount);
    }

    [Fact]
    public void Falling_drops_the_forward_image_at_once_and_drains_the_back_one_rising_does_the_reverse()
    {
        var bar = MakeBar();
        bar.SetValue(0.8f, true);
        // The tweens have to go on while game time stands still, so the waits below advance them
        // by real time only.
        Time.timeScale = 0f;

        bar.SetValue(0.5f, false);
        Assert.Equal(0.5f, bar.progressForward!.fillAmount, 5);
        Assert.Equal(0.8f, bar.progressBack!.fillAmount, 5);
        RunSeconds(0.25f);
        // Halfway through the drain from 0.8 to 0.5: 0.8 - 0.3 / 2 = 0.65.
        Assert.Equal(0.65f, bar.progressBack.fillAmount, 2);
        // Brings the total to 0.55 seconds, just past the tween's end.
        RunSeconds(0.3f);
        Assert.Equal(0.5f, bar.progressBack.fillAmount, 5);

        bar.SetValue(0.8f, false);
        Assert.Equal(0.8f, bar.progressBack.fillAmount, 5);
        Assert.Equal(0.5f, bar.progressForward.fillAmount, 5);
        RunSeconds(0.55f);
        Assert.Equal(0.8f, bar.progressForward.fillAmount, 5);
    }

    [Fact]
    public void A_set_during_a_running_tween_first_brings_it_to_its_end()
    {
        var bar = MakeBar();
        bar.SetValue(1f, true);
        bar.SetValue(0.2f, false);
        // Stops a fifth of the way in, where the back image is near 1 - 0.8 / 5 = 0.84. Measured
        // from there, 0.6 would be a fall and not a rise.
        RunSeconds(0.1f);

        bar.SetValue(0.6f, false);

        // the drain to 0.2 finished first, so 0.6 is a rise from 0.2
        Assert.Equal(0.6f, bar.progressBack!.fillAmount, 5);
        Assert.Equal(0.2f, bar.progressForward!.fillAmount, 5);
    }

    [Fact]
    public void Hide_when_full_fades_the_bar_only_when_both_images_are_full()
    {
        var bar = MakeBar(hideWhenFull: true);
        var group = bar.GetComponent<CanvasGroup>()!;
        // A reset bar is full, so it is hidden straight away.
        bar.ResetBar();
        Assert.Equal(0f, group.alpha);

        // An instant set leaves the alpha as it was; the tweened set after it is what brings the
        // bar back.
        bar.SetValue(0.5f, true);
        Assert.Equal(0f, group.alpha);
        bar.SetValue(0.3f, false);
        Assert.Equal(1f, group.alpha);

        bar.SetValue(1f, false);
        // The back image is already full, but the forward one is still rising from 0.3, so the bar
        // stays visible.
        Assert.Equal(1f, group.alpha);
        RunSeconds(0.6f);
        // The rise has ended by now, so this call finds both images full and hides the bar.
        bar.SetValue(1f, false);
        Assert.Equal(0f, group.alpha);
    }

    [Fact]
    public void The_gradient_colours_the_forward_image_at_once_or_by_the_end_of_the_tween()
    {
        var bar = MakeBar();
        bar.useGradient = true;
        bar.gradient = new Gradient(new Gradient.Key(0f, Color.red), new Gradient.Key(1f, Color.green));

        bar.SetValue(0.25f, true);
        // A quarter of the way from red to green: red 1 - 0.25 = 0.75, green 0.25.
        Assert.Equal(new Color(0.75f, 0.25f, 0f, 1f), bar.progressForward!.color);

        bar.SetValue(1f, false);
        // During a tweened rise the colour moves along with the tween, so the end colour isn't
        // there yet.
        Assert.NotEqual(Color.green, bar.progressForward.color);
        RunSeconds(0.6f);
        Assert.Equal(Color.green, bar.progressForward.color);
    }

    [Fact]
    public void Missing_widgets_are_named_and_missing_images_make_the_fraction_setters_do_nothing()
    {
        var bar = MakeBar();
        bar.progressBack = null;
        // Without the back image the setter does nothing, yet still returns the bar, so chained
        // calls keep working.
        Assert.Same(bar, bar.SetValue(0.5f, true));
        // The setters for name and colour throw instead, and the message carries the field that
        // has to be assigned.
        Assert.Contains("nameText", Assert.Throws<InvalidOperationException>(() => bar.SetName("XP")).Message);
        bar.progressForward = null;
        Assert.Contains("progressForward", Assert.Throws<InvalidOperationException>(() => bar.SetColor(Color.red)).Message);
    }

    [OptimizedBuildFact]
    public void A_bar_that_keeps_changing_drains_fills_and_colours_without_allocating()
    {
        var bar = MakeBar();
        bar.useGradient = true;
        bar.gradient = new Gradient(new Gradient.Key(0f, Color.red), new Gradient.Key(1f, Color.green));
        bar.SetValue(1f, instant: true);
        // hits and regeneration: down by 5, up by 3, a tween cut short now and then; the first few make the tweens
        void Changes(int from, int to)
        {
            for (int i = from; i < to; i++)
            {
                // Each round ends 5 of 500 lower than the last: round 0 ends at 453, round 1 goes
                // down to 445 and up to 448.
                bar.SetValue((450 - 5 * i) / 500f, instant: false);
                // Each third round waits only 0.1 of the tween's 0.5 seconds, so the next set has
                // to finish a running tween. That path must not allocate either.
                RunSeconds(i % 3 == 0 ? 0.1f : 0.6f);
                bar.SetValue((453 - 5 * i) / 500f, instant: false);
                RunSeconds(0.6f);
            }
        }
        Changes(0, 6);
        // Repeats the first rounds until their allocations settle, so that one-time costs don't
        // count in the measurement.
        Warm.UntilSteady(() => Changes(0, 6));

        // Covers 74 rounds of two changes each, which makes 148, together with the frames run
        // between them.
        long allocated = Warm.FewestBytes(() => Changes(6, 80));

        // the last change: 453 - 5 * 79
        Assert.Equal(58f / 500f, bar.progressForward!.fillAmount, 5);
        Assert.Equal(58f / 500f, bar.progressBack!.fillAmount, 5);
        Assert.Equal(bar.gradient.Evaluate(58f / 500f), bar.progressForward.color);
        Assert.True(allocated == 0, $"{allocated} B allocated over 148 changes of the bar");
    }

    [Theory]
    [InlineData(500, 499, "499/500")]
    [InlineData(500, 0, "0/500")]
    [InlineData(500, 500, "500/500")]
    [InlineData(500, 501, "501/500")]
    [InlineData(500, -3, "-3/500")]
    [InlineData(0, 3, "3/0")]
    public void A_bar_with_the_texts_of_every_value_made_ahead_writes_what_a_formatted_one_does(int max, int current, string expected)
    {
        var bar = MakeBar(ProgressBarUI.ProgressTextType.MinMax);
        // With this flag the texts are prepared for the values of a maximum. Values outside that
        // range, such as 501 or -3 of 500, must still come out the same as formatted ones.
        bar.textsForEveryValue = true;
        // A first set with the same maximum comes before the one under test, so the second meets a
        // bar that already knows this maximum.
        bar.SetValue(max / 2, max, instant: true);
        bar.SetValue(current, max, instant: true);
        Assert.Equal(expected, bar.progressText!.text);
        // a new maximum makes its own texts
        bar.SetValue(current, max + 1, instant: true);
        // Texts kept from the old maximum would still end in "/500" here instead of "/501".
        Assert.Equal($"{current}/{max + 1}", bar.progressText.text);
    }
}
