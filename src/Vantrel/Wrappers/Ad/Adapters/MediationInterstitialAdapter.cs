/*
 * Drives interstitials through the mediation service, with one advertisement unit for loading,
 * readiness and display. Initialize attaches the service handlers and asks for the first load;
 * from then on each close asks for the next load, and each failed load schedules a retry. Show
 * stops game time, and HiddenHandler starts it again, also after a failed display.
 * _lastInterstitialTime links a close to the next readiness check, which can hold back a loaded
 * advertisement until the delay has passed.
 */
using System.Globalization;
using Engine;
using Engine.Services;

namespace Vantrel;

/// <summary>
/// The interstitial adapter over the mediation service: loads, shows with game time stopped, retries failed
/// loads after growing waits on game time, and runs the caller's one-shot callbacks.
/// </summary>
public sealed class MediationInterstitialAdapter : AdInterstitialAdapter
{
    public override event AdInterstitial.InterstitialDelegate? EventReady;
    public override event AdInterstitial.InterstitialDelegate? EventOpened;
    public override event AdInterstitial.InterstitialDelegate? EventClosed;

    private int _retryAttempt;
    private AdWrapper? _wrapper;
    private string _placeName = "";
    /// <summary>
    /// Real time of the last close, in seconds since startup; a negative value means none has
    /// closed yet, so the first show has no delay to wait for.
    /// </summary>
    private float _lastInterstitialTime = -1f;
    private AdInterstitial.InterstitialDelegate? _readyCallback, _openedCallback, _closedCallback;

    public int retryAttempt => _retryAttempt;

    /// <summary>
    /// The identifiers are null when the settings did not load, because a default PlatformKey has
    /// null strings; the fallback turns that into an empty string.
    /// </summary>
    private static string Unit => AdWrapper.Units.interstitial ?? "";
    private static DesktopAdNetwork Network => AdWrapper.Network;

    public override void Initialize(AdWrapper aWrapper)
    {
        _wrapper = aWrapper;
        Debug.Log("Interstitial Initialized.");
        var n = Network;
        // Attached before the first Request, so the outcome of that load is not missed.
        n.OnInterstitialLoaded += LoadedHandler;
        n.OnInterstitialLoadFailed += LoadFailedHandler;
        n.OnInterstitialDisplayFailed += DisplayFailedHandler;
        n.OnInterstitialHidden += HiddenHandler;
        n.OnInterstitialClicked += ClickedHandler;
        n.OnInterstitialDisplayed += DisplayedHandler;
        Request(true);
    }

    public override bool IsReady
    {
        get
        {
            if (!EngineObject.IsAlive(_wrapper)) return false;
            var answer = Network.IsInterstitialReady(Unit);
            Debug.Log("Interstitial ready for " + Unit + ": " + answer);
            if (!Network.IsInterstitialReady(Unit)) return false;
            if (!AdWrapper.isUseDelayBetweenInterstitials || _lastInterstitialTime < 0f) return true;
            var elapsed = AdWrapper.Now - _lastInterstitialTime;
            // The comparison is strict. With a delay of 25 and a close at 100, a check at 120
            // gives 20 and fails, exactly 125 still fails, and 126 passes.
            if (elapsed > AdWrapper.delayBetweenInterstitials) return true;
            Debug.Log("Inter is not available yet. Time since last showing " + elapsed.ToString("0.00", CultureInfo.InvariantCulture) + " sec.");
            return false;
        }
    }

    public override void LoadAd() => Request(true);

    public void Request(bool aForce)
    {
        // AdWrapper.IsReady turns true at the start of the component's Awake, before the adapters
        // are created, so the request made in Initialize gets through.
        if (!AdWrapper.IsReady) return;
        if (!aForce && IsReady) return;
        Debug.Log("Interstitial load request for unit " + Unit);
        Network.LoadInterstitial(Unit);
    }

    public override void Show(string aPlaceName)
    {
        _placeName = aPlaceName;
        Debug.Log("Show interstitial in `" + aPlaceName + "` place.");
        if (!AdWrapper.IsReady) return;
        if (!IsReady)
        {
            Debug.Log("Interstitial not available yet.");
            return;
        }
        // Reached only after the readiness checks, so a refused show leaves the game running.
        // Retry waits count game time and stand still as well until HiddenHandler restores it.
        Time.timeScale = 0f;
        Network.ShowInterstitial(Unit, aPlaceName, null);
    }

