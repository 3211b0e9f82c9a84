/*
 * Runs real waves with the wave and enemy components attached to the battle hub. Each test builds
 * a small level, prepares it, starts it on the engine loop and then advances time until the
 * counter, the enemy list or the round state can be checked. A wave's health is its spawn budget,
 * paid down by each enemy's difficulty, and a wave ends by its countdown or by its enemies being
 * gone. Long times such as 600 s keep the countdown out of tests that are about something else.
 */
using Engine;
using TestSupport;

namespace Kestrova.Tests.Battle;

/// <summary>Waves and the enemy spawn budget: the counter, the countdown text, budgets and their rounding, the end of a wave and the win.</summary>
public sealed class WaveAndSpawnTests : BattleFixture
{
    public WaveAndSpawnTests() => BuildBattle(typeof(BattleWave), typeof(BattleEnemies));

    /// <summary>An enemy kind like the grunt whose spawn costs the given difficulty.</summary>
    private static CharacterData KindOfDifficulty(int difficulty)
    {
        var grunt = Assets.Load<CharacterData>("Grunt");
        // A separate object that borrows the grunt's template, weapon, upgrades and feedbacks, so
        // the cost can change without touching the loaded asset.
        var kind = new CharacterData
        {
            name = "Grunt" + difficulty, characterId = "grunt", isPlayer = false, difficulty = difficulty,
            reference = grunt.reference, weaponData = grunt.weaponData, upgradeData = grunt.upgradeData, feedbacks = grunt.feedbacks,
        };
        return kind;
    }

    [Theory]
    [InlineData(10, 1f, 4, 3, -2)]
    [InlineData(5, 1.5f, 4, 2, 0)]   // 7.5 rounds half to even to 8
    [InlineData(5, 0.5f, 4, 1, -2)]  // 2.5 rounds to 2
    [InlineData(12, 1f, 4, 3, 0)]
    public void A_wave_spends_at_least_its_budget_in_enemies(int waveHealth, float mod, int difficulty, int expectedEnemies, int expectedLeft)
    {
        var level = Level("Budget", (waveHealth, 600, []));
        level.waveHealthMod = mod;
        // Fills the list left empty above with a single kind, so every draw is certain and the
        // enemy count depends on the budget alone.
        level.waves[0].enemies = [new LevelData.LevelEnemy { weight = 1, data = KindOfDifficulty(difficulty) }];
        Battle.CallEventPrepare(level);
        OnLoop(Battle.CallEventStart);

        RunSeconds(0.4f + 0.5f * expectedEnemies + 0.5f);

        Assert.Equal(0, Battle.model.wave);
        Assert.Equal(expectedEnemies, Battle.model.enemyUnits.Count);
        // Spawning continues while any budget is left, so the last enemy may overdraw it: 10, 6,
        // 2, -2 takes three enemies of cost 4. A budget of 12 ends on exactly 0, and 5 × 1.5
        // rounds to 8, which two enemies use up.
        Assert.Equal(expectedLeft, Battle.model.savedWaveHealth);
        Assert.Equal(RoundState.Battle, Battle.model.state);
        Assert.All(Battle.model.enemyUnits, u => Assert.Equal(Battle.refs.enemyUnitsContainer, u.transform.parent));
    }

    /// <summary>
    /// Minutes are not carried into hours, so 3600 seconds read 60:00; 75 splits into 1 minute and
    /// 15 seconds.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(59, "00:59")]
    [InlineData(75, "01:15")]
    [InlineData(3600, "60:00")]
    public void The_countdown_shows_whole_minutes_and_seconds(int seconds, string text) =>
        Assert.Equal(text, BattleWave.FormatTime(seconds));

