using System.Numerics;
using Engine;
using Engine.UI;
using Vantrel;
using Vantrel.UI;

namespace Kestrova.Tests.BattleScreens;

/// <summary>
/// Taps by the pointer around the moment a window opens by itself: the card pick as a level-up opens it (game time
/// stopped when its show ends, given back by the taken card), and the ability pop-up.
/// </summary>
public sealed class CardPickTapTests : BattleScreensFixture
{
    private readonly CardsController _cards;
    private readonly List<CardData[]> _selected = new();

    public CardPickTapTests()
    {
        _cards = Create<CardsController>();
        _cards.Init();
        GameManager.CallEventPlayGame();
    }

    /// <summary>As the battle's experience opens a pick at a level-up.</summary>
    private void OpenPick()
    {
        _cards.SetOnShown(TimeScaleWrapper.StopTime).SetOnSelected(c =>
        {
            _selected.Add(c);
            TimeScaleWrapper.ResumeTime();
        });
        _cards.Show(false);
        Canvas.ForceUpdateCanvases();
    }

    private Vector2 CardCentre(int index) => CentreOf((RectTransform)_cards.view.cardElements[index].transform);

    /// <summary>
    /// Frames from <paramref name="from"/> (negative: before the pick opens at frame 0), with the pointer pressed on
    /// the frames in <paramref name="presses"/> and let go on the next one, always over the first card's place.
    /// </summary>
    private void Tap(int from, int until, params int[] presses)
    {
        for (int frame = from; frame < until; frame++)
        {
            if (frame == 0) OpenPick();
            // before the pick, the finger is where its first card will be
            PointerAt(frame >= 0 ? CardCentre(0) : new Vector2(ScreenCentre.X, ScreenCentre.Y));
            if (presses.Contains(frame)) InputDevice.SetMouseButton(0, true);
            else if (presses.Contains(frame - 1)) InputDevice.SetMouseButton(0, false);
            Run(1);
        }
    }

    public static TheoryData<int, int> TapPairs()
    {
        var pairs = new TheoryData<int, int>();
        // the first tap from before the opening to past the show and the guard; the second 0.05 to 0.4 s later,
        // into the show's end, the card's flight and the panel's fade
        for (int first = -8; first <= 48; first += 4)
            foreach (int gap in new[] { 3, 12, 15, 24 })
                pairs.Add(first, gap);
        return pairs;
    }

    [Theory]
    [MemberData(nameof(TapPairs))]
    public void Whatever_two_quick_taps_do_the_pick_ends_with_one_card_taken_and_game_time_given_back(int first, int gap)
    {
        Tap(Math.Min(first, 0), Math.Max(first + gap + 2, 1), first, first + gap);
        RunSeconds(1.5f);
        if (_cards.isVisible)
        {
            // both taps came too early: the pick waits, and takes the next tap
            Assert.Empty(_selected);
            Assert.True(_cards.view.canSelectCard);
            Click(CardCentre(0));
            RunSeconds(1.5f);
        }
        Assert.Single(Assert.Single(_selected));
        Assert.False(_cards.isVisible);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(TimeScaleWrapper.isPaused);
        Assert.True(_cards.view.canSelectCard);
    }

    [Fact]
    public void A_press_begun_before_the_pick_opened_or_in_its_first_moment_takes_no_card_and_a_later_tap_does()
    {
        // pressed before, let go on a card once it shows
        PointerAt(ScreenCentre);
        InputDevice.SetMouseButton(0, true);
        Run(1);
        OpenPick();
        Tap(0, 6);
        InputDevice.SetMouseButton(0, false);
        PointerAt(CardCentre(0));
        Run(1);
        RunSeconds(0.5f);
        Assert.Empty(_selected);

        // a fresh pick, tapped at once
        _cards.Hide(true);
        OpenPick();
        Click(CardCentre(0));
        RunSeconds(0.5f);
        Assert.Empty(_selected);
        Assert.True(_cards.isVisible);

        RunSeconds(OpeningTapGuard.IgnoreSeconds);
        Click(CardCentre(0));
        RunSeconds(0.6f);
        Assert.Single(_selected);
    }

    [Fact]
    public void A_tap_on_reroll_in_the_picks_first_moment_plays_no_advertisement()
    {
        StartAds();
        OpenPick();
        RunSeconds(0.5f);
        _cards.ForceSelectCard(0);
        RunSeconds(1f);
        OpenPick(); // the second pick offers the buttons
        Click(CentreOf((RectTransform)_cards.view.btnReroll!.transform));
        Run(2);
        Assert.False(AdNetwork.isShowing);
        Assert.Equal(_cards.maxRerollCount, _cards.rerollCount);

        RunSeconds(OpeningTapGuard.IgnoreSeconds);
        Click(CentreOf((RectTransform)_cards.view.btnReroll!.transform));
        Run(2);
        Assert.True(AdNetwork.isShowing);
    }

    [Fact]
    public void The_ability_pop_up_takes_no_tap_in_its_first_moment()
    {
        var popUp = Create<ActiveAbilityController>();
        popUp.Init();
        var taken = new List<ActiveAbilityData>();
        popUp.SetOnTaked(taken.Add);
        popUp.SetAbilities([Assets.Load<ActiveAbilityData>("ArrowRain")]).Show(false);
        var take = (RectTransform)popUp.view.elements[0].button!.transform;
        Click(CentreOf(take));
        Run(1);
        Assert.Empty(taken);
        Assert.True(popUp.isVisible);

        RunSeconds(OpeningTapGuard.IgnoreSeconds);
        Click(CentreOf(take));
        Run(1);
        Assert.Single(taken);
        Assert.False(TimeScaleWrapper.isPaused);
    }
}
