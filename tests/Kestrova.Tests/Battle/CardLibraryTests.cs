/*
 * Checks chance arithmetic on small libraries built with a single rarity entry, and draws on the
 * library from the settings. A draw is given the ids used so far, where a repeated id stands for
 * another copy, and in deck mode also the ids picked since the last draw. Those last picks are
 * what change the deck, so an empty list means a reroll. The deck lives in the library between
 * calls, which is why tests that follow it start with ResetDeck.
 */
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
        // The result is chance plus the rounded product of chanceMod and the draw count: two draws
        // give 5 + 3 = 8, and ten give 5 + 15 = 20, which is maxChance.
        var library = WithRarity(new CardLibrary.RarityChance { rarity = CardRarity.Rare, chance = 5, chanceMod = 1.5f, maxChance = 20, unlockLevel = 1 });
        Assert.Equal(expected, library.GetChance(CardRarity.Rare, drawCount));
    }

    [Theory]
    [InlineData(2, 0)]
    [InlineData(3, 12)]
    public void A_rarity_is_closed_until_its_unlock_level_and_penalties_lower_it(int levelsCompleted, int expected)
    {
        // With unlockLevel 4, two completed levels keep the rarity at 0 and three open it, so the
        // level being played counts as completed levels plus one.
        Setting<LevelLibrary>().DebugUnlockLevel(levelsCompleted);
        var chance = new CardLibrary.RarityChance { rarity = CardRarity.Epic, chance = 10, chanceMod = 1f, maxChance = 50, unlockLevel = 4, nextCardPenalty = 3 };
        var library = WithRarity(chance);
        library.AddPenalty(CardRarity.Epic);
        // Once open: 10 + 1 x 5 draws - 3 penalty = 12. The closed case gives 0, not a negative
        // number, though the penalty is held in both.
        Assert.Equal(expected, library.GetChance(CardRarity.Epic, 5));
        Assert.Equal(3, chance.currentPenalty);
    }

    [Fact]
    public void A_missing_rarity_entry_is_named()
    {
        // The library holds only a Rare entry, so asking for Joker finds nothing. The message is
        // compared letter for letter and must change together with the library's text.
        var e = Assert.Throws<NullReferenceException>(() => WithRarity(new CardLibrary.RarityChance { rarity = CardRarity.Rare }).GetChance(CardRarity.Joker, 0));
        Assert.Equal("Rariry Joker not found in Rarity Chances", e.Message);
    }

    [Fact]
    public void The_first_pick_offers_the_available_building_cards_in_either_mode()
    {
        Assert.Equal(["CardWarrior"], Library.GetNextCardsSimple([]).Select(c => c.id));
        Assert.Equal(["CardWarrior"], Library.GetNextCardsFromDeck([], [], -1).Select(c => c.id));
        Assets.Load<BuildingData>("HeroArcher").Unlock();
        // Sorted before comparing, so the test does not depend on the order in which the two cards
        // are drawn.
        Assert.Equal(["CardArcher", "CardWarrior"], Library.GetNextCardsSimple([]).Select(c => c.id).Order());
    }

    [Fact]
    public void A_picked_building_feeds_the_deck_with_its_cards_and_its_reserve_pool()
    {
        Library.ResetDeck();
        // Being in the second list is what brings the warrior's cards into the deck. The draw
        // itself removes nothing: the full ten copies are still counted below, whatever was
        // offered.
        var drawn = Library.GetNextCardsFromDeck(["CardWarrior"], ["CardWarrior"], 0);

        Dictionary<string, int> Deck() => Library.GetDeck().GroupBy(id => id).ToDictionary(g => g.Key, g => g.Count());
        // two copies each of the maxCount-2 cards and one of the others; ten cards, so no reserve yet
        var deck = Deck();
        Assert.Equal(2, deck["Warrior_Toughness"]);
        Assert.Equal(2, deck["Warrior_Blades"]);
        Assert.Equal(2, deck["Warrior_QuickHands"]);
        Assert.Equal(2, deck["Warrior_IronSkin"]);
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

        // down to six cards, the reserve pool joins on top
        List<string> taken = ["Warrior_IronSkin", "Warrior_IronSkin", "Warrior_QuickHands", "Warrior_QuickHands"];
        // The second list names each copy taken, so two entries of one id remove both copies. The
        // first list is the whole history and has to contain them too.
        Library.GetNextCardsFromDeck(["CardWarrior", "Warrior_Drill", .. taken], taken, 2);
        deck = Deck();
        Assert.Equal(3, deck["Warrior_Toughness"]);
        Assert.Equal(3, deck["Warrior_Blades"]);
        Assert.False(deck.ContainsKey("Warrior_IronSkin"));
        // Ten cards, less the drill, plus the muster, less four taken, leaves six. The reserve
        // then adds one Toughness and one Blades, which makes eight.
        Assert.Equal(8, deck.Values.Sum());
    }

    [Fact]
    public void A_card_drawn_from_the_deck_by_rarity_allocates_nothing_once_warm()
    {
        Library.ResetDeck();
        Library.GetNextCardsFromDeck(["CardWarrior"], ["CardWarrior"], 0);
        var draw = new List<CardData>();
        // The first draws do the one-time work before measuring, and the same list is handed in
        // again each time so that the caller adds no allocation of its own.
        Assert.NotNull(Library.GetCardFromDeck(CardRarity.Common, draw));
        // Counts this thread only, so work on other threads cannot disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Library.GetCardFromDeck(CardRarity.Epic, draw);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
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
            // Ids are sorted before joining, so the same cards in another order count as the same
            // offer.
            offers.Add(string.Join(",", draw.Order()));
            seen.UnionWith(draw);
        }
        Assert.True(offers.Count > 1, "every reroll offered the same cards");
        // The expected subset comes first: over twenty rerolls each of the six different cards in
        // the deck must turn up at least once, and further ones would be accepted.
        Assert.Superset(new HashSet<string> { "Warrior_Toughness", "Warrior_Blades", "Warrior_QuickHands", "Warrior_IronSkin", "Warrior_ShieldWall", "Warrior_Drill" }, seen);
    }

    /// <summary>
    /// The first level's battles as a player meets them: only the first hero, each pick rerolled once and then its
    /// first card taken. The reroll must mostly show another set of cards, not the one it replaced.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(15)]
    public void A_reroll_in_the_first_level_mostly_offers_another_set(int seed)
    {
        Rng.InitState(seed);
        int rerolls = 0, changed = 0;
        for (int battle = 0; battle < 10; battle++)
        {
            Library.ResetDeck();
            var used = new List<string> { "CardWarrior" };
            var last = new List<string> { "CardWarrior" };
            for (int pick = 0; pick < 4; pick++)
            {
                var offer = Library.GetNextCardsFromDeck(used, last, pick);
                // Same history and same pick number but no new picks, so the deck is unchanged and
                // only the random draw can differ.
                var reroll = Library.GetNextCardsFromDeck(used, [], pick);
                if (offer.Length == 0 || reroll.Length == 0) break;
                rerolls++;
                if (!offer.Select(c => c.id).ToHashSet().SetEquals(reroll.Select(c => c.id))) changed++;
                // The card is taken from the reroll, as the offer it replaced is gone; it is
                // passed as the last pick so that the next draw removes it from the deck.
                used.Add(reroll[0].id);
                last = [reroll[0].id];
            }
        }
        // Ten battles of four picks make at most 40. The lower bound keeps the ratio below from
        // passing on a handful of draws when battles break off early.
        Assert.True(rerolls >= 30, $"only {rerolls} picks were drawn");
        // At least three quarters must change, written in whole numbers: of 40 rerolls, 30 or
        // more.
        Assert.True(changed * 4 >= rerolls * 3, $"{rerolls - changed} of {rerolls} rerolls gave back the cards they replaced");
    }

    /// <summary>
    /// Every hero unlocked, the warrior standing and the archer's card taken once without a building (a card lost
    /// by an older version): draw after draw, each taken whole as take-all takes it and each rerolled once, no
    /// draw offers more building cards than there are free slots, nor a card of a hero whose building does not stand.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    [InlineData(true, 1)]
    [InlineData(true, 2)]
    public void No_draw_offers_a_building_without_a_free_slot_nor_a_card_of_a_hero_that_does_not_stand(bool deck, int freeSlots)
    {
        Setting<LevelLibrary>().DebugUnlockLevel(20);
        foreach (var hero in Setting<BuildingLibrary>().buildings) hero.Unlock();
        Rng.InitState(freeSlots + 11);
        for (int battle = 0; battle < 20; battle++)
        {
            Library.ResetDeck();
            var used = new List<string> { "CardWarrior", "CardArcher" };
            var last = new List<string>(used);
            // The archer's card is in the used list but its hero is missing here, which sets up
            // the lost card: archer abilities must stay out until a building for that hero is
            // taken.
            var heroes = new HashSet<string> { "hero_warrior" };
            int free = freeSlots;
            for (int pick = 0; pick < 12; pick++)
            {
                // Reads pick, free and heroes at the moment of the call, so each pick draws with
                // the room left by the ones before. The simple mode has no use for lastIds.
                CardData[] Draw(List<string> lastIds) => deck
                    ? Library.GetNextCardsFromDeck(used, lastIds, pick, new CardRoom(free, heroes))
                    : Library.GetNextCardsSimple(used, new CardRoom(free, heroes));
                // Both draws are made before the loop body runs, so they see the same room and the
                // first still gets the previous picks. Afterwards last holds the reroll's cards,
                // and those are the ones taken.
                foreach (var draw in new[] { Draw(last), Draw([]) })
                {
                    Assert.True(draw.Count(c => c.cardType == CardType.Building) <= free, $"{string.Join(", ", draw.Select(c => c.id))} with {free} free slots");
                    foreach (var card in draw.Where(c => c.cardType == CardType.Ability))
                        Assert.Contains(Library.GetBuildingIdByCard(card), heroes);
                    last = draw.Select(c => c.id).ToList();
                }
                used.AddRange(last);
                // Each building taken uses up a slot and makes its hero stand, so that hero's
                // ability cards are allowed from the next pick on.
                foreach (var card in last.Select(Library.GetCard).Where(c => c.cardType == CardType.Building))
                {
                    heroes.Add(card.buildingData!.id);
                    free--;
                }
            }
        }
    }

    [Fact]
    public void An_exhausted_simple_draw_logs_the_catalogue_message_and_offers_what_is_left()
    {
        // Every warrior card is used up to its number of copies, and the drill among them opens
        // the muster, the one card left.
        var used = new List<string> { "CardWarrior", "Warrior_Toughness", "Warrior_Toughness", "Warrior_Blades", "Warrior_Blades", "Warrior_QuickHands", "Warrior_QuickHands", "Warrior_IronSkin", "Warrior_IronSkin", "Warrior_ShieldWall", "Warrior_Drill" };
        var draw = Library.GetNextCardsSimple(used);
        Assert.Equal(["Warrior_Muster"], draw.Select(c => c.id));
        // The message is logged although a card is still offered, since the draw could not be
        // filled; with nothing left the draw is empty and does not throw.
        Assert.Contains("Cant draw card for current buildings", Errors);

        used.Add("Warrior_Muster");
        Assert.Empty(Library.GetNextCardsSimple(used));
    }

    [Fact]
    public void A_card_knows_its_hero_through_its_required_cards()
    {
        var muster = Library.GetCard("Warrior_Muster");
        // The muster requires another card, not the building itself, so the hero is found by
        // following requirements back to the warrior's card.
        Assert.Equal("hero_warrior", Library.GetBuildingIdByCard(muster));
        Assert.Same(Assets.Load<BuildingData>("HeroWarrior"), CardData.GetCharacterDataByCard(muster));
        Assert.Equal("Muster", muster.title);
        Assert.Equal("+1 unit per batch", muster.description);
        var e = Assert.Throws<NullReferenceException>(() => Library.GetCard("Nope"));
        Assert.Equal("Card with id = Nope not found in CardLibrary", e.Message);
    }
}
