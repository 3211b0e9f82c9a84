/*
 * Tests how a Text turns tagged strings into a TextLayout of glyphs, runs, lines and inline
 * sprites, and how that layout is drawn. The constructor puts one label on a recording rig; a test
 * sets its properties, reads layout, and steps a frame when it needs the recorded draws. Widths
 * are predictable because a character measures 0.55 of the font size, so 22 units at size 40, and
 * a canvas unit is half a pixel. The later tests count bytes allocated on the current thread
 * around repeated layouts and frames, so their warm-up steps must stay ahead of the count.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// xUnit does not run classes of the same collection in parallel with each other.
/// </summary>
[Collection(ProcessWide.Name)]
public class RichTextTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the rig and label start fresh
    /// and Dispose ends them after it.
    /// </summary>
    private readonly UiRig _rig = UiRig.Recording();
    private readonly Text _text;
    private readonly Sprite _coin;

    public RichTextTests()
    {
        var canvas = _rig.Canvas();
        // The 800-unit width and the font size of 40 below are what the wrapping, alignment and
        // best-fit numbers rest on.
        var rt = UiRig.Place(UiRig.Make("label", canvas.transform, typeof(Text)), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(800, 200), Vector2.Zero);
        _text = rt.GetComponent<Text>()!;
        _text.fontSize = 40;
        // 16 bytes are 2 x 2 pixels of four bytes. The set holds this one sprite, so index 0 is
        // the only valid one.
        _coin = Sprite.Create("coin", Texture2D.FromPixels("coin", 2, 2, new byte[16]));
        _text.spriteSet = new SpriteSet("currency", _coin);
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Colour_tag_and_sprite_measure_and_draw_as_two_runs_and_one_sprite()
    {
        _text.text = "<color=#FF0000>7</color> <sprite=0>";
        var layout = _text.layout;
        Assert.Equal(2, layout.runs.Count);
        Assert.Equal("7", layout.runs[0].text);
        Assert.True(layout.runs[0].hasColor);
        Assert.Equal(Color.red, layout.runs[0].color);
        Assert.Equal(" ", layout.runs[1].text);
        Assert.False(layout.runs[1].hasColor);
        Assert.Equal(1, layout.spriteCount);
        // spriteGlyphs holds indices into glyphs, so a sprite's box is reached through both lists.
        var sprite = layout.glyphs[layout.spriteGlyphs[0]];
        Assert.Equal(0, sprite.spriteIndex);
        // "7" and " " each advance 0.55 x 40 (the null measure); the sprite box is one font size wide
        Assert.Equal(44f, sprite.position.X, 3);
        Assert.Equal(84f, layout.width, 3);

        _rig.Step();
        var rec = _rig.Recorder;
        Assert.Equal(new[] { "7", " " }, rec.Texts.Select(t => t.text));
        Assert.Equal(Color.red, rec.Texts[0].color);
        // A run without a colour tag is drawn in the label's own colour, here white.
        Assert.Equal(Color.white, rec.Texts[1].color);
        Assert.Single(rec.Textures);
        Assert.Same(_coin.texture, rec.Textures[0].texture);
        Assert.Equal(20f, rec.Textures[0].dest.width, 3); // 40 canvas units at half a pixel each
    }

    [Fact]
    public void With_rich_text_off_the_tags_draw_literally()
    {
        const string s = "<color=#FF0000>7</color> <sprite=0>";
        _text.richText = false;
        _text.text = s;
        Assert.Equal(s, Assert.Single(_text.layout.runs).text);
        Assert.Equal(0, _text.layout.spriteCount);
        _rig.Step();
        Assert.Equal(s, Assert.Single(_rig.Recorder.Texts).text);
        Assert.Empty(_rig.Recorder.Textures);
    }

    /// <summary>
    /// Eight hex digits carry alpha last, so 80 gives 128/255, about 0.502; six digits and names
    /// mean full alpha. Quotes round the value are accepted.
    /// </summary>
    [Theory]
    [InlineData("<color=#00FF0080>a</color>", 0f, 1f, 0f, 128 / 255f)]
    [InlineData("<color=#6b854a>a</color>", 0x6b / 255f, 0x85 / 255f, 0x4a / 255f, 1f)]
    [InlineData("<color=red>a</color>", 1f, 0f, 0f, 1f)]
    [InlineData("<color=\"#0000FF\">a</color>", 0f, 0f, 1f, 1f)]
    public void Colour_tags_take_hex_with_or_without_alpha_and_names(string s, float r, float g, float b, float a)
    {
        _text.text = s;
        var run = Assert.Single(_text.layout.runs);
        Assert.True(run.hasColor);
        Assert.Equal(r, run.color.r, 3);
        Assert.Equal(g, run.color.g, 3);
        Assert.Equal(b, run.color.b, 3);
        Assert.Equal(a, run.color.a, 3);
    }

    /// <summary>
    /// In the second case only the malformed opening tag stays as text: the closing tag is a valid
    /// one and is still swallowed, although it closes nothing.
    /// </summary>
    [Theory]
    [InlineData("<colour=red>a", "<colour=red>a")]
    [InlineData("<color=#12>a</color>", "<color=#12>a")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("<size=abc>x", "<size=abc>x")]
    public void Unknown_or_malformed_tags_stay_literal(string s, string drawn)
    {
        _text.text = s;
        Assert.Equal(drawn, string.Concat(_text.layout.runs.Select(r => r.text)));
    }

    [Fact]
    public void Size_bold_and_line_breaks()
    {
        // The br tag, the \r\n pair and the lone \n make one break each, so there are four lines.
        // The breaks leave no glyphs behind, which is why seven remain.
        _text.text = "a<size=50%>b</size><size=20>c</size><b>d</b><br>e\r\nf\ng";
        var l = _text.layout;
        Assert.Equal(4, l.lineCount);
        var g = l.glyphs;
        // 50% is taken from the label's size of 40, while 20 is absolute; each closing tag returns
        // to 40.
        Assert.Equal(new[] { 40f, 20f, 20f, 40f, 40f, 40f, 40f }, g.Select(x => x.size));
        Assert.True(g[3].bold);
        Assert.False(g[2].bold);
        Assert.Equal(new[] { "a", "b", "c", "d", "e", "f", "g" }, g.Select(x => x.text));
        // The smaller b and c do not lower the first line, as a and d on it keep size 40.
        Assert.Equal(4 * 40f * TextLayout.LineHeightFactor, _text.preferredHeight, 3);
    }

    [Fact]
    public void Upper_case_and_bold_styles_apply_to_the_whole_text()
    {
        _text.fontStyle = FontStyles.UpperCase | FontStyles.Bold;
        _text.text = "gold <color=red>x</color>";
        // Only the drawn characters are raised to upper case; the colour tag is still recognised
        // and splits the runs.
        Assert.Equal(new[] { "GOLD ", "X" }, _text.layout.runs.Select(r => r.text));
        Assert.All(_text.layout.runs, r => Assert.True(r.bold));
    }

    [Fact]
    public void Long_text_wraps_at_spaces_and_aligns()
    {
        // each character is 22 units wide at size 40; the rect is 800 wide
        _text.alignment = TextAnchor.UpperRight;
        // The a's and the space take 682 units and the b's 220 more, which passes 800, so the line
        // breaks at the space. The space itself appears in neither run.
        _text.text = new string('a', 30) + " " + new string('b', 10);
        var l = _text.layout;
        Assert.Equal(2, l.lineCount);
        Assert.Equal(new string('a', 30), l.runs[0].text);
        Assert.Equal(new string('b', 10), l.runs[1].text);
        // Right alignment starts the second line at 800 less its own width of 10 x 22.
        Assert.Equal(800f - 220f, l.runs[1].position.X, 3);

        // a word longer than the line breaks between characters
        _text.text = new string('c', 40);
        Assert.Equal(2, _text.layout.lineCount);
        // 36 characters take 792 units, while a 37th would reach 814.
        Assert.Equal(36, _text.layout.runs[0].text.Length);

        _text.horizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(1, _text.layout.lineCount);
        Assert.Equal(40 * 22f, _text.preferredWidth, 3);
    }

    [Fact]
    public void Best_fit_shrinks_the_size_until_the_text_fits()
    {
        _text.resizeTextForBestFit = true;
        _text.resizeTextMinSize = 10;
        _text.resizeTextMaxSize = 60;
        // Without wrapping the text has to fit on one line, so its width alone decides the size.
        // Wrapping could make a larger size fit by adding lines.
        _text.horizontalOverflow = HorizontalWrapMode.Overflow;
        _text.text = new string('x', 50); // 50 x 0.55 x size <= 800 -> size <= 29.09
        Assert.Equal(29f, _text.layout.fontSize);
        _text.text = "xx";
        Assert.Equal(60f, _text.layout.fontSize); // also grows to the maximum while it fits
    }

    [Fact]
    public void Per_character_colour_scale_and_offset_draw_glyph_by_glyph_until_reset()
    {
        _text.text = "ab";
        _rig.Step();
        // Unmodified characters of one style go out as a single draw; the modifiers set below
        // split it into one draw per character.
        Assert.Single(_rig.Recorder.Texts);

        Assert.Equal(2, _text.characterCount);
        Assert.Equal(Color.white, _text.GetCharacterColor(1));
        _text.SetCharacterColor(1, Color.yellow);
        _text.SetCharacterScale(1, 2f);
        _text.SetCharacterOffset(0, new Vector2(0, 30));
        _rig.Step();
        var texts = _rig.Recorder.Texts;
        Assert.Equal(new[] { "a", "b" }, texts.Select(t => t.text));
        Assert.Equal(Color.yellow, texts[1].color);
        Assert.Equal(40f, texts[1].size, 3); // 2 x 40 units at half a pixel
        Assert.Equal(20f, texts[0].size, 3);
        // This is the height of "a" while it is lifted. It is read before the next step, which
        // replaces the recorded texts.
        var plainTop = _rig.Recorder.Texts[0].position.Y;

        _text.ResetCharacterModifiers();
        _rig.Step();
        var run = Assert.Single(_rig.Recorder.Texts);
        // Recorded y runs downwards, so losing a lift of 30 units, or 15 pixels, makes it larger.
        Assert.Equal(plainTop + 15f, run.position.Y, 3); // the lift was 30 units up
        // The text has two characters, so 2 is the first index out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => _text.SetCharacterColor(2, Color.red));
    }

    [Fact]
    public void A_missing_inline_sprite_takes_no_space_and_is_reported()
    {
        _text.text = "<sprite=5>x";
        Assert.Equal(0, _text.layout.spriteCount);
        Assert.Equal(0f, _text.layout.runs[0].position.X, 3);
        // The report is already logged once layout has been read; no frame has been stepped.
        Assert.True(_rig.Host.Log.Contains("inline sprite(s) not in its sprite set"));
    }

    [Theory]
    [InlineData("Twenty chars of text")]
    [InlineData("1234")]
    [InlineData("+<color=green>3</color> <size=50%>x</size>")]
    public void A_text_with_room_made_ahead_is_laid_out_the_first_time_without_allocating_and_as_one_without(string text)
    {
        _text.text = text;
        // Laying out the plain label first gives the values to compare with, and also runs the
        // shared layout code once before the count.
        var plain = _text.layout;
        var made = UiRig.Place(UiRig.Make("reserved", _text.canvas!.transform, typeof(Text)), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(800, 200), Vector2.Zero);
        var reserved = made.GetComponent<Text>()!;
        reserved.fontSize = 40;
        // Room for 64 covers the longest case, which is 42 characters with its tags.
        reserved.Reserve(64);
        reserved.text = text;

        // Only the layout read lies between the two readings. The counter covers this thread
        // alone, so work on other threads cannot upset it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var layout = reserved.layout;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(plain.glyphs.Count, layout.glyphs.Count);
        Assert.Equal(plain.lineCount, layout.lineCount);
        for (int i = 0; i < layout.glyphs.Count; i++) Assert.Equal(plain.glyphs[i].position, layout.glyphs[i].position);
        Assert.Equal(1f, reserved.GetCharacterScale(0));
    }

    /// <summary>
    /// A label with no room made ahead, laid out once (as a screen's labels are while it loads) and then laid out
    /// again in play, with a text of the same shape or at another width: the layout that keeps the last runs' texts
    /// to compare has its room from the first, so the second makes nothing.
    /// </summary>
    [Theory]
    [InlineData("Wave 1/3", "Wave 2/3", 800f)]
    [InlineData("Last Wave", "Last Wave", 804f)]
    [InlineData("+15 damage reduction", "-20% production time", 800f)]
    public void A_label_laid_out_once_is_laid_out_again_with_another_text_or_width_without_allocating(string first, string then, float width)
    {
        _text.text = first;
        _ = _text.layout;
        // Both changes are made before the count, so that only the second layout is measured. The
        // "Last Wave" case keeps its text and differs in width alone.
        _text.text = then;
        _text.rectTransform.sizeDelta = new Vector2(width, 200);

        long before = GC.GetAllocatedBytesForCurrentThread();
        var layout = _text.layout;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(then, Assert.Single(layout.runs).text);
    }

    [Theory]
    [InlineData("Every unit in the city gains fifteen points of armour for the rest of the battle", FontStyles.Normal)]
    [InlineData("<color=#FF0000>Fire damage</color> to <b>every enemy</b> in range <size=50%>for three seconds</size>", FontStyles.Normal)]
    [InlineData("Last wave <color=green>+3</color> coming", FontStyles.UpperCase)]
    public void A_wrapped_or_styled_text_laid_out_again_or_by_another_label_allocates_nothing_and_lays_out_the_same(string text, FontStyles style)
    {
        const string other = "Another text of a few words that wraps onto a second line of the label as well";
        _text.fontStyle = style;
        _text.text = text;
        // Guards the test data: a text that came out as one run would not exercise wrapping or
        // styling.
        Assert.True(_text.layout.runs.Count > 1, "the case needs more than one run");
        // Kept as strings, because the label is laid out with other texts before the comparison.
        var first = Snapshot(_text.layout);
        var made = UiRig.Place(UiRig.Make("reserved", _text.canvas!.transform, typeof(Text)), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(800, 200), Vector2.Zero);
        var second = made.GetComponent<Text>()!;
        second.fontSize = 40;
        second.fontStyle = style;
        second.spriteSet = _text.spriteSet;
        second.Reserve(128);
        second.text = text;
        // Going to the other text and back makes the counted read below a real new layout, and
        // runs both texts through this label beforehand.
        _text.text = other;
        _ = _text.layout;
        _text.text = text;

        long before = GC.GetAllocatedBytesForCurrentThread();
        var again = _text.layout;
        var byAnother = second.layout;
        _text.text = other;
        _ = _text.layout;
        // The label must end on the original text: again is compared only after the count, and
        // would show the other text if the label refills one layout object.
        _text.text = text;
        _ = _text.layout;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Snapshots build strings, so they are taken only after the allocation check.
        Assert.Equal(first, Snapshot(again));
        Assert.Equal(first, Snapshot(byAnother));
    }

    /// <summary>
    /// Flattens a layout into values that compare by content. Invariant formatting keeps the
    /// numbers independent of the machine's culture.
    /// </summary>
    private static (string glyphs, string runs, int lines, float size) Snapshot(TextLayout l) => (
        string.Join(";", l.glyphs.Select(g => FormattableString.Invariant($"{g.text}@{g.position.X},{g.position.Y}x{g.size}/{g.line}/{g.bold}/{g.color}"))),
        string.Join(";", l.runs.Select(r => FormattableString.Invariant($"{r.text}@{r.position.X},{r.position.Y}x{r.size}/{r.bold}/{r.hasColor}/{r.color}/{r.firstGlyph}+{r.glyphCount}"))),
        l.lineCount, l.fontSize);

    [Fact]
    public void Steady_state_frames_allocate_nothing()
    {
        _text.text = "<color=#FF0000>7</color> <sprite=0> <b>coins</b>";
        var canvas = _text.canvas!;
        var list = UiRig.Place(UiRig.Make("list", canvas.transform, typeof(VerticalLayoutGroup), typeof(RectMask2D)), Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        for (int i = 0; i < 5; i++)
        {
            var b = UiRig.Make("item" + i, list, typeof(Image), typeof(Button));
            UiRig.Make("label", b, typeof(Text)).GetComponent<Text>()!.text = "item " + i;
        }
        _rig.Step(5);
        var ui = UISystem.Get();
        var renderer = _rig.Renderer;
        // Ten uncounted rounds let buffers reach their size. BeginFrame follows each draw because
        // these rounds bypass Step; without it the recorded draws could pile up and their lists
        // grow inside the count.
        for (int i = 0; i < 10; i++) { ui.Run(FramePhase.Input); ui.Draw(renderer); _rig.Recorder.BeginFrame(Color.black); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) { ui.Run(FramePhase.Input); ui.Draw(renderer); _rig.Recorder.BeginFrame(Color.black); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // whole frames too, with the pointer moving over the buttons and clicking (after one pass to warm up)
        void Pass()
        {
            for (int i = 0; i < 60; i++)
            {
                // The pointer climbs from y 200 to 790 in steps of 10. The button is held for the
                // first 5 frames of every 20, giving three presses a pass.
                _rig.PointerAt(new Vector2(270, 200 + i * 10));
                _rig.Input.SetMouseButton(0, i % 20 < 5);
                _rig.Step();
            }
        }
        // The first pass takes the one-time costs of hovering and clicking, so the second can be
        // held to zero.
        Pass();
        before = GC.GetAllocatedBytesForCurrentThread();
        Pass();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
