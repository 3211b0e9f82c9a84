/*
 * Drives debuff actions through real units in a stepped battle and reads the outcome from health,
 * unit lists and the log. Each helper builds debuff data for one kind of action: Periodic starts
 * on being added, while DeathBlast and Summon start when their carrier dies. Values must be
 * computed with UpdateData before a debuff is added; its argument is the caster, or null when
 * nobody cast it. Time then advances in quarter-second steps, so the checks can sit just before
 * and exactly on a tick.
 */
using System.Numerics;
using Engine;
using Kestrova.Tests.Abilities;

namespace Kestrova.Tests.Debuffs;

/// <summary>The actions of Action debuffs: periodic damage and healing, the explosion and the summon.</summary>
public sealed class DebuffActionTests : UnitFixture
{
    /// <summary>
    /// The action starts on being added, so the time of the first tick counts from the
    /// CallEventAddDebuff call. UpdateData comes last because it computes the values from the ones
    /// given here.
    /// </summary>
    private static DebuffData Periodic(string id, DebuffActionBase action, float value, float interval, float duration = 10f)
    {
        var d = Debuff(id, DebuffType.Action, DValue(DebuffValueName.Duration, duration), DValue(DebuffValueName.Value, value), DValue(DebuffValueName.Interval, interval));
        d.activationTime = DebuffActivationTime.OnAdd;
        d.action = action;
        d.UpdateData(null);
        return d;
    }

    [Theory]
    [InlineData(7.9f, 7)]
    [InlineData(2.9f, 2)]
    [InlineData(5f, 5)]
    public void Periodic_damage_truncates_its_value_and_ticks_first_one_interval_after_activation(float value, int tick)
    {
        var unit = Enemy("grunt");
        unit.CallEventAddDebuff(Periodic("poison", new DebuffActionPeriodicDamage { name = "Poison" }, value, 1f), true);

        // At 0.75 s nothing has happened yet; the ticks fall at 1 s and 2 s. With 7.9 each takes
        // 7, leaving 93 and then 86, so the fraction is dropped at each tick and not saved up.
        RunQuarters(0.75f);
        Assert.Equal(100f, Health(unit));
        RunQuarters(0.25f);
        Assert.Equal(100f - tick, Health(unit));
        RunQuarters(1f);
        Assert.Equal(100f - 2 * tick, Health(unit));
    }

    [Fact]
    public void A_refresh_changes_the_amount_and_interval_from_the_next_tick_on_without_resetting_the_schedule()
    {
        var unit = Enemy("grunt");
        var action = new DebuffActionPeriodicDamage { name = "Poison" };
        var poison = Periodic("poison", action, 3f, 1f);
        unit.CallEventAddDebuff(poison, true);
        RunQuarters(0.5f);

        poison.baseValues = new DebuffValues([DValue(DebuffValueName.Duration, 10f), DValue(DebuffValueName.Value, 10f), DValue(DebuffValueName.Interval, 2f)]);
        poison.UpdateData(null);
        // Added again at 0.5 s. The tick already due at 1 s stays where it was but deals the new
        // 10 and not 3; only after it does the new interval of 2 s count, which puts the next tick
        // at 3 s.
        unit.CallEventAddDebuff(poison, true);

        RunQuarters(0.5f);
        Assert.Equal(90f, Health(unit));
        // This reaches 2.75 s, still short of the tick at 3 s. Had the old interval stayed, a tick
        // at 2 s would have shown here.
        RunQuarters(1.75f);
        Assert.Equal(90f, Health(unit));
        RunQuarters(0.25f);
        Assert.Equal(80f, Health(unit));
    }

    [Fact]
    public void Periodic_healing_heals_the_carrier_each_interval_up_to_its_maximum()
    {
        var unit = Player("knight");
        // Health starts this test at 80. The first tick heals 8 of the 8.5, giving 88; the next
        // two would give 96 and 104, and the last is cut to the maximum of 100.
        unit.stats.GetStat(CharacterUpgradeName.Health)!.ChangeCurrentValue(-20f);
        unit.CallEventAddDebuff(Periodic("regen", new DebuffActionPeriodicHeal { name = "Regen" }, 8.5f, 0.5f), false);

        RunQuarters(0.5f);
        Assert.Equal(88f, Health(unit));
        RunQuarters(1f);
        Assert.Equal(100f, Health(unit));
    }

