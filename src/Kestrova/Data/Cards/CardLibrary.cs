using System.ComponentModel.DataAnnotations;
using System.Globalization;
using Engine;
using Vantrel;

namespace Kestrova;

/// <summary>
/// The card catalogue and its two draws of three cards. The simple draw works from the cards picked so far; the
/// deck draw keeps a run-time deck that picked cards feed with the cards that follow them, refilled from reserve
/// pools, with rarity slots whose chances grow with every draw and shrink by a penalty per card drawn.
/// </summary>
public sealed class CardLibrary : DataAsset
{
    public const int DRAW_CARD_COUNT = 3;
    public const int MAX_CHARACTERS_COUNT = 4;
    public const int MAX_NESTING = 5;
    public const int MIN_CARDS_IN_DECK = 6;

    [Serializable]
    public sealed class RarityChance
    {
        public CardRarity rarity;
        /// <summary>Percent.</summary>
        [Range(0, 100)] public int chance;
        /// <summary>Chance added per deck draw.</summary>
        public float chanceMod;
        [Range(0, 100)] public int maxChance;
        /// <summary>Level number from which the rarity can come up.</summary>
        public int unlockLevel;
        public int nextCardPenalty;
        /// <summary>Run-time accumulator of penalties; starts at its authored value and is never reset.</summary>
        public int currentPenalty;
    }

    [Serializable]
    public sealed class ReservePool
    {
        public string buildingCardId = "";
        public CardData[] pool = [];
    }

    /// <summary>Percent chance that a slot offers a new building card while the battle has fewer than the building limit.</summary>
    [Range(0, 100)] public int chanceToGetCharacterCard = 70;
    public bool useDeckMechanic;
    public RarityChance[] rarityChances = [];
    public ReservePool[] reservePool = [];
    public CardCollectionData? cardCollection;

    private readonly List<CardData> _deck = new();
    private readonly List<string> _deckBuildings = new();
    private int _deckRequestCount;

    private CardData[]? _allCards;

    /// <summary>Every pack's building card followed by its cards, packs in order.</summary>
    public CardData[] cards => GetAllCards();

    public CardData[] GetAllCards()
    {
        if (_allCards is not null) return _allCards;
        var list = new List<CardData>();
        foreach (var pack in cardCollection?.cardPacks ?? [])
        {
            if (pack is null) continue;
            if (pack.buildingCard is not null) list.Add(pack.buildingCard);
            foreach (var c in pack.cards)
                if (c is not null) list.Add(c);
        }
        return _allCards = list.ToArray();
    }

    /// <summary>Every card the draws can offer: the packs' cards, then the reserve pools' (a card in both comes twice).</summary>
    public void ForEachCard(Action<CardData> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        foreach (var c in GetAllCards()) action(c);
        foreach (var r in reservePool)
            foreach (var c in r?.pool ?? [])
                if (c is not null) action(c);
    }

    /// <summary>The card with the id: first in the packs, then in the reserve pools.</summary>
    public CardData GetCard(string id) =>
        FindCard(id) ?? throw new NullReferenceException("Card with id = " + id + " not found in CardLibrary");

    /// <summary>The card with the id as <see cref="GetCard"/> finds it, or none.</summary>
    public CardData? FindCard(string? id)
    {
        foreach (var c in GetAllCards())
            if (c.id == id) return c;
        foreach (var r in reservePool)
            foreach (var c in r?.pool ?? [])
                if (c is not null && c.id == id) return c;
        return null;
    }

    /// <summary>The hero id of a card: a building card's own, an ability card's through at most five required cards.</summary>
    public string GetBuildingIdByCard(CardData card)
    {
        ArgumentNullException.ThrowIfNull(card);
        var current = card;
        for (int step = 0; step <= MAX_NESTING; step++)
        {
            if (current.cardType == CardType.Building)
                return current.buildingData?.id ?? throw new NullReferenceException("Required building not found for card " + card.id);
            if (step == MAX_NESTING) break;
            current = GetCard(current.requiredId);
        }
        throw new NullReferenceException("Required building not found for card " + card.id);
    }

    // ---------- the draws ----------

    /// <summary>The starting draw: up to three random available building cards.</summary>
    public CardData[] GetBuildingsCards() => AvailableBuildingCards().Shuffle().Take(DRAW_CARD_COUNT).ToArray();

