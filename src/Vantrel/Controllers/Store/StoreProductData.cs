/*
 * Holds one store entry and drives its two pieces of changing state: the offer state, saved with
 * the record, and a countdown kept by SaveableTimer under a name built from the product id.
 * StoreLibrary calls TryActivate and then TryDeactivate for each offer at a check place, so an
 * offer whose add and remove conditions both pass ends the update as None. Listing an offer starts
 * its fake countdown through TryStartFakeTimer, and a later CheckForComplete can turn the expired
 * countdown into Completed. The conditions receive this object and may write to it.
 */
using System.Globalization;
using System.Text.Json.Serialization;
using Engine;

namespace Vantrel;

/// <summary>
/// One product or offer of the store: price, display properties, content, a wall-clock countdown named
/// "store_timer_{id}", and for offers a saved state moved by the offer conditions.
/// </summary>
public sealed class StoreProductData : SaveableScriptable
{
    /// <summary>
    /// TryActivate moves None to Active and TryDeactivate moves Active to None; neither leaves
    /// Completed, but DeactivateOffer resets any state to None.
    /// </summary>
    public enum OfferState
    {
        None = 0,
        Active = 1,
        Completed = 2,
    }

    public string storeProductId = "";
    [JsonConverter(typeof(SpritePathConverter))] public Sprite? background;
    [JsonConverter(typeof(SpritePathConverter))] public Sprite? icon;
    public StoreProductGame gameProduct = new();
    public StoreProductInApp inAppProduct = new();
    public List<StoreProductProperty> productProperties = new();
    public ProductContentData? content;
    public bool overrideProductTemplate;
    public StoreProductTemplateEnum productTemplate;
    public bool hideInResourceShop;

    public bool isOffer;
    public OfferData? offerData;
    /// <summary>The offer has popped up once (set by the level-show condition, never cleared).</summary>
    [SaveableField("is_shown_after_add")] public bool isShownAfterAdd;
    /// <summary>Level frontier at the last pop-up decided by the level-show condition.</summary>
    [SaveableField("last_level_shown")] public int lastLevelShown;
    [SaveableField("offer_state")] private OfferState _offerState;
    /// <summary>
    /// Number of fake countdowns started; it tells a countdown that has run out from one that was
    /// never started, since both read as not running.
    /// </summary>
    [SaveableField("timers_count")] private int _timersCount;

    public OfferState offerState => _offerState;

    protected override void CheckLoadedValues()
    {
        // Negative values are out of range for both counters.
        lastLevelShown = InRange(lastLevelShown, 0, int.MaxValue, 0, "last_level_shown");
        _timersCount = InRange(_timersCount, 0, int.MaxValue, 0, "timers_count");
    }
    public int timersCount => _timersCount;

    public string title => StoreText.TranslateOrTerm(string.Format(CultureInfo.InvariantCulture, "Store/ItemTitle{0}", storeProductId));
    public string description => LocWrapper.GetTranslation(string.Format(CultureInfo.InvariantCulture, "Store/ItemDescription{0}", storeProductId));
    /// <summary>
    /// Timer and FakeTimer properties share this one countdown, as do products with equal ids.
    /// </summary>
    public string timerName => string.Format(CultureInfo.InvariantCulture, "store_timer_{0}", storeProductId);

    // ---------- countdown ----------

    private StoreProductProperty? FirstProperty(StoreProductPropertyNameEnum kind)
    {
        foreach (var p in productProperties)
            if (p.propertyName == kind) return p;
        return null;
    }

    public bool IsHaveTimer() =>
        FirstProperty(StoreProductPropertyNameEnum.Timer) is not null || FirstProperty(StoreProductPropertyNameEnum.FakeTimer) is not null;

    /// <summary>Minutes of the first Timer property, else of the first FakeTimer property, else 0.</summary>
    public int GetTimerDuration() =>
        (FirstProperty(StoreProductPropertyNameEnum.Timer) ?? FirstProperty(StoreProductPropertyNameEnum.FakeTimer))?.duration ?? 0;

    public void StartTimer(bool isLooped) => StartTimer(GetTimerDuration(), isLooped);

