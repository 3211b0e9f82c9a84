using Engine;
using Engine.UI;
using Vantrel;

namespace Kestrova;

/// <summary>One card of the pick: title, description, hero icon and a background by rarity; a tap reports its card.</summary>
public sealed class CardElement : Component
{
    [Serializable]
    public sealed class RarityBackground
    {
        public CardRarity rarity;
        public Sprite? sprite;
    }

    public event Action<CardData?>? EventClick;

    public RarityBackground[] rarityBackgrounds = [];
    public Button? button;
    public Text? titleText;
    public Text? descriptionText;
    public Image? backgroundImage;
    public Image? iconImage;
    public CanvasGroup? canvasGroup;
    public RectTransform? rectTransform;
    public CardData? cardData;

    protected override void Awake()
    {
        rectTransform = transform as RectTransform;
        // a card's texts are first laid out when the pick opens in a battle: room for them is made here
        titleText?.Reserve(TitleRoom);
        descriptionText?.Reserve(DescriptionRoom);
    }

    private const int TitleRoom = 32;
    private const int DescriptionRoom = 128;

    protected override void OnEnable()
    {
        button?.onClick.AddListener(_click ??= Click);
        LocWrapper.EventLanguageChanged += _refreshTexts ??= RefreshTexts;
    }

    protected override void OnDisable()
    {
        if (_click is not null) button?.onClick.RemoveListener(_click);
        LocWrapper.EventLanguageChanged -= _refreshTexts;
    }

    // made once: the card listens again every time the pick opens
    private Action? _click, _refreshTexts;

    /// <summary>The card's title and description in the current language.</summary>
    public void RefreshTexts()
    {
        if (cardData is null) return;
        if (titleText is not null) titleText.text = cardData.title;
        if (descriptionText is not null) descriptionText.text = cardData.description;
    }

    /// <summary>
    /// Lays out the card's title and description as this element would show them, showing nothing: the strings of
    /// their lines are then made, and a pick that first offers the card in play makes none.
    /// </summary>
    public void LayOutAhead(CardData card)
    {
        ArgumentNullException.ThrowIfNull(card);
        titleText?.LayOutAhead(card.title);
        descriptionText?.LayOutAhead(card.description);
    }

    public void SetCard(CardData card)
    {
        ArgumentNullException.ThrowIfNull(card);
        cardData = card;
        RefreshTexts();
        if (iconImage is not null) iconImage.sprite = card.icon;
        if (backgroundImage is null) return;
        foreach (var entry in rarityBackgrounds)
        {
            if (entry.rarity != card.rarity) continue;
            backgroundImage.sprite = entry.sprite;
            return;
        }
    }

    private void Click() => EventClick?.Invoke(cardData);
}