    public int GetMaxBuildingsCount()
    {
        int available = 0;
        foreach (var c in GetAllCards())
            if (IsAvailableBuilding(c)) available++;
        return Math.Min(available, MAX_CHARACTERS_COUNT);
    }

    /// <summary>
    /// The simple draw. A slot that no card can fill logs the catalogue's error and falls back to the other kind
    /// of card, else stays empty, so an exhausted catalogue offers fewer cards instead of stopping the battle.
    /// With a <paramref name="room"/>, no draw offers more building cards than the city has free slots, nor an
    /// ability card of a hero whose building does not stand: take-all may take every card offered.
    /// </summary>
    public CardData[] GetNextCardsSimple(List<string> usedCardIds, CardRoom? room = null)
    {
        ArgumentNullException.ThrowIfNull(usedCardIds);
        var available = AvailableBuildingCards();
        int a = available.Length;
        int i = CountPickedBuildings(usedCardIds);
        int slotsLeft = room?.freeSlots ?? int.MaxValue;
        if (i == 0) return StartingDraw(slotsLeft);
        var draw = new List<CardData>(DRAW_CARD_COUNT);
        bool BuildingFits() => i < Math.Min(a, MAX_CHARACTERS_COUNT) && slotsLeft > 0;
        for (int slot = 0; slot < DRAW_CARD_COUNT; slot++)
        {
            CardData? card = null;
            if (BuildingFits() && Roll() <= chanceToGetCharacterCard)
            {
                card = RandomNewBuilding(available, usedCardIds, draw);
                if (card is null)
                {
                    Debug.LogError("Cant draw character card.");
                    card = RandomAbilityCard(usedCardIds, draw, room);
                }
                else
                {
                    i++;
                    slotsLeft--;
                }
            }
            else
            {
                card = RandomAbilityCard(usedCardIds, draw, room);
                if (card is null)
                {
                    Debug.LogError("Cant draw card for current buildings");
                    if (BuildingFits())
                    {
                        card = RandomNewBuilding(available, usedCardIds, draw);
                        if (card is not null)
                        {
                            i++;
                            slotsLeft--;
                        }
                    }
                }
            }
            if (card is not null) draw.Add(card);
        }
        return draw.ToArray();
    }

    /// <summary>The deck draw (the wave is not used: the rarity chances grow with the draw count instead).</summary>
    public CardData[] GetNextCardsFromDeck(List<string> usedCardIds, List<string> lastCardIds, int wave, CardRoom? room = null)
    {
        var draw = new List<CardData>(DRAW_CARD_COUNT);
        DrawFromDeck(usedCardIds, lastCardIds, room, draw);
        return draw.ToArray();
    }

