/*
 * Covers how a unit takes in abilities, observed on units spawned by the fixture and driven
 * through CallEventAddAbility. Each test builds its own ability, debuff and unit data, raises the
 * event, then reads back the ability repository, the stats or the two places debuffs live.
 * debuffRepository holds what the unit's hits apply to others, while debuffModel holds what the
 * unit suffers itself, so the tests check both sides. The last test needs no unit: it writes JSON
 * assets to a temporary folder and checks what the loader refuses.
 */
using System.Numerics;
using Engine;

namespace Kestrova.Tests.Abilities;

/// <summary>How a unit takes abilities in: preparation order, disabling, the debuffs its hits apply, self effects, and the load-time checks.</summary>
public sealed class AbilitiesOnUnitTests : UnitFixture
{
    /// <summary>
    /// An ability of type None, used where only its id and its place in the repository are
    /// asserted.
    /// </summary>
    private static AbilityData Marker(string name) => Ability(name, AbiltyType.None);

    private static WeaponData PoisonBlade(DebuffData poison) => new() { name = "Blade", weaponType = WeaponType.Melee, hasDebuff = true, debuff = poison };

    /// <summary>
    /// The target decides where the debuff lands: Self puts it on the unit that owns the ability,
    /// while None leaves it among the debuffs that unit's hits apply.
    /// </summary>
    private static AbilityData Effect(string name, DebuffData debuff, AbilityData.DebuffTarget target) =>
        Ability(name, AbiltyType.StatusEffect, a => a.statusEffectAbility = new AbilityData.StatusEffectAbility { debuffData = debuff, debuffTarget = target });

    [Fact]
    public void A_produced_unit_holds_its_base_then_hero_then_building_abilities()
    {
        var kind = Kind("paladin", true, null, Marker("Base1"), Marker("Base2"));
        var hero = HeroOf(kind, Marker("Passive"));
        // Spawning must already have added Base1, Base2 and the hero's Passive, because Card is
        // sent only afterwards and the assertion compares the whole order.
        var unit = Spawn(kind, Vector3.Zero, hero);
        unit.CallEventAddAbility(Marker("Card"));

        Assert.Equal(["Base1", "Base2", "Passive", "Card"], unit.abilitiesRepository.abilities.Select(a => a.abilityId));
        Assert.True(unit.GetComponent<CharacterAbility>()!.enabled);
    }

    [Fact]
    public void An_enemy_keeps_only_its_base_abilities_and_later_ones_reach_only_the_action_part()
    {
        // An ExecOnEvent ability on Update leaves a trace in updateActions under its id, which
        // shows the action component received it although the repository did not.
        var burst = Ability("Burst", AbiltyType.Action, a => a.abilityAction = new AbilityData.AbilityAction
        {
            actionType = AbilityData.AbilityActionType.ExecOnEvent,
            eventName = AbilityData.ActionEventName.Update,
            action = new HealAfterKillActionData { name = "Heal", values = [Value(AbilityValueName.MainValue, 1f)] },
        });
        var enemy = Spawn(Kind("troll", false, null, Marker("Base")), Vector3.Zero);

        enemy.CallEventAddAbility(burst);

        Assert.False(enemy.GetComponent<CharacterAbility>()!.enabled);
        Assert.Equal(["Base"], enemy.abilitiesRepository.abilities.Select(a => a.abilityId));
        Assert.True(enemy.GetComponent<CharacterAbilityAction>()!.updateActions.ContainsKey("Burst"));
    }

    [Fact]
    public void A_new_ability_removes_the_ones_it_disables_but_their_stat_change_stays_until_the_next_stat_ability()
    {
        var tough = StatAbility("Tough", CharacterUpgradeName.Health, ValueChangeType.Add, 50f);
        var unit = Player("knight");
        unit.CallEventAddAbility(tough);
        var fragile = Marker("Fragile");
        // The disabled list holds the ability object itself, so the same instance has to be added
        // first and listed here.
        fragile.disabledAbilities = [tough];

        unit.CallEventAddAbility(fragile);
        Assert.False(unit.abilitiesRepository.HasAbility("Tough"));
        // Removing Tough does not recompute stats, so 100 + 50 still reads 150.
        Assert.Equal(150f, unit.stats.GetStatValue(CharacterUpgradeName.Health, 0f));

        // Adding zero changes nothing by itself, but as a stat ability it forces the recompute
        // that drops the lost 50 and returns health to 100.
        unit.CallEventAddAbility(StatAbility("Nothing", CharacterUpgradeName.Health, ValueChangeType.Add, 0f));
        Assert.Equal(100f, unit.stats.GetStatValue(CharacterUpgradeName.Health, 0f));

        var self = Marker("Self");
        // An ability that lists itself must not be held after it is added.
        self.disabledAbilities = [self];
        unit.CallEventAddAbility(self);
        Assert.False(unit.abilitiesRepository.HasAbility("Self"));
    }

