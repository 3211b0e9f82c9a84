/*
 * Places units by hand, runs one search and checks which target the unit's model holds, covering
 * areas, relative height, ties and the turn towards the target. The last test leaves the scene
 * rules aside and compares UnitQueries with a plain walk over the same UnitList, using a fixed
 * random seed so a failure repeats.
 */
using System.Numerics;
using Engine;
using Engine.Physics2D;

namespace Kestrova.Tests.Units;

/// <summary>Target choice by side, area and height, the fence fallback and the facing rule.</summary>
public sealed class TargetFindingTests : UnitsFixture
{
    /// <summary>
    /// The zero speed also stops a unit from turning, so the facing test spawns its searching unit
    /// directly instead.
    /// </summary>
    private CharacterMaster Unit(string kind, float x, float y, UnitAreaType area)
    {
        var u = Spawn(kind, x, y, area);
        // keep everyone where it was placed: the test drives the search itself
        u.stats.GetStat(CharacterUpgradeName.Speed)!.SetValue(0f);
        return u;
    }

    /// <summary>
    /// The target is read back from the model, where a search replaces the result of the one
    /// before.
    /// </summary>
    private static ITakeDamage? Search(CharacterMaster unit)
    {
        unit.GetComponent<CharacterFindTarget>()!.FindNearTarget();
        return unit.model.target;
    }

    [Fact]
    public void A_ranged_unit_in_the_castle_prefers_enemies_in_danger_over_nearer_ones()
    {
        var archer = Unit("Archer", 0f, -6f, UnitAreaType.Castle);
        Unit("Grunt", 0f, -4f, UnitAreaType.Targeting);
        // About 8.5 away, against 2 for the other grunt, so distance alone would choose
        // differently.
        var far = Unit("Grunt", 3f, 2f, UnitAreaType.Danger);
        Assert.Same(far, Search(archer));
    }

    /// <summary>
    /// The archer stands at -6 and the limit is inclusive at -7: the grunt at -7.01 is nearer but
    /// too low, and the one at 4 is farther than the edge one.
    /// </summary>
    [Fact]
    public void Without_enemies_in_danger_the_castle_archer_takes_the_nearest_at_or_above_its_height_less_the_offset()
    {
        var archer = Unit("Archer", 0f, -6f, UnitAreaType.Castle);
        Unit("Grunt", 0.2f, -7.01f, UnitAreaType.Targeting);
        var edge = Unit("Grunt", 2f, -7f, UnitAreaType.Targeting);
        Unit("Grunt", 0f, 4f, UnitAreaType.Targeting);
        Assert.Same(edge, Search(archer));
    }

    [Fact]
    public void A_melee_unit_in_the_castle_ignores_the_danger_preference()
    {
        var warrior = Unit("Warrior", 0f, -6f, UnitAreaType.Castle);
        var near = Unit("Grunt", 0f, -4f, UnitAreaType.Targeting);
        Unit("Grunt", 3f, 2f, UnitAreaType.Danger);
        Assert.Same(near, Search(warrior));
    }

    [Fact]
    public void An_enemy_ignores_units_in_the_castle_and_above_it_and_falls_back_to_the_fence()
    {
        var grunt = Unit("Grunt", 0f, 0f, UnitAreaType.Targeting);
        Unit("Warrior", 0f, -1f, UnitAreaType.Castle);
        // A hundredth above the grunt is enough to be ignored, while the warrior added later at
        // exactly its height is taken.
        Unit("Warrior", 0.5f, 0.01f, UnitAreaType.Targeting);
        Assert.Same(Fence, Search(grunt));
        var level = Unit("Warrior", 3f, 0f, UnitAreaType.Targeting);
        Assert.Same(level, Search(grunt));
    }

    [Fact]
    public void Equal_distances_go_to_the_unit_earlier_in_the_list_and_a_unit_in_no_area_has_no_target()
    {
        var warrior = Unit("Warrior", 0f, 0f, UnitAreaType.Targeting);
        var first = Unit("Grunt", 1f, 1f, UnitAreaType.Targeting);
        Unit("Grunt", -1f, 1f, UnitAreaType.Targeting);
        Unit("Grunt", 0f, 5f, UnitAreaType.None);
        Assert.Same(first, Search(warrior));
        warrior.CallEventChangeArea(UnitAreaType.Danger);
        // Writes the area on the model directly instead of raising the area event; the search must
        // then drop the target found before.
        warrior.model.SetAreaType(UnitAreaType.None);
        Assert.Null(Search(warrior));
    }

