namespace Engine;

/// <summary>Built-in resources by path: data assets from content/resources/, templates from the host's registry.</summary>
public static class Resources
{
    public static T Load<T>(string path) where T : class => (T)Load(typeof(T), path);

    public static object Load(Type type, string path)
    {
        if (typeof(DataAsset).IsAssignableFrom(type)) return Assets.LoadResource(type, path);
        if (type == typeof(Prefab)) return Templates.Get(path);
        throw new ArgumentException($"resource {path}: {type.Name} cannot be loaded by path");
    }
}
