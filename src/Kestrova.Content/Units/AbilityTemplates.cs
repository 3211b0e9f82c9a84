/*
 * Builds the objects that active abilities put on the battlefield and registers a builder for each
 * under its address. Register wraps the sprite painting in art.Later, and the registered lambdas
 * read the result when a template is built, then pass it to a private builder. Those builders
 * create a root, attach sprites to it or to children, and add the components that drive the
 * object. Cast effects share one builder and are named by pool; EffectPools lists the same names
 * for the battle's pool data, so a new entry in CastEffects reaches both registration and pooling.
 */
using System.Numerics;
using Engine;
using Engine.Physics2D;
using Vantrel;

namespace Kestrova.Content;

/// <summary>
/// The battlefield objects of the heroes' active abilities, registered by asset address: the aiming markers
/// (a ring scaled by the radius, a bar for the walls), the pooled cast effects (circles of radius 1 at scale 1
/// and the summoning glow), the Hammerers' iron wall and the Stormcaller's slowing band.
/// </summary>
public static class AbilityTemplates
{
    public const string TargetRingAddress = "Abilities/TargetRing";
    public const string TargetBarAddress = "Abilities/TargetBar";
    public const string IronWallAddress = "Abilities/IronWall";
    public const string StormWallAddress = "Abilities/StormWall";
    public const string MeteorAddress = "Effects/Meteor";

    /// <summary>Pool names of the cast effects and their colours (fill, rim).</summary>
    public static readonly (string pool, Color fill, Color rim)[] CastEffects =
    [
        ("ability_warcry", UnitPalette.Amber, UnitPalette.Blaze),
        ("ability_arrowrain", UnitPalette.Steel, UnitPalette.Cream),
        ("ability_sanctuary", UnitPalette.PlayerHealth, UnitPalette.Cream),
        ("ability_blight", UnitPalette.Dusk, UnitPalette.PlayerHealth),
    ];

    /// <summary>
    /// Kept apart from CastEffects because it is painted as a glow rather than a fill and rim disc
    /// and lasts longer; Register and EffectPools therefore each add it by hand.
    /// </summary>
    public const string SummonEffectPool = "ability_summon";
    public const float EffectSeconds = 0.9f;
    /// <summary>The summoning glow lasts past the one second after which the units rise.</summary>
    public const float SummonSeconds = 1.6f;

    /// <summary>The template address of a cast effect's pool.</summary>
    public static string EffectAddress(string pool) => "Effects/" + pool;

    /// <summary>
    /// The .Value reads must stay inside the lambdas. Reading one here would demand the sprite at
    /// registration and defeat the deferral.
    /// </summary>
    public static void Register(EngineHost host, UnitTemplates.UnitArt art)
    {
        // painted ahead with the units' art, or when a battle first builds one: the lobby needs none of them
        var ring = art.Later(AbilityArt.TargetRing);
        var bar = art.Later(AbilityArt.TargetBar);
        host.Templates.Register(TargetRingAddress, () => Target("TargetRing", ring.Value));
        host.Templates.Register(TargetBarAddress, () => Target("TargetBar", bar.Value, new Vector3(2f, 1.2f, 1f)));
        // The loop variables are new on each pass, so each lambda keeps its own pool, disc and
        // arrow although it runs long after the loop has ended.
        foreach (var (pool, fill, rim) in CastEffects)
        {
            var disc = art.Later(() => AbilityArt.CastDisc(pool, fill, rim));
            // Matches the pool name in CastEffects by text, so a rename must be made in both
            // places or the effect loses its arrows. For the other pools arrow stays null, and
            // CastEffect then adds none.
            var arrow = pool == "ability_arrowrain" ? art.Later(AbilityArt.VolleyArrow) : null;
            host.Templates.Register(EffectAddress(pool), () => CastEffect(pool, disc.Value, arrow?.Value, EffectSeconds));
        }
        var glow = art.Later(AbilityArt.SummonGlow);
        var iron = art.Later(AbilityArt.IronWall);
        var storm = art.Later(AbilityArt.StormBand);
        var meteor = art.Later(AbilityArt.Meteor);
        var flash = art.Later(AbilityArt.ImpactFlash);
        host.Templates.Register(EffectAddress(SummonEffectPool), () => CastEffect(SummonEffectPool, glow.Value, null, SummonSeconds));
        host.Templates.Register(IronWallAddress, () => IronWall(iron.Value));
        host.Templates.Register(StormWallAddress, () => StormWall(storm.Value));
        host.Templates.Register(MeteorAddress, () => Meteor(meteor.Value, flash.Value));
    }

