/*
 * Covers the level catalogue and what hangs on it: rolled rewards, stored completion, promo
 * scores, seasons, weighted enemy draws and the battle count before interstitials. Tests change
 * the shared library first, by unlocking levels or moving lastLevelIndex, and then ask a level or
 * a settings object for its result, so the order of those calls is part of each case. The draw
 * tests replace RandomHelper.rnd with a seeded source and replay the same seed through
 * GetRandomByWeight, which gives the sequence that GetNextEnemy has to match.
 */
using Engine;
using TestSupport;
using Vantrel;

namespace Kestrova.Tests.Battle;

/// <summary>The level catalogue, the rolled rewards, promo scores and the interstitial pacing's battle count.</summary>
public sealed class LevelCatalogueTests : BattleFixture
{
    private LevelLibrary Levels => Setting<LevelLibrary>();
    /// <summary>
    /// Levels are indexed from zero; index 0 is the one whose own name, Level01, appears in the
    /// stored key and in the error message checked below.
    /// </summary>
    private LevelData Level01 => Levels.GetLevel(0);

    /// <summary>
    /// Sums only the currency entries. A result of 0 can mean either no entry or entries with a
    /// zero count, so tests that need the entry to be absent check that separately.
    /// </summary>
    private static int Count(IEnumerable<LevelRewardRolled> rewards, CurrencyNameEnum currency) =>
        rewards.Where(r => r.levelRewardType == LevelRewardType.Currency && r.currency == currency).Sum(r => r.count);

    [Fact]
    public void Gems_come_only_with_the_first_win_which_marks_the_level_completed()
    {
        Assert.False(Level01.isCompleted);
        // Rolling the rewards of a win has a side effect: it marks the level completed and stores
        // that. The two rolls therefore differ, 120 money and 10 gems first, then 120 money alone.
        var first = Level01.GetLevelRewards(true, Level01.waves.Length);
        Assert.Equal(120, Count(first, CurrencyNameEnum.Money));
        Assert.Equal(10, Count(first, CurrencyNameEnum.Gems));
        Assert.True(Level01.isCompleted);
        Assert.Equal(1, Prefs.GetInt("Level01_level_completed", 0));

        var again = Level01.GetLevelRewards(true, Level01.waves.Length);
        Assert.Equal(120, Count(again, CurrencyNameEnum.Money));
        Assert.Equal(0, Count(again, CurrencyNameEnum.Gems));
        // Stricter than the zero sum above: not even an empty gems entry may be handed out.
        Assert.DoesNotContain(again, r => r.currency == CurrencyNameEnum.Gems);
    }

    [Fact]
    public void A_loss_in_the_first_wave_rolls_nothing_and_earns_no_promo_score()
    {
        var rewards = Level01.GetLevelRewards(false, 0);
        // Entries may still be listed after such a loss, but with a count of 0; only promo score
        // and gems must be missing altogether.
        Assert.All(rewards, r => Assert.Equal(0, r.count));
        Assert.DoesNotContain(rewards, r => r.levelRewardType == LevelRewardType.PromoScore);
        Assert.DoesNotContain(rewards, r => r.currency == CurrencyNameEnum.Gems);
        Assert.False(Level01.isCompleted);
    }

    [Fact]
    public void Hero_experience_is_spread_point_by_point_over_the_unlocked_heroes()
    {
        var experience = Level01.GetLevelRewards(true, Level01.waves.Length).Single(r => r.levelRewardType == LevelRewardType.Experience);
        Assert.Equal(4, experience.count);
        // With a single hero unlocked, all four points land on the same entry, so the dictionary
        // holds one pair and its value equals the total.
        var (hero, points) = Assert.Single(experience.heroExp);
        Assert.Equal("hero_warrior", hero.id);
        Assert.Equal(4, points);
    }

    [Theory]
    [InlineData(3, 1f)]
    [InlineData(2, 0.5f)]
    [InlineData(1, 0.25f)]
    [InlineData(0, 0f)]
    [InlineData(5, 0f)]
    public void Playing_the_newest_level_pays_the_most_promo(int selected, float multiplier)
    {
        // Puts the frontier at level 3. The multiplier halves with each level behind it, 1, 0.5,
        // 0.25, and is 0 from three levels behind; level 5, beyond the frontier, pays 0 as well.
        Levels.DebugUnlockLevel(3);
        Assert.Equal(multiplier, Levels.GetLevelPromoMultiplier(selected));
    }

