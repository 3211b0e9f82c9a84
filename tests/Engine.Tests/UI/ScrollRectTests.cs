/*
 * Exercises a vertical ScrollRect through simulated pointer and wheel input. The constructor
 * builds a viewport 800 units high over 2000 units of content, so 1200 are hidden, and steps once
 * before a test starts. The content hangs from the viewport's top edge, so its anchored y is the
 * distance scrolled down: 0 at the top, 1200 at the end. Pointer positions are in pixels with y
 * upwards, and one pixel is two units.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class ScrollRectTests : IDisposable
{
    private readonly UiRig _rig = UiRig.Null();
    private readonly ScrollRect _scroll;
    private readonly RectTransform _content;

    // a 600x800-unit viewport (300x400 px) at the window centre holding 2000 units of rows
    public ScrollRectTests()
    {
        var root = _rig.Canvas().rectTransform;
        var view = UiRig.Place(UiRig.Make("view", root, typeof(Image), typeof(RectMask2D), typeof(ScrollRect)), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(600, 800), Vector2.Zero);
        // Anchors and pivot at the top keep y at 0 for an unscrolled list; the width follows the
        // viewport, as its size difference is 0.
        _content = UiRig.Place(UiRig.Make("content", view), new(0, 1), new(1, 1), new(0.5f, 1), new(0, 2000), Vector2.Zero);
        _scroll = view.GetComponent<ScrollRect>()!;
        _scroll.content = _content;
        _scroll.horizontal = false;
        _rig.Step();
    }

    public void Dispose() => _rig.Dispose();

    private static readonly Vector2 Mid = new(270, 480);

    /// <summary>Presses, moves past the drag threshold (where the drag begins), then drags <paramref name="pixels"/> more.</summary>
    private void Drag(float pixels, int steps = 4)
    {
        // The first 12 pixels only start the drag, so the content moves by the pixels argument
        // alone. The button stays down, and the caller must release it.
        var start = Mid + new Vector2(0, MathF.Sign(pixels) * 12f);
        _rig.Press(Mid);
        _rig.PointerAt(start);
        _rig.Step();
        for (int i = 1; i <= steps; i++) { _rig.PointerAt(start + new Vector2(0, pixels * i / steps)); _rig.Step(); }
    }

    [Fact]
    public void Normalized_position_maps_the_hidden_length_top_to_bottom()
    {
        Assert.Equal(1f, _scroll.verticalNormalizedPosition, 4);
        _scroll.verticalNormalizedPosition = 0f;
        Assert.Equal(1200f, _content.anchoredPosition.Y, 3);
        // The position counts from the bottom, so 0.25 leaves three quarters of 1200 scrolled.
        _scroll.verticalNormalizedPosition = 0.25f;
        Assert.Equal(900f, _content.anchoredPosition.Y, 3);
        Assert.Equal(0.25f, _scroll.normalizedPosition.Y, 4);
    }

    [Fact]
    public void Clamped_drag_stops_at_the_ends()
    {
        _scroll.movementType = ScrollRect.MovementType.Clamped;
        _scroll.inertia = false;
        Drag(-200); // pulling down at the top
        Assert.Equal(0f, _content.anchoredPosition.Y, 3);
        _rig.Release(Mid);

        Drag(300); // 300 px up = 600 units
        Assert.Equal(600f, _content.anchoredPosition.Y, 2);
        _rig.Release(Mid);
        // From 600, another 1400 units would reach 2000, so the drag is cut off at 1200.
        Drag(700);
        Assert.Equal(1200f, _content.anchoredPosition.Y, 2);
        _rig.Release(Mid);
        Assert.Equal(0f, _scroll.verticalNormalizedPosition, 4);
    }

    [Fact]
    public void Elastic_overdrag_stretches_less_than_the_pointer_and_springs_back_after_release()
    {
        _scroll.movementType = ScrollRect.MovementType.Elastic;
        Drag(-100); // 200 units past the top
        float stretched = _content.anchoredPosition.Y;
        // The pointer went 200 units past the top; the content must follow, but by less.
        Assert.InRange(stretched, -199f, -1f);
        _rig.Release(Mid);
        _rig.Step(60);
        Assert.Equal(0f, _content.anchoredPosition.Y, 1);
        Assert.Equal(Vector2.Zero, _scroll.velocity);
    }

    [Fact]
    public void Inertia_carries_a_fast_drag_on_and_slows_to_a_stop()
    {
        _scroll.movementType = ScrollRect.MovementType.Clamped;
        Drag(200, steps: 4); // 100 units a frame
        float atRelease = _content.anchoredPosition.Y;
        // 212 is the 12-pixel start plus the 200 dragged, so the pointer is released where it
        // already is and adds no movement of its own.
        _rig.Release(Mid + new Vector2(0, 212));
        _rig.Step(10);
        float later = _content.anchoredPosition.Y;
        Assert.True(later > atRelease + 50f, $"kept moving: {atRelease} -> {later}");
        _rig.Step(600);
        Assert.Equal(Vector2.Zero, _scroll.velocity);
        // It may coast no further than the end at 1200; the extra 0.01 is for rounding.
        Assert.InRange(_content.anchoredPosition.Y, later, 1200.01f);
    }

    [Fact]
    public void Wheel_scrolls_by_the_sensitivity_within_the_limits_and_reports_changes()
    {
        var seen = new List<Vector2>();
        _scroll.onValueChanged.AddListener(seen.Add);
        _rig.PointerAt(Mid);
        _rig.Input.MouseWheel = -1f; // towards the user: further down the list
        _rig.Step();
        // The wheel is zeroed before the second step, so that exactly one notch is expected.
        _rig.Input.MouseWheel = 0f;
        _rig.Step();
        Assert.Equal(_scroll.scrollSensitivity, _content.anchoredPosition.Y, 3);
        Assert.NotEmpty(seen);

        _rig.Input.MouseWheel = 5f; // back up past the top
        _rig.Step();
        Assert.Equal(0f, _content.anchoredPosition.Y, 3);
    }

    [Fact]
    public void Rows_outside_the_viewport_are_clipped_for_the_pointer()
    {
        // The row spans 900 to 1000 units below the content's top, while the viewport shows 0 to
        // 800.
        var row = UiRig.Place(UiRig.Make("row", _content, typeof(Image)), new(0, 1), new(1, 1), new(0.5f, 1), new(0, 100), new(0, -900));
        _rig.Step();
        // the row is laid out below the viewport's bottom edge: pressing there finds nothing of the list
        Assert.Null(EventSystem.current!.Raycast(new Vector2(270, 480 - 200 - 30)));
        // Half of 1200 moves the content up 600, which puts the row 300 to 400 units below the
        // viewport's top, in full view.
        _scroll.verticalNormalizedPosition = 0.5f;
        _rig.Step();
        Assert.Same(row.gameObject, EventSystem.current!.Raycast(UiRig.Center(_rig.WindowRect(row), 960)));
    }
}
