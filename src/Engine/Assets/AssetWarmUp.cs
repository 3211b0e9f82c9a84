using System.Reflection;

namespace Engine;

/// <summary>
/// Reads the data asset files once on a worker thread, into a database of its own that nothing else sees, so that
/// the first real loads find the JSON reader's per-class metadata made and its code compiled. It runs while the
/// boot logos show: the first loads of a fresh process cost several times a warm one. The assets it reads are
/// dropped and OnLoaded never runs on them; a broken file is skipped here and reported by the real load.
/// </summary>
public static class AssetWarmUp
{
    /// <summary>Starts the reading on a background thread: the assemblies <paramref name="root"/> references, then
    /// every file under data/ (with the assets each references), then <paramref name="then"/> on the same thread.</summary>
    public static Task Start(string contentRoot, Assembly root, CancellationToken stop = default, Action<CancellationToken>? then = null)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try
            {
                Run(contentRoot, root, stop);
                if (!stop.IsCancellationRequested) then?.Invoke(stop);
            }
            // the reading only saves time: a folder that goes away under it ends it, and the game reads on its own
            catch (Exception e) { Debug.LogDetail("asset warm-up stopped: " + e); }
            finally { done.SetResult(); }
        })
        { IsBackground = true, Name = "asset warm-up" };
        thread.Start();
        return done.Task;
    }

    /// <summary>The reading itself, on the calling thread; returns how many assets it read whole.</summary>
    public static int Run(string contentRoot, Assembly root, CancellationToken stop = default)
    {
        // every assembly first: the class lookup caches what the loaded assemblies hold
        GameAssemblies(root);
        var db = new AssetDatabase(contentRoot, readOnly: true);
        var data = Path.Combine(contentRoot, AssetDatabase.DataFolder);
        if (!Directory.Exists(data)) return db.Count;
        var classes = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var t in AssetDatabase.ConcreteTypes(typeof(DataAsset)))
            classes.TryAdd(t.Name, t);
        foreach (var folder in Directory.GetDirectories(data).Order(StringComparer.Ordinal))
        {
            if (!classes.TryGetValue(Path.GetFileName(folder), out var type)) continue;
            foreach (var file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
            {
                if (stop.IsCancellationRequested) return db.Count;
                TryLoad(db, type, Path.GetFileNameWithoutExtension(file));
            }
        }
        return db.Count;
    }

    private static void TryLoad(AssetDatabase db, Type type, string name)
    {
        try { db.Load(type, name); }
        // the game's own load of this asset reports the problem
        catch (Exception) { }
    }

    /// <summary><paramref name="root"/> and the assemblies it references, directly or not, but the runtime's own; loads them.</summary>
    public static IReadOnlyList<Assembly> GameAssemblies(Assembly root)
    {
        var found = new List<Assembly> { root };
        LoadReferences(root, new HashSet<string>(StringComparer.Ordinal) { root.GetName().Name! }, found);
        return found;
    }

    private static void LoadReferences(Assembly assembly, HashSet<string> seen, List<Assembly> found)
    {
        foreach (var reference in assembly.GetReferencedAssemblies())
        {
            if (AssetDatabase.IsFramework(reference.Name) || !seen.Add(reference.Name!)) continue;
            try
            {
                var loaded = Assembly.Load(reference);
                found.Add(loaded);
                LoadReferences(loaded, seen, found);
            }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
        }
    }
}
