/*
 * Builds small data assets in memory and checks the numbers that units, heroes and base upgrades
 * work out from them. The generic Upgrade helper makes and registers the upgrade data; Prepare
 * wraps it in a unit kind and Hero in a building with a unit kind of its own. The tests then read
 * stats, spend experience, summon or query a catalogue. A parameter of the loaded BaseStatsData
 * and the current culture are changed for a while, and finally blocks put them back so that later
 * tests don't see them.
 */
using System.Globalization;
using Engine;
using Engine.Storage;
using Vantrel;

namespace Kestrova.Tests.Units;

/// <summary>Unit stats at preparation, heroes and their summon, and the base upgrade catalogue, on assets made in the test.</summary>
public sealed class CatalogueTests : UnitsFixture
{
    /// <summary>
    /// Makes upgrade data for any family: T is the asset type and TName the enum of its parameters.
    /// Each value fills both the int and the float field, so one tuple form serves every value
    /// type. The int cast cuts towards zero: 7.9 is stored as 7 and 7.9, and -0.5 as 0 and -0.5. A
    /// null calc leaves the parameter without an algorithm.
    /// </summary>
    private static T Upgrade<T, TName>(string name, int levels, params (TName stat, UpgradeValueType type, float value, UpgradeCalcBase? calc)[] ps)
        where T : BaseUpgradeData<TName>, new() where TName : struct, Enum
    {
        var d = new T
        {
            name = name,
            levelsCount = levels,
            upgradeParams = ps.Select(p => new BaseUpgradeData<TName>.UpgradeParams
            {
                name = p.stat, valueType = p.type, initialValueI = (int)p.value, initialValueF = p.value, algorithm = p.calc,
            }).ToArray(),
        };
        Assets.Register(d);
        return d;
    }

    /// <summary>
    /// Prepares a unit from exactly the given parameters. It instantiates the Warrior template
    /// itself and raises the prepare event with its own data, borrowing only the Warrior's weapon
    /// and feedbacks, so the Warrior's own stats do not mix in.
    /// </summary>
    private CharacterMaster Prepare(bool isPlayer, params (CharacterUpgradeName stat, UpgradeValueType type, float value)[] ps)
    {
        // The Guid gives each kind, and the upgrade data registered under the same name, a name of
        // its own, so the rows of a theory do not meet in the asset registry.
        var data = new CharacterData { name = "Kind" + Guid.NewGuid().ToString("N"), isPlayer = isPlayer, weaponData = Kind("Warrior").weaponData };
        data.upgradeData = Upgrade<CharacterUpgradeData, CharacterUpgradeName>(data.name, 1, ps.Select(p => (p.stat, p.type, p.value, (UpgradeCalcBase?)null)).ToArray());
        data.feedbacks = Kind("Warrior").feedbacks;
        var go = Host.Templates.Get("Units/Warrior").Instantiate();
        var unit = go.GetComponent<CharacterMaster>()!;
        unit.CallEventPrepare(data, null, false);
        return unit;
    }

    /// <summary>
    /// The bonuses are percentages, and the rows fit a bonus that is rounded by itself, halves to
    /// the even number, before it is added. Player: 120 + 18 = 138 and 20 + 3 = 23. Enemy: 10% of
    /// 95 is 9.5, rounded to 10, giving 105; 50% of 5 is 2.5, rounded to 2, giving 7. Rounding the
    /// sum instead would break the last row. Enemy damage stays 20 although the bought bonus is 15.
    /// </summary>
    [Theory]
    [InlineData(true, 120, 20, 0f, 15f, 138, 23)]
    [InlineData(false, 95, 20, 10f, 15f, 105, 20)]
    [InlineData(false, 5, 20, 50f, 15f, 7, 20)]
    public void Prepared_stats_add_the_bought_bonus_to_player_units_and_the_level_health_bonus_to_enemies(
        bool isPlayer, int health, int damage, float enemyHealthMod, float unitDamage, int expectedHealth, int expectedDamage)
    {
        Level.enemyHealthMod = enemyHealthMod;
        var armory = Assets.Load<BaseStatsData>("BaseStatsData").GetUpgradeData(BaseUpgradeParamName.UnitDamage);
        var param = armory.upgradeParams.First(p => p.name == BaseUpgradeParamName.UnitDamage);
        var saved = (param.algorithm, param.initialValueF);
        // Without its algorithm the parameter rests on the initial value set next, so the bonus is
        // the row's number whatever the shipped curve says.
        param.algorithm = null;
        param.initialValueF = unitDamage;
        try
        {
            var unit = Prepare(isPlayer, (CharacterUpgradeName.Health, UpgradeValueType.Int, health), (CharacterUpgradeName.Damage, UpgradeValueType.Int, damage),
                (CharacterUpgradeName.Speed, UpgradeValueType.Float, 1.5f), (CharacterUpgradeName.Piercing, UpgradeValueType.Bool, 1f));
            Assert.Equal(expectedHealth, unit.stats.GetStatValue(CharacterUpgradeName.Health, 0));
            Assert.Equal(expectedDamage, unit.stats.GetStatValue(CharacterUpgradeName.Damage, 0));
            // Piercing was passed in as a Bool but must not appear among the stats; the numeric
            // ones keep the order in which they were given.
            Assert.Equal([CharacterUpgradeName.Health, CharacterUpgradeName.Damage, CharacterUpgradeName.Speed], unit.stats.stats.Select(s => s.statName));
        }
        finally { (param.algorithm, param.initialValueF) = saved; }
    }

