/*
 * Plays one seeded battle from boot to lobby and compares the analytics file it leaves, line by
 * line, with expected text. The expected file is Start followed by WinEnd or LoseEnd, so the
 * events up to the fight are shared and only the ending depends on the outcome. Both cases use the
 * same seed; the losing one weakens the city while the level loads. The timestamp is the one part
 * that varies between runs, so its form is checked first and it is then replaced by the T the
 * expected lines carry.
 */
using System.Text.RegularExpressions;
using Engine.Services;

namespace Kestrova.Tests.Battle;

/// <summary>
/// The analytics file of a whole seeded game, from the boot through one battle to the lobby: the same events, with
/// the same fields in the same order, as this game has always written them (the timestamps apart).
/// </summary>
public sealed partial class BattleAnalyticsTests
{
    /// <summary>
    /// Each event is written twice, first for the design service and then for the report service.
    /// Design folds the parameters into the event name, as in LevelStarted:level1, while report
    /// keeps the bare name and puts them under json as strings. FirstLaunch is expected in both
    /// cases, so each must boot without saved progress.
    /// </summary>
    private static readonly string[] Start =
    [
        "{\"service\":\"design\",\"event\":\"GameStarted\",\"properties\":{},\"timestamp\":\"T\"}",
        "{\"service\":\"report\",\"event\":\"GameStarted\",\"properties\":{},\"timestamp\":\"T\"}",
        "{\"service\":\"design\",\"event\":\"FirstLaunch\",\"properties\":{},\"timestamp\":\"T\"}",
        "{\"service\":\"report\",\"event\":\"FirstLaunch\",\"properties\":{},\"timestamp\":\"T\"}",
        "{\"service\":\"design\",\"event\":\"LevelStarted:level1\",\"properties\":{},\"timestamp\":\"T\"}",
        "{\"service\":\"report\",\"event\":\"LevelStarted\",\"properties\":{\"json\":{\"level\":\"1\"}},\"timestamp\":\"T\"}",
        "{\"service\":\"design\",\"event\":\"UpgradeBase:upgrade_typeBaseWalls:upgrade_level1:game_level1\",\"properties\":{},\"timestamp\":\"T\"}",
        "{\"service\":\"report\",\"event\":\"UpgradeBase\",\"properties\":{\"json\":{\"upgrade_type\":\"BaseWalls\",\"upgrade_level\":\"1\",\"game_level\":\"1\"}},\"timestamp\":\"T\"}",
        "{\"service\":\"design\",\"event\":\"UpgradeBase:upgrade_typeBaseEnergy:upgrade_level1:game_level1\",\"properties\":{},\"timestamp\":\"T\"}",
        "{\"service\":\"report\",\"event\":\"UpgradeBase\",\"properties\":{\"json\":{\"upgrade_type\":\"BaseEnergy\",\"upgrade_level\":\"1\",\"game_level\":\"1\"}},\"timestamp\":\"T\"}",
        "{\"service\":\"design\",\"event\":\"UpgradeBase:upgrade_typeBaseArmory:upgrade_level1:game_level1\",\"properties\":{},\"timestamp\":\"T\"}",
        "{\"service\":\"report\",\"event\":\"UpgradeBase\",\"properties\":{\"json\":{\"upgrade_type\":\"BaseArmory\",\"upgrade_level\":\"1\",\"game_level\":\"1\"}},\"timestamp\":\"T\"}",
    ];

