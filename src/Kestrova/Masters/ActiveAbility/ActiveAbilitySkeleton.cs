using System.Numerics;
using Engine;
using Engine.Tasks;
using Vantrel;

namespace Kestrova;

/// <summary>
/// Summons, one second after the cast, a number of player units of its kind around the aimed point, equipped as
/// their hero's building would equip them; the count takes the ability cast and the energy when the units come. It
/// keeps the selection through the delay (its id is on the activator's exclusion list) and clears it itself, unless
/// the player selected another ability meanwhile.
/// </summary>
public sealed class ActiveAbilitySkeleton : HeroActiveAbility
{
    public string effectPoolName = "";
    public float spawnDelay = 1f;
    public float targetRadius = 0.5f;
    public Vector3 effectOffset = new(0f, 0f, -5f);
    public Vector3 effectScale = new(3f, 3f, 3f);
    /// <summary>The unit kind it summons.</summary>
    public CharacterData? characterData;

    protected override void ActivateAbility(Vector3 point)
    {
        if (!IsCurrentAbility()) return;
        SpawnEffect(point).Forget();
        // the cast is paid now: the player may select another ability during the delay
        SpawnSkeletons(point, _activeAbilityMaster.model.currentAbility!).Forget();
        PlaySound();
    }

    private async Task SpawnEffect(Vector3 point)
    {
        var effect = await _asyncPooler.SpawnAsync(effectPoolName, point + effectOffset);
        if (effect is not null && effect.gameObject.IsAlive()) effect.transform.localScale = effectScale;
    }

    private async Task SpawnSkeletons(Vector3 point, ActiveAbilityData ability)
    {
        if (await AwaitEx.Delay(spawnDelay, this)) return;
        // the ability cast, with the energy as it is after the delay
        float value = ModifiedValue(ability, _battleMaster.model.energy, _battleSettings.energySettings.boostPrice);
        int count = (int)MathF.Round(value, MidpointRounding.ToEven);
        for (int i = 0; i < count; i++) SpawnUnit(point).Forget();
        // a selection made during the delay is the player's next aim: it stays
        if (IsCurrentAbility()) _activeAbilityMaster.CallEventSelectAbility(null);
    }

    private async Task SpawnUnit(Vector3 point)
    {
        var kind = characterData ?? throw new NullReferenceException("ActiveAbilitySkeleton: no characterData is set");
        var round = _battleMaster.model;
        var go = await kind.reference.InstantiateAsync(_battleMaster.refs.playerUnitsContainer);
        if (round.state != RoundState.Battle)
        {
            Destroy(go);
            return;
        }
        var building = _battleMaster.GetBuildingByUnitId(kind.characterId);
        if (building is null)
        {
            Debug.LogError("Can't find building for " + kind.characterId + " on battle field.");
            return;
        }
        var c = InsideUnitCircle();
        go.transform.localPosition = new Vector3(point.X + c.X * targetRadius, point.Y + c.Y * targetRadius, point.Z);
        go.transform.localRotation = Quaternion.Identity;
        var unit = go.RequireUnit();
        unit.CallEventPrepare(kind, building.model.data, false);
        foreach (var ability in building.abilitiesRepository.abilities) unit.CallEventAddAbility(ability);
        unit.CallEventStatsChanged();
        round.playerUnits.Add(unit);
    }

    private static Vector2 InsideUnitCircle()
    {
        float angle = Rng.Range(0f, MathF.PI * 2f);
        float r = MathF.Sqrt(Rng.value);
        return new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
    }
}
