using System.Globalization;
using Kestrova;

namespace Engine.Benchmarks;

/// <summary>
/// Plays a real level headless and counts the bytes the frame's thread allocates in each frame once the fight
/// has warmed up. Frames in which a unit joined or left either side (spawns, summons, deaths) are counted apart,
/// since making and removing a unit allocates by design. Run as "alloc-probe level=N steady", with "seed=N",
/// "warmup=N" (frames of the battle left out first, 1200 by default), "perframe" (each frame that allocated), "labels"
/// (the combat numbers in flight every 600 frames) and
/// "every" (the stacks of every allocation made after the warm-up; with "joins", only those of the frames in which a
/// unit joined or left, with "quiet" only those of the other frames; with "sites", summed by the game's method that
/// made them, beside the stacks; with "only=A,B", only those of the frames named).
/// </summary>
public static class LevelSteadyProbe
{
    public static void Run(string[] args, int levelIndex)
    {
        int seed = Arg(args, "seed=", 31337);
        int warmup = Arg(args, "warmup=", 1200);
        bool every = args.Contains("every"), perFrame = args.Contains("perframe");
        using var run = LevelRun.Boot();
        var bytes = new long[60 * 400];
        var changed = new bool[bytes.Length];
        // when each frame ended, on the clock the trace's events are stamped with
        var ended = new long[bytes.Length];
        int frames = 0, lastPlayers = -1, lastEnemies = -1, labelsAtWarmup = 0;
        long last = GC.GetAllocatedBytesForCurrentThread();
        AllocationStacks.Session? session = null;
        int gcAtStart = -1, gcAtWarmup = 0;
        long fightBytes = 0;
        // "only=A,B": the stacks of those frames alone (frames the per-frame list named)
        var onlyFrames = args.FirstOrDefault(a => a.StartsWith("only=", StringComparison.Ordinal)) is { } onlyArg
            ? onlyArg["only=".Length..].Split(',').Select(f => int.Parse(f, CultureInfo.InvariantCulture)).ToHashSet()
            : null;
        var result = run.Play(levelIndex, seed, (battle, frame) =>
        {
            if (gcAtStart < 0) { gcAtStart = GC.CollectionCount(0); fightBytes = GC.GetAllocatedBytesForCurrentThread(); }
            long now = GC.GetAllocatedBytesForCurrentThread();
            int players = battle.model.playerUnits.Count, enemies = battle.model.enemyUnits.Count;
            bytes[frame] = now - last;
            changed[frame] = players != lastPlayers || enemies != lastEnemies;
            lastPlayers = players;
            lastEnemies = enemies;
            frames = frame + 1;
            ended[frame] = System.Diagnostics.Stopwatch.GetTimestamp();
            if (frame % 600 == 0 && EngineObject.FindObjectOfType<BattleTextView>() is { } view && args.Contains("labels"))
                Console.WriteLine($"  frame {frame}: {view.activeItems.Count} numbers in flight, slowest at {(view.activeItems.Count > 0 ? view.activeItems.Values.Min(m => m.timeScale) : 1f):G3} times");
            if (frame + 1 == warmup) gcAtWarmup = GC.CollectionCount(0);
            if (frame + 1 == warmup) labelsAtWarmup = EngineObject.FindObjectsOfType<BattleTextItem>(true).Length;
            if (every && frame + 1 == warmup) session = AllocationStacks.Start(every: true);
            last = GC.GetAllocatedBytesForCurrentThread();
        });
        Func<long, bool>? keep = null;
        if (args.Contains("joins") || args.Contains("quiet"))
        {
            bool joins = args.Contains("joins");
            keep = stamp =>
            {
                // the frame whose end is the first at or after the stamp
                int i = Array.BinarySearch(ended, 0, frames, stamp);
                if (i < 0) i = ~i;
                return i < frames && i >= warmup && changed[i] == joins;
            };
        }
        if (onlyFrames is { } picked)
        {
            keep = stamp =>
            {
                int i = Array.BinarySearch(ended, 0, frames, stamp);
                if (i < 0) i = ~i;
                return picked.Contains(i);
            };
        }
        session?.Stop(Arg(args, "depth=", 14), 60, keep, args.Contains("sites"));
        long steady = 0, quiet = 0;
        int allocating = 0, changes = 0, quietAllocating = 0;
        for (int i = warmup; i < frames; i++)
        {
            steady += bytes[i];
            if (changed[i]) changes++;
            if (bytes[i] == 0) continue;
            allocating++;
            if (!changed[i]) { quiet += bytes[i]; quietAllocating++; }
            if (perFrame) Console.WriteLine($"  frame {i}: {bytes[i]} B{(changed[i] ? " (a unit joined or left)" : "")}");
        }
        int n = Math.Max(1, frames - warmup);
        Console.WriteLine($"level {levelIndex + 1} seed {seed}: {result} after {frames} frames; frames {warmup}-{frames - 1} ({n} frames):");
        Console.WriteLine($"  {steady} B in all, {steady / (double)n:F1} B per frame; {allocating} frames allocated");
        Console.WriteLine($"  the whole battle: {(GC.GetAllocatedBytesForCurrentThread() - fightBytes) / 1024.0:F0} KB on the frame thread, {GC.CollectionCount(0) - gcAtStart} collections ({GC.CollectionCount(0) - gcAtWarmup} after the warm-up)");
        Console.WriteLine($"  combat number labels: {labelsAtWarmup} after the warm-up, {EngineObject.FindObjectsOfType<BattleTextItem>(true).Length} at the end");
        var left = run.Host.Templates.Keys.Select(k => (k, n: EngineHost.BuiltAheadCount(run.Host.Templates.Get(k)))).Where(t => t.n > 0);
        Console.WriteLine($"  units built ahead and not taken: {string.Join(", ", left.Select(t => $"{t.k[(t.k.LastIndexOf('/') + 1)..]} {t.n}"))}");
        Console.WriteLine($"  {changes} frames in which a unit joined or left; the other {n - changes} frames: {quiet} B, {quiet / (double)Math.Max(1, n - changes):F1} B per frame, {quietAllocating} of them allocated");
        Console.WriteLine($"  the young generation's budget left at the battle's end: {YoungBudgetLeft() / 1024.0:F0} KB");

    }

    /// <summary>
    /// The bytes that can still be allocated before the next young-generation collection: allocates small arrays until
    /// one runs (the margin a battle's end leaves before a collection would have run in it).
    /// </summary>
    public static long YoungBudgetLeft()
    {
        var kept = new object[16];
        int before = GC.CollectionCount(0);
        long start = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; GC.CollectionCount(0) == before; i++) kept[i & 15] = new byte[64];
        return GC.GetAllocatedBytesForCurrentThread() - start;
    }

    private static int Arg(string[] args, string name, int fallback) =>
        args.FirstOrDefault(a => a.StartsWith(name, StringComparison.Ordinal))?.Substring(name.Length) is { } v ? int.Parse(v, CultureInfo.InvariantCulture) : fallback;
}
