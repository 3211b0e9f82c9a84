using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Tasks;
using Engine.Tweening;
using Quorvale.Inject;
using Vantrel;

namespace Kestrova;

/// <summary>
/// The unit's side of debuffs: adds and refreshes its records, rolls its chance to block harmful ones, counts
/// durations down on game time, runs each record's one-time activation, shows icons above the unit, tints its
/// sprites, places overlays, and removes records on expiry or on request.
/// </summary>
public sealed class CharacterDebuff : CharacterPart, IPrepareAtBuild
{
    /// <summary>Squared colour distance under which two tints count as the same.</summary>
    private const float SameColor = 9.99999944e-11f;

    public float distanceBetweenIcons = 0.5f;
    /// <summary>The icon slots above the unit; the k-th record with an icon uses slot k.</summary>
    public SpriteRenderer[] debuffIcons = [];
    public TweenSettings recolorTween = new(0.25f, Vector3.Zero, Ease.OutQuad);
    /// <summary>Its local position is where overlays sit.</summary>
    public Transform? debuffOverlayPosition;
    public float overlayScale = 1f;

    // The collections start with room for a few debuffs: a unit's first stun, late into a fight, then makes
    // nothing but its overlay.
    // by debuff: the overlay shown (null while it is on its way) and its template's address
    private readonly Dictionary<string, (GameObject? overlay, string address)> _debuffOverlay = new(4, StringComparer.Ordinal);
    // Overlays taken off, kept hidden under the model by template address and shown again for the next debuff
    // that wants one: a stun comes and goes every few hits. Overlay templates keep no state of their own.
    private readonly List<(string address, GameObject overlay)> _keptOverlays = new(4);
    // kept overlays on their way back, in the order they were asked for
    private readonly Queue<(string debuffId, string address, GameObject overlay)> _returningOverlays = new(4);
    private readonly Action<int> _showReturningOverlay;
    // overlays asked of their templates, in the order they were asked for: each arrives where an awaited
    // instantiation would resume
    private readonly Queue<(string debuffId, string address, Transform parent)> _comingOverlays = new(4);
    private readonly Action<GameObject?, int> _overlayMade;
    // Records removed from the unit, free for the next debuff from the unit's next frame on (a caller may still
    // read one it just removed). Only records nothing else holds: no placed object, no action but a reusable one.
    private readonly List<DebuffState> _releasedRecords = new(4);
    private readonly Stack<DebuffState> _freeRecords = new(4);
    [Inject] private AsyncPooler _asyncPooler = null!;
    [Inject] private BattleMaster _battleMaster = null!;
    private bool _wasDamaged;
    // the tints still on the unit, oldest first: when one goes, the newest remaining one shows again
    private readonly List<(string debuffId, Color color)> _tints = new(4);
    private SpriteRenderer[]? _tintedSprites;
    private Tweener<Color>?[] _tintTweens = [];

    public bool wasDamaged => _wasDamaged;

    protected override void Awake()
    {
        QorInject.Inject(this);
        base.Awake();
        HideAllDebuffs();
    }

    private readonly Action<DebuffData, bool> _addDebuffCall;
    private readonly Action<string> _removeDebuffCall;
    private readonly Action<bool> _destroyHandlerCall;
    private readonly Action<int> _damageHandlerCall;
    private readonly Action<bool> _transformIntoEnergyHandlerCall;

    // the handlers the unit's events call, made with the unit rather than at each subscription
    public CharacterDebuff()
    {
        _addDebuffCall = AddDebuff;
        _removeDebuffCall = RemoveDebuff;
        _destroyHandlerCall = DestroyHandler;
        _damageHandlerCall = DamageHandler;
        _transformIntoEnergyHandlerCall = TransformIntoEnergyHandler;
        _afterDeathCall = AfterDeath;
        _showReturningOverlay = ShowReturningOverlay;
        _overlayMade = OverlayMade;
    }

    private readonly Action<int> _afterDeathCall;

