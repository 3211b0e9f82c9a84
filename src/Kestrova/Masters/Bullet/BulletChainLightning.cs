using System.Numerics;
using Engine;
using Engine.Tasks;
using Quorvale.Inject;
using Vantrel;

namespace Kestrova;

/// <summary>
/// On chain-lightning projectiles: instead of flying, it draws a line from the weapon to its target; when the
/// line arrives it hits, and the first (main) line forks to up to TargetCount − 1 further enemies near the
/// target. The projectile ends when no line travels any more.
/// </summary>
public sealed class BulletChainLightning : BulletPart
{
    // made once: a new delegate per subscription would allocate at every spawn of the pooled projectile
    private Action? _fireHandlerCall;

    /// <summary>How close the head must come to the aim to count as arrived.</summary>
    public const float ArriveDistance = 0.05f;

    public string lineRendererPoolName = "lightning_line";
    /// <summary>Seconds the finished lines stay visible.</summary>
    public float destroyDelay = 1f;

    [Inject] private AsyncPooler _asyncPooler = null!;
    [Inject] private FeedbackController _feedbackController = null!;
    [Inject] private GameManagerMaster _gameManager = null!;
    private BattleMaster? _battleMaster;
    private float _speed;
    private readonly List<Lightning> _lightnings = new();
    // records of the lines of earlier shots, for the next ones
    private readonly List<Lightning> _spareLightnings = new();
    private bool _needDestroyBullet;
    private readonly List<ITakeDamage> _targets = new();
    private bool _completing;
    private Action<int>? _finishShoot;

    /// <summary>One lightning line: point 0 the start, point 1 the moving head.</summary>
    public sealed class Lightning
    {
        public LineRenderer? lineRenderer;
        public IPoolObject poolObject;
        public ITakeDamage? target;
        public bool isTargetReached;
        public bool isMainLightning;
        public float moveTime;
        public Vector3 startPosition;
        /// <summary>The line went back to its pool early, its target having vanished.</summary>
        public bool returned;

        public Lightning(IPoolObject poolObject, ITakeDamage? target, Vector3 startPosition, bool isMainLightning)
        {
            this.poolObject = poolObject;
            Start(poolObject, target, startPosition, isMainLightning);
        }

        /// <summary>Sets the record up for a new line, as a new record would be.</summary>
        internal void Start(IPoolObject poolObject, ITakeDamage? target, Vector3 startPosition, bool isMainLightning)
        {
            this.poolObject = poolObject;
            this.target = target;
            this.startPosition = startPosition;
            this.isMainLightning = isMainLightning;
            isTargetReached = false;
            moveTime = 0f;
            returned = false;
            lineRenderer = poolObject.gameObject.GetComponent<LineRenderer>();
            poolObject.transform.position = startPosition;
            if (lineRenderer is not null)
            {
                lineRenderer.positionCount = 2;
                lineRenderer.SetPosition(0, startPosition);
            }
        }
    }

    public IReadOnlyList<Lightning> lightnings => _lightnings;

    protected override void Awake()
    {
        base.Awake();
        QorInject.InjectMono(this);
    }

    protected override void OnEnable() => _bulletMaster.EventFire += _fireHandlerCall ??= FireHandler;

    protected override void OnDisable() => _bulletMaster.EventFire -= _fireHandlerCall;

    public void FireHandler()
    {
        _battleMaster = _gameManager.GetMaster<BattleMaster>();
        _speed = _bulletMaster.model.weaponData?.speed ?? 0f;
        _completing = false;
        var weapon = _bulletMaster.model.weapon;
        var start = weapon.IsAlive() ? weapon!.transform.position : transform.position;
        SpawnLightning(_bulletMaster.model.target, start, true).Forget();
    }

    public async Task SpawnLightning(ITakeDamage? target, Vector3 start, bool isMain)
    {
        var line = await _asyncPooler.SpawnAsync(lineRendererPoolName, transform, Vector3.Zero);
        if (line is null)
        {
            Debug.LogError($"BulletChainLightning on {gameObject.name}: the pool {lineRendererPoolName} gave no line");
            return;
        }
        Lightning lightning;
        if (_spareLightnings.Count > 0)
        {
            lightning = _spareLightnings[^1];
            _spareLightnings.RemoveAt(_spareLightnings.Count - 1);
            lightning.Start(line, target, start, isMain);
        }
        else lightning = new Lightning(line, target, start, isMain);
        lightning.lineRenderer?.SetPosition(1, start);
        _lightnings.Add(lightning);
    }

