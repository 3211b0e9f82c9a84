using System.ComponentModel.DataAnnotations;
using System.Numerics;
using Engine;
using Engine.Tasks;
using Engine.Tweening;
using Vantrel;

namespace Kestrova;

/// <summary>
/// On activation, summons <see cref="count"/> units of <see cref="characterData"/> around the carrier (scattered
/// over Radius when the debuff has one). Each appears after <see cref="spawnDelay"/> seconds of game time and
/// joins the round as an ordinary unit, with the abilities of the hero building that produces its kind.
/// </summary>
public sealed class DebuffActionSpawnUnit : DebuffActionBase
{
    public enum SpawEffectType { None = 0, Rotate = 1, Scale = 2 }

    public CharacterData? characterData;
    public float spawnDelay = 0.3f;
    [Range(0, int.MaxValue)] public int count = 1;
    public SpawEffectType spawEffectType;
    public TweenSettings rotateTween = new(0.5f, Vector3.Zero, Ease.InOutBack);
    public TweenSettings scaleTween = new(0.5f, Vector3.Zero, Ease.OutBack);

    // a summon on its way takes what it needs when it starts: the copy can serve the next carrier meanwhile
    public override bool reusable => true;

    // summons on their way and done ones, kept by the asset every copy is made from (one per battle's assets)
    private Stack<Summon>? _freeSummons;

    private DebuffActionSpawnUnit Source => template as DebuffActionSpawnUnit ?? this;

    /// <summary>Makes, while the battle loads, the summons <paramref name="carriers"/> carriers falling at once start.</summary>
    public override void PrepareFor(int carriers)
    {
        var source = Source;
        var free = source._freeSummons ??= new Stack<Summon>(count * carriers);
        while (free.Count < count * carriers) free.Push(new Summon(source));
    }

    public override void Activate(CharacterMaster? characterMaster, DebuffState debuffState)
    {
        if (!characterMaster.IsAlive()) return;
        var data = characterData ?? throw new NullReferenceException("CharacterData is null in DebuffActionSpawnUnit");
        base.Activate(characterMaster, debuffState);
        var values = debuffState.values;
        var source = Source;
        for (int i = 0; i < count; i++)
        {
            var p = characterMaster!.transform.position;
            if (values is not null && values.HasValue(DebuffValueName.Radius))
            {
                float r = values.GetValue(DebuffValueName.Radius);
                var c = RandomPoint.InsideUnitCircle();
                p += new Vector3(c.X * r, c.Y * r, 0f);
            }
            var summon = source._freeSummons is { Count: > 0 } free ? free.Pop() : new Summon(source);
            summon.Start(this, data, p, values);
        }
    }

    /// <summary>
    /// One unit summoned: made hidden on the next frame, shown at its point after the spawn delay, brought in with
    /// its effect, and a frame later in the targeting area. Its steps are pooled timers and callbacks made with it,
    /// and it goes back to its asset's summons when done.
    /// </summary>
    private sealed class Summon
    {
        private readonly DebuffActionSpawnUnit _source;
        private readonly Action<GameObject?, int> _made;
        private readonly Action<int> _shown;
        private readonly Action _effectDone;
        private readonly Action<int> _settled;
        private DebuffActionSpawnUnit _action = null!;
        private BattleMaster _battle = null!;
        private CharacterData _data = null!;
        private Vector3 _point;
        private DebuffValues? _values;
        private GameObject _go = null!;
        private CharacterMaster _unit = null!;
        private BuildingMaster? _building;

        public Summon(DebuffActionSpawnUnit source)
        {
            _source = source;
            _made = Made;
            _shown = Show;
            _effectDone = BringIn;
            _settled = Settle;
        }

        public void Start(DebuffActionSpawnUnit action, CharacterData data, Vector3 point, DebuffValues? values)
        {
            _battle = action._battleMaster ?? throw new NullReferenceException("DebuffActionSpawnUnit: no battle hub");
            _action = action;
            _data = data;
            _point = point;
            _values = values;
            var container = data.isPlayer ? _battle.refs.playerUnitsContainer : _battle.refs.enemyUnitsContainer;
            AssetAddresses.InstantiateLater(data.reference.address, container, _made);
        }

        private void Made(GameObject? go, int _)
        {
            // no template to make it from: the reason is logged
            if (go is null)
            {
                Done();
                return;
            }
            _go = go;
            go.SetActive(false);
            EngineTask.After(_action.spawnDelay, false, _shown);
        }

        private void Show(int _)
        {
            var go = _go;
            if (!go.IsAlive())
            {
                Done();
                return;
            }
            var unit = _unit = go.GetComponent<CharacterMaster>() ?? throw new NullReferenceException($"the template of {_data.characterId} has no CharacterMaster");
            go.SetActive(true);
            go.transform.localPosition = _point;
            if (_battle.model.state != RoundState.Battle)
            {
                EngineObject.Destroy(go);
                Done();
                return;
            }
            _building = _battle.GetBuildingByUnitId(_data.characterId);
            var action = _action;
            switch (action.spawEffectType)
            {
                case SpawEffectType.None:
                    BringIn();
                    break;
                case SpawEffectType.Rotate:
                    go.transform.localEulerAngles = new Vector3(0f, 0f, -90f);
                    go.transform.DoLocalRotate(Vector3.Zero, action.rotateTween).OnComplete(_effectDone);
                    break;
                case SpawEffectType.Scale:
                    go.transform.localScale = action.scaleTween.value;
                    // on the unit's own kept tween, made when it was built
                    (unit.GetComponent<CharacterSpawn>() is { } spawn ? spawn.GrowIn(action.scaleTween) : go.transform.DoScale(Vector3.One, action.scaleTween))
                        .OnComplete(_effectDone);
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(spawEffectType), action.spawEffectType, $"DebuffActionSpawnUnit {action.name}: unknown spawn effect");
            }
        }

        private void BringIn()
        {
            var (unit, data, battle) = (_unit, _data, _battle);
            if (data.isPlayer) battle.model.playerUnits.Add(unit);
            else battle.model.enemyUnits.Add(unit);
            unit.CallEventPrepare(data, _building?.model.data, false);
            if (_building is not null)
                foreach (var ability in _building.abilitiesRepository.abilities.ToArray())
                    unit.CallEventAddAbility(ability);
            unit.CallEventStatsChanged();
            var values = _values;
            if (values is not null && values.HasValue(DebuffValueName.Feedback) && values.GetFeedback(DebuffValueName.Feedback) is { } feedback)
                // at the summoned unit: the world origin would put the effect somewhere in the middle of the field
                (_action._feedbackController ?? throw new NullReferenceException("DebuffActionSpawnUnit: no FeedbackController")).PlayAllFeedbacks(feedback, unit.transform.position);
            // bound to the unit: gone by then, it takes no area (and this summon is left to the collector)
            EngineTask.AfterFrames(1, unit, _settled);
        }

        private void Settle(int _)
        {
            var unit = _unit;
            if (unit.model.areaType == UnitAreaType.None) unit.CallEventChangeArea(UnitAreaType.Targeting);
            Done();
        }

        private void Done()
        {
            _action = null!;
            _battle = null!;
            _data = null!;
            _values = null;
            _go = null!;
            _unit = null!;
            _building = null;
            _source._freeSummons ??= new Stack<Summon>();
            _source._freeSummons.Push(this);
        }
    }
}
