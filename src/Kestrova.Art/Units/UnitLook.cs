/*
 * Describes one unit kind's look and paints it into three textures: body, gear and shadow. Each
 * Paint method starts a fresh SpriteCanvas, lays shapes over one another from back to front and
 * converts the result, so the order of the Paint calls decides what covers what. Shapes are
 * functions from a point to a signed distance, negative inside, on a canvas reaching roughly from
 * -1 to 1 with y pointing up. Nothing is cached, so a caller that needs a texture again should
 * keep it.
 */
using System.Numerics;
using Engine;

namespace Kestrova.Content;

/// <summary>
/// Shape maps each value to an outline; Triangle is its fallback, so a value added here without an
/// arm of its own is drawn as a triangle.
/// </summary>
public enum BodyShape { Round, Block, Hexagon, Diamond, Triangle }

/// <summary>
/// PaintGear has one case for each value and no default: a value added without a case yields an
/// empty texture and no error.
/// </summary>
public enum GearKind { Sword, Bow, Hammer, Staff, Club, Sling, Maul, Claws, Mace, Scythe, Bone }

/// <summary>How one unit kind looks: body shape and colours, the gear it holds, and its size in world units.</summary>
public sealed record UnitLook(string name, BodyShape body, Color fill, Color accent, GearKind gear, float size, bool isPlayer)
{
    /// <summary>
    /// Shared by body and gear, so one pixelsPerUnit value scales both alike; the shadow uses a
    /// smaller canvas.
    /// </summary>
    private const int Pixels = 96;

    /// <summary>Paints the body: the shape with a dark outline, an accent band and a face looking up the field (or down it, for raiders).</summary>
    public Texture2D PaintBody()
    {
        var c = new SpriteCanvas(Pixels);
        var o = UnitPalette.Outline;
        const float w = 0.09f;
        // Kept in a variable because the defender's band below measures against the same outline.
        var shape = Shape(0.72f);
        // Max intersects two regions. The second is the strip from y 0.08 to 0.28; the first is
        // the body shrunk by 0.12, more than the outline's 0.09, so the band follows the body's
        // sides without covering its border.
        c.Paint(shape, fill, o, w);
        // the accent: a band for defenders, a brow of horns for raiders
        if (isPlayer) c.Paint(p => MathF.Max(shape(p) + 0.12f, MathF.Abs(p.Y - 0.18f) - 0.1f), accent);
        else
        {
            // Mirror images of each other: each x in one horn is the negative of its partner in
            // the other, so change both together.
            c.Paint(SpriteCanvas.Convex([new(-0.55f, 0.45f), new(-0.2f, 0.55f), new(-0.62f, 0.95f)]), accent, o, w * 0.6f);
            c.Paint(SpriteCanvas.Convex([new(0.2f, 0.55f), new(0.55f, 0.45f), new(0.62f, 0.95f)]), accent, o, w * 0.6f);
        }
        var eye = isPlayer ? UnitPalette.Cream : UnitPalette.Amber;
        float ey = isPlayer ? 0.2f : 0.12f;
        c.Paint(SpriteCanvas.Circle(new Vector2(-0.2f, ey), 0.1f), eye, o, 0.04f);
        c.Paint(SpriteCanvas.Circle(new Vector2(0.2f, ey), 0.1f), eye, o, 0.04f);
        // The pupil shifts 0.03 up for defenders and down for raiders, which gives the direction
        // of the gaze. Its reach of 0.03 + 0.045 = 0.075 stays inside the eye's radius of 0.1.
        c.Paint(SpriteCanvas.Circle(new Vector2(-0.2f, ey + (isPlayer ? 0.03f : -0.03f)), 0.045f), o);
        c.Paint(SpriteCanvas.Circle(new Vector2(0.2f, ey + (isPlayer ? 0.03f : -0.03f)), 0.045f), o);
        return c.ToTexture(name + "_body");
    }

