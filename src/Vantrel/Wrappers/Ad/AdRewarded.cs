/*
 * Runs a rewarded advertisement from request to close on top of an adapter that does the loading
 * and display. A Show call records the place, clears the reward flag and, if an advertisement is
 * ready, passes the request on. The adapter's events then come back through the private handlers,
 * which raise the public events and send the analytics. Those handlers share _placeName,
 * _needTrack and _viewTimerRunning. AdWrapper.adShowed goes up just before the adapter's Show and
 * stays up until the adapter reports a close.
 */
using System.Globalization;
using Engine;
using Engine.Services;
using Engine.Storage;
using Quorvale.Inject;
using Quorvale.Utils;

namespace Vantrel;

/// <summary>
/// The rewarded controller: fluent callback setters, the show request, the analytics of the flow, the view
/// counter "rvCounter" and the interstitial cooldown restart when a rewarded advertisement closes.
/// </summary>
public sealed class AdRewarded
{
    public const string SelfName = "[AdRewarded]";
    public const string RV_COUNTER_KEY = "rvCounter";
    /// <summary>The ad-network label of the design-event ad events.</summary>
    public const string AdNetworkLabel = "mediation";

    public delegate void RewardedDelegate();

    /// <summary>
    /// Raised by the adapter handlers further down. Subscribers stay until they unsubscribe;
    /// ClearCallbacks empties only the adapter's own slots and leaves these events alone.
    /// </summary>
    public event RewardedDelegate? EventReady;
    public event RewardedDelegate? EventOpened;
    public event RewardedDelegate? EventClosed;
    public event RewardedDelegate? EventSuccess;
    public event RewardedDelegate? EventFailure;
#pragma warning disable CS0067 // part of the contract; clicks are only reported to the caller's slot
    public event RewardedDelegate? EventClick;
#pragma warning restore CS0067

    private readonly AdWrapper _wrapper;
    private readonly AdRewardedAdapter? _rewarded;
    private string _placeName = "";
    /// <summary>
    /// One-shot gate for Track, which sends only while this is true and then lowers it.
    /// Show(string) raises it and spends it on the "start" event, so the same Track call in
    /// DisplayedHandler sends nothing for that show; the display then raises it again.
    /// </summary>
    private bool _needTrack;
    private int _retryAttempt;
    /// <summary>
    /// True from display to close. It tells ClosedHandler whether a timer was started and so
    /// whether there is a duration to report.
    /// </summary>
    private bool _viewTimerRunning;

    public bool IsGotReward { get; set; }
    public AdRewardedAdapter? adapter => _rewarded;

    public AdRewarded(AdWrapper aWrapper)
    {
        if (QorInject.Injector is not null) QorInject.Inject(this);
        _wrapper = aWrapper;
        QorDebug.Verbose("Initialized.", SelfName);
        var a = new MediationRewardedAdapter();
        _rewarded = a;
        // The handlers are attached before Initialize, so an event raised during initialization
        // already reaches them. _wrapper must be set by then too, because the handlers and Request
        // read it.
        a.EventReady += ReadyHandler;
        a.EventOpened += DisplayedHandler;
        a.EventClosed += ClosedHandler;
        a.EventSuccess += SuccessHandler;
        a.EventFailure += FailedHandler;
        a.EventPaid += PaidHandler;
        a.Initialize(aWrapper);
        Request(true);
    }

    public bool IsReady => EngineObject.IsAlive(_wrapper) && !_wrapper.hideRewarded && _rewarded is { IsReady: true };

    public AdRewarded Show<T>(T aPlace) where T : Enum
    {
        _needTrack = true;
        return Show(aPlace.ToString());
    }

