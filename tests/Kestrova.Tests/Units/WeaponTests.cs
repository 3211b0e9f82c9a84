/*
 * Checks how much damage each attack deals and to whom, by placing still units at measured points
 * and reading the health they lost. Each test builds its line-up with Dummy, sets the stats that
 * matter with SetStat, then attacks through the weapon's CallEventAttack or through
 * ShootToDirection on its WeaponRange. Projectiles and chains need frames to land, so those tests
 * run the host's loop before they read Lost, while melee results are read straight after the call.
 * The battle, the pool and the Killed list come from the fixture, which has already started the
 * round.
 */
using System.Numerics;
using Engine;

namespace Kestrova.Tests.Units;

/// <summary>Hit damage, splash, fans, piercing, explosions and chain lightning on real units and pooled projectiles.</summary>
public sealed class WeaponTests : UnitsFixture
{
    /// <summary>A unit that stays where it is placed, with no target of its own and plenty of health.</summary>
    private CharacterMaster Dummy(string kind, float x, float y, float health = 1000f)
    {
        var u = Spawn(kind, x, y, UnitAreaType.None);
        // Zero speed keeps the unit on its point, which the distances in these tests depend on.
        u.stats.GetStat(CharacterUpgradeName.Speed)!.SetValue(0f);
        var h = u.stats.GetStat(CharacterUpgradeName.Health)!;
        h.SetValue(health);
        // Both the full and the current value are set, because Lost is their difference and has to
        // start at 0.
        h.SetCurrentValue(health);
        return u;
    }

    private static void SetStat(CharacterMaster unit, CharacterUpgradeName stat, float value)
    {
        // A kind may come without the stat, and GetStat would then have nothing to set, so it is
        // added first.
        if (!unit.stats.HasStat(stat)) unit.stats.AddStat(stat, value);
        else unit.stats.GetStat(stat)!.SetValue(value);
    }

    private static float Lost(CharacterMaster unit) => unit.stats.GetStat(CharacterUpgradeName.Health)!.value - Health(unit);

    /// <summary>
    /// Halves round to the even number: a Grunt's 10 with +25 % is 12.5 and gives 12, with +35 % it
    /// is 13.5 and gives 14. The Warrior is a player unit, so the 25 % is left out: 7.5 gives 8 and
    /// 6.5 gives 6.
    /// </summary>
    [Theory]
    [InlineData("Grunt", 10f, 25f, 12)]
    [InlineData("Grunt", 10f, 35f, 14)]
    [InlineData("Grunt", 10f, -50f, 5)]
    [InlineData("Warrior", 7.5f, 25f, 8)]
    [InlineData("Warrior", 6.5f, 25f, 6)]
    public void Hit_damage_is_the_rounded_damage_with_the_level_modifier_for_enemies_only(string kind, float damage, float mod, int expected)
    {
        // Level is the object the fixture passed to the battle's prepare event, so a change here
        // reaches the running battle.
        Level.enemyDamageMod = mod;
        var unit = Dummy(kind, 0f, 0f);
        SetStat(unit, CharacterUpgradeName.Damage, damage);
        Assert.Equal(expected, unit.refs.weapon!.GetDamage(null, null));
    }

    /// <summary>
    /// Shot i of n leaves at (i - (n - 1) / 2) * spacing degrees from the aim. With 4 shots 10
    /// apart that is -1.5 * 10 = -15, then -5, 5 and 15; an even count has no shot on the aim
    /// itself.
    /// </summary>
    public static TheoryData<int, float, float[]> Fans => new()
    {
        { 4, 10f, [-15f, -5f, 5f, 15f] },
        { 3, 15f, [-15f, 0f, 15f] },
        { 2, 15f, [-7.5f, 7.5f] },
        { 1, 12f, [0f] },
    };

