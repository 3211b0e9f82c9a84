/*
 * Checks four layout components by building small object trees under the fixture's canvas and
 * reading back their geometry. Components that read their settings on activation are added while
 * their object is inactive, then filled in and switched on. The adaptive layouts tell which entry
 * was chosen by the width it leaves behind. The spinner and the safe-area fit also need frames to
 * be run before their results can be read.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Kestrova.UI;

namespace Kestrova.Tests.UI;

/// <summary>The adaptive layouts, the size limit, the safe-area fit and the dot spinner.</summary>
public sealed class LayoutHelperTests : UiFixture
{
    /// <summary>
    /// The width serves as the mark of a layout: a test recognises the chosen one by it. The size
    /// is flagged as changed here, so a canvas layout built from this also carries a size that must
    /// not be applied.
    /// </summary>
    private static AdaptiveElement.Layout Layout(string name, float ratio, float width) => new()
    {
        name = name, aspectRatio = ratio, changedSize = true, size = new Vector2(width, 50f),
    };

    [Theory]
    [InlineData(new[] { 0.5f, 0.625f }, 100f)]
    [InlineData(new[] { 0.625f, 0.5f }, 100f)]
    [InlineData(new[] { 0.5f, 0.625f, 0.6f }, 300f)]
    public void The_layout_nearest_the_screen_ratio_wins_and_the_earlier_one_on_a_tie(float[] ratios, float expectedWidth)
    {
        // The screen ratio is 1080 / 1920 = 0.5625. Both 0.5 and 0.625 lie exactly 0.0625 away, so
        // the entry added first wins, with width 100; 0.6 is only 0.0375 away and wins from third
        // place, with width 300.
        Renderer.ScreenWidth = 1080;
        Renderer.ScreenHeight = 1920;
        var go = new GameObject("Adaptive", typeof(RectTransform));
        go.transform.SetParent(MainCanvas.transform, false);
        // Keeps the component from applying anything before its list is filled. Activation below
        // then picks the layout, without a frame being run.
        go.SetActive(false);
        var adaptive = go.AddComponent<AdaptiveElement>();
        for (int i = 0; i < ratios.Length; i++) adaptive.layouts.Add(Layout("l" + i, ratios[i], (i + 1) * 100f));
        go.SetActive(true);

        Assert.Equal(expectedWidth, ((RectTransform)go.transform).sizeDelta.X);
    }

    [Fact]
    public void A_canvas_layout_changes_only_the_scaler_match_and_a_show_of_the_view_applies_the_layout_again()
    {
        var view = MakeView<UIView>("Adaptive", v =>
        {
            v.gameObject.AddComponent<CanvasScaler>();
            var adaptive = v.gameObject.AddComponent<AdaptiveElement>();
            // As the only layout it is the nearest at whatever screen ratio. Its width of 999 is a
            // decoy that must not reach the view.
            var layout = Layout("canvas", 0.56f, 999f);
            layout.changedCanvas = true;
            layout.matchWidthOrHeight = 0.25f;
            adaptive.layouts.Add(layout);
        });
        Assert.Equal(0.25f, view.GetComponent<Canvas>()!.matchWidthOrHeight);
        Assert.NotEqual(999f, view.rectTransform.sizeDelta.X);

        // Spoils the applied value, so that 0.25 can only come back if showing the view applies
        // the layout again.
        view.GetComponent<Canvas>()!.matchWidthOrHeight = 1f;
        view.ShowView(true);
        Assert.Equal(0.25f, view.GetComponent<Canvas>()!.matchWidthOrHeight);
    }

    [Theory]
    [InlineData(1200f, 700f, 980f, 700f)]
    [InlineData(900f, 700f, 900f, 700f)]
    public void The_size_limit_caps_the_width_and_leaves_an_unlimited_height(float width, float height, float expectedWidth, float expectedHeight)
    {
        var go = new GameObject("Limited", typeof(RectTransform));
        go.transform.SetParent(MainCanvas.transform, false);
        ((RectTransform)go.transform).sizeDelta = new Vector2(width, height);
        // No limits are set here, so the cap of 980 comes from the component's defaults. A width
        // of 900 stays below it and is kept.
        go.AddComponent<UISizeRestrict>();
        var size = ((RectTransform)go.transform).rect.size;
        Assert.Equal(expectedWidth, size.X, 3);
        Assert.Equal(expectedHeight, size.Y, 3);
    }

    [Fact]
    public void The_safe_area_panel_is_anchored_to_the_safe_rectangle()
    {
        var panel = (RectTransform)new GameObject("Panel", typeof(RectTransform)).transform;
        panel.SetParent(MainCanvas.transform, false);
        // The fitting component sits on an object of its own and reaches the panel only through
        // its field.
        var fit = new GameObject("Fit").AddComponent<UpdateSafeArea>();
        fit.panel = panel;
        Run(1);
        // Anchors from zero to one span the whole parent, because the safe rectangle here covers
        // the full screen.
        Assert.Equal(Vector2.Zero, panel.anchorMin);
        Assert.Equal(Vector2.One, panel.anchorMax);
    }

    private DotPreloader MakeSpinner(int count)
    {
        var ring = new GameObject("Ring", typeof(RectTransform));
        ring.transform.SetParent(MainCanvas.transform, false);
        var dot = new GameObject("Dot", typeof(RectTransform), typeof(Image));
        dot.transform.SetParent(ring.transform, false);
        // The ring is returned inactive with its template and settings in place; the dots can be
        // counted only after the caller's Show.
        ring.SetActive(false);
        var spinner = ring.AddComponent<DotPreloader>();
        spinner.dot = dot;
        spinner.count = count;
        spinner.radius = 100f;
        return spinner;
    }

    [Fact]
    public void The_ring_starts_at_the_top_and_goes_clockwise_and_the_lit_dot_steps_on_real_time()
    {
        var spinner = MakeSpinner(8);
        spinner.Show();
        Assert.Equal(8, spinner.images.Length);
        var top = spinner.images[0].transform.localPosition;
        var next = spinner.images[1].transform.localPosition;
        Assert.Equal(0f, top.X, 3);
        Assert.Equal(100f, top.Y, 3);
        // 45 degrees clockwise from the top
        Assert.Equal(100f * MathF.Sin(MathF.PI / 4f), next.X, 2);
        Assert.Equal(100f * MathF.Cos(MathF.PI / 4f), next.Y, 2);

        // With game time stopped, only real time can move the lit dot. Each wait of 0.22 seconds
        // is long enough for one step and too short for two.
        Time.timeScale = 0f;
        RunSeconds(0.22f);
        Assert.Equal(1, spinner.dotIndex);
        RunSeconds(0.22f);
        Assert.Equal(2, spinner.dotIndex);
        Assert.Equal(1f, spinner.images[2].color.a);
        Assert.True(spinner.images[0].color.a < 0.5f);

        spinner.Hide();
        Assert.False(spinner.gameObject.activeSelf);
        // Showing again starts over: the index returns to 0 and no alpha is left from the earlier
        // round.
        spinner.Show();
        Assert.Equal(0, spinner.dotIndex);
        Assert.All(spinner.images, i => Assert.Equal(0f, i.color.a));
    }
}
