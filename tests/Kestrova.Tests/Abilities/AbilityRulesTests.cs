/*
 * Pins down how ability modifiers turn base numbers into the numbers a battle uses. Each test
 * builds units through the fixture, adds abilities with CallEventAddAbility and then reads a
 * result. Unit stats are recomputed as abilities are added, action values are worked out when the
 * action reads them, and status-effect values only when UpdateData is called for a caster.
 * Abilities therefore have to be added before the kill event or the UpdateData call that should
 * see them. The three kinds share list-order compounding but treat Constant differently: it
 * replaces a stat, throws for an action value and leaves a status-effect value alone.
 */
using Engine;

namespace Kestrova.Tests.Abilities;

/// <summary>The value rules of abilities: stat recomputation (A), status-effect changes (B) and action value modifiers (E).</summary>
[Collection(ProcessWide.Name)]
public sealed class AbilityRulesTests : UnitFixture
{
    /// <summary>
    /// Records the MainValue seen while the action is being executed by the unit's event, so a test
    /// checks the number the action would really use.
    /// </summary>
    private sealed class ProbeAction : ExecOnEventActionData
    {
        /// <summary>
        /// Stays 0 until Execute runs, so an expected 10 or 20 also shows that the event reached
        /// the action.
        /// </summary>
        public float last;
        public override void Execute(AbilityData aAbility)
        {
            base.Execute(aAbility);
            last = GetValue<float>(AbilityValueName.MainValue);
        }
    }

    /// <summary>
    /// Puts the same change into both lists, values and statModValues, so one ability can be
    /// checked through GetValue and through GetUpdatedStatModValue. Only actions of the target
    /// ability should feel it.
    /// </summary>
    private static AbilityData ValueMod(string name, AbilityData target, ValueChangeType type, float v) =>
        Ability(name, AbiltyType.AbilityValueMod, a => a.abilityValueMod = new AbilityData.AbilityValueMod
        {
            ability = target,
            values = [new AbilityValue { valueName = AbilityValueName.MainValue, changeType = type, value = v }],
            statModValues = [Change(CharacterUpgradeName.Damage, type, v)],
        });

    /// <summary>
    /// Both rows start from 10 and use the same two changes, so only the order can explain the
    /// difference: 10 x 1.5 + 5 = 20, but (10 + 5) x 1.5 = 22.5.
    /// </summary>
    [Theory]
    [InlineData(ValueChangeType.Percent, 50f, ValueChangeType.Add, 5f, 20f)]
    [InlineData(ValueChangeType.Add, 5f, ValueChangeType.Percent, 50f, 22.5f)]
    public void Value_modifiers_compound_in_list_order(ValueChangeType first, float v1, ValueChangeType second, float v2, float expected)
    {
        var probe = new ProbeAction { name = "Probe", values = [Value(AbilityValueName.MainValue, 10f)] };
        var owner = ActionAbility("Owner", probe, AbilityData.ActionEventName.EnemyKilled);
        var unit = Player("knight");
        unit.CallEventAddAbility(owner);
        unit.CallEventAddAbility(ValueMod("ModA", owner, first, v1));
        unit.CallEventAddAbility(ValueMod("ModB", owner, second, v2));

        // Fires the event that the owner ability listens for, which executes the probe and fills
        // its last value.
        unit.CallEventEnemyKilledOnAttack();

        Assert.Equal(expected, probe.last);
        // the same rule for the stat changes of a ModifyStat action
        var stat = new StatModValue { statName = CharacterUpgradeName.Damage, changeType = ValueChangeType.Add, value = 10f };
        // This action is never executed, so the unit and the ability are set by hand. The ability
        // must be the owner, because that is the one both modifiers name as their target.
        var action = new MarchActionData { name = "March" };
        action.SetCharacterMaster(unit).SetAbility(owner);
        Assert.Equal(expected, action.GetUpdatedStatModValue(stat).value);
        // The result is a separate value. Were the change written back into the given one, a
        // second call would start from 20 or 22.5 instead of 10.
        Assert.Equal(10f, stat.value);
    }

