using System.Numerics;
using Engine;
using Kestrova.Tests.Abilities;

namespace Kestrova.Tests.Debuffs;

/// <summary>Fights with the game's own debuff and ability content: a poison that kills by its ticks, a death explosion that reaches only its radius.</summary>
public sealed class DebuffFightTests : UnitFixture
{
    private static readonly WeaponData Blunt = new() { name = "TrainingStick", weaponType = WeaponType.Melee };

    [Fact]
    public void An_enemy_poisoned_by_one_harmless_hit_dies_from_the_ticks_alone()
    {
        var archer = Kind("archer", true, Blunt);
        var poisoner = Spawn(archer, Vector3.Zero, HeroOf(archer, Assets.Load<AbilityData>("VenomArrows")), (CharacterUpgradeName.Health, 70f), (CharacterUpgradeName.Damage, 0f));
        var grunt = Enemy("grunt", 0.5f, 0f, (CharacterUpgradeName.Health, 8f));
        var damage = new List<int>();
        grunt.EventDamage += damage.Add;
        var reported = new List<int>();
        Battle.EventUnitDamage += (_, d) => reported.Add(d);
        // the hit rolls for its debuffs before and after the damage (poison lands after it), then the poison rolls to take hold
        Random.Queue(100, 0, 0);

        OnLoop(() => poisoner.refs.weapon!.CallEventAttack(grunt));

        Assert.True(grunt.debuffModel.HasDebuff("poison"));
        Assert.Equal(Color.FromBytes(0x9B, 0xE3, 0x8C), grunt.model.modelColor);
        RunQuarters(2.75f);
        Assert.Equal(2f, Health(grunt));
        Assert.False(grunt.isDead);
        RunQuarters(0.25f);
        Assert.True(grunt.isDead);
        Assert.Equal([0, 3, 3, 3], damage);
        Assert.Equal([0], reported);
        Assert.DoesNotContain(grunt, Battle.model.enemyUnits);
    }

    [Fact]
    public void A_runner_that_falls_blows_up_the_defenders_in_its_radius_and_nobody_else()
    {
        var runnerKind = Kind("runner", false, null, Assets.Load<AbilityData>("Volatile"));
        var runner = Spawn(runnerKind, Vector3.Zero, null, (CharacterUpgradeName.Health, 35f));
        var close = Player("warrior", 1f, 0f);
        var edge = Player("warrior", 0f, 1.3f);
        var outside = Player("warrior", -1.31f, 0f);
        var friend = Enemy("grunt", 0.4f, 0f);
        Assert.True(runner.debuffModel.HasDebuff("death_explosion"));

        OnLoop(() => runner.TakeDamage(50));
        Run(2);

        Assert.Equal(90f, Health(close));
        Assert.Equal(90f, Health(edge));
        Assert.Equal(100f, Health(outside));
        Assert.Equal(100f, Health(friend));
        AssertNoErrors();
    }
}
