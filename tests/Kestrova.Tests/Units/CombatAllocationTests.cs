using Engine;
using TestSupport;

namespace Kestrova.Tests.Units;

/// <summary>
/// A fight in its steady state allocates nothing for what keeps happening in it: hits, stuns, slows and shots
/// reuse what the first ones made.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class CombatAllocationTests : UnitsFixture
{
    [OptimizedBuildFact]
    public void A_crowd_that_keeps_hitting_each_other_allocates_nothing_for_its_hits_stuns_and_shots()
    {
        // both sides mixed within reach, too sturdy to fall: the Brutes stun, the Stormcaller's lightning slows,
        // the Archers and Slingers shoot; the Slingers' whistle is left out, so nobody joins
        string[] players = ["Warrior", "Archer", "Hammerer", "Stormcaller"];
        string[] enemies = ["Grunt", "Slinger", "Brute", "Runner"];
        var rng = new Random(3);
        var units = new List<CharacterMaster>();
        for (int i = 0; i < 24; i++)
        {
            var kind = i % 2 == 0 ? players[i / 2 % 4] : enemies[i / 2 % 4];
            var data = Kind(kind);
            data.baseAbilities = data.baseAbilities.Where(a => a.name != "Whistle").ToArray();
            var unit = Spawn(kind, (float)(rng.NextDouble() * 8 - 4), (float)(rng.NextDouble() * 3 - 1.5));
            var health = unit.stats.GetStat(CharacterUpgradeName.Health)!;
            health.SetValue(1e9f);
            health.SetCurrentValue(1e9f);
            units.Add(unit);
        }
        int hits = 0, debuffs = 0;
        foreach (var unit in units)
        {
            unit.EventDamage += _ => hits++;
            unit.EventAddDebuff += (_, _) => debuffs++;
        }

        // past the first hits, the first stuns and the pools' growth
        Host.RunFrames(60 * 40, Frame);
        // unoptimised, this minute would allocate about 490 KB
        Warm.UntilSteady(() => Host.RunFrames(60 * 5, Frame));
        int hitsBefore = hits, debuffsBefore = debuffs;
        // the fixture's own record of the numbers shown is made big enough first
        CombatTexts.Clear();
        CombatTexts.Capacity = 1 << 16;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.RunFrames(60 * 60, Frame);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(hits - hitsBefore > 1000, $"only {hits - hitsBefore} hits in the measured minute");
        Assert.True(debuffs - debuffsBefore > 50, $"only {debuffs - debuffsBefore} debuffs in the measured minute");
        Assert.All(units, u => Assert.False(u.isDead));
        // One object made per hit, debuff or shot would be tens of kilobytes. What may be left is a collection
        // growing to a new high now and then (a projectile touching more units at once than any before it): a
        // few small arrays in the minute, fewer the longer the fight runs.
        Assert.True(allocated < 1024, $"{allocated} B allocated in a minute of {hits - hitsBefore} hits and {debuffs - debuffsBefore} debuffs");
        Assert.Empty(Errors);
    }
}
