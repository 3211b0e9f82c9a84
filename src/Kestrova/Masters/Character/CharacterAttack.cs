using Engine;
using Engine.Tasks;
using Vantrel;

namespace Kestrova;

/// <summary>
/// One attack: starts the "attack" clip, fires the weapon at the target held when the clip started on the
/// clip's "Attack" event (or by a fallback timer when the event never comes), and when the weapon reports
/// completion (or a 2 s safety timer runs out) queues "idle" and sends the brain back to idle.
/// </summary>
public sealed class CharacterAttack : CharacterPart
{
    public const float ALTERNATICE_SHOOT_DELAY = 0.5f;
    public const float AUTO_COMPLETE_TIME = 2f;
    public const float MAX_ATTACK_COOLDOWN = 50f;

    private bool _isCompeted;
    private ITakeDamage? _target;
    private bool _attackAnimationPlayed;
    private int _alternativeAttack;
    private bool _alternativePending;
    private float _alternativeDelay;
    private readonly Action _attackCompleteHandler;
    private readonly Action<int> _alternativeShootDue;
    private readonly Action<int> _autoCompleteDue;
    private readonly Action<int> _completeAtEndOfFrame;

    private readonly Action _prepareHandlerCall;
    private readonly Action _startAttackAnimationCall;
    private readonly Action _shootWithWeaponCall;
    private readonly Action _statsChangedHandlerCall;

    // the handlers the unit's events call, made with the unit rather than at each subscription
    public CharacterAttack()
    {
        _attackCompleteHandler = AttackCompleteHandler;
        _alternativeShootDue = AlternativeShootDue;
        _autoCompleteDue = _ => AttackCompleteHandler();
        _completeAtEndOfFrame = _ => CompleteAtEndOfFrame();
        _prepareHandlerCall = PrepareHandler;
        _startAttackAnimationCall = StartAttackAnimation;
        _shootWithWeaponCall = ShootWithWeapon;
        _statsChangedHandlerCall = StatsChangedHandler;
    }

    protected override void OnEnable()
    {
        _characterMaster.EventPrepare += _prepareHandlerCall;
        _characterMaster.EventStartAttack += _startAttackAnimationCall;
        _characterMaster.EventAttack += _shootWithWeaponCall;
        _characterMaster.EventStatsChanged += _statsChangedHandlerCall;
    }

    protected override void OnDisable()
    {
        _characterMaster.EventPrepare -= _prepareHandlerCall;
        _characterMaster.EventStartAttack -= _startAttackAnimationCall;
        _characterMaster.EventAttack -= _shootWithWeaponCall;
        _characterMaster.EventStatsChanged -= _statsChangedHandlerCall;
    }

    public void PrepareHandler()
    {
        var weapon = _characterMaster.refs.weapon ?? throw new NullReferenceException("weapon is null on character " + gameObject.name);
        weapon.CallEventPrepare(_characterMaster, null);
    }

    public void StartAttackAnimation()
    {
        if (_attackAnimationPlayed) return;
        _attackAnimationPlayed = true;
        _target = _characterMaster.model.target;
        _characterMaster.CallEventPlayAnimation("attack", CharacterMaster.KeepClipSpeed);
        float length = _characterMaster.model.activeAnimationClipLength;
        AlternativeShoot(length > 0f ? length : ALTERNATICE_SHOOT_DELAY);
    }

    /// <summary>Fires the weapon by itself when the clip's "Attack" event has not come after the delay.</summary>
    public void AlternativeShoot(float alternativeAttackDelay)
    {
        // a shot in the meantime moves the counter on and so stands this one down; a pooled timer, as this
        // runs on every attack
        int attack = ++_alternativeAttack;
        _alternativePending = true;
        _alternativeDelay = alternativeAttackDelay; // only the latest one can still fire
        EngineTask.After(alternativeAttackDelay, false, _alternativeShootDue, attack);
    }

    private void AlternativeShootDue(int attack)
    {
        if (attack != _alternativeAttack) return;
        _alternativePending = false;
        if (!this.IsAlive() || _characterMaster.isDead) return;
        // composed in the log's builder: in a long fight many attacks end up here, and the warning makes no text
        Debug.LogWarning(Debug.ComposeLine().Append("ShootCoroutine: alternative shoot activated name = ").Append(gameObject.name)
            .Append(" alternativeAttackDelay = ").AppendInvariant(_alternativeDelay).Append(' '));
        ShootWithWeapon();
    }

    public void ShootWithWeapon()
    {
        if (_alternativePending)
        {
            _alternativePending = false;
            _alternativeAttack++;
        }
        _attackAnimationPlayed = false;
        _isCompeted = false;
        var weapon = _characterMaster.refs.weapon ?? throw new NullReferenceException("weapon is null on character " + gameObject.name);
        weapon.SetOnAttackComplete(_attackCompleteHandler);
        weapon.CallEventAttack(_target);
        AutoCompleteAttack();
    }

    /// <summary>The safety timer after a shot: 2 s of real time; nothing cancels it.</summary>
    public void AutoCompleteAttack() => EngineTask.After(AUTO_COMPLETE_TIME, true, _autoCompleteDue);

    public void AttackCompleteHandler()
    {
        if (_isCompeted) return;
        _isCompeted = true;
        if (!this.IsAlive()) return;
        EngineTask.AtEndOfFrame(_completeAtEndOfFrame);
    }

    private void CompleteAtEndOfFrame()
    {
        if (!this.IsAlive() || _characterMaster.isDead) return;
        ToIdleState();
        _characterMaster.CallEventChangeAIState(typeof(UnitIdleState));
    }

    /// <summary>Queues "idle" after the current clip, never faster than normal.</summary>
    public void ToIdleState()
    {
        var stats = _characterMaster.stats;
        float baseSpeed = stats.GetStatBaseValue(CharacterUpgradeName.Speed, 0f);
        float ratio = baseSpeed > 0f ? stats.GetStatValue(CharacterUpgradeName.Speed, 0f) / baseSpeed : 1f;
        _characterMaster.CallEventAddAnimation("idle", Math.Clamp(ratio, 0f, 1f));
    }

    /// <summary>A stun (an attack cooldown above 50) sends the unit to idle at once, whatever it does.</summary>
    public void StatsChangedHandler()
    {
        if (_characterMaster.stats.GetStatValue(CharacterUpgradeName.AttackCooldown, 0f) <= MAX_ATTACK_COOLDOWN) return;
        ToIdleState();
        _characterMaster.CallEventChangeAIState(typeof(UnitIdleState));
    }
}
