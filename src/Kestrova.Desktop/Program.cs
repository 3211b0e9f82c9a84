using System.Reflection;
using System.Runtime.InteropServices;
using Engine;
using Engine.Diagnostics;
using Engine.Raylib;
using Engine.Storage;
using Kestrova.Content;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Kestrova.Desktop;

/// <summary>What the program reaches outside itself; tests give their own.</summary>
internal sealed record DesktopEnvironment(
    Func<string, string?> GetVariable,
    TextWriter Out,
    TextWriter Error,
    Func<Func<string, string?>, bool> DisplayAnswers,
    Func<DesktopOptions, DesktopRun, int> Game)
{
    public static DesktopEnvironment System => new(
        Environment.GetEnvironmentVariable, Console.Out, Console.Error, DisplayProbe.IsAvailable, Program.RunWindow);
}

/// <summary>One run of the game: where its data and log are, and the version it reports.</summary>
internal sealed class DesktopRun : IDisposable
{
    private Task<RunLog?> _log = Task.FromResult<RunLog?>(null);

    public required string DataPath { get; init; }
    public required string ContentRoot { get; init; }
    public required string Version { get; init; }
    /// <summary>The console.</summary>
    public required TextWriter Out { get; init; }
    public required TextWriter Error { get; init; }
    public RunLog? Log { get => _log.GetAwaiter().GetResult(); init => _log = Task.FromResult(value); }

    /// <summary>The log while it opens on a worker: the first read of <see cref="Log"/> waits for it.</summary>
    public Task<RunLog?> LogOpening { init => _log = value; }

    /// <summary>Closes the log.</summary>
    public void Dispose() => Log?.Dispose();
}

public static class Program
{
    public const string AppName = "Kestrova";

    /// <summary>The version of the project (its informational version without the source revision).</summary>
    public static string Version
    {
        get
        {
            var v = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                    ?? typeof(Program).Assembly.GetName().Version?.ToString() ?? "0";
            var plus = v.IndexOf('+');
            return plus > 0 ? v[..plus] : v;
        }
    }

    /// <summary>The source revision the build was made from (the commit, shortened), or null outside a repository.</summary>
    public static string? SourceRevision
    {
        get
        {
            var v = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
            var plus = v?.IndexOf('+') ?? -1;
            if (v is null || plus < 0 || plus == v.Length - 1) return null;
            var revision = v[(plus + 1)..];
            return revision.Length > 12 ? revision[..12] : revision;
        }
    }

    /// <summary>What --version prints: the name, the version and the revision when there is one.</summary>
    public static string VersionLine => SourceRevision is { } r ? $"{AppName} {Version} (revision {r})" : $"{AppName} {Version}";

    public static int Main(string[] args) => Run(args, DesktopEnvironment.System);

