namespace Engine;

/// <summary>A template: a builder that makes a fresh object tree each time it is instantiated.</summary>
public sealed class Prefab : EngineObject
{
    public string key { get; }
    private readonly Func<GameObject> _build;

    public Prefab(string key, Func<GameObject> build)
    {
        this.key = key;
        name = key.Contains('/') ? key[(key.LastIndexOf('/') + 1)..] : key;
        _build = build;
    }

    // instances built ahead (EngineHost.BuildAhead), waiting to be taken by instantiations
    internal Queue<BuiltAhead>? _builtAhead;

    internal BuiltAhead? TakeBuiltAhead() => _builtAhead is { Count: > 0 } waiting ? waiting.Dequeue() : null;

    internal GameObject Build() => _build() ?? throw new InvalidOperationException($"Template {key} built nothing");

    public GameObject Instantiate(Transform? parent = null, bool worldPositionStays = false) =>
        EngineObject.Instantiate(this, parent, worldPositionStays);

    /// <summary>Instantiates and returns the component of type T on the new root (throws when it has none).</summary>
    public T Instantiate<T>(Transform? parent = null) where T : class =>
        Instantiate(parent).GetComponent<T>() ?? throw new InvalidOperationException($"Template {key} has no component {typeof(T).Name} on its root");
}

/// <summary>Templates of one host, by resource path or asset address.</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Prefab> _templates = new(StringComparer.Ordinal);

    public Prefab Register(string key, Func<GameObject> build)
    {
        var p = new Prefab(key, build);
        _templates[key] = p;
        return p;
    }

    public bool Contains(string key) => _templates.ContainsKey(key);
    public bool TryGet(string key, out Prefab prefab) => _templates.TryGetValue(key, out prefab!);
    public Prefab Get(string key) =>
        _templates.TryGetValue(key, out var p) ? p : throw new KeyNotFoundException($"Template '{key}' is not registered");
    public IEnumerable<string> Keys => _templates.Keys;
    public void Clear() => _templates.Clear();
}

/// <summary>Template facade over the current host.</summary>
public static class Templates
{
    private static TemplateRegistry R => EngineHost.RequireCurrent().Templates;
    public static Prefab Register(string key, Func<GameObject> build) => R.Register(key, build);
    public static bool Contains(string key) => R.Contains(key);
    public static bool TryGet(string key, out Prefab prefab) => R.TryGet(key, out prefab);
    public static Prefab Get(string key) => R.Get(key);
}
