using Engine;
using Engine.Tasks;

namespace Kestrova;

/// <summary>A heal pulse: gives the heal debuff, computed for the acting unit, to its allies within its HealRange around its aim point.</summary>
public sealed class ClerikHealActionData : ExecOnEventActionData
{
    public DebuffData? healDebuffData;

    public override DebuffData? givenDebuff => healDebuffData;

    public override void Execute(AbilityData aAbility)
    {
        base.Execute(aAbility);
        var unit = Unit;
        var heal = healDebuffData ?? throw new NullReferenceException($"{nameof(ClerikHealActionData)} {name} has no healDebuffData");
        heal.UpdateCurrentDebuffValues(unit);
        heal.UpdateCurrentDebuffModifiers(unit);
        float range = unit.stats.GetStatValue(CharacterUpgradeName.HealRange, 0f);
        var aim = AimPoint(unit);
        PlayHealFeedback(unit, aim, range);
        var battle = Battle;
        var targets = battle.RentNearUnits(DebuffZone.DebuffTarget.Allies, aim, range, unit.isPlayer);
        try
        {
            foreach (var target in targets) target.CallEventAddDebuff(heal, false);
        }
        finally { battle.ReturnNearUnits(targets); }
    }

    // the unit's own "heal" effect; a unit kind without one is named in the log, and the heal still goes out
    private void PlayHealFeedback(CharacterMaster unit, System.Numerics.Vector3 aim, float range)
    {
        if (unit.model.data is not { } data)
            Debug.LogError($"data is null on character {unit.gameObject.name}");
        else if (data.FindFeedback("heal") is not { } feedback)
            Debug.LogError("Feedback with id heal not found in FeedbackCollection");
        else if (feedbackController is null)
            Debug.LogError($"{GetType().Name} {name}: no FeedbackController");
        else
            PlayScaled(feedback, aim, range);
    }
}
