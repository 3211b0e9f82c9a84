using Engine;

namespace Kestrova;

/// <summary>One debuff carried by a unit: a snapshot of its values for the caster, its time left and its own action copy.</summary>
public sealed class DebuffState
{
    public string debuffId = "";
    public DebuffType debuffType;
    public DebuffActivationTime activationTime;
    public ActivateConditionName activateCondition;
    public DebuffData? conditionDebuff;
    public Sprite? icon;
    public DebuffValues? values;
    public DebuffData.UnitStatModifiers? modifiers;
    public bool hasDuration;
    /// <summary>Seconds left; 0 for a record that never had a positive duration.</summary>
    public float time;
    public bool modelColorChanged;
    public DebuffActionBase? action;
    public string spawnObjectPoolName = "";
    public CharacterMaster? caster;

    public DebuffState(DebuffData debuffData, bool modelColorChanged) => UpdateDebuff(debuffData, modelColorChanged);

    private DebuffState() { }

    /// <summary>A record made ahead for <paramref name="debuffData"/>, with its action copy: <see cref="Reuse"/> makes it the record the constructor would.</summary>
    public static DebuffState Ahead(DebuffData debuffData) => new() { debuffId = debuffData.debuffId, action = debuffData.action?.Copy() };

    /// <summary>Makes a record no longer carried into a new one for <paramref name="debuffData"/>, as the constructor would.</summary>
    public DebuffState Reuse(DebuffData debuffData, bool modelColorChanged)
    {
        time = 0f;
        // the action copy serves again, renewed, when the new debuff's action is the same template
        if (action is { reusable: true } kept && debuffData.action is not null && ReferenceEquals(kept.template, debuffData.action)) kept.Renew();
        else action = null;
        UpdateDebuff(debuffData, modelColorChanged);
        return this;
    }

    /// <summary>Creation and refresh: takes the asset's current values and caster; the time left is replaced, or grows when the duration stacks.</summary>
    public void UpdateDebuff(DebuffData debuffData, bool aModelColorChanged)
    {
        ArgumentNullException.ThrowIfNull(debuffData);
        debuffId = debuffData.debuffId;
        debuffType = debuffData.debuffType;
        activationTime = debuffData.activationTime;
        activateCondition = debuffData.activateCondition;
        conditionDebuff = debuffData.conditionDebuff;
        icon = debuffData.icon;
        values = debuffData.values;
        modifiers = debuffData.modifiers;

        if (debuffData.baseValues.HasValue(DebuffValueName.Duration))
        {
            float d = debuffData.baseValues.GetValue(DebuffValueName.Duration);
            hasDuration = d > 0f;
            if (d > 0f)
            {
                var own = values?.GetDebuffValue(DebuffValueName.Duration)
                    ?? throw new NullReferenceException($"debuff {debuffId}: its values were not computed before it was applied");
                time = own.stackDuration ? time + own.value : own.value;
            }
        }
        else hasDuration = false;

        modelColorChanged = aModelColorChanged;
        spawnObjectPoolName = debuffData.spawnObjectPoolName;
        caster = debuffData.caster;
        if (debuffData.action is not null && action is null) action = debuffData.action.Copy();
    }
}
