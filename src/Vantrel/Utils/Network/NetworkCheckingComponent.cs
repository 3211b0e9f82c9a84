using Engine;
using Engine.Services;

namespace Vantrel;

/// <summary>Probes whether the internet can be reached, and how, by fetching a well-known public page.</summary>
public sealed class NetworkCheckingComponent : Component
{
    public const float PROBE_TIMEOUT = 10f;

    /// <summary>The probe hosts, as bare host names ("https://" is put in front) or as whole URLs.</summary>
    public string CONNECTION_URL_STR = "www.wikipedia.org";
    public string CONNECTION_URL_STR_ALT = "www.example.com";

    private readonly Network _network = new();

    /// <summary>Fetches the first host, then the second when the first gave nothing; <paramref name="callback"/> gets whether the internet is available.</summary>
    public async void CheckInternet(Action<bool> callback)
    {
        try
        {
            Network.networkType = Network.NetworkTypeEnum.Undefined;
            var reply = await _network.SimpleStringRequest(ToUrl(CONNECTION_URL_STR), null, PROBE_TIMEOUT);
            InternetTypeDetection(reply, true);
            if (Network.networkType == Network.NetworkTypeEnum.None)
            {
                Network.networkType = Network.NetworkTypeEnum.Undefined;
                reply = await _network.SimpleStringRequest(ToUrl(CONNECTION_URL_STR_ALT), null, PROBE_TIMEOUT);
                InternetTypeDetection(reply, true);
                callback(Network.networkType != Network.NetworkTypeEnum.None);
                return;
            }
            callback(true);
        }
        catch (Exception e)
        {
            // The probe ends without an answer; say why rather than losing the failure.
            Debug.LogError("[Network]: the internet probe failed: " + e.Message);
            Debug.LogDetail(e.ToString());
        }
    }

    public static void InternetTypeDetection(string? requestValue, bool setUndefinedIfNone)
    {
        if (string.IsNullOrEmpty(requestValue))
        {
            Network.networkType = Network.NetworkTypeEnum.None;
            return;
        }
        Network.networkType = NetworkStatus.internetReachability switch
        {
            NetworkReachability.NotReachable => setUndefinedIfNone ? Network.NetworkTypeEnum.Undefined : Network.NetworkTypeEnum.None,
            NetworkReachability.ReachableViaLocalAreaNetwork => Network.NetworkTypeEnum.WiFi,
            _ => Network.NetworkTypeEnum.Mobile,
        };
    }

    private static string ToUrl(string host) => host.Contains("://", StringComparison.Ordinal) ? host : "https://" + host;
}
