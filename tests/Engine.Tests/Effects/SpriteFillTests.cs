/*
 * Checks how a partly filled sprite is cut, by stepping a host once and reading the single texture
 * draw its recorder kept. The constructor builds a new host and bar for each test case, and
 * Dispose ends that host.
 */
using System.Numerics;

namespace Engine.Tests.Effects;

public class SpriteFillTests : IDisposable
{
    private readonly EngineHost _host;
    private readonly RecordingRenderer _renderer;
    private readonly SpriteRenderer _bar;

    public SpriteFillTests()
    {
        (_host, _renderer, _) = RecordingRenderer.Host();
        var texture = Texture2D.FromPixels("bar", 100, 10, new byte[100 * 10 * 4]);
        _bar = new GameObject("hp").AddComponent<SpriteRenderer>();
        _bar.sprite = Sprite.Create("bar", texture);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The full bar is 100 texels wide and 96 screen pixels, so a fill of 0.25 takes 25 texels and
    /// 24 pixels. Flipped, the source starts at texel 100 with width -25.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 0f, 100f, 96f)]
    [InlineData(0.25f, false, 0f, 25f, 24f)]
    [InlineData(0.25f, true, 100f, -25f, 24f)]
    public void A_world_bar_draws_its_filled_share_from_the_left(float fill, bool flip, float srcX, float srcWidth, float destWidth)
    {
        _bar.fillAmount = fill;
        _bar.flipX = flip;
        _host.Step(1f / 60f);
        var t = Assert.Single(_renderer.Textures);
        Assert.Equal(srcX, t.source.x, 3);
        Assert.Equal(srcWidth, t.source.width, 3);
        Assert.Equal(destWidth, t.dest.width, 3);
        Assert.Equal(new Vector2(48f, 4.8f), t.origin); // the pivot stays put, so the left edge does too
    }

    [Fact]
    public void An_empty_bar_draws_nothing()
    {
        _bar.fillAmount = 0f;
        _host.Step(1f / 60f);
        Assert.Empty(_renderer.Textures);
    }
}
