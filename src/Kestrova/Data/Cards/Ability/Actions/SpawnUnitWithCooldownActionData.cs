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
        Spawn();
        _nextSpawnTime = Time.time + _spawnInterval;
        // composed in the log's builder: the line makes no text
        Debug.Log(Debug.ComposeLine().Append("SpawnUnitWithCooldownActionData: spawn _nextSpawnTime = ").AppendInvariant(_nextSpawnTime));
    }

    // the summon on its way (made on the next frame): what the spawn found when it was asked for, and its callback,
    // made with the copy, so that a summon allocates nothing
    private Action<GameObject?, int>? _made;
    private bool _summoning;
    private (CharacterData data, BattleMaster battle, CharacterMaster unit) _summon;

    private void Spawn()
    {
        // a second summon while one is on its way (an interval shorter than a frame) waits on its own task
        if (_summoning)
        {
            SpawnAsync().Forget();
            return;
        }
        try
        {
            var data = characterData ?? throw new NullReferenceException($"{nameof(SpawnUnitWithCooldownActionData)} {name} has no characterData");
            _summon = (data, Battle, Unit);
            AssetAddresses.InstantiateLater(data.reference.address, _summon.battle.refs.playerUnitsContainer, _made ??= Made);
            _summoning = true;
        }
        catch (Exception e) when (e is not OutOfMemoryException) { Debug.LogException(e); }
    }

    private void Made(GameObject? go, int _)
    {
        var (data, battle, unit) = _summon;
        _summon = default;
        _summoning = false;
        // no template to make it from: the reason is logged
        if (go is null) return;
        Place(go, data, battle, unit);
    }

    private async Task SpawnAsync()
    {
        var data = characterData ?? throw new NullReferenceException($"{nameof(SpawnUnitWithCooldownActionData)} {name} has no characterData");
        var battle = Battle;
        var unit = Unit;
        var container = battle.refs.playerUnitsContainer;
        Place(await data.reference.InstantiateAsync(container), data, battle, unit);
    }

    /// <summary>Puts the summon near the acting unit, grows it in and lists it with its side.</summary>
    private void Place(GameObject go, CharacterData data, BattleMaster battle, CharacterMaster unit)
    {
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
        // on the summon's own kept tween, made when it was built
        if (go.GetComponent<CharacterSpawn>() is { } spawn) spawn.GrowIn(spawnScaleTween);
        else go.transform.DoScale(Vector3.One, spawnScaleTween);
        if (GetFeedback() is { } feedback) Feedbacks.PlayAllFeedbacks(feedback, p);
    }

    public override ExecOnEventActionData Copy()
    {
        var copy = (SpawnUnitWithCooldownActionData)base.Copy();
        copy._activated = false;
        copy._spawnInterval = 0f;
        copy._nextSpawnTime = 0f;
        copy._made = copy.Made;
        copy._summoning = false;
        copy._summon = default;
        return copy;
    }
}
