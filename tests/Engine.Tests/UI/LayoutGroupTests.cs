/*
 * Checks the sizes and places that layout groups give their children, and when layout passes are
 * run. Tests build a 600 by 800 panel, or a list stretched across the canvas, add children with
 * layout settings, step the rig so that layout runs, and compare rects. FromTopLeft turns a
 * child's rect into distances from the panel's top-left corner, so the expected numbers can be
 * added up by hand from padding, sizes and spacing. xUnit makes a new instance for each test case,
 * so the rig and root canvas are never shared.
 */
using System.Globalization;
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class LayoutGroupTests : IDisposable
{
    private readonly UiRig _rig = UiRig.Null();
    private readonly RectTransform _root;

    public LayoutGroupTests() => _root = _rig.Canvas().rectTransform;
    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Anchors and pivot all sit at the top-left corner, so the panel keeps its 600 by 800 whatever
    /// the size of the canvas.
    /// </summary>
    private RectTransform Panel(params Type[] components) =>
        UiRig.Place(UiRig.Make("panel", _root, components), new(0, 1), new(0, 1), new(0, 1), new(600, 800), Vector2.Zero);

    /// <summary>A child's rect in the parent's space measured from the parent's top-left: (x, y down, w, h).</summary>
    private static Rect FromTopLeft(RectTransform child)
    {
        // Throws if the child has no parent, or one without a RectTransform.
        var parent = (RectTransform)child.parent!;
        var pr = parent.rect;
        var lp = child.localPosition;
        var r = child.rect;
        // localPosition is the child's pivot measured from the parent's pivot, and each rect is
        // measured from its own pivot. Adding the child's xMin and taking off the parent's gives
        // edge to edge. Scale and rotation are not considered.
        float left = lp.X + r.xMin - pr.xMin;
        // Y grows upwards in the rects, so the difference is turned round: a parent top at 0 and a
        // child top at -30 give 30.
        float top = pr.yMax - (lp.Y + r.yMax);
        return new Rect(left, top, r.width, r.height);
    }

    [Fact]
    public void Vertical_group_stacks_with_padding_spacing_and_preferred_heights()
    {
        var panel = Panel(typeof(VerticalLayoutGroup));
        var g = panel.GetComponent<VerticalLayoutGroup>()!;
        g.padding = new RectOffset(10, 20, 30, 40);
        g.spacing = 5;
        // With expansion on, the 575 left of the panel's 800 would be shared out and the children
        // would not keep their preferred heights.
        g.childForceExpandHeight = false;
        var a = UiRig.Make("a", panel, typeof(LayoutElement));
        a.GetComponent<LayoutElement>()!.preferredHeight = 100;
        var b = UiRig.Make("b", panel, typeof(LayoutElement));
        b.GetComponent<LayoutElement>()!.preferredHeight = 50;
        _rig.Step();

        RectAssert.Near(new Rect(10, 30, 570, 100), FromTopLeft(a));
        // The width is 600 - 10 - 20 = 570, and the top is 30 + 100 + 5 = 135.
        RectAssert.Near(new Rect(10, 135, 570, 50), FromTopLeft(b));
        Assert.Equal(30 + 100 + 5 + 50 + 40, g.preferredHeight, 3);

        // hiding a child re-lays out the rest on the next frame
        a.gameObject.SetActive(false);
        _rig.Step();
        // The hidden child gives up its spacing as well as its height, so b starts right at the
        // top padding.
        RectAssert.Near(new Rect(10, 30, 570, 50), FromTopLeft(b));
    }

    /// <summary>A group narrower than a child's minimum (a narrow window) gives the child its minimum, as a tall one would, instead of failing.</summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void A_child_wider_than_its_group_keeps_its_minimum_width(float flexibleWidth)
    {
        var panel = Panel(typeof(VerticalLayoutGroup));
        var g = panel.GetComponent<VerticalLayoutGroup>()!;
        g.childControlWidth = true;
        var a = UiRig.Make("a", panel, typeof(LayoutElement));
        var element = a.GetComponent<LayoutElement>()!;
        // Wider than the panel's 600, so the space left over is negative. The two cases try this
        // without and with a flexible share.
        element.minWidth = 980;
        element.preferredWidth = 980;
        element.flexibleWidth = flexibleWidth;
        _rig.Step();
        // Looks in the host's log because a failure during the frame is expected there; comparing
        // the messages makes the assert print them.
        Assert.Empty(_rig.Host.Log.Entries.Where(e => e.type == LogType.Exception).Select(e => e.message));
        Assert.Equal(980, a.rect.width, 3);
    }

    [Fact]
    public void Horizontal_group_shares_leftover_width_by_flexible_size_and_aligns_kept_sizes()
    {
        var panel = Panel(typeof(HorizontalLayoutGroup));
        var g = panel.GetComponent<HorizontalLayoutGroup>()!;
        g.childForceExpandWidth = false;
        g.spacing = 20;
        var a = UiRig.Make("a", panel, typeof(LayoutElement));
        var ae = a.GetComponent<LayoutElement>()!;
        ae.preferredWidth = 100; ae.flexibleWidth = 1;
        var b = UiRig.Make("b", panel, typeof(LayoutElement));
        var be = b.GetComponent<LayoutElement>()!;
        be.preferredWidth = 80; be.flexibleWidth = 3;
        _rig.Step();
        // 600 - 20 - 180 = 400 left: a gets 100, b 300
        Assert.Equal(200f, a.rect.width, 3);
        // Flexible shares of 1 and 3 split the 400 into 100 and 300, so b is 80 + 300 wide. It
        // starts after a's 200 and the spacing of 20.
        Assert.Equal(380f, b.rect.width, 3);
        Assert.Equal(220f, FromTopLeft(b).x, 3);

        // not controlling sizes: children keep theirs and sit by the alignment
        g.childControlWidth = false;
        g.childControlHeight = false;
        g.childAlignment = TextAnchor.MiddleCenter;
        a.sizeDelta = new Vector2(100, 60);
        b.sizeDelta = new Vector2(100, 60);
        ae.flexibleWidth = -1; be.flexibleWidth = -1;
        _rig.Step();
        // The children and the gap take 100 + 20 + 100 = 220, which leaves (600 - 220) / 2 = 190
        // on each side. Vertically it is (800 - 60) / 2 = 370.
        RectAssert.Near(new Rect(190, 370, 100, 60), FromTopLeft(a));
        RectAssert.Near(new Rect(310, 370, 100, 60), FromTopLeft(b));
    }

    [Fact]
    public void Grid_fills_rows_of_a_fixed_column_count_with_cell_size_and_spacing()
    {
        var panel = Panel(typeof(GridLayoutGroup));
        var g = panel.GetComponent<GridLayoutGroup>()!;
        g.cellSize = new Vector2(150, 100);
        g.spacing = new Vector2(10, 20);
        g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        g.constraintCount = 3;
        g.padding = new RectOffset(5, 5, 15, 0);
        g.childAlignment = TextAnchor.UpperCenter;
        // Five cells in three columns leave the second row short, which shows how an incomplete
        // row is aligned.
        var cells = Enumerable.Range(0, 5).Select(i => UiRig.Make("c" + i, panel)).ToArray();
        _rig.Step();
        // three columns take 470 of the 590 inside: centred, they start at 5 + 60
        RectAssert.Near(new Rect(65, 15, 150, 100), FromTopLeft(cells[0]));
        // Two steps of 150 + 10 from the first column: 65 + 320 = 385.
        RectAssert.Near(new Rect(385, 15, 150, 100), FromTopLeft(cells[2]));
        // The short row starts at the same 65, so the block of columns is centred as a whole and
        // not row by row. Its top is 15 + 100 + 20 = 135.
        RectAssert.Near(new Rect(65, 135, 150, 100), FromTopLeft(cells[3]));
        Assert.Equal(15 + 100 + 20 + 100, g.preferredHeight, 3);
        // The side paddings of 5 and 5, then three cells of 150 with two gaps of 10.
        Assert.Equal(10 + 470, g.preferredWidth, 3);
    }

    [Fact]
    public void Content_size_fitter_sizes_a_list_to_its_children_and_rebuilds_on_demand()
    {
        // Stretched across the root's width but with no height of its own, so any height found
        // later must come from the fitter.
        var content = UiRig.Place(UiRig.Make("content", _root, typeof(VerticalLayoutGroup), typeof(ContentSizeFitter)), new(0, 1), new(1, 1), new(0.5f, 1), new(0, 0), Vector2.Zero);
        var g = content.GetComponent<VerticalLayoutGroup>()!;
        g.spacing = 10;
        g.childForceExpandHeight = false;
        content.GetComponent<ContentSizeFitter>()!.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 4; i++) UiRig.Make("row" + i, content, typeof(LayoutElement)).GetComponent<LayoutElement>()!.preferredHeight = 120;
        _rig.Step();
        Assert.Equal(4 * 120 + 3 * 10, content.rect.height, 3);

        // a new row counts at once after an immediate rebuild, without waiting for a frame
        UiRig.Make("row4", content, typeof(LayoutElement)).GetComponent<LayoutElement>()!.preferredHeight = 120;
        // No step comes between adding the row and the assert, so this call alone has to take in
        // the new child and resize the content.
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        Assert.Equal(5 * 120 + 4 * 10, content.rect.height, 3);
    }

    [Fact]
    public void Wrapped_text_in_a_fitted_row_gets_its_height_from_its_width()
    {
        var panel = Panel(typeof(VerticalLayoutGroup));
        panel.GetComponent<VerticalLayoutGroup>()!.childForceExpandHeight = false;
        var label = UiRig.Make("label", panel, typeof(Text));
        var text = label.GetComponent<Text>()!;
        text.fontSize = 40; // 22 units a character: 27 fit in 600
        // Three words with their spaces are 26 characters and fit in 27; a fourth would need 35.
        // That makes two lines of three words.
        text.text = string.Join(" ", Enumerable.Repeat("abcdefgh", 6)); // two lines at 600 wide
        _rig.Step();
        // The height is right only if the label got its width of 600 first, since the number of
        // lines follows from the width.
        Assert.Equal(2 * 40 * TextLayout.LineHeightFactor, label.rect.height, 3);
        Assert.Equal(2, text.layout.lineCount);
    }

    [Fact]
    public void Ignored_children_are_left_alone_and_layout_only_runs_after_a_change()
    {
        var panel = Panel(typeof(VerticalLayoutGroup));
        var free = UiRig.Place(UiRig.Make("free", panel, typeof(LayoutElement)), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(50, 50), new(7, 7));
        free.GetComponent<LayoutElement>()!.ignoreLayout = true;
        var a = UiRig.Make("a", panel);
        _rig.Step();
        Assert.Equal(new Vector2(7, 7), free.anchoredPosition);
        // The ignored child takes no share, so a gets the full height of the panel.
        Assert.Equal(800f, a.rect.height, 3);

        var ui = UISystem.Get();
        // The counter runs on, so the checks compare it with a value read once the first layout
        // has settled.
        int passes = ui.LayoutRebuildCount;
        _rig.Step(3);
        Assert.Equal(passes, ui.LayoutRebuildCount);
        a.anchoredPosition = new Vector2(1, 1); // a move is not a size change: no pass
        _rig.Step();
        Assert.Equal(passes, ui.LayoutRebuildCount);
        free.sizeDelta = new Vector2(60, 60);
        _rig.Step();
        // Resizing the ignored child still costs one pass, and just one.
        Assert.Equal(passes + 1, ui.LayoutRebuildCount);

        // a counter text ticking outside any layout costs no pass; inside a group it does
        var loose = UiRig.Make("loose", _root, typeof(Text)).GetComponent<Text>()!;
        var inGroup = UiRig.Make("inGroup", panel, typeof(Text)).GetComponent<Text>()!;
        _rig.Step();
        // Read again after a frame, so the passes caused by adding the two texts are not counted
        // against the ticking one.
        passes = ui.LayoutRebuildCount;
        // A frame follows each new text, so five separate changes each get a chance to start a
        // pass.
        for (int i = 0; i < 5; i++) { loose.text = i.ToString(CultureInfo.InvariantCulture); _rig.Step(); }
        Assert.Equal(passes, ui.LayoutRebuildCount);
        inGroup.text = "grows";
        _rig.Step();
        Assert.Equal(passes + 1, ui.LayoutRebuildCount);
    }
}
