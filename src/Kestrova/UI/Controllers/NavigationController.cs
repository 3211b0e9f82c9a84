/*
 * Switches the lobby's main screens from a tab bar, with the current tab in _activeTabIndexIndex.
 * A tap reaches ChangeTab through the view's event; code uses SwitchTab, which calls ChangeTab and
 * then moves the bar's own highlight. ChangeTab leaves the old tab, records the new one and enters
 * it. Create must run before Show, and Init collects the screens, where a missing one is skipped.
 * After a show the lobby tab is chosen if no tab is active, once the animation has ended.
 */
using Engine;
using Engine.UI;
using Kestrova;
using Quorvale.Inject;

namespace Vantrel.UI;

/// <summary>
/// The tab bar, the only switch between the lobby tabs: it hides the screen of the tab being left and shows the
/// screen of the tab entered. Tabs open as the player reaches their levels; each show lands on the lobby tab.
/// </summary>
public sealed class NavigationController : ViewController<NavigationView>, IController
{
    public const string ViewName = "NavigationView";
    /// <summary>
    /// These indexes are shared with the view, which sends them in EventTabChanged and takes them
    /// in ActivateTab, LockTab and SetTabLabel; both sides must agree on them.
    /// </summary>
    public const int AbilitiesTab = 0;
    public const int BaseUpgradeTab = 1;
    public const int LobbyTab = 2;
    public const int HeroesTab = 3;
    public const int ShopTab = 4;
    public const string BattleCaptionTerm = "Tabs/Battle";
    public const string OpenOnLevelTerm = "Tabs/OpenOnLevel";
    public const string AbilityCollectionControllerName = "ActiveAbilityCollectionController";
    public const int DefaultAbilitiesUnlockLevel = 3;

    /// <summary>Raised by the parameterless show, also when the bar was already shown; lobby tutorial steps listen.</summary>
    public event Action? EventShow;

    [Inject] private Game _game = null!;
    private int _activeTabIndexIndex = -1;
    private LobbyController? _lobbyController;
    private BaseStatsUpgradeController? _baseStatsUpgradeController;
    private BuildingsController? _buildingsController;
    private LevelInfoController? _levelInfoController;
    // screens that may not be part of the build: only shown and hidden here
    private StoreController? _storeController;
    private IController? _activeAbilityCollectionController;
    private OfferBoxController? _offerBoxController;
    private LevelLibrary? _levelLibrary;
    private StoreLibrary? _storeLibrary;
    private BattleSettings? _battleSettings;
    private ActiveAbilitiyLibrary? _activeAbilitiyLibrary;
    private bool _subscribed;
    /// <summary>
    /// True while ShowFinished is attached to the show animation, so that a second Show during it
    /// does not attach it again.
    /// </summary>
    private bool _waitingForShow;
    private bool _warnedNoAbilities;

    public bool isInitialized { get; private set; }

    public bool isVisible => _view is not null && (_view.IsVisible || _view.IsShowing);

    /// <summary>The active tab; -1 when none is.</summary>
    public int activeTab => _activeTabIndexIndex;

    public void Create()
    {
        QorInject.Inject(this);
        _view = ControllerViews.Create<NavigationView>(_game, ViewName);
        _view.HideView(true);
    }

    public void Init()
    {
        _lobbyController = Menu.Get<LobbyController>();
        _baseStatsUpgradeController = Menu.Get<BaseStatsUpgradeController>();
        _buildingsController = Menu.Get<BuildingsController>();
        _levelInfoController = Menu.Get<LevelInfoController>();
        _storeController = Menu.Get<StoreController>();
        // Found by its name and used through IController alone, so this class needs no reference
        // to the screen's type.
        _activeAbilityCollectionController = ControllerLookup.ByName(AbilityCollectionControllerName);
        _offerBoxController = Menu.Get<OfferBoxController>();
        _levelLibrary = Settings.Get<LevelLibrary>();
        _storeLibrary = Settings.Get<StoreLibrary>();
        _battleSettings = Settings.Get<BattleSettings>();
        _activeAbilitiyLibrary = Settings.Get<ActiveAbilitiyLibrary>();
        isInitialized = true;
    }

