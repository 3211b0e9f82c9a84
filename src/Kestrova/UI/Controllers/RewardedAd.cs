using Vantrel;

namespace Kestrova;

/// <summary>
/// The rewarded-offer rule of the battle screens: a success callback only records the reward, the closed
/// callback grants it when it was recorded; an advertisement that is not ready, or closed without its reward,
/// grants nothing.
/// </summary>
public static class RewardedAd
{
    /// <summary>
    /// Shows a rewarded advertisement for <paramref name="placement"/> when the ad layer has started (and, with
    /// <paramref name="requireLoaded"/>, when one is loaded). False when nothing was shown.
    /// </summary>
    public static bool Show(string placement, Action granted, Action? notGranted = null, bool requireLoaded = true)
    {
        ArgumentNullException.ThrowIfNull(granted);
        var rewarded = AdWrapper.rewarded;
        if (!AdWrapper.IsReady || rewarded is null) return false;
        if (requireLoaded && !rewarded.IsReady) return false;
        bool gotReward = false;
        rewarded.OnSuccess(() => gotReward = true).OnClosed(() =>
        {
            if (gotReward) granted();
            else notGranted?.Invoke();
        });
        rewarded.Show(placement);
        return true;
    }
}
