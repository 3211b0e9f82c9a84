using Engine;

namespace Kestrova.Tests.Units;

/// <summary>One warrior against one grunt on an empty field: they find each other, walk, fight and one dies, by the health arithmetic.</summary>
public sealed class DuelTests : UnitsFixture
{
    [Theory]
    [InlineData(0f, 0f, 8, 60)]
    [InlineData(25f, 50f, 10, 90)]
    public void A_warrior_and_a_grunt_fight_until_one_dies(float enemyDamageMod, float enemyHealthMod, int gruntHit, int gruntHealth)
    {
        Level.enemyDamageMod = enemyDamageMod;
        Level.enemyHealthMod = enemyHealthMod;
        var warrior = Spawn("Warrior", 0f, -2f);
        var grunt = Spawn("Grunt", 0.3f, 3f, fade: true);
        var onWarrior = new List<int>();
        var onGrunt = new List<int>();
        warrior.EventDamage += onWarrior.Add;
        grunt.EventDamage += onGrunt.Add;
        Assert.Equal(120f, Health(warrior));
        Assert.Equal(gruntHealth, Health(grunt));

        Assert.True(Host.RunUntil(() => warrior.isDead || grunt.isDead, 60 * 60, Frame), "nobody died within a minute");

        // every hit is the attacker's rounded Damage with the level's enemy modifier; reduction 0 takes nothing
        Assert.All(onGrunt, h => Assert.Equal(14, h));
        Assert.All(onWarrior, h => Assert.Equal(gruntHit, h));
        Assert.True(grunt.isDead);
        Assert.False(warrior.isDead);
        Assert.Equal((int)Math.Ceiling(gruntHealth / 14.0), onGrunt.Count);
        Assert.Equal(0f, Health(grunt));
        Assert.Equal(120 - gruntHit * onWarrior.Count, Health(warrior));
        Assert.NotEmpty(onWarrior);
        Assert.Equal([grunt], Killed);
        Assert.DoesNotContain(grunt, Battle.model.enemyUnits);
        Assert.DoesNotContain(Warnings, w => w.StartsWith("ShootCoroutine", StringComparison.Ordinal));
        Assert.Empty(Errors);

        RunSeconds(1f);
        Assert.False(grunt.IsAlive());
        Assert.True(warrior.IsAlive());
    }
}
