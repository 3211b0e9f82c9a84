using System.Diagnostics.Tracing;
using Microsoft.Diagnostics.NETCore.Client;
using Microsoft.Diagnostics.Tracing.Etlx;
using Microsoft.Diagnostics.Tracing.Parsers;
using Microsoft.Diagnostics.Tracing.Parsers.Clr;

namespace Engine.Benchmarks;

/// <summary>
/// Records the runtime's allocation samples (about one per 100 KB) with their call stacks while
/// <paramref name="run"/> runs, through an event pipe session on this process, and prints the stacks that
/// allocated most, heaviest first. With <c>every</c>, each allocation is recorded (the runtime's high-rate
/// object allocation events, which it only gives when they were asked for at start-up: see
/// <see cref="EveryAllocationReady"/>), and the stacks are weighed by their bytes.
/// </summary>
public static class AllocationStacks
{
    private const string EventPipeSwitch = "DOTNET_EnableEventPipe";

    /// <summary>
    /// True when this process was started so that every allocation can be recorded; otherwise runs this program
    /// again with the same arguments and the runtime's start-up trace switched on (written nowhere), and returns
    /// false once it has ended.
    /// </summary>
    public static bool EveryAllocationReady()
    {
        if (Environment.GetEnvironmentVariable(EventPipeSwitch) == "1") return true;
        var start = new System.Diagnostics.ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
        // run through the dotnet host: the program's own assembly comes first
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") start.ArgumentList.Add(typeof(AllocationStacks).Assembly.Location);
        foreach (var a in Environment.GetCommandLineArgs().Skip(1)) start.ArgumentList.Add(a);
        start.Environment[EventPipeSwitch] = "1";
        // the object allocation and type keywords, from the first instruction on
        start.Environment["DOTNET_EventPipeConfig"] = "Microsoft-Windows-DotNETRuntime:0x280000:5";
        start.Environment["DOTNET_EventPipeOutputPath"] = "/dev/null";
        using var child = System.Diagnostics.Process.Start(start)!;
        child.WaitForExit();
        return false;
    }

    public static void Record(Action run, int depth = 12, int top = 30, bool every = false)
    {
        using var session = Start(every);
        run();
        session.Stop(depth, top);
    }

    /// <summary>Starts recording now; <see cref="Session.Stop"/> ends it and prints the stacks, as <see cref="Record"/> does.</summary>
    public static Session Start(bool every) => new(every);

    public sealed class Session : IDisposable
    {
        private readonly string _path = Path.Combine(Path.GetTempPath(), $"alloc-{Environment.ProcessId}.nettrace");
        private readonly bool _every;
        private EventPipeSession? _session;
        private readonly Task _copy;

        internal Session(bool every)
        {
            _every = every;
            var keywords = ClrTraceEventParser.Keywords.GC | ClrTraceEventParser.Keywords.Jit | ClrTraceEventParser.Keywords.Loader
                | ClrTraceEventParser.Keywords.JittedMethodILToNativeMap | ClrTraceEventParser.Keywords.Stack;
            if (every) keywords |= ClrTraceEventParser.Keywords.GCSampledObjectAllocationHigh | ClrTraceEventParser.Keywords.Type;
            var client = new DiagnosticsClient(Environment.ProcessId);
            var providers = new[] { new EventPipeProvider("Microsoft-Windows-DotNETRuntime", EventLevel.Verbose, (long)keywords) };
            var session = client.StartEventPipeSession(providers, requestRundown: true);
            _session = session;
            _copy = Task.Run(() =>
            {
                using var file = File.Create(_path);
                session.EventStream.CopyTo(file);
            });
        }

        /// <param name="keep">When given, only the allocations whose time stamp it keeps.</param>
        /// <param name="sites">Also print the bytes summed by the game's method that made them.</param>
        public void Stop(int depth, int top, Func<long, bool>? keep = null, bool sites = false)
        {
            if (_session is not { } session) return;
            _session = null;
            session.Stop();
            _copy.Wait();
            session.Dispose();
            Print(_path, depth, top, _every, Environment.GetEnvironmentVariable("ALLOC_WITHIN") ?? "Engine.EngineHost.Step", keep, sites);
            File.Delete(_path);
        }

