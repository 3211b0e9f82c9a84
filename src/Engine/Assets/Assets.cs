namespace Engine;

/// <summary>
/// Data assets by class and name: content/data/&lt;ClassName&gt;/&lt;name&gt;.json under the content root, one
/// shared instance per (class, name). Each host has its own set; <see cref="Reset"/> forgets the current one.
/// </summary>
public static class Assets
{
    // the content-root override and the loaded assets belong to the host; code outside every host has a set of its own
    private static readonly HostLocal<Loaded> s_loaded = new();

    /// <summary>
    /// The folder holding data/ and resources/: the current host's content root, or content/ next to the
    /// program without a host. Setting it (tests) takes effect for the current host until <see cref="Reset"/>;
    /// set outside every host, it holds for the hosts made after it that set none of their own.
    /// </summary>
    public static string ContentRoot
    {
        get => RootFor(EngineHost.Current);
        set => s_loaded.ValueOrHostless.contentRootOverride = Path.GetFullPath(value);
    }

    private static string RootFor(EngineHost? host) =>
        (host is null ? null : s_loaded.For(host).contentRootOverride) ?? s_loaded.FindHostless()?.contentRootOverride
        ?? host?.ContentRoot ?? Path.Combine(AppContext.BaseDirectory, "content");

    private static AssetDatabase Db
    {
        get
        {
            var host = EngineHost.Current;
            var loaded = s_loaded.ValueOrHostless;
            var root = RootFor(host);
            if (loaded.db is not { } db || db.ContentRoot != root) loaded.db = db = new AssetDatabase(root);
            return db;
        }
    }

    /// <summary>The asset of class T (or, for an abstract T, of one of its concrete classes) with that name.</summary>
    /// <exception cref="AssetNotFoundException">No such asset is registered or on disk.</exception>
    /// <exception cref="DataAssetLoadException">Its file (or one it references) is malformed.</exception>
    public static T Load<T>(string name) where T : DataAsset => (T)Db.Load(typeof(T), name);

    public static DataAsset Load(Type type, string name) => Db.Load(type, name);

    /// <summary>Every asset of class T and its concrete subclasses: the files in their folders and the registered ones.</summary>
    public static IReadOnlyList<T> LoadAll<T>() where T : DataAsset => Db.LoadAll<T>();

    /// <summary>A data asset by resource path: "Vantrel/AdSettings" reads content/resources/Vantrel/AdSettings.json.</summary>
    public static DataAsset LoadResource(Type type, string path) => Db.LoadResource(type, path);

    /// <summary>Adds an asset made in code under its class and name, as if it had been loaded (its OnLoaded runs).</summary>
    public static void Register(DataAsset asset) => Db.Register(asset);

    public static bool IsLoaded<T>(string name) where T : DataAsset => Db.IsLoaded(typeof(T), name);

    /// <summary>Forgets the current host's loaded assets and content-root override, and those outside every host (tests).</summary>
    public static void Reset()
    {
        s_loaded.Forget();
        s_loaded.ResetHostless();
        AssetDatabase.ClearTypeCache();
    }

    private sealed class Loaded
    {
        public string? contentRootOverride;
        public AssetDatabase? db;
    }
}
