using Vantrel;

namespace Kestrova;

/// <summary>Walks (through the movement part) until the target is within the attack range.</summary>
public sealed class UnitMoveState : BaseState<CharacterBrain>
{
    private float _attackDistance;

    private CharacterMaster Unit => runner.characterMaster;

    public override void EnterState()
    {
        var unit = Unit;
        if (!unit.isDead && unit.isPrepared) unit.CallEventStartMove();
        unit.EventStatsChanged += StatsChangedHandler;
        _attackDistance = unit.stats.GetStatValue(CharacterUpgradeName.AttackRange, 0f);
    }

    public override void UpdateState()
    {
        if (CanAttackTarget()) SetState(typeof(UnitAttackState));
    }

    public override void ExitState()
    {
        Unit.EventStatsChanged -= StatsChangedHandler;
        Unit.CallEventStopMove();
    }

    public bool CanAttackTarget() => UnitIdleState.InRange(Unit, _attackDistance);

    public void StatsChangedHandler() => _attackDistance = Unit.stats.GetStatValue(CharacterUpgradeName.AttackRange, 0f);
}
