/*
 * Generates the sounds one after another from a table of names and generator functions, and writes
 * each to its own WAV file. Main settles the output folder first, then for each entry calls the
 * generator, fades the end of an effect, and hands the samples to Wav.Write. Wav scales them to a
 * common peak and builds the whole file in memory before saving it. Samples stay floats until that
 * last step, so generators may go beyond the range of -1 to 1.
 */
using System.Buffers.Binary;

namespace SoundGen;

/// <summary>
/// Synthesises the game's sound effects and its music loop as 16-bit mono WAV files at 22050 Hz.
/// Everything is seeded, so a run always writes the same bytes.
/// usage: SoundGen [OUTPUT_FOLDER]   (default: content/sounds of the repository it runs in)
/// </summary>
public static class Program
{
    public const int Rate = 22050;

    public static int Main(string[] args)
    {
        string output;
        try { output = args.Length > 0 ? Path.GetFullPath(args[0]) : DefaultOutput(); }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"SoundGen: {e.Message}");
            return 2;
        }
        Directory.CreateDirectory(output);
        // The name becomes the file name, and the loop below also compares it with "main_theme" to
        // decide on the fade, so renaming that entry means changing both places.
        var sounds = new (string name, Func<float[]> make)[]
        {
            ("click", Sfx.Click),
            ("hit", Sfx.Hit),
            ("death", Sfx.Death),
            ("coin", Sfx.Coin),
            ("wave_start", Sfx.WaveStart),
            ("victory", Sfx.Victory),
            ("defeat", Sfx.Defeat),
            ("energy_collect", Sfx.EnergyCollect),
            ("explosion", Sfx.Explosion),
            ("card", Sfx.Card),
            ("unlock", Sfx.Unlock),
            ("buff_unlocked", Sfx.BuffUnlocked),
            ("card_summon", Sfx.CardSummon),
            ("card_move", Sfx.CardMove),
            ("card_drop", Sfx.CardDrop),
            ("main_theme", Music.MainTheme),
        };
        long total = 0;
        foreach (var (name, make) in sounds)
        {
            var path = Path.Combine(output, name + ".wav");
            var samples = make();
            // effects end in silence; the music loop must not, or its seam would dip
            if (name != "main_theme") FadeOut(samples, 0.006f);
            // Comes after the fade, so the peak is measured on the samples that are really
            // written.
            Wav.Write(path, samples, Rate);
            var size = new FileInfo(path).Length;
            total += size;
            Console.WriteLine($"{name}.wav  {samples.Length / (double)Rate:0.00} s  {size / 1024.0:0.0} KiB");
        }
        Console.WriteLine($"{sounds.Length} files, {total / 1024.0:0.0} KiB in {output}");
        return 0;
    }

    /// <summary>
    /// Scales the tail in place, working backwards from the last sample, which becomes exactly 0.
    /// At 0.006 s, n is 132, so the factors going back are 0, 1/132, 2/132 and so on up to 131/132.
    /// A buffer shorter than the fade is faded over its whole length.
    /// </summary>
    private static void FadeOut(float[] samples, float seconds)
    {
        int n = Math.Min(samples.Length, (int)(seconds * Rate));
        for (int i = 0; i < n; i++) samples[samples.Length - 1 - i] *= i / (float)n;
    }

    /// <summary>
    /// Climbs from the current directory towards the root until a folder holds the solution file,
    /// so it works from any subfolder of the repository. If none does, the exception makes Main
    /// exit with 2.
    /// </summary>
    private static string DefaultOutput()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kestrova.sln"))) return Path.Combine(dir.FullName, "content", "sounds");
        throw new InvalidOperationException("run it inside the repository, or give the output folder");
    }
}

/// <summary>16-bit PCM mono RIFF/WAVE writer; peaks are normalised to 0.85 of full scale.</summary>
public static class Wav
{
    public static void Write(string path, float[] samples, int rate)
    {
        float peak = 0f;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        // Each sound gets its own gain, so levels set in a generator only balance its layers
        // against each other and not one file against another. A peak of 0.5 gives a gain of 1.7;
        // pure silence gets 0 to avoid dividing by zero.
        float gain = peak > 0f ? 0.85f / peak : 0f;
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var b = bytes.AsSpan();
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out its own 8-byte prefix, hence 44 - 8 = 36 plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(b[8..]);
        "fmt "u8.CopyTo(b[12..]);
        // Size of the format fields that follow, up to the "data" tag.
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(b[20..], 1);        // PCM
        BinaryPrimitives.WriteInt16LittleEndian(b[22..], 1);        // mono
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], rate * 2); // bytes per second
        BinaryPrimitives.WriteInt16LittleEndian(b[32..], 2);        // block align
        // Bits per sample; the 2-byte block align, the byte rate and dataBytes must change with
        // it.
        BinaryPrimitives.WriteInt16LittleEndian(b[34..], 16);
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            // The loudest sample lands at 0.85 * 32767, rounded to 27852.
            var v = (short)Math.Clamp(Math.Round(samples[i] * gain * 32767f), short.MinValue, short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(b[(44 + i * 2)..], v);
        }
        File.WriteAllBytes(path, bytes);
    }
}
