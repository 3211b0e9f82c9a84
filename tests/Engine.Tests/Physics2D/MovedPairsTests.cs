using System.Numerics;
using Engine.Physics2D;

namespace Engine.Tests.Physics2DTests;

/// <summary>Writes "frame self enter other" lines, and may act on the other side as it hears it (as the game's zones do).</summary>
public sealed class ContactScript : Component, ITriggerHandler2D
{
    public List<string> sink = null!;
    public Func<int> frame = null!;
    public Action<Collider2D>? onEnter;

    public void OnTriggerEnter2D(Collider2D other)
    {
        sink.Add($"{frame()} {gameObject.name} enter {other.gameObject.name}");
        onEnter?.Invoke(other);
    }

    public void OnTriggerExit2D(Collider2D other) => sink.Add($"{frame()} {gameObject.name} exit {other.gameObject.name}");
}

/// <summary>
/// A contact step that tests only the pairs with a moved or changed collider hears what a step testing every pair
/// hears: the same enters and exits, in the same order, frame by frame.
/// </summary>
public class MovedPairsTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_world_where_few_colliders_move_hears_the_contacts_a_step_testing_every_pair_hears(int seed)
    {
        var everyPair = Play(seed, movedOnly: false);
        var movedOnly = Play(seed, movedOnly: true);
        Assert.True(everyPair.Count > 300, $"only {everyPair.Count} calls: the scene tests too little");
        Assert.Equal(everyPair, movedOnly);
    }

    /// <summary>
    /// Still zones overlapping each other and units walking through them, and every way a collider can change
    /// without moving: switched off and on, its object hidden, its layer, trigger flag or size changed, its parent
    /// moved, destroyed and made anew in the freed slot, an oversized area for a while, the layer matrix changed,
    /// queries between steps, and handlers that switch off or move what enters.
    /// </summary>
    private static List<string> Play(int seed, bool movedOnly)
    {
        using var host = new EngineHost();
        var world = host.GetSystem<PhysicsWorld2D>();
        world.TestsMovedPairsOnly = movedOnly;
        var log = new List<string>();
        int frame = 0;
        var rng = new Random(seed);
        float Next(float range) => (float)rng.NextDouble() * range;

        var zones = new List<GameObject>();
        var container = new GameObject("Container");
        for (int i = 0; i < 10; i++)
        {
            var zone = Make("zone" + i, new Vector2(Next(8f) - 4f, Next(10f) - 5f), LayerMask.Zone);
            var box = zone.AddComponent<BoxCollider2D>();
            box.size = new Vector2(1f + Next(5f), 1f + Next(4f));
            box.isTrigger = true;
            // some zones send away or switch off what enters them
            var script = zone.GetComponent<ContactScript>()!;
            if (i == 3) script.onEnter = other => other.enabled = false;
            if (i == 6) script.onEnter = other => other.transform.position += new Vector3(0.7f, 0f, 0f);
            if (i == 8) zone.transform.SetParent(container.transform, true);
            zones.Add(zone);
        }
        var units = new List<GameObject>();
        int made = 0;
        GameObject Unit()
        {
            var unit = Make("unit" + made++, new Vector2(Next(10f) - 5f, Next(12f) - 6f), rng.Next(2) == 0 ? LayerMask.Player : LayerMask.Enemy);
            if (rng.Next(4) == 0) unit.transform.SetParent(container.transform, true);
            if (rng.Next(3) == 0)
            {
                var box = unit.AddComponent<BoxCollider2D>();
                box.size = new Vector2(0.3f + Next(0.5f), 0.3f + Next(0.5f));
                box.isTrigger = rng.Next(2) == 0;
            }
            else
            {
                var circle = unit.AddComponent<CircleCollider2D>();
                circle.radius = 0.15f + Next(0.35f);
                circle.isTrigger = rng.Next(3) == 0;
            }
            units.Add(unit);
            return unit;
        }
        for (int i = 0; i < 30; i++) Unit();
        GameObject? area = null;

        for (frame = 0; frame < 400; frame++)
        {
            // most units walk, a few stand still for the frame
            foreach (var unit in units)
                if (rng.Next(4) != 0) unit.transform.position += new Vector3(Next(0.2f) - 0.1f, Next(0.2f) - 0.1f, 0f);
            var some = units[rng.Next(units.Count)];
            switch (rng.Next(14))
            {
                case 0: some.GetComponent<Collider2D>()!.enabled ^= true; break;
                case 1: some.SetActive(!some.activeSelf); break;
                case 2: some.layer = some.layer == LayerMask.Player ? LayerMask.Enemy : LayerMask.Player; break;
                case 3: some.GetComponent<Collider2D>()!.isTrigger ^= true; break;
                case 4:
                    if (some.GetComponent<CircleCollider2D>() is { } circle) circle.radius = 0.15f + Next(0.35f);
                    else some.GetComponent<BoxCollider2D>()!.size = new Vector2(0.3f + Next(0.5f), 0.3f + Next(0.5f));
                    break;
                case 5: container.transform.position = new Vector3(Next(1f) - 0.5f, Next(1f) - 0.5f, 0f); break;
                case 6:
                    units.Remove(some);
                    EngineObject.DestroyImmediate(some);
                    Unit();
                    break;
                case 7: zones[rng.Next(zones.Count)].transform.localScale = new Vector3(0.8f + Next(0.4f), 1f, 1f); break;
                case 8:
                    if (area is null)
                    {
                        area = Make("area", Vector2.Zero, LayerMask.Zone);
                        var box = area.AddComponent<BoxCollider2D>();
                        box.size = new Vector2(11f, 11f);
                        box.isTrigger = true;
                    }
                    else
                    {
                        EngineObject.DestroyImmediate(area);
                        area = null;
                    }
                    break;
                case 9: world.IgnoreLayerCollision(LayerMask.Zone, LayerMask.Enemy, rng.Next(2) == 0); break;
                case 10: world.OverlapCircleAll(new Vector2(some.transform.position.X, some.transform.position.Y), 1f); break;
                case 11: zones[rng.Next(zones.Count)].SetActive(rng.Next(3) != 0); break;
            }
            host.Step(Clock.FixedStep);
        }
        return log;

        GameObject Make(string name, Vector2 at, int layer)
        {
            var go = new GameObject(name) { layer = layer };
            go.transform.position = new Vector3(at, 0f);
            var script = go.AddComponent<ContactScript>();
            script.sink = log;
            script.frame = () => frame;
            return go;
        }
    }
}