    [Fact]
    public void A_value_modifier_without_an_entry_or_for_another_ability_changes_nothing_and_a_Constant_one_throws()
    {
        // The 99 used by the modifiers below is large enough to show at once if one of them leaked
        // in: the probe would read 109 instead of 10.
        var probe = new ProbeAction { name = "Probe", values = [Value(AbilityValueName.MainValue, 10f)] };
        var owner = ActionAbility("Owner", probe, AbilityData.ActionEventName.EnemyKilled);
        var other = ActionAbility("Other", new ProbeAction { name = "P2" }, AbilityData.ActionEventName.EnemyKilled);
        var unit = Player("knight");
        unit.CallEventAddAbility(owner);
        unit.CallEventAddAbility(Ability("NoEntry", AbiltyType.AbilityValueMod, a => a.abilityValueMod = new AbilityData.AbilityValueMod
        {
            ability = owner,
            values = [new AbilityValue { valueName = AbilityValueName.Radius, changeType = ValueChangeType.Add, value = 99f }],
        }));
        // The reverse of the case above: the value name matches, but the target is another
        // ability.
        unit.CallEventAddAbility(ValueMod("ForOther", other, ValueChangeType.Add, 99f));
        // Without a setup callback no modifier data is assigned, and the ability must still be
        // skipped quietly while values are read.
        unit.CallEventAddAbility(Ability("NoTarget", AbiltyType.AbilityValueMod));

        unit.CallEventEnemyKilledOnAttack();
        Assert.Equal(10f, probe.last);

        // Adding the Constant modifier is accepted; the exception comes only when a value it
        // applies to is read.
        unit.CallEventAddAbility(ValueMod("Constant", owner, ValueChangeType.Constant, 3f));
        Assert.Throws<ArgumentOutOfRangeException>(() => probe.GetValue<float>(AbilityValueName.MainValue));
    }

    /// <summary>
    /// The probe has no values assigned and belongs to no unit. The message carries the enum name,
    /// which tells a designer which entry the asset lacks.
    /// </summary>
    [Fact]
    public void A_missing_action_value_names_the_value()
    {
        var probe = new ProbeAction { name = "Probe" };
        var e = Assert.Throws<NullReferenceException>(() => probe.GetValue<int>(AbilityValueName.Radius));
        Assert.Equal("Value with name Radius not found.", e.Message);
    }

    /// <summary>
    /// From a base of 100, two 10 % changes give 110 and then 121, not 120, since the second works
    /// on the running result. Constant discards what came before it in the list but not what
    /// follows: 50 then + 5 is 55, while 105 then Constant 50 is 50.
    /// </summary>
    public static TheoryData<(ValueChangeType type, float value)[], float[]> StatCases => new()
    {
        // each ability added in turn; the maximum after each
        { [(ValueChangeType.Percent, 10f), (ValueChangeType.Percent, 10f)], [110f, 121f] },
        { [(ValueChangeType.Constant, 50f), (ValueChangeType.Add, 5f)], [50f, 55f] },
        { [(ValueChangeType.Add, 5f), (ValueChangeType.Constant, 50f)], [105f, 50f] },
    };

    [Theory]
    [MemberData(nameof(StatCases))]
    public void Stat_abilities_recompute_from_the_base_value_in_list_order((ValueChangeType type, float value)[] changes, float[] maxima)
    {
        var unit = Player("knight", 0, 0, (CharacterUpgradeName.Health, 100f));
        for (int i = 0; i < changes.Length; i++)
        {
            unit.CallEventAddAbility(StatAbility("Hp" + i, CharacterUpgradeName.Health, changes[i].type, changes[i].value));
            // Checked after each step to catch a recomputation that starts from the last result:
            // the second 10 % would then give 110 x 1.1 x 1.1 = 133.1 instead of 121. Three
            // decimals absorb float error.
            Assert.Equal(maxima[i], unit.stats.GetStatValue(CharacterUpgradeName.Health, 0f), 3);
        }
        // The base must survive every change, because each recomputation starts from it.
        Assert.Equal(100f, unit.stats.GetStat(CharacterUpgradeName.Health)!.baseValue);
    }

