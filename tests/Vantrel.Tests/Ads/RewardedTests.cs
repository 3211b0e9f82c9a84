/*
 * Checks how a rewarded ad ends and what that ending sends, then the ad layer with tracking off
 * and the AdWrapper facade itself. A show ends in success when the reward notice came and in
 * failure otherwise, and the closed callback follows in both cases. Tests collect callback names
 * in a list, so order and repetition are checked together. Failure settings are changed after
 * StartAds when an ad must first load, and before it when loads themselves must fail or lag.
 */
using Engine;

namespace Vantrel.Tests.Ads;

public class RewardedTests : AdsFixture
{
    private readonly List<string> _calls = new();

    /// <summary>
    /// Returns the controller so that Show can be chained. The callbacks write into the shared
    /// list, which lets one comparison prove which ran, in which order and how often.
    /// </summary>
    private AdRewarded Configure() => Rewarded
        .OnSuccess(() => _calls.Add("success"))
        .OnFailure(() => _calls.Add("failure"))
        .OnClosed(() => _calls.Add("closed"));

    [Fact]
    public void A_watched_ad_succeeds_from_the_reward_notice_and_runs_each_callback_once()
    {
        StartAds();
        Assert.True(Rewarded.IsReady);
        Configure().Show(TrackId.reward_get2);
        Assert.True(AdWrapper.adShowed);
        Run(1.5f);

        Assert.Equal(new[] { "success", "closed" }, _calls);
        Assert.True(Rewarded.IsGotReward);
        Assert.False(AdWrapper.adShowed);
        Assert.Equal(1, RvCounter);
        Assert.Equal("video_ads_started:ad_typerewarded:placementreward_get2:resultstart:connection1", Assert.Single(Events("video_ads_started")));
        Assert.Single(Events("AdRewardShow:placereward_get2"));
        Assert.Empty(Events("AdRewardError"));
        var actions = AdEvents().Select(e => e.GetProperty("action").GetString()).ToList();
        // Show comes after RewardReceived because it is sent when the view is over, together with
        // its duration.
        Assert.Equal(new[] { "RewardReceived", "Show" }, actions);
        Assert.Contains(Design.eventLog.lines, l => l.Contains("\"itemType\":\"AdRevenue\"") && l.Contains("reward_get2"));
        Run(1f);
        Assert.Equal(2, _calls.Count); // nothing runs twice
    }

