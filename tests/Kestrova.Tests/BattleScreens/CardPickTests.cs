/*
 * Exercises CardsController and its view from the opening of a pick to the hand-over of its cards.
 * The constructor records shown turns and handed-over cards, then raises the play event that
 * starts a battle. PickFirst completes a pick by calling ForceSelectCard, without the pointer, and
 * also serves to get past the first pick, which offers no buttons; Press goes through the pointer.
 * Selections, rerolls and advertisements finish some frames after they are started, so the tests
 * run time before they check the outcome.
 */
using Engine;
using TestSupport;
using Vantrel;
using Vantrel.UI;

namespace Kestrova.Tests.BattleScreens;

/// <summary>The card pick: turns and their buttons, rewarded rerolls and take-alls with their counts, selection and its guard.</summary>
public sealed class CardPickTests : BattleScreensFixture
{
    private readonly CardsController _cards;
    /// <summary>
    /// One entry per hand-over, not per card: a selection adds an array of one card, a take-all
    /// adds the whole offer as one array.
    /// </summary>
    private readonly List<CardData[]> _selected = new();
    private readonly List<int> _turns = new();

    public CardPickTests()
    {
        _cards = Create<CardsController>();
        _cards.Init();
        _cards.EventShow += _turns.Add;
        _cards.SetOnSelected(_selected.Add);
        // Starts a battle for the controller; raising it again refills the rerolls to 3.
        GameManager.CallEventPlayGame();
    }

    private CardsView View => _cards.view;
    private bool ButtonsShown => View.buttonContainer!.activeSelf;

    /// <summary>Opens the pick, lets the show finish, and takes the first card.</summary>
    private void PickFirst()
    {
        _cards.Show(false);
        RunSeconds(0.3f);
        _cards.ForceSelectCard(0);
        // The selection callback comes only after the card has flown off, so a shorter wait would
        // return before _selected has grown.
        RunSeconds(0.45f);
    }

    private void Press(VantrelUI.UIButton button)
    {
        // The button must be active and laid out by now, and the pick's opening moment, in which
        // taps are ignored, must be over.
        Click(CentreOf((Engine.UI.RectTransform)button.transform));
        Run(1);
    }

    [Fact]
    public void The_first_pick_offers_no_buttons_and_the_next_one_offers_both()
    {
        _cards.Show(false);
        // No frame has run since Show, so the buttons, the turn and the visibility must be set
        // within the call itself.
        Assert.False(ButtonsShown);
        Assert.Equal([1], _turns);
        Assert.True(_cards.isVisible);
        RunSeconds(0.3f);
        var offered = _cards.showedCards.ToList();
        Assert.InRange(offered.Count, 1, View.cardElements.Length);
        // Elements past the offer must be off: with two cards offered, element 2 is inactive.
        for (int i = 0; i < View.cardElements.Length; i++)
            Assert.Equal(i < offered.Count, View.cardElements[i].gameObject.activeSelf);

        // Taking the last card shows that the index is honoured whenever more than one card is
        // offered.
        int pick = offered.Count - 1;
        _cards.ForceSelectCard(pick);
        Assert.Empty(_selected); // the card flies off first
        RunSeconds(0.45f);
        var taken = Assert.Single(Assert.Single(_selected));
        Assert.Same(offered[pick], taken);
        Assert.Equal([taken.id], _cards.GetDrawCards());
        Assert.False(_cards.isVisible);
        // The ids of the offer must still be readable after the pick has closed.
        Assert.Equal(_cards.GetShowedCards(), offered.Select(c => c.id).ToList());

        _cards.Show(false);
        Assert.True(ButtonsShown);
        Assert.Equal([1, 2], _turns);
        Assert.Equal("Reroll 3/3", View.btnReroll!.Caption);
        Assert.Equal("Take all 1/1", View.btnTakeAll!.Caption);
    }

