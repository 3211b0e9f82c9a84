using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Runtime.InteropServices;
using Kestrova;

namespace Engine.Benchmarks;

/// <summary>
/// Boots a headless game and plays level 1 (seed 90210) once in this fresh process: prints how many times real
/// time it ran, how much was compiled on the game's thread meanwhile, and the same level again warm in the same
/// process. Run with "level-probe" ("player-build" as well runs it in a copy of the player's build, see
/// <see cref="PlayerBuild"/>); "methods" lists the methods compiled on the game's thread during the cold level,
/// "frames" the slowest frames, "warm=N" plays the warm level N times (each with its frames' update and draw time),
/// "bootmethods" the methods the start and the lobby compiled optimised on the game's thread (a method marked to be
/// compiled ahead for the battle that they meet first costs them its compile).
/// </summary>
public static class LevelProbe
{
    public const int Seed = 90210;

    public static void Run(string[] args)
    {
        using var firstUses = args.Contains("firstuses") ? new FirstUseListener() : null;
        // "r2rmap=PATH": where each ahead-of-time method's code lies in its image file, for a system profiler's
        // samples there (perf names them by file offset only)
        using var aheadOfTimeMap = args.FirstOrDefault(a => a.StartsWith("r2rmap=", StringComparison.Ordinal)) is { } mapPath ? new AheadOfTimeMapListener(mapPath[7..]) : null;
        using var listener = args.Contains("methods") || args.Contains("allmethods") ? new JitListener { AllThreads = args.Contains("allmethods") } : null;
        using var bootListener = args.Contains("bootmethods") ? new JitListener() : null;
        bootListener?.Begin();
        var boot = Stopwatch.StartNew();
        var run = LevelRun.Boot();
        var booted = boot.Elapsed;
        if (bootListener is not null)
        {
            bootListener.End();
            Console.WriteLine("compiled optimised on the game's thread up to the lobby:");
            foreach (var name in bootListener.Methods.Where(m => m.EndsWith("(optimised)", StringComparison.Ordinal) && !m.Contains("dynamicClass::", StringComparison.Ordinal)))
                Console.WriteLine("  " + name);
        }
        Console.WriteLine($"boot to the main scene: {booted.TotalMilliseconds:F0} ms; {PlayerBuild.Loaded()}");
        // "idle=MS": the time a player takes to press play, for the workers to finish
        if (args.FirstOrDefault(a => a.StartsWith("idle=", StringComparison.Ordinal)) is { } idle) IdleFor(int.Parse(idle.AsSpan(5), System.Globalization.CultureInfo.InvariantCulture));
        var pauseBefore = GC.GetTotalPauseDuration();
        long methodsBefore = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var jitBefore = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        long gcBefore = GC.CollectionCount(0);
        long allBefore = System.Runtime.JitInfo.GetCompiledMethodCount();
        var allJitBefore = System.Runtime.JitInfo.GetCompilationTime();
        listener?.Begin();
        firstUses?.Begin();
        long startStamp = Stopwatch.GetTimestamp();
        double cpuBefore = ThreadCpuMs();
        var clock = Stopwatch.StartNew();
        var (result, frameTimes) = Timed(run);
        long endStamp = Stopwatch.GetTimestamp();
        double coldCpu = ThreadCpuMs() - cpuBefore;
        double wall = clock.Elapsed.TotalSeconds, game = (frameTimes[^1].frame + 1) / 60.0;
        listener?.End();
        firstUses?.End();
        if (firstUses is not null) Console.WriteLine(firstUses.Summary());
        // "stamps": the cold and the warm level's spans on the monotonic clock, for a system profiler's time filter (perf record -k CLOCK_MONOTONIC)
        if (args.Contains("stamps")) Console.WriteLine($"cold level on the monotonic clock: {(double)startStamp / Stopwatch.Frequency:F6},{(double)endStamp / Stopwatch.Frequency:F6}");
        Console.WriteLine($"level 1: {result} after {game:F1} s of game time in {wall * 1000:F0} ms: {game / wall:F0} times real time; the game's thread ran {coldCpu:F0} ms of it");
        Console.WriteLine($"compiled on the game's thread during it: {System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - methodsBefore} methods, "
            + $"{(System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jitBefore).TotalMilliseconds:F0} ms; {GC.CollectionCount(0) - gcBefore} gen0 collections");
        Console.WriteLine($"gc paused during it: {(GC.GetTotalPauseDuration() - pauseBefore).TotalMilliseconds:F1} ms");
        Console.WriteLine($"compiled on every thread during it: {System.Runtime.JitInfo.GetCompiledMethodCount() - allBefore} methods, {(System.Runtime.JitInfo.GetCompilationTime() - allJitBefore).TotalMilliseconds:F0} ms");
        if (frameTimes.Count > 0)
            Console.WriteLine($"up to the battle's first frame (the load): {frameTimes[0].ms:F1} ms, {frameTimes[0].methods} methods; the rest: {frameTimes.Skip(1).Sum(t => t.ms):F1} ms");
        if (args.Contains("frames"))
            foreach (var (frame, ms, methods) in frameTimes.OrderByDescending(t => t.ms).Take(15))
                Console.WriteLine($"  frame {frame,5}: {ms,6:F2} ms, {methods} methods compiled");
        if (listener is not null)
        {
            Console.WriteLine("compiled on the game's thread, in order:");
            foreach (var name in listener.Methods) Console.WriteLine("  " + name);
        }
        // the same level again in this process, now warm: the figure to compare with under the same load
        // ("warm=N": N warm plays, each in a boot of its own, and their median)
        run.Dispose();
        int plays = args.FirstOrDefault(a => a.StartsWith("warm=", StringComparison.Ordinal)) is { } w ? int.Parse(w.AsSpan(5), System.Globalization.CultureInfo.InvariantCulture) : 1;
        var warmMs = new List<double>();
        // each frame's fastest time over the plays: what the frames cost with the machine's interruptions mostly left out
        var fastest = new List<double>();
        List<(int frame, double ms, long methods)> warmTimes = [];
        for (int play = 0; play < plays; play++)
        {
            using var again = LevelRun.Boot();
            startStamp = Stopwatch.GetTimestamp();
            cpuBefore = ThreadCpuMs();
            clock.Restart();
            (_, warmTimes) = Timed(again, out var split);
            long warmEnd = Stopwatch.GetTimestamp();
            double warm = clock.Elapsed.TotalSeconds;
            double warmCpu = ThreadCpuMs() - cpuBefore;
            for (int f = 0; f < warmTimes.Count; f++)
                if (f < fastest.Count) fastest[f] = Math.Min(fastest[f], warmTimes[f].ms);
                else fastest.Add(warmTimes[f].ms);
            warmMs.Add(warm * 1000);
            if (args.Contains("stamps")) Console.WriteLine($"warm level on the monotonic clock: {(double)startStamp / Stopwatch.Frequency:F6},{(double)warmEnd / Stopwatch.Frequency:F6}");
            Console.WriteLine($"level 1 again (warm): {warm * 1000:F0} ms, {(warmTimes[^1].frame + 1) / 60.0 / warm:F0} times real time; the game's thread ran {warmCpu:F0} ms of it; its frames' update {split.UpdateMs:F0} ms, draw {split.DrawMs:F0} ms");
        }
        if (plays > 1)
        {
            warmMs.Sort();
            Console.WriteLine($"warm plays: median {warmMs[warmMs.Count / 2]:F0} ms, {warmMs[0]:F0}-{warmMs[^1]:F0} ms; each frame at its fastest: {fastest.Sum():F0} ms, the load {fastest[0]:F1} ms of it");
        }
        // where the cold level lost its time against the warm one
        int from = 0;
        foreach (int to in new[] { 1, 30, 120, 300, 600, 1000, 1500, int.MaxValue })
        {
            double Sum(List<(int frame, double ms, long methods)> t) => t.Skip(from).Take(to - from).Sum(x => x.ms);
            if (from >= frameTimes.Count) break;
            Console.WriteLine($"  frames {from,4}-{Math.Min(to, frameTimes.Count) - 1,4}: cold {Sum(frameTimes),6:F1} ms, warm {Sum(warmTimes),6:F1} ms, {frameTimes.Skip(from).Take(to - from).Sum(x => x.methods)} methods compiled cold");
            from = to;
        }
        Console.WriteLine($"gc: {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} collections, {GC.GetTotalPauseDuration().TotalMilliseconds:F0} ms paused; jit {System.Runtime.JitInfo.GetCompiledMethodCount()} methods, {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:F0} ms");
    }

