using Engine;

namespace Vantrel;

/// <summary>
/// Analytics settings, a built-in resource at "Orbeline/StatsSettings". <see cref="apiKey"/> is the report-event
/// service's application key (a GUID text); it is handed to the service's activation only and never logged.
/// </summary>
public sealed class StatsSettings : DataAsset
{
    public const string ResourcePath = "Orbeline/StatsSettings";

    public string apiKey = "";
    public bool debugMode;
}
