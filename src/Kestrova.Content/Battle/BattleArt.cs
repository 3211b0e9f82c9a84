/*
 * Paints the battlefield's sprites in code, so no image files are needed for them. The constructor
 * makes the fixed set once, and the backgrounds share that one instance between seasons; Building
 * makes further sprites on demand. Both go through Paint, which runs a drawing callback on a new
 * canvas and wraps the texture in a sprite. The pixels per unit given there decide a sprite's
 * world size, which the scales in BattleBackgrounds build on.
 */
using System.Numerics;
using Engine;

namespace Kestrova.Content;

/// <summary>The battlefield's own sprites, painted once per host in the units' palette: ground, fence, shield, slots, gate and the heroes' buildings.</summary>
internal sealed class BattleArt
{
    /// <summary>
    /// Exactly one world unit square, so an object's localScale is its size in units: a scale of
    /// (7, 16) covers 7 by 16. Being white, it can take its colour from the renderer.
    /// </summary>
    public readonly Sprite white;
    /// <summary>The white sprite pivoted on its left edge, so a partial fill grows from the left.</summary>
    public readonly Sprite whiteLeft;
    public readonly Sprite fencePlank;
    public readonly Sprite fenceShield;
    public readonly Sprite slot;
    public readonly Sprite door;
    public readonly Sprite boostIcon;
    public readonly Sprite snow;
    public readonly Sprite flower;

    public BattleArt()
    {
        white = Solid("battle_white");
        // Needs white to exist already, since it reuses that texture. It is a separate sprite
        // because the pivot belongs to the sprite, and moving it on white would shift everything
        // centred on white.
        whiteLeft = Sprite.Create("battle_white_left", white.texture, white.pixelsPerUnit);
        whiteLeft.pivot = new Vector2(0f, 0.5f);
        fencePlank = Paint("fence_plank", 64, c =>
        {
            c.Paint(SpriteCanvas.Box(new(0f, 0f), new(0.9f, 0.55f), 0.12f), UnitPalette.Wood, UnitPalette.Outline, 0.08f);
            c.Paint(SpriteCanvas.Box(new(0f, 0.1f), new(0.7f, 0.08f), 0.04f), UnitPalette.Amber);
        }, 64f);
        // Painted at 0.75 alpha; the fence's renderers multiply their own alpha on top, starting
        // from zero.
        fenceShield = Paint("fence_shield", 64, c =>
            c.Paint(SpriteCanvas.Box(new(0f, 0f), new(0.95f, 0.8f), 0.4f), UnitPalette.Sky.WithAlpha(0.75f), UnitPalette.Cream, 0.06f), 64f);
        slot = Paint("city_slot", 64, c =>
        {
            c.Paint(SpriteCanvas.Circle(Vector2.Zero, 0.8f), UnitPalette.Cream.WithAlpha(0.25f), UnitPalette.Cream.WithAlpha(0.7f), 0.07f);
            c.Paint(SpriteCanvas.Box(Vector2.Zero, new(0.35f, 0.07f)), UnitPalette.Cream.WithAlpha(0.7f));
            c.Paint(SpriteCanvas.Box(Vector2.Zero, new(0.07f, 0.35f)), UnitPalette.Cream.WithAlpha(0.7f));
        }, 64f);
        door = Paint("city_door", 64, c =>
        {
            c.Paint(SpriteCanvas.Box(Vector2.Zero, new(0.8f, 0.9f), 0.1f), UnitPalette.DeepTeal, UnitPalette.Outline, 0.08f);
            c.Paint(SpriteCanvas.Box(new(0f, 0.2f), new(0.55f, 0.06f)), UnitPalette.Amber);
        }, 64f);
        // At 128 pixels per unit the 64-pixel canvas is half a world unit wide, unlike the
        // one-unit sprites above.
        boostIcon = Paint("boost_icon", 64, c =>
            c.Paint(SpriteCanvas.Convex([new(0.15f, 0.95f), new(-0.55f, -0.1f), new(0f, -0.1f), new(-0.15f, -0.95f), new(0.55f, 0.1f), new(0f, 0.1f)]),
                UnitPalette.Amber, UnitPalette.Outline, 0.08f), 128f);
        snow = Paint("snow_patch", 48, c => c.Paint(SpriteCanvas.Circle(Vector2.Zero, 0.9f), UnitPalette.Cream.WithAlpha(0.55f)), 48f);
        // 32 pixels at 96 per unit make a flower a third of a unit wide. The ember centre comes
        // second so that it lies on the amber disc.
        flower = Paint("meadow_flower", 32, c =>
        {
            c.Paint(SpriteCanvas.Circle(Vector2.Zero, 0.8f), UnitPalette.Amber, UnitPalette.Outline, 0.12f);
            c.Paint(SpriteCanvas.Circle(Vector2.Zero, 0.3f), UnitPalette.Ember);
        }, 96f);
    }

    /// <summary>A hero building: a keep in the hero's colours with a banner.</summary>
    public static Sprite Building(string name, Color wall, Color banner) => Paint("building_" + name, 96, c =>
    {
        var o = UnitPalette.Outline;
        c.Paint(SpriteCanvas.Box(new(0f, -0.25f), new(0.7f, 0.55f), 0.08f), wall, o, 0.07f);
        c.Paint(SpriteCanvas.Convex([new(-0.82f, 0.28f), new(0.82f, 0.28f), new(0f, 0.95f)]), banner, o, 0.07f);
        c.Paint(SpriteCanvas.Box(new(0f, -0.55f), new(0.2f, 0.25f), 0.15f), UnitPalette.Outline);
        c.Paint(SpriteCanvas.Box(new(-0.38f, -0.05f), new(0.11f, 0.11f), 0.03f), UnitPalette.Cream, o, 0.04f);
        c.Paint(SpriteCanvas.Box(new(0.38f, -0.05f), new(0.11f, 0.11f), 0.03f), UnitPalette.Cream, o, 0.04f);
    }, 80f);

    private static Sprite Solid(string name)
    {
        // Four by four pixels with four bytes each; filling every byte with 255 gives opaque
        // white.
        var px = new byte[4 * 4 * 4];
        Array.Fill(px, (byte)255);
        return Sprite.Create(name, Texture2D.FromPixels(name, 4, 4, px), 4f);
    }

    /// <summary>
    /// The callback must finish its drawing before it returns, because the canvas becomes a texture
    /// right after. The name serves both texture and sprite.
    /// </summary>
    private static Sprite Paint(string name, int size, Action<SpriteCanvas> paint, float pixelsPerUnit)
    {
        var canvas = new SpriteCanvas(size);
        paint(canvas);
        return Sprite.Create(name, canvas.ToTexture(name), pixelsPerUnit);
    }
}
