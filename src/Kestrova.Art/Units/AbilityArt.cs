using System.Numerics;
using Engine;

namespace Kestrova.Content;

/// <summary>
/// The art of the heroes' active abilities in the units' flat style: the icons of the ability buttons, the
/// pop-up and the collection (written to content/sprites/abilities by tools/AbilityIcons, read by the ability
/// data), and the aiming marker, cast circles, walls and summoning glow of the battlefield.
/// </summary>
public static class AbilityArt
{
    public const int IconPixels = 64;

    /// <summary>Icon name (the PNG's file name, the ability's id) and its painter.</summary>
    public static readonly (string name, Action<SpriteCanvas> paint)[] Icons =
    [
        ("WarCry", c =>
        {
            Badge(c, UnitPalette.Teal);
            // a horn and the shout's rings
            c.Paint(SpriteCanvas.Convex([new(-0.55f, -0.1f), new(-0.05f, -0.35f), new(-0.05f, 0.35f), new(-0.55f, 0.1f)]), UnitPalette.Amber, UnitPalette.Outline, 0.05f);
            for (int i = 0; i < 2; i++)
                c.Paint(SpriteCanvas.Arc(new Vector2(-0.05f, 0f), 0.28f + 0.2f * i, 0.05f, -50f, 50f), UnitPalette.Cream);
        }),
        ("ArrowRain", c =>
        {
            Badge(c, UnitPalette.DeepTeal);
            foreach (float x in new[] { -0.35f, 0f, 0.35f })
            {
                float y = x == 0f ? 0.12f : -0.02f;
                c.Paint(SpriteCanvas.Capsule(new Vector2(x, y + 0.5f), new Vector2(x, y - 0.2f), 0.045f), UnitPalette.Wood);
                c.Paint(SpriteCanvas.Convex([new(x - 0.13f, y - 0.16f), new(x + 0.13f, y - 0.16f), new(x, y - 0.42f)]), UnitPalette.Steel, UnitPalette.Outline, 0.03f);
            }
        }),
        ("IronWall", c =>
        {
            Badge(c, UnitPalette.Iron);
            for (int row = 0; row < 3; row++)
                for (int k = -1; k <= 1; k++)
                {
                    float x = k * 0.36f + (row % 2 == 0 ? 0f : 0.18f);
                    if (MathF.Abs(x) > 0.5f) continue;
                    c.Paint(SpriteCanvas.Box(new Vector2(x, -0.3f + row * 0.3f), new Vector2(0.16f, 0.12f), 0.03f), UnitPalette.Steel, UnitPalette.Outline, 0.04f);
                }
        }),
        ("StormWall", c =>
        {
            Badge(c, UnitPalette.Dusk);
            c.Paint(SpriteCanvas.Box(new Vector2(0f, -0.42f), new Vector2(0.6f, 0.07f), 0.05f), UnitPalette.Sky);
            c.Paint(SpriteCanvas.Convex([new(0.05f, 0.62f), new(-0.3f, 0.02f), new(0.02f, 0.02f)]), UnitPalette.Amber, UnitPalette.Outline, 0.04f);
            c.Paint(SpriteCanvas.Convex([new(-0.02f, -0.32f), new(0.3f, 0.12f), new(-0.02f, 0.12f)]), UnitPalette.Amber, UnitPalette.Outline, 0.04f);
        }),
        ("Sanctuary", c =>
        {
            Badge(c, UnitPalette.Cream);
            c.Paint(p => MathF.Abs(Vector2.Distance(p, new Vector2(0f, 0.46f)) - 0.26f) - 0.045f, UnitPalette.Amber);
            c.Paint(SpriteCanvas.Box(new Vector2(0f, -0.08f), new Vector2(0.1f, 0.42f)), UnitPalette.PlayerHealth, UnitPalette.Outline, 0.04f);
            c.Paint(SpriteCanvas.Box(new Vector2(0f, 0.02f), new Vector2(0.34f, 0.1f)), UnitPalette.PlayerHealth, UnitPalette.Outline, 0.04f);
        }),
        ("Blight", c =>
        {
            Badge(c, UnitPalette.Outline);
            c.Paint(SpriteCanvas.Circle(new Vector2(0f, 0.08f), 0.42f), UnitPalette.PlayerHealth.WithAlpha(0.35f));
            Skull(c, new Vector2(0f, 0.05f), 0.38f, UnitPalette.Sky);
        }),
        ("RaiseDead", c =>
        {
            Badge(c, UnitPalette.Dusk);
            c.Paint(SpriteCanvas.Capsule(new Vector2(-0.45f, -0.5f), new Vector2(0.45f, -0.2f), 0.07f), UnitPalette.Cream, UnitPalette.Outline, 0.03f);
            c.Paint(SpriteCanvas.Capsule(new Vector2(-0.45f, -0.2f), new Vector2(0.45f, -0.5f), 0.07f), UnitPalette.Cream, UnitPalette.Outline, 0.03f);
            Skull(c, new Vector2(0f, 0.18f), 0.36f, UnitPalette.Cream);
        }),
    ];

