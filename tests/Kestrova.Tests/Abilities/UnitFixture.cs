using System.Numerics;
using Engine;
using Engine.Physics2D;
using Vantrel;
using Vantrel.Audio;

namespace Kestrova.Tests.Abilities;

/// <summary>
/// A headless battle for ability and debuff tests: the battle hub in Battle state, the services units inject
/// (pool, sound, feedback), and units built in code with the real unit parts in their template order, fed
/// with the stats a test gives. Time steps in exact quarter or sixtieth seconds; the random source can be
/// scripted.
/// </summary>
public abstract class UnitFixture : HeadlessGameFixture
{
    protected readonly BattleMaster Battle;
    protected readonly AsyncPooler Pooler;
    protected readonly FeedbackController Feedback;
    protected readonly ScriptedRandom Random = new();
    private readonly Dictionary<string, CharacterData> _kinds = new();
    private int _units;

    protected UnitFixture() : base(seed: 0)
    {
        Rng.source = Random;

        var services = new GameObject("Services");
        var manager = new GameObject("GameManager");
        var battle = new GameObject("Battle");
        Host.BeginBatch();
        Pooler = services.AddComponent<AsyncPooler>();
        var sound = services.AddComponent<SoundManager>();
        Feedback = services.AddComponent<FeedbackController>();
        var gameManager = manager.AddComponent<GameManagerMaster>();
        Container.RegisterSingleton(Pooler);
        Container.RegisterSingleton(sound);
        Container.RegisterSingleton(Feedback);
        Container.RegisterSingleton(gameManager);
        Battle = battle.AddComponent<BattleMaster>();
        Battle.refs.playerUnitsContainer = new GameObject("Player Units").transform;
        Battle.refs.enemyUnitsContainer = new GameObject("Enemy Units").transform;
        Container.RegisterSingleton(Battle);
        // the round is set up here, so the hub does not look for the level catalogue
        Battle.model.data = new LevelData { name = "TestLevel" };
        Host.EndBatch();
        Battle.CallEventChangeState(RoundState.Battle);
        // a quarter second: game time then stays exact in binary for the quarter-step runs
        Host.Step(0.25f);
    }

    protected IEnumerable<string> Logs => Host.Log.Messages;

    protected void AssertNoErrors()
    {
        var errors = Errors.ToList();
        Assert.True(errors.Count == 0, "errors were logged:\n" + string.Join("\n", errors));
    }

    protected void Run(int frames, float dt = Frame) => Host.RunFrames(frames, dt);

    /// <summary>Steps quarter-second frames (exact in binary) until <paramref name="seconds"/> of game time have passed.</summary>
    protected void RunQuarters(float seconds) => Host.RunFrames((int)MathF.Round(seconds * 4f), 0.25f);

    // ---------- definitions ----------

    /// <summary>A unit kind: fixed stats come from the test, the template is built in code under "Units/" + id.</summary>
    protected CharacterData Kind(string id, bool isPlayer, WeaponData? weapon = null, params AbilityData[] baseAbilities)
    {
        if (_kinds.TryGetValue(id, out var known)) return known;
        var data = new CharacterData
        {
            name = id,
            characterId = id,
            isPlayer = isPlayer,
            upgradeData = new CharacterUpgradeData { name = id + "Upgrade" },
            baseAbilities = baseAbilities,
            weaponData = weapon,
            reference = new AssetReference("Units/" + id),
            feedbacks = new FeedbackCollection
            {
                feedbacks =
                [
                    new FeedbackCollection.FeedbackCollectionItem { feedbackId = "damage" },
                    new FeedbackCollection.FeedbackCollectionItem { feedbackId = "destroy" },
                    new FeedbackCollection.FeedbackCollectionItem { feedbackId = "heal" },
                ],
            },
        };
        _kinds[id] = data;
        Host.Templates.Register("Units/" + id, () => BuildUnit(data));
        return data;
    }

    /// <summary>The stats every unit built here starts with, unless a test gives its own.</summary>
    protected static (CharacterUpgradeName, float)[] DefaultStats => [(CharacterUpgradeName.Health, 100f)];

    private readonly Dictionary<CharacterData, (CharacterUpgradeName, float)[]> _stats = new();

    protected void SetStats(CharacterData kind, params (CharacterUpgradeName, float)[] stats) => _stats[kind] = stats;

