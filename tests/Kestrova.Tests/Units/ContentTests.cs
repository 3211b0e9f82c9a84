/*
 * Checks that the shipped assets fit together: a name used in one, such as a pool, clip, template
 * or character id, must be found in the other. Most values are read straight from the loaded data,
 * and units are spawned where the finished stats or the clip player are needed. The two lists of
 * kind names drive the per-kind theory and several comparisons, so a new kind has to be added
 * there as well as to the content.
 */
using Engine;
using Engine.Animation;
using Kestrova.Content;
using Vantrel;

namespace Kestrova.Tests.Units;

/// <summary>The unit content as shipped: every kind, weapon, clip, feedback, pool, hero and base upgrade is complete.</summary>
public sealed class ContentTests : UnitsFixture
{
    /// <summary>
    /// The order matters as well as the names: the heroes in the building library must produce
    /// these kinds in this sequence. Membership also decides whether a kind is expected to be a
    /// player unit.
    /// </summary>
    private static readonly string[] PlayerKinds = ["Warrior", "Archer", "Cleric", "Hammerer", "Lich", "Stormcaller", "Skeleton"];
    private static readonly string[] EnemyKinds = ["Grunt", "Slinger", "Brute", "Runner"];

    public static TheoryData<string> AllKinds => new(PlayerKinds.Concat(EnemyKinds));

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void Every_unit_kind_has_a_template_a_weapon_clips_with_an_Attack_event_and_its_feedbacks(string kind)
    {
        var data = Kind(kind);
        Assert.Equal(PlayerKinds.Contains(kind), data.isPlayer);
        Assert.NotNull(data.GetFeedback("damage"));
        Assert.NotNull(data.GetFeedback("destroy"));
        var weapon = data.weaponData!;
        Assert.NotNull(weapon.GetFeedback("shoot"));
        Assert.NotNull(weapon.GetFeedback("hit"));
        // A weapon that explodes needs an explosion feedback that shows a particle; other weapons
        // are not asked for one.
        if (weapon.aoeType == WeaponData.AoeType.Explode) Assert.True(weapon.GetFeedback("explosion").useParticle);
        var pools = Assets.Load<PoolData>(UnitTemplates.PoolDataName).spawnedObjects.Select(p => p.name).ToHashSet();
        if (weapon.hasBullet) Assert.Contains(weapon.bulletPoolName, pools);
        // An effect name has to match a pool only when the feedback uses a particle.
        foreach (var f in new[] { data.GetFeedback("damage"), data.GetFeedback("destroy"), weapon.GetFeedback("shoot"), weapon.GetFeedback("hit") })
            if (f.useParticle) Assert.Contains(f.effectName!, pools);
        Assert.True(data.upgradeData!.HasValue(CharacterUpgradeName.Health));

        var unit = Spawn(kind, 0f, 0f);
        var clips = unit.GetComponent<CharacterClipPlayer>()!.animationData!;
        foreach (var name in new[] { "cover", "idle", "move", "attack", "die" }) Assert.NotNull(clips.GetClipByName(name).clipSettings.clip);
        var attack = clips.GetClipByName("attack").clipSettings.clip!;
        // Exactly one event may have this name, and it must lie between 0.01 s and the end of the
        // clip. With no such event the shot would come only from the fallback at the clip's end.
        var hit = Assert.Single(attack.events, e => e.name == "Attack");
        Assert.InRange(hit.time, 0.01f, attack.length);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_kinds_cover_the_fighting_styles_and_the_armoured_brute_reduces_damage()
    {
        Assert.Equal(WeaponType.Melee, Kind("Warrior").weaponData!.weaponType);
        var bow = Kind("Archer").weaponData!;
        Assert.Equal(WeaponType.Range, bow.weaponType);
        Assert.True(bow.bullet.angleBetweenBullets > 0f);
        Assert.Equal(WeaponData.AoeType.Splash, Kind("Hammerer").weaponData!.aoeType);
        Assert.Equal(WeaponType.ChainLightning, Kind("Stormcaller").weaponData!.weaponType);
        Assert.Equal(WeaponType.Range, Kind("Slinger").weaponData!.weaponType);
        Assert.Equal(WeaponData.AoeType.Explode, Kind("Slinger").weaponData!.aoeType);
        // Bullet count and damage reduction are read from spawned units, so they are checked as
        // the unit ends up with them after preparation.
        Assert.True(Spawn("Archer", 0f, 0f).stats.GetStatValue(CharacterUpgradeName.BulletCount, 0) > 1);
        Assert.True(Spawn("Brute", 1f, 0f).stats.GetStatValue(CharacterUpgradeName.DamageReduction, 0) > 0);
        float runner = Spawn("Runner", 2f, 0f).stats.GetStatValue(CharacterUpgradeName.Speed, 0f);
        // Compares the other enemies' speed in their upgrade data with the speed of a spawned
        // Runner; an enemy that is merely as fast fails too.
        Assert.All(EnemyKinds.Where(k => k != "Runner"), k => Assert.True(Kind(k).upgradeData!.GetValue<float>(CharacterUpgradeName.Speed) < runner));
        var library = Assets.Load<CharacterLibrary>("CharacterLibrary");
        // The character id must lead back to the very same data object, so two kinds sharing an id
        // would fail here.
        Assert.All(PlayerKinds.Concat(EnemyKinds), k => Assert.Same(Kind(k), library.GetCharacter(Kind(k).characterId)));
    }

    [Fact]
    public void Every_kind_in_the_library_has_a_registered_template_and_its_unit_feedbacks()
    {
        // Walks the library rather than the name lists above, so a kind that is in the library but
        // missing from those lists is still checked.
        foreach (var data in Assets.Load<CharacterLibrary>("CharacterLibrary").characters)
        {
            Assert.True(Host.Templates.Contains(data.reference.address), $"{data.name}: no template at {data.reference.address}");
            Assert.NotNull(data.GetFeedback("damage"));
            Assert.NotNull(data.GetFeedback("destroy"));
            Assert.NotNull(data.weaponData);
        }
    }

    [Fact]
    public void Units_look_distinct_in_shape_colour_or_size()
    {
        var looks = UnitKinds.All;
        Assert.Equal(looks.Length, looks.Select(l => (l.body, l.fill, l.gear, l.size)).Distinct().Count());
        // Gear alone must differ between kinds, so two looks that differ only in colour or size
        // fail here.
        Assert.Equal(looks.Length, looks.Select(l => l.gear).Distinct().Count());
    }

    [Fact]
    public void Heroes_produce_the_player_kinds_with_unlock_levels_and_the_first_is_open_from_the_start()
    {
        var library = Assets.Load<BuildingLibrary>("BuildingLibrary");
        Assert.Equal(PlayerKinds, library.buildings.Select(b => b.characterData!.name));
        Assert.Contains(library.buildings, b => b.unlockLevel < 2 && !b.isLocked);
        // OrderBy is stable, so heroes with equal unlock levels keep their library order here,
        // while GetAllBuildings orders such ties by asset name. The library therefore has to list
        // tied heroes in name order.
        Assert.Equal(library.buildings.OrderBy(b => b.unlockLevel).Select(b => b.id), library.GetAllBuildings().Select(b => b.id));
        Assert.All(library.buildings, b => Assert.True(b.GetMaxExpOnCurrentLevel() > 0));
        Assert.Equal("hero_archer", library.GetBuildingIdByUnitId("archer"));
        Assert.True(library.GetSummonPrice(1) > 0);
    }

    [Fact]
    public void The_base_catalogue_lists_every_parameter_with_a_price()
    {
        var stats = Assets.Load<BaseStatsData>("BaseStatsData");
        // Goes through the enum itself, so a newly added parameter fails here until some upgrade
        // lists it with a price above zero. None is left out because it stands for no parameter.
        foreach (var p in Enum.GetValues<BaseUpgradeParamName>().Where(p => p != BaseUpgradeParamName.None))
        {
            Assert.NotNull(stats.GetUpgradeData(p));
            Assert.True(stats.GetPrice(p) > 0, $"{p} has no price");
        }
        Assert.True(stats.GetParamValue<int>(BaseUpgradeParamName.BaseHealth) > 0);
        Assert.True(stats.GetParamValue<int>(BaseUpgradeParamName.MaxEnergy) > 0);
        Assert.True(stats.shieldDuration > 0f);
    }
}
