/*
 * Computes sound samples at Rate per second. Oscillators take phase in cycles, not radians, so a
 * whole unit is one period. AddTone advances such a phase sample by sample, feeds it to the given
 * wave function and mixes the result into the caller's array, so repeated calls layer tones
 * without limiting the sum. Only LowPass keeps state between calls, so each signal needs its own
 * instance, stepped in sample order.
 */
namespace SoundGen;

/// <summary>Small building blocks: oscillators, envelopes, a one-pole filter, note frequencies.</summary>
public static class Synth
{
    public const int Rate = Program.Rate;

    public static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    /// <summary>
    /// Note 69 gives 440 Hz and every 12 notes double it, so 81 gives 880.
    /// </summary>
    public static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    public static float Sine(double phase) => (float)Math.Sin(phase * 2 * Math.PI);
    public static float Square(double phase, float duty = 0.5f) => phase - Math.Floor(phase) < duty ? 1f : -1f;
    public static float Triangle(double phase)
    {
        double p = phase - Math.Floor(phase);
        return (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p);
    }
    /// <summary>
    /// Starts at 0 and climbs towards 1, then drops to -1 at phase 0.5.
    /// </summary>
    public static float Saw(double phase) => (float)(2 * (phase - Math.Floor(phase + 0.5)));

    /// <summary>Attack then exponential decay; t in seconds.</summary>
    public static float Env(float t, float attack, float decay) =>
        t < 0f ? 0f : t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>Linear attack, hold at 1, linear release ending at <paramref name="length"/>.</summary>
    public static float Gate(float t, float length, float attack, float release)
    {
        if (t < 0f || t > length) return 0f;
        if (t < attack) return t / attack;
        if (t > length - release) return MathF.Max(0f, (length - t) / release);
        return 1f;
    }

    /// <summary>A one-pole low-pass filter step.</summary>
    public sealed class LowPass(float cutoff)
    {
        private float _y;
        public float Cutoff = cutoff;
        public float Step(float x)
        {
            // Recomputed on every step, so a change to Cutoff takes effect on the next sample.
            float a = 1f - MathF.Exp(-2f * MathF.PI * Cutoff / Rate);
            _y += a * (x - _y);
            return _y;
        }
    }

    /// <summary>Adds a plucked/enveloped tone into a buffer, wrapping past the end (for seamless loops).</summary>
    public static void AddTone(float[] buf, float start, float length, float freq, float amp, Func<double, float> wave,
        float attack = 0.005f, float release = 0.08f, bool wrap = false, float vibrato = 0f)
    {
        // The release comes after length, so the tone occupies length + release seconds.
        int s0 = (int)(start * Rate), n = (int)((length + release) * Rate);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float env = t < attack ? t / attack : t < length ? 1f : MathF.Max(0f, 1f - (t - length) / release);
            float f = freq * (1f + vibrato * MathF.Sin(2f * MathF.PI * 5.5f * t));
            // Summing per-sample increments keeps the wave continuous while vibrato shifts f;
            // computing f * t would make the phase jump.
            phase += f / Rate;
            int at = s0 + i;
            // With wrap, a tail past the end lands on the start of the loop; otherwise it is cut
            // off.
            if (wrap) at %= buf.Length;
            else if (at >= buf.Length) break;
            buf[at] += wave(phase) * env * amp;
        }
    }
}
