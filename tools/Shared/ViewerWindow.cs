using System.Globalization;
using Engine;
using Engine.Raylib;

namespace Kestrova.Tools;

/// <summary>
/// The window, frame loop and screenshot plumbing of the viewer tools: reads the common arguments
/// (--size, --frames, --screenshot, -h), opens a raylib window with an engine host on it, lets the tool build
/// its scene, then steps frames until closed or the frame count runs out, saving the last one on request.
/// </summary>
internal static class ViewerWindow
{
    /// <summary>
    /// Runs the viewer and returns its exit code. <paramref name="extraArgument"/> reads the tool's own
    /// arguments: given an argument and the one after it (or null), it returns how many it took (1 or 2), or 0
    /// when it does not know it. <paramref name="beforeFrame"/> runs at the start of every frame.
    /// </summary>
    public static int Run(string tool, string title, string usage, string[] args, int width, int height,
        Func<string, string?, int> extraArgument, Action<EngineHost> build, Action<int>? beforeFrame = null)
    {
        int? frames = null;
        string? screenshot = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? v = i + 1 < args.Length ? args[i + 1] : null;
            switch (a)
            {
                case "-h" or "--help": Console.WriteLine(usage); return 0;
                case "--size" when v is not null && TryParseSize(v, out width, out height): i++; break;
                case "--frames" when v is not null && int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0: frames = n; i++; break;
                case "--screenshot" when v is not null && v.EndsWith(".png", StringComparison.OrdinalIgnoreCase): screenshot = v; i++; break;
                default:
                    int taken = extraArgument(a, v);
                    if (taken > 0) { i += taken - 1; break; }
                    Console.Error.WriteLine($"{tool}: bad argument '{a}'");
                    Console.Error.WriteLine(usage);
                    return 2;
            }
        }
        if (!RaylibWindow.IsDisplayAvailable())
        {
            Console.Error.WriteLine("no display found: run it in a desktop session or under xvfb-run");
            return 2;
        }

        var contentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        using var window = new RaylibWindow(title, width, height);
        using var renderer = new RaylibRenderer(window, contentRoot);
        using var host = new EngineHost(new EngineHostOptions
        {
            Renderer = renderer,
            Input = new RaylibInput(),
            Platform = new RaylibPlatform(window),
            ContentRoot = contentRoot,
        });
        host.Log.WriteToConsole = true;
        build(host);

        var clock = System.Diagnostics.Stopwatch.StartNew();
        var last = clock.Elapsed;
        for (int frame = 0; ; frame++)
        {
            if (window.CloseRequested || host.IsQuitRequested) break;
            if (frames is int limit && frame >= limit) break;
            beforeFrame?.Invoke(frame);
            if (screenshot is not null && frames == frame + 1) window.RequestScreenshot(screenshot);
            var now = clock.Elapsed;
            host.Step(frame == 0 ? 0f : (float)(now - last).TotalSeconds);
            last = now;
        }
        if (screenshot is not null && window.LastScreenshot is null)
        {
            Console.Error.WriteLine($"{tool}: the screenshot could not be saved to {screenshot}");
            return 1;
        }
        return 0;
    }

    private static bool TryParseSize(string s, out int w, out int h)
    {
        w = h = 0;
        var parts = s.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w > 0 && h > 0;
    }
}
