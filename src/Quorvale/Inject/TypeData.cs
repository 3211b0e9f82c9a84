using System.Collections.Concurrent;
using System.Reflection;

namespace Quorvale.Inject;

/// <summary>What the container knows about one implementation type.</summary>
public sealed class TypeData
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic |
                                          BindingFlags.Instance | BindingFlags.Static;

    /// <summary>The shared instance of a singleton (given at registration or made on first resolution).</summary>
    public object? Instance { get; set; }

    public IReadOnlyList<(InjectAttribute attribute, FieldInfo field)> Fields { get; }

    public IReadOnlyList<(InjectAttribute attribute, PropertyInfo property)> Properties { get; }

    public bool IsSingleton { get; }

    // the marked members per type, the same for every container: read by reflection once for the process (held by
    // a class, so the table runs the library's shared code rather than code made for a tuple at its first use)
    private static readonly ConcurrentDictionary<Type, MarkedMembers> Marked = new();

    private sealed class MarkedMembers(Type type)
    {
        public readonly List<(InjectAttribute, FieldInfo)> fields = FindFields(type);
        public readonly List<(InjectAttribute, PropertyInfo)> properties = FindProperties(type);
    }

    public TypeData(Type aType, bool aIsSingleton, object? aInstance = null)
    {
        IsSingleton = aIsSingleton;
        Instance = aInstance;
        var marked = MarkedOf(aType);
        Fields = marked.fields;
        Properties = marked.properties;
    }

    /// <summary>Reads ahead, on the calling thread, the marked members of <paramref name="types"/>: a container reads them
    /// at a type's first registration or injection otherwise.</summary>
    public static void ReadAhead(IEnumerable<Type> types)
    {
        foreach (var type in types) MarkedOf(type);
    }

    private static MarkedMembers MarkedOf(Type type) => Marked.GetOrAdd(type, static t => new MarkedMembers(t));

    // Everything the class declares, then what it inherits that is not private, nearest base first.
    private static List<(InjectAttribute, FieldInfo)> FindFields(Type type)
    {
        var result = new List<(InjectAttribute, FieldInfo)>();
        for (var t = type; t is not null; t = t.BaseType)
        {
            foreach (var f in t.GetFields(Declared))
            {
                if (t != type && f.IsPrivate) continue;
                var attr = f.GetCustomAttribute<InjectAttribute>();
                if (attr is not null) result.Add((attr, f));
            }
        }
        return result;
    }

    private static List<(InjectAttribute, PropertyInfo)> FindProperties(Type type)
    {
        var result = new List<(InjectAttribute, PropertyInfo)>();
        // An override repeats its base declaration: keep the most derived one only.
        var seen = new HashSet<RuntimeMethodHandle>();
        for (var t = type; t is not null; t = t.BaseType)
        {
            foreach (var p in t.GetProperties(Declared))
            {
                var accessor = p.GetMethod ?? p.SetMethod;
                if (accessor is null || !seen.Add(accessor.GetBaseDefinition().MethodHandle)) continue;
                if (t != type && IsPrivate(p)) continue;
                var attr = p.GetCustomAttribute<InjectAttribute>();
                if (attr is not null) result.Add((attr, p));
            }
        }
        return result;
    }

    private static bool IsPrivate(PropertyInfo p) =>
        (p.GetMethod is null || p.GetMethod.IsPrivate) && (p.SetMethod is null || p.SetMethod.IsPrivate);
}
