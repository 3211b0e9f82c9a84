using Engine;

namespace Kestrova.Tests.Battle;

/// <summary>The card catalogue: rarity chances by draw count, the starting draw, the deck that picks feed, and an exhausted catalogue.</summary>
public sealed class CardLibraryTests : BattleFixture
{
    private CardLibrary Library => Setting<CardLibrary>();

    private static CardLibrary WithRarity(CardLibrary.RarityChance chance) => new() { name = "TestCards", rarityChances = [chance] };

    [Theory]
    [InlineData(0, 5)]
    [InlineData(1, 7)]   // 1.5 rounds half to even to 2
    [InlineData(2, 8)]
    [InlineData(3, 9)]   // 4.5 rounds to 4
    [InlineData(10, 20)] // the cap
    public void A_rarity_chance_grows_with_the_draw_count_up_to_its_cap(int drawCount, int expected)
    {
        var library = WithRarity(new CardLibrary.RarityChance { rarity = CardRarity.Rare, chance = 5, chanceMod = 1.5f, maxChance = 20, unlockLevel = 1 });
        Assert.Equal(expected, library.GetChance(CardRarity.Rare, drawCount));
    }

    [Theory]
    [InlineData(2, 0)]
    [InlineData(3, 12)]
    public void A_rarity_is_closed_until_its_unlock_level_and_penalties_lower_it(int levelsCompleted, int expected)
    {
        Setting<LevelLibrary>().DebugUnlockLevel(levelsCompleted);
        var chance = new CardLibrary.RarityChance { rarity = CardRarity.Epic, chance = 10, chanceMod = 1f, maxChance = 50, unlockLevel = 4, nextCardPenalty = 3 };
        var library = WithRarity(chance);
        library.AddPenalty(CardRarity.Epic);
        Assert.Equal(expected, library.GetChance(CardRarity.Epic, 5));
        Assert.Equal(3, chance.currentPenalty);
    }

    [Fact]
    public void A_missing_rarity_entry_is_named()
    {
        var e = Assert.Throws<NullReferenceException>(() => WithRarity(new CardLibrary.RarityChance { rarity = CardRarity.Rare }).GetChance(CardRarity.Joker, 0));
        Assert.Equal("Rariry Joker not found in Rarity Chances", e.Message);
    }

    [Fact]
    public void The_first_pick_offers_the_available_building_cards_in_either_mode()
    {
        Assert.Equal(["CardWarrior"], Library.GetNextCardsSimple([]).Select(c => c.id));
        Assert.Equal(["CardWarrior"], Library.GetNextCardsFromDeck([], [], -1).Select(c => c.id));
        Assets.Load<BuildingData>("HeroArcher").Unlock();
        Assert.Equal(["CardArcher", "CardWarrior"], Library.GetNextCardsSimple([]).Select(c => c.id).Order());
    }

    [Fact]
    public void A_picked_building_feeds_the_deck_with_its_cards_and_its_reserve_pool()
    {
        Library.ResetDeck();
        var drawn = Library.GetNextCardsFromDeck(["CardWarrior"], ["CardWarrior"], 0);

        var deck = Library.GetDeck().GroupBy(id => id).ToDictionary(g => g.Key, g => g.Count());
        // two copies each of the maxCount-2 cards, one of the others, and the reserve pool on top (the deck was down to six)
        Assert.Equal(3, deck["Warrior_Toughness"]);
        Assert.Equal(3, deck["Warrior_Blades"]);
        Assert.Equal(1, deck["Warrior_ShieldWall"]);
        Assert.Equal(1, deck["Warrior_Drill"]);
        Assert.False(deck.ContainsKey("Warrior_Muster"));
        Assert.InRange(drawn.Length, 1, 3);
        Assert.Equal(drawn.Length, drawn.Select(c => c.id).Distinct().Count());

        // picking the drill takes one copy out and lets the card that requires it in
        Library.GetNextCardsFromDeck(["CardWarrior", "Warrior_Drill"], ["Warrior_Drill"], 1);
        var after = Library.GetDeck();
        Assert.DoesNotContain("Warrior_Drill", after);
        Assert.Contains("Warrior_Muster", after);
    }

    [Fact]
    public void Rerolls_with_only_the_first_hero_still_offer_other_cards()
    {
        Library.ResetDeck();
        Library.GetNextCardsFromDeck(["CardWarrior"], ["CardWarrior"], 0);

        // a reroll draws again with nothing picked since the last draw
        var offers = new HashSet<string>();
        var seen = new HashSet<string>();
        for (int i = 0; i < 20; i++)
        {
            var draw = Library.GetNextCardsFromDeck(["CardWarrior"], [], i + 1).Select(c => c.id).ToArray();
            Assert.Equal(draw.Length, draw.Distinct().Count());
            offers.Add(string.Join(",", draw.Order()));
            seen.UnionWith(draw);
        }
        Assert.True(offers.Count > 1, "every reroll offered the same cards");
        Assert.Superset(new HashSet<string> { "Warrior_Toughness", "Warrior_Blades", "Warrior_ShieldWall", "Warrior_Drill" }, seen);
    }

    [Fact]
    public void An_exhausted_simple_draw_logs_the_catalogue_message_and_offers_what_is_left()
    {
        var used = new List<string> { "CardWarrior", "Warrior_Toughness", "Warrior_Toughness", "Warrior_Blades", "Warrior_Blades", "Warrior_ShieldWall", "Warrior_Drill" };
        var draw = Library.GetNextCardsSimple(used);
        Assert.Equal(["Warrior_Muster"], draw.Select(c => c.id));
        Assert.Contains("Cant draw card for current buildings", Errors);

        used.Add("Warrior_Muster");
        Assert.Empty(Library.GetNextCardsSimple(used));
    }

    [Fact]
    public void A_card_knows_its_hero_through_its_required_cards()
    {
        var muster = Library.GetCard("Warrior_Muster");
        Assert.Equal("hero_warrior", Library.GetBuildingIdByCard(muster));
        Assert.Same(Assets.Load<BuildingData>("HeroWarrior"), CardData.GetCharacterDataByCard(muster));
        Assert.Equal("Muster", muster.title);
        Assert.Equal("+1 unit per batch", muster.description);
        var e = Assert.Throws<NullReferenceException>(() => Library.GetCard("Nope"));
        Assert.Equal("Card with id = Nope not found in CardLibrary", e.Message);
    }
}