    /// <summary>The pooled objects of the cast effects, for the battle's pool data.</summary>
    public static IEnumerable<string> EffectPools => CastEffects.Select(e => e.pool).Append(SummonEffectPool);

    private static GameObject Target(string name, Sprite sprite, Vector3? scale = null)
    {
        var root = new GameObject(name);
        var model = UnitTemplates.Child(root, "Model", Vector3.Zero);
        // The stretch goes on the Model child and leaves the root at scale 1. The bar passes 2 by
        // 1.2, while the ring passes nothing and keeps the child's own scale.
        if (scale is { } s) model.transform.localScale = s;
        var r = UnitTemplates.Sprite(model, sprite, 5);
        r.sortingLayerName = "Effects";
        r.color = UnitPalette.Sky.WithAlpha(0.9f);
        var target = root.AddComponent<ActiveAbilityTarget>();
        target.model = model.transform;
        // Has the same 0.9 alpha as the normal tint, so the two states differ in hue only.
        target.outOfRangeColor = UnitPalette.EnemyHealth.WithAlpha(0.9f);
        return root;
    }

    /// <summary>
    /// The one value of seconds sets both the fade and the pool lifetime, so the sprite reaches
    /// zero alpha as its time runs out. With 1.6 it holds full strength for about 0.53 s; at 0.8 s
    /// the factor is 1 - (0.5 - 0.33) / 0.67, about 0.75.
    /// </summary>
    private static GameObject CastEffect(string name, Sprite disc, Sprite? arrow, float seconds)
    {
        var root = new GameObject(name);
        var r = UnitTemplates.Sprite(root, disc, 0);
        r.sortingLayerName = "Default";
        var fade = root.AddComponent<AbilityEffectFade>();
        fade.sprite = r;
        fade.duration = seconds;
        if (arrow is not null)
        {
            // a few arrows stuck in the ground inside the circle
            foreach (var p in new Vector2[] { new(0.3f, 0.25f), new(-0.4f, 0.1f), new(0.05f, -0.45f), new(-0.15f, 0.5f), new(0.55f, -0.3f), new(-0.5f, -0.35f) })
            {
                // Positions are local to the root, whose circle has radius 1, so the arrows spread
                // with it when it is scaled. The farthest, (0.55, -0.3), lies about 0.63 from the
                // centre.
                var a = UnitTemplates.Child(root, "Arrow", new Vector3(p, 0f));
                a.transform.localScale = new Vector3(0.35f, 0.35f, 1f);
                var ar = UnitTemplates.Sprite(a, arrow, 1);
                ar.sortingLayerName = "Effects";
                var af = a.AddComponent<AbilityEffectFade>();
                af.sprite = ar;
                // Equals seconds here, because the effect with arrows is registered with
                // EffectSeconds; arrows and disc fade together.
                af.duration = EffectSeconds;
            }
        }
        root.AddComponent<PoolObject>().lifeTime = seconds;
        return root;
    }

