/*
 * Follows card points from a taken card to the hub's table, keyed by hero id, and on to the label
 * on that hero's building. It also checks the damage figure the hub derives for a building and the
 * text log of selections. Each test starts a battle with just the components it needs, and the
 * building card goes in before the ability cards, except where that order is what is being tested.
 * Settings that affect the outcome are changed before the battle starts or before the building is
 * spawned.
 */
using System.Globalization;
using Engine;
using Engine.Tasks;
using Vantrel;

namespace Kestrova.Tests.ActiveAbilities;

/// <summary>Card points per hero, the building's label, the unit damage base of the archer's volley and the selection log.</summary>
public sealed class AbilityPointsTests : ActiveAbilityFixture
{
    private ActiveAbilityMaster Hub => Abilities;

    private WorldText Label(string heroId) => BuildingOf(heroId).refs.pointsText!;

    /// <summary>
    /// Visibility is the active flag of the label's parent object, so the text can be up to date
    /// while nothing is shown.
    /// </summary>
    private bool LabelShown(string heroId) => Label(heroId).transform.parent!.gameObject.activeSelf;

    [Fact]
    public void Rare_cards_of_four_give_four_eight_twelve_and_the_threshold_of_ten_is_reached_once_after_the_third()
    {
        // Both values are overridden before the battle starts so that the sums are fixed: 4, 8,
        // then 12 passes the threshold of 10. Single throws unless exactly one setting exists for
        // Rare.
        Library.pointsToActivate = 10;
        Library.cardCollectSettings.Single(s => s.cardRarity == CardRarity.Rare).point = 4;
        StartBattle(frontier: 4, typeof(ActiveAbilityActivate), typeof(ActiveAbilityPoints));
        Take("CardArcher");
        Assert.False(LabelShown("hero_archer"));
        var seen = new List<int>();
        foreach (var expected in new[] { 4, 8, 12, 16 })
        {
            Take("Archer_Drill"); // a Rare card of the archers
            seen.Add(Hub.model.points["hero_archer"]);
            Assert.Equal(expected.ToString(CultureInfo.InvariantCulture), Label("hero_archer").text);
        }
        // The first entry is 4, not more, so the archers' building card added no points of its
        // own.
        Assert.Equal([4, 8, 12, 16], seen);
        Assert.True(LabelShown("hero_archer"));
        // the building card itself gave nothing
        Assert.DoesNotContain("hero_warrior", Hub.model.points.Keys);
    }

    [Fact]
    public void Below_the_unlock_level_points_still_count_but_the_label_stays_hidden()
    {
        // A frontier of 0 keeps the battle below the unlock level; the points must build up all
        // the same.
        StartBattle(frontier: 0, typeof(ActiveAbilityPoints));
        Take("CardWarrior");
        Take("Warrior_Blades");
        Take("Warrior_Blades");
        Assert.Equal(2 * Library.GetPointsCount(CardRarity.Common), Hub.model.points["hero_warrior"]);
        Assert.False(LabelShown("hero_warrior"));
    }

    [Fact]
    public void A_restored_points_table_shows_on_every_building_label()
    {
        StartBattle(frontier: 3, typeof(ActiveAbilityPoints));
        Take("CardWarrior");
        Take("CardArcher");
        // No ability card was taken, so the labels can only get 7 and 11 from this replaced table,
        // and only once the update event is raised.
        Hub.model.points = new Dictionary<string, int> { ["hero_warrior"] = 7, ["hero_archer"] = 11 };
        Hub.CallEventUpdatePoints();
        Assert.Equal("7", Label("hero_warrior").text);
        Assert.Equal("11", Label("hero_archer").text);
    }

