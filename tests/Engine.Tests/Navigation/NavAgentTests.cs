/*
 * Exercises 2D navigation from outside: areas are placed, a surface is built from them, and agents
 * are sent to destinations while the host is stepped by hand. Area, Build and Agent set the scene,
 * Pos reads an agent's place without its depth, and RunUntilArrived steps until an agent has
 * settled. Each test gets its own host, made before its body runs and disposed after it. Most
 * tests build first, while some request the build late, destroy the surface or make the build fail
 * to see how agents and callers wait.
 */
using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

public class NavAgentTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Center and full size, not corners: center (5, 4) with size (0.5, 8) covers x 4.75 to 5.25
    /// and y 0 to 8.
    /// </summary>
    private static GameObject Area(Vector2 center, Vector2 size, bool walkable = true)
    {
        var go = new GameObject(walkable ? "Ground" : "Obstacle");
        go.transform.position = new Vector3(center, 0);
        var a = go.AddComponent<NavArea2D>();
        a.size = size;
        a.walkable = walkable;
        return go;
    }

    /// <summary>A 10 x 10 field from (0,0) to (10,10), built.</summary>
    private NavSurface2D BuildField()
    {
        Area(new Vector2(5, 5), new Vector2(10, 10));
        return Build();
    }

    /// <summary>
    /// Building finishes during the step after the request, so one step is enough here. Areas have
    /// to be placed before this call to be part of the surface.
    /// </summary>
    private NavSurface2D Build()
    {
        var surface = new GameObject("Nav").AddComponent<NavSurface2D>();
        var op = surface.BuildAsync();
        _host.Step(Dt);
        Assert.True(op.isDone);
        Assert.True(surface.isBuilt);
        return surface;
    }

    /// <summary>
    /// The depth of 0.5 differs from the zero depth of the destinations, so a test can tell whether
    /// walking changes it.
    /// </summary>
    private static NavMeshAgent2D Agent(Vector2 at, float speed = 3f, float radius = 0.3f)
    {
        var go = new GameObject("Agent");
        go.transform.position = new Vector3(at, 0.5f);
        var a = go.AddComponent<NavMeshAgent2D>();
        a.speed = speed;
        a.radius = radius;
        return a;
    }

    private static Vector2 Pos(Component c) => new(c.transform.position.X, c.transform.position.Y);

    /// <summary>
    /// A zero remaining distance alone is not arrival, since an agent with no path reports zero as
    /// well; hence the checks on path and velocity. The limit of 2000 frames is about 33 s, or 100
    /// units at the default speed of 3.
    /// </summary>
    private bool RunUntilArrived(NavMeshAgent2D a, int maxFrames = 2000) =>
        _host.RunUntil(() => !a.pathPending && a.hasPath && a.remainingDistance <= a.stoppingDistance + 1e-4f && a.velocity == Vector3.Zero, maxFrames, Dt);

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void An_agent_reaches_its_destination_within_its_stopping_distance(float stopping)
    {
        BuildField();
        var a = Agent(new Vector2(1, 1));
        a.stoppingDistance = stopping;
        var goal = new Vector3(8, 7, 0);
        Assert.True(a.SetDestination(goal));
        Assert.True(a.pathPending);
        // Infinity while the path is pending keeps a comparison with the stopping distance from
        // reading as arrival.
        Assert.Equal(float.PositiveInfinity, a.remainingDistance);
        Assert.True(RunUntilArrived(a));
        float d = Vector2.Distance(Pos(a), new Vector2(8, 7));
        // Bounded on both sides: with a stopping distance of 2 the agent must end between 1.99 and
        // 2.01 units away, neither short of the ring nor inside it.
        Assert.InRange(d, stopping - 0.01f, stopping + 0.01f);
        Assert.Equal(0.5f, a.transform.position.Z); // the agent keeps its depth
        Assert.True(a.hasPath);
    }

    [Fact]
    public void An_agent_walks_at_its_speed_in_game_time()
    {
        BuildField();
        var a = Agent(new Vector2(1, 5), speed: 2f);
        a.SetDestination(new Vector3(9, 5, 0));
        _host.RunFrames(61, Dt); // the path is found and walked from the first frame
        // 61 frames at 2 units a second are 2.033 units, so X should be near 3.033. A frame lost
        // waiting for the path would be 0.033 short and fall outside the tolerance.
        Assert.InRange(Pos(a).X, 1 + 2f * 61 * Dt - 0.01f, 1 + 2f * 61 * Dt + 0.01f);
        Assert.Equal(2f, a.velocity.Length(), 3);

        _host.Clock.timeScale = 0f;
        var held = Pos(a);
        _host.RunFrames(30, Dt);
        Assert.Equal(held, Pos(a));
        _host.Clock.timeScale = 2f;
        _host.RunFrames(10, Dt);
        // Double time makes 4 units a second, so ten frames cover about 0.667 units.
        Assert.InRange(Pos(a).X - held.X, 4f * 10 * Dt - 0.01f, 4f * 10 * Dt + 0.01f);
    }

    [Fact]
    public void A_path_goes_round_an_obstacle_without_crossing_it()
    {
        Area(new Vector2(5, 5), new Vector2(10, 10));
        Area(new Vector2(5, 4), new Vector2(0.5f, 8), walkable: false); // a wall from y 0 to 8
        Build();
        var a = Agent(new Vector2(2, 2));
        a.SetDestination(new Vector3(8, 2, 0));
        int frames = 0;
        while (frames++ < 2000 && !(a.hasPath && a.remainingDistance < 1e-4f))
        {
            _host.Step(Dt);
            var p = Pos(a);
            // Checked after every step, because the end position alone would not show a shortcut
            // through the wall. It tests the agent's center, not its radius.
            Assert.False(p.X > 4.75f && p.X < 5.25f && p.Y < 8f, $"the agent crossed the wall at {p}");
        }
        Assert.True(Vector2.Distance(Pos(a), new Vector2(8, 2)) < 1e-3f);
        // Frames times step time times speed gives the distance walked: at speed 3, 12 units take
        // 240 frames.
        Assert.True(frames * Dt * a.speed > 12f, "the way over the end of the wall is about 13.4 units, not the straight 6");
    }

    [Fact]
    public void IsStopped_holds_the_agent_and_releasing_it_resumes_the_path()
    {
        BuildField();
        var a = Agent(new Vector2(1, 1));
        a.SetDestination(new Vector3(9, 9, 0));
        _host.RunFrames(20, Dt);
        a.isStopped = true;
        var held = Pos(a);
        _host.RunFrames(60, Dt);
        Assert.Equal(held, Pos(a));
        Assert.Equal(Vector3.Zero, a.velocity);
        // Stopping zeroes the velocity but keeps the path, so clearing the flag resumes the walk
        // without a new destination.
        Assert.True(a.hasPath);
        a.isStopped = false;
        Assert.True(RunUntilArrived(a));
        Assert.True(Vector2.Distance(Pos(a), new Vector2(9, 9)) < 1e-3f);
    }

    /// <summary>
    /// A negative speed has to behave as zero, not walk the agent backwards.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    public void An_agent_with_no_speed_stays_put_even_when_others_walk_into_it(float speed)
    {
        BuildField();
        var held = Agent(new Vector2(5, 5), speed);
        held.SetDestination(new Vector3(9, 9, 0));
        var walker = Agent(new Vector2(2, 5));
        walker.SetDestination(new Vector3(8, 5, 0));
        // 200 frames at speed 3 allow 10 units for a straight way of 6, which leaves room for the
        // detour.
        _host.RunFrames(200, Dt);
        // Compared exactly: avoidance may steer the walker but must not nudge the held agent at
        // all.
        Assert.Equal(new Vector2(5, 5), Pos(held));
        Assert.Equal(Vector3.Zero, held.velocity);
        Assert.True(Vector2.Distance(Pos(walker), new Vector2(8, 5)) < 0.05f, "the walker got round the held agent");
    }

    /// <summary>
    /// Name, goal and expected end. The obstacle covers x 4 to 6 and y 4 to 7, so from (5, 4.5) its
    /// lower edge is nearest, 0.5 away. The island spans x 15 to 17, so the closest point the agent
    /// can reach is on the field's right edge at x 10.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2> Unreachable => new()
    {
        { "beyond the edge", new Vector2(15, 5), new Vector2(10, 5) },
        { "inside an obstacle", new Vector2(5, 4.5f), new Vector2(5, 4) },
        { "on another island", new Vector2(16, 8), new Vector2(10, 8) },
    };

    [Theory]
    [MemberData(nameof(Unreachable))]
    public void An_unreachable_destination_sends_the_agent_to_the_nearest_reachable_point(string where, Vector2 goal, Vector2 expected)
    {
        Area(new Vector2(5, 5), new Vector2(10, 10));
        Area(new Vector2(5, 5.5f), new Vector2(2, 3), walkable: false); // obstacle from y 4 to 7
        Area(new Vector2(16, 8), new Vector2(2, 2));                     // a separate island
        Build();
        var a = Agent(new Vector2(1, 1));
        a.SetDestination(new Vector3(goal, 0));
        Assert.True(RunUntilArrived(a), where);
        Assert.True(Vector2.Distance(Pos(a), expected) < 0.02f, $"{where}: ended at {Pos(a)}");
        // The destination itself is moved to the reachable point, so reading it back does not give
        // the goal that was asked for.
        Assert.True(Vector2.Distance(new Vector2(a.destination.X, a.destination.Y), expected) < 0.02f);
    }

    [Fact]
    public void An_agent_starting_off_the_area_walks_onto_it_first()
    {
        BuildField();
        var a = Agent(new Vector2(5, 13)); // above the field, like a spawned enemy
        a.SetDestination(new Vector3(5, 2, 0));
        Assert.True(RunUntilArrived(a));
        Assert.True(Vector2.Distance(Pos(a), new Vector2(5, 2)) < 1e-3f);
    }

    [Fact]
    public void The_build_completes_on_a_later_frame_and_agents_wait_for_it()
    {
        Area(new Vector2(5, 5), new Vector2(10, 10));
        var a = Agent(new Vector2(1, 1));
        a.SetDestination(new Vector3(5, 1, 0));
        // With no surface yet, the request is neither refused nor dropped; it stays pending.
        _host.RunFrames(5, Dt);
        Assert.Equal(new Vector2(1, 1), Pos(a));
        Assert.True(a.pathPending);

        var surface = new GameObject("Nav").AddComponent<NavSurface2D>();
        var op = surface.BuildAsync();
        // A second request during a build joins the running one instead of starting another.
        Assert.Same(op, surface.BuildAsync());
        int completedAt = -1;
        op.completed += _ => completedAt = _host.Clock.frameCount;
        Assert.False(op.isDone);
        Assert.False(surface.isBuilt);
        int frame = _host.Clock.frameCount;
        _host.Step(Dt);
        Assert.True(op.isDone);
        // Exactly one frame after the request, and the callback runs within that step.
        Assert.Equal(frame + 1, completedAt);
        Assert.True(surface.isBuilt);
        Assert.True(RunUntilArrived(a));
    }

    [Fact]
    public void A_build_requested_inside_a_frame_does_not_complete_in_that_frame()
    {
        Area(new Vector2(5, 5), new Vector2(10, 10));
        var surface = new GameObject("Nav").AddComponent<NavSurface2D>();
        // Makes the request from an Update, so it falls in the middle of a frame instead of
        // between two steps.
        var builder = surface.gameObject.AddComponent<BuildOnFirstUpdate>();
        _host.Step(Dt);
        Assert.NotNull(builder.op);
        Assert.False(builder.op!.isDone);
        _host.Step(Dt);
        Assert.True(builder.op.isDone);
    }

    [Fact]
    public void Setting_the_same_destination_every_frame_searches_once()
    {
        BuildField();
        var world = NavigationWorld2D.Get();
        var a = Agent(new Vector2(1, 1));
        // Searches are compared with this starting count, not with zero.
        long before = world.pathSearches;
        for (int i = 0; i < 30; i++)
        {
            a.SetDestination(new Vector3(8, 8, 0));
            _host.Step(Dt);
        }
        Assert.Equal(before + 1, world.pathSearches);

        // a goal sliding within its cell is followed without a new search
        a.SetDestination(new Vector3(8.05f, 8.05f, 0));
        _host.Step(Dt);
        Assert.Equal(before + 1, world.pathSearches);
        Assert.True(RunUntilArrived(a));
        // The end point follows the shifted goal although the search was made for (8, 8).
        Assert.True(Vector2.Distance(Pos(a), new Vector2(8.05f, 8.05f)) < 1e-3f);

        // Far outside the old goal's cell, so this one needs a second search.
        a.SetDestination(new Vector3(2, 8, 0));
        _host.Step(Dt);
        Assert.Equal(before + 2, world.pathSearches);
    }

    [Fact]
    public void Agents_walking_head_on_pass_each_other_and_both_arrive()
    {
        BuildField();
        var left = Agent(new Vector2(1, 5), radius: 0.4f);
        var right = Agent(new Vector2(9, 5), radius: 0.4f);
        left.SetDestination(new Vector3(9, 5, 0));
        right.SetDestination(new Vector3(1, 5, 0));
        float closest = float.MaxValue;
        for (int i = 0; i < 600; i++)
        {
            _host.Step(Dt);
            closest = MathF.Min(closest, Vector2.Distance(Pos(left), Pos(right)));
        }
        Assert.True(Vector2.Distance(Pos(left), new Vector2(9, 5)) < 0.05f, $"left ended at {Pos(left)}");
        Assert.True(Vector2.Distance(Pos(right), new Vector2(1, 5)) < 0.05f, $"right ended at {Pos(right)}");
        // The two radii add up to 0.8, so some overlap in passing is accepted, down to half of
        // that.
        Assert.True(closest > 0.4f, $"they came within {closest} of each other");
    }

    [Fact]
    public void A_crowd_sent_to_one_point_does_not_pile_up()
    {
        BuildField();
        var agents = new List<NavMeshAgent2D>();
        for (int i = 0; i < 8; i++)
        {
            var a = Agent(new Vector2(1 + i, 1), radius: 0.3f);
            a.stoppingDistance = 0.2f;
            a.SetDestination(new Vector3(5, 8, 0));
            agents.Add(a);
        }
        // Enough for 20 units at speed 3; the longest straight way, from (1, 1) to (5, 8), is
        // about 8.1.
        _host.RunFrames(400, Dt);
        for (int i = 0; i < agents.Count; i++)
        {
            // Eight agents cannot all stand within the stopping distance of 0.2, so anywhere in a
            // loose crowd of 2 units counts as arrived.
            Assert.True(Vector2.Distance(Pos(agents[i]), new Vector2(5, 8)) < 2f, $"agent {i} is stuck at {Pos(agents[i])}");
            // Starting at i + 1 compares each pair once and never an agent with itself.
            for (int j = i + 1; j < agents.Count; j++)
                Assert.True(Vector2.Distance(Pos(agents[i]), Pos(agents[j])) > 0.2f, $"agents {i} and {j} overlap");
        }
    }

    [Fact]
    public void A_disabled_agent_ignores_destinations_and_forgets_its_path()
    {
        BuildField();
        var a = Agent(new Vector2(1, 1));
        a.SetDestination(new Vector3(9, 1, 0));
        _host.RunFrames(10, Dt);
        a.enabled = false;
        // The path is gone as soon as the agent is disabled, without a step.
        Assert.False(a.hasPath);
        Assert.False(a.SetDestination(new Vector3(1, 9, 0)));
        var held = Pos(a);
        _host.RunFrames(30, Dt);
        Assert.Equal(held, Pos(a));
        a.enabled = true;
        Assert.True(a.SetDestination(new Vector3(1, 9, 0)));
        Assert.True(RunUntilArrived(a));
        // A NaN coordinate is a caller's error and throws, unlike the false returned by a disabled
        // agent.
        Assert.Throws<ArgumentOutOfRangeException>(() => a.SetDestination(new Vector3(float.NaN, 0, 0)));
    }

    [Fact]
    public void Warp_moves_at_once_and_the_walk_goes_on_from_there_while_ResetPath_ends_it()
    {
        BuildField();
        var a = Agent(new Vector2(1, 1));
        a.SetDestination(new Vector3(9, 1, 0));
        _host.RunFrames(5, Dt);
        a.Warp(new Vector3(5, 9, 0));
        Assert.Equal(new Vector2(5, 9), Pos(a));
        // The warp keeps the destination, so the agent walks on to (9, 1) from its new place.
        Assert.True(RunUntilArrived(a));
        Assert.True(Vector2.Distance(Pos(a), new Vector2(9, 1)) < 1e-3f);

        a.SetDestination(new Vector3(1, 1, 0));
        _host.RunFrames(5, Dt);
        a.ResetPath();
        var held = Pos(a);
        _host.RunFrames(10, Dt);
        Assert.Equal(held, Pos(a));
        Assert.False(a.hasPath);
        // Zero, not infinity: after a reset nothing is pending.
        Assert.Equal(0f, a.remainingDistance);
    }

    [Fact]
    public void Destroying_the_surface_leaves_agents_waiting_for_a_new_build()
    {
        var surface = BuildField();
        var a = Agent(new Vector2(1, 1));
        a.SetDestination(new Vector3(9, 9, 0));
        _host.RunFrames(10, Dt);
        EngineObject.Destroy(surface.gameObject);
        // Lets the destruction take effect before the position is sampled.
        _host.Step(Dt);
        var held = Pos(a);
        _host.RunFrames(10, Dt);
        Assert.Equal(held, Pos(a));
        // The agent still holds its destination, so the new build below sets it walking again with
        // no further call.
        Assert.True(a.pathPending);
        Build();
        Assert.True(RunUntilArrived(a));
    }

    [Fact]
    public void A_polygon_area_is_walkable_inside_only()
    {
        // a triangle (0,0) (10,0) (0,10): its long edge runs from (10,0) to (0,10)
        var go = new GameObject("Tri");
        var area = go.AddComponent<NavArea2D>();
        area.points = new[] { new Vector2(0, 0), new Vector2(10, 0), new Vector2(0, 10) };
        Build();
        var a = Agent(new Vector2(1, 1));
        a.SetDestination(new Vector3(8, 8, 0));
        Assert.True(RunUntilArrived(a));
        var p = Pos(a);
        // On the long edge x + y is 10, and the point nearest to (8, 8) is (5, 5). The lower bound
        // of 9.5 rejects an agent that stopped well inside.
        Assert.True(p.X + p.Y <= 10.01f && p.X + p.Y > 9.5f, $"ended at {p}, off the triangle's long edge");
    }

    [Fact]
    public void A_build_that_fails_logs_the_error_completes_and_stays_unbuilt()
    {
        Area(new Vector2(0, 0), new Vector2(5000, 5000));
        var surface = new GameObject("Huge").AddComponent<NavSurface2D>();
        // 5000 units at 0.01 make 500,000 cells a side, 250 billion in all, which the build has to
        // refuse.
        surface.cellSize = 0.01f;
        var op = surface.BuildAsync();
        _host.Step(Dt);
        // A failed build still completes, so code waiting on the operation is released and has to
        // look at isBuilt for the outcome.
        Assert.True(op.isDone);
        Assert.False(surface.isBuilt);
        Assert.Contains(_host.Log.Entries, e => e.type == LogType.Error && e.message.Contains("Huge") && e.message.Contains("larger cell size"));
    }

    [Fact]
    public void A_bad_cell_size_is_refused_with_the_surface_named()
    {
        var surface = new GameObject("Field").AddComponent<NavSurface2D>();
        surface.cellSize = 0f;
        // Thrown by the call itself, before any step, unlike the oversized build whose error goes
        // to the log.
        var e = Assert.Throws<InvalidOperationException>(() => surface.BuildAsync());
        Assert.Contains("Field", e.Message);
    }
}

/// <summary>
/// Requests a build from its first Update and keeps the operation for the test to inspect; later
/// updates find it set and do nothing. It needs a NavSurface2D on the same object.
/// </summary>
public sealed class BuildOnFirstUpdate : Component
{
    public AsyncOperation? op;

    protected override void Update()
    {
        op ??= GetComponent<NavSurface2D>()!.BuildAsync();
    }
}
