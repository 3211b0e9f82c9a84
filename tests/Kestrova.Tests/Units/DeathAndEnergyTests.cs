using Engine;

namespace Kestrova.Tests.Units;

/// <summary>Leaving the battle: death, the Destroy area and the conversion of player units into energy.</summary>
public sealed class DeathAndEnergyTests : UnitsFixture
{
    [Fact]
    public void A_player_unit_entering_the_destroy_area_gives_its_energy_back_first_and_is_gone_a_frame_later()
    {
        var warrior = Spawn("Warrior", 0f, -7f);
        var order = new List<string>();
        Battle.EventChangeEnergy += _ => order.Add("energy");
        warrior.EventDestroy += _ => order.Add("destroy");
        OnLoop(() => warrior.CallEventChangeArea(UnitAreaType.Destroy));
        Assert.Equal(["energy", "destroy"], order);
        Assert.Equal([5], EnergyChanges);
        Assert.DoesNotContain(warrior, Battle.model.playerUnits);
        Assert.Empty(Killed);
        Host.RunFrames(2, Frame);
        Assert.False(warrior.IsAlive());
    }

    [Fact]
    public void An_enemy_entering_the_destroy_area_is_left_alone()
    {
        var grunt = Spawn("Grunt", 0f, -7f);
        grunt.CallEventChangeArea(UnitAreaType.Destroy);
        Assert.False(grunt.isDead);
        Assert.Empty(EnergyChanges);
    }

    [Fact]
    public void Kills_count_only_while_the_round_is_in_battle()
    {
        var first = Spawn("Grunt", 0f, 3f);
        var second = Spawn("Grunt", 1f, 3f);
        first.TakeDamage(1000);
        Battle.CallEventWaveFinished();
        second.TakeDamage(1000);
        Assert.Equal([first], Killed);
        Assert.Empty(Battle.model.enemyUnits);
    }

    [Fact]
    public void A_unit_turned_into_energy_flies_off_on_real_time_and_its_energy_counts_on_arrival()
    {
        var warrior = Spawn("Warrior", 0f, -3f);
        var destroy = warrior.GetComponent<CharacterDestroy>()!;
        destroy.transformdDelayRange = new(0f, 0f);
        int destroyEvents = 0;
        warrior.EventDestroy += _ => destroyEvents++;
        OnLoop(() =>
        {
            warrior.CallEventTransformIntoEnergy(true);
            warrior.CallEventTransformIntoEnergy(true);
        });
        Assert.True(warrior.isDead);
        // a stopped game clock does not hold the flight
        Engine.Time.timeScale = 0f;
        Host.RunFrames(3, Frame);
        Assert.Empty(EnergyChanges);
        RunSeconds(1f);
        Assert.Equal([5], EnergyChanges);
        Assert.Equal(0, destroyEvents);
        Assert.DoesNotContain(warrior, Battle.model.playerUnits);
        Host.RunFrames(2, Frame);
        Assert.False(warrior.IsAlive());
        warrior.CallEventDestroy(true);
        Assert.Equal(0, destroyEvents);
    }

    [Fact]
    public void A_wave_enemy_fades_in_and_a_building_unit_appears_at_once()
    {
        var grunt = Spawn("Grunt", 0f, 3f, fade: true);
        var warrior = Spawn("Warrior", 0f, -3f);
        Assert.All(grunt.model.modelSprites, s => Assert.Equal(0f, s.color.a));
        Assert.All(warrior.model.modelSprites, s => Assert.Equal(1f, s.color.a));
        RunSeconds(0.5f);
        Assert.All(grunt.model.modelSprites, s => Assert.Equal(1f, s.color.a, 3));
    }
}

/// <summary>The debug kill key, which exists in debug builds only.</summary>
public sealed class DebugKeyTests : UnitsFixture
{
#if DEBUG
    [Fact]
    public void In_a_debug_build_the_D_key_kills_every_prepared_living_unit_without_feedback()
    {
        var grunt = Spawn("Grunt", 0f, 3f);
        var warrior = Spawn("Warrior", 0f, -3f);
        var feedbacks = new List<bool>();
        grunt.EventDestroy += feedbacks.Add;
        warrior.EventDestroy += feedbacks.Add;
        var keys = (Engine.ScriptedInput)Host.InputBackend;
        keys.SetKey(Engine.KeyCode.D, true);
        Host.Step(Frame);
        keys.SetKey(Engine.KeyCode.D, false);
        Assert.Equal([false, false], feedbacks.Order());
        Assert.True(grunt.isDead && warrior.isDead);
    }
#else
    [Fact]
    public void In_a_release_build_no_key_kills_units()
    {
        var grunt = Spawn("Grunt", 0f, 3f);
        var keys = (Engine.ScriptedInput)Host.InputBackend;
        keys.SetKey(Engine.KeyCode.D, true);
        Host.Step(Frame);
        Assert.False(grunt.isDead);
    }
#endif
}
