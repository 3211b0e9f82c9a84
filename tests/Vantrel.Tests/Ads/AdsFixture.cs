/*
 * Prepares what the ad tests share: a settings file, a fast simulated network, a reachable
 * connection and a started analytics facade. The constructor does this before any AdWrapper
 * exists, and StartAds creates the wrapper later, so a test can still change settings or
 * preferences in between. The remaining members read back what was sent.
 */
using System.Text.Json;
using Engine;
using Engine.Services;
using Engine.Storage;

namespace Vantrel.Tests.Ads;

/// <summary>Analytics running, the desktop ad network with short loads and auto-closing ads, and the ad settings resource.</summary>
public abstract class AdsFixture : ServicesFixture
{
    protected const string InterUnit = "inter-unit";
    protected const string RewardedUnit = "rv-unit";

    protected AdsFixture(bool trackStats = true)
    {
        WriteContent("resources/Vantrel/AdSettings.json", JsonSerializer.Serialize(new
        {
            trackStats,
            android = new { interstitial = InterUnit, rewarded = RewardedUnit, banner = "" },
            isUseDelayBetweenInterstitials = true,
            delayBetweenInterstitials = 25f,
        }));
        AdNetwork.settings = new AdNetworkSettings { loadDelaySeconds = 0.25f, displaySeconds = 1f, autoClose = true };
        EngineServices.Get<NetworkStatus>().overrideReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        Report.Activate(new ReportEventConfig("3f1c2b7e-9a4d-4c21-8e55-0a1b2c3d4e5f"));
        Create<StatsWrapper>("stats");
        // The stats facade becomes ready on a frame after its creation; until then it queues its
        // events.
        Host.Step(Frame);
    }

    protected AdWrapper StartAds()
    {
        var wrapper = Create<AdWrapper>("ads");
        // Slightly longer than the 0.25-second load, so ads are ready on return unless a test has
        // changed the delay.
        Run(0.3f);
        return wrapper;
    }

    /// <summary>
    /// Usable only after StartAds; before it the wrapper has no controllers.
    /// </summary>
    protected AdInterstitial Interstitial => AdWrapper.interstitial!;
    protected AdRewarded Rewarded => AdWrapper.rewarded!;

    /// <summary>Design events whose id starts with the text.</summary>
    protected List<string> Events(string prefix) => DesignEvents.Where(e => e.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Clone detaches the properties from their parsed document.
    /// </summary>
    protected List<JsonElement> AdEvents() => Design.eventLog.lines
        .Select(l => JsonDocument.Parse(l).RootElement)
        .Where(e => e.GetProperty("event").GetString() == "ad")
        .Select(e => e.GetProperty("properties").Clone())
        .ToList();

    protected int RvCounter => PlayerPrefs.GetInt(AdRewarded.RV_COUNTER_KEY, 0);
}
