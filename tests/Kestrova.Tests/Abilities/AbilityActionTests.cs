/*
 * Exercises ability actions on units in a headless battle, in three groups: actions run by an
 * event or on each update, actions that alter a stat while it is being read, and the checker that
 * announces such alterations. A test adds the ability to a unit, arranges neighbours at exact
 * distances, then raises a kill or death event, runs game time or reads a stat. Time, the random
 * queue, the battle model and the logs are shared through the fixture, so rolls have to be queued
 * and time advanced before the result is read. Distances and values sit on or just beside a limit
 * to pin whether that limit counts.
 */
using System.Numerics;
using Engine;

namespace Kestrova.Tests.Abilities;

/// <summary>The event actions, the stat-modifying actions and the checker, on units in a headless battle.</summary>
public sealed class AbilityActionTests : UnitFixture
{
    /// <summary>
    /// Runs on EnemyKilled unless another event is given, which lets the same action be tested for
    /// a kill and for the unit's own death.
    /// </summary>
    private static AbilityData Cleanse(float chance, float radius, AbilityData.ActionEventName on = AbilityData.ActionEventName.EnemyKilled) =>
        ActionAbility("Cleanse", new CleanceActionData { name = "Cleanse", values = [Value(AbilityValueName.Chance, chance), Value(AbilityValueName.Radius, radius)] }, on);

    /// <summary>
    /// A debuff with no effect of its own, so tests only ask whether a unit carries it.
    /// </summary>
    private static DebuffData Mark() => Debuff("mark", DebuffType.None, DValue(DebuffValueName.Duration, 0f));

    private void Carry(CharacterMaster unit, DebuffData debuff)
    {
        // The values are computed before the debuff is handed over; null means that no caster
        // takes part.
        debuff.UpdateData(null);
        unit.CallEventAddDebuff(debuff, false);
    }

    /// <summary>
    /// The comparison is chance &gt;= roll: 0 against 0 passes, 0 against 1 fails, and a negative
    /// chance fails even on the lowest roll.
    /// </summary>
    [Theory]
    [InlineData(100f, 100, true)]
    [InlineData(0f, 0, true)]
    [InlineData(0f, 1, false)]
    [InlineData(-1f, 0, false)]
    public void Cleansing_passes_when_its_chance_is_at_least_the_roll(float chance, int roll, bool cleansed)
    {
        var unit = Player("monk");
        unit.CallEventAddAbility(Cleanse(chance, 2f));
        var mark = Mark();
        Carry(unit, mark);
        // Fixes the next roll, so it has to be queued before the kill event that draws it.
        Random.Queue(roll);

        unit.CallEventEnemyKilledOnAttack();

        Assert.Equal(cleansed, !unit.debuffModel.HasDebuff("mark"));
    }

    [Fact]
    public void Cleansing_on_death_reaches_the_living_allies_in_range_but_not_the_dead_unit()
    {
        var monk = Player("monk");
        monk.CallEventAddAbility(Cleanse(100f, 2f, AbilityData.ActionEventName.UnitKilled));
        // Exactly on the radius of 2 and therefore cleansed. The ally at 2.5 is too far, and the
        // foe at 1 is in range but on the other side.
        var near = Player("knight", 2f, 0f);
        var far = Player("knight", 2.5f, 0f);
        var foe = Enemy("grunt", 1f, 0f);
        var mark = Mark();
        foreach (var u in new[] { monk, near, far, foe }) Carry(u, mark);

        OnLoop(() => monk.CallEventDestroy(true));

        // The monk is at distance zero from itself, yet keeps the mark because it counts as dead
        // when the action runs.
        Assert.True(monk.debuffModel.HasDebuff("mark"));
        Assert.False(near.debuffModel.HasDebuff("mark"));
        Assert.True(far.debuffModel.HasDebuff("mark"));
        Assert.True(foe.debuffModel.HasDebuff("mark"));
    }

    /// <summary>
    /// Ten percent of 125 is 12.5 and becomes 12, while ten percent of 135 is 13.5 and becomes 14.
    /// Truncating would break the second row and rounding halves up the first.
    /// </summary>
    [Theory]
    [InlineData(125f, 12)]
    [InlineData(135f, 14)]
    public void Healing_after_a_kill_gives_a_percent_of_the_maximum_rounded_half_to_even(float maxHealth, int healed)
    {
        var unit = Player("berserk", 0, 0, (CharacterUpgradeName.Health, maxHealth));
        unit.CallEventAddAbility(ActionAbility("Feast", new HealAfterKillActionData { name = "Feast", values = [Value(AbilityValueName.MainValue, 10f)] }, AbilityData.ActionEventName.EnemyKilled));
        // Makes room for the heal, which might otherwise be hidden by full health: 125 falls to 75
        // and ends at 87.
        unit.stats.GetStat(CharacterUpgradeName.Health)!.ChangeCurrentValue(-50f);

        unit.CallEventEnemyKilledOnAttack();

        Assert.Equal(maxHealth - 50f + healed, Health(unit));
    }

