/*
 * Gates interstitial shows behind readiness and a time-based cooldown, and passes the actual
 * loading and showing to a mediation adapter. The constructor wires the adapter's events to this
 * class's own, then initializes it and starts loading. A placed Show reports the request, then
 * shows only if AdWrapper and IsReady allow it. When the adapter reports a close, ClosedHandler
 * stamps LastInterstitialTime, from which IsReady, IsCooldown and CooldownRemain are worked out.
 */
using System.Globalization;
using Engine;
using Quorvale.Inject;
using Quorvale.Utils;

namespace Vantrel;

/// <summary>
/// The interstitial controller: decides whether an interstitial may be shown (one is loaded and both
/// cooldowns allow it), reports every show request, and keeps <see cref="AdWrapper.adShowed"/>.
/// </summary>
public sealed class AdInterstitial
{
    public const string SelfName = "[AdInterstitial]";

    public delegate void InterstitialDelegate();

    public event InterstitialDelegate? EventReady;
    public event InterstitialDelegate? EventOpened;
    public event InterstitialDelegate? EventClosed;

    private readonly AdWrapper _wrapper;
    private readonly MediationInterstitialAdapter _interstitial;
    private string _placeName = "";
    /// <summary>
    /// Set by placed show requests, even when no interstitial follows; the Show without a placement
    /// leaves it alone.
    /// </summary>
    private bool _needTrack;

    /// <summary>Real seconds since start of the last close of any advertisement; -1 before the first.</summary>
    public float LastInterstitialTime { get; set; }

    public MediationInterstitialAdapter adapter => _interstitial;

    public AdInterstitial(AdWrapper aWrapper)
    {
        LastInterstitialTime = -1f;
        if (QorInject.Injector is not null) QorInject.Inject(this);
        _wrapper = aWrapper;
        QorDebug.Verbose("Initialized.", SelfName);
        _interstitial = new MediationInterstitialAdapter();
        // Handlers are attached before Initialize and LoadAd, so an event raised during either
        // call is not missed.
        _interstitial.EventReady += () => EventReady?.Invoke();
        _interstitial.EventClosed += ClosedHandler;
        _interstitial.EventOpened += () => EventOpened?.Invoke();
        _interstitial.Initialize(aWrapper);
        _interstitial.LoadAd();
        Request(true);
    }

    private void ClosedHandler()
    {
        // The time is stamped before EventClosed, so subscribers already see the new cooldown;
        // adShowed is cleared only after they have run.
        LastInterstitialTime = AdWrapper.Now;
        EventClosed?.Invoke();
        AdWrapper.adShowed = false;
    }

    public bool IsReady
    {
        get
        {
            if (!EngineObject.IsAlive(_wrapper)) return false;
            if (_wrapper.hideInterstitial) return false;
            if (!_interstitial.IsReady) return false;
            // A negative time means nothing has closed yet, so no cooldown applies. The comparison
            // below is strict: with a delay of 30 and a close at 100, time 130 is still refused
            // and 130.5 is allowed.
            if (!AdWrapper.isUseDelayBetweenInterstitials || LastInterstitialTime < 0f) return true;
            var elapsed = AdWrapper.Now - LastInterstitialTime;
            if (elapsed > AdWrapper.delayBetweenInterstitials) return true;
            QorDebug.Verbose("Inter is not available yet. Time since last showing " + elapsed.ToString("0.00", CultureInfo.InvariantCulture) + " sec.", SelfName);
            return false;
        }
    }

    /// <summary>
    /// Looks at time alone: it can be false while IsReady is also false, for example when nothing
    /// is loaded.
    /// </summary>
    public bool IsCooldown
    {
        get
        {
            if (!AdWrapper.isUseDelayBetweenInterstitials || LastInterstitialTime < 0f) return false;
            var elapsed = AdWrapper.Now - LastInterstitialTime;
            if (elapsed > AdWrapper.delayBetweenInterstitials) return false;
            QorDebug.Verbose("Inter is not available yet. Time since last showing " + elapsed.ToString("0.00", CultureInfo.InvariantCulture) + " sec.", SelfName);
            return true;
        }
    }

    /// <summary>
    /// With a delay of 30 and a close at 100, time 112 gives 18. Once the delay has passed the
    /// result drops below zero, and it is -1 when the delay is switched off.
    /// </summary>
    public float CooldownRemain =>
        AdWrapper.isUseDelayBetweenInterstitials ? AdWrapper.delayBetweenInterstitials - (AdWrapper.Now - LastInterstitialTime) : -1f;

    /// <summary>
    /// Starts the cooldown afresh without an interstitial having closed.
    /// </summary>
    public void UpdateCooldown() => LastInterstitialTime = AdWrapper.Now;

    /// <summary>
    /// The enum member's name becomes the placement text, so renaming a member changes what is
    /// reported.
    /// </summary>
    public AdInterstitial Show<T>(T aPlace) where T : Enum => Show(aPlace.ToString());

    public AdInterstitial Show(string aPlaceName)
    {
        if (AdWrapper.isAdRemoved) return this;
        // Tracked before the readiness checks, so requests that end without a show are counted
        // too, as "not_available" when the interstitial is not ready or absent.
        StatsWrapper.Track(AdTrackId.video_ads_available, new[]
        {
            ("ad_type", "interstitial"),
            ("placement", aPlaceName),
            ("result", AdWrapper.interstitial?.IsReady == true ? "success" : "not_available"),
            ("connection", AdWrapper.ConnectionFlag()),
        });
        _placeName = aPlaceName;
        _needTrack = true;
        QorDebug.Verbose("Show on `" + aPlaceName + "` place.", SelfName);
        if (!AdWrapper.IsReady) return this;
        if (IsReady)
        {
            // Set before the adapter's Show, so that a close raised during that call still leaves
            // the flag false.
            AdWrapper.adShowed = true;
            _interstitial.Show(aPlaceName);
        }
        else QorDebug.Verbose("Video not available yet.", SelfName);
        return this;
    }

    /// <summary>A show without a placement: no analytics event, <see cref="AdWrapper.adShowed"/> untouched.</summary>
    public AdInterstitial Show()
    {
        _placeName = "Unnamed";
        if (AdWrapper.IsReady && IsReady) _interstitial.Show(_placeName);
        return this;
    }

    /// <summary>
    /// Without force, loading is skipped only when IsReady is true; IsReady also covers hiding and
    /// the cooldown, so an unforced call during a cooldown reaches LoadAd.
    /// </summary>
    public void Request(bool aForce)
    {
        if (AdWrapper.IsReady && (aForce || !IsReady)) _interstitial.LoadAd();
    }

    /// <summary>
    /// These three register on the adapter, not on this class's events, and return this for
    /// chaining.
    /// </summary>
    public AdInterstitial OnReady(InterstitialDelegate aCallback) { _interstitial.OnReady(aCallback); return this; }
    public AdInterstitial OnOpened(InterstitialDelegate aCallback) { _interstitial.OnOpened(aCallback); return this; }
    public AdInterstitial OnClosed(InterstitialDelegate aCallback) { _interstitial.OnClosed(aCallback); return this; }

    /// <summary>Clears the adapter's inherited callback slots (not its one-shot callbacks).</summary>
    public AdInterstitial ClearCallbacks()
    {
        _interstitial.ClearCallbacks();
        return this;
    }

    internal string placeName => _placeName;
    internal bool needTrack => _needTrack;
}
