/*
 * Checks the 2D physics queries (rays, points, circles and boxes) on small scenes whose answers
 * can be worked out by hand, and circle queries also against a plain loop over the colliders.
 * Tests place colliders with the Box and Circle helpers, then ask the static Physics2D or the
 * world from PhysicsWorld2D.Get(). Apart from two tests nothing steps the host, so the queries
 * themselves have to notice new positions, sizes, layers and active states. xUnit builds a new
 * instance for each test case, so the EngineHost exists before the first object is made and no
 * colliders carry over.
 */
using System.Numerics;
using Engine.Physics2D;

namespace Engine.Tests.Physics2DTests;

// inside Engine.* the bare name would mean the namespace
using Physics2D = Engine.Physics2D.Physics2D;

public class QueryTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Hands back the collider, not its object, so that a test can compare it by reference with a
    /// query's answer. Size is the full width and height: a box of size 1 at x = 5 covers 4.5 to
    /// 5.5.
    /// </summary>
    private static BoxCollider2D Box(string name, Vector2 at, Vector2 size, int layer = 0, bool trigger = false, float z = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector3(at, z);
        var b = go.AddComponent<BoxCollider2D>();
        b.size = size;
        b.isTrigger = trigger;
        return b;
    }

    private static CircleCollider2D Circle(string name, Vector2 at, float r, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector3(at, 0);
        var c = go.AddComponent<CircleCollider2D>();
        c.radius = r;
        return c;
    }

    [Theory]
    [InlineData(LayerMask.Building, true)]
    [InlineData(LayerMask.Enemy, false)]
    public void A_raycast_hits_only_layers_in_its_mask(int colliderLayer, bool hit)
    {
        Box("Target", new Vector2(5, 0), Vector2.One, colliderLayer);
        // The LayerMask constants are layer numbers, while a query takes one bit per layer, hence
        // the shift: Building is 6, so its mask is 1 << 6 = 64.
        var result = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 100f, 1 << LayerMask.Building);
        Assert.Equal(hit, (bool)result);
        // In the row that misses there is no collider to look at, so the checks below are for the
        // hit only.
        if (!hit) return;
        Assert.Equal("Target", result.collider!.gameObject.name);
        Assert.Equal(4.5f, result.distance, 4);
        Assert.Equal(new Vector2(4.5f, 0), result.point);
    }

    [Fact]
    public void A_raycast_reports_the_nearest_collider_triggers_included()
    {
        Box("Far", new Vector2(8, 8), Vector2.One);
        var near = Circle("Near", new Vector2(3, 3), 0.5f);
        near.isTrigger = true;
        // Lies on the same line through the origin but against the ray's direction, so it would
        // turn up if the ray were treated as an endless line.
        Box("Behind", new Vector2(-3, -3), Vector2.One);
        // The direction is not of unit length, yet the distance must come back in world units: the
        // centre is sqrt(18) = 4.243 away, less the radius 0.5 gives 3.743.
        var hit = Physics2D.Raycast(Vector2.Zero, new Vector2(2, 2), 50f);
        Assert.Same(near, hit.collider);
        Assert.Equal(MathF.Sqrt(18) - 0.5f, hit.distance, 3);

        var all = Physics2D.RaycastAll(Vector2.Zero, new Vector2(1, 1), 50f);
        // Far was created first, so this order can only come from sorting by distance.
        Assert.Equal(new[] { "Near", "Far" }, all.Select(h => h.collider!.gameObject.name));
        // The circle begins at 3.743, so the two lengths 3.5 and 3.8 bracket it closely.
        Assert.False(Physics2D.Raycast(Vector2.Zero, new Vector2(1, 1), 3.5f)); // too short
        Assert.True(Physics2D.Raycast(Vector2.Zero, new Vector2(1, 1), 3.8f));
    }

    [Fact]
    public void A_zero_direction_is_a_point_query_and_a_ray_starting_inside_hits_at_distance_zero()
    {
        // Covers 1 to 3 on both axes: (2.5, 1.5) is inside and (4.5, 1.5) outside. With a zero
        // direction the length of 100 must not matter, and there is no direction to normalise.
        Box("Building", new Vector2(2, 2), new Vector2(2, 2), LayerMask.Building);
        var point = Physics2D.Raycast(new Vector2(2.5f, 1.5f), Vector2.Zero, 100f, 1 << LayerMask.Building);
        Assert.Equal("Building", point.collider!.gameObject.name);
        Assert.Equal(0f, point.distance);
        Assert.False(Physics2D.Raycast(new Vector2(4.5f, 1.5f), Vector2.Zero, 100f));

        // Starts at the box's centre. The hit is the start itself, not the point (2, 1) where the
        // ray leaves the box.
        var inside = Physics2D.Raycast(new Vector2(2, 2), -Vector2.UnitY, 10f);
        Assert.Equal(0f, inside.distance);
        Assert.Equal(new Vector2(2, 2), inside.point);
    }

    [Fact]
    public void Of_overlapping_colliders_under_a_point_the_one_nearest_the_camera_is_first_then_the_oldest()
    {
        var a = Box("A", Vector2.Zero, new Vector2(2, 2), LayerMask.Building);
        var b = Box("B", new Vector2(0.5f, 0), new Vector2(2, 2), LayerMask.Building);
        // A covers x from -1 to 1 and B from -0.5 to 1.5, so 0.2 lies in both. Their z is equal,
        // which leaves age to decide.
        Assert.Same(a, Physics2D.Raycast(new Vector2(0.2f, 0), Vector2.Zero).collider);
        // A smaller z is nearer the camera, so B now comes before the older A, for the point
        // overlap as well as for the ray.
        b.transform.position = new Vector3(0.5f, 0, -1f);
        Assert.Same(b, Physics2D.Raycast(new Vector2(0.2f, 0), Vector2.Zero).collider);
        Assert.Same(b, Physics2D.OverlapPoint(new Vector2(0.2f, 0)));
    }

    [Fact]
    public void Queries_see_transforms_moved_since_the_last_step_and_skip_disabled_colliders()
    {
        var box = Box("Box", Vector2.Zero, Vector2.One);
        Assert.NotNull(Physics2D.OverlapPoint(Vector2.Zero));
        box.transform.position = new Vector3(10, 0, 0);
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        // The moved box covers 9.5 to 10.5 in x and -0.5 to 0.5 in y, so the point is just inside
        // its corner.
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(10.4f, 0.4f)));
        // A new size must reach the query too: the right edge goes from 10.5 to 11.5, which takes
        // in 11.4.
        box.size = new Vector2(3, 3);
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(11.4f, 0)));
        box.enabled = false;
        Assert.Null(Physics2D.OverlapPoint(new Vector2(10, 0)));
        // This ray would run into the box at x = 8.5 if disabled colliders still counted.
        Assert.False(Physics2D.Raycast(new Vector2(0, 0), Vector2.UnitX));
    }

    [Fact]
    public void Queries_see_moves_of_any_ancestor_layer_changes_and_activation_without_a_step()
    {
        // The unit hangs two levels below the root. The moves are made on its ancestors and not on
        // its own transform, so a collider that watched just its own object would be found in the
        // old place.
        var root = new GameObject("Root");
        var middle = new GameObject("Middle");
        middle.transform.SetParent(root.transform, false);
        var unit = Circle("Unit", Vector2.Zero, 0.5f, LayerMask.Enemy);
        unit.transform.SetParent(middle.transform, false);
        Assert.Same(unit, Physics2D.OverlapPoint(Vector2.Zero));

        root.transform.position = new Vector3(5, 0, 0);
        Assert.Same(unit, Physics2D.OverlapPoint(new Vector2(5, 0)));
        // The offsets add up: the root at (5, 0) and the middle at (0, 3) put the unit at (5, 3).
        middle.transform.localPosition = new Vector3(0, 3, 0);
        Assert.Same(unit, Physics2D.OverlapPoint(new Vector2(5, 3)));

        unit.gameObject.layer = LayerMask.Player;
        Assert.Null(Physics2D.OverlapPoint(new Vector2(5, 3), 1 << LayerMask.Enemy));
        Assert.Same(unit, Physics2D.OverlapPoint(new Vector2(5, 3), 1 << LayerMask.Player));

        // moved while inactive: seen where it is once active again
        middle.SetActive(false);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(5, 3)));
        // Moves the root while the unit is inactive. Once active it must be at (-4, 0) + (0, 3) =
        // (-4, 3), not where it was when it was switched off.
        root.transform.position = new Vector3(-4, 0, 0);
        middle.SetActive(true);
        Assert.Same(unit, Physics2D.OverlapPoint(new Vector2(-4, 3)));

        // taken out from under the root: the root's later moves leave it where it is
        unit.transform.SetParent(null, true);
        root.transform.position = new Vector3(20, 0, 0);
        Assert.Same(unit, Physics2D.OverlapPoint(new Vector2(-4, 3)));
        EngineObject.Destroy(unit.gameObject);
        _host.Step(0.02f);
        // The unit has been destroyed by the step above; moving its former ancestor must not bring
        // it back into the queries.
        root.transform.position = Vector3.Zero;
        Assert.Null(Physics2D.OverlapPoint(new Vector2(-4, 3)));
    }

    [Fact]
    public void Shapes_follow_turned_and_scaled_parents_and_re_parenting()
    {
        var parent = new GameObject("Parent");
        parent.transform.position = new Vector3(3, 1, 0);
        parent.transform.localEulerAngles = new Vector3(0, 0, 90);
        parent.transform.localScale = new Vector3(2, 2, 1);
        var child = Circle("Child", Vector2.Zero, 0.25f);
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = new Vector3(1, 0, 0);
        var world = child.transform.position;
        Assert.Equal(3f, world.X, 4); // (1,0) scaled by 2 and turned a quarter: (0,2), then moved by (3,1)
        Assert.Equal(3f, world.Y, 4);
        // The scaled circle has radius 0.5 around (3, 3) and reaches y = 3.5. Without the parent's
        // scale it would end at 3.25 and miss this point.
        Assert.Same(child, Physics2D.OverlapPoint(new Vector2(3, 3.45f))); // radius 0.25 x 2
        Assert.Null(Physics2D.OverlapPoint(new Vector2(5, 1)));

        // Without the turn, the local (1, 0) is only doubled to (2, 0), and the child moves to (3
        // + 2, 1) = (5, 1), which was empty before.
        parent.transform.localEulerAngles = Vector3.Zero;
        Assert.Same(child, Physics2D.OverlapPoint(new Vector2(5, 1)));

        var other = new GameObject("Other");
        other.transform.position = new Vector3(-10, 0, 0);
        // Passing false keeps the local position (1, 0) instead of the world one, so under the new
        // parent the child lands at -10 + 1 = -9.
        child.transform.SetParent(other.transform, false);
        Assert.Same(child, Physics2D.OverlapPoint(new Vector2(-9, 0)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(5, 1)));
    }

    [Fact]
    public void Overlap_circle_variants_agree_and_filter_by_mask()
    {
        Circle("E1", new Vector2(1, 0), 0.5f, LayerMask.Enemy);
        // The centre is outside the query radius of 2, but the near edge is at 2.4 - 0.5 = 1.9, so
        // the circle counts as overlapping.
        Circle("E2", new Vector2(0, 2.4f), 0.5f, LayerMask.Enemy);
        Circle("P1", new Vector2(-1, 0), 0.5f, LayerMask.Player);
        Box("Far", new Vector2(5, 5), Vector2.One, LayerMask.Enemy);
        int enemies = LayerMask.GetMask("Enemy");

        var all = Physics2D.OverlapCircleAll(Vector2.Zero, 2f, enemies).Select(c => c.gameObject.name).ToArray();
        Assert.Equal(new[] { "E1", "E2" }, all);
        Assert.Equal("E1", Physics2D.OverlapCircle(Vector2.Zero, 2f, enemies)!.gameObject.name);
        Assert.Equal(3, Physics2D.OverlapCircleAll(Vector2.Zero, 2f).Length);

        // Two colliders match but there is room for one: the call fills the buffer, returns the
        // number written and does not throw.
        var buffer = new Collider2D[1];
        Assert.Equal(1, Physics2D.OverlapCircleNonAlloc(Vector2.Zero, 2f, buffer, enemies));
        Assert.Equal("E1", buffer[0].gameObject.name);
        // The nearest circles begin 0.5 from the origin, so a radius of 0.4 reaches none of them.
        Assert.Null(Physics2D.OverlapCircle(Vector2.Zero, 0.4f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics2D.OverlapCircle(Vector2.Zero, -1f));
    }

    [Fact]
    public void Overlap_box_and_point_use_offset_and_scale()
    {
        var box = Box("Area", new Vector2(10, 0), new Vector2(2, 1));
        box.offset = new Vector2(1, 0);
        box.transform.localScale = new Vector3(2, 3, 1);
        // centre 10 + 1*2 = 12, size 4 x 3
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(13.9f, 1.4f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(9.9f, 0)));
        // The query box also takes a full size: 9 + 1.1 = 10.1 passes the area's edge at 10, while
        // 9 + 0.9 = 9.9 falls short of it.
        Assert.Same(box, Physics2D.OverlapBox(new Vector2(9, 0), new Vector2(2.2f, 1)));
        Assert.Null(Physics2D.OverlapBox(new Vector2(9, 0), new Vector2(1.8f, 1)));

        var b = box.bounds;
        Assert.Equal(new Vector3(12, 0, 0), b.center);
        // Extents are half the size, with no depth in z. The border belongs to the bounds: y =
        // -1.5 is contained and -1.6 is not.
        Assert.Equal(new Vector3(2, 1.5f, 0), b.extents);
        Assert.True(b.Contains(new Vector3(10, -1.5f, 0)));
        Assert.False(b.Contains(new Vector3(10, -1.6f, 0)));
    }

    [Fact]
    public void Long_rays_cross_many_grid_cells_and_reach_large_colliders()
    {
        var world = PhysicsWorld2D.Get();
        // Small cells make the way long: the dot at (30, 30) is 60 cells off along each axis.
        world.cellSize = 0.5f;
        Box("Wall", new Vector2(-40, 30), new Vector2(1, 200)); // far too big for the grid: tested directly
        Circle("Dot", new Vector2(30, 30), 0.1f);
        var toDot = Physics2D.Raycast(Vector2.Zero, new Vector2(1, 1));
        Assert.Equal("Dot", toDot.collider!.gameObject.name);
        var toWall = Physics2D.Raycast(Vector2.Zero, -Vector2.UnitX, 50f);
        // The wall is 1 wide around x = -40, so its near face is at -39.5. It spans y from -70 to
        // 130 and thus crosses the ray at y = 0.
        Assert.Equal(39.5f, toWall.distance, 3);
        // Nothing lies that way, and no length is given: the search still has to come to an end
        // and report a miss.
        Assert.False(Physics2D.Raycast(Vector2.Zero, -Vector2.UnitY));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.3f)]
    [InlineData(2.5f)]
    public void Circle_queries_small_and_wide_find_what_testing_every_collider_finds_through_moves_and_layer_changes(float cellSize)
    {
        PhysicsWorld2D.Get().cellSize = cellSize;
        int[] layers = [LayerMask.Default, LayerMask.Player, LayerMask.Enemy, LayerMask.Projectile, LayerMask.Zone];
        // The fixed seed gives the same scene and moves on each run, so a failure can be repeated.
        var rng = new Random(11);
        float Next(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        var colliders = new List<Collider2D>();
        for (int i = 0; i < 240; i++)
        {
            var at = new Vector2(Next(-30, 30), Next(-20, 20));
            int layer = layers[rng.Next(layers.Length)];
            // a few are far too large for the grid's cells
            float size = i % 40 == 0 ? Next(8, 30) : Next(0.05f, 1.5f);
            colliders.Add(i % 2 == 0 ? Circle("C" + i, at, size / 2, layer) : Box("B" + i, at, new Vector2(size, Next(0.05f, 1.5f)), layer));
        }

        // Has room for every collider, so the unordered query is never cut short by the buffer.
        var buffer = new Collider2D[colliders.Count];
        for (int round = 0; round < 40; round++)
        {
            // most rounds: many drift a little (mostly keeping their cells); some rounds: everything jumps
            bool jump = round % 8 == 7;
            // Inactive colliders are moved and change layers as well, so one that is switched on
            // again must be found by its current state.
            foreach (var c in colliders)
            {
                var t = c.transform;
                if (jump) t.position = new Vector3(Next(-30, 30), Next(-20, 20), 0);
                else if (rng.Next(3) > 0) t.position += new Vector3(Next(-0.2f, 0.2f), Next(-0.2f, 0.2f), 0);
                if (rng.Next(25) == 0) c.gameObject.layer = layers[rng.Next(layers.Length)];
                if (rng.Next(40) == 0) c.gameObject.SetActive(!c.gameObject.activeSelf);
            }
            // Three rounds in four query without a step after the moves, so the world has to catch
            // up within the query.
            if (round % 4 == 0) _host.Step(0.02f);

            for (int q = 0; q < 12; q++)
            {
                var point = new Vector2(Next(-35, 35), Next(-25, 25));
                float radius = q % 3 == 0 ? Next(0f, 1.5f) : Next(3f, 25f);
                // The mask goes by q % 4 and the radius by q % 3, so over the 12 queries each kind
                // of mask meets a small radius once and a wide one twice.
                int mask = (q % 4) switch
                {
                    0 => 1 << layers[rng.Next(layers.Length)],
                    1 => (1 << LayerMask.Player) | (1 << LayerMask.Enemy),
                    2 => (1 << LayerMask.Default) | (1 << LayerMask.Enemy) | (1 << LayerMask.Projectile) | (1 << LayerMask.Zone),
                    _ => Physics2D.AllLayers,
                };
                // Keeps creation order, and the next check compares sequences: OverlapCircleAll
                // must return the oldest first. The unordered variant is compared as a set.
                var expected = colliders.Where(c => c.isActiveAndEnabled && (mask & (1 << c.gameObject.layer)) != 0 && Overlaps(c, point, radius)).ToList();
                Assert.Equal(expected, Physics2D.OverlapCircleAll(point, radius, mask));
                // Only the first n entries belong to this query; those after them may be left from
                // an earlier one.
                int n = PhysicsWorld2D.Get().OverlapCircleUnordered(point, radius, buffer, mask);
                Assert.Equal(expected.ToHashSet(), buffer.Take(n).ToHashSet());
            }
        }

        // Works from position and size alone, which holds because these colliders have no parent,
        // turn, scale or offset. For a box it clamps the point to the box to get the nearest spot:
        // half size 1 at the origin and point (4, 0) give (1, 0), so a radius of 3 just touches.
        static bool Overlaps(Collider2D c, Vector2 point, float radius)
        {
            var p = new Vector2(c.transform.position.X, c.transform.position.Y);
            if (c is CircleCollider2D circle) return Vector2.Distance(p, point) <= circle.radius + radius;
            var half = ((BoxCollider2D)c).size / 2;
            var nearest = Vector2.Clamp(point, p - half, p + half);
            return Vector2.Distance(nearest, point) <= radius;
        }
    }

    [Fact]
    public void Layer_names_map_both_ways_and_unknown_names_throw()
    {
        Assert.Equal(5, LayerMask.NameToLayer("UI"));
        Assert.Equal(64, LayerMask.GetMask("Building"));
        Assert.Equal((1 << LayerMask.Player) | (1 << LayerMask.Wall), LayerMask.GetMask("Player", "Wall"));
        Assert.Equal("Fence", LayerMask.LayerToName(LayerMask.Fence));
        // A number without a name gives an empty string, whereas an unknown name throws, with that
        // name in the message.
        Assert.Equal("", LayerMask.LayerToName(31));
        var e = Assert.Throws<KeyNotFoundException>(() => LayerMask.NameToLayer("Enemies"));
        Assert.Contains("Enemies", e.Message);
        LayerMask mask = LayerMask.GetMask("Enemy");
        // Contains takes a layer number, not a mask, so nothing is shifted here.
        Assert.True(mask.Contains(LayerMask.Enemy));
        Assert.False(mask.Contains(LayerMask.Player));
    }
}
