using Engine;
using Engine.Tasks;

namespace Kestrova;

/// <summary>A heal pulse: gives the heal debuff, computed for the acting unit, to its allies within its HealRange around its aim point.</summary>
public sealed class ClerikHealActionData : ExecOnEventActionData
{
    public DebuffData? healDebuffData;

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
        foreach (var target in Battle.GetNearUnits(DebuffZone.DebuffTarget.Allies, aim, range, unit.isPlayer))
            target.CallEventAddDebuff(heal, false);
    }

    // the unit's own "heal" effect; a unit kind without one fails here, in the log, and the heal still goes out
    private void PlayHealFeedback(CharacterMaster unit, System.Numerics.Vector3 aim, float range)
    {
        try
        {
            var data = unit.model.data ?? throw new NullReferenceException($"data is null on character {unit.gameObject.name}");
            PlayScaled(data.GetFeedback("heal"), aim, range);
        }
        catch (NullReferenceException e)
        {
            Debug.LogException(e);
        }
    }
}
