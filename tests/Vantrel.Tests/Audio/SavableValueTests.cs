/*
 * Pins down how SavableValue keeps a bool or float in Prefs: as Base64 text of a fixed binary
 * record, compared here byte for byte. Tests either let SavableValue write and decode the result
 * through Stored, or plant a record first and check what is read from it. Both go through the same
 * Prefs key, so a second instance on that key stands for a restart. The hex constants are the
 * reference for both directions, and the damaged records are derived from them.
 */
using Vantrel.Audio;

namespace Vantrel.Tests.Audio;

public class SavableValueTests : EngineFixture
{
    // The stored records written out byte by byte from the published layout.
    private const string TrueRecordHex =
        "00" + "01000000" + "FFFFFFFF" + "01000000" + "00000000" +
        "04" + "01000000" + "0E" + "53797374656D2E426F6F6C65616E" + "01000000" + "07" + "6D5F76616C7565" + "00" + "01" + "01" + "0B";

    /// <summary>
    /// Holds 0.85, the default used for this key in the tests. The record is 55 bytes long, with
    /// the four value bytes at offset 50, lowest byte first, and one closing byte after them.
    /// </summary>
    private const string MusicVolumeRecordHex =
        "00" + "01000000" + "FFFFFFFF" + "01000000" + "00000000" +
        "04" + "01000000" + "0D" + "53797374656D2E53696E676C65" + "01000000" + "07" + "6D5F76616C7565" + "00" + "0B" + "9A99593F" + "0B";

    private byte[] Stored(string key) => Convert.FromBase64String(Prefs.GetString(key));

    [Fact]
    public void A_first_read_writes_the_default_record_and_returns_it()
    {
        var music = new SavableValue<float>("SoundManager.musicVolume", 0.85f);
        var sound = new SavableValue<bool>("SoundManager.soundEnabled", true);

        // The reads must come before the Prefs checks, because the stored records are expected as
        // their result.
        Assert.Equal(0.85f, music.value);
        Assert.True(sound.value);

        // Base64 turns each started group of 3 bytes into 4 characters: 55 bytes make 19 groups
        // and 76 characters, and the 53 bytes of the bool record make 18 groups and 72.
        Assert.Equal(76, Prefs.GetString("SoundManager.musicVolume").Length);
        Assert.Equal(Convert.FromHexString(MusicVolumeRecordHex), Stored("SoundManager.musicVolume"));
        Assert.Equal(72, Prefs.GetString("SoundManager.soundEnabled").Length);
        Assert.Equal(Convert.FromHexString(TrueRecordHex), Stored("SoundManager.soundEnabled"));
    }

    [Fact]
    public void Written_values_read_back_after_a_restart()
    {
        new SavableValue<bool>("SoundManager.musicEnabled", true).value = false;
        new SavableValue<float>("SoundManager.soundVolume", 1f).value = 0.0001f;

        Assert.False(new SavableValue<bool>("SoundManager.musicEnabled", true).value);
        Assert.Equal(0.0001f, new SavableValue<float>("SoundManager.soundVolume", 1f).value);
        // Bytes 50 to 53 are the float itself, so this checks the exact bits of 0.0001 and not a
        // rounded text form.
        Assert.Equal(Convert.FromHexString("17B7D138"), Stored("SoundManager.soundVolume")[50..54]);
        // Assigning puts the text into Prefs but does not trigger a save; that stays with the
        // caller.
        Assert.Equal(0, Prefs.SaveCount);
    }

    [Theory]
    [InlineData("SoundManager.musicVolume")]
    public void An_empty_stored_text_reads_as_zero_not_the_default(string key)
    {
        Prefs.SetString(key, "");
        // The defaults 0.85 and true differ from the expected 0 and false, so a fallback to the
        // default would be noticed.
        Assert.Equal(0f, new SavableValue<float>(key, 0.85f).value);
        Prefs.SetString("b", "");
        Assert.False(new SavableValue<bool>("b", true).value);
    }

    [Fact]
    public void Every_assignment_writes_and_raises_even_with_the_same_value()
    {
        var v = new SavableValue<bool>("SoundManager.soundEnabled", true);
        int raised = 0;
        v.OnChanged += () => raised++;
        v.value = true;
        // With the key deleted in between, its presence at the end can only come from the second
        // assignment, even though the value did not change.
        Prefs.DeleteKey("SoundManager.soundEnabled");
        v.value = true;
        Assert.Equal(2, raised);
        Assert.True(Prefs.HasKey("SoundManager.soundEnabled"));
    }

    [Fact]
    public void A_write_before_the_first_read_keeps_the_default_as_the_previous_value()
    {
        // The stored 0.85, the default 0.3 and the new 0.5 all differ, so prevValue shows its
        // source: assigning does not load the stored record first.
        Prefs.SetString("v", Convert.ToBase64String(Convert.FromHexString(MusicVolumeRecordHex)));
        var v = new SavableValue<float>("v", 0.3f);
        v.value = 0.5f;
        Assert.Equal(0.3f, v.prevValue);
        Assert.Equal(0.5f, v.value);
    }

    /// <summary>
    /// Each row breaks one thing. The replacements keep the byte count, so the length prefixes stay
    /// right and only the type name or the value is at fault.
    /// </summary>
    public static TheoryData<string> Unexpected => new()
    {
        "not base64 at all!",
        Convert.ToBase64String([1, 2, 3]),
        Convert.ToBase64String(Convert.FromHexString(TrueRecordHex)),          // a bool record under a float key
        Convert.ToBase64String(Convert.FromHexString("01" + MusicVolumeRecordHex[2..])), // wrong record type
        Convert.ToBase64String(Convert.FromHexString(MusicVolumeRecordHex.Replace("53696E676C65", "446F75626C65"))), // System.Double
        Convert.ToBase64String(Convert.FromHexString(MusicVolumeRecordHex + "00")),   // trailing byte
        Convert.ToBase64String(Convert.FromHexString(MusicVolumeRecordHex.Replace("9A99593F", "0000C07F"))), // NaN
    };

    [Theory]
    [MemberData(nameof(Unexpected))]
    public void Anything_unexpected_reads_as_the_default_with_a_warning_and_is_replaced(string stored)
    {
        Prefs.SetString("SoundManager.musicVolume", stored);

        Assert.Equal(0.85f, new SavableValue<float>("SoundManager.musicVolume", 0.85f).value);

        // One warning per bad record, and the default is written over it, so the next read finds a
        // valid record.
        Assert.Single(Warnings);
        Assert.Equal(Convert.FromHexString(MusicVolumeRecordHex), Stored("SoundManager.musicVolume"));
    }

    [Fact]
    public void A_bool_value_byte_other_than_0_or_1_is_refused()
    {
        // Cutting four hex digits removes the value byte and the closing byte, which are then put
        // back with 2 as the value. The default is false so that reading 2 as true would fail the
        // test.
        Prefs.SetString("s", Convert.ToBase64String(Convert.FromHexString(TrueRecordHex[..^4] + "02" + "0B")));
        Assert.False(new SavableValue<bool>("s", false).value);
        Assert.Single(Warnings);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void An_empty_key_is_refused(string? key)
    {
        var e = Assert.Throws<ArgumentException>(() => new SavableValue<bool>(key!, true));
        // Only the start is compared, because ArgumentException can append the parameter name to
        // its message.
        Assert.StartsWith("empty prefsPath in saveableValue", e.Message);
    }

    [Fact]
    public void Only_bool_and_float_are_stored()
    {
        // The type is rejected in the constructor, before any value is read or written.
        Assert.Throws<NotSupportedException>(() => new SavableValue<int>("k", 1));
    }
}
