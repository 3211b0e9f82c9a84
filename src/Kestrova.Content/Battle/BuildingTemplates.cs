/*
 * Stores one building factory per entry of Keeps in the host's template registry and builds the
 * object tree when a factory runs. Register does no painting and makes no objects itself, so its
 * cost at start is small. When a template is made, the factory takes the keep's sprite and passes
 * it with the shared battle art to Build. Build makes the visible children first and adds the hub
 * and its parts last, because those parts are handed the children they work on.
 */
using System.Numerics;
using Engine;
using Engine.Physics2D;
using static Kestrova.Content.BattleBackgrounds;

namespace Kestrova.Content;

/// <summary>
/// The heroes' building templates, registered by the asset addresses the hero data names ("Buildings/" + the
/// unit kind): the hub and its parts on the root, the keep's model, the spot where units appear, the production
/// bar, the max panel, the boost icon and the active-ability points label.
/// </summary>
public static class BuildingTemplates
{
    public const string TemplateFolder = "Buildings/";

    /// <summary>
    /// The name has three uses: the end of the template address, an input to the painter and the
    /// start of the root object's name, as in "Lich Building".
    /// </summary>
    private sealed record Keep(string name, Color wall, Color banner);

    private static readonly Keep[] Keeps =
    [
        new("Warrior", UnitPalette.Teal, UnitPalette.Cream),
        new("Archer", UnitPalette.DeepTeal, UnitPalette.Amber),
        new("Hammerer", UnitPalette.Amber, UnitPalette.DeepTeal),
        new("Stormcaller", UnitPalette.Cream, UnitPalette.Teal),
        new("Cleric", UnitPalette.Cream, UnitPalette.Amber),
        new("Lich", UnitPalette.Dusk, UnitPalette.Sky),
        new("Skeleton", UnitPalette.Iron, UnitPalette.Steel),
    ];

    internal static void Register(EngineHost host, BattleArt art)
    {
        // painted ahead with the units' art, or when a battle first builds the keep: the lobby needs none of them
        var ahead = Engine.Services.EngineServices.Find<UnitTemplates.UnitArt>(host);
        foreach (var keep in Keeps)
        {
            // The loop variable is new in each pass, so the delegate keeps its own keep. Value is
            // read only inside the template's factory, and the Lazy fallback paints on the first
            // read and hands the same sprite to later buildings of that kind.
            Func<Sprite> paint = () => BattleArt.Building(keep.name, keep.wall, keep.banner);
            var sprite = ahead is not null ? ahead.Later(paint) : new Lazy<Sprite>(paint);
            host.Templates.Register(TemplateFolder + keep.name, () => Build(keep, sprite.Value, art));
        }
    }

    private static GameObject Build(Keep keep, Sprite sprite, BattleArt art)
    {
        var root = new GameObject(keep.name + " Building") { layer = LayerMask.Building };
        var collider = root.AddComponent<BoxCollider2D>();
        collider.size = new Vector2(1.15f, 1.1f);
        collider.isTrigger = true;

        var model = Child(root, "Model", Vector2.Zero, LayerMask.Building);
        // The sprite hangs under the model, while the collider is on the root and the bar and
        // labels are the model's siblings, so moving or scaling the model leaves them alone.
        Renderer(Child(model, "Keep", Vector2.Zero, LayerMask.Building), sprite, Color.white, "Units", 0);
        // The offset is relative to the root: with the building standing at SlotY, the point comes
        // out at UnitSpawnY.
        var spawnPoint = Child(root, "Unit Spawn Point", new Vector2(0f, BattleLayout.UnitSpawnY - BattleLayout.SlotY), LayerMask.Building);

        var barContainer = Child(root, "Production", new Vector2(0f, -0.72f), LayerMask.Building);
        var barObject = Child(barContainer, "Bar", Vector2.Zero, LayerMask.Building);
        var back = Child(barObject, "Back", Vector2.Zero, LayerMask.Building);
        back.transform.localScale = new Vector3(0.9f, 0.12f, 1f);
        var backRenderer = Renderer(back, art.white, UnitPalette.HealthBack, "WorldUI", 0);
        // The fill starts at x -0.43 and its scale of 0.86 is twice that, so a one-unit sprite
        // anchored at its left edge ends at 0.43. Change both numbers together.
        var fill = Child(barObject, "Fill", new Vector2(-0.43f, 0f), LayerMask.Building);
        fill.transform.localScale = new Vector3(0.86f, 0.07f, 1f);
        var fillRenderer = Renderer(fill, art.white, UnitPalette.Amber, "WorldUI", 1);
        // Replaces the plain white sprite given to Renderer just above, which the back keeps.
        fillRenderer.sprite = art.whiteLeft;
        var bar = barObject.AddComponent<Kestrova.AnimatedProgressBar>();
        bar.fillRenderer = fillRenderer;
        bar.backRenderer = backRenderer;

        // Shares the offset of the production bar, and BuildingSpawn gets both, so move the two
        // together.
        var maxPanel = Child(root, "Max Panel", new Vector2(0f, -0.72f), LayerMask.Building);
        var maxText = maxPanel.AddComponent<WorldText>();
        maxText.text = "MAX";
        maxText.size = 0.22f;
        maxText.color = UnitPalette.Cream;
        maxText.font = Font.DefaultBold;
        maxText.sortingLayerName = "WorldUI";

        var icon = Child(root, "Boost Icon", new Vector2(0.45f, 0.5f), LayerMask.Building);
        Renderer(icon, art.boostIcon, Color.white, "WorldUI", 2);

        var pointsContainer = Child(root, "Ability Points", new Vector2(-0.45f, 0.5f), LayerMask.Building);
        var points = Child(pointsContainer, "Points", Vector2.Zero, LayerMask.Building).AddComponent<WorldText>();
        points.size = 0.24f;
        points.color = UnitPalette.Sky;
        points.font = Font.DefaultBold;
        points.sortingLayerName = "WorldUI";
        // Hides the label through its container. The hub gets only the text inside, so the text
        // stays unseen until the container is activated.
        pointsContainer.SetActive(false);

        // the component order is the order in which the parts hear the hub's events
        var hub = root.AddComponent<Kestrova.BuildingMaster>();
        hub.refs.model = model.transform;
        hub.refs.unitSpawnPoint = spawnPoint.transform;
        hub.refs.collider = collider;
        hub.refs.pointsText = points;
        root.AddComponent<Kestrova.BuildingStats>();
        root.AddComponent<Kestrova.BuildingInput>();
        var boost = root.AddComponent<Kestrova.BuildingBoost>();
        boost.boostIcon = icon.transform;
        var spawn = root.AddComponent<Kestrova.BuildingSpawn>();
        spawn.progressBar = bar;
        spawn.progressBarContainer = barContainer;
        spawn.maxTextPanel = maxPanel;
        root.AddComponent<Kestrova.BuildingAbility>();
        root.AddComponent<Kestrova.BuildingActiveAbilityPoints>();
        return root;
    }
}