    public AdRewarded Show(string aPlaceName)
    {
        // The place and the reward flag are reset before the readiness checks, so a refused show
        // changes them as well. After a show, IsGotReward therefore speaks only for the latest
        // request.
        _placeName = aPlaceName;
        _needTrack = true;
        IsGotReward = false;
        QorDebug.Verbose("Show on `" + aPlaceName + "`.", SelfName);
        if (!AdWrapper.IsReady || _wrapper.hideRewarded) return this;
        if (IsReady)
        {
            Track(AdTrackId.video_ads_started, "start");
            AdWrapper.adShowed = true;
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "AdRewarded: Show aPlaceName = {0} AdWrapper.adShowed = {1}", aPlaceName, AdWrapper.adShowed));
            _rewarded!.Show(aPlaceName);
        }
        else QorDebug.Verbose("Video not ready yet.", SelfName);
        return this;
    }

    /// <summary>
    /// Shows under the fixed place "Unnamed". Unlike Show(string) it neither raises _needTrack nor
    /// sends the "start" event itself.
    /// </summary>
    public AdRewarded Show()
    {
        Debug.Log("AdRewarded Show");
        _placeName = "Unnamed";
        IsGotReward = false;
        if (AdWrapper.IsReady && IsReady)
        {
            AdWrapper.adShowed = true;
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "AdRewarded: Show AdWrapper.adShowed = {0}", AdWrapper.adShowed));
            _rewarded!.Show(_placeName);
        }
        return this;
    }

    /// <summary>
    /// The setters hand the callback to the adapter and return this for chaining. Ready callbacks
    /// add up there, while the other kinds keep one each: after two OnClosed calls only the second
    /// callback is held.
    /// </summary>
    public AdRewarded OnReady(RewardedDelegate aCallback) { _rewarded?.OnReady(aCallback); return this; }
    public AdRewarded OnOpened(RewardedDelegate aCallback) { _rewarded?.OnOpen(aCallback); return this; }
    public AdRewarded OnClosed(RewardedDelegate aCallback) { _rewarded?.OnClosed(aCallback); return this; }
    public AdRewarded OnSuccess(RewardedDelegate aCallback) { _rewarded?.OnSucces(aCallback); return this; }
    public AdRewarded OnFailure(RewardedDelegate aCallback) { _rewarded?.OnFailure(aCallback); return this; }
    public AdRewarded OnClick(RewardedDelegate aCallback) { _rewarded?.OnClick(aCallback); return this; }

    public AdRewarded ClearCallbacks()
    {
        _rewarded?.ClearCallbacks();
        return this;
    }

    /// <summary>Logging only: loads come from the adapter (at start, after every close and every failed load).</summary>
    public void Request(bool aForce)
    {
        QorDebug.Verbose(string.Format(CultureInfo.InvariantCulture, "Request, isForce: {0}", aForce), SelfName);
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Request, isForce: {0} AdWrapper.IsReady()  = {1} _wrapper.hideRewarded = {2}", aForce, AdWrapper.IsReady, _wrapper.hideRewarded));
        if (AdWrapper.IsReady && !_wrapper.hideRewarded && (aForce || !IsReady))
        {
            QorDebug.Verbose("Request: load", SelfName);
            Debug.Log("Request: _rewardedAd.LoadAd");
        }
    }

    private void Track(AdTrackId aId, string aResult)
    {
        if (!_needTrack) return;
        _wrapper.Track(aId, new[]
        {
            ("ad_type", "rewarded"),
            ("placement", _placeName),
            ("result", aResult),
            ("connection", AdWrapper.ConnectionFlag()),
        });
        // Lowered even when the trackStats setting made the wrapper drop the event, so the gate
        // counts attempts and not events sent.
        _needTrack = false;
    }

    private static DesignEventService Design => EngineServices.Get<DesignEventService>();

    // ---------- adapter events ----------

    private void ReadyHandler()
    {
        _retryAttempt = 0;
        EventReady?.Invoke();
        QorDebug.Verbose("Video is ready.", SelfName);
    }

    private void DisplayedHandler()
    {
        EventOpened?.Invoke();
        _wrapper.Track(AdId.AdRewardShow, "place", _placeName);
        Track(AdTrackId.video_ads_started, "start");
        // Counts displays, not rewards. A missing key reads as 0, so the first display stores 1.
        PlayerPrefs.SetInt(RV_COUNTER_KEY, PlayerPrefs.GetInt(RV_COUNTER_KEY, 0) + 1);
        PlayerPrefs.Save();
        _needTrack = true;
        Debug.Log("AdRewarded DisplayedHandler");
        // The timer is keyed by place name, so _placeName has to stay the same until ClosedHandler
        // stops the timer.
        Design.StartTimer(_placeName);
        _viewTimerRunning = true;
        _wrapper.EventPause += PauseHandler;
        QorDebug.Verbose("Rewarded video is Started", SelfName);
    }

    private void SuccessHandler()
    {
        QorDebug.Verbose("Rewarded video is Success.", SelfName);
        // Set before the event, so success subscribers already read IsGotReward as true.
        IsGotReward = true;
        EventSuccess?.Invoke();
        Debug.Log("AdRewarded SuccessHandler");
        Design.NewAdEvent(AdAction.RewardReceived, AdKind.RewardedVideo, AdNetworkLabel, _placeName);
    }

    private void FailedHandler()
    {
        QorDebug.Verbose("Rewarded video is Failed.", SelfName);
        _wrapper.Track(AdId.AdRewardError, "place", _placeName);
        EventFailure?.Invoke();
        Debug.Log("AdRewarded FailedHandler");
    }

    private void ClosedHandler()
    {
        var interstitial = AdWrapper.interstitial;
        // Stamped before EventClosed, so a subscriber that asks for an interstitial meets the
        // restarted cooldown. AdWrapper.adShowed, in contrast, is still true while those
        // subscribers run.
        if (interstitial is not null) interstitial.LastInterstitialTime = AdWrapper.Now;
        EventClosed?.Invoke();
        AdWrapper.adShowed = false;
        // Removing a handler that was not attached does nothing, so a close without a display
        // passes here without harm.
        _wrapper.EventPause -= PauseHandler;
        // Only a displayed advertisement has a view to report; one that failed to display has none.
        if (_viewTimerRunning)
        {
            _viewTimerRunning = false;
            var duration = Design.StopTimer(_placeName);
            Design.NewAdEvent(AdAction.Show, AdKind.RewardedVideo, AdNetworkLabel, _placeName, duration);
        }
        QorDebug.Verbose("Closed.", SelfName);
        Debug.Log("AdRewarded ClosedHandler");
        Request(true);
    }

    private void PaidHandler(AdInfo aInfo)
    {
        QorDebug.Verbose("Rewarded video is Paid.", SelfName);
        // Revenue goes to StatsWrapper directly, without the trackStats check that AdWrapper.Track
        // makes.
        StatsWrapper.AdRevenueTrack(AdWrapper.AdType.Reward, "USD", (float)aInfo.revenue, _placeName, aInfo.networkName);
    }

    /// <summary>
    /// Attached only between display and close, so pauses of the application outside a view do not
    /// touch the timer.
    /// </summary>
    private void PauseHandler(bool aPaused)
    {
        if (aPaused) Design.PauseTimer(_placeName);
        else Design.ResumeTimer(_placeName);
    }

    internal int retryAttempt => _retryAttempt;
}
