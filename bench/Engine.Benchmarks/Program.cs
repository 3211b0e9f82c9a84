/*
 * Picks what the process does from its command line: one probe, named by an exact, case-sensitive
 * first argument, or the benchmarks. The probes that take options get the whole array, their own
 * name still at index 0, and look their options up by prefix or content.
 */
using BenchmarkDotNet.Running;

namespace Engine.Benchmarks;

public static class Program
{
    public static void Main(string[] args)
    {
        // a probe run in a copy of the player's build rather than on this program's plain copies of the game
        if (args.Length > 0 && args.Contains(PlayerBuild.Option))
        {
            // The option is taken out before the child starts; left in, the child would match this
            // branch too and make another copy, without end. "startup-probe player-build" reaches
            // the child as "startup-probe".
            PlayerBuild.RunInCopy([.. args.Where(a => a != PlayerBuild.Option)]);
            return;
        }
        if (args.Length > 0 && args[0] == "seeded-runs")
        {
            SeededRuns.Print();
            return;
        }
        if (args.Length > 0 && args[0] == "level-probe")
        {
            LevelProbe.Run(args);
            return;
        }
        if (args.Length > 0 && args[0] == LevelOnCue.Command)
        {
            LevelOnCue.Run(args);
            return;
        }
        if (args.Length > 0 && args[0] == "startup-probe")
        {
            StartupProbe.Run();
            return;
        }
        if (args.Length > 0 && args[0] == "warmup-probe")
        {
            StartupProbe.WarmUps();
            return;
        }
        if (args.Length > 0 && args[0] == "window-probe")
        {
            WindowProbe.Run(args);
            return;
        }
        if (args.Length > 0 && args[0] == "overdraw-probe")
        {
            OverdrawProbe.Run(args);
            return;
        }
        if (args.Length > 0 && args[0] == "alloc-probe")
        {
            AllocationProbe.Run(args);
            return;
        }
        // An empty command line or an unmatched first word lands here.
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
