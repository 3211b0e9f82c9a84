/*
 * Drives units through TakeDamage, Heal and their events, then checks the Health stat, the death
 * state and the combat texts the fixture collects. Most tests spawn a prepared unit; two
 * instantiate the template themselves to reach the state before CallEventPrepare or just after it.
 * The expected numbers rest on a Warrior starting with 120 health and a Grunt with 60.
 */
using Engine;

namespace Kestrova.Tests.Units;

/// <summary>Hits, damage reduction, death and healing of real units, with their numbers on the combat-text screen.</summary>
public sealed class HealthTests : UnitsFixture
{
    /// <summary>
    /// The share taken off is rounded half to even, then subtracted: 50 % of 7 is 3.5, rounded to
    /// 4, so 3 are lost; 50 % of 5 is 2.5, rounded to 2, so 3 are lost. A negative reduction adds
    /// damage, and a loss below 0 counts as 0.
    /// </summary>
    [Theory]
    [InlineData(7, 50f, 3)]
    [InlineData(5, 50f, 3)]
    [InlineData(1, 50f, 1)]
    [InlineData(10, 100f, 0)]
    [InlineData(10, 150f, 0)]
    [InlineData(10, -50f, 15)]
    [InlineData(0, 0f, 0)]
    [InlineData(-4, 0f, 0)]
    public void Damage_reduction_takes_its_rounded_share_of_each_hit(int hit, float reduction, int lost)
    {
        var brute = Spawn("Brute", 0f, 5f);
        brute.stats.GetStat(CharacterUpgradeName.DamageReduction)!.SetValue(reduction);
        float before = Health(brute);
        brute.TakeDamage(hit);
        Assert.Equal(before - lost, Health(brute));
        if (lost > 0) Assert.Equal("-" + lost, CombatTexts.Single());
        else Assert.Empty(CombatTexts);
    }

    [Fact]
    public void Two_hits_on_a_unit_at_1_hit_point_raise_one_death_and_later_requests_are_ignored()
    {
        var grunt = Spawn("Grunt", 0f, 5f);
        int deaths = 0;
        grunt.EventDestroy += _ => deaths++;
        grunt.stats.GetStat(CharacterUpgradeName.Health)!.SetCurrentValue(1f);
        grunt.TakeDamage(3);
        grunt.TakeDamage(3);
        // The heal comes after death, so a health of 0 below shows that it did not revive the
        // unit.
        grunt.Heal(50);
        Assert.Equal(1, deaths);
        Assert.True(grunt.isDead);
        Assert.Equal(0f, Health(grunt));
        Assert.Single(Killed);
        Assert.DoesNotContain(grunt, Battle.model.enemyUnits);
    }

    [Fact]
    public void An_enemy_hit_for_more_than_it_has_shows_the_whole_hit_ends_at_0_and_is_gone_after_its_fade()
    {
        var grunt = Spawn("Grunt", 0f, 5f);
        grunt.stats.GetStat(CharacterUpgradeName.Health)!.SetCurrentValue(10f);
        grunt.TakeDamage(25);
        Assert.Equal(["-25"], CombatTexts);
        Assert.Equal(0f, Health(grunt));
        Assert.False(grunt.transform.Find("HealthBar")!.gameObject.activeSelf);
        Assert.False(grunt.refs.collider!.enabled);
        Assert.Equal("die", grunt.model.activeAnimationName);
        RunSeconds(0.6f);
        Assert.False(grunt.IsAlive());
    }

    [Fact]
    public void Hits_and_heals_before_preparation_are_ignored()
    {
        // Without CallEventPrepare the unit has no stats yet, so there is no health to change.
        var go = Host.Templates.Get("Units/Grunt").Instantiate();
        var unit = go.GetComponent<CharacterMaster>()!;
        unit.TakeDamage(10);
        unit.Heal(10);
        Assert.False(unit.isDead);
        Assert.Empty(CombatTexts);
        Assert.Empty(unit.stats.stats);
    }

    /// <summary>
    /// With 5 points missing, a heal of 20 still shows 20 because it is not above the maximum of
    /// 100; 150 is, so it shows the 5 it restores.
    /// </summary>
    [Theory]
    [InlineData(20, "20", 100f)]
    [InlineData(150, "5", 100f)]
    [InlineData(3, "3", 98f)]
    public void A_healed_player_unit_shows_the_heal_or_what_a_heal_above_its_maximum_restores(int heal, string shown, float after)
    {
        var warrior = Spawn("Warrior", 0f, -3f);
        var health = warrior.stats.GetStat(CharacterUpgradeName.Health)!;
        health.SetValue(100f);
        health.SetCurrentValue(95f);
        warrior.Heal(heal);
        Assert.Equal("+<color=green>" + shown + "</color>", CombatTexts.Single());
        Assert.Equal(after, health.currentValue);
    }

    [Fact]
    public void An_enemy_heals_without_a_number_and_a_player_unit_shows_no_number_when_hit()
    {
        var grunt = Spawn("Grunt", 0f, 5f);
        grunt.TakeDamage(10);
        // Drops the number of the hit, so that the check below sees only what the heal adds.
        CombatTexts.Clear();
        grunt.Heal(5);
        Assert.Empty(CombatTexts);
        Assert.Equal(55f, Health(grunt));

        var warrior = Spawn("Warrior", 0f, -3f);
        warrior.TakeDamage(10);
        Assert.Empty(CombatTexts);
        Assert.Equal(110f, Health(warrior));
    }

    [Fact]
    public void A_player_unit_prepared_without_a_stat_change_still_takes_its_first_hit()
    {
        var go = Host.Templates.Get("Units/Warrior").Instantiate();
        var unit = go.GetComponent<CharacterMaster>()!;
        unit.CallEventPrepare(Kind("Warrior"), null, false);
        Assert.False(go.transform.Find("HealthBar")!.gameObject.activeSelf);
        unit.TakeDamage(20);
        Assert.Equal(100f, Health(unit));
        // The bar stays hidden through the hit and appears only with this event.
        unit.CallEventStatsChanged();
        Assert.True(go.transform.Find("HealthBar")!.gameObject.activeSelf);
    }

    [Fact]
    public void Setting_the_area_to_None_logs_an_error_and_stores_None()
    {
        var grunt = Spawn("Grunt", 0f, 5f);
        grunt.CallEventChangeArea(UnitAreaType.None);
        Assert.Contains("Try set UnitAreaType.None", Errors);
        Assert.Equal(UnitAreaType.None, grunt.model.areaType);
    }
}
