namespace Engine.Services;

public enum AdFormat { Interstitial, Rewarded }

/// <summary>What the network reports about one advertisement.</summary>
public sealed class AdInfo
{
    public string adUnitIdentifier = "";
    public AdFormat adFormat;
    public string networkName = "";
    public string placement = "";
    /// <summary>Revenue of the impression in US dollars (0 until it was shown).</summary>
    public double revenue;
}

/// <summary>Error codes as the network names them.</summary>
public enum AdErrorCode
{
    Unspecified = -1,
    NoFill = 204,
    NetworkError = -1000,
    NetworkTimeout = -1001,
    NoNetwork = -1009,
    FullscreenAdAlreadyShowing = -23,
    FullscreenAdNotReady = -24,
    SdkNotInitialized = -5000,
}

public sealed class AdErrorInfo
{
    public AdErrorCode code;
    public string message = "";
}

public sealed class AdReward
{
    public string label = "";
    public int amount;
}

/// <summary>
/// How the desktop ad network behaves. Read from "ad-network.json" in the data folder when present, so a
/// tester can make loads or displays fail without touching code.
/// </summary>
public sealed class AdNetworkSettings
{
    public const string FileName = "ad-network.json";

    /// <summary>Seconds of real time a load takes.</summary>
    public float loadDelaySeconds = 1.5f;
    /// <summary>Seconds of real time the placeholder counts down before it can be closed (and a rewarded one pays).</summary>
    public float displaySeconds = 5f;
    /// <summary>Every load fails with no fill.</summary>
    public bool failLoads;
    /// <summary>Every display fails.</summary>
    public bool failDisplays;
    /// <summary>Closes the placeholder by itself when its countdown ends (headless runs have no one to press close).</summary>
    public bool autoClose;
    public string networkName = "DesktopAds";
    public string rewardLabel = "coins";
    public int rewardAmount = 1;
    public double revenuePerImpression = 0.0123;
}
