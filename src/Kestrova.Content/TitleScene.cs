/*
 * Builds the title screen as one object tree under a single root. Register hands Build to the
 * scene registry; Build adds the camera and then, through three small helpers that create, parent
 * and place an object with its renderer, the backdrop, city, emblem and texts. Pictures are drawn
 * by TitleSceneArt and pass through the root's TitleSceneTextures before a sprite uses them.
 * Sorting layer and order decide what covers what, since the pictures and texts all sit at z 0.
 * The logo's motion component is wired last, once the objects it animates exist.
 */
using System.Numerics;
using Engine;

namespace Kestrova.Content;

/// <summary>
/// The title screen shown until the game's boot scene takes over: a dusk sky over the city,
/// the game's shield emblem gently moving, and the title.
/// </summary>
public static class TitleScene
{
    public const string Name = "Title";
    /// <summary>Kept clear of the game's own scenes, which start at 0.</summary>
    public const int BuildIndex = 100;

    public const string Title = "Kestrova";
    public const string Subtitle = "Defend the city — wave after wave";

    public static void Register(SceneRegistry scenes) => scenes.Register(Name, BuildIndex, Build);

    public static void Build(Scene scene)
    {
        var root = new GameObject("Title");
        var textures = root.AddComponent<TitleSceneTextures>();

        var cameraGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraGo.transform.SetParent(root.transform, false);
        var camera = cameraGo.AddComponent<Camera>();
        camera.orthographicSize = 5f;
        camera.clearWithBackground = true;
        camera.backgroundColor = TitleSceneArt.Night;

        var sky = textures.Own(TitleSceneArt.Sky());
        // At 25.6 pixels per unit the 4 by 256 gradient is about 0.156 by 10 units; the scale
        // stretches it to 12.5 by 10.2.
        Sprite(root, "Sky", sky, TitleSceneArt.SkyPixelsPerUnit, new Vector3(0, 0, 0), new Vector3(80f, 1.02f, 1f), "Background", 0);

        int star = 0;
        foreach (var p in TitleSceneArt.StarPositions)
        {
            // Z holds the star's diameter, not a depth, so it becomes the size and the position
            // gets z 0.
            var s = Shape(root, $"Star {star++}", ShapeKind.Circle, new Vector3(p.X, p.Y, 0), new Vector2(p.Z), TitleSceneArt.Cream.WithAlpha(0.8f));
            s.sortingLayerName = "Background";
            s.sortingOrder = 1;
        }

        var moon = Shape(root, "Moon", ShapeKind.Circle, new Vector3(1.7f, 3.7f, 0), new Vector2(0.9f), TitleSceneArt.Cream);
        moon.sortingLayerName = "Background";
        moon.sortingOrder = 2;

        var skyline = textures.Own(TitleSceneArt.Skyline());
        var city = Sprite(root, "Skyline", skyline, TitleSceneArt.SkylinePixelsPerUnit, new Vector3(0, -5f, 0), Vector3.One, "Ground", 0);
        // With the pivot at the bottom centre, the 2 unit high picture (80 pixels at 40 per unit)
        // stands on y -5 and reaches up to -3.
        city.sprite!.pivot = new Vector2(0.5f, 0f);

        var emblemTex = textures.Own(TitleSceneArt.Emblem());
        var logo = new GameObject("Logo");
        logo.transform.SetParent(root.transform, false);
        logo.transform.localPosition = new Vector3(0, 1.55f, 0);
        var emblem = Sprite(logo, "Emblem", emblemTex, TitleSceneArt.EmblemPixelsPerUnit, Vector3.Zero, Vector3.One, "Foreground", 0);

        // Sorted under the title and shifted 0.05 right and down, so only its edge shows.
        var shadow = Text(logo, "Title Shadow", Title, Font.DefaultBold, new Vector3(0.05f, -2.05f, 0), 0.95f, TitleSceneArt.Night.WithAlpha(0.7f), 1);
        var title = Text(logo, "Title Text", Title, Font.DefaultBold, new Vector3(0, -2f, 0), 0.95f, TitleSceneArt.Cream, 2);
        // A child of the root, not of the logo, so it fades with the title but does not bob.
        var subtitle = Text(root, "Subtitle", Subtitle, Font.Default, new Vector3(0, -1.55f, 0), 0.28f, TitleSceneArt.Amber, 2);

        var motion = logo.AddComponent<TitleSceneLogoMotion>();
        // Start reads these colours once as the full alphas, so the list must be set before it
        // runs; the shadow fades up to 0.7, not 1.
        motion.fadeTargets = new[] { title, shadow, subtitle };
        motion.emblem = emblem.transform;
    }

    private static SpriteRenderer Sprite(GameObject parent, string name, Texture2D texture, float pixelsPerUnit, Vector3 position, Vector3 scale, string layer, int order)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        var r = go.AddComponent<SpriteRenderer>();
        // Qualified because plain Sprite means this method here.
        r.sprite = Engine.Sprite.Create(name, texture, pixelsPerUnit);
        r.sortingLayerName = layer;
        r.sortingOrder = order;
        return r;
    }

    private static ShapeRenderer Shape(GameObject parent, string name, ShapeKind kind, Vector3 position, Vector2 size, Color color)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = position;
        var r = go.AddComponent<ShapeRenderer>();
        r.shape = kind;
        r.size = size;
        r.color = color;
        return r;
    }

    private static WorldText Text(GameObject parent, string name, string text, Font font, Vector3 position, float size, Color color, int order)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = position;
        var t = go.AddComponent<WorldText>();
        t.text = text;
        t.font = font;
        t.size = size;
        t.color = color;
        t.sortingLayerName = "Foreground";
        t.sortingOrder = order;
        return t;
    }
}
