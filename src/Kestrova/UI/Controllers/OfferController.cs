/*
 * Drives a single offer view that Prepare fills, Show opens and Hide closes. Prepare keeps the
 * product id; a buy tap sends that id to StoreController.BuyItem, and the result returns to
 * OnPurchaseComplete, which plays the claim animation and then hides the view. Hide runs _onHide
 * as soon as closing begins and _onHideComplete once the view is hidden. TryShow uses both to
 * chain a list of due offers. Create has to run first, because it makes the view the other calls
 * work on.
 */
using System.Collections;
using Engine;
using Engine.Tasks;
using Kestrova;
using Quorvale.Inject;
using StoreOffer;

namespace Vantrel.UI;

/// <summary>
/// The offer pop-up: one product or offer over whatever is open, bought through the shop. It also shows, one
/// after the other, the offers due at a check place when the offer manager asks.
/// </summary>
public sealed class OfferController : ViewController<OfferView>, IController, IOfferPopUp
{
    public const string ViewName = "OfferView";

    [Inject] private Game _game = null!;
    private StoreController? _storeController;
    private StoreLibrary? _storeLibrary;
    private string _itemId = "";
    private Action<string>? _onPurchaseComplete;
    private Action? _onHide;
    private Action? _onHideComplete;
    /// <summary>
    /// ShowNextOffer removes entries from this list as it goes, and it is the very list
    /// GetOffersToShow returned.
    /// </summary>
    private List<StoreProductData> _offersToShow = new();
    private bool _instantHide;
    /// <summary>
    /// Keeps the view handlers attached once: a second Show without a Hide would otherwise make one
    /// tap buy twice.
    /// </summary>
    private bool _subscribed;
    private bool _waitingHideEnd;

    public bool isInitialized { get; private set; }
    public bool isVisible => _view is not null && (_view.IsVisible || _view.IsShowing);
    public string itemId => _itemId;
    /// <summary>Whether the next close is instant.</summary>
    public bool isInstantHide => _instantHide;
    public IReadOnlyList<StoreProductData> offersToShow => _offersToShow;

    public void Create()
    {
        QorInject.Inject(this);
        _view = ControllerViews.Create<OfferView>(_game, ViewName);
        _view.HideView(true);
        QorInject.Container?.RegisterSingleton<IOfferPopUp>(this);
    }

    public void Init()
    {
        // A null result here is not final, as Store and Library look again when first used.
        _storeController = Menu.Get<StoreController>();
        _storeLibrary = Settings.Get<StoreLibrary>();
        isInitialized = true;
    }

    public OfferController Prepare(StoreProductInfo productInfo)
    {
        _itemId = productInfo.storeProductId;
        view.Prepare(productInfo);
        // An id the library does not know counts as not bought, so the offer is still shown.
        view.SetBought(Library.GetProductById(_itemId) is { } product && Library.IsBought(product));
        return this;
    }

    public OfferController Prepare(StoreProductData product) => Prepare(product.ToStoreProductInfo());

    public void Show() => Show(false);

    public void Show(bool instant)
    {
        Debug.Log("OfferController Show");
        if (!_subscribed)
        {
            _subscribed = true;
            view.EventBack += CloseHandler;
            view.EventClose += CloseHandler;
            view.EventBuy += BuyHandler;
        }
        view.Show(instant);
    }

    public void Hide() => Hide(false);

    public void Hide(bool instant)
    {
        if (_subscribed && _view is not null)
        {
            _subscribed = false;
            _view.EventBack -= CloseHandler;
            _view.EventClose -= CloseHandler;
            _view.EventBuy -= BuyHandler;
        }
        view.Hide(instant);
        // The field is emptied before the call, so a callback that sets a new _onHide does not
        // have it wiped afterwards.
        var hide = _onHide;
        _onHide = null;
        hide?.Invoke();
        // An instant hide is already over here and finishes directly; otherwise OnHideFinished
        // waits for the hide behaviour, attached once however often Hide is called meanwhile.
        if (view.IsHidden) OnHideFinished();
        else if (!_waitingHideEnd)
        {
            _waitingHideEnd = true;
            view.hideBehavior.OnFinished += OnHideFinished;
        }
    }

    public void Destroy()
    {
        if (_view is not null) EngineObject.Destroy(_view.gameObject);
        _view = null;
    }

    public OfferController SetOnPurchaseComplete(Action<string> callback)
    {
        _onPurchaseComplete = callback;
        return this;
    }

    public OfferController SetOnHide(Action callback)
    {
        _onHide = callback;
        return this;
    }

    public OfferController SetInstantHide()
    {
        _instantHide = true;
        return this;
    }

    public void TryShow(OfferCheckPlaceName checkPlace)
    {
        _offersToShow = Library.GetOffersToShow(checkPlace);
        if (_offersToShow.Count == 0) return;
        // An open pop-up is not interrupted: the new list starts from _onHideComplete, after that
        // pop-up has gone.
        if (!isVisible) ShowOfferPopUps();
        else _onHideComplete = ShowOfferPopUps;
    }

    public void CloseHandler()
    {
        Hide(_instantHide);
        _instantHide = false;
    }

    public void BuyHandler() => Store.BuyItem(_itemId, OnPurchaseComplete);

    private void OnPurchaseComplete(bool result)
    {
        // A failed purchase leaves the pop-up open and the callback in place, so another try can
        // still report.
        if (!result) return;
        view.ShowClaimAnimation(() =>
        {
            var done = _onPurchaseComplete;
            _onPurchaseComplete = null;
            done?.Invoke(_itemId);
            Hide(false);
        });
    }

    private void ShowOfferPopUps()
    {
        if (_offersToShow.Count == 0) return;
        Library.SetOfferShown();
        view.StartRoutine(ShowNextOffer());
    }

    private IEnumerator ShowNextOffer()
    {
        yield return null;
        // TryShow may have replaced the list during the wait above, so it is checked again before
        // the first entry is read.
        if (_offersToShow.Count == 0) yield break;
        if (!isVisible) Show(false);
        Prepare(_offersToShow[0].ToStoreProductInfo());
        // Closing this offer starts the next. With offers A and B, showing A leaves B in the list;
        // closing A shows B and empties it; closing B finds nothing and the chain ends.
        _onHide = ShowOfferPopUps;
        _offersToShow.RemoveAt(0);
    }

    private void OnHideFinished()
    {
        if (_waitingHideEnd && _view is not null)
        {
            _waitingHideEnd = false;
            _view.hideBehavior.OnFinished -= OnHideFinished;
        }
        var complete = _onHideComplete;
        _onHideComplete = null;
        complete?.Invoke();
    }

    private StoreController Store =>
        _storeController ??= Menu.Get<StoreController>() ?? throw new NullReferenceException("OfferController: the shop (StoreController) is not created (Menu)");

    private StoreLibrary Library =>
        _storeLibrary ??= Settings.Require<StoreLibrary>();
}
