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
        Service.NewDesignEvent(aEvent.ToString());
    }

    public void Track<T>(T aEvent, string aName, object? aValue) where T : Enum =>
        Track(aEvent, new[] { (aName, StatsWrapper.TextOf(aValue)) });

    public void Track<T>(T aEvent, (string key, string value)[] aProperties) where T : Enum
    {
        if (!_isReady) return;
        Service.NewDesignEvent(EventPath(aEvent.ToString(), aProperties));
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
