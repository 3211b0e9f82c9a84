/*
 * Shows and hides the transition cover and records, in one shared list, each event and callback in
 * the order it arrives. The constructor creates the cover and subscribes to its two lasting
 * events; the tests add one-shot callbacks through OnShowComplete and OnHideComplete and compare
 * the whole list, so an extra or misplaced call fails too. Animated cases run frames between the
 * calls, while instant ones are checked without running any.
 */
using Engine;
using Vantrel.UI;

namespace Kestrova.Tests.UI;

/// <summary>The transition cover on its real template: one-shot completion callbacks and the looks that end with a hide.</summary>
public sealed class TransitionTests : UiFixture
{
    private readonly TransitionController _cover;
    private readonly List<string> _calls = new();

    public TransitionTests()
    {
        _cover = new Menu().Create<TransitionController>();
        // Subscribed after Create, so whatever creation itself raises is not in the list.
        _cover.EventShowComplete += () => _calls.Add("EventShowComplete");
        _cover.EventHideComplete += () => _calls.Add("EventHideComplete");
    }

    private TransitionView View => _cover.view;

    [Fact]
    public void After_creation_the_cover_is_hidden_and_inactive_and_a_hide_calls_nothing_back()
    {
        Assert.Equal(VisibilityState.NotVisible, View.Visibility);
        Assert.False(View.gameObject.activeSelf);
        Assert.False(_cover.isVisible);

        _cover.OnHideComplete(() => _calls.Add("hidden")).Hide(false);
        // 40 frames are about 0.67 s, longer than the 0.5 s in which a real hide completes in the
        // tests below.
        Run(40);
        Assert.Empty(_calls);
    }

    [Fact]
    public void An_instant_show_runs_the_event_then_the_callback_before_it_returns_and_only_once()
    {
        _cover.OnShowComplete(() => _calls.Add("shown")).Show(true);
        Assert.Equal(["EventShowComplete", "shown"], _calls);
        Assert.True(_cover.isVisible);

        _cover.Hide(true);
        // The callback is not given again, so this second show adds just the event.
        _cover.Show(true);
        Assert.Equal(["EventShowComplete", "shown", "EventHideComplete", "EventShowComplete"], _calls);
    }

    [Fact]
    public void An_animated_show_calls_back_when_fully_shown_and_a_show_cut_short_keeps_the_callback_for_the_next()
    {
        _cover.OnShowComplete(() => _calls.Add("shown")).Show(false);
        Assert.True(_cover.isVisible);
        // Five frames, about 0.08 s, leave the show unfinished when the hide arrives.
        Run(5);
        _cover.Hide(false);
        Assert.Equal(VisibilityState.Hiding, View.Visibility);
        RunSeconds(0.5f);
        Assert.Equal(["EventHideComplete"], _calls);
        Assert.False(View.gameObject.activeSelf);

        // No callback is registered here: the one from the interrupted show is still waiting and
        // runs now, after the event.
        _cover.Show(false);
        RunSeconds(0.5f);
        Assert.Equal(["EventHideComplete", "EventShowComplete", "shown"], _calls);
    }

    [Fact]
    public void A_completed_hide_restores_the_panel_the_background_and_the_loading_text()
    {
        var background = View.background!;
        var colour = background.color;
        _cover.Show(true);
        Run(1);
        Assert.Equal("Loading...", View.text!.text);
        // Changes all three looks while the cover is up; the checks after the hide run before any
        // new show, so the hide must be what restores them.
        _cover.ShowAnimationPanel(false).SetBackgroundColor(Color.red).SetText("Going to battle");
        Assert.False(View.animationPanel!.activeSelf);

        _cover.OnHideComplete(() => _calls.Add("hidden")).Hide(false);
        RunSeconds(0.5f);

        Assert.Equal(["EventShowComplete", "EventHideComplete", "hidden"], _calls);
        Assert.True(View.animationPanel.activeSelf);
        Assert.Equal(colour, background.color);
        Assert.Equal("Loading...", View.text.text);
    }

    [Fact]
    public void The_spinner_lights_its_dots_backwards_round_the_ring_every_half_fade_time_of_real_time()
    {
        _cover.Show(true);
        var spinner = View.preloader!;
        Run(1);
        Assert.Equal(8, spinner.items.Count);
        Assert.Equal(VisibilityState.Visible, spinner.Visibility);
        // With game time stopped the dots can advance on real time alone.
        Time.timeScale = 0f;
        var lit = new List<int>();
        // Notes the index each time it changes. With eight dots it steps down from 7, and the
        // limit of 40 frames ends the loop if the spinner stands still.
        for (int i = 0; i < 40 && lit.Count < 4; i++)
        {
            int before = spinner.nextIndex;
            Run(1);
            if (spinner.nextIndex != before) lit.Add(spinner.nextIndex);
        }
        Assert.Equal([7, 6, 5, 4], lit);

        _cover.ShowPreloaderImmediately(false);
        Assert.False(spinner.gameObject.activeSelf);
        _cover.ShowPreloader(true);
        Assert.True(spinner.gameObject.activeSelf);
        // Unlike ShowPreloaderImmediately, this leaves the object active when the call returns.
        _cover.ShowPreloader(false);
        Assert.True(spinner.gameObject.activeSelf);
    }
}
