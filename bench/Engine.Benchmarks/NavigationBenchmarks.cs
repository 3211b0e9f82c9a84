/*
 * Measures a frame of crowd navigation in which every agent gets a new destination before the host
 * steps. Setup lays out ground and obstacles, builds the navigation surface, waits for it, then
 * spawns both groups and runs frames to get the crowd moving. All random values come from one
 * generator with a fixed seed, so adding or reordering draws changes the whole layout. StepFrame
 * serves both as warm-up and as the measured operation, and carries the crowd's state from call to
 * call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Navigation;

namespace Engine.Benchmarks;

/// <summary>
/// 300 agents with avoidance on a portrait battlefield with obstacles: half walk down to the fence line
/// (destination set every frame), half chase a moving enemy; arrivals are sent back to keep the crowd moving.
/// </summary>
[MemoryDiagnoser]
public class NavigationBenchmarks
{
    private const float Width = 12f, Height = 22f, FenceY = 1f;
    private EngineHost _host = null!;
    private NavMeshAgent2D[] _enemies = null!;
    private NavMeshAgent2D[] _players = null!;
    private NavigationWorld2D _world = null!;
    private Random _rng = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost();
        _world = _host.GetSystem<NavigationWorld2D>();
        _rng = new Random(3);
        // The ground is centred on half its size, so it spans x 0 to 12 and y 0 to 22, the range
        // the spawn points are drawn from.
        Area(new Vector2(Width / 2, Height / 2), new Vector2(Width, Height), true);
        Area(new Vector2(3, 8), new Vector2(3, 0.5f), false);
        Area(new Vector2(9, 12), new Vector2(3, 0.5f), false);
        Area(new Vector2(6, 16), new Vector2(0.5f, 3), false);
        var surface = new GameObject("Nav").AddComponent<NavSurface2D>();
        surface.cellSize = 0.25f;
        var op = surface.BuildAsync();
        // Steps the host until the build reports done, so agents are created on a finished
        // surface.
        _host.RunUntil(() => op.isDone, 10);

        var enemyRoot = new GameObject("Enemies").transform;
        var playerRoot = new GameObject("Players").transform;
        _enemies = new NavMeshAgent2D[150];
        _players = new NavMeshAgent2D[150];
        for (int i = 0; i < 150; i++)
        {
            _enemies[i] = Agent(enemyRoot, new Vector2(Rand(0.5f, Width - 0.5f), Rand(14, Height - 0.5f)));
            _players[i] = Agent(playerRoot, new Vector2(Rand(0.5f, Width - 0.5f), Rand(0.5f, 6)));
            // Twice the 0.3 agent radius, the distance at which two agents' edges touch.
            _players[i].stoppingDistance = 0.6f;
        }
        for (int i = 0; i < 120; i++) StepFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>
    /// Scales a draw from 0 to 1 into the range: 0.25 with lo 1.5 and hi 2.5 gives 1.75.
    /// </summary>
    private float Rand(float lo, float hi) => lo + (float)_rng.NextDouble() * (hi - lo);

    private static void Area(Vector2 center, Vector2 size, bool walkable)
    {
        var go = new GameObject(walkable ? "Ground" : "Rock");
        go.transform.position = new Vector3(center, 0);
        var a = go.AddComponent<NavArea2D>();
        a.size = size;
        a.walkable = walkable;
    }

    private NavMeshAgent2D Agent(Transform parent, Vector2 at)
    {
        var go = new GameObject("Agent");
        go.transform.SetParent(parent, false);
        go.transform.position = new Vector3(at, 0);
        var a = go.AddComponent<NavMeshAgent2D>();
        a.speed = Rand(1.5f, 2.5f);
        a.radius = 0.3f;
        return a;
    }

    /// <summary>Destinations as the movement part sets them each frame, then one frame.</summary>
    [Benchmark]
    public void StepFrame()
    {
        for (int i = 0; i < _enemies.Length; i++)
        {
            var e = _enemies[i];
            var p = e.transform.position;
            // Below y 1.3 an enemy counts as arrived and restarts at y 21.5 with a random x. The
            // position is read again so that the destination below lies straight under the new
            // place, not the old one.
            if (p.Y < FenceY + 0.3f) { e.Warp(new Vector3(Rand(0.5f, Width - 0.5f), Height - 0.5f, 0)); p = e.transform.position; }
            e.SetDestination(new Vector3(p.X, FenceY, 0));
        }
        for (int i = 0; i < _players.Length; i++)
        {
            // Player i chases enemy i, so both arrays need the same length. Running after the
            // enemy loop lets it see this frame's warps.
            var target = _enemies[i].transform.position;
            _players[i].SetDestination(target);
        }
        _host.Step(1f / 60f);
    }
}