    public void Show(bool instant)
    {
        // A bar still in its show animation is not yet IsVisible and passes this check;
        // _subscribed and _waitingForShow then keep the handlers from being attached twice.
        if (view.IsVisible) return;
        if (!_subscribed)
        {
            _subscribed = true;
            view.EventTabChanged += TabChangedHandler;
            LocWrapper.EventLanguageChanged += UpdateLockedTabs;
        }
        view.Show(instant);
        ChangeToDefaultTab();
    }

    /// <summary>
    /// Keeps the active tab, so the next show stays on it; the parameterless Hide resets it to -1,
    /// which makes the next show land on the lobby.
    /// </summary>
    public void Hide(bool instant)
    {
        if (!view.IsVisible && !view.IsShowing) return;
        if (_subscribed)
        {
            _subscribed = false;
            view.EventTabChanged -= TabChangedHandler;
            LocWrapper.EventLanguageChanged -= UpdateLockedTabs;
        }
        view.Hide(instant);
    }

    /// <summary>Shows the bar (the game flow's form when it shows the lobby) and raises <see cref="EventShow"/>.</summary>
    public void Show()
    {
        Show(false);
        // With the animation still running, listeners are called before ShowFinished has chosen
        // the lobby tab.
        EventShow?.Invoke();
    }

    /// <summary>Forgets the active tab and hides the bar with its animation; the active tab's screen stays.</summary>
    public void Hide()
    {
        // Reset here, ahead of the call, because Hide(bool) returns early when the bar is already
        // hidden. Leave is not run.
        _activeTabIndexIndex = -1;
        Hide(false);
    }

    public void Destroy()
    {
        if (_subscribed && _view is not null)
        {
            _view.EventTabChanged -= TabChangedHandler;
            LocWrapper.EventLanguageChanged -= UpdateLockedTabs;
        }
        _subscribed = false;
        if (_view is not null) EngineObject.Destroy(_view.gameObject);
        _view = null;
    }

    /// <summary>
    /// Calling this for the tab that is already active changes no screen, but for the lobby tab it
    /// closes the level info or shakes the play button, as a second tap does.
    /// </summary>
    public void SwitchTab(int index, bool instant)
    {
        ChangeTab(index);
        view.ActivateTab(index, instant);
    }

    public Button? GetNavigationButton(int index) => view.GetButton(index);

    public void UpdateNotifications() => view.UpdateNotificationsStates();

    public void TabChangedHandler(int tabIndex) => ChangeTab(tabIndex);

    /// <summary>
    /// Going from the lobby (2) to the shop (4) runs Leave(2), stores 4 and runs Enter(4). From -1
    /// there is nothing to leave. Locks are not looked at here; they are passed to the view by
    /// Lock.
    /// </summary>
    public void ChangeTab(int tabIndex)
    {
        int active = _activeTabIndexIndex;
        if (tabIndex == LobbyTab && active == LobbyTab)
        {
            if (_levelInfoController is { isVisible: true } info) info.Hide(false);
            else _lobbyController?.ShakePlayButton();
            return;
        }
        if (tabIndex == active) return;
        if (active != -1) Leave(active);
        // Stored before Enter, so code reached from there already sees the new tab in activeTab.
        _activeTabIndexIndex = tabIndex;
        Enter(tabIndex);
    }

    /// <summary>
    /// Refreshes the locks, then lands on the lobby tab once the show has finished; a show that already
    /// finished (an instant one) lands there at once.
    /// </summary>
    private void ChangeToDefaultTab()
    {
        UpdateLockedTabs();
        if (view.IsVisible)
        {
            if (_activeTabIndexIndex == -1) SwitchTab(LobbyTab, true);
            return;
        }
        if (_waitingForShow) return;
        _waitingForShow = true;
        view.showBehavior.OnFinished += ShowFinished;
    }

    private void ShowFinished()
    {
        view.showBehavior.OnFinished -= ShowFinished;
        _waitingForShow = false;
        // Tested again because a tab may have been chosen during the animation; that choice is
        // kept.
        if (_activeTabIndexIndex == -1) SwitchTab(LobbyTab, true);
    }