    [Fact]
    public void The_network_allocates_nothing_in_the_frames_its_loaded_ads_wait_in()
    {
        StartAds();
        Assert.True(Rewarded.IsReady);
        var phases = Enum.GetValues<FramePhase>();
        // A first round outside the measurement takes any one-time allocations. The phases are
        // also fetched beforehand, since Enum.GetValues creates an array.
        foreach (var phase in phases) AdNetwork.Run(phase);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
            foreach (var phase in phases) AdNetwork.Run(phase);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Closing_without_the_reward_notice_is_a_failure_and_still_counts_the_view()
    {
        // With automatic closing off, the test closes the ad itself after half a second, before a
        // reward notice has come.
        AdNetwork.settings.autoClose = false;
        StartAds();
        Configure().Show("meteor");
        Run(0.5f);
        AdNetwork.Close();
        Run(0.1f);
        Assert.Equal(new[] { "failure", "closed" }, _calls);
        Assert.False(Rewarded.IsGotReward);
        // The view counter does not depend on the reward: it rises here as it does after a watched
        // ad. Only an ad that fails to display leaves it at 0.
        Assert.Equal(1, RvCounter);
        Assert.Single(Events("AdRewardError:placemeteor"));
    }

    /// <summary>
    /// The load succeeds first and only the display fails. A caller waiting for its callbacks gets
    /// failure and closed, as after an early close, but no Show event is sent.
    /// </summary>
    [Fact]
    public void A_display_failure_ends_like_a_close_without_reward_so_no_caller_hangs()
    {
        StartAds();
        AdNetwork.settings.failDisplays = true;
        Configure().Show("timeBoost");
        Assert.True(AdWrapper.adShowed);
        Run(0.1f);
        Assert.Equal(new[] { "failure", "closed" }, _calls);
        Assert.False(AdWrapper.adShowed);
        Assert.Equal(0, RvCounter);
        Assert.Contains(AdEvents(), e => e.GetProperty("action").GetString() == "FailedShow");
        Assert.DoesNotContain(AdEvents(), e => e.GetProperty("action").GetString() == "Show");
    }

    [Fact]
    public void Requests_while_nothing_is_loaded_show_nothing_and_send_no_start_event()
    {
        // Less than a second passes in this test, so with a 100-second load nothing becomes ready.
        // Neither request is kept for later, and no callback runs, not even failure.
        AdNetwork.settings.loadDelaySeconds = 100f;
        StartAds();
        Configure().Show("reroll");
        Configure().Show("reroll");
        Run(0.5f);
        Assert.Empty(Events("video_ads_started"));
        Assert.False(AdWrapper.adShowed);
        Assert.Empty(_calls);
    }

    [Fact]
    public void A_rewarded_close_restarts_the_interstitial_controllers_cooldown_but_not_the_adapters()
    {
        StartAds();
        Assert.True(Interstitial.IsReady);
        Rewarded.Show("meteor");
        Run(1.5f);
        // The controller and its adapter answer differently: the adapter still holds a loaded
        // interstitial, while the controller adds the cooldown that the rewarded close restarted.
        // The run of 25.1 seconds passes the 25-second delay from the settings.
        Assert.False(Interstitial.IsReady);
        Assert.True(Interstitial.adapter.IsReady);
        Run(25.1f, 0.25f);
        Assert.True(Interstitial.IsReady);
    }

    [Fact]
    public void Clear_callbacks_leaves_no_earlier_callers_callback()
    {
        StartAds();
        Configure().OnReady(() => _calls.Add("ready")).OnOpened(() => _calls.Add("opened"));
        Rewarded.ClearCallbacks();
        // Ready callbacks are kept in a list and the others in single slots, so both are checked;
        // the show afterwards proves that nothing is left to run.
        Assert.Equal(0, Rewarded.adapter!.readyCallbackCount);
        Assert.False(Rewarded.adapter.hasAnySlot);
        Rewarded.Show("BuyWithAds");
        Run(2f);
        Assert.Empty(_calls);
    }

    [Fact]
    public void Ready_callbacks_run_in_order_at_every_load_and_are_kept()
    {
        StartAds();
        // Registered after the first load, which therefore does not call them. The two shows each
        // lead to one new load, giving a and b twice.
        Rewarded.OnReady(() => _calls.Add("a")).OnReady(() => _calls.Add("b"));
        Rewarded.Show("meteor");
        Run(1.5f); // closes, loads again
        Rewarded.Show("meteor");
        Run(1.5f);
        Assert.Equal(new[] { "a", "b", "a", "b" }, _calls);
    }

    [Fact]
    public void From_the_sixth_failed_load_of_the_run_every_retry_waits_64_seconds()
    {
        AdNetwork.settings.failLoads = true;
        AdNetwork.settings.loadDelaySeconds = 0f;
        StartAds();
        int Requests() => AdNetwork.LoadRequests(RewardedUnit);
        var times = new List<float>();
        // Stops at seven retries, enough for six intervals. The frame limit only keeps the test
        // from running on if retries stop; the intervals add up to 188 seconds of game time.
        for (int i = 0; i < 6 * 60 * 130 && times.Count < 7; i++)
        {
            var before = Requests();
            Host.Step(Frame);
            if (Requests() > before) times.Add(Time.time);
        }
        // Pairs each retry time with the next one. Rounding removes the fraction of a second by
        // which a retry waits for its frame, so 4.02 counts as 4.
        var waits = times.Zip(times.Skip(1), (a, b) => MathF.Round(b - a)).ToArray();
        Assert.Equal(new[] { 4f, 8f, 16f, 32f, 64f, 64f }, waits);
    }

    [Fact]
    public void A_pause_while_an_ad_is_on_screen_pauses_its_view_timer()
    {
        AdNetwork.settings.autoClose = false;
        var ads = StartAds();
        Rewarded.Show("reward_get2");
        Run(1f, 0.25f);
        Host.NotifyPause(true);
        Run(10f, 0.25f);
        Host.NotifyPause(false);
        Run(1f, 0.25f);
        AdNetwork.Close();
        Run(0.5f, 0.25f);
        var show = AdEvents().Single(e => e.GetProperty("action").GetString() == "Show");
        // One second before the pause and one after it make 2000 milliseconds. Counting the ten
        // paused seconds would give about 12000; the upper bound leaves room for one more
        // 0.25-second step.
        Assert.InRange(show.GetProperty("duration").GetInt64(), 2000, 2300);
        Assert.Contains(Logs, m => m.Contains("Application Pause: True"));
        _ = ads;
    }

    [Fact]
    public void Hidden_rewarded_ads_are_never_ready_and_show_nothing()
    {
        var ads = StartAds();
        ads.hideRewarded = true;
        Assert.False(Rewarded.IsReady);
        Configure().Show("meteor");
        Assert.False(AdWrapper.adShowed);
    }
}

public class AdTrackingSwitchTests : AdsFixture
{
    /// <summary>
    /// The switch goes through the base constructor because the settings file is written there,
    /// before a wrapper can read it.
    /// </summary>
    public AdTrackingSwitchTests() : base(trackStats: false) { }

