using System.Numerics;
using Engine;

namespace Kestrova.Content;

/// <summary>
/// The art of status effects in the units' flat style: the icons shown above a carrier (written to
/// content/sprites/debuffs by tools/DebuffIcons, read by the debuff data), the stun overlay and the fire zone.
/// </summary>
public static class DebuffArt
{
    public const int IconPixels = 32;

    /// <summary>Icon name (the PNG's file name) and its painter.</summary>
    public static readonly (string name, Action<SpriteCanvas> paint)[] Icons =
    [
        ("slow", c =>
        {
            Badge(c, UnitPalette.Sky);
            for (int i = 0; i < 3; i++)
            {
                float a = MathF.PI / 3f * i;
                var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.5f;
                c.Paint(SpriteCanvas.Capsule(-d, d, 0.07f), UnitPalette.Cream);
            }
        }),
        ("stun", c =>
        {
            Badge(c, UnitPalette.Amber);
            c.Paint(Star(Vector2.Zero, 0.55f, 0.24f), UnitPalette.Cream, UnitPalette.Outline, 0.05f);
        }),
        ("poison", c =>
        {
            Badge(c, UnitPalette.PlayerHealth);
            c.Paint(SpriteCanvas.Circle(new Vector2(0f, -0.15f), 0.32f), UnitPalette.Dusk);
            c.Paint(SpriteCanvas.Convex([new(-0.28f, -0.02f), new(0.28f, -0.02f), new(0f, 0.5f)]), UnitPalette.Dusk);
        }),
        ("regeneration", c =>
        {
            Badge(c, UnitPalette.Teal);
            c.Paint(SpriteCanvas.Box(Vector2.Zero, new Vector2(0.14f, 0.45f)), UnitPalette.Cream);
            c.Paint(SpriteCanvas.Box(Vector2.Zero, new Vector2(0.45f, 0.14f)), UnitPalette.Cream);
        }),
        ("burning", c =>
        {
            Badge(c, UnitPalette.Crimson);
            c.Paint(SpriteCanvas.Circle(new Vector2(0f, -0.18f), 0.3f), UnitPalette.Blaze);
            c.Paint(SpriteCanvas.Convex([new(-0.3f, -0.12f), new(0.3f, -0.12f), new(0.05f, 0.55f)]), UnitPalette.Blaze);
            c.Paint(SpriteCanvas.Circle(new Vector2(0f, -0.22f), 0.14f), UnitPalette.Amber);
        }),
        ("enrage", c =>
        {
            Badge(c, UnitPalette.Blaze);
            c.Paint(SpriteCanvas.Convex([new(-0.45f, 0.35f), new(-0.2f, -0.05f), new(-0.05f, 0.05f)]), UnitPalette.Outline);
            c.Paint(SpriteCanvas.Convex([new(0.45f, 0.35f), new(0.05f, 0.05f), new(0.2f, -0.05f)]), UnitPalette.Outline);
            c.Paint(SpriteCanvas.Capsule(new(-0.25f, -0.35f), new(0.25f, -0.35f), 0.07f), UnitPalette.Outline);
        }),
    ];

    public static Texture2D PaintIcon(string name, Action<SpriteCanvas> paint)
    {
        var c = new SpriteCanvas(IconPixels);
        paint(c);
        return c.ToTexture(name);
    }

    /// <summary>A ring of small stars circling above a stunned unit.</summary>
    public static Sprite StunRing()
    {
        var c = new SpriteCanvas(48);
        for (int i = 0; i < 3; i++)
        {
            float a = MathF.PI * 2f / 3f * i + 0.4f;
            c.Paint(Star(new Vector2(MathF.Cos(a) * 0.62f, MathF.Sin(a) * 0.3f), 0.28f, 0.12f), UnitPalette.Amber, UnitPalette.Outline, 0.05f);
        }
        return Sprite.Create("stun_ring", c.ToTexture("stun_ring"), 48f / 0.7f);
    }

    /// <summary>A glowing disc of embers, one world unit across at scale 1 (the zone scales it to its radius).</summary>
    public static Sprite FireDisc()
    {
        var c = new SpriteCanvas(64);
        // translucent, so the rim is a ring of its own: an outline would show through the whole disc
        c.Paint(SpriteCanvas.Circle(Vector2.Zero, 0.95f), UnitPalette.Blaze.WithAlpha(0.2f));
        c.Paint(p => MathF.Abs(p.Length() - 0.94f) - 0.035f, UnitPalette.Crimson.WithAlpha(0.7f));
        c.Paint(SpriteCanvas.Circle(Vector2.Zero, 0.6f), UnitPalette.Amber.WithAlpha(0.14f));
        foreach (var p in new Vector2[] { new(0.35f, 0.2f), new(-0.4f, -0.1f), new(0.05f, -0.5f), new(-0.15f, 0.45f), new(0.55f, -0.35f) })
            c.Paint(SpriteCanvas.Circle(p, 0.08f), UnitPalette.Amber.WithAlpha(0.85f));
        return Sprite.Create("fire_disc", c.ToTexture("fire_disc"), 32f);
    }

    private static void Badge(SpriteCanvas c, Color fill) =>
        c.Paint(SpriteCanvas.Circle(Vector2.Zero, 0.92f), fill, UnitPalette.Outline, 0.14f);

    private static Func<Vector2, float> Star(Vector2 centre, float outer, float inner)
    {
        Vector2 At(int i, float r)
        {
            float a = MathF.PI / 2f + MathF.PI / 5f * i;
            return centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        // a star is not convex: a core pentagon, a little larger than the inner points so no seam shows, and five tips
        var core = SpriteCanvas.Convex([At(1, inner * 1.12f), At(3, inner * 1.12f), At(5, inner * 1.12f), At(7, inner * 1.12f), At(9, inner * 1.12f)]);
        var tips = new Func<Vector2, float>[5];
        for (int k = 0; k < 5; k++)
        {
            int i = k * 2;
            tips[k] = SpriteCanvas.Convex([At(i - 1, inner), At(i, outer), At(i + 1, inner)]);
        }
        return p =>
        {
            float d = core(p);
            foreach (var tip in tips) d = MathF.Min(d, tip(p));
            return d;
        };
    }
}
