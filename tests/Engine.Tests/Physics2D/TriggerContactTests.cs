/*
 * Checks when contacts between 2D colliders begin and end, and which handlers hear of them. Tests
 * build objects that carry a collider and a handler, move or change them, step the host and then
 * look at what the handlers noted. TriggerLog writes lines into one list per test, while PairCount
 * keeps a running total for the comparison with a loop over all pairs. Both objects of a contact
 * are told, so one contact normally makes two lines. An enter waits for a physics step, but
 * switching a collider off reports the exit at once.
 */
using System.Numerics;
using Engine.Physics2D;

namespace Engine.Tests.Physics2DTests;

// inside Engine.* the bare name would mean the namespace
using Physics2D = Engine.Physics2D.Physics2D;

/// <summary>Writes "self enter other" / "self exit other" lines into a shared list.</summary>
public sealed class TriggerLog : Component, ITriggerHandler2D
{
    /// <summary>
    /// Stays null until a test sets it, and then nothing is written. The objects of a test share
    /// one list, so it also shows the order between them.
    /// </summary>
    public List<string>? sink;
    public Action<Collider2D>? onEnter;

    public void OnTriggerEnter2D(Collider2D other)
    {
        // The line is written before onEnter runs. The callback may destroy the other object,
        // which raises the exit inside this call, and the log must show the enter first.
        sink?.Add($"{gameObject.name} enter {other.gameObject.name}");
        onEnter?.Invoke(other);
    }

    public void OnTriggerExit2D(Collider2D other) => sink?.Add($"{gameObject.name} exit {other.gameObject.name}");
}

/// <summary>Implements only the enter callback (exit has a default).</summary>
public sealed class EnterOnly : Component, ITriggerHandler2D
{
    public int enters;
    public void OnTriggerEnter2D(Collider2D other) => enters++;
}

/// <summary>
/// Fails on every enter, to show that the exception ends in the host's log and the remaining
/// handlers are still called.
/// </summary>
public sealed class ThrowingHandler : Component, ITriggerHandler2D
{
    public void OnTriggerEnter2D(Collider2D other) => throw new InvalidOperationException("handler failed");
}

