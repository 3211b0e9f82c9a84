/*
 * Simulates interstitial and rewarded advertisements as a small state machine per unit, driven by
 * the host's frame. Load and Show change a unit's status at once but queue their events through
 * Deliver, and the Update phase of Run empties that queue, advances the load timers and then the
 * display countdown. The Input phase turns presses into Close or Click, and Draw paints the
 * placeholder from the same state. At most one unit is on screen, held in _showing. Attach must
 * come first, since without a host Run does nothing and queued events stay queued; Initialize must
 * precede loads, or they fail.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Rendering;

namespace Engine.Services;

/// <summary>
/// The desktop stand-in for an ad-mediation service. Loads finish after a short delay of real time, a shown
/// advertisement is a full-screen placeholder with a countdown and a close button, and every outcome is
/// reported through the callbacks a mediation service has (loaded, load failed, displayed, display failed,
/// hidden, clicked, reward, revenue). Callbacks are delivered on the main loop, on a frame after the call
/// that caused them, as a real service would deliver them.
/// </summary>
public sealed class DesktopAdNetwork : IHostService, IFrameSystem, IDrawPass
{
    public const string SdkVersion = "1.0.0-desktop";

    /// <summary>
    /// A unit goes Idle, Loading, Ready, Showing and back to Idle. A failed load or a simulated
    /// display failure also returns it to Idle, so another load is then needed. Idle has to stay
    /// first, because a new Unit relies on the default value.
    /// </summary>
    private enum UnitStatus { Idle, Loading, Ready, Showing }

    private sealed class Unit(string id, AdFormat format)
    {
        public readonly string id = id;
        public readonly AdFormat format = format;
        public UnitStatus status;
        public float loadTimer;
        /// <summary>
        /// Replaced by a new object when a load succeeds and again when the unit is shown, never
        /// edited after being queued. Callbacks that captured the earlier object therefore keep
        /// reporting the earlier advertisement.
        /// </summary>
        public AdInfo info = new();
    }

    private readonly Dictionary<(AdFormat, string), Unit> _units = new();
    /// <summary>
    /// Events waiting for the next Update. Closures queued here hold the values of the moment they
    /// describe, as the unit may have moved on by the time they run.
    /// </summary>
    private readonly Queue<Action> _pending = new();
    private EngineHost? _host;
    /// <summary>
    /// Non-null exactly while one unit has the status Showing: Show sets both and Close clears
    /// both, so change them together.
    /// </summary>
    private Unit? _showing;
    private float _shownFor;
    /// <summary>
    /// The countdown stays over on each later frame until the placeholder closes; this flag keeps
    /// the reward to one per display.
    /// </summary>
    private bool _rewardGiven;
    /// <summary>
    /// Set by a press seen while the placeholder is up. Without it, releasing the button that was
    /// already down when Show was called would count as a tap on the advertisement.
    /// </summary>
    private bool _pressStartedOnAd;

    /// <summary>
    /// Read at the moment of use, so a new displaySeconds applies to a countdown already running,
    /// while a load keeps the delay it copied when it started.
    /// </summary>
    public AdNetworkSettings settings { get; set; } = new();
    public bool isInitialized { get; private set; }
    public bool hasUserConsent { get; private set; }
    public bool isAgeRestrictedUser { get; private set; }
    public bool doNotSell { get; private set; }
    public bool isMuted { get; private set; }
    public string version => SdkVersion;
    /// <summary>The placement on screen, or null.</summary>
    public string? showingPlacement => _showing?.info.placement;
    public bool isShowing => _showing is not null;
    /// <summary>Load requests received, per unit (duplicates included).</summary>
    public int LoadRequests(string unit) => _loadRequests.TryGetValue(unit, out var n) ? n : 0;
    /// <summary>
    /// Keyed by identifier alone, unlike _units, so an interstitial and a rewarded unit with the
    /// same identifier add to one count.
    /// </summary>
    private readonly Dictionary<string, int> _loadRequests = new(StringComparer.Ordinal);

    /// <summary>
    /// Handlers are looked up when the queued callback runs, not when it is queued, so one added
    /// after the call but before the next Update is still called.
    /// </summary>
    public event Action<string, AdInfo>? OnInterstitialLoaded;
    public event Action<string, AdErrorInfo>? OnInterstitialLoadFailed;
    public event Action<string, AdInfo>? OnInterstitialDisplayed;
    public event Action<string, AdErrorInfo, AdInfo>? OnInterstitialDisplayFailed;
    public event Action<string, AdInfo>? OnInterstitialHidden;
    public event Action<string, AdInfo>? OnInterstitialClicked;
    public event Action<string, AdInfo>? OnInterstitialRevenuePaid;

    public event Action<string, AdInfo>? OnRewardedLoaded;
    public event Action<string, AdErrorInfo>? OnRewardedLoadFailed;
    public event Action<string, AdInfo>? OnRewardedDisplayed;
    public event Action<string, AdErrorInfo, AdInfo>? OnRewardedDisplayFailed;
    public event Action<string, AdInfo>? OnRewardedHidden;
    public event Action<string, AdInfo>? OnRewardedClicked;
    public event Action<string, AdReward, AdInfo>? OnRewardedReceivedReward;
    public event Action<string, AdInfo>? OnRewardedRevenuePaid;

    public int Order => 100_000; // above every canvas

    public void Attach(EngineHost host)
    {
        // A second call, even with another host, changes nothing; otherwise the system and draw
        // pass would be registered twice and timers would run at double speed.
        if (_host is not null) return;
        _host = host;
        host.AddSystem(this);
        host.AddDrawPass(this);
        var file = Path.Combine(host.DataPath, AdNetworkSettings.FileName);
        if (!File.Exists(file)) return;
        try
        {
            // The assignment happens after a successful parse, so a failure leaves the earlier
            // settings in place. A file holding just the JSON value null deserializes to null and
            // gives fresh defaults.
            settings = JsonSerializer.Deserialize<AdNetworkSettings>(File.ReadAllText(file), EngineJson.Options) ?? new AdNetworkSettings();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"DesktopAdNetwork: {file} could not be read ({e.Message}); using the default behaviour");
        }
    }

    // ---------- set-up ----------

    public void Initialize()
    {
        isInitialized = true;
    }

    public void SetHasUserConsent(bool value) => hasUserConsent = value;
    public void SetIsAgeRestrictedUser(bool value) => isAgeRestrictedUser = value;
    public void SetDoNotSell(bool value) => doNotSell = value;
    public void SetMuted(bool value) => isMuted = value;

    // ---------- interstitials ----------

    public void LoadInterstitial(string unit) => Load(unit, AdFormat.Interstitial);
    public bool IsInterstitialReady(string unit) => IsReady(unit, AdFormat.Interstitial);
    public void ShowInterstitial(string unit, string? placement = null, string? customData = null) => Show(unit, AdFormat.Interstitial, placement);

    // ---------- rewarded ----------

    public void LoadRewardedAd(string unit) => Load(unit, AdFormat.Rewarded);
    public bool IsRewardedAdReady(string unit) => IsReady(unit, AdFormat.Rewarded);
    public void ShowRewardedAd(string unit, string? placement = null, string? customData = null) => Show(unit, AdFormat.Rewarded, placement);

    /// <summary>Closes the advertisement on screen, as the close button does (before the countdown ends a rewarded one pays nothing).</summary>
    public void Close()
    {
        var u = _showing;
        if (u is null) return;
        // Cleared before anything else, so a second Close finds nothing on screen and queues no
        // second hidden event.
        _showing = null;
        if (_host is { } host)
        {
            // Releases the input capture only if it is still held here, so a capture taken over by
            // something else survives.
            if (ReferenceEquals(host.Input.capturedBy, this)) host.Input.capturedBy = null;
            host.Clock.gameTimeHeld = false;
        }
        u.status = UnitStatus.Idle;
        var info = u.info;
        Deliver(() =>
        {
            if (u.format == AdFormat.Interstitial) OnInterstitialHidden?.Invoke(u.id, info);
            else OnRewardedHidden?.Invoke(u.id, info);
        });
    }

    /// <summary>A tap on the advertisement itself.</summary>
    public void Click()
    {
        var u = _showing;
        if (u is null) return;
        var info = u.info;
        Deliver(() =>
        {
            if (u.format == AdFormat.Interstitial) OnInterstitialClicked?.Invoke(u.id, info);
            else OnRewardedClicked?.Invoke(u.id, info);
        });
    }

    // Interstitial and rewarded units are separate even when they share an identifier.
    private Unit GetUnit(string id, AdFormat format)
    {
        // Creates the unit on first use, so failures for an unknown identifier still have a unit
        // to report. IsReady looks units up directly and adds nothing.
        if (!_units.TryGetValue((format, id), out var u))
        {
            u = new Unit(id, format);
            _units[(format, id)] = u;
        }
        return u;
    }

    private bool IsReady(string id, AdFormat format) =>
        _units.TryGetValue((format, id ?? ""), out var u) && u.status == UnitStatus.Ready;

    private void Load(string id, AdFormat format)
    {
        id ??= "";
        var u = GetUnit(id, format);
        // Counted before the checks below, so refused and ignored requests are included.
        _loadRequests[id] = LoadRequests(id) + 1;
        // Tested before the identifier, so an empty identifier loaded before Initialize reports
        // SdkNotInitialized.
        if (!isInitialized)
        {
            Deliver(() => RaiseLoadFailed(u, AdErrorCode.SdkNotInitialized, "The SDK is not initialized"));
            return;
        }
        if (id.Length == 0)
        {
            Deliver(() => RaiseLoadFailed(u, AdErrorCode.Unspecified, "No ad unit identifier is set"));
            return;
        }
        // A unit that is loading, loaded or on screen ignores further loads, as mediation services do.
        if (u.status != UnitStatus.Idle) return;
        u.status = UnitStatus.Loading;
        // A zero or negative delay still waits for the timer step of Update; the loaded event then
        // goes out one Update later.
        u.loadTimer = MathF.Max(0f, settings.loadDelaySeconds);
    }

    private void Show(string id, AdFormat format, string? placement)
    {
        id ??= "";
        var u = GetUnit(id, format);
        // Built before the checks so that display failures carry the placement too. Its revenue
        // stays 0 unless the display goes ahead.
        var info = new AdInfo { adUnitIdentifier = id, adFormat = format, networkName = settings.networkName, placement = placement ?? "" };
        if (_showing is not null)
        {
            Deliver(() => RaiseDisplayFailed(u, AdErrorCode.FullscreenAdAlreadyShowing, "Another advertisement is on screen", info));
            return;
        }
        // Also covers a missing Initialize, as no unit can become Ready without it.
        if (u.status != UnitStatus.Ready)
        {
            Deliver(() => RaiseDisplayFailed(u, AdErrorCode.FullscreenAdNotReady, "No advertisement is loaded", info));
            return;
        }
        if (settings.failDisplays)
        {
            // The loaded advertisement is used up by the failed display.
            u.status = UnitStatus.Idle;
            Deliver(() => RaiseDisplayFailed(u, AdErrorCode.Unspecified, "The advertisement could not be displayed (simulated)", info));
            return;
        }
        info.revenue = settings.revenuePerImpression;
        u.info = info;
        u.status = UnitStatus.Showing;
        _showing = u;
        // the placeholder covers the whole window: nothing below may be pressed, and no game time passes, while
        // it is up (on a phone a full-screen advertisement takes the game to the background)
        if (_host is { } host)
        {
            host.Input.capturedBy = this;
            host.Clock.gameTimeHeld = true;
        }
        _shownFor = 0f;
        _rewardGiven = false;
        _pressStartedOnAd = false;
        // Displayed goes out before revenue, and both before any reward or hidden event of this
        // display, because the queue keeps its order.
        Deliver(() =>
        {
            if (format == AdFormat.Interstitial)
            {
                OnInterstitialDisplayed?.Invoke(id, info);
                OnInterstitialRevenuePaid?.Invoke(id, info);
            }
            else
            {
                OnRewardedDisplayed?.Invoke(id, info);
                OnRewardedRevenuePaid?.Invoke(id, info);
            }
        });
    }

    private void RaiseLoadFailed(Unit u, AdErrorCode code, string message)
    {
        var error = new AdErrorInfo { code = code, message = message };
        if (u.format == AdFormat.Interstitial) OnInterstitialLoadFailed?.Invoke(u.id, error);
        else OnRewardedLoadFailed?.Invoke(u.id, error);
    }

    private void RaiseDisplayFailed(Unit u, AdErrorCode code, string message, AdInfo info)
    {
        var error = new AdErrorInfo { code = code, message = message };
        if (u.format == AdFormat.Interstitial) OnInterstitialDisplayFailed?.Invoke(u.id, error, info);
        else OnRewardedDisplayFailed?.Invoke(u.id, error, info);
    }

    private void Deliver(Action callback) => _pending.Enqueue(callback);

    // ---------- the frame ----------

    public bool RunsIn(FramePhase phase) => phase is FramePhase.Input or FramePhase.Update;

    public void Run(FramePhase phase)
    {
        if (_host is null) return;
        if (phase == FramePhase.Input) { HandleInput(); return; }
        if (phase != FramePhase.Update) return;

        // Callbacks queued before this frame go out first, then the timers of this frame queue theirs.
        for (int n = _pending.Count; n > 0; n--)
        {
            var cb = _pending.Dequeue();
            try { cb(); }
            catch (Exception e) { Debug.LogException(e); }
        }

        // Real time, because Show holds game time and a countdown based on it would stand still.
        float dt = _host.Clock.unscaledDeltaTime;
        // Nothing in this loop may add a unit, since that would break the enumeration. Handlers
        // that call Load can add one, but they run above or in a later Update, never from here.
        foreach (var u in _units.Values)
        {
            if (u.status != UnitStatus.Loading) continue;
            u.loadTimer -= dt;
            if (u.loadTimer > 0f) continue;
            if (settings.failLoads)
            {
                u.status = UnitStatus.Idle;
                // Capturing this copy instead of the loop variable means a closure is made when a
                // load ends, not for each unit on each frame.
                var unit = u;
                Deliver(() => RaiseLoadFailed(unit, AdErrorCode.NoFill, "No fill (simulated)"));
            }
            else
            {
                // IsReady turns true here, one Update before the loaded event is raised.
                u.status = UnitStatus.Ready;
                var info = new AdInfo { adUnitIdentifier = u.id, adFormat = u.format, networkName = settings.networkName };
                u.info = info;
                var unit = u;
                Deliver(() =>
                {
                    if (unit.format == AdFormat.Interstitial) OnInterstitialLoaded?.Invoke(unit.id, info);
                    else OnRewardedLoaded?.Invoke(unit.id, info);
                });
            }
        }

        if (_showing is { } s)
        {
            _shownFor += dt;
            if (_shownFor >= settings.displaySeconds)
            {
                if (s.format == AdFormat.Rewarded && !_rewardGiven)
                {
                    _rewardGiven = true;
                    DeliverReward(s.id, new AdReward { label = settings.rewardLabel, amount = settings.rewardAmount }, s.info);
                }
                // Comes after the reward is queued, so with autoClose the reward event still
                // precedes the hidden one.
                if (settings.autoClose) Close();
            }
        }
    }

    // apart from Run: a closure over Run's own variables would be made on every call, every phase
    private void DeliverReward(string id, AdReward reward, AdInfo info) => Deliver(() => OnRewardedReceivedReward?.Invoke(id, reward, info));

    private bool CountdownOver => _shownFor >= settings.displaySeconds;

    private void HandleInput()
    {
        if (_showing is null) return;
        var input = _host!.Input;
        if (CountdownOver && input.GetKeyDown(KeyCode.Escape, this)) { Close(); return; }
        var p = input.mousePosition;
        // Flips the mouse's bottom-up y to the top-down y used for drawing: with a screen height
        // of 720, a mouse y of 700 becomes 20.
        var screen = new Vector2(p.X, _host.Renderer.ScreenHeight - p.Y);
        if (input.GetMouseButtonDown(0, this)) _pressStartedOnAd = true;
        if (!input.GetMouseButtonUp(0, this) || !_pressStartedOnAd) return;
        _pressStartedOnAd = false;
        // The place of release decides, not the place of the press. On the close button before the
        // countdown ends, the release does nothing and is not a click either.
        if (CloseButtonRect().Contains(screen))
        {
            if (CountdownOver) Close();
        }
        else Click();
    }

    // ---------- drawing ----------

    private Rect CloseButtonRect()
    {
        // Shared by HandleInput and Draw so the pressed area follows the drawn button. At a width
        // of 1280 the size is 102.4 and the left edge 1161.6; below a width of 400 the 32 minimum
        // applies.
        float w = _host!.Renderer.ScreenWidth;
        float size = MathF.Max(32f, w * 0.08f);
        return new Rect(w - size - 16f, 16f, size, size);
    }

    public void Draw(IRenderer r)
    {
        var s = _showing;
        if (s is null) return;
        float w = r.ScreenWidth, h = r.ScreenHeight;
        r.DrawRect(new Rect(0, 0, w, h), new Color(0.05f, 0.06f, 0.1f, 0.97f));
        var panel = new Rect(w * 0.1f, h * 0.25f, w * 0.8f, h * 0.5f);
        r.DrawRoundedRect(panel, 0.08f, new Color(0.93f, 0.78f, 0.3f, 1f));
        float title = MathF.Max(18f, w * 0.06f);
        float body = title * 0.55f;
        DrawCentered(r, Say("Ads/Title", "ADVERTISEMENT"), panel.x + panel.width / 2, panel.y + panel.height * 0.3f, title, new Color(0.1f, 0.1f, 0.15f, 1f));
        DrawCentered(r, s.format == AdFormat.Rewarded ? Say("Ads/RewardedBody", "Watch to the end for your reward") : Say("Ads/InterstitialBody", "A word from our sponsors"),
            panel.x + panel.width / 2, panel.y + panel.height * 0.5f, body, new Color(0.15f, 0.15f, 0.2f, 1f));
        var status = StatusText(s.format);
        if (status.Length > 0)
            DrawCentered(r, status, panel.x + panel.width / 2, panel.y + panel.height * 0.7f, body, new Color(0.15f, 0.15f, 0.2f, 1f));

        var close = CloseButtonRect();
        var active = CountdownOver;
        r.DrawCircle(new Vector2(close.x + close.width / 2, close.y + close.height / 2), close.width / 2,
            active ? new Color(0.9f, 0.9f, 0.92f, 1f) : new Color(0.4f, 0.4f, 0.45f, 1f));
        float pad = close.width * 0.3f;
        var ink = new Color(0.1f, 0.1f, 0.15f, 1f);
        r.DrawLine(new Vector2(close.x + pad, close.y + pad), new Vector2(close.xMax - pad, close.yMax - pad), 3f, ink);
        r.DrawLine(new Vector2(close.xMax - pad, close.y + pad), new Vector2(close.x + pad, close.yMax - pad), 3f, ink);
    }

    /// <summary>
    /// Key and result of StatusText's cache. The seconds start at -1, which the clamped countdown
    /// cannot produce, so the first call always builds the text.
    /// </summary>
    private int _statusSeconds = -1;
    private AdFormat _statusFormat;
    private string _statusLanguage = "";
    private string _status = "";

    // The stand-in speaks the game's language: its texts are terms of the localization tables, with the
    // English wording when a table lacks one.
    private string Say(string term, string english)
    {
        var loc = _host is null ? null : EngineServices.Find<Localization>(_host);
        return loc is not null && loc.TryGetTranslation(term, out var text) ? text : english;
    }

    // Rebuilt only when the shown second or the language changes, so drawing allocates nothing per frame.
    private string StatusText(AdFormat format)
    {
        // Rounded up so that 0 means the countdown is over: with 5 seconds set, 4.2 shown gives 1
        // and 5 shown gives 0.
        int left = (int)MathF.Ceiling(MathF.Max(0f, settings.displaySeconds - _shownFor));
        var language = (_host is null ? null : EngineServices.Find<Localization>(_host))?.CurrentLanguage ?? "";
        // Comparing the language by reference is cheap, and an equal but different string merely
        // causes one rebuild.
        if (left == _statusSeconds && format == _statusFormat && ReferenceEquals(language, _statusLanguage)) return _status;
        _statusSeconds = left;
        _statusFormat = format;
        _statusLanguage = language;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        // A finished interstitial gives an empty text, which Draw skips. Translations of the two
        // countdown terms need {0} where the seconds go.
        _status = left > 0
            ? string.Format(inv, format == AdFormat.Rewarded ? Say("Ads/RewardIn", "Reward in {0}") : Say("Ads/CloseIn", "Close in {0}"), left)
            : (format == AdFormat.Rewarded ? Say("Ads/RewardEarned", "Reward earned") : "");
        return _status;
    }

    private static void DrawCentered(IRenderer r, string text, float cx, float cy, float size, Color color)
    {
        // DrawText takes the top-left corner, so half the measured box is subtracted: a 200 by 40
        // text centred on (640, 360) starts at (540, 340).
        var m = r.MeasureText(Font.Default, text, size);
        r.DrawText(Font.Default, text, new Vector2(cx - m.X / 2, cy - m.Y / 2), size, color);
    }
}
