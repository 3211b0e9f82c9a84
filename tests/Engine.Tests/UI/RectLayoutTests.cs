/*
 * Checks where rects end up once anchors, pivots, offsets and canvas scale are combined, for a
 * canvas with a 1080x1920 reference size. The first class builds a few children through UiRig,
 * steps a frame and compares scale factor, window rects, raycast hits and recorded draws with
 * numbers worked out from the window size; other tests read a RectTransform straight after setting
 * it. Window rects count y from the top, while anchored positions, world positions and raycast
 * points count it from the bottom, so expected values flip sign between them. The second class
 * follows one object as a Canvas is added, destroyed and added again.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class RectLayoutTests
{
    /// <summary>
    /// The three colours must differ, because the drawing test finds a child's recorded rect by its
    /// colour alone.
    /// </summary>
    private static readonly Color StretchColor = Color.FromBytes(10, 20, 30);
    private static readonly Color CenterColor = Color.FromBytes(40, 50, 60);
    private static readonly Color CornerColor = Color.FromBytes(70, 80, 90);

    /// <summary>The three placements of the acceptance case, under a 1080x1920 reference canvas.</summary>
    private static (RectTransform stretch, RectTransform centred, RectTransform corner) Build(Canvas canvas)
    {
        // Creation order matters: centred lies wholly over stretch, and the raycast test expects
        // the later sibling to be hit there.
        var root = canvas.rectTransform;
        var stretch = UiRig.Place(UiRig.Make("stretch", root, typeof(Image)), Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // With anchors at 0 and 1 the offsets are insets from the parent's edges: 40 left, 100
        // bottom, 40 right and 200 top. The right and top insets are negative because they are
        // measured from the upper anchor.
        stretch.offsetMin = new Vector2(40, 100);
        stretch.offsetMax = new Vector2(-40, -200);
        var centred = UiRig.Place(UiRig.Make("centred", root, typeof(Image)), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(300, 200), new(100, -50));
        var corner = UiRig.Place(UiRig.Make("corner", root, typeof(Image)), new(1, 0), new(1, 0), new(1, 0), new(200, 120), new(-20, 30));
        stretch.GetComponent<Image>()!.color = StretchColor;
        centred.GetComponent<Image>()!.color = CenterColor;
        corner.GetComponent<Image>()!.color = CornerColor;
        return (stretch, centred, corner);
    }

    /// <summary>
    /// Columns are window width, window height, match and expected scale. Match 0 scales by width
    /// and 1 by height: a 1080x1080 window gives 1080/1080 = 1 or 1080/1920 = 0.5625. At 540x960
    /// both ratios are 0.5, so match makes no difference.
    /// </summary>
    public static TheoryData<int, int, float, float> Sizes => new()
    {
        { 540, 960, 0f, 0.5f },
        { 540, 960, 1f, 0.5f },
        { 1080, 1080, 0f, 1f },
        { 1080, 1080, 1f, 0.5625f },
    };

    /// <summary>A height-matched canvas that keeps its width inside: unchanged at the reference shape and wider, by width when narrower.</summary>
    public static TheoryData<int, int, float> NarrowSizes => new()
    {
        { 540, 960, 0.5f },
        { 1280, 960, 0.5f },
        { 400, 960, 400f / 1080f },
        { 300, 1000, 300f / 1080f },
    };

    /// <summary>
    /// The scale is the smaller of the height and width ratios. At 400x960 the height alone gives
    /// 960/1920 = 0.5, which would make the 1080-unit panel 540 pixels wide; 400/1080 makes it
    /// exactly 400. At 1280x960 the height ratio 0.5 stands, since 540 pixels fit.
    /// </summary>
    [Theory]
    [MemberData(nameof(NarrowSizes))]
    public void A_canvas_that_keeps_its_width_inside_shows_the_reference_width_whole_in_a_narrow_window(int w, int h, float scale)
    {
        using var rig = UiRig.Null(w, h);
        var canvas = rig.Canvas(1f);
        canvas.keepWidthInside = true;
        var (stretch, _, corner) = Build(canvas);
        var wide = UiRig.Place(UiRig.Make("wide", canvas.rectTransform, typeof(Image)), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(1080, 100), Vector2.Zero);
        rig.Step();

        Assert.Equal(scale, canvas.scaleFactor, 4);
        // The top inset of 200 units becomes the starting y and the bottom inset of 100 is taken
        // off the height, because window rects run downwards.
        RectAssert.Near(Rect.MinMax(40 * scale, 200 * scale, w - 40 * scale, h - 100 * scale), rig.WindowRect(stretch));
        RectAssert.Near(new Rect(w - 20 * scale - 200 * scale, h - 30 * scale - 120 * scale, 200 * scale, 120 * scale), rig.WindowRect(corner));
        var r = rig.WindowRect(wide);
        // The hundredth of a pixel on both sides allows for float rounding where the panel fills
        // the window exactly.
        Assert.True(r.x >= -0.01f && r.x + r.width <= w + 0.01f, $"a reference-wide panel spans {r.x}..{r.x + r.width} in a {w}-pixel window");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Stretch_centred_and_corner_children_land_on_the_expected_window_pixels(int w, int h, float match, float scale)
    {
        using var rig = UiRig.Null(w, h);
        var canvas = rig.Canvas(match);
        var (stretch, centred, corner) = Build(canvas);
        rig.Step();

        Assert.Equal(scale, canvas.scaleFactor, 4);
        RectAssert.Near(Rect.MinMax(40 * scale, 200 * scale, w - 40 * scale, h - 100 * scale), rig.WindowRect(stretch));
        // The centre lies 100 units right of and 50 below the window's middle (anchored y is -50);
        // half the 300x200 size is then taken off to reach the top-left corner.
        RectAssert.Near(new Rect(w / 2f + 100 * scale - 150 * scale, h / 2f + 50 * scale - 100 * scale, 300 * scale, 200 * scale), rig.WindowRect(centred));
        RectAssert.Near(new Rect(w - 20 * scale - 200 * scale, h - 30 * scale - 120 * scale, 200 * scale, 120 * scale), rig.WindowRect(corner));

        // what the pointer finds at those pixels agrees with the placement
        var es = EventSystem.current!;
        // Raycast points count y from the bottom, so this is one pixel inside corner's
        // bottom-right corner. The later probes hit the middle of centred, one pixel inside
        // stretch's top-left corner, and one pixel outside its left edge.
        Assert.Same(corner.gameObject, es.Raycast(new Vector2(w - 20 * scale - 1, 30 * scale + 1)));
        Assert.Same(centred.gameObject, es.Raycast(new Vector2(w / 2f + 100 * scale, h / 2f - 50 * scale)));
        Assert.Same(stretch.gameObject, es.Raycast(new Vector2(40 * scale + 1, h - 200 * scale - 1)));
        Assert.Null(es.Raycast(new Vector2(40 * scale - 1, h / 2f)));
    }

    [Fact]
    public void Draws_at_the_laid_out_pixels_and_follows_a_window_resize()
    {
        using var rig = UiRig.Recording(540, 960);
        var (stretch, centred, corner) = Build(rig.Canvas(1f));
        rig.Step();
        var rec = rig.Recorder;
        RectAssert.Near(Rect.MinMax(20, 100, 520, 910), rec.Rects.Single(r => r.color == StretchColor).rect);

        // Only the recorder's size changes; the next step has to pick it up and lay out again.
        // Single then also proves that the recorder holds one frame's rects, not both.
        rec.ScreenWidth = 1080;
        rec.ScreenHeight = 1080;
        rig.Step();
        const float s = 0.5625f;
        RectAssert.Near(Rect.MinMax(40 * s, 200 * s, 1080 - 40 * s, 1080 - 100 * s), rec.Rects.Single(r => r.color == StretchColor).rect);
        RectAssert.Near(new Rect(540 - 50 * s, 540 - 50 * s, 300 * s, 200 * s), rec.Rects.Single(r => r.color == CenterColor).rect);
        RectAssert.Near(new Rect(1080 - 220 * s, 1080 - 150 * s, 200 * s, 120 * s), rec.Rects.Single(r => r.color == CornerColor).rect);
    }

    [Fact]
    public void Position_local_position_and_anchored_position_agree()
    {
        using var rig = UiRig.Null();
        var canvas = rig.Canvas();
        // The panel's pivot is its top-left corner, at 50 x 0.5 = 25 and 960 - 60 x 0.5 = 930 in
        // window pixels. Its right edge is 200 pixels further, which gives the child's 225.
        var panel = UiRig.Place(UiRig.Make("panel", canvas.rectTransform), new(0, 1), new(0, 1), new(0, 1), new(400, 300), new(50, -60));
        var child = UiRig.Place(UiRig.Make("child", panel), new(1, 1), new(1, 1), new(0.5f, 0.5f), new(100, 100), Vector2.Zero);

        // canvas units are half a pixel here; the child sits on the panel's top-right corner
        Assert.Equal(new Vector3(225, 930, 0), child.position);
        Assert.Equal(new Vector3(400, 0, 0), child.localPosition);

        // World positions are in pixels and anchored ones in units: 25 pixels left and 30 down
        // from (225, 930) read as (-50, -60).
        child.position = new Vector3(200, 900, 0);
        Assert.Equal(new Vector2(-50, -60), child.anchoredPosition);
        // Local position is measured from the parent's pivot, anchored position from the anchor
        // 400 units to its right, hence 10 - 400 = -390.
        child.localPosition = new Vector3(10, -20, 0);
        Assert.Equal(new Vector2(-390, -20), child.anchoredPosition);

        // moving to another parent while keeping the world position
        var world = child.position;
        child.SetParent(canvas.rectTransform, true);
        Assert.Equal(world.X, child.position.X, 3);
        Assert.Equal(world.Y, child.position.Y, 3);
    }

    [Fact]
    public void Offsets_and_size_with_current_anchors_keep_the_anchors()
    {
        using var rig = UiRig.Null();
        var canvas = rig.Canvas();
        var bar = UiRig.Place(UiRig.Make("bar", canvas.rectTransform), new(0, 0.5f), new(1, 0.5f), new(0.5f, 0.5f), new(0, 80), Vector2.Zero);
        Assert.Equal(1080f, bar.rect.width, 3);

        // With anchors stretched over 1080 units, sizeDelta holds the difference from that span:
        // 600 - 1080 = -480.
        bar.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 600);
        Assert.Equal(600f, bar.rect.width, 3);
        Assert.Equal(new Vector2(0, 0.5f), bar.anchorMin);
        Assert.Equal(-480f, bar.sizeDelta.X, 3);

        // The edges land at 100 and 1080 - 300 = 780, so the width is 680. The middle, 440, is 100
        // left of the parent's middle at 540.
        bar.offsetMin = new Vector2(100, -40);
        bar.offsetMax = new Vector2(-300, 40);
        Assert.Equal(680f, bar.rect.width, 3);
        Assert.Equal(80f, bar.rect.height, 3);
        Assert.Equal(new Vector2(-100, 0), bar.anchoredPosition);
    }

    [Fact]
    public void Root_canvas_scales_to_the_window_and_a_resize_relays_out()
    {
        using var rig = UiRig.Null(540, 960);
        var canvas = rig.Canvas(0f);
        var list = UiRig.Place(UiRig.Make("list", canvas.rectTransform, typeof(VerticalLayoutGroup)), Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var a = UiRig.Make("a", list);
        var b = UiRig.Make("b", list);
        rig.Step();
        Assert.Equal(960f, a.rect.height, 2); // two children share 1920 canvas units

        ((Engine.Rendering.NullRenderer)rig.Renderer).ScreenHeight = 540; // square: the canvas becomes 1080x1080 units
        rig.Step();
        Assert.Equal(new Vector2(1080, 1080), canvas.rectTransform.rect.size);
        // Each child now gets half of 1080 units. b fills the lower half, whose middle is 270
        // below the list's central pivot.
        Assert.Equal(540f, b.rect.height, 2);
        Assert.Equal(-270f, b.localPosition.Y, 2);
    }
}

/// <summary>Which canvas sizes a rect to the window: a root canvas on the object itself, from the moment it is added.</summary>
public class DrivingCanvasTests
{
    /// <summary>
    /// Covers active and inactive objects, both as a root and under another canvas; only the root
    /// cases expect the window size.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void A_canvas_sizes_its_object_to_the_window_from_when_it_is_added_until_it_is_destroyed(bool active, bool underCanvas)
    {
        using var rig = UiRig.Null();
        var parent = underCanvas ? rig.Canvas().rectTransform : null;
        var panel = new GameObject("panel", typeof(RectTransform), typeof(Image));
        var rt = (RectTransform)panel.transform;
        if (parent is not null) rt.SetParent(parent, false);
        rt.sizeDelta = new Vector2(100, 50);
        // Activity is set before the canvas is added, so that in the inactive cases the canvas is
        // added to an object already switched off.
        panel.SetActive(active);
        var sized = new Vector2(100, 50);
        Assert.Equal(sized, rt.rect.size);

        // a canvas not yet awake (on an inactive object) drives the rect all the same; a nested one does not
        var canvas = panel.AddComponent<Canvas>();
        var asCanvas = underCanvas ? sized : new Vector2(1080, 1920);
        Assert.Equal(asCanvas, rt.rect.size);
        rig.Step();
        Assert.Equal(asCanvas, rt.rect.size);

        // The size set earlier must return at once, without a step: driving the rect may not
        // overwrite the stored 100x50.
        EngineObject.DestroyImmediate(canvas);
        Assert.Equal(sized, rt.rect.size);
        rig.Step();
        Assert.Equal(sized, rt.rect.size);
        // a canvas added again after one was taken off
        panel.AddComponent<Canvas>();
        Assert.Equal(asCanvas, rt.rect.size);
    }
}
