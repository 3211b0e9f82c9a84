using System.Text.Json.Serialization;
using Engine;
using Vantrel;

namespace Kestrova;

/// <summary>
/// A status effect a unit carries for a while. The asset is shared by every unit; before it is applied, its
/// applier recomputes the run-time <see cref="values"/> and <see cref="modifiers"/> for the caster, and a
/// carried record keeps the objects it received (so later recomputations do not change it).
/// </summary>
public sealed class DebuffData : DataAsset
{
    public string debuffId = "";
    public DebuffType debuffType;
    public DebuffActivationTime activationTime;
    public ActivateConditionName activateCondition;
    public DebuffData? conditionDebuff;
    public bool isApplyBeforeDamage;
    /// <summary>Shown above the carrier; in the data, the path of a PNG inside the content folder.</summary>
    [JsonConverter(typeof(SpritePathConverter))] public Sprite? icon;
    public DebuffActionBase? action;
    public string spawnObjectPoolName = "";
    public UnitStatModifiers baseModifiers = new();
    public DebuffValues baseValues = new();

    /// <summary>The values built by the last recomputation; none before the first.</summary>
    [JsonIgnore] public DebuffValues? values { get; set; }
    /// <summary>The stat modifiers built by the last recomputation.</summary>
    [JsonIgnore] public UnitStatModifiers? modifiers { get; set; }
    /// <summary>The unit given to the last recomputation; may be none.</summary>
    [JsonIgnore] public CharacterMaster? caster { get; set; }

    public AssetReference characterOverlayReference = new();
    public bool stopAnimation;
    public Feedback activationFeedback = new();
    public bool changeModelColor;
    public Color color = Color.white;

    /// <summary>Recomputes the run-time values, then the stat modifiers, for the unit that casts the debuff (may be none).</summary>
    public void UpdateData(CharacterMaster? aCaster)
    {
        UpdateCurrentDebuffValues(aCaster);
        UpdateCurrentDebuffModifiers(aCaster);
    }

    /// <summary>
    /// New run-time values for the caster: Value and Interval from the editor number with the caster's changes
    /// (or straight from the caster's stat), Feedback as edited, the other numbers with the caster's changes.
    /// The objects built earlier are left as they are, so carried records keep their snapshot; when the numbers
    /// come out as those of the current values (a healer's pulse, a zone placed again), the current values stay.
    /// </summary>
    public void UpdateCurrentDebuffValues(CharacterMaster? aCaster)
    {
        caster = aCaster;
        var source = baseValues.values;
        var numbers = Scratch(source.Length);
        for (int i = 0; i < source.Length; i++)
        {
            var entry = source[i] ?? throw new NullReferenceException($"debuff {debuffId}: value {i} is empty");
            numbers[i] = entry.valueName switch
            {
                DebuffValueName.None or DebuffValueName.Feedback => entry.value,
                DebuffValueName.Value or DebuffValueName.Interval =>
                    entry.valueType == DebuffValueType.Constant ? GetModifiedDebuffValue(aCaster, entry) : CasterStat(aCaster, entry.upgradeName),
                DebuffValueName.Duration or DebuffValueName.Chance or DebuffValueName.Radius or DebuffValueName.Damage or DebuffValueName.LifeTime =>
                    GetModifiedDebuffValue(aCaster, entry),
                _ => throw new ArgumentOutOfRangeException(nameof(entry.valueName), $" Specified argument {(int)entry.valueName} was out of the range of valid values."),
            };
        }
        if (values is { } current && SameValues(current.values, source, numbers)) return;
        var copies = new DebuffValue[source.Length];
        for (int i = 0; i < source.Length; i++)
        {
            var copy = source[i].GetCopy();
            copy.value = numbers[i];
            if (source[i].valueName == DebuffValueName.Feedback) copy.feedback = source[i].feedback;
            copies[i] = copy;
        }
        values = new DebuffValues(copies);
    }

    /// <summary>Whether <paramref name="current"/> holds exactly what copies of <paramref name="source"/> with <paramref name="numbers"/> would.</summary>
    private static bool SameValues(DebuffValue[] current, DebuffValue[] source, float[] numbers)
    {
        if (current.Length != source.Length) return false;
        for (int i = 0; i < source.Length; i++)
        {
            var c = current[i];
            var s = source[i];
            if (c is null || c.valueName != s.valueName || c.stackDuration != s.stackDuration || !c.value.Equals(numbers[i])
                || c.valueType != default || c.upgradeName != default || c.description.Length != 0
                || !ReferenceEquals(c.feedback, s.valueName == DebuffValueName.Feedback ? s.feedback : null))
                return false;
        }
        return true;
    }

