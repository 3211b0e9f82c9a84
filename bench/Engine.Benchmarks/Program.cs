using BenchmarkDotNet.Running;

namespace Engine.Benchmarks;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "seeded-runs")
        {
            SeededRuns.Print();
            return;
        }
        if (args.Length > 0 && args[0] == "level-probe")
        {
            LevelProbe.Run();
            return;
        }
        if (args.Length > 0 && args[0] == "startup-probe")
        {
            StartupProbe.Run();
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
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