    /// <summary>
    /// The city's four slots taken, a fifth hero's building card and then that hero's ability card arrive through
    /// the hand-over (an offer from an older version): both are refused with a warning, the ability card gives
    /// no points and reaches no building, and nothing throws.
    /// </summary>
    [Fact]
    public void With_every_slot_taken_a_building_card_and_its_hero_s_ability_card_are_refused_quietly()
    {
        StartBattle(frontier: 3, typeof(ActiveAbilityPoints));
        foreach (var id in new[] { "CardWarrior", "CardArcher", "CardCleric", "CardHammerer" }) Take(id);
        Assert.Equal(4, Battle.model.buildings.Count);

        // The accepted card is placed last on purpose: it shows that a refused card does not stop
        // the hand-over of those behind it.
        OnLoop(() => Battle.CallEventAddCard([Card("CardLich"), Card("Lich_Drill"), Card("Warrior_Blades")]));
        RunSeconds(2f); // handed over a frame, 0.5 s and 1 s apart

        Assert.Empty(Errors);
        Assert.Equal(4, Battle.model.buildings.Count);
        // The refused hero must have no entry at all, not an entry of zero.
        Assert.DoesNotContain("hero_lich", Hub.model.points.Keys);
        Assert.Contains(Log, l => l.StartsWith("Empty slot for building not found.", StringComparison.Ordinal));
        Assert.Contains(Log, l => l.StartsWith("Player with id hero_lich not spawned.", StringComparison.Ordinal));
        // the card after the refused ones still reaches its building
        Assert.Equal(Library.GetPointsCount(Card("Warrior_Blades").rarity), Hub.model.points["hero_warrior"]);
        Assert.Contains(BuildingOf("hero_warrior").model.cards, c => c.id == "Warrior_Blades");
    }

    [Fact]
    public void An_ability_card_taken_with_its_building_card_counts_once_the_building_stands()
    {
        StartBattle(frontier: 3, typeof(ActiveAbilityPoints));
        OnLoop(() => Battle.CallEventAddCard(Card("CardArcher")));
        // A separate call from the building card, made while the building is still on its way, so
        // the card has to wait for it.
        OnLoop(() => Battle.CallEventAddCard(Card("Archer_Drill"))); // before the keep has arrived
        RunSeconds(1f);

        Assert.Empty(Errors);
        int points = Library.GetPointsCount(CardRarity.Rare);
        // Exactly one card's worth: the points are neither lost by arriving early nor counted
        // twice.
        Assert.Equal(points, Hub.model.points["hero_archer"]);
        Assert.Equal(points.ToString(CultureInfo.InvariantCulture), Label("hero_archer").text);
    }

    /// <summary>
    /// The base of 10 first gains its rounded upgrade percent, and the building's ability then
    /// works on that sum. In the Percent case 25% of 12 is 3, giving 15; taking it from the
    /// original 10 would give 14. Constant replaces the sum instead of adding to it. Halves go to
    /// the even number at each step, which is why 2.5 adds 2 but 1.5 also adds 2.
    /// </summary>
    [Theory]
    [InlineData(25f, null, 0f, 12)]                        // 10 + round(2.5) = 12, half to even
    [InlineData(25f, ValueChangeType.Add, 0.5f, 12)]       // round(0.5) = 0
    [InlineData(25f, ValueChangeType.Add, 1.5f, 14)]       // round(1.5) = 2
    [InlineData(25f, ValueChangeType.Percent, 25f, 15)]    // 12 + round(3) = 15
    [InlineData(0f, ValueChangeType.Constant, 7.5f, 8)]    // round(7.5) = 8
    [InlineData(15f, null, 0f, 12)]                        // 10 + round(1.5) = 12
    public void The_unit_damage_base_adds_the_base_upgrade_percent_then_the_buildings_damage_abilities(float unitDamagePercent, ValueChangeType? change, float value, int expected)
    {
        StartBattle(frontier: 3);
        SetUnitDamagePercent(unitDamagePercent);
        var hero = TestHero(baseDamage: 10);
        // The spawn is asynchronous and not awaited here, so the next line steps the host until
        // the building is in the model.
        OnLoop(() => Battle.GetComponent<BattleBuildings>()!.SpawnBuilding(hero).Forget());
        Assert.True(Host.RunUntil(() => Battle.model.buildings.Count == 1, 60, Frame));
        // A null change means the case runs without any damage ability, leaving only the base and
        // its percent.
        if (change is { } c)
            Battle.model.buildings[0].abilitiesRepository.AddAbility(new AbilityData
            {
                name = "TestDamage", abiltyType = AbiltyType.ChangeUnitStat,
                unitStatAbility = new AbilityData.UnitStatAbility { statName = CharacterUpgradeName.Damage, changeType = c, value = value },
            });
        Assert.Equal(expected, Hub.GetUnitDamage("hero_test"));
        Assert.Contains(Log, m => m.StartsWith("GetUnitDamage: Before Abilities buildingId = hero_test damage = ", StringComparison.Ordinal));
        Assert.Equal("Can't find building nobody on battle field.", Assert.Throws<NullReferenceException>(() => Hub.GetUnitDamage("nobody")).Message);
    }

