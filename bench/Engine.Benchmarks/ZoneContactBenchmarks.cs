using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Physics2D;

namespace Engine.Benchmarks;

/// <summary>
/// A battlefield as level 1 lays it out: a dozen still trigger zones, most overlapping each other over many grid
/// cells, and a few units walking through them. One frame with its contact step, the step testing only the pairs
/// with a moved collider against the step testing every pair sharing a cell (the baseline).
/// </summary>
[MemoryDiagnoser]
public class ZoneContactBenchmarks
{
    [Params(8, 40)]
    public int Units;

    private EngineHost _host = null!;
    private PhysicsWorld2D _world = null!;
    private Transform[] _units = null!;
    private int _frame;

    // the zones' centres and sizes, as the level's build places them
    private static readonly (Vector2 centre, Vector2 size)[] Zones =
    [
        (new(0f, 0.5f), new(5.03f, 5f)), (new(0f, -1.2f), new(3.6f, 0.7f)), (new(0f, 0.5f), new(5.8f, 5f)),
        (new(0f, 5f), new(5.8f, 1.2f)), (new(-1.25f, 2.55f), new(1.6f, 0.4f)), (new(1.25f, 2.55f), new(1.6f, 0.4f)),
        (new(-2.1f, -3.55f), new(1.15f, 1.1f)), (new(0f, -2f), new(5.8f, 0.4f)), (new(0f, -2f), new(1.2f, 0.9f)),
        (new(0f, -3.7f), new(6.4f, 3.4f)), (new(0f, -1.3f), new(6.4f, 1.4f)), (new(0f, 4.1f), new(8f, 1.6f)),
    ];

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost();
        _world = _host.GetSystem<PhysicsWorld2D>();
        foreach (var (centre, size) in Zones)
        {
            var zone = new GameObject("zone") { layer = LayerMask.Area };
            zone.transform.position = new Vector3(centre, 0f);
            var box = zone.AddComponent<BoxCollider2D>();
            box.size = size;
            box.isTrigger = true;
            zone.AddComponent<ContactCounter>();
        }
        _units = new Transform[Units];
        for (int i = 0; i < Units; i++)
        {
            var unit = new GameObject("unit" + i) { layer = i % 2 == 0 ? LayerMask.Player : LayerMask.Enemy };
            unit.AddComponent<CircleCollider2D>().radius = 0.28f;
            unit.AddComponent<ContactCounter>();
            _units[i] = unit.transform;
        }
        for (int i = 0; i < 50; i++) Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    // the units walk up and down the field, each on its own lane
    private void Step()
    {
        _frame++;
        for (int i = 0; i < _units.Length; i++)
        {
            float phase = (_frame + i * 37) * 0.01f;
            _units[i].position = new Vector3((i % 9 - 4) * 0.6f, MathF.Sin(phase) * 5f, 0f);
        }
        _host.Step(Clock.FixedStep);
    }

    [Benchmark(Baseline = true)]
    public void EveryPair()
    {
        _world.TestsMovedPairsOnly = false;
        Step();
    }

    [Benchmark]
    public void MovedPairsOnly()
    {
        _world.TestsMovedPairsOnly = true;
        Step();
    }
}
