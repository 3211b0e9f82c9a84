using System.Collections;
using System.Numerics;
using Engine;
using Engine.Physics2D;
using Engine.Tasks;
using Vantrel;

namespace Kestrova;

/// <summary>
/// An area on the battlefield that gives its debuff to whatever enters it and, when set, takes it away again
/// when they leave. Placed from the pool by a SpawnFromPool debuff (activated with a lifetime, a size and the
/// placing caster), or built into another object (a hero's wall), which ends it with <see cref="DestroyZone"/>.
/// </summary>
public sealed class DebuffZone : Component, ITriggerHandler2D
{
    /// <summary>Whom a zone, an explosion or a near-unit query means, relative to the side of whoever asks.</summary>
    public enum DebuffTarget { None = 0, Allies = 1, Enemies = 2, Both = 3 }

    /// <summary>The physics layers one target kind means.</summary>
    [Serializable]
    public sealed class DebuffTargetLayer
    {
        public DebuffTarget debuffTarget;
        public int targetLayerMask;
    }

    private static readonly WaitForEndOfFrame EndOfFrame = new();

    public DebuffTarget debuffTarget;
    public DebuffData? debuffData;
    public bool removeDebuffOnExit;
    /// <summary>The visible part, shown while the zone is active.</summary>
    public GameObject? model;
    public Collider2D? collider2d;
    /// <summary>The pooled-object part of the zone's object; none when the zone was not made by the pool.</summary>
    public PoolObject? poolObject;
    public DebuffTargetLayer[] debuffTargetLayers = [];
    /// <summary>Compute the debuff's values without a caster when the component is created.</summary>
    public bool upadateDebuffOnStart;

    private float _destroyTime;
    private bool _isActivated;

    public bool isActivated => _isActivated;
    public float destroyTime => _destroyTime;

    protected override void Awake()
    {
        if (upadateDebuffOnStart) Debuff.UpdateData(null);
    }

    /// <summary>Starts a placed zone: its lifetime, its size and the values of the caster that placed it.</summary>
    public void Activate(DebuffState zoneDebuffState, float duration, float radius)
    {
        ArgumentNullException.ThrowIfNull(zoneDebuffState);
        _destroyTime = Time.time + duration;
        transform.localScale = new Vector3(radius, radius, radius);
        _isActivated = true;
        Debuff.UpdateData(zoneDebuffState.caster);
        model?.SetActive(true);
        if (collider2d is not null) collider2d.enabled = true;
    }

    protected override void Update()
    {
        if (_isActivated && Time.time > _destroyTime) DestroyZone();
    }

    /// <summary>Hides the zone, switches its trigger off and, two frames later, hands it back to the pool (or destroys it).</summary>
    public void DestroyZone() => DestroyZoneAsync().Forget();

    private async Task DestroyZoneAsync()
    {
        _isActivated = false;
        model?.SetActive(false);
        if (collider2d is not null) collider2d.enabled = false;
        await EngineTask.DelayFrame(2);
        if (poolObject is not null) poolObject.ReturnToPool();
        else if (this.IsAlive()) Destroy(gameObject);
    }

    public int GetLayerMask()
    {
        foreach (var entry in debuffTargetLayers)
            if (entry is not null && entry.debuffTarget == debuffTarget) return entry.targetLayerMask;
        throw new NullReferenceException($"DebuffZone {gameObject.name}: no layer mask for debuff target {debuffTarget}");
    }

    public bool IsNegativeForTarget(ITakeDamage target) => debuffTarget == DebuffTarget.Enemies;

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.gameObject.IsInLayerMask(GetLayerMask())) return;
        var target = other.gameObject.GetComponent<ITakeDamage>();
        if (target is null) return;
        target.CallEventAddDebuff(Debuff, debuffTarget == DebuffTarget.Enemies);
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        if (!removeDebuffOnExit) return;
        if (!other.gameObject.IsInLayerMask(GetLayerMask())) return;
        var target = other.gameObject.GetComponent<ITakeDamage>();
        if (gameObject.activeInHierarchy) this.StartRoutine(RemoveAtEndOfFrame(target));
    }

    private IEnumerator RemoveAtEndOfFrame(ITakeDamage? target)
    {
        yield return EndOfFrame;
        if (target.Exists()) target!.CallEventRemoveDebuff(Debuff.debuffId);
    }

    private DebuffData Debuff => debuffData ?? throw new NullReferenceException($"DebuffZone {gameObject.name} has no debuffData");
}