    [Fact]
    public void The_counter_runs_through_the_waves_and_the_battle_is_won_once_the_last_enemy_is_gone()
    {
        var level = Level("Three", (1, 2, ["Grunt"]), (1, 2, ["Grunt"]), (1, 2, ["Grunt"]));
        Battle.CallEventPrepare(level);
        var waves = new List<int>();
        var results = new List<BattleCompleteState>();
        Battle.EventNextWave += () => waves.Add(Battle.model.wave);
        Battle.EventFinish += results.Add;
        OnLoop(Battle.CallEventStart);

        // every wave's countdown ends before its enemy is gone; after the last one the battle waits for them
        RunSeconds(7f);
        // Three countdowns of 2 s are over by 7 s. The counter then equals the number of waves,
        // one past the last index, and the battle stays open because enemies remain.
        Assert.Equal(3, Battle.model.wave);
        Assert.Empty(results);
        Assert.True(Battle.model.enemyUnits.Count > 0);

        // Iterates over a copy, since destroying enemies changes the list being read.
        OnLoop(() => { foreach (var enemy in Battle.model.enemyUnits.ToArray()) enemy.CallEventDestroy(false); });
        // The win is found by a check that runs over time, not by the kill itself, so the loop has
        // to go on for a while.
        RunSeconds(1.1f);
        Assert.Equal([BattleCompleteState.Win], results);
        Assert.Equal(3, Battle.model.wave);
        Assert.Equal(RoundState.Finished, Battle.model.state);

        // Once the round is finished, a request for another wave must leave the counter alone.
        Battle.CallEventNextWave();
        Assert.Equal(3, Battle.model.wave);
    }

    [Fact]
    public void A_wave_called_in_mid_spawn_ends_the_spawns_of_the_one_before()
    {
        // The first wave's budget of 40 pays for ten enemies of cost 4; the second's 100 pays for
        // exactly one of cost 100.
        var level = Level("Early", (40, 600, []), (100, 600, []));
        level.waves[0].enemies = [new LevelData.LevelEnemy { weight = 1, data = KindOfDifficulty(4) }];
        level.waves[1].enemies = [new LevelData.LevelEnemy { weight = 1, data = KindOfDifficulty(100) }];
        Battle.CallEventPrepare(level);
        OnLoop(Battle.CallEventStart);
        // The cost tells the two waves' enemies apart, as each wave has its own kind.
        int Of(int difficulty) => Battle.model.enemyUnits.Count(u => u.model.data!.difficulty == difficulty);
        Assert.True(Host.RunUntil(() => Of(4) == 3, 600, Frame));

        OnLoop(Battle.CallEventNextWave);
        int first = Of(4);
        // At the half second per enemy allowed for in the budget test, the seven left over would
        // need about 3.5 s, so 8 s would show them.
        RunSeconds(8f);

        // the first wave had budget for seven more; none of them comes once the next wave is called
        Assert.Equal(1, Battle.model.wave);
        Assert.Equal(first, Of(4));
        Assert.Equal(1, Of(100));
    }

    [Fact]
    public void A_cleared_wave_pauses_the_round_until_the_next_wave_begins()
    {
        var level = Level("Clear", (10, 600, ["Grunt"]), (10, 600, ["Grunt"]));
        level.silentIntervalBetweenWaves = 2f;
        Battle.CallEventPrepare(level);
        OnLoop(Battle.CallEventStart);
        Assert.True(Host.RunUntil(() => Battle.model.enemyUnits.Count == 1, 120, Frame));
        var defender = SpawnDefender();

        OnLoop(() => Battle.model.enemyUnits[0].CallEventDestroy(false));
        Assert.True(Host.RunUntil(() => Battle.model.wave == 1, 120, Frame));
        Host.RunFrames(2, Frame);
        // The counter has already moved to wave 1 while the round is still paused: the silent
        // interval lies between the two.
        Assert.Equal(RoundState.Pause, Battle.model.state);

        // Just longer than the 2 s interval set above, after which the round returns to Battle.
        RunSeconds(2.1f);
        Assert.Equal(RoundState.Battle, Battle.model.state);
        Assert.True(defender.IsAlive());
    }

    [Fact]
    public void A_wave_with_no_time_passes_to_the_next_at_once()
    {
        var level = Level("Zero", (1, 0, ["Grunt"]), (1, 30, ["Grunt"]));
        Battle.CallEventPrepare(level);
        OnLoop(Battle.CallEventStart);
        // No seconds are run after the start, so the step past the empty wave has to come with the
        // start itself.
        Assert.Equal(1, Battle.model.wave);
    }

