namespace Engine.Tests.DataAssets;

/// <summary>A temp content folder the asset facade reads from; removed and reset on dispose.</summary>
public sealed class ContentFolder : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "kestrova-content-" + Guid.NewGuid().ToString("N"));

    public ContentFolder()
    {
        Directory.CreateDirectory(Root);
        Engine.Assets.Reset();
        Engine.Assets.ContentRoot = Root;
    }

    /// <summary>Writes a file under the root ("data/TestUnit/orc.json") and returns its full path.</summary>
    public string Write(string relative, string text)
    {
        var path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    public string Data<T>(string name, string json) => Write($"data/{typeof(T).Name}/{name}.json", json);

    public void Dispose()
    {
        Engine.Assets.Reset();
        if (Directory.Exists(Root)) Directory.Delete(Root, recursive: true);
    }
}
