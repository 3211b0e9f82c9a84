using Engine;

namespace Kestrova.Tests.Battle;

/// <summary>
/// The battle's warm-up builds ahead what a level's enemies bring with them too: a brute that falls spills two
/// runners, and a runner made in the fight would be a fresh build (its whole first life's garbage) at each death.
/// </summary>
public sealed class BattleWarmUpTests : HeadlessGameFixture
{
    public BattleWarmUpTests() : base(7) { }

    [Theory]
    [InlineData("Brute", "Runner", 2)]
    [InlineData("Grunt", null, 0)]
    [InlineData("Runner", null, 0)]
    public void Units_summoned_on_death_are_built_ahead_for_every_summoner_expected(string kind, string? summoned, int each)
    {
        var data = Assets.Load<CharacterData>(kind);
        const int spawns = 6;
        var level = new LevelData { waves = [new() { waveHealth = spawns * Math.Max(1, data.difficulty), enemies = [new() { weight = 1, data = data }] }] };

        var ahead = BattleWarmUp.UnitsAhead(level, null, 0);

        Assert.True(ahead[data] >= spawns, $"{ahead[data]} {kind} built ahead for {spawns} spawns");
        if (summoned is null)
            Assert.Equal([data], ahead.Keys);
        else
        {
            var brood = Assets.Load<CharacterData>(summoned);
            Assert.True(ahead.GetValueOrDefault(brood) >= spawns * each, $"{ahead.GetValueOrDefault(brood)} {summoned} built ahead for {spawns} {kind}");
        }
    }

    /// <summary>A long level's heroes lose more units than the dozen built ahead for each: their count grows with the level's budget.</summary>
    [Theory]
    [InlineData(80, 12)]
    [InlineData(1200, 12)]
    [InlineData(2383, 24)]
    public void A_heros_units_built_ahead_grow_with_the_levels_budget_beyond_the_least(int budget, int warriors)
    {
        var grunt = Assets.Load<CharacterData>("Grunt");
        var level = new LevelData { waves = [new() { waveHealth = budget, enemies = [new() { weight = 1, data = grunt }] }] };
        var hero = Assets.Load<BuildingData>("HeroWarrior");
        var heroes = new BuildingLibrary { buildings = [hero] };
        Assert.False(hero.isLocked);

        var ahead = BattleWarmUp.UnitsAhead(level, heroes, 12);

        Assert.Equal(warriors, ahead[hero.characterData!]);
    }

    [Fact]
    public void Records_a_kind_gives_itself_are_made_ahead_with_their_action_copy_and_only_those_that_serve_again()
    {
        var pool = new DebuffRecordPool();
        pool.PrepareFor(Assets.Load<CharacterData>("Runner"), 3);
        pool.PrepareFor(Assets.Load<CharacterData>("Brute"), 2);
        pool.PrepareFor(Assets.Load<CharacterData>("Runner"), 2);

        var explosion = Assets.Load<CharacterData>("Runner").baseAbilities
            .Select(a => a?.statusEffectAbility?.debuffData).Single(d => d?.debuffId == "death_explosion")!;
        var made = new List<DebuffState>();
        while (pool.Take("death_explosion") is { } record) made.Add(record);
        Assert.Equal(3, made.Count);
        Assert.Equal(3, made.Select(r => r.action).Distinct().Count());
        Assert.All(made, r => Assert.Same(explosion.action, r.action!.template));
        // a brute's brood is summoned by work that takes what it needs when it starts: its record serves again
        var summon = pool.Take("death_summon");
        Assert.NotNull(summon);
        Assert.IsType<DebuffActionSpawnUnit>(summon.action);
        Assert.NotNull(pool.Take("enrage"));
    }
}