    /// <summary>Waits, and says how much the other threads compiled meanwhile (the tier-up backlog at the cue).</summary>
    private static void IdleFor(int ms)
    {
        long before = System.Runtime.JitInfo.GetCompiledMethodCount();
        var jit = System.Runtime.JitInfo.GetCompilationTime();
        Thread.Sleep(ms);
        Console.WriteLine($"while idle {ms} ms: {System.Runtime.JitInfo.GetCompiledMethodCount() - before} methods compiled, {(System.Runtime.JitInfo.GetCompilationTime() - jit).TotalMilliseconds:F0} ms");
    }

    /// <summary>Plays the level; each of its frames' time and the methods compiled on this thread in it (the first frame from the play event on, with the load).</summary>
    private static (BattleCompleteState, List<(int frame, double ms, long methods)>) Timed(LevelRun run) => Timed(run, out _);

    /// <summary>As <see cref="Timed(LevelRun)"/>; <paramref name="split"/> sums the frames' update, draw and present as the host timed them.</summary>
    private static (BattleCompleteState, List<(int frame, double ms, long methods)>) Timed(LevelRun run, out Engine.FrameTimes split)
    {
        long update = 0, draw = 0, present = 0;
        var times = new List<(int frame, double ms, long methods)>(2100);
        var clock = Stopwatch.StartNew();
        var last = TimeSpan.Zero;
        long lastMethods = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var result = run.Play(0, Seed, (_, f) =>
        {
            var now = clock.Elapsed;
            var t = run.Host.LastFrameTimes;
            update += t.UpdateTicks;
            draw += t.DrawTicks;
            present += t.PresentTicks;
            long methods = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            times.Add((f, (now - last).TotalMilliseconds, methods - lastMethods));
            last = now;
            lastMethods = methods;
        });
        split = new Engine.FrameTimes(update, draw, present);
        return (result, times);
    }

