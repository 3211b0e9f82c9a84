/*
 * Builds one card per hero and passes card clicks and summon presses on as the view's own events.
 * UpdateView replaces all the cards, subscribes to the new ones and writes the pack captions,
 * while UpdateCharacterElement refills a single card. Show attaches only the button listeners, but
 * Hide also drops the card subscriptions, so after a Hide the cards report clicks again only once
 * UpdateView has rebuilt them.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Kestrova;

namespace Vantrel.UI;

/// <summary>The heroes tab: a card per hero and the two summon packs paid in Gems.</summary>
public sealed class BuildingsView : UIView
{
    /// <summary>The card counts the pack captions name; the number actually drawn is the pack's setting.</summary>
    public const int Pack1CardCount = 10;
    public const int Pack2CardCount = 25;

    public event Action<BuildingData>? EventClick;
    /// <summary>A summon pack, 1 or 2.</summary>
    public event Action<int>? EventSummon;

    public Prefab? cardTemplate;
    public RectTransform? charactersContainer;
    public Button? backButton;
    public Button? summon1Button;
    public Button? summon2Button;
    public Text? summon1ButtonText;
    public Text? summon2ButtonText;
    /// <summary>
    /// Slot 0 is the price and slot 1 the card count. In the no-money format the colour takes slot
    /// 0 and moves the others to 1 and 2, so a localized term must number its slots like the format
    /// it replaces.
    /// </summary>
    public string summonTextFormat = "<sprite=1>{0}<br>Summon {1}";
    public string summonNoMoneyTextFormat = "<sprite=1><color=#{0}>{1}</color><br>Summon {2}";
    /// <summary>The localization terms of the two formats; when set they take the place of the formats, in the current language.</summary>
    public string summonTextTerm = "";
    public string summonNoMoneyTextTerm = "";

    private readonly List<BuildingElement> _characterElements = new();

    public IReadOnlyList<BuildingElement> characterElements => _characterElements;

    public void Show(bool instant)
    {
        RemoveListeners();
        summon1Button?.onClick.AddListener(Summon1);
        summon2Button?.onClick.AddListener(Summon2);
        backButton?.onClick.AddListener(BackHandler);
        ShowView(instant);
    }

    public void Hide(bool instant)
    {
        RemoveListeners();
        foreach (var card in _characterElements) card.EventClick -= CardClick;
        HideView(instant);
    }

    public void UpdateView(BuildingData[] characters, int[] summonPrices, bool[] canUse)
    {
        // Both references are checked before any card is touched, so a missing one throws with the
        // old cards still shown and subscribed.
        var container = charactersContainer ?? throw new InvalidOperationException($"BuildingsView on {gameObject.name}: charactersContainer is not set");
        var template = cardTemplate ?? throw new InvalidOperationException($"BuildingsView on {gameObject.name}: the card template is not set");
        // The list is the only way back to the old cards' events, so they are unsubscribed before
        // the cards are destroyed and the list is cleared.
        foreach (var card in _characterElements) card.EventClick -= CardClick;
        container.DestroyChildren();
        _characterElements.Clear();
        foreach (var hero in characters)
        {
            var card = template.Instantiate<BuildingElement>(container);
            card.SetData(hero);
            card.EventClick += CardClick;
            _characterElements.Add(card);
        }

        SummonPackCaptions.Show(summon1Button, summon2Button, summon1ButtonText, summon2ButtonText, summonPrices, canUse, Caption);
    }

    /// <summary>
    /// Handed to SummonPackCaptions.Show as a delegate, so both pack buttons are captioned with
    /// this view's terms and formats.
    /// </summary>
    public string Caption(int price, int count, bool affordable) =>
        SummonPackCaptions.Caption(price, count, affordable, summonTextTerm, summonTextFormat, summonNoMoneyTextTerm, summonNoMoneyTextFormat);

    /// <exception cref="InvalidOperationException">No card shows that hero.</exception>
    public void UpdateCharacterElement(BuildingData hero)
    {
        // Matched by id and not by reference, so another BuildingData object with the same id also
        // finds its card. SetData leaves the click subscription alone, so it is not added again
        // here.
        foreach (var card in _characterElements)
            if (card.buildingData?.id == hero.id)
            {
                card.SetData(hero);
                return;
            }
        throw new InvalidOperationException("Character Element not found for characterId " + hero.id);
    }

    private void CardClick(BuildingData hero) => EventClick?.Invoke(hero);
    private void Summon1() => EventSummon?.Invoke(1);
    private void Summon2() => EventSummon?.Invoke(2);

    private void RemoveListeners()
    {
        summon1Button?.onClick.RemoveListener(Summon1);
        summon2Button?.onClick.RemoveListener(Summon2);
        backButton?.onClick.RemoveListener(BackHandler);
    }
}
