/*
 * Fixes how the string helpers treat ordinary and awkward text: display names, slash paths, hex
 * colours, numbers, enum names and member paths read by reflection. Most cases are tables of input
 * and expected output, so a new edge case is one more row. The member path tests read from the
 * small holder types declared here, and the error test also needs an engine host, because failures
 * are reported through the log instead of being thrown.
 */
using Engine;
using Quorvale.Extensions;
using Quorvale.Utils;

namespace Quorvale.Tests.Extensions;

public enum Tier { Low, Mid, High }

public sealed class Holder
{
    public Inner Inner { get; } = new();
    public int level = 4;
    public static string Version => "1.2";
    /// <summary>
    /// Private and static, so reading it by path proves that the lookup is not limited to public
    /// members.
    /// </summary>
    private static readonly int Secret = 42;
    public static int ReadSecret() => Secret;
}

public sealed class Inner
{
    public string name = "deep";
}

public class StringExtensionTests
{
    /// <summary>
    /// A capital or a change between letters and digits starts a new word, so a run of capitals
    /// falls apart into single letters. An underscore becomes a space without raising the next
    /// letter, and null gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("myFieldName", "My Field Name")]
    [InlineData("level2Boss", "Level 2 Boss")]
    [InlineData("snake_case", "Snake case")]
    [InlineData("XMLNode", "X M L Node")]
    [InlineData("item12 b", "Item 12 b")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Nicify_makes_display_names(string? input, string expected)
    {
        Assert.Equal(expected, input.Nicify());
    }

    /// <summary>
    /// The text is cut at the last slash that has something after it. A trailing slash survives, so
    /// "a/b/c/" gives "a/b/", and text without such a cut comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("a/b/c", "a/b")]
    [InlineData("a/b/c/", "a/b/")]
    [InlineData("a/", "a/")]
    [InlineData("/a", "")]
    [InlineData("a", "a")]
    [InlineData("abc", "abc")]
    [InlineData("a\\b\\c", "a\\b")]
    public void Parent_drops_the_last_element(string path, string expected)
    {
        Assert.Equal(expected, path.Parent());
    }

    /// <summary>
    /// A trailing slash is ignored, only the last extension is dropped, and a dot in a directory
    /// name does not count as one.
    /// </summary>
    [Theory]
    [InlineData("dir/file.txt", "file")]
    [InlineData("dir/sub/", "sub")]
    [InlineData("dir\\name.tar.gz", "name.tar")]
    [InlineData("file.txt", "file")]
    [InlineData("x", "x")]
    [InlineData("a.b/c", "c")]
    public void FileOrDirectoryName_gives_the_last_element_without_extension(string path, string expected)
    {
        Assert.Equal(expected, path.FileOrDirectoryName());
    }

    /// <summary>
    /// In the first row the backslash at 3 comes later, yet 1 is returned: backslashes are looked
    /// at only when there is no forward slash.
    /// </summary>
    [Theory]
    [InlineData("a/b\\c", 1)]
    [InlineData("a\\b\\c", 3)]
    [InlineData("abc", -1)]
    public void LastIndexOfAnySlash_prefers_forward_slashes(string text, int expected)
    {
        Assert.Equal(expected, text.LastIndexOfAnySlash());
    }

    /// <summary>
    /// Short forms double each digit, so the alpha digit 8 becomes 0x88, which is 136. Without
    /// alpha the colour is opaque, and the stray seventh digit in the last row is ignored.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 1f, 0f, 0f, 1f)]
    [InlineData("F00", 1f, 0f, 0f, 1f)]
    [InlineData("#00FF0080", 0f, 1f, 0f, 128f / 255f)]
    [InlineData("F008", 1f, 0f, 0f, 136f / 255f)]
    [InlineData("FF00001", 1f, 0f, 0f, 1f)]
    public void HexToColor_reads_long_and_short_forms(string text, float r, float g, float b, float a)
    {
        Assert.Equal(new Color(r, g, b, a), text.HexToColor());
    }

    [Fact]
    public void HexToColor_and_HexToInt_refuse_non_hex_text()
    {
        Assert.Throws<FormatException>(() => "#GG0000".HexToColor());
        // One digit is valid hex but too short for a colour, and that raises the same exception
        // type.
        Assert.Throws<FormatException>(() => "#F".HexToColor());
        Assert.Throws<FormatException>(() => 'x'.HexToInt());
        Assert.Equal(15, 'f'.HexToInt());
        Assert.Equal(10, 'A'.HexToInt());
    }

    /// <summary>
    /// The default of 9 is used only for null or empty text. Text with a sign, exponent, space or
    /// comma gives 0 instead.
    /// </summary>
    [Theory]
    [InlineData("1.5", 1.5f)]
    [InlineData("2", 2f)]
    [InlineData("-1", 0f)]
    [InlineData("1e3", 0f)]
    [InlineData(" 1", 0f)]
    [InlineData("1,5", 0f)]
    [InlineData("", 9f)]
    [InlineData(null, 9f)]
    public void ToFloat_allows_only_a_decimal_point(string? text, float expected)
    {
        Assert.Equal(expected, text.ToFloat(9f));
    }

    [Theory]
    [InlineData(null, false, true)]
    [InlineData("", false, true)]
    [InlineData("  ", false, false)]
    [InlineData("  ", true, true)]
    [InlineData(" a ", true, false)]
    public void IsNullOrEmpty_can_trim_first(string? text, bool trim, bool expected)
    {
        Assert.Equal(expected, text.IsNullOrEmpty(trim));
    }

    [Fact]
    public void ToEnum_matches_names_exactly()
    {
        Assert.Equal(Tier.Mid, "Mid".ToEnum<Tier>());
        Assert.Equal(Tier.High, "mid".ToEnum<Tier>(Tier.High));
        // Mid has the value 1, but numeric text is not accepted as a name, so the default is
        // returned.
        Assert.Equal(Tier.Low, "1".ToEnum<Tier>(Tier.Low));
        Assert.Equal("Value not found and defaultValue not set.", Assert.Throws<ArgumentException>(() => "mid".ToEnum<Tier>()).Message);
        // The type check comes before the lookup, so the message is about T and not about the
        // missing value.
        Assert.Equal("T must be of type Enum.", Assert.Throws<ArgumentException>(() => "1".ToEnum<int>()).Message);
    }

    [Fact]
    public void EvalAsProperty_reads_member_paths_and_static_members()
    {
        var holder = new Holder();

        Assert.Equal("deep", "Inner.name".EvalAsProperty<string>(holder));
        Assert.Equal(4, "level".EvalAsProperty<int>(holder));
        // The field is an int, so the boxed value must be converted; a direct unboxing to long
        // would throw.
        Assert.Equal(4L, "level".EvalAsProperty<long>(holder));
        // With no object given, the text before the last dot names the type and the rest its
        // static member.
        Assert.Equal("1.2", "Quorvale.Tests.Extensions.Holder.Version".EvalAsProperty<string>());
        Assert.Equal(42, "Quorvale.Tests.Extensions.Holder.Secret".EvalAsProperty<int>());
    }

    [Fact]
    public void EvalAsProperty_errors_give_the_default_and_log_through_the_logger()
    {
        using var host = new EngineHost();
        // The debug settings are static and outlive the test, so they are reset here and again in
        // the finally block.
        QorDebug.Reset();
        QorDebug.enabled = true;
        QorDebug.stripHtmlTags = true;
        try
        {
            Assert.Equal(0, "missing".EvalAsProperty<int>(new Holder()));
            Assert.Null("No.Such.Type.Member".EvalAsProperty<string>());
            // This third failure is silent, which is why only two log lines are expected below.
            Assert.Equal(0, "missing".EvalAsProperty<int>(new Holder(), aLog: false));

            var lines = host.Log.Entries.ToArray();
            Assert.Equal(2, lines.Length);
            Assert.All(lines, l => Assert.Equal(LogType.Error, l.type));
            Assert.StartsWith("StringExtension ► EvalAsProperty error (", lines[0].message);
            Assert.Contains("Type No.Such.Type could not be found in any of the domain assemblies", lines[1].message);
        }
        finally
        {
            QorDebug.Reset();
        }
    }
}
