using Engine;
using TestSupport;

namespace Kestrova.Tests.Units;

/// <summary>
/// A unit built ahead joins the fight and leaves it without allocating once the fight is warm: what its first life
/// makes (handlers, fades, clip bindings, state copies, stat records, its path's and its effects' room) was made
/// when it was built, and its events keep their handlers in lists made with it.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class JoinAndLeaveAllocationTests : UnitsFixture
{
    [OptimizedBuildTheory]
    [InlineData("Grunt", true)]
    [InlineData("Warrior", false)]
    [InlineData("Archer", false)]
    [InlineData("Hammerer", false)]
    [InlineData("Runner", true)]
    [InlineData("Brute", true, "Runner")]
    [InlineData("Slinger", true)]
    // a hero's unit joining late in a fight takes every card its hero was given
    [InlineData("Warrior", false, null, "HeroWarrior", 12)]
    [InlineData("Archer", false, null, "HeroArcher", 20)]
    public void A_unit_built_ahead_spawns_fades_in_dies_and_fades_out_without_allocating(string kind, bool fadeIn, string? summons = null, string? heroName = null, int cards = 0)
    {
        var data = Kind(kind);
        var hero = heroName is null ? null : Assets.Load<BuildingData>(heroName);
        var template = Host.Templates.Get(data.reference.address);
        Host.BuildAhead(template, 8);
        // what the battle's warm-up makes for the units it builds ahead: their own action copies (a slinger's whistle)
        Battle.model.actionCopies.PrepareFor(data, hero, 8);
        // what its death brings in (a brute's two runners), built ahead as the battle's warm-up does
        if (summons is not null) Host.BuildAhead(Host.Templates.Get(Kind(summons).reference.address), 16);
        // lives of the kind as earlier in the fight, their deaths' effects and sounds back in their pools
        var abilities = Enumerable.Range(0, cards).Select(i => Assets.Load<AbilityData>(StatCards[i % StatCards.Length])).ToArray();
        for (int i = 0; i < 6; i++)
        {
            Live(template, data, hero, fadeIn, abilities);
            RunSeconds(3f);
        }
        CombatTexts.Capacity = 1 << 10;

        long before = GC.GetAllocatedBytesForCurrentThread();
        var unit = Live(template, data, hero, fadeIn, abilities);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(unit.IsAlive());
        Assert.Equal(1, EngineHost.BuiltAheadCount(template));
        Assert.True(allocated == 0, $"{allocated} B allocated by a {kind} joining and leaving");
        Assert.Empty(Errors);
    }

    // cards that change stats every hero's unit has
    private static readonly string[] StatCards = ["CardHeavyBlows", "CardIronSkin", "CardEagleEye"];

    /// <summary>
    /// A life: the spawn, a second on the field, a death with its feedback and the fade-out to the end. It makes
    /// nothing itself (no closures, no messages) between its first and last line, so what is counted is the game's.
    /// </summary>
    private CharacterMaster Live(Prefab template, CharacterData data, BuildingData? hero, bool fadeIn, AbilityData[] cards)
    {
        // as the wave spawner does: the unit from its template, prepared, listed and in the targeting area
        var unit = template.Instantiate().GetComponent<CharacterMaster>()!;
        unit.transform.position = new System.Numerics.Vector3(0f, 4f, 0f);
        unit.CallEventPrepare(data, hero, fadeIn);
        // as a hero's spawn does: the cards its hero holds
        foreach (var card in cards) unit.CallEventAddAbility(card);
        Assert.True(unit.abilitiesRepository.abilities.Count >= cards.Length, "the unit did not take its hero's cards");
        (data.isPlayer ? Battle.model.playerUnits : Battle.model.enemyUnits).Add(unit);
        if (data.isPlayer) unit.CallEventStatsChanged();
        unit.CallEventChangeArea(UnitAreaType.Targeting);
        Host.RunFrames(60, Frame);
        bool lived = unit.IsAlive() && !unit.isDead;
        unit.CallEventDestroy(true);
        int frames = 0;
        while (unit.IsAlive() && frames++ < 120) Host.Step(Frame);
        Host.RunFrames(2, Frame);
        // what came with its death (a brute's runners) joins the fight, then leaves it without feedback
        RunSeconds(1f);
        var summoned = data.isPlayer ? Battle.model.playerUnits : Battle.model.enemyUnits;
        for (int i = summoned.Count - 1; i >= 0; i--) summoned[i].CallEventDestroy(false);
        Host.RunFrames(120, Frame);
        Assert.True(summoned.Count == 0, "what came with its death did not leave");
        Assert.True(lived, "the unit did not live its second");
        Assert.True(frames <= 120, "the unit was not destroyed after its fade");
        return unit;
    }
}
