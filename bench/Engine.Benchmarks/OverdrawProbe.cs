using System.Globalization;
using Engine.Rendering;

namespace Engine.Benchmarks;

/// <summary>
/// Plays a real level headless through a pixel-counting renderer and prints the overdraw of its frames (drawn
/// pixels over the window's): the median, the 99th percentile and the worst, and for the worst frame the
/// textures and shapes that drew the most. Run as "overdraw-probe level=N", with "seed=N" (31337 by default)
/// "top=N" (20 by default), "at=N" (what frame N of the battle drew) and "tutorials" (as a player who has done
/// every tutorial step).
/// </summary>
public static class OverdrawProbe
{
    public static void Run(string[] args)
    {
        int level = Arg(args, "level=", 8), seed = Arg(args, "seed=", 31337), top = Arg(args, "top=", 20), at = Arg(args, "at=", -1);
        // as a window does, it keeps copies of the window (an unchanged backdrop is drawn from one)
        var counter = new PixelCountingRenderer(new NullRenderer { KeepsCopies = true }) { Detail = new() };
        using var run = LevelRun.Boot(counter, args.Contains("tutorials"));
        var overdraw = new List<double>();
        double worst = -1;
        int worstFrame = 0;
        var worstDetail = new Dictionary<string, double>();
        var result = run.Play(level - 1, seed, (battle, frame) =>
        {
            double o = counter.LastFrameOverdraw;
            overdraw.Add(o);
            if (frame == at)
            {
                Console.WriteLine($"frame {frame}: overdraw {o:F2}");
                // in the order first drawn
                foreach (var (what, px) in counter.Detail!.Where(kv => kv.Value >= 0.01 * counter.ScreenWidth * counter.ScreenHeight))
                    Console.WriteLine($"  {px / (counter.ScreenWidth * counter.ScreenHeight),6:F3} screens  {what}");
            }
            // the busiest frame of the fight itself, not of the screens before it
            if (o <= worst || battle.model.state != Kestrova.RoundState.Battle) return;
            worst = o;
            worstFrame = frame;
            worstDetail = new Dictionary<string, double>(counter.Detail!);
        });
        overdraw.Sort();
        double At(double q) => overdraw[Math.Min(overdraw.Count - 1, (int)(q * overdraw.Count))];
        int screen = counter.ScreenWidth * counter.ScreenHeight;
        Console.WriteLine($"level {level} seed {seed}: {result} after {overdraw.Count} frames; overdraw p50 {At(0.5):F2}, p99 {At(0.99):F2}, max {overdraw[^1]:F2}; in the fight at most {worst:F2} (frame {worstFrame}); {run.Host.FramesFromBackdropCopy} frames drew their backdrop from a copy");
        foreach (var (what, px) in worstDetail.OrderByDescending(kv => kv.Value).Take(top))
            Console.WriteLine($"  {px / screen,6:F3} screens  {what}");
    }

    private static int Arg(string[] args, string name, int fallback) =>
        args.FirstOrDefault(a => a.StartsWith(name, StringComparison.Ordinal))?.Substring(name.Length) is { } v ? int.Parse(v, CultureInfo.InvariantCulture) : fallback;
}