    /// <summary>
    /// The negative row tells rounding down from cutting off: -0.5 must give -1, while a plain int
    /// cast would give 0.
    /// </summary>
    [Theory]
    [InlineData(7.9f, 7)]
    [InlineData(-0.5f, -1)]
    public void Base_damage_of_a_float_parameter_is_rounded_down(float damage, int expected)
    {
        var data = new CharacterData { name = "Floaty" };
        data.upgradeData = Upgrade<CharacterUpgradeData, CharacterUpgradeName>("Floaty", 1, (CharacterUpgradeName.Damage, UpgradeValueType.Float, damage, null));
        Assert.Equal(expected, data.GetBaseDamage());
    }

    /// <summary>
    /// Makes a hero and its unit kind with the same number of levels. The experience needed starts
    /// at 10 and grows by 10 a level, so level 1 asks for 10 and level 2 for 20. The unit's upgrade
    /// data has no parameters, only a level to be raised along with the hero's.
    /// </summary>
    private BuildingData Hero(string id, int unlockLevel, int levels = 5)
    {
        var hero = new BuildingData { name = "Hero_" + id, id = id, unlockLevel = unlockLevel };
        hero.upgradeData = Upgrade<BuildingUpgradeData, BuildingUpgradeName>("Up_" + id, levels,
            (BuildingUpgradeName.Experience, UpgradeValueType.Int, 10f, new UpgradeCalcIncrement { valueType = UpgradeValueType.Int, valueI = 10 }));
        hero.characterData = new CharacterData { name = "Unit_" + id, characterId = id + "_unit" };
        hero.characterData.upgradeData = Upgrade<CharacterUpgradeData, CharacterUpgradeName>("UnitUp_" + id, levels);
        Assets.Register(hero);
        return hero;
    }

    [Fact]
    public void A_hero_upgrade_spends_exactly_the_experience_needed_and_raises_its_unit_kind_with_it()
    {
        var hero = Hero("h1", 1);
        Assert.False(hero.isLocked);
        // One point short of the 10 needed: the upgrade logs an error instead of throwing and
        // leaves the level at 1. One more point then makes it pass and brings the experience to 0.
        hero.AddExperience(9);
        hero.Upgrade();
        Assert.Contains("Can't upgrade current exp = 9 for level need 10.", Errors);
        Assert.Equal(1, hero.upgradeData!.level);
        hero.AddExperience(1);
        hero.Upgrade();
        Assert.Equal(0, hero.experience);
        Assert.Equal(2, hero.upgradeData.level);
        Assert.Equal(2, hero.characterData!.upgradeData!.level);
        Assert.Equal(20, hero.GetMaxExpOnCurrentLevel());
        Assert.Equal(0, Prefs.GetInt("Hero_h1_experience"));
    }