    protected override void Update()
    {
        if (!_bulletMaster.model.isFired) return;
        var battle = _battleMaster;
        if (!battle.IsAlive() || battle!.model.state != RoundState.Battle)
        {
            CompleteShoot(true);
            return;
        }
        _needDestroyBullet = true;
        float dt = Time.deltaTime;
        // by index: forks spawned from a pool that answers at once join the list and are visited this frame
        for (int i = 0; i < _lightnings.Count; i++)
        {
            var l = _lightnings[i];
            if (!l.target.Exists())
            {
                // handed back once: the pool may give the line to another projectile right away
                if (!l.returned) l.poolObject.ReturnToPool();
                l.returned = true;
                continue;
            }
            if (l.isTargetReached) continue;
            _needDestroyBullet = false;
            var target = l.target!;
            var aim = (target.attackTarget.IsAlive() ? target.attackTarget! : target.transform).position;
            var head = l.startPosition + (aim - l.startPosition) * Math.Clamp(l.moveTime, 0f, 1f);
            l.lineRenderer?.SetPosition(1, head);
            l.moveTime += dt * _speed;
            if (Vector3.Distance(head, aim) > ArriveDistance) continue;
            l.lineRenderer?.SetPosition(1, aim);
            l.isTargetReached = true;
            Hit(l, target, aim);
            if (!_bulletMaster.model.isFired) return;
        }
        if (_needDestroyBullet) CompleteShoot(false);
    }

    private void Hit(Lightning l, ITakeDamage target, Vector3 aim)
    {
        _bulletMaster.CallEventLaserTargeted(target);
        _bulletMaster.CallEventDamage(target);
        var owner = _bulletMaster.model.characterOwner;
        if (target.isDead) owner?.CallEventEnemyKilledOnAttack();
        var data = _bulletMaster.model.weaponData;
        if (data is not null) _feedbackController.PlayAllFeedbacks(data.GetFeedback("hit"), aim);
        if (l.isMainLightning) FireAdditionalLightnins(target);
    }

    /// <summary>The main line's forks: up to TargetCount − 1 of the nearest attackable enemies within AttackRange of the main target.</summary>
    public void FireAdditionalLightnins(ITakeDamage mainTarget)
    {
        var owner = _bulletMaster.model.characterOwner;
        if (owner is null) return;
        if (_bulletMaster.model.target is { } main) _targets.Add(main);
        int n = owner.stats.GetStatValue(CharacterUpgradeName.TargetCount, 0);
        for (int i = 0; i < n - 1; i++)
        {
            var next = GetNearEnemy(mainTarget.transform.position);
            if (next is null) continue;
            _targets.Add(next);
            SpawnLightning(next, mainTarget.transform.position, false).Forget();
        }
    }

    /// <summary>The nearest attackable opposite unit within the owner's AttackRange of the point (3D, inclusive), not yet struck or chosen.</summary>
    public CharacterMaster? GetNearEnemy(Vector3 from)
    {
        var owner = _bulletMaster.model.characterOwner;
        var battle = _battleMaster;
        if (owner is null || battle is null) return null;
        float range = owner.stats.GetStatValue(CharacterUpgradeName.AttackRange, 0f);
        var list = battle.GetOppositeUnits(owner.isPlayer);
        CharacterMaster? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < list.Count; i++)
        {
            var unit = list[i];
            float d = Vector3.Distance(from, unit.transform.position);
            if (d > range || !unit.canBeAttacked || _targets.Contains(unit)) continue;
            if (d < bestDistance) { best = unit; bestDistance = d; }
        }
        return best;
    }

    public void CompleteShoot(bool instantDestroy)
    {
        if (_completing) return;
        _completing = true;
        _bulletMaster.model.isFired = false;
        // a pooled timer, not an awaited delay: every shot ends here; none comes once the projectile is destroyed
        if (instantDestroy) FinishShoot(0);
        else EngineTask.After(destroyDelay, this, false, _finishShoot ??= FinishShoot);
    }

    private void FinishShoot(int _)
    {
        for (int i = 0; i < _lightnings.Count; i++)
        {
            var l = _lightnings[i];
            if (!l.returned && l.poolObject.gameObject.IsAlive()) l.poolObject.ReturnToPool();
            l.target = null;
        }
        _spareLightnings.AddRange(_lightnings);
        _lightnings.Clear();
        _targets.Clear();
        _completing = false;
        _bulletMaster.CallEventDestroy();
    }
}