    /// <summary>
    /// The deck draw into <paramref name="draw"/> (emptied first), with the same random draws as
    /// <see cref="GetNextCardsFromDeck"/>: for the card pick, which opens several times a battle and keeps its list.
    /// </summary>
    public void DrawFromDeck(List<string> usedCardIds, List<string> lastCardIds, CardRoom? room, List<CardData> draw)
    {
        ArgumentNullException.ThrowIfNull(usedCardIds);
        ArgumentNullException.ThrowIfNull(lastCardIds);
        ArgumentNullException.ThrowIfNull(draw);
        draw.Clear();
        foreach (var id in lastCardIds)
        {
            var card = GetCard(id);
            _deck.Remove(card);
        }
        GenerateDeck(lastCardIds);
        CheckIsEmpty();

        var available = FillAvailableBuildingCards();
        int i = CountPickedBuildings(usedCardIds);
        int slotsLeft = room?.freeSlots ?? int.MaxValue;
        if (i == 0)
        {
            StartingDraw(slotsLeft, draw);
            return;
        }

        int count = Math.Min(available.Count, MAX_CHARACTERS_COUNT);
        for (int slot = 0; slot < DRAW_CARD_COUNT; slot++)
        {
            if (i >= count || slotsLeft <= 0 || Roll() > chanceToGetCharacterCard) continue;
            var card = RandomNewBuilding(available, usedCardIds, draw);
            if (card is null)
            {
                // the catalogue cannot keep its promise of a building here: the slot goes to the rarity draw
                Debug.LogError("Cant draw character card.");
                continue;
            }
            draw.Add(card);
            i++;
            slotsLeft--;
        }

        // every slot's rarity is rolled before any card of them is drawn
        Span<CardRarity> rarities = stackalloc CardRarity[DRAW_CARD_COUNT];
        rarities = rarities[..(DRAW_CARD_COUNT - draw.Count)];
        FillSlotsRarity(rarities, _deckRequestCount);
        foreach (var rarity in rarities)
        {
            var card = GetCardFromDeck(rarity, draw, room is { } r ? r with { freeSlots = slotsLeft } : null);
            if (card is null) continue;
            draw.Add(card);
            if (card.cardType != CardType.Building) continue;
            i++;
            slotsLeft--;
        }

        // each rarity drawn takes its penalty once, in the order first drawn
        for (int k = 0; k < draw.Count; k++)
        {
            var rarity = draw[k].rarity;
            bool first = true;
            for (int m = 0; m < k && first; m++) first = draw[m].rarity != rarity;
            if (first) AddPenalty(rarity);
        }

        // the fill offers buildings too, so it keeps to the building limit and the free slots like the building slots
        int fillRoom = Math.Min(Math.Min(DRAW_CARD_COUNT - draw.Count, count - i), slotsLeft);
        if (fillRoom > 0)
        {
            // a shuffled copy of the available buildings, as Shuffle makes it, kept between draws
            var shuffled = _shuffled;
            shuffled.Clear();
            shuffled.AddRange(available);
            shuffled.Shuffle();
            foreach (var c in shuffled)
            {
                if (fillRoom == 0) break;
                if (Contains(draw, c.id) || usedCardIds.Contains(c.id)) continue;
                draw.Add(c);
                fillRoom--;
            }
            shuffled.Clear();
        }
        _deckRequestCount++;
    }

    // lists of the deck draw kept between draws: a card pick opening in a battle makes none
    private readonly List<CardData> _available = new();
    private readonly List<CardData> _shuffled = new();
    private readonly List<CardData> _pickFrom = new();

    /// <summary>The deck's card ids in deck order, copies included.</summary>
    public string[] GetDeck() => _deck.Select(c => c.id).ToArray();

    /// <summary>The deck becomes the cards of the ids; the deck buildings and the draw count are not restored.</summary>
    public void SetDeck(string[] ids)
    {
        ArgumentNullException.ThrowIfNull(ids);
        var cardsOfIds = ids.Select(GetCard).ToList();
        _deck.Clear();
        _deck.AddRange(cardsOfIds);
    }

    /// <summary>Empties the deck before a battle; the rarity penalties stay.</summary>
    public void ResetDeck()
    {
        _deck.Clear();
        _deckBuildings.Clear();
        _deckRequestCount = 0;
        // room for the whole catalogue's copies and reserves, made before the battle rather than at its picks
        int room = DeckRoom();
        _deck.EnsureCapacity(room);
        _candidates.EnsureCapacity(room);
        _deckBuildings.EnsureCapacity(BuildingCardCount());
    }

    private int BuildingCardCount()
    {
        int n = 0;
        foreach (var c in GetAllCards())
            if (c.cardType == CardType.Building) n++;
        return n;
    }

    /// <summary>Every ability card's copies and every reserve pool's cards: what a battle's deck holds at most, but for cards picked again.</summary>
    private int DeckRoom()
    {
        int room = 0;
        foreach (var c in GetAllCards())
            if (c.cardType == CardType.Ability) room += Math.Max(1, c.maxCount);
        foreach (var r in reservePool) room += r?.pool.Length ?? 0;
        return room;
    }

    public void DebugPrint() { }

    // ---------- deck operations ----------

    public void GenerateDeck(List<string> lastCardIds)
    {
        foreach (var id in lastCardIds) AddRelatedCards(id, _deck);
        foreach (var id in lastCardIds)
        {
            if (string.IsNullOrEmpty(id)) throw new NullReferenceException("CardId is null in GenerateDeck");
            if (GetCard(id).cardType == CardType.Building && !_deckBuildings.Contains(id)) _deckBuildings.Add(id);
        }
        foreach (var card in _deck)
        {
            if (card.cardType != CardType.Building) continue;
            if (string.IsNullOrEmpty(card.id)) throw new NullReferenceException("cardData.id is null in GenerateDeck");
            if (!_deckBuildings.Contains(card.id)) _deckBuildings.Add(card.id);
        }
    }