    private GameObject BuildUnit(CharacterData data)
    {
        var go = new GameObject(data.characterId + " " + ++_units);
        go.layer = data.isPlayer ? LayerMask.Player : LayerMask.Enemy;
        var model = new GameObject("Model");
        model.transform.SetParent(go.transform, false);
        model.AddComponent<SpriteRenderer>();
        var aim = new GameObject("AttackTarget");
        aim.transform.SetParent(go.transform, false);
        var icons = new SpriteRenderer[3];
        for (int i = 0; i < icons.Length; i++)
        {
            var icon = new GameObject("Icon " + i);
            icon.transform.SetParent(go.transform, false);
            icons[i] = icon.AddComponent<SpriteRenderer>();
        }
        var weapon = new GameObject("Weapon");
        weapon.transform.SetParent(go.transform, false);
        var weaponHub = weapon.AddComponent<WeaponMaster>();
        weapon.AddComponent<WeaponDebuff>();
        weapon.AddComponent<WeaponMelee>();
        var hub = go.AddComponent<CharacterMaster>();
        hub.refs.weapon = weaponHub;
        hub.refs.model = model.transform;
        hub.refs.attackTarget = aim.transform;
        var collider = go.AddComponent<CircleCollider2D>();
        collider.radius = 0.25f;
        hub.refs.collider = collider;
        go.AddComponent<TestStats>().stats = _stats.TryGetValue(data, out var s) ? s : DefaultStats;
        go.AddComponent<CharacterHealth>();
        go.AddComponent<CharacterDestroy>();
        go.AddComponent<CharacterAbility>();
        go.AddComponent<CharacterAbilityAction>();
        go.AddComponent<CharacterDebuff>().debuffIcons = icons;
        go.AddComponent<CharacterCleance>();
        return go;
    }

    /// <summary>Creates, places, lists and prepares a unit of the kind (with the hero building data, when given).</summary>
    protected CharacterMaster Spawn(CharacterData kind, Vector3 position, BuildingData? building = null, params (CharacterUpgradeName, float)[] stats)
    {
        if (stats.Length > 0) _stats[kind] = stats;
        var container = kind.isPlayer ? Battle.refs.playerUnitsContainer : Battle.refs.enemyUnitsContainer;
        var go = Host.Templates.Get("Units/" + kind.characterId).Instantiate(container);
        go.transform.position = position;
        var unit = go.GetComponent<CharacterMaster>()!;
        if (kind.isPlayer) Battle.model.playerUnits.Add(unit);
        else Battle.model.enemyUnits.Add(unit);
        unit.CallEventPrepare(kind, building, false);
        // the attack part does this for real units; here only the weapon's hits are used
        if (kind.weaponData is not null) unit.refs.weapon!.CallEventPrepare(unit, null);
        return unit;
    }

    /// <summary>A player unit as its hero building produces it: prepared with the hero's data (the hero of its kind, made on first use).</summary>
    protected CharacterMaster Player(string kind, float x = 0f, float y = 0f, params (CharacterUpgradeName, float)[] stats)
    {
        var data = Kind(kind, true);
        return Spawn(data, new Vector3(x, y, 0f), HeroOf(data), stats);
    }

    private readonly Dictionary<CharacterData, BuildingData> _heroes = new();

    /// <summary>The hero building data of a player kind, at level 1, whose Ability buffs (unlocked at level 1) give <paramref name="passive"/>.</summary>
    protected BuildingData HeroOf(CharacterData kind, params AbilityData[] passive)
    {
        if (_heroes.TryGetValue(kind, out var known) && passive.Length == 0) return known;
        var upgrade = new BuildingUpgradeData { name = kind.characterId + "HeroUpgrade" };
        upgrade.OnLoaded();
        var hero = new BuildingData
        {
            name = kind.characterId + "Hero",
            id = kind.characterId + "Hero",
            characterData = kind,
            upgradeData = upgrade,
            buffs = passive.Select(a => new BuildingBuffData { name = a.name + "Buff", buffType = HeroBuffType.Ability, abilityData = a, unlockedOnLevel = 1 }).ToArray(),
        };
        hero.OnLoaded();
        _heroes[kind] = hero;
        return hero;
    }

    protected CharacterMaster Enemy(string kind, float x = 0f, float y = 0f, params (CharacterUpgradeName, float)[] stats) =>
        Spawn(Kind(kind, false), new Vector3(x, y, 0f), null, stats);

    protected static float Health(CharacterMaster unit) => unit.stats.GetStatCurentValue(CharacterUpgradeName.Health, 0f);

    // ---------- assets ----------

    protected static AbilityData Ability(string name, AbiltyType type, Action<AbilityData>? setup = null)
    {
        var a = new AbilityData { name = name, abiltyType = type };
        setup?.Invoke(a);
        return a;
    }

