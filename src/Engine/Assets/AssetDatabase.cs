using System.Buffers;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// The data assets of one content folder: one shared instance per (class, name), loaded on first use
/// from content/data/&lt;ClassName&gt;/&lt;name&gt;.json, or by resource path from content/resources/&lt;path&gt;.json.
/// </summary>
internal sealed class AssetDatabase(string contentRoot, bool readOnly = false)
{
    public const string DataFolder = "data";
    public const string ResourcesFolder = "resources";

    private readonly Dictionary<(Type type, string name), DataAsset> _byName = new();
    private readonly Dictionary<(Type type, string path), DataAsset> _byPath = new();
    // Assets filled during the outermost load, in order: their OnLoaded runs once the whole graph is filled,
    // and all of them are dropped again when any part of it fails.
    private List<DataAsset>? _batch;
    private List<(Type, string)>? _batchKeys;
    private List<(Type, string)>? _batchPaths;

    public string ContentRoot { get; } = contentRoot;

    /// <summary>Only reads files: OnLoaded never runs (see <see cref="AssetWarmUp"/>).</summary>
    public bool ReadOnly { get; } = readOnly;

    public DataAsset Load(Type type, string name)
    {
        CheckAssetType(type);
        CheckName(name);
        var candidates = ConcreteTypes(type);
        if (candidates.Count == 0) throw new ArgumentException($"{type.Name} has no concrete data asset class to load");

        foreach (var t in candidates)
            if (_byName.TryGetValue((t, name), out var cached)) return cached;

        if (!type.IsAbstract)
        {
            var own = FilePath(type, name);
            if (File.Exists(own)) return LoadFile(type, name, own, byPath: null);
        }
        var found = candidates.Where(t => t != type).Select(t => (t, path: FilePath(t, name))).Where(x => File.Exists(x.path)).ToList();
        if (found.Count == 1) return LoadFile(found[0].t, name, found[0].path, byPath: null);
        if (found.Count > 1)
            throw new DataAssetLoadException(found[0].path, 0, 0, null,
                $"the name '{name}' of a {type.Name} is ambiguous: {string.Join(", ", found.Select(f => f.path))}");

        var looked = candidates.Select(t => FilePath(t, name)).ToList();
        throw new AssetNotFoundException(type, name, looked[0],
            looked.Count == 1
                ? $"no {type.Name} asset named '{name}': {looked[0]} does not exist"
                : $"no {type.Name} asset named '{name}' in any of: {string.Join(", ", looked)}");
    }

    public List<T> LoadAll<T>() where T : DataAsset
    {
        CheckAssetType(typeof(T));
        var result = new List<T>();
        foreach (var t in ConcreteTypes(typeof(T)).OrderBy(t => t.Name, StringComparer.Ordinal))
        {
            var names = new SortedSet<string>(StringComparer.Ordinal);
            var folder = Path.Combine(ContentRoot, DataFolder, t.Name);
            if (Directory.Exists(folder))
                foreach (var f in Directory.EnumerateFiles(folder, "*.json"))
                    names.Add(Path.GetFileNameWithoutExtension(f));
            foreach (var key in _byName.Keys)
                if (key.type == t) names.Add(key.name);
            foreach (var n in names) result.Add((T)Load(t, n));
        }
        return result;
    }

    public DataAsset LoadResource(Type type, string path)
    {
        CheckAssetType(type);
        if (type.IsAbstract) throw new ArgumentException($"resource {path}: {type.Name} is abstract; ask for a concrete class");
        var segments = CheckResourcePath(path);
        if (_byPath.TryGetValue((type, path), out var cached)) return cached;
        var file = Path.Combine([ContentRoot, ResourcesFolder, .. segments]) + ".json";
        if (!File.Exists(file))
            throw new AssetNotFoundException(type, path, file, $"no {type.Name} resource '{path}': {file} does not exist");
        return LoadFile(type, segments[^1], file, byPath: path);
    }

    public void Register(DataAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        CheckName(asset.name);
        var key = (asset.GetType(), asset.name);
        if (_byName.TryGetValue(key, out var existing))
        {
            if (ReferenceEquals(existing, asset)) return;
            throw new InvalidOperationException($"a {key.Item1.Name} named '{asset.name}' is already loaded");
        }
        _byName[key] = asset;
        asset.OnLoaded();
    }

    public bool IsLoaded(Type type, string name) => _byName.ContainsKey((type, name));

    /// <summary>How many assets are loaded, by name and by resource path.</summary>
    public int Count => _byName.Count + _byPath.Count;

    /// <summary>Records an asset filled during the current load (inline assets included).</summary>
    internal void Loaded(DataAsset asset)
    {
        if (ReadOnly) return;
        if (_batch is null) asset.OnLoaded();
        else _batch.Add(asset);
    }

