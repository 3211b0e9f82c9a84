using System.Numerics;

namespace Kestrova;

/// <summary>The cleric's blessing: every player unit inside the circle is healed in full, then given the debuff.</summary>
public sealed class ActiveAbilityCleric : AreaActiveAbility
{
    public DebuffData? debuff;

    protected override void ApplyArea(Vector3 point, float radius)
    {
        var d = debuff ?? throw new NullReferenceException("ActiveAbilityCleric: no debuff is set");
        d.UpdateCurrentDebuffValues(null);
        d.UpdateCurrentDebuffModifiers(null);
        foreach (var unit in Inside(_battleMaster.model.playerUnits, point, radius))
        {
            unit.CallEventHeal(int.MaxValue);
            unit.CallEventAddDebuff(d, false);
        }
    }
}