    /// <summary>New run-time stat modifiers: each editor modifier with the caster's changes worked in (the current ones stay when they come out the same).</summary>
    public void UpdateCurrentDebuffModifiers(CharacterMaster? aCaster)
    {
        var source = baseModifiers.stats;
        var numbers = Scratch(source.Length);
        for (int i = 0; i < source.Length; i++)
        {
            var entry = source[i] ?? throw new NullReferenceException($"debuff {debuffId}: modifier {i} is empty");
            numbers[i] = GetModifiedDebuffModifier(aCaster, entry);
        }
        if (modifiers is { } current && SameModifiers(current.stats, source, numbers)) return;
        var copies = new UnitStatModifier[source.Length];
        for (int i = 0; i < source.Length; i++)
        {
            var copy = source[i].GetCopy();
            copy.value = numbers[i];
            copies[i] = copy;
        }
        modifiers = new UnitStatModifiers(copies);
    }

    private static bool SameModifiers(UnitStatModifier[] current, UnitStatModifier[] source, float[] numbers)
    {
        if (current.Length != source.Length) return false;
        for (int i = 0; i < source.Length; i++)
        {
            var c = current[i];
            if (c is null || c.statName != source[i].statName || c.changeType != source[i].changeType || !c.value.Equals(numbers[i])) return false;
        }
        return true;
    }

    [JsonIgnore] private float[] _numbers = [];

    private float[] Scratch(int length)
    {
        if (_numbers.Length < length) _numbers = new float[length];
        return _numbers;
    }

    /// <summary>One value for the caster: its start (the editor number or the caster's stat), then the caster's BaseValue changes of that name.</summary>
    public float GetModifiedDebuffValue(CharacterMaster? aCaster, DebuffValue baseValue)
    {
        float v = baseValue.valueType == DebuffValueType.Constant ? baseValue.value : CasterStat(aCaster, baseValue.upgradeName);
        return ApplyCasterChanges(aCaster, v, AbilityData.ModifyValueTarget.BaseValue, baseValue.valueName, CharacterUpgradeName.None);
    }

    /// <summary>One stat modifier for the caster: the editor number, then the caster's StatValue changes of that stat.</summary>
    public float GetModifiedDebuffModifier(CharacterMaster? aCaster, UnitStatModifier baseModifier) =>
        ApplyCasterChanges(aCaster, baseModifier.value, AbilityData.ModifyValueTarget.StatValue, DebuffValueName.None, baseModifier.statName);

    // A value read from a stat needs a caster; without one (hero abilities, zones set up when created) it is 0.
    private static float CasterStat(CharacterMaster? aCaster, CharacterUpgradeName stat) =>
        aCaster is null ? 0f : aCaster.stats.GetStatValue(stat, 0f);

    private float ApplyCasterChanges(CharacterMaster? aCaster, float v, AbilityData.ModifyValueTarget target, DebuffValueName valueName, CharacterUpgradeName statName)
    {
        if (!aCaster.IsAlive()) return v;
        foreach (var ability in aCaster!.abilitiesRepository.abilities)
        {
            if (ability is null || ability.abiltyType != AbiltyType.StatusEffectMod) continue;
            var mod = ability.statusEffectModifyAbility;
            if (mod?.debuff is null || !string.Equals(mod.debuff.debuffId, debuffId, StringComparison.Ordinal)) continue;
            foreach (var change in mod.modifyValues)
            {
                if (change is null || change.target != target) continue;
                if (target == AbilityData.ModifyValueTarget.BaseValue ? change.valueName != valueName : change.statName != statName) continue;
                switch (change.changeType)
                {
                    case ValueChangeType.Constant: break;
                    case ValueChangeType.Add: v += change.value; break;
                    case ValueChangeType.Percent: v += v * change.value / 100f; break;
                    default:
                        throw new ArgumentOutOfRangeException(nameof(change.changeType), change.changeType, $"ability {ability.abilityId}: unknown change of debuff {debuffId}");
                }
            }
        }
        return v;
    }

    [Serializable]
    public sealed class UnitStatModifier
    {
        public CharacterUpgradeName statName;
        public ValueChangeType changeType;
        public float value;

        public UnitStatModifier GetCopy() => new() { statName = statName, changeType = changeType, value = value };
    }

    [Serializable]
    public sealed class UnitStatModifiers
    {
        public UnitStatModifier[] stats = [];

        public UnitStatModifiers() { }

        public UnitStatModifiers(UnitStatModifier[] aStats) => stats = aStats ?? [];
    }
}
