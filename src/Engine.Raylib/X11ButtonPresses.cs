using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Counts mouse-button presses as the X server reports them (XInput2 raw events on its own connection).
/// raylib only keeps the button's state at each poll, so a press released again before the next poll (a
/// touchpad tap, a fast click on a slow frame) never shows there; these counts let the input layer see it.
/// Without X11 or XInput2 it stays off and counts nothing.
/// </summary>
internal sealed unsafe class X11ButtonPresses : IDisposable
{
    private const string LibX11 = "libX11.so.6";
    private const string LibXi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XiAllMasterDevices = 1;
    private const int XiRawButtonPress = 15;

    private nint _display;
    private int _opcode;
    private readonly int[] _presses = new int[3];

    public bool IsActive => _display != 0;

    public X11ButtonPresses()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        try { Open(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Debug.LogWarning($"input: quick clicks between two frames are not seen ({e.Message})");
            Close();
        }
    }

    private void Open()
    {
        _display = XOpenDisplay(0);
        if (_display == 0) return;
        int found;
        fixed (byte* name = "XInputExtension\0"u8) found = XQueryExtension(_display, name, out _opcode, out _, out _);
        if (found == 0) { Close(); return; }
        // 2.2: raw events arrive even while the game's own connection holds the implicit grab of a press
        int major = 2, minor = 2;
        if (XIQueryVersion(_display, ref major, ref minor) != 0) { Close(); return; }
        byte* mask = stackalloc byte[4];
        mask[0] = mask[2] = mask[3] = 0;
        mask[1] = 1 << (XiRawButtonPress - 8);
        var em = new XIEventMask { deviceid = XiAllMasterDevices, mask_len = 4, mask = mask };
        _ = XISelectEvents(_display, XDefaultRootWindow(_display), &em, 1);
        _ = XFlush(_display);
    }

    /// <summary>Reads the waiting events and answers, per button, the presses since the last call.</summary>
    public void Drain(Span<int> presses)
    {
        presses.Clear();
        if (_display == 0) return;
        byte* ev = stackalloc byte[192];
        while (XPending(_display) > 0)
        {
            _ = XNextEvent(_display, ev);
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->type != GenericEvent || cookie->extension != _opcode) continue;
            if (XGetEventData(_display, cookie) == 0) continue;
            try
            {
                if (cookie->evtype == XiRawButtonPress)
                {
                    var raw = (XIRawEventHead*)cookie->data;
                    // X buttons: 1 left, 2 middle, 3 right; the engine's: 0 left, 1 right, 2 middle
                    int b = raw->detail switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
                    if (b >= 0) _presses[b]++;
                }
            }
            finally { XFreeEventData(_display, cookie); }
        }
        for (int i = 0; i < presses.Length && i < _presses.Length; i++) { presses[i] = _presses[i]; _presses[i] = 0; }
    }

    private void Close()
    {
        if (_display != 0) _ = XCloseDisplay(_display);
        _display = 0;
    }

    public void Dispose() => Close();

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask { public int deviceid; public int mask_len; public byte* mask; }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int type; public nuint serial; public int send_event; public nint display;
        public int extension; public int evtype; public uint cookie; public void* data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEventHead
    {
        public int type; public nuint serial; public int send_event; public nint display;
        public int extension; public int evtype; public nuint time; public int deviceid; public int sourceid;
        public int detail; public int flags;
    }

    [DllImport(LibX11)] private static extern nint XOpenDisplay(nint name);
    [DllImport(LibX11)] private static extern int XCloseDisplay(nint display);
    [DllImport(LibX11)] private static extern nint XDefaultRootWindow(nint display);
    [DllImport(LibX11)] private static extern int XQueryExtension(nint display, byte* name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(LibX11)] private static extern int XPending(nint display);
    [DllImport(LibX11)] private static extern int XNextEvent(nint display, byte* ev);
    [DllImport(LibX11)] private static extern int XFlush(nint display);
    [DllImport(LibX11)] private static extern int XGetEventData(nint display, XGenericEventCookie* cookie);
    [DllImport(LibX11)] private static extern void XFreeEventData(nint display, XGenericEventCookie* cookie);
    [DllImport(LibXi)] private static extern int XIQueryVersion(nint display, ref int major, ref int minor);
    [DllImport(LibXi)] private static extern int XISelectEvents(nint display, nint window, XIEventMask* masks, int count);
}
