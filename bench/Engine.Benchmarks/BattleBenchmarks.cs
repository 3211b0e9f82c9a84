using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine.Storage;
using Engine.Tasks;
using Kestrova;
using Kestrova.Content;
using Kestrova.Content.UI;
using Quorvale.Inject;
using Quorvale.Utils;
using Vantrel;
using Vantrel.UI;

namespace Engine.Benchmarks;

/// <summary>
/// Level 1 of the real content, headless, from the phase hub's play event to its Win: the battle scene loads, the
/// card picks take their first card, waves spawn and fight, and the battle ends. The boot into the main scene is
/// set up before each run; the measured run is the battle itself, stepped at 60 frames per second.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5, invocationCount: 1)]
public class BattleBenchmarks
{
    private const int Seed = 90210;
    private LevelRun _run = null!;

    [IterationSetup]
    public void Boot() => _run = LevelRun.Boot();

    [Benchmark]
    public BattleCompleteState LevelOne() => _run.Play(0, Seed, null);

    [IterationCleanup]
    public void Shutdown() => _run.Dispose();
}

/// <summary>A headless game booted into the main scene that plays one level with a seeded random source, picking the first card each time.</summary>
public sealed class LevelRun : IDisposable
{
    private const float Frame = 1f / 60f;
    private const int MaxFrames = 60 * 400;

    private EngineHost _host = null!;
    private GameManagerMaster _gameManager = null!;
    private string _dataPath = "";

    private LevelRun() { }

    public EngineHost Host => _host;

    /// <param name="renderer">What the host draws through; nothing drawn when not given.</param>
    /// <param name="tutorialsDone">Boot as a player who has been through every tutorial step (as by level 8).</param>
    public static LevelRun Boot(Engine.Rendering.IRenderer? renderer = null, bool tutorialsDone = false)
    {
        var run = new LevelRun();
        run.BootCore(renderer, tutorialsDone);
        return run;
    }

    private void BootCore(Engine.Rendering.IRenderer? renderer, bool tutorialsDone)
    {
        var prefs = new MemoryPreferenceStore();
        if (tutorialsDone) prefs.SetString("completedTutorials", string.Join('|', TutorialSteps.All));
        Facades.ResetAll();
        _dataPath = Path.Combine(Path.GetTempPath(), "kestrova-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dataPath);
        _host = new EngineHost(new EngineHostOptions { Renderer = renderer, Prefs = prefs, DataPath = _dataPath, ContentRoot = FindContentRoot() });
        _host.Log.WriteToConsole = Environment.GetEnvironmentVariable("KESTROVA_BENCH_LOG") == "1";
        // as the desktop starts: the data assets are read on a worker while the logos show
        var warmUp = KestrovaGame.WarmUp(_host);
        KestrovaGame.Register(_host);
        KestrovaGame.Start(_host);
        if (!_host.RunUntil(() => _host.Scenes.GetSceneByName(MainScene.Name) is { isLoaded: true } && _host.Scenes.GetSceneByName(BootScene.Name) is null, 900, Frame))
            throw new InvalidOperationException("the main scene did not come up");
        EnsureScreens();
        // a player spends longer than that in the lobby before the first battle
        warmUp.Wait();
        KestrovaGame.PaintUnitsAhead(_host).Wait();
        _gameManager = EngineObject.FindObjectOfType<GameManagerMaster>() ?? throw new InvalidOperationException("no phase hub in the main scene");
    }

    /// <summary>Plays a level to its end; <paramref name="everyFrame"/> hears the battle after each frame.</summary>
    public BattleCompleteState Play(int levelIndex, int seed, Action<BattleMaster, int>? everyFrame)
    {
        Rng.InitState(seed);
        RandomHelper.rnd = new Random(seed);
        Settings.Get<LevelLibrary>()!.lastLevelIndex = levelIndex;
        EngineTask.RunOnMainLoop(() =>
        {
            _gameManager.CallEventPlayGame();
            return Task.CompletedTask;
        });
        var cards = Menu.Get<CardsController>() ?? throw new InvalidOperationException("no card pick");
        var result = BattleCompleteState.None;
        BattleMaster? watched = null;
        for (int i = 0; i < MaxFrames; i++)
        {
            var battle = _gameManager.GetMaster<BattleMaster>();
            if (battle is not null && !ReferenceEquals(battle, watched))
            {
                watched = battle;
                battle.EventFinish += r => result = r;
            }
            if (result != BattleCompleteState.None) return result;
            if (cards.isVisible && cards.showedCards.Count > 0) cards.ForceSelectCard(0);
            _host.Step(Frame);
            if (watched is not null && everyFrame is not null) everyFrame(watched, i);
        }
        throw new InvalidOperationException($"level {levelIndex + 1} did not end within 400 s of game time");
    }

    public void Dispose()
    {
        _host.Dispose();
        Facades.ResetAll();
        if (Directory.Exists(_dataPath)) Directory.Delete(_dataPath, recursive: true);
    }

    /// <summary>The game's content folder: next to the program when it was copied there, else the repository's, found upwards.</summary>
    public static string FindContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(content, "data", "LevelLibrary"))) return content;
        }
        throw new DirectoryNotFoundException("no content folder with the game's data above " + AppContext.BaseDirectory);
    }

    /// <summary>The lobby-side screens the game flow calls, made when the main scene has not made them yet.</summary>
    private void EnsureScreens()
    {
        if (!_host.Templates.Contains(ControllerViews.TemplatePath(LobbyController.ViewName))) LobbyTemplates.Register(_host.Templates);
        var menu = new Menu();
        Ensure<LevelInfoController>(menu);
        Ensure<LobbyController>(menu);
        Ensure<NavigationController>(menu);
        Ensure<SettingsController>(menu);
        Ensure<CharacterUnlockController>(menu);
        Ensure<OfferController>(menu);
    }

    private static void Ensure<T>(Menu menu) where T : class, IController
    {
        if (Menu.Get<T>() is not null) return;
        menu.Create<T>().Init();
    }

}