    [Fact]
    public void An_Add_ability_for_a_missing_stat_creates_it_and_Percent_or_Constant_ones_do_not()
    {
        // Only the default Health stat exists here, so both stats used below are missing at first.
        var unit = Player("knight");
        unit.CallEventAddAbility(StatAbility("Block%", CharacterUpgradeName.ChanceToBlockDebuff, ValueChangeType.Percent, 50f));
        unit.CallEventAddAbility(StatAbility("Armor=", CharacterUpgradeName.DamageReduction, ValueChangeType.Constant, 20f));
        Assert.False(unit.stats.HasStat(CharacterUpgradeName.ChanceToBlockDebuff));
        Assert.False(unit.stats.HasStat(CharacterUpgradeName.DamageReduction));

        // The created stat takes 30 as its base and reads 30 for now; the Percent ability added
        // earlier does not act on it yet.
        unit.CallEventAddAbility(StatAbility("Block+", CharacterUpgradeName.ChanceToBlockDebuff, ValueChangeType.Add, 30f));
        Assert.Equal(30f, unit.stats.GetStatValue(CharacterUpgradeName.ChanceToBlockDebuff, 0f));
        // the next recomputation starts from that base and applies every ability of the stat: 30 + 50 %, then + 30
        unit.CallEventAddAbility(StatAbility("Other", CharacterUpgradeName.Health, ValueChangeType.Add, 0f));
        // 30 x 1.5 = 45, then + 30 = 75. The Health ability adds 0 and serves only to set off the
        // recomputation.
        Assert.Equal(75f, unit.stats.GetStatValue(CharacterUpgradeName.ChanceToBlockDebuff, 0f));
    }

    /// <summary>
    /// The base duration is 4: 4 x 1.5 + 1 = 7, and (4 + 1) x 1.5 = 7.5. In the last row Constant 9
    /// has no effect, which leaves 4 + 1 = 5 rather than 10.
    /// </summary>
    public static TheoryData<ValueChangeType, float, ValueChangeType, float, float> DurationCases => new()
    {
        { ValueChangeType.Percent, 50f, ValueChangeType.Add, 1f, 7f },
        { ValueChangeType.Add, 1f, ValueChangeType.Percent, 50f, 7.5f },
        { ValueChangeType.Constant, 9f, ValueChangeType.Add, 1f, 5f },
    };

    [Theory]
    [MemberData(nameof(DurationCases))]
    public void Status_effect_changes_of_the_caster_apply_in_order(ValueChangeType first, float v1, ValueChangeType second, float v2, float expected)
    {
        var slow = Debuff("slow", DebuffType.ChangeStat, DValue(DebuffValueName.Duration, 4f));
        slow.baseModifiers = new DebuffData.UnitStatModifiers([new DebuffData.UnitStatModifier { statName = CharacterUpgradeName.Speed, changeType = ValueChangeType.Percent, value = -40f }]);
        var caster = Player("frost");
        // The first two changes act on the duration in list order and the third on the Speed
        // modifier. The last has the target None, and its 100 would stand out in either result if
        // it were applied.
        caster.CallEventAddAbility(Ability("LongSlow", AbiltyType.StatusEffectMod, a => a.statusEffectModifyAbility = new AbilityData.StatusEffectModifyAbility
        {
            debuff = slow,
            modifyValues =
            [
                new AbilityData.ModifyValue { target = AbilityData.ModifyValueTarget.BaseValue, valueName = DebuffValueName.Duration, changeType = first, value = v1 },
                new AbilityData.ModifyValue { target = AbilityData.ModifyValueTarget.BaseValue, valueName = DebuffValueName.Duration, changeType = second, value = v2 },
                new AbilityData.ModifyValue { target = AbilityData.ModifyValueTarget.StatValue, statName = CharacterUpgradeName.Speed, changeType = ValueChangeType.Add, value = -10f },
                new AbilityData.ModifyValue { target = AbilityData.ModifyValueTarget.None, changeType = ValueChangeType.Add, value = 100f },
            ],
        }));

        slow.UpdateData(caster);

        Assert.Equal(expected, slow.values!.GetValue(DebuffValueName.Duration), 3);
        // The change is added to the modifier's own number, -40 + -10 = -50, and not to the Speed
        // of a unit.
        Assert.Equal(-50f, slow.modifiers!.stats[0].value);
        // the editor values are untouched, and a caster without changes gets them as they are
        Assert.Equal(4f, slow.baseValues.GetValue(DebuffValueName.Duration));
        slow.UpdateData(Player("plain"));
        Assert.Equal(4f, slow.values!.GetValue(DebuffValueName.Duration));
        Assert.Equal(-40f, slow.modifiers!.stats[0].value);
    }

