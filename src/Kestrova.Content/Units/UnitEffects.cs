/*
 * Paints the small projectile sprites and registers factories for projectiles, lightning lines,
 * energy trails and the particle bursts listed in one table. Register does the painting once and
 * the factories capture the results, so objects of a kind share their sprite. The table feeds both
 * the registered addresses and EffectPools, so a new row reaches both. Projectile factories give
 * the BulletMaster its pool object and model, then add the parts that make up the behaviour. The
 * shared child and sprite helpers come from UnitTemplates.
 */
using System.Numerics;
using Engine;
using Engine.Physics2D;
using Vantrel;

namespace Kestrova.Content;

/// <summary>
/// The pooled objects of the fighting: projectiles (arrows, exploding stones, lightning sparks), lightning
/// lines, energy trails and the particle effects the units' feedbacks name.
/// </summary>
public static class UnitEffects
{
    /// <summary>
    /// The pool names are separate strings from the template addresses registered below, such as
    /// arrow and Projectiles/Arrow; code that pairs the two must follow a change to either.
    /// </summary>
    public const string ArrowPool = "arrow";
    public const string StonePool = "stone";
    public const string SparkPool = "spark";
    public const string LightningLinePool = "lightning_line";
    public const string EnergyTrailPool = "energy_trail";

    /// <summary>Effect pool names and how each bursts: count, speed, size, lifetime, colours.</summary>
    private static readonly (string name, int count, float speed, float size, float life, Color from, Color to)[] Bursts =
    [
        ("hit_spark", 6, 2.2f, 0.12f, 0.25f, UnitPalette.Cream, UnitPalette.Amber),
        ("blood_spark", 7, 2.0f, 0.12f, 0.3f, UnitPalette.Blaze, UnitPalette.Crimson),
        ("death_poof", 12, 1.6f, 0.22f, 0.5f, UnitPalette.Cream, UnitPalette.Iron),
        ("explosion_burst", 18, 1.2f, 0.28f, 0.45f, UnitPalette.Amber, UnitPalette.Blaze),
        ("shoot_puff", 4, 1.2f, 0.1f, 0.2f, UnitPalette.Cream, UnitPalette.Cream),
        ("slash_ring", 16, 1.0f, 0.14f, 0.3f, UnitPalette.Amber, UnitPalette.Cream),
        ("zap_burst", 8, 2.5f, 0.1f, 0.25f, UnitPalette.Sky, UnitPalette.Cream),
    ];

    /// <summary>
    /// Evaluated afresh on each enumeration, in table order; the names come without the Effects/
    /// prefix that Register adds to form the address.
    /// </summary>
    public static IEnumerable<string> EffectPools => Bursts.Select(b => b.name);

    /// <summary>
    /// The white sprite comes from the caller and is tinted for the projectile trails, so no
    /// separate trail art is painted.
    /// </summary>
    public static void Register(EngineHost host, Sprite white)
    {
        // Shapes are drawn in canvas coordinates around a centre of zero, with the arrow's tip
        // towards positive y; the last argument sets the size in the world.
        var arrow = Paint("arrow", 32, c =>
        {
            c.Paint(SpriteCanvas.Capsule(new(0f, -0.8f), new(0f, 0.5f), 0.07f), UnitPalette.Wood, UnitPalette.Outline, 0.06f);
            c.Paint(SpriteCanvas.Convex([new(-0.28f, 0.4f), new(0.28f, 0.4f), new(0f, 0.95f)]), UnitPalette.Steel, UnitPalette.Outline, 0.06f);
        }, 0.45f);
        var stone = Paint("stone", 32, c => c.Paint(SpriteCanvas.Polygon(Vector2.Zero, 0.75f, 7), UnitPalette.Iron, UnitPalette.Outline, 0.12f), 0.3f);
        var spark = Paint("spark", 32, c => c.Paint(SpriteCanvas.Circle(Vector2.Zero, 0.6f), UnitPalette.Sky, UnitPalette.Cream, 0.15f), 0.22f);
        var glow = Paint("energy", 32, c =>
        {
            c.Paint(SpriteCanvas.Circle(Vector2.Zero, 0.9f), UnitPalette.Sky.WithAlpha(0.35f));
            c.Paint(SpriteCanvas.Circle(Vector2.Zero, 0.5f), UnitPalette.Cream);
        }, 0.35f);

        host.Templates.Register("Projectiles/Arrow", () => Projectile("Arrow", arrow, exploding: false, trailSprite: white));
        host.Templates.Register("Projectiles/Stone", () => Projectile("Stone", stone, exploding: true, trailSprite: white));
        host.Templates.Register("Projectiles/Spark", () => ChainSpark(spark));
        host.Templates.Register("Effects/LightningLine", LightningLine);
        host.Templates.Register("Effects/EnergyTrail", () => EnergyTrail(glow));
        // The loop variable is new on each pass, so each factory keeps its own row even though it
        // runs after the loop has ended.
        foreach (var b in Bursts)
            host.Templates.Register("Effects/" + b.name, () => Burst(b.name, b.count, b.speed, b.size, b.life, b.from, b.to));
    }

    private static Sprite Paint(string name, int pixels, Action<SpriteCanvas> paint, float worldSize)
    {
        var c = new SpriteCanvas(pixels);
        paint(c);
        // Pixels per world unit: 32 pixels for a size of 0.45 gives about 71, so the 32 pixels
        // span 0.45 units. Raising the pixel count sharpens the sprite without enlarging it.
        return Engine.Sprite.Create(name, c.ToTexture(name), pixels / worldSize);
    }

