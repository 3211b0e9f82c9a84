using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Audio;
using Engine.Navigation;
using Engine.Physics2D;
using Engine.Storage;
using Engine.Tasks;
using Kestrova;
using Kestrova.Content;
using Quorvale.Cameras;
using Quorvale.Inject;
using Vantrel;
using Vantrel.Audio;

namespace Engine.Benchmarks;

/// <summary>
/// 60 player units, 140 enemies and 300 projectiles on the real unit content stepping one frame. Holding: the
/// sides have their targets but stand out of reach (target searches, brains, projectile flight and contacts
/// run, nothing is hit). Engaged: the same crowd in reach of each other, hitting (with health high enough that
/// nobody dies during the run). Without the summon the Slingers' whistle is left out, so the crowd stays the
/// same size (the steady state); with it, Runners keep joining.
/// </summary>
[MemoryDiagnoser]
public class UnitsBenchmarks : UnitsScene
{
    [Params(false, true)]
    public bool Engaged;

    [Params(false, true)]
    public bool Summon;

    [GlobalSetup]
    public void Setup() => Build(Engaged, Summon, 1, Summon ? ShortSettle : Engaged ? FightSettle : HoldSettle);

    [Benchmark]
    public void StepOneFrame() => Host.Step(Frame);

    [GlobalCleanup]
    public void Cleanup() => TearDown();
}

/// <summary>
/// The holding crowd of <see cref="UnitsBenchmarks"/> (no summon) at one, two and four times the units on a
/// field as many times wider: the same density. A frame should cost about as many times more.
/// </summary>
[MemoryDiagnoser]
public class BattleScalingBenchmarks : UnitsScene
{
    [Params(1, 2, 4)]
    public int Scale;

    [GlobalSetup]
    public void Setup() => Build(false, false, Scale, HoldSettle);

    [Benchmark]
    public void StepOneFrame() => Host.Step(Frame);

    [GlobalCleanup]
    public void Cleanup() => TearDown();
}

/// <summary>The unit crowd the units benchmarks step.</summary>
public abstract class UnitsScene
{
    protected const float Frame = 1f / 60f;
    /// <summary>Frames stepped after the launch by default: past the creation frames.</summary>
    protected const int ShortSettle = 180;
    /// <summary>
    /// Frames stepped after the launch before a holding crowd is measured: its lists and pools have reached
    /// their highs after about 3,000 (the allocation probe's laps and perframe show it).
    /// </summary>
    protected const int HoldSettle = 6_000;
    /// <summary>
    /// The same for a fight. Its one-offs get rarer the longer it runs: each unit's first stun overlay, the
    /// timer pool and the projectile pool reaching new highs (the last about 73,000 frames in).
    /// </summary>
    protected const int FightSettle = 75_000;

    private EngineHost _host = null!;
    private bool _engaged;
    private bool _summon;

    protected EngineHost Host => _host;

