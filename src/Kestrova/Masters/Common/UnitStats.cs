using System.Runtime.CompilerServices;

namespace Kestrova;

/// <summary>
/// The stat list of a unit or hero building. Once bound to a unit, every read of a maximum or current value
/// passes the unit's stat-modifying abilities, then its stat-changing debuffs; an int read rounds half to even
/// at the end. Nothing is cached, and a read allocates nothing: reads run many times per unit per frame.
/// </summary>
public sealed class UnitStats<T> where T : struct, Enum
{
    /// <summary>The list's own change event; the unit's parts listen to the hub's event instead.</summary>
    public event Action? EventStatsChanged;

    // room for a unit's stats made with it, so that the stats it gets when it joins fit
    public readonly List<UnitStat<T>> stats = new(16);

    private CharacterMaster? _characterMaster;

    public CharacterMaster? characterMaster => _characterMaster;

    /// <summary>Binds the list to its unit: from now on reads pass the unit's abilities and debuffs.</summary>
    public void Init(CharacterMaster characterMaster) => _characterMaster = characterMaster;

    // records made with the list for the first stats it gets, each used once: a unit's stats at its spawn make nothing
    private readonly UnitStat<T>[] _ahead;
    private int _aheadUsed;

    public UnitStats() : this(0) { }

    /// <param name="ahead">Stat records to make now, for the first stats added.</param>
    public UnitStats(int ahead)
    {
        _ahead = new UnitStat<T>[ahead];
        for (int i = 0; i < ahead; i++) _ahead[i] = new UnitStat<T>();
    }

    public void AddStat(T statName, float baseValue)
    {
        if (HasStat(statName)) throw new InvalidOperationException($"Stat {statName} already added in stats");
        if (_aheadUsed == _ahead.Length)
        {
            stats.Add(new UnitStat<T>(statName, baseValue));
            return;
        }
        var stat = _ahead[_aheadUsed++];
        stat.Start(statName, baseValue);
        stats.Add(stat);
    }

    public bool HasStat(T statName) => GetStat(statName) is not null;

    /// <summary>The record itself, without modifiers; null when the list has none of that name.</summary>
    public UnitStat<T>? GetStat(T statName)
    {
        var list = stats;
        for (int i = 0; i < list.Count; i++)
            if (EqualityComparer<T>.Default.Equals(list[i].statName, statName)) return list[i];
        return null;
    }

    /// <summary>The maximum, modified. An absent stat starts from 0 (the default is not used as the start).</summary>
    public M GetStatValue<M>(T statName, M defaultValue, ITakeDamage? target = null)
    {
        CheckType<M>();
        var stat = GetStat(statName);
        float value = stat?.value ?? 0f;
        UpdateStatsWithAbilities(ref value, statName, target);
        UpdateStatsWithDebuffs(ref value, statName);
        return Result<M>(value);
    }

    /// <summary>The current value, modified. An absent stat starts from the default.</summary>
    public M GetStatCurentValue<M>(T statName, M defaultValue, ITakeDamage? target = null)
    {
        CheckType<M>();
        var stat = GetStat(statName);
        float value = stat?.currentValue ?? ToFloat(defaultValue);
        UpdateStatsWithAbilities(ref value, statName, target);
        UpdateStatsWithDebuffs(ref value, statName);
        return Result<M>(value);
    }

    /// <summary>The base value, without modifiers; <paramref name="target"/> is not used.</summary>
    public M GetStatBaseValue<M>(T statName, M defaultValue, ITakeDamage? target = null)
    {
        CheckType<M>();
        var stat = GetStat(statName);
        return Result<M>(stat?.baseValue ?? ToFloat(defaultValue));
    }

    public void CallStatsChangedEvent() => EventStatsChanged?.Invoke();

