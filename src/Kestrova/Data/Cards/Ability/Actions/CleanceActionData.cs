using Engine;

namespace Kestrova;

/// <summary>With its Chance, removes every debuff of the living allies within Radius of the acting unit (itself included while alive).</summary>
public sealed class CleanceActionData : ExecOnEventActionData
{
    private readonly List<CharacterMaster> _allies = new();

    public override void Execute(AbilityData aAbility)
    {
        base.Execute(aAbility);
        int roll = Rng.Range(0, 101);
        if (GetValue<int>(AbilityValueName.Chance) < roll) return;
        float radius = GetValue<float>(AbilityValueName.Radius);
        var unit = Unit;
        var battle = Battle;
        battle.CollectNearUnits(battle.model.GetAllyUnits(unit.isPlayer), unit.transform.position, radius, _allies);
        try
        {
            foreach (var ally in _allies) ally.Cleance();
        }
        finally
        {
            _allies.Clear();
        }
    }
}