    [Fact]
    public void The_debuffs_a_unit_applies_are_its_weapon_debuff_then_its_status_effects_recomputed_for_it()
    {
        var poison = Debuff("poison", DebuffType.Action, DValue(DebuffValueName.Duration, 3f), DValue(DebuffValueName.Chance, 100f));
        var slow = Debuff("slow", DebuffType.ChangeStat, DValue(DebuffValueName.Duration, 2f));
        var kind = Kind("assassin", true, PoisonBlade(poison));
        var unit = Spawn(kind, Vector3.Zero, HeroOf(kind));
        unit.CallEventAddAbility(Effect("Frost", slow, AbilityData.DebuffTarget.None));

        Assert.Equal(["poison", "slow"], unit.debuffRepository.debuffs.Select(d => d.debuffId));
        // The caster is set on the debuff asset itself, not on a copy, so the data object built
        // above can be asserted directly.
        Assert.Same(unit, slow.caster);
        Assert.Empty(unit.debuffModel.debuffs);
    }

    [Fact]
    public void A_hero_unit_with_no_abilities_at_all_still_applies_its_weapon_debuff()
    {
        var poison = Debuff("poison", DebuffType.Action, DValue(DebuffValueName.Duration, 3f), DValue(DebuffValueName.Chance, 100f));
        var kind = Kind("rogue", true, PoisonBlade(poison));

        var unit = Spawn(kind, Vector3.Zero, HeroOf(kind));

        Assert.Equal(["poison"], unit.debuffRepository.debuffs.Select(d => d.debuffId));
        // No ability was ever added here, so filled values prove that spawning alone prepares the
        // weapon debuff.
        Assert.NotNull(poison.values);
    }

    [Fact]
    public void A_self_effect_reaches_the_unit_twice_when_added_and_again_with_every_later_ability()
    {
        // With stacking on, each application adds 5 seconds to the existing record: two on adding
        // give 10, and the third, caused by the unrelated ability, gives 15.
        var haste = Debuff("haste", DebuffType.ChangeStat, DValue(DebuffValueName.Duration, 5f, stack: true));
        var unit = Player("scout");
        int changes = 0, requests = 0;
        unit.EventStatsChanged += () => changes++;
        unit.EventAddDebuff += (_, negative) => { if (!negative) requests++; };

        unit.CallEventAddAbility(Effect("Haste", haste, AbilityData.DebuffTarget.Self));
        Assert.Equal(2, requests);
        // Two requests but a single stat change: the second application only lengthens the record.
        Assert.Equal(1, changes);
        var record = unit.debuffModel.debuffs.Single();
        Assert.Equal(10f, record.time);

        unit.CallEventAddAbility(Marker("Any"));
        Assert.Equal(3, requests);
        Assert.Equal(15f, record.time);
        Assert.Empty(unit.debuffRepository.debuffs);
    }

    [Fact]
    public void A_condition_that_reads_the_stat_its_own_ability_changes_is_refused_when_the_asset_loads()
    {
        // A fresh GUID folder keeps these assets apart from the game's content and from other
        // runs.
        var root = Path.Combine(Path.GetTempPath(), "kestrova-abilities-" + Guid.NewGuid().ToString("N"));
        try
        {
            // One condition asset serves both abilities. SelfHeal changes Health, the stat the
            // condition reads, while Enrage changes Damage, so only the first closes a loop.
            Write(root, "StatModStatActionData", "WhenHurt", """{ "statName": "Health", "statCompare": { "compareType": "LessThen", "valueType": "Percent", "value": 50 } }""");
            Write(root, "AbilityData", "SelfHeal", """
                { "title": "Second wind", "abiltyType": "Action",
                  "abilityAction": { "actionType": "ModifyStat", "action": "WhenHurt",
                                     "statModValues": [ { "statName": "Health", "changeType": "Percent", "value": 20 } ] } }
                """);
            Write(root, "AbilityData", "Enrage", """
                { "title": "Enrage", "abiltyType": "Action",
                  "abilityAction": { "actionType": "ModifyStat", "action": "WhenHurt",
                                     "statModValues": [ { "statName": "Damage", "changeType": "Percent", "value": 20 } ] } }
                """);
            Assets.ContentRoot = root;

            var e = Assert.ThrowsAny<Exception>(() => Assets.Load<AbilityData>("SelfHeal"));
            // ToString also includes inner exceptions, so the asset name is found even when the
            // loader wraps the cause.
            Assert.Contains("AbilityData SelfHeal", e.ToString());
            // A refused asset must not stay registered as loaded, and the refusal must not stop
            // Enrage, which shares its condition, from loading.
            Assert.False(Assets.IsLoaded<AbilityData>("SelfHeal"));
            Assert.Equal(AbiltyType.Action, Assets.Load<AbilityData>("Enrage").abiltyType);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    private static void Write(string root, string type, string name, string json)
    {
        // Assets are laid out as data/type/name.json below the content root, so the type and name
        // given here must match the later Load call.
        var dir = Path.Combine(root, "data", type);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, name + ".json"), json);
    }
}
