using Balance;
using Xunit.Abstractions;

namespace Kestrova.Tests.Balance;

/// <summary>
/// The difficulty curve of the shipped levels, on the seeded headless simulation that tools/Balance prints: an idle
/// player (right-hand card, no taps) falls by the end of the first season and loses most later levels, while a
/// simple active one (building cards first, a boost whenever the energy allows) wins them all.
/// </summary>
public class BalanceTableTests(ITestOutputHelper output)
{
    // Not yet reproducible: two runs of the same seeded level with boosts, in one process, part within seconds. Scene
    // music draws its tracks from the shared generator as tracks end, and even without that a melee hit lands a
    // frame apart with no earlier difference in the draws, so the active column varies from run to run.
    [Fact(Skip = "the simulated battles with boosts do not yet repeat run to run; use tools/Balance")]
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
    }
}
