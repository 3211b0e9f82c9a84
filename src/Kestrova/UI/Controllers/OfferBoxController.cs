/*
 * Fills the offer carousel from the store library and opens the pop-up for a tapped offer. Init
 * must run before Show, because Show subscribes to the library found there. While shown, a change
 * of offers or language rebuilds the cards through UpdateOfferBox; Hide drops those subscriptions.
 * The rotation is controlled apart from this by ShowOfferBox.
 */
using System.Globalization;
using Engine;
using Kestrova;
using Quorvale.Inject;
using StoreOffer;

namespace Vantrel.UI;

/// <summary>The lobby's offer carousel: shown with the lobby; a tap opens the offer pop-up.</summary>
public sealed class OfferBoxController : ViewController<OfferBoxView>, IController
{
    public const string ViewName = "OfferBoxView";

    [Inject] private Game _game = null!;
    private StoreLibrary? _storeLibrary;
    private bool _subscribed;

    public bool isInitialized { get; private set; }
    /// <summary>
    /// A box still in its show animation does not count as visible.
    /// </summary>
    public bool isVisible => _view is not null && _view.IsVisible;

    public void Create()
    {
        QorInject.Inject(this);
        _view = ControllerViews.Create<OfferBoxView>(_game, ViewName);
        _view.HideView(true);
    }

    public void Init()
    {
        _storeLibrary = Settings.Get<StoreLibrary>();
        isInitialized = true;
    }

    public void Show() => Show(false);

    public void Show(bool instant)
    {
        if (view.IsVisible) return;
        view.Show(instant);
        // Show can pass the check above again during the animation; the flag keeps a tap from
        // being handled twice.
        if (!_subscribed)
        {
            _subscribed = true;
            view.EventClick += ClickHandler;
            if (_storeLibrary is not null) _storeLibrary.EventOffersStateChanged += UpdateOfferBox;
            // the offers' texts are written when the cards are made: they are made again in the new language
            LocWrapper.EventLanguageChanged += UpdateOfferBox;
        }
        // Outside the flag, so the cards are also rebuilt when the handlers were already attached.
        UpdateOfferBox();
    }

    public void Hide() => Hide(false);

    public void Hide(bool instant)
    {
        if (!view.IsVisible) return;
        view.Hide(instant);
        if (!_subscribed) return;
        _subscribed = false;
        view.EventClick -= ClickHandler;
        if (_storeLibrary is not null) _storeLibrary.EventOffersStateChanged -= UpdateOfferBox;
        LocWrapper.EventLanguageChanged -= UpdateOfferBox;
    }

    public void Destroy()
    {
        if (_view is not null) EngineObject.Destroy(_view.gameObject);
        _view = null;
    }

    /// <summary>Starts or stops the rotation.</summary>
    public void ShowOfferBox(bool value) => view.offerBox?.Show(value);

    public void UpdateOfferBox()
    {
        // This also runs as an event handler, so a failure, including a missing library, is logged
        // here and does not break Show or the code that raised the event.
        try
        {
            var library = _storeLibrary ?? throw new NullReferenceException("StoreLibrary is not registered in Settings (OfferBoxController)");
            // ToArray runs the conversion at once, inside the try; with no active offers the
            // carousel receives an empty array.
            var offers = library.GetActiveOffersForOfferBox().Select(o => o.ToStoreProductInfo()).ToArray();
            view.offerBox?.UpdateActiveOffers(offers);
        }
        catch (Exception e)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "UpdateOfferBox: e = {0}", e));
        }
    }

    public void ClickHandler(string storeProductId)
    {
        // Unlike UpdateOfferBox, a tap lets its errors out: a missing library, an unknown product
        // id or a missing pop-up each throw with their own message.
        var library = _storeLibrary ?? throw new NullReferenceException("StoreLibrary is not registered in Settings (OfferBoxController)");
        var product = library.GetProductById(storeProductId) ?? throw new NullReferenceException("Item " + storeProductId + " not found in Store Library");
        var offers = Menu.Get<OfferController>() ?? throw new NullReferenceException("OfferBoxController: the offer pop-up (OfferController) is not created (Menu)");
        // Prepare must come first, as it gives the pop-up the product to show.
        offers.Prepare(product.ToStoreProductInfo()).Show(false);
    }
}