    /// <summary>A deck down to six cards takes in the reserve pool of every deck building (again at every such draw).</summary>
    public void CheckIsEmpty()
    {
        if (_deck.Count > MIN_CARDS_IN_DECK) return;
        foreach (var buildingId in _deckBuildings)
            foreach (var r in reservePool)
                if (r is not null && r.buildingCardId == buildingId)
                {
                    foreach (var c in r.pool)
                        if (c is not null) _deck.Add(c);
                    break;
                }
    }

    /// <summary>The ability cards that follow the card, each as many times as its maxCount (0 counts as one).</summary>
    public List<CardData> GetRelatedCards(string cardId)
    {
        var result = new List<CardData>();
        AddRelatedCards(cardId, result);
        return result;
    }

    private void AddRelatedCards(string cardId, List<CardData> into)
    {
        foreach (var c in GetAllCards())
        {
            if (c.cardType != CardType.Ability || c.requiredId != cardId || !PassesBuffGate(c)) continue;
            int copies = c.maxCount == 0 ? 1 : c.maxCount;
            for (int k = 0; k < copies; k++) into.Add(c);
        }
    }

    /// <summary>A rarity per slot, tried Joker, Epic, Rare, Unlock with fresh rolls below each chance; Common otherwise.</summary>
    public CardRarity[] GetSlotsRarity(int count, int n)
    {
        var result = new CardRarity[Math.Max(0, count)];
        FillSlotsRarity(result, n);
        return result;
    }

    private void FillSlotsRarity(Span<CardRarity> result, int n)
    {
        for (int s = 0; s < result.Length; s++)
        {
            if (Roll() < GetChance(CardRarity.Joker, n)) result[s] = CardRarity.Joker;
            else if (Roll() < GetChance(CardRarity.Epic, n)) result[s] = CardRarity.Epic;
            else if (Roll() < GetChance(CardRarity.Rare, n)) result[s] = CardRarity.Rare;
            else if (Roll() < GetChance(CardRarity.Unlock, n)) result[s] = CardRarity.Unlock;
            else result[s] = CardRarity.Common;
        }
    }

    /// <summary>The chance of a rarity at draw count n: 0 before its unlock level, else capped base + growth − penalty.</summary>
    public int GetChance(CardRarity rarity, int n)
    {
        var entry = FindRarity(rarity) ?? throw new NullReferenceException(string.Format(CultureInfo.InvariantCulture, "Rariry {0} not found in Rarity Chances", rarity));
        var levels = Settings.Require<LevelLibrary>();
        if (levels.levelsComplete + 1 < entry.unlockLevel) return 0;
        int grown = entry.chance + (int)Math.Round(entry.chanceMod * n) - entry.currentPenalty;
        return Math.Min(entry.maxChance, grown);
    }

    /// <summary>A random deck card of the rarity not yet in the draw, falling back two rarities at most (never below Common).</summary>
    public CardData? GetCardFromDeck(CardRarity rarity, List<CardData> draw, CardRoom? room = null)
    {
        int r = (int)rarity;
        var candidates = _candidates;
        try
        {
            for (int tries = 0; tries < 3 && r >= (int)CardRarity.Common; tries++, r--)
            {
                candidates.Clear();
                foreach (var c in _deck)
                    if ((int)c.rarity == r && !Contains(draw, c.id) && Fits(c, room)) candidates.Add(c);
                var found = candidates.GetRandom();
                if (found is not null) return found;
            }
            return null;
        }
        finally { candidates.Clear(); }
    }

    // the candidates of one rarity, kept between draws: a card pick opening in a battle makes no list for them
    private readonly List<CardData> _candidates = new();

    public void AddPenalty(CardRarity rarity)
    {
        var entry = FindRarity(rarity);
        if (entry is not null) entry.currentPenalty += entry.nextCardPenalty;
    }

    // ---------- helpers ----------

