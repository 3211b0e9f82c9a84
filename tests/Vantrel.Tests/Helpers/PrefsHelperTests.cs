/*
 * Checks the preference helper, which stores beside a value a companion under the key plus "_hs":
 * the MD5 digest of the value's text and a salt. Reads compare the two and fall back when they
 * disagree. The tests write through PrefsHelper and use the raw Prefs store to look at entries or
 * change them behind its back. Save flushes the store, Set leaves that to the caller.
 */
using System.Globalization;

namespace Vantrel.Tests.Helpers;

public class PrefsHelperTests : EngineFixture
{
    /// <summary>
    /// Builds the expected companion from the text form of a value, with the salt that is current
    /// at the time of the call.
    /// </summary>
    private static string Companion(string text) => CryptographyHelper.ToMd5(text + PrefsSettings.Current.integritySalt);

    [Theory]
    [InlineData("", "D4-1D-8C-D9-8F-00-B2-04-E9-80-09-98-EC-F8-42-7E")]
    [InlineData("abc", "90-01-50-98-3C-D2-4F-B0-D6-96-3F-7D-28-E1-7F-72")]
    [InlineData("é", "D1-45-7B-72-C3-FB-32-3A-26-71-12-5A-EF-3E-AB-5D")] // non-ASCII hashes as "?"
    public void ToMd5_gives_upper_case_pairs_joined_by_dashes(string text, string expected)
    {
        Assert.Equal(expected, CryptographyHelper.ToMd5(text));
        // 16 bytes give 32 hex digits and 15 dashes, 47 characters.
        Assert.Equal(47, CryptographyHelper.ToMd5(text).Length);
    }

    /// <summary>
    /// The forms differ: SHA-256 is lower case without dashes, Sha1Sum2 upper case with them.
    /// </summary>
    [Fact]
    public void The_other_digests_have_their_forms()
    {
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", CryptographyHelper.ToSha256("abc"));
        Assert.Equal("A9-99-3E-36-47-06-81-6A-BA-3E-25-71-78-50-C2-6C-9C-D0-D8-9D", CryptographyHelper.Sha1Sum2("abc"));
    }

    [Fact]
    public void The_salt_is_the_twelve_characters_of_the_settings_asset()
    {
        Assert.Equal(PrefsSettings.SaltLength, PrefsSettings.Current.integritySalt.Length);
        PrefsHelper.Save("k", 5);
        Assert.Equal(Companion("5"), Prefs.GetString("k_hs"));
    }

    [Fact]
    public void A_different_salt_in_the_settings_asset_changes_the_companion()
    {
        UseTempContent();
        WriteContent("resources/Vantrel/PrefsSettings.json", """{"integritySalt": "abcdefghijkl"}""");
        PrefsHelper.Save("k", "v");
        // The salt follows the value text directly, so "v" and the twelve letters are hashed as
        // one string.
        Assert.Equal(CryptographyHelper.ToMd5("vabcdefghijkl"), Prefs.GetString("k_hs"));
    }

    [Fact]
    public void A_salt_of_the_wrong_length_is_refused()
    {
        UseTempContent();
        WriteContent("resources/Vantrel/PrefsSettings.json", """{"integritySalt": "short"}""");
        // The length is checked when the salt is needed, so the error comes from Save, and its
        // message names the required 12.
        var e = Assert.Throws<InvalidOperationException>(() => PrefsHelper.Save("k", 1));
        Assert.Contains("12", e.Message);
    }

    [Fact]
    public void Values_round_trip_with_their_companions_and_Save_flushes()
    {
        PrefsHelper.Save("i", 42);
        PrefsHelper.Save("b", true);
        PrefsHelper.Save("f", 2.5f);
        PrefsHelper.Save("s", "text");
        var when = new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Local);
        PrefsHelper.Save("d", when);

