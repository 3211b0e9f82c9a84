using Engine;

namespace Vantrel;

/// <summary>Built-in resource paths and loading.</summary>
public static class AssetUtils
{
    private const string ResourcesFolder = "Resources";

    /// <summary>
    /// A trailing backslash added when missing, double backslashes reduced to one, backslashes turned into '/':
    /// "Assets\Data" gives "Assets/Data/" (a trailing '/' is not a separator here: "Assets/Data/" gives "Assets/Data//").
    /// </summary>
    public static string CleanPath(string aPath)
    {
        ArgumentNullException.ThrowIfNull(aPath);
        var path = aPath.EndsWith('\\') ? aPath : aPath + "\\";
        return path.Replace("\\\\", "\\", StringComparison.Ordinal).Replace('\\', '/');
    }

    /// <summary>The built-in resource at the cleaned path plus the file name; null when absent or of another type.</summary>
    public static T? GetResource<T>(string aResourcesPath, string aFileName) where T : class =>
        Load<T>(CleanPath(aResourcesPath) + aFileName);

    /// <summary>
    /// A data asset like <see cref="GetResource{T}"/>; when absent, tried again with the path cut to the part after
    /// its "Resources" folder. The two editor flags do nothing in the running game.
    /// </summary>
    public static T? GetDataAsset<T>(string aFileName, string aResourcesPath, bool aSaveAssets = false, bool aRefresh = false)
        where T : DataAsset
    {
        var asset = GetResource<T>(aResourcesPath, aFileName);
        if (asset is not null) return asset;
        var path = CleanPath(aResourcesPath);
        var at = path.IndexOf(ResourcesFolder + "/", StringComparison.Ordinal);
        return at < 0 ? null : Load<T>(path[(at + ResourcesFolder.Length + 1)..] + aFileName);
    }

    private static T? Load<T>(string path) where T : class
    {
        if (typeof(T) == typeof(Prefab)) return Templates.TryGet(path, out var prefab) ? prefab as T : null;
        if (!typeof(DataAsset).IsAssignableFrom(typeof(T))) return null;
        try
        {
            return Resources.Load<T>(path);
        }
        catch (AssetNotFoundException)
        {
            return null;
        }
    }
}
