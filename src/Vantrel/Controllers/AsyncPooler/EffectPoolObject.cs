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
    // kept between activations: an effect is spawned on every hit
    private TimedCall? _life;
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
        _life = new TimedCall(this, ReturnToPool);
    }

    protected override void OnEnable()
    {
        if (_autoDestroy) _life!.Start(_lifeWait);
    }

    protected override void OnDisable() => _life?.Stop();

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
