/*
 * Checks the conversions between colours and text, and the changes to brightness, saturation and
 * alpha. Number lists are read under a culture set by CultureScope, because the decimal sign
 * depends on it and the result must not.
 */
using Engine;
using Quorvale.Extensions;

namespace Quorvale.Tests.Extensions;

public class ColorExtensionTests
{
    [Fact]
    public void ToHex_writes_upper_case_pairs_with_optional_alpha()
    {
        Assert.Equal("FFFFFF", Color.white.ToHex());
        Assert.Equal("FFFFFFFF", Color.white.ToHex(true));
        Assert.Equal("FF8000", new Color32(255, 128, 0, 255).ToHex());
        // Channels outside 0 to 1 are clamped: 2 is written as FF and -1 as 00.
        Assert.Equal("FF0000", new Color(2f, -1f, 0f).ToHex());
    }

    /// <summary>
    /// Text without a hash is read as a list of four numbers; with fewer it gives a clear black.
    /// 0.5 * 255 = 127.5 becomes 128, and an entry that is no number counts as 1.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("#0xFF800080", 255, 128, 0, 128)]
    [InlineData("FF8000", 0, 0, 0, 0)]
    [InlineData("1 0.5 0 1", 255, 128, 0, 255)]
    [InlineData("1 x 0 1", 255, 255, 0, 255)]
    [InlineData("1 1 1", 0, 0, 0, 0)]
    public void ToColor_reads_hex_with_hash_or_a_number_list(string text, int r, int g, int b, int a)
    {
        using var _ = new CultureScope("en-US");
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), text.ToColor());
    }

    [Theory]
    [InlineData("de-DE", "1 0,5 0 1")]
    [InlineData("de-DE", "1 0.5 0 1")] // the German group separator is a point: "0.5" once read as 5
    [InlineData("fa-IR", "1 0.5 0 1")]
    public void ToColor_reads_number_lists_with_a_point_or_a_comma_on_every_device(string culture, string text)
    {
        using var _ = new CultureScope(culture);
        Assert.Equal(new Color32(255, 128, 0, 255), text.ToColor());
    }

    [Fact]
    public void Hex_text_reads_back_only_with_a_hash_in_front()
    {
        var c = new Color32(12, 200, 7, 99);
        Assert.Equal(c, ("#" + c.ToHex(true)).ToColor());
        Assert.NotEqual(c, c.ToHex(true).ToColor());
    }

    [Fact]
    public void Malformed_hex_raises_format_or_range_errors()
    {
        Assert.Throws<FormatException>(() => "#GG0000".ToColor());
        // Pairs are read by position, so three digits run out within the second pair.
        Assert.Throws<ArgumentOutOfRangeException>(() => "#FFF".ToColor());
    }

    [Fact]
    public void Brightness_and_saturation_scale_hsv_and_set_alpha()
    {
        var orange = new Color(1f, 0.5f, 0f, 0.3f);

        Assert.Equal(Color.black, orange.ChangeBrightness(0f));
        Assert.Equal(new Color(0.5f, 0.25f, 0f, 0.7f), orange.ChangeBrightness(0.5f, 0.7f));
        Assert.Equal(new Color(1f, 1f, 1f, 1f), orange.ChangeSaturation(0f));
        // Three times the brightness stops at full, and alpha becomes 1 when none is given, not
        // the colour's own 0.3.
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), orange.ChangeBrightness(3f));
    }

    [Fact]
    public void Alpha_changes_touch_only_alpha()
    {
        var c = new Color(0.1f, 0.2f, 0.3f, 1f);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.5f), c.GetChangedAlpha(0.5f));
        Assert.Equal(c.GetChangedAlpha(0.25f), c.SetAlpha(0.25f));

        using var host = new EngineHost();
        var sr = new GameObject("s").AddComponent<SpriteRenderer>();
        sr.color = c;
        sr.SetAlpha(0f);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0f), sr.color);
    }
}