    private static GameObject IronWall(Sprite sprite)
    {
        // The layer is set on the root because the collider sits there, not on the Model child.
        var root = new GameObject("IronWall") { layer = LayerMask.Wall };
        var model = UnitTemplates.Child(root, "Model", Vector3.Zero);
        var r = UnitTemplates.Sprite(model, sprite, 0);
        r.sortingLayerName = "Units";
        var collider = root.AddComponent<BoxCollider2D>();
        collider.size = new Vector2(4f, 0.5f);
        // A trigger reports overlaps but does not physically block bodies.
        collider.isTrigger = true;
        var wall = root.AddComponent<WarriorWall>();
        wall.damagePosition = model.transform;
        wall.showHideType = WarriorWall.ShowHideType.None;
        // Two yoyo loops go out and come back, so a hit leaves the wall at the scale it started
        // from; the rotation below works the same way.
        wall.damageScaleTween = new TweenSettings(0.08f, new Vector3(1.04f, 0.92f, 1f), Engine.Tweening.Ease.OutQuad) { useLoop = true, loopsCount = 2, loopType = Engine.Tweening.LoopType.Yoyo };
        wall.damageRotateTween = new TweenSettings(0.08f, new Vector3(0f, 0f, 1.5f), Engine.Tweening.Ease.OutQuad) { useLoop = true, loopsCount = 2, loopType = Engine.Tweening.LoopType.Yoyo };
        wall.damageFeedback = new Feedback { useParticle = true, effectName = "hit_spark", useSound = true, soundName = "hit", volumeProportion = 0.3f };
        return root;
    }

    private static GameObject StormWall(Sprite sprite)
    {
        var root = new GameObject("StormWall") { layer = LayerMask.Zone };
        var model = UnitTemplates.Child(root, "Model", Vector3.Zero);
        var r = UnitTemplates.Sprite(model, sprite, 0);
        r.sortingLayerName = "Default";
        var collider = root.AddComponent<BoxCollider2D>();
        collider.size = new Vector2(4f, 0.9f);
        collider.isTrigger = true;
        var zone = root.AddComponent<DebuffZone>();
        zone.debuffTarget = DebuffZone.DebuffTarget.Enemies;
        // Loaded when the template is built, not at registration.
        zone.debuffData = Assets.Load<DebuffData>("StormShock");
        zone.upadateDebuffOnStart = true;
        zone.removeDebuffOnExit = true;
        zone.model = model;
        zone.collider2d = collider;
        // Masks hold one bit per layer, so a layer index has to be shifted first: index 3 would
        // give 8. Both joins the two bits with OR.
        zone.debuffTargetLayers =
        [
            new DebuffZone.DebuffTargetLayer { debuffTarget = DebuffZone.DebuffTarget.Allies, targetLayerMask = 1 << LayerMask.Player },
            new DebuffZone.DebuffTargetLayer { debuffTarget = DebuffZone.DebuffTarget.Enemies, targetLayerMask = 1 << LayerMask.Enemy },
            new DebuffZone.DebuffTargetLayer { debuffTarget = DebuffZone.DebuffTarget.Both, targetLayerMask = (1 << LayerMask.Player) | (1 << LayerMask.Enemy) },
        ];
        return root;
    }

    private static GameObject Meteor(Sprite rockSprite, Sprite flashSprite)
    {
        var root = new GameObject("Meteor");
        var rock = UnitTemplates.Child(root, "Rock", Vector3.Zero);
        UnitTemplates.Sprite(rock, rockSprite, 10).sortingLayerName = "Effects";
        var flash = UnitTemplates.Child(root, "Flash", Vector3.Zero);
        // Order 9 puts the flash just behind the rock, which has 10 in the same sorting layer.
        var fr = UnitTemplates.Sprite(flash, flashSprite, 9);
        fr.sortingLayerName = "Effects";
        var fall = root.AddComponent<MeteorFall>();
        fall.rock = rock.transform;
        fall.flash = fr;
        // Summed from the component's own durations, so the object lasts through the fall and then
        // the flash, and follows a change to either default.
        root.AddComponent<PoolObject>().lifeTime = fall.flyDuration + fall.flashDuration;
        return root;
    }
}