    protected void Build(bool engaged, bool summon, int scale, int settle = ShortSettle)
    {
        _engaged = engaged;
        _summon = summon;
        float width = 12f * scale;
        _host = new EngineHost(new EngineHostOptions { Prefs = new MemoryPreferenceStore(), ContentRoot = FindContent() });
        var container = new QorInjectContainer();
        QorInject.SetInjector(container);
        Rng.InitState(5);

        _host.BeginBatch();
        var services = new GameObject("Services");
        var pooler = services.AddComponent<AsyncPooler>();
        var sound = services.AddComponent<SoundManager>();
        var mixer = Assets.Load<AudioMixer>("GameMixer");
        sound.audioMixer = mixer;
        sound.soundMixerGroup = mixer.FindGroup("Sounds");
        sound.musicMixerGroup = mixer.FindGroup("Music");
        sound.audioLibraries.Add(Assets.Load<AudioLibrary>("GameAudio"));
        var feedback = services.AddComponent<FeedbackController>();
        var gameManager = services.AddComponent<GameManagerMaster>();
        services.AddComponent<Settings>().references = [Assets.Load<BattleSettings>("BattleSettings"), Assets.Load<BaseStatsData>("BaseStatsData")];
        container.RegisterSingleton(pooler);
        container.RegisterSingleton(sound);
        container.RegisterSingleton(feedback);
        container.RegisterSingleton(gameManager);
        // the main scene's camera and its shake: fence hits shake the camera there
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>().orthographicSize = 5f;
        cameraObject.AddComponent<QorCameraShake>().presets.Add(Assets.Load<QorCameraShakePreset>(Feedback.DefaultShakePreset));
        _host.EndBatch();
        feedback.Initialize();

        UnitTemplates.Register(_host);
        Task? preload = null;
        EngineTask.RunOnMainLoop(() => preload = pooler.PreloadAsync("battle", Assets.Load<PoolData>(UnitTemplates.PoolDataName).spawnedObjects));
        _host.RunUntil(() => preload!.IsCompleted, 120, Frame);

        new GameObject("Ground").AddComponent<NavArea2D>().size = new Vector2(width + 2f, 22f);
        new GameObject("Nav").AddComponent<NavSurface2D>().BuildAsync();
        _host.BeginBatch();
        var battle = new GameObject("Battle").AddComponent<BattleMaster>();
        container.RegisterSingleton(battle);
        _host.EndBatch();
        var fenceObject = new GameObject("Fence") { layer = LayerMask.Fence };
        fenceObject.transform.position = new Vector3(0f, -10f, 0f);
        fenceObject.AddComponent<BoxCollider2D>().size = new Vector2(width + 2f, 0.4f);
        battle.refs.cityFence = fenceObject.AddComponent<PlayerBaseFence>();
        battle.model.baseHealth = battle.model.baseMaxHealth = 1000;
        battle.CallEventPrepare(new LevelData { name = "Bench" });
        battle.CallEventStart();

        // the sides face each other across a gap, or stand mixed within reach
        string[] players = ["Warrior", "Archer", "Hammerer", "Stormcaller"];
        string[] enemies = ["Grunt", "Slinger", "Brute", "Runner"];
        var rng = new Random(3);
        CharacterMaster? shooter = null;
        for (int i = 0; i < 200 * scale; i++)
        {
            bool isPlayer = i % 200 < 60;
            var kind = isPlayer ? players[i % 4] : enemies[i % 4];
            float x = (float)(rng.NextDouble() * width - width / 2);
            float y = engaged ? (float)(rng.NextDouble() * 4 - 2) : isPlayer ? (float)(rng.NextDouble() * 4 - 9) : (float)(rng.NextDouble() * 8 + 2);
            var unit = Spawn(battle, kind, new Vector3(x, y, 0f));
            shooter ??= unit;
        }

        // 300 slow projectiles that touch units without hitting them (their weapon has no target layers)
        var slow = new WeaponData { name = "BenchArrow", weaponType = WeaponType.Range, bulletPoolName = UnitEffects.ArrowPool, speed = 0.05f, targetLayerMask = 0 };
        int fired = 0;
        EngineTask.RunOnMainLoop(async () =>
        {
            for (int i = 0; i < 300 * scale; i++)
            {
                var spawned = await pooler.SpawnAsync(UnitEffects.ArrowPool, new Vector3((float)(rng.NextDouble() * width - width / 2), (float)(rng.NextDouble() * 20 - 10), 0f));
                var bullet = spawned!.gameObject.GetComponent<BulletMaster>()!;
                bullet.refs.poolObject!.lifeTime = 0f;
                bullet.gameObject.SetActive(false);
                bullet.gameObject.SetActive(true);
                float a = (float)(rng.NextDouble() * Math.PI * 2);
                bullet.CallEventFire(new BulletMaster.BulletArgs(shooter!, slow, new Vector3(MathF.Cos(a), MathF.Sin(a), 0f)));
                fired++;
            }
        });
        // past the creation frames, into the steady state
        // the pool makes new projectiles a few a frame: wait for all of them
        if (!_host.RunUntil(() => fired == 300 * scale, 60 * 600, Frame)) throw new InvalidOperationException("the projectiles were not all launched");
        _host.RunFrames(settle, Frame);
    }

    private CharacterMaster Spawn(BattleMaster battle, string kind, Vector3 at)
    {
        var data = Assets.Load<CharacterData>(kind);
        // this host's own copy of the content: without the Slingers' whistle nobody joins the crowd
        if (!_summon) data.baseAbilities = data.baseAbilities.Where(a => a.name != "Whistle").ToArray();
        var go = _host.Templates.Get(data.reference.address).Instantiate();
        go.transform.position = at;
        var unit = go.GetComponent<CharacterMaster>()!;
        unit.CallEventPrepare(data, null, false);
        var health = unit.stats.GetStat(CharacterUpgradeName.Health)!;
        health.SetValue(1e9f);
        health.SetCurrentValue(1e9f);
        if (!_engaged)
        {
            // they keep their distance: nobody walks, so the targets stay out of reach
            unit.stats.GetStat(CharacterUpgradeName.Speed)!.SetValue(0f);
        }
        (data.isPlayer ? battle.model.playerUnits : battle.model.enemyUnits).Add(unit);
        unit.CallEventStatsChanged();
        unit.CallEventChangeArea(UnitAreaType.Targeting);
        return unit;
    }

    /// <summary>The repository's content folder, found above the program or the working folder.</summary>
    private static string FindContent()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(Path.Combine(candidate, "data", "CharacterData"))) return candidate;
            }
        throw new DirectoryNotFoundException("content/data/CharacterData was not found above " + AppContext.BaseDirectory + " or " + Environment.CurrentDirectory);
    }

    protected void TearDown()
    {
        _host.Dispose();
        Facades.ResetAll();
    }
}
