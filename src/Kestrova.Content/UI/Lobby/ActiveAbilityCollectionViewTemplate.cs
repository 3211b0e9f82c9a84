/*
 * Builds the hero ability collection tab and, separately, the card used for each of its rows.
 * Build lays out the page with back button, hint and scrolling list, and stores the list's
 * container and the card template in the view, adding no cards itself. It fetches the template by
 * path instead of calling Element, so a template has to be available under ElementTemplatePath
 * before Build runs. Element returns a detached card with empty texts, its parts stored in the
 * fields of ActiveAbilityElement.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Kestrova;
using Vantrel.UI;
using static Kestrova.Content.UI.LobbyKit;
using static Kestrova.Content.UI.UiKit;

namespace Kestrova.Content.UI;

/// <summary>The ability collection tab: a title, a hint and a scrolling list of the heroes' abilities, one card each.</summary>
public static class ActiveAbilityCollectionViewTemplate
{
    public const string ElementTemplatePath = "UI/ActiveAbilityCollectionView/ActiveAbilityElement";
    /// <summary>
    /// The card's insets are worked out for this height, so a change here means going over them in
    /// Element.
    /// </summary>
    public const float RowHeight = 300f;

    public static GameObject Build()
    {
        // The title inset of 140 keeps the text clear of the back button, which reaches 22 + 96 =
        // 118 into the band.
        var root = TabPage<ActiveAbilityCollectionView>(ActiveAbilityCollectionController.ViewName, "Tabs/AbilitiesTitle", out var view, out var panel, out var band, titleInset: 140f);
        view.backButton = BandButton(band, "Back", "<", right: false, size: 96f, inset: 22f);
        Caption(TopBand(Node("Hint", panel), 175f, 110f, 60f), "ActiveAbilities/CollectionHint", UiTheme.FontSmall, UiTheme.TextMuted);

        // Starts 15 below the hint, which ends at 175 + 110 = 285.
        var area = Stretch(Node("List", panel), 30, 30, 300, 20);
        view.abilitiesContainer = ScrollList(area, 24f, 10, out _);
        view.abilityElementTemplate = Templates.Get(ElementTemplatePath);
        return root;
    }

    /// <summary>One row: the icon on the left, the title with its tag, the description and the activation line.</summary>
    public static GameObject Element()
    {
        // Created without a parent, because it is a template and not a row of a particular list.
        var rt = Node("Ability", null);
        Size(rt, RowHeight);
        Image(rt, UiTheme.Panel, UiTheme.RadiusPanel);
        var e = rt.gameObject.AddComponent<ActiveAbilityElement>();

        // Leaves 40 above and below within the card's 300. Its right edge is at 28 + 220 = 248,
        // and the texts start at 280.
        var frame = Place(Node("Icon Frame", rt), new Vector2(0f, 0.5f), new Vector2(28f, 0f), new Vector2(220f, 220f));
        Image(frame, UiTheme.PanelInset, UiTheme.RadiusButton);
        e.iconImage = Icon(Stretch(Node("Icon", frame), 16, 16, 16, 16), null);

        e.titleText = Label(Place(Node("Title", rt), new Vector2(0f, 1f), new Vector2(280f, -22f), new Vector2(420f, 70f)), "", UiTheme.FontHeading, UiTheme.Gold, TextAnchor.MiddleLeft, bold: true);
        var tag = Place(Node("Tag", rt), new Vector2(1f, 1f), new Vector2(-28f, -30f), new Vector2(240f, 56f));
        Image(tag, UiTheme.RarityRare, UiTheme.RadiusBadge);
        e.tagText = Label(Stretch(Node("Text", tag), 10, 10, 0, 0), "", UiTheme.FontCaption, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        // Fills what the other lines leave free: the title ends at 22 + 70 = 92 from the top and
        // the activation line at 22 + 52 = 74 from the bottom, so insets of 100 and 80 keep 120
        // for the description.
        e.descriptionText = Label(Stretch(Node("Description", rt), 280, 30, 100, 80), "", UiTheme.FontCaption, UiTheme.Text, TextAnchor.UpperLeft);
        e.activateText = Label(Place(Node("Activate", rt), new Vector2(0f, 0f), new Vector2(280f, 22f), new Vector2(640f, 52f)), "", UiTheme.FontCaption, UiTheme.GoldLight, TextAnchor.MiddleLeft, bold: true);
        // the collection hides the button; it is here because the element is shared with the pop-up
        var button = Place(Node("Button", rt), new Vector2(1f, 0f), new Vector2(-28f, 22f), new Vector2(200f, 80f));
        e.button = Button(button, "", ButtonStyle.Primary, out var caption);
        e.buttonText = caption;
        return rt.gameObject;
    }
}
