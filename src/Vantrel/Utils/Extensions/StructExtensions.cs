namespace Vantrel;

public static class StructExtensions
{
    /// <summary>True when the value equals its type's default (all fields zero).</summary>
    public static bool IsNull<T>(this T aValue) where T : struct => EqualityComparer<T>.Default.Equals(aValue, default);
}
