using System.Text.Json.Serialization;
using Engine;

namespace Vantrel;

/// <summary>A rule that decides, at a check place, whether an offer may change state or pop up.</summary>
public abstract class OfferConditionCalc : DataAsset
{
    /// <summary>The places at which the condition can pass.</summary>
    public OfferCheckPlaceName checkPlaces;
    /// <summary>The payer type the condition is meant for; None means any.</summary>
    public PlayerSpendingTypeEnum checkPlayerSpendingType;
    [JsonIgnore] protected bool _handlersConnected;

    public bool handlersConnected => _handlersConnected;

    public virtual bool IsActive(OfferCheckPlaceName offerCheckPlace, StoreProductData storeProductData) => false;

    public virtual void AddListeners() => _handlersConnected = true;

    public virtual void RemoveListeners() => _handlersConnected = false;

    public override void OnLoaded()
    {
        // Listeners are connected once the frame that loaded the asset has ended.
        if (EngineHost.Current is { } host) host.Post(AddListeners);
        else AddListeners();
    }

    /// <summary>Every flag of the place is among <see cref="checkPlaces"/> (None passes everywhere).</summary>
    protected bool CheckPlace(OfferCheckPlaceName place) => (place & ~checkPlaces) == 0;

    protected bool CheckPlayerSpendingType() =>
        checkPlayerSpendingType == PlayerSpendingTypeEnum.None || checkPlayerSpendingType == PlayerSpendingLogger.playerType;

    protected static int LevelsComplete() => ServiceLookup.Require<ILevelProgress>("The level catalogue").levelsComplete;
}

public sealed class OfferConditionCalcAlways : OfferConditionCalc
{
    public override bool IsActive(OfferCheckPlaceName offerCheckPlace, StoreProductData storeProductData) => CheckPlace(offerCheckPlace);
}

public sealed class OfferConditionCalcNever : OfferConditionCalc
{
    public override bool IsActive(OfferCheckPlaceName offerCheckPlace, StoreProductData storeProductData) => false;
}

public sealed class OfferConditionCalcPlayerSpendingType : OfferConditionCalc
{
    public override bool IsActive(OfferCheckPlaceName offerCheckPlace, StoreProductData storeProductData) =>
        CheckPlace(offerCheckPlace) && CheckPlayerSpendingType();
}

/// <summary>Passes once interstitials have started (the settings record's flag, read fresh).</summary>
public sealed class OfferConditionCalcInterShowed : OfferConditionCalc
{
    public override bool IsActive(OfferCheckPlaceName offerCheckPlace, StoreProductData storeProductData) =>
        CheckPlace(offerCheckPlace) && CheckPlayerSpendingType() && SaveBoxLoader.Load().isInterStarted;
}

/// <summary>Passes when the count of completed levels is one of <see cref="levels"/>.</summary>
public sealed class OfferConditionCalcLevel : OfferConditionCalc
{
    public List<int> levels = new();

    public override bool IsActive(OfferCheckPlaceName offerCheckPlace, StoreProductData storeProductData) =>
        CheckPlace(offerCheckPlace) && CheckPlayerSpendingType() && levels.Contains(LevelsComplete());
}

/// <summary>
/// Pops an Active offer up on the first query after it was added (with <see cref="showAfterAddInPool"/>), then
/// whenever the level frontier is one of <see cref="levelsInterval"/> levels past the last pop-up. Passing records the pop-up.
/// </summary>
public sealed class OfferConditionCalcLevelShow : OfferConditionCalc
{
    public bool showAfterAddInPool = true;
    public List<int> levelsInterval = new();

    public override bool IsActive(OfferCheckPlaceName offerCheckPlace, StoreProductData storeProductData)
    {
        if (!CheckPlace(offerCheckPlace) || !storeProductData.IsOfferActive()) return false;
        var current = LevelsComplete();
        if (showAfterAddInPool && !storeProductData.isShownAfterAdd)
        {
            storeProductData.lastLevelShown = current;
            storeProductData.isShownAfterAdd = true;
            storeProductData.Save();
            return true;
        }
        foreach (var i in levelsInterval)
        {
            if (storeProductData.lastLevelShown + i != current) continue;
            storeProductData.isShownAfterAdd = true;
            storeProductData.lastLevelShown = current;
            storeProductData.Save();
            return true;
        }
        return false;
    }
}

/// <summary>Passes when the offer <see cref="offersId"/> of the active store is Completed.</summary>
public sealed class OfferConditionCalcOfferCompleted : OfferConditionCalc
{
    public string offersId = "";

    public override bool IsActive(OfferCheckPlaceName offerCheckPlace, StoreProductData storeProductData)
    {
        if (!CheckPlace(offerCheckPlace)) return false;
        var library = Settings.Require<StoreLibrary>();
        var offer = library.GetOfferProductById(offersId)
                    ?? throw new NullReferenceException("Offer " + offersId + " not found in the active store (OfferConditionCalcOfferCompleted " + name + ")");
        return offer.IsOfferCompleted();
    }
}

/// <summary>Passes when the product's countdown is not running (also for a product without one).</summary>
public sealed class OfferConditionCalcTimerDone : OfferConditionCalc
{
    public override bool IsActive(OfferCheckPlaceName offerCheckPlace, StoreProductData storeProductData) =>
        CheckPlace(offerCheckPlace) && storeProductData.IsTimerCompleted();
}
