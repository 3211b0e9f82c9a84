/*
 * Draws the hero cards and the prices of two summon packs, and opens the hero card or summon
 * window on the player's taps. Init must run before the first Show, because it looks up the summon
 * window whose completion event Subscribe attaches to. While the tab is shown, changes of Gems and
 * finished summons redraw it; both child windows also get UpdateView as their close callback, so
 * the cards reflect what was done there.
 */
using System.Globalization;
using Engine;
using Kestrova;
using Quorvale.Inject;

namespace Vantrel.UI;

/// <summary>The heroes tab: every hero as a card, the hero card window on a tap, and the summon packs.</summary>
public sealed class BuildingsController : ViewController<BuildingsView>, IController
{
    public const string ViewName = "BuildingsView";

    /// <summary>Raised at the end of every show; tutorial steps listen.</summary>
    public event Action? EventShow;

    [Inject] private Game _game = null!;
    private BuildingLibrary? _buildingLibrary;
    private BuildingUpgradeController? _buildingUpgradeController;
    private SummonController? _summonController;
    private bool _subscribed;

    public bool isVisible => _view is not null && (_view.IsVisible || _view.IsShowing);

    public void Create()
    {
        QorInject.Inject(this);
        _view = ControllerViews.Create<BuildingsView>(_game, ViewName);
        _view.HideView(true);
    }

    public void Init()
    {
        _buildingLibrary = Settings.Get<BuildingLibrary>();
        _buildingUpgradeController = Menu.Get<BuildingUpgradeController>();
        // Looked up only here, unlike the library and card window, which are fetched again on use
        // if still null. When it is null, summoning ends with a warning.
        _summonController = Menu.Get<SummonController>();
    }

    public void Show(bool instant)
    {
        Subscribe();
        // Redraws on every show, since Gems changes are not followed while the tab is hidden.
        UpdateView();
        view.Show(instant);
        EventShow?.Invoke();
    }

    public void Hide(bool instant)
    {
        // The card is a separate window, so hiding this tab's view would leave it open. It is
        // hidden with false even when the tab itself hides instantly.
        if (_buildingUpgradeController is { isVisible: true } card) card.Hide(false);
        Unsubscribe();
        view.Hide(instant);
    }

    public void Destroy()
    {
        Unsubscribe();
        if (_view is not null) EngineObject.Destroy(_view.gameObject);
        _view = null;
    }

    public void UpdateView()
    {
        var library = Library;
        // Packs count from 1 and the arrays from 0, so pack 1 is at index 0 and pack 2 at index 1
        // in both prices and canUse.
        int[] prices = [library.GetSummonPrice(1), library.GetSummonPrice(2)];
        bool[] canUse = [GameWallet.HasCurrency(CurrencyNameEnum.Gems, prices[0]), GameWallet.HasCurrency(CurrencyNameEnum.Gems, prices[1])];
        view.UpdateView(library.GetAllBuildings(), prices, canUse);
    }

    public void ClickHandler(BuildingData hero)
    {
        var card = CardWindow;
        // The hero and callback are set before Show, so the window opens with its content in
        // place.
        card.SetBuildingData(hero, false).SetOnClose(UpdateView);
        card.Show(false);
    }

    public void SummonHandler(int pack)
    {
        // Checked again at the tap, whatever the button showed; a pack that is too dear is ignored
        // silently, before anything is tracked.
        if (!GameWallet.HasCurrency(CurrencyNameEnum.Gems, Library.GetSummonPrice(pack))) return;
        if (_summonController is null)
        {
            Debug.LogWarning("BuildingsController: there is no summon window to open");
            return;
        }
        StatsWrapper.Track(TrackId.SummonCompleted, "lotId", pack.ToString(CultureInfo.InvariantCulture));
        _summonController.SetOnClose(UpdateView).Summon(pack).Show(false);
    }

    /// <summary>The back button and the back key: an open hero card closes first, otherwise back to the lobby tab.</summary>
    public void BackHandler()
    {
        if (_buildingUpgradeController is { isVisible: true } card)
        {
            card.Hide(false);
            return;
        }
        Menu.Get<NavigationController>()?.SwitchTab(NavigationController.LobbyTab, false);
    }

    private void CurrencyChangedHandler(CurrencyNameEnum currency)
    {
        if (currency == CurrencyNameEnum.Gems) UpdateView();
    }

    private void Subscribe()
    {
        // Keeps repeated shows from attaching handlers twice, which would make one tap summon
        // twice.
        if (_subscribed) return;
        _subscribed = true;
        var v = view;
        v.EventClick += ClickHandler;
        v.EventSummon += SummonHandler;
        v.EventBack += BackHandler;
        GameWallet.EventCurrencyChanged += CurrencyChangedHandler;
        if (_summonController is not null) _summonController.EventCompleted += UpdateView;
    }

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        _subscribed = false;
        // Tests the field because the view may already be gone, as on a second Destroy; the wallet
        // and summon events outlive the view and are detached regardless.
        if (_view is not null)
        {
            _view.EventClick -= ClickHandler;
            _view.EventSummon -= SummonHandler;
            _view.EventBack -= BackHandler;
        }
        GameWallet.EventCurrencyChanged -= CurrencyChangedHandler;
        if (_summonController is not null) _summonController.EventCompleted -= UpdateView;
    }

    private BuildingLibrary Library =>
        _buildingLibrary ??= Settings.Require<BuildingLibrary>();

    private BuildingUpgradeController CardWindow =>
        _buildingUpgradeController ??= Menu.Get<BuildingUpgradeController>() ?? throw new NullReferenceException("BuildingsController: the hero card window (BuildingUpgradeController) is not created (Menu)");
}
