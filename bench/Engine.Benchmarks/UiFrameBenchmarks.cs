using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Benchmarks;

/// <summary>
/// One headless frame of a battle-like screen of canvases: panels that slide and fade, each holding a badge on
/// a canvas of its own sorting with images and a label. The baseline is the same screen with the badges drawn
/// with the canvas they sit in (one walk of the tree, the floor); <see cref="OwnSorting"/> gives each badge its
/// own place in the order, which the draw list places from that walk rather than walking up again for each;
/// <see cref="KeptForCopies"/> draws through a renderer that keeps copies of the window, so every draw is also
/// recorded to be compared with the next frame's, as the headless renderer's were before it said it keeps none.
/// <see cref="StillReused"/> is the screen as a battle's mostly is: one panel moves and fades, the others stay, so
/// their canvases take their parts of the draw list from the list before; <see cref="StillWalkedAfresh"/> walks
/// every canvas for every list instead. Each operation is one Step.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmarks
{
    private const float Dt = 1f / 60f;
    private const int Panels = 12;

    private EngineHost _floor = null!, _ownSorting = null!, _keptForCopies = null!, _stillReused = null!, _stillAfresh = null!;

    [GlobalSetup]
    public void Setup()
    {
        _floor = Screen(ownSorting: false, keepsCopies: false);
        _ownSorting = Screen(ownSorting: true, keepsCopies: false);
        _keptForCopies = Screen(ownSorting: true, keepsCopies: true);
        _stillReused = Screen(ownSorting: true, keepsCopies: false, moving: 1);
        _stillAfresh = Screen(ownSorting: true, keepsCopies: false, moving: 1, reusesParts: false);
    }

    private static EngineHost Screen(bool ownSorting, bool keepsCopies, int moving = Panels, bool reusesParts = true)
    {
        var host = new EngineHost(new EngineHostOptions { Renderer = new NullRenderer { KeepsCopies = keepsCopies } });
        host.GetSystem<UISystem>().ReusesParts = reusesParts;
        var root = new GameObject("HUD", typeof(RectTransform), typeof(Canvas)).transform;
        for (int i = 0; i < Panels; i++)
        {
            var panel = Make("panel", root, new Vector2(0.05f + 0.07f * i, 0.1f), new Vector2(0.3f + 0.05f * i, 0.2f + 0.06f * i));
            panel.gameObject.AddComponent<Image>().color = new Color(0.2f, 0.3f, 0.4f, 0.9f);
            var fade = panel.gameObject.AddComponent<CanvasGroup>();
            if (i < moving)
            {
                fade.TweenFade(0.4f, 1.1f + 0.1f * i).SetLoops(-1, LoopType.Yoyo);
                panel.TweenAnchorPos(new Vector2(20 + i, -30), 0.9f + 0.05f * i).SetLoops(-1, LoopType.Yoyo);
            }
            var holder = Make("holder", panel, new Vector2(0.1f, 0.1f), new Vector2(0.9f, 0.6f));
            var badge = Make("badge", holder, new Vector2(0.2f, 0.2f), new Vector2(0.8f, 0.8f));
            badge.gameObject.AddComponent<Image>().color = Color.white;
            var canvas = badge.gameObject.AddComponent<Canvas>();
            canvas.overrideSorting = ownSorting;
            canvas.sortingOrder = 1 + i % 3;
            for (int j = 0; j < 3; j++)
                Make("pip", badge, new Vector2(0.3f * j, 0f), new Vector2(0.3f * j + 0.25f, 0.3f)).gameObject.AddComponent<Image>().color = Color.red;
            var label = Make("label", badge, new Vector2(0f, 0.5f), Vector2.One).gameObject.AddComponent<Text>();
            label.text = "x" + i;
            label.fontSize = 28;
        }
        host.RunFrames(120, Dt);
        return host;
    }

    private static RectTransform Make(string name, Transform parent, Vector2 min, Vector2 max) =>
        Place(new GameObject(name, typeof(RectTransform)), parent, min, max);

    /// <summary>Hangs the object's rect under <paramref name="parent"/>, stretched between the anchors.</summary>
    internal static RectTransform Place(GameObject go, Transform parent, Vector2 min, Vector2 max)
    {
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.anchorMin = min;
        rt.anchorMax = max;
        rt.sizeDelta = Vector2.Zero;
        return rt;
    }

    [Benchmark(Baseline = true)]
    public void Floor() => _floor.Step(Dt);

    [Benchmark]
    public void OwnSorting() => _ownSorting.Step(Dt);

    [Benchmark]
    public void KeptForCopies() => _keptForCopies.Step(Dt);

    [Benchmark]
    public void StillReused() => _stillReused.Step(Dt);

    [Benchmark]
    public void StillWalkedAfresh() => _stillAfresh.Step(Dt);

    [GlobalCleanup]
    public void Cleanup()
    {
        _floor.Dispose();
        _ownSorting.Dispose();
        _keptForCopies.Dispose();
        _stillReused.Dispose();
        _stillAfresh.Dispose();
    }
}