    [Theory]
    [InlineData(true, 4, 3, 100)]  // a win on the newest level
    [InlineData(false, 2, 4, 6)]   // half the waves lost one level behind: 0.5 × 0.25 × 50 = 6.25
    public void A_battle_promo_score_follows_the_result_progress_and_level(bool win, int wavesDone, int frontier, int score)
    {
        var promo = Setting<PromoSettings>();
        // Pins the base so that the expected scores do not depend on the configured value: a full
        // win on the newest level then pays exactly 100, and the 6.25 of the loss comes out as the
        // whole number 6.
        promo.baseLevelScores = 100;
        Levels.DebugUnlockLevel(frontier);
        // The score call below receives only progress and result, not a level, so the level being
        // played has to be selected beforehand.
        Levels.lastLevelIndex = 3;
        var level = Levels.GetLevel(3);
        Assert.Equal(score, promo.GetLevelScoreCount(level.GetLevelProgressByDamage(wavesDone), win));
        // The reward roll works out its own progress from the waves done and must arrive at the
        // same score as the direct call.
        var rolled = level.GetLevelRewards(win, wavesDone).Single(r => r.levelRewardType == LevelRewardType.PromoScore);
        Assert.Equal(score, rolled.count);
    }

    [Fact]
    public void Completing_a_replayed_level_moves_the_selection_only_and_the_last_level_stays_selected()
    {
        Levels.DebugUnlockLevel(3);
        Levels.lastLevelIndex = 1;
        Levels.CompleteLevel();
        // Level 1 lies behind the frontier of 3, so only the selection advances, from 1 to 2.
        Assert.Equal((3, 2), (Levels.levelsComplete, Levels.lastLevelIndex));
        Levels.lastLevelIndex = 3;
        Levels.CompleteLevel();
        // Here the selected level is the frontier itself, so both values step from 3 to 4.
        Assert.Equal((4, 4), (Levels.levelsComplete, Levels.lastLevelIndex));

        int last = Levels.GetLevelsList().Length - 1;
        Levels.DebugUnlockLevel(last);
        Levels.CompleteLevel();
        Assert.Equal(last, Levels.lastLevelIndex);
        // No level has the index last + 1, so the selection stays put, while the stored progress
        // does move past the end to record that everything is complete.
        Assert.Equal(last + 1, Prefs.GetInt("LevelLibrary_level_index", 0));
    }

    [Fact]
    public void Seasons_group_the_levels_and_name_their_backgrounds()
    {
        Assert.True(Levels.GetLevelsList().Length >= 6);
        // Group lookup accepts indices outside the catalogue: one below it gives the Winter group
        // and one far above it gives Spring.
        Assert.Equal(LevelLibrary.Season.Winter, Levels.GetLevelGroup(-1).season);
        Assert.Equal(LevelLibrary.Season.Spring, Levels.GetLevelGroup(99).season);
        Assert.Equal(LevelLibrary.Season.Spring, Levels.GetLevelGroup(4).season);
        // The index within a group restarts at 0, and level 4 is the first one of Spring.
        Assert.Equal(0, Levels.GetLevelIndexInGroup(4));
        Assert.Equal("Backgrounds/SpringBattle", Levels.GetSeasonGameBackground(5)!.address);
        Assert.Equal("Season Fall", Levels.GetSeasonName(LevelLibrary.Season.Fall));
        // Unlike the group lookup, the current level has no fallback for an index outside the
        // catalogue.
        Assert.Throws<ArgumentOutOfRangeException>(() => { Levels.lastLevelIndex = 99; Levels.GetCurrentLevel(); });
    }

    [Fact]
    public void The_experience_curve_read_backwards_gives_the_card_level_thresholds()
    {
        Assert.Equal(6, Level01.GetLevelMaxExperience(1));
        Assert.Equal(14, Level01.GetLevelMaxExperience(2));
        Assert.Equal(24, Level01.GetLevelMaxExperience(3));
    }

    [Fact]
    public void The_enemy_preview_counts_the_waves_a_kind_marches_in()
    {
        var units = Levels.GetLevel(3).GetUtits(2);
        // Compares the order of the kinds as well as their presence.
        Assert.Equal(["grunt", "runner", "slinger", "brute"], units.Keys.Select(k => k.characterId));
        Assert.Equal(3, units[Assets.Load<CharacterData>("Grunt")]);  // 4 waves / 2 + 1
        Assert.All(Levels.GetLevel(3).GetUtits(0).Values, v => Assert.Equal(0, v));
    }

