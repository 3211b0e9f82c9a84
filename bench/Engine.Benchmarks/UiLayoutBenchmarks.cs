using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Benchmarks;

/// <summary>
/// One headless frame of a battle-like HUD: a canvas holding lists of rows laid out by groups (labels and icons)
/// and a pool of combat numbers, one of which is shown and another hidden every frame, as a battle's hits do.
/// The baseline is the same screen with the numbers left alone. <see cref="NumbersLaidOutLocally"/> lays out only
/// the tree a number is in; <see cref="NumbersLaidOutEverywhere"/> lays out every root canvas after any change,
/// as the layout did before. Each operation is one Step.
/// </summary>
[MemoryDiagnoser]
public class UiLayoutBenchmarks
{
    private const float Dt = 1f / 60f;
    private const int Lists = 6, Rows = 8, Numbers = 12;

    private sealed class Screen(EngineHost host, List<GameObject> numbers)
    {
        public readonly EngineHost Host = host;
        private int _next;

        public void Step(bool numbersChange)
        {
            if (numbersChange)
            {
                numbers[_next % Numbers].SetActive(false);
                numbers[(_next + Numbers / 2) % Numbers].SetActive(true);
                _next++;
            }
            Host.Step(Dt);
        }
    }

    private Screen _still = null!, _local = null!, _everywhere = null!;

    [GlobalSetup]
    public void Setup()
    {
        _still = Make(local: true);
        _local = Make(local: true);
        _everywhere = Make(local: false);
    }

    private static Screen Make(bool local)
    {
        var host = new EngineHost(new EngineHostOptions { Renderer = new NullRenderer() });
        host.GetSystem<UISystem>().LaysOutLocally = local;
        var root = new GameObject("HUD", typeof(RectTransform), typeof(Canvas)).transform;
        for (int l = 0; l < Lists; l++)
        {
            var list = UiFrameBenchmarks.Place(new GameObject("list", typeof(RectTransform), typeof(VerticalLayoutGroup), typeof(Image)), root, new Vector2(l / (float)Lists, 0.5f), new Vector2((l + 1) / (float)Lists, 1f));
            list.GetComponent<VerticalLayoutGroup>()!.spacing = 4;
            for (int r = 0; r < Rows; r++)
            {
                var row = new GameObject("row", typeof(RectTransform), typeof(HorizontalLayoutGroup));
                row.transform.SetParent(list, false);
                var label = new GameObject("label", typeof(RectTransform), typeof(Text));
                label.transform.SetParent(row.transform, false);
                var text = label.GetComponent<Text>()!;
                text.text = "row " + r;
                text.fontSize = 24;
                var icon = new GameObject("icon", typeof(RectTransform), typeof(Image), typeof(LayoutElement));
                icon.transform.SetParent(row.transform, false);
                icon.GetComponent<LayoutElement>()!.preferredWidth = 40;
            }
        }
        var pool = UiFrameBenchmarks.Place(new GameObject("numbers", typeof(RectTransform)), root, Vector2.Zero, new Vector2(1f, 0.5f));
        var numbers = new List<GameObject>();
        for (int i = 0; i < Numbers; i++)
        {
            var n = new GameObject("number", typeof(RectTransform), typeof(Text));
            n.transform.SetParent(pool, false);
            var rt = (RectTransform)n.transform;
            rt.anchoredPosition = new Vector2(30 * i, 20 * i);
            var text = n.GetComponent<Text>()!;
            text.text = (100 + i).ToString(System.Globalization.CultureInfo.InvariantCulture);
            text.fontSize = 30;
            n.SetActive(i < Numbers / 2);
            numbers.Add(n);
        }
        host.RunFrames(60, Dt);
        return new Screen(host, numbers);
    }

    [Benchmark(Baseline = true)]
    public void Still() => _still.Step(numbersChange: false);

    [Benchmark]
    public void NumbersLaidOutLocally() => _local.Step(numbersChange: true);

    [Benchmark]
    public void NumbersLaidOutEverywhere() => _everywhere.Step(numbersChange: true);

    [GlobalCleanup]
    public void Cleanup()
    {
        _still.Host.Dispose();
        _local.Host.Dispose();
        _everywhere.Host.Dispose();
    }
}
