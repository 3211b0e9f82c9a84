using System.ComponentModel.DataAnnotations;
using Engine;
using Vantrel;

namespace Kestrova;

public enum CardType
{
    None = 0,
    Building = 1,
    Ability = 2,
}

/// <summary>The rarity slot a card can fill in the deck draw; fallbacks and penalties use the integer values.</summary>
public enum CardRarity
{
    None = 0,
    Common = 1,
    Rare = 2,
    Unlock = 3,
    Epic = 4,
    Joker = 5,
}

/// <summary>
/// A card of the battle card draw: a building card places a hero building, an ability card gives abilities to
/// the hero it belongs to (through its chain of required cards). Its id is the asset's name.
/// </summary>
public class CardData : DataAsset
{
    /// <summary>Hops followed along required cards to find a card's hero.</summary>
    private const int MaxHeroSearchSteps = 10;

    public bool drawFirstForDebug;
    /// <summary>The title of a building card; an optional override for an ability card.</summary>
    public string cardTitle = "";
    /// <summary>An optional description of an ability card.</summary>
    public string cardDescription = "";
    public CardType cardType;
    public CardRarity rarity;
    /// <summary>Ability cards: how often the card may be picked (simple draw) or how many copies join the deck (deck draw).</summary>
    [Range(0, int.MaxValue)] public int maxCount;
    /// <summary>Ability cards: the card that must have been picked before this one is offered.</summary>
    public string requiredId = "";
    /// <summary>Offered only once the owning hero's buff for the card is unlocked.</summary>
    public bool requiredUnlockedBuff;
    /// <summary>Building cards: the hero.</summary>
    public BuildingData? buildingData;
    /// <summary>Ability cards: the abilities given.</summary>
    public AbilityData[] abilities = [];

    private BattleSettings? _battleSettings;

    public string id => name;

    public string cardId => name;

    public string title => GetTitle();

    public string description => GetDescription();

    public Sprite? icon => GetIcon();

    /// <summary>
    /// An array holding only this card, made once: a pick of one card hands it over without making an array. Read only:
    /// every holder shares it.
    /// </summary>
    public CardData[] asOnlyChoice => _asOnlyChoice ??= [this];

    private CardData[]? _asOnlyChoice;

    public string GetTitle() => cardType == CardType.Building ? LocWrapper.Localize(cardTitle) : GetAbilitiesTitle();

    public string GetDescription() => cardType == CardType.Building ? LocWrapper.Localize(buildingData?.title ?? "") : GetAbilitiesDescription();

    /// <summary>The icon of the card's hero.</summary>
    public Sprite? GetIcon()
    {
        var hero = GetCharacterDataByCard(this)
            ?? throw new NullReferenceException("Character for card id = " + id + " not found.");
        return hero.icon;
    }

    private string GetAbilitiesTitle()
    {
        if (!string.IsNullOrEmpty(cardTitle)) return LocWrapper.Localize(cardTitle);
        if (abilities.Length == 0) return "No Abilities";
        return _titleText.Join(abilities, ", ", static a => a?.title);
    }

    private string GetAbilitiesDescription()
    {
        if (!string.IsNullOrEmpty(cardDescription)) return cardDescription;
        if (abilities.Length == 0) return "No Abilities";
        _battleSettings ??= Settings.Get<BattleSettings>();
        var separator = _battleSettings is { multiLineOnCardDescription: true } ? "<br>" : ", ";
        return _descriptionText.Join(abilities, separator, static a => a?.description);
    }

    // the pick shows a card's texts each time it offers the card
    private readonly JoinedText _titleText = new(), _descriptionText = new();

    /// <summary>
    /// The abilities' texts, each in the current language, joined: kept while every localized part and the separator
    /// read as they did, so a card offered again (in the same language) makes no new text.
    /// </summary>
    private sealed class JoinedText
    {
        private string[] _parts = [];
        private string? _separator, _joined;

        public string Join(AbilityData?[] abilities, string separator, Func<AbilityData?, string?> text)
        {
            bool same = _joined is not null && _parts.Length == abilities.Length && separator == _separator;
            for (int i = 0; i < abilities.Length && same; i++)
                same = string.Equals(_parts[i], LocWrapper.Localize(text(abilities[i]) ?? ""), StringComparison.Ordinal);
            if (same) return _joined!;
            var parts = new string[abilities.Length];
            for (int i = 0; i < abilities.Length; i++) parts[i] = LocWrapper.Localize(text(abilities[i]) ?? "");
            _parts = parts;
            _separator = separator;
            return _joined = string.Join(separator, parts);
        }
    }

    /// <summary>The hero of a card: a building card's own; an ability card's through its required cards (up to 10 hops), else none.</summary>
    public static BuildingData? GetCharacterDataByCard(CardData card)
    {
        ArgumentNullException.ThrowIfNull(card);
        if (card.cardType == CardType.Building) return card.buildingData;
        var library = Settings.Get<CardLibrary>();
        if (library is null) return null;
        var current = card;
        for (int step = 0; step < MaxHeroSearchSteps; step++)
        {
            if (string.IsNullOrEmpty(current.requiredId)) return null;
            current = library.GetCard(current.requiredId);
            if (current.cardType == CardType.Building) return current.buildingData;
        }
        return null;
    }
}