    /// <summary>
    /// Paints only the held item, upright and around the canvas centre, so it can be moved apart
    /// from the body. Handles come before heads so that the head covers the joint.
    /// </summary>
    public Texture2D PaintGear()
    {
        var c = new SpriteCanvas(Pixels);
        var o = UnitPalette.Outline;
        const float w = 0.07f;
        switch (gear)
        {
            case GearKind.Sword:
                c.Paint(SpriteCanvas.Capsule(new(0f, -0.55f), new(0f, 0.8f), 0.11f), UnitPalette.Steel, o, w);
                c.Paint(SpriteCanvas.Box(new(0f, -0.35f), new(0.32f, 0.07f), 0.04f), UnitPalette.Amber, o, w);
                break;
            case GearKind.Bow:
                c.Paint(SpriteCanvas.Arc(new(-0.35f, 0f), 0.8f, 0.07f, -65f, 65f), UnitPalette.Amber, o, w);
                // The string joins the tips of the arc: at 65 degrees x is -0.35 + 0.8 × cos 65° ≈
                // -0.01 and y is 0.8 × sin 65° ≈ 0.72. A change to the arc's radius or angles
                // means new end points here.
                c.Paint(SpriteCanvas.Capsule(new(-0.01f, -0.72f), new(-0.01f, 0.72f), 0.02f), UnitPalette.Cream);
                break;
            case GearKind.Hammer:
                c.Paint(SpriteCanvas.Capsule(new(0f, -0.8f), new(0f, 0.45f), 0.08f), UnitPalette.Wood, o, w);
                c.Paint(SpriteCanvas.Box(new(0f, 0.55f), new(0.45f, 0.26f), 0.06f), UnitPalette.Steel, o, w);
                break;
            case GearKind.Staff:
                c.Paint(SpriteCanvas.Capsule(new(0f, -0.85f), new(0f, 0.45f), 0.07f), UnitPalette.Wood, o, w);
                c.Paint(SpriteCanvas.Circle(new(0f, 0.62f), 0.26f), UnitPalette.Sky, o, w);
                c.Paint(SpriteCanvas.Circle(new(-0.07f, 0.7f), 0.08f), UnitPalette.Cream);
                break;
            case GearKind.Club:
                c.Paint(SpriteCanvas.Capsule(new(0f, -0.7f), new(0f, 0.55f), 0.16f), UnitPalette.Wood, o, w);
                break;
            case GearKind.Sling:
                // Angles 200 to 340 run through the bottom of the circle, whose lowest point is
                // 0.2 - 0.45 = -0.25, so the stone at y -0.3 sits in the loop.
                c.Paint(SpriteCanvas.Arc(new(0f, 0.2f), 0.45f, 0.05f, 200f, 340f), UnitPalette.Wood, o, w);
                c.Paint(SpriteCanvas.Circle(new(0f, -0.3f), 0.2f), UnitPalette.Iron, o, w);
                break;
            case GearKind.Maul:
                c.Paint(SpriteCanvas.Capsule(new(0f, -0.8f), new(0f, 0.4f), 0.09f), UnitPalette.Iron, o, w);
                c.Paint(SpriteCanvas.Polygon(new(0f, 0.55f), 0.38f, 6, 0f), UnitPalette.Iron, o, w);
                c.Paint(SpriteCanvas.Circle(new(0f, 0.55f), 0.12f), UnitPalette.Blaze);
                break;
            case GearKind.Mace:
                c.Paint(SpriteCanvas.Capsule(new(0f, -0.8f), new(0f, 0.4f), 0.08f), UnitPalette.Wood, o, w);
                c.Paint(SpriteCanvas.Circle(new(0f, 0.55f), 0.28f), UnitPalette.Amber, o, w);
                c.Paint(SpriteCanvas.Box(new(0f, 0.55f), new(0.06f, 0.2f)), UnitPalette.Cream);
                c.Paint(SpriteCanvas.Box(new(0f, 0.6f), new(0.16f, 0.05f)), UnitPalette.Cream);
                break;
            case GearKind.Scythe:
                c.Paint(SpriteCanvas.Capsule(new(0f, -0.85f), new(0f, 0.7f), 0.06f), UnitPalette.Wood, o, w);
                // The blade starts at the handle: at -10 degrees x is -0.35 + 0.38 × cos 10° ≈
                // 0.02. From there it curves over the top and to the left.
                c.Paint(SpriteCanvas.Arc(new(-0.35f, 0.55f), 0.38f, 0.07f, -10f, 110f), UnitPalette.Sky, o, w);
                break;
            case GearKind.Bone:
                c.Paint(SpriteCanvas.Capsule(new(0f, -0.6f), new(0f, 0.6f), 0.08f), UnitPalette.Cream, o, w);
                foreach (float y in new[] { -0.65f, 0.65f })
                {
                    c.Paint(SpriteCanvas.Circle(new(-0.1f, y), 0.13f), UnitPalette.Cream, o, w);
                    c.Paint(SpriteCanvas.Circle(new(0.1f, y), 0.13f), UnitPalette.Cream, o, w);
                }
                break;
            case GearKind.Claws:
                // Three claws centred on x -0.3, 0 and 0.3. For i = -1 the base runs from -0.39 to
                // -0.21 and the tip is at -0.26, a slight lean to the right.
                for (int i = -1; i <= 1; i++)
                    c.Paint(SpriteCanvas.Convex([new(i * 0.3f - 0.09f, -0.3f), new(i * 0.3f + 0.09f, -0.3f), new(i * 0.3f + 0.04f, 0.6f)]), UnitPalette.Cream, o, w);
                break;
        }
        return c.ToTexture(name + "_gear");
    }

    public Texture2D PaintShadow()
    {
        var c = new SpriteCanvas(48);
        // Scaling y by 2.4 before taking the length flattens the circle into an ellipse, 0.9 in
        // half-width and 0.9 / 2.4 = 0.375 in half-height.
        c.Paint(p => new Vector2(p.X, p.Y * 2.4f).Length() - 0.9f, UnitPalette.Shadow);
        return c.ToTexture(name + "_shadow");
    }

    /// <summary>
    /// The factors on r even out the visual weight of the shapes at equal r; with r = 0.72 the
    /// hexagon gets radius 0.78 and the triangle 0.83.
    /// </summary>
    private Func<Vector2, float> Shape(float r) => body switch
    {
        BodyShape.Round => SpriteCanvas.Circle(Vector2.Zero, r),
        BodyShape.Block => SpriteCanvas.Box(Vector2.Zero, new Vector2(r * 0.92f, r * 0.85f), r * 0.3f),
        BodyShape.Hexagon => SpriteCanvas.Polygon(Vector2.Zero, r * 1.08f, 6, 0f),
        BodyShape.Diamond => SpriteCanvas.Polygon(Vector2.Zero, r * 1.12f, 4, 90f),
        _ => SpriteCanvas.Polygon(new Vector2(0f, -0.08f), r * 1.15f, 3, 90f),
    };

    /// <summary>
    /// Makes the 96-pixel canvas span exactly size world units: the Brute's 0.98 gives about 98
    /// pixels per unit. The 48-pixel shadow would span half of size at this value. A size of zero
    /// gives infinity, not an exception.
    /// </summary>
    public float pixelsPerUnit => Pixels / size;
}
