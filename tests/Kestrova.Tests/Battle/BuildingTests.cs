/*
 * Exercises hero buildings on the city slots through the battle hub, with the placing, card and
 * energy parts attached and real warrior content behind test-made hero data. Each test raises a
 * hub or building event, or asks the placer for a building, then steps frames and reads the
 * outcome from the battle model, the slots and the log. Placement is asynchronous, so a building
 * is in the model only after some frames have run. The helpers make the hero data, put units
 * straight into the model and wait for a building to stand; time advances only when a test steps
 * it.
 */
using System.Numerics;
using Engine;
using Vantrel;

namespace Kestrova.Tests.Battle;

/// <summary>Hero buildings on the city slots: placement, the unit cap, the tap boost, card abilities and the cases where a card cannot be placed.</summary>
public sealed class BuildingTests : BattleFixture
{
    /// <summary>
    /// The start event comes last because BuildBattle must first attach the parts and fill the
    /// hub's references, the building slots and unit containers among them.
    /// </summary>
    public BuildingTests()
    {
        BuildBattle(typeof(BattleBuildings), typeof(BattleCards), typeof(BattleEnergy));
        Battle.CallEventStart();
    }

    private BattleBuildings Placer => Battle.GetComponent<BattleBuildings>()!;

    /// <summary>
    /// Makes and registers a hero whose upgrade values the test controls, while its unit, building
    /// template and feedbacks are borrowed from the warrior; that is why its units are called
    /// Warrior_1 and so on. The asset names end in the production number but the id is fixed, so
    /// two heroes with equal production in one test would share every name.
    /// </summary>
    private static BuildingData Hero(int production, float cooldown, int cap = 5)
    {
        var upgrade = new BuildingUpgradeData
        {
            name = "TestHeroUpgrade" + production,
            upgradeParams =
            [
                new() { name = BuildingUpgradeName.SpawnCooldown, valueType = UpgradeValueType.Float, initialValueF = cooldown },
                new() { name = BuildingUpgradeName.Experience, valueType = UpgradeValueType.Int, initialValueI = 10 },
                new() { name = BuildingUpgradeName.Production, valueType = UpgradeValueType.Int, initialValueI = production },
            ],
        };
        Assets.Register(upgrade);
        var warrior = Assets.Load<BuildingData>("HeroWarrior");
        var hero = new BuildingData
        {
            name = "TestHero" + production, id = "hero_test", unlockLevel = 1, unitsMaxCountMod = cap,
            characterData = warrior.characterData, reference = warrior.reference, upgradeData = upgrade, feedbacks = warrior.feedbacks,
        };
        Assets.Register(hero);
        return hero;
    }

    /// <summary>
    /// Adds a living unit without any building producing it, so a test can fill the hero's ranks
    /// beforehand. It is prepared with the hero's data before it joins the list, since UnitsOf
    /// recognises a hero's units by that data.
    /// </summary>
    private CharacterMaster UnitOf(BuildingData hero)
    {
        var data = hero.characterData!;
        var go = Host.Templates.Get(data.reference.address).Instantiate(Battle.refs.playerUnitsContainer);
        go.transform.position = new Vector3(0f, -3f, 0f);
        var unit = go.GetComponent<CharacterMaster>()!;
        unit.CallEventPrepare(data, hero, false);
        Battle.model.playerUnits.Add(unit);
        return unit;
    }

    /// <summary>
    /// Starts the asynchronous placement and steps frames until the model holds the building. The
    /// final lookup demands exactly one building with this data, so call it once per hero.
    /// </summary>
    private BuildingMaster Place(BuildingData hero)
    {
        RunOnLoop(() => Placer.SpawnBuilding(hero));
        Assert.True(Host.RunUntil(() => Battle.model.buildings.Exists(b => b.model.data == hero), 30, Frame));
        return Battle.model.buildings.Single(b => b.model.data == hero);
    }

    /// <summary>
    /// Dead units are left out even if the list still holds them, so the count is of living units
    /// only.
    /// </summary>
    private int UnitsOf(BuildingData hero) => Battle.model.playerUnits.Count(u => u.model.buildingData == hero && !u.isDead);