    public static Texture2D PaintIcon(string name, Action<SpriteCanvas> paint)
    {
        var c = new SpriteCanvas(IconPixels);
        paint(c);
        return c.ToTexture(name);
    }

    /// <summary>The aiming marker: a bright ring one world unit in radius at scale 1, tinted by the marker.</summary>
    public static Sprite TargetRing()
    {
        var c = new SpriteCanvas(128);
        c.Paint(SpriteCanvas.Circle(Vector2.Zero, 0.97f), Color.white.WithAlpha(0.16f));
        c.Paint(p => MathF.Abs(p.Length() - 0.94f) - 0.045f, Color.white.WithAlpha(0.95f));
        c.Paint(p => MathF.Abs(p.Length() - 0.12f) - 0.03f, Color.white.WithAlpha(0.9f));
        return Sprite.Create("target_ring", c.ToTexture("target_ring"), 64f);
    }

    /// <summary>A wall-shaped aiming marker: a dashed bar as wide as the wall, tinted by the marker.</summary>
    public static Sprite TargetBar()
    {
        var c = new SpriteCanvas(128);
        c.Paint(SpriteCanvas.Box(Vector2.Zero, new Vector2(0.98f, 0.16f), 0.05f), Color.white.WithAlpha(0.2f));
        c.Paint(p => MathF.Abs(SpriteCanvas.Box(Vector2.Zero, new Vector2(0.95f, 0.13f), 0.05f)(p)) - 0.025f, Color.white.WithAlpha(0.95f));
        return Sprite.Create("target_bar", c.ToTexture("target_bar"), 64f);
    }

    /// <summary>A filled, fading disc of one world unit radius at scale 1: the cast area of an area ability.</summary>
    public static Sprite CastDisc(string name, Color fill, Color rim)
    {
        var c = new SpriteCanvas(128);
        c.Paint(SpriteCanvas.Circle(Vector2.Zero, 0.97f), fill.WithAlpha(0.32f));
        c.Paint(p => MathF.Abs(p.Length() - 0.93f) - 0.05f, rim.WithAlpha(0.9f));
        c.Paint(SpriteCanvas.Circle(Vector2.Zero, 0.55f), fill.WithAlpha(0.18f));
        return Sprite.Create(name, c.ToTexture(name), 64f);
    }

    /// <summary>One falling arrow of the archers' volley, pointing down, about half a unit long.</summary>
    public static Sprite VolleyArrow()
    {
        var c = new SpriteCanvas(32);
        c.Paint(SpriteCanvas.Capsule(new Vector2(0f, 0.9f), new Vector2(0f, -0.4f), 0.08f), UnitPalette.Wood);
        c.Paint(SpriteCanvas.Convex([new(-0.28f, -0.35f), new(0.28f, -0.35f), new(0f, -0.95f)]), UnitPalette.Steel, UnitPalette.Outline, 0.06f);
        c.Paint(SpriteCanvas.Convex([new(-0.22f, 0.95f), new(0f, 0.7f), new(0.22f, 0.95f), new(0f, 0.55f)]), UnitPalette.Cream);
        return Sprite.Create("volley_arrow", c.ToTexture("volley_arrow"), 64f);
    }

    /// <summary>The Hammerers' iron wall: a row of riveted plates, 4 units wide and half a unit tall.</summary>
    public static Sprite IronWall()
    {
        var c = new SpriteCanvas(256);
        // the canvas is square: the wall fills a band across its middle
        c.Paint(SpriteCanvas.Box(new Vector2(0f, 0f), new Vector2(0.98f, 0.12f), 0.03f), UnitPalette.Iron, UnitPalette.Outline, 0.02f);
        for (int k = 0; k < 8; k++)
        {
            float x = -0.86f + k * 0.245f;
            c.Paint(SpriteCanvas.Box(new Vector2(x, 0.01f), new Vector2(0.1f, 0.085f), 0.02f), UnitPalette.Steel, UnitPalette.Outline, 0.012f);
            c.Paint(SpriteCanvas.Circle(new Vector2(x, 0.05f), 0.014f), UnitPalette.Outline);
        }
        return Sprite.Create("iron_wall", c.ToTexture("iron_wall"), 64f);
    }