    public MediationInterstitialAdapter Show()
    {
        Show("Unnamed");
        return this;
    }

    /// <summary>
    /// These hide the base setters, so the type of the reference decides which slot is filled. Only
    /// callbacks set through this class are run by the handlers below, and each is run once.
    /// </summary>
    public new MediationInterstitialAdapter OnReady(AdInterstitial.InterstitialDelegate aCallback) { _readyCallback = aCallback; return this; }
    public new MediationInterstitialAdapter OnOpened(AdInterstitial.InterstitialDelegate aCallback) { _openedCallback = aCallback; return this; }
    public new MediationInterstitialAdapter OnClosed(AdInterstitial.InterstitialDelegate aCallback) { _closedCallback = aCallback; return this; }

    public string GetUnitIdentifier() => Unit;

    // ---------- service callbacks ----------

    private void LoadedHandler(string aUnit, AdInfo aInfo)
    {
        // The slot is emptied before the call, so a callback may register a new one for the next
        // load without losing it.
        var ready = _readyCallback;
        _readyCallback = null;
        ready?.Invoke();
        EventReady?.Invoke();
        Debug.Log("Interstitial is Ready. Network: " + aInfo.networkName + ".");
        _retryAttempt = 0;
    }

    private void DisplayedHandler(string aUnit, AdInfo aInfo)
    {
        EventOpened?.Invoke();
        var opened = _openedCallback;
        _openedCallback = null;
        opened?.Invoke();
        EngineServices.Get<DesignEventService>().NewAdEvent(AdAction.Show, AdKind.Interstitial, Network.version, _placeName);
        Debug.Log("Interstitial is Showed. Network: " + aInfo.networkName + ".");
    }

    private void LoadFailedHandler(string aUnit, AdErrorInfo aError)
    {
        // Loads are not tied to a place, so the name sent is that of the latest Show call, or
        // empty before the first.
        _wrapper?.Track(AdId.AdInterError, (int)aError.code, _placeName);
        Debug.Log("Interstitial load Failed." + string.Format(CultureInfo.InvariantCulture, "Code: {0}, ", aError.code) + "Desc: " +
                  (string.IsNullOrEmpty(aError.message) ? "No Description" : aError.message) + ".");
        WaitReload();
    }

    private void DisplayFailedHandler(string aUnit, AdErrorInfo aError, AdInfo aInfo)
    {
        EngineServices.Get<DesignEventService>().NewAdEvent(AdAction.FailedShow, AdKind.Interstitial, Network.version, _placeName);
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Interstitial show Failed. Code: {0}, Network: {1}.", aError.code, aInfo.networkName));
        // A failed display takes the same path as a close: game time resumes, the closed callback
        // runs so that a waiting caller can go on, a new load is requested and the delay restarts.
        HiddenHandler(aUnit, aInfo);
        Time.timeScale = 1f;
    }

    private void HiddenHandler(string aUnit, AdInfo aInfo)
    {
        if (_closedCallback is null) Debug.Log("_closedCallback is null!");
        // Restored before the callbacks, so they run with game time moving again.
        Time.timeScale = 1f;
        var closed = _closedCallback;
        _closedCallback = null;
        closed?.Invoke();
        EventClosed?.Invoke();
        Debug.Log("Interstitial is Closed.");
        Request(true);
        // Stamped last, so the callbacks above still see the time of the previous close. The load
        // request before it is forced and does not depend on this value.
        _lastInterstitialTime = AdWrapper.Now;
    }

    private void ClickedHandler(string aUnit, AdInfo aInfo)
    {
        EngineServices.Get<DesignEventService>().NewAdEvent(AdAction.Clicked, AdKind.Interstitial, Network.version, _placeName);
        Debug.Log("InterstitialAd is clicked.");
    }

    /// <summary>Waits 2^min(6, failures) seconds of game time, then asks for a load again.</summary>
    public void WaitReload()
    {
        // Raised before the delay is computed, so the first wait is 2 seconds, then 4, 8 and so on
        // up to 64 from the sixth failure in a row. A successful load sets the count back to 0.
        _retryAttempt++;
        var delay = MathF.Pow(2, Math.Min(6, _retryAttempt));
        // The request is not forced, so it does nothing if an advertisement has become ready
        // during the wait.
        if (EngineObject.IsAlive(_wrapper)) _wrapper!.RunAfter(delay, () => Request(false));
    }
}
