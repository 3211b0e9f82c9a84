/*
 * Runs the shop tab and the resources pop-up as two StoreView instances with the same handlers but
 * separate lists and flags. PrepareItems turns a list of categories into cards and records the
 * list in _storeCategories, from which RefreshItems later remakes that view. A tapped card reaches
 * ItemClickHandler, which either opens OfferController or buys through StorePurchase; a purchase
 * confirmed in the offer pop-up comes back through BuyItem. Create has to run before either view
 * is used, and Destroy takes off the handlers before it drops the views.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tasks;
using Kestrova;
using Quorvale.Inject;
using StoreOffer;

namespace Vantrel.UI;

/// <summary>
/// The shop: the tab and the resources pop-up (two lists of the catalogue) and what a tap on a card does; the
/// purchase itself, in gems, money or a rewarded advertisement, is <see cref="StorePurchase"/>'s.
/// </summary>
public sealed class StoreController : ViewController<StoreView>, IController
{
    public const string ViewName = "StoreView";
    public const string PopUpTemplatePath = "UI/StoreView/StorePopUpView";
    public const int GOLD_DENOMINATION = 50;
    public const int MONEY_DENOMINATION_CONTROL = 2500;
    public const string AdPlacement = "BuyWithAds";

    [Inject] private Game _game = null!;
    [Inject] private OfferManager _offerManager = null!;
    [Inject] private CameraController _cameraController = null!;
    private StoreView? _viewPopUp;
    /// <summary>
    /// The view opened last and still open: the tab, the pop-up, or null once both are closed.
    /// </summary>
    private StoreView? _activeView;
    private StoreLibrary? _storeLibrary;
    private OfferController? _offerController;
    private Action? _showCompleteCallback;
    // each view is made again from the list it shows, never from the other view's
    private readonly Dictionary<StoreView, List<StoreCategory>> _storeCategories = new();
    /// <summary>
    /// Set by the first language event, which OnLanguageChangedHandler otherwise ignores.
    /// </summary>
    private bool _gameStarted;
    /// <summary>
    /// Tells RefreshItems whether a view already has cards to update or must be built first.
    /// </summary>
    private readonly Dictionary<StoreView, bool> _itemsSpawned = new();
    /// <summary>
    /// Each view has its own flag, because the pop-up can open and close while the tab stays open.
    /// </summary>
    private bool _tabSubscribed;
    private bool _popUpSubscribed;

    public bool isInitialized { get; private set; }
    /// <summary>Paying and granting: the shop's screens buy through it.</summary>
    public StorePurchase purchase { get; }

    /// <summary>True while an advertisement's reward is being granted.</summary>
    public bool isBuyInProcess => purchase.isBuyInProcess;

    public StoreView popUpView => _viewPopUp ?? throw new InvalidOperationException("StoreController: the resources pop-up was not created");
    public StoreView? activeView => _activeView;
    /// <summary>The offer pop-up, when it is shown.</summary>
    internal bool isOfferVisible => _offerController is { isVisible: true };
    internal OfferManager offerManager => _offerManager;
    internal CameraController cameraController => _cameraController;

    /// <summary>
    /// StorePurchase receives this controller before Create has injected anything, so it can use
    /// the offer manager and camera only later, when a purchase is made.
    /// </summary>
    public StoreController() => purchase = new StorePurchase(this);

    public bool isVisible => _view is not null && (_view.IsVisible || _view.IsShowing);
    public bool isPopUpVisible => _viewPopUp is not null && (_viewPopUp.IsVisible || _viewPopUp.IsShowing);

    public void Create()
    {
        QorInject.Inject(this);
        _view = ControllerViews.Create<StoreView>(_game, ViewName);
        _view.HideView(true);
        _viewPopUp = ObjectFactory.Create<StoreView>(PopUpTemplatePath, ControllerViews.CanvasOf(_game));
        _viewPopUp.HideView(true);
        _itemsSpawned[_view] = false;
        _itemsSpawned[_viewPopUp] = false;
        // The event lives outside this object, so it would go on calling a destroyed shop if
        // Destroy did not take the handler off.
        LocWrapper.EventLanguageChanged += OnLanguageChangedHandler;
    }

    public void Init()
    {
        _offerController = Menu.Get<OfferController>();
        _storeLibrary = Settings.Get<StoreLibrary>();
        isInitialized = true;
    }

    public void Show() => Show(false);

    public void Show(bool instant)
    {
        // Leaving early keeps the tracking event to one for each real opening.
        if (isVisible) return;
        StatsWrapper.Track(TrackId.ShopOpened);
        _activeView = view;
        RegisterCounters();
        // Handlers go on before the view is shown, so a show that finishes within the call still
        // reaches ShowCompleteHandler.
        SubscribeTab();
        view.Show(instant);
    }

    public void Hide() => Hide(false);

    public void Hide(bool instant)
    {
        if (!isVisible) return;
        _activeView = null;
        UnsubscribeTab();
        view.Hide(instant);
    }

    public void Destroy()
    {
        // Has to come before the views are set to null: the unsubscribe methods return early
        // without a view and would leave their flags set.
        UnsubscribeTab();
        UnsubscribePopUp();
        if (_view is not null) EngineObject.Destroy(_view.gameObject);
        if (_viewPopUp is not null) EngineObject.Destroy(_viewPopUp.gameObject);
        _view = _viewPopUp = _activeView = null;
        LocWrapper.EventLanguageChanged -= OnLanguageChangedHandler;
    }

    /// <summary>
    /// One callback serves both views: whichever finishes showing first runs it and uses it up.
    /// </summary>
    public StoreController OnShowComplete(Action callback)
    {
        _showCompleteCallback = callback;
        return this;
    }

    // ---------- building the lists ----------

    public StoreController PrepareItemsPopUp(List<StoreCategory> storeCategories, bool isRefresh) => PrepareItems(storeCategories, true, isRefresh);

    /// <summary>
    /// Fills one view from a category list. A build clears the view and creates groups and cards
    /// anew; a refresh keeps them, updates each available product and removes those no longer
    /// available. Inactive categories and null products are passed over in both cases. The pop-up
    /// must exist when isPopUp is true, or popUpView throws.
    /// </summary>
    public StoreController PrepareItems(List<StoreCategory> storeCategories, bool isPopUp, bool isRefresh)
    {
        var target = isPopUp ? popUpView : view;
        var library = Library;
        // Recorded before the work starts, so a later RefreshItems on this view uses this list and
        // not the other view's.
        _storeCategories[target] = storeCategories;
        if (!isRefresh) target.ClearItems();
        foreach (var category in storeCategories)
        {
            if (!category.isActive) continue;
            if (isRefresh) target.UpdateCategory(category.categoryId, category.title);
            else
            {
                // The group takes its product template from the first product, and only when that
                // product overrides it. An empty category, or a first entry that is null, gives
                // None.
                var first = category.products.Count > 0 ? category.products[0] : null;
                var groupProduct = first is { overrideProductTemplate: true } ? first.productTemplate : StoreProductTemplateEnum.None;
                target.AddCategory(category.categoryId, category.title, category.color, category.columnCount, category.templateName, groupProduct);
            }
            foreach (var product in category.products)
            {
                if (product is null) continue;
                // Availability is asked again on each pass, so a product that has stopped being
                // available since the build loses its card on the next refresh.
                if (library.IsAvailable(product))
                {
                    if (isRefresh) target.UpdateItem(product);
                    else target.AddItem(category.templateName, product.overrideProductTemplate ? product.productTemplate : StoreProductTemplateEnum.None, product);
                }
                else if (isRefresh) target.RemoveItem(product.storeProductId);
            }
        }
        // A category whose products are all unavailable has a heading but no cards by now, and its
        // group is dropped here.
        target.RemoveEmptyGroups();
        if (!isRefresh)
        {
            if (!isPopUp) target.AddEmptyUpgradeGroup();
            // From here on RefreshItems may update this view in place instead of building it.
            _itemsSpawned[target] = true;
        }
        // the pop-up's frame follows its list, which may have changed length
        if (isPopUp && isPopUpVisible) target.FitContent();
        return this;
    }

    /// <summary>The list the view was last made from (empty before its first build).</summary>
    public IReadOnlyList<StoreCategory> CategoriesOf(StoreView aView) => _storeCategories.GetValueOrDefault(aView) ?? [];

    /// <summary>Makes the view again from its own list: a refresh when it has been built, else a build.</summary>
    public void RefreshItems(StoreView aView, bool reSpawnItems)
    {
        // A view that was never prepared has no list to work from, so the call does nothing.
        if (!_storeCategories.TryGetValue(aView, out var categories)) return;
        // Updating in place needs both an earlier build and no request to respawn. A built view
        // with reSpawnItems false is refreshed; the same view with true, or one not yet built, is
        // built from the start.
        bool refresh = _itemsSpawned.GetValueOrDefault(aView) && !reSpawnItems;
        PrepareItems(categories, ReferenceEquals(aView, _viewPopUp), refresh);
    }

    public void RefreshItems(bool reSpawnItems)
    {
        if (view.IsVisible)
        {
            // While the offer pop-up is open the offers themselves may have changed. Their state
            // is updated first, the category list is fetched after that so it reflects the update,
            // and the tab is then built anew, because a refresh adds no groups.
            if (_offerController is { isVisible: true })
            {
                _offerManager.UpdateOffersState(OfferCheckPlaceName.All);
                _storeCategories[view] = Library.GetActiveStoreCategories();
                RefreshItems(view, true);
            }
            else RefreshItems(view, reSpawnItems);
        }
        if (popUpView.IsVisible) RefreshItems(popUpView, reSpawnItems);
    }

    public void RefreshItemsPopUp(bool reSpawnItems) => RefreshItems(popUpView, reSpawnItems);

    public void RefreshView()
    {
        if (isVisible) RefreshItems(false);
        if (isPopUpVisible) RefreshItems(popUpView, false);
    }

    // ---------- clicks and purchases ----------

    /// <exception cref="NullReferenceException">"Item {id} not found in Store Library".</exception>
    public void ItemClickHandler(string itemId)
    {
        var product = Find(itemId);
        // A product without content is treated as None and is bought directly on the tap.
        var openType = product.content?.openType ?? ProductContentOpenTypeEnum.None;
        switch (openType)
        {
            case ProductContentOpenTypeEnum.PopUp:
                var offers = _offerController ?? throw new NullReferenceException("StoreController: the offer pop-up (OfferController) is not created (Menu)");
                // Nothing is paid yet: the pop-up's own buy button returns to BuyItem with the
                // same product id.
                offers.Prepare(product.ToStoreProductInfo()).Show(false);
                break;
            case ProductContentOpenTypeEnum.LootBoxView:
                break;
            case ProductContentOpenTypeEnum.None:
                BuyDefaultItem(product);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(openType), openType, "unknown open type");
        }
    }

    /// <summary>
    /// The callback runs before this method returns, with the value StorePurchase gave. An unknown
    /// id throws in Find, so the callback is not called in that case.
    /// </summary>
    public void BuyItem(string itemId, Action<bool>? onPurchaseComplete)
    {
        var result = BuyDefaultItem(Find(itemId));
        onPurchaseComplete?.Invoke(result);
    }

    public bool BuyDefaultItem(StoreProductData storeProduct) => purchase.Buy(storeProduct);

    /// <summary>The coins a grant flies: its own count, else one coin per 2500 money or per 50 gems.</summary>
    public static int CoinCount(CurrencyNameEnum currencyType, int amount, int flyingItemsCount) =>
        StorePurchase.CoinCount(currencyType, amount, flyingItemsCount);

    // ---------- the resources pop-up ----------

    public void ShowResourcesPopUp(StoreCurrencyNameEnum resource)
    {
        // A full build and not a refresh, since the list depends on the resource and the cards of
        // the previous one must go.
        PrepareItems(Library.GetResourcesCategories(resource), true, false);
        // a new list opens at its top
        if (popUpView.scrollRect is { content: { } content } scroll)
        {
            // Without this, leftover scrolling speed from the previous list could carry the new
            // one away from its top.
            scroll.StopMovement();
            content.anchoredPosition = Vector2.Zero;
        }
        ShowPopUp();
    }

    public void ShowPopUp()
    {
        Debug.Log("POP UP");
        // When ShowResourcesPopUp is called on an open pop-up, PrepareItems has already changed
        // and refitted the list, so nothing is left to do here.
        if (isPopUpVisible) return;
        RegisterCounters();
        _activeView = popUpView;
        SubscribePopUp();
        popUpView.Show(false);
        // PrepareItems fits the frame only when the pop-up is already visible, so a fresh opening
        // needs it done here.
        popUpView.FitContent();
    }

    public void HidePopUp()
    {
        if (!isPopUpVisible) return;
        // With the tab open beneath, the tab becomes the active view again; otherwise there is
        // none.
        _activeView = isVisible ? view : null;
        UnsubscribePopUp();
        popUpView.Hide(false);
    }

    public void CloseHandler()
    {
        // The pop-up goes first: with both open, one call closes only the pop-up, and the next
        // leaves the tab by switching to the lobby. The tab is not hidden directly here, so that
        // the navigation changes tab as well.
        if (isPopUpVisible) HidePopUp();
        else if (isVisible) Menu.Get<NavigationController>()?.SwitchTab(NavigationController.LobbyTab, false);
    }

    /// <summary>
    /// May be called before the tab is shown: the routine holds the centring back until the view is
    /// visible.
    /// </summary>
    public void MoveToGroup(int groupIndex) => view.StartRoutine(WaitVisible(() => view.CenterGroup(groupIndex)));

    public void MoveToCategoryId(string categoryId) => view.StartRoutine(WaitVisible(() => view.CenterCategoryId(categoryId)));

    /// <summary>
    /// Looks once a frame with no time limit; if the view is already visible, the action runs
    /// without waiting.
    /// </summary>
    private IEnumerator WaitVisible(Action then)
    {
        while (!view.IsVisible) yield return null;
        then();
    }

    // The coins land on the tab's counters; the tab bar draws them over every lobby tab.
    private void RegisterCounters()
    {
        // The shop view's own bar is preferred, and the one under the navigation view is the
        // fallback, found even while inactive. If neither exists, the wallet keeps the counters it
        // had.
        var bar = view.currencyBar ?? Menu.Get<NavigationController>()?.view.GetComponentInChildren<CurrencyBar>(true);
        if (bar is not null) GameWallet.SetCurrencyVariables(bar.currencyVariables);
    }

    private void OnLanguageChangedHandler()
    {
        if (!_gameStarted)
        {
            _gameStarted = true;
            return;
        }
        // a refresh renews prices only; the products' titles, labels and timers are written when they are made
        if (_storeCategories.Values.Any(c => c.Count > 0)) RefreshItems(true);
    }

    private void ShowCompleteHandler()
    {
        // Taken out of the field first, so a callback that calls OnShowComplete again sets up the
        // next showing and is not erased.
        var callback = _showCompleteCallback;
        _showCompleteCallback = null;
        callback?.Invoke();
    }

    private void SubscribeTab()
    {
        if (_tabSubscribed) return;
        _tabSubscribed = true;
        var v = view;
        v.EventClose += CloseHandler;
        v.EventItemClick += ItemClickHandler;
        v.EventBack += CloseHandler;
        v.showBehavior.OnFinished += ShowCompleteHandler;
    }

    private void UnsubscribeTab()
    {
        // The flag stays set if the view is missing, which is why Destroy calls this while the
        // view still exists.
        if (!_tabSubscribed || _view is null) return;
        _tabSubscribed = false;
        _view.EventClose -= CloseHandler;
        _view.EventItemClick -= ItemClickHandler;
        _view.EventBack -= CloseHandler;
        _view.showBehavior.OnFinished -= ShowCompleteHandler;
    }

    private void SubscribePopUp()
    {
        if (_popUpSubscribed) return;
        _popUpSubscribed = true;
        var v = popUpView;
        v.EventClose += CloseHandler;
        v.EventItemClick += ItemClickHandler;
        v.EventBack += CloseHandler;
        // The same ShowCompleteHandler as the tab's, so a callback set through OnShowComplete also
        // works for the pop-up.
        v.showBehavior.OnFinished += ShowCompleteHandler;
    }

    private void UnsubscribePopUp()
    {
        if (!_popUpSubscribed || _viewPopUp is null) return;
        _popUpSubscribed = false;
        _viewPopUp.EventClose -= CloseHandler;
        _viewPopUp.EventItemClick -= ItemClickHandler;
        _viewPopUp.EventBack -= CloseHandler;
        _viewPopUp.showBehavior.OnFinished -= ShowCompleteHandler;
    }

    /// <summary>
    /// Turns an unknown id into an exception that names it, so ItemClickHandler and BuyItem can go
    /// on without a null check.
    /// </summary>
    private StoreProductData Find(string itemId) =>
        Library.GetProductById(itemId) ?? throw new NullReferenceException("Item " + itemId + " not found in Store Library");

    /// <summary>
    /// Uses the library found in Init, or looks it up on first use, so lists can be prepared even
    /// if Init found none.
    /// </summary>
    internal StoreLibrary Library =>
        _storeLibrary ??= Settings.Require<StoreLibrary>();
}