    [Fact]
    public void A_hero_at_its_last_level_keeps_its_experience()
    {
        var hero = Hero("h2", 1, levels: 1);
        // 50 is well above the 10 needed, so only the level limit can refuse this upgrade.
        hero.AddExperience(50);
        hero.Upgrade();
        Assert.Equal(50, hero.experience);
        Assert.Equal(1, hero.upgradeData!.level);
        Assert.Contains(Errors, e => e.StartsWith("Can't upgrade h2", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("cs-CZ")] // "ch" sorts after "h"
    [InlineData("da-DK")] // "aa" sorts after "z"
    [InlineData("tr-TR")]
    public void Heroes_of_one_unlock_level_are_listed_by_asset_name_alike_on_every_device(string culture)
    {
        // The unlock level comes first, so iron at 0 leads although its name falls between
        // hammerer and zeta. The other four tie at 1 and are ordered by name; under Danish rules a
        // culture-aware comparison would put aardvark last.
        var heroes = new[] { Hero("zeta", 1), Hero("hammerer", 1), Hero("cleric", 1), Hero("aardvark", 1), Hero("iron", 0) };
        var library = new BuildingLibrary { name = "Lib", buildings = heroes };
        var old = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            Assert.Equal(["iron", "aardvark", "cleric", "hammerer", "zeta"], library.GetAllBuildings().Select(b => b.id));
        }
        finally { CultureInfo.CurrentCulture = old; }
    }

    [Fact]
    public void A_summon_draws_six_times_from_the_unlocked_heroes_then_repeats_earlier_draws()
    {
        var heroes = new[] { Hero("a", 1), Hero("b", 0), Hero("c", 1), Hero("locked", 5) };
        var library = new BuildingLibrary { name = "Lib", buildings = heroes, summonSetings = [new() { summonIndex = 2, summonCount = 10, summonPrice = 100 }] };
        // Repeated because one lucky run could miss a locked hero that was wrongly in the draw.
        // With three heroes unlocked, ten draws can hold three different ones at most.
        for (int run = 0; run < 20; run++)
        {
            var drawn = library.GetSummons(2);
            Assert.Equal(10, drawn.Count);
            Assert.DoesNotContain(heroes[3], drawn);
            Assert.True(drawn.Distinct().Count() <= 3);
        }
        Assert.Equal(100, library.GetSummonPrice(2));
        // A missing index or id throws with a message naming it rather than returning null.
        var e = Assert.Throws<NullReferenceException>(() => library.GetSummonSeting(9));
        Assert.Equal("Summon Settings with index 9 not found in CharacterLibrary.", e.Message);
        Assert.Equal("Building with id nope not found in building library.", Assert.Throws<NullReferenceException>(() => library.GetBuilding("nope")).Message);
        library.AddExperience([new("a", 2), new("c", 3)]);
        Assert.Equal((2, 3), (heroes[0].experience, heroes[2].experience));
    }

    [Fact]
    public void Card_buffs_lock_their_card_until_the_hero_reaches_the_buff_level_and_ability_buffs_unlock_abilities()
    {
        var hero = Hero("buffed", 1);
        var card = new CardData { name = "FireCard" };
        var ability = new AbilityData { name = "Tough" };
        hero.buffs = [new BuildingBuffData { buffType = HeroBuffType.Card, cardData = card, unlockedOnLevel = 2 },
                      new BuildingBuffData { buffType = HeroBuffType.Ability, abilityData = ability, unlockedOnLevel = 2 }];
        // True means that a buff still holds the card back: it is true for FireCard at level 1 and
        // turns false at level 2, the buff's level. A card that no buff names gives false from the
        // start.
        Assert.True(hero.IsCanUseCardByBuff("FireCard"));
        Assert.False(hero.IsCanUseCardByBuff("OtherCard"));
        Assert.Empty(hero.GetPassiveAbilities());
        hero.AddExperience(10);
        hero.Upgrade();
        Assert.False(hero.IsCanUseCardByBuff("FireCard"));
        Assert.Equal([ability], hero.GetPassiveAbilities());
        Assert.True(hero.IsBuffUnlockedOnThisLevel(0));
        // The two buffs have the indexes 0 and 1, so 2 is the first index out of range.
        Assert.Equal("Buff with index 2 is out of range.", Assert.Throws<NullReferenceException>(() => hero.IsBuffLocked(2)).Message);
    }

    [Fact]
    public void The_base_catalogue_answers_from_the_first_upgrade_that_lists_a_parameter()
    {
        // Walls lists the price, health and regeneration together, and they share one level. The
        // price goes from 100 at level 1 to 200 at level 2, and health from 500 to 550. The second
        // asset also lists BaseHealth, with a value of 1, so an answer of 500 shows that the first
        // match wins.
        var walls = Upgrade<BaseStatsUpgradeData, BaseUpgradeParamName>("Walls", 3,
            (BaseUpgradeParamName.Price, UpgradeValueType.Int, 0f, new UpgradeCalcPrice { valueType = UpgradeValueType.Int, priceDelta = 100, priceMod = 1 }),
            (BaseUpgradeParamName.BaseHealth, UpgradeValueType.Int, 500f, new UpgradeCalcIncrement { valueType = UpgradeValueType.Int, valueI = 50 }),
            (BaseUpgradeParamName.BaseRegen, UpgradeValueType.Int, 2f, null));
        var other = Upgrade<BaseStatsUpgradeData, BaseUpgradeParamName>("OtherWalls", 3, (BaseUpgradeParamName.BaseHealth, UpgradeValueType.Int, 1f, null));
        var catalogue = new BaseStatsData { upgradeDatas = [walls, other] };
        Assert.Equal(500, catalogue.GetParamValue<int>(BaseUpgradeParamName.BaseHealth));
        Assert.Equal(100, catalogue.GetPrice(BaseUpgradeParamName.BaseRegen));
        // Upgrading by way of BaseRegen raises the whole Walls asset, which is why the level,
        // value and price asked for through BaseHealth move too.
        catalogue.Upgrade(BaseUpgradeParamName.BaseRegen);
        Assert.Equal(2, catalogue.GetLevel(BaseUpgradeParamName.BaseHealth));
        Assert.Equal(550, catalogue.GetParamValue<int>(BaseUpgradeParamName.BaseHealth));
        Assert.Equal(200, catalogue.GetPrice(BaseUpgradeParamName.BaseHealth));
        // Neither upgrade lists MaxEnergy, so the lookup has to throw.
        var e = Assert.Throws<NullReferenceException>(() => catalogue.GetUpgradeData(BaseUpgradeParamName.MaxEnergy));
        Assert.Equal("UpgradeData for MaxEnergy not found in BaseStatsData", e.Message);
    }
}
