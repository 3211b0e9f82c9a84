/*
 * Drives DesktopAdNetwork through a real EngineHost whose input is scripted and whose time moves
 * as the tests run frames of 1/60 second. The constructor turns the ad events into short texts in
 * _events, and the tests compare that list, including its order. The usual path is to load an ad,
 * run frames past the load delay, show it, then run more frames or tap and look at what was
 * reported. Tests that read settings from disk build a second host over a folder of their own.
 */
using System.Numerics;
using Engine.Services;
using Engine.UI;

namespace Engine.Tests.Services;

public class AdNetworkTests : IDisposable
{
    private readonly ScriptedInput _input = new();
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the random suffix gives every test
    /// its own folder and no files are shared.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "kestrova-ads-" + Guid.NewGuid().ToString("N"));
    private readonly EngineHost _host;
    private readonly DesktopAdNetwork _ads;
    private readonly List<string> _events = new();

    public AdNetworkTests()
    {
        // Dispose deletes this folder, and Directory.Delete throws when the folder is missing, so
        // it is made here whatever the host writes.
        Directory.CreateDirectory(_data);
        _host = new EngineHost(new EngineHostOptions { Input = _input, DataPath = _data });
        // The service belongs to the host just built, so the lookup has to follow its
        // construction.
        _ads = EngineServices.Get<DesktopAdNetwork>();
        // The waits in the tests rest on these two numbers: 1.1 s gets past the load delay and 2.2
        // s past the countdown. Change them together.
        _ads.settings = new AdNetworkSettings { loadDelaySeconds = 1f, displaySeconds = 2f };
        // Handlers are attached before Initialize so that the list holds events from the very
        // start.
        _ads.OnRewardedLoaded += (u, _) => _events.Add("loaded " + u);
        _ads.OnRewardedLoadFailed += (u, e) => _events.Add($"load failed {u} {(int)e.code}");
        _ads.OnRewardedDisplayed += (_, i) => _events.Add("displayed " + i.placement);
        _ads.OnRewardedDisplayFailed += (_, e, _) => _events.Add("display failed " + e.code);
        _ads.OnRewardedReceivedReward += (_, r, _) => _events.Add($"reward {r.label} {r.amount}");
        _ads.OnRewardedRevenuePaid += (_, i) => _events.Add("revenue " + i.revenue);
        _ads.OnRewardedHidden += (_, _) => _events.Add("hidden");
        _ads.OnRewardedClicked += (_, _) => _events.Add("clicked");
        _ads.OnInterstitialLoaded += (u, _) => _events.Add("inter loaded " + u);
        _ads.Initialize();
    }