    [Fact]
    public void Periodic_damage_on_a_carrier_that_is_gone_logs_a_warning()
    {
        var unit = Enemy("grunt");
        unit.CallEventAddDebuff(Periodic("poison", new DebuffActionPeriodicDamage { name = "Poison" }, 1f, 0.25f), true);
        // The record's own action is fetched while the unit still exists, as it is needed after
        // the unit is gone.
        var action = unit.debuffModel.debuffs.Single().action!;
        EngineObject.DestroyImmediate(unit.gameObject);

        RunQuarters(0.5f);
        // Called by hand, since the destroyed unit no longer drives its debuffs. The half second
        // before it takes game time past the 0.25 s interval, so a tick is due.
        action.Update();

        Assert.Contains(Host.Log.Entries, e => e.type == LogType.Warning && e.message == "DebuffActionPeriodicDamage: target is null");
    }

    /// <summary>
    /// The duration of 0 keeps the record on the carrier until it dies. The values are not computed
    /// here: each test calls UpdateData itself, to choose whether the blast has a caster.
    /// </summary>
    private DebuffData DeathBlast(DebuffZone.DebuffTarget side, float damage, float radius = 2f)
    {
        var d = Debuff("death_blast", DebuffType.Action, DValue(DebuffValueName.Duration, 0f), DValue(DebuffValueName.Radius, radius),
            DValue(DebuffValueName.Damage, damage), DValue(DebuffValueName.Feedback, 0f));
        d.activationTime = DebuffActivationTime.OnDestroy;
        d.action = new DebuffActionExplode { name = "Blast", damageTarget = side };
        return d;
    }

    /// <summary>
    /// Sides are seen from the carrier, an enemy, so Enemies means the player's knight. Half values
    /// round to the even number: 2.5 deals 2 and leaves 98, while 3.5 deals 4 and leaves 96.
    /// </summary>
    [Theory]
    [InlineData(DebuffZone.DebuffTarget.Enemies, 2.5f, 98f, 100f)]
    [InlineData(DebuffZone.DebuffTarget.Enemies, 3.5f, 96f, 100f)]
    [InlineData(DebuffZone.DebuffTarget.Allies, 10f, 100f, 90f)]
    [InlineData(DebuffZone.DebuffTarget.Both, 10f, 90f, 90f)]
    [InlineData(DebuffZone.DebuffTarget.None, 10f, 100f, 100f)]
    public void A_death_explosion_hits_the_chosen_side_around_the_carrier(DebuffZone.DebuffTarget side, float damage, float playerLeft, float enemyLeft)
    {
        var caster = Player("sapper", -10f);
        var blast = DeathBlast(side, damage);
        blast.UpdateData(caster);
        var carrier = Enemy("grunt");
        carrier.CallEventAddDebuff(blast, true);
        var knight = Player("knight", 1f);
        // It stands 2 units from the carrier, exactly the blast radius, and is still hit when
        // allies are chosen.
        var other = Enemy("grunt", 0f, 2f);
        var reports = new List<(CharacterMaster, int)>();
        Battle.EventUnitDamage += (dealer, d) => reports.Add((dealer, d));

        OnLoop(() => carrier.TakeDamage(1000));
        Run(1);

        Assert.Equal(playerLeft, Health(knight));
        Assert.Equal(enemyLeft, Health(other));
        // The damage is credited to the caster given to UpdateData, although the carrier is the
        // one that blows up.
        Assert.All(reports, r => Assert.Same(caster, r.Item1));
    }

    [Fact]
    public void An_explosion_nobody_cast_is_not_reported_to_the_battle_statistics()
    {
        var blast = DeathBlast(DebuffZone.DebuffTarget.Enemies, 10f);
        blast.UpdateData(null);
        var carrier = Enemy("grunt");
        carrier.CallEventAddDebuff(blast, true);
        var knight = Player("knight", 1f);
        int reports = 0;
        Battle.EventUnitDamage += (_, _) => reports++;

        OnLoop(() => carrier.TakeDamage(1000));
        Run(1);

        Assert.Equal(90f, Health(knight));
        // The knight did lose health, so the missing report comes from the missing caster and not
        // from a blast that failed.
        Assert.Equal(0, reports);
        AssertNoErrors();
    }

