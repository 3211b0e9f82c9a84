/*
 * Builds the object trees for a burning ground zone, a stun ring and a healing glow, and registers
 * a factory for each with the host under its address constant. Register paints the zone and ring
 * sprites once and the factories capture them, so all objects built this way share one sprite
 * each. Each factory returns a root whose components already hold the references they need. The
 * pool names are only constants here; no pool is created or filled.
 */
using System.Numerics;
using Engine;
using Engine.Physics2D;
using Vantrel;

namespace Kestrova.Content;

/// <summary>
/// The templates status effects need: the fire zone a debuff places, the stun overlay shown on a carrier and
/// the healers' glow.
/// </summary>
public static class DebuffTemplates
{
    public const string FireZonePool = "fire_zone";
    public const string FireZoneAddress = "Zones/FireZone";
    public const string StunOverlayAddress = "Effects/StunOverlay";

    public const string HealGlowPool = "heal_glow";
    public const string HealGlowAddress = "Effects/heal_glow";

    public static void Register(EngineHost host)
    {
        // Painted when Register runs, not inside the factories, so building another zone or
        // overlay costs no repainting.
        var fire = DebuffArt.FireDisc();
        var stun = DebuffArt.StunRing();
        host.Templates.Register(FireZoneAddress, () => FireZone(fire));
        host.Templates.Register(StunOverlayAddress, () => StunOverlay(stun));
        host.Templates.Register(HealGlowAddress, HealGlow);
    }

    private static GameObject FireZone(Sprite disc)
    {
        var root = new GameObject("FireZone") { layer = LayerMask.Zone };
        var model = UnitTemplates.Child(root, "Model", Vector3.Zero);
        var r = model.AddComponent<SpriteRenderer>();
        r.sprite = disc;
        r.sortingLayerName = "Ground";
        // The model starts inactive and the collider disabled, so a newly built zone neither shows
        // nor touches anything until both are switched on through the references handed to
        // DebuffZone below.
        model.SetActive(false);
        var collider = root.AddComponent<CircleCollider2D>();
        collider.isTrigger = true;
        collider.radius = 1f;
        collider.enabled = false;
        var pool = root.AddComponent<PoolObject>();
        var zone = root.AddComponent<DebuffZone>();
        zone.debuffTarget = DebuffZone.DebuffTarget.Enemies;
        // Loaded when the factory runs rather than in Register, so the Burning asset must be
        // loadable by the time a zone is built.
        zone.debuffData = Assets.Load<DebuffData>("Burning");
        zone.removeDebuffOnExit = true;
        zone.model = model;
        zone.collider2d = collider;
        zone.poolObject = pool;
        // the fire burns the raiders: "enemies" here are the side the player fights
        zone.debuffTargetLayers =
        [
            new DebuffZone.DebuffTargetLayer { debuffTarget = DebuffZone.DebuffTarget.Allies, targetLayerMask = 1 << LayerMask.Player },
            new DebuffZone.DebuffTargetLayer { debuffTarget = DebuffZone.DebuffTarget.Enemies, targetLayerMask = 1 << LayerMask.Enemy },
            new DebuffZone.DebuffTargetLayer { debuffTarget = DebuffZone.DebuffTarget.Both, targetLayerMask = (1 << LayerMask.Player) | (1 << LayerMask.Enemy) },
        ];
        return root;
    }

    /// <summary>Soft green motes rising from a healer; the healing actions scale it to their range.</summary>
    private static GameObject HealGlow()
    {
        var root = new GameObject("heal_glow");
        var ps = root.AddComponent<ParticleSystem>();
        ps.loop = false;
        ps.playOnAwake = true;
        // Outlasts the longest particle life of 0.6, as all 14 motes start at time 0.
        ps.duration = 0.7f;
        ps.rateOverTime = 0f;
        ps.bursts = [new ParticleBurst(0f, 14)];
        ps.shape = ParticleShape.Circle;
        ps.radius = 0.8f;
        ps.startSpeed = new MinMax(0.2f, 0.6f);
        ps.startSize = new MinMax(0.06f, 0.12f);
        ps.startLifetime = new MinMax(0.4f, 0.6f);
        ps.startColor = new ColorRange(UnitPalette.PlayerHealth, UnitPalette.Cream);
        ps.colorOverLifetime = true;
        // Matches the burst count; a lower cap would cut motes from the burst.
        ps.maxParticles = 14;
        ps.sortingLayerName = "Effects";
        root.AddComponent<EffectPoolObject>();
        return root;
    }

    /// <summary>
    /// Carries only a renderer, so placing, scaling and removing the overlay is left to the code
    /// that shows it.
    /// </summary>
    private static GameObject StunOverlay(Sprite ring)
    {
        var root = new GameObject("StunOverlay");
        var r = root.AddComponent<SpriteRenderer>();
        r.sprite = ring;
        r.sortingLayerName = "Effects";
        return root;
    }
}
