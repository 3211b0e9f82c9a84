namespace Engine;

/// <summary>Application facade over the current host.</summary>
public static class Application
{
    private static EngineHost H => EngineHost.RequireCurrent();
    public static bool isPlaying => EngineHost.Current is not null;
    public static bool isFocused => H.IsFocused;
    public static string version => H.Version;
    public static string persistentDataPath => H.DataPath;
    public static string contentPath => H.ContentRoot;
    public static int targetFrameRate { get => H.TargetFrameRate; set => H.TargetFrameRate = value; }
    public static bool isDebugBuild =>
#if DEBUG
        true;
#else
        false;
#endif
    public static void Quit() => H.RequestQuit();
    public static bool OpenURL(string url) => H.Platform.OpenUrl(url);
    public static string clipboard { get => H.Platform.GetClipboardText(); set => H.Platform.SetClipboardText(value); }
    public static event Action<bool> focusChanged { add => H.FocusChanged += value; remove => H.FocusChanged -= value; }
}

public static class QualitySettings
{
    public static int vSyncCount { get => EngineHost.RequireCurrent().VSyncCount; set => EngineHost.RequireCurrent().VSyncCount = value; }
}

public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}

/// <summary>Screen facade: window size in pixels, dpi and the safe area (the whole window on desktop).</summary>
public static class Screen
{
    private static EngineHost H => EngineHost.RequireCurrent();
    public static int width => H.Renderer.ScreenWidth;
    public static int height => H.Renderer.ScreenHeight;
    public static float dpi => H.InputBackend.Dpi;
    public static Rect safeArea => new(0, 0, width, height);
    public static int sleepTimeout
    {
        get => H.ScreenSleepTimeout;
        set => H.ScreenSleepTimeout = value;
    }
}