    [Fact]
    public void With_14_of_15_alive_a_batch_of_three_makes_one_unit_and_halts_until_room_is_made()
    {
        var hero = Hero(production: 3, cooldown: 5f);
        for (int i = 0; i < 14; i++) UnitOf(hero);
        var building = Place(hero);

        RunSeconds(1f);
        Assert.Equal(15, UnitsOf(hero));
        Assert.True(building.model.isSpawnStopped);
        Assert.Equal(0, building.GetComponent<BuildingSpawn>()!.unitsInSpawnCount);

        // two of the units made before the building, then one it produced: only a death of its own units resumes it
        var produced = Battle.model.playerUnits.Last(u => u.model.buildingData == hero);
        // Copied into an array before anything is destroyed, so the loop below does not walk the
        // live unit list while units die.
        var doomed = Battle.model.playerUnits.Take(2).Append(produced).ToArray();
        OnLoop(() => { foreach (var u in doomed) u.CallEventDestroy(false); });
        Host.RunFrames(2, Frame);
        Assert.False(building.model.isSpawnStopped);
        Assert.Equal(12, UnitsOf(hero));
        RunSeconds(4.5f); // a resumed building waits a whole cooldown
        Assert.Equal(12, UnitsOf(hero));
        // That makes 6 seconds since the deaths: the 5 second cooldown has passed and the whole
        // batch of three has arrived, 12 + 3 = 15.
        RunSeconds(1.5f);
        Assert.Equal(15, UnitsOf(hero));
    }

    /// <summary>
    /// The 30 second cooldown keeps a second batch out of the one second run, so exactly the two
    /// units of the first batch are examined.
    /// </summary>
    [Fact]
    public void Produced_units_are_named_in_arrival_order_and_carry_the_building_abilities()
    {
        var hero = Hero(production: 2, cooldown: 30f);
        var building = Place(hero);
        var toughness = Assets.Load<AbilityData>("CardToughness");
        building.CallEventAddAbility(toughness);
        RunSeconds(1f);
        var units = Battle.model.playerUnits.Where(u => u.model.buildingData == hero).ToArray();
        Assert.Equal(2, units.Length);
        Assert.EndsWith("_1", units[0].gameObject.name);
        Assert.EndsWith("_2", units[1].gameObject.name);
        Assert.All(units, u => Assert.True(u.abilitiesRepository.HasAbility(toughness.abilityId)));
    }

    /// <summary>A batch of three, frame by frame: the first unit in the frame after the building's first, the others an interval apart each; a pause drops the ones still waiting.</summary>
    [Fact]
    public void A_batch_arrives_unit_by_unit_at_its_interval_and_a_pause_drops_the_units_still_waiting()
    {
        var hero = Hero(production: 3, cooldown: 4f);
        // Place is not used here because it would step frames itself, and the frame numbers in the
        // log must count from the request.
        RunOnLoop(() => Placer.SpawnBuilding(hero));
        var log = new List<string>();
        int seen = 0;
        for (int frame = 0; frame < 300; frame++)
        {
            // The second batch began at frame 243 and its next unit would be due 15 frames later,
            // at 258. Pausing at 250 falls between the two, leaving units to drop.
            if (frame == 250) OnLoop(() => Battle.CallEventChangeState(RoundState.Pause));
            Host.Step(Frame);
            var units = Battle.model.playerUnits.Where(u => u.model.buildingData == hero).ToList();
            // Logs only units not seen before, by their index, which works because the list just
            // grows here.
            for (; seen < units.Count; seen++) log.Add($"{frame}: {units[seen].gameObject.name} at {units[seen].transform.position.Y:F2}");
        }
        var building = Battle.model.buildings.Single(b => b.model.data == hero);

        Assert.Equal(["2: Warrior_1 at -1.50", "17: Warrior_2 at -1.50", "32: Warrior_3 at -1.50", "243: Warrior_4 at -1.50"], log);
        Assert.Equal(0, building.GetComponent<BuildingSpawn>()!.unitsInSpawnCount);
    }

    [Fact]
    public void A_tap_boost_costs_energy_only_when_it_can_be_paid_and_speeds_production_for_a_while()
    {
        var hero = Hero(production: 1, cooldown: 30f);
        var building = Place(hero);
        var energy = Setting<BattleSettings>().energySettings;

        Battle.model.energy = energy.boostPrice - 1;
        building.CallEventClick();
        Assert.Equal(energy.boostPrice - 1, Battle.model.energy);
        Assert.Equal(energy.normalSpawnTimerSpeed, building.model.spawnTimerSpeed);

        // Twice the price leaves enough for another boost after the first, so the refusal of the
        // second click can only come from the boost already running.
        Battle.model.energy = energy.boostPrice * 2;
        OnLoop(building.CallEventClick);
        Assert.Equal(energy.boostPrice, Battle.model.energy);
        Assert.Equal(energy.boostSpawnTimerSpeed, building.model.spawnTimerSpeed);
        building.CallEventClick(); // a boost is running: no second one, nothing spent
        Assert.Equal(energy.boostPrice, Battle.model.energy);

        RunSeconds(energy.boostDuration + 0.1f);
        Assert.Equal(energy.normalSpawnTimerSpeed, building.model.spawnTimerSpeed);
    }