    public void Dispose()
    {
        // The host goes first, so the folder is removed after its user has shut down.
        _host.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// Rounds up to whole frames and adds one, so at least the asked time passes: 0.5 s gives 30 +
    /// 1 = 31 frames.
    /// </summary>
    private void Seconds(float s) => _host.RunFrames((int)MathF.Ceiling(s * 60f) + 1);

    /// <summary>
    /// Leaves a loaded ad behind, and also a "loaded rv" entry in _events; tests that compare the
    /// whole list afterwards clear it first.
    /// </summary>
    private void Load()
    {
        _ads.LoadRewardedAd("rv");
        Seconds(1.1f);
    }

    [Fact]
    public void A_load_completes_after_its_delay_of_real_time_even_with_game_time_stopped()
    {
        // With the scale at zero, scaled time stands still, so a load timed by it would not finish
        // and the later ready check would fail.
        Time.timeScale = 0f;
        _ads.LoadRewardedAd("rv");
        _ads.LoadRewardedAd("rv"); // a load while loading is ignored
        Seconds(0.5f);
        Assert.False(_ads.IsRewardedAdReady("rv"));
        // Brings the total to about 1.1 s, just past the 1 s delay, while the first wait stopped
        // at about half of it.
        Seconds(0.6f);
        Assert.True(_ads.IsRewardedAdReady("rv"));
        Assert.Equal(new[] { "loaded rv" }, _events);
        // The ignored second call still counts as a request, although it produced no second
        // "loaded" event.
        Assert.Equal(2, _ads.LoadRequests("rv"));
    }

    [Fact]
    public void A_watched_rewarded_ad_reports_display_revenue_reward_then_hidden()
    {
        // Lets the ad close by itself at the end of its countdown; otherwise it stays up until
        // Close or a tap on its close button.
        _ads.settings.autoClose = true;
        Load();
        _events.Clear();
        _ads.ShowRewardedAd("rv", "reward_get2");
        Assert.True(_ads.isShowing);
        Seconds(2.2f);
        Assert.Equal(new[] { "displayed reward_get2", "revenue 0.0123", "reward coins 1", "hidden" }, _events);
        Assert.False(_ads.IsRewardedAdReady("rv")); // shown ads are used up
    }

    [Fact]
    public void While_an_ad_is_up_no_tap_or_key_reaches_what_lies_below()
    {
        // a button over the whole window, under the ad
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas));
        var go = new GameObject("Below", typeof(RectTransform), typeof(Image), typeof(Button));
        var rt = (RectTransform)go.transform;
        rt.SetParent(canvas.transform, false);
        // Anchors in opposite corners with no extra size stretch the button to its parent's
        // rectangle.
        rt.anchorMin = Vector2.Zero; rt.anchorMax = Vector2.One; rt.sizeDelta = Vector2.Zero;
        int clicks = 0;
        go.GetComponent<Button>()!.onClick.AddListener(() => clicks++);
        Load();
        _ads.ShowRewardedAd("rv", "meteor");
        _host.Step(1f / 60f);

        // Press and release each get a frame of their own, so the UI sees the button go down and
        // then up, which is what makes a click.
        void Tap(float x, float y)
        {
            _input.MousePosition = new Vector2(x, y); // window pixels, y down
            _input.SetMouseButton(0, true);
            _host.Step(1f / 60f);
            _input.SetMouseButton(0, false);
            _host.Step(1f / 60f);
        }
        Tap(10, 900);   // outside the ad's box
        Tap(270, 480);  // on the box: the ad's own click
        // Press and release both fall before the next frame, a path separate from Tap, and must be
        // kept from the button below as well.
        _input.TapMouseButton(0); // a quick tap between two frames
        _host.Step(1f / 60f);
        _host.Step(1f / 60f);
        _input.SetKey(KeyCode.Escape, true);
        _host.Step(1f / 60f);
        // The scripted device holds the key down, yet the host's own input must not report it
        // while the ad is up.
        Assert.False(_host.Input.GetKeyDown(KeyCode.Escape));
        _input.SetKey(KeyCode.Escape, false);
        Assert.Equal(0, clicks);
        Assert.Contains("clicked", _events);

        // a press held when the ad came up ends without a click under it
        _ads.Close();
        _host.Step(1f / 60f);
        // Pressed while no ad covers the button, then held through the whole load. The release
        // comes after the ad is up, so the press must not complete as a click on the button.
        _input.SetMouseButton(0, true);
        _host.Step(1f / 60f);
        Load();
        _ads.ShowRewardedAd("rv", "meteor");
        _host.Step(1f / 60f);
        _input.SetMouseButton(0, false);
        _host.Step(1f / 60f);
        Assert.Equal(0, clicks);

        // once it is gone, the button below works again
        _ads.Close();
        _host.Step(1f / 60f);
        // The same point gave no click earlier under the ad, which shows that the ad was what
        // blocked it.
        Tap(10, 900);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Closing_before_the_countdown_ends_pays_no_reward()
    {
        Load();
        _ads.ShowRewardedAd("rv", "meteor");
        // Half a second is well short of the 2 s countdown, so the reward is not yet earned when
        // Close is called.
        Seconds(0.5f);
        _ads.Close();
        Seconds(0.1f);
        Assert.DoesNotContain(_events, e => e.StartsWith("reward", StringComparison.Ordinal));
        Assert.Equal("hidden", _events[^1]);
    }