    [Fact]
    public void A_value_read_from_the_caster_stat_takes_no_change_but_a_Duration_read_from_it_does()
    {
        var regen = Debuff("regen", DebuffType.Action,
            new DebuffValue { valueName = DebuffValueName.Value, valueType = DebuffValueType.UnitStat, upgradeName = CharacterUpgradeName.HealAmount },
            new DebuffValue { valueName = DebuffValueName.Duration, valueType = DebuffValueType.UnitStat, upgradeName = CharacterUpgradeName.HealAmount });
        // The fractional heal amount also shows that a value read from a stat is not rounded.
        var caster = Player("cleric", 0, 0, (CharacterUpgradeName.Health, 50f), (CharacterUpgradeName.HealAmount, 12.6f));
        caster.CallEventAddAbility(Ability("More", AbiltyType.StatusEffectMod, a => a.statusEffectModifyAbility = new AbilityData.StatusEffectModifyAbility
        {
            debuff = regen,
            modifyValues =
            [
                new AbilityData.ModifyValue { target = AbilityData.ModifyValueTarget.BaseValue, valueName = DebuffValueName.Value, changeType = ValueChangeType.Add, value = 5f },
                new AbilityData.ModifyValue { target = AbilityData.ModifyValueTarget.BaseValue, valueName = DebuffValueName.Duration, changeType = ValueChangeType.Add, value = 5f },
            ],
        }));

        regen.UpdateData(caster);

        // The + 5 for Value is ignored, while the same + 5 for Duration counts: 12.6 + 5 = 17.6.
        Assert.Equal(12.6f, regen.values!.GetValue(DebuffValueName.Value));
        Assert.Equal(17.6f, regen.values.GetValue(DebuffValueName.Duration), 3);
        // without a caster a stat value reads as 0
        regen.UpdateData(null);
        Assert.Equal(0f, regen.values!.GetValue(DebuffValueName.Value));
        // The cleric from the previous update must not linger as the caster.
        Assert.Null(regen.caster);
    }

    [Fact]
    public void A_record_keeps_the_values_of_the_caster_it_was_made_for()
    {
        var burn = Debuff("burn", DebuffType.None, DValue(DebuffValueName.Duration, 4f));
        var strong = Player("pyro");
        strong.CallEventAddAbility(Ability("Hot", AbiltyType.StatusEffectMod, a => a.statusEffectModifyAbility = new AbilityData.StatusEffectModifyAbility
        {
            debuff = burn,
            modifyValues = [new AbilityData.ModifyValue { target = AbilityData.ModifyValueTarget.BaseValue, valueName = DebuffValueName.Duration, changeType = ValueChangeType.Add, value = 6f }],
        }));
        var target = Enemy("grunt", 1, 1);

        // UpdateData comes before the debuff is added, because the record takes the numbers the
        // shared debuff data holds at that moment: 4 + 6 = 10.
        burn.UpdateData(strong);
        target.CallEventAddDebuff(burn, true);
        // The same debuff data now serves another caster. The record on the target must not follow
        // it, so an update may not write into the values object already handed out.
        burn.UpdateData(Player("weak"));

        var record = target.debuffModel.debuffs.Single();
        Assert.Equal(10f, record.values!.GetValue(DebuffValueName.Duration));
        Assert.Same(strong, record.caster);
        Assert.Equal(4f, burn.values!.GetValue(DebuffValueName.Duration));
    }