    [Fact]
    public void With_tracking_off_only_video_ads_available_leaves_the_ad_layer()
    {
        StartAds();
        Rewarded.Show("meteor");
        Run(1.5f);
        Interstitial.Show("InterCD");
        Run(1.5f);
        // This one is the interstitial's, which reports availability even while the cooldown
        // refuses it; the rewarded show sends none of these events.
        Assert.Single(Events("video_ads_available"));
        Assert.Empty(Events("video_ads_started"));
        Assert.Empty(Events("AdReward"));
    }
}

/// <summary>
/// Covers the facade away from a running ad. Its first test leaves out StartAds on purpose: the
/// removed-ads answer comes straight from the preferences, while asking for the rewarded controller
/// gives null and an error in the log.
/// </summary>
public class AdWrapperTests : AdsFixture
{
    [Fact]
    public void Before_start_up_the_facade_is_not_ready_but_answers_whether_ads_are_removed()
    {
        Assert.False(AdWrapper.IsReady);
        Assert.False(AdWrapper.isAdRemoved);
        Engine.Storage.PlayerPrefs.SetInt("adRemoved", 1);
        Assert.True(AdWrapper.isAdRemoved);
        Assert.Null(AdWrapper.rewarded);
        Assert.Contains(Errors, e => e.Contains("Rewarded not initialized!") && e.Contains("[AdWrapper]"));
    }

    [Fact]
    public void The_coded_track_form_sends_code_then_place()
    {
        var ads = StartAds();
        ads.Track(AdId.AdInterError, 204, "InterCD");
        // The design service joins each key directly to its value, code and 204 becoming code204,
        // and separates the parts with colons. The report service gets the same pairs as JSON,
        // with the number as text.
        Assert.Contains("AdInterError:code204:placeInterCD", DesignEvents);
        Assert.Contains(ReportEvents, e => e == ("AdInterError", "{\"code\":\"204\",\"place\":\"InterCD\"}"));
    }

    [Fact]
    public void A_pause_without_a_rewarded_ad_on_screen_only_logs()
    {
        StartAds();
        Host.NotifyPause(true);
        Assert.Contains(Logs, m => m.Contains("Application Pause: True") && m.Contains("[AdWrapper]"));
    }

    [Fact]
    public void Missing_ad_settings_are_reported_and_the_layer_starts_with_empty_units()
    {
        // The base constructor has already written the file, so it is deleted before StartAds
        // creates the wrapper that reads it.
        File.Delete(Path.Combine(ContentPath, "resources/Vantrel/AdSettings.json"));
        StartAds();
        Assert.Contains(Errors, e => e.Contains("Error getting Settings:"));
        Assert.Contains(Errors, e => e.Contains("Can't load AdSettings!"));
        Assert.False(Rewarded.IsReady);
        Assert.False(Interstitial.IsReady);
    }
}
