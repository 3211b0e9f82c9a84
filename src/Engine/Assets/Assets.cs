using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Data assets by class and name: content/data/&lt;ClassName&gt;/&lt;name&gt;.json under the content root, one
/// shared instance per (class, name). Each host has its own set; <see cref="Reset"/> forgets everything.
/// </summary>
public static class Assets
{
    private static string? _contentRootOverride;
    private static AssetDatabase? _hostless;
    private static readonly ConditionalWeakTable<EngineHost, AssetDatabase> _perHost = new();

    /// <summary>
    /// The folder holding data/ and resources/: the current host's content root, or content/ next to the
    /// program without a host. Setting it (tests) takes effect for every host until <see cref="Reset"/>.
    /// </summary>
    public static string ContentRoot
    {
        get => _contentRootOverride ?? EngineHost.Current?.ContentRoot ?? Path.Combine(AppContext.BaseDirectory, "content");
        set => _contentRootOverride = Path.GetFullPath(value);
    }

    private static AssetDatabase Db
    {
        get
        {
            var root = ContentRoot;
            var host = EngineHost.Current;
            if (host is null)
            {
                if (_hostless is null || _hostless.ContentRoot != root) _hostless = new AssetDatabase(root);
                return _hostless;
            }
            if (!_perHost.TryGetValue(host, out var db) || db.ContentRoot != root)
            {
                db = new AssetDatabase(root);
                _perHost.AddOrUpdate(host, db);
            }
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

    /// <summary>Forgets every loaded asset and the content-root override (tests).</summary>
    public static void Reset()
    {
        _contentRootOverride = null;
        _hostless = null;
        _perHost.Clear();
        AssetDatabase.ClearTypeCache();
    }
}
