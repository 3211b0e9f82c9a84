/*
 * Numbers the swipe directions, with zero standing for no swipe found.
 */
namespace Vantrel;

/// <summary>Swipe directions.</summary>
public enum Swipe
{
    None = 0,
    Up = 1,
    Down = 2,
    Left = 3,
    Right = 4,
    UpLeft = 5,
    UpRight = 6,
    DownLeft = 7,
    DownRight = 8,
}
