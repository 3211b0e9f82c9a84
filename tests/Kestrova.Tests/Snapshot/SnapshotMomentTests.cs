/*
 * Plays a seeded battle on the level with index 2 and takes a record on the frames where a
 * building stands and no card pick is open. The records pass through the stored text form and
 * SaveDataCheck, and from wave 1 on the first of each kind of moment is kept. The kept records are
 * then stored one by one, booted and continued, and the resumed battle must match its record and
 * spend wave budget again. The aim moment is staged by the test, since it needs a charged ability
 * and a chosen energy.
 */
using System.Numerics;
using Engine;
using Engine.Tasks;
using Vantrel;
using Vantrel.UI;

namespace Kestrova.Tests.Snapshot;

/// <summary>
/// What the game itself writes must come back: a seeded battle saved at every frame of its waves, each record
/// checked as the next start checks it, and one of each kind of moment (mid-spawn, after the wave's last spawn,
/// between waves, during an aim with a cast paid in it) continued in a new game.
/// </summary>
public sealed class SnapshotMomentTests : SnapshotFixture
{
    /// <summary>
    /// These serve both as keys of the moments dictionary and as labels in failure messages. Kind
    /// returns the first three; the test stores the aim itself.
    /// </summary>
    private const string MidSpawn = "mid-spawn", AfterLastSpawn = "after the last spawn", BetweenWaves = "between waves", DuringAim = "during an aim";

    private static ActiveAbilityMaster Abilities(GameDriver game) => game.GameManager.GetMaster<ActiveAbilityMaster>()!;

