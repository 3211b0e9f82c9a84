namespace Kestrova;

/// <summary>The side the speech bubble's tail points to.</summary>
public enum BubbleSideEnum
{
    Left = 0,
    Right = 1,
    Bottom = 2,
}
