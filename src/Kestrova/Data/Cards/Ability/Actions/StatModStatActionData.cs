using Engine;

namespace Kestrova;

/// <summary>
/// Changes the stat while one of the unit's own stats passes a comparison (its value, or its current value as
/// a percent of its value). A condition that reads back into itself is refused: at load when the ability
/// changes the very stat it compares, and at run time for longer cycles through other abilities.
/// </summary>
public sealed class StatModStatActionData : StatModActionData
{
    public enum StatCompareType { LessOrEqualThen = 0, GreaterOrEqualThen = 1, LessThen = 2, GreaterThen = 3, Equal = 4 }

    public enum ValueCompareType { Value = 0, Percent = 1 }

    [Serializable]
    public sealed class StatCompare
    {
        public StatCompareType compareType;
        public ValueCompareType valueType;
        public float value;
    }

    public CharacterUpgradeName statName;
    public StatCompare statCompare = new();

    private bool _evaluating;
    private bool _cycleReported;

    public override void Modify(StatModValue statModValue, ref float value)
    {
        var unit = characterMaster;
        if (unit is null) return;
        if (_evaluating)
        {
            // the condition's own read came back here: it would never end, so the condition does not hold
            if (!_cycleReported) Debug.LogError($"StatModStatActionData {name}: the condition on {statName} of ability {ability?.abilityId} reads back into itself; it is treated as not holding");
            _cycleReported = true;
            return;
        }
        // the condition reads stats again, which re-sets this shared asset: keep this call's context
        var aTarget = target;
        var aDebuffs = debuffs;
        var aAbility = ability;
        bool passes;
        _evaluating = true;
        try
        {
            passes = ConditionPasses(unit);
        }
        finally
        {
            _evaluating = false;
            characterMaster = unit;
            stats = unit.stats;
            target = aTarget;
            debuffs = aDebuffs;
            ability = aAbility;
        }
        if (passes) ModifyInner(statModValue, ref value, 1f);
    }

    private bool ConditionPasses(CharacterMaster unit)
    {
        var s = unit.stats;
        float q = statCompare.valueType == ValueCompareType.Percent
            ? s.GetStatCurentValue(statName, 0f) / s.GetStatValue(statName, 0f) * 100f
            : s.GetStatValue(statName, 0f);
        float v = statCompare.value;
        return statCompare.compareType switch
        {
            StatCompareType.LessOrEqualThen => q <= v,
            StatCompareType.GreaterOrEqualThen => q >= v,
            StatCompareType.LessThen => q < v,
            StatCompareType.GreaterThen => q > v,
            StatCompareType.Equal => q == v,
            _ => throw new ArgumentOutOfRangeException(nameof(statCompare.compareType), statCompare.compareType, $"StatModStatActionData {name}: unknown compare type"),
        };
    }
}
