/*
 * Pins down how a stat read turns a stored value into a result: the list bound to a unit starts
 * from the stored value, applies the unit's abilities, then its debuffs, and rounds at the end if
 * an int is asked for. Each test gets its own host and unit from the constructor, adds stats,
 * hangs debuffs or abilities on the unit and compares reads. The type of the default argument
 * selects the result type, so 0f and 0 ask for different reads of the same stat.
 */
using Engine;
using TestSupport;

namespace Kestrova.Tests.Units;

/// <summary>The stat list: the read pipeline (abilities, then debuffs, int reads half to even) and its records.</summary>
[Collection(ProcessWide.Name)]
public sealed class StatModelTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time the first
    /// GameObject is made.
    /// </summary>
    private readonly EngineHost _host = new();
    private readonly CharacterMaster _unit;

    public StatModelTests()
    {
        // Init ties the list to its unit; a list without it reads its values with no modifiers.
        _unit = new GameObject("Unit").AddComponent<CharacterMaster>();
        _unit.stats.Init(_unit);
    }

    public void Dispose() => _host.Dispose();

    private static DebuffData.UnitStatModifier Mod(CharacterUpgradeName stat, ValueChangeType type, float value) =>
        new() { statName = stat, changeType = type, value = value };

    /// <summary>
    /// The order of the modifiers is kept, because they apply in that order. With none given, the
    /// debuff changes no stat and serves only as something to be carried.
    /// </summary>
    private static DebuffData ChangeStat(string id, params DebuffData.UnitStatModifier[] mods)
    {
        var d = new DebuffData { name = id, debuffId = id, debuffType = DebuffType.ChangeStat };
        d.modifiers = new DebuffData.UnitStatModifiers(mods);
        return d;
    }

    /// <summary>
    /// Puts the debuff straight into the unit's model; the next read picks it up, with no event or
    /// frame in between.
    /// </summary>
    private void Carry(DebuffData debuff) => _unit.debuffModel.debuffs.Add(new DebuffState(debuff, false));

    /// <summary>
    /// Each percentage works on the result of the one before, starting from 100: 100 → 90 → 81 →
    /// 72.9 for three of -10 %. Summing them would give 70.
    /// </summary>
    public static TheoryData<float[], float, int> PercentChains => new()
    {
        { [-10f, -10f, -10f], 72.9f, 73 },
        { [-10f, -10f, -5f], 76.95f, 77 },
        { [-10f, -10f], 81f, 81 },
    };

    [Theory]
    [MemberData(nameof(PercentChains))]
    public void Percent_debuffs_compound_in_list_order_and_int_reads_round_half_to_even(float[] percents, float asFloat, int asInt)
    {
        _unit.stats.AddStat(CharacterUpgradeName.Health, 100f);
        for (int i = 0; i < percents.Length; i++) Carry(ChangeStat("d" + i, Mod(CharacterUpgradeName.Health, ValueChangeType.Percent, percents[i])));
        Assert.Equal(asFloat, _unit.stats.GetStatValue(CharacterUpgradeName.Health, 0f), 3);
        Assert.Equal(asInt, _unit.stats.GetStatValue(CharacterUpgradeName.Health, 0));
        // The stat is full, so its current value is also 100, and the current read passes through
        // the same debuffs.
        Assert.Equal(asInt, _unit.stats.GetStatCurentValue(CharacterUpgradeName.Health, 0));
    }

    /// <summary>
    /// Adding first gives (100 + 5) * 1.1 = 115.5, read as 116; the percentage first gives 100 *
    /// 1.1 + 5 = 115.
    /// </summary>
    [Theory]
    [InlineData(ValueChangeType.Add, 5f, ValueChangeType.Percent, 10f, 115.5f, 116)]
    [InlineData(ValueChangeType.Percent, 10f, ValueChangeType.Add, 5f, 115f, 115)]
    public void Add_and_percent_entries_apply_in_array_order(ValueChangeType first, float a, ValueChangeType second, float b, float asFloat, int asInt)
    {
        _unit.stats.AddStat(CharacterUpgradeName.Damage, 100f);
        Carry(ChangeStat("mix", Mod(CharacterUpgradeName.Damage, first, a), Mod(CharacterUpgradeName.Damage, second, b)));
        Assert.Equal(asFloat, _unit.stats.GetStatValue(CharacterUpgradeName.Damage, 0f), 4);
        Assert.Equal(asInt, _unit.stats.GetStatValue(CharacterUpgradeName.Damage, 0));
    }

    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(0.5f, 0)]
    public void Int_reads_round_half_to_even(float stored, int expected)
    {
        _unit.stats.AddStat(CharacterUpgradeName.Speed, stored);
        Assert.Equal(expected, _unit.stats.GetStatValue(CharacterUpgradeName.Speed, 0));
        Assert.Equal(expected, _unit.stats.GetStatBaseValue(CharacterUpgradeName.Speed, 0));
    }

    /// <summary>
    /// The companion has no modifiers of its own, so the drop from 10 to 5 can come only from the
    /// conditional debuff's -50 %.
    /// </summary>
    [Fact]
    public void A_conditional_debuff_counts_only_while_its_companion_debuff_is_carried()
    {
        _unit.stats.AddStat(CharacterUpgradeName.Speed, 10f);
        var wet = ChangeStat("wet");
        var frozen = ChangeStat("frozen", Mod(CharacterUpgradeName.Speed, ValueChangeType.Percent, -50f));
        frozen.activateCondition = ActivateConditionName.HasAnotherDebuff;
        frozen.conditionDebuff = wet;
        Carry(frozen);
        Assert.Equal(10f, _unit.stats.GetStatValue(CharacterUpgradeName.Speed, 0f));
        Carry(wet);
        Assert.Equal(5f, _unit.stats.GetStatValue(CharacterUpgradeName.Speed, 0f));
    }

    [Fact]
    public void Abilities_modify_a_read_before_debuffs_and_see_the_read_target()
    {
        _unit.stats.AddStat(CharacterUpgradeName.Damage, 100f);
        var action = new AddWhenTargeted { name = "bonus" };
        var ability = new AbilityData { name = "Bonus", abiltyType = AbiltyType.Action };
        ability.abilityAction.actionType = AbilityData.AbilityActionType.ModifyStat;
        // The action does not hold the amount itself; it receives this entry in Modify and adds
        // the entry's value.
        ability.abilityAction.statModValues = [new StatModValue { statName = CharacterUpgradeName.Damage, changeType = ValueChangeType.Add, value = 10f }];
        ability.abilityAction.action = action;
        _unit.abilitiesRepository.AddAbility(ability);
        Carry(ChangeStat("rage", Mod(CharacterUpgradeName.Damage, ValueChangeType.Percent, 10f)));

        var target = new GameObject("Target").AddComponent<CharacterMaster>();
        // ability first (100 + 10), then the debuff's 10 %: 121, not 120
        Assert.Equal(121f, _unit.stats.GetStatValue(CharacterUpgradeName.Damage, 0f, target), 3);
        // This must stay ahead of the next read, which has no target and overwrites seenTarget
        // with null.
        Assert.Same(target, action.seenTarget);
        // Without a target the action adds nothing, which leaves 100 and the debuff's 10 %.
        Assert.Equal(110f, _unit.stats.GetStatValue(CharacterUpgradeName.Damage, 0f), 3);
    }

    [Fact]
    public void Reads_of_None_and_reads_of_an_unbound_list_pass_no_modifiers()
    {
        // Both entries would show if they were applied: 1.5 + 5 would read as 6 instead of 2.
        Carry(ChangeStat("all", Mod(CharacterUpgradeName.None, ValueChangeType.Add, 5f), Mod(CharacterUpgradeName.Health, ValueChangeType.Add, 5f)));
        _unit.stats.AddStat(CharacterUpgradeName.None, 1.5f);
        Assert.Equal(2, _unit.stats.GetStatValue(CharacterUpgradeName.None, 0));

        // This list never gets Init, so 40.5 is only rounded, to the even 40.
        var building = new UnitStats<CharacterUpgradeName>();
        building.AddStat(CharacterUpgradeName.Health, 40.5f);
        Assert.Equal(40, building.GetStatValue(CharacterUpgradeName.Health, 0));
    }

    /// <summary>
    /// The maximum read ignores the default of 7, while the other two return it, so callers cannot
    /// rely on a default for a missing maximum.
    /// </summary>
    [Fact]
    public void An_absent_stat_reads_0_as_maximum_and_the_default_as_current_and_base()
    {
        Assert.Equal(0, _unit.stats.GetStatValue(CharacterUpgradeName.Piercing, 7));
        Assert.Equal(7, _unit.stats.GetStatCurentValue(CharacterUpgradeName.Piercing, 7));
        Assert.Equal(7f, _unit.stats.GetStatBaseValue(CharacterUpgradeName.Piercing, 7f));
    }

    [Fact]
    public void A_constant_debuff_entry_and_an_unsupported_result_type_fail_the_read()
    {
        _unit.stats.AddStat(CharacterUpgradeName.Health, 10f);
        // Carrying the entry is accepted; it is the read that throws.
        Carry(ChangeStat("bad", Mod(CharacterUpgradeName.Health, ValueChangeType.Constant, 1f)));
        Assert.Throws<ArgumentOutOfRangeException>(() => _unit.stats.GetStatValue(CharacterUpgradeName.Health, 0f));
        // Speed is read here because the bad entry concerns Health and would fail first. The stat
        // is absent, yet the double type is still refused.
        var e = Assert.Throws<InvalidOperationException>(() => _unit.stats.GetStatValue(CharacterUpgradeName.Speed, 0.0));
        Assert.Equal("Can't get value with type Double", e.Message);
    }

    [Fact]
    public void Adding_a_stat_twice_fails_and_leaves_the_list_as_it_was()
    {
        _unit.stats.AddStat(CharacterUpgradeName.Health, 10f);
        var e = Assert.Throws<InvalidOperationException>(() => _unit.stats.AddStat(CharacterUpgradeName.Health, 20f));
        Assert.Equal("Stat Health already added in stats", e.Message);
        Assert.Single(_unit.stats.stats);
        Assert.Equal(10f, _unit.stats.GetStat(CharacterUpgradeName.Health)!.value);
    }

    /// <summary>
    /// A spent stat at 90 of 100 stays at 90 when the maximum drops to 50, above its new maximum.
    /// The next change adds 1 and caps the result at 50. There is no lower limit: taking 500 from
    /// 50 leaves -450.
    /// </summary>
    [Fact]
    public void SetValue_keeps_a_full_stat_full_and_a_spent_one_where_it_is_until_the_next_change_caps_it()
    {
        var full = new UnitStat<CharacterUpgradeName>(CharacterUpgradeName.Health, 100f);
        full.SetValue(150f);
        Assert.Equal(150f, full.currentValue);

        var spent = new UnitStat<CharacterUpgradeName>(CharacterUpgradeName.Health, 100f);
        spent.ChangeCurrentValue(-10f);
        spent.SetValue(50f);
        Assert.Equal(90f, spent.currentValue);
        spent.ChangeCurrentValue(1f);
        Assert.Equal(50f, spent.currentValue);
        spent.ChangeCurrentValue(-500f);
        Assert.Equal(-450f, spent.currentValue);
    }

    [Fact]
    public void Stat_reads_allocate_nothing()
    {
        // The setup puts work on each read of the loops: Damage goes through an ability action and
        // a percent debuff, Health through an added amount, and Speed is left out to cover the
        // absent stat.
        _unit.stats.AddStat(CharacterUpgradeName.Damage, 100f);
        _unit.stats.AddStat(CharacterUpgradeName.Health, 100f);
        var ability = new AbilityData { name = "Bonus", abiltyType = AbiltyType.Action };
        ability.abilityAction.actionType = AbilityData.AbilityActionType.ModifyStat;
        ability.abilityAction.statModValues = [new StatModValue { statName = CharacterUpgradeName.Damage, changeType = ValueChangeType.Add, value = 1f }];
        ability.abilityAction.action = new AddWhenTargeted { name = "bonus", battleSeen = true };
        _unit.abilitiesRepository.AddAbility(ability);
        Carry(ChangeStat("a", Mod(CharacterUpgradeName.Damage, ValueChangeType.Percent, 10f), Mod(CharacterUpgradeName.Health, ValueChangeType.Add, 2f)));
        var target = new GameObject("Target").AddComponent<CharacterMaster>();
        float sum = 0;
        for (int i = 0; i < 100; i++) sum += _unit.stats.GetStatValue(CharacterUpgradeName.Damage, 0f, target);
        // a lap takes a millisecond or two: enough of them to outlast the recompiling on a busy machine
        Warm.UntilSteady(() =>
        {
            for (int i = 0; i < 10000; i++)
            {
                sum += _unit.stats.GetStatValue(CharacterUpgradeName.Damage, 0f, target);
                sum += _unit.stats.GetStatCurentValue(CharacterUpgradeName.Health, 0);
                sum += _unit.stats.GetStatValue(CharacterUpgradeName.Speed, 0);
            }
        }, laps: 500);

        // the warmed reads themselves, the fewest bytes of up to three runs, as the other steady-state tests take:
        // a loop of the test's own was still unoptimised code on a busy machine
        long allocated = Warm.FewestBytes(() =>
        {
            // One run makes 30,000 reads, so even one small allocation per read would add up to a
            // clear figure.
            for (int i = 0; i < 10000; i++)
            {
                sum += _unit.stats.GetStatValue(CharacterUpgradeName.Damage, 0f, target);
                sum += _unit.stats.GetStatCurentValue(CharacterUpgradeName.Health, 0);
                sum += _unit.stats.GetStatValue(CharacterUpgradeName.Speed, 0);
            }
        });
        // Uses the sum, so the results of the reads are needed, and shows that they were not all
        // zero.
        Assert.True(sum > 0);
        Assert.Equal(0, allocated);
    }

    /// <summary>Adds its entry's value when the read has a target; remembers the target it saw.</summary>
    private sealed class AddWhenTargeted : StatModActionData
    {
        public ITakeDamage? seenTarget;
        public bool battleSeen;

        /// <summary>
        /// Takes the inherited target as it stands during the read and records it even when it is
        /// null, so a test can tell what the last read passed in.
        /// </summary>
        public override void Modify(StatModValue statModValue, ref float value)
        {
            seenTarget = target;
            if (target is not null) value += statModValue.value;
        }
    }
}
