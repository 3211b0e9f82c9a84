using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tasks;
using Engine.Tweening;
using Engine.UI;
using Kestrova;
using VantrelUI;

namespace Vantrel.UI;

/// <summary>
/// The card pick's screen: the card elements in a row, the reroll and take-all buttons, and the animations of
/// a selection, a reroll and a take-all. Every animation runs on real time, since game time stands still
/// while the pick is open; a tap during one is ignored.
/// </summary>
public sealed class CardsView : UIView
{
    public event Action<CardData>? EventCardSelected;
    public event Action? EventTakeAll;
    public event Action? EventReroll;

    public CardElement[] cardElements = [];
    public CanvasGroup? canvasGroup;
    public HorizontalLayoutGroup? layoutGroup;
    /// <summary><c>value</c> is the move of a taken card, relative to where it stands.</summary>
    public TweenSettings cardMoveTween = new(0.35f, new Vector3(0f, 260f, 0f), Engine.Tweening.Ease.InBack);
    public TweenSettings cardFadeTween = new(0.35f, 0f, Engine.Tweening.Ease.InQuad);
    public TweenSettings cardRerollFadeTween = new(0.15f, 0f, Engine.Tweening.Ease.Linear);
    public TweenSettings panelFadeTween = new(0.35f, 0f, Engine.Tweening.Ease.InQuad);
    public GameObject? buttonContainer;
    public UIButton? btnTakeAll;
    public UIButton? btnReroll;

    private RectTransform? _cardsContainer;
    private Sequence? _seqence;
    private float _takeAllAnimationDelay = 0.18f;
    private bool _canSelectCard = true;
    private readonly OpeningTapGuard _tapGuard = new();
    // the pick opens several times a battle: its handlers are made once, and so is each card's flight
    private Action<CardData?>? _onCardTap;
    private Action? _onTakeAll, _onReroll;
    private CardFlight?[] _flights = [];

    /// <summary>False while a selection, reroll or take-all animation runs.</summary>
    public bool canSelectCard => _canSelectCard;

    protected override void Awake()
    {
        base.Awake();
        _cardsContainer = cardElements.Length > 0 ? cardElements[0].transform.parent as RectTransform : null;
        // the buttons' captions are first laid out when the pick opens in a battle: room for them is made here
        btnTakeAll?.GetComponentInChildren<Text>(true)?.Reserve(CaptionRoom);
        btnReroll?.GetComponentInChildren<Text>(true)?.Reserve(CaptionRoom);
    }

    private const int CaptionRoom = 32;

    public void Show(bool instant)
    {
        _canSelectCard = true;
        _tapGuard.Opened();
        var onCardTap = _onCardTap ??= OnCardTap;
        foreach (var element in cardElements)
        {
            element.EventClick -= onCardTap;
            element.EventClick += onCardTap;
        }
        var onTakeAll = _onTakeAll ??= TakeAllClick;
        var onReroll = _onReroll ??= RerollClick;
        if (btnTakeAll is not null) { btnTakeAll.EventClick -= onTakeAll; btnTakeAll.EventClick += onTakeAll; }
        if (btnReroll is not null) { btnReroll.EventClick -= onReroll; btnReroll.EventClick += onReroll; }
        ShowView(instant);
        if (layoutGroup is not null) layoutGroup.enabled = true;
        if (canvasGroup is not null) canvasGroup.alpha = 1f;
        foreach (var element in cardElements)
        {
            if (_cardsContainer is not null)
            {
                element.transform.SetParent(_cardsContainer, false);
                element.transform.SetAsLastSibling();
            }
            if (element.canvasGroup is not null) element.canvasGroup.alpha = 1f;
        }
        if (_cardsContainer is not null) LayoutRebuilder.ForceRebuildLayoutImmediate(_cardsContainer);
    }

    public void Hide(bool instant)
    {
        if (_onCardTap is { } onCardTap)
            foreach (var element in cardElements) element.EventClick -= onCardTap;
        if (btnTakeAll is not null && _onTakeAll is not null) btnTakeAll.EventClick -= _onTakeAll;
        if (btnReroll is not null && _onReroll is not null) btnReroll.EventClick -= _onReroll;
        HideView(instant);
    }

    /// <summary>Element i shows card i; the elements past the last card are switched off and keep their old card.</summary>
    public void UpdateView(IReadOnlyList<CardData> cards)
    {
        for (int i = 0; i < cardElements.Length; i++)
        {
            var element = cardElements[i];
            bool used = i < cards.Count;
            element.gameObject.SetActive(used);
            if (used) element.SetCard(cards[i]);
        }
    }

    /// <summary>Lays out the card's texts as each element would show them (see <see cref="CardElement.LayOutAhead"/>).</summary>
    public void LayOutAhead(CardData card)
    {
        foreach (var element in cardElements) element.LayOutAhead(card);
    }