    /// <summary>The starting draw into <paramref name="draw"/>, with the random draws of <see cref="GetBuildingsCards"/>.</summary>
    private void StartingDraw(int slotsLeft, List<CardData> draw)
    {
        var shuffled = _shuffled;
        shuffled.Clear();
        shuffled.AddRange(FillAvailableBuildingCards());
        shuffled.Shuffle();
        int take = Math.Min(Math.Min(DRAW_CARD_COUNT, shuffled.Count), Math.Max(0, slotsLeft));
        for (int k = 0; k < take; k++) draw.Add(shuffled[k]);
        shuffled.Clear();
    }

    /// <summary>The starting draw, with no more building cards than the city has free slots.</summary>
    private CardData[] StartingDraw(int slotsLeft)
    {
        var draw = new List<CardData>(DRAW_CARD_COUNT);
        StartingDraw(slotsLeft, draw);
        return draw.ToArray();
    }

    /// <summary>Whether the battle can take the card: a building needs a free slot, an ability card its hero's building.</summary>
    private bool Fits(CardData card, CardRoom? room)
    {
        if (room is not { } r) return true;
        if (card.cardType == CardType.Building) return r.freeSlots > 0 && card.buildingData is { } hero && !r.Stands(hero.id);
        return FindBuildingId(card) is { } heroId && r.Stands(heroId);
    }

    /// <summary>The hero id of a card as <see cref="GetBuildingIdByCard"/> finds it, or none when its chain is broken.</summary>
    private string? FindBuildingId(CardData card)
    {
        var current = card;
        for (int step = 0; step <= MAX_NESTING && current is not null; step++)
        {
            if (current.cardType == CardType.Building) return current.buildingData?.id;
            current = FindCard(current.requiredId);
        }
        return null;
    }

    private static int Roll() => Rng.Range(1, 101);

    private CardData[] AvailableBuildingCards() => FillAvailableBuildingCards().ToArray();

    private static bool IsAvailableBuilding(CardData c) => c.cardType == CardType.Building && c.buildingData is { isLocked: false };

    /// <summary>The unlocked building cards in catalogue order, in a list kept for the next call.</summary>
    private List<CardData> FillAvailableBuildingCards()
    {
        var available = _available;
        available.Clear();
        foreach (var c in GetAllCards())
            if (IsAvailableBuilding(c)) available.Add(c);
        return available;
    }

    private int CountPickedBuildings(List<string> usedCardIds)
    {
        int count = 0;
        foreach (var c in GetAllCards())
            if (c.cardType == CardType.Building && usedCardIds.Contains(c.id)) count++;
        return count;
    }

    private static CardData? RandomNewBuilding(CardData[] available, List<string> usedCardIds, List<CardData> draw) =>
        available.Where(c => !usedCardIds.Contains(c.id) && !Contains(draw, c.id)).ToArray().GetRandom();

    /// <summary>As the array form, from a kept list of candidates (the same random draw, so the same card).</summary>
    private CardData? RandomNewBuilding(List<CardData> available, List<string> usedCardIds, List<CardData> draw)
    {
        var candidates = _pickFrom;
        candidates.Clear();
        foreach (var c in available)
            if (!usedCardIds.Contains(c.id) && !Contains(draw, c.id)) candidates.Add(c);
        var found = candidates.GetRandom();
        candidates.Clear();
        return found;
    }

    private CardData? RandomAbilityCard(List<string> usedCardIds, List<CardData> draw, CardRoom? room) =>
        GetAllCards().Where(c => c.cardType == CardType.Ability
                && usedCardIds.Contains(c.requiredId)
                && Fits(c, room)
                && PassesBuffGate(c)
                && (c.maxCount <= 0 || usedCardIds.Count(u => u == c.id) < c.maxCount)
                && !Contains(draw, c.id))
            .ToArray().GetRandom();

    /// <summary>A card passes unless it waits for its hero's buff and that buff is still locked.</summary>
    private bool PassesBuffGate(CardData card)
    {
        if (!card.requiredUnlockedBuff) return true;
        var heroes = Settings.Require<BuildingLibrary>();
        return !heroes.IsHeroCanUseCardByBuff(GetBuildingIdByCard(card), card.id);
    }

    private RarityChance? FindRarity(CardRarity rarity)
    {
        foreach (var r in rarityChances)
            if (r is not null && r.rarity == rarity) return r;
        return null;
    }

    private static bool Contains(List<CardData> draw, string id)
    {
        foreach (var c in draw)
            if (c.id == id) return true;
        return false;
    }
}