    [Fact]
    public void Failing_loads_and_displays_follow_the_settings()
    {
        // Changed on the live settings object after Initialize, so the network has to look at the
        // settings when it loads or shows.
        _ads.settings.failLoads = true;
        _ads.LoadRewardedAd("rv");
        Seconds(1.1f);
        Assert.Equal(new[] { "load failed rv 204" }, _events);

        _ads.settings.failLoads = false;
        _ads.settings.failDisplays = true;
        // This load must succeed, so that the failure below comes from the display switch and not
        // from a missing ad.
        Load();
        _events.Clear();
        _ads.ShowRewardedAd("rv", "x");
        Seconds(0.1f);
        Assert.Equal(new[] { "display failed Unspecified" }, _events);
        Assert.False(_ads.isShowing);
    }

    [Fact]
    public void Showing_without_a_loaded_ad_fails_to_display()
    {
        // No load came before, so the refusal arrives as an event with its own code, not as an
        // exception.
        _ads.ShowRewardedAd("rv", "x");
        Seconds(0.1f);
        Assert.Equal(new[] { "display failed FullscreenAdNotReady" }, _events);
    }

    [Fact]
    public void The_close_button_works_only_after_the_countdown_and_a_tap_elsewhere_is_a_click()
    {
        Load();
        _ads.ShowRewardedAd("rv", "x");
        Seconds(0.2f);
        // About 0.2 s into the 2 s countdown the close button must not respond yet.
        Tap(new System.Numerics.Vector2(520, 30)); // the close button, top right of a 540 wide window
        Assert.True(_ads.isShowing);
        Tap(new System.Numerics.Vector2(270, 480));
        Assert.Contains("clicked", _events);
        // Together with the frames already run, this passes the 2 s mark, and the same tap now
        // closes the ad.
        Seconds(2f);
        Tap(new System.Numerics.Vector2(520, 30));
        Assert.False(_ads.isShowing);
        Seconds(0.1f);
        Assert.Equal("hidden", _events[^1]);
    }

    /// <summary>
    /// Unlike the local Tap above, this one runs a further frame after the release, before the
    /// caller checks anything.
    /// </summary>
    private void Tap(System.Numerics.Vector2 at)
    {
        _input.MousePosition = at;
        _input.SetMouseButton(0, true);
        _host.Step(1f / 60f);
        _input.SetMouseButton(0, false);
        _host.Step(1f / 60f);
        _host.Step(1f / 60f);
    }

    [Fact]
    public void Settings_are_read_from_the_data_folder()
    {
        using var other = new TempData();
        File.WriteAllText(Path.Combine(other.Path, AdNetworkSettings.FileName), "{\"failLoads\": true, \"loadDelaySeconds\": 0.25}");
        // Declared after the folder, so it is disposed before it: using variables are released in
        // reverse order.
        using var host = new EngineHost(new EngineHostOptions { DataPath = other.Path });
        // Returns the second host's service; the one from the constructor has a delay of 1 s and
        // would fail the check below.
        var ads = EngineServices.Get<DesktopAdNetwork>();
        Assert.True(ads.settings.failLoads);
        Assert.Equal(0.25f, ads.settings.loadDelaySeconds);
    }

    [Fact]
    public void A_broken_settings_file_warns_and_keeps_the_defaults()
    {
        using var other = new TempData();
        File.WriteAllText(Path.Combine(other.Path, AdNetworkSettings.FileName), "{ not json");
        using var host = new EngineHost(new EngineHostOptions { DataPath = other.Path });
        var ads = EngineServices.Get<DesktopAdNetwork>();
        Assert.False(ads.settings.failLoads);
        // The bad file must not stop the host from starting; it shows up as a warning that names
        // the file.
        Assert.Contains(host.Log.Entries, e => e.type == LogType.Warning && e.message.Contains(AdNetworkSettings.FileName));
    }

    private sealed class TempData : IDisposable
    {
        /// <summary>
        /// System.IO.Path is written in full because the property Path hides the class of that name
        /// in here.
        /// </summary>
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "kestrova-ads-" + Guid.NewGuid().ToString("N"));
        public TempData() => Directory.CreateDirectory(Path);
        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
