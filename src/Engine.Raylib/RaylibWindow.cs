using System.Globalization;
using RL = Raylib_cs.Raylib;
using RlAutomationEvent = Raylib_cs.AutomationEvent;
using RlConfigFlags = Raylib_cs.ConfigFlags;
using RlKey = Raylib_cs.KeyboardKey;
using RlPixelFormat = Raylib_cs.PixelFormat;

namespace Engine.Raylib;

/// <summary>What the game's window has beyond a tool's: its icon and a place remembered between runs.</summary>
public sealed record WindowSettings
{
    /// <summary>A PNG shown in the title bar and the task switcher.</summary>
    public string? IconPath { get; init; }
    /// <summary>The file that keeps the window's place (<see cref="WindowPlacement"/>); null: the default place every time.</summary>
    public string? PlacementPath { get; init; }
}

/// <summary>
/// The desktop window: resizable, portrait by default, drawn without MSAA, switched to borderless full screen
/// and back by <see cref="ToggleFullScreen"/> (the input turns F11 and Alt+Enter into that). Reports focus changes and close requests, and saves a screenshot of a frame
/// on request.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int MinWidth = 360;
    public const int MinHeight = 640;

    private readonly WindowSettings _settings;
    private string? _pendingScreenshot;
    private bool _focused = true;
    private bool _closed;
    // the windowed place while full screen, for the saved place
    private ScreenRect _windowed;

    /// <summary>Raised after a frame when the window gained (true) or lost (false) the keyboard focus.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>True when a display server is reachable; opening a window without one kills the process.</summary>
    public static bool IsDisplayAvailable() => DisplayProbe.IsAvailable();

    public RaylibWindow(string title, int width = DefaultWidth, int height = DefaultHeight, int targetFps = 60, WindowSettings? settings = null)
    {
        if (!IsDisplayAvailable()) throw new InvalidOperationException(DisplayProbe.NoDisplayMessage);
        _settings = settings ?? new WindowSettings();
        RaylibTraceLog.Install();
        // No MSAA: it costs a lot under software GL and the art is flat shapes.
        RL.SetConfigFlags(RlConfigFlags.ResizableWindow);
        RL.InitWindow(Math.Max(width, MinWidth), Math.Max(height, MinHeight), title);
        // the window holds its own connection now
        DisplayProbe.Release();
        if (!RL.IsWindowReady()) throw new InvalidOperationException("the window could not be opened");
        RL.SetWindowMinSize(MinWidth, MinHeight);
        // Escape is the game's back key, not a way to close the window.
        RL.SetExitKey(RlKey.Null);
        RL.SetTargetFPS(targetFps);
        _targetFps = targetFps;
        if (_settings.IconPath is { } icon) SetIcon(icon);
        if (settings is not null) Place(width, height);
        _windowed = Current;
        _focused = RL.IsWindowFocused();
    }

    private readonly int _targetFps;
    private double _period, _frameStart;

    /// <summary>
    /// Paces frames here rather than inside the end of each frame, so that a frame's present can be timed
    /// without the wait for the next frame in it; <see cref="WaitForNextFrame"/> then waits after each frame.
    /// </summary>
    public void PaceOutsideFrame()
    {
        RL.SetTargetFPS(0);
        _period = _targetFps > 0 ? 1.0 / _targetFps : 0;
        _frameStart = RL.GetTime();
    }

    /// <summary>With <see cref="PaceOutsideFrame"/>: waits until the frame's period has passed since the last one began.</summary>
    public void WaitForNextFrame()
    {
        if (_period <= 0) return;
        double left = _frameStart + _period - RL.GetTime();
        if (left > 0) RL.WaitTime(left);
        // a late frame starts the next period from now rather than hurrying to catch up
        _frameStart = left > 0 ? _frameStart + _period : RL.GetTime();
    }

    public int Width => RL.GetScreenWidth();
    public int Height => RL.GetScreenHeight();
    public bool IsFocused => _focused;
    public bool IsFullScreen => RL.IsWindowState(RlConfigFlags.BorderlessWindowMode);

    /// <summary>The user asked to close the window (close button or window manager).</summary>
    public bool CloseRequested => !_closed && RL.WindowShouldClose();

    /// <summary>Real duration of the last frame in seconds.</summary>
    public float FrameTime => RL.GetFrameTime();

    public bool HasPendingScreenshot => _pendingScreenshot is not null;

    /// <summary>Path of the last screenshot written, or null.</summary>
    public string? LastScreenshot { get; private set; }

    private static ScreenRect Current
    {
        get
        {
            var p = RL.GetWindowPosition();
            return new ScreenRect((int)p.X, (int)p.Y, RL.GetScreenWidth(), RL.GetScreenHeight());
        }
    }

    private static void SetIcon(string path)
    {
        // the window opens before the engine log: its lines wait in the native log
        if (!File.Exists(path)) { NativeLog.Add(LogType.Warning, $"window: no icon at {path}"); return; }
        var image = RL.LoadImage(path);
        try
        {
            if (image.Width == 0) { NativeLog.Add(LogType.Warning, $"window: the icon {path} could not be read"); return; }
            // the window system takes the icon as 8-bit RGBA
            RL.ImageFormat(ref image, RlPixelFormat.UncompressedR8G8B8A8);
            RL.SetWindowIcon(image);
        }
        finally { RL.UnloadImage(image); }
    }

    /// <summary>Moves the new window to its saved place, or sizes it for the screen it is on.</summary>
    private void Place(int width, int height)
    {
        int count = RL.GetMonitorCount();
        var screens = new List<ScreenRect>(count);
        for (int i = 0; i < count; i++)
        {
            var p = RL.GetMonitorPosition(i);
            screens.Add(new ScreenRect((int)p.X, (int)p.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i)));
        }
        int monitor = RL.GetCurrentMonitor();
        var current = monitor >= 0 && monitor < screens.Count ? screens[monitor] : default;
        var saved = _settings.PlacementPath is { } file ? WindowPlacement.Load(file) : null;
        float scale = RL.GetWindowScaleDPI().X;
        var place = WindowPlacement.Choose(saved, screens, current, scale, width, height, MinWidth, MinHeight);
        RL.SetWindowSize(place.Width, place.Height);
        if (current.Width > 0) RL.SetWindowPosition(place.X, place.Y);
        NativeLog.Add(LogType.Log, string.Create(CultureInfo.InvariantCulture, $"window: {place.Width}x{place.Height} at {place.X},{place.Y} (scale {scale:0.##}, {(saved == place ? "saved place" : "default place")})"));
    }

    /// <summary>Switches between borderless full screen on the window's screen and the window it was.</summary>
    public void ToggleFullScreen()
    {
        if (!IsFullScreen) _windowed = Current;
        RL.ToggleBorderlessWindowed();
        Debug.Log(IsFullScreen ? "window: full screen" : "window: windowed");
    }

    /// <summary>Asks for the next drawn frame to be saved as a PNG at <paramref name="path"/>.</summary>
    public void RequestScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _pendingScreenshot = Path.GetFullPath(path);
    }

    /// <summary>Saves the frame being drawn; the renderer calls it after the frame's last draw, before the buffers swap.</summary>
    internal void CapturePendingScreenshot()
    {
        var path = _pendingScreenshot;
        _pendingScreenshot = null;
        if (path is null) return;
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = RL.LoadImageFromScreen();
            try
            {
                if (RL.ExportImage(image, path)) { LastScreenshot = path; Debug.Log($"screenshot saved: {path}"); }
                else Debug.LogError($"screenshot could not be written: {path}");
            }
            finally { RL.UnloadImage(image); }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"screenshot could not be written: {path}: {e.Message}");
        }
    }

    /// <summary>
    /// Called by the renderer right before the buffers swap. The window library saves a screenshot into the
    /// working folder when F12 goes down after its input poll; F12 is held down in its key state, so it never
    /// goes down there. The game has no use for the key.
    /// </summary>
    internal static unsafe void BeforeSwap()
    {
        var held = new RlAutomationEvent { Type = KeyDownEvent };
        held.Params[0] = (int)RlKey.F12;
        RL.PlayAutomationEvent(held);
    }

    // the window library's event kind for a key going down
    private const uint KeyDownEvent = 2;

    /// <summary>Called once per frame after the buffers swapped and input was polled.</summary>
    internal void AfterFrame()
    {
        NativeLog.Flush();
        var focused = RL.IsWindowFocused();
        if (focused == _focused) return;
        _focused = focused;
        FocusChanged?.Invoke(focused);
    }

    /// <summary>Keeps the window's place (the windowed one while full screen) for the next run.</summary>
    public void SavePlacement()
    {
        if (_closed || _settings.PlacementPath is not { } file) return;
        var place = IsFullScreen ? _windowed : Current;
        if (place.Width >= MinWidth && place.Height >= MinHeight) WindowPlacement.Save(file, place);
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        NativeLog.Flush();
        RL.CloseWindow();
    }
}