    [Fact]
    public void An_explosion_after_death_hits_the_other_side_within_the_radius_edge_included()
    {
        // The damage of 2.5 is an exact half and rounds to the even 2, which is why the knight
        // ends on 98 and the report says 2.
        var bomb = ActionAbility("Bomb", new ExplodeAfterDeathActionData
        {
            name = "Bomb",
            values = [Value(AbilityValueName.Radius, 2f), Value(AbilityValueName.MainValue, 2.5f)],
        }, AbilityData.ActionEventName.UnitKilled);
        var bomber = Spawn(Kind("bomber", false, null, bomb), Vector3.Zero);
        var edge = Player("knight", 2f, 0f);
        // Just past the radius of 2, paired with the knight exactly on it to pin that the edge is
        // included.
        var outside = Player("knight", 2.01f, 0f);
        var ally = Enemy("grunt", 0.5f, 0f);
        var reports = new List<(CharacterMaster dealer, int damage)>();
        Battle.EventUnitDamage += (dealer, damage) => reports.Add((dealer, damage));

        OnLoop(() => bomber.CallEventDestroy(true));

        Assert.Equal(98f, Health(edge));
        Assert.Equal(100f, Health(outside));
        Assert.Equal(100f, Health(ally));
        // One report only, for the one unit hit, and it names the bomber as dealer although it is
        // the unit that is dying.
        Assert.Equal([(bomber, 2)], reports);
    }

    [Fact]
    public void Leaving_through_the_destroy_area_is_no_kill()
    {
        var bomb = ActionAbility("Bomb2", new ExplodeAfterDeathActionData { name = "Bomb2", values = [Value(AbilityValueName.Radius, 5f), Value(AbilityValueName.MainValue, 10f)] }, AbilityData.ActionEventName.UnitKilled);
        var bomber = Spawn(Kind("bomber2", false, null, bomb), Vector3.Zero);
        var knight = Player("knight", 1f, 0f);

        // False marks a departure without a kill. The knight stands well inside the radius of 5,
        // so only that flag keeps the explosion from hurting it.
        OnLoop(() => bomber.CallEventDestroy(false));

        Assert.Equal(100f, Health(knight));
    }

    [Fact]
    public void Constant_healing_pulses_every_interval_of_game_time_from_when_it_was_added()
    {
        var regen = Debuff("heal_pulse", DebuffType.None, DValue(DebuffValueName.Duration, 0.5f));
        var healer = Player("cleric", 0, 0, (CharacterUpgradeName.Health, 100f), (CharacterUpgradeName.HealRange, 3f));
        var ally = Player("knight", 2f, 0f);
        var foe = Enemy("grunt", 1f, 0f);
        var given = new List<bool>();
        ally.EventAddDebuff += (_, negative) => given.Add(negative);
        // Records true whatever flag arrives, so a pulse that wrongly reached the foe would spoil
        // both the count and the final check for non-negative debuffs.
        foe.EventAddDebuff += (_, _) => given.Add(true);
        int pulses() => given.Count;

        // MainValue is the interval, here 2 seconds. Nothing happens at 1.75, the first pulse
        // comes at 2, and none is given at the moment of adding.
        healer.CallEventAddAbility(ActionAbility("Aura", new ConstantHealingActionData { name = "Aura", healDebuffData = regen, values = [Value(AbilityValueName.MainValue, 2f)] }, AbilityData.ActionEventName.Update));
        RunQuarters(1.75f);
        Assert.Equal(0, pulses());
        RunQuarters(0.25f);
        Assert.Equal(1, pulses());

        // The timer follows scaled time: five seconds with the scale at zero bring no pulse, and
        // the next needs a further two seconds of running time.
        Time.timeScale = 0f;
        RunQuarters(5f);
        Assert.Equal(1, pulses());
        Time.timeScale = 1f;
        RunQuarters(2f);
        Assert.Equal(2, pulses());
        Assert.All(given, negative => Assert.False(negative));
        // The healer is recorded as caster on the ally's debuff, so the pulse can be traced to the
        // unit that gave it.
        Assert.Same(healer, ally.debuffModel.debuffs.Single().caster);
    }

