using System.Numerics;

namespace Vantrel;

/// <summary>The direction vectors of swipes, screen axes with y up; the diagonals are not normalised.</summary>
public static class CardinalDirection
{
    public static readonly Vector2 Up = new(0f, 1f);
    public static readonly Vector2 Down = new(0f, -1f);
    public static readonly Vector2 Right = new(1f, 0f);
    public static readonly Vector2 Left = new(-1f, 0f);
    public static readonly Vector2 UpRight = new(1f, 1f);
    public static readonly Vector2 UpLeft = new(-1f, 1f);
    public static readonly Vector2 DownRight = new(1f, -1f);
    public static readonly Vector2 DownLeft = new(-1f, -1f);

    /// <summary>In the order they are tested: axes before diagonals, up and down before right and left.</summary>
    public static readonly (Swipe direction, Vector2 vector)[] Ordered =
    {
        (Swipe.Up, Up), (Swipe.Down, Down), (Swipe.Right, Right), (Swipe.Left, Left),
        (Swipe.UpRight, UpRight), (Swipe.UpLeft, UpLeft), (Swipe.DownRight, DownRight), (Swipe.DownLeft, DownLeft),
    };

    /// <summary>The first direction whose vector's dot product with the normalised delta exceeds the threshold.</summary>
    public static Swipe Classify(Vector2 delta, bool useEightDirections)
    {
        float length = delta.Length();
        var n = length > 1e-5f ? delta / length : Vector2.Zero;
        float threshold = useEightDirections ? InputManager.EIGHT_DIR_ANGLE : InputManager.FOUR_DIR_ANGLE;
        foreach (var (direction, vector) in Ordered)
            if (Vector2.Dot(vector, n) > threshold) return direction;
        return Swipe.None;
    }
}
