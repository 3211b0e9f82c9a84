/*
 * Narrows the shared SaveableTimer events down to one product's timer, writes its remaining time
 * and passes start and completion on to the card. UpdateTimerState has to run first, since it sets
 * the name that the handlers compare with and makes the subscription. That subscription lasts
 * until OnDestroy, also while the component is disabled.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Vantrel;

namespace StoreOffer;

/// <summary>The countdown text of a product card: follows the product's real-clock timer "store_timer_{id}".</summary>
public sealed class StoreProductTimerUi : Component
{
    public event Action? EventStart;
    public event Action? EventComplete;

    public Text? timerText;
    /// <summary>{0}: the prefix, {1}: the time left ("59:58" below an hour, "3h 59m" from one up).</summary>
    public string timerFormat = "<size=175%><sprite=2></size>{0} {1}";
    public string timerPrefixTerm = "Labels/TimerPrefix";
    public string fakeTimerPrefixTerm = "Labels/FakeTimerPrefix";

    private string _timerName = "";
    private string _timerPrefix = "";
    private bool _subscribed;

    public string timerName => _timerName;

    public void UpdateTimerState(StoreProductInfo productInfo)
    {
        // Product "gems_1" gives "store_timer_gems_1". StoreProductUi.PrepareItem builds the same
        // name itself, so the two formats must change together.
        _timerName = string.Format(CultureInfo.InvariantCulture, "store_timer_{0}", productInfo.storeProductId);
        // A product with both timer kinds gets the Timer prefix.
        _timerPrefix = LocWrapper.GetTranslation(productInfo.Has(PropertyNameEnum.Timer) ? timerPrefixTerm : fakeTimerPrefixTerm);
        // A reused component only changes its name and prefix; subscribing again would run each
        // handler twice per event.
        if (_subscribed) return;
        _subscribed = true;
        SaveableTimer.OnStart += StartHandler;
        SaveableTimer.OnUpdate += UpdateHandler;
        SaveableTimer.OnComplete += CompleteHandler;
    }

    public bool IsTimerActive() => _timerName.Length > 0 && SaveableTimer.IsTimerActive(_timerName);

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        _subscribed = false;
        SaveableTimer.OnStart -= StartHandler;
        SaveableTimer.OnUpdate -= UpdateHandler;
        SaveableTimer.OnComplete -= CompleteHandler;
    }

    private void StartHandler(string name)
    {
        if (name == _timerName) EventStart?.Invoke();
    }

    private void UpdateHandler(string name, float secondsLeft)
    {
        if (name != _timerName || timerText is null) return;
        timerText.text = string.Format(CultureInfo.InvariantCulture, timerFormat, _timerPrefix, Kestrova.CountdownText.Text(secondsLeft));
    }

    private void CompleteHandler(string name)
    {
        if (name != _timerName) return;
        // The text is emptied before listeners are told, so they find no stale time.
        if (timerText is not null) timerText.text = "";
        EventComplete?.Invoke();
    }
}
