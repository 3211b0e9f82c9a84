using System.Globalization;

namespace Vantrel;

/// <summary>
/// The store catalogue: stores (the first is the active one), price formats, the resource categories, the
/// bought buy-once products (saved as "purchased_items") and the offer lists of the active store.
/// </summary>
public sealed class StoreLibrary : SaveableScriptable
{
    public sealed class ResourceCategory
    {
        public StoreCurrencyNameEnum currencyName;
        public List<string> categories = new();
        public List<StoreCategory> storeCategories = new();
    }

    public List<StoreData> stores = new();
    public List<StoreProductPriceFormat> priceFormats = new();
    public List<ResourceCategory> resourceCategories = new();
    [SaveableField("purchased_items")] private List<string> _purchasedProducts = new();
    /// <summary>Time of the last offer pop-up queue, as a binary UTC date.</summary>
    [SaveableField("last_show_offers_time")] private long _lastShowOffersTime;
    public float offerChangeInterval = 1f;
    /// <summary>Hours between offer pop-ups on the main screen.</summary>
    public int mainScreenOffersCooldown = 8;

    public event Action? EventOffersStateChanged;

    /// <summary>The clock of the pop-up cooldown; tests move it.</summary>
    public Func<DateTime> utcNow = static () => DateTime.UtcNow;

    public long lastShowOffersTime => _lastShowOffersTime;

    public StoreData GetActiveStore()
    {
        var store = stores.Count > 0 ? stores[0] : null;
        return store ?? throw new NullReferenceException("Can't find store with id " + 0 + " in StoreLibrary");
    }

    public List<StoreCategory> GetActiveStoreCategories()
    {
        var result = new List<StoreCategory>(GetActiveStore().categories);
        foreach (var category in result)
            if (category is { isActiveOffers: true }) category.products = GetActiveOffers();
        return result;
    }

    public List<StoreCategory> GetResourcesCategories(StoreCurrencyNameEnum resource)
    {
        foreach (var r in resourceCategories)
            if (r.currencyName == resource) return new List<StoreCategory>(r.storeCategories);
        throw new NullReferenceException(string.Format(CultureInfo.InvariantCulture, "resource {0} not found in resourceCategories (StoreLibrary)", resource));
    }

    public StoreProductData? GetProductById(string itemId)
    {
        var store = GetActiveStore();
        foreach (var category in store.categories)
            foreach (var product in category.products)
                if (product is not null && product.storeProductId == itemId) return product;
        return GetOfferProductById(itemId);
    }

    public StoreProductData? GetOfferProductById(string itemId)
    {
        foreach (var offer in GetActiveStore().offers)
            if (offer is not null && offer.storeProductId == itemId) return offer;
        return null;
    }

    public bool IsAvailable(StoreProductData storeProduct) => !_purchasedProducts.Contains(storeProduct.storeProductId);

    /// <summary>
    /// The product was bought: a buy-once product in the bought list, or an offer that is not Active (a bought
    /// offer is None until its conditions bring it back; a Completed one is over).
    /// </summary>
    public bool IsBought(StoreProductData storeProduct) => !IsAvailable(storeProduct) || (storeProduct.isOffer && !storeProduct.IsOfferActive());

    /// <summary>Whether the product can be bought now: not bought, and not resting behind its countdown.</summary>
    public bool CanBuy(StoreProductData storeProduct) => !IsBought(storeProduct) && !storeProduct.IsResting();

    public void RemoveFromStore(StoreProductData storeProduct)
    {
        if (_purchasedProducts.Contains(storeProduct.storeProductId)) return;
        _purchasedProducts.Add(storeProduct.storeProductId);
        Save();
    }

    public List<string> GetPurchasedProducts() => _purchasedProducts;

    public string GetPriceFormat(StoreCurrencyNameEnum priceType)
    {
        foreach (var f in priceFormats)
            if (f.priceType == priceType) return f.needTranslate ? LocWrapper.GetTranslation(f.format) : f.format;
        throw new NullReferenceException(string.Format(CultureInfo.InvariantCulture, "Price format for {0} not found.", priceType));
    }

    // ---------- offers ----------

    private List<StoreProductData> Offers()
    {
        var list = new List<StoreProductData>();
        foreach (var o in GetActiveStore().offers)
            if (o is not null) list.Add(o);
        return list;
    }

    /// <summary>Moves every offer of the active store between its states for a check place.</summary>
    public void UpdateOffersState(OfferCheckPlaceName offerCheckPlace)
    {
        bool changed = false;
        foreach (var offer in Offers())
        {
            var wasActive = offer.IsOfferActive();
            offer.TryActivate(offerCheckPlace);
            offer.TryDeactivate(offerCheckPlace);
            if (wasActive != offer.IsOfferActive()) changed = true;
        }
        if (changed) EventOffersStateChanged?.Invoke();
    }

    public List<StoreProductData> GetActiveOffers() => Listed(o => o.IsOfferActive() && IsAvailable(o));

    public List<StoreProductData> GetActiveOffersForOfferBox() =>
        Listed(o => o.offerData is { showInOfferBox: true } && o.IsOfferActive() && IsAvailable(o));

    public List<StoreProductData> GetOffersToShow(OfferCheckPlaceName checkPlace) =>
        Listed(o => IsAvailable(o) && o.IsNeedShowOfferPopUp(checkPlace));

    public List<StoreProductData> GetOnStartOffers(int count)
    {
        var all = Listed(o => o.offerData is { showInOfferBox: true } && o.IsOfferActive() && IsAvailable(o), startFakeTimers: false);
        List<StoreProductData> picked;
        if (all.Count < count) picked = all;
        else
        {
            // count of them at random, without repetition
            picked = new List<StoreProductData>(count);
            var pool = new List<StoreProductData>(all);
            for (int i = 0; i < count; i++) picked.Add(pool.PopRandom()!);
        }
        foreach (var o in picked) o.TryStartFakeTimer();
        return picked;
    }

    /// <summary>Listing an offer starts its fake countdown.</summary>
    private List<StoreProductData> Listed(Func<StoreProductData, bool> filter, bool startFakeTimers = true)
    {
        var result = new List<StoreProductData>();
        foreach (var o in Offers())
            if (filter(o)) result.Add(o);
        if (startFakeTimers)
            foreach (var o in result) o.TryStartFakeTimer();
        return result;
    }

    public void SetOfferShown()
    {
        _lastShowOffersTime = utcNow().ToUniversalTime().ToBinary();
        Save();
    }

    public bool NeedShowOffersOnMainScreen() =>
        DateTime.FromBinary(_lastShowOffersTime).AddHours(mainScreenOffersCooldown) < utcNow().ToUniversalTime();
}
