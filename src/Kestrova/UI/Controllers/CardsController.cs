using System.Globalization;
using Engine;
using Kestrova;
using Kestrova.Internal_Assets.Data.CardsPickOptions;
using Quorvale.Inject;

namespace Vantrel.UI;

/// <summary>
/// The card pick: draws the cards the catalogue offers, hands the picked ones to the selection callback and
/// keeps, for the battle, every card taken and those taken since the last draw. The first show of a battle
/// offers no reroll and no take-all; later shows offer both, each for a rewarded advertisement and a limited
/// number of times per battle.
/// </summary>
public class CardsController : IController
{
    public const string ViewName = "CardsView";
    /// <summary>The button captions, {0} left of {1}: "Reroll 2/3", "Take all 1/1" in English.</summary>
    public const string RerollTerm = "Cards/Reroll";
    public const string TakeAllTerm = "Cards/TakeAll";

    /// <summary>Raised after every show with the turn number.</summary>
    public event Action<int>? EventShow;
    /// <summary>Raised by every <see cref="Hide"/>, also of a pick that is already hidden.</summary>
    public event Action? EventClosed;

    public CardsView view { get; private set; } = null!;
    public int takeAllCount { get; set; }
    public int rerollCount { get; set; }

    [Inject] private Game _game = null!;
    [Inject] private GameManagerMaster _gameManager = null!;
    private CardLibrary? _cardLibrary;
    private Action<CardData[]>? _onCardSelectedHandler;
    private readonly List<CardData> _cards = new();
    private const int PicksRoom = 32;
    private Action? _onShownHandler;
    private List<string> _drawCards = new();
    private List<string> _lastCards = new();
    private int _maxRerollCount = 3;
    private int _maxTakeAllCount = 1;
    private int _turn;
    // the pick opens several times a battle: its handlers are made once
    private Action<CardData>? _onCardSelected;
    private Action? _onShown, _onTakeAll, _onReroll;

    /// <summary>True while the pick is Visible or Showing.</summary>
    public bool isVisible => view.IsAlive() && (view.IsVisible || view.IsShowing);

    /// <summary>The cards on offer, in element order (the last offer once the pick is closed).</summary>
    public IReadOnlyList<CardData> showedCards => _cards;

    public int turn => _turn;
    public int maxRerollCount => _maxRerollCount;
    public int maxTakeAllCount => _maxTakeAllCount;

    public void Create()
    {
        QorInject.Inject(this);
        view = ControllerViews.Create<CardsView>(_game, ViewName);
        view.HideView(true);
    }

    public void Init()
    {
        _cardLibrary = Settings.Get<CardLibrary>();
        // made while the game starts, not at a battle's first pick of each card
        _cardLibrary?.ForEachCard(static card => _ = card.asOnlyChoice);
        _gameManager.EventPlayGame += OnGameStarted;
        var settings = Settings.Get<CardsPickSettings>();
        if (settings is not null)
        {
            _maxRerollCount = settings.rerollMaxValue;
            _maxTakeAllCount = settings.takeAllMaxValue;
        }
    }

    /// <summary>A new battle: the turn and the per-battle counts start again.</summary>
    public void OnGameStarted()
    {
        _turn = 0;
        // a battle's picks add to both lists: room for them made as it starts
        _drawCards.EnsureCapacity(PicksRoom);
        _lastCards.EnsureCapacity(PicksRoom);
        // and every card's title and description, written and laid out, which the picks then show without making them
        _cardLibrary?.ForEachCard(_layOutAhead ??= LayOutAhead);
        takeAllCount = _maxTakeAllCount;
        rerollCount = _maxRerollCount;
        UpdateButtons();
    }

    private Action<CardData>? _layOutAhead;

    private void LayOutAhead(CardData card)
    {
        if (view.IsAlive()) view.LayOutAhead(card);
        else
        {
            _ = card.title;
            _ = card.description;
        }
    }

    public CardsController SetOnSelected(Action<CardData[]> callback)
    {
        _onCardSelectedHandler = callback;
        return this;
    }

