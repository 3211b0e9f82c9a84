/*
 * These enums name the analytics events, ad placements, ad-layer events and ad-funnel steps that
 * callers can report. Because a TrackId goes out under its own member name, spelling and casing
 * are part of the data: first_launch and FirstLaunch are two separate events, and renaming either
 * changes what is sent.
 */
namespace Vantrel;

/// <summary>The game's analytics events and advertisement placements; the wire name is the value's name.</summary>
public enum TrackId
{
    /// <summary>
    /// Numbering is implicit from 0, so inserting or reordering members shifts the numbers after
    /// them; the two enums below pin theirs.
    /// </summary>
    upgrade_hero,
    upgrade_base,
    language_changed,
    timeBoost,
    reroll,
    takeAllCards,
    rvReroll,
    rvTakeAll,
    rvTimeBoost,
    rvGetX2,
    reward_get2,
    meteor,
    first_launch,
    GameStarted,
    LevelFailed,
    LevelCompleted,
    FirstLaunch,
    LevelStarted,
    rvMeteorStrike,
    UnitUsage,
    UpgradeBase,
    LevelExit,
    PromoWidgetClick,
    PromoWindowOpened,
    PromoWindowClosed,
    PromoKeyReceived,
    PromoKeyCopied,
    PromoKeyActivated,
    ShopOpened,
    DebriefingOpened,
    DebriefingClosed,
    SettingsOpened,
    SettingsClosed,
    DiscordLinkClicked,
    CastleUpgraded,
    CardUpgraded,
    SummonCompleted,
    PromoKeyDaily,
    InterCD,
    InterStarted,
    InterCompleted,
}

/// <summary>Advertisement events of the ad layer.</summary>
public enum AdId
{
    AdBannerClick = 0,
    AdBannerError = 1,
    AdRewardShow = 2,
    AdRewardClick = 3,
    AdRewardError = 4,
    AdInterError = 5,
    AdInterShow = 6,
    AdInterClick = 7,
}

/// <summary>Advertisement funnel events.</summary>
public enum AdTrackId
{
    video_ads_available = 0,
    video_ads_started = 1,
    video_ads_watch = 2,
}
