using Xunit.Abstractions;

namespace Kestrova.Tests.Balance;

/// <summary>
/// The difficulty curve of the shipped levels, on the seeded headless simulation that tools/Balance prints: an idle
/// player (right-hand card, no taps) falls by the end of the first season and loses most later levels, while a
/// simple active one (building cards first, a boost whenever the energy allows) wins them all, its lowest base
/// falling level by level without a sudden wall.
/// </summary>
public class BalanceTableTests(ITestOutputHelper output)
{
    [Fact]
    public void Idle_play_falls_by_the_end_of_the_first_season_and_active_play_wins_every_level()
    {
        using var sim = new BalanceSimulation();
        var idle = sim.Run(Strategy.Idle);
        var active = sim.Run(Strategy.Active);
        output.WriteLine(BalanceSimulation.Table(idle, active));

        Assert.All(active, o => Assert.True(o.won, $"the active player lost level {o.level} ({o.levelId}) at wave {o.waveReached}"));

        int firstSeasonEnd = idle.Where(o => o.season == idle[0].season).Max(o => o.level);
        Assert.Contains(idle, o => !o.won && o.level <= firstSeasonEnd);
        var later = idle.Where(o => o.level > firstSeasonEnd).ToList();
        Assert.True(later.Count(o => !o.won) * 2 > later.Count, "the idle player wins most levels after the first season");

        // the curve rises: after the idle player's first loss, at most one later level lets it win again
        int firstLoss = idle.First(o => !o.won).level;
        Assert.True(idle.Count(o => o.level > firstLoss && o.won) <= 1, "the idle player wins again after its first loss");

        // and smoothly: no level is a wall the active player barely gets over after an easy one
        for (int i = 1; i < active.Count; i++)
            Assert.True(active[i].margin >= active[i - 1].margin - MaxStep,
                $"the active player's lowest base falls from {active[i - 1].margin:P0} at level {active[i - 1].level} to {active[i].margin:P0} at level {active[i].level}");
    }

    /// <summary>The most the active player's lowest base may fall from one level to the next.</summary>
    private const float MaxStep = 0.3f;

    /// <summary>Boosts are tapped between frames, as a driver does; their waits must still resume on the loop, in the frame they fall due.</summary>
    [Theory]
    [InlineData(4)]
    [InlineData(6)]
    public void A_seeded_level_with_boosts_plays_out_the_same_twice_in_one_process(int level)
    {
        using var sim = new BalanceSimulation { OnlyLevel = level };
        var first = sim.Run(Strategy.Active).Single();
        var second = sim.Run(Strategy.Active).Single();
        Assert.Equal(first, second);
    }
}