        public void Dispose()
        {
            if (_session is not { } session) return;
            _session = null;
            session.Stop();
            _copy.Wait();
            session.Dispose();
            File.Delete(_path);
        }
    }

    /// <summary>
    /// Prints the allocation stacks of a trace file, heaviest first: with <paramref name="every"/> those of the
    /// object allocation events whose stack passes through a method starting with <paramref name="within"/>.
    /// </summary>
    public static void Print(string path, int depth, int top, bool every, string within, Func<long, bool>? keep = null, bool sites = false)
    {
        var bySite = new Dictionary<string, (int count, long bytes)>();
        // a trace cut short (its program ended before the runtime closed it) is read up to where it stops
        var etlx = TraceLog.CreateFromEventPipeDataFile(path, null, new TraceLogOptions { ContinueOnError = true });
        using var log = new TraceLog(etlx);
        var stacks = new Dictionary<string, (int count, long bytes)>();
        var typeNames = new Dictionary<ulong, string>();
        foreach (var e in log.Events)
        {
            if (e is GCBulkTypeTraceData bulk)
                for (int i = 0; i < bulk.Count; i++) typeNames[bulk.Values(i).TypeID] = bulk.Values(i).TypeName;
            string typeName;
            long bytes;
            if (!every && e is GCAllocationTickTraceData tick) (typeName, bytes) = (tick.TypeName, tick.AllocationAmount64);
            else if (every && e is GCSampledObjectAllocationTraceData one)
                (typeName, bytes) = (typeNames.GetValueOrDefault(one.TypeID, "?"), one.TotalSizeForTypeSample);
            else continue;
            // the raw stamp is on the clock the stopwatch reads, which the caller's frames were timed on
#pragma warning disable CS0618
            if (keep is not null && !keep(e.TimeStampQPC)) continue;
#pragma warning restore CS0618
            var frames = new List<string> { typeName };
            bool inFrame = false;
            for (var s = e.CallStack(); s is not null; s = s.Caller)
            {
                var m = s.CodeAddress.FullMethodName;
                if (string.IsNullOrEmpty(m)) m = "?" + s.CodeAddress.ModuleName;
                if (frames.Count <= depth) frames.Add(m);
                inFrame |= m.StartsWith(within, StringComparison.Ordinal);
            }
            // every allocation: only those of the frames (or the code asked for), not of the runtime's own threads
            if (every && !inFrame) continue;
            var key = string.Join("\n      ", frames);
            if (sites)
            {
                // the first frame outside the runtime's libraries, with its caller
                int first = frames.FindIndex(1, f => !f.StartsWith("System.", StringComparison.Ordinal) && !f.StartsWith('?'));
                var site = first < 0 ? frames[^1] : string.Join(" < ", frames.Skip(first).Take(2));
                var (sn, sb) = bySite.GetValueOrDefault(site);
                bySite[site] = (sn + 1, sb + bytes);
            }
            var (n, b) = stacks.GetValueOrDefault(key);
            stacks[key] = (n + 1, b + bytes);
        }
        foreach (var (stack, (n, b)) in stacks.OrderByDescending(kv => kv.Value.bytes).Take(top))
            Console.WriteLine(every ? $"{n,6} x {b,9:N0} B  {stack}\n" : $"{n,5} x  {stack}\n");
        if (sites)
        {
            Console.WriteLine($"by the method that allocated ({bySite.Values.Sum(v => v.bytes):N0} B in all):");
            foreach (var (site, (n, b)) in bySite.OrderByDescending(kv => kv.Value.bytes).Take(top))
                Console.WriteLine($"{n,6} x {b,9:N0} B  {site}");
        }
        File.Delete(etlx);
    }
}
