using Engine;

namespace Kestrova;

/// <summary>
/// Build configuration of the promo-code client, a built-in resource at "Kestrova/PromoServiceSettings".
/// Both values are empty by default: the client then stays idle.
/// </summary>
public sealed class PromoServiceSettings : DataAsset
{
    public const string ResourcePath = "Kestrova/PromoServiceSettings";

    /// <summary>The service's origin, "https://host[:port]". Plain http is accepted for the loopback address only.</summary>
    public string serverOrigin = "";
    /// <summary>The app token that identifies the game to the service (a GUID text). It is sent, never logged.</summary>
    public string appToken = "";
    /// <summary>Seconds before a request is given up.</summary>
    public float requestTimeoutSeconds = 15f;

    /// <summary>Why the settings cannot be used, or null when they can. Never names the token.</summary>
    public string? Problem()
    {
        if (string.IsNullOrWhiteSpace(serverOrigin) || string.IsNullOrWhiteSpace(appToken))
            return "the promo service host or app token is not set";
        if (!Uri.TryCreate(serverOrigin.Trim(), UriKind.Absolute, out var uri))
            return "the promo service host is not an absolute URL";
        if (uri.Scheme == Uri.UriSchemeHttps) return uri.PathAndQuery is "/" or "" ? null : "the promo service host must be an origin without a path";
        // The bearer token must never travel in clear text to another machine.
        if (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback) return uri.PathAndQuery is "/" or "" ? null : "the promo service host must be an origin without a path";
        return "the promo service host must use https";
    }

    internal string Origin => serverOrigin.Trim().TrimEnd('/');
}
