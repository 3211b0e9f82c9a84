/*
 * Checks the interstitial's life: start-up loads, the cooldown between shows, stopped game time,
 * failed displays, retries after failed loads, and the availability event sent with a request. Two
 * clocks matter throughout. The cooldown is measured in real time from LastInterstitialTime, while
 * the waits between load retries run on game time and stop with the time scale. The network's
 * settings are static and are read as the test goes on, so tests switch failures on and off
 * midway.
 */
using Engine;
using Engine.Storage;

namespace Vantrel.Tests.Ads;

public class InterstitialTests : AdsFixture
{
    /// <summary>
    /// The 25-second delay and the switch come from the settings file the base constructor wrote.
    /// The count is of load requests made by the end of StartAds, whether or not they have
    /// finished.
    /// </summary>
    [Fact]
    public void Start_up_copies_the_settings_and_asks_for_three_loads()
    {
        StartAds();
        Assert.True(AdWrapper.IsReady);
        Assert.True(AdWrapper.isUseDelayBetweenInterstitials);
        Assert.Equal(25f, AdWrapper.delayBetweenInterstitials);
        Assert.Equal(3, AdNetwork.LoadRequests(InterUnit));
        Assert.True(AdNetwork.isInitialized && AdNetwork.hasUserConsent && !AdNetwork.isAgeRestrictedUser && !AdNetwork.doNotSell && AdNetwork.isMuted);
        Assert.Contains(Logs, m => m == "AdWrapper: Initialized");
    }

    [Fact]
    public void Pacing_follows_the_remote_cooldown_refusing_at_exactly_the_delay_and_showing_just_after()
    {
        // Written before the RemoteConfig component is created, so the value is there when the
        // component fetches.
        WriteData(Engine.Services.RemoteConfigSource.FileName, "{\"InterCD\": \"85\"}");
        var remote = Create<RemoteConfig>("remote");
        remote.configs.Add(new RemoteConfig.ConfigItem { kind = RemoteConfig.Kind.Config, name = "InterCD", defaultValue = "85" });
        StartAds();
        // what the bootstrapper does when the remote values arrive
        remote.EventConfigUpdate += () =>
        {
            var values = new List<int> { 85 };
            RemoteConfig.GetConfigAsInt(ConfigId.InterCD, '/', values);
            AdWrapper.delayBetweenInterstitials = values[0];
        };
        // The handler was attached after StartAds had set 25 from the settings file, so these
        // frames let the remote value arrive and replace it with 85.
        Run(1f, 0.25f);
        Assert.Equal(85f, AdWrapper.delayBetweenInterstitials);

        Assert.True(Interstitial.IsReady);
        int opened = 0, closed = 0;
        Interstitial.Show(TrackId.InterCD).OnOpened(() => opened++).OnClosed(() => closed++);
        Assert.True(AdWrapper.adShowed);
        Run(1.5f, 0.25f);
        Assert.Equal((1, 1), (opened, closed));
        Assert.False(AdWrapper.adShowed);

        var sinceClose = Time.realtimeSinceStartup - Interstitial.LastInterstitialTime;
        // Steps by exactly what is left. If 1.25 seconds have passed since the close, the step is
        // 83.75 and the elapsed time is 85.00, which is still refused: the elapsed time has to
        // exceed the delay, and 0.01 more does.
        Host.Step(85f - sinceClose);
        Assert.False(Interstitial.IsReady);
        Assert.Contains(Logs, m => m.Contains("Inter is not available yet. Time since last showing 85.00 sec."));
        Host.Step(0.01f);
        Assert.True(Interstitial.IsReady);
        Interstitial.Show(TrackId.InterCD);
        Assert.Equal("InterCD", AdNetwork.showingPlacement);
    }

    [Fact]
    public void Without_the_cooldown_switch_a_loaded_interstitial_is_ready_right_after_a_close()
    {
        StartAds();
        // Set after StartAds, because start-up copies the switch from the settings file and would
        // turn it on again.
        AdWrapper.isUseDelayBetweenInterstitials = false;
        Interstitial.Show("InterCD");
        // Covers the one-second display plus the 0.25-second load that follows the close.
        Run(1.6f);
        Assert.True(Interstitial.IsReady);
    }

    [Fact]
    public void Game_time_stops_while_an_interstitial_shows_and_runs_at_1_after()
    {
        StartAds();
        // A scale other than 1 shows what the close does: it sets 1 and does not bring back the
        // 0.5 from before.
        Time.timeScale = 0.5f;
        Interstitial.Show("InterCD");
        Assert.Equal(0f, Time.timeScale);
        Run(0.5f);
        Assert.Equal(0f, Time.timeScale);
        Run(1f);
        Assert.Equal(1f, Time.timeScale);
        // This Show had no OnClosed handler, and the close logs that instead of failing.
        Assert.Contains(Logs, m => m == "_closedCallback is null!");
    }