    /// <summary>
    /// The warrior figures, hero_warrior 2 and card_count 2, are results of this seeded fight. A
    /// change to the seed, the balance or the order of random draws can alter them without any
    /// fault in the analytics.
    /// </summary>
    private static readonly string[] WinEnd =
    [
        "{\"service\":\"design\",\"event\":\"LevelCompleted:completeStateWin:level1:isReplayFalse:hero_warrior2\",\"properties\":{},\"timestamp\":\"T\"}",
        "{\"service\":\"report\",\"event\":\"LevelCompleted\",\"properties\":{\"json\":{\"completeState\":\"Win\",\"level\":\"1\",\"isReplay\":\"False\",\"hero_warrior\":\"2\"}},\"timestamp\":\"T\"}",
        "{\"service\":\"design\",\"event\":\"UnitUsage:unit_typewarrior:usage_level1:card_count2:ability_usage\",\"properties\":{},\"timestamp\":\"T\"}",
        "{\"service\":\"report\",\"event\":\"UnitUsage\",\"properties\":{\"json\":{\"unit_type\":\"warrior\",\"usage_level\":\"1\",\"card_count\":\"2\",\"ability_usage\":\"\"}},\"timestamp\":\"T\"}",
        "{\"service\":\"design\",\"event\":\"DebriefingOpened\",\"properties\":{},\"timestamp\":\"T\"}",
        "{\"service\":\"report\",\"event\":\"DebriefingOpened\",\"properties\":{},\"timestamp\":\"T\"}",
        "{\"service\":\"design\",\"event\":\"DebriefingClosed\",\"properties\":{},\"timestamp\":\"T\"}",
        "{\"service\":\"report\",\"event\":\"DebriefingClosed\",\"properties\":{},\"timestamp\":\"T\"}",
    ];

    /// <summary>
    /// Six lines against the eight of a win: the slots are emptied for this case, and no UnitUsage
    /// pair is expected. The failure also reports the wave reached instead of the heroes.
    /// </summary>
    private static readonly string[] LoseEnd =
    [
        "{\"service\":\"design\",\"event\":\"LevelFailed:completeStateLose:level1:isReplayFalse:wave1\",\"properties\":{},\"timestamp\":\"T\"}",
        "{\"service\":\"report\",\"event\":\"LevelFailed\",\"properties\":{\"json\":{\"completeState\":\"Lose\",\"level\":\"1\",\"isReplay\":\"False\",\"wave\":\"1\"}},\"timestamp\":\"T\"}",
        "{\"service\":\"design\",\"event\":\"DebriefingOpened\",\"properties\":{},\"timestamp\":\"T\"}",
        "{\"service\":\"report\",\"event\":\"DebriefingOpened\",\"properties\":{},\"timestamp\":\"T\"}",
        "{\"service\":\"design\",\"event\":\"DebriefingClosed\",\"properties\":{},\"timestamp\":\"T\"}",
        "{\"service\":\"report\",\"event\":\"DebriefingClosed\",\"properties\":{},\"timestamp\":\"T\"}",
    ];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_battle_writes_the_events_it_always_wrote_to_the_analytics_file(bool lose)
    {
        using var game = new GameDriver(90210);
        game.Boot();
        // The handler is attached through the callback given to Play, so it is in place before the
        // game loads; changing the slots and health after the fight began would leave the early
        // waves facing a normal city.
        var battle = game.Play(0, b => b.EventLoadGame += () =>
        {
            if (!lose) return;
            // no defender and a weak base: the first enemies take it
            b.refs.buildingSlots = [];
            // Current and maximum health are lowered together, so the base starts full at 20
            // instead of appearing damaged.
            b.model.baseHealth = b.model.baseMaxHealth = 20;
        });
        // Running on to the lobby matters because DebriefingClosed is among the expected lines;
        // stopping at the result would leave the file short.
        game.RunToLobby(battle, 400f);

        // The game is disposed only when the method ends, so this read also requires the lines to
        // be on disk while it is still alive.
        var lines = File.ReadAllLines(Path.Combine(game.DataPath, AnalyticsEventLog.FileName));
        // Checked before the replacement, so a malformed time is reported as such. Replace would
        // leave it untouched and the failure would look like a wrong event.
        Assert.All(lines, l => Assert.Matches(Stamp(), l));
        // The comparison covers count and order as well as text: 12 + 8 = 20 lines for a win, 12 +
        // 6 = 18 for a loss. The pattern is anchored to the line's end, so the replacement has to
        // put the closing brace back.
        Assert.Equal(Start.Concat(lose ? LoseEnd : WinEnd).ToArray(), lines.Select(l => Stamp().Replace(l, "\"timestamp\":\"T\"}")).ToArray());
    }

    // the round-trip form of the time of writing, in universal time, last in each line
    [GeneratedRegex("\"timestamp\":\"\\d{4}-\\d\\d-\\d\\dT\\d\\d:\\d\\d:\\d\\d\\.\\d{7}Z\"}$")]
    private static partial Regex Stamp();
}
