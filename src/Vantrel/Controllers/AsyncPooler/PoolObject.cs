using Engine;
using Engine.Tasks;
using Quorvale.Inject;

namespace Vantrel;

/// <summary>A pooled object that hands itself back <see cref="lifeTime"/> seconds of game time after each activation (when above 0).</summary>
public class PoolObject : BasePoolObject
{
    public float lifeTime;

    [Inject] private AsyncPooler _asyncPooler = null!;

    // kept between activations: projectiles are spawned on every shot
    private TimedCall? _life;
    private WaitForSeconds? _lifeWait;

    protected override void Awake() => QorInject.InjectMono(this);

    protected override void OnEnable()
    {
        if (lifeTime <= 0f) return;
        if (_lifeWait?.seconds != lifeTime) _lifeWait = new WaitForSeconds(lifeTime);
        (_life ??= new TimedCall(this, ReturnToPool)).Start(_lifeWait);
    }

    protected override void OnDisable() => _life?.Stop();

    public override void ReturnToPool()
    {
        base.ReturnToPool();
        _asyncPooler.ReturnToThePool(this);
    }
}
