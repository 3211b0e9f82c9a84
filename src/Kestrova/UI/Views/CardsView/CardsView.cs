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
        foreach (var element in cardElements)
        {
            element.EventClick -= OnCardTap;
            element.EventClick += OnCardTap;
        }
        if (btnTakeAll is not null) { btnTakeAll.EventClick -= TakeAllClick; btnTakeAll.EventClick += TakeAllClick; }
        if (btnReroll is not null) { btnReroll.EventClick -= RerollClick; btnReroll.EventClick += RerollClick; }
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
        foreach (var element in cardElements) element.EventClick -= OnCardTap;
        if (btnTakeAll is not null) btnTakeAll.EventClick -= TakeAllClick;
        if (btnReroll is not null) btnReroll.EventClick -= RerollClick;
        HideView(instant);
    }

    /// <summary>Element i shows card i; the elements past the last card are switched off and keep their old card.</summary>
    public void UpdateView(CardData[] cards)
    {
        for (int i = 0; i < cardElements.Length; i++)
        {
            var element = cardElements[i];
            bool used = i < cards.Length;
            element.gameObject.SetActive(used);
            if (used) element.SetCard(cards[i]);
        }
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
        CardElement? element = null;
        foreach (var e in cardElements)
            if (ReferenceEquals(e.cardData, card)) { element = e; break; }
        if (element is null) throw new NullReferenceException();
        if (layoutGroup is not null) layoutGroup.enabled = false;
        element.transform.SetParent(transform, true);
        var sequence = NewSequence();
        sequence.Join(MoveAway(element)).Join(Fade(element, 0f, cardFadeTween));
        if (canvasGroup is not null) sequence.Join(canvasGroup.DoFade(0f, panelFadeTween));
        FinishEvenIfKilled(sequence, () =>
        {
            _canSelectCard = true;
            done();
        });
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

    private Tween MoveAway(CardElement element)
    {
        var rt = element.rectTransform ?? (RectTransform)element.transform;
        var by = cardMoveTween.value;
        return rt.DoAnchorPos(rt.anchoredPosition + new Vector2(by.X, by.Y), cardMoveTween);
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
        ShowCardAnimation(card, () => EventCardSelected?.Invoke(card));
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
