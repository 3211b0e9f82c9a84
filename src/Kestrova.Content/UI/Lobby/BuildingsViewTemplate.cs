/*
 * Builds the heroes page and the card template its grid is filled with. Build takes the frame from
 * LobbyKit.TabPage, adds a back button to the band, a scrolling grid and the summon packs, and
 * passes the containers, buttons and terms to BuildingsView; no cards are created here. Card
 * builds a single parentless card and connects its parts to BuildingElement. CardSize is shared by
 * the grid's cells and the card, so both change together.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Kestrova;
using Vantrel;
using Vantrel.UI;
using static Kestrova.Content.UI.LobbyKit;
using static Kestrova.Content.UI.UiKit;

namespace Kestrova.Content.UI;

/// <summary>The heroes tab: a scrolling grid of hero cards and the two summon packs above the tab bar.</summary>
public static class BuildingsViewTemplate
{
    public const string CardTemplatePath = "UI/BuildingsView/BuildingElement";
    private static readonly Vector2 CardSize = new(470f, 470f);

    public static GameObject Build()
    {
        var root = TabPage<BuildingsView>(BuildingsController.ViewName, "Heroes/Title", out var view, out var panel, out var band);
        view.backButton = BandButton(band, "Back", "←", right: false);

        // The insets clear the neighbours: the title band ends at 20 + 140 = 160, leaving 20 above
        // the grid, and the packs reach up to 40 + 170 = 210, leaving 40 below it.
        var area = Stretch(Node("Cards", panel), 30, 30, 180, 250);
        view.charactersContainer = Grid(area);
        view.cardTemplate = Templates.Get(CardTemplatePath);

        SummonPacks(panel, "Summon", new Vector2(0f, 40f), out var one, out var oneText, out var two, out var twoText);
        (view.summon1Button, view.summon1ButtonText, view.summon2Button, view.summon2ButtonText) = (one, oneText, two, twoText);
        // Terms are handed over rather than finished texts, because SummonPacks leaves the
        // captions empty for the view to write with price and card count.
        view.summonTextTerm = "Heroes/Summon";
        view.summonNoMoneyTextTerm = "Heroes/SummonNoMoney";
        return root;
    }

    /// <summary>A scrolling two-column grid; returns its content.</summary>
    private static RectTransform Grid(RectTransform area) =>
        ScrollArea(area, content =>
        {
            var grid = content.gameObject.AddComponent<GridLayoutGroup>();
            grid.cellSize = CardSize;
            grid.spacing = new Vector2(40f, 40f);
            // Two fixed columns need 2 × 470 + 40 = 980 units of width; a larger card or gap has
            // to fit the area as well.
            grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
            grid.constraintCount = 2;
            grid.childAlignment = TextAnchor.UpperCenter;
            grid.padding = new RectOffset(0, 0, 10, 10);
        }, out _);

    /// <summary>One hero card: portrait, name, level, experience bar; a lock with the unlock level while locked.</summary>
    public static GameObject Card()
    {
        var rt = Node("Hero", null);
        rt.sizeDelta = CardSize;
        // This gold image shows as a rim 6 units wide around the inner panel, and with raycast on
        // it receives the taps for the Button added to the same object.
        Image(rt, UiTheme.Gold, UiTheme.RadiusPanel, raycast: true);
        var inner = Stretch(Node("Inner", rt), 6, 6, 6, 6);
        // Taking the 6 unit inset off the radius keeps the inner corners parallel to the outer
        // ones.
        Image(inner, UiTheme.Panel, UiTheme.RadiusPanel - 6f);
        Image(Stretch(Node("Portrait Back", inner), 20, 20, 20, 150), UiTheme.PanelInset, UiTheme.RadiusButton);
        var icon = Icon(Stretch(Node("Icon", inner), 60, 60, 30, 160), null);
        var name = Label(Place(Node("Name", inner), new Vector2(0.5f, 0f), new Vector2(0f, 84f), new Vector2(430f, 60f)), "", UiTheme.FontBody, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        // a long name shrinks onto one line instead of wrapping into the experience bar
        name.horizontalOverflow = HorizontalWrapMode.Overflow;
        // Best fit picks a size between 26 and the body size, so short names keep the normal size.
        name.resizeTextForBestFit = true;
        name.resizeTextMinSize = 26;
        name.resizeTextMaxSize = (int)UiTheme.FontBody;
        var level = Label(Place(Node("Level", inner), new Vector2(0f, 1f), new Vector2(36f, -30f), new Vector2(200f, 56f)), "", UiTheme.FontBody, UiTheme.GoldLight, TextAnchor.MiddleLeft, bold: true);
        // From the bottom of the card the bar takes 24 to 72, the name 84 to 144, and the portrait
        // area starts at 150; changing one height means moving the others.
        var barRect = Place(Node("Experience", inner), new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(400f, 48f));
        var bar = Bar(barRect, UiTheme.RarityEpic, withText: true);

        // the lock covers the portrait; the name below stays readable
        var locked = Stretch(Node("Locked", inner), 20, 20, 20, 150);
        Image(locked, UiTheme.Backdrop.WithAlpha(0.8f), UiTheme.RadiusButton);
        var lockIcon = Art(rt.gameObject, "lock", LobbyArt.Lock);
        Icon(Centre(Node("Lock", locked), new Vector2(0f, 40f), new Vector2(110f, 110f)), lockIcon);
        // The text is a child of the inner panel, not of the overlay, so hiding the overlay does
        // not hide it. It spans 165 to 265 from the bottom, just under the lock picture, which
        // starts at about 279.
        var lockedText = Label(Place(Node("Unlock Level", inner), new Vector2(0.5f, 0f), new Vector2(0f, 165f), new Vector2(400f, 100f)), "", UiTheme.FontSmall, UiTheme.GoldLight, TextAnchor.MiddleCenter, bold: true);

        var button = rt.gameObject.AddComponent<Button>();
        rt.gameObject.AddComponent<ButtonEffects>();
        // Badge switches its own holder off while it assigns the condition and on again
        // afterwards, so the condition has to be passed in here rather than set later.
        var badge = Badge(rt, new NotificationConditionBuildingCardUpgrade { name = "HeroCardBadge" });

        var card = rt.gameObject.AddComponent<BuildingElement>();
        card.button = button;
        card.nameText = name;
        card.iconImage = icon;
        card.levelText = level;
        card.lockedText = lockedText;
        card.progressBar = bar;
        card.lockedOverlay = locked.gameObject;
        card.gameNotificationUi = badge;
        return rt.gameObject;
    }
}
