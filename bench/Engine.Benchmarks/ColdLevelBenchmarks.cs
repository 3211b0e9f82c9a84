using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Kestrova;

namespace Engine.Benchmarks;

/// <summary>
/// Level 1 (seed 90210) from the phase hub's play event to its Win, headless at 60 frames per second, in one run:
/// warm in this process as <see cref="BattleBenchmarks"/> plays it, after enough plays that its code is settled
/// (the baseline); as the first level of a fresh process in the player's build (a copy of src/Kestrova.Desktop's
/// Release output: the game's assemblies compiled ahead of time, the desktop's runtime settings; see
/// <see cref="PlayerBuild"/>); in the same copy with the game's assemblies as plain IL; and warm in the player's
/// build, the fourth level of its process. Each iteration in a process of its own starts it and boots it into the
/// main scene outside the measurement (the warm-ups a player's lobby gives it done), then cues the level and stops
/// the clock at its end. The level lasts 1,999 frames, 33.3 s of game time: 200 times real time is 167 ms.
/// Build the solution in Release first.
/// </summary>
[MemoryDiagnoser, MedianColumn, MinColumn, MaxColumn]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 7, invocationCount: 1)]
public class ColdLevelBenchmarks
{
    private string _playerBuild = "";
    private string _plainIl = "";
    private LevelRun? _run;
    private Process? _level;

    private const int SettlingPlays = 6;

    [GlobalSetup(Target = nameof(Warm))]
    public void Settle()
    {
        // the first plays of a process still compile and move code to its optimised tier
        for (int i = 0; i < SettlingPlays; i++)
        {
            using var run = LevelRun.Boot();
            run.Play(0, LevelProbe.Seed, null);
        }
    }

    [GlobalSetup(Targets = [nameof(ColdPlayerBuild), nameof(ColdPlainIl), nameof(WarmPlayerBuild)])]
    public void Setup()
    {
        _playerBuild = PlayerBuild.Copy();
        _plainIl = PlayerBuild.Copy(aheadOfTime: false);
    }

    [IterationSetup(Target = nameof(Warm))]
    public void Boot() => _run = LevelRun.Boot();

    [Benchmark(Baseline = true)]
    public BattleCompleteState Warm() => _run!.Play(0, LevelProbe.Seed, null);

    [IterationSetup(Target = nameof(ColdPlayerBuild))]
    public void StartPlayerBuild() => _level = LevelOnCue.Start(_playerBuild);

    [Benchmark]
    public string ColdPlayerBuild() => LevelOnCue.Play(_level!);

    [IterationSetup(Target = nameof(ColdPlainIl))]
    public void StartPlainIl() => _level = LevelOnCue.Start(_plainIl);

    [Benchmark]
    public string ColdPlainIl() => LevelOnCue.Play(_level!);

    [IterationSetup(Target = nameof(WarmPlayerBuild))]
    public void StartWarmPlayerBuild() => _level = LevelOnCue.Start(_playerBuild, before: 3);

    [Benchmark]
    public string WarmPlayerBuild() => LevelOnCue.Play(_level!);

    [IterationCleanup]
    public void Shutdown()
    {
        _run?.Dispose();
        _run = null;
        if (_level is null) return;
        if (!_level.WaitForExit(10_000)) _level.Kill(entireProcessTree: true);
        _level.Dispose();
        _level = null;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var folder in new[] { _playerBuild, _plainIl })
            if (folder.Length > 0)
                try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}

/// <summary>
/// A process that boots into the main scene, waits for a cue on its input, plays level 1 and says how it ended:
/// <see cref="ColdLevelBenchmarks"/> times the level from outside without its process start and boot.
/// </summary>
public static class LevelOnCue
{
    public const string Command = "level-on-cue";

    /// <summary>Starts this program from <paramref name="folder"/> and waits until it is booted.</summary>
    /// <param name="before">plays of the level before the cued one, each in a boot of its own</param>
    public static Process Start(string folder, int before = 0)
    {
        var p = Process.Start(PlayerBuild.StartIn(folder, Command, before.ToString(CultureInfo.InvariantCulture)))!;
        for (string? line; (line = p.StandardOutput.ReadLine()) is not null;)
            if (line.StartsWith("ready", StringComparison.Ordinal)) return p;
        throw new InvalidOperationException("the level process ended before it was booted");
    }

    /// <summary>Cues the level and waits for its end; the process's line about it.</summary>
    public static string Play(Process p)
    {
        p.StandardInput.WriteLine("go");
        p.StandardInput.Flush();
        var line = p.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the level process ended during the level");
        if (!line.StartsWith("Win after 1999 frames", StringComparison.Ordinal)) throw new InvalidOperationException("level 1 did not play as it does: " + line);
        return line;
    }

    public static void Run(string[] args)
    {
        for (int i = int.Parse(args[1], CultureInfo.InvariantCulture); i > 0; i--)
        {
            using var earlier = LevelRun.Boot();
            earlier.Play(0, LevelProbe.Seed, null);
        }
        using var run = LevelRun.Boot();
        Console.WriteLine("ready: " + PlayerBuild.Loaded());
        if (Console.ReadLine() != "go") return;
        int frames = 0;
        var result = run.Play(0, LevelProbe.Seed, (_, f) => frames = f + 1);
        Console.WriteLine($"{result} after {frames} frames");
    }
}
