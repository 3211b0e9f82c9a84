/*
 * Builds the same two-canvas screen twice, with `LaysOutLocally` on and off, and compares what the
 * two layout modes produce. `Run` lets a fresh `Screen` settle, applies one entry of `Changes` and
 * takes a text snapshot of all active rects after each following frame. The theory then compares
 * the two lists of snapshots frame by frame. The last test works on the local mode alone and reads
 * the counters in `CountingGroup` to see which groups were laid out again. Each run owns its
 * `Screen`, so a change in one run cannot reach another.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// A change lays out only the tree it is in: from the topmost rect above it that its parents' groups place. Every
/// change must then leave every rect where a pass over every root canvas would put it. Each case runs the same
/// screen twice, laying out locally and laying out every canvas after any change, and compares all rects bit for bit.
/// </summary>
public class LocalLayoutTests
{
    // a group that counts the passes that placed its children
    private sealed class CountingGroup : HorizontalOrVerticalLayoutGroup
    {
        /// <summary>
        /// Raised in the horizontal placing step only, so a pass that places both axes counts once.
        /// It runs up from creation, so tests compare it with a value read earlier.
        /// </summary>
        public int Passes;

        /// <summary>
        /// The flag is true in all four overrides; measuring and placing must agree on it, or the
        /// group would ask for room for one arrangement and place another.
        /// </summary>
        public override void CalculateLayoutInputHorizontal()
        {
            base.CalculateLayoutInputHorizontal();
            CalcAlongAxis(0, true);
        }

        public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, true);

        public override void SetLayoutHorizontal()
        {
            Passes++;
            SetChildrenAlongAxis(0, true);
        }

        public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
    }

    // a HUD with a column (sized to what it holds) of rows of labels and icons, a badge on a canvas of its own
    // sorting holding a row, a group that keeps its children's own sizes over a label sized to its text; a second
    // root canvas with a list of its own
    private sealed class Screen : IDisposable
    {
        public readonly UiRig Rig = UiRig.Recording();
        public readonly Canvas Hud, Side;
        public readonly RectTransform Column, Badge, Loose, List;
        /// <summary>
        /// Filled by the constructor only, in this order: 0 to 2 are the column's rows, 3 is the
        /// row in the badge, 4 and 5 are the list's entries. The changes pick rows by these
        /// indexes.
        /// </summary>
        public readonly List<RectTransform> Rows = new();
        /// <summary>
        /// Filled by `Row` as well as the constructor: 0 to 2 are in the column, 3 in the badge, 4
        /// is the fitted label, 5 and 6 are in the list.
        /// </summary>
        public readonly List<Text> Labels = new();
        public readonly CountingGroup ColumnGroup, ListGroup;
        public readonly LayoutElement Icon;

        public Screen(bool local)
        {
            Hud = Rig.Canvas(name: "HUD");
            // Set before the first frame is stepped, so the first layout already runs in the
            // chosen mode.
            Rig.Host.GetSystem<UISystem>().LaysOutLocally = local;
            Column = UiRig.Place(UiRig.Make("column", Hud.transform, typeof(CountingGroup), typeof(ContentSizeFitter)), new(0, 1), new(0, 1), new(0, 1), new(400, 0), new(20, -20));
            ColumnGroup = Column.GetComponent<CountingGroup>()!;
            ColumnGroup.childForceExpandHeight = false;
            ColumnGroup.spacing = 6;
            ColumnGroup.padding = new RectOffset(4, 4, 8, 8);
            // The height of 0 given above is replaced by the fitter: two gaps of 6 and padding of
            // 8 above and below add 28 units to the heights of the three rows. A row that grows
            // therefore resizes the column too.
            Column.GetComponent<ContentSizeFitter>()!.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
            for (int i = 0; i < 3; i++) Rows.Add(Row("row" + i, Column, "label " + i));
            // `Row` makes the label first and the icon second, so the icon is child 1.
            Icon = Rows[0].GetChild(1).GetComponent<LayoutElement>()!;

            // No layout group stands above the badge: the holder takes a half of the HUD each way
            // by its anchors, and the badge 80% of that, so 0.4 of the HUD's width and height.
            var holder = UiRig.Place(UiRig.Make("holder", Hud.transform), new(0.5f, 0f), new(1f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            Badge = UiRig.Place(UiRig.Make("badge", holder, typeof(Canvas), typeof(VerticalLayoutGroup)), new(0.1f, 0.1f), new(0.9f, 0.9f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            var own = Badge.GetComponent<Canvas>()!;
            own.overrideSorting = true;
            own.sortingOrder = 3;
            Rows.Add(Row("inner row", Badge, "inside"));

            Loose = UiRig.Place(UiRig.Make("loose", Hud.transform, typeof(HorizontalLayoutGroup)), new(0, 0), new(1, 0), new(0, 0), new(0, 80), Vector2.Zero);
            var lg = Loose.GetComponent<HorizontalLayoutGroup>()!;
            lg.childControlWidth = false;
            lg.childControlHeight = false;
            // Centred, so a longer text in the fitted label moves its left edge as well as
            // widening it, though the group never sets its size.
            lg.childAlignment = TextAnchor.MiddleCenter;
            var fitted = UiRig.Make("fitted", Loose, typeof(Text), typeof(ContentSizeFitter));
            var f = fitted.GetComponent<ContentSizeFitter>()!;
            f.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
            f.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
            Labels.Add(Label(fitted, "fits its text"));

            Side = Rig.Canvas(name: "side");
            List = UiRig.Place(UiRig.Make("list", Side.transform, typeof(CountingGroup)), new(0.6f, 0.5f), new(1f, 1f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            ListGroup = List.GetComponent<CountingGroup>()!;
            for (int i = 0; i < 2; i++) Rows.Add(Row("entry" + i, List, "entry " + i));
        }

        /// <summary>
        /// Adds its label to `Labels` but leaves adding the row to `Rows` to the caller. The child
        /// names come from `name`, and the changes look labels up with `Single`, which throws on a
        /// duplicate, so row names must stay unique.
        /// </summary>
        public RectTransform Row(string name, Transform parent, string text)
        {
            var row = UiRig.Make(name, parent, typeof(HorizontalLayoutGroup), typeof(Image));
            row.GetComponent<HorizontalLayoutGroup>()!.spacing = 4;
            Labels.Add(Label(UiRig.Make(name + " label", row, typeof(Text)), text));
            var icon = UiRig.Make(name + " icon", row, typeof(Image), typeof(LayoutElement));
            var e = icon.GetComponent<LayoutElement>()!;
            e.preferredWidth = 40;
            e.preferredHeight = 30;
            return row;
        }

        private static Text Label(RectTransform rt, string text)
        {
            var t = rt.GetComponent<Text>()!;
            t.text = text;
            t.fontSize = 24;
            return t;
        }

        public void Dispose() => Rig.Dispose();

        // every rect's place in the window and size, bit for bit
        public string Rects()
        {
            var sb = new StringBuilder();
            // When a change has moved the side canvas into the column, its rects are written
            // twice, once under the HUD and once here. Both modes do the same, so the comparison
            // holds.
            foreach (var c in new[] { Hud, Side })
                if (!c.IsDestroyed) Append(sb, c.transform);
            return sb.ToString();
        }

        private static void Append(StringBuilder sb, Transform t)
        {
            // An inactive object writes no line, so hiding a row shows up as missing lines. A
            // canvas that is merely disabled still has its rects written, as only the game
            // object's state is asked.
            if (t is RectTransform rt && t.gameObject.activeInHierarchy)
            {
                // M41 and M42 hold the position, M11 and M22 the scale along x and y; the rect
                // adds the local origin and size.
                var m = rt.localToWorldMatrix;
                var r = rt.rect;
                sb.Append(t.name).Append(' ').Append(F(m.M41)).Append(F(m.M42)).Append(F(m.M11)).Append(F(m.M22))
                    .Append(F(r.x)).Append(F(r.y)).Append(F(r.width)).Append(F(r.height)).Append('\n');
            }
            for (int i = 0; i < t.childCount; i++) Append(sb, t.GetChild(i));
        }

        /// <summary>
        /// The raw bits in hex, so 1 gives 3f800000, and even a difference in the last bit, or
        /// between 0 and -0, fails the comparison.
        /// </summary>
        private static string F(float f) => BitConverter.SingleToInt32Bits(f).ToString("x8", CultureInfo.InvariantCulture) + " ";
    }

    /// <summary>
    /// Each action gets a settled screen and must do the same thing on every run, or the two modes
    /// would differ for reasons other than layout. Those that call `Step` halfway let the state in
    /// between be laid out first. Padding "in place" alters the offset object without assigning the
    /// group's `padding`, so that setter cannot be what reveals it.
    /// </summary>
    private static readonly Dictionary<string, Action<Screen>> Changes = new()
    {
        ["lengthen a label in a row"] = s => s.Labels[0].text = "a much longer label 0",
        ["lengthen a label sized to its text"] = s => s.Labels.Single(l => l.name == "fitted").text = "fits a longer text now",
        ["lengthen a label on a canvas of its own sorting"] = s => s.Labels.Single(l => l.name == "inner row label").text = "inside and longer",
        ["lengthen a label on the other root canvas"] = s => s.Labels.Single(l => l.name == "entry0 label").text = "entry zero, longer",
        ["widen an icon"] = s => s.Icon.preferredWidth = 90,
        ["take an icon out of layout"] = s => s.Icon.ignoreLayout = true,
        ["hide a row"] = s => s.Rows[1].gameObject.SetActive(false),
        ["hide a row and show it"] = s => { s.Rows[1].gameObject.SetActive(false); s.Rig.Step(); s.Rows[1].gameObject.SetActive(true); },
        ["destroy a row"] = s => EngineObject.Destroy(s.Rows[2].gameObject),
        ["add a row"] = s => s.Row("new row", s.Column, "a new row"),
        ["put a row first"] = s => s.Rows[2].SetAsFirstSibling(),
        ["move a row to the other canvas"] = s => s.Rows[0].SetParent(s.List, false),
        ["move a row out of any group"] = s => s.Rows[1].SetParent(s.Hud.transform, false),
        ["widen the column"] = s => s.Column.sizeDelta = new Vector2(300, s.Column.sizeDelta.Y),
        ["stretch the list"] = s => s.List.anchorMin = new Vector2(0.2f, 0.3f),
        ["pad the column"] = s => s.ColumnGroup.padding = new RectOffset(20, 10, 30, 5),
        ["pad the column in place"] = s => s.ColumnGroup.padding.top = 40,
        ["space the list"] = s => s.ListGroup.spacing = 25,
        ["switch the column's group off"] = s => s.ColumnGroup.enabled = false,
        ["switch a row's group off and on"] = s => { var g = s.Rows[0].GetComponent<HorizontalLayoutGroup>()!; g.enabled = false; s.Rig.Step(); g.enabled = true; },
        ["move the other root canvas into the column"] = s => s.Side.transform.SetParent(s.Column, false),
        ["switch the other root canvas off and on"] = s => { s.Side.enabled = false; s.Rig.Step(); s.Labels.Single(l => l.name == "entry1 label").text = "changed while off"; s.Side.enabled = true; },
        ["resize the window"] = s => { s.Rig.Recorder.ScreenWidth = 600; s.Rig.Recorder.ScreenHeight = 900; },
        ["scale a root canvas to another reference"] = s => s.Side.referenceResolution = new Vector2(700, 1400),
    };

    /// <summary>
    /// The keys are both the case names and the lookup in `Run`, so a new entry in `Changes`
    /// becomes a test case by itself.
    /// </summary>
    public static TheoryData<string> ChangeNames() => new(Changes.Keys);

    /// <summary>
    /// Gives four snapshots: one of the settled screen and one after each of three frames. A null
    /// `change` gives the untouched screen, which the theory uses to prove that a change had an
    /// effect.
    /// </summary>
    private static List<string> Run(string? change, bool local)
    {
        using var s = new Screen(local);
        var seen = new List<string>();
        s.Rig.Step(2);
        seen.Add(s.Rects());
        if (change is not null) Changes[change](s);
        // Every frame is kept, not just the last, so a local layout that reaches the right place a
        // frame late still fails.
        for (int frame = 0; frame < 3; frame++)
        {
            s.Rig.Step();
            seen.Add(s.Rects());
        }
        return seen;
    }

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void A_change_leaves_every_rect_where_laying_out_every_canvas_puts_it(string change)
    {
        var everything = Run(change, local: false);
        var local = Run(change, local: true);
        Assert.Equal(everything.Count, local.Count);
        // Index 0 is the screen before the change, so it also checks that both modes agree on the
        // first layout.
        for (int i = 0; i < everything.Count; i++) Assert.Equal(everything[i], local[i]);
        // the change shows in the rects (but where it is undone)
        if (!change.EndsWith(" and show it", StringComparison.Ordinal) && change != "switch a row's group off and on") Assert.NotEqual(Run(null, local: false), everything);
    }

    [Fact]
    public void A_change_in_one_root_canvas_lays_out_only_that_one_and_only_the_groups_it_reaches()
    {
        using var s = new Screen(local: true);
        s.Rig.Step(2);
        // Counts taken once the screen has settled; the asserts below are all relative to these.
        int column = s.ColumnGroup.Passes, list = s.ListGroup.Passes;
        s.Labels.Single(l => l.name == "entry0 label").text = "entry zero, longer";
        s.Rig.Step();
        Assert.Equal(column, s.ColumnGroup.Passes);
        // Exactly one more: the list must be placed again, but not twice in the same frame.
        Assert.Equal(list + 1, s.ListGroup.Passes);
        // a row's label is placed by the row, the row by the column: the column is laid out again
        s.Labels[0].text = "a much longer label 0";
        s.Rig.Step();
        Assert.Equal(column + 1, s.ColumnGroup.Passes);
        Assert.Equal(list + 1, s.ListGroup.Passes);
        // a label in a group that leaves its children's sizes alone, on the HUD: neither the column nor the list
        s.Labels.Single(l => l.name == "fitted").text = "fits a longer text now";
        s.Rig.Step();
        Assert.Equal(column + 1, s.ColumnGroup.Passes);
        Assert.Equal(list + 1, s.ListGroup.Passes);
    }
}
