using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Kestrova;

namespace Engine.Benchmarks;

/// <summary>
/// Start-up in fresh processes, in one run: a bare raylib program opening the game's window and drawing one
/// frame (the floor), and the game from its start to its first frame with the lobby up (the desktop logs
/// that frame). Both open a real window, on the display in DISPLAY or on a virtual one started here.
/// Build the solution in Release first: the programs run from their build folders.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5, invocationCount: 1)]
public class ColdStartBenchmarks
{
    private string _root = "";
    private string _home = "";
    private Process? _xvfb;
    private string? _display;
    private Process? _running;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.GetDirectoryName(LevelRun.FindContentRoot())!;
        _home = Path.Combine(Path.GetTempPath(), "kestrova-coldstart-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_home);
        // no sound card needed: a null ALSA device
        File.WriteAllText(Path.Combine(_home, ".asoundrc"), "pcm.!default { type null }\n");
        _display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(_display))
        {
            _display = ":" + (200 + Environment.ProcessId % 300);
            _xvfb = Process.Start(new ProcessStartInfo("Xvfb", $"{_display} -screen 0 1280x1024x24") { RedirectStandardError = true, RedirectStandardOutput = true })
                ?? throw new InvalidOperationException("Xvfb could not be started");
            Thread.Sleep(1000);
        }
    }

    private string Program(string project) => Path.Combine(_root, project, "bin", "Release", "net10.0", Path.GetFileName(project) + ".dll");

    private ProcessStartInfo Start(string dll, params string[] args)
    {
        if (!File.Exists(dll)) throw new FileNotFoundException("build the solution in Release first", dll);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = _display;
        psi.Environment["HOME"] = _home;
        return psi;
    }

    /// <summary>The floor: process start, window, one frame.</summary>
    [Benchmark(Baseline = true)]
    public void RawRaylibFirstFrame() => RunUntil(Program("bench/RaylibFirstFrame"), "first frame");

    /// <summary>The game from process start to its first frame with the lobby showing (the console shows that
    /// line with --verbose only).</summary>
    [Benchmark]
    public void GameFirstLobbyFrame() =>
        RunUntil(Program("src/Kestrova.Desktop"), "first lobby frame", "--verbose", "--data-dir", Path.Combine(_home, "data-" + Guid.NewGuid().ToString("N")));

    // The clock stops at the line; closing the window and killing the process happen in the cleanup, outside
    // the measurement, so neither program is charged for its teardown.
    private void RunUntil(string dll, string mark, params string[] args)
    {
        var p = System.Diagnostics.Process.Start(Start(dll, args))!;
        _running = p;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        for (string? line; (line = p.StandardOutput.ReadLine()) is not null;)
            if (line.Contains(mark)) return;
        throw new InvalidOperationException($"{Path.GetFileName(dll)} ended before it printed \"{mark}\"");
    }

    [IterationCleanup]
    public void StopProgram()
    {
        if (_running is null) return;
        if (!_running.HasExited) _running.Kill(entireProcessTree: true);
        _running.WaitForExit();
        _running.Dispose();
        _running = null;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_xvfb is { HasExited: false }) _xvfb.Kill();
        _xvfb?.Dispose();
        try { Directory.Delete(_home, recursive: true); } catch (IOException) { }
    }
}