    /// <summary>A one-shot callback for the end of the show animation.</summary>
    public CardsController SetOnShown(Action callback)
    {
        _onShownHandler = callback;
        return this;
    }

    public void ResetCards()
    {
        _drawCards.Clear();
        _lastCards.Clear();
    }

    public List<string> GetDrawCards() => _drawCards;

    public List<string> GetLastCards() => _lastCards;

    public List<string> GetShowedCards()
    {
        var ids = new List<string>(_cards.Count);
        foreach (var card in _cards) ids.Add(card.id);
        return ids;
    }

    /// <summary>A restored battle's pick state: the lists become this controller's own.</summary>
    public void LoadSave(List<string> drawCards, List<string> lastCards, int aTakeAllCount, int aRerollCount)
    {
        _drawCards = drawCards ?? new List<string>();
        _lastCards = lastCards ?? new List<string>();
        takeAllCount = aTakeAllCount;
        rerollCount = aRerollCount;
        _turn = 2;
        UpdateButtons();
    }

    /// <summary>A new draw, shown.</summary>
    public void Show(bool instant)
    {
        AddHandlers();
        Draw();
        view.Show(instant);
        bool offerButtons = _turn != 0;
        _turn++;
        view.ShowButtonsGroup(offerButtons);
        EventShow?.Invoke(_turn);
        CloseIfEmpty();
    }

    /// <summary>Reopens a restored offer, at once and with its buttons.</summary>
    public void Show(List<string> showedCards)
    {
        var library = Library;
        _cards.Clear();
        foreach (var id in showedCards) _cards.Add(library.GetCard(id));
        view.UpdateView(_cards);
        AddHandlers();
        view.Show(true);
        _turn = 2;
        view.ShowButtonsGroup(true);
        EventShow?.Invoke(2);
        CloseIfEmpty();
    }

    public void Hide(bool instant)
    {
        RemoveHandlers();
        view.Hide(instant);
        EventClosed?.Invoke();
    }

    /// <summary>Takes the card of the element at <paramref name="cardIndex"/>, exactly as a tap on it would.</summary>
    public void ForceSelectCard(int cardIndex) => view.ForceSelectCard(cardIndex);

    public Engine.UI.Button GetCardButton(string cardId) => view.GetCardButton(cardId);

    public Engine.UI.Button GetRequiredIdCard(string requiredId) => view.GetRequiredIdCard(requiredId);

    public Engine.UI.Button? FindCardButton(string cardId) => view.FindCardButton(cardId);

    public Engine.UI.Button? FindRequiredIdCard(string requiredId) => view.FindRequiredIdCard(requiredId);

    public void Destroy()
    {
        _gameManager.EventPlayGame -= OnGameStarted;
        if (view.IsAlive()) EngineObject.Destroy(view.gameObject);
        view = null!;
    }

    // ---------- handlers ----------

    private void AddHandlers()
    {
        RemoveHandlers();
        view.EventCardSelected += _onCardSelected ??= CardSelectedHandler;
        view.showBehavior.OnFinished += _onShown ??= ShownHandler;
        view.EventTakeAll += _onTakeAll ??= TakeAllHandler;
        view.EventReroll += _onReroll ??= RerollHandler;
    }

    private void RemoveHandlers()
    {
        if (!view.IsAlive() || _onCardSelected is null) return;
        view.EventCardSelected -= _onCardSelected;
        view.showBehavior.OnFinished -= _onShown;
        view.EventTakeAll -= _onTakeAll;
        view.EventReroll -= _onReroll;
    }

    private void ShownHandler()
    {
        var shown = _onShownHandler;
        _onShownHandler = null;
        shown?.Invoke();
    }

    private void CardSelectedHandler(CardData card)
    {
        _onCardSelectedHandler?.Invoke(card.asOnlyChoice);
        _drawCards.Add(card.id);
        _lastCards.Add(card.id);
        Hide(false);
    }