    [Fact]
    public void A_timed_summon_of_an_enemy_kind_goes_under_the_player_container_but_joins_the_enemies()
    {
        // The false makes this an enemy kind. The side comes from the kind, not the summoner, so
        // the imp is looked for in enemyUnits even though a player unit called it.
        var imp = Kind("imp", false);
        var summoner = Player("warlock");
        summoner.CallEventAddAbility(ActionAbility("Imps", new SpawnUnitWithCooldownActionData
        {
            name = "Imps",
            characterData = imp,
            values = [Value(AbilityValueName.MainValue, 1f), Value(AbilityValueName.Radius, 0.5f)],
        }, AbilityData.ActionEventName.Update));

        // With an interval of 1 second, 1.5 seconds leave time for exactly one summon, which
        // Single relies on.
        RunQuarters(1.5f);

        var summoned = Battle.model.enemyUnits.Single();
        Assert.Equal("imp", summoned.model.data!.characterId);
        Assert.Same(Battle.refs.playerUnitsContainer, summoned.transform.parent);
        // The small allowance absorbs float error for a spawn point right at the radius.
        Assert.True(Vector3.Distance(summoner.transform.position, summoned.transform.position) <= 0.5f + 1e-4f);
        Assert.Null(summoned.model.buildingData);
        Assert.Contains(Logs, l => l.StartsWith("SpawnUnitWithCooldownActionData: spawn _nextSpawnTime = ", StringComparison.Ordinal));
        // prepared without a later stat change, it still has its health and can be killed
        OnLoop(() => summoned.TakeDamage(1000));
        Assert.True(summoned.isDead);
    }

    [Fact]
    public void Per_frame_actions_are_copies_one_per_ability_and_an_event_of_None_never_runs()
    {
        // The interval of 1 second is longer than the half second run below, so no pulse moves
        // nextHealTime before the two copies are compared.
        var template = new ConstantHealingActionData { name = "Aura", healDebuffData = Mark(), values = [Value(AbilityValueName.MainValue, 1f)] };
        var aura = ActionAbility("Aura", template, AbilityData.ActionEventName.Update);
        var a = Player("cleric");
        var b = Player("cleric", 5f);
        a.CallEventAddAbility(aura);
        RunQuarters(0.5f);
        b.CallEventAddAbility(aura);
        // Adding the same ability again must not replace the running copy. A fresh one would
        // restart the timer and lose the half-second lead over b that is asserted below.
        a.CallEventAddAbility(aura);

        var copyA = (ConstantHealingActionData)a.GetComponent<CharacterAbilityAction>()!.updateActions["Aura"];
        var copyB = (ConstantHealingActionData)b.GetComponent<CharacterAbilityAction>()!.updateActions["Aura"];
        Assert.NotSame(template, copyA);
        // The shared template stays untouched; running state such as activated and nextHealTime
        // belongs to the copies, otherwise units would share one timer.
        Assert.False(template.activated);
        Assert.Equal(copyA.nextHealTime + 0.5f, copyB.nextHealTime, 3);
        Assert.Single(a.GetComponent<CharacterAbilityAction>()!.updateActions);

        var never = new HealAfterKillActionData { name = "Never", values = [Value(AbilityValueName.MainValue, 50f)] };
        var idle = ActionAbility("Idle", never, AbilityData.ActionEventName.None);
        a.CallEventAddAbility(idle);
        a.CallEventEnemyKilledOnAttack();
        OnLoop(() => a.CallEventDestroy(true));
        Assert.True(a.abilitiesRepository.HasAbility("Idle"));
        // Both a kill and a death were raised, yet the action was never bound to a unit, which
        // shows that it did not run. The ability itself is still held.
        Assert.Null(never.characterMaster);
    }

    [Fact]
    public void A_per_frame_ability_without_an_event_action_names_the_ability()
    {
        var unit = Player("cleric");
        // CloseRangeActionData alters stats on read and cannot run per frame, so adding it under
        // Update fails at once, with a message that names the ability to look for.
        var bad = ActionAbility("Broken", new CloseRangeActionData { name = "Close" }, AbilityData.ActionEventName.Update);
        var e = Assert.Throws<NullReferenceException>(() => unit.CallEventAddAbility(bad));
        Assert.Equal("Action is null in Ability Broken", e.Message);
    }

    // ---------- stat-modifying actions ----------

