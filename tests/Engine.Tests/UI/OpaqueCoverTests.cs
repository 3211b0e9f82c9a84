/*
 * Checks which draws survive when a full-window fill lies over a world sprite and a HUD. The
 * constructor sets up the scene in draw order: sprite, HUD fill, cover, then a fill above the
 * cover. `Drawn` steps one frame and reports which of the four reached the recorder; the tests
 * alter the cover and look at that answer.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// An opaque fill over the whole window hides everything drawn before it: the world and the canvases and
/// graphics under it are left out of the frame; a cover that lets anything through (see-through, a pixel short,
/// rounded, under a clip) leaves the frame whole.
/// </summary>
public class OpaqueCoverTests : IDisposable
{
    private readonly UiRig _rig = UiRig.Recording();
    private readonly Image _cover, _below, _above;

    public OpaqueCoverTests()
    {
        _ = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var px = new byte[8 * 8 * 4];
        Array.Fill(px, (byte)255);
        var world = new GameObject("world sprite").AddComponent<SpriteRenderer>();
        world.sprite = Sprite.Create("world", Texture2D.FromPixels("world", 8, 8, px), 8f);

        var hud = _rig.Canvas(name: "HUD");
        // The three fills need different colours, since `Drawn` tells them apart by colour alone.
        _below = Fill("below", hud.transform, Color.red, new Vector2(0.1f, 0.1f), new Vector2(0.9f, 0.9f));
        var screen = _rig.Canvas(name: "Screen");
        screen.overrideSorting = true;
        // Puts this canvas after the HUD, so the cover comes later than what it should hide.
        screen.sortingOrder = 5;
        _cover = Fill("cover", screen.transform, new Color(0.1f, 0.2f, 0.3f, 1f), Vector2.Zero, Vector2.One);
        _above = Fill("above", screen.transform, Color.white, new Vector2(0.4f, 0.4f), new Vector2(0.6f, 0.6f));
    }

    public void Dispose() => _rig.Dispose();

    private static Image Fill(string name, Transform parent, Color color, Vector2 min, Vector2 max)
    {
        var rt = UiRig.Make(name, parent, typeof(Image));
        // With a zero size and offset the rect is exactly its anchor box, so anchors 0 to 1 fill
        // the window without a gap.
        UiRig.Place(rt, min, max, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var image = rt.GetComponent<Image>()!;
        image.color = color;
        return image;
    }

    private (bool world, bool below, bool cover, bool above) Drawn()
    {
        _rig.Step();
        var r = _rig.Recorder;
        // The colour is read when asked and must match exactly, so a changed `_cover.color` is
        // still looked for under its new value.
        bool Has(Color c) => r.Rects.Any(x => x.color == c);
        return (r.Textures.Any(t => t.texture.name == "world"), Has(_below.color), Has(_cover.color), Has(_above.color));
    }

    [Fact]
    public void An_opaque_fill_over_the_window_leaves_out_what_is_under_it()
    {
        Assert.Equal((false, false, true, true), Drawn());
        // and the frame after the cover goes, everything again
        _cover.enabled = false;
        Assert.Equal((true, true, false, true), Drawn());
    }

    /// <summary>
    /// Each name needs a case in the switch below; without one the cover would stay opaque and the
    /// test would fail.
    /// </summary>
    public static TheoryData<string> SeeThroughCovers => ["alpha", "group", "short", "rounded", "clipped", "textured"];

    [Theory]
    [MemberData(nameof(SeeThroughCovers))]
    public void A_cover_that_lets_anything_through_hides_nothing(string how)
    {
        var rt = _cover.rectTransform;
        switch (how)
        {
            case "alpha": _cover.color = _cover.color.WithAlpha(0.99f); break;
            case "group": _cover.gameObject.AddComponent<CanvasGroup>().alpha = 0.99f; break;
            // Lifts the bottom edge by one unit, leaving a strip uncovered.
            case "short": rt.offsetMin = new Vector2(0f, 1f); break;
            case "rounded": _cover.cornerRadius = 4f; break;
            case "textured":
                // The array stays zeroed, so the texture has alpha 0 throughout although the
                // image's own colour is opaque.
                var px = new byte[4 * 4 * 4];
                _cover.sprite = Sprite.Create("glass", Texture2D.FromPixels("glass", 4, 4, px), 4f);
                break;
            case "clipped":
                var clip = UiRig.Make("clip", rt.parent!, typeof(RectMask2D));
                // A size of -2 about a centred pivot insets the clip by one unit on each side.
                UiRig.Place(clip, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-2f, -2f), Vector2.Zero);
                // Passing false keeps the cover's anchors and offsets, so it now fills the clip
                // instead of the window. It also comes after the "above" fill, which does not
                // matter as only the two lower flags are checked.
                rt.SetParent(clip, false);
                break;
        }
        var (world, below, _, _) = Drawn();
        Assert.True(world && below, $"{how}: the world {(world ? "was" : "was not")} drawn, the HUD {(below ? "was" : "was not")}");
    }
}
