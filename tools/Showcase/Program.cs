using System.Globalization;
using Engine;
using Engine.Raylib;
using Kestrova.Content.Showcase;

namespace Showcase;

/// <summary>
/// Opens the UI showcase scene in a window: optionally at a given size, for a number of frames, saving the
/// last one as a PNG.
/// </summary>
public static class Program
{
    private const string Usage =
        "usage: Showcase [--size WxH] [--frames N] [--screenshot PATH.png] [--scroll FRAME]\n" +
        "  --size WxH          window size in pixels (default 540x960)\n" +
        "  --frames N          quit after N frames\n" +
        "  --screenshot PATH   save the last frame as a PNG file\n" +
        "  --scroll FRAME      from that frame on, scroll the list halfway down";

    public static int Main(string[] args)
    {
        int width = RaylibWindow.DefaultWidth, height = RaylibWindow.DefaultHeight;
        int? frames = null, scrollAt = null;
        string? screenshot = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? v = i + 1 < args.Length ? args[i + 1] : null;
            switch (a)
            {
                case "-h" or "--help": Console.WriteLine(Usage); return 0;
                case "--size" when v is not null && TryParseSize(v, out width, out height): i++; break;
                case "--frames" when v is not null && int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0: frames = n; i++; break;
                case "--scroll" when v is not null && int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var s): scrollAt = s; i++; break;
                case "--screenshot" when v is not null && v.EndsWith(".png", StringComparison.OrdinalIgnoreCase): screenshot = v; i++; break;
                default:
                    Console.Error.WriteLine($"Showcase: bad argument '{a}'");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        if (!RaylibWindow.IsDisplayAvailable())
        {
            Console.Error.WriteLine("no display found: run it in a desktop session or under xvfb-run");
            return 2;
        }

        var contentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        using var window = new RaylibWindow("Kestrova UI showcase", width, height);
        using var renderer = new RaylibRenderer(window, contentRoot);
        using var host = new EngineHost(new EngineHostOptions
        {
            Renderer = renderer,
            Input = new RaylibInput(),
            Platform = new RaylibPlatform(window),
            ContentRoot = contentRoot,
        });
        host.Log.WriteToConsole = true;
        UiShowcaseScene.Register(host.Scenes);
        host.Scenes.LoadSceneAsync(UiShowcaseScene.Name);

        var clock = System.Diagnostics.Stopwatch.StartNew();
        var last = clock.Elapsed;
        for (int frame = 0; ; frame++)
        {
            if (window.CloseRequested || host.IsQuitRequested) break;
            if (frames is int limit && frame >= limit) break;
            if (scrollAt == frame && EngineObject.FindObjectOfType<Engine.UI.ScrollRect>() is { } scroll) scroll.verticalNormalizedPosition = 0.5f;
            if (screenshot is not null && frames == frame + 1) window.RequestScreenshot(screenshot);
            var now = clock.Elapsed;
            host.Step(frame == 0 ? 0f : (float)(now - last).TotalSeconds);
            last = now;
        }
        if (screenshot is not null && window.LastScreenshot is null)
        {
            Console.Error.WriteLine($"Showcase: the screenshot could not be saved to {screenshot}");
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
