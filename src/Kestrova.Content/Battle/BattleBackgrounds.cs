/*
 * Builds the winter and spring battlefields as trees of game objects. Register hands the template
 * registry one closure per season, and each run of a closure calls Build, which makes a new root
 * and fills it through the helpers. What is seen, what is walked on and what triggers react to are
 * separate objects that agree only through the numbers in BattleLayout, so a change to one usually
 * needs a matching change to the others. The GameSeasonBackground on the root collects the fence,
 * its renderers and the slots for use in battle.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Navigation;
using Engine.Physics2D;
using static Kestrova.Content.BattleLayout;

namespace Kestrova.Content;

/// <summary>
/// The seasons' battle backgrounds, registered by asset address: ground and decoration, the city fence with its
/// shield and gate, four city slots, the walkable area and the area zones. Both seasons share the layout and
/// differ in colours, decoration and the rocks that narrow the spring field.
/// </summary>
public static class BattleBackgrounds
{
    /// <summary>
    /// The address under which the template is registered; the root object takes its shorter name
    /// from SeasonLook.
    /// </summary>
    public const string WinterBattle = "Backgrounds/WinterBattle";
    public const string SpringBattle = "Backgrounds/SpringBattle";

    /// <summary>
    /// Shared by both seasons. Each spot lies on the field, above the fence at y -2 and within its
    /// half-width of 2.9; nothing checks this for new ones.
    /// </summary>
    private static readonly Vector2[] DecorSpots =
    [
        new(-2.3f, 4.1f), new(1.9f, 3.3f), new(-1.1f, 2.2f), new(2.4f, 0.9f), new(-2.5f, 0.1f),
        new(0.8f, -0.4f), new(-0.4f, 3.8f), new(1.2f, 4.6f), new(-1.8f, 1.4f), new(0.2f, 1.2f),
    ];

    /// <summary>
    /// The snow flag picks snow patches over flowers, and rocks adds two obstacles, so it changes
    /// where units can walk and not just the look.
    /// </summary>
    internal sealed record SeasonLook(string name, Color field, Color city, bool snow, bool rocks);

    private static readonly SeasonLook Winter = new("WinterBattle", Color.FromBytes(0xC8, 0xD8, 0xE4), Color.FromBytes(0x6A, 0x76, 0x88), true, false);
    private static readonly SeasonLook Spring = new("SpringBattle", Color.FromBytes(0x7F, 0xB0, 0x69), Color.FromBytes(0x8C, 0x7A, 0x62), false, true);

    internal static void Register(EngineHost host, BattleArt art)
    {
        // The closures capture the one BattleArt, so each background built uses the same sprites
        // instead of painting its own.
        host.Templates.Register(WinterBattle, () => Build(Winter, art));
        host.Templates.Register(SpringBattle, () => Build(Spring, art));
    }

    /// <summary>
    /// Returns the finished root without placing it. Child positions are local, so the BattleLayout
    /// coordinates hold in the world only while the root stays at the origin, unrotated and
    /// unscaled.
    /// </summary>
    private static GameObject Build(SeasonLook look, BattleArt art)
    {
        var root = new GameObject(look.name);
        var season = root.AddComponent<Kestrova.GameSeasonBackground>();

        Ground(root, look, art);
        Decorate(root, look, art);
        // Plank and shield arrays run in parallel: the same index means the same stretch of fence.
        season.cityFence = Fence(root, art, out var planks, out var shields);
        season.fenceRenderers = planks;
        season.fenceShieldRenderers = shields;
        Gate(root, art);
        season.buildingSlots = Slots(root, art);

        // The zones stack along y: castle from -5.4 to -2, danger from -2 to -0.6, destroy from
        // 3.3 to 4.9. Castle and danger meet at the fence line, and destroy begins where the
        // walkable ground ends.
        Zone(root, "Castle Zone", CastleZone, Kestrova.UnitAreaType.Castle);
        Zone(root, "Danger Zone", DangerZone, Kestrova.UnitAreaType.Danger);
        Zone(root, "Destroy Zone", DestroyZone, Kestrova.UnitAreaType.Destroy);

        var walkable = Child(root, "Walkable", Walkable.centre, LayerMask.Default).AddComponent<NavArea2D>();
        walkable.size = Walkable.size;
        // Half the width of one fence obstacle: (2.9 + 0.3 - 0.6) / 2 = 1.3. The left one then
        // spans x -3.2 to -0.6, past the walkable edge at -3.1, so no path leads round the fence's
        // end and the 1.2-wide gate is the only way through.
        float half = (FieldHalfWidth + 0.3f - GateHalfWidth) / 2f;
        Obstacle(root, "Fence Left", new Vector2(-(GateHalfWidth + half), FenceY), new Vector2(half * 2f, 0.4f));
        Obstacle(root, "Fence Right", new Vector2(GateHalfWidth + half, FenceY), new Vector2(half * 2f, 0.4f));
        if (look.rocks)
        {
            foreach (var p in new[] { new Vector2(-2.45f, 1.5f), new Vector2(2.45f, 0.7f) })
            {
                // This blocks paths but draws nothing; the shape below is the visible rock, made
                // slightly larger than the blocked area. Move both through p.
                Obstacle(root, "Rock", p, new Vector2(0.7f, 0.6f));
                var rock = Child(root, "Rock Look", p, LayerMask.Default).AddComponent<ShapeRenderer>();
                rock.shape = ShapeKind.RoundedRect;
                rock.size = new Vector2(0.8f, 0.65f);
                rock.roundness = 0.6f;
                rock.color = UnitPalette.Iron;
                rock.sortingLayerName = "Ground";
                rock.sortingOrder = 24;
            }
        }
        return root;
    }

    private static void Ground(GameObject root, SeasonLook look, BattleArt art)
    {
        // The field reaches down to y -5.4 and so lies under the city as well. The city ground,
        // whose top edge is -3.9 + 1.9 = -2 at the fence, hides that part through its higher
        // sorting order.
        var field = Child(root, "Field", new Vector2(0f, 2.6f), LayerMask.Default);
        field.transform.localScale = new Vector3(7f, 16f, 1f);
        Renderer(field, art.white, look.field, "Ground", 20);
        var city = Child(root, "City Ground", new Vector2(0f, -3.9f), LayerMask.Default);
        city.transform.localScale = new Vector3(7f, 3.8f, 1f);
        Renderer(city, art.white, look.city, "Ground", 21);
    }

    private static void Decorate(GameObject root, SeasonLook look, BattleArt art)
    {
        int n = 0;
        foreach (var p in DecorSpots)
        {
            var spot = Child(root, "Decor " + n++, p, LayerMask.Default);
            Renderer(spot, look.snow ? art.snow : art.flower, Color.white, "Ground", 22);
            // Squashes the round patch into a flat oval; flowers keep their painted proportions.
            if (look.snow) spot.transform.localScale = new Vector3(1.3f, 0.6f, 1f);
        }
    }

    /// <summary>
    /// Builds the fence as three parts: the trigger across the full width, a model child holding
    /// planks and shields, and the point for damage. Moving the model therefore leaves the trigger
    /// where it is.
    /// </summary>
    private static Kestrova.PlayerBaseFence Fence(GameObject root, BattleArt art, out SpriteRenderer[] planks, out SpriteRenderer[] shields)
    {
        var fenceObject = Child(root, "City Fence", new Vector2(0f, FenceY), LayerMask.Fence);
        var collider = fenceObject.AddComponent<BoxCollider2D>();
        // Spans the gate opening too, where no plank stands. As a trigger it only detects; the
        // obstacles set up in Build do the blocking.
        collider.size = new Vector2(FieldHalfWidth * 2f, 0.4f);
        collider.isTrigger = true;
        var model = Child(fenceObject, "Model", Vector2.Zero, LayerMask.Fence);
        var hitPoint = Child(fenceObject, "Damage Position", new Vector2(0f, 0.25f), LayerMask.Fence);
        var plankList = new List<SpriteRenderer>();
        var shieldList = new List<SpriteRenderer>();
        const float step = 0.64f;
        // Centres run from -2.9 + 0.32 = -2.58 in steps of 0.64 up to 2.54, nine in all.
        for (float x = -FieldHalfWidth + step / 2f; x < FieldHalfWidth; x += step)
        {
            // Leaves the gate free by testing the plank's centre: of the nine, only -0.02 is
            // dropped, while -0.66 and 0.62 stay, giving four planks on each side. A new step or
            // gate width shifts these values, so check the gap again.
            if (MathF.Abs(x) < GateHalfWidth) continue;
            var plank = Child(model, "Plank", new Vector2(x, 0f), LayerMask.Fence);
            plank.transform.localScale = new Vector3(0.72f, 0.8f, 1f);
            plankList.Add(Renderer(plank, art.fencePlank, Color.white, "Units", -5));
            var shield = Child(model, "Shield", new Vector2(x, 0.05f), LayerMask.Fence);
            shield.transform.localScale = new Vector3(0.7f, 0.75f, 1f);
            // Starts fully transparent, so the shields exist from the beginning but stay unseen
            // until something raises their alpha.
            var shieldRenderer = Renderer(shield, art.fenceShield, Color.white.WithAlpha(0f), "Effects", 0);
            shieldList.Add(shieldRenderer);
        }
        planks = plankList.ToArray();
        shields = shieldList.ToArray();
        var fence = fenceObject.AddComponent<Kestrova.PlayerBaseFence>();
        fence.canBeDamaged = true;
        fence.damagePosition = hitPoint.transform;
        fence.model = model.transform;
        return fence;
    }

    private static void Gate(GameObject root, BattleArt art)
    {
        var gate = Child(root, "City Gate", new Vector2(0f, FenceY), LayerMask.Area);
        var trigger = gate.AddComponent<BoxCollider2D>();
        // Taller than the fence's 0.4, reaching from y -2.45 to -1.55, so a unit touches it before
        // it reaches the fence line.
        trigger.size = new Vector2(GateHalfWidth * 2f, 0.9f);
        trigger.isTrigger = true;
        // The doors are centred at -0.3 and 0.3 and scaled to 0.6, so together they fill the
        // 1.2-wide opening.
        foreach (var (name, x) in new[] { ("LeftDoor", -GateHalfWidth / 2f), ("RightDoor", GateHalfWidth / 2f) })
        {
            var door = Child(gate, name, new Vector2(x, 0f), LayerMask.Area);
            door.transform.localScale = new Vector3(0.6f, 0.8f, 1f);
            Renderer(door, art.door, Color.white, "Units", -4);
        }
        var player = gate.AddComponent<ClipPlayer>();
        var city = gate.AddComponent<Kestrova.CityDoor>();
        // The layer constants are indices, so each is shifted into a bit before they are joined;
        // units of both sides can open the gate.
        city.unitLayerMaskToOpen = new LayerMask((1 << LayerMask.Player) | (1 << LayerMask.Enemy));
        city.clipPlayer = player;
        city.openClip = new ClipTransition(Assets.Load<AnimationClip>("Gate_open"), 0.05f);
        city.closeClip = new ClipTransition(Assets.Load<AnimationClip>("Gate_close"), 0.05f);
        city.closeDelay = 0.8f;
    }

    /// <summary>
    /// Makes one slot for each entry of SlotX. The slotIndex equals the array position, so
    /// reordering SlotX renumbers the slots.
    /// </summary>
    private static Kestrova.CityBuildingSlot[] Slots(GameObject root, BattleArt art)
    {
        var slots = new Kestrova.CityBuildingSlot[SlotX.Length];
        for (int i = 0; i < slots.Length; i++)
        {
            var go = Child(root, "City Slot " + i, new Vector2(SlotX[i], SlotY), LayerMask.Default);
            // The marker is a child, so it can be hidden or changed without touching the slot
            // object itself.
            var marker = Child(go, "Marker", Vector2.Zero, LayerMask.Default);
            var slot = go.AddComponent<Kestrova.CityBuildingSlot>();
            slot.slotIndex = i;
            slot.slotModel = Renderer(marker, art.slot, Color.white, "Ground", 25);
            slots[i] = slot;
        }
        return slots;
    }

    private static void Zone(GameObject root, string name, (Vector2 centre, Vector2 size) box, Kestrova.UnitAreaType type)
    {
        var go = Child(root, name, box.centre, LayerMask.Area);
        var collider = go.AddComponent<BoxCollider2D>();
        collider.size = box.size;
        collider.isTrigger = true;
        var changer = go.AddComponent<Kestrova.UnitAreaTypeChanger>();
        // Reacts to defenders and raiders alike; the zone itself does not tell the sides apart.
        changer.layerMask = new LayerMask((1 << LayerMask.Player) | (1 << LayerMask.Enemy));
        changer.enterAreaType = type;
    }

    /// <summary>
    /// Uses the same component as the walkable ground, with walkable off, to cut a hole into it.
    /// Nothing is drawn and no collider is added.
    /// </summary>
    private static void Obstacle(GameObject root, string name, Vector2 centre, Vector2 size)
    {
        var area = Child(root, name, centre, LayerMask.Default).AddComponent<NavArea2D>();
        area.walkable = false;
        area.size = size;
    }

    /// <summary>
    /// The layer is set for this object alone, not taken from the parent, so each caller has to
    /// pass it. With false, SetParent keeps local values, and the position is then set relative to
    /// the parent.
    /// </summary>
    internal static GameObject Child(GameObject parent, string name, Vector2 localPosition, int layer)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = new Vector3(localPosition, 0f);
        return go;
    }

    /// <summary>
    /// The layer here is a sorting layer's name, which governs drawing; the physics layer is the
    /// number given to Child. In "Ground" the orders rise from field 20, city 21 and decoration 22
    /// to rocks 24 and slot markers 25.
    /// </summary>
    internal static SpriteRenderer Renderer(GameObject go, Sprite sprite, Color color, string layer, int order)
    {
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.color = color;
        r.sortingLayerName = layer;
        r.sortingOrder = order;
        return r;
    }
}
