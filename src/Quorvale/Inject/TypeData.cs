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

    public TypeData(Type aType, bool aIsSingleton, object? aInstance = null)
    {
        IsSingleton = aIsSingleton;
        Instance = aInstance;
        Fields = FindFields(aType);
        Properties = FindProperties(aType);
    }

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
