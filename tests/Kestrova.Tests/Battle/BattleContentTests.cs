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
        Assert.All(levels.levelGroups, g => Assert.NotNull(levels.GetSeasonGameBackground(Array.IndexOf(all, g.levels[0]))));
        var heroes = Setting<BuildingLibrary>().buildings;
        Assert.Single(heroes, h => h.unlockLevel <= 1);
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
            var building = Assert.Single(cards.GetAllCards(), c => c.cardType == CardType.Building && c.buildingData == hero);
            Assert.True(Host.Templates.Contains(hero.reference.address), "no building template at " + hero.reference.address);
            var own = cards.GetAllCards().Where(c => c.cardType == CardType.Ability && cards.GetBuildingIdByCard(c) == hero.id).ToArray();
            Assert.True(own.Length >= 4);
            Assert.True(own.Select(c => c.rarity).Distinct().Count() >= 3);
            Assert.All(own, c => Assert.NotEmpty(c.abilities));
            Assert.Contains(cards.reservePool, p => p.buildingCardId == building.id);
        }
        foreach (var rarity in new[] { CardRarity.Joker, CardRarity.Epic, CardRarity.Rare, CardRarity.Unlock })
            Assert.Contains(cards.rarityChances, r => r.rarity == rarity);
    }

    [Fact]
    public void A_prepared_battle_never_shows_or_counts_the_debug_timer()
    {
        BuildBattle(typeof(BattleDebugTimer));
        var timer = Battle.GetComponent<BattleDebugTimer>()!;
        Assert.False(timer.enabled);
    }
}