    private void RerollHandler() => TryShowAds(RerollRewarded, TrackId.reroll);

    private void RerollRewarded()
    {
        TrackStats(TrackId.rvReroll);
        rerollCount--;
        UpdateReroll();
        LockButtons();
        view.ShowRerollAnimation(() =>
        {
            Draw();
            UpdateButtons();
        });
    }

    private void TakeAllHandler() => TryShowAds(TakeAllRewarded, TrackId.takeAllCards);

    private void TakeAllRewarded()
    {
        TrackStats(TrackId.rvTakeAll);
        takeAllCount--;
        UpdateTakeAll();
        LockButtons();
        var cards = _cards.ToArray();
        view.ShowTakeAllCardsAnimation(() =>
        {
            _onCardSelectedHandler?.Invoke(cards);
            foreach (var card in cards)
            {
                _drawCards.Add(card.id);
                _lastCards.Add(card.id);
            }
            UpdateButtons();
            Hide(false);
        });
    }

    /// <summary>The rewarded gate: at once with the debug switch, else through a loaded advertisement; otherwise the press is lost.</summary>
    private static void TryShowAds(Action action, TrackId placement)
    {
        if (Settings.Get<BattleSettings>() is { debugSkipAd: true })
        {
            action();
            return;
        }
        RewardedAd.Show(placement.ToString(), action);
    }

    private void TrackStats(TrackId id)
    {
        var levels = Settings.Get<LevelLibrary>();
        StatsWrapper.Track(id, "Level", string.Format(CultureInfo.InvariantCulture, "{0}", levels?.displaylevel ?? 0));
    }

    // ---------- draw and buttons ----------

    private void Draw()
    {
        var library = Library;
        var battle = _gameManager.GetMaster<BattleMaster>();
        // the city's free slots and standing heroes bound what the draw may offer
        var room = battle?.GetComponent<BattleBuildings>()?.GetCardRoom();
        if (library.useDeckMechanic) library.DrawFromDeck(_drawCards, _lastCards, room, _cards);
        else
        {
            var drawn = library.GetNextCardsSimple(_drawCards, room);
            _cards.Clear();
            _cards.AddRange(drawn);
        }
        _lastCards.Clear();
        view.UpdateView(_cards);
    }

    /// <summary>
    /// A draw that offers nothing (every card is taken) would leave the pick waiting for a tap that cannot come,
    /// with game time stopped: it closes at once on an empty choice instead.
    /// </summary>
    private void CloseIfEmpty()
    {
        if (_cards.Count != 0) return;
        Debug.LogWarning("CardsController: the draw offered no card; the pick closes without a choice.");
        ShownHandler();
        _onCardSelectedHandler?.Invoke([]);
        Hide(true);
    }

    private void UpdateButtons()
    {
        UpdateReroll();
        UpdateTakeAll();
        UpdateLoading();
    }

    private void UpdateReroll()
    {
        if (view.btnReroll is not { } reroll) return;
        reroll.IsLocked = rerollCount <= 0;
        if (reroll.caption is { } label) LocalizedText.Show(label, RerollTerm, rerollCount, _maxRerollCount);
    }

    private void UpdateTakeAll()
    {
        if (view.btnTakeAll is not { } takeAll) return;
        takeAll.IsLocked = takeAllCount <= 0;
        if (takeAll.caption is { } label) LocalizedText.Show(label, TakeAllTerm, takeAllCount, _maxTakeAllCount);
    }

    private void LockButtons()
    {
        if (view.btnReroll is not null) view.btnReroll.IsLocked = true;
        if (view.btnTakeAll is not null) view.btnTakeAll.IsLocked = true;
        UpdateLoading();
    }

    private void UpdateLoading()
    {
        bool loading = !AdWrapper.IsReady;
        if (view.btnReroll is not null) view.btnReroll.IsLoading = loading;
        if (view.btnTakeAll is not null) view.btnTakeAll.IsLoading = loading;
    }

    private CardLibrary Library => _cardLibrary ??= Settings.Require<CardLibrary>();
}
