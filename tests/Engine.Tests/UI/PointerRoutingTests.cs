/*
 * Drives simulated mouse and key input through whole frames and checks which UI objects receive
 * it. `MakeButton` wires each button's events to the shared `_log`, so most tests place buttons,
 * step a frame to get them laid out, send input at a window position from `Screen`, and compare
 * the log. The log keeps the order of events across all buttons; tests with several phases clear
 * it or look at the last entry. Drag and hover events are gathered by the nested `Recorder`
 * component instead.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class PointerRoutingTests : IDisposable
{
    private readonly UiRig _rig = UiRig.Null();
    private readonly Canvas _canvas;
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the log starts empty.
    /// </summary>
    private readonly List<string> _log = new();

    public PointerRoutingTests() => _canvas = _rig.Canvas();
    public void Dispose() => _rig.Dispose();

    /// <summary>A 400x200 canvas-unit button centred at <paramref name="pos"/> (canvas units from the centre).</summary>
    private Button MakeButton(string name, Transform parent, Vector2 pos)
    {
        // Anchored to the centre, so at `pos` zero it spans -200 to 200 across and -100 to 100 up,
        // which is 200 by 100 pixels in the window.
        var rt = UiRig.Place(UiRig.Make(name, parent, typeof(Image), typeof(Button)), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(400, 200), pos);
        var b = rt.GetComponent<Button>()!;
        b.onClick.AddListener(() => _log.Add(name + ".click"));
        b.onPressed.AddListener(id => _log.Add($"{name}.pressed({id})"));
        b.onReleased.AddListener(id => _log.Add($"{name}.released({id})"));
        return b;
    }

    // the canvas is 1080x1920 units on a 540x960 window: a unit is half a pixel
    private static Vector2 Screen(Vector2 canvasUnitsFromCentre) => new(270 + canvasUnitsFromCentre.X * 0.5f, 480 + canvasUnitsFromCentre.Y * 0.5f);

    [Fact]
    public void Of_two_overlapping_buttons_the_top_one_gets_the_click()
    {
        // Siblings made later lie on top. "bottom" spans -200 to 200 across and "top" -100 to 300,
        // so 50 is over both and -150 over "bottom" alone.
        MakeButton("bottom", _canvas.transform, Vector2.Zero);
        MakeButton("top", _canvas.transform, new Vector2(100, 0));
        _rig.Step();
        _rig.Click(Screen(new Vector2(50, 0)));
        Assert.Equal(new[] { "top.pressed(0)", "top.released(0)", "top.click" }, _log);

        _log.Clear();
        _rig.Click(Screen(new Vector2(-150, 0))); // only the bottom one is there
        Assert.Equal(new[] { "bottom.pressed(0)", "bottom.released(0)", "bottom.click" }, _log);
    }

    [Fact]
    public void A_parent_group_that_does_not_block_raycasts_lets_the_press_through()
    {
        MakeButton("bottom", _canvas.transform, Vector2.Zero);
        var holder = UiRig.Make("holder", _canvas.transform, typeof(CanvasGroup));
        MakeButton("top", holder, Vector2.Zero);
        // The flag sits on the holder, not on the button, so the press passes "top" only if the
        // raycast asks the groups above it.
        holder.GetComponent<CanvasGroup>()!.blocksRaycasts = false;
        _rig.Step();
        _rig.Click(Screen(Vector2.Zero));
        Assert.Equal(new[] { "bottom.pressed(0)", "bottom.released(0)", "bottom.click" }, _log);

        // a lower group that ignores its parents takes presses again
        var inner = UiRig.Make("inner", holder, typeof(CanvasGroup));
        inner.GetComponent<CanvasGroup>()!.ignoreParentGroups = true;
        MakeButton("inner", inner, Vector2.Zero);
        _log.Clear();
        _rig.Step();
        _rig.Click(Screen(Vector2.Zero));
        // Only the last entry matters here: a click is logged after its press and release.
        Assert.Equal("inner.click", _log.Last());
    }

    [Fact]
    public void A_press_and_release_between_two_frames_is_still_a_click()
    {
        MakeButton("b", _canvas.transform, Vector2.Zero);
        _rig.Step();
        _rig.PointerAt(Screen(Vector2.Zero));
        _rig.Input.TapMouseButton(0); // the button is already up again when the frame polls
        _rig.Step();
        // The tap is spread over two frames: held in the first, released in the second, so polling
        // code sees both.
        Assert.True(_rig.Host.Input.GetMouseButton(0));
        _rig.Step();
        Assert.True(_rig.Host.Input.GetMouseButtonUp(0));
        Assert.Equal(new[] { "b.pressed(0)", "b.released(0)", "b.click" }, _log);

        // a second quick click while the first still shows as held: its release, then the new press
        _log.Clear();
        _rig.Input.TapMouseButton(0);
        _rig.Step();
        _rig.Input.TapMouseButton(0);
        // The first click's release, the second press and the second release take a frame each,
        // hence three steps.
        _rig.Step(3);
        Assert.Equal(new[] { "b.pressed(0)", "b.released(0)", "b.click", "b.pressed(0)", "b.released(0)", "b.click" }, _log);
    }

    [Fact]
    public void A_key_stroke_between_two_frames_is_seen_as_pressed_once()
    {
        // Down in the first frame, up in the second and neither in the third, so a stroke shorter
        // than a frame is not lost or repeated.
        _rig.Input.TapKey(KeyCode.Escape);
        _rig.Step();
        Assert.True(_rig.Host.Input.GetKeyDown(KeyCode.Escape));
        _rig.Step();
        Assert.True(_rig.Host.Input.GetKeyUp(KeyCode.Escape));
        _rig.Step();
        Assert.False(_rig.Host.Input.GetKey(KeyCode.Escape) || _rig.Host.Input.GetKeyDown(KeyCode.Escape));
    }

    [Fact]
    public void Press_on_one_button_and_release_on_another_clicks_neither()
    {
        // The buttons span -500 to -100 and 100 to 500, so they do not overlap and the release is
        // clearly over the other one.
        MakeButton("a", _canvas.transform, new Vector2(-300, 0));
        MakeButton("b", _canvas.transform, new Vector2(300, 0));
        _rig.Step();
        _rig.Press(Screen(new Vector2(-300, 0)));
        _rig.Release(Screen(new Vector2(300, 0)));
        // The release goes to the button that took the press; "b" hears nothing.
        Assert.Equal(new[] { "a.pressed(0)", "a.released(0)" }, _log);
    }

    [Fact]
    public void Not_interactable_buttons_and_groups_give_no_events_and_right_clicks_do_not_click()
    {
        var b = MakeButton("b", _canvas.transform, Vector2.Zero);
        b.interactable = false;
        _rig.Step();
        _rig.Click(Screen(Vector2.Zero));
        Assert.Empty(_log);

        b.interactable = true;
        // The button's own flag is true again, so it is the group on the canvas that turns it off,
        // which `IsInteractable` must report too.
        var group = _canvas.gameObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        _rig.Step();
        _rig.Click(Screen(Vector2.Zero));
        Assert.Empty(_log);
        Assert.False(b.IsInteractable());

        // Everything is interactable again, so the mouse button used is the only reason left for
        // no click. Press and release entries are not ruled out.
        group.interactable = true;
        _rig.PointerAt(Screen(Vector2.Zero));
        _rig.Input.SetMouseButton(1, true);
        _rig.Step();
        _rig.Input.SetMouseButton(1, false);
        _rig.Step();
        Assert.DoesNotContain("b.click", _log);
    }

    [Fact]
    public void A_canvas_sorted_higher_takes_the_press_even_when_made_first()
    {
        var front = _rig.Canvas(0f, "front");
        front.sortingOrder = 10;
        MakeButton("front", front.transform, Vector2.Zero);
        MakeButton("back", _canvas.transform, Vector2.Zero);
        _rig.Step();
        _rig.Click(Screen(Vector2.Zero));
        Assert.Equal("front.click", _log.Last());

        // a nested canvas with its own sorting lifts a button above later siblings
        var lifted = MakeButton("lifted", _canvas.transform, new Vector2(0, 400));
        MakeButton("cover", _canvas.transform, new Vector2(0, 400));
        // "cover" has the same rect and is the later sibling, so without this canvas it would take
        // the click.
        var c = lifted.gameObject.AddComponent<Canvas>();
        c.overrideSorting = true;
        c.sortingOrder = 5;
        _rig.Step();
        _rig.Click(Screen(new Vector2(0, 400)));
        Assert.Equal("lifted.click", _log.Last());
    }

    [Fact]
    public void Pointer_over_ui_is_known_each_frame()
    {
        MakeButton("b", _canvas.transform, Vector2.Zero);
        _rig.PointerAt(Screen(Vector2.Zero));
        _rig.Step();
        Assert.True(EventSystem.IsPointerOverUI());
        // The button ends 100 units above the centre, so 700 is off it but still in the window, at
        // 830 of 960 pixels.
        _rig.PointerAt(Screen(new Vector2(0, 700)));
        _rig.Step();
        Assert.False(EventSystem.IsPointerOverUI());
    }

    [Fact]
    public void Escape_raises_the_back_event_once_per_press()
    {
        int backs = 0;
        EventSystem.BackPressed += () => backs++;
        _rig.Input.SetKey(KeyCode.Escape, true);
        // The key stays down for three frames but counts once; only after a release does the next
        // press count, giving 2.
        _rig.Step(3);
        _rig.Input.SetKey(KeyCode.Escape, false);
        _rig.Step();
        _rig.Input.SetKey(KeyCode.Escape, true);
        _rig.Step();
        Assert.Equal(2, backs);
    }

    /// <summary>
    /// Stands on the area behind the button, to show which pointer events reach an object when the
    /// press lands on a child of it.
    /// </summary>
    private sealed class Recorder : Component, IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerDownHandler
    {
        public readonly List<string> Events = new();
        /// <summary>
        /// Movement reported by the latest `OnDrag` only, not the total since the press.
        /// </summary>
        public Vector2 LastDelta;
        public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
        public void OnPointerExit(PointerEventData e) => Events.Add("exit");
        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
        public void OnDrag(PointerEventData e) { Events.Add("drag"); LastDelta = e.delta; }
        public void OnEndDrag(PointerEventData e) => Events.Add("end");
    }

    [Fact]
    public void Drag_starts_past_the_threshold_and_cancels_the_click_of_a_button_inside()
    {
        var area = UiRig.Place(UiRig.Make("area", _canvas.transform, typeof(Image)), Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var rec = area.gameObject.AddComponent<Recorder>();
        MakeButton("item", area, Vector2.Zero);
        _rig.Step();

        // Over the area but clear of the button, so the enter comes from the area itself.
        _rig.PointerAt(Screen(new Vector2(0, 700)));
        _rig.Step();
        Assert.Equal(new[] { "enter" }, rec.Events);

        _rig.Press(Screen(Vector2.Zero));
        _rig.PointerAt(Screen(Vector2.Zero) + new Vector2(0, 4)); // under the 10 px threshold
        _rig.Step();
        Assert.DoesNotContain("begin", rec.Events);
        _rig.PointerAt(Screen(Vector2.Zero) + new Vector2(0, 30));
        _rig.Step();
        Assert.Contains("begin", rec.Events);
        // The delta is counted from the previous frame's position, not from the press: 30 - 4 =
        // 26.
        Assert.Equal(new Vector2(0, 26), rec.LastDelta);
        // Let go over the button it was pressed on, which would be a click without the drag; the
        // log below has the release but no click.
        _rig.Release(Screen(Vector2.Zero));
        Assert.Equal("end", rec.Events.Last());
        Assert.Equal(new[] { "item.pressed(0)", "item.released(0)" }, _log);
    }
}
