/*
 * Checks the tween components, the extension calls that start tweens from a TweenSettings record,
 * and some canvas and image helpers, by advancing simulated time and reading the object's state
 * afterwards. Components are built through Add, which configures them inside a host batch, while
 * record-driven tests create their GameObject directly. Each timed test then steps with Run or
 * RunSeconds before it asserts. A run meant to finish a tween goes slightly past its length, such
 * as 0.6 s for a 0.5 s fade, so that frame rounding cannot leave it short of its end.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Vantrel.Tests.AppCore;

public class TweenComponentTests : AppCoreFixture
{
    /// <summary>
    /// The batch stays open from AddComponent until setup has returned, so the component begins
    /// with the values setup gave it; TweenMove, for one, takes its start from the position
    /// assigned there. The types in with are on the object before the batch opens, which lets setup
    /// cast the transform to RectTransform.
    /// </summary>
    private T Add<T>(Action<T> setup, params Type[] with) where T : Component, new()
    {
        var go = new GameObject("Tweened", with);
        Host.BeginBatch();
        var c = go.AddComponent<T>();
        setup(c);
        Host.EndBatch();
        return c;
    }

    [Fact]
    public void TweenScale_restarts_from_its_from_value_after_a_disable_and_loops_without_end()
    {
        var scale = Add<TweenScale>(t =>
        {
            t.from = Vector3.One;
            t.to = new Vector3(2f);
            t.duration = 1f;
            t.ease = Ease.Linear;
            t.loopsCount = 2; // ignored: scale loops without end
        });
        // One leg lasts 1 s between 1 and 2, so 2.5 s is halfway through the third leg, at about
        // 1.5. Had the count of 2 been obeyed, the tween would have stopped after 2 s at scale 1
        // and IsTweening would be false.
        RunSeconds(2.5f);
        Assert.True(Tween.IsTweening(scale.transform));
        Assert.InRange(scale.transform.localScale.X, 1.4f, 1.6f); // yoyo: on its way back

        // No frame runs between the disable and the two checks, so stopping the tween and
        // restoring from must both happen inside SetActive.
        scale.gameObject.SetActive(false);
        Assert.Equal(Vector3.One, scale.transform.localScale);
        Assert.False(Tween.IsTweening(scale.transform));
        scale.gameObject.SetActive(true);
        Run(1);
        // A value just above 1 shows a fresh start; resuming the old run would give roughly 1.5.
        Assert.InRange(scale.transform.localScale.X, 1f, 1.05f);
    }

    [Fact]
    public void TweenRotate_without_loop_turns_the_full_angle_even_beyond_360()
    {
        var rotate = Add<TweenRotate>(t =>
        {
            t.loop = false;
            t.rotateMode = RotateMode.Fast; // ignored without loop
            t.from = Vector3.Zero;
            t.to = new Vector3(0, 0, 720);
            t.duration = 1f;
            t.ease = Ease.Linear;
        });
        // Half of 720 is 360, and the check allows 60 degrees either way. The angle has to be
        // reported unwrapped: reduced to 0..360, the halfway and final readings would both be near
        // 0.
        RunSeconds(0.5f);
        Assert.InRange(rotate.transform.localEulerAngles.Z, 300f, 420f);
        RunSeconds(0.6f);
        Assert.Equal(720f, rotate.transform.localEulerAngles.Z, 1);
    }

    [Fact]
    public void TweenMove_honours_its_loop_count_and_a_relative_move_ends_at_the_same_place()
    {
        // Each pass builds its own object, so the absolute and the relative move start from the
        // same (1, 1, 0).
        foreach (var relative in new[] { false, true })
        {
            var move = Add<TweenMove>(t =>
            {
                t.distance = new Vector3(0, 2, 0);
                t.duration = 0.5f;
                t.loopsCount = 2;
                t.relative = relative;
                t.ease = Ease.Linear;
                t.transform.localPosition = new Vector3(1, 1, 0); // remembered when created
            });
            // The first 0.5 s leg adds the distance, 1 + 2 = 3 on Y. The tolerance is wider here
            // than at the end because this moment is the turning point, and a frame may fall to
            // either side of it.
            RunSeconds(0.5f);
            Vectors.Near(new Vector3(1, 3, 0), move.transform.localPosition, 0.1f);
            RunSeconds(0.6f);
            Vectors.Near(new Vector3(1, 1, 0), move.transform.localPosition, 0.05f); // two runs of a yoyo end at the start
            Assert.False(Tween.IsTweening(move.transform));
        }
    }

    [Fact]
    public void TweenFade_fades_the_image_and_puts_the_alpha_back_when_disabled()
    {
        var fade = Add<TweenFade>(t => { t.value = 0f; t.duration = 0.5f; t.loop = false; t.ease = Ease.Linear; }, typeof(RectTransform));
        // The Image is added after the fade component, so the component has to look up its
        // references again before StartTween; without that second lookup it would have nothing to
        // fade.
        var image = fade.gameObject.GetComponent<Image>() ?? fade.gameObject.AddComponent<Image>();
        fade.SetInitialReferences();
        fade.StartTween();
        RunSeconds(0.6f);
        Assert.Equal(0f, image.color.a, 3);
        fade.gameObject.SetActive(false);
        // 1 is the image's alpha from before the fade, not the value the tween reached.
        Assert.Equal(1f, image.color.a, 3);
    }

    [Fact]
    public void TweenFade_without_an_image_or_a_canvas_group_does_nothing()
    {
        // The plain object gets neither a RectTransform nor anything with an alpha, and the
        // component must stay idle without throwing.
        var fade = Add<TweenFade>(t => t.duration = 0.5f);
        Run(2);
        Assert.False(Tween.IsTweening(fade.transform));
    }

    [Fact]
    public void TweenMoveAnchored_moves_by_a_distance_or_to_a_position()
    {
        // Shared by both variants so that only moveType differs. From (5, 5), the value (10, 20)
        // gives (15, 25) as a distance and (10, 20) as a position.
        void Setup(TweenMoveAnchored t)
        {
            t.value = new Vector3(10, 20, 0);
            t.duration = 0.5f;
            t.loop = false;
            ((RectTransform)t.transform).anchoredPosition = new Vector2(5, 5);
        }
        var by = Add<TweenMoveAnchored>(Setup, typeof(RectTransform));
        var to = Add<TweenMoveAnchored>(t => { Setup(t); t.moveType = TweenMoveAnchored.MoveType.Position; }, typeof(RectTransform));
        RunSeconds(0.6f);
        Assert.Equal(new Vector2(15, 25), ((RectTransform)by.transform).anchoredPosition);
        Assert.Equal(new Vector2(10, 20), ((RectTransform)to.transform).anchoredPosition);

        // disabled: back where it was made, and the next run starts from there again
        by.gameObject.SetActive(false);
        Assert.Equal(new Vector2(5, 5), ((RectTransform)by.transform).anchoredPosition);
        by.gameObject.SetActive(true);
        // The same end point as in the first run shows that distances do not add up: starting from
        // the old end would give (25, 45).
        RunSeconds(0.6f);
        Assert.Equal(new Vector2(15, 25), ((RectTransform)by.transform).anchoredPosition);
    }

    [Fact]
    public void A_zero_duration_scale_tween_is_refused_while_a_zero_fade_completes_at_once()
    {
        var go = new GameObject("Target", typeof(RectTransform));
        var group = go.AddComponent<CanvasGroup>();
        // One record serves both calls, so the different outcomes come from DoScale and DoFade
        // themselves. The scale throws during the call, before any frame; the fade is accepted and
        // reaches 0 after a single step.
        var zero = new TweenSettings(0f, Vector3.One, Ease.Linear);

        var e = Assert.Throws<InvalidOperationException>(() => go.transform.DoScale(new Vector3(2), zero));
        Assert.Equal("Tween duration in TweenSettings is zero.", e.Message);

        group.DoFade(0f, zero);
        Run(1);
        Assert.Equal(0f, group.alpha);
    }

    [Fact]
    public void Fades_and_colours_from_a_record_reach_their_targets_and_a_missing_target_fails_on_its_first_frame()
    {
        var go = new GameObject("Target", typeof(RectTransform));
        var sprite = go.AddComponent<SpriteRenderer>();
        var image = go.AddComponent<Image>();
        var group = go.AddComponent<CanvasGroup>();
        // Three yoyo legs of 0.5 s last 1.5 s and go to the target, back, and to the target again.
        // The odd count matters: with an even one the values would end where they began, and the
        // checks after 1.6 s would fail.
        var settings = new TweenSettings(0.5f, Vector3.Zero, 0f, true, LoopType.Yoyo, 3, Ease.InQuad);
        var red = new Color(1f, 0f, 0f, 1f);
        var tweens = new Tween[]
        {
            sprite.DoColor(red, settings), image.DoFade(0.25f, settings), group.DoFade(0f, settings),
            image.DoFillAmount(0.5f, settings), ((RectTransform)go.transform).DoAnchorPos(new Vector2(30, -10), settings),
        };
        Assert.All(tweens, t => Assert.Equal((3, Ease.InQuad), (t.loops, t.ease)));
        Assert.Same(image, tweens[1].target);
        RunSeconds(1.6f);

        Assert.Equal(red, sprite.color);
        Assert.Equal(0.25f, image.color.a, 4);
        Assert.Equal(0f, group.alpha, 4);
        Assert.Equal(0.5f, image.fillAmount, 4);
        Assert.Equal(new Vector2(30, -10), ((RectTransform)go.transform).anchoredPosition);
        Assert.All(tweens, t => Assert.False(t.isActive));

        // An extension method can be called on a null receiver, so DoFade returns an active tween
        // here. The failure shows only once frames run: the tween goes inactive and one error is
        // logged, with no exception reaching the caller.
        SpriteRenderer missing = null!;
        var broken = missing.DoFade(0f, settings);
        Assert.True(broken.isActive);
        Run(2);
        Assert.False(broken.isActive);
        Assert.Single(Errors);
    }

    [Fact]
    public void A_settings_record_without_useLoop_ignores_its_loops()
    {
        var go = new GameObject("Target");
        // The two records differ only in the bool, so it alone decides between 1 loop and the
        // stored 4. The loop counts are read straight from the returned tweens, and no time needs
        // to pass.
        var once = new TweenSettings(0.2f, Vector3.Zero, 0f, false, LoopType.Yoyo, 4, Ease.Linear);
        var looped = new TweenSettings(0.2f, Vector3.Zero, 0f, true, LoopType.Yoyo, 4, Ease.Linear);
        Assert.Equal(1, go.transform.DoLocalMove(Vector3.One, once).loops);
        Assert.Equal(4, go.transform.DoLocalMove(Vector3.One, looped).loops);
        Assert.False(once.useFloatValue);
    }

    [Fact]
    public void Only_the_anchored_jump_eases_along_the_curve()
    {
        var go = new GameObject("Target", typeof(RectTransform));
        // The curve runs from (0, 0) to (1, 1), so a tween following it lands exactly on its
        // target. The local move still reports OutBack although useAnimationCurve is set.
        var settings = new TweenSettings(1f, Vector3.Zero, Ease.OutBack) { useAnimationCurve = true, curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 1)) };
        Assert.Equal(Ease.OutBack, go.transform.DoLocalMove(Vector3.One, settings).ease);
        // The local move runs over the same second on the same transform, and the jump's end
        // position is the one that must stand.
        var jump = ((RectTransform)go.transform).DoJumpAnchorPos(new Vector3(100, 0, 0), settings);
        RunSeconds(1.1f);
        Assert.Equal(new Vector2(100, 0), ((RectTransform)go.transform).anchoredPosition);
        Assert.False(jump.isActive);
    }

    /// <summary>
    /// Eases with a one-sided In or Out swap to their partner; InOutQuad, Linear and Unset have no
    /// opposite and map to themselves.
    /// </summary>
    [Theory]
    [InlineData(Ease.InSine, Ease.OutSine)]
    [InlineData(Ease.OutBounce, Ease.InBounce)]
    [InlineData(Ease.InFlash, Ease.OutFlash)]
    [InlineData(Ease.InOutQuad, Ease.InOutQuad)]
    [InlineData(Ease.Linear, Ease.Linear)]
    [InlineData(Ease.Unset, Ease.Unset)]
    public void Reverse_swaps_in_and_out(Ease ease, Ease reversed) => Assert.Equal(reversed, ease.Reverse());

    [Fact]
    public void Reverse_refuses_a_value_outside_the_eases() =>
        Assert.Equal("ease", Assert.Throws<ArgumentOutOfRangeException>(() => ((Ease)99).Reverse()).ParamName);

    [Fact]
    public void ButtonShaker_hops_turns_and_grows_then_comes_back()
    {
        var shaker = Add<ButtonShaker>(_ => { }, typeof(RectTransform));
        var rect = (RectTransform)shaker.transform;
        shaker.Shake();
        // At 0.1 s the button is up 30 units and 5% larger; by 0.25 s position and scale must be
        // back exactly, since those last checks allow no tolerance.
        RunSeconds(0.1f);
        Assert.Equal(30f, rect.anchoredPosition.Y, 0);
        Assert.Equal(1.05f, rect.localScale.X, 2);
        RunSeconds(0.15f);
        Assert.Equal(Vector2.Zero, rect.anchoredPosition);
        Assert.Equal(Vector3.One, rect.localScale);
    }

    [Fact]
    public void ButtonShaker_with_a_zero_scale_duration_fails_after_starting_the_move_and_turn()
    {
        // Shake starts the move and the turn before the scale, so the exception from the scale
        // leaves those two running. Starting the scale first would make the last assertion fail.
        var shaker = Add<ButtonShaker>(s => s.scaleTween = new TweenSettings(0f, Vector3.One, Ease.Linear), typeof(RectTransform));
        var e = Assert.Throws<InvalidOperationException>(shaker.Shake);
        Assert.Equal("Tween duration in TweenSettings is zero.", e.Message);
        Assert.True(Tween.IsTweening(shaker.transform));
    }

    [Fact]
    public void ViewportToCanvasPosition_maps_the_centre_to_zero_and_the_corner_to_half_the_size()
    {
        var canvasGo = new GameObject("Canvas", typeof(RectTransform));
        var canvas = canvasGo.AddComponent<Canvas>();
        var size = canvas.rectTransform.rect.size;
        // Both results fit (viewport - 0.5) * size: the centre gives 0, and the corner gives half
        // the width and height.
        Assert.Equal(Vector3.Zero, canvas.ViewportToCanvasPosition(new Vector3(0.5f, 0.5f, 0)));
        Assert.Equal(new Vector3(size.X / 2, size.Y / 2, 0), canvas.ViewportToCanvasPosition(new Vector3(1, 1, 0)));
        // Without a camera the two calls differ: WorldToCanvasPosition falls back to zero, while
        // WorldToCanvas throws.
        Assert.Equal(Vector3.Zero, canvas.WorldToCanvasPosition(Vector3.One)); // no camera at all
        Assert.Equal("Camera is null.", Assert.Throws<NullReferenceException>(() => canvas.WorldToCanvas(Vector3.One)).Message);
    }

    [Fact]
    public void SetSprite_leaves_a_shown_sprite_alone_and_an_empty_one_clears_the_image()
    {
        var image = new GameObject("Image", typeof(RectTransform)).AddComponent<Image>();
        var sprite = Sprite.Create("s", Texture2D.FromPixels("t", 1, 1, new byte[4]));
        image.SetSprite(sprite);
        Assert.Same(sprite, image.sprite);
        image.SetSprite(sprite);
        Assert.Same(sprite, image.sprite);
        // Null is a valid argument that empties the image, not a request to keep the current
        // sprite.
        image.SetSprite(null);
        Assert.Null(image.sprite);
    }
}
