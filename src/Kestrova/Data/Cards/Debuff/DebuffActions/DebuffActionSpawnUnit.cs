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

    public override void Activate(CharacterMaster? characterMaster, DebuffState debuffState)
    {
        if (!characterMaster.IsAlive()) return;
        var data = characterData ?? throw new NullReferenceException("CharacterData is null in DebuffActionSpawnUnit");
        base.Activate(characterMaster, debuffState);
        var values = debuffState.values;
        for (int i = 0; i < count; i++)
        {
            var p = characterMaster!.transform.position;
            if (values is not null && values.HasValue(DebuffValueName.Radius))
            {
                float r = values.GetValue(DebuffValueName.Radius);
                var c = RandomPoint.InsideUnitCircle();
                p += new Vector3(c.X * r, c.Y * r, 0f);
            }
            SummonAsync(data, p, debuffState).Forget();
        }
    }

    private async Task SummonAsync(CharacterData data, Vector3 p, DebuffState debuffState)
    {
        var battle = _battleMaster ?? throw new NullReferenceException("DebuffActionSpawnUnit: no battle hub");
        var container = data.isPlayer ? battle.refs.playerUnitsContainer : battle.refs.enemyUnitsContainer;
        var go = await data.reference.InstantiateAsync(container);
        go.SetActive(false);
        await AwaitEx.Delay(spawnDelay, CancellationToken.None);
        if (!go.IsAlive()) return;
        var unit = go.GetComponent<CharacterMaster>() ?? throw new NullReferenceException($"the template of {data.characterId} has no CharacterMaster");
        go.SetActive(true);
        go.transform.localPosition = p;
        if (battle.model.state != RoundState.Battle)
        {
            EngineObject.Destroy(go);
            return;
        }
        var building = battle.GetBuildingByUnitId(data.characterId);
        switch (spawEffectType)
        {
            case SpawEffectType.None:
                BringInAsync(unit, data, building, debuffState).Forget();
                break;
            case SpawEffectType.Rotate:
                go.transform.localEulerAngles = new Vector3(0f, 0f, -90f);
                go.transform.DoLocalRotate(Vector3.Zero, rotateTween).OnComplete(() => BringInAsync(unit, data, building, debuffState).Forget());
                break;
            case SpawEffectType.Scale:
                go.transform.localScale = scaleTween.value;
                go.transform.DoScale(Vector3.One, scaleTween).OnComplete(() => BringInAsync(unit, data, building, debuffState).Forget());
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(spawEffectType), spawEffectType, $"DebuffActionSpawnUnit {name}: unknown spawn effect");
        }
    }

    private async Task BringInAsync(CharacterMaster unit, CharacterData data, BuildingMaster? building, DebuffState debuffState)
    {
        var battle = _battleMaster!;
        if (data.isPlayer) battle.model.playerUnits.Add(unit);
        else battle.model.enemyUnits.Add(unit);
        unit.CallEventPrepare(data, building?.model.data, false);
        if (building is not null)
            foreach (var ability in building.abilitiesRepository.abilities.ToArray())
                unit.CallEventAddAbility(ability);
        unit.CallEventStatsChanged();
        var values = debuffState.values;
        if (values is not null && values.HasValue(DebuffValueName.Feedback) && values.GetFeedback(DebuffValueName.Feedback) is { } feedback)
            // at the summoned unit: the world origin would put the effect somewhere in the middle of the field
            (_feedbackController ?? throw new NullReferenceException("DebuffActionSpawnUnit: no FeedbackController")).PlayAllFeedbacks(feedback, unit.transform.position);
        bool cancelled = await AwaitEx.DelayFrame(1, unit);
        if (!cancelled && unit.model.areaType == UnitAreaType.None) unit.CallEventChangeArea(UnitAreaType.Targeting);
    }
}
