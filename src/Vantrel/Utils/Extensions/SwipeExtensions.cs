using System.Numerics;

namespace Vantrel;

public enum SwipeDirection
{
    None = 0,
    All = 1,
    Left = 2,
    Right = 3,
    Up = 4,
    Down = 5,
}

public static class SwipeExtensions
{
    /// <summary>The main direction of a swipe; the other axis of the normalised vector must stay within ±offset.</summary>
    public static SwipeDirection GetSwipeDirection(this Vector2 aSwipe, float aOffset)
    {
        var length = aSwipe.Length();
        var v = length > 0.00001f ? aSwipe / length : Vector2.Zero;
        var xCentred = -aOffset < v.X && v.X < aOffset;
        var yCentred = -aOffset < v.Y && v.Y < aOffset;
        if (v.Y > 0f && xCentred) return SwipeDirection.Up;
        if (v.Y < 0f && xCentred) return SwipeDirection.Down;
        if (v.X < 0f && yCentred) return SwipeDirection.Left;
        if (v.X > 0f && yCentred) return SwipeDirection.Right;
        return SwipeDirection.None;
    }

    /// <summary>The unit vector of a direction; zero for None and All.</summary>
    public static Vector2 GetVector(this SwipeDirection aDirection) => aDirection switch
    {
        SwipeDirection.Left => new Vector2(-1f, 0f),
        SwipeDirection.Right => new Vector2(1f, 0f),
        SwipeDirection.Up => new Vector2(0f, 1f),
        SwipeDirection.Down => new Vector2(0f, -1f),
        _ => Vector2.Zero,
    };
}
