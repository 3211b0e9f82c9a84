using System.Runtime.CompilerServices;
using Engine;
using Vantrel;

namespace Kestrova;

/// <summary>Waits one attack cooldown, then attacks a target in range or walks.</summary>
public sealed class UnitIdleState : BaseState<CharacterBrain>
{
    /// <summary>The shortest wait, in seconds.</summary>
    public float minCooldown = 0.05f;

    private float _attackDistance;
    private float _attackCooldown;
    private float _completeTime;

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
        var copy = (UnitIdleState)base.Copy();
        copy._statsChanged = copy.StatsChangedHandler;
        return copy;
    }

    public override void EnterState()
    {
        Unit.EventStatsChanged += _statsChanged;
        var stats = Unit.stats;
        _attackDistance = stats.GetStatValue(CharacterUpgradeName.AttackRange, 0f);
        _attackCooldown = stats.GetStatValue(CharacterUpgradeName.AttackCooldown, 0f);
        if (_attackCooldown < minCooldown) _attackCooldown = minCooldown;
        _completeTime = Time.time + _attackCooldown;
    }

    // hot in a battle: compiled optimised ahead, by the battle warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void UpdateState()
    {
        if (Time.time < _completeTime) return;
        ChangeState();
    }

    // nothing to do before the cooldown is over
    public override float quietUntil => _completeTime;

    public override void ExitState() => Unit.EventStatsChanged -= _statsChanged;

    public void ChangeState() => SetState(CanAttackTarget() ? typeof(UnitAttackState) : typeof(UnitMoveState));

    /// <summary>A target strictly within the attack range (3D distance).</summary>
    public bool CanAttackTarget() => InRange(Unit, _attackDistance);

    public void StatsChangedHandler()
    {
        var stats = Unit.stats;
        float cooldown = stats.GetStatValue(CharacterUpgradeName.AttackCooldown, 0f);
        if (cooldown != _attackCooldown)
        {
            // the wait keeps its start: a shorter cooldown brings the deadline closer (no floor here)
            _completeTime += cooldown - _attackCooldown;
            _attackCooldown = cooldown;
            WakeRunner();
        }
        _attackDistance = stats.GetStatValue(CharacterUpgradeName.AttackRange, 0f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static bool InRange(CharacterMaster unit, float distance)
    {
        var target = unit.model.target;
        if (!target.Exists()) return false;
        return System.Numerics.Vector3.Distance(unit.transform.position, target!.transform.position) < distance;
    }
}
