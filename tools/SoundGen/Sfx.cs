/*
 * Builds each effect as a new array of mono samples that Program.Main then fades and saves. Some
 * effects compute every sample in a loop, multiplying a tone or noise by an envelope; others layer
 * notes into a buffer with AddTone. In the loops, ph counts cycles and grows by frequency / Rate
 * per sample, so a gliding pitch does not make the wave jump. Effects with noise create their own
 * Random with a fixed seed, so changing one leaves the noise of the others as it was. Levels
 * matter only within an effect, because Wav.Write normalises the peak.
 */
using static SoundGen.Synth;

namespace SoundGen;

/// <summary>The short effects, each under two seconds.</summary>
public static class Sfx
{
    public static float[] Click()
    {
        var b = Buffer(0.05f);
        double ph = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            // The pitch slides from 1900 Hz to about 1450 Hz over the 0.05 s of the buffer.
            ph += (1900f - 9000f * t) / Rate;
            b[i] = Sine(ph) * Env(t, 0.001f, 0.012f);
        }
        return b;
    }

    /// <summary>
    /// Mixes a short burst of dulled noise, the impact, with a falling low tone that lasts a little
    /// longer and gives it body.
    /// </summary>
    public static float[] Hit()
    {
        var rng = new Random(11);
        var b = Buffer(0.16f);
        var lp = new LowPass(2500f);
        double ph = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            // Starts at 210 + 70 = 280 Hz and drops quickly towards 70 Hz, reaching about 92 Hz by
            // the end.
            ph += (210f * MathF.Exp(-t * 14f) + 70f) / Rate;
            float noise = lp.Step(rng.NextSingle() * 2f - 1f) * Env(t, 0.001f, 0.03f);
            b[i] = noise * 0.9f + Sine(ph) * Env(t, 0.002f, 0.05f);
        }
        return b;
    }

    public static float[] Death()
    {
        var rng = new Random(12);
        var b = Buffer(0.5f);
        var lp = new LowPass(1200f);
        double ph = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            // The pitch is divided by four every 0.45 s: 440 Hz at the start, 220 Hz at 0.225 s
            // and 110 Hz at 0.45 s.
            ph += 440f * MathF.Pow(0.25f, t / 0.45f) / Rate;
            float tone = Square(ph, 0.35f) * 0.5f;
            float noise = lp.Step(rng.NextSingle() * 2f - 1f) * 0.4f;
            // Tone and noise share one envelope, so they die away together.
            b[i] = (tone + noise) * Env(t, 0.005f, 0.16f);
        }
        return b;
    }

    public static float[] Coin()
    {
        var b = Buffer(0.32f);
        AddTone(b, 0f, 0.06f, Hz(83), 0.6f, p => Square(p, 0.25f) * 0.5f + Sine(p) * 0.5f, release: 0.02f);
        // Starts at 0.06 s, just as the length given to the first note runs out, so the pair
        // sounds as one quick upward step.
        AddTone(b, 0.06f, 0.12f, Hz(88), 0.6f, p => Square(p, 0.25f) * 0.5f + Sine(p) * 0.5f, release: 0.12f);
        return b;
    }

    public static float[] WaveStart()
    {
        var b = Buffer(0.9f);
        // Shared by both horn notes, so that they keep the same timbre.
        Func<double, float> horn = p => Saw(p) * 0.5f + Sine(p) * 0.5f;
        AddTone(b, 0f, 0.18f, Hz(60), 0.5f, horn, attack: 0.02f, release: 0.05f, vibrato: 0.004f);
        AddTone(b, 0.2f, 0.5f, Hz(67), 0.55f, horn, attack: 0.02f, release: 0.2f, vibrato: 0.006f);
        AddTone(b, 0.2f, 0.5f, Hz(55), 0.3f, Triangle, attack: 0.02f, release: 0.2f);
        // Runs last because it filters the whole buffer; a layer added after it would keep its
        // harsh edge.
        Soften(b, 3000f);
        return b;
    }

    /// <summary>
    /// Plays four notes 0.12 s apart, at 0, 0.12, 0.24 and 0.36 s, then the same four together as a
    /// chord from 0.5 s, with a low note beneath them.
    /// </summary>
    public static float[] Victory()
    {
        var b = Buffer(1.7f);
        int[] notes = { 72, 76, 79, 84 };
        for (int i = 0; i < notes.Length; i++)
            AddTone(b, i * 0.12f, 0.1f, Hz(notes[i]), 0.45f, p => Square(p, 0.3f), release: 0.06f);
        foreach (var n in new[] { 72, 76, 79, 84 })
            AddTone(b, 0.5f, 0.8f, Hz(n), 0.22f, p => Triangle(p) * 0.7f + Sine(p) * 0.3f, attack: 0.01f, release: 0.35f, vibrato: 0.003f);
        AddTone(b, 0.5f, 0.8f, Hz(48), 0.35f, Triangle, release: 0.35f);
        Soften(b, 4500f);
        return b;
    }

    /// <summary>
    /// Three falling notes start 0.28 s apart, and the two closing notes enter at 3 * 0.28 = 0.84
    /// s, where a fourth would have come. Changing the spacing means moving that start as well.
    /// </summary>
    public static float[] Defeat()
    {
        var b = Buffer(1.6f);
        int[] notes = { 67, 63, 60 };
        for (int i = 0; i < notes.Length; i++)
            AddTone(b, i * 0.28f, 0.24f, Hz(notes[i]), 0.4f, p => Square(p, 0.4f) * 0.6f + Triangle(p) * 0.4f, attack: 0.01f, release: 0.1f);
        AddTone(b, 0.84f, 0.5f, Hz(55), 0.4f, Triangle, attack: 0.01f, release: 0.25f, vibrato: 0.01f);
        AddTone(b, 0.84f, 0.5f, Hz(36), 0.4f, Sine, attack: 0.01f, release: 0.25f);
        Soften(b, 2500f);
        return b;
    }

    public static float[] EnergyCollect()
    {
        var b = Buffer(0.35f);
        double ph = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            // Rises from 600 Hz to 3000 Hz; the 0.35 is the buffer's length, so the two must be
            // changed together.
            ph += (600f + 2400f * t / 0.35f) / Rate;
            // Swings the volume between 0.2 and 1.0 thirty times a second, which gives the
            // shimmer.
            float trem = 0.6f + 0.4f * MathF.Sin(2f * MathF.PI * 30f * t);
            b[i] = (Sine(ph) * 0.7f + Sine(ph * 2) * 0.3f) * trem * Env(t, 0.01f, 0.12f);
        }
        return b;
    }

    public static float[] Explosion()
    {
        var rng = new Random(13);
        var b = Buffer(0.9f);
        var lp = new LowPass(1800f);
        double ph = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            // Replaces the cutoff given to the constructor before the first sample is filtered. It
            // falls from 1950 Hz towards 150 Hz, so the blast opens bright and ends as a rumble.
            lp.Cutoff = 1800f * MathF.Exp(-t * 3f) + 150f;
            float noise = lp.Step(rng.NextSingle() * 2f - 1f) * Env(t, 0.002f, 0.25f);
            // The low tone under the noise sinks from 125 Hz towards 35 Hz.
            ph += (90f * MathF.Exp(-t * 4f) + 35f) / Rate;
            b[i] = noise * 1.2f + Sine(ph) * Env(t, 0.003f, 0.2f) * 0.8f;
        }
        return b;
    }

    public static float[] Card()
    {
        var rng = new Random(14);
        var b = Buffer(0.2f);
        var lp = new LowPass(800f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            // Climbs from 800 Hz to 5800 Hz over the 0.2 s buffer. As the low-passed part is
            // subtracted below, a rising cutoff takes away more of the lows and the swish seems to
            // move upwards.
            lp.Cutoff = 800f + 5000f * t / 0.2f;
            float x = rng.NextSingle() * 2f - 1f;
            float band = x - lp.Step(x);
            b[i] = band * Gate(t, 0.2f, 0.05f, 0.12f);
        }
        return b;
    }

    public static float[] Unlock()
    {
        var b = Buffer(0.8f);
        int[] notes = { 76, 79, 83, 88 };
        // Notes start 0.07 s apart but have a release of 0.4 s, so they ring into each other like
        // a chime.
        for (int i = 0; i < notes.Length; i++)
            AddTone(b, i * 0.07f, 0.08f, Hz(notes[i]), 0.35f, p => Sine(p) * 0.7f + Triangle(p * 2) * 0.3f, release: 0.4f);
        return b;
    }

    /// <summary>A base upgrade's new buff: two quick rising notes with a bright overtone, shorter than a hero unlock.</summary>
    public static float[] BuffUnlocked()
    {
        var b = Buffer(0.45f);
        int[] notes = { 81, 88 };
        for (int i = 0; i < notes.Length; i++)
            AddTone(b, i * 0.06f, 0.07f, Hz(notes[i]), 0.3f, p => Sine(p) * 0.6f + Sine(p * 3) * 0.15f + Triangle(p) * 0.25f, release: 0.25f);
        return b;
    }

    /// <summary>A summoned card turning face up: a soft rising sweep under a bright chime.</summary>
    public static float[] CardSummon()
    {
        var rng = new Random(15);
        var b = Buffer(0.55f);
        var lp = new LowPass(600f);
        // The sweep fills only the first 0.25 s of the buffer; the chime starts at 0.2 s and
        // overlaps its end.
        for (int i = 0; i < (int)(0.25f * Rate); i++)
        {
            float t = i / (float)Rate;
            lp.Cutoff = 600f + 6000f * t / 0.25f;
            float x = rng.NextSingle() * 2f - 1f;
            b[i] += (x - lp.Step(x)) * 0.45f * Gate(t, 0.25f, 0.12f, 0.1f);
        }
        int[] notes = { 84, 91 };
        for (int n = 0; n < notes.Length; n++)
            AddTone(b, 0.2f + n * 0.05f, 0.06f, Hz(notes[n]), 0.28f, p => Sine(p) * 0.7f + Sine(p * 2) * 0.2f, release: 0.25f);
        return b;
    }

    /// <summary>A card sliding across the table: a short, quiet brush of filtered noise.</summary>
    public static float[] CardMove()
    {
        var rng = new Random(16);
        var b = Buffer(0.12f);
        var lp = new LowPass(3000f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            float x = rng.NextSingle() * 2f - 1f;
            // Only 60% of the low-passed signal is removed, so about 0.4 of the lows stay and the
            // brush sounds fuller than a pure high-pass would.
            float band = x - lp.Step(x) * 0.6f;
            b[i] = band * 0.35f * Gate(t, 0.12f, 0.03f, 0.07f);
        }
        Soften(b, 5000f);
        return b;
    }

    /// <summary>A card landing on the pile: a low thump with a papery tick.</summary>
    public static float[] CardDrop()
    {
        var rng = new Random(17);
        var b = Buffer(0.18f);
        var lp = new LowPass(1800f);
        double ph = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            // The thump falls from 220 Hz towards 60 Hz.
            ph += (160f * MathF.Exp(-t * 25f) + 60f) / Rate;
            // The noise decays much faster than the thump, so it is heard only as a tick at the
            // start.
            float tick = lp.Step(rng.NextSingle() * 2f - 1f) * Env(t, 0.001f, 0.015f);
            b[i] = Sine(ph) * 0.6f * Env(t, 0.002f, 0.06f) + tick * 0.5f;
        }
        return b;
    }

    /// <summary>
    /// Low-passes a finished mix in place. The filter is new for each call, so nothing carries over
    /// from one effect to the next, and samples must go through it in time order because each
    /// output depends on the earlier ones.
    /// </summary>
    private static void Soften(float[] b, float cutoff)
    {
        var lp = new LowPass(cutoff);
        for (int i = 0; i < b.Length; i++) b[i] = lp.Step(b[i]);
    }
}
