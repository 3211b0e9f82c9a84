/*
 * Checks the text helpers for numbers and strings, and the small helpers for enums and structs.
 * Number texts depend on the current culture, so those tests run inside a CultureScope that fixes
 * it for the length of the test. Phase serves as a plain three-value enum for parsing and
 * stepping.
 */
using Engine;

namespace Vantrel.Tests.Utils;

public enum Phase { Prepare, Battle, Finished }

public class IntExtensionsTests
{
    /// <summary>
    /// The short form cuts off digits and does not round: 1150 gives 1.1k and 999 gives 0.9k. A
    /// unit starts at nine tenths of its size, so 899 stays plain while 900 becomes 0.9k. Negative
    /// numbers are written out in full.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(899, "899")]
    [InlineData(900, "0.9k")]
    [InlineData(999, "0.9k")]
    [InlineData(1000, "1k")]
    [InlineData(1050, "1k")]
    [InlineData(1150, "1.1k")]
    [InlineData(12345, "12.3k")]
    [InlineData(899999, "899.9k")]
    [InlineData(999999, "0.9M")]
    [InlineData(1000000, "1M")]
    [InlineData(1500000, "1.5M")]
    [InlineData(2147483647, "2.1B")]
    [InlineData(-5000, "-5000")]
    [InlineData(-2147483648, "-2147483648")]
    public void Round_gives_the_short_number_text(int value, string expected)
    {
        using var _ = new CultureScope("en-US");
        Assert.Equal(expected, value.Round());
    }

    /// <summary>
    /// The case of the suffix matters: q stands for ten to the 15th and Q for ten to the 18th, so
    /// long.MaxValue, about 9.22 * 10^18, gives 9.2Q.
    /// </summary>
    [Theory]
    [InlineData(long.MaxValue, "9.2Q")]
    [InlineData(1_000_000_000_000L, "1T")]
    [InlineData(1_500_000_000_000_000L, "1.5q")]
    [InlineData(-5000L, "-5000")]
    public void Round_of_64_bit_values(long value, string expected)
    {
        using var _ = new CultureScope("en-US");
        Assert.Equal(expected, value.Round());
    }

    [Fact]
    public void Round_writes_its_decimal_in_the_current_culture()
    {
        using var _ = new CultureScope("de-DE");
        Assert.Equal("1,1k", 1150.Round());
        Assert.Equal("1k", 1000.Round());
    }

    [Fact]
    public void ToFormattedString_groups_digits_by_culture()
    {
        using (new CultureScope("en-US"))
        {
            Assert.Equal("1,234,567", 1234567.ToFormattedString());
            Assert.Equal("0", 0.ToFormattedString());
            Assert.Equal("-1,000", (-1000L).ToFormattedString());
        }
        using (new CultureScope("de-DE"))
            Assert.Equal("1.234.567", 1234567.ToFormattedString());
    }
}

public class StringExtensionsTests
{
    /// <summary>
    /// Digits, separators and the minus sign are removed but spaces stay, so "1 299,99 €" keeps
    /// both of its spaces in front of the symbol. Null is treated like an empty text.
    /// </summary>
    [Theory]
    [InlineData("$1,299.99", "$")]
    [InlineData("1 299,99 €", "  €")]
    [InlineData("-12 zł", " zł")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void GetCurrencySymbol_keeps_what_is_not_a_number(string? price, string expected)
    {
        Assert.Equal(expected, price.GetCurrencySymbol());
    }

    [Fact]
    public void Framework_twin_shares_the_text_rules()
    {
        Assert.Equal("My Field Name", "myFieldName".Nicify());
        Assert.Equal("a/b/", "a/b/c/".Parent());
        Assert.Equal("sub", "dir/sub/".FileOrDirectoryName());
        // HexToColor takes the digits without a hash, accepts the three-digit form and fills in
        // full alpha.
        Assert.Equal(new Color(1, 0, 0, 1), "F00".HexToColor());
        Assert.Equal(Phase.Battle, "Battle".ToEnum<Phase>());
    }

    [Fact]
    public void EvalAsProperty_errors_go_to_the_engine_error_log()
    {
        // The host has to exist before the failing call, because its log is where the error is
        // looked for.
        using var host = new EngineHost();

        // A path that cannot be resolved gives the default of the requested type and one error
        // entry; no exception reaches the caller.
        Assert.Equal(0, "nothing.here".EvalAsProperty<int>(new object()));

        var line = Assert.Single(host.Log.Entries);
        Assert.Equal(LogType.Error, line.type);
        Assert.StartsWith("EvalAsProperty error (", line.message);
    }
}

public class EnumAndStructExtensionsTests
{
    [Fact]
    public void Next_walks_the_values_and_wraps()
    {
        Assert.Equal(Phase.Battle, Phase.Prepare.Next());
        Assert.Equal(Phase.Prepare, Phase.Finished.Next());
        // An int is accepted by the compiler, so the check for an enum happens at run time.
        var e = Assert.Throws<ArgumentException>(() => 5.Next());
        Assert.Equal("Argument System.Int32 is not an Enum", e.Message);
    }

    [Fact]
    public void IsNull_is_true_for_the_default_value_only()
    {
        Assert.True(default(System.Numerics.Vector2).IsNull());
        // One component that differs from zero is enough to make the struct count as set.
        Assert.False(new System.Numerics.Vector2(0, 1).IsNull());
    }
}