    [OptimizedBuildFact]
    public void The_poll_for_the_end_of_a_wave_allocates_nothing_while_its_enemy_lives()
    {
        var level = Level("Poll", (1, 600, ["Grunt"]), (1, 600, ["Grunt"]));
        Battle.CallEventPrepare(level);
        OnLoop(Battle.CallEventStart);
        Assert.True(Host.RunUntil(() => Battle.model.enemyUnits.Count == 1, 120, Frame));
        // the enemy lives on but stands still: only the poll runs
        Battle.model.enemyUnits[0].gameObject.SetActive(false);
        void Poll() => RunSeconds(0.5f);
        Poll();
        // Repeats the poll before measuring, so that one-time costs of its first runs are not
        // counted.
        Warm.UntilSteady(Poll);

        long allocated = Warm.FewestBytes(() => { for (int i = 0; i < 5; i++) Poll(); });

        Assert.Equal(0, allocated);
        Assert.Equal(0, Battle.model.wave);
        // Shows that the poll was really at work: zero bytes would mean nothing if it had stopped
        // running.
        OnLoop(() => Battle.model.enemyUnits[0].CallEventDestroy(false));
        Assert.True(Host.RunUntil(() => Battle.model.wave == 1, 60, Frame), "the poll did not see the wave end");
    }

    [OptimizedBuildFact]
    public void Asking_for_the_next_enemy_of_a_wave_allocates_nothing_in_the_frame_it_is_asked_for()
    {
        // A budget of 60 pays for fifteen enemies of cost 4, so the stream does not dry up before
        // the twelve the loop waits for.
        var level = Level("Stream", (60, 600, []));
        level.waves[0].enemies = [new LevelData.LevelEnemy { weight = 1, data = KindOfDifficulty(4) }];
        Battle.CallEventPrepare(level);
        OnLoop(Battle.CallEventStart);
        var spawner = Battle.GetComponent<BattleEnemies>()!;
        var enemies = Battle.model.enemyUnits;
        // The first three enemies pass unmeasured, which gets the spawn path's first-time costs
        // out of the way.
        Assert.True(Host.RunUntil(() => enemies.Count == 3, 600, Frame));

        // the frames in which an enemy is asked for and none appears
        long askingBytes = 0;
        int asked = 0;
        while (enemies.Count < 12 && asked < 100)
        {
            int count = enemies.Count, queued = spawner.enemiesInSpawnQueue;
            long before = GC.GetAllocatedBytesForCurrentThread();
            Host.RunFrames(1, Frame);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Counts only frames in which the queue grew and no enemy appeared. A frame that also
            // creates an enemy allocates for the unit itself and would hide the cost of asking.
            if (spawner.enemiesInSpawnQueue > queued && enemies.Count == count)
            {
                askingBytes += bytes;
                asked++;
            }
        }

        Assert.Equal(12, enemies.Count);
        // Going from three enemies to twelve takes nine spawns; demanding at least eight measured
        // frames keeps the zero below from passing on an empty sample.
        Assert.True(asked >= 8, $"{asked} frames asked for an enemy");
        Assert.Equal(0, askingBytes);
    }

    /// <summary>
    /// Places a warrior by hand: it is created from its template under the player container,
    /// prepared with its data and building, and then added to playerUnits here so that the battle
    /// counts it among the defenders.
    /// </summary>
    private CharacterMaster SpawnDefender()
    {
        var data = Assets.Load<CharacterData>("Warrior");
        var go = Host.Templates.Get(data.reference.address).Instantiate(Battle.refs.playerUnitsContainer);
        go.transform.position = new System.Numerics.Vector3(0f, -3f, 0f);
        var unit = go.GetComponent<CharacterMaster>()!;
        unit.CallEventPrepare(data, Assets.Load<BuildingData>("HeroWarrior"), false);
        Battle.model.playerUnits.Add(unit);
        return unit;
    }
}
