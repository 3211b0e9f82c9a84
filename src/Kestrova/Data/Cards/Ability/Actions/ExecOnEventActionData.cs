using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Engine;
using Engine.Tasks;
using Quorvale.Inject;
using Vantrel;

namespace Kestrova;

/// <summary>
/// Base of the event actions: they run when the event their ability names fires for the unit that holds it.
/// Shared assets run on kills and deaths (the unit and hub are set right before each use); per-frame actions
/// run on a copy per unit. Every number is read through the acting unit's value modifiers.
/// </summary>
public abstract class ExecOnEventActionData : AbilityActionData
{
    public AbilityValue[] values = [];
    [JsonIgnore] public BattleMaster? battleMaster;
    [JsonIgnore] public CharacterMaster? characterMaster;
    [JsonIgnore] public AbilityData? ability;
    [Inject, JsonIgnore] public FeedbackController? feedbackController;

    /// <summary>The debuff the action gives the units around its unit (a heal pulse's), or none.</summary>
    public virtual DebuffData? givenDebuff => null;

    public ExecOnEventActionData SetBattleMaster(BattleMaster? aBattleMaster)
    {
        battleMaster = aBattleMaster;
        return this;
    }

    public ExecOnEventActionData SetCharacterMaster(CharacterMaster? aCharacterMaster)
    {
        characterMaster = aCharacterMaster;
        return this;
    }

    /// <summary>Runs the action once; subclasses call the base first.</summary>
    public virtual void Execute(AbilityData aAbility)
    {
        ability = aAbility;
        if (feedbackController is null) QorInject.Inject<ExecOnEventActionData>(this);
    }

    /// <summary>Per-frame work of a per-unit copy; nothing in the base.</summary>
    public virtual void Update() { }

    /// <summary>A per-unit copy with the same editor values and fresh run-time state.</summary>
    public virtual ExecOnEventActionData Copy()
    {
        var copy = (ExecOnEventActionData)MemberwiseClone();
        copy.battleMaster = null;
        copy.characterMaster = null;
        copy.ability = null;
        return copy;
    }

    /// <summary>The value of that name after the acting unit's value modifiers: float as computed, int rounded half to even.</summary>
    public T GetValue<T>(AbilityValueName valueName)
    {
        float value = GetModifiedValue(valueName);
        if (typeof(T) == typeof(float)) return Unsafe.As<float, T>(ref value);
        if (typeof(T) == typeof(int))
        {
            int rounded = (int)Math.Round(value, MidpointRounding.ToEven);
            return Unsafe.As<int, T>(ref rounded);
        }
        throw new InvalidOperationException($"Can't get value with type {typeof(T).Name}");
    }

    private float GetModifiedValue(AbilityValueName valueName)
    {
        var entry = FindValue(valueName) ?? throw new NullReferenceException($"Value with name {valueName} not found.");
        float value = entry.value;
        var unit = characterMaster;
        var own = ability;
        if (unit is null || own is null) return value;
        var abilities = unit.abilitiesRepository.abilities;
        for (int i = 0; i < abilities.Count; i++)
        {
            var mod = AbilityValueMods.Matching(abilities[i], own);
            mod?.ModifyValue(valueName, ref value);
        }
        return value;
    }

    /// <summary>The value modifiers that apply to this action, in the acting unit's ability-list order.</summary>
    public AbilityData.AbilityValueMod[] GetAbilityValueMods() => AbilityValueMods.Collect(characterMaster, ability);

    /// <summary>The feedback of the first Feedback value, or none.</summary>
    public Feedback? GetFeedback() => FindValue(AbilityValueName.Feedback)?.feedback;

    private AbilityValue? FindValue(AbilityValueName valueName)
    {
        foreach (var v in values)
            if (v is not null && v.valueName == valueName) return v;
        return null;
    }

    // ---------- helpers of the event actions ----------

    protected CharacterMaster Unit => characterMaster ?? throw new NullReferenceException($"{GetType().Name} {name}: no acting unit");

    protected BattleMaster Battle => battleMaster ?? throw new NullReferenceException($"{GetType().Name} {name}: no battle hub");

    protected FeedbackController Feedbacks => feedbackController ?? throw new NullReferenceException($"{GetType().Name} {name}: no FeedbackController");

    /// <summary>Where the acting unit aims: its attack-target point, else its own position.</summary>
    protected static Vector3 AimPoint(CharacterMaster unit) => (unit.attackTarget ?? unit.transform).position;

    /// <summary>Plays a feedback at a point and scales its effect to <paramref name="scale"/> once it has started; failures go to the log.</summary>
    protected void PlayScaled(Feedback feedback, Vector3 position, float scale) => PlayScaledAsync(Feedbacks, feedback, position, scale).Forget();

    private static async Task PlayScaledAsync(FeedbackController controller, Feedback feedback, Vector3 position, float scale)
    {
        var token = await controller.PlayAllFeedbacksAsync(feedback, position);
        if (token.particle is not null) token.particle.transform.localScale = new Vector3(scale, scale, scale);
    }
}
