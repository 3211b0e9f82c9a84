/*
 * Derives rectangles from existing ones and tests pairs of them for containment or overlap. No
 * state is kept and results come back as return values or the out parameter, so callers must use
 * what they get back, and calls can be chained. The contracting overloads and the single-amount
 * growth all go through the two-amount Expand, so a change there reaches them too. The remaining
 * methods work directly on the corner and size.
 */
using System.Numerics;
using Engine;

namespace Quorvale.Extensions;

/// <summary>Rectangle arithmetic; a rectangle is (x, y, width, height) with x and y its minimum corner.</summary>
public static class RectExtension
{
    /// <summary>The smallest rectangle containing both.</summary>
    public static Rect Add(this Rect aA, Rect aB) =>
        Rect.MinMax(MathF.Min(aA.xMin, aB.xMin), MathF.Min(aA.yMin, aB.yMin), MathF.Max(aA.xMax, aB.xMax), MathF.Max(aA.yMax, aB.yMax));

    public static Rect Expand(this Rect aRect, float aAmount) => aRect.Expand(aAmount, aAmount);

    /// <summary>
    /// Each side moves outwards by the amount, so the size grows by twice that and the centre
    /// stays: (10, 10, 20, 20) by 5 on both axes gives (5, 5, 30, 30).
    /// </summary>
    public static Rect Expand(this Rect aRect, float aAmountX, float aAmountY) =>
        new(aRect.x - aAmountX, aRect.y - aAmountY, aRect.width + 2f * aAmountX, aRect.height + 2f * aAmountY);

    public static Rect Contract(this Rect aRect, float aAmount) => aRect.Expand(-aAmount, -aAmount);

    /// <summary>
    /// Nothing stops at zero size: an amount above half the width gives a negative one, as width 10
    /// contracted by 6 gives -2.
    /// </summary>
    public static Rect Contract(this Rect aRect, float aAmountX, float aAmountY) => aRect.Expand(-aAmountX, -aAmountY);

    /// <summary>Scaled by min(width / a.width, height / a.height), position kept; with the flag a rectangle that fits stays.</summary>
    public static Rect Fit(this Rect aRect, float aWidth, float aHeight, bool aShrinkOnly)
    {
        if (aShrinkOnly && aRect.width <= aWidth && aRect.height <= aHeight) return aRect;
        // The smaller ratio keeps the proportions and both sides within the limits: 200 by 100
        // into 100 by 100 gives min(0.5, 1) = 0.5, so 100 by 50. Without the flag, a ratio above 1
        // enlarges.
        var k = MathF.Min(aWidth / aRect.width, aHeight / aRect.height);
        return new Rect(aRect.x, aRect.y, aRect.width * k, aRect.height * k);
    }

    /// <summary>With the flag, whether b lies within a; without it, whether they overlap with a positive area.</summary>
    public static bool Includes(this Rect aA, Rect aB, bool aFull)
    {
        if (aFull)
            return aA.x <= aB.x && aB.x + aB.width < aA.x + aA.width && aA.y <= aB.y && aB.y + aB.height <= aA.y + aA.height;
        return aB.x < aA.xMax && aB.xMax > aA.x && aB.y < aA.yMax && aB.yMax > aA.y;
    }

    /// <summary>Whether they overlap; the overlap is all zeros when it is thinner than 0.001 either way.</summary>
    public static bool Intersects(this Rect aA, Rect aB, out Rect aIntersection)
    {
        float x0 = MathF.Max(aA.xMin, aB.xMin), y0 = MathF.Max(aA.yMin, aB.yMin);
        float x1 = MathF.Min(aA.xMax, aB.xMax), y1 = MathF.Min(aA.yMax, aB.yMax);
        // For rectangles that lie apart the difference is negative, so this one test covers
        // separate, touching and very thin cases.
        if (x1 - x0 < 0.001f || y1 - y0 < 0.001f)
        {
            aIntersection = default;
            return false;
        }
        aIntersection = Rect.MinMax(x0, y0, x1, y1);
        return true;
    }

    public static Rect ResetXY(this Rect aRect) => new(0f, 0f, aRect.width, aRect.height);

    /// <summary>
    /// The last two arguments are added to the size; they do not replace it.
    /// </summary>
    public static Rect Shift(this Rect aRect, float aX, float aY, float aWidth, float aHeight) =>
        new(aRect.x + aX, aRect.y + aY, aRect.width + aWidth, aRect.height + aHeight);

    public static Rect ShiftX(this Rect aRect, float aX) => new(aRect.x + aX, aRect.y, aRect.width, aRect.height);

    public static Rect ShiftY(this Rect aRect, float aY) => new(aRect.x, aRect.y + aY, aRect.width, aRect.height);

    /// <summary>
    /// The right edge stays put: x 10 and width 30 moved by 5 give x 15 and width 25, still ending
    /// at 40.
    /// </summary>
    public static Rect ShiftXAndResize(this Rect aRect, float aX) => new(aRect.x + aX, aRect.y, aRect.width - aX, aRect.height);

    public static Rect ShiftYAndResize(this Rect aRect, float aY) => new(aRect.x, aRect.y + aY, aRect.width, aRect.height - aY);

    public static Rect SetX(this Rect aRect, float aX) => aRect with { x = aX };

    public static Rect SetY(this Rect aRect, float aY) => aRect with { y = aY };

    public static Rect SetWidth(this Rect aRect, float aWidth) => aRect with { width = aWidth };

    public static Rect SetHeight(this Rect aRect, float aHeight) => aRect with { height = aHeight };

    public static Rect SetCenter(this Rect aRect, Vector2 aCenter) =>
        new(aCenter.X - aRect.width * 0.5f, aCenter.Y - aRect.height * 0.5f, aRect.width, aRect.height);

    /// <summary>
    /// Stepping back half the width puts the middle on the given x: width 20 centred on 50 starts
    /// at 40.
    /// </summary>
    public static Rect SetCenterX(this Rect aRect, float aX) => aRect with { x = aX - aRect.width * 0.5f };

    public static Rect SetCenterY(this Rect aRect, float aY) => aRect with { y = aY - aRect.height * 0.5f };
}
