using Engine;

namespace Kestrova.Tests.Battle;

/// <summary>The enemies of the waves carry their spawn number in their names, counted across kinds, as they always did, now that the names are made while the battle loads.</summary>
public sealed class EnemyNameTests : BattleFixture
{
    public EnemyNameTests() => BuildBattle(typeof(BattleWave), typeof(BattleEnemies), typeof(BattleWarmUp));

    [Fact]
    public void Each_spawned_enemy_is_named_its_kind_and_its_spawn_number_across_kinds()
    {
        var level = Level("Names", (60, 600, ["Grunt", "Runner"]));
        Battle.CallEventPrepare(level);
        OnLoop(Battle.CallEventStart);
        var seen = new List<string>();
        for (int i = 0; i < 60 * 8 && seen.Count < 6; i++)
        {
            Host.Step(Frame);
            foreach (var unit in Battle.model.enemyUnits)
                if (!seen.Contains(unit.gameObject.name)) seen.Add(unit.gameObject.name);
        }

        Assert.True(seen.Count >= 4, $"only {seen.Count} enemies spawned");
        for (int i = 0; i < seen.Count; i++)
        {
            // the name the kind's units are built with, then the number
            string number = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Assert.EndsWith(number, seen[i]);
            Assert.Contains(seen[i][..^number.Length], new[] { "Grunt", "Runner" });
        }
        Assert.Empty(Errors);
    }
}
