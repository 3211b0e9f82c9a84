/*
 * Runs units built from the game's own data through a live battle and checks what their debuffs do
 * to themselves and to those around them. Spawn puts a unit into the battle directly, while
 * Produce builds one through its hero for the slowing and healing tests. A test then deals damage
 * on the loop or lets the units act by themselves, steps the battle, and reads debuff records,
 * stats and health. The expected numbers rest on the real unit data, so a balance change there can
 * alter them. Each test ends by requiring an empty error list.
 */
using System.Numerics;
using Engine;
using Kestrova.Tests.Units;

namespace Kestrova.Tests.Debuffs;

/// <summary>The status effects of the game's own units, on their real templates, in a running battle.</summary>
public sealed class RealUnitDebuffTests : UnitsFixture
{
    /// <summary>A unit as its hero building produces it: prepared with the hero, then its stats announced.</summary>
    private CharacterMaster Produce(string hero, float x, float y)
    {
        // The hero's building data leads to the character data, which in turn holds the address of
        // the template to instantiate.
        var building = Assets.Load<BuildingData>(hero);
        var data = building.characterData!;
        var go = Host.Templates.Get(data.reference.address).Instantiate();
        go.transform.position = new Vector3(x, y, 0f);
        var unit = go.GetComponent<CharacterMaster>()!;
        // The building is passed along with the character data, which ties the unit to its hero.
        // Preparation comes before the unit is listed, announces its stats and enters the
        // targeting area.
        unit.CallEventPrepare(data, building, false);
        Battle.model.playerUnits.Add(unit);
        unit.CallEventStatsChanged();
        unit.CallEventChangeArea(UnitAreaType.Targeting);
        return unit;
    }

