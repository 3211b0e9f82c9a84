namespace Engine;

/// <summary>What the host window/OS offers besides drawing and input.</summary>
public interface IPlatform
{
    bool IsFocused { get; }
    void SetClipboardText(string text);
    string GetClipboardText();
    /// <summary>Opens an https address in the user's browser; anything else is refused.</summary>
    bool OpenUrl(string url);
    void Vibrate(int kind);
}

/// <summary>A platform with no window: clipboard in memory, URLs recorded, focus set by tests.</summary>
public sealed class HeadlessPlatform : IPlatform
{
    private string _clipboard = "";
    public bool IsFocused { get; set; } = true;
    public List<string> OpenedUrls { get; } = new();
    public int Vibrations { get; private set; }
    public void SetClipboardText(string text) => _clipboard = text;
    public string GetClipboardText() => _clipboard;
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || u.Scheme != Uri.UriSchemeHttps) return false;
        OpenedUrls.Add(u.AbsoluteUri);
        return true;
    }
    public void Vibrate(int kind) => Vibrations++;
}
