/*
 * Builds the two faces of the shop, a lobby tab and a pop-up window, both driven by a StoreView.
 * Each makes its frame and a scrolling list, then calls Kinds, which gives the view the group and
 * card prefabs it needs to fill that list. Kinds fetches them by path, so Register has to run
 * before either is built. The tab also has a free-money button above its list, while the pop-up
 * adds a title reference and the settings that fit its height.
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

/// <summary>The shop tab and the resources pop-up: a scrolling list of category groups of product cards.</summary>
public static class StoreViewTemplate
{
    // over the offer pop-up, which opens it when a purchase lacks gems
    public const int PopUpSortingOrder = 350;
    public const string GridGroupPath = "UI/StoreView/GroupGrid";
    public const string ListGroupPath = "UI/StoreView/GroupList";
    public const string SmallListGroupPath = "UI/StoreView/GroupListSmall";
    public const string SpacerPath = "UI/StoreView/Spacer";
    /// <summary>The money-for-an-advertisement button of the shop tab: its timer and its reward.</summary>
    public const string FreeMoneyTimerName = "free_money_ad";
    public const int FreeMoneyAmount = 2500;
    /// <summary>
    /// Four hours in seconds, 14400.
    /// </summary>
    public const float FreeMoneyRestSeconds = 4f * 3600f;

    public static void Register(TemplateRegistry templates)
    {
        // The card paths are registered along with the groups because Kinds looks up both.
        StoreCardTemplates.Register(templates);
        // One builder serves all the group kinds. Three columns of 300 with two gaps of 30 take
        // 960 of the group's width of 1000, and the single-column cards take 980.
        templates.Register(GridGroupPath, () => Group(StoreCardTemplates.ColumnSize, 3));
        templates.Register(ListGroupPath, () => Group(StoreCardTemplates.WideSize, 1));
        templates.Register(SmallListGroupPath, () => Group(StoreCardTemplates.SmallSize, 1));
        templates.Register(SpacerPath, Spacer);
        templates.Register(ControllerViews.TemplatePath(StoreController.ViewName), Build);
        templates.Register(StoreController.PopUpTemplatePath, BuildPopUp);
    }

    public static GameObject Build()
    {
        var root = TabPage<StoreView>(StoreController.ViewName, "Shop/Title", out var view, out var panel, out var band);
        view.closeButton = BandButton(band, "Back", "←", right: false);

        // The button starts 180 below the panel's top and is 130 high, so it ends at 310. The list
        // below begins at 330; move the two together.
        FreeMoneyButton(Place(Node("Free Money", panel), new Vector2(0.5f, 1f), new Vector2(0f, -180f), new Vector2(1000f, 130f)));

        var area = Stretch(Node("Items", panel), 20, 20, 330, 10);
        view.itemsContainer = ScrollList(area, 24f, 10, out var scroll);
        view.scrollRect = scroll;
        Kinds(view);
        return root;
    }

    /// <summary>The resources pop-up: a window over everything that lists what gives the missing currency.</summary>
    public static GameObject BuildPopUp()
    {
        var root = ViewRoot<StoreView>("StorePopUpView", PopUpSortingOrder, out var view);
        var rt = (RectTransform)root.transform;
        FadeBehaviour(view.showBehavior, 0.22f, scale: 0.95f);
        FadeBehaviour(view.hideBehavior, 0.15f);
        var scrim = Scrim(rt);
        // The scrim closes the pop-up through a listener here, so a tap beside the window acts
        // like a dismissal.
        scrim.onClick.AddListener(view.HideOnClick);

        var frame = Centre(Node("Window", rt), Vector2.Zero, new Vector2(1040f, 1200f));
        // With the pivot in the middle, a change of height moves the top and bottom edges equally
        // and the window stays centred.
        frame.pivot = new Vector2(0.5f, 0.5f);
        // The gold image forms the frame: the panel is inset by FrameWidth and the outer radius is
        // larger by the same amount, so the border keeps its width at the corners. It also catches
        // taps, which would otherwise reach the scrim and close the window.
        Image(frame, UiTheme.Gold, UiTheme.RadiusPanel + UiTheme.FrameWidth, raycast: true);
        var panel = Stretch(Node("Panel", frame), UiTheme.FrameWidth, UiTheme.FrameWidth, UiTheme.FrameWidth, UiTheme.FrameWidth);
        Image(panel, UiTheme.Panel, UiTheme.RadiusPanel);
        view.closeButton = TitleBand(panel, "Shop/NeedGems", out var title);
        // The view gets the rect that holds the title, not the label itself. The label must
        // therefore keep a parent.
        view.titleText = (RectTransform)title.transform.parent!;

        // the list scrolls inside the window; the window grows with it up to the screen's height
        var area = Stretch(Node("Items", panel), 10, 10, 150, 24);
        view.itemsContainer = ScrollList(area, 20f, 12, out var scroll);
        view.scrollRect = scroll;
        // Only the pop-up turns this on. The height of 1200 set above is thus a starting value,
        // and the view needs container to know which rect to resize.
        view.fitByHeight = true;
        view.fitMargin = 90f;
        view.container = frame;
        Kinds(view);
        return root;
    }

    /// <summary>
    /// Fills the view's two lookup tables: one from a category's layout to its group and card, the
    /// other from a product's own template to a special card. Both faces share it, so a new kind
    /// added here appears in both. In each row the card must be the one whose size the group's grid
    /// was registered with.
    /// </summary>
    private static void Kinds(StoreView view)
    {
        view.storeCategoryPrefabs =
        [
            new() { prefabName = StoreCategoryTemplateNameEnum.Columns3, storeCategoryElementPrefab = Templates.Get(GridGroupPath), storeProductUiPrefab = Templates.Get(StoreCardTemplates.ColumnCardPath) },
            new() { prefabName = StoreCategoryTemplateNameEnum.Vertical, storeCategoryElementPrefab = Templates.Get(ListGroupPath), storeProductUiPrefab = Templates.Get(StoreCardTemplates.WideCardPath) },
            new() { prefabName = StoreCategoryTemplateNameEnum.VerticalSmall, storeCategoryElementPrefab = Templates.Get(SmallListGroupPath), storeProductUiPrefab = Templates.Get(StoreCardTemplates.SmallCardPath) },
            new() { prefabName = StoreCategoryTemplateNameEnum.None, storeCategoryElementPrefab = Templates.Get(SmallListGroupPath), storeProductUiPrefab = Templates.Get(StoreCardTemplates.SmallCardPath) },
        ];
        // Free money is chosen by the product's template, not its category, and so gets its own
        // card.
        view.storeItemPrefabs =
        [
            new() { prefab = StoreProductTemplateEnum.FreeMoney, storeProductUiPrefab = Templates.Get(StoreCardTemplates.FreeMoneyCardPath) },
        ];
        view.upgradeEmptyGroupPrefab = Templates.Get(SpacerPath);
    }

    /// <summary>One category: its title over a grid of cards (one column for the wide kinds).</summary>
    public static GameObject Group(Vector2 cell, int columns)
    {
        var rt = Node("Group", null);
        // The height starts at zero because it follows from the content. Five column cards make
        // two rows, 2 x 440 + 24 = 904; with the title's 70 and the gap of 12 the group needs 986.
        rt.sizeDelta = new Vector2(1000f, 0f);
        var layout = rt.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 12f;
        layout.childAlignment = TextAnchor.UpperCenter;
        layout.childControlWidth = layout.childControlHeight = true;
        layout.childForceExpandWidth = true;
        // Without this, spare height would be shared out and would pull the title away from its
        // cards.
        layout.childForceExpandHeight = false;
        var titleRect = Node("Title", rt);
        Size(titleRect, 70f);
        // centred over the cards, which the grid centres in a wide window
        var title = Label(titleRect, "", UiTheme.FontHeading, UiTheme.Gold, TextAnchor.MiddleCenter, bold: true);
        // Assigning the style replaces the bold set by Label, so Bold is named again next to
        // UpperCase.
        title.fontStyle = FontStyles.Bold | FontStyles.UpperCase;
        var items = Node("Cards", rt);
        var grid = items.gameObject.AddComponent<GridLayoutGroup>();
        // The grid forces this size on its children, whatever size the card was built with.
        grid.cellSize = cell;
        grid.spacing = new Vector2(30f, 24f);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = columns;
        grid.childAlignment = TextAnchor.UpperCenter;
        var group = rt.gameObject.AddComponent<StoreCategoryElement>();
        group.nameText = title;
        group.itemsContainer = items;
        group.gridLayout = grid;
        return rt.gameObject;
    }

    /// <summary>Room at the end of the tab's list, so the last cards scroll clear of the edge.</summary>
    public static GameObject Spacer()
    {
        var rt = Node("Spacer", null);
        Size(rt, 60f);
        return rt.gameObject;
    }

    /// <summary>Money for a rewarded advertisement, then a rest of a few hours shown as a countdown.</summary>
    private static void FreeMoneyButton(RectTransform rt)
    {
        var back = Image(rt, UiTheme.Success, UiTheme.RadiusButton, raycast: true);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = back;
        rt.gameObject.AddComponent<ButtonEffects>();
        var library = Library();

        // The button has two full-size layers, Active and Resting, each with a CanvasGroup so it
        // can be shown or hidden as a whole. Both are left visible here; CurrencyForAdButton
        // receives them as activePanel and timerPanel. Resting comes second and has its own
        // background, so it covers Active when both show.
        var active = Stretch(Node("Active", rt));
        var activeGroup = active.gameObject.AddComponent<CanvasGroup>();
        Icon(Place(Node("Ad", active), new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(100f, 100f)), library.GetSprite("store_ad"));
        Caption(Place(Node("Caption", active), new Vector2(0f, 0.5f), new Vector2(140f, 0f), new Vector2(520f, 100f)), "Shop/FreeMoney", UiTheme.FontBody, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        var amount = Label(Place(Node("Amount", active), new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(300f, 100f)), "", UiTheme.FontHeading, UiTheme.GoldLight, TextAnchor.MiddleRight, bold: true);
        // The amount is shown with a currency icon inside the text, which needs this sprite set.
        amount.spriteSet = CurrencySprites();

        var resting = Stretch(Node("Resting", rt));
        var restingGroup = resting.gameObject.AddComponent<CanvasGroup>();
        Image(resting, UiTheme.PanelRaised, UiTheme.RadiusButton);
        Icon(Place(Node("Clock", resting), new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(90f, 90f)), library.GetSprite("store_clock"));
        Caption(Place(Node("Caption", resting), new Vector2(0f, 0.5f), new Vector2(140f, 0f), new Vector2(520f, 100f)), "Shop/FreeMoneyNext", UiTheme.FontBody, UiTheme.TextMuted, TextAnchor.MiddleLeft, bold: true);
        var timer = Label(Place(Node("Timer", resting), new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(300f, 100f)), "", UiTheme.FontHeading, UiTheme.Text, TextAnchor.MiddleRight, bold: true);

        // AdButton and CurrencyForAdButton sit on one object and are given the same Button, so
        // both work from a single tap target.
        var adButton = rt.gameObject.AddComponent<AdButton>();
        adButton.button = button;
        rt.gameObject.AddComponent<AdButtonState>();
        var ad = rt.gameObject.AddComponent<CurrencyForAdButton>();
        ad.button = button;
        ad.showIconInText = true;
        ad.currency = CurrencyNameEnum.Money;
        ad.amount = FreeMoneyAmount;
        ad.amountText = amount;
        ad.timerName = FreeMoneyTimerName;
        ad.timerDuration = FreeMoneyRestSeconds;
        ad.timerText = timer;
        // Only the time is shown, since the caption on the left already carries the words.
        ad.timerFormat = "{0}";
        ad.timerPanel = restingGroup;
        ad.activePanel = activeGroup;
    }
}