    /// <summary>Locks the tabs whose level the player has not reached yet.</summary>
    public void UpdateLockedTabs()
    {
        // levelIndex counts from 0 and the unlock levels from 1. With an unlock level of 3,
        // levelIndex 1 gives 2, which is below 3 and locks the tab; levelIndex 2 gives 3 and opens
        // it.
        int reached = Levels.levelIndex + 1;
        Lock(AbilitiesTab, reached, AbilitiesUnlockLevel());
        Lock(BaseUpgradeTab, reached, Battle.baseUpgradeUnlockLevel);
        Lock(HeroesTab, reached, Battle.charactersUnlockLevel);
    }

    /// <summary>
    /// The caption is built in the current language, which is why a language change runs
    /// UpdateLockedTabs again.
    /// </summary>
    private void Lock(int tab, int reached, int unlockLevel) =>
        view.LockTab(tab, reached < unlockLevel, LocText.Format(OpenOnLevelTerm, unlockLevel));

    private void Enter(int tab)
    {
        switch (tab)
        {
            case AbilitiesTab:
                HideLevelInfo();
                _activeAbilityCollectionController?.Show(false);
                break;
            case BaseUpgradeTab:
                HideLevelInfo();
                _baseStatsUpgradeController?.Show(false);
                break;
            case LobbyTab:
                view.SetTabLabel(LobbyTab, LocWrapper.GetTranslation(BattleCaptionTerm));
                // Leave does not hide the lobby, so on returning from another tab it is usually
                // still shown and needs no new show.
                if (_lobbyController is { isVisible: false } lobby) lobby.Show(false);
                // Needed besides lobby.Show, which is skipped when the lobby stayed shown although
                // Leave had hidden the offer box.
                _offerBoxController?.Show(false);
                view.UpdateNotificationsStates();
                break;
            case HeroesTab:
                HideLevelInfo();
                _buildingsController?.Show(false);
                break;
            case ShopTab:
                HideLevelInfo();
                // Offer states are brought up to date before the categories are read for the store
                // below.
                _storeLibrary?.UpdateOffersState(OfferCheckPlaceName.OpenStore);
                if (_storeController is { } store && _storeLibrary is not null)
                {
                    store.PrepareItems(_storeLibrary.GetActiveStoreCategories(), false, false);
                    store.Show(false);
                }
                break;
        }
    }

    private void Leave(int tab)
    {
        switch (tab)
        {
            case AbilitiesTab: _activeAbilityCollectionController?.Hide(false); break;
            case BaseUpgradeTab: _baseStatsUpgradeController?.Hide(false); break;
            case LobbyTab:
                view.SetTabLabel(LobbyTab, LocWrapper.GetTranslation(BattleCaptionTerm));
                // The offer box is hidden here, while the lobby screen stays as it is and the
                // level info is closed by the Enter of the next tab.
                _offerBoxController?.Hide(false);
                break;
            case HeroesTab: _buildingsController?.Hide(false); break;
            case ShopTab: _storeController?.Hide(false); break;
        }
    }

    private void HideLevelInfo()
    {
        if (_levelInfoController is { isVisible: true } info) info.Hide(false);
    }

    private LevelLibrary Levels =>
        _levelLibrary ??= Settings.Require<LevelLibrary>();

    private BattleSettings Battle =>
        _battleSettings ??= Settings.Require<BattleSettings>();

    /// <summary>The level the abilities tab opens on; without the ability catalogue, the catalogue's default.</summary>
    private int AbilitiesUnlockLevel()
    {
        // Looked up again on each call while it is null, so a catalogue registered later is still
        // picked up.
        _activeAbilitiyLibrary ??= Settings.Get<ActiveAbilitiyLibrary>();
        if (_activeAbilitiyLibrary is not null) return _activeAbilitiyLibrary.unlockLevel;
        // Warns once, since this runs at every refresh of the locks.
        if (!_warnedNoAbilities)
        {
            _warnedNoAbilities = true;
            Debug.LogWarning("NavigationController: ActiveAbilitiyLibrary is not registered in Settings; the abilities tab opens on the default level");
        }
        return DefaultAbilitiesUnlockLevel;
    }
}