    [Fact]
    public void Close_range_changes_a_stat_only_for_a_read_with_a_target_within_its_distance()
    {
        var unit = Player("duelist", 0, 0, (CharacterUpgradeName.Health, 100f), (CharacterUpgradeName.Damage, 10f));
        // Half of 10 is added on a hit at 1.5, giving 15. The limit is inclusive, so 1.6 leaves
        // 10, and a read without a target has no distance to test and also leaves 10.
        unit.CallEventAddAbility(StatModAbility("Close", new CloseRangeActionData { name = "Close", distance = 1.5f }, Change(CharacterUpgradeName.Damage, ValueChangeType.Percent, 50f)));
        var near = Enemy("grunt", 1.5f, 0f);
        var far = Enemy("grunt", 1.6f, 0f);

        Assert.Equal(10f, unit.stats.GetStatValue(CharacterUpgradeName.Damage, 0f));
        Assert.Equal(15f, unit.stats.GetStatValue(CharacterUpgradeName.Damage, 0f, near));
        Assert.Equal(10f, unit.stats.GetStatValue(CharacterUpgradeName.Damage, 0f, far));
    }

    [Fact]
    public void March_adds_once_per_living_ally_of_the_same_kind_in_range()
    {
        var march = StatModAbility("March", new MarchActionData { name = "March", radius = 3f }, Change(CharacterUpgradeName.Damage, ValueChangeType.Add, 5f));
        var stats = new[] { (CharacterUpgradeName.Health, 100f), (CharacterUpgradeName.Damage, 10f) };
        var unit = Player("spear", 0, 0, stats);
        unit.CallEventAddAbility(march);
        // Three of these count: the spears at 1, at 3 (on the edge) and the one about to die at 2,
        // so 10 + 3 * 5 = 25. The spear at 3.5, the archer and the unit itself do not.
        Player("spear", 1f, 0f);
        Player("spear", 0f, 3f);
        var dying = Player("spear", 2f, 0f);
        Player("spear", 3.5f, 0f);
        Player("archer", 1f, 1f);
        Assert.Equal(25f, unit.stats.GetStatValue(CharacterUpgradeName.Damage, 0f));

        OnLoop(() => dying.CallEventDestroy(true));
        // The allies are counted again at each read, so the death shows without re-adding the
        // ability: 10 + 2 * 5 = 20.
        Assert.Equal(20f, unit.stats.GetStatValue(CharacterUpgradeName.Damage, 0f));
    }

    [Fact]
    public void Stat_mod_by_debuff_applies_while_the_read_target_carries_it()
    {
        var mark = Mark();
        var unit = Player("hunter", 0, 0, (CharacterUpgradeName.Health, 100f), (CharacterUpgradeName.Damage, 10f));
        unit.CallEventAddAbility(StatModAbility("Prey", new StatModDebuffActionData { name = "Prey", debuff = mark }, Change(CharacterUpgradeName.Damage, ValueChangeType.Add, 4f)));
        var target = Enemy("grunt", 1f, 0f);

        Assert.Equal(10f, unit.stats.GetStatValue(CharacterUpgradeName.Damage, 0f, target));
        // The target gets the debuff after the ability was added, so the second read proves that
        // the condition is evaluated on reading and not stored.
        Carry(target, mark);
        Assert.Equal(14f, unit.stats.GetStatValue(CharacterUpgradeName.Damage, 0f, target));
    }

    /// <summary>
    /// The comparison is strict: with a maximum of 100, a current value of 50 is not below 50
    /// percent and damage stays 10, while 49 doubles it to 20.
    /// </summary>
    [Theory]
    [InlineData(51f, 10f)]
    [InlineData(50f, 10f)]
    [InlineData(49f, 20f)]
    public void Stat_mod_by_stat_applies_while_the_unit_is_below_half_health(float current, float damage)
    {
        var enrage = StatModAbility("Rage", new StatModStatActionData
        {
            name = "Rage",
            statName = CharacterUpgradeName.Health,
            statCompare = new StatModStatActionData.StatCompare { compareType = StatModStatActionData.StatCompareType.LessThen, valueType = StatModStatActionData.ValueCompareType.Percent, value = 50f },
        }, Change(CharacterUpgradeName.Damage, ValueChangeType.Percent, 100f));
        var unit = Player("orc", 0, 0, (CharacterUpgradeName.Health, 100f), (CharacterUpgradeName.Damage, 10f));
        unit.CallEventAddAbility(enrage);
        // Only current health is lowered and the maximum stays 100, which is what the percentage
        // is measured against.
        unit.stats.GetStat(CharacterUpgradeName.Health)!.SetCurrentValue(current);

        Assert.Equal(damage, unit.stats.GetStatValue(CharacterUpgradeName.Damage, 0f));
    }