    protected static AbilityData StatAbility(string name, CharacterUpgradeName stat, ValueChangeType change, float value) =>
        Ability(name, AbiltyType.ChangeUnitStat, a => a.unitStatAbility = new AbilityData.UnitStatAbility { statName = stat, changeType = change, value = value });

    protected static AbilityData ActionAbility(string name, AbilityActionData action, AbilityData.ActionEventName eventName) =>
        Ability(name, AbiltyType.Action, a => a.abilityAction = new AbilityData.AbilityAction { actionType = AbilityData.AbilityActionType.ExecOnEvent, eventName = eventName, action = action });

    protected static AbilityData StatModAbility(string name, StatModActionData action, params StatModValue[] changes) =>
        Ability(name, AbiltyType.Action, a => a.abilityAction = new AbilityData.AbilityAction { actionType = AbilityData.AbilityActionType.ModifyStat, statModValues = changes, action = action });

    protected static StatModValue Change(CharacterUpgradeName stat, ValueChangeType type, float value) => new() { statName = stat, changeType = type, value = value };

    protected static AbilityValue Value(AbilityValueName name, float value) => new() { valueName = name, value = value };

    protected static DebuffValue DValue(DebuffValueName name, float value, bool stack = false) => new() { valueName = name, value = value, stackDuration = stack };

    protected static DebuffData Debuff(string id, DebuffType type = DebuffType.None, params DebuffValue[] values) =>
        new() { name = id, debuffId = id, debuffType = type, baseValues = new DebuffValues(values) };

    /// <summary>A zone template under "Zones/" + name, pooled under the pool name <paramref name="name"/>.</summary>
    protected void RegisterZonePool(string name, DebuffData debuff, DebuffZone.DebuffTarget target, bool removeOnExit)
    {
        Host.Templates.Register("Zones/" + name, () =>
        {
            var go = new GameObject(name) { layer = LayerMask.Zone };
            var model = new GameObject("Model");
            model.transform.SetParent(go.transform, false);
            model.SetActive(false);
            var collider = go.AddComponent<CircleCollider2D>();
            collider.radius = 1f;
            collider.isTrigger = true;
            collider.enabled = false;
            var pool = go.AddComponent<PoolObject>();
            var zone = go.AddComponent<DebuffZone>();
            zone.debuffTarget = target;
            zone.debuffData = debuff;
            zone.removeDebuffOnExit = removeOnExit;
            zone.model = model;
            zone.collider2d = collider;
            zone.poolObject = pool;
            zone.debuffTargetLayers =
            [
                new DebuffZone.DebuffTargetLayer { debuffTarget = DebuffZone.DebuffTarget.Allies, targetLayerMask = 1 << LayerMask.Player },
                new DebuffZone.DebuffTargetLayer { debuffTarget = DebuffZone.DebuffTarget.Enemies, targetLayerMask = 1 << LayerMask.Enemy },
                new DebuffZone.DebuffTargetLayer { debuffTarget = DebuffZone.DebuffTarget.Both, targetLayerMask = (1 << LayerMask.Player) | (1 << LayerMask.Enemy) },
            ];
            return go;
        });
        OnLoop(() => Pooler.AddToPool("Battle", [new PoolWeightSettings { name = name, poolObjectRef = new AssetReference("Zones/" + name), initialSize = 1 }]));
        RunQuarters(0.75f);
    }
}

/// <summary>Feeds a unit the stats a test gives, when it is prepared.</summary>
public sealed class TestStats : Component
{
    public (CharacterUpgradeName name, float value)[] stats = [];
    private CharacterMaster _hub = null!;

    protected override void Awake() => _hub = GetComponent<CharacterMaster>()!;

    protected override void OnEnable() => _hub.EventPrepareStats += Prepare;

    protected override void OnDisable() => _hub.EventPrepareStats -= Prepare;

    private void Prepare()
    {
        foreach (var (name, value) in stats) _hub.stats.AddStat(name, value);
        _hub.stats.CallStatsChangedEvent();
    }
}

/// <summary>A random source that answers queued integers first (for the 0..100 rolls), then a fixed seed.</summary>
public sealed class ScriptedRandom : IRandomSource
{
    private readonly Queue<int> _ints = new();
    private readonly SeededRandom _fallback = new(7);

    public void Queue(params int[] values)
    {
        foreach (var v in values) _ints.Enqueue(v);
    }

    public int Pending => _ints.Count;

    public int Next(int minInclusive, int maxExclusive) => _ints.Count > 0 ? _ints.Dequeue() : _fallback.Next(minInclusive, maxExclusive);

    public float NextFloat() => _fallback.NextFloat();
}
