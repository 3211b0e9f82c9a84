/*
 * Writes values under one culture and reads them under the same or another, for saved fields,
 * guarded floats and JSON. CultureScope puts a culture in force until it is disposed, so the
 * extent of a using decides which code runs under it. Several tests also compare the stored text
 * itself, because a matching round trip alone would not show that the format is the same on every
 * device. Two tests feed in text in a device's own format, which must still be accepted.
 */
using System.Globalization;
using System.Numerics;
using Quorvale.Json;
using Quorvale.Prefs;
using Vantrel.Tests.Utils;

namespace Vantrel.Tests.Save;

/// <summary>
/// What the game writes for itself (saved fields, guarded preferences, JSON) reads back unchanged whatever language
/// the device runs in: a decimal comma (de-DE), the dotted capital i (tr-TR), Persian separators and its own minus
/// (fa-IR), the minus sign U+2212 (sv-SE).
/// </summary>
public class DeviceCultureTests : EngineFixture
{
    public static TheoryData<string> Cultures => new() { "de-DE", "tr-TR", "fa-IR", "sv-SE" };

    /// <summary>
    /// One field for each kind of value under test. The attribute gives the preference key, which
    /// need not be the field's name: number is stored under "n".
    /// </summary>
    private sealed class Record
    {
        [PrefsKey("v2")] public Vector2 v2;
        [PrefsKey("v3")] public Vector3 v3;
        [PrefsKey("q")] public Quaternion q;
        [PrefsKey("floats")] public float[] floats = [];
        [PrefsKey("ints")] public int[] ints = [];
        [PrefsKey("big")] public long big;
        [PrefsKey("n")] public int number;
    }

    [Theory]
    [MemberData(nameof(Cultures))]
    public void Saved_fields_are_written_alike_on_every_device_and_read_back_there_and_after_a_language_switch(string culture)
    {
        // Negative and fractional values are used because the minus sign and the decimal separator
        // are what the cultures write differently.
        var saved = new Record
        {
            v2 = new(-1.5f, 0.25f), v3 = new(1.5f, -2f, 1e-3f), q = new(0.5f, -0.5f, 0.5f, -0.5f),
            floats = [-2.75f, 3f], ints = [-4, 5], big = -9_000_000_000L, number = -7,
        };
        using (new CultureScope(culture)) QorPrefs.Serialize(saved);

        // Parts are joined by a space and use a dot and an ASCII minus, so a decimal comma could
        // not be mistaken for a separator between parts.
        Assert.Equal("-1.5 0.25", Prefs.GetString("v2"));
        Assert.Equal("1.5 -2 0.001", Prefs.GetString("v3"));
        Assert.Equal("0.5 -0.5 0.5 -0.5", Prefs.GetString("q"));
        Assert.Equal("-2.75 3", Prefs.GetString("floats"));
        Assert.Equal("-4 5", Prefs.GetString("ints"));
        foreach (var reader in new[] { culture, "en-US" })
        {
            // Disposed at the end of each pass, so the second reader does not run inside the first
            // one's culture.
            using var _ = new CultureScope(reader);
            var back = new Record();
            QorPrefs.Deserialize(back);
            Assert.Equal((saved.v2, saved.v3, saved.q, saved.big, saved.number), (back.v2, back.v3, back.q, back.big, back.number));
            Assert.Equal(saved.floats, back.floats);
            Assert.Equal(saved.ints, back.ints);
        }
    }

    [Theory]
    [InlineData("-1,5")]          // a decimal comma
    [InlineData("\u22121,5")]     // sv-SE: its minus sign
    [InlineData("\u200E\u22121\u066B5")] // fa-IR: direction mark, minus sign, Arabic decimal separator
    [InlineData("\u061C-1\u066B5")]      // ar-SA
    public void A_number_an_earlier_version_saved_in_the_device_format_still_reads(string text)
    {
        Assert.Equal(-1.5f, QorPrefs.ParseFloat(text));
        // The space still divides the parts while the comma belongs to the number: "-1,5 2" gives
        // -1.5 and 2.
        Assert.Equal(new Vector2(-1.5f, 2f), QorPrefs.StrToVec2(text + " 2"));
    }

    [Theory]
    [MemberData(nameof(Cultures))]
    public void A_guarded_float_keeps_its_value_when_the_device_changes_language(string culture)
    {
        using (new CultureScope(culture)) PrefsHelper.Save("f", -1.5f);
        // 9 is the fallback for a value that fails its check, so getting -1.5 shows that the check
        // does not depend on the language.
        using (new CultureScope("en-US")) Assert.Equal(-1.5f, PrefsHelper.GetFloat("f", 9f));
        using (new CultureScope(culture)) Assert.Equal(-1.5f, PrefsHelper.GetFloat("f", 9f));
    }

    [Fact]
    public void A_float_whose_companion_an_earlier_version_wrote_in_the_device_format_is_kept()
    {
        using var _ = new CultureScope("de-DE");
        Prefs.SetFloat("f", 1.5f);
        // Writes the value and its companion by hand, bypassing PrefsHelper. The companion is the
        // MD5 of the number's text plus the salt, here with the German "1,5" in place of "1.5".
        Prefs.SetString("f_hs", CryptographyHelper.ToMd5("1,5" + PrefsSettings.Current.integritySalt));
        // A companion that was not recognised would give the fallback 9 here.
        Assert.Equal(1.5f, PrefsHelper.GetFloat("f", 9f));
        Assert.Equal(1.5f, PrefsHelper.CheckHash("f", 1.5f));
    }

    [Theory]
    [MemberData(nameof(Cultures))]
    public void Json_numbers_read_and_write_alike_on_every_device(string culture)
    {
        using var _ = new CultureScope(culture);
        // One plain number and two numbers held in strings, since a fraction or a vector is stored
        // as text.
        const string text = "{\"n\":-3,\"f\":\"-1.5\",\"v\":\"1.5 -2 3\"}";
        var root = QorJSON.Parse(text)!;

        Assert.Equal(-3, root["n"]!.AsInt);
        Assert.Equal(-1.5f, root["f"]!.AsFloat);
        Assert.Equal(new Vector3(1.5f, -2, 3), root["v"]!.AsVector3);
        // The plain number stays without quotes and the texts keep theirs; the added spaces are
        // the writer's own layout.
        Assert.Equal("{ \"n\": -3, \"f\": \"-1.5\", \"v\": \"1.5 -2 3\" }", root.ToString());

        // Setting a typed property replaces the text in Value, so the same node can hold a float,
        // an integer and a vector in turn.
        var d = new QorJSONData { AsFloat = -0.25f };
        Assert.Equal("-0.25", d.Value);
        d.AsInt = -12;
        Assert.Equal("-12", d.Value);
        d.AsVector2 = new Vector2(-1.5f, 2.5f);
        Assert.Equal("-1.5 2.5", d.Value);
        Assert.Equal(new Vector2(-1.5f, 2.5f), d.AsVector2);
    }
}