    /// <summary>
    /// The limit is inclusive: at -0.5 the scale stays as spawned, at -0.4 its X changes sign.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, false)]
    [InlineData(-2f, false)]
    [InlineData(-0.4f, true)]
    [InlineData(0f, true)]
    [InlineData(0.4f, true)]
    [InlineData(3f, true)]
    public void The_model_faces_a_target_half_a_unit_or_more_to_the_left_and_mirrors_otherwise(float dx, bool mirrored)
    {
        var warrior = Spawn("Warrior", 0f, 0f, UnitAreaType.Targeting);
        var scale = warrior.refs.model!.localScale;
        Unit("Grunt", dx, 2f, UnitAreaType.Targeting);
        Search(warrior);
        var after = warrior.refs.model!.localScale;
        Assert.Equal(mirrored ? -scale.X : scale.X, after.X);
    }

    [Fact]
    public void A_unit_that_cannot_walk_never_turns()
    {
        var warrior = Unit("Warrior", 0f, 0f, UnitAreaType.Targeting);
        var scale = warrior.refs.model!.localScale;
        // This grunt is to the right, where a walking unit would be mirrored.
        Unit("Grunt", 3f, 2f, UnitAreaType.Targeting);
        Search(warrior);
        Assert.Equal(scale, warrior.refs.model!.localScale);
    }

    [Fact]
    public void Grid_lookups_answer_exactly_what_a_walk_of_the_list_answers()
    {
        var list = new UnitList(LayerMask.Enemy);
        var random = new Random(11);
        for (int i = 0; i < 90; i++)
        {
            var go = new GameObject("E" + i) { layer = LayerMask.Enemy };
            // some share a point, so ties must go to the earlier unit
            var p = i % 9 == 0 && i > 0 ? list[i - 1].transform.position : new Vector3(random.NextSingle() * 12f - 6f, random.NextSingle() * 20f - 10f, 0f);
            go.transform.position = p;
            go.AddComponent<CircleCollider2D>().radius = 0.3f;
            var unit = go.AddComponent<CharacterMaster>();
            unit.refs.collider = go.GetComponent<CircleCollider2D>();
            list.Add(unit);
        }
        // leave gaps in the list order, as deaths do
        list.RemoveAt(40);
        // Taking the higher index out first keeps this one from shifting the other.
        list.RemoveAt(3);
        var queries = new UnitQueries();
        // The same list serves all 300 queries, so CollectNear has to replace what the last one
        // left, and in list order.
        var near = new List<CharacterMaster>();
        for (int q = 0; q < 300; q++)
        {
            // Query points reach 2 units beyond the placed ones on each side, so some searches
            // start outside the crowd.
            var from = new Vector2(random.NextSingle() * 16f - 8f, random.NextSingle() * 24f - 12f);
            var filter = new Above(random.NextSingle() * 20f - 10f);
            var expected = Walk(list, from, filter);
            Assert.Same(expected, queries.FindNearest(list, from, ref filter));
            // where the search starts (a current target's distance, right or wrong) never changes the answer
            Assert.Same(expected, queries.FindNearest(list, from, ref filter, random.NextSingle() * 30f));

            float radius = random.NextSingle() * 5f;
            queries.CollectNear(list, from, radius, near);
            var walked = list.Where(u => !u.isDead && UnitQueries.Distance2D(from, u) <= radius).ToList();
            Assert.Equal(walked, near);
            // a count of the same, with a filter, reads no list order and keeps no list
            Assert.Equal(walked.Count(filter.Accept), queries.CountNear(list, from, radius, ref filter));
        }
    }

    /// <summary>
    /// The reference answer: the strict comparison keeps the earlier unit on a tie, and null comes
    /// back when the filter accepts none.
    /// </summary>
    private static CharacterMaster? Walk(UnitList list, Vector2 from, Above filter)
    {
        CharacterMaster? best = null;
        float bestDistance = UnitQueries.NoDistance;
        foreach (var u in list)
        {
            if (!filter.Accept(u)) continue;
            float d = UnitQueries.Distance2D(from, u);
            if (d < bestDistance) { best = u; bestDistance = d; }
        }
        return best;
    }

    private readonly struct Above(float y) : IUnitFilter
    {
        public bool Accept(CharacterMaster unit) => unit.transform.position.Y >= y;
    }
}
