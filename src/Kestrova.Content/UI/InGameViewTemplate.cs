/*
 * Builds the battle screen's controls in code and returns the root object. Build creates the view
 * and the shared art, then calls one helper per screen region; each helper adds its objects under
 * the root and stores the ones to be driven later in the view's fields. Both side columns come
 * from Column, which fixes their place and stacking, and AbilityButton builds the hero button
 * outside the tree as a prefab. Texts such as "Level 1" or "00:00" are placeholders. Controls that
 * depend on the state of the battle start inactive, either whole or just their inner panel, and
 * that choice decides whether they hold their place in a column.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Kestrova;
using Vantrel;
using Vantrel.UI;
using VantrelUI;
using static Kestrova.Content.UI.BattleUiKit;
using static Kestrova.Content.UI.UiKit;

namespace Kestrova.Content.UI;

/// <summary>
/// The head-up display over the battle field: exit and settings at the top left, the level, wave and countdown
/// in the middle, the city's health at the top right; the hero abilities and the meteor down the right edge,
/// the rewarded offers, the speed boost and automatic battle down the left; the energy bar at the bottom and
/// the experience bar by the fence. Only its controls take taps: the field stays tappable everywhere else.
/// </summary>
public static class InGameViewTemplate
{
    public const float ButtonSize = 150f;
    public const string AbilityButtonPath = "UI/InGameView/ActiveAbilityButton";
    /// <summary>
    /// Room for four buttons and the three gaps between them, 4 * 150 + 3 * 20 = 660. The 20 has to
    /// match the spacing set in Column.
    /// </summary>
    private const float ColumnHeight = 4 * ButtonSize + 3 * 20f;
    // the columns' centre above the screen's middle: their bottom stays over the defenders' gathering band
    private const float ColumnRise = 220f;

    public static GameObject Build()
    {
        var root = ViewRoot<InGameView>(InGameController.ViewName, null, out var view);
        var rt = (RectTransform)root.transform;
        FadeBehaviour(view.showBehavior, 0.3f);
        FadeBehaviour(view.hideBehavior, 0.25f);
        // A component on the root, so it lives as long as the screen does. The helpers that draw
        // battle art get their sprites through this one instance.
        var textures = root.AddComponent<BattleScreenTextures>();
        var sprites = Assets.Load<SpriteLibrary>("SpriteLibrary");
        // One advertisement sprite is made here and shared by the meteor, the offers, the speed
        // boost and the mark set.
        var ad = textures.Sprite(BattleScreenArt.AdPlay());
        // Ends up on the timer label of the hero ability buttons, by way of AbilityColumn and
        // AbilityButton.
        var markSet = new SpriteSet("battle_marks", sprites.GetSprite("gold"), sprites.GetSprite("gem"), ad);

        // The order of these calls is also the drawing order, as later siblings lie over earlier
        // ones. With the top bar first, its wide shade stays behind everything the other helpers
        // add.
        TopBar(rt, view, textures);
        BottomBar(rt, view, sprites, textures);
        ExperienceGroup(rt, view, textures);
        AbilityColumn(rt, view, textures, ad, markSet);
        OfferColumn(rt, view, textures, sprites, ad);
        return root;
    }

    private static void TopBar(RectTransform rt, InGameView view, BattleScreenTextures textures)
    {
        // At 270 high the shade reaches just past the health row, which ends at 158 + 96 = 254.
        // Moving that row down means making the shade taller.
        var shade = TopBand(Node("Top Shade", rt), 0f, 270f);
        Image(shade, UiTheme.Backdrop.WithAlpha(0.6f));

        var exit = Place(Node("Exit Button", rt), new Vector2(0f, 1f), new Vector2(28f, -24f), new Vector2(120f, 120f));
        view.lobbyButton = IconButton(exit, textures.Sprite(BattleScreenArt.Exit()));
        // Starts 16 to the right of the exit button, whose right edge is at 28 + 120 = 148.
        var settings = Place(Node("Settings Button", rt), new Vector2(0f, 1f), new Vector2(164f, -24f), new Vector2(120f, 120f));
        view.settingsButton = IconButton(settings, textures.Sprite(BattleScreenArt.Gear()));

        // the level and the wave between the buttons and the countdown
        var info = Place(Node("Info Panel", rt), new Vector2(0.5f, 1f), new Vector2(40f, -14f), new Vector2(460f, 140f));
        // The view gets the whole panel besides its two labels, so level and wave can be hidden
        // together.
        view.infoPanel = info.gameObject;
        view.battleNumberText = Label(TopBand(Node("Level", info), 0f, 46f), "Level 1", UiTheme.FontSmall, UiTheme.TextMuted, bold: true);
        view.battleNumberText.fontStyle = FontStyles.Bold | FontStyles.UpperCase;
        // The wave band runs from 42 to 132, overlapping the level band's last 4 units and staying
        // inside the panel's height of 140.
        view.waveText = Label(TopBand(Node("Wave", info), 42f, 90f), "Wave 1/1", UiTheme.FontTitle, UiTheme.GoldLight, bold: true);
        var pill = Place(Node("Timer", rt), new Vector2(1f, 1f), new Vector2(-28f, -34f), new Vector2(210f, 96f));
        Plate(pill, 0.95f);
        view.timerText = Label(Stretch(Node("Text", pill)), "00:00", UiTheme.FontHeading, UiTheme.Text, bold: true);

        // the city's health across the second row
        var health = Place(Node("Health", rt), new Vector2(0.5f, 1f), new Vector2(0f, -158f), new Vector2(760f, 96f));
        Plate(health);
        var heart = Place(Node("Heart", health), new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(80f, 80f));
        Image(heart, Color.white).sprite = textures.Sprite(BattleScreenArt.Heart());
        // Anchored to the right, the bar's left edge falls at 760 - 22 - 630 = 108, which leaves
        // 14 after the heart that ends at 94. A wider bar would run under the heart.
        var bar = Place(Node("Health Bar", health), new Vector2(1f, 0.5f), new Vector2(-22f, 0f), new Vector2(630f, 52f));
        view.healthBar = Bar(bar, UiTheme.Danger, ProgressBarUI.ProgressTextType.MinMax, UiTheme.FontSmall);
        view.healthBar.textsForEveryValue = true;

        var debug = Place(Node("Debug Timer", rt), new Vector2(0f, 1f), new Vector2(30f, -275f), new Vector2(260f, 50f));
        view.debugTimerText = Label(debug, "00:00", UiTheme.FontCaption, UiTheme.TextMuted, TextAnchor.MiddleLeft);
        // The debug timer starts hidden, yet the view holds its label and so can reach it.
        debug.gameObject.SetActive(false);

        // a hint for new players under the health, clear of the buildings
        var hint = Place(Node("Tutorial Text", rt), new Vector2(0.5f, 1f), new Vector2(0f, -284f), new Vector2(900f, 76f));
        Plate(hint, 0.75f);
        // The label is created empty and gets its words from the localisation key. The side insets
        // of 20 keep a long translation off the plate's ends.
        LocalizedText.Show(Label(Stretch(Node("Text", hint), 20, 20, 0, 0), "", UiTheme.FontCaption, UiTheme.Text), "Battle/TapBuildingHint");
        // The container is stored instead of the label, so the plate disappears with its text.
        view.tutorialTextContainer = hint.gameObject;
    }

    private static void BottomBar(RectTransform rt, InGameView view, SpriteLibrary sprites, BattleScreenTextures textures)
    {
        var energy = Place(Node("Energy", rt), new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(660f, 104f));
        Plate(energy);
        var icon = Place(Node("Energy Icon", energy), new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(80f, 80f));
        Image(icon, Color.white).sprite = sprites.GetSprite("energy");
        // The bar's left edge lies at 660 - 20 - 540 = 100, 6 past the icon, which ends at 94.
        var bar = Place(Node("Energy Bar", energy), new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(540f, 56f));
        // The text type is None, but the bar's label is still used: the lines below read it from
        // progressText and put a plate under it. Bar therefore has to provide that label for this
        // style too.
        view.energyBar = Bar(bar, UiTheme.Gold, ProgressBarUI.ProgressTextType.None, UiTheme.FontSmall);
        // the charges sit on a dark chip of their own, light on dark whether the fill under them is gold or empty
        var label = view.energyBar.progressText!;
        var chip = Centre(Node("Charges Plate", bar), Vector2.Zero, new Vector2(120f, 44f));
        Image(chip, UiTheme.PanelInset.WithAlpha(0.88f), 22f);
        // The chip was added last and would cover the number. Taking over the label's sibling
        // index pushes the label one place up: with the label at 2 and the chip at 3, the chip
        // becomes 2 and the label 3. This counts on both having the same parent, since an index
        // only has meaning among siblings.
        chip.SetSiblingIndex(label.transform.GetSiblingIndex());
        label.color = UiTheme.Text;

    }

    private static void ExperienceGroup(RectTransform rt, InGameView view, BattleScreenTextures textures)
    {
        // anchored at the canvas centre: the controller moves it to the fence's height
        var group = Centre(Node("Experience Group", rt), new Vector2(0f, -434f), new Vector2(620f, 70f));
        var canvasGroup = group.gameObject.AddComponent<CanvasGroup>();
        // The group lies over the field, so it lets taps through to whatever is beneath it.
        canvasGroup.blocksRaycasts = false;
        var star = Place(Node("Star", group), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(70f, 70f));
        Image(star, Color.white).sprite = textures.Sprite(BattleScreenArt.Star());
        // Star and bar fill the group from opposite ends: 70 + 540 of its 620, with 10 left
        // between them.
        var bar = Place(Node("Experience Bar", group), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(540f, 34f));
        view.progressBar = Bar(bar, UiTheme.RarityEpic, ProgressBarUI.ProgressTextType.None, UiTheme.FontCaption);
        view.progressGroup = canvasGroup;
        view.progressGroupOffset = new Vector2(0f, -100f);
        view.progressShowTween = new TweenSettings(0.45f, 1f, Ease.OutQuad);
    }

    /// <summary>
    /// A column of buttons at a side of the screen, its buttons stacked from the bottom. It ends above the band in front
    /// of the fence where the defenders step out of their buildings and gather, so it never covers them there.
    /// </summary>
    private static RectTransform Column(RectTransform rt, string name, float side)
    {
        // The side value serves as anchor and picks the margin's direction: 0 gives the left edge
        // with +24, 1 the right edge with -24. Vertically the column is placed by its centre, so
        // it runs from 220 - 330 = -110 to 220 + 330 = 550 around the screen's middle. Raising
        // ColumnHeight alone would push the bottom edge down.
        var column = Place(Node(name, rt), new Vector2(side, 0.5f), new Vector2(side < 0.5f ? 24f : -24f, ColumnRise), new Vector2(ButtonSize + 10f, ColumnHeight));
        var layout = column.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 20f;
        // Stacks against the bottom edge, so with fewer buttons the free space is at the top.
        layout.childAlignment = TextAnchor.LowerCenter;
        // The group only positions its children and leaves their size alone. Each button has to
        // bring its own 150 by 150, while the position it was created with is overwritten.
        layout.childControlWidth = layout.childControlHeight = false;
        layout.childForceExpandWidth = layout.childForceExpandHeight = false;
        return column;
    }

    private static void AbilityColumn(RectTransform rt, InGameView view, BattleScreenTextures textures, Sprite ad, SpriteSet marks)
    {
        var column = Column(rt, "Active Abilities", 1f);
        view.activeAbilitiesContainer = column;
        // The prefab gets a factory with the marks captured in it, so the buttons it builds share
        // one sprite set. The path is public so that other code can name the same prefab.
        view.activeAbilityButtonPrefab = new Prefab(AbilityButtonPath, () => AbilityButton(marks));

        // The slot is what the column lays out, and the button is a child inside it. Only the
        // child is hidden at the end, so the meteor's place stays reserved and the other buttons
        // don't shift when it appears.
        var slot = Centre(Node("Meteor Slot", column), Vector2.Zero, new Vector2(ButtonSize, ButtonSize));
        var meteor = Stretch(Node("Meteor Button", slot));
        Image(meteor, UiTheme.GoldDark, ButtonSize / 2f, raycast: true);
        // Inset by 6 with a radius smaller by 6 (75 to 69), so the plate shows as an even ring.
        // The other round buttons here follow the same rule: change inset and radius together.
        Image(Stretch(Node("Disc", meteor), 6, 6, 6, 6), Color.FromBytes(0x4A, 0x22, 0x1C), ButtonSize / 2f - 6f);
        var icon = Image(Stretch(Node("Icon", meteor), 20, 20, 20, 20), Color.white);
        icon.sprite = textures.Sprite(BattleScreenArt.Meteor());
        var button = meteor.gameObject.AddComponent<Button>();
        button.targetGraphic = meteor.GetComponent<Image>();
        meteor.gameObject.AddComponent<ButtonEffects>();
        var active = Place(Node("Active Panel", meteor), new Vector2(1f, 0f), new Vector2(6f, -6f), new Vector2(62f, 62f));
        var activeGroup = active.gameObject.AddComponent<CanvasGroup>();
        Image(active, Color.white).sprite = ad;
        // Created after the icon and the ad mark, so the dark cover and its countdown lie over
        // both of them.
        var timer = Stretch(Node("Timer Panel", meteor));
        var timerGroup = timer.gameObject.AddComponent<CanvasGroup>();
        Image(timer, UiTheme.Backdrop.WithAlpha(0.65f), ButtonSize / 2f);
        var timerText = Label(Stretch(Node("Timer", timer)), "", UiTheme.FontSmall, UiTheme.Text, bold: true);
        timer.gameObject.SetActive(false);
        var meteorButton = meteor.gameObject.AddComponent<AdAbilityButton>();
        meteorButton.abilityIcon = icon;
        meteorButton.timerName = "timer_meteor";
        meteorButton.timerDuration = 90f;
        meteorButton.timerText = timerText;
        // Only the placeholder, so the countdown shows its value with no words around it.
        meteorButton.timerFormat = "{0}";
        meteorButton.timerPanel = timerGroup;
        meteorButton.activePanel = activeGroup;
        view.meteorButton = meteorButton;
        meteor.gameObject.SetActive(false);
    }

    /// <summary>One hero ability button: the icon on a round plate, the points while charging, READY or GO, and the cooldown.</summary>
    private static GameObject AbilityButton(SpriteSet marks)
    {
        // Has no parent because it is a prefab's content and not part of this screen's tree.
        var root = Centre(Node("Active Ability Button", null), Vector2.Zero, new Vector2(ButtonSize, ButtonSize));
        var plate = Image(root, UiTheme.Outline, ButtonSize / 2f, raycast: true);
        // Three circles lie inside each other: the outline at radius 75, the blue at 71 and the
        // disc at 63. With the blue object switched off, the outline shows through as a ring 12
        // wide instead of 4.
        var blue = Stretch(Node("Blue Back", root), 4, 4, 4, 4);
        Image(blue, UiTheme.RarityRare, ButtonSize / 2f - 4f);
        var disc = Stretch(Node("Disc", root), 12, 12, 12, 12);
        Image(disc, UiTheme.PanelInset, ButtonSize / 2f - 12f);
        var icon = Image(Stretch(Node("Icon", root), 26, 26, 26, 26), Color.white);
        icon.preserveAspect = true;

        var progress = Place(Node("Progress", root), new Vector2(0.5f, 0f), new Vector2(0f, -6f), new Vector2(120f, 44f));
        Image(progress, UiTheme.Backdrop.WithAlpha(0.85f), 22f);
        var progressText = Label(Stretch(Node("Text", progress)), "0/10", UiTheme.FontCaption, UiTheme.Text, bold: true);

        // Shares its place with the points plate but is slightly larger (130 by 46 against 120 by
        // 44) and drawn later, so it hides that plate completely when both are active.
        var active = Place(Node("Active Panel", root), new Vector2(0.5f, 0f), new Vector2(0f, -6f), new Vector2(130f, 46f));
        var activeGroup = active.gameObject.AddComponent<CanvasGroup>();
        Image(active, UiTheme.Gold, 23f);
        var readyText = Label(Stretch(Node("Text", active)), "", UiTheme.FontCaption, UiTheme.TextOnGold, bold: true);
        readyText.fontStyle = FontStyles.Bold | FontStyles.UpperCase;

        // Added last so that it darkens the whole button, including both plates at the bottom.
        var timer = Stretch(Node("Timer Panel", root));
        var timerGroup = timer.gameObject.AddComponent<CanvasGroup>();
        Image(timer, UiTheme.Backdrop.WithAlpha(0.7f), ButtonSize / 2f);
        var timerText = Label(Stretch(Node("Timer", timer), 6, 6, 0, 0), "", UiTheme.FontCaption, UiTheme.Text, bold: true);
        timerText.spriteSet = marks;
        timer.gameObject.SetActive(false);

        root.gameObject.AddComponent<Button>().targetGraphic = plate;
        root.gameObject.AddComponent<ButtonEffects>();
        var button = root.gameObject.AddComponent<ActiveAbilityButton>();
        button.abilityIcon = icon;
        button.blueBackImage = blue.gameObject;
        button.progressText = progressText;
        button.readyText = readyText;
        button.timerText = timerText;
        button.timerPanel = timerGroup;
        button.activePanel = activeGroup;
        // The plate is both the Button's target graphic and the image the ability button works on,
        // so both components can affect its look.
        button.buttonImage = plate;
        return root.gameObject;
    }

    private static void OfferColumn(RectTransform rt, InGameView view, BattleScreenTextures textures, SpriteLibrary sprites, Sprite ad)
    {
        var column = Column(rt, "Offers", 0f);
        // Offers keep an active root even while their panel is hidden, so both hold their place in
        // the column. The speed boost and automatic battle are hidden as a whole and take no room
        // until shown: at first the column is 2 * 150 + 20 = 320 high, and each one that appears
        // lifts the offers by 170.
        view.healhtButton = Offer(column, "Health Offer", textures.Sprite(BattleScreenArt.Shield()), ad, AdConditionButton.ConditionName.Health, "offer_health");
        view.energyButton = Offer(column, "Energy Offer", sprites.GetSprite("energy"), ad, AdConditionButton.ConditionName.Energy, "offer_energy");
        view.timeBoostWidget = TimeBoost(column, ad);

        var auto = Centre(Node("Auto Battle", column), Vector2.Zero, new Vector2(ButtonSize, ButtonSize));
        var box = Stretch(Node("Toggle", auto));
        var back = Image(box, UiTheme.Outline, ButtonSize / 2f, raycast: true);
        // The toggle's graphic, so it is visible only when automatic battle is on. The disc over
        // it is inset by 14, which leaves a green ring 8 wide.
        var on = Stretch(Node("On", box), 6, 6, 6, 6);
        Image(on, UiTheme.Success, ButtonSize / 2f - 6f);
        var disc = Stretch(Node("Disc", box), 14, 14, 14, 14);
        Image(disc, UiTheme.PanelRaised, ButtonSize / 2f - 14f);
        // The uneven insets keep the icon at 82 by 82 but lift it by 8, making room for the
        // caption.
        Image(Stretch(Node("Icon", box), 34, 34, 26, 42), Color.white).sprite = textures.Sprite(BattleScreenArt.Swords());
        var caption = Label(Place(Node("Caption", box), new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(120f, 36f)), "", UiTheme.FontCaption, UiTheme.Text, bold: true);
        LocalizedText.Show(caption, "Battle/Auto");
        caption.fontStyle = FontStyles.Bold | FontStyles.UpperCase;
        var toggle = box.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = back;
        toggle.graphic = on.GetComponent<Image>();
        // Sets the starting state without raising the change event, so building the screen can't
        // be taken for a tap by the player.
        toggle.SetIsOnWithoutNotify(false);
        box.gameObject.AddComponent<ButtonEffects>();
        view.autoBattleToggle = toggle;
        // Hides the outer object, not the toggle inside it, so the column closes the gap.
        auto.gameObject.SetActive(false);
    }

    /// <summary>
    /// Builds one rewarded offer. The two offers differ in icon, condition and timer name; the
    /// limits set at the end are common to both, so a change there affects health and energy alike.
    /// </summary>
    private static AdConditionButton Offer(RectTransform column, string name, Sprite icon, Sprite ad, AdConditionButton.ConditionName condition, string timerName)
    {
        var root = Centre(Node(name, column), Vector2.Zero, new Vector2(ButtonSize, ButtonSize));
        // the panel is the hit area too: nothing takes a tap here until the offer is ready
        var active = Stretch(Node("Active Panel", root));
        var group = active.gameObject.AddComponent<CanvasGroup>();
        var hit = Image(active, UiTheme.Success, ButtonSize / 2f, raycast: true);
        Image(Stretch(Node("Disc", active), 6, 6, 6, 6), UiTheme.PanelRaised, ButtonSize / 2f - 6f);
        var image = Image(Stretch(Node("Icon", active), 30, 30, 30, 30), Color.white);
        image.sprite = icon;
        image.preserveAspect = true;
        Image(Place(Node("Ad Mark", active), new Vector2(1f, 0f), new Vector2(6f, -6f), new Vector2(62f, 62f)), Color.white).sprite = ad;
        // Only the panel is hidden. The root with its AdConditionButton stays active, so the
        // component that holds the panel isn't switched off along with it.
        active.gameObject.SetActive(false);

        // The button sits on the root, which has no image of its own; taps reach it from the
        // panel's image, a child.
        var button = root.gameObject.AddComponent<Button>();
        button.targetGraphic = hit;
        button.transition = Selectable.Transition.None;
        root.gameObject.AddComponent<ButtonEffects>();
        var offer = root.gameObject.AddComponent<AdConditionButton>();
        offer.conditionName = condition;
        offer.maxExecuteCount = 1;
        offer.percentToActivate = 90;
        offer.timerName = timerName;
        offer.timerDuration = 60f;
        offer.activePanel = group;
        return offer;
    }

    private static TimeBoostWidget TimeBoost(RectTransform column, Sprite ad)
    {
        var root = Centre(Node("Time Boost", column), Vector2.Zero, new Vector2(ButtonSize, ButtonSize));
        var image = Image(root, Color.white, ButtonSize / 2f, raycast: true);
        image.color = Color.white;
        Image(Stretch(Node("Disc", root), 8, 8, 8, 8), UiTheme.PanelRaised, ButtonSize / 2f - 8f);
        // The active and inactive icons are the same sign in the same place in two colours, so
        // just one of them should be active at a time. The widget starts with the muted one.
        var active = Label(Stretch(Node("Active Icon", root), 0, 0, 10, 30), "»", UiTheme.FontDisplay, UiTheme.GoldLight, bold: true);
        var inactive = Label(Stretch(Node("Inactive Icon", root), 0, 0, 10, 30), "»", UiTheme.FontDisplay, UiTheme.TextMuted, bold: true);
        active.gameObject.SetActive(false);
        // the advertisement mark sits on the top corner, clear of the time label at the bottom
        var rv = Place(Node("Rv Group", root), new Vector2(1f, 1f), new Vector2(6f, 6f), new Vector2(62f, 62f));
        var mark = Image(rv, Color.white);
        mark.sprite = ad;
        var time = Place(Node("Time Group", root), new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(130f, 42f));
        Image(time, UiTheme.Backdrop.WithAlpha(0.85f), 21f);
        var timeText = Label(Stretch(Node("Text", time)), "00:00", UiTheme.FontCaption, UiTheme.Text, bold: true);
        // The starting state is the offer: the ad mark is visible and the time label hidden. The
        // widget gets both groups and can swap them.
        time.gameObject.SetActive(false);

        root.gameObject.AddComponent<Button>().targetGraphic = image;
        var ui = root.gameObject.AddComponent<UIButton>();
        ui.sprRewardIcon = mark;
        root.gameObject.AddComponent<ButtonEffects>();
        var widget = root.gameObject.AddComponent<TimeBoostWidget>();
        widget.rvGroup = rv.gameObject;
        widget.timeGroup = time.gameObject;
        widget.timeText = timeText;
        widget.buttonImage = image;
        widget.activeIcon = active.gameObject;
        widget.inactiveIcon = inactive.gameObject;
        widget.inactiveButtonBackgroundColor = UiTheme.Outline;
        // The root itself is hidden, and the widget sits on it, so something outside has to
        // activate the object. The returned reference, kept in the view, makes that possible.
        root.gameObject.SetActive(false);
        return widget;
    }
}
