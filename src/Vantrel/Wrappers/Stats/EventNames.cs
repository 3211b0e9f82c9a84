namespace Vantrel;

/// <summary>
/// The name of each value of an event enumeration, all made on the type's first use and kept, so naming an event
/// allocates nothing (an enumeration value's own text form boxes it each time).
/// </summary>
public static class EventNames<T> where T : Enum
{
    private static readonly Dictionary<T, string> s_names = Make();

    /// <summary>Makes the names now (a caller that names its first event in a frame that must not allocate).</summary>
    public static void Prepare()
    {
        // and a first lookup, which makes what lookups need and the table's build did not
        lock (s_names) s_names.TryGetValue(default!, out _);
    }

    public static string Of(T value)
    {
        lock (s_names)
        {
            if (!s_names.TryGetValue(value, out var name)) s_names[value] = name = value.ToString();
            return name;
        }
    }

    private static Dictionary<T, string> Make()
    {
        var names = new Dictionary<T, string>();
        if (typeof(T) == typeof(Enum)) return names;
        foreach (T value in Enum.GetValues(typeof(T))) names.TryAdd(value, value.ToString());
        return names;
    }
}