    public void ShowButtonsGroup(bool value) => buttonContainer?.SetActive(value);

    /// <summary>Takes the element's card exactly as a tap on it would.</summary>
    public void ForceSelectCard(int index)
    {
        if (index < 0 || index >= cardElements.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"the pick has {cardElements.Length} card element(s)");
        OnCardClick(cardElements[index].cardData);
    }

    /// <exception cref="NullReferenceException">No element shows a card with that id.</exception>
    public Button GetCardButton(string cardId) => FindCardButton(cardId) ?? throw new NullReferenceException("Card " + cardId + " not found.");

    /// <summary>The button of the element that shows a card with that id, or none.</summary>
    public Button? FindCardButton(string cardId)
    {
        foreach (var element in cardElements)
            if (element.cardData is { } card && card.id == cardId && element.button is not null) return element.button;
        return null;
    }

    /// <exception cref="NullReferenceException">No element shows a card that requires that id.</exception>
    public Button GetRequiredIdCard(string requiredId) => FindRequiredIdCard(requiredId) ?? throw new NullReferenceException("requiredId " + requiredId + " not found.");

    /// <summary>The button of the element that shows a card requiring that id, or none.</summary>
    public Button? FindRequiredIdCard(string requiredId)
    {
        foreach (var element in cardElements)
            if (element.cardData is { } card && card.requiredId == requiredId && element.button is not null) return element.button;
        return null;
    }

    // ---------- animations ----------

    /// <summary>The taken card flies off while it and the panel fade; then <paramref name="done"/>.</summary>
    public void ShowCardAnimation(CardData card, Action done)
    {
        _canSelectCard = false;
        int index = -1;
        for (int i = 0; i < cardElements.Length; i++)
            if (ReferenceEquals(cardElements[i].cardData, card)) { index = i; break; }
        if (index < 0) throw new NullReferenceException();
        var element = cardElements[index];
        if (layoutGroup is not null) layoutGroup.enabled = false;
        element.transform.SetParent(transform, true);
        if (_seqence is { isActive: true }) _seqence.Kill();
        if (_flights.Length != cardElements.Length) Array.Resize(ref _flights, cardElements.Length);
        var flight = _flights[index];
        if (flight is null || !flight.Fits(this, element))
            _flights[index] = flight = new CardFlight(this, element);
        _seqence = flight.Play(this, element, done);
    }

    /// <summary>
    /// One card's flight off the pick with its fade and the panel's, built the first time that card element is taken and
    /// played again for later picks (a restarted sequence plays as one built then); it finishes once per play, when it
    /// completes or is killed.
    /// </summary>
    private sealed class CardFlight
    {
        private readonly Sequence _sequence;
        private readonly Tweener<Vector2> _move;
        private readonly CanvasGroup? _panel, _card;
        private readonly TweenSettings _moveSettings, _fadeSettings, _panelSettings;
        private readonly Action _finish;
        private CardsView? _view;
        private Action? _done;
        private bool _fresh;

        public CardFlight(CardsView view, CardElement element)
        {
            _moveSettings = view.cardMoveTween;
            _fadeSettings = view.cardFadeTween;
            _panelSettings = view.panelFadeTween;
            _panel = view.canvasGroup;
            _sequence = Tween.Sequence().SetUpdate(true);
            _move = view.MoveAway(element);
            _sequence.Join(_move).Join(Fade(element, 0f, _fadeSettings));
            _card = element.canvasGroup;
            if (_panel is not null) _sequence.Join(_panel.DoFade(0f, _panelSettings));
            _finish = Finish;
            _sequence.OnComplete(_finish).OnKill(_finish);
            _fresh = true;
        }

        /// <summary>True when the flight was built with what the view and the element hold now.</summary>
        public bool Fits(CardsView view, CardElement element) =>
            !_sequence.isActive && ReferenceEquals(_moveSettings, view.cardMoveTween) && ReferenceEquals(_fadeSettings, view.cardFadeTween)
            && ReferenceEquals(_panelSettings, view.panelFadeTween) && ReferenceEquals(_panel, view.canvasGroup)
            && ReferenceEquals(_card, element.canvasGroup);

        public Sequence Play(CardsView view, CardElement element, Action done)
        {
            _view = view;
            _done = done;
            if (_fresh)
            {
                // built just now: it plays as made
                _fresh = false;
                return _sequence;
            }
            _sequence.Restart();
            _move.ChangeEndValue(view.MoveAwayEnd(element));
            return _sequence;
        }

        private void Finish()
        {
            if (_done is not { } done) return;
            _done = null;
            _view!._canSelectCard = true;
            done();
        }
    }

