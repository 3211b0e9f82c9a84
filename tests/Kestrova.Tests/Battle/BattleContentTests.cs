/*
 * Checks the authored assets a battle relies on, reading the libraries through Setting and the
 * templates through Host instead of playing a fight. The tests are independent: levels and their
 * experience curves, season backgrounds, the cards of each hero, and the debug timer of a prepared
 * battle. Most limits are minimums, so content can be added freely, while the season order, the
 * length of the first level and the single starting hero are fixed.
 */
using Engine;
using Engine.Navigation;
using Kestrova.Content;

namespace Kestrova.Tests.Battle;

/// <summary>The authored battle content: seasons and levels, backgrounds, the card catalogue and the tuning assets.</summary>
public sealed class BattleContentTests : BattleFixture
{
    [Fact]
    public void Two_seasons_hold_the_levels_the_first_short_and_the_later_ones_longer_with_new_kinds_and_a_boss()
    {
        var levels = Setting<LevelLibrary>();
        Assert.Equal([LevelLibrary.Season.Winter, LevelLibrary.Season.Spring], levels.levelGroups.Select(g => g.season));
        var all = levels.GetLevelsList();
        Assert.True(all.Length >= 6);
        Assert.Equal(2, all[0].waves.Length);
        Assert.All(all.Skip(1), l => Assert.True(l.waves.Length > 2));
        // Gathers the kinds over the levels in play order. A level counts as bringing something
        // new only if one of its kinds is missing from all earlier ones, so the first counts too
        // and at least three more must follow.
        var kindsSoFar = new HashSet<string>();
        int levelsWithNewKinds = 0;
        foreach (var level in all)
        {
            var kinds = level.waves.SelectMany(w => w.enemies).Select(e => e.data!.characterId).ToHashSet();
            if (kinds.Except(kindsSoFar).Any()) levelsWithNewKinds++;
            kindsSoFar.UnionWith(kinds);
            Assert.All(level.waves, w => Assert.NotEmpty(w.enemies));
            Assert.NotEmpty(level.levelRewards);
            Assert.True(level.GetLevelMaxExperience(10) > level.GetLevelMaxExperience(9));
        }
        Assert.True(levelsWithNewKinds >= 4);
        Assert.Contains("warlord", kindsSoFar);
        // The background is looked up by index in the flat level list, not within the group, so
        // each group's first level is translated through all. With six levels in the first group,
        // the second would ask for index 6.
        Assert.All(levels.levelGroups, g => Assert.NotNull(levels.GetSeasonGameBackground(Array.IndexOf(all, g.levels[0]))));
        var heroes = Setting<BuildingLibrary>().buildings;
        // Exactly one hero may be open at level 1; a second starting hero fails here as surely as
        // none.
        Assert.Single(heroes, h => h.unlockLevel <= 1);
    }

    /// <summary>
    /// Every level's experience curve rises past the most experience its waves can give (each wave's budget spent
    /// on the kind that gives the most per point, the last spawn's overshoot and the brood of a kind counted in),
    /// so no card level a battle reaches is read past the curve's end.
    /// </summary>
    [Fact]
    public void Every_level_curve_covers_the_experience_its_waves_can_give()
    {
        foreach (var level in Setting<LevelLibrary>().GetLevelsList())
        {
            double most = 0;
            foreach (var wave in level.waves)
            {
                var kinds = wave.enemies.Select(e => e.data!).ToArray();
                // Best experience per point of budget. A kind worth 10 with difficulty 4 gives (10
                // + 2) / 4 = 3, so a budget of 50 yields 150, and the overshoot term adds 12 for
                // 162. Math.Max keeps a difficulty of zero from dividing by zero.
                double perPoint = kinds.Max(k => (k.rewardExperience + 2.0) / Math.Max(1, k.difficulty));
                most += SnapshotLimits.WaveBudget(level, wave) * perPoint + kinds.Max(k => k.rewardExperience + 2);
            }
            var keys = level.experienceCurve.keys;
            // A key's time is the gathered experience, so the last key marks where the curve ends.
            Assert.True(keys[^1].time >= most, $"{level.name}: the curve ends at {keys[^1].time} experience, a battle can gather {most:F0}");
            // Both axes must rise strictly from key to key; a flat stretch fails as well as a
            // drop.
            for (int i = 1; i < keys.Length; i++) Assert.True(keys[i].value > keys[i - 1].value && keys[i].time > keys[i - 1].time, $"{level.name}: the curve does not rise at key {i}");
        }
    }

    [Theory]
    [InlineData(BattleBackgrounds.WinterBattle)]
    [InlineData(BattleBackgrounds.SpringBattle)]
    public void Every_season_background_has_its_fence_slots_walkable_ground_and_zones(string address)
    {
        var background = Host.Templates.Get(address).Instantiate();
        var season = background.GetComponent<GameSeasonBackground>()!;
        Assert.NotNull(season.cityFence);
        Assert.True(season.buildingSlots.Length >= 4);
        Assert.NotEmpty(season.fenceRenderers);
        Assert.NotEmpty(season.fenceShieldRenderers);
        Assert.Contains(background.GetComponentsInChildren<NavArea2D>(), a => a.walkable);
        // Zones are gathered from the whole hierarchy and only need to include the three types, so
        // a background may carry more zones or repeat one.
        var zones = background.GetComponentsInChildren<UnitAreaTypeChanger>().Select(z => z.enterAreaType).ToArray();
        Assert.Contains(UnitAreaType.Castle, zones);
        Assert.Contains(UnitAreaType.Danger, zones);
        Assert.Contains(UnitAreaType.Destroy, zones);
        Assert.NotNull(background.GetComponentInChildren<CityDoor>());
    }

    [Fact]
    public void Every_hero_has_a_building_card_and_ability_cards_of_several_rarities()
    {
        var cards = Setting<CardLibrary>();
        foreach (var hero in Setting<BuildingLibrary>().buildings)
        {
            // Single fails on a missing card and on a duplicate, and returns the match, whose id
            // is needed for the reserve pool check below.
            var building = Assert.Single(cards.GetAllCards(), c => c.cardType == CardType.Building && c.buildingData == hero);
            Assert.True(Host.Templates.Contains(hero.reference.address), "no building template at " + hero.reference.address);
            // Ability cards are tied to a hero by the building id the library resolves, not by
            // buildingData as the building card is.
            var own = cards.GetAllCards().Where(c => c.cardType == CardType.Ability && cards.GetBuildingIdByCard(c) == hero.id).ToArray();
            Assert.True(own.Length >= 4);
            Assert.True(own.Select(c => c.rarity).Distinct().Count() >= 3);
            Assert.All(own, c => Assert.NotEmpty(c.abilities));
            // The pool refers to the building by its card's id, not the hero's, so renaming a card
            // without updating the pool fails here.
            Assert.Contains(cards.reservePool, p => p.buildingCardId == building.id);
        }
        foreach (var rarity in new[] { CardRarity.Joker, CardRarity.Epic, CardRarity.Rare, CardRarity.Unlock })
            Assert.Contains(cards.rarityChances, r => r.rarity == rarity);
    }

    [Fact]
    public void A_prepared_battle_never_shows_or_counts_the_debug_timer()
    {
        // The battle is built but not started, so the timer must already be off after preparation.
        BuildBattle(typeof(BattleDebugTimer));
        var timer = Battle.GetComponent<BattleDebugTimer>()!;
        Assert.False(timer.enabled);
    }
}
