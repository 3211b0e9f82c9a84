/*
 * Checks how QorPrefs copies the marked fields of an object to and from Prefs, under the key that
 * each PrefsKey attribute names. A test either serializes a Record and reads it back into a fresh
 * one, or plants raw texts in Prefs and then deserializes, so that stored forms and reading rules
 * are checked apart. The round trip writes values that differ from Record's initial ones, so a
 * field that was not restored shows up.
 */
using System.Numerics;
using Engine;
using Quorvale.Prefs;

namespace Vantrel.Tests.Save;

public class QorPrefsTests : EngineFixture
{
    private enum Mode { Off, On }

    private class Record
    {
        [PrefsKey("t")] public string text = "a";
        [PrefsKey("l")] public long big = 7;
        [PrefsKey("v")] public Vector3 v = new(1, 2, 3);
        [PrefsKey("c")] public Color c = Color.red;
        [PrefsKey("m")] public Mode mode = Mode.On;
        [PrefsKey("ints")] public int[]? ints = [1, 2];
        [PrefsKey("floats")] public float[] floats = [0.5f];
        [PrefsKey("n")] public int number = 1;
        public int unmarked = 3;
        /// <summary>
        /// Marked, yet of a type that QorPrefs does not store: the round trip expects no key for
        /// it.
        /// </summary>
        [PrefsKey("never")] public double unsupported = 1.5;
    }

    private sealed class Derived : Record
    {
        [PrefsKey("extra")] public int extra = 9;
    }

    [Fact]
    public void Marked_fields_round_trip_and_others_are_left_alone()
    {
        QorPrefs.Serialize(new Record { text = "b", big = long.MaxValue, v = new(4, 5, 6), c = Color.blue, mode = Mode.Off, ints = [3], floats = [1.5f, 2], number = 8 });
        Assert.False(Prefs.HasKey("never"));

        var r = new Record();
        QorPrefs.Deserialize(r);
        Assert.Equal("b", r.text);
        Assert.Equal(long.MaxValue, r.big);
        Assert.Equal(new Vector3(4, 5, 6), r.v);
        Assert.Equal(Color.blue, r.c);
        Assert.Equal(Mode.Off, r.mode);
        Assert.Equal([3], r.ints!);
        Assert.Equal([1.5f, 2f], r.floats);
        Assert.Equal(8, r.number);
        Assert.Equal("0000FF", Prefs.GetString("c"));
    }

    [Fact]
    public void The_type_at_the_call_decides_which_fields_are_written()
    {
        // The variable is a Record while the object is a Derived, so the first call leaves extra
        // out and the cast alone makes the same object write it.
        Record r = new Derived();
        QorPrefs.Serialize(r);
        Assert.False(Prefs.HasKey("extra"));
        QorPrefs.Serialize((Derived)r);
        Assert.True(Prefs.HasKey("extra"));
    }

    [Fact]
    public void A_field_that_fails_to_read_keeps_its_value_and_the_rest_still_read()
    {
        Prefs.SetString("m", "Sideways");
        Prefs.SetString("c", "nope");
        Prefs.SetString("l", "12x");
        Prefs.SetString("ints", "4 x 6");
        Prefs.SetInt("n", 5);

        var r = new Record { ints = null };
        QorPrefs.Deserialize(r);

        Assert.Equal(Mode.On, r.mode);
        Assert.Equal(Color.red, r.c);
        // Unlike the enum and the color, an unreadable long does not keep its initial 7 but
        // becomes 0.
        Assert.Equal(0, r.big);
        Assert.Null(r.ints); // a field holding no array is left unchanged
        Assert.Equal(5, r.number);
        Assert.Equal(2, Warnings.Count());
    }

    /// <summary>
    /// Spaces and a currency sign are skipped and a trailing minus negates, so "3-" gives -3; text
    /// that cannot be read gives 0 instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("1.5", 1.5f)]
    [InlineData("1,5", 1.5f)]
    [InlineData(" -2.25 ", -2.25f)]
    [InlineData("3-", -3f)]
    [InlineData("$4", 4f)]
    [InlineData("1e3", 0f)]
    [InlineData("abc", 0f)]
    [InlineData("", 0f)]
    public void ParseFloat_accepts_either_decimal_separator_and_no_exponent(string text, float expected)
    {
        Assert.Equal(expected, QorPrefs.ParseFloat(text));
        Assert.Equal(expected, (float)QorPrefs.ParseDouble(text));
    }
}
