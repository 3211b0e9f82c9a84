/*
 * Drives rewarded advertisements through the mediation network, from loading to showing to
 * reporting the outcome. Initialize hooks the network's notices and asks for the first load; after
 * that the notices drive the cycle, because a closed advertisement requests the next one and a
 * failed load schedules a delayed retry. Show clears the success flag, the reward notice sets it,
 * and the hidden notice reads it to choose between success and failure before reporting the close.
 * Initialize has to come first, since Request does nothing without a live wrapper.
 */
using System.Globalization;
using Engine;
using Engine.Services;
using Quorvale.Utils;

namespace Vantrel;

/// <summary>
/// The rewarded adapter over the mediation service. Success is decided by the service's reward notice; the
/// callers' callbacks run when the advertisement closes.
/// </summary>
public sealed class MediationRewardedAdapter : AdRewardedAdapter
{
    public override event AdRewarded.RewardedDelegate? EventReady;
    public override event AdRewarded.RewardedDelegate? EventOpened;
    public override event AdRewarded.RewardedDelegate? EventClosed;
    public override event AdRewarded.RewardedDelegate? EventSuccess;
    public override event AdRewarded.RewardedDelegate? EventFailure;
    public override event AdRewarded.RewardedDelegate? EventClicked;
    public override event Action<AdInfo>? EventPaid;

    private bool _isRewardedSuccess;
    /// <summary>
    /// Show leaves this alone, so it still holds the last reward received after a later
    /// advertisement ends without one.
    /// </summary>
    private AdReward? _rewardData;
    private AdWrapper? _wrapper;
    private string _placeName = "";
    private int _retryAttempt;

    public int retryAttempt => _retryAttempt;
    public AdReward? lastReward => _rewardData;

    private static string Unit => AdWrapper.Units.rewarded ?? "";
    private static DesktopAdNetwork Network => AdWrapper.Network;

    public override void Initialize(AdWrapper aWrapper)
    {
        _wrapper = aWrapper;
        var n = Network;
        n.OnRewardedLoaded += LoadedHandler;
        n.OnRewardedLoadFailed += LoadFailedHandler;
        n.OnRewardedHidden += HiddenHandler;
        n.OnRewardedDisplayed += DisplayedHandler;
        n.OnRewardedReceivedReward += ReceivedRewardHandler;
        n.OnRewardedDisplayFailed += DisplayFailedHandler;
        n.OnRewardedClicked += ClickedHandler;
        n.OnRewardedRevenuePaid += RevenuePaidHandler;
        // Comes after the subscriptions so that the outcome of this first load reaches the
        // handlers.
        Request(true);
    }

    public override bool IsReady => Network.IsRewardedAdReady(Unit);
    public override bool IsSuccess => _isRewardedSuccess;

    public override void Show(string aPlaceName)
    {
        _placeName = aPlaceName;
        // Cleared even when nothing can be shown, so IsSuccess does not carry over the result of
        // an earlier advertisement.
        _isRewardedSuccess = false;
        if (AdWrapper.IsReady && IsReady) Network.ShowRewardedAd(Unit, aPlaceName, null);
    }

    public void Request(bool aForce)
    {
        QorDebug.Verbose(string.Format(CultureInfo.InvariantCulture, "Request, isForce: {0} AdWrapper.IsReady() = {1}", aForce, AdWrapper.IsReady));
        // aForce skips only the IsReady test; service readiness, a live wrapper and hideRewarded
        // still decide.
        if (AdWrapper.IsReady && EngineObject.IsAlive(_wrapper) && !_wrapper!.hideRewarded && (aForce || !IsReady))
        {
            QorDebug.Verbose("Load rewarded advertisement for unit " + Unit);
            Network.LoadRewardedAd(Unit);
        }
    }

    public override void LoadAd() => Network.LoadRewardedAd(Unit);

    public string GetUnitIdentifier() => Unit;

    // ---------- service callbacks ----------

    private void LoadedHandler(string aUnit, AdInfo aInfo)
    {
        Debug.Log("Rewarded advertisement loaded for unit " + aUnit);
        EventReady?.Invoke();
        for (int i = 0; i < _onReady.Count; i++) _onReady[i]();
    }

    private void LoadFailedHandler(string aUnit, AdErrorInfo aError)
    {
        Debug.Log("Rewarded advertisement load failed for unit " + aUnit);
        // Only the event is raised: _onFailure is left for an advertisement that was shown or
        // failed to display.
        EventFailure?.Invoke();
        WaitReload();
    }

    private void DisplayedHandler(string aUnit, AdInfo aInfo)
    {
        EventOpened?.Invoke();
        _onOpened?.Invoke();
    }

    private void ReceivedRewardHandler(string aUnit, AdReward aReward, AdInfo aInfo)
    {
        _rewardData = aReward;
        _isRewardedSuccess = true;
    }

    /// <summary>
    /// Relies on the reward notice having arrived before this one; otherwise the failure branch
    /// runs. The outcome is reported before the close, so closed listeners can already read
    /// IsSuccess, and the next load is requested last, after the callbacks.
    /// </summary>
    private void HiddenHandler(string aUnit, AdInfo aInfo)
    {
        if (_isRewardedSuccess)
        {
            EventSuccess?.Invoke();
            _onSuccess?.Invoke();
        }
        else
        {
            EventFailure?.Invoke();
            _onFailure?.Invoke();
        }
        EventClosed?.Invoke();
        _onClosed?.Invoke();
        Request(true);
    }

    // An advertisement that could not be displayed ends like one closed without a reward, so every caller
    // that waits for its closed callback gets it and adShowed is cleared.
    private void DisplayFailedHandler(string aUnit, AdErrorInfo aError, AdInfo aInfo)
    {
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Rewarded show Failed. Code: {0}, Network: {1}.", aError.code, aInfo.networkName));
        EngineServices.Get<DesignEventService>().NewAdEvent(AdAction.FailedShow, AdKind.RewardedVideo, AdRewarded.AdNetworkLabel, _placeName);
        // Show cleared the flag, so without a reward notice this takes the failure branch, then
        // reports the close and requests another load.
        HiddenHandler(aUnit, aInfo);
    }

    private void ClickedHandler(string aUnit, AdInfo aInfo)
    {
        EventClicked?.Invoke();
        _onClicked?.Invoke();
    }

    private void RevenuePaidHandler(string aUnit, AdInfo aInfo) => EventPaid?.Invoke(aInfo);

    /// <summary>Waits 2^min(6, failures in this run) seconds of game time, then asks for a load again.</summary>
    public void WaitReload()
    {
        _retryAttempt++;
        var attempt = _retryAttempt;
        // The first failure waits 2 seconds, the third 8, and the sixth and later ones 64.
        var delay = MathF.Pow(2, Math.Min(6, attempt));
        if (!EngineObject.IsAlive(_wrapper)) return;
        // The lambda captures the local attempt and delay, so its log line keeps this failure's
        // numbers even if the field has moved on. The unforced request loads nothing if an
        // advertisement has become ready meanwhile.
        _wrapper!.RunAfter(delay, () =>
        {
            QorDebug.Verbose(string.Format(CultureInfo.InvariantCulture, "Wait for reload. Attempt: {0} retryDelay = {1}", attempt, delay));
            Request(false);
        });
    }
}