    /// <summary>
    /// Shared by the arrow and the stone, which differ in sprite and in whether BulletExplode is
    /// added.
    /// </summary>
    private static GameObject Projectile(string name, Sprite sprite, bool exploding, Sprite trailSprite)
    {
        var root = new GameObject(name) { layer = LayerMask.Projectile };
        var model = UnitTemplates.Child(root, "Model", Vector3.Zero);
        var r = UnitTemplates.Sprite(model, sprite, 0);
        // The Sprite helper puts renderers on the Units layer, so the layer has to be replaced
        // after the call, here and for the trail.
        r.sortingLayerName = "Projectiles";
        // Sits below the model's centre, behind a sprite that points up. The white sprite is 4
        // pixels at 4 pixels per unit, one unit wide, so the scale below is the streak's size:
        // 0.05 by 0.3.
        var trail = UnitTemplates.Child(root, "Trail", new Vector3(0f, -0.22f, 0f));
        trail.transform.localScale = new Vector3(0.05f, 0.3f, 1f);
        // Order -1 draws the streak beneath the model, which has order 0 on the same layer.
        var tr = UnitTemplates.Sprite(trail, trailSprite, -1);
        tr.sortingLayerName = "Projectiles";
        tr.color = UnitPalette.Cream.WithAlpha(0.45f);

        var collider = root.AddComponent<CircleCollider2D>();
        collider.isTrigger = true;
        collider.radius = 0.12f;
        var pool = root.AddComponent<PoolObject>();
        pool.lifeTime = 3f;
        var hub = root.AddComponent<BulletMaster>();
        hub.refs.poolObject = pool;
        hub.refs.model = model;
        root.AddComponent<BulletPrepare>();
        root.AddComponent<BulletTrail>().trail = trail;
        root.AddComponent<BulletMove>();
        root.AddComponent<BulletCollision>();
        root.AddComponent<BulletDamage>();
        if (exploding)
        {
            var line = UnitTemplates.Child(root, "DebugLine", Vector3.Zero).AddComponent<LineRenderer>();
            // Added after BulletDamage and before BulletDebuff. Keep that place: for units,
            // component order decides the order in which parts hear the hub's events.
            root.AddComponent<BulletExplode>().debugLineRenderer = line;
        }
        root.AddComponent<BulletDebuff>();
        root.AddComponent<BulletDestroy>();
        return root;
    }

    /// <summary>
    /// Has no collider, BulletMove or BulletCollision, unlike the other projectiles;
    /// BulletChainLightning takes their place and gets the name of the pool its lines come from.
    /// </summary>
    private static GameObject ChainSpark(Sprite sprite)
    {
        var root = new GameObject("Spark") { layer = LayerMask.Projectile };
        var model = UnitTemplates.Child(root, "Model", Vector3.Zero);
        UnitTemplates.Sprite(model, sprite, 0).sortingLayerName = "Projectiles";
        var pool = root.AddComponent<PoolObject>();
        // a safety net only: a chain projectile ends when its last line has arrived
        pool.lifeTime = 5f;
        var hub = root.AddComponent<BulletMaster>();
        hub.refs.poolObject = pool;
        hub.refs.model = model;
        root.AddComponent<BulletPrepare>();
        root.AddComponent<BulletChainLightning>().lineRendererPoolName = LightningLinePool;
        root.AddComponent<BulletDamage>();
        root.AddComponent<BulletDebuff>();
        root.AddComponent<BulletDestroy>();
        return root;
    }

    private static GameObject LightningLine()
    {
        var root = new GameObject("LightningLine");
        var line = root.AddComponent<LineRenderer>();
        line.startWidth = 0.09f;
        line.endWidth = 0.04f;
        line.startColor = UnitPalette.Cream;
        line.endColor = UnitPalette.Sky;
        line.sortingLayerName = "Effects";
        // No lifeTime is set here, unlike on the projectiles and the energy trail.
        root.AddComponent<PoolObject>();
        return root;
    }

    private static GameObject EnergyTrail(Sprite glow)
    {
        var root = new GameObject("EnergyTrail");
        UnitTemplates.Sprite(root, glow, 0).sortingLayerName = "Effects";
        root.AddComponent<PoolObject>().lifeTime = 1.8f;
        return root;
    }

    /// <summary>
    /// Turns one table row into a one-shot effect. The row's speed, size and life are upper limits,
    /// and each particle draws from a range just below them.
    /// </summary>
    private static GameObject Burst(string name, int count, float speed, float size, float life, Color from, Color to)
    {
        var root = new GameObject(name);
        var ps = root.AddComponent<ParticleSystem>();
        ps.loop = false;
        ps.playOnAwake = true;
        // Runs slightly longer than the longest particle life, since all particles start at time
        // 0: hit_spark has a life of 0.25 and a duration of 0.35.
        ps.duration = life + 0.1f;
        ps.rateOverTime = 0f;
        ps.bursts = [new ParticleBurst(0f, count)];
        ps.shape = ParticleShape.Circle;
        ps.radius = 0.1f;
        // From 60 percent of the speed up to the full value, so hit_spark ranges from 1.32 to 2.2;
        // size and life start at 70 percent.
        ps.startSpeed = new MinMax(speed * 0.6f, speed);
        ps.startSize = new MinMax(size * 0.7f, size);
        ps.startLifetime = new MinMax(life * 0.7f, life);
        ps.startColor = new ColorRange(from, to);
        ps.colorOverLifetime = true;
        // Equal to the burst count, so the whole burst fits and no more particles are held than it
        // needs.
        ps.maxParticles = count;
        ps.sortingLayerName = "Effects";
        root.AddComponent<EffectPoolObject>();
        return root;
    }
}
