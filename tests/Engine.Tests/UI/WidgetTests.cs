/*
 * Exercises the UI widgets through whole frames: a case builds objects under one canvas, steps the
 * rig, clicks, drags or types where it needs to, and checks widget state, callbacks and recorded
 * draw calls. xUnit makes a new instance for each test, so the host, the canvas and the recorder
 * are not shared between cases. Layouts are given in canvas units, and Screen turns them into
 * pointer pixels at half a pixel per unit. Draw checks see the last frame only, so a step has to
 * come between a change and the check of how it looks.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class WidgetTests : IDisposable
{
    private readonly UiRig _rig = UiRig.Recording();
    private readonly RectTransform _root;

    /// <summary>
    /// The rig comes from a field initializer, which runs before this body, so it is ready to make
    /// the canvas.
    /// </summary>
    public WidgetTests() => _root = _rig.Canvas().rectTransform;
    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Anchors and pivot all sit in the middle, so pos is the offset of the widget's centre from
    /// its parent's centre.
    /// </summary>
    private static RectTransform Centred(RectTransform rt, Vector2 size, Vector2 pos = default) =>
        UiRig.Place(rt, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), size, pos);

    /// <summary>
    /// Fits only the default 540 by 960 rig, whose centre is (270, 480): the toggle at (-300, 0)
    /// units is clicked at pixel (120, 480).
    /// </summary>
    private static Vector2 Screen(Vector2 units) => new(270 + units.X * 0.5f, 480 + units.Y * 0.5f);

    [Fact]
    public void Toggles_flip_on_click_and_a_group_keeps_one_on()
    {
        var group = _root.gameObject.AddComponent<ToggleGroup>();
        var a = Centred(UiRig.Make("a", _root, typeof(Image), typeof(Toggle)), new(200, 200), new(-300, 0)).GetComponent<Toggle>()!;
        var b = Centred(UiRig.Make("b", _root, typeof(Image), typeof(Toggle)), new(200, 200), new(300, 0)).GetComponent<Toggle>()!;
        var check = UiRig.Make("check", a.transform, typeof(Image)).GetComponent<Image>()!;
        a.graphic = check;
        a.group = group;
        b.group = group;
        var changes = new List<string>();
        // The letter joined to the bool gives entries such as "aTrue", so a single list shows both
        // who changed and in what order.
        a.onValueChanged.AddListener(v => changes.Add("a" + v));
        b.onValueChanged.AddListener(v => changes.Add("b" + v));
        _rig.Step();

        _rig.Click(Screen(new(-300, 0)));
        Assert.True(a.isOn);
        _rig.Click(Screen(new(300, 0)));
        Assert.True(b.isOn);
        Assert.False(a.isOn);
        _rig.Click(Screen(new(300, 0))); // the last one on stays on
        Assert.True(b.isOn);
        Assert.Equal(new[] { "aTrue", "aFalse", "bTrue" }, changes); // the one turned off hears first

        // The group still turns b off, but neither listener runs, so the count stays at 3.
        a.SetIsOnWithoutNotify(true);
        Assert.Equal(3, changes.Count);
        Assert.False(b.isOn);
        _rig.Step();
        // The toggles are 200 units wide and draw 100 pixels; the check mark keeps the size it was
        // made with, 100 units, so a width of 50 pixels picks it out.
        Assert.Contains(_rig.Recorder.Rects, r => r.rect.width == 50f); // the check mark shows while on
    }

    [Fact]
    public void Slider_takes_its_value_from_where_it_is_pressed_and_dragged()
    {
        var s = Centred(UiRig.Make("slider", _root, typeof(Image), typeof(Slider)), new(800, 60)).GetComponent<Slider>()!;
        var fill = UiRig.Place(UiRig.Make("fill", s.transform, typeof(Image)), Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        s.fillRect = fill;
        s.minValue = 0; s.maxValue = 10; s.wholeNumbers = true;
        // Starts outside the slider's range of 0 to 10, so a listener that never ran cannot pass
        // for a reported value.
        float seen = -1;
        s.onValueChanged.AddListener(v => seen = v);
        _rig.Step();

        // The slider spans -400 to 400 units, so 26% along it is -192 units, or pixel 174.
        _rig.Press(Screen(new(-400 + 800 * 0.26f, 0)));
        Assert.Equal(3f, s.value); // 2.6 rounds to 3
        Assert.Equal(3f, seen);
        // The fill follows the rounded value, 3 of 10, and not the pressed point at 0.26.
        Assert.Equal(0.3f, fill.anchorMax.X, 4);
        // The button is still down, so this is a drag. The point lies far past the slider's right
        // end, and the value stops at the maximum.
        _rig.PointerAt(Screen(new(1000, 0)));
        _rig.Step();
        Assert.Equal(10f, s.value);
        _rig.Release(Screen(new(1000, 0)));

        s.SetValueWithoutNotify(5);
        // The listener still holds 10 from the drag, which shows that the silent set to 5 did not
        // reach it.
        Assert.Equal(10f, seen);
        Assert.Equal(0.5f, s.normalizedValue, 4);
    }

    [Fact]
    public void Input_field_takes_typed_text_at_the_caret_and_ends_on_return()
    {
        var field = Centred(UiRig.Make("field", _root, typeof(Image), typeof(InputField)), new(600, 100)).GetComponent<InputField>()!;
        var label = UiRig.Place(UiRig.Make("text", field.transform, typeof(Text)), Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).GetComponent<Text>()!;
        field.textComponent = label;
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);
        _rig.Step();

        _rig.Click(Screen(Vector2.Zero));
        Assert.True(field.isFocused);
        _rig.Input.Type("12x");
        _rig.Step();
        Assert.Equal("12x", field.text);
        // Each key is held for one step and let go before the next, so it acts once. Backspace
        // leaves "12", the left arrow puts the caret between the digits, and the typed "<" lands
        // there.
        _rig.Input.SetKey(KeyCode.Backspace, true);
        _rig.Step();
        _rig.Input.SetKey(KeyCode.Backspace, false);
        _rig.Input.SetKey(KeyCode.LeftArrow, true);
        _rig.Step();
        _rig.Input.SetKey(KeyCode.LeftArrow, false);
        _rig.Input.Type("<");
        _rig.Step();
        Assert.Equal("1<2", field.text);
        Assert.Equal("1<2", label.text);
        // With rich text off, a typed "<" is shown as it is and not read as the start of a tag.
        Assert.False(label.richText);

        _rig.Input.SetKey(KeyCode.Return, true);
        _rig.Step();
        _rig.Input.SetKey(KeyCode.Return, false);
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "1<2" }, ended);

        // a press elsewhere also ends an edit
        _rig.Click(Screen(Vector2.Zero));
        // Pixel (270, 830) is on the screen but well above the field, which reaches only 50 units
        // from the centre. The end is reported again even though the text did not change.
        _rig.Click(Screen(new(0, 700)));
        Assert.False(field.isFocused);
        Assert.Equal(2, ended.Count);
    }

    [Fact]
    public void Dropdown_opens_a_list_over_everything_and_picks_an_option()
    {
        var dd = Centred(UiRig.Make("dropdown", _root, typeof(Image), typeof(Dropdown)), new(400, 100), new(0, 300)).GetComponent<Dropdown>()!;
        var caption = UiRig.Place(UiRig.Make("caption", dd.transform, typeof(Text)), Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).GetComponent<Text>()!;
        dd.captionText = caption;
        dd.AddOptions(new[] { "Archer", "Knight", "Mage" });
        // No option has index -1, so the later check proves that the listener ran.
        int picked = -1;
        dd.onValueChanged.AddListener(v => picked = v);
        _rig.Step();
        // The caption shows the option at index 0 before anything is picked.
        Assert.Equal("Archer", caption.text);

        _rig.Click(Screen(new(0, 300)));
        Assert.True(dd.IsExpanded);
        _rig.Step();
        // items hang below the dropdown, one dropdown height each: the third one is 300 units below its centre
        _rig.Click(Screen(new(0, 300 - 300)));
        // Indices count from 0: Archer is centred at 200 units, Knight at 100 and Mage at 0, the
        // clicked point.
        Assert.Equal(2, picked);
        Assert.Equal("Mage", caption.text);
        Assert.False(dd.IsExpanded);

        _rig.Click(Screen(new(0, 300)));
        Assert.True(dd.IsExpanded);
        // Pixel y 80 is still on the screen but below the last item, which ends at -50 units. The
        // list closes and the value stays as picked.
        _rig.Click(Screen(new(0, -800))); // outside the list
        Assert.False(dd.IsExpanded);
        Assert.Equal(2, dd.value);
    }

    [Fact]
    public void Button_tints_its_graphic_while_pressed_and_when_disabled()
    {
        var b = Centred(UiRig.Make("b", _root, typeof(Image), typeof(Button)), new(200, 200)).GetComponent<Button>()!;
        // Without a fade the tint is complete in the first frame after a change; with one, the
        // recorded colour would be somewhere between the two.
        b.colors = ColorBlock.defaultColorBlock with { fadeDuration = 0f };
        var img = b.GetComponent<Image>()!;
        _rig.Step();
        _rig.Press(Screen(Vector2.Zero));
        Assert.Equal(b.colors.pressedColor, _rig.Recorder.Rects.Single().color);
        _rig.Release(Screen(Vector2.Zero));
        b.interactable = false;
        _rig.Step();
        Assert.Equal(b.colors.disabledColor, _rig.Recorder.Rects.Single().color);
        // The tint is applied only while drawing. The image's own colour stays white, which is
        // also why the recorded colour equals the tint exactly.
        Assert.Equal(Color.white, img.color);
    }

    [Fact]
    public void Group_alpha_multiplies_down_and_masks_clip_their_children()
    {
        var panel = Centred(UiRig.Make("panel", _root, typeof(Image), typeof(CanvasGroup), typeof(Mask)), new(400, 400));
        panel.GetComponent<CanvasGroup>()!.alpha = 0.5f;
        panel.GetComponent<Mask>()!.showMaskGraphic = false;
        // Wider than the panel on purpose, 1000 units against 400, so it would stick out if
        // nothing clipped it.
        var inner = Centred(UiRig.Make("inner", panel, typeof(Image), typeof(CanvasGroup)), new(1000, 100));
        inner.GetComponent<CanvasGroup>()!.alpha = 0.5f;
        inner.GetComponent<Image>()!.color = new Color(1, 0, 0, 0.8f);
        _rig.Step();
        var rec = _rig.Recorder;
        var drawn = Assert.Single(rec.Rects); // the mask's own graphic is hidden
        // The colour's own alpha times both groups: 0.8 * 0.5 * 0.5 = 0.2.
        Assert.Equal(0.2f, drawn.color.a, 4);
        // The clip is the panel and not the wider child: 400 units are 200 pixels, centred on
        // (270, 480).
        RectAssert.Near(new Rect(170, 380, 200, 200), Assert.Single(rec.Clips));
        Assert.Equal(0, rec.OpenClips);
    }

    [Fact]
    public void Filled_images_crop_by_fill_amount_and_radial_fills_fan_from_the_centre()
    {
        var img = Centred(UiRig.Make("bar", _root, typeof(Image)), new(400, 100)).GetComponent<Image>()!;
        img.type = Image.Type.Filled;
        img.fillMethod = Image.FillMethod.Horizontal;
        img.fillOrigin = (int)Image.OriginHorizontal.Right;
        img.fillAmount = 0.25f;
        _rig.Step();
        // The whole bar covers x 170 to 370 and y 455 to 505 in pixels; a quarter filled from the
        // right leaves the 50 pixels from 320 on.
        RectAssert.Near(new Rect(320, 455, 50, 50), _rig.Recorder.Rects.Single().rect);

        img.fillMethod = Image.FillMethod.Radial360;
        img.fillOrigin = (int)Image.Origin360.Bottom;
        img.fillAmount = 0.5f;
        _rig.Step();
        var tris = _rig.Recorder.Triangles;
        Assert.Equal(3, tris.Count); // centre, bottom middle, two corners, top middle
        // Each triangle starts at the image's centre, so three of them need four points along the
        // edge.
        Assert.All(tris, t => Assert.Equal(new Vector2(270, 480), t.a));
        // The small margin lets in the bottom and top middle points, which lie on x 270 itself.
        Assert.All(tris.SelectMany(t => new[] { t.b, t.c }), p => Assert.True(p.X <= 270.01f)); // clockwise from the bottom: the left half

        img.fillAmount = 0f;
        _rig.Step();
        // A fill of zero draws no triangles at all, not ones without area.
        Assert.Empty(_rig.Recorder.Triangles);
    }

    [Fact]
    public void Sliced_sprites_draw_nine_patches_with_fixed_borders()
    {
        // Four bytes a pixel. Only the size matters, since the checks read source and destination
        // rectangles and no pixels.
        var tex = Texture2D.FromPixels("panel", 30, 30, new byte[30 * 30 * 4]);
        var sprite = Sprite.Create("panel", tex);
        sprite.border = new Vector4(10, 10, 10, 10);
        var img = Centred(UiRig.Make("panel", _root, typeof(Image)), new(400, 200)).GetComponent<Image>()!;
        img.sprite = sprite;
        img.type = Image.Type.Sliced;
        _rig.Step();
        var t = _rig.Recorder.Textures;
        Assert.Equal(9, t.Count);
        Assert.Equal(new Rect(0, 0, 10, 10), t[0].source); // top-left corner first
        Assert.Equal(5f, t[0].dest.width, 3); // 10 units at half a pixel
        // 400 units are 200 pixels, less a 5 pixel border on each side. Index 4 is the centre of
        // the three by three grid.
        Assert.Equal(190f, t[4].dest.width, 3); // the middle stretches
    }
}
