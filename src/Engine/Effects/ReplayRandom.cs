/*
 * Keeps 55 numbers in a ring, slots 1 to 55 of an array whose slot 0 stays unused, and two read
 * positions 21 slots apart. Reseed refills the ring in place and rewinds both positions. Each draw
 * runs through InternalSample, which overwrites a slot, so the number of earlier draws decides
 * what comes next.
 */
namespace Engine;

/// <summary>
/// The numbers <c>new Random(seed)</c> gives (the runtime's seeded subtractive generator), from a generator that
/// starts over from a seed in place: a particle system with a fixed seed replays its sequence on every play
/// without making a generator each time.
/// </summary>
public sealed class ReplayRandom : Random
{
    private readonly int[] _seedArray = new int[56];
    private int _inext;
    private int _inextp;

    public ReplayRandom(int seed) => Reseed(seed);

    /// <summary>Starts the sequence of <paramref name="seed"/> over.</summary>
    public void Reseed(int seed)
    {
        var seedArray = _seedArray;
        // Math.Abs throws on int.MinValue, hence the substitute; a seed and its negative give the
        // same sequence.
        int subtraction = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
        int mj = 161803398 - subtraction;
        seedArray[55] = mj;
        int mk = 1;
        int ii = 0;
        for (int i = 1; i < 55; i++)
        {
            // Steps of 21 modulo 55 (21, 42, 8, ...) reach each slot from 1 to 54 once.
            if ((ii += 21) >= 55) ii -= 55;
            seedArray[ii] = mk;
            mk = mj - mk;
            if (mk < 0) mk += int.MaxValue;
            mj = seedArray[ii];
        }
        for (int k = 1; k < 5; k++)
        {
            for (int i = 1; i < 56; i++)
            {
                int n = i + 30;
                if (n >= 55) n -= 55;
                seedArray[i] -= seedArray[1 + n];
                if (seedArray[i] < 0) seedArray[i] += int.MaxValue;
            }
        }
        _inext = 0;
        _inextp = 21;
    }

    private int InternalSample()
    {
        int next = _inext, nextp = _inextp;
        if (++next >= 56) next = 1;
        if (++nextp >= 56) nextp = 1;
        int value = _seedArray[next] - _seedArray[nextp];
        // Results stay within 0 to int.MaxValue - 1, which keeps Sample below 1.
        if (value == int.MaxValue) value--;
        if (value < 0) value += int.MaxValue;
        _seedArray[next] = value;
        _inext = next;
        _inextp = nextp;
        return value;
    }

    protected override double Sample() => InternalSample() * (1.0 / int.MaxValue);

    public override int Next() => InternalSample();

    public override int Next(int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxValue);
        // A maxValue of 0 gives 0 but still uses up a draw.
        return (int)(Sample() * maxValue);
    }

    public override int Next(int minValue, int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(minValue, maxValue);
        // Subtracted as long because int.MinValue to int.MaxValue spans 4294967295.
        long range = (long)maxValue - minValue;
        return range <= int.MaxValue ? (int)(Sample() * range) + minValue : (int)((long)(LargeRangeSample() * range) + minValue);
    }

    private double LargeRangeSample()
    {
        int result = InternalSample();
        // The second draw only picks the sign; the shifted sum, 0 to 4294967292, is then divided
        // by 4294967293.
        if (InternalSample() % 2 == 0) result = -result;
        double d = result;
        d += int.MaxValue - 1;
        d /= 2.0 * int.MaxValue - 1;
        return d;
    }

    public override double NextDouble() => Sample();

    /// <summary>
    /// Rounding to float can turn a sample just below 1 into exactly 1.
    /// </summary>
    public override float NextSingle() => (float)Sample();
}
