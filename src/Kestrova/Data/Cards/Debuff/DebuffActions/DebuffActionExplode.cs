using System.Numerics;
using Engine.Tasks;
using Vantrel;

namespace Kestrova;

/// <summary>On activation, damages the units of <see cref="damageTarget"/> (relative to the carrier) within Radius of the carrier's aim point.</summary>
public sealed class DebuffActionExplode : DebuffActionBase
{
    public DebuffZone.DebuffTarget damageTarget;

    // the explosion reads its fields before its first wait and only its own locals after it
    public override bool reusable => true;

    public override void Activate(CharacterMaster? characterMaster, DebuffState debuffState) => ExplodeAsync(characterMaster, debuffState).Forget();

    private async Task ExplodeAsync(CharacterMaster? characterMaster, DebuffState debuffState)
    {
        base.Activate(characterMaster, debuffState);
        if (_target is null) return;
        var values = debuffState.values ?? throw new NullReferenceException($"debuff {debuffState.debuffId}: its values were not computed before it was applied");
        float radius = values.GetValue<float>(DebuffValueName.Radius);
        int damage = values.GetValue<int>(DebuffValueName.Damage);
        var centre = (_target.attackTarget ?? _target.transform).position;
        var battle = _battleMaster ?? throw new NullReferenceException("DebuffActionExplode: no battle hub");
        var caster = debuffState.caster;
        // a lent list: a unit killed here may explode in turn and borrow one of its own
        var near = battle.RentNearUnits(damageTarget, centre, radius, _target.isPlayer);
        try
        {
            foreach (var unit in near)
            {
                unit.TakeDamage(damage);
                // the battle's damage statistics are kept per dealer: an explosion nobody cast is not counted
                if (caster is not null) battle.CallEventUnitDamage(caster, damage);
            }
        }
        finally { battle.ReturnNearUnits(near); }
        var feedback = values.GetValue<Feedback>(DebuffValueName.Feedback);
        if (feedback is null) return;
        var controller = _feedbackController ?? throw new NullReferenceException("DebuffActionExplode: no FeedbackController");
        var token = await controller.PlayAllFeedbacksAsync(feedback, centre);
        if (token.particle is not null) token.particle.transform.localScale = new Vector3(radius, radius, radius);
    }
}