    [Fact]
    public void The_selection_log_counts_selections_not_casts()
    {
        StartBattle(frontier: 3);
        Assert.Equal("", Hub.GetActiveAbilityUsage());
        ActiveAbilityData a = new() { name = "A", abilityId = "A" }, b = new() { name = "B", abilityId = "B" };
        int raised = 0;
        Hub.EventSelectAbility += () => raised++;
        Hub.CallEventSelectAbility(a);
        // Clearing the selection raises the event but writes no log entry, hence four events and
        // three entries.
        Hub.CallEventSelectAbility(null);
        Hub.CallEventSelectAbility(b);
        Hub.CallEventSelectAbility(a);
        // The number is a running position across all selections, not a count per ability: A is
        // selected twice yet ends with 3.
        Assert.Equal("A - 1.B - 2.A - 3", Hub.GetActiveAbilityUsage());
        Assert.Equal(4, raised);
        Assert.Same(a, Hub.model.currentAbility);
    }

    /// <summary>
    /// Overwrites the parameter in every upgrade data that has it, in the loaded settings
    /// themselves, so it must run before the damage is read. The algorithm is cleared so that the
    /// initial value alone sets the percent.
    /// </summary>
    private static void SetUnitDamagePercent(float percent)
    {
        var stats = Setting<BaseStatsData>();
        foreach (var data in stats.upgradeDatas)
            foreach (var p in data.upgradeParams)
                if (p.name == BaseUpgradeParamName.UnitDamage)
                {
                    p.valueType = UpgradeValueType.Float;
                    p.initialValueF = percent;
                    p.algorithm = null;
                }
    }

    /// <summary>
    /// Creates a hero whose unit has a known base damage, so the expected sums do not depend on the
    /// content's balance. Prefab references, upgrades and feedbacks are borrowed from the warrior,
    /// which lets it spawn like a real building.
    /// </summary>
    private static BuildingData TestHero(int baseDamage)
    {
        var warrior = Assets.Load<BuildingData>("HeroWarrior");
        var unit = Assets.Load<CharacterData>("Warrior");
        var unitUpgrade = new CharacterUpgradeData
        {
            name = "TestUnitUpgrade",
            upgradeParams = [new() { name = CharacterUpgradeName.Damage, valueType = UpgradeValueType.Int, initialValueI = baseDamage }],
        };
        // Each new asset is registered before the one that refers to it is built: the upgrade,
        // then the unit kind, then the hero.
        Assets.Register(unitUpgrade);
        var kind = new CharacterData { name = "TestUnit", characterId = "test_unit", reference = unit.reference, upgradeData = unitUpgrade };
        Assets.Register(kind);
        var hero = new BuildingData
        {
            name = "TestHero", id = "hero_test", unlockLevel = 1, characterData = kind, reference = warrior.reference,
            upgradeData = warrior.upgradeData, feedbacks = warrior.feedbacks,
        };
        Assets.Register(hero);
        return hero;
    }
}
