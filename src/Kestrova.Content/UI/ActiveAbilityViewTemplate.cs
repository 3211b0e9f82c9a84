using System.Numerics;
using Engine;
using Engine.UI;
using Kestrova;
using Vantrel;
using Vantrel.UI;
using static Kestrova.Content.UI.UiKit;

namespace Kestrova.Content.UI;

/// <summary>
/// The ability pop-up: a scrim over the stopped field, a heading and a row of ability cards (icon, tag, title,
/// description and the take button); the view sets the row's height by how many cards it shows.
/// </summary>
public static class ActiveAbilityViewTemplate
{
    public const int CardCount = 2;
    /// <summary>With the card pick: above the combat numbers, under the tutorial's hands.</summary>
    public const int SortPopUp = 310;

    public static GameObject Build()
    {
        var root = ViewRoot<ActiveAbilityView>(ActiveAbilityController.ViewName, SortPopUp, out var view);
        var rt = (RectTransform)root.transform;
        FadeBehaviour(view.showBehavior, 0.3f, scale: 0.9f);
        FadeBehaviour(view.hideBehavior, 0.2f);

        Image(Stretch(Node("Scrim", rt)), UiTheme.Scrim, raycast: true);
        var heading = Centre(Node("Heading", rt), new Vector2(0f, 520f), new Vector2(1000f, 110f));
        var headingText = Label(heading, "", UiTheme.FontTitle, UiTheme.GoldLight, bold: true);
        headingText.fontStyle = FontStyles.Bold | FontStyles.UpperCase;
        heading.gameObject.AddComponent<LocalizedText>().term = "ActiveAbilities/PopUpTitle";

        var container = Centre(Node("Cards", rt), new Vector2(0f, -40f), new Vector2(940f, view.oneElementHeight));
        var layout = container.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 24f;
        layout.childAlignment = TextAnchor.MiddleCenter;
        layout.childControlWidth = layout.childControlHeight = true;
        layout.childForceExpandWidth = layout.childForceExpandHeight = true;
        view.container = container;

        var elements = new ActiveAbilityElement[CardCount];
        for (int i = 0; i < CardCount; i++) elements[i] = Card(Node("Card " + i, container));
        view.elements = elements;
        return root;
    }

    /// <summary>One pick card, laid out top down so it reads at one card's width and at half of it.</summary>
    private static ActiveAbilityElement Card(RectTransform card)
    {
        Image(card, UiTheme.Gold, UiTheme.RadiusPanel + UiTheme.FrameWidth);
        var panel = Stretch(Node("Panel", card), UiTheme.FrameWidth, UiTheme.FrameWidth, UiTheme.FrameWidth, UiTheme.FrameWidth);
        Image(panel, UiTheme.Panel, UiTheme.RadiusPanel);
        var e = card.gameObject.AddComponent<ActiveAbilityElement>();

        var tag = Place(Node("Tag", panel), new Vector2(0f, 1f), new Vector2(28f, -24f), new Vector2(170f, 56f));
        Image(tag, UiTheme.RarityRare, UiTheme.RadiusBadge);
        e.tagText = Label(Stretch(Node("Text", tag)), "", UiTheme.FontCaption, UiTheme.Text, bold: true);
        e.tagText.fontStyle = FontStyles.Bold | FontStyles.UpperCase;

        var icon = Place(Node("Icon", panel), new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(180f, 180f));
        e.iconImage = LobbyKit.Icon(icon, null);
        e.titleText = Label(TopBand(Node("Title", panel), 230f, 70f, 24f), "", UiTheme.FontHeading, UiTheme.Gold, bold: true);
        e.descriptionText = Label(Stretch(Node("Description", panel), 36, 36, 310, 170), "", UiTheme.FontSmall, UiTheme.TextMuted, TextAnchor.UpperCenter);

        var take = Place(Node("Take", panel), new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(400f, UiTheme.ButtonHeight));
        e.button = Button(take, "", ButtonStyle.Primary, out var caption);
        e.buttonText = caption;
        return e;
    }
}
