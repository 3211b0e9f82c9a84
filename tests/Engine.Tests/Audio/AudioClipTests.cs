/*
 * Checks that audio clips are found by name and that rate, channels and length are read from WAV
 * and OGG Vorbis headers. One test reads the sounds shipped beside the test binaries; the others
 * write tiny files into a temp folder with a sounds directory. The writers at the end build just
 * enough of each format by hand for the header values to be known exactly.
 */
using System.Buffers.Binary;
using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioClipTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kestrova-clips-" + Guid.NewGuid().ToString("N"));

    public AudioClipTests() => Directory.CreateDirectory(Path.Combine(_root, "sounds"));
    public void Dispose() => Directory.Delete(_root, true);

    [Theory]
    [InlineData("click")]
    [InlineData("hit")]
    [InlineData("death")]
    [InlineData("coin")]
    [InlineData("wave_start")]
    [InlineData("victory")]
    [InlineData("defeat")]
    [InlineData("main_theme")]
    public void The_shipped_sounds_load_by_name_as_small_mono_clips(string name)
    {
        // These files come from the content folder in the test output directory, not from the temp
        // root.
        var clip = AudioClip.Load(Path.Combine(AppContext.BaseDirectory, "content"), name);
        Assert.Equal(name, clip.name);
        Assert.Equal($"sounds/{name}.wav", clip.path);
        Assert.Equal(22050, clip.frequency);
        Assert.Equal(1, clip.channels);
        Assert.True(clip.length > 0.02f);
        // The theme is the one long piece; every other sound must stay under two seconds.
        if (name == "main_theme") Assert.InRange(clip.length, 20f, 30f);
        else Assert.True(clip.length < 2f);
        Assert.True(new FileInfo(clip.fullPath).Length < 1_500_000);
    }

    [Fact]
    public void A_wav_header_gives_the_length_and_a_bare_name_prefers_wav_over_ogg()
    {
        // Both files share a bare name but differ in channels and rate, so the result shows which
        // one was read. The WAV lasts 4000 frames / 8000 per second = 0.5 seconds.
        WriteWav(Path.Combine(_root, "sounds", "beep.wav"), rate: 8000, channels: 2, frames: 4000);
        WriteOgg(Path.Combine(_root, "sounds", "beep.ogg"), rate: 44100, channels: 1, granule: 44100);
        var clip = AudioClip.Load(_root, "beep");
        Assert.Equal("sounds/beep.wav", clip.path);
        Assert.Equal(2, clip.channels);
        Assert.Equal(4000, clip.samples);
        Assert.Equal(0.5f, clip.length);
    }

    [Fact]
    public void An_ogg_vorbis_header_and_last_page_give_the_length()
    {
        // The granule position of the last page is the count of samples per channel up to the end,
        // so 66150 / 22050 = 3 seconds.
        WriteOgg(Path.Combine(_root, "sounds", "theme.ogg"), rate: 22050, channels: 2, granule: 22050 * 3);
        // A path with folder and extension is taken as well as a bare name.
        var clip = AudioClip.Load(_root, "sounds/theme.ogg");
        Assert.Equal(22050, clip.frequency);
        Assert.Equal(2, clip.channels);
        Assert.Equal(3f, clip.length);
    }

    [Fact]
    public void Missing_broken_and_escaping_paths_fail_with_the_name()
    {
        var missing = Assert.Throws<FileNotFoundException>(() => AudioClip.Load(_root, "roar"));
        Assert.Contains("'roar'", missing.Message);
        Assert.Contains("sounds/roar.wav", missing.Message);

        // The file exists but has no RIFF header, which must give a different exception from a
        // missing file.
        File.WriteAllText(Path.Combine(_root, "sounds", "junk.wav"), "not a wave file");
        var broken = Assert.Throws<InvalidDataException>(() => AudioClip.Load(_root, "junk"));
        Assert.Contains("junk.wav", broken.Message);

        Assert.Throws<ArgumentException>(() => AudioClip.Load(_root, "../../etc/passwd.wav"));
        Assert.Throws<ArgumentException>(() => AudioClip.Load(_root, "/etc/passwd.wav"));
    }

    private static void WriteWav(string path, int rate, int channels, int frames)
    {
        // Samples are 16 bits, so a frame takes two bytes per channel.
        int data = frames * channels * 2;
        var b = new byte[44 + data];
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out its own first 8 bytes: the 44-byte header less 8 is 36, plus
        // the samples.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + data);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        // A format block of 16 bytes followed by format tag 1 means plain PCM.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), data);
        File.WriteAllBytes(path, b);
    }

    /// <summary>Two OGG pages: the Vorbis identification header, then a last page carrying the end position.</summary>
    private static void WriteOgg(string path, int rate, int channels, long granule)
    {
        // Vorbis identification header: packet type 1, the word vorbis, channels at byte 11 and
        // rate at byte 12. The remaining fields stay zero.
        var id = new byte[30];
        id[0] = 1;
        "vorbis"u8.CopyTo(id.AsSpan(1));
        id[11] = (byte)channels;
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), rate);
        using var fs = File.Create(path);
        WritePage(fs, 0, id);
        WritePage(fs, granule, new byte[10]);
    }

    private static void WritePage(Stream s, long granule, byte[] packet)
    {
        // A page header is 27 bytes plus one length byte per segment. There is one segment here,
        // so a packet must be shorter than 255 bytes.
        var h = new byte[28];
        "OggS"u8.CopyTo(h);
        BinaryPrimitives.WriteInt64LittleEndian(h.AsSpan(6), granule);
        h[26] = 1;
        h[27] = (byte)packet.Length;
        s.Write(h);
        s.Write(packet);
    }
}
