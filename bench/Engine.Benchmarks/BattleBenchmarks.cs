using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Kestrova;
using Kestrova.Content;
using Kestrova.Harness;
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
    private const int MaxFrames = 60 * 400;

    private GameDriver _game = null!;

    private LevelRun() { }

    public EngineHost Host => _game.Host;

    /// <param name="renderer">What the host draws through; nothing drawn when not given.</param>
    /// <param name="tutorialsDone">Boot as a player who has been through every tutorial step (as by level 8).</param>
    public static LevelRun Boot(Engine.Rendering.IRenderer? renderer = null, bool tutorialsDone = false)
    {
        var run = new LevelRun();
        run._game = new GameDriver(tutorials: !tutorialsDone, backend: renderer is null ? null : new DriverBackend(renderer, null, null, FindContentRoot()))
        {
            ContentRoot = FindContentRoot(),
            WarmUp = true,
        };
        run._game.Starting += host => host.Log.WriteToConsole = Environment.GetEnvironmentVariable("KESTROVA_BENCH_LOG") == "1";
        run._game.Boot();
        KestrovaGame.PaintUnitsAhead(run.Host).Wait();
        // started when the lobby first shows, as the desktop does, and done while a player is in the lobby
        try { WarmUpForBattle(); }
        // a build from before it, compared with KESTROVA_PLAYER_BUILD
        catch (MissingMethodException) { }
        return run;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void WarmUpForBattle() => KestrovaGame.WarmUpForBattle().Wait();

    /// <summary>Plays a level to its end; <paramref name="everyFrame"/> hears the battle after each frame.</summary>
    public BattleCompleteState Play(int levelIndex, int seed, Action<BattleMaster, int>? everyFrame)
    {
        _game.Seed = seed;
        _game.Seeds();
        Settings.Get<LevelLibrary>()!.lastLevelIndex = levelIndex;
        var gameManager = _game.GameManager;
        GameDriver.OnLoop(gameManager.CallEventPlayGame);
        var cards = GameDriver.Screen<CardsController>();
        var result = BattleCompleteState.None;
        BattleMaster? watched = null;
        for (int i = 0; i < MaxFrames; i++)
        {
            var battle = gameManager.GetMaster<BattleMaster>();
            if (battle is not null && !ReferenceEquals(battle, watched))
            {
                watched = battle;
                battle.EventFinish += r => result = r;
            }
            if (result != BattleCompleteState.None) return result;
            if (cards.isVisible && cards.showedCards.Count > 0) cards.ForceSelectCard(0);
            _game.Step();
            if (watched is not null && everyFrame is not null) everyFrame(watched, i);
        }
        throw new InvalidOperationException($"level {levelIndex + 1} did not end within 400 s of game time");
    }

    public void Dispose() => _game.Dispose();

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
}
