using System.Diagnostics.Tracing;
using Microsoft.Diagnostics.NETCore.Client;
using Microsoft.Diagnostics.Tracing.Etlx;
using Microsoft.Diagnostics.Tracing.Parsers;
using Microsoft.Diagnostics.Tracing.Parsers.Clr;

namespace Engine.Benchmarks;

/// <summary>
/// Records the runtime's allocation samples (about one per 100 KB) with their call stacks while
/// <paramref name="run"/> runs, through an event pipe session on this process, and prints the stacks that
/// allocated most, heaviest first.
/// </summary>
public static class AllocationStacks
{
    public static void Record(Action run, int depth = 12, int top = 30)
    {
        var path = Path.Combine(Path.GetTempPath(), $"alloc-{Environment.ProcessId}.nettrace");
        var keywords = ClrTraceEventParser.Keywords.GC | ClrTraceEventParser.Keywords.Jit | ClrTraceEventParser.Keywords.Loader
            | ClrTraceEventParser.Keywords.JittedMethodILToNativeMap | ClrTraceEventParser.Keywords.Stack;
        var client = new DiagnosticsClient(Environment.ProcessId);
        var providers = new[] { new EventPipeProvider("Microsoft-Windows-DotNETRuntime", EventLevel.Verbose, (long)keywords) };
        using (var session = client.StartEventPipeSession(providers, requestRundown: true))
        {
            var copy = Task.Run(() =>
            {
                using var file = File.Create(path);
                session.EventStream.CopyTo(file);
            });
            run();
            session.Stop();
            copy.Wait();
        }

        var etlx = TraceLog.CreateFromEventPipeDataFile(path);
        using var log = new TraceLog(etlx);
        var stacks = new Dictionary<string, int>();
        foreach (var e in log.Events)
        {
            if (e is not GCAllocationTickTraceData tick) continue;
            var frames = new List<string> { tick.TypeName };
            for (var s = e.CallStack(); s is not null && frames.Count <= depth; s = s.Caller)
            {
                var m = s.CodeAddress.FullMethodName;
                if (string.IsNullOrEmpty(m)) m = "?" + s.CodeAddress.ModuleName;
                frames.Add(m);
            }
            var key = string.Join("\n      ", frames);
            stacks[key] = stacks.GetValueOrDefault(key) + 1;
        }
        foreach (var (stack, n) in stacks.OrderByDescending(kv => kv.Value).Take(top))
            Console.WriteLine($"{n,5} x  {stack}\n");
        File.Delete(path);
        File.Delete(etlx);
    }
}