    [Fact]
    public void A_ModifyStat_ability_whose_action_is_an_event_action_or_empty_changes_nothing()
    {
        var unit = Player("knight", 0, 0, (CharacterUpgradeName.Health, 100f), (CharacterUpgradeName.Damage, 10f));
        // The action here exists but is of the wrong sort, and in the second ability it is
        // missing. Had either been applied, damage would read 15 or more.
        unit.CallEventAddAbility(Ability("Wrong", AbiltyType.Action, a => a.abilityAction = new AbilityData.AbilityAction
        {
            actionType = AbilityData.AbilityActionType.ModifyStat,
            statModValues = [Change(CharacterUpgradeName.Damage, ValueChangeType.Add, 5f)],
            action = new HealAfterKillActionData { name = "Heal" },
        }));
        unit.CallEventAddAbility(Ability("Empty", AbiltyType.Action, a => a.abilityAction = new AbilityData.AbilityAction
        {
            actionType = AbilityData.AbilityActionType.ModifyStat,
            statModValues = [Change(CharacterUpgradeName.Damage, ValueChangeType.Add, 5f)],
        }));

        Assert.Equal(10f, unit.stats.GetStatValue(CharacterUpgradeName.Damage, 0f));
    }

    [Fact]
    public void Conditions_that_read_each_other_are_cut_with_one_error_instead_of_reading_forever()
    {
        // Builds a condition that holds while the given stat is above zero, which is true of both
        // base values, so the outcome depends on the loop and not on the numbers.
        StatModStatActionData When(CharacterUpgradeName stat) => new()
        {
            name = "When" + stat,
            statName = stat,
            statCompare = new StatModStatActionData.StatCompare { compareType = StatModStatActionData.StatCompareType.GreaterThen, value = 0f },
        };
        var unit = Player("knight", 0, 0, (CharacterUpgradeName.Health, 100f), (CharacterUpgradeName.Damage, 10f), (CharacterUpgradeName.Speed, 2f));
        // Reading Damage asks for Speed, whose own ability asks for Damage again. The loop is cut
        // there, and the outer change still applies once: 10 + 1 = 11.
        unit.CallEventAddAbility(StatModAbility("DamageIfFast", When(CharacterUpgradeName.Speed), Change(CharacterUpgradeName.Damage, ValueChangeType.Add, 1f)));
        unit.CallEventAddAbility(StatModAbility("FastIfDamage", When(CharacterUpgradeName.Damage), Change(CharacterUpgradeName.Speed, ValueChangeType.Add, 1f)));

        float damage = unit.stats.GetStatValue(CharacterUpgradeName.Damage, 0f);
        // Repeats the read to show that the error is logged once and not on each pass through the
        // loop.
        unit.stats.GetStatValue(CharacterUpgradeName.Damage, 0f);

        Assert.Equal(11f, damage);
        Assert.Single(Errors, e => e.Contains("reads back into itself"));
    }

    [Fact]
    public void The_march_checker_reports_each_change_of_the_ally_count_with_the_ability_stats()
    {
        var march = StatModAbility("March", new MarchActionData { name = "March", radius = 3f },
            Change(CharacterUpgradeName.Damage, ValueChangeType.Add, 5f), Change(CharacterUpgradeName.Speed, ValueChangeType.Add, 1f));
        // The checker is a separate action with its own radius, which has to match the march
        // radius for the announcements to fit the real changes.
        march.abilityAction.useStateChecker = true;
        march.abilityAction.checkerAction = new MarchCheckerActionData { name = "MarchChecker", radius = 3f };
        var unit = Player("spear");
        var announced = new List<CharacterUpgradeName>();
        // Subscribed before the ability is added, so an announcement made on adding would be
        // caught by the Empty check too.
        unit.EventStatChanged += announced.Add;
        unit.CallEventAddAbility(march);

        Run(2);
        Assert.Empty(announced);
        var friend = Player("spear", 1f, 0f);
        Run(2);
        // A single arrival announces each stat of the ability once, in the order of its stat
        // values. The departure below repeats both, which makes 4.
        Assert.Equal([CharacterUpgradeName.Damage, CharacterUpgradeName.Speed], announced);
        OnLoop(() => friend.CallEventDestroy(false));
        Run(1);
        Assert.Equal(4, announced.Count);
        // The checker is copied for each unit, as it has to remember that unit's last ally count;
        // the ability object stays the key.
        Assert.NotSame(march.abilityAction.checkerAction, unit.GetComponent<CharacterAbilityAction>()!.checkersActions[march]);
    }
}
