/*
 * Builds the card-pick screen in code and wires its parts into a CardsView. Build creates the
 * root, paints the rarity backgrounds once and hands that one array to every Card call, which
 * returns a wired CardElement. Painted pictures pass through the BattleScreenTextures on the root,
 * which destroys them with the screen, so that component has to exist before the first picture is
 * made. Card titles and descriptions start empty.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Kestrova;
using Vantrel;
using Vantrel.UI;
using static Kestrova.Content.UI.BattleUiKit;
using static Kestrova.Content.UI.UiKit;

namespace Kestrova.Content.UI;

/// <summary>
/// The card pick: a scrim over the field, the title, three cards in a row (a background in the card's rarity
/// colour, the hero's icon, title and description) and, from the second pick of a battle, the rewarded reroll
/// and take-all buttons under them.
/// </summary>
public static class CardsViewTemplate
{
    /// <summary>
    /// Sets how many cards Build makes. The row is 1040 wide and three cards take 3 * 310 + 2 * 30
    /// = 990; a fourth would need 1330, so raising this means resizing the cards or the row.
    /// </summary>
    public const int CardCount = 3;
    /// <summary>Above the combat numbers, under the tutorial's hands and the flying labels.</summary>
    public const int SortCards = 300;
    /// <summary>
    /// The row takes its height from here, but the bands inside a card are fixed offsets from its
    /// top, the last ending at 372 + 96 = 468 of 480. A shorter card needs those offsets changed
    /// too.
    /// </summary>
    public static readonly Vector2 CardSize = new(310f, 480f);

    public static GameObject Build()
    {
        var root = ViewRoot<CardsView>(CardsController.ViewName, SortCards, out var view);
        var rt = (RectTransform)root.transform;
        FadeBehaviour(view.showBehavior, 0.25f, scale: 0.92f);
        FadeBehaviour(view.hideBehavior, 0.2f);
        // Sits on the root so that its OnDestroy runs when the screen is destroyed and frees the
        // pictures handed to it.
        var textures = root.AddComponent<BattleScreenTextures>();

        // Made before the panel so it draws beneath it; as a raycast target it takes the taps that
        // miss the cards and buttons, keeping them from the field below.
        Image(Stretch(Node("Scrim", rt)), UiTheme.Scrim, raycast: true);
        var panel = Centre(Node("Panel", rt), new Vector2(0f, 40f), new Vector2(1040f, 900f));
        // The group is on the panel and not the root, so fading it takes the title, cards and
        // buttons together and leaves the scrim as it is.
        view.canvasGroup = panel.gameObject.AddComponent<CanvasGroup>();

        var title = TopBand(Node("Title", panel), 0f, 110f);
        var titleText = Label(title, LocWrapper.GetTranslation("Cards/ChooseTitle"), UiTheme.FontTitle, UiTheme.GoldLight, bold: true);
        titleText.fontStyle = FontStyles.Bold | FontStyles.UpperCase;
        titleText.gameObject.AddComponent<LocalizedText>().term = "Cards/ChooseTitle";

        var row = Centre(Node("Cards", panel), new Vector2(0f, 70f), new Vector2(1040f, CardSize.Y));
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 30f;
        layout.childAlignment = TextAnchor.MiddleCenter;
        // With child control and expansion off, the layout only positions the cards and each keeps
        // its own CardSize.
        layout.childControlWidth = layout.childControlHeight = false;
        layout.childForceExpandWidth = layout.childForceExpandHeight = false;
        view.layoutGroup = layout;

        var backgrounds = RarityBackgrounds(textures);
        var elements = new CardElement[CardCount];
        for (int i = 0; i < CardCount; i++) elements[i] = Card(row, i, backgrounds);
        view.cardElements = elements;

        // One advertisement sprite serves both buttons, so a single texture is drawn and owned for
        // the two.
        var ad = textures.Sprite(BattleScreenArt.AdPlay());
        var buttons = Place(Node("Buttons", panel), new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(960f, UiTheme.ButtonHeight));
        view.buttonContainer = buttons.gameObject;
        // The two buttons hang from opposite ends of a 960 wide strip: 450 + 450 leaves a gap of
        // 60 between them.
        var reroll = Place(Node("Reroll", buttons), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(450f, UiTheme.ButtonHeight));
        view.btnReroll = AdButton(reroll, LocText.Format(CardsController.RerollTerm, 3, 3), ButtonStyle.Secondary, ad, out _);
        var takeAll = Place(Node("Take All", buttons), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(450f, UiTheme.ButtonHeight));
        view.btnTakeAll = AdButton(takeAll, LocText.Format(CardsController.TakeAllTerm, 1, 1), ButtonStyle.Primary, ad, out _);

        // These settings are only stored on the view; nothing is animated while the template is
        // built.
        view.cardMoveTween = new TweenSettings(0.35f, new Vector3(0f, 320f, 0f), Ease.InBack);
        view.cardFadeTween = new TweenSettings(0.35f, 0f, Ease.InQuad);
        view.cardRerollFadeTween = new TweenSettings(0.12f, 0f, Ease.Linear);
        view.panelFadeTween = new TweenSettings(0.35f, 0f, Ease.InQuad);
        return root;
    }

    /// <summary>
    /// Draws one background per listed rarity and pairs it with that rarity. The sprites go through
    /// the textures component, so the screen owns them. A rarity missing from the list gets no
    /// entry.
    /// </summary>
    private static CardElement.RarityBackground[] RarityBackgrounds(BattleScreenTextures textures)
    {
        // Common has to stay first as long as Card takes entry 0 for a new card's starting
        // background.
        var rarities = new[] { CardRarity.Common, CardRarity.Rare, CardRarity.Unlock, CardRarity.Epic, CardRarity.Joker };
        var result = new CardElement.RarityBackground[rarities.Length];
        for (int i = 0; i < rarities.Length; i++)
            result[i] = new CardElement.RarityBackground
            {
                rarity = rarities[i],
                sprite = textures.Sprite(BattleScreenArt.CardBackground(rarities[i].ToString(), UiTheme.Rarity((int)rarities[i]))),
            };
        return result;
    }

    /// <summary>
    /// Builds one card and returns its element with all references set. The whole card is the
    /// button: the background is both the raycast target and the button's graphic.
    /// </summary>
    private static CardElement Card(RectTransform row, int index, CardElement.RarityBackground[] backgrounds)
    {
        var rt = Centre(Node("Card " + index, row), Vector2.Zero, CardSize);
        var group = rt.gameObject.AddComponent<CanvasGroup>();
        var background = Image(rt, Color.white, 0f, raycast: true);
        background.sprite = backgrounds[0].sprite;
        // Spans 70 to 290 from the top, inside the darkened window of the background picture: that
        // runs from 40 to 190 of 300, which on a 480 high card is 64 to 304.
        var icon = Image(TopBand(Node("Icon", rt), 70f, 220f, 44f), Color.white);
        icon.preserveAspect = true;
        var title = Label(TopBand(Node("Title", rt), 306f, 64f, 16f), "", 40f, UiTheme.Text, bold: true);
        // A long title shrinks from 40 down to 26 to stay inside its 64 high band.
        title.resizeTextForBestFit = true;
        title.resizeTextMinSize = 26;
        title.resizeTextMaxSize = 40;
        var description = Label(TopBand(Node("Description", rt), 372f, 96f, 20f), "", UiTheme.FontCaption, UiTheme.TextMuted);
        description.color = Color.Lerp(UiTheme.Text, UiTheme.TextMuted, 0.4f);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = background;
        // Turns off the button's own tinting, which would otherwise colour the rarity background
        // on press.
        button.transition = Selectable.Transition.None;
        rt.gameObject.AddComponent<ButtonEffects>();
        var element = rt.gameObject.AddComponent<CardElement>();
        element.rarityBackgrounds = backgrounds;
        element.button = button;
        element.titleText = title;
        element.descriptionText = description;
        element.backgroundImage = background;
        element.iconImage = icon;
        element.canvasGroup = group;
        return element;
    }
}