    [OptimizedBuildFact]
    public void A_pick_opened_again_allocates_nothing_from_its_opening_to_the_taken_cards_hand_over()
    {
        // as a battle starts
        Settings.Require<CardLibrary>().ResetDeck();
        // Two warm-up picks are needed because the first hides the buttons and only the second
        // shows them; one alone would leave that path to the measured pick.
        PickFirst();
        PickFirst();
        Assert.Equal(2, _selected.Count);

        // the fewest of up to three picks: on a busy machine a pick can still run code not yet optimised
        long allocated = Warm.FewestBytes(PickFirst);

        // Two warm-up picks and one to three measured ones make 3 to 5 hand-overs, which proves
        // that the measured picks really took their cards.
        Assert.InRange(_selected.Count, 3, 5);
        Assert.False(_cards.isVisible);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Every card of the catalogue offered for the first time in a battle, as many at a time as the pick shows: the
    /// battle's start laid out their titles and descriptions as the elements show them (a wrapped description's
    /// lines are strings of their own), so showing them makes nothing. In German, which the other picks here are
    /// not shown in, so the texts are new to the layouts.
    /// </summary>
    [OptimizedBuildFact]
    public void Every_card_first_offered_in_a_battle_shows_its_texts_without_garbage()
    {
        Settings.Require<CardLibrary>().ResetDeck();
        PickFirst();
        PickFirst();
        LocWrapper.Init();
        // The language has to change before the play event below, as the battle's start lays out
        // the texts in the current language; changed later, the German layouts would be built
        // inside the measured loop.
        Engine.Services.EngineServices.Get<Engine.Services.Localization>().CurrentLanguage = "de";
        GameManager.CallEventPlayGame();
        var all = Settings.Require<CardLibrary>().cards;
        int room = View.cardElements.Length;
        View.Show(true);
        Run(2);

        var made = new List<string>();
        // Steps by a full offer; the last one may be shorter, so 8 cards with room for 3 go as 3,
        // 3 and 2.
        for (int i = 0; i < all.Length; i += room)
        {
            var offer = all.Skip(i).Take(room).ToArray();
            // Counting starts after the offer's array is built and ends before the message is put
            // together, so only the view update and its frame are measured.
            long before = GC.GetAllocatedBytesForCurrentThread();
            View.UpdateView(offer);
            Run(1);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes > 0) made.Add($"{string.Join(" | ", offer.Select(c => c.description))}: {bytes} B");
        }
        // Makes sure that texts were really laid out, since a view that drew nothing would
        // allocate nothing too.
        Assert.True(View.cardElements[0].descriptionText!.layout.lineCount > 0);
        Assert.Empty(made);
    }

    [Fact]
    public void A_pick_opened_again_shows_flies_the_taken_card_off_and_hides_frame_by_frame_as_before()
    {
        // the view's show and hide, and the taken card's flight from where it stood, frame by frame
        var openings = new List<(System.Numerics.Vector3 view, System.Numerics.Vector3 scale, float alpha, System.Numerics.Vector2 flown, float cardAlpha, bool visible)>[3];
        for (int opening = 0; opening < openings.Length; opening++)
        {
            openings[opening] = new(90);
            _cards.Show(false);
            var card = View.cardElements[0];
            var from = System.Numerics.Vector2.Zero;
            for (int frame = 0; frame < 80; frame++)
            {
                // The card is taken at frame 25, and its place is read before the next frame moves
                // it, so the flight is measured from where it stood.
                if (frame == 25)
                {
                    _cards.ForceSelectCard(0);
                    from = card.rectTransform!.anchoredPosition;
                }
                Run(1);
                var rt = View.rectTransform;
                // from wherever the row put it: to a thousandth, which the subtraction keeps whatever the place
                var f = frame >= 25 ? card.rectTransform!.anchoredPosition - from : System.Numerics.Vector2.Zero;
                var flown = new System.Numerics.Vector2(MathF.Round(f.X, 3), MathF.Round(f.Y, 3));
                openings[opening].Add((rt.anchoredPosition3D, rt.localScale, View.CanvasGroup.alpha, flown, card.canvasGroup?.alpha ?? 1f, _cards.isVisible));
            }
            Assert.False(_cards.isVisible);
        }
        // The lists are compared frame by frame and without tolerance; only the flight offset was
        // rounded. A tween that starts from leftover state on a later opening shows up as a
        // difference here.
        Assert.Equal(openings[0], openings[1]);
        Assert.Equal(openings[0], openings[2]);
        // Three openings in which the card never moved would also be equal, so the flight itself
        // is checked: more than 100 units along Y.
        Assert.Contains(openings[0], o => o.flown.Y > 100f);
        Assert.Equal(3, _selected.Count);
    }

