using System.Runtime.CompilerServices;
using Engine;

namespace Vantrel;

/// <summary>
/// The registry of the main scene's data assets: code reaches catalogues and tuning assets by exact class
/// through <see cref="Get{T}"/> instead of holding references to them.
/// </summary>
public class Settings : Component
{
    /// <summary>The registered assets, one per class, set by the scene builder.</summary>
    public DataAsset[] references = [];

    // the published registry belongs to the host its scene runs on
    private static readonly HostLocal<Published> s_published = new();

    private static List<DataAsset>? _references
    {
        get => s_published.Value.references;
        set => s_published.Value.references = value;
    }

    protected override void Awake()
    {
        // A later Settings component replaces the published list with its own.
        _references = new List<DataAsset>(references);
    }

    /// <summary>The first registered asset whose class is exactly T (a subclass does not match); null when none or before the registry exists.</summary>
    public static T? Get<T>() where T : DataAsset
    {
        if (_references is null) return null;
        foreach (var r in _references)
            if (r is not null && r.GetType() == typeof(T)) return (T)r;
        return null;
    }

    /// <summary>
    /// The registered asset of exactly class T, for the callers that cannot go on without it: when there is none it
    /// fails with "T is not registered in Settings (Caller)", the caller being the class of the calling file.
    /// </summary>
    public static T Require<T>([CallerFilePath] string callerFile = "") where T : DataAsset =>
        Get<T>() ?? throw new NullReferenceException(typeof(T).Name + " is not registered in Settings (" + CallerName(callerFile) + ")");

    private static string CallerName(string file)
    {
        int slash = Math.Max(file.LastIndexOf('/'), file.LastIndexOf('\\'));
        var name = file[(slash + 1)..];
        int dot = name.IndexOf('.');
        return dot < 0 ? name : name[..dot];
    }

    /// <summary>Initialises the registered assets that need it; saved data assets prepare themselves when loaded.</summary>
    public static void InitializeSettings()
    {
        if (_references is null) return;
        foreach (var r in _references)
            if (r is IInitializable init and not SaveableScriptable) init.Initialize();
    }

    /// <summary>Replaces every entry of exactly class T, in the published list and then in this component's array.</summary>
    public void ReplaceReference<T>(T asset) where T : DataAsset
    {
        if (_references is not null)
            for (int i = 0; i < _references.Count; i++)
                if (_references[i]?.GetType() == typeof(T)) _references[i] = asset;
        for (int i = 0; i < references.Length; i++)
            if (references[i]?.GetType() == typeof(T)) references[i] = asset;
    }

    /// <summary>Editor check hook; nothing to check at run time.</summary>
    public void CheckAsserts() { }

    /// <summary>Forgets the published list (tests).</summary>
    public static void Reset() => s_published.Forget();

    private sealed class Published
    {
        public List<DataAsset>? references;
    }
}