    [Fact]
    public void A_wave_draws_its_enemies_as_a_weighted_list_made_anew_for_each_spawn_does_and_follows_changed_weights()
    {
        // the first wave of the catalogue that draws from several kinds
        var (level, w) = Levels.GetLevelsList().SelectMany(l => l.waves.Select((wave, i) => (l, i)))
            .First(p => p.l.waves[p.i].enemies.Count(e => e.weight > 0) > 1);
        var wave = level.waves[w];
        // A function rather than a stored array, so each expected draw reads the weights as they
        // are at that moment.
        var pairs = () => wave.enemies.Select(e => (e.data, e.weight)).ToArray();

        var drawn = new List<CharacterData?>();
        var expected = new List<CharacterData?>();
        RandomHelper.rnd = new Random(5);
        for (int i = 0; i < 60; i++) drawn.Add(level.GetNextEnemy(w));
        // The same seed again, after all the real draws: both sequences must consume random
        // numbers at the same rate, or every later draw would shift.
        RandomHelper.rnd = new Random(5);
        for (int i = 0; i < 60; i++) expected.Add(RandomHelper.GetRandomByWeight(pairs(), RandomHelper.rnd));
        Assert.Equal(expected, drawn);

        // a kind weighed to never leaves the draw at once
        var first = wave.enemies.First(e => e.weight > 0);
        int weight = first.weight;
        // The wave was picked for having at least two weighted kinds, so something is left to draw
        // once this one is at 0. The finally block restores the weight even if an assertion fails.
        first.weight = 0;
        try
        {
            for (int i = 0; i < 60; i++) Assert.NotSame(first.data, level.GetNextEnemy(w));
        }
        finally { first.weight = weight; }
    }

    /// <summary>
    /// The draws made while the battle loads: each wave's first spawn then makes no list of its own, and draws what a
    /// list made anew would, on the random source of the moment (a replay seeds a new one after the load).
    /// </summary>
    [OptimizedBuildFact]
    public void The_draws_made_at_the_load_give_every_wave_its_first_enemy_without_garbage_as_a_fresh_list_would()
    {
        var all = Levels.GetLevelsList();
        // the draw's code compiled on another level first, so that what is counted is what a wave's start makes
        all[0].PrepareDraws();
        _ = all[0].GetNextEnemy(0);
        var level = all[^1];
        RandomHelper.rnd = new Random(9);
        level.PrepareDraws();
        // A different source from the one present during preparation. Had the prepared draws kept
        // the seed 9 source or fixed their results, they would not match the seed 11 sequence.
        RandomHelper.rnd = new Random(11);
        var drawn = new CharacterData?[level.waves.Length];
        // The result array is created before this reading, so the count covers only the draws made
        // on this thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int w = 0; w < drawn.Length; w++) drawn[w] = level.GetNextEnemy(w);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        RandomHelper.rnd = new Random(11);
        var expected = level.waves.Select(wave => RandomHelper.GetRandomByWeight(wave.enemies.Select(e => (e.data, e.weight)).ToArray(), RandomHelper.rnd)).ToArray();
        Assert.Equal(expected, drawn);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void An_unknown_wave_is_named()
    {
        // Level01 has waves 0 and 1, so 2 is the first index outside.
        var e = Assert.Throws<NullReferenceException>(() => Level01.GetNextEnemy(2));
        Assert.Equal("WaveData for wave 2 not found in LevelData Level01 waves count = 2", e.Message);
    }

    [Theory]
    [InlineData("4", "5", 4)]
    [InlineData("3/4", "5", 5)]   // two pieces: the preset stays and fails the parse, the default holds
    [InlineData("many", "5", 5)]
    [InlineData("many", "none", BattleSettings.DefaultAdGamesCount)]
    public void The_battle_count_before_interstitials_falls_back_to_its_default(string remote, string fallback, int expected)
    {
        var config = new GameObject("Remote").AddComponent<RemoteConfig>();
        // The item's default serves as the preset, and the debug key set next plays the remote
        // value. "many" with "5" gives 5; when neither parses, the constant in BattleSettings
        // decides.
        config.configs.Add(new RemoteConfig.ConfigItem { kind = RemoteConfig.Kind.Config, name = nameof(ConfigId.InterStart), defaultValue = fallback });
        RemoteConfig.SetDebugKey(ConfigId.InterStart, remote);
        Assert.Equal(expected, Setting<BattleSettings>().GetAdGamesCount());
    }
}