    private DataAsset LoadFile(Type type, string name, string file, string? byPath)
    {
        var asset = Create(type);
        asset.name = name;
        bool outermost = _batch is null;
        if (outermost)
        {
            _batch = new List<DataAsset>();
            _batchKeys = new List<(Type, string)>();
            _batchPaths = new List<(Type, string)>();
        }
        // Cached before its members are filled, so references that lead back to it resolve to it.
        if (byPath is null) { _byName[(type, name)] = asset; _batchKeys!.Add((type, name)); }
        else { _byPath[(type, byPath)] = asset; _batchPaths!.Add((type, byPath)); }
        try
        {
            DataAssetReader.ReadFile(file, asset, this);
            _batch!.Add(asset);
            if (outermost)
            {
                // OnLoaded may load further assets; those run their own batch.
                var done = _batch!;
                _batch = null;
                if (!ReadOnly)
                    foreach (var a in done) a.OnLoaded();
            }
        }
        catch
        {
            if (outermost) Evict();
            throw;
        }
        finally
        {
            if (outermost) { _batch = null; _batchKeys = null; _batchPaths = null; }
        }
        return asset;
    }

    private void Evict()
    {
        foreach (var k in _batchKeys!) _byName.Remove(k);
        foreach (var k in _batchPaths!) _byPath.Remove(k);
    }

    public string FilePath(Type type, string name) => Path.Combine(ContentRoot, DataFolder, type.Name, name + ".json");

    internal static DataAsset Create(Type type)
    {
        try
        {
            return (DataAsset)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (MissingMethodException)
        {
            throw new ArgumentException($"{type.Name} needs a constructor without parameters to be loaded");
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            throw new InvalidOperationException($"the constructor of {type.Name} failed: {e.InnerException.Message}", e.InnerException);
        }
    }

    private static void CheckAssetType(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(DataAsset).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a data asset class");
    }

    private static void CheckName(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a data asset needs a name");
        if (!IsSafeSegment(name)) throw new ArgumentException($"'{name}' is not a valid asset name");
    }

    private static string[] CheckResourcePath(string path)
    {
        if (string.IsNullOrEmpty(path)) throw new ArgumentException("empty resource path");
        var segments = path.Split('/');
        if (!segments.All(IsSafeSegment)) throw new ArgumentException($"'{path}' is not a valid resource path");
        return segments;
    }

    // Names come from files and code, but they end up in paths: keep them inside the content folder.
    private static bool IsSafeSegment(string s) =>
        s.Length > 0 && s != "." && s != ".." && s.Trim() == s && s.AsSpan().IndexOfAny(UnsafeNameChars) < 0;

    // made once: loads run while units spawn
    private static readonly SearchValues<char> UnsafeNameChars = SearchValues.Create([.. Path.GetInvalidFileNameChars(), '/', '\\', ':']);

    // ---------- class lookup ----------

    private static readonly ConcurrentDictionary<Type, IReadOnlyList<Type>> _concrete = new();
    // per assembly, its concrete data asset classes: each assembly's types are read once
    private static readonly ConcurrentDictionary<Assembly, Type[]> _assetClasses = new();

    /// <summary>The type itself when concrete, then its concrete subclasses in name order.</summary>
    internal static IReadOnlyList<Type> ConcreteTypes(Type type) => _concrete.GetOrAdd(type, static t =>
    {
        var list = new List<Type>();
        if (!t.IsAbstract && !t.ContainsGenericParameters) list.Add(t);
        var subs = new List<Type>();
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic) continue;
            foreach (var c in _assetClasses.GetOrAdd(asm, AssetClassesOf))
                if (c != t && t.IsAssignableFrom(c)) subs.Add(c);
        }
        subs.Sort((a, b) => string.CompareOrdinal(a.FullName, b.FullName));
        list.AddRange(subs);
        return list;
    });

    private static Type[] AssetClassesOf(Assembly asm)
    {
        // the runtime's own assemblies hold no data asset classes (and reading all their types is slow)
        if (IsFramework(asm.GetName().Name)) return [];
        var found = new List<Type>();
        foreach (var c in AssemblyTypes.Loadable(asm))
            if (!c.IsAbstract && !c.ContainsGenericParameters && typeof(DataAsset).IsAssignableFrom(c))
                found.Add(c);
        return found.ToArray();
    }

    internal static bool IsFramework(string? name) =>
        name is null or "mscorlib" or "netstandard" or "System" || name.StartsWith("System.", StringComparison.Ordinal) || name.StartsWith("Microsoft.", StringComparison.Ordinal);

    /// <summary>Forgets the class lookup (assemblies loaded later are seen again).</summary>
    internal static void ClearTypeCache()
    {
        _concrete.Clear();
        _assetClasses.Clear();
    }
}
