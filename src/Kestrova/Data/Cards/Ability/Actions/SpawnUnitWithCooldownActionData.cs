using System.ComponentModel.DataAnnotations;
using System.Numerics;
using Engine;
using Engine.Tasks;
using Vantrel;

namespace Kestrova;

/// <summary>
/// Every MainValue seconds of game time (first one interval after the ability is added), summons one unit of
/// <see cref="characterData"/> within Radius of the acting unit. The summon is prepared with its base abilities only.
/// </summary>
public sealed class SpawnUnitWithCooldownActionData : ExecOnEventActionData
{
    public CharacterData? characterData;
    /// <summary>Kept with the asset; every interval summons exactly one unit.</summary>
    [Range(0, int.MaxValue)] public int count = 1;
    public TweenSettings spawnScaleTween = new(0.4f, Vector3.One, Engine.Tweening.Ease.OutBack);
    /// <summary>Kept with the asset; the summon is prepared at once.</summary>
    public float startMoveDelay = 1f;

    private bool _activated;
    private float _spawnInterval;
    private float _nextSpawnTime;

    public bool activated => _activated;
    public float nextSpawnTime => _nextSpawnTime;

    public override void Execute(AbilityData aAbility)
    {
        base.Execute(aAbility);
        _spawnInterval = GetValue<float>(AbilityValueName.MainValue);
        _nextSpawnTime = Time.time + _spawnInterval;
        _activated = true;
    }

    public override void Update()
    {
        if (!_activated || Time.time < _nextSpawnTime) return;
        SpawnAsync().Forget();
        _nextSpawnTime = Time.time + _spawnInterval;
        Debug.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "SpawnUnitWithCooldownActionData: spawn _nextSpawnTime = {0}", _nextSpawnTime));
    }

    private async Task SpawnAsync()
    {
        var data = characterData ?? throw new NullReferenceException($"{nameof(SpawnUnitWithCooldownActionData)} {name} has no characterData");
        var battle = Battle;
        var unit = Unit;
        var container = battle.refs.playerUnitsContainer;
        var go = await data.reference.InstantiateAsync(container);
        float radius = GetValue<float>(AbilityValueName.Radius);
        var scatter = RandomPoint.InsideUnitCircle() * radius;
        var p = unit.transform.position + new Vector3(scatter.X, scatter.Y, 0f);
        go.transform.position = p;
        go.transform.rotation = Quaternion.Identity;
        go.transform.localScale = Vector3.Zero;
        var summon = go.GetComponent<CharacterMaster>() ?? throw new NullReferenceException($"the template of {data.characterId} has no CharacterMaster");
        if (data.isPlayer) battle.model.playerUnits.Add(summon);
        else battle.model.enemyUnits.Add(summon);
        summon.CallEventPrepare(data, null, false);
        go.transform.DoScale(Vector3.One, spawnScaleTween);
        if (GetFeedback() is { } feedback) Feedbacks.PlayAllFeedbacks(feedback, p);
    }

    public override ExecOnEventActionData Copy()
    {
        var copy = (SpawnUnitWithCooldownActionData)base.Copy();
        copy._activated = false;
        copy._spawnInterval = 0f;
        copy._nextSpawnTime = 0f;
        return copy;
    }
}
