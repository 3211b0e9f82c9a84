/*
 * Builds the tab bar and the wallet as one view with its own sorting order, apart from the lobby
 * screen. Build collects the icons, lays out the bar and calls Tab once for each term, then stores
 * the resulting array in the view, where a tab is known by its index alone. Wallet adds the
 * currency counters, each made by Counter and bound to a variable asset named after its currency.
 * Nodes that must follow their parent's width are first placed with Place and then given stretched
 * anchors.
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

/// <summary>
/// The tab bar: five tabs along the bottom (abilities, base upgrade, battle, heroes, shop) with their locks and
/// badges, and the wallet's counters along the top, drawn over every lobby tab.
/// </summary>
public static class NavigationViewTemplate
{
    /// <summary>
    /// Above the offer carousel at 90 and below the offer pop-up at 300, the settings at 450 and
    /// the lock screen at 700, so windows cover the bar and the bar covers the carousel.
    /// </summary>
    public const int SortingOrder = 100;
    /// <summary>
    /// The lobby's play button and rewards and the offer carousel add their offsets to this height,
    /// so changing it moves them too.
    /// </summary>
    public const float BarHeight = 210f;

    /// <summary>
    /// The length sets the number of tabs. The order must match the icons in Build and the tab
    /// constants of NavigationController, since all three are joined only by index.
    /// </summary>
    private static readonly string[] TabTerms = ["Tabs/Abilities", "Tabs/Upgrades", "Tabs/Battle", "Tabs/Heroes", "Tabs/Shop"];

    public static GameObject Build()
    {
        var root = ViewRoot<NavigationView>(NavigationController.ViewName, SortingOrder, out var view);
        var rt = (RectTransform)root.transform;
        FadeBehaviour(view.showBehavior, 0.25f);
        FadeBehaviour(view.hideBehavior, 0.2f);

        var library = Library();
        // One icon for each entry of TabTerms, in the same order. With fewer icons than terms the
        // loop below would run past the end of this array.
        Sprite?[] icons =
        [
            library.GetSprite("energy"),
            Art(root, "castle", LobbyArt.Castle),
            Art(root, "swords", LobbyArt.Swords),
            library.GetSprite("hero_experience"),
            Art(root, "bag", LobbyArt.Bag),
        ];
        var lockIcon = Art(root, "lock", LobbyArt.Lock);

        var bar = Place(Node("Tab Bar", rt), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, BarHeight));
        // Place has set a single anchor point. Spreading the anchors from 0 to 1 makes the width
        // relative to the parent, so the width of 0 given above now means exactly as wide as the
        // screen.
        bar.anchorMin = new Vector2(0f, 0f);
        bar.anchorMax = new Vector2(1f, 0f);
        Image(bar, UiTheme.Panel, raycast: true);
        Image(TopBand(Node("Edge", bar), 0f, 6f), UiTheme.GoldDark);
        var row = Stretch(Node("Tabs", bar), 12, 12, 14, 10);
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 8f;
        layout.childControlWidth = layout.childControlHeight = true;
        // Force expand shares the row equally among the tabs, which is why Tab gives its node no
        // size of its own.
        layout.childForceExpandWidth = layout.childForceExpandHeight = true;

        var tabs = new NavigationTab[TabTerms.Length];
        for (int i = 0; i < tabs.Length; i++) tabs[i] = Tab(row, i, icons[i], lockIcon);
        view.tabs = tabs;
        // a second press on the battle tab closes the level info or nudges the play button
        tabs[NavigationController.LobbyTab].canClickInactive = true;

        Wallet(rt);
        return root;
    }

    /// <summary>
    /// Builds one tab from back to front: background, highlight, icon, label, cover, badge and lock
    /// panel. The parts are then handed to the NavigationTab component, which is returned for the
    /// view's array.
    /// </summary>
    private static NavigationTab Tab(RectTransform row, int index, Sprite? icon, Sprite lockIcon)
    {
        var rt = Node("Tab " + index, row);
        var back = Image(rt, UiTheme.PanelInset, UiTheme.RadiusButton, raycast: true);
        var highlight = Image(Stretch(Node("Highlight", rt)), UiTheme.PanelRaised, UiTheme.RadiusButton);
        var iconImage = Icon(Place(Node("Icon", rt), new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(96f, 96f)), icon);
        var label = Caption(Place(Node("Label", rt), new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(200f, 50f)), TabTerms[index], UiTheme.FontCaption, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        label.rectTransform.anchorMin = new Vector2(0f, 0f);
        label.rectTransform.anchorMax = new Vector2(1f, 0f);
        // The size must be set again once the anchors are stretched: the 200 given to Place would
        // otherwise mean 200 wider than the tab.
        label.rectTransform.sizeDelta = new Vector2(0f, 50f);
        // the cover of an inactive tab: a shadow along its lower edge
        var cover = Image(Place(Node("Cover", rt), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 8f)), UiTheme.Backdrop, 4f);
        cover.rectTransform.anchorMin = new Vector2(0f, 0f);
        cover.rectTransform.anchorMax = new Vector2(1f, 0f);
        // A negative width under stretched anchors pulls the strip in by one corner radius at each
        // side, so that it stays on the straight part of the lower edge.
        cover.rectTransform.sizeDelta = new Vector2(-2f * UiTheme.RadiusButton, 8f);

        if (index == NavigationController.BaseUpgradeTab) Badge(rt, new NotificationConditionBaseUpgrade { name = "BaseUpgradeBadge" });
        if (index == NavigationController.HeroesTab) Badge(rt, new NotificationConditionBuildingUpgrade { name = "HeroUpgradeBadge" });

        // Made after the icon, label and badge so that its dark cover lies over them. It is left
        // active here, and the tab component gets it as lockedPanel.
        var locked = Stretch(Node("Locked", rt));
        Image(locked, UiTheme.Backdrop.WithAlpha(0.72f), UiTheme.RadiusButton);
        Icon(Place(Node("Lock", locked), new Vector2(0.5f, 1f), new Vector2(0f, -18f), new Vector2(70f, 70f)), lockIcon);
        // The top inset of 90 puts the text just below the lock, which spans 18 to 88.
        var lockedText = Label(Stretch(Node("Caption", locked), 6, 6, 90, 8), "", UiTheme.FontCaption * 0.85f, UiTheme.TextMuted, TextAnchor.MiddleCenter);
        lockedText.lineSpacing = 0.95f;

        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = back;
        rt.gameObject.AddComponent<ButtonEffects>();
        var tab = rt.gameObject.AddComponent<NavigationTab>();
        tab.button = button;
        tab.highlightImage = highlight;
        tab.buttonTopImage = cover;
        tab.iconImage = iconImage;
        tab.labelText = label;
        tab.lockedPanel = locked.gameObject;
        tab.lockedText = lockedText;
        tab.activeColor = UiTheme.GoldLight;
        tab.inactiveColor = UiTheme.TextMuted;
        return tab;
    }

    /// <summary>The Money and Gems counters in the top-right corner; flying coins land on them.</summary>
    private static void Wallet(RectTransform rt)
    {
        // Two counters of 270 with a gap of 18 take 558 of the 600. A third would need 846, so the
        // panel would have to grow.
        var panel = Place(Node("Currency Bar", rt), new Vector2(1f, 1f), new Vector2(-24f, -28f), new Vector2(600f, 96f));
        var layout = panel.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 18f;
        layout.childAlignment = TextAnchor.MiddleRight;
        layout.childControlWidth = layout.childControlHeight = true;
        layout.childForceExpandWidth = layout.childForceExpandHeight = false;
        var library = Library();
        var counters = new List<IntVariableUIEffect>
        {
            Counter(panel, CurrencyNameEnum.Money, library.GetSprite("gold")),
            Counter(panel, CurrencyNameEnum.Gems, library.GetSprite("gem")),
        };
        var currencyBar = panel.gameObject.AddComponent<CurrencyBar>();
        currencyBar.currencyVariables = counters;
    }

    private static IntVariableUIEffect Counter(RectTransform parent, CurrencyNameEnum currency, Sprite icon)
    {
        var pill = Node(currency.ToString(), parent);
        // Height first, then width. The corner radius of 44 below is half of the 88 and gives the
        // pill its round ends.
        Size(pill, 88f, 270f);
        Image(pill, UiTheme.PanelInset.WithAlpha(0.92f), 44f);
        var iconImage = Icon(Place(Node("Icon", pill), new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(84f, 84f)), icon);
        // The icon ends at 4 + 84 = 88, so the inset of 96 leaves 8 before the number.
        var count = Label(Stretch(Node("Count", pill), 96, 24, 0, 0), "0", UiTheme.FontBody, UiTheme.Text, TextAnchor.MiddleRight, bold: true);
        // one line whatever the balance: a long grouped number shrinks rather than wraps
        count.horizontalOverflow = HorizontalWrapMode.Overflow;
        count.resizeTextForBestFit = true;
        count.resizeTextMinSize = 18;
        // Best fit works in whole sizes between 18 and this one, and the cast drops any fraction
        // of the font constant.
        count.resizeTextMaxSize = (int)UiTheme.FontBody;
        var counter = pill.gameObject.AddComponent<IntVariableUIEffect>();
        counter.currencyName = currency;
        // The enum member's name is also the asset's name, so Money loads "Money". Renaming a
        // member without its asset breaks this lookup.
        counter.intVariable = Assets.Load<IntVariable>(currency.ToString());
        counter.icon = iconImage;
        counter.countText = count;
        counter.rounded = false;
        return counter;
    }
}