public class TriggerContactTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly List<string> _log = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each frame lasts exactly one fixed step, so at time scale 1 the tests can count physics
    /// steps by counting calls.
    /// </summary>
    private void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) _host.Step(Clock.FixedStep);
    }

    /// <summary>
    /// Returns the object, as these tests move, disable and destroy whole objects. The TriggerLog
    /// is the first handler on it; those a test adds come later.
    /// </summary>
    private GameObject Box(string name, Vector2 at, Vector2 size, bool trigger)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(at, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = trigger;
        go.AddComponent<TriggerLog>().sink = _log;
        return go;
    }

    private GameObject Circle(string name, Vector2 at, float radius, bool trigger)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(at, 0);
        var c = go.AddComponent<CircleCollider2D>();
        c.radius = radius;
        c.isTrigger = trigger;
        go.AddComponent<TriggerLog>().sink = _log;
        return go;
    }

    /// <summary>
    /// Covers the three pairings with at least one trigger. With two triggers there must still be
    /// one contact, not one for each trigger.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_circle_moving_through_a_box_enters_then_exits_once(bool boxTrigger, bool circleTrigger)
    {
        Box("Box", Vector2.Zero, new Vector2(2, 2), boxTrigger);
        var circle = Circle("Ball", new Vector2(-4, 0), 0.5f, circleTrigger);
        // Goes from x = -4 to 4 in steps of 0.1. The shapes touch while x is within 1 + 0.5 = 1.5
        // of the centre, about 30 steps in a row, which must give a single enter.
        for (int i = 0; i <= 80; i++)
        {
            circle.transform.position = new Vector3(-4 + i * 0.1f, 0, 0);
            Step();
        }
        // The box is the older collider and is told first, on the exit as well as on the enter.
        Assert.Equal(new[] { "Box enter Ball", "Ball enter Box", "Box exit Ball", "Ball exit Box" }, _log);
    }

    [Fact]
    public void The_enter_comes_on_the_first_fixed_step_of_overlap_and_the_exit_on_the_first_step_after()
    {
        Box("Box", Vector2.Zero, new Vector2(2, 2), true);
        // The right side of the ball is at -1.6 + 0.5 = -1.1, which leaves a gap of 0.1 to the
        // box's edge at -1.
        var ball = Circle("Ball", new Vector2(-1.6f, 0), 0.5f, false);
        Step();
        Assert.Empty(_log);
        ball.transform.position = new Vector3(-1.5f, 0, 0); // touching the edge counts
        Assert.Empty(_log); // nothing until the physics step runs
        Step();
        Assert.Equal(2, _log.Count);
        // A gap of 0.01 is enough to end the contact: the test for leaving has no margin over the
        // one for entering.
        ball.transform.position = new Vector3(-1.51f, 0, 0);
        Step();
        Assert.Equal(4, _log.Count);
    }

    [Fact]
    public void Scale_of_the_transform_and_its_parents_scales_the_shapes()
    {
        var parent = new GameObject("Parent");
        parent.transform.localScale = new Vector3(2, 2, 1);
        // Under the doubled parent the radius becomes 0.5 x 2 = 1.
        var zone = Circle("Zone", Vector2.Zero, 0.5f, true);
        zone.transform.SetParent(parent.transform, false);
        zone.transform.localScale = new Vector3(-1, 1, 1); // mirrored sprites keep their size
        var ball = Box("Ball", new Vector2(1.4f, 0), new Vector2(0.5f, 0.5f), false);
        Step();
        Assert.Empty(_log); // 1.4 - 0.25 = 1.15 > radius 1
        // The near edge is now at 1.2 - 0.25 = 0.95, inside the radius of 1.
        ball.transform.position = new Vector3(1.2f, 0, 0);
        Step();
        Assert.Contains("Zone enter Ball", _log);
    }

    /// <summary>
    /// The ways a collider can drop out of the world: by itself or with its object, switched off or
    /// destroyed, at once or through Destroy.
    /// </summary>
    public enum Removal { DisableCollider, DeactivateObject, DestroyObject, DestroyCollider, DestroyImmediate }

    [Theory]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DeactivateObject)]
    [InlineData(Removal.DestroyObject)]
    [InlineData(Removal.DestroyCollider)]
    [InlineData(Removal.DestroyImmediate)]
    public void Removing_a_collider_inside_a_trigger_raises_exit_on_both_sides(Removal how)
    {
        Box("Zone", Vector2.Zero, new Vector2(4, 4), true);
        var unit = Circle("Unit", Vector2.Zero, 0.5f, false);
        Step();
        Assert.Equal(new[] { "Zone enter Unit", "Unit enter Zone" }, _log);
        _log.Clear();

        switch (how)
        {
            case Removal.DisableCollider: unit.GetComponent<CircleCollider2D>()!.enabled = false; break;
            case Removal.DeactivateObject: unit.SetActive(false); break;
            case Removal.DestroyObject: EngineObject.Destroy(unit); break;
            case Removal.DestroyCollider: EngineObject.Destroy(unit.GetComponent<CircleCollider2D>()); break;
            case Removal.DestroyImmediate: EngineObject.DestroyImmediate(unit); break;
        }
        // Gives Destroy time to take effect, and lets the extra steps show that the exit is not
        // reported a second time.
        Step(3);
        // Together with the two lines below this means exactly one exit per side, with the order
        // between them left open.
        Assert.Equal(2, _log.Count);
        Assert.Contains("Zone exit Unit", _log);
        Assert.Contains("Unit exit Zone", _log);
        // Only the zone is left. A collider that is merely disabled or inactive drops out of the
        // count like a destroyed one.
        Assert.Equal(1, PhysicsWorld2D.Get().colliderCount);
    }

    [Fact]
    public void Disabling_reports_the_exit_at_once_and_enabling_again_enters_again()
    {
        var zone = Box("Zone", Vector2.Zero, new Vector2(4, 4), true);
        Circle("Unit", Vector2.Zero, 0.5f, false);
        Step();
        _log.Clear();
        var col = zone.GetComponent<BoxCollider2D>()!;
        col.enabled = false;
        // No step has run since the collider was disabled, so these lines were written within the
        // assignment itself.
        Assert.Equal(new[] { "Zone exit Unit", "Unit exit Zone" }, _log);
        // The point is inside the zone, which reaches 2, but outside the unit's radius of 0.5, so
        // null shows that the zone is gone from the queries too.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1.5f, 1.5f)));
        _log.Clear();
        // The pair has already been ended, so the next step must not report the exit again.
        Step();
        Assert.Empty(_log);
        col.enabled = true;
        Step();
        Assert.Equal(new[] { "Zone enter Unit", "Unit enter Zone" }, _log);
    }

    [Fact]
    public void Two_solid_colliders_report_nothing()
    {
        Box("A", Vector2.Zero, Vector2.One, false);
        Circle("B", Vector2.Zero, 1, false);
        Step(3);
        Assert.Empty(_log);
    }

    [Fact]
    public void Colliders_of_one_object_do_not_touch_each_other()
    {
        // The box is a trigger and both colliders sit at the object's position, so only their
        // common owner keeps them from making a contact.
        var go = Box("Unit", Vector2.Zero, Vector2.One, true);
        go.AddComponent<CircleCollider2D>();
        Step(2);
        Assert.Empty(_log);
    }

    [Fact]
    public void The_layer_matrix_filters_contacts_and_ends_touching_pairs()
    {
        var zone = Box("Zone", Vector2.Zero, new Vector2(4, 4), true);
        zone.layer = LayerMask.Zone;
        var unit = Circle("Unit", Vector2.Zero, 0.5f, false);
        unit.layer = LayerMask.Enemy;

        Physics2D.IgnoreLayerCollision(LayerMask.Zone, LayerMask.Enemy);
        // Asks with the layers swapped: the rule belongs to the pair, in either order.
        Assert.True(Physics2D.GetIgnoreLayerCollision(LayerMask.Enemy, LayerMask.Zone));
        Step(2);
        Assert.Empty(_log);

        // Nothing moves here, so the enter must come from the changed rule alone.
        Physics2D.IgnoreLayerCollision(LayerMask.Enemy, LayerMask.Zone, false);
        Step();
        Assert.Equal(2, _log.Count);

        // ignoring the pair while it touches ends the contact
        Physics2D.IgnoreLayerCollision(LayerMask.Zone, LayerMask.Enemy);
        Step();
        // Skips the two enter lines that are still in the log.
        Assert.Equal(new[] { "Zone exit Unit", "Unit exit Zone" }, _log.Skip(2));

        // so does moving the unit to a layer the zone ignores while it stays inside
        Physics2D.ResetLayerCollisions();
        Step();
        _log.Clear();
        // The unit is still on the Enemy layer, so this rule does not concern it until the next
        // line moves it to Player.
        Physics2D.IgnoreLayerCollision(LayerMask.Zone, LayerMask.Player);
        unit.layer = LayerMask.Player;
        Step();
        Assert.Equal(new[] { "Zone exit Unit", "Unit exit Zone" }, _log);
        // Layers run from 0 to 31, one for each bit of an int mask, so 32 is the first number out
        // of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics2D.IgnoreLayerCollision(32, 0));
    }

    [Fact]
    public void Contacts_wait_while_game_time_is_paused()
    {
        Box("Zone", Vector2.Zero, new Vector2(4, 4), true);
        Circle("Unit", Vector2.Zero, 0.5f, false);
        // The host keeps stepping, but no game time passes and the physics does not run. The
        // contact is put off, not lost: one step at normal speed reports it.
        _host.Clock.timeScale = 0f;
        Step(5);
        Assert.Empty(_log);
        _host.Clock.timeScale = 1f;
        Step();
        Assert.Equal(2, _log.Count);
    }

    [Fact]
    public void Only_enabled_handlers_hear_contacts_and_a_throwing_one_does_not_stop_the_others()
    {
        var zone = Box("Zone", Vector2.Zero, new Vector2(4, 4), true);
        zone.AddComponent<ThrowingHandler>();
        // Added after the throwing handler, so its count of 1 shows that the calls went on past
        // the exception.
        var enterOnly = zone.AddComponent<EnterOnly>();
        var muted = zone.AddComponent<EnterOnly>();
        muted.enabled = false;
        Circle("Unit", Vector2.Zero, 0.5f, false);
        Step();
        Assert.Equal(1, enterOnly.enters);
        Assert.Equal(0, muted.enters);
        Assert.Contains(_host.Log.Entries, e => e.type == LogType.Exception && e.message.Contains("handler failed"));
        // Unit, the second side of the contact, is told as well, although a handler on the first
        // side threw.
        Assert.Equal(new[] { "Zone enter Unit", "Unit enter Zone" }, _log);
    }

    [Fact]
    public void A_contact_that_ends_inside_an_enter_handler_never_leaves_an_exit_without_its_enter()
    {
        // the zone (older collider, heard first) destroys the projectile as soon as it enters
        var zone = Box("Zone", Vector2.Zero, new Vector2(4, 4), true);
        var bullet = Circle("Bullet", Vector2.Zero, 0.2f, true);
        // Runs in the middle of reporting the contact, after the zone has been told and before the
        // bullet has.
        zone.GetComponent<TriggerLog>()!.onEnter = other => EngineObject.DestroyImmediate(other.gameObject);
        Step(2);
        // The zone had its enter, so it gets the exit. The bullet was destroyed before its own
        // enter and must hear neither.
        Assert.Equal(new[] { "Zone enter Bullet", "Zone exit Bullet" }, _log);
        Assert.True(bullet.IsDestroyed);
    }

    /// <summary>
    /// For a circle, size.X is the radius; for a box, size is the full width and height. Touches
    /// depends on this difference. At is read from the transform on each use, so it follows the
    /// moves.
    /// </summary>
    private sealed record Body(GameObject go, bool trigger, bool circle, Vector2 size)
    {
        public Vector2 At => new(go.transform.position.X, go.transform.position.Y);
    }

    [Fact]
    public void Many_moving_colliders_match_a_brute_force_count()
    {
        var world = PhysicsWorld2D.Get();
        var rng = new Random(7);
        var bodies = new List<Body>();
        var counter = new PairCounter();
        for (int i = 0; i < 300; i++)
        {
            var go = new GameObject("c" + i);
            // The two remainders are independent, so circles and boxes, triggers and solids come
            // in all four combinations every six objects.
            bool trigger = i % 3 == 0, circle = i % 2 == 0;
            Vector2 size;
            if (circle)
            {
                var c = go.AddComponent<CircleCollider2D>();
                c.radius = 0.2f + (float)rng.NextDouble() * 0.6f;
                c.isTrigger = trigger;
                size = new Vector2(c.radius);
            }
            else
            {
                var b = go.AddComponent<BoxCollider2D>();
                b.size = new Vector2(0.2f + (float)rng.NextDouble(), 0.2f + (float)rng.NextDouble());
                b.isTrigger = trigger;
                size = b.size;
            }
            go.AddComponent<PairCount>().counter = counter;
            bodies.Add(new Body(go, trigger, circle, size));
        }
        // an area far larger than the grid takes per collider
        var area = new GameObject("area");
        var areaBox = area.AddComponent<BoxCollider2D>();
        areaBox.size = new Vector2(12, 12);
        areaBox.isTrigger = true;
        area.AddComponent<PairCount>().counter = counter;
        bodies.Add(new Body(area, true, false, areaBox.size));

        // first everything moves at once (the grid is rebuilt), then a few at a time (the grid is patched)
        for (int frame = 0; frame < 12; frame++)
        {
            // In the first four frames all 300 move. After that each has a chance of 1 in 30,
            // about ten per frame, so most contacts must last without being reported again. The
            // area stays at the origin.
            foreach (var o in bodies)
                if (o.go != area && (frame < 4 || rng.Next(30) == 0))
                    o.go.transform.position = new Vector3((float)rng.NextDouble() * 20 - 10, (float)rng.NextDouble() * 20 - 10, 0);
            Step();
            int expected = 0;
            // Starting j after i visits each pair once. Pairs of two solids are left out because
            // they make no contact.
            for (int i = 0; i < bodies.Count; i++)
                for (int j = i + 1; j < bodies.Count; j++)
                    if ((bodies[i].trigger || bodies[j].trigger) && Touches(bodies[i], bodies[i].At, bodies[j], bodies[j].At)) expected++;
            Assert.True(expected > 20, $"only {expected} contacts: the scene is too sparse to test anything");
            // The counter sums enters and exits since the first frame, so a single one missed or
            // doubled would still show in later frames.
            Assert.Equal(expected, counter.touching);

            // overlap queries agree with the same brute force
            var probe = new Vector2((float)rng.NextDouble() * 10 - 5, (float)rng.NextDouble() * 10 - 5);
            // Stands for the query circle of radius 1.5. The area only fills the object's place:
            // Touches is given the centre separately and reads neither the object nor the trigger
            // flag.
            var probeBody = new Body(area, false, true, new Vector2(1.5f));
            var hits = world.OverlapCircleAll(probe, 1.5f).Select(c => c.gameObject).ToHashSet();
            // Trigger or solid makes no difference here: the query is expected to return both
            // kinds.
            var want = bodies.Where(o => Touches(o, o.At, probeBody, probe)).Select(o => o.go).ToHashSet();
            Assert.NotEmpty(want);
            Assert.True(want.SetEquals(hits), $"frame {frame}: {want.Count} expected, {hits.Count} found");
        }
    }

    /// <summary>
    /// The reference answer, in which shapes that just meet count as touching. Two circles compare
    /// the distance with the sum of the radii; two boxes need overlap on both axes, so widths 1 and
    /// 2 touch up to 1.5 between centres.
    /// </summary>
    private static bool Touches(Body a, Vector2 ca, Body b, Vector2 cb)
    {
        if (a.circle && b.circle) return Vector2.Distance(ca, cb) <= a.size.X + b.size.X;
        if (!a.circle && !b.circle)
            return MathF.Abs(ca.X - cb.X) <= (a.size.X + b.size.X) / 2 && MathF.Abs(ca.Y - cb.Y) <= (a.size.Y + b.size.Y) / 2;
        // Puts the circle first whichever way the pair came, so the mixed case is written once.
        var (circ, cc, box, bc) = a.circle ? (a, ca, b, cb) : (b, cb, a, ca);
        // The box's nearest point to the circle's centre. For a 2 x 2 box at the origin and a
        // circle at (2, 2) it is (1, 1), 1.41 away, so a radius of 1 misses although the outlines'
        // bounds meet.
        var q = Vector2.Clamp(cc, bc - box.size / 2, bc + box.size / 2);
        return Vector2.Distance(cc, q) <= circ.size.X;
    }
}

/// <summary>
/// A class, so that all the PairCount components add to the same total.
/// </summary>
public sealed class PairCounter { public int touching; }

/// <summary>Counts live contacts; both sides hear each one, so only the side with the smaller name counts it.</summary>
public sealed class PairCount : Component, ITriggerHandler2D
{
    /// <summary>
    /// Set by the test right after the component is added, and needed before the first step can
    /// report a contact.
    /// </summary>
    public PairCounter counter = null!;
    public void OnTriggerEnter2D(Collider2D other) => Bump(+1, other);
    public void OnTriggerExit2D(Collider2D other) => Bump(-1, other);

    private void Bump(int d, Collider2D other)
    {
        // Needs unique names, since with equal ones neither side would count. For "area" and "c5"
        // only area does, on the enter and on the exit alike, so the total goes back down by what
        // it went up.
        if (string.CompareOrdinal(gameObject.name, other.gameObject.name) < 0) counter.touching += d;
    }
}
