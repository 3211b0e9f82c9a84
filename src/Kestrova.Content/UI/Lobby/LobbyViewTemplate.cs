/*
 * Builds the lobby screen as a tree of nodes and hands the live parts to LobbyView through its
 * fields. Build makes the root, the backgrounds and the corner buttons, then calls Season,
 * LevelRow, Preview and Rewards, each of which adds one block under the root and fills in its own
 * fields of the view. Texts start empty and get their content later, from the view or from a
 * localisation term. LevelIcon and RewardElementTemplate build separate, parentless items, which
 * the screen fetches by path as templates and does not instantiate itself. Blocks are placed by
 * fixed offsets that depend on one another and on the tab bar's height.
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
/// The lobby: the season's background and title with its row of level marks, the level caption between the
/// arrows, the enemy preview, the promo multiplier, the rewards and the play button above the tab bar.
/// </summary>
public static class LobbyViewTemplate
{
    /// <summary>
    /// Both paths are used twice: LobbyTemplates registers the builders under them, and Season and
    /// Rewards fetch the templates by them. The items must be registered before Build runs.
    /// </summary>
    public const string RewardTemplatePath = "UI/LobbyView/RewardElement";
    public const string LevelIconTemplatePath = "UI/LobbyView/LevelProgressElement";

    /// <summary>Places of the enemy preview images, in canvas units from the preview's centre, the middle ones first.</summary>
    private static readonly Vector2[] SpawnPoints =
    [
        new(0, 20), new(-190, 40), new(190, 40), new(-95, -110), new(95, -130),
        new(-100, 170), new(100, 150), new(0, -240), new(-380, 20), new(380, 20),
        new(-290, -130), new(290, -110), new(-300, 150), new(300, 170), new(-190, -255), new(190, -255),
    ];

    /// <summary>
    /// The order of the calls matters, because later siblings are drawn over earlier ones:
    /// backgrounds first, then the shade, then everything the player reads or presses.
    /// </summary>
    public static GameObject Build()
    {
        var root = ViewRoot<LobbyView>(LobbyController.ViewName, null, out var view);
        var rt = (RectTransform)root.transform;
        FadeBehaviour(view.showBehavior, 0.3f);
        FadeBehaviour(view.hideBehavior, 0.25f);

        // the first background stays until the season's own is in place
        var backgrounds = Stretch(Node("Backgrounds", rt));
        // The first background is a child of the container the view receives, not a sibling of it,
        // so it sits in the same layer as whatever else is put there and stays under the shade.
        var first = Stretch(Node("Backdrop", backgrounds));
        Image(first, UiTheme.Backdrop);
        first.gameObject.AddComponent<CanvasGroup>();
        view.backgroundContainer = backgrounds;
        Image(Stretch(Node("Shade", rt)), UiTheme.Backdrop.WithAlpha(0.25f));

        var settings = Place(Node("Settings", rt), new Vector2(0f, 1f), new Vector2(30f, -30f), new Vector2(110f, 110f));
        view.settingsButton = IconButton(settings, Art(root, "gear", LobbyArt.Gear), UiTheme.PanelRaised);
        // Starts at x 160, where the settings button ends at 30 + 110 = 140, which leaves a gap of
        // 20.
        var promo = Place(Node("Promo", rt), new Vector2(0f, 1f), new Vector2(160f, -30f), new Vector2(110f, 110f));
        view.promoButton = IconButton(promo, Library().GetSprite("sorvane"), UiTheme.PanelRaised);

        Season(root, rt, view);
        LevelRow(rt, view);
        Preview(rt, view);
        Rewards(rt, view);

        // Measured from the tab bar's height so that the bar does not cover it: 210 + 50 = 260
        // from the bottom. With a height of 170 it ends at 430, and the rewards panel starts at
        // 460.
        var play = Place(Node("Play", rt), new Vector2(0.5f, 0f), new Vector2(0f, NavigationViewTemplate.BarHeight + 50f), new Vector2(600f, 170f));
        view.playButton = Button(play, "", ButtonStyle.Primary, out var playLabel);
        playLabel.fontSize = UiTheme.FontDisplay * 0.85f;
        playLabel.fontStyle = FontStyles.Bold | FontStyles.UpperCase;
        // The button is made with an empty label, and its words come from this term.
        playLabel.gameObject.AddComponent<LocalizedText>().term = "Lobby/Play";
        view.playButtonShaker = play.gameObject.AddComponent<ButtonShaker>();
        return root;
    }

    private static void Season(GameObject root, RectTransform rt, LobbyView view)
    {
        // The band begins 170 from the top, below the corner buttons that end at 140, and ends at
        // 170 + 190 = 360, so the level row at 390 clears it by 30.
        var panel = TopBand(Node("Season", rt), 170f, 190f, 90f);
        Image(panel, UiTheme.Panel.WithAlpha(0.85f), UiTheme.RadiusPanel);
        var title = Label(TopBand(Node("Title", panel), 12f, 70f), "", UiTheme.FontHeading, UiTheme.Gold, TextAnchor.MiddleCenter, bold: true);
        title.fontStyle = FontStyles.Bold | FontStyles.UpperCase;
        // Icons are 84 wide with 22 between them, so eight need 8 * 84 + 7 * 22 = 826 and fit in
        // 860, while nine would need 932.
        var levels = Place(Node("Levels", panel), new Vector2(0.5f, 0f), new Vector2(0f, 18f), new Vector2(860f, 84f));
        var layout = levels.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 22f;
        layout.childAlignment = TextAnchor.MiddleCenter;
        // The group sizes its children from their layout sizes and does not stretch them, so an
        // icon's width and height come from the Size call in LevelIcon.
        layout.childControlWidth = layout.childControlHeight = true;
        layout.childForceExpandWidth = layout.childForceExpandHeight = false;

        var element = panel.gameObject.AddComponent<SeasonProgressElement>();
        element.titleText = title;
        element.levelsContainer = levels;
        // The order is passed, current, locked. The array carries no names, so a sprite's position
        // is all that tells its state.
        element.levelIcons =
        [
            Art(root, "level_passed", LobbyArt.LevelPassed),
            Art(root, "level_current", LobbyArt.LevelCurrent),
            Art(root, "level_locked", LobbyArt.LevelLocked),
        ];
        element.levelTemplate = Templates.Get(LevelIconTemplatePath);
        view.seasonProgressElement = element;
    }

    public static GameObject LevelIcon()
    {
        var rt = Node("Level", null);
        rt.sizeDelta = new Vector2(84f, 84f);
        // Size takes the height first and then the width, the reverse of sizeDelta. It makes no
        // difference for this square, but it does in RewardElementTemplate.
        Size(rt, 84f, 84f);
        var image = Icon(rt, null);
        rt.gameObject.AddComponent<LevelProgressElement>().icon = image;
        return rt.gameObject;
    }

    private static void LevelRow(RectTransform rt, LobbyView view)
    {
        var row = TopBand(Node("Level Row", rt), 390f, 150f, 60f);
        // The insets of 160 keep the caption clear of the arrows, which take 130 at each end and
        // so leave 30 between.
        view.levelText = Label(Stretch(Node("Level", row), 160, 160, 0, 0), "", UiTheme.FontDisplay, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        view.levelText.fontStyle = FontStyles.Bold | FontStyles.UpperCase;
        var prev = Place(Node("Previous", row), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(130f, 130f));
        view.prevLevelButton = Arrow(prev, "←");
        var next = Place(Node("Next", row), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(130f, 130f));
        view.nextLevelButton = Arrow(next, "→");
    }

    private static Button Arrow(RectTransform rt, string glyph)
    {
        var button = Button(rt, glyph, ButtonStyle.Secondary, out var label);
        label.fontSize = UiTheme.FontTitle;
        // Half of the arrow's 130 makes the square a circle, so this must change with the size
        // given in LevelRow. The lookup relies on Button having put the Image on this same node.
        rt.GetComponent<Image>()!.cornerRadius = 65f;
        return button;
    }

    private static void Preview(RectTransform rt, LobbyView view)
    {
        var area = Centre(Node("Enemy Preview", rt), new Vector2(0f, 80f), new Vector2(960f, 640f));
        // The image takes raycasts so that the whole area can be pressed. The button added below
        // has no transition, so a press does not change its look.
        Image(area, UiTheme.PanelInset.WithAlpha(0.55f), UiTheme.RadiusPanel, raycast: true);
        var button = area.gameObject.AddComponent<Button>();
        button.transition = Selectable.Transition.None;
        view.unitsButton = button;

        var points = Stretch(Node("Spawn Points", area));
        // One small marker per entry, in the array's order, so adding a place needs only a new
        // entry. Keep entries inside the 960 by 640 area: the outermost now are 380 of 480
        // sideways and 255 of 320 downwards.
        for (int i = 0; i < SpawnPoints.Length; i++) Centre(Node("Point " + i, points), SpawnPoints[i], new Vector2(10f, 10f));
        view.spawnPointsContainer = points;
        view.unitsContainer = Stretch(Node("Units", area));

        // Made after the units container, so the chip is drawn over the units. Its top edge is 44
        // above the preview, and the other 32 of its 76 lie inside.
        var chip = Place(Node("Enemies", area), new Vector2(0.5f, 1f), new Vector2(0f, 44f), new Vector2(480f, 76f));
        // half of the chip hangs above the preview: it takes presses itself and hands them up to the preview's button
        Image(chip, UiTheme.PanelRaised, 38f, raycast: true);
        Caption(Stretch(Node("Caption", chip), 20, 20, 0, 0), "Lobby/Enemies", UiTheme.FontSmall, UiTheme.GoldLight, TextAnchor.MiddleCenter, bold: true);
        view.gameNotificationUi = Badge(chip, new NotificationConditionSeasonUnitView { name = "SeasonUnitViewBadge" });
    }

    private static void Rewards(RectTransform rt, LobbyView view)
    {
        // 210 + 250 = 460 from the bottom. The panel is 180 high and ends at 640, and the promo
        // line begins at 460 + 190 = 650, so both move together when this value changes.
        float bottom = NavigationViewTemplate.BarHeight + 250f;
        var promo = Place(Node("Promo Multiplier", rt), new Vector2(0.5f, 0f), new Vector2(0f, bottom + 190f), new Vector2(900f, 60f));
        view.promoScoreMultiplierText = Label(promo, "", UiTheme.FontSmall, UiTheme.Success, TextAnchor.MiddleCenter, bold: true);
        view.promoScoreMultiplierText.spriteSet = CurrencySprites();

        var panel = Place(Node("Rewards", rt), new Vector2(0.5f, 0f), new Vector2(0f, bottom), new Vector2(900f, 180f));
        Image(panel, UiTheme.Panel.WithAlpha(0.9f), UiTheme.RadiusPanel);
        Caption(TopBand(Node("Caption", panel), 8f, 50f), "Lobby/Rewards", UiTheme.FontSmall, UiTheme.TextMuted, TextAnchor.MiddleCenter, bold: true);
        // Three rewards of 230 with gaps of 40 take 770 of the 860. A fourth would raise that to
        // 1040, more than the row holds.
        var row = Place(Node("Row", panel), new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(860f, 104f));
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 40f;
        layout.childAlignment = TextAnchor.MiddleCenter;
        layout.childControlWidth = layout.childControlHeight = true;
        layout.childForceExpandWidth = layout.childForceExpandHeight = false;
        view.rewardsContainer = row;
        view.rewardTemplate = Templates.Get(RewardTemplatePath);
    }

    /// <summary>One reward: its icon and its count.</summary>
    public static GameObject RewardElementTemplate()
    {
        var rt = Node("Reward", null);
        rt.sizeDelta = new Vector2(230f, 100f);
        // Height first, then width: 100 high and 230 wide, the same as the sizeDelta above. The
        // row's layout group reads these values, so swapped numbers would give a tall, narrow
        // item.
        Size(rt, 100f, 230f);
        var icon = Icon(Place(Node("Icon", rt), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(96f, 96f)), null);
        // The left inset is the icon's 96 plus a gap of 10.
        var count = Label(Stretch(Node("Count", rt), 106, 0, 0, 0), "", UiTheme.FontHeading, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        var element = rt.gameObject.AddComponent<RewardElement>();
        element.rewardImage = icon;
        element.countText = count;
        return rt.gameObject;
    }
}
