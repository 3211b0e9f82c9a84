using Engine;
using Engine.Services;
using Vantrel;

namespace Kestrova;

/// <summary>Activates the report-event analytics service once, when the application starts, before the first scene loads.</summary>
public static class ReportEventActivator
{
    /// <summary>Reads the API key from the analytics settings and activates the service with it.</summary>
    public static void Activate()
    {
        string key;
        try
        {
            key = Resources.Load<StatsSettings>(StatsSettings.ResourcePath).apiKey;
        }
        catch (DataAssetLoadException e)
        {
            Debug.LogWarning("ReportEventActivator: the analytics settings could not be loaded: " + e.Reason);
            key = "";
        }
        var config = new ReportEventConfig(key) { firstActivationAsUpdate = false };
        EngineServices.Get<ReportEventService>().Activate(config);
    }

    public static bool IsFirstLaunch() => true;
}