    /// <summary>
    /// Without a radius value the units appear exactly where the carrier stood; with one they
    /// scatter up to 1 unit away. They arrive 0.25 s after the death, so a test has to run time on
    /// before it looks for them.
    /// </summary>
    private DebuffData Summon(CharacterData kind, int count, bool withRadius, DebuffActionSpawnUnit.SpawEffectType effect = DebuffActionSpawnUnit.SpawEffectType.None)
    {
        var values = new List<DebuffValue> { DValue(DebuffValueName.Duration, 0f) };
        if (withRadius) values.Add(DValue(DebuffValueName.Radius, 1f));
        var d = Debuff("death_summon", DebuffType.Action, values.ToArray());
        d.activationTime = DebuffActivationTime.OnDestroy;
        d.action = new DebuffActionSpawnUnit { name = "Summon", characterData = kind, count = count, spawnDelay = 0.25f, spawEffectType = effect };
        d.UpdateData(null);
        return d;
    }

    [Fact]
    public void A_summon_on_death_places_its_units_at_the_carrier_and_brings_them_into_the_round()
    {
        var spawnling = Kind("spawnling", false);
        var carrier = Enemy("mother", 1f, 2f);
        carrier.CallEventAddDebuff(Summon(spawnling, 3, withRadius: false), true);

        OnLoop(() => carrier.TakeDamage(1000));
        RunQuarters(1f);

        var summoned = Battle.model.enemyUnits.Where(u => u.model.data == spawnling).ToList();
        Assert.Equal(3, summoned.Count);
        Assert.All(summoned, u =>
        {
            Assert.Equal(new Vector3(1f, 2f, 0f), u.transform.position);
            Assert.Same(Battle.refs.enemyUnitsContainer, u.transform.parent);
            Assert.True(u.isPrepared);
            Assert.Null(u.model.buildingData);
            Assert.Equal(UnitAreaType.Targeting, u.model.areaType);
        });
        // they are ordinary units: they have their health and can die
        OnLoop(() => summoned[0].TakeDamage(1000));
        Assert.True(summoned[0].isDead);
    }

    [Fact]
    public void A_summon_with_a_radius_scatters_its_units_within_it()
    {
        var spawnling = Kind("spawnling", false);
        var carrier = Enemy("mother");
        carrier.CallEventAddDebuff(Summon(spawnling, 4, withRadius: true, DebuffActionSpawnUnit.SpawEffectType.Scale), true);

        OnLoop(() => carrier.TakeDamage(1000));
        // Long enough for the delay and the scale effect to finish, which the check for full scale
        // below relies on.
        RunQuarters(1.5f);

        var summoned = Battle.model.enemyUnits.Where(u => u.model.data == spawnling).ToList();
        Assert.Equal(4, summoned.Count);
        Assert.All(summoned, u => Assert.True(u.transform.position.Length() <= 1f + 1e-4f));
        Assert.All(summoned, u => Assert.Equal(Vector3.One, u.transform.localScale));
    }

    [Fact]
    public void A_summon_that_arrives_when_the_battle_is_no_longer_running_is_destroyed()
    {
        var spawnling = Kind("spawnling", false);
        var carrier = Enemy("mother");
        carrier.CallEventAddDebuff(Summon(spawnling, 2, withRadius: false), true);
        OnLoop(() => carrier.TakeDamage(1000));
        // One frame lets the death happen but ends before the 0.25 s delay does, so the summon is
        // still pending when the battle pauses.
        Run(1);
        Battle.CallEventChangeState(RoundState.Pause);

        RunQuarters(1f);

        Assert.DoesNotContain(Battle.model.enemyUnits, u => u.model.data == spawnling);
        // Inactive children are searched too, so a unit left in the scene without being listed in
        // the battle would also be found.
        Assert.DoesNotContain(Battle.refs.enemyUnitsContainer!.GetComponentsInChildren<CharacterMaster>(true), u => u.model.data == spawnling);
    }

    [Fact]
    public void A_summon_without_unit_data_fails_with_its_message()
    {
        var d = Summon(Kind("spawnling", false), 1, withRadius: false);
        ((DebuffActionSpawnUnit)d.action!).characterData = null;
        // Starting on being added makes the failure come out of the add call itself, where it can
        // be caught, and not out of a later frame.
        d.activationTime = DebuffActivationTime.OnAdd;
        var unit = Enemy("grunt");

        var e = Assert.Throws<NullReferenceException>(() => unit.CallEventAddDebuff(d, false));
        Assert.Equal("CharacterData is null in DebuffActionSpawnUnit", e.Message);
    }
}
