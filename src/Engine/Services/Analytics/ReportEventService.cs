namespace Engine.Services;

public enum AdRevenueType { Banner, Interstitial, Rewarded }

/// <summary>One advertisement revenue record of the report-event service.</summary>
public sealed class AdRevenueRecord
{
    public double adRevenue;
    public string currency = "";
    public AdRevenueType adType;
    public string adPlacementName = "";
    public string adNetwork = "";

    public AdRevenueRecord() { }

    public AdRevenueRecord(double adRevenue, string currency)
    {
        this.adRevenue = adRevenue;
        this.currency = currency;
    }
}

/// <summary>Activation settings of the report-event service.</summary>
public sealed class ReportEventConfig
{
    public string apiKey = "";
    public bool firstActivationAsUpdate;

    public ReportEventConfig(string apiKey) { this.apiKey = apiKey; }
}

/// <summary>
/// The desktop stand-in for the report-event analytics service: activated once with the application's API key,
/// then report events (a name, optionally with a JSON text) and ad-revenue records. The key identifies the
/// application and is never written anywhere.
/// </summary>
public sealed class ReportEventService : IHostService
{
    public const string ServiceName = "report";
    private const string JsonName = "json";

    private EngineHost? _host;
    private int _dropped;

    public AnalyticsEventLog eventLog { get; private set; } = new(null);
    public bool isActivated { get; private set; }
    public bool firstActivationAsUpdate { get; private set; }

    public void Attach(EngineHost host)
    {
        if (_host is not null) return;
        _host = host;
        eventLog = new AnalyticsEventLog(host.DataPath, host);
    }

    /// <summary>Activates with the configuration; a key that is not a GUID text leaves the service inactive.</summary>
    public bool Activate(ReportEventConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (isActivated) return true;
        if (!Guid.TryParseExact(config.apiKey?.Trim() ?? "", "D", out _))
        {
            Debug.LogWarning("Report-event analytics: the API key setting is empty or not a GUID text; the service stays off");
            return false;
        }
        isActivated = true;
        firstActivationAsUpdate = config.firstActivationAsUpdate;
        Debug.Log("Report-event analytics: activated");
        return true;
    }

    public void ReportEvent(string eventName)
    {
        if (!Accepting()) return;
        eventLog.Begin(ServiceName, eventName);
        eventLog.End();
    }

    public void ReportEvent(string eventName, string json)
    {
        if (!Accepting()) return;
        AnalyticsEventLog.WriteJsonProperty(eventLog.Begin(ServiceName, eventName), JsonName, json);
        eventLog.End();
    }

    /// <summary>
    /// A report event whose JSON text is the object of these pairs, every key and value a string: the line is the
    /// one <see cref="ReportEvent(string, string)"/> writes for that text, without making the text.
    /// </summary>
    public void ReportEvent(string eventName, ReadOnlySpan<(string key, string value)> properties)
    {
        if (!Accepting()) return;
        var w = eventLog.Begin(ServiceName, eventName);
        w.WriteStartObject(JsonName);
        foreach (var (key, value) in properties) w.WriteString(key ?? "", value ?? "");
        w.WriteEndObject();
        eventLog.End();
    }

    public void ReportAdRevenue(AdRevenueRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (!Accepting()) return;
        eventLog.Write(ServiceName, "ad_revenue", w =>
        {
            w.WriteNumber("adRevenue", record.adRevenue);
            w.WriteString("currency", record.currency);
            w.WriteString("adType", record.adType.ToString());
            w.WriteString("adPlacementName", record.adPlacementName);
            w.WriteString("adNetwork", record.adNetwork);
        });
    }

    private bool Accepting()
    {
        if (isActivated) return true;
        if (_dropped++ == 0) Debug.LogWarning("Report-event analytics: the service is not activated; events are dropped");
        return false;
    }
}