    /// <summary>
    /// A display that fails runs the same ending as a close, so the caller's callback comes and
    /// game time does not stay at 0.
    /// </summary>
    [Fact]
    public void A_failed_display_closes_restores_time_and_runs_the_closed_callback()
    {
        StartAds();
        AdNetwork.settings.failDisplays = true;
        int closed = 0;
        Interstitial.Show("InterCD").OnClosed(() => closed++);
        Run(0.1f);
        Assert.Equal(1, closed);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(AdWrapper.adShowed);
        Assert.Contains(AdEvents(), e => e.GetProperty("action").GetString() == "FailedShow");
    }

    /// <summary>
    /// The waits are 2, 4 and 8 seconds after the first three requests, and a successful load
    /// starts the series again at 2. Each upper bound leaves 0.1 seconds for frames, since a retry
    /// can only happen on a step.
    /// </summary>
    [Fact]
    public void Failed_loads_retry_after_growing_waits_on_game_time()
    {
        AdNetwork.settings.failLoads = true;
        AdNetwork.settings.loadDelaySeconds = 0f;
        var created = Time.time;
        StartAds();
        int Requests() => AdNetwork.LoadRequests(InterUnit);
        Assert.Equal(3, Requests());

        var t4 = GameTimeWhen(() => Requests() == 4);
        Assert.InRange(t4 - created, 2f, 2.1f);
        // Thirty seconds would be more than enough for the 4-second wait if it ran on real time.
        Time.timeScale = 0f;
        Run(30f);
        Assert.Equal(4, Requests()); // the wait stands still while game time is stopped
        Time.timeScale = 1f;
        var t5 = GameTimeWhen(() => Requests() == 5);
        var t6 = GameTimeWhen(() => Requests() == 6);
        Assert.InRange(t5 - t4, 4f, 4.1f);
        Assert.InRange(t6 - t5, 8f, 8.1f);

        AdNetwork.settings.failLoads = false;
        GameTimeWhen(() => Interstitial.adapter.retryAttempt == 0); // the next retry loads and resets the count
        AdNetwork.settings.failLoads = true;
        AdNetwork.settings.failDisplays = true;
        Interstitial.Show("InterCD"); // the display fails, the close asks for a load, which fails
        var failedAt = GameTimeWhen(() => Interstitial.adapter.retryAttempt == 1);
        var before = Requests();
        var retried = GameTimeWhen(() => Requests() == before + 1);
        Assert.InRange(retried - failedAt, 2f, 2.1f);
        Assert.Contains(DesignEvents, e => e.StartsWith("AdInterError:code204:place", StringComparison.Ordinal));
    }

    /// <summary>
    /// Steps frames until the condition holds and returns the game time of that moment; a condition
    /// that already holds costs no step. After maxSeconds times 60 frames it gives up, and the
    /// assertion fails the test instead of returning a meaningless time.
    /// </summary>
    private float GameTimeWhen(Func<bool> condition, float maxSeconds = 120f)
    {
        for (int i = 0; i < maxSeconds * 60 && !condition(); i++) Host.Step(Frame);
        Assert.True(condition());
        return Time.time;
    }

    [Fact]
    public void Every_show_request_reports_availability_unless_ads_are_removed()
    {
        StartAds();
        // Without the cooldown, only the removal of ads can explain why the second request sends
        // nothing.
        AdWrapper.isUseDelayBetweenInterstitials = false;
        Interstitial.Show(TrackId.InterCD);
        Assert.Equal("video_ads_available:ad_typeinterstitial:placementInterCD:resultsuccess:connection1", Assert.Single(Events("video_ads_available")));

        PlayerPrefs.SetInt("adRemoved", 1);
        // Lets the first ad close, so that isShowing afterwards speaks only of the second request.
        Run(1.6f);
        Interstitial.Show(TrackId.InterCD);
        Assert.Single(Events("video_ads_available"));
        Assert.False(AdNetwork.isShowing);
    }

    [Fact]
    public void A_request_while_not_ready_reports_not_available_and_shows_nothing()
    {
        StartAds();
        Engine.Services.EngineServices.Get<Engine.Services.NetworkStatus>().overrideReachability = Engine.Services.NetworkReachability.NotReachable;
        // The ad is loaded, so readiness is refused by the cooldown alone. The unreachable network
        // shows up separately, as connection0 in the event.
        Interstitial.LastInterstitialTime = Time.realtimeSinceStartup; // the cooldown runs
        Interstitial.Show("Lobby");
        Assert.Equal("video_ads_available:ad_typeinterstitial:placementLobby:resultnot_available:connection0", Assert.Single(Events("video_ads_available")));
        Assert.False(AdWrapper.adShowed);
        Assert.False(AdNetwork.isShowing);
    }

    [Fact]
    public void Hidden_interstitials_are_never_ready()
    {
        var ads = StartAds();
        // Set after the ad has loaded, so the flag outweighs a finished load.
        ads.hideInterstitial = true;
        Assert.False(Interstitial.IsReady);
    }
}
