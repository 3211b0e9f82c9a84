using Engine.Tasks;

namespace Kestrova;

/// <summary>
/// Damages the living units of the other side within Radius of the acting unit's aim point by MainValue
/// (optionally giving them a debuff first), then plays its Feedback scaled to the radius.
/// </summary>
public sealed class ExplodeAfterDeathActionData : ExecOnEventActionData
{
    public bool applyDebuffBeforeDamage;
    public DebuffData? debuff;

    // a failure anywhere in the explosion ends it in the log, not in the raiser of the death
    public override void Execute(AbilityData aAbility) => ExplodeAsync(aAbility).Forget();

    private async Task ExplodeAsync(AbilityData aAbility)
    {
        base.Execute(aAbility);
        // the shared asset may be used again while the feedback starts: keep this call's numbers
        float radius = GetValue<float>(AbilityValueName.Radius);
        int damage = GetValue<int>(AbilityValueName.MainValue);
        var unit = Unit;
        var battle = Battle;
        var aim = AimPoint(unit);
        foreach (var target in battle.GetNearTargets(aim, radius, unit.isPlayer))
        {
            if (applyDebuffBeforeDamage)
            {
                var d = debuff ?? throw new NullReferenceException($"{nameof(ExplodeAfterDeathActionData)} {name} applies a debuff but has none");
                d.UpdateData(unit);
                target.CallEventAddDebuff(d, true);
            }
            target.TakeDamage(damage);
            battle.CallEventUnitDamage(unit, damage);
        }
        if (GetFeedback() is not { } feedback) return;
        var token = await Feedbacks.PlayAllFeedbacksAsync(feedback, aim);
        if (token.particle is not null) token.particle.transform.localScale = new System.Numerics.Vector3(radius, radius, radius);
    }
}
