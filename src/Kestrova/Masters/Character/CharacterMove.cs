using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Navigation;
using Quorvale.Inject;
using Vantrel;

namespace Kestrova;

/// <summary>
/// Walks the unit over the battle's navigation area: toward its target, enemies without one straight down to
/// the fence line, player units without one to a waiting point. The agent's speed follows the Speed stat and
/// the "move" and "idle" clips play at the speed relative to the base speed.
/// </summary>
public sealed class CharacterMove : CharacterPart
{
    public const float MIN_DISTANCE_TO_STOP = 0.05f;

    [Inject] private BattleMaster _battleMaster = null!;
    private NavMeshAgent2D _navigationAgent = null!;
    private bool _isMoving;
    private Vector3 _lastMovePosition;
    private string _lastAnimationName = "";

    public bool isMoving => _isMoving;

    protected override void Awake()
    {
        QorInject.InjectMono(this);
        base.Awake();
        _navigationAgent = GetComponent<NavMeshAgent2D>() ?? throw new NullReferenceException($"CharacterMove on {gameObject.name} has no NavMeshAgent2D");
        // the area lies in the 2D plane: the agent must not turn the sprites
        _navigationAgent.enabled = false;
        _navigationAgent.updateRotation = false;
        _navigationAgent.updateUpAxis = false;
    }

    private readonly Action _updateSpeedCall;
    private readonly Action _startMoveCall;
    private readonly Action _stopMoveCall;
    private readonly Action _statsChangedHandlerCall;
    private readonly Action<CharacterUpgradeName> _statChangedHandlerCall;

    // the handlers the unit's events call, made with the unit rather than at each subscription
    public CharacterMove()
    {
        _updateSpeedCall = UpdateSpeed;
        _startMoveCall = StartMove;
        _stopMoveCall = StopMove;
        _statsChangedHandlerCall = StatsChangedHandler;
        _statChangedHandlerCall = StatChangedHandler;
    }

    protected override void OnEnable()
    {
        _characterMaster.EventPrepare += _updateSpeedCall;
        _characterMaster.EventStartMove += _startMoveCall;
        _characterMaster.EventStopMove += _stopMoveCall;
        _characterMaster.EventStatsChanged += _statsChangedHandlerCall;
        _characterMaster.EventStatChanged += _statChangedHandlerCall;
    }

    protected override void OnDisable()
    {
        _characterMaster.EventPrepare -= _updateSpeedCall;
        _characterMaster.EventStartMove -= _startMoveCall;
        _characterMaster.EventStopMove -= _stopMoveCall;
        _characterMaster.EventStatsChanged -= _statsChangedHandlerCall;
        _characterMaster.EventStatChanged -= _statChangedHandlerCall;
    }

    private float Speed => _characterMaster.stats.GetStatValue(CharacterUpgradeName.Speed, 0f);

    /// <summary>The clip speed: the current speed against the base one; a unit without a base speed plays at the clip's own speed.</summary>
    private float ClipSpeed()
    {
        float baseSpeed = _characterMaster.stats.GetStatBaseValue(CharacterUpgradeName.Speed, 0f);
        if (baseSpeed <= 0f) return CharacterMaster.KeepClipSpeed;
        return MathF.Max(0f, _navigationAgent.speed / baseSpeed);
    }

    public void UpdateSpeed() => _navigationAgent.speed = Speed;

    public void StatChangedHandler(CharacterUpgradeName statName)
    {
        if (statName == CharacterUpgradeName.Speed) UpdateSpeed();
    }

    public void StartMove()
    {
        if (Speed <= 0f)
        {
            _isMoving = true;
            return;
        }
        _navigationAgent.enabled = true;
        _isMoving = true;
        _characterMaster.CallEventPlayAnimation("move", ClipSpeed());
        _lastAnimationName = "move";
        _navigationAgent.isStopped = false;
    }

    public void StopMove()
    {
        _isMoving = false;
        _navigationAgent.isStopped = true;
        if (!_characterMaster.isDead) _characterMaster.CallEventPlayAnimation("idle", ClipSpeed());
    }

    public void StatsChangedHandler()
    {
        UpdateSpeed();
        if (!_isMoving) return;
        if (Speed > 0f)
        {
            StartMove();
            return;
        }
        _navigationAgent.speed = 0f;
        StopMove();
        _isMoving = true;
    }

    // hot in a battle: compiled optimised ahead, by the battle warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void Update()
    {
        if (!_isMoving) return;
        var unit = _characterMaster;
        if (unit.isPlayer && !unit.model.target.Exists() && _lastMovePosition != Vector3.Zero
            && Vector3.Distance(transform.position, _lastMovePosition) <= MIN_DISTANCE_TO_STOP)
        {
            if (_lastAnimationName != "idle") unit.CallEventPlayAnimation("idle", CharacterMaster.KeepClipSpeed);
            _lastAnimationName = "idle";
            return;
        }
        if (_lastAnimationName != "move")
        {
            unit.CallEventPlayAnimation("move", CharacterMaster.KeepClipSpeed);
            _lastAnimationName = "move";
        }
        _navigationAgent.SetDestination(GetTargetPosition());
    }

    public Vector3 GetTargetPosition()
    {
        var model = _characterMaster.model;
        if (model.target.Exists())
        {
            _lastMovePosition = Vector3.Zero;
            return model.target!.transform.position;
        }
        if (!_characterMaster.isPlayer)
        {
            var fence = _battleMaster.refs.cityFence;
            float y = fence.IsAlive() ? fence!.transform.position.Y : transform.position.Y;
            return new Vector3(transform.position.X, y, 0f);
        }
        if (_lastMovePosition.LengthSquared() >= 1e-10f) return _lastMovePosition;
        var area = _battleMaster.refs.waitArea;
        var p = area.IsAlive() ? area!.GetRandomPointInBounds() : new Vector2(transform.position.X, transform.position.Y);
        _lastMovePosition = new Vector3(p, 0f);
        return _lastMovePosition;
    }
}
