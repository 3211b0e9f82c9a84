using System.Numerics;
using Engine;
using Engine.Navigation;
using Engine.Physics2D;
using Engine.Tasks;
using Kestrova.Content;
using Quorvale.Inject;
using Vantrel;

namespace Kestrova.Tests.Units;

/// <summary>
/// A headless battlefield on the game's real content: the long-lived services (pool, sounds, feedback, the
/// phase hub) in the container, the unit templates with the battle's pool group preloaded, and a battle hub
/// with a 12 x 20 walkable field, a city fence at y = -8 and a waiting area, its round in Battle.
/// </summary>
public abstract class UnitsFixture : HeadlessGameFixture
{
    protected const float FenceY = -8f;

    protected readonly AsyncPooler Pooler;
    protected readonly FeedbackController Feedback;
    protected readonly GameManagerMaster GameManager;
    protected readonly BattleMaster Battle;
    protected readonly PlayerBaseFence Fence;
    protected readonly LevelData Level = new() { name = "TestLevel" };
    protected readonly List<string> CombatTexts = new();
    protected readonly List<CharacterMaster> Killed = new();
    protected readonly List<int> EnergyChanges = new();

    protected UnitsFixture() : base(20240601)
    {
        // made as one scene load: the fields are set before the creation callbacks run
        Host.BeginBatch();
        var services = new GameObject("Services");
        Pooler = services.AddComponent<AsyncPooler>();
        var sound = AddSoundManager(services);
        Feedback = services.AddComponent<FeedbackController>();
        GameManager = services.AddComponent<GameManagerMaster>();
        var settings = services.AddComponent<Settings>();
        settings.references = [Assets.Load<BattleSettings>("BattleSettings"), Assets.Load<BaseStatsData>("BaseStatsData"),
            Assets.Load<BuildingLibrary>("BuildingLibrary"), Assets.Load<CharacterLibrary>("CharacterLibrary")];
        Container.RegisterSingleton(Pooler);
        Container.RegisterSingleton(sound);
        Container.RegisterSingleton(Feedback);
        Container.RegisterSingleton(GameManager);
        Host.EndBatch();
        Feedback.Initialize();
        new Menu().Create<TestCombatText>().texts = CombatTexts;

        UnitTemplates.Register(Host);
        var preload = Run(() => Pooler.PreloadAsync("battle", Assets.Load<PoolData>(UnitTemplates.PoolDataName).spawnedObjects));
        Assert.True(Host.RunUntil(() => preload.IsCompleted, 120, Frame), "the battle pool did not preload");
        Host.RunFrames(2, Frame);

        Battle = BuildBattle(out Fence);
        Battle.EventEnemyKilled += u => Killed.Add(u);
        Battle.EventChangeEnergy += e => EnergyChanges.Add(e);
        Battle.CallEventPrepare(Level);
        Battle.CallEventStart();
        Host.RunFrames(2, Frame);
    }

    private BattleMaster BuildBattle(out PlayerBaseFence fence)
    {
        var ground = new GameObject("Ground");
        ground.AddComponent<NavArea2D>().size = new Vector2(12f, 20f);
        var surface = new GameObject("Nav").AddComponent<NavSurface2D>();
        surface.BuildAsync();

        var fenceObject = new GameObject("Fence") { layer = LayerMask.Fence };
        fenceObject.transform.position = new Vector3(0f, FenceY, 0f);
        fenceObject.AddComponent<BoxCollider2D>().size = new Vector2(12f, 0.4f);

        // registered before its creation callbacks run, as the battle scene's injector does
        Host.BeginBatch();
        var hubObject = new GameObject("Battle");
        var battle = hubObject.AddComponent<BattleMaster>();
        Container.RegisterSingleton(battle);
        Host.EndBatch();
        fence = fenceObject.AddComponent<PlayerBaseFence>();
        fence.canBeDamaged = true;
        var wait = new GameObject("WaitArea") { layer = LayerMask.Area };
        wait.transform.position = new Vector3(0f, -6f, 0f);
        var waitArea = wait.AddComponent<BoxCollider2D>();
        waitArea.size = new Vector2(6f, 1.5f);
        waitArea.isTrigger = true;
        battle.refs.cityFence = fence;
        battle.refs.waitArea = waitArea;
        battle.model.baseHealth = battle.model.baseMaxHealth = 1000;
        return battle;
    }

    /// <summary>Runs async engine work started from the test body on the host's loop.</summary>
    protected Task Run(Func<Task> start) => RunOnLoop(start);

    protected static CharacterData Kind(string name) => Assets.Load<CharacterData>(name);

    /// <summary>Makes a unit of the kind from its template at the point, prepares it as its spawner would, lists it and places it in an area.</summary>
    protected CharacterMaster Spawn(string kind, float x, float y, UnitAreaType area = UnitAreaType.Targeting, bool fade = false)
    {
        var data = Kind(kind);
        var go = Host.Templates.Get(data.reference.address).Instantiate();
        go.transform.position = new Vector3(x, y, 0f);
        var unit = go.GetComponent<CharacterMaster>()!;
        unit.CallEventPrepare(data, null, fade);
        (data.isPlayer ? Battle.model.playerUnits : Battle.model.enemyUnits).Add(unit);
        if (data.isPlayer) unit.CallEventStatsChanged();
        unit.CallEventChangeArea(area);
        return unit;
    }

    protected static float Health(CharacterMaster unit) => unit.stats.GetStat(CharacterUpgradeName.Health)!.currentValue;

    protected IEnumerable<string> Warnings => Host.Log.Entries.Where(e => e.type == LogType.Warning).Select(e => e.message);
}

/// <summary>A combat-text screen that only records what it was asked to show.</summary>
public sealed class TestCombatText : IController, ICombatTextDisplay
{
    public List<string> texts = new();
    public void Create() { }
    public void Init() { }
    public void Show(bool instant) { }
    public void Hide(bool instant) { }
    public void Destroy() { }
    public void Show(Vector3 position, string text, bool crit) => texts.Add(text);
}