    private static Vector2 ScreenOf(Vector3 world)
    {
        // Only X and Y are kept, because the targeting handlers take a flat screen point.
        var s = Camera.main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The record a focus loss would write now, as the stored text reads back.</summary>
    private SaveData SaveNow()
    {
        Game.GameManager.GetComponent<GameManagerSaveGame>()!.SaveGame();
        // Going through the text detaches the record from the live save data, so later saves
        // cannot change a moment already kept.
        return SaveGameData.Parse(SaveGameData.ToJson(Settings.Get<SaveGameData>()!.saveData), out _)!;
    }

    /// <summary>
    /// lastSpawnWave is the wave in which the budget last changed. With that at 1, wave 2 and
    /// budget 0 is between waves, since wave 2 has not received its budget; wave 1 and budget 0 is
    /// after the last spawn. Null means a state that is not sampled.
    /// </summary>
    private static string? Kind(BattleMaster battle, int lastSpawnWave)
    {
        var m = battle.model;
        if (m.state == RoundState.Pause || m.wave != lastSpawnWave && m.savedWaveHealth <= 0) return BetweenWaves;
        if (m.state != RoundState.Battle) return null;
        return m.savedWaveHealth > 0 ? MidSpawn : AfterLastSpawn;
    }

    /// <summary>Selects the first hero's ability, presses on the field, pays a boost in the drag and saves; then releases and saves again.</summary>
    private (SaveData during, SaveData after) AimWithABoostInIt(BattleMaster battle)
    {
        var library = Settings.Get<ActiveAbilitiyLibrary>()!;
        var hud = GameDriver.Screen<InGameController>();
        var hero = battle.model.buildings[0];
        var ability = library.GetAbilityByBuildingId(hero.model.data!.id);
        Abilities(Game).model.points[hero.model.data!.id] = library.pointsToActivate;
        hud.SetReadyActiveAbility(ability);
        hud.CallEventActivateAbility(ability);
        var targeting = Abilities(Game).GetComponent<ActiveAbilityTargeting>()!;
        // Enough for the ability's price plus half a boost, so paying both must end below zero.
        // With prices of 20 and 10, for instance, 25 goes in and -5 comes out.
        battle.model.energy = library.energyPrice + Settings.Get<BattleSettings>()!.energySettings.boostPrice / 2;
        SaveData? during = null;
        // Press, boost, save and release run in one piece of loop work, so no frame passes between
        // them; during is read only after the step below.
        EngineTask.RunOnMainLoop(() =>
        {
            targeting.PressHandler(ScreenOf(new Vector3(0f, 1f, 0f)));
            Assert.True(targeting.isTargeting, "the aim did not start");
            hero.GetComponent<BuildingBoost>()!.TryBoost();
            // Saved between press and release, while the aim is still open and the boost has been
            // tried.
            during = SaveNow();
            targeting.MoveHandler(ScreenOf(new Vector3(0.3f, 1.2f, 0f)));
            targeting.ReleaseHandler(ScreenOf(new Vector3(0.3f, 1.2f, 0f)));
            return Task.CompletedTask;
        });
        Game.Host.Step(GameDriver.Frame);
        Assert.True(battle.model.energy < 0, $"the cast paid in the drag left energy {battle.model.energy}");
        return (during!, SaveNow());
    }

    [Fact]
    public void Every_frame_of_a_seeded_battle_saves_a_record_that_is_offered_and_each_kind_of_moment_continues()
    {
        Game.BootToLobby();
        Settings.Get<LevelLibrary>()!.DebugUnlockLevel(2);
        var battle = Game.Play(2);
        var moments = new Dictionary<string, SaveData>();
        var problems = new List<string>();
        int lastSpawnWave = -1, lastBudget = int.MinValue;
        // The condition does the sampling and lets the battle run on until it finishes or its
        // waves run out, even when all moments are already found.
        Game.RunUntil(() =>
        {
            var m = battle.model;
            if (m.state == RoundState.Finished || m.wave >= m.data!.waves.Length) return true;
            // Must come before the early return below, or a budget change on a frame with an open
            // pick would be missed and Kind would misplace the wave.
            if (m.savedWaveHealth != lastBudget) (lastBudget, lastSpawnWave) = (m.savedWaveHealth, m.wave);
            if (m.buildings.Count == 0 || GameDriver.Screen<CardsController>().isVisible) return false;
            var record = SaveNow();
            if (SaveDataCheck.FindProblem(record, CardLibrary.MAX_CHARACTERS_COUNT) is { } problem)
                problems.Add($"wave {m.wave}, budget {m.savedWaveHealth}, energy {m.energy}, {m.state}: {problem}");
            // TryAdd keeps the first record of a kind; wave 0 is checked for problems but not
            // kept.
            if (Kind(battle, lastSpawnWave) is { } kind && m.wave >= 1) moments.TryAdd(kind, record);
            if (!moments.ContainsKey(DuringAim) && m is { wave: >= 1, state: RoundState.Battle } && Abilities(Game).model.currentAbility is null)
            {
                // This steps the host from inside the running condition, so the battle is one
                // frame further on afterwards. Setting the DuringAim key keeps it from happening
                // twice.
                var (during, after) = AimWithABoostInIt(battle);
                moments[DuringAim] = during;
                moments["after a cast paid in the aim"] = after;
                foreach (var r in new[] { during, after })
                    if (SaveDataCheck.FindProblem(r, CardLibrary.MAX_CHARACTERS_COUNT) is { } p) problems.Add("the aim: " + p);
            }
            return false;
        }, 400f);
        Assert.Empty(problems);
        Assert.Equal(new[] { MidSpawn, AfterLastSpawn, BetweenWaves, DuringAim, "after a cast paid in the aim" }.Order(), moments.Keys.Order());
        Assert.True(moments[AfterLastSpawn].waveHealth <= 0);
        Assert.True(moments["after a cast paid in the aim"].energy < 0);

        foreach (var (kind, record) in moments)
        {
            // The level index must be the one the battle was played on, because a record's wave
            // counts within its level.
            Store(record, levelIndex: 2);
            Game.BootToLobby();
            Assert.True(Dialog.isVisible, kind + ": the restore dialog is not offered:\n" + string.Join("\n", Game.Messages.Where(m => m.Contains("snapshot"))));
            Press("Continue");
            Assert.True(Game.Host.RunUntil(() => Game.Battle is { model.state: not RoundState.None }, 900, GameDriver.Frame), kind + ": the battle did not start:\n" + string.Join("\n", Game.Errors));
            var resumed = Game.Battle!;
            Assert.Equal((record.wave, record.energy, record.buildings.Count), (resumed.model.wave, resumed.model.energy, resumed.model.buildings.Count));
            Assert.Equal(record.units.Count, resumed.model.playerUnits.Count + resumed.model.enemyUnits.Count);
            // the restored wave spawns again: its saved budget, or its whole budget when none was left
            int enemiesBefore = resumed.model.enemyUnits.Count;
            // a spawn takes its cost from the wave's budget; the enemy it makes may fall before the count is read
            int top = 0;
            // top follows the highest budget seen, and a later drop below it counts as a spawn. A
            // budget going 0, 12, 9 raises top to 12 and reports true at 9.
            bool Spawned()
            {
                var m = resumed.model;
                if (m.enemyUnits.Count > enemiesBefore || m.state == RoundState.Finished || m.wave > record.wave) return true;
                if (m.savedWaveHealth > top) top = m.savedWaveHealth;
                return m.savedWaveHealth < top;
            }
            // 1800 frames are the 30 seconds named in the message, at 60 frames a second.
            Assert.True(Game.Host.RunUntil(Spawned, 1800, GameDriver.Frame),
                $"{kind}: the restored wave spawned nothing in 30 s (wave {resumed.model.wave}, state {resumed.model.state}, budget {resumed.model.savedWaveHealth}, {enemiesBefore} enemies):\n" + string.Join("\n", Game.Errors.Concat(Game.Messages.TakeLast(20))));
            Assert.DoesNotContain(Game.Log, e => e.type == LogType.Warning && e.message.Contains("snapshot"));
            Assert.Empty(Game.Errors);
        }
    }
}
