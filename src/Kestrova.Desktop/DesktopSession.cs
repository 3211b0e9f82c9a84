using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Engine;
using Engine.Storage;
using Kestrova.Content;

namespace Kestrova.Desktop;

/// <summary>
/// The game on a host, as the desktop runs it: the log file and the console fed from the engine log, the saves
/// in the data folder, and a stop on the first broken data asset.
/// </summary>
internal sealed class DesktopSession : IDisposable
{
    private readonly EngineHost _host;
    private readonly DesktopOptions _options;
    private readonly DesktopRun _run;
    private PromoServiceStandIn? _promoStandIn;
    private Task<PromoServiceStandIn>? _promoOpening;

    public int Frames { get; private set; }

    private bool _lobbyShown;
    private bool _telling;

    public DesktopSession(EngineHost host, DesktopOptions options, DesktopRun run)
    {
        _host = host;
        _options = options;
        _run = run;
        host.VerboseTraces = options.Verbose;
        run.Log?.Attach(host.Log);
        // The console shows warnings, errors and what the session tells the user; --verbose adds the other lines.
        // The log file keeps every line. Both take a line's characters, so a line from a builder makes no text.
        host.Log.LineLogged += (type, message, _, detail) =>
        {
            if (!detail && host.ContentError is null && (type != LogType.Log || _telling || options.Verbose))
                LogHub.WriteConsoleLine(type, message, run.Out, run.Error);
        };
        // A broken data asset cannot be played around: stop at the end of this frame.
        host.ContentErrorRaised += _ => host.RequestQuit();
        host.MakeCurrent();
        Tell($"{Program.AppName} {run.Version}");
        if (run.Log is not null) Tell($"Log file: {run.Log.FilePath}");
        // Opened after the host so its warnings land in the engine log.
        host.Prefs = new FilePreferenceStore(run.DataPath);
    }

    /// <summary>A line of the log that the console shows too.</summary>
    public void Tell(string line)
    {
        _telling = true;
        try { Debug.Log(line); }
        finally { _telling = false; }
    }

    public void Start()
    {
        // the templates and the promo stand-in are set up in the main scene's build, under the logos
        KestrovaGame.RegisterForStart(_host, beforeMainScene: StartPromoStandIn);
        KestrovaGame.Start(_host);
    }

    public void Dispose()
    {
        _host.Scenes.sceneLoaded -= PointClientAtStandIn;
        if (_promoOpening is { } opening)
        {
            // quit before the main scene came up: close the stand-in once it is open
            _promoOpening = null;
            try { _promoStandIn = opening.GetAwaiter().GetResult(); }
            catch (Exception e) when (e is HttpListenerException or SocketException or IOException) { }
        }
        _promoStandIn?.Dispose();
        _promoStandIn = null;
    }

    /// <summary>
    /// Without a configured promo service, a stand-in of our own on 127.0.0.1 answers the promo client, so codes
    /// can be earned, shown and copied; it keeps its state in the data folder. Opening its listener is slow in a
    /// fresh process, so that runs on a worker while the logos show (from the main scene's build under them); the
    /// client is pointed at it once the main scene has loaded, before its bootstrapper starts and registers the client.
    /// </summary>
    private void StartPromoStandIn()
    {
        if (PromoCodeService.HasUsableSettings()) return;
        int tasks = Assets.Load<PromoSettings>("PromoSettings").promoScores.Length;
        var statePath = Path.Combine(_run.DataPath, "promo-stand-in.json");
        _promoOpening = Task.Run(() => new PromoServiceStandIn(tasks, statePath));
        _host.Scenes.sceneLoaded += PointClientAtStandIn;
    }

    private void PointClientAtStandIn(Scene scene, LoadSceneMode mode)
    {
        if (scene.name != MainScene.Name || _promoOpening is not { } opening) return;
        _host.Scenes.sceneLoaded -= PointClientAtStandIn;
        _promoOpening = null;
        var standIn = opening.GetAwaiter().GetResult();
        _promoStandIn = standIn;
        PromoCodeService.Configure(standIn.Settings());
        Debug.Log($"promo service stand-in on {standIn.Origin}");
    }

    /// <summary>Steps the host until it quits, <paramref name="closeRequested"/> says so or the frame limit is reached.</summary>
    /// <param name="nextDelta">Gives the delta of a frame by its number (0 first).</param>
    /// <param name="afterFrame">Called after each frame with its number and the timestamp it began at.</param>
    /// <returns>True when the loop ended because the user closed the window.</returns>
    public bool Loop(Func<bool> closeRequested, Func<int, float> nextDelta, Action<int, long>? afterFrame = null)
    {
        while (true)
        {
            if (closeRequested()) return true;
            if (_host.IsQuitRequested) return false;
            if (_options.Frames is int limit && Frames >= limit) return false;
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            _host.Step(nextDelta(Frames));
            afterFrame?.Invoke(Frames, started);
            Frames++;
            if (!_lobbyShown && KestrovaGame.IsLobbyShowing)
            {
                // how long a player waits for the game: the start-up benchmark reads this line
                _lobbyShown = true;
                _ = KestrovaGame.PaintUnitsAhead(_host);
                _ = KestrovaGame.WarmUpForBattle();
                var since = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
                Debug.Log(string.Create(CultureInfo.InvariantCulture, $"first lobby frame {since.TotalMilliseconds:F0} ms after start"));
                // what the player's build still compiles on the game's thread on the way (ahead-of-time code aside)
                Debug.Log(string.Create(CultureInfo.InvariantCulture, $"compiled on the game's thread up to the lobby: {System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true)} methods in {System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds:F0} ms"));
            }
        }
    }

    /// <summary>Prints the one message of the first broken data asset; the exit code.</summary>
    public int ReportContentError()
    {
        var broken = _host.ContentError!;
        _run.Error.WriteLine($"{Program.AppName}: broken content: {broken.Message}");
        if (_options.Verbose && broken.InnerException is not null) _run.Error.WriteLine(broken.InnerException);
        if (_run.Log is not null) _run.Error.WriteLine($"The log of this run is {_run.Log.FilePath}");
        return 1;
    }
}
