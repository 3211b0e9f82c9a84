using System.Diagnostics;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Focus, clipboard and links for the desktop. Phones vibrate; a desktop does nothing.</summary>
public sealed class RaylibPlatform : IPlatform
{
    private readonly RaylibWindow _window;

    public RaylibPlatform(RaylibWindow window) => _window = window ?? throw new ArgumentNullException(nameof(window));

    public bool IsFocused => _window.IsFocused;

    public void SetClipboardText(string text) => RL.SetClipboardText(text ?? "");

    public string GetClipboardText() => RL.GetClipboardText_() ?? "";

    /// <summary>
    /// Opens an https address in the browser. The address goes to xdg-open as one argument, never
    /// through a shell, so nothing in it can run as a command.
    /// </summary>
    public bool OpenUrl(string url)
    {
        if (!TryValidateUrl(url, out var safe))
        {
            Debug.LogWarning($"refused to open a link that is not a plain https address: {url}");
            return false;
        }
        try
        {
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false, RedirectStandardInput = false };
            psi.ArgumentList.Add(safe);
            using var p = Process.Start(psi);
            return p is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Debug.LogWarning($"could not open {safe}: {e.Message}");
            return false;
        }
    }

    /// <summary>Accepts absolute https addresses with a host and returns them in escaped form.</summary>
    public static bool TryValidateUrl(string? url, out string safe)
    {
        safe = "";
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (url.Any(c => char.IsControl(c) || char.IsWhiteSpace(c))) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttps || string.IsNullOrEmpty(u.Host) || !string.IsNullOrEmpty(u.UserInfo)) return false;
        safe = u.AbsoluteUri;
        return true;
    }

    public void Vibrate(int kind) { }
}
