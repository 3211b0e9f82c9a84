using System.Runtime.CompilerServices;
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
        if (!ReferenceEquals(_statsChanged?.Target, this)) _statsChanged = StatsChangedHandler;
    }

    /// <summary>The copy's handler is made with the copy, when the unit is built.</summary>
    public override BaseState<CharacterBrain> Copy()
    {
        var copy = (UnitMoveState)base.Copy();
        copy._statsChanged = copy.StatsChangedHandler;
        return copy;
    }

    public override void EnterState()
    {
        var unit = Unit;
        if (!unit.isDead && unit.isPrepared) unit.CallEventStartMove();
        unit.EventStatsChanged += _statsChanged;
        _attackDistance = unit.stats.GetStatValue(CharacterUpgradeName.AttackRange, 0f);
    }

    // hot in a battle: compiled optimised ahead, by the battle warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
