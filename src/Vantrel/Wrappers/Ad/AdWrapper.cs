using System.Globalization;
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

    // the controllers, the settings and the flags belong to the host, so a new host starts with none
    private static readonly HostLocal<AdState> s_state = new();
    private static AdState S => s_state.Value;

    public static bool adShowed
    {
        get => S.adShowed;
        set => S.adShowed = value;
    }

    public static bool isUseDelayBetweenInterstitials
    {
        get => S.isUseDelayBetweenInterstitials;
        set => S.isUseDelayBetweenInterstitials = value;
    }

    public static float delayBetweenInterstitials
    {
        get => S.delayBetweenInterstitials;
        set => S.delayBetweenInterstitials = value;
    }

    public static event Action? EventReady
    {
        add => S.EventReady += value;
        remove => S.EventReady -= value;
    }

    public static event Action? EventInitialized
    {
        add => S.EventInitialized += value;
        remove => S.EventInitialized -= value;
    }

    // Timed routines of the component on game time (load retries): they stop with the component.
    private struct Routine
    {
        public float left;
        public Action action;
    }

    private readonly List<Routine> _routines = new();

    public static AdWrapper? instance => EngineObject.IsAlive(S.instance) ? S.instance : null;
    public static bool IsReady => S.isReady;
    public static bool isInitialized => S.isInitialized;

    public static AdRewarded? rewarded
    {
        get
        {
            QorDebug.Assert(S.rewarded is null, "Rewarded not initialized!", Tag);
            return S.rewarded;
        }
        set => S.rewarded = value;
    }

    public static AdInterstitial? interstitial
    {
        get
        {
            QorDebug.Assert(S.interstitial is null, "Interstitial not initialized!", Tag);
            return S.interstitial;
        }
        set => S.interstitial = value;
    }

    /// <summary>The settings record's "adRemoved" flag, read fresh from the preference store on every call.</summary>
    public static bool isAdRemoved => SaveBoxLoader.Load().adRemoved;

    public bool IsAdRemoved => isAdRemoved;

    public static AdSettings? settings
    {
        get
        {
            if (S.settings is null) Setup();
            return S.settings;
        }
    }

    public static void Setup()
    {
        try
        {
            S.settings = Resources.Load<AdSettings>(AdSettings.ResourcePath);
        }
        catch (Exception e)
        {
            QorDebug.Error(string.Format(CultureInfo.InvariantCulture, "Error getting Settings: {0}", e), Tag);
        }
        QorDebug.Assert(S.settings is null, "Can't load AdSettings!", Tag);
    }

    internal static DesktopAdNetwork Network => EngineServices.Get<DesktopAdNetwork>();

    /// <summary>The unit identifiers in use; empty ones when the settings could not be loaded.</summary>
    internal static AdSettings.PlatformKey Units => S.settings?.android ?? default;

    protected override void Awake()
    {
        S.instance = this;
        S.isReady = true;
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
        S.isInitialized = true;
        S.EventInitialized?.Invoke();
        S.EventReady?.Invoke();
        Debug.Log("AdWrapper: Initialized");
    }

    public void InitializeAdSdk()
    {
        var s = S.settings ?? new AdSettings();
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
        QorDebug.Verbose(string.Format(CultureInfo.InvariantCulture, "Application Pause: {0}", paused), Tag);
    }

    protected override void OnDestroy()
    {
        if (S.instance == this) S.instance = null;
    }

    // ---------- analytics behind the trackStats switch ----------

    private static bool TrackStats => S.settings is { trackStats: true };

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

    private sealed class AdState
    {
        public AdWrapper? instance;
        public bool isReady;
        public bool isInitialized;
        public AdRewarded? rewarded;
        public AdInterstitial? interstitial;
        public AdSettings? settings;
        public bool adShowed;
        public bool isUseDelayBetweenInterstitials;
        public float delayBetweenInterstitials;
        public Action? EventReady;
        public Action? EventInitialized;
    }
}
