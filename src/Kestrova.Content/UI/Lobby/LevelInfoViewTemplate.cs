/*
 * Builds the level-info window and the enemy card it lists. Build creates scrim, window and scroll
 * list and gives LevelInfoView the container and the card template, leaving the list empty;
 * UnitCard builds one parentless card whose UnitElement holds the icon and texts to fill in.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Kestrova;
using Vantrel.UI;
using static Kestrova.Content.UI.LobbyKit;
using static Kestrova.Content.UI.UiKit;

namespace Kestrova.Content.UI;

/// <summary>The level-info window: a framed list of the level's enemies, one card each, scrolled by drag or wheel.</summary>
public static class LevelInfoViewTemplate
{
    public const int SortingOrder = 200;
    public const string UnitTemplatePath = "UI/LevelInfoView/UnitElement";

    public static GameObject Build()
    {
        var root = ViewRoot<LevelInfoView>(LevelInfoController.ViewName, SortingOrder, out var view);
        var rt = (RectTransform)root.transform;
        FadeBehaviour(view.showBehavior, 0.22f, scale: 0.95f);
        FadeBehaviour(view.hideBehavior, 0.15f);

        // The scrim goes into backButton here, while the other two windows with a scrim keep it in
        // hideButton.
        view.backButton = Scrim(rt);
        var panel = Window(rt, "Window", new Vector2(960f, 1400f));
        view.closeButton = TitleBand(panel, "LevelInfo/Title", out _);
        var list = Stretch(Node("List", panel), 24, 24, 170, 24);
        // The list is 1400 - 170 - 24 = 1206 high. Five cards of 220 with gaps of 20 and padding
        // of 8 at both ends take 1196, so scrolling starts with the sixth.
        view.unitsContainer = ScrollList(list, 20f, 8, out _);
        view.unitTemplate = Templates.Get(UnitTemplatePath);
        return root;
    }

    /// <summary>One enemy card: picture on the left, name and description on the right.</summary>
    public static GameObject UnitCard()
    {
        var rt = Node("Unit", null);
        // Inside the list the layout widens the card to 960 - 48 - 16 = 896; the 860 is a starting
        // width.
        rt.sizeDelta = new Vector2(860f, 220f);
        Size(rt, 220f);
        Image(rt, UiTheme.PanelRaised, UiTheme.RadiusButton);
        var frame = Place(Node("Picture", rt), new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(180f, 180f));
        Image(frame, UiTheme.PanelInset, UiTheme.RadiusButton);
        var icon = Icon(Stretch(Node("Icon", frame), 10, 10, 10, 10), null);
        var name = Label(Place(Node("Name", rt), new Vector2(0f, 1f), new Vector2(230f, -22f), new Vector2(600f, 64f)), "", UiTheme.FontHeading, UiTheme.Gold, TextAnchor.MiddleLeft, bold: true);
        // The top inset of 90 starts the description just below the name, which ends at 22 + 64 =
        // 86, and leaves it 114 units of height.
        var description = Label(Stretch(Node("Description", rt), 230, 24, 90, 16), "", UiTheme.FontSmall, UiTheme.Text, TextAnchor.UpperLeft);
        var card = rt.gameObject.AddComponent<UnitElement>();
        card.iconImage = icon;
        card.nameText = name;
        card.descriptionText = description;
        return rt.gameObject;
    }
}
