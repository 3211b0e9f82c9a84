using System.Text;
using Engine;
using Engine.Services;
using Quorvale.Utils;

namespace Vantrel;

/// <summary>
/// The design-event adapter: every event becomes one design event whose id is the event name followed by its
/// properties, colon-separated ("LevelStarted:level3"); revenue becomes a business event; user properties "1" to
/// "3" set the custom dimensions.
/// </summary>
public sealed class PathEventAdapter : IAdapter, ITracker, IUserProperty
{
    private bool _isReady;
    private readonly string _adapterName = "[" + nameof(PathEventAdapter) + "]";

    public AdapterId Id => AdapterId.PathEvents;
    public bool IsReady => _isReady;
    public long SessionId => Random.Shared.Next(1000, 9999);
    public string DeviceId => "<Undefined>";

    private static DesignEventService Service => EngineServices.Get<DesignEventService>();

    // The game's platforms ask for no tracking authorisation first, so initialisation runs at once.
    public void Initialize() => InitializeInternal();

    private void InitializeInternal()
    {
        Service.Initialize();
        _isReady = true;
        Debug.Log(_adapterName + " Initialized");
    }

    public void Track<T>(T aEvent) where T : Enum
    {
        if (!_isReady) return;
        Service.NewDesignEvent(EventNames<T>.Of(aEvent));
    }

    public void Track<T>(T aEvent, string aName, object? aValue) where T : Enum =>
        Track(aEvent, new[] { (aName, StatsWrapper.TextOf(aValue)) });

    public void Track<T>(T aEvent, (string key, string value)[] aProperties) where T : Enum
    {
        if (!_isReady) return;
        Service.NewDesignEvent(KeptEventPath(EventNames<T>.Of(aEvent), aProperties));
    }

    public void Track<T>(T aEvent, string aJson) where T : Enum
    {
        if (!_isReady) return;
        Service.NewDesignEvent(aEvent + ":" + aJson);
    }

    /// <summary>"Name:key1value1:key2value2"; an empty list gives "Name:".</summary>
    public static string EventPath(string aName, (string key, string value)[] aProperties)
    {
        var sb = new StringBuilder(aName).Append(':');
        for (int i = 0; i < aProperties.Length; i++)
        {
            if (i > 0) sb.Append(':');
            sb.Append(aProperties[i].key).Append(aProperties[i].value);
        }
        return sb.ToString();
    }

    // the event path of the latest event, built in place: a design event allocates nothing
    private char[] _path = new char[128];

    /// <summary>The text <see cref="EventPath"/> gives, in a buffer this adapter keeps (valid until its next event).</summary>
    private ReadOnlySpan<char> KeptEventPath(string aName, (string key, string value)[] aProperties)
    {
        int length = aName.Length + 1;
        for (int i = 0; i < aProperties.Length; i++)
            length += (i > 0 ? 1 : 0) + (aProperties[i].key?.Length ?? 0) + (aProperties[i].value?.Length ?? 0);
        if (_path.Length < length) _path = new char[Math.Max(length, _path.Length * 2)];
        var path = _path.AsSpan();
        int n = 0;
        Put(path, ref n, aName);
        path[n++] = ':';
        for (int i = 0; i < aProperties.Length; i++)
        {
            if (i > 0) path[n++] = ':';
            Put(path, ref n, aProperties[i].key);
            Put(path, ref n, aProperties[i].value);
        }
        return path[..n];
    }

    private static void Put(Span<char> path, ref int n, string? text)
    {
        if (text is null) return;
        text.CopyTo(path[n..]);
        n += text.Length;
    }

    public void AdRevenueTrack(AdWrapper.AdType aAdType, string aCurrencyCode, float aAmount, string aPlacement, string aNetwork) =>
        Service.NewBusinessEvent(aCurrencyCode, (int)Math.Round(aAmount), "AdRevenue", aPlacement, aNetwork);

    public void SetUserProperty(string aKey, string aValue)
    {
        if (!_isReady) return;
        switch (aKey)
        {
            case "1": Service.SetCustomDimension01(aValue); break;
            case "2": Service.SetCustomDimension02(aValue); break;
            case "3": Service.SetCustomDimension03(aValue); break;
            default: QorDebug.Warning("Dimension `" + aKey + "` not available!", _adapterName); break;
        }
    }

    // Answers of a tracking-authorisation request; each one starts the service.
    public void GameAnalyticsATTListenerNotDetermined() { InitializeInternal(); QorDebug.Verbose("ATT Not Determined.", _adapterName); }
    public void GameAnalyticsATTListenerRestricted() { InitializeInternal(); QorDebug.Verbose("ATT Restricted.", _adapterName); }
    public void GameAnalyticsATTListenerDenied() { InitializeInternal(); QorDebug.Verbose("ATT Denied.", _adapterName); }
    public void GameAnalyticsATTListenerAuthorized() { InitializeInternal(); QorDebug.Verbose("ATT Authorized.", _adapterName); }
}
