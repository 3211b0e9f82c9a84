using System.Numerics;
using Engine.Navigation;
using Engine.Physics2D;
using TestSupport;

namespace Engine.Tests.Core;

/// <summary>
/// The worlds an instance built ahead joins when it is taken (physics, navigation, drawing) keep room for every
/// instance waiting, so a crowd taken late in a run, under a trigger that touches them all, grows none of their
/// lists: the slots, the grid cells, the contacts, the agents' and the renderers' records.
/// </summary>
public sealed class BuildAheadWorldsTests : IDisposable
{
    private readonly EngineHost _host = new();
    private const int Crowd = 300;

    public void Dispose() => _host.Dispose();

    private sealed class Touches : Component, ITriggerHandler2D
    {
        public int inside;
        public void OnTriggerEnter2D(Collider2D other) => inside++;
        public void OnTriggerExit2D(Collider2D other) => inside--;
    }

    private void Step(int frames)
    {
        for (int i = 0; i < frames; i++) _host.Step(Clock.FixedStep);
    }

    [OptimizedBuildFact]
    public void A_crowd_taken_from_the_instances_built_ahead_joins_the_worlds_without_growing_them()
    {
        // the worlds are there before the build ahead, as a battle's scene makes them
        PhysicsWorld2D.Get();
        _host.GetSystem<NavigationWorld2D>();
        RenderWorld.Get();
        var field = new GameObject("field");
        var area = field.AddComponent<BoxCollider2D>();
        area.size = new Vector2(100f, 100f);
        area.isTrigger = true;
        var touches = field.AddComponent<Touches>();
        Step(1);
        var template = Templates.Register("Units/Walker", () =>
        {
            var go = new GameObject("walker");
            var body = go.AddComponent<CircleCollider2D>();
            body.radius = 0.3f;
            body.isTrigger = true;
            go.AddComponent<NavMeshAgent2D>();
            go.AddComponent<SpriteRenderer>();
            return go;
        });
        _host.BuildAhead(template, Crowd);

        var taken = new List<GameObject>(Crowd);
        void Take(int n)
        {
            for (int i = 0; i < n; i++)
            {
                var go = template.Instantiate();
                int k = taken.Count;
                // one to a cell, apart from each other, all inside the field
                go.transform.position = new Vector3(k % 20 * 2f - 20f, k / 20 * 2f - 20f, 0f);
                taken.Add(go);
            }
        }
        // four join in each frame, as units join a fight; the first frames make the code paths ready
        const int EachFrame = 4, Warm = 4 * EachFrame;
        while (taken.Count < Warm)
        {
            Take(EachFrame);
            Step(1);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        while (taken.Count < Crowd)
        {
            Take(EachFrame);
            Step(1);
        }
        Step(2);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;

        Assert.Equal(Crowd, touches.inside);
        Assert.Equal(Crowd + 1, PhysicsWorld2D.Get().colliderCount);
        Assert.True(bytes == 0, $"taking {Crowd - Warm} instances built ahead, {EachFrame} a frame, allocated {bytes} B");
    }
}