    protected override void OnEnable()
    {
        _characterMaster.EventAddDebuff += _addDebuffCall;
        _characterMaster.EventRemoveDebuff += _removeDebuffCall;
        _characterMaster.EventDestroy += _destroyHandlerCall;
        _characterMaster.EventDamage += _damageHandlerCall;
        _characterMaster.EventTransformIntoEnergy += _transformIntoEnergyHandlerCall;
    }

    protected override void OnDisable()
    {
        _characterMaster.EventAddDebuff -= _addDebuffCall;
        _characterMaster.EventRemoveDebuff -= _removeDebuffCall;
        _characterMaster.EventDestroy -= _destroyHandlerCall;
        _characterMaster.EventDamage -= _damageHandlerCall;
        _characterMaster.EventTransformIntoEnergy -= _transformIntoEnergyHandlerCall;
        KillTweens();
    }

    // hot in a battle: compiled optimised ahead, by the battle warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void Update()
    {
        for (int i = 0; i < _releasedRecords.Count; i++) _freeRecords.Push(_releasedRecords[i]);
        _releasedRecords.Clear();
        var debuffs = _characterMaster.debuffModel.debuffs;
        if (!AnyDuration(debuffs))
        {
            // nothing to count down until AddDebuff brings or refreshes a record
            SkipUpdates();
            return;
        }
        float dt = Time.deltaTime;
        // the count is read at every step: an expiry removes the record from the list being walked
        for (int i = 0; i < debuffs.Count; i++)
        {
            var record = debuffs[i];
            if (!record.hasDuration) continue;
            record.time -= dt;
            if (record.time > 0f) continue;
            _characterMaster.CallEventRemoveDebuff(record.debuffId);
            if (record.debuffType == DebuffType.ChangeStat && record.modifiers is { } mods)
                foreach (var m in mods.stats)
                    if (m is not null) _characterMaster.CallEventStatChanged(m.statName);
        }
    }

    // hot in a battle: compiled optimised ahead, by the battle warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool AnyDuration(List<DebuffState> debuffs)
    {
        for (int i = 0; i < debuffs.Count; i++)
            if (debuffs[i].hasDuration) return true;
        return false;
    }

    public void AddDebuff(DebuffData debuff, bool isNegative)
    {
        ArgumentNullException.ThrowIfNull(debuff);
        // a new or refreshed record may have a duration to count down
        ResumeUpdates();
        if (isNegative && CanBlockDebuff()) return;
        var model = _characterMaster.debuffModel;
        foreach (var existing in model.debuffs)
        {
            if (!string.Equals(existing.debuffId, debuff.debuffId, StringComparison.Ordinal)) continue;
            existing.UpdateDebuff(debuff, debuff.changeModelColor);
            return;
        }
        var kept = _freeRecords.Count > 0 ? _freeRecords.Pop() : _battleMaster.model.debuffRecords.Take(debuff.debuffId);
        var record = kept is not null ? kept.Reuse(debuff, debuff.changeModelColor) : new DebuffState(debuff, debuff.changeModelColor);
        model.debuffs.Add(record);
        if (debuff.changeModelColor)
        {
            _tints.Add((debuff.debuffId, debuff.color));
            RecolorModel(debuff.color);
        }
        if (debuff.characterOverlayReference.RuntimeKeyIsValid()) SpawnDebuffOverlay(debuff.debuffId, debuff.characterOverlayReference);
        if (debuff.stopAnimation) _characterMaster.CallEventStopAnimation();
        UpdateDebuffsIcons();
        TryActivateDebuff(record, DebuffActivationTime.OnAdd);
        _characterMaster.CallEventStatsChanged();
    }