    [Fact]
    public void Values_worked_out_again_to_the_same_numbers_stay_and_other_numbers_make_new_ones()
    {
        var burn = Debuff("burn", DebuffType.None, DValue(DebuffValueName.Duration, 4f), DValue(DebuffValueName.Value, 3f));
        burn.baseModifiers = new DebuffData.UnitStatModifiers([new DebuffData.UnitStatModifier { statName = CharacterUpgradeName.Speed, changeType = ValueChangeType.Percent, value = -40f }]);
        var strong = Player("pyro");
        strong.CallEventAddAbility(Ability("Hot", AbiltyType.StatusEffectMod, a => a.statusEffectModifyAbility = new AbilityData.StatusEffectModifyAbility
        {
            debuff = burn,
            modifyValues = [new AbilityData.ModifyValue { target = AbilityData.ModifyValueTarget.BaseValue, valueName = DebuffValueName.Duration, changeType = ValueChangeType.Add, value = 6f }],
        }));
        burn.UpdateData(strong);
        var values = burn.values!;
        var modifiers = burn.modifiers!;

        // a healer's pulse: the same caster again, nothing new
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Nothing else may stand between the two readings, since the counter covers every managed
        // allocation of this thread. Even a temporary list or a boxed number inside UpdateData
        // would make the difference non-zero.
        burn.UpdateData(strong);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.Same(values, burn.values);
        Assert.Same(modifiers, burn.modifiers);

        // another caster's numbers are new objects; the ones records may carry keep theirs
        var weak = Player("weak");
        // Duration goes from 10 back to 4, so the whole values object is replaced although Value
        // stays 3. The modifiers are judged separately and keep their object, because -40 is the
        // same for both casters.
        burn.UpdateData(weak);
        Assert.NotSame(values, burn.values);
        Assert.Equal(4f, burn.values!.GetValue(DebuffValueName.Duration));
        // The old object must still read 10, as a record made earlier may be holding it.
        Assert.Equal(10f, values.GetValue(DebuffValueName.Duration));
        Assert.Equal(3f, burn.values.GetValue(DebuffValueName.Value));
        Assert.Same(modifiers, burn.modifiers); // no speed change from either caster
        Assert.Same(weak, burn.caster);
    }

    [Fact]
    public void An_unknown_value_name_fails_the_recomputation_and_keeps_the_previous_values()
    {
        var odd = Debuff("odd", DebuffType.None, DValue(DebuffValueName.Duration, 1f));
        // A first successful update provides the values that must survive the failure below.
        odd.UpdateData(null);
        var before = odd.values;
        var caster = Player("knight");
        // The cast yields a value name that the recomputation rejects.
        odd.baseValues = new DebuffValues([DValue((DebuffValueName)5, 1f)]);

        var e = Assert.Throws<ArgumentOutOfRangeException>(() => odd.UpdateData(caster));

        Assert.Contains(" Specified argument 5 was out of the range of valid values.", e.Message);
        // The same object remains, so the failure comes before the values are replaced. The caster
        // is set earlier and is already the new one.
        Assert.Same(before, odd.values);
        Assert.Same(caster, odd.caster);
    }

    /// <summary>
    /// The three rows together rule out the other roundings: away from zero would turn 2.5 into 3,
    /// and truncation would turn 3.5 into 3.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    public void Debuff_values_read_as_int_round_half_to_even(float value, int expected) =>
        Assert.Equal(expected, new DebuffValues([DValue(DebuffValueName.Damage, value)]).GetValue<int>(DebuffValueName.Damage));

    /// <summary>
    /// Reads a fresh instance, so it guards the initial value that abilities rely on when they set
    /// no target.
    /// </summary>
    [Fact]
    public void A_status_effect_ability_targets_enemies_unless_changed() =>
        Assert.Equal(AbilityData.DebuffTarget.Enemy, new AbilityData.StatusEffectAbility().debuffTarget);
}
