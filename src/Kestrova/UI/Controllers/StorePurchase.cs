using System.Globalization;
using System.Numerics;
using Engine;
using Kestrova;

namespace Vantrel.UI;

/// <summary>
/// The shop's purchases: a price paid in gems, money or a rewarded advertisement, a bought product taken off
/// sale when it sells once, and its content granted, flying from its card into the counters while a shop
/// screen is open.
/// </summary>
public sealed class StorePurchase
{
    private readonly StoreController _store;

    public StorePurchase(StoreController store) => _store = store;

    /// <summary>True while an advertisement's reward is being granted.</summary>
    public bool isBuyInProcess { get; private set; }

    /// <summary>Buys the product with its price kind; false when nothing was bought (it rests, was bought, or is not affordable).</summary>
    public bool Buy(StoreProductData storeProduct)
    {
        // every screen buys through here: what rests or was bought is sold from none of them
        if (!_store.Library.CanBuy(storeProduct))
        {
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "StoreController: {0} rests or was bought; not sold", storeProduct.storeProductId));
            return false;
        }
        var priceType = storeProduct.gameProduct.priceType;
        bool done;
        switch (priceType)
        {
            case StoreCurrencyNameEnum.None:
                return false;
            case StoreCurrencyNameEnum.Gem:
                storeProduct.StartTimer(false);
                done = BuyWithGold(storeProduct);
                break;
            case StoreCurrencyNameEnum.Gold:
                storeProduct.StartTimer(false);
                done = BuyWithMoney(storeProduct);
                break;
            case StoreCurrencyNameEnum.Ad:
                done = BuyWithAd(storeProduct);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(priceType), priceType, "unknown price kind");
        }
        if (!done) return false;
        _store.offerManager.UpdateOffersState(OfferCheckPlaceName.IapPurchased);
        _store.RefreshView();
        return true;
    }

    /// <summary>Pays a <c>Gem</c> price in Gems; too few opens the resources pop-up.</summary>
    public bool BuyWithGold(StoreProductData storeProduct)
    {
        int price = storeProduct.gameProduct.price;
        if (!GameWallet.HasCurrency(CurrencyNameEnum.Gems, price))
        {
            _store.ShowResourcesPopUp(StoreCurrencyNameEnum.Gem);
            return false;
        }
        PlayerSpendingLogger.Log(SpentNameEnum.BuyWithHardCurrency, price);
        GameWallet.ChangeBalance(CurrencyNameEnum.Gems, -price);
        Bought(storeProduct);
        GrantContent(storeProduct);
        return true;
    }

    /// <summary>Pays a <c>Gold</c> price in Money; too little buys nothing.</summary>
    public bool BuyWithMoney(StoreProductData storeProduct)
    {
        int price = storeProduct.gameProduct.price;
        if (!GameWallet.HasCurrency(CurrencyNameEnum.Money, price)) return false;
        GameWallet.ChangeBalance(CurrencyNameEnum.Money, -price);
        Bought(storeProduct);
        GrantContent(storeProduct);
        return true;
    }

    /// <summary>Shows a rewarded advertisement; its content is granted when it closes with the reward.</summary>
    public bool BuyWithAd(StoreProductData storeProduct)
    {
        var rewarded = AdWrapper.rewarded;
        if (!AdWrapper.IsReady || rewarded is null || !rewarded.IsReady) return false;
        bool rewardedFlag = false;
        rewarded.ClearCallbacks();
        rewarded.OnSuccess(() => rewardedFlag = true).OnClosed(() =>
        {
            if (!rewardedFlag) return;
            storeProduct.StartTimer(false);
            // a buy-once product stays bought whatever it was paid with
            if (storeProduct.inAppProduct.canBuyOneTime) _store.Library.RemoveFromStore(storeProduct);
            isBuyInProcess = true;
            try
            {
                foreach (var item in Items(storeProduct))
                    switch (item.contentType)
                    {
                        case ProductContentTypeEnum.Gems: ClaimGems(storeProduct.storeProductId, item.amount, item.flyingItemsCount); break;
                        case ProductContentTypeEnum.Gold: ClaimMoney(storeProduct.storeProductId, item.amount, item.flyingItemsCount); break;
                        default: throw new ArgumentOutOfRangeException(nameof(item.contentType), item.contentType, "an advertisement product grants only currencies");
                    }
            }
            finally
            {
                isBuyInProcess = false;
            }
        });
        rewarded.Show(StoreController.AdPlacement);
        return true;
    }

    public void ClaimMoney(string itemId, int amount, int flyingItemsCount) => Claim(CurrencyNameEnum.Money, itemId, amount, flyingItemsCount);

    public void ClaimGems(string itemId, int amount, int flyingItemsCount) => Claim(CurrencyNameEnum.Gems, itemId, amount, flyingItemsCount);

    private void Claim(CurrencyNameEnum currency, string itemId, int amount, int flyingItemsCount)
    {
        if (isBuyInProcess && _store.activeView is not null && !_store.isOfferVisible)
            CollectCurrency(currency, itemId, amount, flyingItemsCount);
        else GameWallet.ChangeBalance(currency, amount);
    }

    /// <summary>Coins fly from the card to the counters; the wallet is credited as they land.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A currency outside the enumeration (named "currencyType").</exception>
    public void CollectCurrency(CurrencyNameEnum currencyType, string itemId, int amount, int flyingItemsCount)
    {
        var from = _store.activeView is null ? Vector3.Zero : _store.activeView.GetItemPosition(itemId, currencyType);
        var camera = _store.cameraController.uiCamera;
        var screen = camera.IsAlive() ? camera!.WorldToScreenPoint(from) : from;
        int count = CoinCount(currencyType, amount, flyingItemsCount);
        switch (currencyType)
        {
            case CurrencyNameEnum.None:
                return;
            case CurrencyNameEnum.Money:
            case CurrencyNameEnum.Gems:
                GameWallet.CollectCurrency(currencyType, amount, count == 0 ? 1 : count, new Vector2(screen.X, screen.Y), () => _store.RefreshItems(false));
                return;
            default:
                throw new ArgumentOutOfRangeException(nameof(currencyType), currencyType, "unknown currency");
        }
    }

    /// <summary>The coins a grant flies: its own count, else one coin per 2500 money or per 50 gems.</summary>
    public static int CoinCount(CurrencyNameEnum currencyType, int amount, int flyingItemsCount)
    {
        if (flyingItemsCount != 0) return flyingItemsCount;
        return currencyType == CurrencyNameEnum.Money ? amount / StoreController.MONEY_DENOMINATION_CONTROL : amount / StoreController.GOLD_DENOMINATION;
    }

    private void Bought(StoreProductData storeProduct)
    {
        if (storeProduct.isOffer) storeProduct.DeactivateOffer();
        if (storeProduct.inAppProduct.canBuyOneTime) _store.Library.RemoveFromStore(storeProduct);
    }

    // Every content item a paid product lists is granted: money and gems alike.
    private void GrantContent(StoreProductData storeProduct)
    {
        foreach (var item in Items(storeProduct))
        {
            var currency = item.contentType switch
            {
                ProductContentTypeEnum.None => CurrencyNameEnum.None,
                ProductContentTypeEnum.Gold => CurrencyNameEnum.Money,
                ProductContentTypeEnum.Gems => CurrencyNameEnum.Gems,
                _ => throw new ArgumentOutOfRangeException(nameof(item.contentType), item.contentType, "unknown content kind"),
            };
            if (currency == CurrencyNameEnum.None) continue;
            if (_store.activeView is not null) CollectCurrency(currency, storeProduct.storeProductId, item.amount, item.flyingItemsCount);
            else GameWallet.ChangeBalance(currency, item.amount);
        }
    }

    private static List<ProductContentItem> Items(StoreProductData product) => product.content?.items ?? [];
}
