/*
 * Holds one ability as a set of nested serializable records, of which abiltyType selects the one
 * that counts, so the others can stay at their defaults. On load the asset checks itself through
 * AbilityDataValidation. AbilityValueMod is the record that carries logic: AbilityValueMods
 * compares its target ability's id with that of a running action, and on a match its two modify
 * methods change that action's numbers through a ref value. They write nothing back to the asset,
 * so the numbers are worked out afresh at each read.
 */
using Engine;

namespace Kestrova;

/// <summary>
/// An ability definition: it does exactly one thing, chosen by <see cref="abiltyType"/>, and its id is the asset's
/// name. Read only at run time; the readers live with the unit's ability parts, the stat pipeline and the actions.
/// </summary>
public sealed class AbilityData : DataAsset
{
    public enum ModifyValueTarget { None = 0, BaseValue = 1, StatValue = 2 }
    public enum AbilityActionType { None = 0, ModifyStat = 1, ExecOnEvent = 2 }
    public enum DebuffTarget { None = 0, Enemy = 1, Self = 2 }
    public enum ActionEventName { None = 0, EnemyKilled = 1, UnitKilled = 2, Update = 3 }

    public string title = "";
    public string description = "";
    public AbiltyType abiltyType;
    public UnitStatAbility unitStatAbility = new();
    public BuildingStatAbility buildingStatAbility = new();
    public StatusEffectAbility statusEffectAbility = new();
    public StatusEffectModifyAbility statusEffectModifyAbility = new();
    public AbilityAction abilityAction = new();
    public AbilityValueMod abilityValueMod = new();
    public AbilityData[] disabledAbilities = [];

    /// <summary>The ability's id: the asset's name.</summary>
    public string abilityId => name;

    /// <summary>
    /// Only a ModifyStat action whose condition is a StatModStatActionData can fail here: if that
    /// condition compares a stat the ability also changes, reading the stat would need itself
    /// without end, so loading throws InvalidOperationException.
    /// </summary>
    public override void OnLoaded() => AbilityDataValidation.Validate(this);

    [Serializable]
    public abstract class StatAbilityBase<T> where T : struct, Enum
    {
        public T statName;
        public ValueChangeType changeType;
        public float value;
    }

    [Serializable] public sealed class UnitStatAbility : StatAbilityBase<CharacterUpgradeName> { }

    [Serializable] public sealed class BuildingStatAbility : StatAbilityBase<BuildingUpgradeName> { }

    [Serializable]
    public sealed class StatusEffectAbility
    {
        public DebuffData? debuffData;
        public DebuffTarget debuffTarget = DebuffTarget.Enemy;
    }

    [Serializable]
    public sealed class ModifyValue
    {
        public ModifyValueTarget target;
        public DebuffValueName valueName;
        public CharacterUpgradeName statName;
        public ValueChangeType changeType;
        public float value;
        public string description = "";

        public bool showValue => target != ModifyValueTarget.None;
    }

    [Serializable]
    public sealed class StatusEffectModifyAbility
    {
        public DebuffData? debuff;
        public ModifyValue[] modifyValues = [];
    }

    [Serializable]
    public sealed class AbilityAction
    {
        public AbilityActionType actionType;
        public StatModValue[] statModValues = [];
        public ActionEventName eventName;
        public AbilityActionData? action;
        public bool useStateChecker;
        public float updateInterval;
        public CheckerActionData? checkerAction;
    }

    [Serializable]
    public sealed class AbilityValueMod
    {
        public AbilityValue[] values = [];
        public StatModValue[] statModValues = [];
        /// <summary>
        /// Compared by abilityId, ordinally and not by reference; when null, the record matches no
        /// ability and changes nothing.
        /// </summary>
        public AbilityData? ability;

        /// <summary>Applies this record's change of an action value (first entry of that name; none leaves it).</summary>
        public void ModifyValue(AbilityValueName valueName, ref float value)
        {
            // Stops at the first match, so a second entry of the same name in this record has no
            // effect; changes compound only across the unit's separate modifier abilities.
            foreach (var v in values)
                if (v is not null && v.valueName == valueName) { value = Apply(v.changeType, value, v.value); return; }
        }

        /// <summary>Applies this record's change of one stat change of a ModifyStat action.</summary>
        public void ModifyStatModValue(CharacterUpgradeName statName, ref float value)
        {
            foreach (var v in statModValues)
                if (v is not null && v.statName == statName) { value = Apply(v.changeType, value, v.value); return; }
        }

        /// <summary>
        /// Order matters when modifiers compound: from 10, Add 5 then Percent 100 gives 30, while
        /// Percent 100 then Add 5 gives 25. A negative v lowers a positive value. Constant throws,
        /// but only once an entry for the requested name is reached, not at load.
        /// </summary>
        private static float Apply(ValueChangeType type, float value, float v) => type switch
        {
            ValueChangeType.Add => value + v,
            ValueChangeType.Percent => value + value * v / 100f,
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, "an ability value change must be Add or Percent"),
        };
    }

    [Serializable]
    public sealed class StatNames
    {
        public CharacterUpgradeName[] statNames = [];
        public bool Contains(CharacterUpgradeName statName) => Array.IndexOf(statNames, statName) >= 0;
    }
}
