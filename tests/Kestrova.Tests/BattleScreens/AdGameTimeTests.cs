/*
 * Puts a full-screen advertisement up on the desktop ad network and compares the game clock, the
 * frame delta and a running game-time timer before and under it, then measures how fast the clock
 * runs after Close.
 */
using Engine;
using Engine.Services;
using Vantrel;

namespace Kestrova.Tests.BattleScreens;

/// <summary>No game time passes under a full-screen advertisement of the desktop stand-in, whatever its kind; it comes back at its speed on close.</summary>
public sealed class AdGameTimeTests : BattleScreensFixture
{
    [Theory]
    [InlineData(AdFormat.Rewarded, 1f)]
    [InlineData(AdFormat.Rewarded, 2f)]
    [InlineData(AdFormat.Interstitial, 1f)]
    public void Game_time_stands_while_an_advertisement_is_up_and_runs_again_at_its_speed_when_it_closes(AdFormat format, float speed)
    {
        // With auto close on, the 0.5 s display would end within the three seconds run below.
        StartAds(autoClose: false);
        TimeScaleWrapper.SetDefaultScale(speed, apply: true);
        const string unit = "standing-time";
        if (format == AdFormat.Rewarded) AdNetwork.LoadRewardedAd(unit);
        else AdNetwork.LoadInterstitial(unit);
        // Outlasts the 0.2 s load delay set by StartAds, so the unit can be shown.
        RunSeconds(0.3f);
        SaveableTimerGameTime.StartTimer("under the ad", 100f, false);
        float before = Time.time, left = SaveableTimerGameTime.GetTimeRemaining("under the ad");

        if (format == AdFormat.Rewarded) AdNetwork.ShowRewardedAd(unit, "reroll");
        else AdNetwork.ShowInterstitial(unit, "level_end");
        RunSeconds(3f);
        Assert.True(AdNetwork.isShowing);
        Assert.Equal(before, Time.time);
        Assert.Equal(0f, Time.deltaTime);
        Assert.Equal(left, SaveableTimerGameTime.GetTimeRemaining("under the ad"));

        AdNetwork.Close();
        RunSeconds(1f);
        Assert.False(AdNetwork.isShowing);
        Assert.Equal(speed, Time.timeScale);
        Assert.Equal(speed * Frame, Time.deltaTime, 4);
        // At speed 2, one second of frames must add 1.8 to 2.2 s of game time.
        Assert.InRange(Time.time - before, 0.9f * speed, 1.1f * speed);
    }
}