    /// <summary>The abilities step: the unit's ModifyStat actions, in ability-list order.</summary>
    public void UpdateStatsWithAbilities(ref float value, T statName, ITakeDamage? target)
    {
        var unit = _characterMaster;
        if (unit is null) return;
        int id = StatId(statName);
        if (id == 0) return;
        var unitStat = (CharacterUpgradeName)id;
        var abilities = unit.abilitiesRepository.abilities;
        // walked by index over the count at the start: an action may read stats again, never add abilities
        int count = abilities.Count;
        for (int i = 0; i < count && i < abilities.Count; i++)
        {
            var ability = abilities[i];
            if (ability is null || ability.abiltyType != AbiltyType.Action) continue;
            var act = ability.abilityAction;
            if (act is null || act.actionType != AbilityData.AbilityActionType.ModifyStat) continue;
            var entry = FindStatMod(act.statModValues, unitStat);
            if (entry is null) continue;
            if (act.action is not StatModActionData action) continue;
            action.SetCharacterMaster(unit).SetTarget(target).SetAbility(ability).InjectBattleMaster();
            action.Modify(entry, ref value);
        }
    }

    /// <summary>The debuffs step: the carried ChangeStat records, in list order, each entry of this stat in array order.</summary>
    public void UpdateStatsWithDebuffs(ref float modifiedValue, T statName)
    {
        var unit = _characterMaster;
        if (unit is null) return;
        int id = StatId(statName);
        if (id == 0) return;
        var unitStat = (CharacterUpgradeName)id;
        // Walked live: nothing below calls out of the list, so it cannot change while it is walked and the
        // walk sees the same records a snapshot would.
        var debuffs = unit.debuffModel.debuffs;
        for (int i = 0; i < debuffs.Count; i++)
        {
            var state = debuffs[i];
            if (state.debuffType != DebuffType.ChangeStat) continue;
            var mods = state.modifiers?.stats;
            if (mods is null || !HasModifier(mods, unitStat)) continue;
            if (state.activateCondition == ActivateConditionName.HasAnotherDebuff && !ActivateConditionPassed(state)) continue;
            for (int k = 0; k < mods.Length; k++)
            {
                var m = mods[k];
                if (m is null || m.statName != unitStat) continue;
                switch (m.changeType)
                {
                    case ValueChangeType.Add: modifiedValue += m.value; break;
                    case ValueChangeType.Percent: modifiedValue += modifiedValue * m.value / 100f; break;
                    default: throw new ArgumentOutOfRangeException(nameof(m.changeType), m.changeType, $"debuff {state.debuffId}: a stat modifier of {unitStat} must be Add or Percent");
                }
            }
        }
    }

    public bool ActivateConditionPassed(DebuffState debuffState)
    {
        switch (debuffState.activateCondition)
        {
            case ActivateConditionName.None: return true;
            case ActivateConditionName.HasAnotherDebuff:
                var other = debuffState.conditionDebuff;
                return other is not null && _characterMaster is not null && _characterMaster.debuffModel.HasDebuff(other.debuffId);
            default:
                throw new ArgumentOutOfRangeException(nameof(debuffState.activateCondition), debuffState.activateCondition, $"debuff {debuffState.debuffId}: unknown activate condition");
        }
    }

    private static StatModValue? FindStatMod(StatModValue[]? values, CharacterUpgradeName stat)
    {
        if (values is null) return null;
        for (int i = 0; i < values.Length; i++)
            if (values[i] is { } v && v.statName == stat) return v;
        return null;
    }

    private static bool HasModifier(DebuffData.UnitStatModifier[] mods, CharacterUpgradeName stat)
    {
        for (int i = 0; i < mods.Length; i++)
            if (mods[i] is { } m && m.statName == stat) return true;
        return false;
    }

    private static int StatId(T statName) => Unsafe.SizeOf<T>() switch
    {
        1 => Unsafe.As<T, byte>(ref statName),
        2 => Unsafe.As<T, short>(ref statName),
        8 => (int)Unsafe.As<T, long>(ref statName),
        _ => Unsafe.As<T, int>(ref statName),
    };

    private static void CheckType<M>()
    {
        if (typeof(M) != typeof(int) && typeof(M) != typeof(float))
            throw new InvalidOperationException($"Can't get value with type {typeof(M).Name}");
    }

    private static float ToFloat<M>(M value)
    {
        if (typeof(M) == typeof(int)) return Unsafe.As<M, int>(ref value);
        return Unsafe.As<M, float>(ref value);
    }

    private static M Result<M>(float value)
    {
        if (typeof(M) == typeof(int))
        {
            int i = (int)Math.Round(value, MidpointRounding.ToEven);
            return Unsafe.As<int, M>(ref i);
        }
        return Unsafe.As<float, M>(ref value);
    }
}
