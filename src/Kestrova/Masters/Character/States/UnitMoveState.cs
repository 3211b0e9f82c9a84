using Vantrel;

namespace Kestrova;

/// <summary>Walks (through the movement part) until the target is within the attack range.</summary>
public sealed class UnitMoveState : BaseState<CharacterBrain>
{
    private float _attackDistance;

    private CharacterMaster Unit => runner.characterMaster;

    // made once per runner's copy: a state is entered on every attack
    private Action _statsChanged = null!;

    public override void Initialize(CharacterBrain aRunner)
    {
        base.Initialize(aRunner);
        _statsChanged = StatsChangedHandler;
    }

    public override void EnterState()
    {
        var unit = Unit;
        if (!unit.isDead && unit.isPrepared) unit.CallEventStartMove();
        unit.EventStatsChanged += _statsChanged;
        _attackDistance = unit.stats.GetStatValue(CharacterUpgradeName.AttackRange, 0f);
    }

    public override void UpdateState()
    {
        if (CanAttackTarget()) SetState(typeof(UnitAttackState));
    }

    public override void ExitState()
    {
        Unit.EventStatsChanged -= _statsChanged;
        Unit.CallEventStopMove();
    }

    public bool CanAttackTarget() => UnitIdleState.InRange(Unit, _attackDistance);

    public void StatsChangedHandler() => _attackDistance = Unit.stats.GetStatValue(CharacterUpgradeName.AttackRange, 0f);
}
