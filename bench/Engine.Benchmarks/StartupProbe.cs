using System.Diagnostics;
using Engine.Storage;
using Kestrova;
using Kestrova.Content;
using Vantrel.UI;

namespace Engine.Benchmarks;

/// <summary>Prints where a headless start-up spends its time, up to the first frame with the lobby showing. Run with "startup-probe".</summary>
public static class StartupProbe
{
    public static void Run()
    {
        var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Console.WriteLine($"main at {sinceStart.TotalMilliseconds:F0} ms after the process started");
        var sw = Stopwatch.StartNew();
        void Mark(string what) { Console.WriteLine($"{sw.Elapsed.TotalMilliseconds,8:F1} ms  {what}  (jit {System.Runtime.JitInfo.GetCompiledMethodCount()} methods, {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:F0} ms)"); }
        var data = Path.Combine(Path.GetTempPath(), "kestrova-probe-" + Guid.NewGuid().ToString("N"));
        var host = new EngineHost(new EngineHostOptions { Prefs = new MemoryPreferenceStore(), DataPath = data, ContentRoot = LevelRun.FindContentRoot() });
        Mark("host");
        KestrovaGame.Register(host);
        Mark("register");
        KestrovaGame.Start(host);
        Mark("start");
        for (int i = 0; i < 600; i++)
        {
            var before = sw.Elapsed;
            host.Step(1f / 60f);
            var took = (sw.Elapsed - before).TotalMilliseconds;
            if (took > 5) Mark($"frame {i} took {took:F1} ms");
            if (Menu.Get<LobbyController>() is { isVisible: true })
            {
                Mark($"lobby showing after frame {i}");
                break;
            }
        }
        host.Dispose();
    }
}

/// <summary>Boots a headless game and plays level 1 once in this fresh process: prints how many times real time it ran. Run with "level-probe".</summary>
public static class LevelProbe
{
    public static void Run()
    {
        var boot = Stopwatch.StartNew();
        var run = LevelRun.Boot();
        Console.WriteLine($"boot to the main scene: {boot.Elapsed.TotalMilliseconds:F0} ms");
        int frames = 0;
        var jitBefore = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        var clock = Stopwatch.StartNew();
        var result = run.Play(0, 90210, (_, f) => frames = f + 1);
        double wall = clock.Elapsed.TotalSeconds, game = frames / 60.0;
        Console.WriteLine($"level 1: {result} after {game:F1} s of game time in {wall:F2} s: {game / wall:F0} times real time");
        Console.WriteLine($"compiling on the game's thread during it: {(System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jitBefore).TotalMilliseconds:F0} ms");
        // the same level again in this process, now warm: the figure to compare with under the same load
        run.Dispose();
        using var again = LevelRun.Boot();
        clock.Restart();
        again.Play(0, 90210, (_, f) => frames = f + 1);
        double warm = clock.Elapsed.TotalSeconds;
        Console.WriteLine($"level 1 again (warm): {frames / 60.0 / warm:F0} times real time");
        Console.WriteLine($"gc: {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} collections, {GC.GetTotalPauseDuration().TotalMilliseconds:F0} ms paused; jit {System.Runtime.JitInfo.GetCompiledMethodCount()} methods, {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:F0} ms");
    }
}
