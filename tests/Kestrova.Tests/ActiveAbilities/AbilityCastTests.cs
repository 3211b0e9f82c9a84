/*
 * Runs strokes through the targeting component of a battle built on real content, then checks what
 * the cast did to energy, selection, units and walls. A test starts with StartCastingBattle, sets
 * the energy, selects an ability and aims; that order matters because a press shows a ghost only
 * with a selection and enough energy, and a cast pays the price and drops the selection. A further
 * cast therefore needs energy and selection set again. Battle, Abilities and Library are shared by
 * the helpers and the tests, and delayed effects are reached by stepping frames or seconds.
 */
using System.Numerics;
using Engine;
using Engine.Tasks;
using Kestrova.Content;
using Vantrel;

namespace Kestrova.Tests.ActiveAbilities;

/// <summary>
/// Aiming and casting on the real content: the ghost's radius from energy, out of range, a cancelled aim, the
/// price paid once, and the effect of each of the seven hero abilities as the battle scene sets them up.
/// </summary>
public sealed class AbilityCastTests : ActiveAbilityFixture
{
    /// <summary>
    /// StartCastingBattle adds this component, so the property is usable only after that call.
    /// </summary>
    private ActiveAbilityTargeting Targeting => Abilities.GetComponent<ActiveAbilityTargeting>()!;

    /// <summary>
    /// Builds the battle and adds the targeting and points components to the hub. The container and
    /// target area are assigned inside the batch, before it ends and before the start event is
    /// raised, so the start never meets unset refs.
    /// </summary>
    private void StartCastingBattle()
    {
        Levels.DebugUnlockLevel(3);
        BuildBattle(typeof(BattleBuildings), typeof(BattleCards), typeof(BattleEnergy));
        Host.BeginBatch();
        HeroAbilities.Add(Abilities.gameObject);
        Abilities.gameObject.AddComponent<ActiveAbilityTargeting>();
        Abilities.gameObject.AddComponent<ActiveAbilityPoints>();
        Abilities.refs.abilitiesContainer = Abilities.transform;
        Abilities.refs.targetArea = Battle.refs.targetingArea;
        Host.EndBatch();
        Battle.CallEventStart();
    }

    /// <summary>
    /// The targeting handlers take screen points, so world points go through the main camera and
    /// lose their depth.
    /// </summary>
    private Vector2 Screen(Vector3 world) { var s = Camera.main!.WorldToScreenPoint(world); return new Vector2(s.X, s.Y); }

    /// <summary>
    /// The cast truncates the stat to a whole number, which lets the tests compare health and
    /// damage exactly.
    /// </summary>
    private static int Hp(CharacterMaster unit) => (int)unit.GetComponent<CharacterHealth>()!.healthStat!.currentValue;

    private static int MaxHp(CharacterMaster unit) => (int)unit.GetComponent<CharacterHealth>()!.healthStat!.value;

    private static ActiveAbilityData Ability(string id) => Library.GetAbility(id);

    private void Select(string abilityId) => Abilities.CallEventSelectAbility(Ability(abilityId));

    /// <summary>Press, drag and release at world points, as the input service reports them.</summary>
    private void Aim(Vector3 from, Vector3 to)
    {
        // All three handlers run in one loop callback with no frame between them; the single frame
        // afterwards is what the immediate effect checks rely on.
        OnLoop(() =>
        {
            Targeting.PressHandler(Screen(from));
            Targeting.MoveHandler(Screen(to));
            Targeting.ReleaseHandler(Screen(to));
        });
        Host.RunFrames(1, Frame);
    }

