using System.Diagnostics;
using Engine;
using Vantrel;
using Vantrel.UI;

namespace Kestrova.Tests.Snapshot;

/// <summary>
/// The snapshot's unit counts against what the content lets a battle hold: a record at the limit of the level with
/// the most enemies is offered and restores into a battle whose frames cost what its unit count says, and one unit
/// more is refused with one warning.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class SnapshotLimitTests : SnapshotFixture
{
    private static readonly string[] Heroes = ["hero_warrior", "hero_archer", "hero_hammerer", "hero_stormcaller"];

    /// <summary>The level whose waves can send the most enemies, and that many.</summary>
    private static (int index, LevelData level) Busiest()
    {
        var levels = Settings.Get<LevelLibrary>()!.GetLevelsList();
        int best = 0;
        for (int i = 1; i < levels.Length; i++)
            if (SnapshotLimits.EnemyUnits(levels[i]) > SnapshotLimits.EnemyUnits(levels[best])) best = i;
        return (best, levels[best]);
    }

    /// <summary>Four heroes with every card that adds to their batches, and as many units of each side as the check allows (plus <paramref name="extraEnemies"/>).</summary>
    private static SaveData AtTheLimit(LevelData level, int extraEnemies)
    {
        var cards = Settings.Get<CardLibrary>()!;
        var heroes = Settings.Get<BuildingLibrary>()!;
        var record = Record();
        record.wave = level.waves.Length - 1;
        record.waveHealth = 0;
        record.buildings.Clear();
        record.units.Clear();
        record.deck = new();
        record.showedCards = new();
        record.activeAbilityPoints = new();
        for (int i = 0; i < Heroes.Length; i++)
        {
            var hero = heroes.buildings.First(b => b.id == Heroes[i]);
            var cardIds = cards.GetRelatedCards(cards.cards.First(c => c.buildingData == hero).id).Select(c => c.id).ToList();
            record.buildings.Add(new BuildingSaveData(hero.id, i, 3f, cardIds));
        }
        var rng = new Random(7);
        int players = SnapshotLimits.PlayerUnits(record, heroes, cards);
        for (int i = 0; i < players; i++)
        {
            var hero = heroes.buildings.First(b => b.id == Heroes[i % Heroes.Length]);
            record.units.Add(new UnitSaveData(hero.characterData!.characterId, rng.NextSingle() * 4f - 2f, -rng.NextSingle() * 2f - 1f, 0f, 10));
        }
        var kinds = level.waves.SelectMany(w => w.enemies).Select(e => e.data!).Distinct().ToArray();
        for (int i = 0; i < SnapshotLimits.EnemyUnits(level) + extraEnemies; i++)
            record.units.Add(new UnitSaveData(kinds[i % kinds.Length].characterId, rng.NextSingle() * 4f - 2f, rng.NextSingle() * 4f + 2f, 0f, 10));
        return record;
    }

    private void StoreOnLevel(SaveData record, int levelIndex)
    {
        Store(record, levelIndex: levelIndex);
        Settings.Get<LevelLibrary>()?.DebugUnlockLevel(levelIndex);
        Game.Prefs!.SetInt("LevelLibrary_last_level_index", levelIndex);
        Game.Prefs.Save();
    }

    /// <summary>The median cost of a frame over the next second of battle, in stopwatch ticks (a shared machine's pauses left out).</summary>
    private double FrameCost(BattleMaster battle)
    {
        var costs = new List<long>();
        for (int i = 0; i < 60 && battle.model.state != RoundState.Finished; i++)
        {
            Game.PickCard();
            Game.TakeAbility();
            long start = Stopwatch.GetTimestamp();
            Game.Host.Step(GameDriver.Frame);
            costs.Add(Stopwatch.GetTimestamp() - start);
        }
        costs.Sort();
        return costs.Count == 0 ? 0 : costs[costs.Count / 2];
    }

    [Fact]
    public void A_record_at_the_limit_is_offered_and_one_enemy_more_is_refused_with_one_warning()
    {
        Game.BootToLobby();
        var (index, level) = Busiest();
        StoreOnLevel(AtTheLimit(level, 1), index);
        Game.BootToLobby();
        Assert.False(Dialog.isVisible, "a record past the limit was offered");
        Assert.Single(Game.Log, e => e.type == LogType.Warning && e.message.Contains("snapshot") && e.message.Contains("enemies"));

        StoreOnLevel(AtTheLimit(level, 0), index);
        Game.BootToLobby();
        Assert.True(Dialog.isVisible, "the record at the limit was not offered:\n" + string.Join("\n", Game.Messages.Where(m => m.Contains("snapshot"))));
        Assert.InRange(Settings.Get<SaveGameData>()!.saveData.units.Count, 100, SaveDataCheck.MaxUnits);
    }

    [Fact]
    public void A_battle_restored_at_the_limit_steps_at_the_per_unit_cost_of_a_played_battle()
    {
        var played = BattleWithUnits();
        Game.RunUntil(() => played.model.playerUnits.Count + played.model.enemyUnits.Count >= 8, 60f);
        var (index, level) = Busiest();
        int playedUnits = played.model.playerUnits.Count + played.model.enemyUnits.Count;
        FrameCost(played);
        double playedCost = FrameCost(played);

        var record = AtTheLimit(level, 0);
        StoreOnLevel(record, index);
        var restored = Continue();
        UntilStarted(restored);
        int restoredUnits = restored.model.playerUnits.Count + restored.model.enemyUnits.Count;
        Assert.Equal(record.units.Count, restoredUnits);
        FrameCost(restored);
        double restoredCost = FrameCost(restored);

        // a frame's cost grows with its units and not much faster: at the limit a unit may cost a few times what it
        // does in a small battle (its target is looked for among more), never the tens of times a flood of units costs
        double perUnit = restoredCost / restoredUnits / (playedCost / playedUnits);
        Assert.True(perUnit <= 5, $"a frame of {restoredUnits} restored units costs {perUnit:F2} times per unit what one of {playedUnits} played units costs ({restoredCost:F0} against {playedCost:F0} ticks)");
    }
}
