namespace Engine;

/// <summary>A source of uniform pseudo-random numbers. Seeding one makes a run repeatable.</summary>
public interface IRandomSource
{
    /// <summary>An integer in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    int Next(int minInclusive, int maxExclusive);

    /// <summary>A float in [0, 1], both ends included.</summary>
    float NextFloat();
}

/// <summary>The standard generator behind <see cref="IRandomSource"/>, seeded or not.</summary>
public sealed class SeededRandom : IRandomSource
{
    private const int FloatSteps = 1 << 24;
    private readonly System.Random _random;

    public SeededRandom() => _random = new System.Random();

    public SeededRandom(int seed) => _random = new System.Random(seed);

    public int Next(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    public float NextFloat() => _random.Next(0, FloatSteps + 1) / (float)FloatSteps;
}

/// <summary>
/// The engine's random generator, one per host (and one for code outside every host). Not seeded by default;
/// tests and replays seed it with <see cref="InitState"/> or swap the source.
/// </summary>
public static class Rng
{
    private static readonly HostLocal<Source> s_source = new();

    private static IRandomSource _source
    {
        get => s_source.ValueOrHostless.source;
        set => s_source.ValueOrHostless.source = value;
    }

    public static IRandomSource source
    {
        get => _source;
        set => _source = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static void InitState(int seed) => _source = new SeededRandom(seed);

    /// <summary>An integer in [minInclusive, maxExclusive), the maximum excluded.</summary>
    public static int Range(int minInclusive, int maxExclusive) => _source.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * _source.NextFloat();

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float value => _source.NextFloat();

    /// <summary>Back to an unseeded source (tests): the current host's, and the one outside every host.</summary>
    public static void Reset()
    {
        s_source.Forget();
        s_source.ResetHostless();
    }

    private sealed class Source
    {
        public IRandomSource source = new SeededRandom();
    }
}
