namespace Engine.Tests.Effects;

/// <summary>The replaying generator gives the runtime's seeded numbers, from the start again after each reseed.</summary>
public class ReplayRandomTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(-5)]
    [InlineData(12345)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void It_draws_what_a_runtime_generator_of_the_same_seed_draws_and_again_after_a_reseed(int seed)
    {
        var replay = new ReplayRandom(seed);
        for (int round = 0; round < 2; round++)
        {
            var expected = new Random(seed);
            for (int i = 0; i < 2000; i++)
            {
                // the calls a particle system makes, mixed, and the other ranges
                switch (i % 5)
                {
                    case 0: Assert.Equal(expected.NextSingle(), replay.NextSingle()); break;
                    case 1: Assert.Equal(expected.Next(3, 9), replay.Next(3, 9)); break;
                    case 2: Assert.Equal(expected.Next(int.MinValue, int.MaxValue), replay.Next(int.MinValue, int.MaxValue)); break;
                    case 3: Assert.Equal(expected.NextDouble(), replay.NextDouble()); break;
                    default: Assert.Equal(expected.Next(), replay.Next()); Assert.Equal(expected.Next(100), replay.Next(100)); break;
                }
            }
            replay.Reseed(seed);
        }
    }
}
