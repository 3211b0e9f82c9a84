using System.Numerics;

namespace Kestrova;

/// <summary>The warrior's shout: every player unit inside the circle gets the debuff (a helpful one).</summary>
public sealed class ActiveAbilityWarrior : AreaActiveAbility
{
    public DebuffData? debuff;

    protected override void ApplyArea(Vector3 point, float radius)
    {
        var d = debuff ?? throw new NullReferenceException("ActiveAbilityWarrior: no debuff is set");
        d.UpdateData(null);
        foreach (var unit in Inside(_battleMaster.model.playerUnits, point, radius)) unit.CallEventAddDebuff(d, false);
    }
}