    public void RemoveDebuff(string debuffId)
    {
        // loops rather than predicates: debuffs come and go on every hit
        var debuffs = _characterMaster.debuffModel.debuffs;
        DebuffState? first = null;
        foreach (var d in debuffs)
            if (string.Equals(d.debuffId, debuffId, StringComparison.Ordinal)) { first = d; break; }
        if (first is null) return;
        if (first.modelColorChanged)
        {
            // another tint may still be on the unit: it shows again instead of plain white
            for (int i = _tints.Count - 1; i >= 0; i--)
                if (string.Equals(_tints[i].debuffId, debuffId, StringComparison.Ordinal)) _tints.RemoveAt(i);
            RecolorModel(_tints.Count > 0 ? _tints[^1].color : Color.white);
        }
        for (int i = debuffs.Count - 1; i >= 0; i--)
        {
            var d = debuffs[i];
            if (!string.Equals(d.debuffId, debuffId, StringComparison.Ordinal)) continue;
            debuffs.RemoveAt(i);
            if (Releasable(d)) _releasedRecords.Add(d);
        }
        _characterMaster.CallEventStatsChanged();
        if (_debuffOverlay.Remove(debuffId, out var shown) && shown.overlay is not null) KeepOverlay(shown.overlay, shown.address);
        UpdateDebuffsIcons();
    }

    // only records nothing else holds: no placed object, no action but a reusable one
    private static bool Releasable(DebuffState d) => (d.action is null || d.action.reusable) && d.debuffType != DebuffType.SpawnFromPool;

