using System.Collections;
using Engine;
using Engine.Tasks;
using Quorvale.Inject;

namespace Vantrel;

/// <summary>A pooled object that hands itself back <see cref="lifeTime"/> seconds of game time after each activation (when above 0).</summary>
public class PoolObject : BasePoolObject
{
    public float lifeTime;

    [Inject] private AsyncPooler _asyncPooler = null!;

    private Routine? _lifeRoutine;

    protected override void Awake() => QorInject.InjectMono(this);

    protected override void OnEnable()
    {
        if (lifeTime > 0f) _lifeRoutine = this.StartRoutine(Life());
    }

    protected override void OnDisable()
    {
        _lifeRoutine?.Stop();
        _lifeRoutine = null;
    }

    private IEnumerator Life()
    {
        yield return new WaitForSeconds(lifeTime);
        _lifeRoutine = null;
        ReturnToPool();
    }

    public override void ReturnToPool()
    {
        base.ReturnToPool();
        _asyncPooler.ReturnToThePool(this);
    }
}