    public void StartTimer(int timerDurationInMinutes, bool isLooped)
    {
        // A running countdown is left alone, so repeated calls don't extend it.
        if (_offerState == OfferState.Completed || !IsHaveTimer() || SaveableTimer.IsTimerActive(timerName)) return;
        // SaveableTimer takes seconds: 90 minutes become 5400.
        SaveableTimer.StartTimer(timerName, timerDurationInMinutes * 60f, isLooped);
    }

    public bool IsTimerActive() => IsHaveTimer() && SaveableTimer.IsTimerActive(timerName);

    public void StopTimer()
    {
        if (IsHaveTimer()) SaveableTimer.StopTimer(timerName);
    }

    public bool IsTimerCompleted() => !IsHaveTimer() || !IsTimerActive();

    /// <summary>The product rests: its <c>Timer</c> countdown, started by a purchase, still runs (a fake countdown never rests it).</summary>
    public bool IsResting() => FirstProperty(StoreProductPropertyNameEnum.Timer) is not null && SaveableTimer.IsTimerActive(timerName);

    // ---------- offer ----------

    public void TryActivate(OfferCheckPlaceName offerCheckPlace)
    {
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "TryActivate: _offerState = {0}", _offerState));
        if (_offerState != OfferState.None) return;
        // Without offer data or an add condition the state stays None.
        if (isOffer && offerData?.addCondition is { } add && add.IsActive(offerCheckPlace, this)) _offerState = OfferState.Active;
        Save();
    }

    public void TryDeactivate(OfferCheckPlaceName offerCheckPlace)
    {
        // Completion is settled first, so an expired one-time offer becomes Completed before its
        // remove condition could send it back to None.
        CheckForComplete();
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Try Deactivate name = {0} state = {1}", storeProductId, _offerState));
        if (_offerState == OfferState.Completed) return;
        if (isOffer && offerData?.removeCondition is { } remove && remove.IsActive(offerCheckPlace, this))
        {
            _offerState = OfferState.None;
            Save();
        }
    }

    public void CheckForComplete()
    {
        var fake = FirstProperty(StoreProductPropertyNameEnum.FakeTimer);
        if (fake is null) return;
        var running = IsTimerActive();
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "CheckForComplete: IsTimerActive() = {0} fakeTimerProperty.completeAfterTimerOver = {1} _timersCount = {2}",
            running, fake.completeAfterTimerOver, _timersCount));
        // Without the count test, a new offer would complete before its countdown had ever begun.
        // With a count of 1 and nothing running, it completes.
        if (!running && fake.completeAfterTimerOver && _timersCount > 0) _offerState = OfferState.Completed;
    }

    public void TryStartFakeTimer()
    {
        if (_offerState == OfferState.Completed) return;
        var fake = FirstProperty(StoreProductPropertyNameEnum.FakeTimer);
        if (fake is null) return;
        // A completing countdown runs once: the first call raises the count from 0 to 1, and later
        // calls stop here even after it expires.
        if (fake.completeAfterTimerOver && _timersCount > 0) return;
        if (IsTimerActive()) return;
        StartTimer(false);
        _timersCount++;
        Save();
    }

    /// <summary>
    /// Asking can change data: OfferConditionCalcLevelShow records the pop-up and saves when it
    /// passes, so a second query at the same level may answer false. Call it only when the offer
    /// will really be shown.
    /// </summary>
    public bool IsNeedShowOfferPopUp(OfferCheckPlaceName offerCheckPlace) =>
        isOffer && _offerState == OfferState.Active && offerData?.showCondition is { } show && show.IsActive(offerCheckPlace, this);

    public bool IsOfferActive() => _offerState == OfferState.Active;
    public bool IsOfferCompleted() => _offerState == OfferState.Completed;

    /// <summary>Back to None after a purchase (not saved).</summary>
    public void DeactivateOffer() => _offerState = OfferState.None;

    /// <summary>
    /// Changes memory only; the caller must save to keep it.
    /// </summary>
    public void CompleteOffer() => _offerState = OfferState.Completed;

    public void SaveOfferData(bool aIsShownAfterAdd, int aLastLevelShown)
    {
        isShownAfterAdd = aIsShownAfterAdd;
        lastLevelShown = aLastLevelShown;
        Save();
    }
}
