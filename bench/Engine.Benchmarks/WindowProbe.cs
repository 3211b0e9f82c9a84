using System.Globalization;
using Engine.Raylib;
using Engine.Rendering;

namespace Engine.Benchmarks;

/// <summary>
/// Plays a real level in a window at a fixed step of 1/60 s (so the same seed gives the same frames), drawing
/// through raylib behind a pixel counter, as fast as the machine goes. Prints the overdraw and the frame's
/// update, draw and present times (median, 99th percentile, worst) over the fight, and saves screenshots of the
/// frames asked for, to compare two builds pixel for pixel. Run as "window-probe level=N seed=N out=DIR
/// shots=F1,F2,.. [tutorials] [draw-all]" under a display ("tutorials" boots as a player who has done every
/// tutorial step; "draw-all" draws what is hidden too, as before occlusion, and every backdrop again; "paced" waits
/// out each frame's sixtieth of a second, as the game does); "csv=PATH" writes every frame's line.
/// </summary>
public static class WindowProbe
{
    public static void Run(string[] args)
    {
        int level = Arg(args, "level=", 8), seed = Arg(args, "seed=", 31337);
        var outDir = Path.GetFullPath(Text(args, "out=") ?? ".");
        var shots = (Text(args, "shots=") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToHashSet();
        Directory.CreateDirectory(outDir);
        using var window = new RaylibWindow("Kestrova window probe");
        window.PaceOutsideFrame();
        using var raylib = new RaylibRenderer(window, LevelRun.FindContentRoot());
        var counter = new PixelCountingRenderer(raylib);
        using var run = LevelRun.Boot(counter, args.Contains("tutorials"));
        var csv = Text(args, "csv=") is { } path ? new StreamWriter(path) : null;
        csv?.WriteLine("frame,update_ms,draw_ms,present_ms,overdraw,from_copy");
        var update = new List<double>();
        var draw = new List<double>();
        var present = new List<double>();
        var total = new List<double>();
        var overdraw = new List<double>();
        bool everything = args.Contains("draw-all");
        // as the game's window with --frame-times: each frame waits out its sixtieth of a second after the present
        bool paced = args.Contains("paced");
        // particles take their seeds in the order they first emit, so two runs show the same ones
        int particleSeeds = 0;
        ParticleSystem.UnseededSource = () => ++particleSeeds;
        int gcAtStart = -1, copies = 0;
        var result = run.Play(level - 1, seed, (battle, frame) =>
        {
            if (gcAtStart < 0) gcAtStart = GC.CollectionCount(0);
            if (everything)
            {
                RenderWorld.Get().Occlusion = false;
                Engine.UI.UISystem.Get().Occlusion = false;
                run.Host.CopiesBackdrop = false;
            }
            var t = run.Host.LastFrameTimes;
            double o = counter.LastFrameOverdraw;
            // whether this frame's backdrop was put back from the window's copy
            int fromCopy = run.Host.FramesFromBackdropCopy - copies;
            copies += fromCopy;
            csv?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{frame},{t.UpdateMs:F3},{t.DrawMs:F3},{t.PresentMs:F3},{o:F3},{fromCopy}"));
            if (battle.model.state == Kestrova.RoundState.Battle)
            {
                update.Add(t.UpdateMs); draw.Add(t.DrawMs); present.Add(t.PresentMs); total.Add(t.TotalMs); overdraw.Add(o);
            }
            if (paced) window.WaitForNextFrame();
            // asked before the frame is drawn: the next frame is saved
            if (shots.Contains(frame + 1)) window.RequestScreenshot(Path.Combine(outDir, $"level{level}_seed{seed}_frame{frame + 1}.png"));
        });
        csv?.Dispose();
        Console.WriteLine($"level {level} seed {seed}: {result}; {total.Count} frames of fight in a {counter.ScreenWidth}x{counter.ScreenHeight} window");
        Console.WriteLine($"  overdraw {Stats(overdraw, "F2")}; {GC.CollectionCount(0) - gcAtStart} collections in the battle");
        Console.WriteLine($"  frame ms {Stats(total, "F2")}");
        Console.WriteLine($"  update  {Stats(update, "F2")}; draw {Stats(draw, "F2")}; present {Stats(present, "F2")}");
    }

    private static string Stats(List<double> v, string f)
    {
        if (v.Count == 0) return "-";
        var s = v.Order().ToArray();
        double At(double q) => s[Math.Min(s.Length - 1, (int)(q * s.Length))];
        return $"p50 {At(0.5).ToString(f, CultureInfo.InvariantCulture)}, p99 {At(0.99).ToString(f, CultureInfo.InvariantCulture)}, max {s[^1].ToString(f, CultureInfo.InvariantCulture)}";
    }

    private static string? Text(string[] args, string name) =>
        args.FirstOrDefault(a => a.StartsWith(name, StringComparison.Ordinal))?.Substring(name.Length);

    private static int Arg(string[] args, string name, int fallback) => Text(args, name) is { } v ? int.Parse(v, CultureInfo.InvariantCulture) : fallback;
}
