namespace Vantrel;

/// <summary>Remote configuration keys; the key is the value's name.</summary>
public enum ConfigId
{
    /// <summary>Battles before interstitial advertisements begin.</summary>
    InterStart = 0,
    /// <summary>Seconds between interstitial advertisements.</summary>
    InterCD = 1,
}

/// <summary>A/B test keys.</summary>
public enum AbTestId
{
    None = 0,
    InterShow = 1,
    BannerShow = 2,
}
