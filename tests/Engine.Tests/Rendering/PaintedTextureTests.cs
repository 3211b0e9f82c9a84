/*
 * Checks that a texture from Texture2D.Painted runs its paint callback at the first read of
 * pixels, keeps the result, and checks its size at that moment.
 */
namespace Engine.Tests.Rendering;

public class PaintedTextureTests
{
    [Fact]
    public void Painted_pixels_are_made_once_on_the_first_read_and_a_written_value_replaces_them()
    {
        int paints = 0;
        var texture = Texture2D.Painted("dot", 1, 2, () => { paints++; return [1, 2, 3, 4, 5, 6, 7, 8]; });
        Assert.Equal(0, paints);
        Assert.Equal((1, 2), (texture.width, texture.height));

        Assert.Equal(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }, texture.pixels);
        Assert.Same(texture.pixels, texture.pixels);
        Assert.Equal(1, paints);

        var other = Texture2D.Painted("other", 1, 1, () => { paints++; return [0, 0, 0, 0]; });
        // Assigned before any read, these bytes stand in for the callback's, so paints stays at 1.
        other.pixels = [9, 9, 9, 9];
        Assert.Equal(new byte[] { 9, 9, 9, 9 }, other.pixels);
        Assert.Equal(1, paints);
    }

    [Fact]
    public void Painted_pixels_of_the_wrong_size_fail_when_they_are_made()
    {
        // A 2 by 2 texture needs 2 * 2 * 4 = 16 bytes; creating it with a 4 byte painter still
        // succeeds.
        var texture = Texture2D.Painted("short", 2, 2, () => new byte[4]);
        var e = Assert.Throws<ArgumentException>(() => texture.pixels);
        Assert.Contains("short", e.Message);
    }
}
