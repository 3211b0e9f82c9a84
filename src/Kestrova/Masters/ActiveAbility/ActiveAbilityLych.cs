using System.Numerics;

namespace Kestrova;

/// <summary>The lich's curse: every enemy inside the circle gets the harmful debuff.</summary>
public sealed class ActiveAbilityLych : AreaActiveAbility
{
    public DebuffData? debuff;

    protected override void ApplyArea(Vector3 point, float radius)
    {
        var d = debuff ?? throw new NullReferenceException("ActiveAbilityLych: no debuff is set");
        d.UpdateCurrentDebuffValues(null);
        d.UpdateCurrentDebuffModifiers(null);
        foreach (var unit in Inside(_battleMaster.model.enemyUnits, point, radius)) unit.CallEventAddDebuff(d, true);
    }
}
