using System.Runtime.CompilerServices;
using Engine;

namespace Kestrova;

/// <summary>Heals the carrier by Value (truncated toward zero) every Interval seconds of game time, the first tick one interval after activation.</summary>
public sealed class DebuffActionPeriodicHeal : DebuffActionBase
{
    private float _nextHealTime;

    public float nextHealTime => _nextHealTime;

    /// <summary>Its only state is the next tick's time, set again on activation.</summary>
    public override bool reusable => true;

    protected override void OnRenew(DebuffActionBase from) => _nextHealTime = ((DebuffActionPeriodicHeal)from)._nextHealTime;

    public override void Activate(CharacterMaster? characterMaster, DebuffState debuffState)
    {
        base.Activate(characterMaster, debuffState);
        _nextHealTime = Time.time + PeriodicValues.Of(debuffState).GetValue(DebuffValueName.Interval);
    }

    // hot in a battle: compiled optimised ahead, by the battle warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Update()
    {
        if (Time.time < _nextHealTime) return;
        _target!.CallEventHeal((int)PeriodicValues.Of(_debuffState!).GetValue(DebuffValueName.Value));
        _nextHealTime = Time.time + PeriodicValues.Of(_debuffState!).GetValue(DebuffValueName.Interval);
    }
}
