/*
 * Checks two helpers that guide the player: a pointing hand that waits for a touch, and a speech
 * bubble with a delayed hide. The tutorial tests arm a callback with OnClick, point at a place, an
 * object or a button, then click and count the steps that ended. One more test locks and unlocks a
 * screen. The bubble tests follow Show and Hide through game time and a change of language.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Vantrel;
using Vantrel.UI;

namespace Kestrova.Tests.BattleScreens;

/// <summary>The tutorial's pointing hand with its dimming and lock, and the speech bubble.</summary>
public sealed class TutorialAndBubbleTests : BattleScreensFixture
{
    private readonly TutorialController _tutorial;
    private readonly BubbleTextController _bubble;
    /// <summary>
    /// Counts the ended steps. The test framework makes a new instance for each test, so it starts
    /// at zero every time.
    /// </summary>
    private int _steps;

    public TutorialAndBubbleTests() : base(withCatalogues: false)
    {
        _tutorial = Create<TutorialController>();
        _bubble = Create<BubbleTextController>();
    }

    [Fact]
    public void On_the_desktop_a_left_click_anywhere_counts_as_the_touch_that_ends_a_step()
    {
        int clicks = 0;
        _tutorial.EventClick += () => clicks++;
        // The callback is armed first and the pointing starts the step.
        _tutorial.OnClick(() => _steps++).Point(new Vector3(270f, 480f, 0f), 0.1f);
        Assert.True(_tutorial.isVisible);
        RunSeconds(0.5f);
        Assert.Equal(0, _steps);

        // Far from the pointed place at (270, 480), to show that the position of the click does
        // not matter here.
        Click(new Vector2(50f, 50f));
        Assert.Equal(1, _steps);
        Assert.Equal(1, clicks);
        Click(new Vector2(50f, 50f));
        Assert.Equal(1, _steps); // the step ended: nothing is armed any more
        RunSeconds(0.3f);
        Assert.False(_tutorial.view.GetHand(0).gameObject.activeSelf);
    }

    [Fact]
    public void A_touch_before_the_hand_has_appeared_already_ends_the_step_and_a_second_pointing_runs_the_step_once()
    {
        var target = new GameObject("Target").transform;
        _tutorial.OnClick(() => _steps++).PointToElement(target, 0.5f, 0f, 0f, 2);
        _tutorial.PointToElement(target, 0.5f, 0f, 0f, 2);
        // No time has run since the pointing, so the 0.5 s delay is still ahead and the hand is
        // not up yet. The click ends the step all the same, and pointing twice has not armed the
        // callback twice.
        Click(new Vector2(300f, 300f));
        Assert.Equal(1, _steps);
        RunSeconds(0.8f); // the hand that pointed stays until the step hides every hand
        Assert.True(_tutorial.view.GetHand(2).gameObject.activeSelf);
        _tutorial.Hide(true);
        Assert.False(_tutorial.view.GetHand(2).gameObject.activeSelf);
    }

    [Fact]
    public void A_step_on_a_button_ends_with_that_button_lifted_above_the_dimming_and_only_its_click_counts()
    {
        var rt = MakeButtonObject(MainCanvas.transform, "Pointed");
        var button = rt.GetComponent<Button>()!;
        int own = 0;
        button.onClick.AddListener(() => own++);
        _tutorial.OnClick(() => _steps++).PointToButton(button, 0.1f, 0f, 40f, true, 0);
        RunSeconds(0.3f);
        Assert.True(_tutorial.view.isOverlayShown);
        // The button gets a Canvas of its own to be drawn above the dimming. It is removed when
        // the step ends, which the null check below confirms.
        Assert.Equal(410, button.GetComponent<Canvas>()!.sortingOrder);

        Click(new Vector2(30f, 900f)); // on the dimming, away from the button
        Assert.Equal(0, _steps);
        Click(CentreOf(rt));
        Assert.Equal(1, _steps);
        // The button's own listener runs as well: the tutorial adds to the click and does not
        // replace it.
        Assert.Equal(1, own);
        RunSeconds(0.3f);
        Assert.Null(button.GetComponent<Canvas>());
        Assert.False(_tutorial.view.isOverlayShown);
    }

    [Fact]
    public void The_lock_makes_a_screen_inert_except_the_spared_button_and_gives_back_only_what_it_took()
    {
        var screen = MakeView<UIView>("Locked");
        var spared = MakeButtonObject(screen.transform, "Spared").GetComponent<Button>()!;
        var other = MakeButtonObject(screen.transform, "Other").GetComponent<Button>()!;
        var inert = MakeButtonObject(screen.transform, "Inert").GetComponent<Button>()!;
        // Switched off before the lock, so unlocking has to remember which buttons it disabled
        // itself and leave this one off.
        inert.interactable = false;
        var scroll = new GameObject("Scroll", typeof(RectTransform)).AddComponent<ScrollRect>();
        scroll.transform.SetParent(screen.transform, false);
        scroll.enabled = false;

        _tutorial.LockView(screen, spared);
        Assert.True(spared.interactable);
        Assert.False(other.interactable);
        _tutorial.UnlockView();
        Assert.True(other.interactable);
        Assert.False(inert.interactable);
        Assert.True(scroll.enabled); // scroll views come back enabled whatever they were
    }

    [Fact]
    public void Showing_the_bubble_again_within_the_delay_keeps_it_up_and_the_delay_runs_on_game_time()
    {
        _bubble.Reset().SetText("Tap the card").SetFont(35, Color.white, FontStyles.Bold);
        _bubble.Show(new Vector3(270f, 480f, 0f));
        _bubble.Hide(1f, false);
        RunSeconds(0.5f);
        // The first Hide would be due at 1 s. Showing again at 0.5 s cancels it, so the bubble is
        // still up at 1.5 s.
        _bubble.Show(new Vector3(270f, 500f, 0f));
        RunSeconds(1f);
        Assert.True(_bubble.IsVisible());

        _bubble.Hide(1f, false);
        TimeScaleWrapper.StopTime();
        // Twice the delay passes with game time stopped, and the bubble stays up.
        RunSeconds(2f);
        Assert.True(_bubble.IsVisible());
        TimeScaleWrapper.ResumeTime();
        // Covers the full 1 s delay, since none of it ran during the stop, with 0.3 s left for the
        // bubble to disappear.
        RunSeconds(1.3f);
        Assert.False(_bubble.IsVisible());
        Assert.False(_bubble.view!.bubbleGroup!.gameObject.activeSelf);
        Assert.Equal(35f, _bubble.view.bubbleText!.fontSize);
    }

    [Fact]
    public void A_change_of_language_hides_a_shown_bubble_at_once_and_runs_its_hide_callback()
    {
        int hidden = 0, events = 0;
        _bubble.onHideComplete += () => events++;
        _bubble.Reset().SetText("Hello").OnHide(() => hidden++);
        _bubble.Show(new Vector3(100f, 100f, 0f));
        RunSeconds(0.2f);
        LocWrapper.CallEventLanguageChanged();
        // No frame runs after the language event, so the hiding has to be immediate, with no delay
        // or fade.
        Assert.False(_bubble.IsVisible());
        Assert.False(_bubble.view!.bubbleGroup!.gameObject.activeSelf);
        Assert.Equal(1, hidden);
        // Both ways of listening are served once: the callback given through OnHide for this
        // bubble and the controller's onHideComplete.
        Assert.Equal(1, events);
        LocWrapper.CallEventLanguageChanged(); // hidden already: nothing more
        Assert.Equal(1, events);
    }
}
