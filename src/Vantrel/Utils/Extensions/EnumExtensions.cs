namespace Vantrel;

public static class EnumExtensions
{
    /// <summary>The next value in the enum's value order, wrapping from the last to the first.</summary>
    public static T Next<T>(this T aValue) where T : struct
    {
        if (!typeof(T).IsEnum) throw new ArgumentException("Argument " + typeof(T).FullName + " is not an Enum");
        var values = (T[])Enum.GetValues(typeof(T));
        var i = Array.IndexOf(values, aValue) + 1;
        return values[i >= values.Length ? 0 : i];
    }
}
