using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Asks whether a display server answers before a window is opened: the windowing library kills the process
/// when DISPLAY or WAYLAND_DISPLAY names a server that is not there.
/// </summary>
public static class DisplayProbe
{
    public const string NoDisplayMessage = "no display found: run it in a desktop session or under xvfb-run";

    /// <param name="getEnvironment">Environment lookup; tests pass their own.</param>
    public static bool IsAvailable(Func<string, string?>? getEnvironment = null)
    {
        // Windows and macOS have one desktop per session, with no variable naming it
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        getEnvironment ??= Environment.GetEnvironmentVariable;
        var x11 = getEnvironment("DISPLAY");
        if (!string.IsNullOrEmpty(x11) && X11Answers(x11)) return true;
        var wayland = getEnvironment("WAYLAND_DISPLAY");
        return !string.IsNullOrEmpty(wayland) && WaylandAnswers(wayland, getEnvironment("XDG_RUNTIME_DIR"));
    }

    private static readonly object Gate = new();
    private static IntPtr _held;

    /// <summary>Closes the connection the probe kept; call it once the window is open.</summary>
    public static void Release()
    {
        lock (Gate)
        {
            if (_held == IntPtr.Zero) return;
            try { _ = XCloseDisplay(_held); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
            _held = IntPtr.Zero;
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    private static bool X11Answers(string display)
    {
        try
        {
            // Opening a connection checks the server and its authorisation the way the window will. It stays
            // open until the window has its own: an X server resets when its last client leaves, and a window
            // opened during that reset fails.
            // the name goes over as the UTF-8 bytes X11 reads (none: the server DISPLAY names)
            var name = display is null ? IntPtr.Zero : Marshal.StringToCoTaskMemUTF8(display);
            IntPtr d;
            try { d = XOpenDisplay(name); }
            finally { Marshal.FreeCoTaskMem(name); }
            if (d == IntPtr.Zero) return false;
            lock (Gate)
            {
                if (_held != IntPtr.Zero) _ = XCloseDisplay(d);
                else _held = d;
            }
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return X11SocketAnswers(display);
        }
    }

    // Without libX11 the window cannot open either, but a local socket is still a fair answer.
    private static bool X11SocketAnswers(string display)
    {
        if (!display.StartsWith(':')) return false;
        var number = display[1..].Split('.')[0];
        return UnixSocketAnswers("/tmp/.X11-unix/X" + number);
    }

    private static bool WaylandAnswers(string display, string? runtimeDir)
    {
        var path = Path.IsPathRooted(display) ? display
            : string.IsNullOrEmpty(runtimeDir) ? null : Path.Combine(runtimeDir, display);
        return path is not null && UnixSocketAnswers(path);
    }

    private static bool UnixSocketAnswers(string path)
    {
        if (!File.Exists(path) && !Directory.Exists(path)) return false;
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