    [Fact]
    public void Switching_the_language_rewrites_the_open_pick_at_once()
    {
        _cards.Show(false);
        RunSeconds(0.3f);
        var texts = View.GetComponentsInChildren<Engine.UI.Text>(true);
        // Found by its text while still English; the same object is then read again after the
        // switch.
        var title = Assert.Single(texts, t => t.text == LocWrapper.GetTranslation("Cards/ChooseTitle"));
        var card = View.cardElements[0];
        string englishTitle = card.titleText!.text, englishDescription = card.descriptionText!.text;

        LocWrapper.Init(); // as the bootstrapper does at start
        Engine.Services.EngineServices.Get<Engine.Services.Localization>().CurrentLanguage = "de";
        Run(1);
        Assert.Equal("Wähle eine Karte", title.text);
        Assert.Equal(card.cardData!.title, card.titleText.text);
        Assert.Equal(card.cardData.description, card.descriptionText.text);
        // Title and description are joined so that one of them may read the same in both
        // languages, as long as the other changes.
        Assert.NotEqual(englishTitle + englishDescription, card.titleText.text + card.descriptionText.text);
    }

    [Fact]
    public void A_reroll_after_its_advertisement_draws_again_and_counts_down_and_a_new_battle_refills_it()
    {
        StartAds();
        // The first pick has no reroll button, so one pick is spent here; it is also the single
        // entry expected in _selected below.
        PickFirst();
        _cards.Show(false);
        RunSeconds(0.3f);
        Press(View.btnReroll!);
        WatchAd();
        RunSeconds(1f); // the fade out, the new draw, the fade in
        Assert.Equal(2, _cards.rerollCount);
        Assert.Equal("Reroll 2/3", View.btnReroll!.Caption);
        Assert.False(View.btnReroll.IsLocked);
        Assert.Single(_selected); // a reroll takes nothing
        Assert.Single(StatsWrapper.pending, p => p.id.Equals(TrackId.rvReroll));
        Assert.True(View.canSelectCard);

        GameManager.CallEventPlayGame();
        Assert.Equal(3, _cards.rerollCount);
        Assert.Equal("Reroll 3/3", View.btnReroll.Caption);
    }

    [Fact]
    public void Take_all_hands_every_offered_card_over_in_order_and_locks_itself_at_zero()
    {
        StartAds();
        PickFirst();
        _cards.Show(false);
        RunSeconds(0.3f);
        var offered = _cards.showedCards.ToList();
        Press(View.btnTakeAll!);
        WatchAd();
        RunSeconds(0.8f);

        Assert.Equal(2, _selected.Count);
        Assert.Equal(offered, _selected[1]);
        // Skips the id drawn by PickFirst; the take-all's ids must follow it in the order they
        // were offered.
        Assert.Equal(offered.Select(c => c.id), _cards.GetDrawCards().Skip(1));
        Assert.Equal(0, _cards.takeAllCount);
        Assert.Equal("Take all 0/1", View.btnTakeAll!.Caption);
        Assert.True(View.btnTakeAll.IsLocked);
        Assert.False(_cards.isVisible);
        // drawn as what it is: spent, next to a reroll that still works
        _cards.Show(false);
        Assert.InRange(View.btnTakeAll.GetComponent<Engine.UI.CanvasGroup>()!.alpha, 0f, 0.6f);
        Assert.Equal(1f, View.btnReroll!.GetComponent<Engine.UI.CanvasGroup>()!.alpha);
    }

