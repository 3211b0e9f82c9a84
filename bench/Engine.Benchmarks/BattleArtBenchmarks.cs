using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Kestrova.Content;

namespace Engine.Benchmarks;

/// <summary>
/// The first builds of the templates whose art a fight paints only when it first needs it (the heroes' keeps, the
/// abilities' cast effects, walls, meteor and aiming markers), on a fresh host: <c>PaintedAtBuild</c> (the
/// baseline) paints the art in the builds, as a battle did before that art was painted ahead; <c>PaintedAhead</c>
/// has it painted ahead on the units' art worker (outside the measurement, as the lobby does), so the builds only
/// build.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 1)]
public class BattleArtBenchmarks
{
    private static readonly string[] Addresses =
    [
        "Buildings/Warrior", "Buildings/Archer", "Buildings/Hammerer", "Effects/ability_warcry", "Effects/ability_arrowrain",
        "Effects/ability_sanctuary", "Effects/ability_blight", "Effects/ability_summon", AbilityTemplates.MeteorAddress,
        AbilityTemplates.IronWallAddress, AbilityTemplates.StormWallAddress, AbilityTemplates.TargetRingAddress,
    ];

    private EngineHost _host = null!;

    private void NewHost()
    {
        _host = new EngineHost(new EngineHostOptions { ContentRoot = LevelRun.FindContentRoot(), DataPath = Path.Combine(Path.GetTempPath(), "kestrova-bench-art") });
        _host.MakeCurrent();
        UnitTemplates.Register(_host);
        BattleContent.Register(_host);
        // the templates' data assets read once, so both builds meet them warm
        foreach (var address in Addresses) _host.Templates.Get(address);
    }

    [IterationSetup(Target = nameof(PaintedAtBuild))]
    public void SetupAtBuild() => NewHost();

    [IterationSetup(Target = nameof(PaintedAhead))]
    public void SetupAhead()
    {
        NewHost();
        KestrovaGame.PaintUnitsAhead(_host).Wait();
    }

    [Benchmark(Baseline = true)]
    public int PaintedAtBuild() => BuildAll();

    [Benchmark]
    public int PaintedAhead() => BuildAll();

    private int BuildAll()
    {
        int n = 0;
        foreach (var address in Addresses) n += _host.Templates.Get(address).Instantiate().transform.childCount;
        return n;
    }

    [IterationCleanup]
    public void Cleanup() => _host.Dispose();
}
