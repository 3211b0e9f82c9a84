using static SoundGen.Synth;

namespace SoundGen;

/// <summary>The lobby's music: 24 seconds (12 bars at 120 beats a minute) that loop without a seam.</summary>
public static class Music
{
    private const float Beat = 0.5f;
    private const float Bar = 4 * Beat;

    public static float[] MainTheme()
    {
        var b = Buffer(12 * Bar);
        // A minor, F, C, G, three times; the last round resolves back to the first bar when it loops
        int[] roots = { 57, 53, 48, 55 };
        int[][] chords = { new[] { 0, 3, 7 }, new[] { 0, 4, 7 }, new[] { 0, 4, 7 }, new[] { 0, 4, 7 } };
        for (int bar = 0; bar < 12; bar++)
        {
            int c = bar % 4;
            float t0 = bar * Bar;
            int root = roots[c];
            // soft pad: the chord an octave up, held for the bar
            foreach (var iv in chords[c])
                AddTone(b, t0, Bar - 0.1f, Hz(root + 12 + iv), 0.06f, p => Triangle(p) * 0.6f + Sine(p * 2) * 0.4f,
                    attack: 0.25f, release: 0.4f, wrap: true, vibrato: 0.002f);
            // bass on every beat, the fifth on the off-beats of the last half
            for (int beat = 0; beat < 4; beat++)
            {
                int note = root - 12 + (beat == 3 ? 7 : 0);
                AddTone(b, t0 + beat * Beat, Beat * 0.7f, Hz(note), 0.22f, Triangle, attack: 0.005f, release: 0.08f, wrap: true);
            }
        }
        Melody(b);
        Drums(b);
        return b;
    }

    private static void Melody(float[] b)
    {
        // pentatonic phrases on A minor (A C D E G); 0 = rest; each entry one eighth note
        int[] phrase1 = { 69, 0, 72, 74, 76, 0, 74, 72, 69, 0, 67, 69, 72, 0, 0, 0 };
        int[] phrase2 = { 76, 0, 79, 76, 74, 0, 72, 74, 76, 0, 74, 72, 69, 0, 0, 0 };
        int[] phrase3 = { 81, 0, 79, 76, 79, 0, 76, 74, 72, 74, 76, 0, 69, 0, 0, 0 };
        int[][] song = { phrase1, phrase2, phrase1, phrase3, phrase2, phrase3 };
        const float eighth = Beat / 2f;
        // the melody enters after the first round of chords
        float start = 4 * Bar;
        for (int p = 0; p < 4; p++)
        {
            var phrase = song[p % song.Length];
            for (int i = 0; i < phrase.Length; i++)
            {
                if (phrase[i] == 0) continue;
                float at = start + (p * phrase.Length + i) * eighth;
                AddTone(b, at, eighth * 0.8f, Hz(phrase[i]), 0.14f, ph => Square(ph, 0.25f) * 0.5f + Sine(ph) * 0.5f,
                    attack: 0.004f, release: 0.12f, wrap: true, vibrato: 0.003f);
            }
        }
    }

    private static void Drums(float[] b)
    {
        var rng = new Random(21);
        int bars = (int)(b.Length / (Bar * Rate));
        for (int bar = 0; bar < bars; bar++)
        {
            float t0 = bar * Bar;
            for (int beat = 0; beat < 4; beat++)
            {
                float at = t0 + beat * Beat;
                if (beat % 2 == 0) Kick(b, at);
                else Snare(b, at, rng);
                Hat(b, at + Beat / 2f, rng);
            }
        }
    }

    private static void Kick(float[] b, float at)
    {
        int s0 = (int)(at * Rate), n = (int)(0.18f * Rate);
        double ph = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            ph += (120f * MathF.Exp(-t * 25f) + 45f) / Rate;
            b[(s0 + i) % b.Length] += Sine(ph) * Env(t, 0.002f, 0.06f) * 0.3f;
        }
    }

    private static void Snare(float[] b, float at, Random rng)
    {
        int s0 = (int)(at * Rate), n = (int)(0.12f * Rate);
        var lp = new LowPass(4000f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            b[(s0 + i) % b.Length] += lp.Step(rng.NextSingle() * 2f - 1f) * Env(t, 0.001f, 0.035f) * 0.12f;
        }
    }

    private static void Hat(float[] b, float at, Random rng)
    {
        int s0 = (int)(at * Rate), n = (int)(0.04f * Rate);
        float prev = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float x = rng.NextSingle() * 2f - 1f;
            b[(s0 + i) % b.Length] += (x - prev) * Env(t, 0.001f, 0.01f) * 0.05f;
            prev = x;
        }
    }
}
