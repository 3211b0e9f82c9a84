using Engine;

namespace Kestrova;

/// <summary>
/// Takes abilities in: gives the unit its base and hero abilities at preparation, stores every added ability,
/// removes those a new one disables, recomputes the unit's stats for stat abilities, rebuilds the debuffs its
/// hits apply and puts self-targeted status effects on the unit. Switched off after preparation for enemies
/// and units without a hero.
/// </summary>
public sealed class CharacterAbility : CharacterPart
{
    private int _added;

    private readonly Action _prepareHandlerCall;
    private readonly Action<AbilityData> _addAbilityCall;

    // the handlers the unit's events call, made with the unit rather than at each subscription
    public CharacterAbility()
    {
        _prepareHandlerCall = PrepareHandler;
        _addAbilityCall = AddAbility;
    }

    protected override void OnEnable()
    {
        _characterMaster.EventPrepare += _prepareHandlerCall;
        _characterMaster.EventAddAbility += _addAbilityCall;
    }

    protected override void OnDisable()
    {
        _characterMaster.EventPrepare -= _prepareHandlerCall;
        _characterMaster.EventAddAbility -= _addAbilityCall;
    }

    public void PrepareHandler()
    {
        var data = _characterMaster.model.data ?? throw new NullReferenceException($"data is null on character {gameObject.name}");
        _added = 0;
        foreach (var ability in data.baseAbilities)
            if (ability is not null) _characterMaster.CallEventAddAbility(ability);
        var building = _characterMaster.model.buildingData;
        if (!data.isPlayer || building is null)
        {
            UpdateDebuffRepository();
            enabled = false;
            return;
        }
        // the buffs walked in place: a hero's unit joins the fight without a list of them
        for (int i = 0; i < building.buffs.Length; i++)
            if (building.PassiveAbilityAt(i) is { } ability) _characterMaster.CallEventAddAbility(ability);
        // A hero's unit that got no ability here would otherwise never build its list, and its weapon's debuff
        // would be missing until some ability arrived.
        if (_added == 0) UpdateDebuffRepository();
    }

    public void AddAbility(AbilityData ability)
    {
        ArgumentNullException.ThrowIfNull(ability);
        _added++;
        _characterMaster.abilitiesRepository.AddAbility(ability);
        RemoveDisabledAbilities(ability);
        if (ability.abiltyType == AbiltyType.ChangeUnitStat) UpdateStats();
        UpdateDebuffRepository();
        TryAddSeftDebuff(ability);
    }

    /// <summary>Removes every held ability whose id the new one lists as disabled (a new ability that lists itself removes itself).</summary>
    public void RemoveDisabledAbilities(AbilityData ability)
    {
        var repository = _characterMaster.abilitiesRepository;
        foreach (var disabled in ability.disabledAbilities)
            if (disabled is not null && repository.HasAbility(disabled.abilityId)) repository.RemoveAbility(disabled.abilityId);
    }

    /// <summary>Recomputes every unit stat from its base value through the stat abilities, in list order; an Add for a missing stat creates it.</summary>
    public void UpdateStats()
    {
        var stats = _characterMaster.stats;
        var repository = _characterMaster.abilitiesRepository;
        var abilities = repository.RentByType(AbiltyType.ChangeUnitStat);
        foreach (var stat in stats.stats)
        {
            float x = stat.baseValue;
            foreach (var ability in abilities)
            {
                var change = ability.unitStatAbility;
                if (change is null || change.statName != stat.statName) continue;
                x = Apply(ability, x);
            }
            stat.SetValue(x);
        }
        foreach (var ability in abilities)
        {
            var change = ability.unitStatAbility;
            if (change is null || stats.HasStat(change.statName)) continue;
            if (change.changeType == ValueChangeType.Add) stats.AddStat(change.statName, change.value);
        }
        repository.Return(abilities);
        stats.CallStatsChangedEvent();
    }

    private static float Apply(AbilityData ability, float x)
    {
        var change = ability.unitStatAbility;
        return change.changeType switch
        {
            ValueChangeType.Percent => x + x * change.value / 100f,
            ValueChangeType.Add => x + change.value,
            ValueChangeType.Constant => change.value,
            _ => throw new ArgumentOutOfRangeException(nameof(change.changeType), change.changeType, $"ability {ability.abilityId}: unknown change of {change.statName}"),
        };
    }

    /// <summary>Rebuilds the debuffs the unit's hits apply (its weapon's, then its abilities'), and gives the unit its self-targeted ones again.</summary>
    public void UpdateDebuffRepository()
    {
        var unit = _characterMaster;
        var repository = unit.debuffRepository;
        repository.Clear();
        var weapon = unit.model.data?.weaponData;
        if (weapon is not null && weapon.hasDebuff && weapon.debuff is not null)
        {
            weapon.debuff.UpdateData(unit);
            repository.debuffs.Add(weapon.debuff);
        }
        var effects = unit.abilitiesRepository.RentByType(AbiltyType.StatusEffect);
        foreach (var ability in effects)
        {
            if (ability.statusEffectAbility.debuffTarget == AbilityData.DebuffTarget.Self) continue;
            var debuff = DebuffOf(ability);
            debuff.UpdateData(unit);
            repository.debuffs.Add(debuff);
        }
        foreach (var ability in effects)
        {
            if (ability.statusEffectAbility.debuffTarget != AbilityData.DebuffTarget.Self) continue;
            var debuff = DebuffOf(ability);
            debuff.UpdateData(unit);
            unit.CallEventAddDebuff(debuff, false);
        }
        unit.abilitiesRepository.Return(effects);
    }

    /// <summary>A new self-targeted status effect goes on the unit at once (it also comes again with every rebuild).</summary>
    public void TryAddSeftDebuff(AbilityData ability)
    {
        if (ability.abiltyType != AbiltyType.StatusEffect || ability.statusEffectAbility.debuffTarget != AbilityData.DebuffTarget.Self) return;
        var debuff = DebuffOf(ability);
        debuff.UpdateData(_characterMaster);
        _characterMaster.CallEventAddDebuff(debuff, false);
    }

    private static DebuffData DebuffOf(AbilityData ability) =>
        ability.statusEffectAbility.debuffData ?? throw new NullReferenceException($"ability {ability.abilityId} is a status effect without debuffData");
}