    /// <summary>
    /// Places a unit directly, without waiting for production or a wave. A player kind is prepared
    /// with the library building that produces it, and First throws if there is none; a raider gets
    /// null. The helper adds the unit to the matching model list itself, and that list is what the
    /// summon tests count.
    /// </summary>
    private CharacterMaster Unit(string kind, Vector3 at)
    {
        var data = Assets.Load<CharacterData>(kind);
        var go = Host.Templates.Get(data.reference.address).Instantiate(data.isPlayer ? Battle.refs.playerUnitsContainer : Battle.refs.enemyUnitsContainer);
        go.transform.position = at;
        var unit = go.GetComponent<CharacterMaster>()!;
        var hero = data.isPlayer ? Setting<BuildingLibrary>().buildings.First(b => b.characterData == data) : null;
        unit.CallEventPrepare(data, hero, false);
        (data.isPlayer ? Battle.model.playerUnits : Battle.model.enemyUnits).Add(unit);
        return unit;
    }

    /// <summary>
    /// The number of charges is energy divided by the boost price, rounded down, and the modifier
    /// applies charges minus one times. So 35 / 10 gives 3 charges and +2 modifiers, while 9 / 10
    /// gives 0 charges and shrinks the radius by one. Both functions are checked against the same
    /// value, so the ghost cannot show a different size from the effect.
    /// </summary>
    [Theory]
    [InlineData(25, 10, 1)]   // k = 2: radius v + m
    [InlineData(9, 10, -1)]   // k = 0: radius v − m
    [InlineData(10, 10, 0)]
    [InlineData(35, 10, 2)]
    public void The_ghost_radius_grows_with_energy_charges_above_one(int energy, int boostPrice, int mods)
    {
        var ability = Ability("ArrowRain");
        float v = ability.GetValue(ActiveAbilityValueName.MainValue), m = ability.GetValue(ActiveAbilityValueName.MainValueMod);
        Assert.Equal(v + m * mods, ActiveAbilityTargeting.RadiusFor(ability, energy, boostPrice), 4);
        Assert.Equal(v + m * mods, HeroActiveAbility.ModifiedValue(ability, energy, boostPrice), 4);
    }

    [Fact]
    public void A_press_inside_shows_the_ghost_a_drag_outside_colours_it_and_a_release_there_casts_nothing_and_costs_nothing()
    {
        StartCastingBattle();
        // Two charges at this energy, so the expected ghost scale is the main value plus one
        // modifier.
        Battle.model.energy = 25;
        Select("WarCry");
        OnLoop(() => Targeting.PressHandler(Screen(new Vector3(0f, 1f, 0f))));
        var ghost = Assert.IsType<ActiveAbilityTarget>(Targeting.ghost);
        var ability = Ability("WarCry");
        float radius = ability.GetValue(ActiveAbilityValueName.MainValue) + ability.GetValue(ActiveAbilityValueName.MainValueMod);
        Assert.Equal(radius, ghost.model!.localScale.X, 3);
        // The point at y = -3.5 lies below the target area, while the press at y = 1 was inside
        // it.
        OnLoop(() => Targeting.MoveHandler(Screen(new Vector3(0f, -3.5f, 0f))));
        Assert.True(ghost.isOutOfRange);
        int casts = 0;
        Abilities.EventActivateAbility += _ => casts++;
        OnLoop(() => Targeting.ReleaseHandler(Screen(new Vector3(0f, -3.5f, 0f))));
        Host.RunFrames(1, Frame);
        Assert.Equal(0, casts);
        Assert.Equal(25, Battle.model.energy);
        // A release out of range removes the ghost but keeps the selection, so the player can aim
        // again without choosing the ability anew.
        Assert.Same(ability, Abilities.model.currentAbility);
        Assert.Null(Targeting.ghost);
    }

