using System.Runtime.CompilerServices;
using Engine;

namespace Kestrova;

/// <summary>
/// Every MainValue seconds of game time (first one interval after the ability is added), gives the heal
/// debuff, computed for the acting unit, to its allies within its HealRange around its aim point.
/// </summary>
public sealed class ConstantHealingActionData : ExecOnEventActionData
{
    public DebuffData? healDebuffData;

    public override DebuffData? givenDebuff => healDebuffData;

    private bool _activated;
    private float _healInterval;
    private float _nextHealTime;

    public bool activated => _activated;
    public float nextHealTime => _nextHealTime;

    public override void Execute(AbilityData aAbility)
    {
        base.Execute(aAbility);
        _healInterval = GetValue<float>(AbilityValueName.MainValue);
        _nextHealTime = Time.time + _healInterval;
        _activated = true;
    }

    // hot in a battle: compiled optimised ahead, by the battle warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Update()
    {
        if (!_activated || Time.time < _nextHealTime) return;
        var unit = Unit;
        float range = unit.stats.GetStatValue(CharacterUpgradeName.HealRange, 0f);
        var aim = AimPoint(unit);
        if (GetFeedback() is { } feedback) PlayScaled(feedback, aim, range);
        var battle = Battle;
        var targets = battle.RentNearUnits(DebuffZone.DebuffTarget.Allies, aim, range, unit.isPlayer);
        try
        {
            var heal = healDebuffData ?? throw new NullReferenceException($"{nameof(ConstantHealingActionData)} {name} has no healDebuffData");
            heal.UpdateData(unit);
            foreach (var target in targets) target.CallEventAddDebuff(heal, false);
        }
        finally { battle.ReturnNearUnits(targets); }
        // counted from this pulse: a late frame delays every later pulse
        _nextHealTime = Time.time + _healInterval;
    }

    public override ExecOnEventActionData Copy()
    {
        var copy = (ConstantHealingActionData)base.Copy();
        copy._activated = false;
        copy._healInterval = 0f;
        copy._nextHealTime = 0f;
        return copy;
    }
}