    /// <summary>
    /// From a base production of 1, adding 1 and then 100 percent gives (1 + 1) × 2 = 4, while the
    /// reverse order gives 1 × 2 + 1 = 3. A constant replaces the value, so 5 and then 1 gives 6.
    /// </summary>
    [Theory]
    [InlineData(new[] { ValueChangeType.Add, ValueChangeType.Percent }, new[] { 1f, 100f }, 4f)]
    [InlineData(new[] { ValueChangeType.Percent, ValueChangeType.Add }, new[] { 100f, 1f }, 3f)]
    [InlineData(new[] { ValueChangeType.Constant, ValueChangeType.Add }, new[] { 5f, 1f }, 6f)]
    public void Building_stat_abilities_apply_in_card_order_from_the_base_value(ValueChangeType[] changes, float[] values, float expected)
    {
        var building = Place(Hero(production: 1, cooldown: 30f));
        for (int i = 0; i < changes.Length; i++)
        {
            var ability = new AbilityData { name = "Prod" + i, abiltyType = AbiltyType.ChangeBuildingStat };
            ability.buildingStatAbility.statName = BuildingUpgradeName.Production;
            ability.buildingStatAbility.changeType = changes[i];
            ability.buildingStatAbility.value = values[i];
            building.CallEventAddAbility(ability);
        }
        Assert.Equal(expected, building.stats.GetStat(BuildingUpgradeName.Production)!.value);
        // A repeated update must start again from the base value; building on the previous result
        // would apply every ability twice.
        building.GetComponent<BuildingAbility>()!.UpdateStats();
        Assert.Equal(expected, building.stats.GetStat(BuildingUpgradeName.Production)!.value);
    }

    [Fact]
    public void Two_building_cards_at_once_take_the_first_two_slots_and_a_repeated_one_only_logs()
    {
        Assets.Load<BuildingData>("HeroArcher").Unlock();
        var warrior = Assets.Load<CardData>("CardWarrior");
        var archer = Assets.Load<CardData>("CardArcher");
        // Both cards arrive in one go, before either building stands, so the second must not be
        // given the slot the first is still heading for.
        OnLoop(() =>
        {
            Battle.CallEventAddCard(warrior);
            Battle.CallEventAddCard(archer);
        });
        Host.RunFrames(3, Frame);
        var slots = Battle.refs.buildingSlots;
        Assert.Equal("hero_warrior", slots[0].building!.model.data!.id);
        Assert.Equal("hero_archer", slots[1].building!.model.data!.id);
        Assert.False(slots[0].IsEmpty());

        OnLoop(() => Battle.CallEventAddCard(warrior));
        Host.RunFrames(3, Frame);
        Assert.Equal(2, Battle.model.buildings.Count);
        Assert.Contains("Building with id hero_warrior already spawned.", Errors);
    }

    [Fact]
    public void With_no_free_slot_the_card_is_refused_and_the_battle_goes_on()
    {
        Battle.refs.buildingSlots = [];
        OnLoop(() => Battle.CallEventAddCard(Assets.Load<CardData>("CardWarrior")));
        Host.RunFrames(3, Frame);
        Assert.Empty(Battle.model.buildings);
        // A full city is logged as a warning, unlike a repeated building, which is logged as an
        // error; hence the empty error list below.
        Assert.Contains(Host.Log.Entries, e => e.type == LogType.Warning && e.message.StartsWith("Empty slot for building not found.", StringComparison.Ordinal));
        Assert.Empty(Errors);
    }

    [Fact]
    public void An_ability_card_that_comes_before_its_building_waits_for_it()
    {
        var blades = Assets.Load<CardData>("Warrior_Blades");
        OnLoop(() =>
        {
            Battle.CallEventAddCard(Assets.Load<CardData>("CardWarrior"));
            Battle.CallEventAddCard(blades); // the building's template is still on its way
        });
        // Shows that the ability card really did come first: no frame has yet brought the building
        // in.
        Assert.Empty(Battle.model.buildings);
        Host.RunFrames(3, Frame);
        var building = Assert.Single(Battle.model.buildings);
        Assert.Equal([blades], building.model.cards);
        Assert.True(building.abilitiesRepository.HasAbility("CardSharpBlades"));

        OnLoop(() => Battle.CallEventAddCard(Assets.Load<CardData>("Archer_Volley"))); // no archery at all: refused
        Assert.Contains(Host.Log.Entries, e => e.type == LogType.Warning && e.message.StartsWith("Player with id hero_archer not spawned", StringComparison.Ordinal));
        Assert.Empty(Errors);
    }
}