    [Fact]
    public void Presses_without_a_selection_below_the_price_or_outside_the_area_show_no_ghost_and_a_stopped_aim_casts_nothing()
    {
        StartCastingBattle();
        Battle.model.energy = 25;
        // Each refused press breaks one condition: here no ability is selected, next the point is
        // outside the area, then the energy is one below the price. The accepted press afterwards
        // uses this same point, which shows that the point was not the reason.
        OnLoop(() => Targeting.PressHandler(Screen(new Vector3(0f, 1f, 0f))));
        Assert.Null(Targeting.ghost);
        Select("WarCry");
        OnLoop(() => Targeting.PressHandler(Screen(new Vector3(0f, -3.5f, 0f))));
        Assert.Null(Targeting.ghost);
        Battle.model.energy = Library.energyPrice - 1;
        OnLoop(() => Targeting.PressHandler(Screen(new Vector3(0f, 1f, 0f))));
        Assert.Null(Targeting.ghost);

        Battle.model.energy = 25;
        OnLoop(() => Targeting.PressHandler(Screen(new Vector3(0f, 1f, 0f))));
        Assert.NotNull(Targeting.ghost);
        Targeting.StopTargeting(); // the card pick opened
        Host.RunFrames(1, Frame);
        Assert.Null(Targeting.ghost);
        // The stroke was ended by StopTargeting, so this late release has nothing to complete and
        // the energy stays at 25.
        OnLoop(() => Targeting.ReleaseHandler(Screen(new Vector3(0f, 1f, 0f))));
        Assert.Equal(25, Battle.model.energy);
    }

    [Fact]
    public void A_wall_aims_at_x_zero_and_a_cast_pays_the_price_once_with_the_selection_cleared()
    {
        StartCastingBattle();
        Battle.model.energy = 30;
        Select("IronWall");
        // Nullable, so that no cast at all can be told apart from a cast at the origin.
        Vector3? cast = null;
        Abilities.EventActivateAbility += p => cast = p;
        // Neither end of the stroke has x = 0, so an exact zero in the cast comes from the
        // ability's locked axis, while y = 2 comes from the release point.
        Aim(new Vector3(1.5f, 1f, 0f), new Vector3(-2f, 2f, 0f));
        Assert.NotNull(cast);
        Assert.Equal(0f, cast!.Value.X);
        Assert.Equal(2f, cast.Value.Y, 2);
        Host.RunFrames(2, Frame);
        Assert.Equal(30 - Library.energyPrice, Battle.model.energy);
        Assert.Null(Abilities.model.currentAbility);
        Assert.Equal("IronWall - 1", Abilities.GetActiveAbilityUsage());
    }

    [Fact]
    public void Arrow_rain_hits_every_raider_in_the_circle_once_within_its_delay_range()
    {
        StartCastingBattle();
        // The archers' building must stand, because the expected damage is derived from
        // GetUnitDamage, which throws for a building not on the field.
        Take("CardArcher");
        // The two near raiders stand 0 and about 0.54 from the aim point; the far one stands about
        // 3.5 away.
        var near = new[] { Unit("Grunt", new Vector3(0f, 2f, 0f)), Unit("Grunt", new Vector3(0.5f, 2.2f, 0f)) };
        var far = Unit("Grunt", new Vector3(2.5f, 4.5f, 0f));
        int[] before = near.Select(Hp).ToArray();
        int farBefore = Hp(far);
        Battle.model.energy = 10;
        Select("ArrowRain");
        Aim(new Vector3(0f, 2f, 0f), new Vector3(0f, 2f, 0f));
        // Half-way results round to the even number, so 2.5 becomes 2 and 3.5 becomes 4.
        int damage = (int)MathF.Round(Ability("ArrowRain").GetValue(ActiveAbilityValueName.AdditionalValue) * Abilities.GetUnitDamage("hero_archer"), MidpointRounding.ToEven);
        RunSeconds(0.35f);
        // An exact difference also catches a second hit on the same raider. A dead one is accepted
        // because its health cannot show the full damage.
        for (int i = 0; i < near.Length; i++)
            Assert.True(near[i].isDead || Hp(near[i]) == before[i] - damage, $"raider {i} took {before[i] - Hp(near[i])}, not {damage}");
        Assert.Equal(farBefore, Hp(far));
    }