    [Theory]
    [InlineData(3, 2)]
    [InlineData(3, 1)]
    [InlineData(2, 3)]
    public void A_reroll_that_draws_fewer_or_more_cards_lines_up_those_drawn_in_the_middle(int before, int after)
    {
        var library = Settings.Require<CardLibrary>();
        var cards = library.cards.Take(3).ToArray();
        Assert.Equal(3, cards.Length);
        // Works on the view alone, without the controller, so that the number of cards before and
        // after the reroll can be chosen freely.
        View.UpdateView(cards[..before]);
        View.Show(true);
        Run(1);
        // The new cards are set by the animation's callback, so their number changes while the
        // animation is under way.
        View.ShowRerollAnimation(() => View.UpdateView(cards[..after]));
        RunSeconds(1.5f);
        Engine.UI.Canvas.ForceUpdateCanvases();
        var shown = View.cardElements.Where(e => e.gameObject.activeSelf).Select(e => CentreOf((Engine.UI.RectTransform)e.transform).X).ToList();
        Assert.Equal(after, shown.Count);
        // Half way between the outermost centres must be the screen's centre; for a single card,
        // both are its own centre.
        Assert.Equal(ScreenCentre.X, (shown.Min() + shown.Max()) / 2f, 1);
        Assert.True(View.canSelectCard);
    }

    [Fact]
    public void An_advertisement_closed_without_its_reward_changes_nothing()
    {
        // With auto close off, the advertisement stays up until the test closes it, which it does
        // after 0.2 s of a 0.5 s display.
        StartAds(autoClose: false);
        PickFirst();
        _cards.Show(false);
        RunSeconds(0.3f);
        var offered = _cards.GetShowedCards();
        Press(View.btnReroll!);
        RunSeconds(0.2f); // closed before its countdown ends: no reward
        CloseAdWithoutReward();
        RunSeconds(0.5f);

        Assert.Equal(3, _cards.rerollCount);
        Assert.Equal(offered, _cards.GetShowedCards());
        Assert.DoesNotContain(StatsWrapper.pending, p => p.id.Equals(TrackId.rvReroll));
        Assert.True(_cards.isVisible);
    }

    [Fact]
    public void Without_an_advertisement_layer_the_buttons_spin_and_a_press_is_lost()
    {
        // StartAds is not called here, so there is no AdWrapper to serve the press; the reroll
        // count must stay at 3.
        PickFirst();
        _cards.Show(false);
        RunSeconds(0.3f);
        Assert.True(View.btnReroll!.preloader!.gameObject.activeSelf);
        Press(View.btnReroll);
        RunSeconds(1f);
        Assert.Equal(3, _cards.rerollCount);
        Assert.True(_cards.isVisible);
    }

    [Fact]
    public void A_tap_while_a_card_flies_off_is_ignored()
    {
        _cards.Show(false);
        RunSeconds(0.3f);
        _cards.ForceSelectCard(0);
        // Asks for the last card, so that, with more than one on offer, a second selection let
        // through would hand over a different card.
        _cards.ForceSelectCard(_cards.showedCards.Count - 1);
        RunSeconds(0.5f);
        Assert.Single(_selected);
        Assert.Single(_cards.GetDrawCards());
    }

    [Fact]
    public void Buttons_of_cards_not_on_offer_are_named_in_the_error_and_every_hide_reports_the_close()
    {
        int closed = 0;
        _cards.EventClosed += () => closed++;
        _cards.Show(false);
        var first = _cards.showedCards[0];
        Assert.Same(View.cardElements[0].button, _cards.GetCardButton(first.id));
        Assert.Equal("Card nope not found.", Assert.Throws<NullReferenceException>(() => _cards.GetCardButton("nope")).Message);
        Assert.Equal("requiredId nope not found.", Assert.Throws<NullReferenceException>(() => _cards.GetRequiredIdCard("nope")).Message);

        _cards.Hide(true);
        // Hiding a pick that is already hidden raises EventClosed again, so subscribers must cope
        // with repeated closes.
        _cards.Hide(true);
        Assert.Equal(2, closed);
    }
}
