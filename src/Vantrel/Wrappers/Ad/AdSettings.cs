using Engine;

namespace Vantrel;

/// <summary>Advertisement settings, a built-in resource at "Vantrel/AdSettings".</summary>
public sealed class AdSettings : DataAsset
{
    public const string ResourcePath = "Vantrel/AdSettings";

    /// <summary>The mediation unit identifiers of one platform.</summary>
    public struct PlatformKey
    {
        public string rewarded;
        public string interstitial;
        public string banner;
    }

    /// <summary>Switch for the advertisement analytics events sent through <see cref="AdWrapper.Track(AdId)"/>.</summary>
    public bool trackStats = true;
    public PlatformKey ios;
    /// <summary>The unit identifiers of every load, readiness query and show.</summary>
    public PlatformKey android;
    public bool isUseDelayBetweenInterstitials;
    public float delayBetweenInterstitials = 25f;

    // Privacy declarations made to the mediation service when it starts.
    public bool hasUserConsent = true;
    public bool isAgeRestrictedUser;
    public bool doNotSell;
    public bool muteAds = true;
}
