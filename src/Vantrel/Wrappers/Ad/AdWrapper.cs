using Engine;
using Engine.Services;
using Engine.Storage;
using Quorvale.Utils;

namespace Vantrel;

/// <summary>
/// The advertisement facade. The component, created once on a service object of the main scene, loads the
/// settings, starts the mediation service and creates the interstitial and rewarded controllers; the rest of the
/// game reaches advertisements only through the static members.
/// </summary>
public sealed class AdWrapper : Component
{
    private const string Tag = "[AdWrapper]";

    public enum AdType { Banner, Inter, Reward }

    public delegate void WrapperPauseDelegate(bool aPaused);

    public bool hideRewarded;
    public bool hideInterstitial;
    public bool hideBanner;
    public bool isAdEnabled;

    /// <summary>Raised with the pause flag on every application pause change.</summary>
    public event WrapperPauseDelegate? EventPause;

    private static AdWrapper? _instance;
    private static bool _isReady;
    private static bool _isInitialized;
    private static AdRewarded? _rewarded;
    private static AdInterstitial? _interstitial;
    private static AdSettings? _settings;

    public static bool adShowed { get; set; }
    public static bool isUseDelayBetweenInterstitials { get; set; }
    public static float delayBetweenInterstitials { get; set; }

    public static event Action? EventReady;
    public static event Action? EventInitialized;

    // Timed routines of the component on game time (load retries): they stop with the component.
    private struct Routine
    {
        public float left;
        public Action action;
    }

    private readonly List<Routine> _routines = new();

    /// <summary>Forgets the component, the controllers, the settings and the flags (tests).</summary>
    public static void Reset()
    {
        _instance = null;
        _isReady = false;
        _isInitialized = false;
        _rewarded = null;
        _interstitial = null;
        _settings = null;
        adShowed = false;
        isUseDelayBetweenInterstitials = false;
        delayBetweenInterstitials = 0f;
        EventReady = null;
        EventInitialized = null;
    }

    public static AdWrapper? instance => EngineObject.IsAlive(_instance) ? _instance : null;
    public static bool IsReady => _isReady;
    public static bool isInitialized => _isInitialized;

    public static AdRewarded? rewarded
    {
        get
        {
            QorDebug.Assert(_rewarded is null, "Rewarded not initialized!", Tag);
            return _rewarded;
        }
        set => _rewarded = value;
    }

    public static AdInterstitial? interstitial
    {
        get
        {
            QorDebug.Assert(_interstitial is null, "Interstitial not initialized!", Tag);
            return _interstitial;
        }
        set => _interstitial = value;
    }

    /// <summary>The settings record's "adRemoved" flag, read fresh from the preference store on every call.</summary>
    public static bool isAdRemoved => SaveBoxLoader.Load().adRemoved;

    public bool IsAdRemoved => isAdRemoved;

    public static AdSettings? settings
    {
        get
        {
            if (_settings is null) Setup();
            return _settings;
        }
    }

    public static void Setup()
    {
        try
        {
            _settings = Resources.Load<AdSettings>(AdSettings.ResourcePath);
        }
        catch (Exception e)
        {
            QorDebug.Error(string.Format("Error getting Settings: {0}", e), Tag);
        }
        QorDebug.Assert(_settings is null, "Can't load AdSettings!", Tag);
    }

    internal static DesktopAdNetwork Network => EngineServices.Get<DesktopAdNetwork>();

    /// <summary>The unit identifiers in use; empty ones when the settings could not be loaded.</summary>
    internal static AdSettings.PlatformKey Units => _settings?.android ?? default;

    protected override void Awake()
    {
        _instance = this;
        _isReady = true;
        var s = settings;
        if (s is not null)
        {
            isUseDelayBetweenInterstitials = s.isUseDelayBetweenInterstitials;
            delayBetweenInterstitials = s.delayBetweenInterstitials;
        }
        InitializeAdSdk();
        interstitial = new AdInterstitial(this);
        rewarded = new AdRewarded(this);
        isAdEnabled = true;
        _isInitialized = true;
        EventInitialized?.Invoke();
        EventReady?.Invoke();
        Debug.Log("AdWrapper: Initialized");
    }

    public void InitializeAdSdk()
    {
        var s = _settings ?? new AdSettings();
        var network = Network;
        network.Initialize();
        network.SetHasUserConsent(s.hasUserConsent);
        network.SetIsAgeRestrictedUser(s.isAgeRestrictedUser);
        network.SetDoNotSell(s.doNotSell);
        network.SetMuted(s.muteAds);
        Debug.Log("AdWrapper: mediation service " + network.version + " initialised");
    }

    protected override void Update()
    {
        if (_routines.Count == 0) return;
        float dt = Time.deltaTime;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            r.left -= dt;
            _routines[i] = r;
        }
        for (int i = 0; i < _routines.Count; i++)
        {
            if (_routines[i].left > 0f) continue;
            var action = _routines[i].action;
            _routines.RemoveAt(i--);
            try { action(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of game time, unless the component goes first.</summary>
    public void RunAfter(float seconds, Action action) => _routines.Add(new Routine { left = seconds, action = action });

    protected override void OnApplicationPause(bool paused)
    {
        EventPause?.Invoke(paused);
        QorDebug.Verbose(string.Format("Application Pause: {0}", paused), Tag);
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    // ---------- analytics behind the trackStats switch ----------

    private static bool TrackStats => _settings is { trackStats: true };

    public void Track(AdId aId)
    {
        if (TrackStats) StatsWrapper.Track(aId);
    }

    public void Track(AdId aId, string aKey, string aValue)
    {
        if (TrackStats) StatsWrapper.Track(aId, new[] { (aKey, aValue) });
    }

    public void Track(AdId aId, int aCode, string aPlaceName)
    {
        if (TrackStats) StatsWrapper.Track(aId, new[] { ("code", aCode.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("place", aPlaceName) });
    }

    public void Track<T>(T aId, (string key, string value)[] aProperties) where T : Enum
    {
        if (TrackStats) StatsWrapper.Track(aId, aProperties);
    }

    public void Log(string aText) => Debug.Log(aText);

    /// <summary>"1" when the device reports any internet reachability, else "0".</summary>
    internal static string ConnectionFlag() => NetworkStatus.internetReachability != NetworkReachability.NotReachable ? "1" : "0";

    internal static float Now => Time.realtimeSinceStartup;
}
