using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine;
using Engine.Services;

namespace Vantrel;

/// <summary>
/// The report-event adapter: every event becomes one report event, the event name with a JSON object of its
/// properties; revenue becomes an ad-revenue record.
/// </summary>
public sealed class ReportEventAdapter : IAdapter, ITracker
{
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private bool _isReady;

    public AdapterId Id => AdapterId.ReportEvents;
    public bool IsReady => _isReady;
    public long SessionId => Random.Shared.Next(1000, 9999);
    public string DeviceId => "<Undefined>";

    private static ReportEventService Service => EngineServices.Get<ReportEventService>();

    public void Initialize() => _isReady = true;

    public void Track<T>(T aEvent) where T : Enum
    {
        if (!_isReady) return;
        Service.ReportEvent(EventNames<T>.Of(aEvent));
    }

    public void Track<T>(T aEvent, string aName, object? aValue) where T : Enum =>
        Track(aEvent, new[] { (aName, StatsWrapper.TextOf(aValue)) });

    public void Track<T>(T aEvent, (string key, string value)[] aProperties) where T : Enum
    {
        if (!_isReady) return;
        // the line the body GetJson makes would give, written without making the body
        Service.ReportEvent(EventNames<T>.Of(aEvent), aProperties.AsSpan());
    }

    public void Track<T>(T aEvent, string aJson) where T : Enum => Service.ReportEvent(aEvent.ToString(), aJson);

    /// <summary>
    /// {"key":"value",...} with every key and value a JSON string. Written with a JSON writer, so a quote or a
    /// backslash in a value is escaped and can never change the body's structure.
    /// </summary>
    public static string GetJson((string key, string value)[] aProperties)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            foreach (var (key, value) in aProperties) w.WriteString(key ?? "", value ?? "");
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    public void AdRevenueTrack(AdWrapper.AdType aAdType, string aCurrencyCode, float aAmount, string aPlacement, string aNetwork)
    {
        var record = new AdRevenueRecord(aAmount, aCurrencyCode)
        {
            adPlacementName = aPlacement,
            adNetwork = aNetwork,
            adType = aAdType switch
            {
                AdWrapper.AdType.Banner => AdRevenueType.Banner,
                AdWrapper.AdType.Inter => AdRevenueType.Interstitial,
                AdWrapper.AdType.Reward => AdRevenueType.Rewarded,
                _ => throw new ArgumentOutOfRangeException("adType", aAdType, "unknown advertisement kind"),
            },
        };
        Service.ReportAdRevenue(record);
    }

    public void ResourceTakeTrack(string aCurrencyType, int aAmount, string aItemType, string aItemId) =>
        Debug.Log("ReportEventAdapter: resource events are not implemented");

    public void ResourceGiveTrack(string aCurrencyType, int aAmount, string aItemType, string aItemId) =>
        Debug.Log("ReportEventAdapter: resource events are not implemented");

    public void AdTrack(AdId aId, string aPlacement) { }
}
