using System.Globalization;
using Engine;
using Kestrova;
using Quorvale.Inject;

namespace Vantrel.UI;

/// <summary>The summon window: draws a pack of hero cards, reveals them, then pays the pack and gives the experience.</summary>
public sealed class SummonController : ViewController<SummonView>, IController
{
    public const string ViewName = "SummonView";

    /// <summary>Raised at the end of every hide; a tutorial step listens.</summary>
    public event Action? EventClosed;

    /// <summary>Raised when a draw is paid and its experience given, also after the window was closed early.</summary>
    public event Action? EventCompleted;

    [Inject] private Game _game = null!;
    private BuildingLibrary? _buildingLibrary;
    private Action? _onCloseHandler;
    private bool _subscribed;

    public bool isVisible => _view is not null && (_view.IsVisible || _view.IsShowing);

    public void Create()
    {
        QorInject.Inject(this);
        _view = ControllerViews.Create<SummonView>(_game, ViewName);
        _view.HideView(true);
    }

    public void Init() => _buildingLibrary = Settings.Get<BuildingLibrary>();

    public void Show(bool instant)
    {
        if (!_subscribed)
        {
            _subscribed = true;
            view.EventClose += CloseHandler;
            view.EventSummon += SummonHandler;
        }
        UpdateView();
        view.Show(instant);
    }

    public void Hide(bool instant)
    {
        if (_subscribed && _view is not null)
        {
            _subscribed = false;
            _view.EventClose -= CloseHandler;
            _view.EventSummon -= SummonHandler;
        }
        view.Hide(instant);
        var close = _onCloseHandler;
        _onCloseHandler = null;
        close?.Invoke();
        EventClosed?.Invoke();
    }

    public void Destroy()
    {
        if (_view is not null) EngineObject.Destroy(_view.gameObject);
        _view = null;
    }

    public SummonController SetOnClose(Action callback)
    {
        _onCloseHandler = callback;
        return this;
    }

    /// <summary>Starts a draw of the pack when its price can be paid; the price is paid when the draw finishes.</summary>
    public SummonController Summon(int pack)
    {
        var library = Library;
        int price = library.GetSummonPrice(pack);
        if (!GameWallet.HasCurrency(CurrencyNameEnum.Gems, price)) return this;
        var summons = library.GetSummons(pack);
        view.Summon(summons, () => Completed(price, summons));
        UpdateView();
        return this;
    }

    public void UpdateView()
    {
        var library = Library;
        int[] prices = [library.GetSummonPrice(1), library.GetSummonPrice(2)];
        bool[] canUse = [GameWallet.HasCurrency(CurrencyNameEnum.Gems, prices[0]), GameWallet.HasCurrency(CurrencyNameEnum.Gems, prices[1])];
        view.UpdatePacks(prices, canUse);
    }

    /// <summary>One experience point per card drawn, by hero.</summary>
    public void CollectExperience(List<BuildingData> summons)
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        var order = new List<string>();
        foreach (var hero in summons)
        {
            if (counts.TryAdd(hero.id, 0))
            {
                order.Add(hero.id);
            }
            counts[hero.id]++;
        }
        Library.AddExperience(order.Select(id => new KeyValuePair<string, int>(id, counts[id])));
    }

    public void CloseHandler() => Hide(false);

    public void SummonHandler(int pack) => Summon(pack);

    // The close button stays live during a draw, so the balance may have changed since it started: a draw the
    // gems no longer cover is neither paid nor rewarded, and the balance never goes below zero.
    private void Completed(int price, List<BuildingData> summons)
    {
        if (!GameWallet.HasCurrency(CurrencyNameEnum.Gems, price))
        {
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "SummonController: the gems no longer cover the summon price {0}; the draw is not paid and gives no experience", price));
            UpdateView();
            return;
        }
        GameWallet.ChangeBalance(CurrencyNameEnum.Gems, -price);
        CollectExperience(summons);
        UpdateView();
        // the payment's refresh of the heroes tab came before the experience
        EventCompleted?.Invoke();
    }

    private BuildingLibrary Library =>
        _buildingLibrary ??= Settings.Require<BuildingLibrary>();
}
