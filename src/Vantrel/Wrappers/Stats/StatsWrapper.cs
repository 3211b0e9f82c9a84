using System.Globalization;
using System.Text;
using Engine;
using Engine.Storage;
using Quorvale.Utils;

namespace Vantrel;

/// <summary>
/// The analytics facade. The component registers the two adapters when it is created and watches them; events
/// reported before every adapter is ready are queued in order and flushed once the last one is. JSON events and
/// revenue reports go out at once.
/// </summary>
public sealed class StatsWrapper : Component
{
    private const string Tag = "[StatsWrapper]";
    public const string version = "2.1";
    public const string FIRST_LAUNCH_KEY = "first_launch";

    /// <summary>One event reported before the adapters were ready.</summary>
    public sealed class PendingItem(Enum id, (string key, string value)[]? properties)
    {
        public readonly Enum id = id;
        public readonly (string key, string value)[]? properties = properties;
    }

    // the adapters and the queue belong to the host, so a new host starts with none
    private static readonly HostLocal<StatsState> s_state = new();
    private static StatsState S => s_state.Value;

    /// <summary>Raised once, when the adapters are ready.</summary>
    public event Action? EventReady;

    private int _readyIndex = -1;

    public static bool isReady => S.isReady;
    internal static StatsWrapper? current => S.current;
    /// <summary>Events waiting for readiness (tests read it).</summary>
    public static IReadOnlyList<PendingItem> pending => S.pendingList;

    protected override void Awake()
    {
        S.current = this;
        Register<PathEventAdapter>();
        Register<ReportEventAdapter>();
        _readyIndex = 0;
        CheckReadiness();
        foreach (var adapter in S.adapters.ToArray()) adapter.Initialize();
    }

    protected override void Update()
    {
        if (_readyIndex >= 0) CheckReadiness();
    }

    protected override void OnDestroy()
    {
        if (S.current == this) S.current = null;
    }

    /// <summary>Creates an adapter and adds it to the lists of the interfaces it implements.</summary>
    public static void Register<T>() where T : new() => Register(new T()!);

    public static void Register(object aAdapter)
    {
        var adapter = (IAdapter)aAdapter; // not an adapter: an invalid-cast failure, as intended
        S.adapters.Add(adapter);
        if (aAdapter is ITracker t) S.trackers.Add(t);
        if (aAdapter is ICurrencyTracker c) S.currencyTrackers.Add(c);
        if (aAdapter is IUserProperty u) S.userProperties.Add(u);
    }

    // The readiness routine: one adapter after the other, asking the current one again every frame.
    private void CheckReadiness()
    {
        while (_readyIndex < S.adapters.Count)
        {
            if (!S.adapters[_readyIndex].IsReady) return;
            _readyIndex++;
        }
        _readyIndex = -1;
        S.isReady = true;
        ApplyPending();
        EventReady?.Invoke();
    }

    private static void ApplyPending()
    {
        if (!S.isReady || S.pendingList.Count == 0) return;
        var copy = S.pendingList.ToArray();
        S.pendingList.Clear();
        foreach (var item in copy)
        {
            if (item.properties is not null) Track(item.id, item.properties);
            else Track(item.id);
        }
    }

    // ---------- events ----------

    public static void Track<T>(T aEvent) where T : Enum
    {
        if (!S.isReady)
        {
            S.pendingList.Add(new PendingItem(aEvent, null));
            return;
        }
        foreach (var t in S.trackers) t.Track(aEvent);
        QorDebug.Verbose(Line().Append("Sent <b>").Append(EventNames<T>.Of(aEvent)).Append("</b>."), Tag);
    }

    public static void Track<T>(T aEvent, string aName, object? aValue) where T : Enum
    {
        if (!S.isReady)
        {
            S.pendingList.Add(new PendingItem(aEvent, new[] { (aName, TextOf(aValue)) }));
            return;
        }
        foreach (var t in S.trackers) t.Track(aEvent, aName, aValue);
        QorDebug.Verbose(Line().Append("Sent <b>").Append(EventNames<T>.Of(aEvent)).Append("</b> (").Append(aName).Append('=').Append(TextOf(aValue)).Append(')'), Tag);
    }

    public static void Track<T>(T aEvent, (string key, string value)[] aProperties) where T : Enum
    {
        ArgumentNullException.ThrowIfNull(aProperties);
        if (!S.isReady)
        {
            // a copy: the caller may fill the same array again for its next event
            S.pendingList.Add(new PendingItem(aEvent, [.. aProperties]));
            return;
        }
        foreach (var t in S.trackers) t.Track(aEvent, aProperties);
        if (QorDebug.verbosity == Verbosity.Verbose)
        {
            var sb = Line().Append("Sent <b>").Append(EventNames<T>.Of(aEvent)).Append("</b> (");
            for (int i = 0; i < aProperties.Length; i++)
            {
                if (i > 0) sb.Append(',');
                sb.Append(aProperties[i].key).Append('=').Append(aProperties[i].value);
            }
            QorDebug.Verbose(sb.Append(')'), Tag);
        }
    }