    [Theory]
    [MemberData(nameof(Fans))]
    public void A_volley_fans_out_centred_on_the_aim(int count, float spacing, float[] angles)
    {
        var archer = Dummy("Archer", 0f, -5f);
        SetStat(archer, CharacterUpgradeName.BulletCount, count);
        var data = Kind("Archer").weaponData!;
        // The spacing lives in the kind's data, not in this archer, so the old value is put back
        // in the finally block even when an assertion fails.
        float saved = data.bullet.angleBetweenBullets;
        data.bullet.angleBetweenBullets = spacing;
        try
        {
            var range = archer.refs.weapon!.GetComponent<WeaponRange>()!;
            var aim = Vector3.Normalize(new Vector3(1f, 1f, 0f));
            var volley = Run(() => range.ShootToDirection(aim, 0f));
            Assert.True(Host.RunUntil(() => volley.IsCompleted, 10, Frame));
            // The pool's active objects need not be projectiles, so only fired bullets are kept.
            // Their order matters: the loop below pairs them with the angles by index.
            var fired = Pooler.ActiveObjects.Select(o => o.gameObject.GetComponent<BulletMaster>()).Where(b => b is not null && b.model.isFired).ToList();
            Assert.Equal(count, fired.Count);
            for (int i = 0; i < count; i++)
            {
                var d = fired[i]!.model.direction;
                // The aim (1, 1) points at 45 degrees, so taking 45 off leaves the shot's angle
                // from the aim.
                float deg = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI - 45f;
                Assert.Equal(angles[i], deg, 3);
            }
        }
        finally { data.bullet.angleBetweenBullets = saved; }
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    public void A_projectile_with_piercing_p_hits_p_plus_1_targets(int piercing, int hits)
    {
        var archer = Dummy("Archer", 0f, -6f);
        SetStat(archer, CharacterUpgradeName.BulletCount, 1);
        SetStat(archer, CharacterUpgradeName.Piercing, piercing);
        // The grunts stand in the line of fire at y = -3, -1.8, -0.6, 0.6 and 1.8, nearest first,
        // so more are in reach than any case may hit.
        var row = Enumerable.Range(0, 5).Select(i => Dummy("Grunt", 0f, -3f + i * 1.2f)).ToList();
        var range = archer.refs.weapon!.GetComponent<WeaponRange>()!;
        Run(() => range.ShootToDirection(Vector3.UnitY, 0f));
        RunSeconds(1.5f);
        var struck = row.Where(u => Lost(u) > 0f).ToList();
        Assert.Equal(hits, struck.Count);
        Assert.Equal(row.Take(hits), struck);
        // A loss of exactly 9 also shows that a piercing projectile strikes each target once on
        // its way through.
        Assert.All(struck, u => Assert.Equal(9f, Lost(u)));
    }

    [Fact]
    public void A_unit_kind_without_a_Piercing_parameter_fires_projectiles_that_stop_at_the_first_hit()
    {
        var slinger = Dummy("Slinger", 0f, 4f);
        SetStat(slinger, CharacterUpgradeName.Piercing, 3f);
        // Without a blast radius, a loss further down the row could only come from piercing.
        SetStat(slinger, CharacterUpgradeName.AoeRange, 0f);
        var row = Enumerable.Range(0, 3).Select(i => Dummy("Warrior", 0f, 2f - i * 1.2f)).ToList();
        var range = slinger.refs.weapon!.GetComponent<WeaponRange>()!;
        Run(() => range.ShootToDirection(-Vector3.UnitY, 0f));
        RunSeconds(1.5f);
        Assert.Equal([7f, 0f, 0f], row.Select(Lost));
    }

    [Fact]
    public void A_chain_with_TargetCount_3_strikes_3_distinct_enemies_nearest_the_main_target()
    {
        var caster = Dummy("Stormcaller", 0f, -4f);
        var main = Dummy("Grunt", 0f, -1f);
        var second = Dummy("Grunt", 1f, -1f);
        var third = Dummy("Grunt", -1.5f, -1f);
        // Measured from the main target the others are 1, 1.5 and 2.5 away. The main target counts
        // as one of the three, so the farthest is left out.
        var fourth = Dummy("Grunt", 2.5f, -1f);
        int completions = 0;
        caster.refs.weapon!.EventAttackComplete += () => completions++;
        caster.refs.weapon!.CallEventAttack(main);
        RunSeconds(1.8f);
        Assert.Equal([12f, 12f, 12f, 0f], new[] { main, second, third, fourth }.Select(Lost));
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_chain_completes_its_delay_after_the_last_strike_volley_after_volley()
    {
        var caster = Dummy("Stormcaller", 0f, -4f);
        var grunts = new[] { Dummy("Grunt", 0f, -1f), Dummy("Grunt", 1f, -1f), Dummy("Grunt", -1.5f, -1f) };
        int completions = 0;
        caster.refs.weapon!.EventAttackComplete += () => completions++;
        for (int volley = 1; volley <= 3; volley++)
        {
            var before = grunts.Select(Lost).ToArray();
            caster.refs.weapon!.CallEventAttack(grunts[0]);
            int frame = 0, struck = -1;
            // The cap of 300 frames turns an attack that never completes into a failed assertion
            // instead of an endless loop.
            while (completions < volley && frame < 300)
            {
                Host.RunFrames(1, Frame);
                frame++;
                // Keeps the first frame in which all three have lost more than before this volley,
                // which is the frame of the last strike.
                if (struck < 0 && grunts.Select(Lost).Zip(before).All(p => p.First > p.Second)) struck = frame;
            }
            Assert.Equal(volley, completions);
            Assert.Equal(12f * volley, Lost(grunts[0]));
            // the lines stay a second after the last strike, then the attack completes
            Assert.Equal(61, frame - struck);
        }
    }

    [Fact]
    public void A_fork_target_exactly_at_attack_range_of_the_main_target_is_taken()
    {
        var caster = Dummy("Stormcaller", 0f, -4f);
        SetStat(caster, CharacterUpgradeName.AttackRange, 2f);
        var main = Dummy("Grunt", 0f, -1f);
        var atRange = Dummy("Grunt", 2f, -1f);
        // Range is measured from the main target: 2 is taken and 2.01 is not. The caster stands 3
        // from the main target, beyond its own range of 2, but the attack is called directly on
        // the weapon and still strikes.
        var beyond = Dummy("Grunt", -2.01f, -1f);
        caster.refs.weapon!.CallEventAttack(main);
        RunSeconds(1.8f);
        Assert.Equal([12f, 12f, 0f], new[] { main, atRange, beyond }.Select(Lost));
    }

    [Fact]
    public void An_explosion_damages_every_other_living_unit_within_AoeRange_of_the_hit_target_inclusive()
    {
        var slinger = Dummy("Slinger", 0f, 4f);
        SetStat(slinger, CharacterUpgradeName.AoeRange, 2f);
        var target = Dummy("Warrior", 0f, 0f);
        // Exactly 2 from the hit target, which still counts for an explosion; the next unit, at
        // 2.01, is spared.
        var atEdge = Dummy("Warrior", 2f, 0f);
        var outside = Dummy("Warrior", -2.01f, 0f);
        var dead = Dummy("Warrior", 0f, -1f);
        dead.CallEventDestroy(false);
        var range = slinger.refs.weapon!.GetComponent<WeaponRange>()!;
        Run(() => range.ShootToDirection(-Vector3.UnitY, 0f));
        RunSeconds(1.2f);
        Assert.Equal(7f, Lost(target));
        Assert.Equal(7f, Lost(atEdge));
        Assert.Equal(0f, Lost(outside));
    }

    [Fact]
    public void A_splash_swing_hits_the_target_once_and_others_strictly_within_AoeRange_of_the_weapon()
    {
        var hammerer = Dummy("Hammerer", 0f, 0f);
        SetStat(hammerer, CharacterUpgradeName.AoeRange, 2f);
        // The splash is measured from the weapon and not from the unit's centre, so the grunts are
        // placed around this point.
        var weaponAt = hammerer.refs.weapon!.transform.position;
        var main = Dummy("Grunt", weaponAt.X, weaponAt.Y + 0.5f);
        var inside = Dummy("Grunt", weaponAt.X + 1.9f, weaponAt.Y);
        var onEdge = Dummy("Grunt", weaponAt.X - 2f, weaponAt.Y);
        hammerer.refs.weapon!.CallEventAttack(main);
        // The main target also stands inside the splash, 0.5 from the weapon, yet loses 18 and not
        // 36. The grunt exactly 2 away is spared, unlike at the edge of an explosion.
        Assert.Equal([18f, 18f, 0f], new[] { main, inside, onEdge }.Select(Lost));
    }

    [Fact]
    public void A_melee_hit_that_kills_raises_the_attackers_kill_event_and_a_vanished_target_only_completes()
    {
        var warrior = Dummy("Warrior", 0f, 0f);
        var grunt = Dummy("Grunt", 0f, 0.5f, health: 10f);
        int kills = 0, completions = 0;
        warrior.EventEnemyKilledOnAttack += () => kills++;
        warrior.refs.weapon!.EventAttackComplete += () => completions++;
        warrior.refs.weapon!.CallEventAttack(grunt);
        warrior.refs.weapon!.CallEventAttack(grunt);
        // A null target stands for one that vanished before the blow: the attack must still
        // complete, or the attacker would get no signal that it is over.
        warrior.refs.weapon!.CallEventAttack(null);
        Assert.Equal(1, kills);
        Assert.Equal(3, completions);
        Assert.Equal([grunt], Killed);
    }

    [Fact]
    public void A_projectile_fired_outside_the_battle_goes_straight_back_to_its_pool()
    {
        var archer = Dummy("Archer", 0f, -5f);
        Battle.CallEventWaveFinished();
        var range = archer.refs.weapon!.GetComponent<WeaponRange>()!;
        Run(() => range.ShootToDirection(Vector3.UnitY, 0f));
        Host.RunFrames(2, Frame);
        // The pattern also passes over active objects that have no BulletMaster, as a null does
        // not match it.
        Assert.DoesNotContain(Pooler.ActiveObjects, o => o.gameObject.GetComponent<BulletMaster>() is { model.isFired: true });
    }
}