    [Fact]
    public void A_stormcaller_of_its_hero_slows_what_its_lightning_strikes_for_longer_and_deeper()
    {
        var caller = Produce("HeroStormcaller", 0f, -3f);
        // The debuff the caller can hand out sits in its repository; the debuffs a unit suffers
        // from are in its debuffModel.
        Assert.Equal(["slow"], caller.debuffRepository.debuffs.Select(d => d.debuffId));
        var grunt = Spawn("Grunt", 0f, 0f);
        // sturdy enough to outlive the strikes until one of them slows it
        grunt.stats.GetStat(CharacterUpgradeName.Health)!.SetValue(5000f);
        // Read before any strike lands, as the slowed speed is later compared with this value.
        float speed = grunt.stats.GetStatValue(CharacterUpgradeName.Speed, 0f);

        Assert.True(Host.RunUntil(() => grunt.debuffModel.HasDebuff("slow"), 60 * 40, Frame), "the grunt was never slowed");

        var slow = grunt.debuffModel.debuffs.Single(d => d.debuffId == "slow");
        Assert.Equal(3.5f, slow.values!.GetValue(DebuffValueName.Duration), 3);
        // The slow takes away 55 percent, so 45 percent of the starting speed is left.
        Assert.Equal(speed * 0.45f, grunt.stats.GetStatValue(CharacterUpgradeName.Speed, 0f), 3);
        // Inactive children are searched too, so activeSelf is needed to prove that the slow
        // sprite is really switched on.
        Assert.Contains(grunt.GetComponentsInChildren<SpriteRenderer>(true), r => r.gameObject.activeSelf && r.sprite?.name == "slow");
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The warrior one unit away drops from 120 to 110, so the explosion deals 10. The one three
    /// units away keeps its 120 and shows that the reach is limited.
    /// </summary>
    [Fact]
    public void A_runner_that_falls_explodes_on_the_defenders_next_to_it()
    {
        var runner = Spawn("Runner", 0f, 0f);
        var warrior = Spawn("Warrior", 1f, 0f);
        var far = Spawn("Warrior", 3f, 0f);
        Assert.True(runner.debuffModel.HasDebuff("death_explosion"));

        OnLoop(() => runner.TakeDamage(1000));
        RunSeconds(0.2f);

        Assert.Equal(110f, Health(warrior));
        Assert.Equal(120f, Health(far));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_runner_after_a_fallen_one_takes_its_explosion_and_explodes_once_where_it_falls()
    {
        var first = Spawn("Runner", 0f, 0f);
        // Fetched while the first runner is alive, to be compared with the record of the next one.
        var firstRecord = first.debuffModel.debuffs.Single(d => d.debuffId == "death_explosion");
        OnLoop(() => first.TakeDamage(1000));
        Assert.True(Host.RunUntil(() => !first.IsAlive(), 60 * 5, Frame), "the first runner was never destroyed");

        var runner = Spawn("Runner", 4f, 0f);
        var record = runner.debuffModel.debuffs.Single(d => d.debuffId == "death_explosion");
        // Both runners get the very same record object. Its action therefore has to be back in the
        // not activated state, or state left by the first death would carry over to the second
        // runner.
        Assert.Same(firstRecord, record);
        Assert.False(record.action!.isActivated);
        var warrior = Spawn("Warrior", 5f, 0f);
        // Stands one unit from where the first runner fell but three from the second. An explosion
        // at the old place would cost it health, and a second explosion would take the other
        // warrior below 110.
        var spared = Spawn("Warrior", 1f, 0f);

        OnLoop(() => runner.TakeDamage(1000));
        RunSeconds(0.5f);

        Assert.Equal(110f, Health(warrior));
        Assert.Equal(120f, Health(spared));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_brute_that_falls_spills_two_runners_that_join_the_raid()
    {
        var brute = Spawn("Brute", 0f, 4f);
        Assert.True(brute.debuffModel.HasDebuff("death_summon"));
        Assert.True(brute.debuffModel.HasDebuff("enrage"));

        OnLoop(() => brute.TakeDamage(10000));
        RunSeconds(1.5f);

        var runners = Battle.model.enemyUnits.Where(u => u.model.data!.characterId == "runner").ToList();
        Assert.Equal(2, runners.Count);
        Assert.All(runners, r =>
        {
            Assert.True(r.isPrepared);
            // The spilled runners carry the death explosion themselves, just like runners spawned
            // directly.
            Assert.True(r.debuffModel.HasDebuff("death_explosion"));
        });
        Assert.Empty(Errors);
    }

    /// <summary>
    /// What a fallen brute's brood does frame by frame: the runners are made hidden, shown at their points after the
    /// spawn delay, grow to full size, then join the raid and a frame later the targeting area. Two brutes fall in
    /// turn, the second while the first one's runners are still on their way.
    /// </summary>
    [Fact]
    public void A_fallen_brutes_runners_appear_where_and_when_they_did()
    {
        var first = Spawn("Brute", -2f, 4f);
        var second = Spawn("Brute", 2f, 3f);
        var log = new List<string>();
        var seen = new Dictionary<CharacterMaster, (int index, string state)>();
        OnLoop(() => first.TakeDamage(10000));
        for (int frame = 0; frame < 90; frame++)
        {
            // The second brute is hit 20 frames after the first, so each of its runners' steps is
            // expected 20 frames later: hidden at 21 instead of 1, shown at 39 instead of 19,
            // listed at 66 instead of 46.
            if (frame == 20) OnLoop(() => second.TakeDamage(10000));
            Host.Step(Frame);
            // Inactive objects are included, since the runners exist hidden before they are shown.
            foreach (var unit in EngineObject.FindObjectsOfType<CharacterMaster>(true))
            {
                if (unit == first || unit == second) continue;
                var t = unit.transform;
                // Sums up everything the test follows in one string, so that a change in any part
                // of it counts as a new state.
                string state = !unit.gameObject.activeSelf ? "hidden"
                    : $"{(t.localScale.X < 1f ? "growing" : "grown")} {(Battle.model.enemyUnits.Contains(unit) ? "listed" : "unlisted")} {(unit.isPrepared ? "prepared" : "unprepared")} {unit.model.areaType}";
                // A runner keeps the index of its first sighting. For one not seen before, was is
                // the default value with a null state, so its first state always differs and gets
                // logged.
                int index = seen.TryGetValue(unit, out var was) ? was.index : seen.Count;
                if (was.state == state) continue;
                seen[unit] = (index, state);
                log.Add($"{frame}: {index} {state} at ({t.position.X:F3}, {t.position.Y:F3}) scale {t.localScale.X:F3}");
            }
        }
        // Only changes of state are logged, so each runner has five lines. The loop runs on past
        // the last change at frame 67, and any further change or extra unit would break the
        // comparison.
        Assert.Equal(
        [
            "1: 0 hidden at (0.000, 0.000) scale 1.000",
            "1: 1 hidden at (0.000, 0.000) scale 1.000",
            "19: 0 growing unlisted unprepared None at (-1.850, 3.983) scale 0.200",
            "19: 1 growing unlisted unprepared None at (-1.992, 3.468) scale 0.200",
            "21: 2 hidden at (0.000, 0.000) scale 1.000",
            "21: 3 hidden at (0.000, 0.000) scale 1.000",
            "29: 0 grown unlisted unprepared None at (-1.850, 3.983) scale 1.000",
            "29: 1 grown unlisted unprepared None at (-1.992, 3.468) scale 1.000",
            "39: 2 growing unlisted unprepared None at (1.583, 3.398) scale 0.200",
            "39: 3 growing unlisted unprepared None at (1.943, 3.516) scale 0.200",
            "46: 0 grown listed prepared None at (-1.850, 3.983) scale 1.000",
            "46: 1 grown listed prepared None at (-1.992, 3.468) scale 1.000",
            "47: 0 grown listed prepared Targeting at (-1.850, 3.983) scale 1.000",
            "47: 1 grown listed prepared Targeting at (-1.992, 3.468) scale 1.000",
            "49: 2 grown unlisted unprepared None at (1.583, 3.398) scale 1.000",
            "49: 3 grown unlisted unprepared None at (1.943, 3.516) scale 1.000",
            "66: 2 grown listed prepared None at (1.583, 3.398) scale 1.000",
            "66: 3 grown listed prepared None at (1.943, 3.516) scale 1.000",
            "67: 2 grown listed prepared Targeting at (1.583, 3.398) scale 1.000",
            "67: 3 grown listed prepared Targeting at (1.943, 3.516) scale 1.000",
        ], log);
        var runners = Battle.model.enemyUnits.Where(u => u.model.data!.characterId == "runner").ToList();
        Assert.Equal(4, runners.Count);
        Assert.All(runners, r => Assert.True(r.debuffModel.HasDebuff("death_explosion")));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_warrior_of_its_hero_heals_the_allies_around_it_every_few_seconds()
    {
        var medic = Produce("HeroWarrior", 0f, -6f);
        var archer = Spawn("Archer", 1f, -6f);
        // Wounds the archer by 40 so that healing can show. It stands one unit from the medic,
        // inside the heal range of 1.6.
        archer.stats.GetStat(CharacterUpgradeName.Health)!.ChangeCurrentValue(-40f);
        Assert.Equal(1.6f, medic.stats.GetStatValue(CharacterUpgradeName.HealRange, 0f));

        // held in place: without raiders both would stroll off to the waiting area
        foreach (var u in new[] { medic, archer }) u.stats.GetStat(CharacterUpgradeName.Speed)!.SetValue(0f);

        // The two checks bracket the first pulse between 3.9 and 4.1 seconds.
        RunSeconds(3.9f);
        Assert.False(archer.debuffModel.HasDebuff("regeneration"));
        RunSeconds(0.2f);
        Assert.True(archer.debuffModel.HasDebuff("regeneration"));
        // The medic receives the effect as well, although this test never wounds it.
        Assert.True(medic.debuffModel.HasDebuff("regeneration"));
        RunSeconds(3.5f);

        Assert.True(Health(archer) > 30f);
        Assert.Empty(Errors);
    }
}