    internal static int Run(string[] args, DesktopEnvironment env)
    {
        if (!DesktopOptions.TryParse(args, out var options, out var error))
        {
            env.Error.WriteLine($"{AppName}: {error}");
            env.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            env.Out.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        if (options.Version)
        {
            env.Out.WriteLine(VersionLine);
            return 0;
        }
        var contentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        if (options.CheckContent) return CheckContent(contentRoot, env.Out);

        // Opening a window without a display server kills the process, so ask the server first.
        if (!env.DisplayAnswers(env.GetVariable))
        {
            env.Error.WriteLine(DisplayProbe.NoDisplayMessage);
            return 2;
        }

        string dataPath;
        try { dataPath = DataFolder.Resolve(options.DataDir, env.GetVariable); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NotSupportedException or PathTooLongException)
        {
            env.Error.WriteLine($"{AppName}: {e.Message}");
            return 2;
        }

        var stateFolder = StateFolder.Resolve(env.GetVariable);
        // the log file opens, with its first line, on a worker while the window opens; its first reader waits for it
        var logOpening = stateFolder is null ? Task.FromResult<RunLog?>(null) : Task.Run(() =>
        {
            var opened = RunLog.Open(stateFolder, DateTime.Now, env.Error.WriteLine);
            opened?.Write(LogType.Log, $"{VersionLine} on {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), {RuntimeInformation.FrameworkDescription}");
            return opened;
        });
        using var run = new DesktopRun { DataPath = dataPath, ContentRoot = contentRoot, Version = Version, Out = env.Out, Error = env.Error, LogOpening = logOpening };
        int Crash(Exception e)
        {
            var log = run.Log;
            var folder = stateFolder ?? Path.GetTempPath();
            var report = CrashReport.Write(folder, AppName, Version, e, log?.Tail(CrashReport.LogLines) ?? [], DateTime.Now);
            env.Error.WriteLine($"{AppName} stopped on an error: {LogText.EscapeControl(options.Verbose ? e.ToString() : e.Message)}");
            if (report is not null) env.Error.WriteLine($"A crash report was written to {report}");
            if (log is not null) env.Error.WriteLine($"The log of this run is {log.FilePath}");
            return 1;
        }
        // errors off the main loop go straight to the file and the console: the engine log is the main loop's
        using var offLoop = new OffLoopErrors(text =>
        {
            run.Log?.Write(LogType.Exception, text);
            env.Error.WriteLine(LogText.EscapeControl(text));
        }, e => Crash(e));
        try
        {
            return env.Game(options, run);
        }
        catch (Exception e)
        {
            run.Log?.Write(LogType.Exception, e.ToString());
            return Crash(e);
        }
    }

    /// <summary>Loads and checks every data asset; prints the problems.</summary>
    private static int CheckContent(string contentRoot, TextWriter output)
    {
        var result = ContentCheck.Run(contentRoot);
        foreach (var p in result.Problems) output.WriteLine(p);
        output.WriteLine(result.Problems.Count == 0
            ? $"content: {result.AssetCount} data assets, no problem"
            : $"content: {result.AssetCount} data assets, {result.Problems.Count} problem(s)");
        return result.Problems.Count == 0 ? 0 : 1;
    }

    internal static int RunWindow(DesktopOptions options, DesktopRun run)
    {
        // the data assets and the start's other first uses are read ahead on a worker while the window opens and
        // the logos show; it stops with the game. Even its start (the game's assemblies loading) is off this
        // thread, which goes straight on to the window.
        using var stopWarmUp = new CancelOnDispose();
        var warmUpStop = stopWarmUp.Token;
        _ = Task.Run(() => KestrovaGame.WarmUp(run.ContentRoot, warmUpStop));
        string? csvError = null;
        using var frameTimes = options.FrameTimes is { } csv ? FrameTimeLog.Open(csv, out csvError) : null;
        if (options.FrameTimes is not null && frameTimes is null)
        {
            run.Error.WriteLine($"{AppName}: the frame times cannot be written to {options.FrameTimes}: {csvError}");
            return 2;
        }
        // the sound device opens on a worker while the window opens
        using var audio = new RaylibAudioDevice();
        audio.OpenAhead();
        using var window = new RaylibWindow(AppName, settings: new WindowSettings
        {
            IconPath = Path.Combine(run.ContentRoot, "sprites", "units", "Warrior.png"),
            PlacementPath = Path.Combine(run.DataPath, WindowPlacement.FileName),
        });
        using var renderer = new RaylibRenderer(window, run.ContentRoot);
        using var input = new RaylibInput(window);
        using var host = new EngineHost(new EngineHostOptions
        {
            Renderer = renderer,
            Input = input,
            Platform = new RaylibPlatform(window),
            ContentRoot = run.ContentRoot,
            DataPath = run.DataPath,
            Version = run.Version,
        });
        using var session = new DesktopSession(host, options, run);
        audio.Open();
        // without a sound card the host keeps its silent backend
        using var audioBackend = new RaylibAudioBackend(audio);
        if (audio.IsAudioReady) host.Audio = audioBackend;
        window.FocusChanged += host.NotifyFocus;

        // timed frames wait for their period after the present, so the present is timed without the wait
        if (frameTimes is not null) window.PaceOutsideFrame();
        Action<int, long>? afterFrame = frameTimes is null ? null : (frame, started) =>
        {
            frameTimes.Write(frame, started, host.LastFrameTimes);
            window.WaitForNextFrame();
        };
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        session.Start();
        bool closedByUser = session.Loop(() => window.CloseRequested, frame =>
        {
            if (options.Screenshot is not null && options.Frames == frame + 1) window.RequestScreenshot(options.Screenshot);
            var now = clock.Elapsed;
            var delta = frame == 0 ? 0f : (float)(now - last).TotalSeconds;
            last = now;
            return delta;
        }, afterFrame);
        window.SavePlacement();
        if (host.ContentError is not null) return session.ReportContentError();
        // Closed before the frame count was reached: the frame drawn now is the last one.
        if (options.Screenshot is not null && window.LastScreenshot is null)
        {
            window.RequestScreenshot(options.Screenshot);
            var now = clock.Elapsed;
            host.Step((float)(now - last).TotalSeconds);
        }
        host.RequestQuit();
        Debug.Log(closedByUser ? $"window closed after {session.Frames} frames" : $"stopped after {session.Frames} frames");

        if (options.Screenshot is not null && window.LastScreenshot is null)
        {
            run.Error.WriteLine($"{AppName}: the screenshot could not be saved to {options.Screenshot}");
            return 1;
        }
        return 0;
    }
}

/// <summary>A cancellation that fires when its scope ends.</summary>
internal sealed class CancelOnDispose : IDisposable
{
    private readonly CancellationTokenSource _source = new();

    public CancellationToken Token => _source.Token;

    public void Dispose()
    {
        _source.Cancel();
        _source.Dispose();
    }
}
