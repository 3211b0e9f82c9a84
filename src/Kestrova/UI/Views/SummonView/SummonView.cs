/*
 * Runs a draw as a chain of card animations driven by callbacks. Summon loads the sorted list, and
 * a deck click goes through SpawnCard, which either reveals a new hero or flies a duplicate onto
 * the hero already showing. The end of a reveal leads to MoveAllNextCards, and the end of a flight
 * to Landed; these two decide whether to spawn more, unlock the deck or finish through
 * SummonCompleted. Both rely on the shared list, the last hero id and the number of cards still
 * animating, so Summon must reset them before the first click.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tasks;
using Engine.Tweening;
using Engine.UI;
using Kestrova;

namespace Vantrel.UI;

/// <summary>
/// The summon table: the face-down deck, one revealed card per hero, and the further cards of each hero flying
/// onto its card; after the last one, the two packs again.
/// </summary>
public sealed class SummonView : UIView
{
    [Serializable]
    public sealed class CardPositions
    {
        public int cardsCount;
        public Vector2[] positions = [];
    }

    public event Action? EventClose;
    public event Action<int>? EventSummon;

    /// <summary>
    /// Needs an entry for each possible number of distinct heroes in a draw, with at least that
    /// many positions; SlotPosition looks for an exact match.
    /// </summary>
    public CardPositions[] cardPositions = [];
    public Prefab? cardTemplate;
    public RectTransform? container;
    public Button? closeButton;
    public GameObject? summonPanel;
    public Button? summon1Button;
    public Button? summon2Button;
    public Text? summon1ButtonText;
    public Text? summon2ButtonText;
    public string summonTextFormat = "<sprite=1>{0}<br>Summon {1}";
    /// <summary>
    /// Takes the colour hex first, which shifts price and count to {1} and {2}; a translation used
    /// instead must keep that numbering.
    /// </summary>
    public string summonNoMoneyTextFormat = "<sprite=1><color=#{0}>{1}</color><br>Summon {2}";
    /// <summary>The localization terms of the two formats; when set they take the place of the formats, in the current language.</summary>
    public string summonTextTerm = "";
    public string summonNoMoneyTextTerm = "";
    public CanvasGroup? deckPanel;
    public Transform? cardSpawnPoint;
    public Button? deckButton;
    public Text? cardsCountText;
    public float cardMoveDelay = 0.2f;
    /// <summary>
    /// Multiplies the gap after each duplicate, so values below 1 make later cards follow faster.
    /// </summary>
    public float cardMoveDelayMod = 0.9f;

    private List<BuildingData> _summons = new();
    private int _buildingsCount;
    /// <summary>
    /// Slot index of the hero now showing; it starts at -1 because each reveal increments it before
    /// reading the position.
    /// </summary>
    private int _spawnedBuildingsCount = -1;
    private string _lastSummonId = "";
    private SummonElement? _lastSummonElement;
    private Action? _summonCompleted;
    /// <summary>
    /// Cards whose reveal or flight has not ended; the draw can finish only when this is back to
    /// zero.
    /// </summary>
    private int _cardSpawned;
    /// <summary>
    /// Number shown on the deck. It drops when a card's delay has passed, whereas cardsLeft drops
    /// as soon as the card is spawned.
    /// </summary>
    private int _cardsCount;

    public int cardsCount => _cardsCount;
    public int cardsLeft => _summons.Count;
    public bool isDrawing => _summonCompleted is not null;
    public SummonElement? lastSummonElement => _lastSummonElement;
    /// <summary>The start delays of the fly-ins of the current draw, in the order they were given (tests read them).</summary>
    public readonly List<float> flyInDelays = new();

    public void Show(bool instant)
    {
        // Detaching first keeps a repeated Show from attaching the handlers twice, which would
        // raise each event twice per click.
        RemoveListeners();
        closeButton?.onClick.AddListener(CloseClick);
        summon1Button?.onClick.AddListener(Summon1);
        summon2Button?.onClick.AddListener(Summon2);
        deckButton?.onClick.AddListener(DeckClick);
        ShowView(instant);
        ShowDeck(true);
    }

    public void Hide(bool instant)
    {
        RemoveListeners();
        HideView(instant);
    }

    public void UpdatePacks(int[] prices, bool[] canUse)
    {
        SummonPackCaptions.Show(summon1Button, summon2Button, summon1ButtonText, summon2ButtonText, prices, canUse, Caption);
    }

    private string Caption(int price, int count, bool affordable) =>
        SummonPackCaptions.Caption(price, count, affordable, summonTextTerm, summonTextFormat, summonNoMoneyTextTerm, summonNoMoneyTextFormat);

    /// <summary>Resets the table for a draw; the callback of an unfinished earlier draw is dropped.</summary>
    public void Summon(List<BuildingData> summons, Action completed)
    {
        _cardSpawned = 0;
        _spawnedBuildingsCount = -1;
        _summonCompleted = completed;
        _cardsCount = summons.Count;
        flyInDelays.Clear();
        if (deckButton is not null) deckButton.interactable = true;
        ShowDeck(true);
        Container.DestroyChildrenImmediate();
        // Sorting puts copies of a hero side by side, which the later checks need because they
        // compare only the head of the list with the last id. Ids b, a, b become a, b, b: two
        // distinct heroes, with one duplicate for the second.
        _summons = summons.OrderBy(s => s.id, StringComparer.Ordinal).ToList();
        _buildingsCount = _summons.Select(s => s.id).Distinct().Count();
        _lastSummonId = "";
        _lastSummonElement = null;
        UpdateDeckCount();
    }

    private void ShowDeck(bool deck)
    {
        summonPanel?.SetActive(!deck);
        if (deckPanel is null) return;
        deckPanel.gameObject.SetActive(deck);
        // The fade in UpdateDeckCount leaves the panel transparent, so its alpha is restored here
        // for the next draw.
        if (!deck) deckPanel.alpha = 1f;
    }

    private void UpdateDeckCount()
    {
        if (cardsCountText is not null) cardsCountText.text = string.Format(LocWrapper.numberFormat, "x{0}", _cardsCount);
        if (_cardsCount == 0 && deckPanel is not null) deckPanel.TweenFade(0f, 0.1f).SetEase(Ease.InCirc);
    }

    private void DeckClick() => SpawnCard(0f);

    private void SpawnCard(float delay)
    {
        if (_summons.Count == 0) return;
        _cardSpawned++;
        var template = cardTemplate ?? throw new InvalidOperationException($"SummonView on {gameObject.name}: the card template is not set");
        var card = template.Instantiate(Container).GetComponent<SummonElement>() ?? throw new InvalidOperationException("The summon card template has no SummonElement");
        card.transform.SetAsLastSibling();
        if (cardSpawnPoint is not null) card.transform.position = cardSpawnPoint.position;
        var hero = _summons[0];
        card.Prepare(hero);
        bool newHero = hero.id != _lastSummonId;
        if (newHero)
        {
            _lastSummonId = hero.id;
            _lastSummonElement = card;
            ShowNewBuildingAnimation(card);
        }
        else FlyIn(card, delay);
        // The card leaves the list only after its animation has started, so the reveal callback
        // must come later, not inside ShowNewCard; otherwise MoveAllNextCards would take this same
        // card for a duplicate.
        _summons.RemoveAt(0);
        UpdateDeckCount();
    }

    private void ShowNewBuildingAnimation(SummonElement card)
    {
        // Locked until Landed sees the hero's last duplicate arrive, so clicks cannot start
        // another hero in the meantime.
        if (deckButton is not null) deckButton.interactable = false;
        _cardsCount--;
        UpdateDeckCount();
        _spawnedBuildingsCount++;
        card.ShowNewCard(SlotPosition(), () =>
        {
            _cardSpawned--;
            MoveAllNextCards(0f);
        });
    }

    /// <exception cref="NullReferenceException">"Can't find data in cardPositions for {n} byuildings."</exception>
    public Vector2 SlotPosition()
    {
        foreach (var entry in cardPositions)
            if (entry.cardsCount == _buildingsCount) return entry.positions[_spawnedBuildingsCount];
        throw new NullReferenceException(string.Format(CultureInfo.InvariantCulture, "Can't find data in cardPositions for {0} byuildings.", _buildingsCount));
    }

    private void MoveAllNextCards(float delay)
    {
        float step = cardMoveDelay;
        if (_summons.Count == 0 && _cardSpawned == 0)
        {
            SummonCompleted();
            return;
        }
        // A hero without duplicates is followed by the next one without a click; after duplicates,
        // Landed unlocks the deck and waits for the player.
        if (_summons.Count > 0 && _summons[0].id != _lastSummonId)
        {
            SpawnCard(0f);
            return;
        }
        // Spawns all duplicates at once with growing delays. With 0.2 and 0.9 they start at 0,
        // 0.2, 0.38 and 0.542 seconds, and however many there are, the delay stays below 2
        // seconds.
        while (_summons.Count > 0 && _summons[0].id == _lastSummonId)
        {
            SpawnCard(delay);
            delay += step;
            step *= cardMoveDelayMod;
        }
    }

    private void FlyIn(SummonElement card, float delay)
    {
        flyInDelays.Add(delay);
        card.MoveToCard(SlotPosition(), delay, () => Landed(card));
        this.StartRoutine(CountAfter(delay));
    }

    private IEnumerator CountAfter(float delay)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        _cardsCount--;
        UpdateDeckCount();
    }

    /// <summary>
    /// Each duplicate adds experience once to the revealed card and is then destroyed. Only the
    /// last one to land goes past the counter check and decides how the draw continues.
    /// </summary>
    private void Landed(SummonElement card)
    {
        EngineObject.Destroy(card.gameObject);
        _lastSummonElement?.AddExp();
        _cardSpawned--;
        if (_cardSpawned > 0) return;
        if (_summons.Count == 0) SummonCompleted();
        else if (_summons[0].id != _lastSummonId && deckButton is not null) deckButton.interactable = true;
    }

    private void SummonCompleted()
    {
        var completed = _summonCompleted;
        // Cleared before the call, so isDrawing is already false inside the callback; the packs
        // reappear only after it returns.
        _summonCompleted = null;
        completed?.Invoke();
        ShowDeck(false);
    }

    private void CloseClick() => EventClose?.Invoke();
    private void Summon1() => EventSummon?.Invoke(1);
    private void Summon2() => EventSummon?.Invoke(2);

    private void RemoveListeners()
    {
        closeButton?.onClick.RemoveListener(CloseClick);
        summon1Button?.onClick.RemoveListener(Summon1);
        summon2Button?.onClick.RemoveListener(Summon2);
        deckButton?.onClick.RemoveListener(DeckClick);
    }

    private RectTransform Container => container ?? throw new InvalidOperationException($"SummonView on {gameObject.name}: the container is not set");
}