    /// <summary>The processor time this thread has used, in milliseconds: beside the wall clock, the figure a busy machine moves less.</summary>
    private static double ThreadCpuMs()
    {
        if (clock_gettime(3 /* CLOCK_THREAD_CPUTIME_ID */, out var t) != 0) return double.NaN;
        return t.seconds * 1000.0 + t.nanoseconds / 1e6;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long seconds;
        public long nanoseconds;
    }

    [DllImport("libc")]
    private static extern int clock_gettime(int clock, out TimeSpec time);

    /// <summary>The runtime's first uses on one thread between <see cref="Begin"/> and <see cref="End"/>: methods whose
    /// ahead-of-time code is looked up at their first call, and types loaded, each counted with the time it took.</summary>
    private sealed class FirstUseListener() : RuntimeWindowListener((EventKeywords)(0x2000000000 | 0x8000000000))
    {
        private readonly Dictionary<string, (int count, double ms)> _totals = new();
        private readonly Dictionary<string, DateTime> _started = new();
        private readonly List<(string name, double ms)> _each = new();

        /// <summary>The totals by kind, then the slowest first uses with what they were.</summary>
        public string Summary()
        {
            lock (_totals)
                return "first uses on the game's thread: " + string.Join(", ", _totals.Select(t => $"{t.Key} {t.Value.count} ({t.Value.ms:F1} ms)"))
                    + string.Concat(_each.OrderByDescending(u => u.ms).Take(40).Select(u => $"\n  {u.ms,6:F2} ms {u.name}"));
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName is not { } name || !OnThread(e) || !InWindow(e)) return;
            // a start and its end, nested as the runtime nests them (a type load inside another)
            string kind = name.StartsWith("R2RGetEntryPoint", StringComparison.Ordinal) ? "ahead-of-time entries" : name.StartsWith("TypeLoad", StringComparison.Ordinal) ? "type loads" : name;
            bool start = name.EndsWith("Start", StringComparison.Ordinal);
            lock (_totals)
            {
                string key = kind + "#" + (e.Payload is { Count: > 0 } p ? p[0]?.ToString() : "");
                if (start) { _started[key] = e.TimeStamp; return; }
                double ms = _started.Remove(key, out var began) ? (e.TimeStamp - began).TotalMilliseconds : 0;
                var (count, total) = _totals.GetValueOrDefault(kind);
                _totals[kind] = (count + 1, total + ms);
                _each.Add((kind[..4] + " " + Named(e, "TypeName") + Named(e, "MethodNamespace") + (Named(e, "MethodName") is { Length: > 0 } m ? "::" + m : ""), ms));
            }
        }
    }

    private static string Named(EventWrittenEventArgs e, string field) =>
        e.PayloadNames?.IndexOf(field) is int i and >= 0 && e.Payload?[i] is { } v ? v.ToString() ?? "" : "";

    /// <summary>Every ahead-of-time entry point the runtime binds, on any thread, written on dispose as "file offset,
    /// image, method" lines: the offset is the code's place in the image file, as a system profiler names a sample there.</summary>
    private sealed class AheadOfTimeMapListener(string path) : EventListener
    {
        private readonly List<(ulong entry, string name)> _entries = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x2000000000);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName is null || !e.EventName.StartsWith("R2RGetEntryPoint", StringComparison.Ordinal) || e.EventName.EndsWith("Start", StringComparison.Ordinal) || e.Payload is null) return;
            string Field(string name) => e.PayloadNames!.IndexOf(name) is int i and >= 0 ? e.Payload[i]?.ToString() ?? "" : "";
            if (!ulong.TryParse(Field("EntryPoint"), out var entry)) return;
            lock (_entries) _entries.Add((entry, $"{Field("MethodNamespace")}::{Field("MethodName")}"));
        }

        public override void Dispose()
        {
            base.Dispose();
            Thread.Sleep(500);
            // the process's file mappings: start, end, file offset, file
            var maps = File.ReadAllLines("/proc/self/maps").Select(l => l.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries))
                .Where(f => f.Length == 6 && f[5].EndsWith(".dll", StringComparison.Ordinal))
                .Select(f => (start: Convert.ToUInt64(f[0].Split('-')[0], 16), end: Convert.ToUInt64(f[0].Split('-')[1], 16), offset: Convert.ToUInt64(f[2], 16), file: Path.GetFileName(f[5].Trim())))
                .ToList();
            using var w = new StreamWriter(path);
            lock (_entries)
                foreach (var (entry, name) in _entries)
                    foreach (var m in maps)
                        if (entry >= m.start && entry < m.end) { w.WriteLine($"{entry - m.start + m.offset:x},{m.file},{name}"); break; }
        }
    }

    /// <summary>The runtime's jitting events of one thread, between <see cref="RuntimeWindowListener.Begin"/> and <see cref="RuntimeWindowListener.End"/>.</summary>
    private sealed class JitListener() : RuntimeWindowListener((EventKeywords)0x10)
    {
        private readonly List<string> _methods = new();
        public bool AllThreads { get; init; }

        public IReadOnlyList<string> Methods
        {
            get { lock (_methods) return _methods.ToArray(); }
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName is null || !e.EventName.StartsWith("MethodLoadVerbose", StringComparison.Ordinal)) return;
            if ((!AllThreads && !OnThread(e)) || e.Payload is null || !InWindow(e)) return;
            string Field(string name) => e.PayloadNames!.IndexOf(name) is int i and >= 0 ? e.Payload[i]?.ToString() ?? "" : "";
            // the method's flags hold how it was compiled
            uint flags = uint.TryParse(Field("MethodFlags"), out var f) ? f : 0;
            string tier = ((flags >> 7) & 7) switch { 1 => "min-opts", 2 => "optimised", 3 => "first tier", 4 => "second tier", 5 => "second tier with profile", _ => "tier " + ((flags >> 7) & 7) };
            lock (_methods) _methods.Add((OnThread(e) ? "game " : "other ") + $"{Field("MethodNamespace")}::{Field("MethodName")} {Field("MethodSignature")} ({tier})");
        }
    }

    /// <summary>Runtime events of the thread that calls <see cref="Begin"/>, from then until <see cref="End"/>.</summary>
    private abstract class RuntimeWindowListener(EventKeywords keywords) : EventListener
    {
        private long _thread = -1;
        private DateTime _from = DateTime.MaxValue, _to = DateTime.MaxValue;

        public void Begin()
        {
            _thread = gettid();
            _from = DateTime.UtcNow;
        }

        public void End()
        {
            _to = DateTime.UtcNow;
            // the events arrive on a worker a moment after they happen
            Thread.Sleep(1500);
        }

        protected bool OnThread(EventWrittenEventArgs e) => e.OSThreadId == _thread;

        protected bool InWindow(EventWrittenEventArgs e) => e.TimeStamp >= _from && e.TimeStamp <= _to;

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, keywords);
        }

        [DllImport("libc")]
        private static extern int gettid();
    }
}
