using System.Numerics;
using Engine;
using Engine.Navigation;
using Engine.Physics2D;
using Engine.Tasks;
using Kestrova.Content;
using Quorvale.Cameras;
using Quorvale.Inject;
using Quorvale.Utils;
using Vantrel;

namespace Kestrova.Tests.Battle;

/// <summary>
/// A headless battle on the game's real content without the screens: the long-lived services in the container,
/// the data assets in the settings registry, the unit and building templates, and a battle hub with only the
/// parts a test asks for, its areas laid out as the battle scene lays them out.
/// </summary>
public abstract class BattleFixture : HeadlessGameFixture
{
    protected readonly GameManagerMaster GameManager;
    protected readonly AsyncPooler Pooler;
    protected readonly Settings SettingsRegistry;
    protected BattleMaster Battle = null!;
    protected ActiveAbilityMaster Abilities = null!;

    protected BattleFixture(int seed = 20251226) : base(seed)
    {
        RandomHelper.rnd = new Random(seed);

        Host.BeginBatch();
        var services = new GameObject("Services");
        Pooler = services.AddComponent<AsyncPooler>();
        var sound = AddSoundManager(services);
        var feedback = services.AddComponent<FeedbackController>();
        GameManager = services.AddComponent<GameManagerMaster>();
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        var cameras = services.AddComponent<CameraController>();
        cameras.mainCamera = camera;
        SettingsRegistry = services.AddComponent<Settings>();
        SettingsRegistry.references = SettingsAssets();
        Container.RegisterSingleton(Pooler);
        Container.RegisterSingleton(sound);
        Container.RegisterSingleton(feedback);
        Container.RegisterSingleton(GameManager);
        Container.RegisterSingleton(cameras);
        Host.EndBatch();
        feedback.Initialize();

        UnitTemplates.Register(Host);
        BattleContent.Register(Host);
        var preload = RunOnLoop(() => Pooler.PreloadAsync("battle", Assets.Load<PoolData>(UnitTemplates.PoolDataName).spawnedObjects));
        Assert.True(Host.RunUntil(() => preload.IsCompleted, 120, Frame), "the battle pool did not preload");
    }

    /// <summary>The data assets the battle reads through the settings registry.</summary>
    protected virtual DataAsset[] SettingsAssets() =>
    [
        Assets.Load<BattleSettings>("BattleSettings"), Assets.Load<BaseStatsData>("BaseStatsData"),
        Assets.Load<BuildingLibrary>("BuildingLibrary"), Assets.Load<CharacterLibrary>("CharacterLibrary"),
        Assets.Load<LevelLibrary>("LevelLibrary"), Assets.Load<CardLibrary>("CardLibrary"),
        Assets.Load<PromoSettings>("PromoSettings"),
    ];

    protected static T Setting<T>() where T : DataAsset => Settings.Get<T>() ?? throw new InvalidOperationException(typeof(T).Name + " is not registered");

    /// <summary>
    /// The battle hub with the given parts, made as one scene load with the hubs registered first, the field
    /// (walkable ground, the winter background's fence and slots) and the scene's areas.
    /// </summary>
    protected BattleMaster BuildBattle(params Type[] parts)
    {
        Host.BeginBatch();
        var root = new GameObject("Battle");
        Battle = root.AddComponent<BattleMaster>();
        foreach (var part in parts) root.AddComponent(part);
        Abilities = new GameObject("Active Abilities").AddComponent<ActiveAbilityMaster>();
        Container.RegisterSingleton(Battle);
        Container.RegisterSingleton(Abilities);
        Host.EndBatch();

        var background = Host.Templates.Get(BattleBackgrounds.WinterBattle).Instantiate();
        var season = background.GetComponent<GameSeasonBackground>()!;
        var refs = Battle.refs;
        refs.cityFence = season.cityFence;
        refs.buildingSlots = season.buildingSlots;
        refs.fenceRenderers = season.fenceRenderers;
        refs.fenceShieldRenderers = season.fenceShieldRenderers;
        refs.enemyUnitsContainer = new GameObject("Enemy Units").transform;
        refs.playerUnitsContainer = new GameObject("Player Units").transform;
        refs.waitArea = Box("Wait Area", new Vector2(0f, -1.2f), new Vector2(3.6f, 0.7f));
        refs.targetingArea = Box("Targeting Area", new Vector2(0f, 1.5f), new Vector2(5.8f, 7f));
        refs.destroyArea = Box("Destroy Area", new Vector2(0f, 1.5f), new Vector2(5.8f, 7f));
        refs.enemySpawnAreaContainer = Box("Spawn Areas", new Vector2(0f, 5f), new Vector2(5.8f, 1.2f));
        var spawn = Box("Spawn Area", new Vector2(0f, 5.5f), new Vector2(2f, 0.4f));
        refs.enemySpawnAreas = [spawn];
        var surface = new GameObject("Navigation").AddComponent<NavSurface2D>();
        surface.BuildAsync();
        Host.RunFrames(2, Frame);
        return Battle;
    }

    private static BoxCollider2D Box(string name, Vector2 centre, Vector2 size)
    {
        var go = new GameObject(name) { layer = LayerMask.Area };
        go.transform.position = new Vector3(centre, 0f);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = true;
        return box;
    }

    /// <summary>A level made in code (not saved in the catalogue): waves of (budget, duration, kinds).</summary>
    protected static LevelData Level(string name, params (int budget, int duration, string[] kinds)[] waves)
    {
        var level = new LevelData
        {
            name = name,
            spawnIntervalRange = new Vector2(0.5f, 0.5f),
            experienceCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(10f, 1f), new Keyframe(25f, 2f), new Keyframe(45f, 3f), new Keyframe(1000f, 20f)),
            waves = waves.Select(w => new LevelData.WaveData
            {
                waveHealth = w.budget,
                duration = w.duration,
                enemies = w.kinds.Select(k => new LevelData.LevelEnemy { weight = 1, data = Assets.Load<CharacterData>(k) }).ToArray(),
            }).ToArray(),
        };
        return level;
    }

    protected IEnumerable<string> Log => Host.Log.Messages;

    /// <summary>The analytics events queued so far (no back-end runs in these tests), by name.</summary>
    protected static IEnumerable<StatsWrapper.PendingItem> Analytics(TrackId id) => StatsWrapper.pending.Where(p => p.id.Equals(id));

    protected static string Property(StatsWrapper.PendingItem item, string key) =>
        item.properties!.Single(p => p.key == key).value;


}
