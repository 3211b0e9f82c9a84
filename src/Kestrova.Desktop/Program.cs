using Stopwatch = System.Diagnostics.Stopwatch;
using System.Globalization;
using Engine;
using Engine.Raylib;
using Engine.Storage;
using Kestrova.Content;

namespace Kestrova.Desktop;

public static class Program
{
    private const string Usage =
        "usage: Kestrova [--frames N] [--screenshot PATH.png] [--data-dir DIR]\n" +
        "  --frames N           quit after N frames\n" +
        "  --screenshot PATH    save the last frame as a PNG file\n" +
        "  --data-dir DIR       keep saves in DIR (default: $" + DataFolder.EnvironmentVariable +
        ", else $XDG_DATA_HOME/kestrova, else ~/.local/share/kestrova)";

    public static int Main(string[] args)
    {
        if (!Options.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"Kestrova: {error}");
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(Usage);
            return 0;
        }
        // Opening a window without a display server kills the process, so look first.
        if (!RaylibWindow.IsDisplayAvailable())
        {
            Console.Error.WriteLine("no display found: run it in a desktop session or under xvfb-run");
            return 2;
        }

        string dataPath;
        try { dataPath = DataFolder.Resolve(options.DataDir); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NotSupportedException or PathTooLongException)
        {
            Console.Error.WriteLine($"Kestrova: {e.Message}");
            return 2;
        }

        try
        {
            return Run(options, dataPath);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Kestrova stopped on an error: {e}");
            return 1;
        }
    }

    private static int Run(Options options, string dataPath)
    {
        var contentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        using var window = new RaylibWindow("Kestrova");
        using var renderer = new RaylibRenderer(window, contentRoot);
        using var host = new EngineHost(new EngineHostOptions
        {
            Renderer = renderer,
            Input = new RaylibInput(),
            Platform = new RaylibPlatform(window),
            ContentRoot = contentRoot,
            DataPath = dataPath,
        });
        host.Log.WriteToConsole = true;
        // Opened after the host so its warnings land in the engine log.
        host.Prefs = new FilePreferenceStore(dataPath);
        using var audio = new RaylibAudioDevice();
        audio.Open();
        // without a sound card the host keeps its silent backend
        using var audioBackend = new RaylibAudioBackend(audio);
        if (audio.IsAudioReady) host.Audio = audioBackend;
        window.FocusChanged += host.NotifyFocus;

        KestrovaGame.Register(host);
        host.MakeCurrent();
        using var promo = StartPromoStandIn(dataPath);
        KestrovaGame.Start(host);

        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        int frame = 0;
        bool closedByUser = false;
        while (true)
        {
            if (window.CloseRequested) { closedByUser = true; break; }
            if (host.IsQuitRequested) break;
            if (options.Frames is int limit && frame >= limit) break;
            if (options.Screenshot is not null && options.Frames == frame + 1) window.RequestScreenshot(options.Screenshot);
            var now = clock.Elapsed;
            host.Step(frame == 0 ? 0f : (float)(now - last).TotalSeconds);
            last = now;
            frame++;
        }
        // Closed before the frame count was reached: the frame drawn now is the last one.
        if (options.Screenshot is not null && window.LastScreenshot is null)
        {
            window.RequestScreenshot(options.Screenshot);
            var now = clock.Elapsed;
            host.Step((float)(now - last).TotalSeconds);
        }
        host.RequestQuit();
        Debug.Log(closedByUser ? $"window closed after {frame} frames" : $"stopped after {frame} frames");

        if (options.Screenshot is not null && window.LastScreenshot is null)
        {
            Console.Error.WriteLine($"Kestrova: the screenshot could not be saved to {options.Screenshot}");
            return 1;
        }
        return 0;
    }

    /// <summary>
    /// Without a configured promo service, a stand-in of our own on 127.0.0.1 answers the promo client, so codes
    /// can be earned, shown and copied; it keeps its state in the data folder.
    /// </summary>
    private static Kestrova.PromoServiceStandIn? StartPromoStandIn(string dataPath)
    {
        if (Kestrova.PromoCodeService.HasUsableSettings()) return null;
        int tasks = Assets.Load<Kestrova.PromoSettings>("PromoSettings").promoScores.Length;
        var standIn = new Kestrova.PromoServiceStandIn(tasks, Path.Combine(dataPath, "promo-stand-in.json"));
        Kestrova.PromoCodeService.Configure(standIn.Settings());
        Debug.Log($"promo service stand-in on {standIn.Origin}");
        return standIn;
    }

    private sealed class Options
    {
        public int? Frames { get; private set; }
        public string? Screenshot { get; private set; }
        public string? DataDir { get; private set; }
        public bool Help { get; private set; }

        public static bool TryParse(string[] args, out Options options, out string error)
        {
            options = new Options();
            error = "";
            var seen = new HashSet<string>();
            for (int i = 0; i < args.Length; i++)
            {
                var a = args[i];
                if (a is "-h" or "--help") { options.Help = true; continue; }
                if (a is not ("--frames" or "--screenshot" or "--data-dir"))
                {
                    error = $"unknown option '{a}'";
                    return false;
                }
                if (!seen.Add(a)) { error = $"{a} is given more than once"; return false; }
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    error = $"{a} needs a value";
                    return false;
                }
                var value = args[++i];
                switch (a)
                {
                    case "--frames":
                        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                        {
                            error = $"--frames needs a whole number of at least 1, not '{value}'";
                            return false;
                        }
                        options.Frames = n;
                        break;
                    case "--screenshot":
                        if (string.IsNullOrWhiteSpace(value) || !value.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        {
                            error = $"--screenshot needs a path ending in .png, not '{value}'";
                            return false;
                        }
                        options.Screenshot = value;
                        break;
                    case "--data-dir":
                        if (string.IsNullOrWhiteSpace(value))
                        {
                            error = "--data-dir needs a folder";
                            return false;
                        }
                        options.DataDir = value;
                        break;
                }
            }
            return true;
        }
    }
}
