using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// A canvas with its own sorting inside another draws in its own place in the order, but where, how faded and
/// how pressable the objects above it make it, as it would without its own sorting: drawn after the canvas it
/// sits in, before it, inside another such canvas, and as the objects above it move and fade from frame to frame.
/// </summary>
public class NestedCanvasTests : IDisposable
{
    private readonly UiRig _rig = UiRig.Recording();
    private readonly RectTransform _panel, _inner;
    private readonly Canvas _own, _innerOwn;
    private readonly CanvasGroup _fade;
    private readonly Image _badge, _dot;

    public NestedCanvasTests()
    {
        var root = _rig.Canvas(name: "HUD");
        // moved, scaled and faded above the badge
        _panel = UiRig.Place(UiRig.Make("panel", root.transform, typeof(Image)), new(0.2f, 0.3f), new(0.8f, 0.7f), new(0.5f, 0.5f), new(-20, 10), new(15, -40));
        _panel.localScale = new Vector3(0.8f, 1.25f, 1f);
        _fade = _panel.gameObject.AddComponent<CanvasGroup>();
        _fade.alpha = 0.5f;
        var holder = UiRig.Place(UiRig.Make("holder", _panel), new(0f, 0f), new(1f, 0.5f), new(0f, 1f), new(-10, 0), new(30, 20));
        var badge = UiRig.Place(UiRig.Make("badge", holder, typeof(Image), typeof(Button)), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(120, 60), new(5, 7));
        _badge = badge.GetComponent<Image>()!;
        _badge.color = new Color(0.9f, 0.2f, 0.1f, 0.8f);
        _own = badge.gameObject.AddComponent<Canvas>();
        var dot = UiRig.Place(UiRig.Make("dot", badge, typeof(Image)), new(1f, 1f), new(1f, 1f), new(0.5f, 0.5f), new(30, 30), new(-8, -6));
        _dot = dot.GetComponent<Image>()!;
        _dot.color = new Color(0.1f, 0.8f, 0.3f, 1f);
        _innerOwn = dot.gameObject.AddComponent<Canvas>();
        _inner = dot;
    }

    public void Dispose() => _rig.Dispose();

    // where the badge and the dot are drawn, and in what colour
    private (Rect badge, Color badgeColor, Rect dot, Color dotColor) Drawn()
    {
        _rig.Step();
        var rects = _rig.Recorder.Rects;
        var badge = rects.Single(r => r.color.r == _badge.color.r && r.color.g == _badge.color.g);
        var dot = rects.Single(r => r.color.r == _dot.color.r && r.color.g == _dot.color.g);
        return (badge.rect, badge.color, dot.rect, dot.color);
    }

    [Theory]
    [InlineData(5, 7)]
    [InlineData(-5, 7)]
    [InlineData(5, -7)]
    [InlineData(-5, -7)]
    public void A_canvas_with_its_own_sorting_is_placed_faded_and_pressed_as_without_it(int order, int innerOrder)
    {
        for (int frame = 0; frame < 4; frame++)
        {
            // the objects above move and fade between frames
            _panel.anchoredPosition = new Vector2(15 + frame * 7, -40 + frame * 3);
            _fade.alpha = 0.5f + frame * 0.1f;
            _own.overrideSorting = _innerOwn.overrideSorting = false;
            var plain = Drawn();
            bool plainHit = EventSystem.current!.Raycast(UiRig.Center(plain.dot, _rig.Renderer.ScreenHeight)) == _inner.gameObject;

            _own.overrideSorting = _innerOwn.overrideSorting = true;
            _own.sortingOrder = order;
            _innerOwn.sortingOrder = innerOrder;
            var sorted = Drawn();
            Assert.Equal(plain, sorted);
            Assert.True(plainHit);
            // on top of all, the dot takes a press where it is drawn
            if (innerOrder > Math.Max(order, 0))
                Assert.Equal(_inner.gameObject, EventSystem.current!.Raycast(UiRig.Center(sorted.dot, _rig.Renderer.ScreenHeight)));
        }
    }
}

/// <summary>Canvases draw in the order of their sorting layers as named now, however often the name changes.</summary>
public class CanvasLayerOrderTests
{
    [Fact]
    public void A_canvas_moved_to_another_sorting_layer_draws_in_that_layers_place_from_the_next_frame()
    {
        using var rig = UiRig.Recording();
        Color Fill(Canvas c, Color color)
        {
            var rt = UiRig.Place(UiRig.Make("fill", c.transform, typeof(Image)), Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            rt.GetComponent<Image>()!.color = color;
            return color;
        }
        var front = rig.Canvas(name: "front");
        var back = rig.Canvas(name: "back");
        var frontColor = Fill(front, new Color(0.1f, 0.2f, 0.3f, 0.5f));
        var backColor = Fill(back, new Color(0.4f, 0.5f, 0.6f, 0.5f));
        Color[] Order()
        {
            rig.Step();
            return rig.Recorder.Rects.Select(r => r.color).ToArray();
        }
        Assert.Equal([frontColor, backColor], Order());
        foreach (var (layer, expected) in new[] { ("Background", new[] { backColor, frontColor }), ("Foreground", [frontColor, backColor]),
                     ("Background", [backColor, frontColor]), (new string("Default".AsSpan()), [frontColor, backColor]), ("Background", [backColor, frontColor]) })
        {
            back.sortingLayerName = layer;
            // the other one moves over and back: the order follows the names as they stand
            front.sortingLayerName = "Foreground";
            front.sortingLayerName = "Default";
            Assert.Equal(expected, Order());
        }
    }
}
