using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Quorvale.Inject;
using Vantrel;

namespace Kestrova;

/// <summary>
/// Chooses what the unit fights, at a fixed rhythm: the nearest suitable unit of the other side by area and
/// height (the city is at low y, enemies come from high y), else, for enemies, the city fence. It turns the
/// model to face the target.
/// </summary>
public sealed class CharacterFindTarget : CharacterPart
{
    public const float MIN_DISTANCE_TO_FLIP = 0.5f;

    public bool flipToTarget = true;
    /// <summary>Seconds between searches while the unit has a target.</summary>
    public float changeTargetInterval = 0.5f;
    /// <summary>Seconds between searches while it has none.</summary>
    public float findTargetInterval = 0.1f;

    [Inject] private BattleMaster _battleMaster = null!;
    private BattleSettings? _battleSettings;
    private float _nextChangeTargetTime;
    private Vector3 _originScale = Vector3.One;

    protected override void Awake()
    {
        QorInject.InjectMono(this);
        base.Awake();
        if (_characterMaster.refs.model is { } model) _originScale = model.localScale;
        _battleSettings = Settings.Get<BattleSettings>();
    }

    protected override void Update()
    {
        // the clock first: most frames stop there without reading the unit
        if (Time.time < _nextChangeTargetTime) return;
        if (_characterMaster.isDead || _characterMaster.model.data is null) return;
        FindNearTarget();
        _nextChangeTargetTime = Time.time + (_characterMaster.model.target.Exists() ? changeTargetInterval : findTargetInterval);
        // until then the pass need not come here at all
        SkipUpdatesUntil(_nextChangeTargetTime);
    }

    // hot in a battle: compiled optimised ahead, by the battle warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FindNearTarget()
    {
        var unit = _characterMaster;
        var model = unit.model;
        var data = model.data!;
        if (model.areaType == UnitAreaType.None)
        {
            model.target = null;
            return;
        }
        var candidates = _battleMaster.GetOppositeUnits(data.isPlayer);
        var position = transform.position;
        // the nearest unit is most likely no farther than the current target: the search starts there
        float likely = model.target is CharacterMaster current && current.IsAlive()
            ? UnitQueries.Distance2D(new System.Numerics.Vector2(position.X, position.Y), current)
            : 0f;
        CharacterMaster? found;
        if (data.isPlayer)
        {
            float offset = _battleSettings?.findTargetOffset ?? 1f;
            bool preferDanger = model.areaType == UnitAreaType.Danger
                || (model.areaType == UnitAreaType.Castle && data.weaponData?.weaponType != WeaponType.Melee);
            found = null;
            if (preferDanger)
            {
                // the Danger preference has no height condition; only when nobody stands there does height count
                var inDanger = new InArea(UnitAreaType.Danger);
                found = _battleMaster.FindNearestUnit(candidates, position, ref inDanger, likely);
            }
            if (found is null)
            {
                var above = new AtOrAbove(position.Y - offset);
                found = _battleMaster.FindNearestUnit(candidates, position, ref above, likely);
            }
        }
        else
        {
            var below = new AtOrBelowOutsideCastle(position.Y);
            found = _battleMaster.FindNearestUnit(candidates, position, ref below, likely);
        }

        ITakeDamage? choice = found;
        if (found is null && !data.isPlayer) choice = _battleMaster.refs.cityFence;
        if (!ReferenceEquals(choice, model.target)) model.target = choice;
        if (unit.stats.GetStatValue(CharacterUpgradeName.Speed, 0f) > 0f) FlipToTarget();
    }

    public void FlipToTarget()
    {
        var target = _characterMaster.model.target;
        var model = _characterMaster.refs.model;
        if (!flipToTarget || !target.Exists() || model is null) return;
        float dx = transform.position.X - target!.transform.position.X;
        model.localScale = dx >= MIN_DISTANCE_TO_FLIP ? _originScale : new Vector3(-_originScale.X, _originScale.Y, _originScale.Z);
    }

    private readonly struct InArea(UnitAreaType area) : IUnitFilter
    {
        public bool Accept(CharacterMaster unit) => unit.model.areaType == area;
    }

    private readonly struct AtOrAbove(float minY) : IUnitFilter
    {
        public bool Accept(CharacterMaster unit) => unit.model.areaType != UnitAreaType.None && unit.transform.position.Y >= minY;
    }

    private readonly struct AtOrBelowOutsideCastle(float maxY) : IUnitFilter
    {
        public bool Accept(CharacterMaster unit)
        {
            var area = unit.model.areaType;
            return area != UnitAreaType.None && area != UnitAreaType.Castle && unit.transform.position.Y <= maxY;
        }
    }
}
