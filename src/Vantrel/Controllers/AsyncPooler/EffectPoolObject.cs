using System.Collections;
using Engine;
using Engine.Tasks;
using Quorvale.Inject;

namespace Vantrel;

/// <summary>
/// A pooled particle effect: hands itself back after the longest duration of its particle systems, unless
/// its first system loops (then its user hands it back).
/// </summary>
public class EffectPoolObject : BasePoolObject
{
    [Inject] private AsyncPooler _asyncPooler = null!;

    private float _duration;
    private bool _autoDestroy;
    private Routine? _lifeRoutine;
    private WaitForSeconds? _lifeWait;

    /// <summary>Every particle system on the object and its children, its own first.</summary>
    public ParticleSystem[] particles { get; set; } = [];

    protected override void Awake()
    {
        QorInject.InjectMono(this);
        particles = GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        if (particles.Length == 0)
        {
            Debug.LogWarning($"EffectPoolObject on {gameObject.name} has no particle system; it never hands itself back");
            return;
        }
        foreach (var p in particles) _duration = MathF.Max(_duration, p.duration);
        _autoDestroy = !particles[0].loop;
        _lifeWait = new WaitForSeconds(_duration);
    }

    protected override void OnEnable()
    {
        if (_autoDestroy) _lifeRoutine = this.StartRoutine(Life());
    }

    protected override void OnDisable()
    {
        _lifeRoutine?.Stop();
        _lifeRoutine = null;
    }

    private IEnumerator Life()
    {
        yield return _lifeWait;
        _lifeRoutine = null;
        ReturnToPool();
    }

    public override void Initialize(string aElementID, Action<GameObject>? actionAfterInit)
    {
        ClearParticles();
        base.Initialize(aElementID, actionAfterInit);
    }

    public override void ReturnToPool()
    {
        base.ReturnToPool();
        _asyncPooler.ReturnToThePool(this);
    }

    public void ClearParticles()
    {
        foreach (var p in particles)
        {
            if (!p.IsAlive()) continue;
            p.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
            p.Clear(true);
        }
    }
}
