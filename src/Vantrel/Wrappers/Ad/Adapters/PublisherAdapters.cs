/*
 * Supplies an interstitial and a rewarded adapter that fulfil the adapter contract without
 * contacting a network. Initialize only stores the wrapper, loading does nothing, and IsReady is
 * constantly false, so a caller that checks it first never gets as far as showing. Their events
 * are not raised, so code waiting on one of them would not be called.
 */
namespace Vantrel;

/// <summary>An interstitial adapter that is never ready (declared for another network; the game never creates it).</summary>
public sealed class PublisherInterstitialAdapter : AdInterstitialAdapter
{
#pragma warning disable CS0067 // declared for the contract, never raised
    public override event AdInterstitial.InterstitialDelegate? EventReady;
    public override event AdInterstitial.InterstitialDelegate? EventOpened;
    public override event AdInterstitial.InterstitialDelegate? EventClosed;
#pragma warning restore CS0067

    public override bool IsReady => false;
    public override void Initialize(AdWrapper aWrapper) => wrapper = aWrapper;
    public override void LoadAd() { }

    public override void Show(string aPlaceName)
    {
        // With IsReady fixed at false the name is not stored, unlike in the rewarded adapter's
        // Show.
        if (IsReady) placeName = aPlaceName;
    }
}

/// <summary>A rewarded adapter that is never ready (declared for another network; the game never creates it).</summary>
public sealed class PublisherRewardedAdapter : AdRewardedAdapter
{
    /// <summary>
    /// Only ever assigned false, so IsSuccess reports no reward whatever was called before.
    /// </summary>
    private bool _isSuccess;

#pragma warning disable CS0067 // declared for the contract, never raised
    public override event AdRewarded.RewardedDelegate? EventReady;
    public override event AdRewarded.RewardedDelegate? EventOpened;
    public override event AdRewarded.RewardedDelegate? EventClosed;
    public override event AdRewarded.RewardedDelegate? EventSuccess;
    public override event AdRewarded.RewardedDelegate? EventFailure;
    public override event AdRewarded.RewardedDelegate? EventClicked;
    public override event Action<Engine.Services.AdInfo>? EventPaid;
#pragma warning restore CS0067

    public override bool IsReady => false;
    public override bool IsSuccess => _isSuccess;
    public override void Initialize(AdWrapper aWrapper) => wrapper = aWrapper;
    public override void LoadAd() { }

    public override void Show(string aPlaceName)
    {
        placeName = aPlaceName;
        _isSuccess = false;
    }
}