    /// <summary>The Stormcaller's band: a translucent crackling strip, 4 units wide and about a unit tall at scale 1.</summary>
    public static Sprite StormBand()
    {
        var c = new SpriteCanvas(256);
        c.Paint(SpriteCanvas.Box(Vector2.Zero, new Vector2(0.98f, 0.24f), 0.12f), UnitPalette.Sky.WithAlpha(0.22f));
        c.Paint(p => MathF.Abs(SpriteCanvas.Box(Vector2.Zero, new Vector2(0.96f, 0.22f), 0.12f)(p)) - 0.01f, UnitPalette.Sky.WithAlpha(0.85f));
        var zig = new Vector2[13];
        for (int i = 0; i < zig.Length; i++) zig[i] = new Vector2(-0.9f + i * 0.15f, i % 2 == 0 ? -0.1f : 0.1f);
        for (int i = 0; i + 1 < zig.Length; i++) c.Paint(SpriteCanvas.Capsule(zig[i], zig[i + 1], 0.012f), UnitPalette.Amber.WithAlpha(0.9f));
        return Sprite.Create("storm_band", c.ToTexture("storm_band"), 64f);
    }

    /// <summary>The glow where summoned units rise: a purple ring with motes, one unit in radius at scale 1.</summary>
    public static Sprite SummonGlow()
    {
        var c = new SpriteCanvas(96);
        c.Paint(SpriteCanvas.Circle(Vector2.Zero, 0.95f), UnitPalette.Dusk.WithAlpha(0.35f));
        c.Paint(p => MathF.Abs(p.Length() - 0.85f) - 0.06f, UnitPalette.Sky.WithAlpha(0.8f));
        foreach (var p in new Vector2[] { new(0.3f, 0.4f), new(-0.45f, 0.1f), new(0.1f, -0.5f), new(0.5f, -0.2f), new(-0.2f, -0.3f) })
            c.Paint(SpriteCanvas.Circle(p, 0.08f), UnitPalette.Cream.WithAlpha(0.9f));
        return Sprite.Create("summon_glow", c.ToTexture("summon_glow"), 48f);
    }

    /// <summary>A burning rock with its tail, about 0.8 units across.</summary>
    public static Sprite Meteor()
    {
        var c = new SpriteCanvas(64);
        c.Paint(SpriteCanvas.Capsule(new Vector2(0.1f, 0.1f), new Vector2(0.85f, 0.85f), 0.22f), UnitPalette.Blaze.WithAlpha(0.55f));
        c.Paint(SpriteCanvas.Capsule(new Vector2(0.05f, 0.05f), new Vector2(0.6f, 0.6f), 0.14f), UnitPalette.Amber.WithAlpha(0.8f));
        c.Paint(SpriteCanvas.Polygon(new Vector2(-0.15f, -0.15f), 0.45f, 7), UnitPalette.Iron, UnitPalette.Outline, 0.08f);
        c.Paint(SpriteCanvas.Circle(new Vector2(-0.25f, -0.05f), 0.1f), UnitPalette.Ember);
        return Sprite.Create("meteor", c.ToTexture("meteor"), 80f);
    }

    /// <summary>The flash of an impact: a hot disc, one unit in radius at scale 1.</summary>
    public static Sprite ImpactFlash()
    {
        var c = new SpriteCanvas(96);
        c.Paint(SpriteCanvas.Circle(Vector2.Zero, 0.95f), UnitPalette.Blaze.WithAlpha(0.45f));
        c.Paint(SpriteCanvas.Circle(Vector2.Zero, 0.6f), UnitPalette.Amber.WithAlpha(0.7f));
        c.Paint(SpriteCanvas.Circle(Vector2.Zero, 0.3f), UnitPalette.Cream.WithAlpha(0.9f));
        return Sprite.Create("impact_flash", c.ToTexture("impact_flash"), 48f);
    }

    private static void Badge(SpriteCanvas c, Color fill) =>
        c.Paint(SpriteCanvas.Circle(Vector2.Zero, 0.92f), fill, UnitPalette.Outline, 0.1f);

    private static void Skull(SpriteCanvas c, Vector2 at, float r, Color bone)
    {
        c.Paint(SpriteCanvas.Circle(at + new Vector2(0f, 0.1f * r / 0.38f), r), bone, UnitPalette.Outline, 0.04f);
        c.Paint(SpriteCanvas.Box(at + new Vector2(0f, -r * 0.75f), new Vector2(r * 0.5f, r * 0.3f), 0.04f), bone, UnitPalette.Outline, 0.04f);
        c.Paint(SpriteCanvas.Circle(at + new Vector2(-r * 0.38f, 0f), r * 0.22f), UnitPalette.Outline);
        c.Paint(SpriteCanvas.Circle(at + new Vector2(r * 0.38f, 0f), r * 0.22f), UnitPalette.Outline);
    }
}
