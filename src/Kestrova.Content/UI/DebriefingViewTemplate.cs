/*
 * Builds the debriefing window in code and wires its parts into a DebriefingView. Build lays the
 * window out from top to bottom at fixed offsets, using Header and Row for the repeated pieces and
 * Counters for the currency bar above it. Reward lines and damage rows are not placed here: the
 * view gets empty containers and Prefabs whose factories, RewardLine and StatRow, make parentless
 * objects. The painted advertisement mark belongs to the BattleScreenTextures on the root, while
 * the currency icons come from the loaded SpriteLibrary.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Kestrova;
using Vantrel;
using Vantrel.UI;
using static Kestrova.Content.UI.BattleUiKit;
using static Kestrova.Content.UI.UiKit;

namespace Kestrova.Content.UI;

/// <summary>
/// The debriefing: the screen's own currency counters at the top, then a framed window with the result, the
/// wave reached, the reward lines (currencies and promo scores, then hero experience), up to five damage rows,
/// and the continue and doubled-reward buttons.
/// </summary>
public static class DebriefingViewTemplate
{
    /// <summary>
    /// The three paths name the Prefabs made in Build, each paired there with the factory that
    /// builds its object.
    /// </summary>
    public const string CurrencyLinePath = "UI/DebriefingView/CurrencyRewardElement";
    /// <summary>
    /// Hero lines use the same RewardLine factory as currency lines and differ only in the rim
    /// colour passed to it.
    /// </summary>
    public const string HeroLinePath = "UI/DebriefingView/RewardElement";
    public const string StatRowPath = "UI/DebriefingView/LevelStatElement";
    /// <summary>Above the combat numbers and the card pick, under the flying coins that land on its counters.</summary>
    public const int SortDebriefing = 310;
    /// <summary>
    /// The height has to hold all the fixed offsets used in Build: the damage list ends at 636 +
    /// 390 = 1026, and the button strip stands 56 above the bottom edge.
    /// </summary>
    private static readonly Vector2 WindowSize = new(960f, 1380f);

    public static GameObject Build()
    {
        var root = ViewRoot<DebriefingView>(DebriefingController.ViewName, SortDebriefing, out var view);
        var rt = (RectTransform)root.transform;
        FadeBehaviour(view.showBehavior, 0.3f, scale: 0.94f);
        FadeBehaviour(view.hideBehavior, 0.25f);
        var textures = root.AddComponent<BattleScreenTextures>();
        // Loaded once and used twice: the view keeps it, and Counters takes the gold and gem icons
        // from it. Its sprites are not handed to the textures component, so closing the screen
        // does not destroy them.
        var sprites = Assets.Load<SpriteLibrary>("SpriteLibrary");
        view.spriteLibrary = sprites;

        // Made first so the counters and the window draw over it; as a raycast target it keeps
        // taps from reaching what lies below the screen.
        Image(Stretch(Node("Scrim", rt)), UiTheme.Scrim, raycast: true);
        view.currencyBar = Counters(rt, sprites);

        // The returned panel is the inside of the frame. The next step moves its parent, so frame
        // and contents go down 60 together and leave room for the counters above.
        var panel = Window(rt, "Window", WindowSize);
        ((RectTransform)panel.parent!).anchoredPosition = new Vector2(0f, -60f);
        var band = TopBand(Node("Title Panel", panel), 0f, 170f);
        Image(band, UiTheme.PanelRaised, UiTheme.RadiusPanel);
        // Title and waves text start empty, as the result and the wave count are not known while
        // the template is built.
        view.titleText = Label(Stretch(Node("Title", band), 40, 40, 0, 30), "", UiTheme.FontDisplay, UiTheme.GoldLight, bold: true);
        view.titleText.fontStyle = FontStyles.Bold | FontStyles.UpperCase;
        OneLineTitle(view.titleText);
        view.wavesText = Label(Place(Node("Waves", band), new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(800f, 56f)), "", UiTheme.FontBody, UiTheme.TextMuted);

        Header(panel, "Rewards Header", "Debriefing/Rewards", 200f);
        // The rows are 130 high, at 262 to 392 and 412 to 542, which leaves 20 between them and 34
        // before the damage header at 576.
        view.currencyRewardsContainer = Row(panel, "Currency Rewards", 262f);
        view.rewardsContainer = Row(panel, "Hero Rewards", 412f);
        // The factory is a lambda so that the rim colour can be bound to a call that takes no
        // arguments.
        view.currencyRewardElementPrefab = new Prefab(CurrencyLinePath, () => RewardLine(UiTheme.Gold));
        view.rewardElementPrefab = new Prefab(HeroLinePath, () => RewardLine(UiTheme.RarityEpic));

        Header(panel, "Damage Header", "Debriefing/Damage", 576f);
        // Room for five rows: each is 70 high with 8 between, so five take 5 * 70 + 4 * 8 = 382 of
        // the 390. Allowing more rows means raising the 5 here and checking the space above the
        // buttons.
        var stats = TopBand(Node("Level Stats", panel), 636f, 5 * 78f, UiTheme.Padding);
        var list = stats.gameObject.AddComponent<VerticalLayoutGroup>();
        list.spacing = 8f;
        list.childAlignment = TextAnchor.UpperCenter;
        // The list sets the width of its rows but not their height, so StatRow's 860 gives way to
        // the list's width while its 70 is kept.
        list.childControlWidth = true;
        list.childControlHeight = false;
        list.childForceExpandWidth = true;
        list.childForceExpandHeight = false;
        view.levelStatsContainer = stats;
        view.levelStatElementPrefab = new Prefab(StatRowPath, StatRow);

        var ad = textures.Sprite(BattleScreenArt.AdPlay());
        // The strip spans the window less its padding; Continue is held to its left end and the
        // doubled reward to its right, taking 400 + 430 = 830 of the width.
        var buttons = Place(Node("Buttons", panel), new Vector2(0.5f, 0f), new Vector2(0f, 56f), new Vector2(WindowSize.X - 2 * UiTheme.Padding, UiTheme.ButtonHeight));
        var cont = Place(Node("Continue", buttons), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(400f, UiTheme.ButtonHeight));
        view.continueButton = Button(cont, "", ButtonStyle.Secondary, out var continueLabel);
        LocalizedText.Show(continueLabel, "Debriefing/Continue");
        var get2 = Place(Node("Get x2", buttons), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(430f, UiTheme.ButtonHeight));
        // The view needs both results: the UIButton, which holds the caption, mark and spinner,
        // and the plain Button from the out parameter.
        view.get2UiButton = AdButton(get2, "", ButtonStyle.Primary, ad, out var get2Button);
        LocalizedText.Show(view.get2UiButton.caption!, "Debriefing/GetX2");
        view.get2Button = get2Button;

        // The delays, sound name and term below are only stored on the view; Build itself waits
        // for nothing.
        view.currencSpawnDelay = 0.2f;
        view.continueButtonShowDelay = 2.5f;
        view.spawnDelay = 0.4f;
        view.spawnDelayMod = 0.5f;
        view.spawnStatSoundName = "card";
        // Handed over as a term rather than finished text, because the waves label is still empty
        // at this point.
        view.wavesReachedTerm = "Debriefing/WavesReached";
        return root;
    }

    /// <summary>The screen's own money and gem counters, where the coins land.</summary>
    private static CurrencyBar Counters(RectTransform rt, SpriteLibrary sprites)
    {
        // Two pills of 360 in a width of 760 leave 40 between them.
        var bar = Place(Node("Currency Bar", rt), new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(760f, 110f));
        var group = bar.gameObject.AddComponent<CanvasGroup>();
        var counters = new List<IntVariableUIEffect>
        {
            Counter(bar, CurrencyNameEnum.Money, "Money", sprites.GetSprite("gold"), 0f),
            Counter(bar, CurrencyNameEnum.Gems, "Gems", sprites.GetSprite("gem"), 1f),
        };
        var currencyBar = bar.gameObject.AddComponent<CurrencyBar>();
        // The references are set before the bar is switched off at the end, so it is fully wired
        // by the time it is first shown.
        currencyBar.canvasGroup = group;
        currencyBar.currencyVariables = counters;
        // made inactive, so the bar does not take the wallet's coin targets from the lobby at start-up: the
        // debriefing switches it on, and points the wallet at it, when it opens
        bar.gameObject.SetActive(false);
        return currencyBar;
    }

    /// <summary>
    /// Builds one pill and ties it to the currency and to the IntVariable asset loaded by name. The
    /// side is used as the horizontal anchor: 0 holds the pill to the bar's left end, 1 to its
    /// right.
    /// </summary>
    private static IntVariableUIEffect Counter(RectTransform bar, CurrencyNameEnum currency, string variable, Sprite icon, float side)
    {
        var pill = Place(Node(currency + " Counter", bar), new Vector2(side, 0.5f), Vector2.Zero, new Vector2(360f, 104f));
        Plate(pill, 0.95f);
        var iconRect = Place(Node("Icon", pill), new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(88f, 88f));
        var image = Image(iconRect, Color.white);
        image.sprite = icon;
        image.preserveAspect = true;
        // The left inset of 110 clears the icon, which ends at 10 + 88 = 98.
        var count = Label(Stretch(Node("Count", pill), 110, 24, 0, 0), "0", UiTheme.FontHeading, UiTheme.Text, TextAnchor.MiddleRight, bold: true);
        var counter = pill.gameObject.AddComponent<IntVariableUIEffect>();
        counter.currencyName = currency;
        counter.intVariable = Assets.Load<IntVariable>(variable);
        counter.icon = image;
        counter.countText = count;
        counter.rounded = false;
        return counter;
    }

    /// <summary>
    /// Adds a translated section heading at the given distance from the panel's top, with a thin
    /// rule along its lower edge.
    /// </summary>
    private static void Header(RectTransform panel, string name, string term, float top)
    {
        var header = TopBand(Node(name, panel), top, 56f, UiTheme.Padding);
        var label = Label(header, "", UiTheme.FontSmall, UiTheme.Gold, TextAnchor.MiddleLeft, bold: true);
        LocalizedText.Show(label, term);
        label.fontStyle = FontStyles.Bold | FontStyles.UpperCase;
        var rule = Place(Node("Rule", header), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 3f));
        // Once the anchors span the parent from 0 to 1, sizeDelta.X is added to the parent's
        // width, so 0 gives a rule as wide as the header and 3 is its height.
        rule.anchorMin = new Vector2(0f, 0f);
        rule.anchorMax = new Vector2(1f, 0f);
        rule.sizeDelta = new Vector2(0f, 3f);
        Image(rule, UiTheme.Outline);
    }

    /// <summary>
    /// Makes an empty, centred container for reward lines and returns it for the view to keep.
    /// </summary>
    private static RectTransform Row(RectTransform panel, string name, float top)
    {
        var row = TopBand(Node(name, panel), top, 130f, UiTheme.Padding);
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 24f;
        layout.childAlignment = TextAnchor.MiddleCenter;
        // The lines keep their own 250 by 120 size, which fits the row's 130; the layout only
        // places them.
        layout.childControlWidth = layout.childControlHeight = false;
        layout.childForceExpandWidth = layout.childForceExpandHeight = false;
        return row;
    }

    /// <summary>A reward line: the icon on a plate with the count beside it.</summary>
    private static GameObject RewardLine(Color rim)
    {
        // Made without a parent, since it serves as a prefab and not as a part of the window.
        var rt = Centre(Node("Reward", null), Vector2.Zero, new Vector2(250f, 120f));
        Image(rt, rim.WithAlpha(0.9f), UiTheme.RadiusBadge * 1.5f);
        // The inset of 4 leaves the rim colour showing as a border, and taking the same 4 off the
        // radius keeps the border even around the corners.
        Image(Stretch(Node("Plate", rt), 4, 4, 4, 4), UiTheme.PanelInset, UiTheme.RadiusBadge * 1.5f - 4f);
        var icon = Place(Node("Icon", rt), new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(92f, 92f));
        var image = Image(icon, Color.white);
        image.preserveAspect = true;
        // Starts at 112, just past the icon's right edge at 12 + 92 = 104.
        var count = Label(Stretch(Node("Count", rt), 112, 16, 0, 0), "0", UiTheme.FontHeading, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        var line = rt.gameObject.AddComponent<RewardElement>();
        line.rewardImage = image;
        line.countText = count;
        return rt.gameObject;
    }

    /// <summary>
    /// Builds one damage row without a parent, with empty texts. Name and damage are held to
    /// opposite edges, so they stay in place when the list changes the row's width.
    /// </summary>
    private static GameObject StatRow()
    {
        var rt = Centre(Node("Level Stat", null), Vector2.Zero, new Vector2(860f, 70f));
        Image(rt, UiTheme.PanelRaised, UiTheme.RadiusBadge);
        var name = Label(Stretch(Node("Unit", rt), 30, 300, 0, 0), "", UiTheme.FontBody, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        var damage = Label(Place(Node("Damage", rt), new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(280f, 70f)), "", UiTheme.FontBody, UiTheme.GoldLight, TextAnchor.MiddleRight, bold: true);
        var row = rt.gameObject.AddComponent<LevelStatElement>();
        row.unitNameText = name;
        row.damageText = damage;
        return rt.gameObject;
    }
}
