/*
 * Checks colour text conversion, per-pixel tinting and blending, and the passage between textures
 * and sprites. Tex builds small textures from raw RGBA bytes, so the expected pixels can be worked
 * out by hand and compared byte by byte.
 */
using Engine;

namespace Vantrel.Tests.Utils;

public class ColorAndTextureExtensionsTests
{
    [Fact]
    public void Colour_text_round_trips_with_a_hash()
    {
        var orange = new Color(1f, 0.5f, 0f);
        // Half of 255 is 127.5, which rounds up to 128, or 80 in hex.
        Assert.Equal("FF8000", orange.ToHex());
        Assert.Equal("FF8000FF", orange.ToHex(true));
        Assert.Equal(new Color32(255, 128, 0, 255), ("#" + orange.ToHex()).ToColor());
        // Text without the leading hash is not parsed as a colour and gives transparent black, so
        // ToHex output needs the hash added before it is read back.
        Assert.Equal(new Color32(0, 0, 0, 0), orange.ToHex().ToColor());
    }

    private static Texture2D Tex(int w, int h, params byte[] rgba) => Texture2D.FromPixels("t", w, h, rgba);

    [Fact]
    public void ApplyTint_multiplies_colour_bytes_with_integer_division()
    {
        // Each colour byte is multiplied by the tint and divided by 255: 200 * 128 / 255 is 100
        // after truncation. The alpha of 77 stays, and the tint's own alpha of 10 has no effect.
        var tinted = Tex(1, 1, 200, 100, 255, 77).ApplyTint(new Color32(128, 255, 0, 10));
        Assert.Equal(new byte[] { 100, 100, 0, 77 }, tinted.pixels);
    }

    [Fact]
    public void AlphaBlend_draws_top_over_bottom()
    {
        // In the first pixel red covers opaque blue with alpha 128, leaving 128 red and 127 blue.
        // In the second both sides are fully transparent, and the result has to be zeros.
        var bottom = Tex(2, 1, 0, 0, 255, 255, 0, 0, 0, 0);
        var top = Tex(2, 1, 255, 0, 0, 128, 0, 0, 0, 0);

        var blended = bottom.AlphaBlend(top);

        Assert.Equal(new byte[] { 128, 0, 127, 255, 0, 0, 0, 0 }, blended.pixels);
        var e = Assert.Throws<InvalidOperationException>(() => bottom.AlphaBlend(Tex(1, 1, 0, 0, 0, 0)));
        Assert.Equal("AlphaBlend only works with two equal sized images", e.Message);
    }

    [Fact]
    public void Sprite_conversions()
    {
        using var host = new EngineHost();
        var pixels = Enumerable.Range(0, 4 * 4 * 4).Select(i => (byte)i).ToArray();
        var texture = Tex(4, 4, pixels);

        var whole = texture.ConvertToSprite();
        Assert.Equal(new Rect(0, 0, 4, 4), whole.rect);
        Assert.Equal(100f, whole.pixelsPerUnit);
        Assert.Same(texture, whole.ConvertToTexture());

        var part = whole.Duplicate();
        // The cut starts at row 2, column 1 of a texture 4 wide, so it skips 2 * 4 + 1 = 9 pixels
        // of 4 bytes and takes 2 pixels, 8 bytes.
        part.rect = new Rect(1, 2, 2, 1);
        var cut = part.ConvertToTexture();
        Assert.Equal((2, 1), (cut.width, cut.height));
        Assert.Equal(pixels.Skip((2 * 4 + 1) * 4).Take(8), cut.pixels);

        // Starting at 3 with a size of 2 runs past the edge at 4. The conversion then falls back
        // to the whole texture and logs a warning instead of throwing.
        part.rect = new Rect(3, 3, 2, 2);
        Assert.Same(texture, part.ConvertToTexture());
        Assert.Contains(host.Log.Entries, l => l.type == LogType.Warning && l.message.StartsWith("ConvertToTexture:", StringComparison.Ordinal));

        var copy = texture.Duplicate();
        Assert.NotSame(texture.pixels, copy.pixels);
        Assert.Equal(texture.pixels, copy.pixels);
    }
}