    /// <summary>An event with a JSON text: never queued, it goes to every tracker at once.</summary>
    public static void Track<T>(T aEvent, string aJson) where T : Enum
    {
        foreach (var t in S.trackers) t.Track(aEvent, aJson);
        if (QorDebug.verbosity == Verbosity.Verbose)
            QorDebug.Verbose(Line().Append("Sent <b>").Append(EventNames<T>.Of(aEvent)).Append("</b> (").Append(aJson).Append(')'), Tag);
    }

    public static void AdRevenueTrack(AdWrapper.AdType aAdType, string aCurrencyCode, float aAmount, string aPlacement, string aNetwork)
    {
        foreach (var t in S.trackers) t.AdRevenueTrack(aAdType, aCurrencyCode, aAmount, aPlacement, aNetwork);
    }

    public static void SetUserProperty(string aKey, string aValue)
    {
        foreach (var u in S.userProperties) u.SetUserProperty(aKey, aValue);
        QorDebug.Verbose("SetUserProperty: `" + aKey + "`=`" + aValue + "`", Tag);
    }

    public static void Spent(string aItemName, int aCost, string aCurrency)
    {
        foreach (var c in S.currencyTrackers) c.Spent(aItemName, aCost, aCurrency);
        QorDebug.Verbose(string.Format(CultureInfo.InvariantCulture, "Spent: {0} ({1}) on <b>{2}</b>.", aCost, aCurrency, aItemName), Tag);
    }

    /// <summary>The game start, and on the first start of an installation also the first launch.</summary>
    public static void GameStarted()
    {
        Track(TrackId.GameStarted);
        if (PlayerPrefs.GetInt(FIRST_LAUNCH_KEY, 0) == 0)
        {
            PlayerPrefs.SetInt(FIRST_LAUNCH_KEY, 1);
            Track(TrackId.FirstLaunch);
        }
    }

    public static void LevelStarted() => Track(TrackId.LevelStarted);
    public static void LevelStarted(int aLevel) => Track(TrackId.LevelStarted, "level", aLevel);
    public static void LevelCompleted() => Track(TrackId.LevelCompleted);
    public static void LevelCompleted(float aScore) => Track(TrackId.LevelCompleted, "score", aScore);
    public static void LevelCompleted(int aLevel, float aScore) =>
        Track(TrackId.LevelCompleted, new[] { ("level", TextOf(aLevel)), ("score", TextOf(aScore)) });
    public static void LevelFailed() => Track(TrackId.LevelFailed);
    public static void LevelFailed(float aScore) => Track(TrackId.LevelFailed, "score", aScore);
    public static void LevelFailed(int aLevel, float aScore) =>
        Track(TrackId.LevelFailed, new[] { ("level", TextOf(aLevel)), ("score", TextOf(aScore)) });

    public static IAdapter? GetAdapter(AdapterId aId)
    {
        foreach (var a in S.adapters)
            if (a.Id == aId) return a;
        return null;
    }

    public static StatsSettings? settings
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
            S.settings = Resources.Load<StatsSettings>(StatsSettings.ResourcePath);
        }
        catch (Exception e)
        {
            QorDebug.Error(string.Format(CultureInfo.InvariantCulture, "Error getting Settings: {0}", e), Tag);
        }
        QorDebug.Assert(S.settings is null, "Can't load StatsSettings!", Tag);
    }

    /// <summary>The kept builder of the facade's log lines, emptied: the logger copies the line from it.</summary>
    private static StringBuilder Line() => S.line.Clear();

    /// <summary>The ordinary text form of a property value (an integer 7 becomes "7").</summary>
    internal static string TextOf(object? aValue) => aValue switch
    {
        null => "",
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => aValue.ToString() ?? "",
    };

    private sealed class StatsState
    {
        public StatsWrapper? current;
        public bool isReady;
        public readonly List<IAdapter> adapters = new();
        public readonly List<ITracker> trackers = new();
        public readonly List<ICurrencyTracker> currencyTrackers = new();
        public readonly List<IUserProperty> userProperties = new();
        public readonly List<PendingItem> pendingList = new();
        public StatsSettings? settings;
        public readonly StringBuilder line = new(256);
    }
}
