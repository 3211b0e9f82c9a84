/*
 * Holds a position and size plus the four edges derived from them, which are all that IsInside
 * reads. The constructor and capitalised properties refresh the edges; after writing a lower-case
 * field directly, call UpdateBounds before testing.
 */
using System.Numerics;

namespace Quorvale.Utils;

/// <summary>A rectangle with cached edges; <see cref="top"/> is the larger y.</summary>
public sealed class QorRect
{
    public float x, y, width, height;
    public float left, right, bottom, top;

    public QorRect(float aX, float aY, float aWidth, float aHeight)
    {
        x = aX;
        y = aY;
        width = aWidth;
        height = aHeight;
        UpdateBounds();
    }

    public float X { get => x; set { x = value; UpdateBounds(); } }
    public float Y { get => y; set { y = value; UpdateBounds(); } }
    public float Width { get => width; set { width = value; UpdateBounds(); } }
    public float Height { get => height; set { height = value; UpdateBounds(); } }

    public void UpdateBounds()
    {
        left = x;
        right = x + width;
        bottom = y;
        top = y + height;
    }

    /// <summary>
    /// Points on an edge count as inside. A negative width or height puts the edges in reverse
    /// order, so no point matches.
    /// </summary>
    public bool IsInside(float aX, float aY) => left <= aX && aX <= right && bottom <= aY && aY <= top;

    public bool IsInside(Vector2 aPoint) => IsInside(aPoint.X, aPoint.Y);
}
