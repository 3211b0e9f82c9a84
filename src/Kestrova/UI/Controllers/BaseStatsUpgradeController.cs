/*
 * Fills one row per base upgrade with its level, price and first stat, and buys a level when a
 * row's button is pressed. Show attaches the handlers before it draws, and Hide and Destroy detach
 * them, so presses and Money changes are handled only between a show and a hide. A purchase does
 * not redraw by itself: the rows are refreshed by the wallet's currency event.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Kestrova;
using Quorvale.Inject;

namespace Vantrel.UI;

/// <summary>The base-upgrade tab: buys levels of the city base's upgrades with Money.</summary>
public sealed class BaseStatsUpgradeController : ViewController<BaseStatsUpgradeView>, IController
{
    public const string ViewName = "BaseStatsUpgradeView";

    /// <summary>Raised at the end of every show; a tutorial step listens.</summary>
    public event Action? EventShow;

    [Inject] private Game _game = null!;
    private BaseStatsData? _baseStatsData;
    /// <summary>
    /// Guards the handlers: without it a second Show before a Hide would attach UpgradeHandler
    /// twice, and one press would buy two levels.
    /// </summary>
    private bool _subscribed;

    public bool isVisible => _view is not null && (_view.IsVisible || _view.IsShowing);

    public void Create()
    {
        QorInject.Inject(this);
        _view = ControllerViews.Create<BaseStatsUpgradeView>(_game, ViewName);
        _view.HideView(true);
    }

    public void Init() => _baseStatsData = Settings.Get<BaseStatsData>();

    public void Show(bool instant)
    {
        Subscribe();
        UpdateView();
        view.Show(instant);
        // Raised last, so a listener finds the rows filled and the view already told to show.
        EventShow?.Invoke();
    }

    public void Hide(bool instant)
    {
        Unsubscribe();
        view.Hide(instant);
    }

    public void Destroy()
    {
        // GameWallet's event is static, so a handler left on it would keep this controller
        // reachable and call it after its view is gone.
        Unsubscribe();
        if (_view is not null) EngineObject.Destroy(_view.gameObject);
        _view = null;
    }

    public Button GetUpgradeButton(BaseUpgradeParamName paramName) => view.GetUpgradeButton(paramName);

    public void UpdateView()
    {
        var data = Data;
        long balance = GameWallet.GetCurrencyBalance(CurrencyNameEnum.Money);
        foreach (var row in view.upgradeElements)
        {
            var p = row.upgradeParamName;
            int level = data.GetLevel(p);
            int price = data.GetPrice(p);
            var stats = data.GetStats(p);
            if (stats.Length == 0) throw new InvalidOperationException($"BaseStatsUpgradeController: the upgrade of {p} shows no stat");
            // A balance equal to the price is enough: 100 Money affords a price of 100. Only the
            // first stat reaches the row.
            row.SetData(level, price, balance >= price, stats[0], p is BaseUpgradeParamName.UnitDamage or BaseUpgradeParamName.UnitHealth);
        }
    }

    public void UpgradeHandler(BaseUpgradeParamName paramName)
    {
        var data = Data;
        // Read once, before Upgrade, so the sum charged is the one the balance was checked
        // against.
        int price = data.GetPrice(paramName);
        if (!GameWallet.HasCurrency(CurrencyNameEnum.Money, price)) return;
        // The level rises before the balance changes, so a redraw set off by the payment reads the
        // new level and price.
        data.Upgrade(paramName);
        GameWallet.ChangeBalance(CurrencyNameEnum.Money, -price);
        var inv = CultureInfo.InvariantCulture;
        StatsWrapper.Track(TrackId.CastleUpgraded,
        [
            ("UpgradeName", paramName.ToString()),
            ("UpgradeLevel", data.GetLevel(paramName).ToString(inv)),
            ("GameLevel", (LevelLastIndex() + 1).ToString(inv)),
        ]);
    }

    private void CurrencyChangedHandler(CurrencyNameEnum currency)
    {
        if (currency == CurrencyNameEnum.Money) UpdateView();
    }

    // Escape returns to the lobby tab, as on the heroes tab
    private void BackHandler() => Menu.Get<NavigationController>()?.SwitchTab(NavigationController.LobbyTab, false);

    private void Subscribe()
    {
        if (_subscribed) return;
        _subscribed = true;
        view.EventUpgrade += UpgradeHandler;
        view.EventBack += BackHandler;
        GameWallet.EventCurrencyChanged += CurrencyChangedHandler;
    }

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        _subscribed = false;
        if (_view is not null)
        {
            _view.EventUpgrade -= UpgradeHandler;
            _view.EventBack -= BackHandler;
        }
        GameWallet.EventCurrencyChanged -= CurrencyChangedHandler;
    }

    private static int LevelLastIndex() =>
        Settings.Require<LevelLibrary>().lastLevelIndex;

    private BaseStatsData Data =>
        _baseStatsData ??= Settings.Require<BaseStatsData>();
}
