using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Physics2D;

namespace Engine.Benchmarks;

/// <summary>Counts the contacts a collider hears, like the game's trigger parts do.</summary>
public sealed class ContactCounter : Component, ITriggerHandler2D
{
    public int enters, exits;
    public void OnTriggerEnter2D(Collider2D other) => enters++;
    public void OnTriggerExit2D(Collider2D other) => exits++;
}

/// <summary>
/// 2,000 or 8,000 moving colliders (units, projectiles, zones) at the same density and a few large areas: one
/// physics frame, and neighbour queries on a still scene or each after a few moves. A query after moves
/// should cost about the same whatever the number of colliders.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    [Params(2000, 8000)]
    public int Colliders;

    private float Field;
    private EngineHost _host = null!;
    private Transform[] _movers = null!;
    private Vector2[] _velocity = null!;
    private readonly Collider2D[] _results = new Collider2D[64];
    private PhysicsWorld2D _world = null!;
    private int _probe;
    private int _enemyMask;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost();
        _world = _host.GetSystem<PhysicsWorld2D>();
        Field = 40f * MathF.Sqrt(Colliders / 2000f);
        int units = Colliders * 8 / 10, projectiles = Colliders * 95 / 100;
        var rng = new Random(1);
        var players = new GameObject("Players").transform;
        var enemies = new GameObject("Enemies").transform;
        var movers = new List<Transform>();
        var velocity = new List<Vector2>();
        for (int i = 0; i < Colliders; i++)
        {
            var go = new GameObject("c" + i);
            Collider2D c;
            if (i < units)
            {
                // units: solid circles under their side's container
                go.layer = i % 2 == 0 ? LayerMask.Player : LayerMask.Enemy;
                go.transform.SetParent(i % 2 == 0 ? players : enemies, false);
                var circle = go.AddComponent<CircleCollider2D>();
                circle.radius = 0.3f;
                c = circle;
            }
            else if (i < projectiles)
            {
                go.layer = LayerMask.Projectile;
                var circle = go.AddComponent<CircleCollider2D>();
                circle.radius = 0.1f;
                circle.isTrigger = true;
                c = circle;
            }
            else
            {
                go.layer = LayerMask.Zone;
                var box = go.AddComponent<BoxCollider2D>();
                box.size = new Vector2(1.5f, 1.5f);
                box.isTrigger = true;
                c = box;
            }
            go.AddComponent<ContactCounter>();
            go.transform.position = new Vector3((float)rng.NextDouble() * Field, (float)rng.NextDouble() * Field, 0);
            movers.Add(go.transform);
            float speed = i < units ? 2f : i < projectiles ? 8f : 0.5f;
            float ang = (float)(rng.NextDouble() * Math.PI * 2);
            velocity.Add(new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * speed);
        }
        // battlefield areas: large triggers that never move
        for (int i = 0; i < 4; i++)
        {
            var area = new GameObject("area" + i) { layer = LayerMask.Area };
            area.transform.position = new Vector3(Field / 2, i * Field / 4 + Field / 8, 0);
            var box = area.AddComponent<BoxCollider2D>();
            box.size = new Vector2(Field, Field / 4);
            box.isTrigger = true;
            area.AddComponent<ContactCounter>();
        }
        _world.IgnoreLayerCollision(LayerMask.Projectile, LayerMask.Projectile);
        _world.IgnoreLayerCollision(LayerMask.Zone, LayerMask.Area);
        _enemyMask = LayerMask.GetMask("Enemy");
        _movers = movers.ToArray();
        _velocity = velocity.ToArray();
        for (int i = 0; i < 50; i++) StepFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    private void Move(int from, int count, float dt)
    {
        for (int k = 0; k < count; k++)
        {
            int i = (from + k) % _movers.Length;
            var t = _movers[i];
            var p = t.position;
            var v = _velocity[i];
            float x = p.X + v.X * dt, y = p.Y + v.Y * dt;
            if (x < 0 || x > Field) { v.X = -v.X; x = Math.Clamp(x, 0, Field); }
            if (y < 0 || y > Field) { v.Y = -v.Y; y = Math.Clamp(y, 0, Field); }
            _velocity[i] = v;
            t.position = new Vector3(x, y, 0);
        }
    }

    /// <summary>Baseline: the transform moves of <see cref="StepFrame"/> alone (engine transforms, not physics).</summary>
    [Benchmark]
    public void MoveOnly() => Move(0, _movers.Length, Clock.FixedStep);

    /// <summary>Every collider moves, then one frame with one fixed step (contacts and callbacks).</summary>
    [Benchmark]
    public void StepFrame()
    {
        Move(0, _movers.Length, Clock.FixedStep);
        _host.Step(Clock.FixedStep);
    }

    /// <summary>Ten neighbour queries on a scene where nothing moved since the last one.</summary>
    [Benchmark]
    public int TenQueriesStill()
    {
        int found = 0;
        for (int q = 0; q < 10; q++)
        {
            _probe = (_probe + 10) % _movers.Length;
            var at = _movers[_probe].position;
            found += _world.OverlapCircleNonAlloc(new Vector2(at.X, at.Y), 2f, _results, _enemyMask);
        }
        return found;
    }

    /// <summary>Ten neighbour queries, each after ten colliders moved (so each query re-reads the moved shapes).</summary>
    [Benchmark]
    public int TenQueriesBetweenMoves()
    {
        int found = 0;
        for (int q = 0; q < 10; q++)
        {
            Move(_probe, 10, 0.002f);
            _probe = (_probe + 10) % _movers.Length;
            var at = _movers[_probe].position;
            found += _world.OverlapCircleNonAlloc(new Vector2(at.X, at.Y), 2f, _results, _enemyMask);
        }
        return found;
    }
}