    /// <summary>The unit is gone: the records it carried or kept free serve the units after it.</summary>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (!_battleMaster.IsAlive()) return;
        var pool = _battleMaster.model.debuffRecords;
        var debuffs = _characterMaster.debuffModel.debuffs;
        for (int i = debuffs.Count - 1; i >= 0; i--)
        {
            if (!Releasable(debuffs[i])) continue;
            pool.Give(debuffs[i]);
            debuffs.RemoveAt(i);
        }
        foreach (var d in _releasedRecords) pool.Give(d);
        _releasedRecords.Clear();
        while (_freeRecords.Count > 0) pool.Give(_freeRecords.Pop());
    }

    /// <summary>Blocked when the unit's ChanceToBlockDebuff is at least a roll from 0 to 100; never without the stat.</summary>
    public bool CanBlockDebuff()
    {
        var stats = _characterMaster.stats;
        if (!stats.HasStat(CharacterUpgradeName.ChanceToBlockDebuff)) return false;
        int chance = stats.GetStatValue(CharacterUpgradeName.ChanceToBlockDebuff, 0);
        int roll = Rng.Range(0, 101);
        return chance >= roll;
    }

    public void DamageHandler(int value)
    {
        if (_wasDamaged) return;
        var stats = _characterMaster.stats;
        if (stats.GetStatValue(CharacterUpgradeName.Health, 0) == stats.GetStatCurentValue(CharacterUpgradeName.Health, 0)) return;
        _wasDamaged = true;
        TryActivateDebuffs(DebuffActivationTime.OnFirstDamage);
    }

    /// <summary>A death with its feedback sets off the unit's on-destroy debuffs a frame later, then lets the overlays go.</summary>
    public void DestroyHandler(bool playFeedback)
    {
        HideAllDebuffs();
        if (playFeedback) EngineTask.AfterFrames(1, _afterDeathCall);
        else KeepOverlays();
    }

    private void AfterDeath(int _)
    {
        if (_battleMaster.model.state == RoundState.Battle) TryActivateDebuffs(DebuffActivationTime.OnDestroy);
        KeepOverlays();
    }

    private void KeepOverlays()
    {
        // over the pairs: the values' view is an object of its own, made on its first use
        foreach (var (_, (overlay, address)) in _debuffOverlay)
            if (overlay is not null) KeepOverlay(overlay, address);
        _debuffOverlay.Clear();
    }

    public void TransformIntoEnergyHandler(bool forcePlaySound) => DestroyHandler(false);

    public void TryActivateDebuffs(DebuffActivationTime when)
    {
        var debuffs = _characterMaster.debuffModel.debuffs;
        for (int i = 0; i < debuffs.Count; i++)
            if (debuffs[i].activationTime == when) TryActivateDebuff(debuffs[i], when);
    }

    public void TryActivateDebuff(DebuffState record, DebuffActivationTime when)
    {
        if (when != record.activationTime) return;
        var values = record.values ?? throw new NullReferenceException($"debuff {record.debuffId}: its values were not computed before it was applied");
        if (values.HasValue(DebuffValueName.Chance))
        {
            int roll = Rng.Range(0, 101);
            if (values.GetValue(DebuffValueName.Chance) < roll) return;
        }
        if (!ActivateConditionPassed(record)) return;
        switch (record.debuffType)
        {
            case DebuffType.SpawnFromPool:
                if (string.IsNullOrEmpty(record.spawnObjectPoolName))
                    throw new NullReferenceException($"destroyDebuff.spawnObjectPoolName is null in debuff settings debuffType ={record.debuffType}");
                SpawnDebuffObject(record, values.GetValue(DebuffValueName.LifeTime), values.GetValue(DebuffValueName.Radius));
                break;
            case DebuffType.Action:
                var action = record.action ?? throw new NullReferenceException($"Action is null in debuff settings debuffType ={record.debuffType} debuffId = {record.debuffId}");
                action.Activate(_characterMaster, record);
                break;
        }
    }

    public bool ActivateConditionPassed(DebuffState record) => record.activateCondition switch
    {
        ActivateConditionName.None => true,
        ActivateConditionName.HasAnotherDebuff => record.conditionDebuff is not null && _characterMaster.debuffModel.HasDebuff(record.conditionDebuff.debuffId),
        _ => throw new ArgumentOutOfRangeException(nameof(record.activateCondition), record.activateCondition, $"debuff {record.debuffId}: unknown activate condition"),
    };

    public void SpawnDebuffObject(DebuffState record, float duration, float radius) => SpawnDebuffObjectAsync(record, duration, radius).Forget();

    private async Task SpawnDebuffObjectAsync(DebuffState record, float duration, float radius)
    {
        var spawned = await _asyncPooler.SpawnAsync(record.spawnObjectPoolName, transform.position)
            ?? throw new NullReferenceException($"debuff {record.debuffId}: the pool {record.spawnObjectPoolName} gave no object");
        var zone = spawned.gameObject.GetComponent<DebuffZone>()
            ?? throw new NullReferenceException($"debuff {record.debuffId}: the object of pool {record.spawnObjectPoolName} has no DebuffZone");
        zone.Activate(record, duration, radius);
    }

    /// <summary>
    /// Makes the tint tweens when the unit is built, held, so that its first tint replays them; and room for the
    /// overlay its model takes at its first stun.
    /// </summary>
    public void PrepareAtBuild()
    {
        var model = GetComponent<CharacterMaster>()?.refs.model;
        (model ?? transform).ReserveChildren(1);
        if (model is null) return;
        var sprites = _tintedSprites = ModelSprites.Find(model);
        _tintTweens = new Tweener<Color>?[sprites.Length];
        for (int i = 0; i < sprites.Length; i++) (_tintTweens[i] = sprites[i].DoColor(sprites[i].color, recolorTween)).Hold();
    }

    /// <summary>Tweens the unit's sprites to the tint; the last tint applied wins.</summary>
    public void RecolorModel(Color color)
    {
        var model = _characterMaster.model;
        var c = model.modelColor;
        float dr = c.r - color.r, dg = c.g - color.g, db = c.b - color.b, da = c.a - color.a;
        if (dr * dr + dg * dg + db * db + da * da < SameColor) return;
        model.modelColor = color;
        var sprites = model.modelSprites;
        if (!ModelSprites.Same(_tintedSprites, sprites))
        {
            _tintedSprites = sprites;
            _tintTweens = new Tweener<Color>?[sprites.Length];
        }
        for (int i = 0; i < sprites.Length; i++)
        {
            var sprite = sprites[i];
            sprite.KillTweens();
            ref var tint = ref _tintTweens[i];
            // each sprite keeps its tint tween and plays it again: units are tinted on every debuff
            tint = tint.CanReplay(sprite, recolorTween) ? tint!.Replay(color, recolorTween) : sprite.DoColor(color, recolorTween);
        }
    }

    /// <summary>Shows the overlay on the next frame: a kept one of the same template, or a new instance.</summary>
    public void SpawnDebuffOverlay(string debuffId, AssetReference reference)
    {
        if (!_debuffOverlay.TryAdd(debuffId, (null, reference.address))) return;
        var parent = _characterMaster.refs.model ?? transform;
        for (int i = _keptOverlays.Count - 1; i >= 0; i--)
        {
            var (address, overlay) = _keptOverlays[i];
            if (!overlay.IsAlive())
            {
                _keptOverlays.RemoveAt(i);
                continue;
            }
            if (!string.Equals(address, reference.address, StringComparison.Ordinal) || overlay.transform.parent != parent) continue;
            _keptOverlays.RemoveAt(i);
            // shown in the sweep that would make a new instance: on the same frame, at the same point of it
            _returningOverlays.Enqueue((debuffId, address, overlay));
            AssetAddresses.CallWithNextInstances(_showReturningOverlay);
            return;
        }
        _comingOverlays.Enqueue((debuffId, reference.address, parent));
        AssetAddresses.InstantiateLater(reference.address, parent, _overlayMade);
    }

    // a new overlay made (or none, when its template failed: the loader logged why)
    private void OverlayMade(GameObject? overlay, int _)
    {
        var (debuffId, address, parent) = _comingOverlays.Dequeue();
        if (overlay is null) return;
        if (TryPlaceOverlay(debuffId, overlay)) return;
        if (this.IsAlive() && overlay.transform.parent == parent) KeepOverlay(overlay, address);
        else Destroy(overlay);
    }

    private void ShowReturningOverlay(int _)
    {
        var (debuffId, address, overlay) = _returningOverlays.Dequeue();
        if (!overlay.IsAlive()) return;
        if (TryPlaceOverlay(debuffId, overlay)) overlay.SetActive(true);
        else _keptOverlays.Add((address, overlay));
    }

    // the debuff went (or the unit died) while the overlay was on its way: it has nothing left to show
    private bool TryPlaceOverlay(string debuffId, GameObject overlay)
    {
        if (!this.IsAlive() || !_debuffOverlay.TryGetValue(debuffId, out var slot) || slot.overlay is not null) return false;
        _debuffOverlay[debuffId] = (overlay, slot.address);
        overlay.transform.localPosition = debuffOverlayPosition?.localPosition ?? Vector3.Zero;
        overlay.transform.localRotation = Quaternion.Identity;
        overlay.transform.localScale = new Vector3(overlayScale, overlayScale, 1f);
        return true;
    }

    private void KeepOverlay(GameObject overlay, string address)
    {
        if (!overlay.IsAlive()) return;
        overlay.SetActive(false);
        _keptOverlays.Add((address, overlay));
    }

    /// <summary>Lays the icons of the records out in a row centred over the unit; records under 1 s left, or whose condition fails, leave their slot empty.</summary>
    public void UpdateDebuffsIcons()
    {
        HideAllDebuffs();
        var debuffs = _characterMaster.debuffModel.debuffs;
        int n = debuffs.Count;
        float x0 = n == 1 ? 0f : distanceBetweenIcons * (n - 1) * -0.5f;
        int k = 0;
        foreach (var record in debuffs)
        {
            if (record.icon is null) continue;
            int slot = k++;
            if (record.activateCondition != ActivateConditionName.None && !ActivateConditionPassed(record)) continue;
            if (record.time < 1f) continue;
            // more icons than slots: the extra ones are not shown
            if (slot >= debuffIcons.Length || debuffIcons[slot] is not { } icon) continue;
            icon.sprite = record.icon;
            icon.transform.localPosition = new Vector3(x0 + distanceBetweenIcons * slot, 0f, 0f);
            icon.gameObject.SetActive(true);
        }
    }

    public void HideAllDebuffs()
    {
        foreach (var icon in debuffIcons)
            icon?.gameObject.SetActive(false);
    }

    public void KillTweens()
    {
        foreach (var sprite in _characterMaster.model.modelSprites) sprite.KillTweens();
    }
}