    [Fact]
    public void Sanctuary_heals_defenders_in_full_then_blesses_them_and_blight_curses_raiders()
    {
        StartCastingBattle();
        Take("CardWarrior");
        var defender = Unit("Warrior", new Vector3(0f, 1f, 0f));
        // The defender is hurt first, otherwise full health after the cast would prove nothing;
        // the later check that the maximum exceeds 20 shows that the blow alone could not kill.
        OnLoop(() => defender.CallEventDamage(20));
        Battle.model.energy = 10;
        Select("Sanctuary");
        Aim(new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 0f));
        Assert.Equal(MaxHp(defender), Hp(defender));
        Assert.True(MaxHp(defender) > 20);
        Assert.True(defender.debuffModel.HasDebuff("sanctified"));

        var raider = Unit("Grunt", new Vector3(0f, 3f, 0f));
        // The previous cast spent the energy, so it is refilled before each further one.
        Battle.model.energy = 10;
        Select("Blight");
        Aim(new Vector3(0f, 3f, 0f), new Vector3(0f, 3f, 0f));
        Assert.True(raider.debuffModel.HasDebuff("blight"));

        Battle.model.energy = 10;
        Select("WarCry");
        Aim(new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 0f));
        Assert.True(defender.debuffModel.HasDebuff("war_cry"));
    }

    [Fact]
    public void A_second_iron_wall_replaces_the_first_at_once_and_a_wall_goes_when_its_time_runs_out()
    {
        StartCastingBattle();
        var berserker = Abilities.GetComponent<ActiveAbilityBerserker>()!;
        // Three charges give the first wall a longer life than the second, so its early end below
        // can only come from being replaced.
        Battle.model.energy = 30; // 5 + 1 × ... from the data: MainValue + MainValueMod × 2
        Select("IronWall");
        Aim(new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 0f));
        var first = berserker.wall!;
        Assert.NotNull(first.GetComponent<WarriorWall>());
        Battle.model.energy = 10;
        Select("IronWall");
        Aim(new Vector3(0f, 2f, 0f), new Vector3(0f, 2f, 0f));
        Host.RunFrames(2, Frame);
        Assert.True(first.IsDestroyed);
        Assert.Contains("DestroyWallAftterDelay: 1", Log);
        var second = berserker.wall!;
        float duration = Ability("IronWall").GetValue(ActiveAbilityValueName.MainValue); // energy 10: no charge above one
        // The two runs straddle the end of the wall's time: for a duration of 5 s it is checked
        // near 4.9 s, still active, and near 5.1 s, already hidden.
        RunSeconds(duration - 0.1f);
        Assert.True(second.IsAlive() && second.activeSelf);
        RunSeconds(0.2f);
        Assert.Contains("DestroyWallAftterDelay: 2", Log);
        Assert.False(second.activeSelf); // hidden, destroyed a second later
        RunSeconds(1.05f);
        Assert.True(second.IsDestroyed);
    }

    [Fact]
    public void The_iron_wall_takes_hits_without_loss_only_in_battle_and_the_storm_wall_slows_raiders_and_goes_in_time()
    {
        StartCastingBattle();
        Battle.model.energy = 10;
        Select("IronWall");
        Aim(new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 0f));
        var wall = Abilities.GetComponent<ActiveAbilityBerserker>()!.wall!.GetComponent<WarriorWall>()!;
        wall.TakeDamage(50);
        Assert.Equal(1, wall.hitCount);
        Assert.False(wall.isDead);
        // Outside the battle state a hit is not even counted, so the count stays at 1. The state
        // is set back afterwards because the storm wall part needs a running battle.
        Battle.CallEventChangeState(RoundState.Pause);
        wall.TakeDamage(50);
        Assert.Equal(1, wall.hitCount);
        Battle.CallEventChangeState(RoundState.Battle);

        // The raider stands exactly where the storm wall is cast, so it meets the wall without
        // having to walk there.
        var raider = Unit("Grunt", new Vector3(0.5f, 3f, 0f));
        Battle.model.energy = 10;
        Select("StormWall");
        Aim(new Vector3(0.5f, 3f, 0f), new Vector3(0.5f, 3f, 0f));
        var mage = Abilities.GetComponent<ActiveAbilityMage>()!;
        Assert.NotNull(mage.wall);
        Host.RunFrames(3, Frame);
        Assert.True(raider.debuffModel.HasDebuff("storm_shock"));
        RunSeconds(Ability("StormWall").GetValue(ActiveAbilityValueName.MainValue) + 0.2f);
        Assert.Null(mage.wall);
    }

    [Theory]
    [InlineData(10, 3)]  // MainValue 3, no charge above one
    [InlineData(20, 4)]  // one charge above one at the summon (the price is paid by then: 30 − 10)
    public void Raise_dead_summons_its_units_near_the_point_a_second_later_with_the_buildings_abilities(int energyAtSummon, int expected)
    {
        StartCastingBattle();
        // The building card comes first, then a card for that building, so that it has an ability
        // for the summoned units to inherit.
        Take("CardSkeleton");
        Take("Skeleton_Drill");
        var building = BuildingOf("hero_skeleton");
        // Units the building has already produced share its data, so they are counted now and left
        // out of the result later.
        int before = Battle.model.playerUnits.Count(u => u.model.buildingData == building.model.data);
        // The price is added on top because the cast takes it at once, leaving exactly
        // energyAtSummon when the delayed summon reads the energy.
        Battle.model.energy = energyAtSummon + Library.energyPrice;
        // the building's own production must not add units during the test
        building.model.isSpawnStopped = true;
        Select("RaiseDead");
        var point = new Vector3(0.5f, 1.5f, 0f);
        Aim(point, point);
        Assert.Same(Ability("RaiseDead"), Abilities.model.currentAbility); // kept through the delay
        RunSeconds(0.9f);
        Assert.Equal(before, Battle.model.playerUnits.Count(u => u.model.buildingData == building.model.data));
        RunSeconds(0.3f);
        // Skipping the earlier count relies on new units being appended behind the old ones in the
        // list.
        var summoned = Battle.model.playerUnits.Where(u => u.model.buildingData == building.model.data).Skip(before).ToList();
        Assert.Equal(expected, summoned.Count);
        Assert.All(summoned, u => Assert.True(Vector2.Distance(new Vector2(u.transform.position.X, u.transform.position.Y), new Vector2(point.X, point.Y)) <= 0.5f + 1e-3f));
        Assert.All(summoned, u => Assert.True(u.abilitiesRepository.HasAbility(building.abilitiesRepository.abilities[0].abilityId)));
        Assert.Null(Abilities.model.currentAbility);
    }

    [Theory]
    [InlineData("ArrowRain")]
    [InlineData(null)]
    public void Raise_dead_summons_what_was_paid_for_when_another_ability_is_selected_or_none_during_its_delay(string? next)
    {
        StartCastingBattle();
        Take("CardSkeleton");
        Take("Skeleton_Drill");
        var building = BuildingOf("hero_skeleton");
        int before = Battle.model.playerUnits.Count(u => u.model.buildingData == building.model.data);
        // After payment 10 energy is left, which is one charge and so the plain three units.
        Battle.model.energy = 10 + Library.energyPrice;
        building.model.isSpawnStopped = true;
        Select("RaiseDead");
        var point = new Vector3(0.5f, 1.5f, 0f);
        Aim(point, point);
        Assert.Equal(10, Battle.model.energy); // paid
        RunSeconds(0.4f);
        // At 0.4 s the summon is still pending, so the selection changes under it; by 1.2 s it
        // must have happened regardless.
        if (next is null) Abilities.CallEventSelectAbility(null);
        else Select(next);
        RunSeconds(0.8f);
        Assert.Equal(3, Battle.model.playerUnits.Count(u => u.model.buildingData == building.model.data) - before);
        // the player's new aim is kept
        Assert.Same(next is null ? null : Ability(next), Abilities.model.currentAbility);
    }
}
