using System.Net.NetworkInformation;

namespace Engine.Services;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>
/// The device's internet reachability. On the desktop any network interface that is up counts as a local-area
/// network; tests (and a player who wants to try the offline paths) set <see cref="overrideReachability"/>.
/// </summary>
public sealed class NetworkStatus
{
    public NetworkReachability? overrideReachability;

    public NetworkReachability reachability
    {
        get
        {
            if (overrideReachability is { } forced) return forced;
            try
            {
                return NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
            }
            catch (NetworkInformationException)
            {
                return NetworkReachability.NotReachable;
            }
        }
    }

    /// <summary>The reachability of the current host's device.</summary>
    public static NetworkReachability internetReachability => EngineServices.Get<NetworkStatus>().reachability;
}
