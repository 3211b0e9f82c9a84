using System.Diagnostics.Tracing;
using System.Globalization;

namespace Engine.Benchmarks;

/// <summary>
/// Steps a unit crowd and prints the bytes allocated per frame and the types the runtime sampled while
/// allocating them (one sample about every 100 KB). For finding per-frame allocations; run with
/// "alloc-probe" as the first argument, then "engaged", "summon", "scale=N", "frames=N", "settle=N" (frames after the launch, 180 by default) as wanted; "stacks" for the
/// call stacks of the samples, "every" for those of every allocation, "perframe" for the frames that allocated.
/// </summary>
public sealed class AllocationProbe : UnitsScene
{
    public static void Run(string[] args)
    {
        if (args.FirstOrDefault(a => a.StartsWith("trace=", StringComparison.Ordinal)) is { } trace)
        {
            // a trace written by another program started with the start-up switches of EveryAllocationReady
            var within = args.FirstOrDefault(a => a.StartsWith("within=", StringComparison.Ordinal))?.Substring(7) ?? "Engine.EngineHost.Step";
            AllocationStacks.Print(trace.Substring(6), 14, 40, true, within, sites: args.Contains("sites"));
            return;
        }
        bool every = args.Contains("every");
        if (every && !AllocationStacks.EveryAllocationReady()) return;
        if (args.FirstOrDefault(a => a.StartsWith("level=", StringComparison.Ordinal)) is { } steadyLevel && args.Contains("steady"))
        {
            LevelSteadyProbe.Run(args, int.Parse(steadyLevel.AsSpan(6), CultureInfo.InvariantCulture) - 1);
            return;
        }
        if (args.FirstOrDefault(a => a.StartsWith("level=", StringComparison.Ordinal)) is { } level)
        {
            // a whole level from the lobby: what its battle allocates, its first loads, spawns and deaths included
            using var run = LevelRun.Boot();
            int index = int.Parse(level.AsSpan(6), CultureInfo.InvariantCulture) - 1;
            AllocationStacks.Record(() => run.Play(index, 31337, null), args.FirstOrDefault(a => a.StartsWith("depth=", StringComparison.Ordinal))?.Substring(6) is { } d ? int.Parse(d, CultureInfo.InvariantCulture) : 14, 80, every);
            return;
        }
        var probe = new AllocationProbe();
        int scale = args.FirstOrDefault(a => a.StartsWith("scale=", StringComparison.Ordinal))?.Substring(6) is { } sc ? int.Parse(sc, CultureInfo.InvariantCulture) : 1;
        int frames = args.FirstOrDefault(a => a.StartsWith("frames=", StringComparison.Ordinal))?.Substring(7) is { } fr ? int.Parse(fr, CultureInfo.InvariantCulture) : 300;
        int settle = args.FirstOrDefault(a => a.StartsWith("settle=", StringComparison.Ordinal))?.Substring(7) is { } st ? int.Parse(st, CultureInfo.InvariantCulture) : ShortSettle;
        probe.Build(args.Contains("engaged"), args.Contains("summon"), scale, settle);
        for (int i = 0; i < 900; i++) probe.Host.Step(Frame);
        foreach (var name in args.Where(a => a.StartsWith("disable=", StringComparison.Ordinal)).Select(a => a.Substring(8)))
            foreach (var c in EngineObject.FindObjectsOfType<Component>(true))
                if (c.GetType().Name == name) c.enabled = false;
        Console.WriteLine($"clip players: {EngineObject.FindObjectsOfType<Engine.Animation.ClipPlayer>(true).Length}");
        int bullets = EngineObject.FindObjectsOfType<Kestrova.BulletMaster>(true).Length;
        using var listener = new AllocationListener();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        long beforeAll = GC.GetTotalAllocatedBytes(precise: true);
        var lap = System.Diagnostics.Stopwatch.StartNew();
        var lastCpu = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
        long lapBytes = before;
        if (args.Contains("stacks") || every)
        {
            int depth = args.FirstOrDefault(a => a.StartsWith("depth=", StringComparison.Ordinal))?.Substring(6) is { } d ? int.Parse(d, CultureInfo.InvariantCulture) : 6;
            AllocationStacks.Record(() => { for (int i = 0; i < frames; i++) probe.Host.Step(Frame); }, depth, 60, every);
            probe.TearDown();
            return;
        }
        var phases = args.Contains("perframe") ? new PhaseBytes() : null;
        if (phases is not null) probe.Host.AddSystem(phases);
        for (int i = 0; i < frames; i++)
        {
            if (phases is not null) phases.frame = i + 1;
            probe.Host.Step(Frame);
            if (args.Contains("laps") && (i + 1) % 1000 == 0)
            {
                long now = GC.GetAllocatedBytesForCurrentThread();
                var cpu = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
                Console.WriteLine($"  frames {i - 998}-{i + 1}: {lap.Elapsed.TotalMilliseconds:F0} us per frame, {(cpu - lastCpu).TotalMilliseconds:F0} us of processor time, {now - lapBytes} B");
                lastCpu = cpu;
                // what the lap line itself made is left out of the next lap (and so counts in the total only)
                lapBytes = GC.GetAllocatedBytesForCurrentThread();
                lap.Restart();
            }
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        long allThreads = GC.GetTotalAllocatedBytes(precise: true) - beforeAll;
        Console.WriteLine($"{bytes / frames} B and {clock.Elapsed.TotalMilliseconds * 1000 / frames:F0} us per frame over {frames} frames ({allThreads / frames} B with the other threads; in all {bytes} B, {allThreads} B)");
        Console.WriteLine($"projectiles: {bullets} before, {EngineObject.FindObjectsOfType<Kestrova.BulletMaster>(true).Length} after");
        foreach (var (type, count) in listener.Samples.OrderByDescending(kv => kv.Value).Take(25))
            Console.WriteLine($"  {count,6} x ~100 KB  {type}");
        probe.TearDown();
    }

    /// <summary>With "perframe": prints each frame that allocated and the phases it allocated in (each phase up to this system's turn, the last one).</summary>
    private sealed class PhaseBytes : IFrameSystem
    {
        public int frame;
        private long _last = GC.GetAllocatedBytesForCurrentThread();

        public void Run(FramePhase phase)
        {
            long now = GC.GetAllocatedBytesForCurrentThread();
            if (now != _last) Console.WriteLine($"  frame {frame}, up to the end of {phase}: {now - _last} B");
            _last = GC.GetAllocatedBytesForCurrentThread();
        }
    }

    private sealed class AllocationListener : EventListener
    {
        public readonly Dictionary<string, int> Samples = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword: allocation ticks
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName is not { } name || !name.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
            int at = e.PayloadNames!.IndexOf("TypeName");
            if (at < 0) return;
            var type = e.Payload[at]?.ToString() ?? "?";
            lock (Samples) Samples[type] = Samples.GetValueOrDefault(type) + 1;
        }
    }
}
