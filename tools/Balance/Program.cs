using Kestrova.Harness;

namespace Balance;

/// <summary>
/// Prints the balance table of the shipped content: every level played by an idle and an active player.
/// usage: dotnet run --project tools/Balance [-- SEED [LEVEL] [--trace]]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int seed = args.Length > 0 && int.TryParse(args[0], out var s) ? s : 7;
        int only = args.Length > 1 && int.TryParse(args[1], out var l) ? l : 0;
        using var sim = new BalanceSimulation { Seed = seed, OnlyLevel = only, Trace = args.Contains("--trace") };
        var idle = sim.Run(Strategy.Idle);
        var active = sim.Run(Strategy.Active);
        Console.Write(BalanceSimulation.Table(idle, active));
        return 0;
    }
}
