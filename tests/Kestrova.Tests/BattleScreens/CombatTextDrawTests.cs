using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Vantrel;
using Vantrel.UI;

namespace Kestrova.Tests.BattleScreens;

/// <summary>
/// The combat numbers of the battle's own overlay and presets, as drawn: every frame of a scripted burst (slowed
/// numbers, a critical one, labels freed and shown again) against what the game drew before the numbers kept
/// their tweens, and the allocations of numbers shown once the pools are warm.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class CombatTextDrawTests : BattleScreensFixture
{
    public CombatTextDrawTests() : base(withCatalogues: false) { }

    private sealed class TextRecorder : NullRenderer
    {
        public readonly List<(string text, Vector2 at, float size, Color color)> Texts = new();
        public override void BeginFrame(Color clear) => Texts.Clear();
        public override void DrawText(Font font, string text, Vector2 position, float fontSize, Color color) => Texts.Add((text, position, fontSize, color));
    }

    private BattleTextController Controller()
    {
        var controller = Create<BattleTextController>();
        controller.Init();
        Run(1); // the pool is built on the view's first frame
        return controller;
    }

    /// <summary>One frame's drawn numbers, in draw order: text, top-left, size and colour.</summary>
    private static string Describe(TextRecorder recorder) => string.Join(" ", recorder.Texts.Select(t => string.Format(CultureInfo.InvariantCulture,
        "{0}@{1:F2},{2:F2}s{3:F3}c{4:F3},{5:F3},{6:F3},{7:F3}", t.text, t.at.X, t.at.Y, t.size, t.color.r, t.color.g, t.color.b, t.color.a)));

    /// <summary>The scripted burst: what each of its frames drew.</summary>
    private List<string> DrawBurst()
    {
        Rng.InitState(4242);
        var controller = Controller();
        controller.view!.speedUpValue = 0.15f; // the factor the burst was recorded with
        var recorder = new TextRecorder();
        var ui = UISystem.Get();
        var a = new Vector3(0.5f, 1f, 0f);
        var b = new Vector3(-1f, 2f, 0f);
        var c = new Vector3(1.5f, -1f, 0f);
        var frames = new List<string>();
        for (int f = 0; f < 200; f++)
        {
            switch (f)
            {
                case 0:
                    controller.Show(a, "12", false);
                    controller.Show(a, "7", false); // slows the first one
                    controller.Show(b, "30", true);
                    break;
                case 20: controller.Show(c, "5", false); break;
                case 75: controller.Show(b, "123", false); break; // takes the label the "7" freed
                case 90: controller.Show(c, "44", true); break;   // takes the freed critical label
                case 100:
                    controller.Show(a, "8", false);
                    controller.Show(a, "9", false);
                    break;
                case 130: controller.HideAllText(); break;
                case 131:
                    controller.Show(a, "6", false); // the label the slowed "12" had
                    controller.Show(b, "66", true);
                    break;
                case 150: controller.Show(b, "3", false); break;
            }
            Run(1);
            recorder.BeginFrame(Color.black);
            ui.Draw(recorder);
            frames.Add(Describe(recorder));
        }
        return frames;
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_label_shown_again_starts_from_the_place_and_size_a_fresh_one_has(bool crit, bool hiddenMidway)
    {
        var controller = Controller();
        controller.view!.speedUpValue = 0.15f; // the factor the burst was recorded with
        var recorder = new TextRecorder();
        var at = new Vector3(0.5f, 1f, 0f);
        string FirstFrame()
        {
            controller.Show(at, "42", crit);
            Run(1);
            recorder.BeginFrame(Color.black);
            UISystem.Get().Draw(recorder);
            return Describe(recorder);
        }
        var fresh = FirstFrame();
        if (hiddenMidway)
        {
            RunSeconds(0.15f); // in the pop, before the rise
            controller.HideAllText();
        }
        else RunSeconds(3f);
        Assert.Empty(controller.view!.activeItems);
        Assert.Equal(fresh, FirstFrame());
    }

    [Fact]
    public void A_burst_of_numbers_draws_as_it_did_frame_by_frame()
    {
        // drawn by the presets' sequences, before the numbers kept their tweens (once labels started again from rest)
        var expected = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "BattleScreens", "CombatTextBurst.txt"));
        var frames = DrawBurst();
        Assert.Equal(expected.Length, frames.Count);
        for (int f = 0; f < frames.Count; f++)
        {
            var want = expected[f].Substring(expected[f].IndexOf(':') + 1).Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var got = frames[f].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            Assert.True(want.Length == got.Length, $"frame {f}: drew {frames[f]}\nbefore: {expected[f]}");
            for (int i = 0; i < want.Length; i++)
                Assert.True(Close(want[i], got[i]), $"frame {f}, number {i}: drew {got[i]}, before {want[i]}");
        }
    }

    /// <summary>The same text, and numbers equal to their printed precision (a float step either way may round the last digit).</summary>
    private static bool Close(string want, string got)
    {
        static (string text, double[] values) Split(string s)
        {
            int at = s.IndexOf('@');
            var values = s.Substring(at + 1).Replace("s", ",").Replace("c", ",").Split(',').Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray();
            return (s.Substring(0, at), values);
        }
        var (wt, wv) = Split(want);
        var (gt, gv) = Split(got);
        if (wt != gt || wv.Length != gv.Length) return false;
        for (int i = 0; i < wv.Length; i++)
            if (Math.Abs(wv[i] - gv[i]) > (i < 2 ? 0.0101 : 0.00101)) return false;
        return true;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Numbers_shown_once_the_labels_have_each_shown_one_allocate_nothing(bool crits)
    {
        var controller = Controller();
        // hits and heals of one to three digits in the units' formats, made before: a unit's texts come from a shared table
        var texts = Enumerable.Range(0, 60).Select(i => i % 7 == 0 ? $"+<color=green>{i * 13 % 200}</color>" : "-" + (i * 37 % 400).ToString(CultureInfo.InvariantCulture)).ToArray();
        var spots = Enumerable.Range(0, 9).Select(i => new Vector3(i % 3 - 1f, i / 3 - 1f, 0f)).ToArray();
        int shown = 0;
        void Burst(int numbers)
        {
            for (int i = 0; i < numbers; i++, shown++)
            {
                controller.Show(spots[shown % spots.Length], texts[shown % texts.Length], crits && shown % 5 == 0);
                if (i % 2 == 1) Run(1);
            }
            RunSeconds(3f); // the numbers not slowed by a later one at their spot have ended
            controller.HideAllText();
        }
        // every label has shown hits and heals of each length, the pools have grown to what a burst needs
        for (int warm = 0; warm < 5; warm++) Burst(200);
        Assert.Empty(controller.view!.activeItems);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Burst(200);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Empty(controller.view.activeItems);
        // nothing, but for a critical number's pulse: the engine's shake draws its points into a new array at every start
        int critical = crits ? 200 / 5 : 0;
        Assert.InRange(bytes, 0, critical * 160);
    }
}
