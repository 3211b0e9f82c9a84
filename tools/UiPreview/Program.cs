using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Raylib;
using Engine.UI;
using Kestrova;
using Kestrova.Content.UI;
using Quorvale.Inject;
using Vantrel.Audio;
using Vantrel.UI;

namespace UiPreview;

/// <summary>
/// Opens the UI framework's screens in a window: the transition cover, and over it the modal dialog asking
/// whether to continue a saved battle. Optionally for a number of frames, saving the last one as a PNG.
/// </summary>
public static class Program
{
    private const string Usage =
        "usage: UiPreview [--size WxH] [--frames N] [--screenshot PATH.png] [--no-dialog]\n" +
        "  --size WxH          window size in pixels (default 540x960)\n" +
        "  --frames N          quit after N frames\n" +
        "  --screenshot PATH   save the last frame as a PNG file\n" +
        "  --no-dialog         show the transition cover alone";

    public static int Main(string[] args)
    {
        int width = 540, height = 960;
        int? frames = null;
        string? screenshot = null;
        bool dialog = true;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? v = i + 1 < args.Length ? args[i + 1] : null;
            switch (a)
            {
                case "-h" or "--help": Console.WriteLine(Usage); return 0;
                case "--size" when v is not null && TryParseSize(v, out width, out height): i++; break;
                case "--frames" when v is not null && int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0: frames = n; i++; break;
                case "--screenshot" when v is not null && v.EndsWith(".png", StringComparison.OrdinalIgnoreCase): screenshot = v; i++; break;
                case "--no-dialog": dialog = false; break;
                default:
                    Console.Error.WriteLine($"UiPreview: bad argument '{a}'");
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
        using var window = new RaylibWindow("Kestrova UI preview", width, height);
        using var renderer = new RaylibRenderer(window, contentRoot);
        using var host = new EngineHost(new EngineHostOptions
        {
            Renderer = renderer,
            Input = new RaylibInput(),
            Platform = new RaylibPlatform(window),
            ContentRoot = contentRoot,
        });
        host.Log.WriteToConsole = true;
        Build(host, dialog);

        var clock = System.Diagnostics.Stopwatch.StartNew();
        var last = clock.Elapsed;
        for (int frame = 0; ; frame++)
        {
            if (window.CloseRequested || host.IsQuitRequested) break;
            if (frames is int limit && frame >= limit) break;
            if (screenshot is not null && frames == frame + 1) window.RequestScreenshot(screenshot);
            var now = clock.Elapsed;
            host.Step(frame == 0 ? 0f : (float)(now - last).TotalSeconds);
            last = now;
        }
        if (screenshot is not null && window.LastScreenshot is null)
        {
            Console.Error.WriteLine($"UiPreview: the screenshot could not be saved to {screenshot}");
            return 1;
        }
        return 0;
    }

    /// <summary>A canvas, the services the two screens take from the container, then the screens themselves.</summary>
    private static void Build(EngineHost host, bool dialog)
    {
        var container = new QorInjectContainer();
        QorInject.SetInjector(container);
        var canvasObject = new GameObject("Main Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        var canvas = canvasObject.GetComponent<Canvas>()!;
        canvas.referenceResolution = new Vector2(1080f, 1920f);
        canvas.matchWidthOrHeight = 1f;

        var game = new GameObject("Game").AddComponent<Game>();
        game.canvas = canvas;
        container.RegisterSingleton(game);
        container.RegisterSingleton(new GameObject("Sound").AddComponent<SoundManager>());

        UiTemplates.Register(host.Templates);
        var menu = new Menu();
        var transition = menu.Create<TransitionController>();
        var question = menu.Create<DialogController>();
        Menu.InitializeControllers();

        transition.Show(true);
        if (!dialog) return;
        question.SetLayout(DialogLayotName.Description)
            .SetTitleText("Continue?")
            .SetDescription("A battle was interrupted.\nContinue where you left off?")
            .SetButton("Continue", () => Debug.Log("Continue"))
            .SetButton("Skip", () => Debug.Log("Skip"))
            .ShowCloseButton(false)
            .Show(false);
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