        // One flush for each of the five saves.
        Assert.Equal(5, Prefs.SaveCount);
        Assert.Equal(42, PrefsHelper.GetInt("i", -1));
        Assert.True(PrefsHelper.GetBool("b", false));
        Assert.Equal(2.5f, PrefsHelper.GetFloat("f", -1));
        Assert.Equal("text", PrefsHelper.GetString("s", "x"));
        Assert.Equal(when, PrefsHelper.GetDateTime("d", DateTime.MinValue));
        // The companion of a date is made from its text in the current culture, and that of a bool
        // from "1".
        Assert.Equal(Companion(when.ToString(CultureInfo.CurrentCulture)), Prefs.GetString("d_hs"));
        Assert.Equal(Companion("1"), Prefs.GetString("b_hs"));
    }

    /// <summary>
    /// The default is not returned here: the key is created with the empty text and a valid
    /// companion, and that text is the result.
    /// </summary>
    [Fact]
    public void GetString_of_a_missing_key_resets_it_to_the_empty_text_with_a_companion()
    {
        Assert.Equal("", PrefsHelper.GetString("timers", "{\"timers\":[]}"));
        Assert.True(Prefs.HasKey("timers"));
        Assert.Equal("", Prefs.GetString("timers", "x"));
        Assert.Equal(Companion(""), Prefs.GetString("timers_hs"));
    }

    /// <summary>
    /// The edit leaves the old companion in place, so the two disagree. The second read stays empty
    /// too and does not bring back the edited text.
    /// </summary>
    [Fact]
    public void An_edited_text_without_a_matching_companion_reads_as_empty()
    {
        PrefsHelper.Save("timers", "{\"a\":1}");
        Prefs.SetString("timers", "{\"a\":999}");
        Assert.Equal("", PrefsHelper.GetString("timers", "d"));
        Assert.Equal("", PrefsHelper.GetString("timers", "d"));
    }

    /// <summary>
    /// A value without a companion is treated as altered: it becomes 0, not the default 5, and is
    /// stored with a companion. Only a key that does not exist gives the default.
    /// </summary>
    [Fact]
    public void GetInt_with_no_companion_returns_0_and_stores_0_with_one()
    {
        Prefs.SetInt("n", 77);
        Assert.Equal(0, PrefsHelper.GetInt("n", 5));
        Assert.Equal(0, Prefs.GetInt("n", -1));
        Assert.Equal(Companion("0"), Prefs.GetString("n_hs"));
        Assert.Equal(5, PrefsHelper.GetInt("missing", 5));
    }

    /// <summary>
    /// The first read finds the mismatch, returns the default 3 and resets the entry. The second
    /// finds a valid 0 and returns that, so the default appears only once.
    /// </summary>
    [Fact]
    public void GetFloat_after_a_mismatch_returns_the_default_once_then_the_reset_zero()
    {
        PrefsHelper.Save("f", 1.5f);
        Prefs.SetFloat("f", 9.5f);

        Assert.Equal(3f, PrefsHelper.GetFloat("f", 3f));
        // The reset is stored as an integer, hence GetInt on a key that held a float.
        Assert.Equal(0, Prefs.GetInt("f", -1));
        Assert.Equal(0f, PrefsHelper.GetFloat("f", 3f));
    }

    /// <summary>
    /// Friday is 5 in DayOfWeek, and the companion is made from that number. The value can be read
    /// back although nothing has been flushed.
    /// </summary>
    [Fact]
    public void Set_stores_enums_as_integers_and_does_not_flush()
    {
        PrefsHelper.Set("e", DayOfWeek.Friday);
        PrefsHelper.Set("i", 3);
        Assert.Equal(5, Prefs.GetInt("e"));
        Assert.Equal(Companion("5"), Prefs.GetString("e_hs"));
        Assert.Equal(3, PrefsHelper.GetInt("i", 0));
        Assert.Equal(0, Prefs.SaveCount);
    }

    [Fact]
    public void Set_of_an_unknown_type_logs_an_error_and_writes_nothing()
    {
        PrefsHelper.Set("x", new object());
        // A null counts as an unknown type even when the declared type is string.
        PrefsHelper.Set<string?>("y", null);
        Assert.False(Prefs.HasKey("x"));
        Assert.False(Prefs.HasKey("x_hs"));
        Assert.Contains("Unknown type of prefName x", Errors);
        Assert.Contains("Unknown type of prefName y", Errors);
    }

    /// <summary>
    /// Deleting a key that was never stored does nothing and does not throw.
    /// </summary>
    [Fact]
    public void Delete_removes_the_value_and_keeps_its_companion()
    {
        PrefsHelper.Save("k", 1);
        PrefsHelper.Delete("k");
        PrefsHelper.Delete("never");
        Assert.False(Prefs.HasKey("k"));
        Assert.True(Prefs.HasKey("k_hs"));
    }

    /// <summary>
    /// Text that cannot be read as a date gives the caller's default instead of an exception, and
    /// so does an empty entry.
    /// </summary>
    [Fact]
    public void A_damaged_date_reads_as_the_default_with_a_warning()
    {
        Prefs.SetString("d", "not a number");
        Assert.Equal(DateTime.UnixEpoch, PrefsHelper.GetDateTime("d", DateTime.UnixEpoch));
        Assert.Single(Warnings);
        Prefs.SetString("e", "");
        Assert.Equal(DateTime.UnixEpoch, PrefsHelper.GetDateTime("e", DateTime.UnixEpoch));
    }
}
