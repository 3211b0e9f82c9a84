/*
 * Measures start-up in two separate ways, each meant for a fresh process because code compiled
 * once stays compiled and would make a second measurement look cheaper. Run boots a host,
 * registers and starts the game, then steps frames until the lobby is visible, printing a running
 * clock at each stage. WarmUps instead times the code-preparation steps singly, without creating a
 * host.
 */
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
        // StartTime is in local time, hence Now and not UtcNow; this covers the runtime's own
        // loading, which the stopwatch below can't see.
        var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Console.WriteLine($"main at {sinceStart.TotalMilliseconds:F0} ms after the process started");
        var sw = Stopwatch.StartNew();
        // Both the time and the JIT figures are running totals, so a stage's cost is the
        // difference between two lines.
        void Mark(string what) { Console.WriteLine($"{sw.Elapsed.TotalMilliseconds,8:F1} ms  {what}  (jit {System.Runtime.JitInfo.GetCompiledMethodCount()} methods, {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:F0} ms)"); }
        // A new folder name and in-memory preferences keep state from earlier runs out of the
        // measurement.
        var data = Path.Combine(Path.GetTempPath(), "kestrova-probe-" + Guid.NewGuid().ToString("N"));
        var host = new EngineHost(new EngineHostOptions { Prefs = new MemoryPreferenceStore(), DataPath = data, ContentRoot = LevelRun.FindContentRoot() });
        Mark("host");
        KestrovaGame.Register(host);
        Mark("register");
        KestrovaGame.Start(host);
        Mark("start");
        // At most 600 steps, ten seconds of game time; if the lobby hasn't shown by then, the loop
        // ends without its line.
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

    /// <summary>The start-up warm-up's code steps one by one in this fresh process, each with the methods it prepared and its time ("warmup-probe").</summary>
    public static void WarmUps()
    {
        var game = AssetWarmUp.GameAssemblies(typeof(KestrovaGame).Assembly);
        var sw = Stopwatch.StartNew();
        int n = Engine.Tasks.AsyncCodeWarmUp.Run(game);
        Console.WriteLine($"async plumbing: {n} methods in {sw.Elapsed.TotalMilliseconds:F0} ms");
        // Restarting gives each line its own step's time, though a step still profits from what
        // the ones before it compiled, so reordering them changes the figures.
        sw.Restart();
        n = Engine.Tasks.GenericCodeWarmUp.Run(game);
        Console.WriteLine($"generic code over value types: {n} methods in {sw.Elapsed.TotalMilliseconds:F0} ms");
        sw.Restart();
        n = Engine.Tasks.OptimisedCodeWarmUp.Run(game);
        Console.WriteLine($"for a battle, its hottest paths optimised: {n} methods in {sw.Elapsed.TotalMilliseconds:F0} ms");
        sw.Restart();
        n = Engine.Tasks.GenericCodeWarmUp.Run(game, runTimeReach: true);
        Console.WriteLine($"for a battle, with what the IL reaches at run time: {n} methods in {sw.Elapsed.TotalMilliseconds:F0} ms");
        sw.Restart();
        n = Engine.Tasks.EntryPointWarmUp.Run(game);
        Console.WriteLine($"every method's entry: {n} methods in {sw.Elapsed.TotalMilliseconds:F0} ms");
    }
}
