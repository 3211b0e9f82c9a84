using Engine;

namespace Kestrova;

/// <summary>Damages the carrier by Value (truncated toward zero) every Interval seconds of game time, the first tick one interval after activation.</summary>
public sealed class DebuffActionPeriodicDamage : DebuffActionBase
{
    private float _nextDamageTime;

    public float nextDamageTime => _nextDamageTime;

    /// <summary>Its only state is the next tick's time, set again on activation.</summary>
    public override bool reusable => true;

    protected override void OnRenew(DebuffActionBase from) => _nextDamageTime = ((DebuffActionPeriodicDamage)from)._nextDamageTime;

    public override void Activate(CharacterMaster? characterMaster, DebuffState debuffState)
    {
        base.Activate(characterMaster, debuffState);
        _nextDamageTime = Time.time + PeriodicValues.Of(debuffState).GetValue(DebuffValueName.Interval);
    }

    public override void Update()
    {
        if (Time.time < _nextDamageTime) return;
        if (!_target.IsAlive())
        {
            Debug.LogWarning("DebuffActionPeriodicDamage: target is null");
            return;
        }
        var values = PeriodicValues.Of(_debuffState!);
        _target!.CallEventDamage((int)values.GetValue(DebuffValueName.Value));
        // read again after the tick: a refresh may have changed the interval
        _nextDamageTime = Time.time + PeriodicValues.Of(_debuffState!).GetValue(DebuffValueName.Interval);
    }
}
