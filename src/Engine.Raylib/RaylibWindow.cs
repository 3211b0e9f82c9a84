using RL = Raylib_cs.Raylib;
using RlConfigFlags = Raylib_cs.ConfigFlags;
using RlKey = Raylib_cs.KeyboardKey;
using RlTraceLogLevel = Raylib_cs.TraceLogLevel;

namespace Engine.Raylib;

/// <summary>
/// The desktop window: resizable, portrait by default, drawn without MSAA.
/// Reports focus changes and close requests, and saves a screenshot of a frame on request.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int MinWidth = 360;
    public const int MinHeight = 640;

    private string? _pendingScreenshot;
    private bool _focused = true;
    private bool _closed;

    /// <summary>Raised after a frame when the window gained (true) or lost (false) the keyboard focus.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>True when a display server is reachable; opening a window without one kills the process.</summary>
    public static bool IsDisplayAvailable() => DisplayProbe.IsAvailable();

    public RaylibWindow(string title, int width = DefaultWidth, int height = DefaultHeight, int targetFps = 60)
    {
        if (!IsDisplayAvailable()) throw new InvalidOperationException(DisplayProbe.NoDisplayMessage);
        RL.SetTraceLogLevel(RlTraceLogLevel.Warning);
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

    /// <summary>The user asked to close the window (close button or window manager).</summary>
    public bool CloseRequested => !_closed && RL.WindowShouldClose();

    /// <summary>Real duration of the last frame in seconds.</summary>
    public float FrameTime => RL.GetFrameTime();

    public bool HasPendingScreenshot => _pendingScreenshot is not null;

    /// <summary>Path of the last screenshot written, or null.</summary>
    public string? LastScreenshot { get; private set; }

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

    /// <summary>Called once per frame after the buffers swapped and input was polled.</summary>
    internal void AfterFrame()
    {
        var focused = RL.IsWindowFocused();
        if (focused == _focused) return;
        _focused = focused;
        FocusChanged?.Invoke(focused);
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        RL.CloseWindow();
    }
}