    /// <summary>
    /// <paramref name="finish"/> once, when the sequence completes or is killed before that: a taken card is taken
    /// even when something stops its flight, or the pick would wait forever with game time stopped.
    /// </summary>
    private static void FinishEvenIfKilled(Sequence sequence, Action finish)
    {
        bool finished = false;
        void Once()
        {
            if (finished) return;
            finished = true;
            finish();
        }
        sequence.OnComplete(Once).OnKill(Once);
    }

    /// <summary>Every card fades out, <paramref name="done"/> draws the new ones, and they fade back in.</summary>
    public void ShowRerollAnimation(Action done)
    {
        _canSelectCard = false;
        if (layoutGroup is not null) layoutGroup.enabled = false;
        var sequence = NewSequence();
        bool drawn = false;
        foreach (var element in cardElements) sequence.Insert(0f, Fade(element, 0f, cardRerollFadeTween));
        sequence.AppendCallback(() =>
        {
            drawn = true;
            done();
            LayOutDrawn();
        });
        float fadeInAt = cardRerollFadeTween.duration * cardElements.Length;
        foreach (var element in cardElements) sequence.Insert(fadeInAt, Fade(element, 1f, cardRerollFadeTween));
        FinishEvenIfKilled(sequence, () =>
        {
            if (!drawn)
            {
                done();
                LayOutDrawn();
            }
            foreach (var element in cardElements)
                if (element.canvasGroup is not null) element.canvasGroup.alpha = 1f;
            _canSelectCard = true;
        });
    }

    /// <summary>A new draw may hold fewer cards than the last: those drawn are lined up (centred) again, under the faded row.</summary>
    private void LayOutDrawn()
    {
        if (layoutGroup is null || _cardsContainer is null) return;
        bool was = layoutGroup.enabled;
        layoutGroup.enabled = true;
        LayoutRebuilder.ForceRebuildLayoutImmediate(_cardsContainer);
        layoutGroup.enabled = was;
    }

    /// <summary>After a short wait every card flies off and the panel fades; then <paramref name="done"/>.</summary>
    public void ShowTakeAllCardsAnimation(Action done)
    {
        _canSelectCard = false;
        this.StartRoutine(TakeAllRoutine(done));
    }

    private IEnumerator TakeAllRoutine(Action done)
    {
        yield return new WaitForSecondsRealtime(_takeAllAnimationDelay);
        if (layoutGroup is not null) layoutGroup.enabled = false;
        var sequence = NewSequence();
        foreach (var element in cardElements)
        {
            element.transform.SetParent(transform, true);
            sequence.Join(MoveAway(element)).Join(Fade(element, 0f, cardFadeTween));
        }
        if (canvasGroup is not null) sequence.Join(canvasGroup.DoFade(0f, panelFadeTween));
        FinishEvenIfKilled(sequence, () =>
        {
            done();
            _canSelectCard = true;
        });
    }

    private Sequence NewSequence()
    {
        if (_seqence is { isActive: true }) _seqence.Kill();
        _seqence = Tween.Sequence().SetUpdate(true);
        return _seqence;
    }

    private Tweener<Vector2> MoveAway(CardElement element) =>
        (element.rectTransform ?? (RectTransform)element.transform).DoAnchorPos(MoveAwayEnd(element), cardMoveTween);

    private Vector2 MoveAwayEnd(CardElement element)
    {
        var rt = element.rectTransform ?? (RectTransform)element.transform;
        var by = cardMoveTween.value;
        return rt.anchoredPosition + new Vector2(by.X, by.Y);
    }

    private static Tween Fade(CardElement element, float alpha, TweenSettings settings)
    {
        var group = element.canvasGroup ?? element.gameObject.GetComponent<CanvasGroup>() ?? element.gameObject.AddComponent<CanvasGroup>();
        element.canvasGroup = group;
        return group.DoFade(alpha, settings);
    }

    private void OnCardTap(CardData? card)
    {
        if (!_tapGuard.Refuses()) OnCardClick(card);
    }

    private void OnCardClick(CardData? card)
    {
        if (!_canSelectCard || card is null) return;
        // a flight still on its way finishes (with its own card) before this one is taken
        if (_seqence is { isActive: true }) _seqence.Kill();
        _takenCard = card;
        ShowCardAnimation(card, _announceTaken ??= AnnounceTaken);
    }

    // the card whose flight is on its way: one pick at a time, since a tap during a flight is ignored
    private CardData? _takenCard;
    private Action? _announceTaken;

    private void AnnounceTaken()
    {
        var card = _takenCard!;
        _takenCard = null;
        EventCardSelected?.Invoke(card);
    }

    // a card on its way out (or a reroll, or a take-all) takes the pick's turn: the buttons wait for it
    private void TakeAllClick()
    {
        if (_canSelectCard && !_tapGuard.Refuses()) EventTakeAll?.Invoke();
    }

    private void RerollClick()
    {
        if (_canSelectCard && !_tapGuard.Refuses()) EventReroll?.Invoke();
    }
}
