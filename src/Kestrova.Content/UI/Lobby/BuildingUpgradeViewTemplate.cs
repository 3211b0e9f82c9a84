/*
 * Assembles the hero card window and the two small templates that fill its lists. Build creates
 * the root, the scrim and the window, then places the parts from top to bottom at fixed offsets,
 * storing each one the view needs in a field of BuildingUpgradeView. The stat and buff templates
 * are fetched by path through Templates, while StatLine and BuffRow each build a parentless object
 * carrying its own element component. Hero-specific texts and the portrait start empty; fixed
 * captions carry a localization term.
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
/// The hero card window: portrait, name, level and experience with the level-up button, the stat lines, and a
/// scrolling list of the buffs with the level each unlocks on.
/// </summary>
public static class BuildingUpgradeViewTemplate
{
    public const int SortingOrder = 200;
    /// <summary>
    /// CharacterUnlockViewTemplate fetches its stat line by this path too, so changing the path or
    /// the element behind it affects both windows.
    /// </summary>
    public const string StatTemplatePath = "UI/BuildingUpgradeView/BuildingStatElement";
    public const string BuffTemplatePath = "UI/BuildingUpgradeView/BuildingBuffElement";

    public static GameObject Build()
    {
        var root = ViewRoot<BuildingUpgradeView>(BuildingUpgradeController.ViewName, SortingOrder, out var view);
        var rt = (RectTransform)root.transform;
        FadeBehaviour(view.showBehavior, 0.22f, scale: 0.95f);
        FadeBehaviour(view.hideBehavior, 0.15f);

        // The scrim has to be created before the window: later siblings draw on top, so in the
        // reverse order it would cover the window and take its taps.
        view.hideButton = Scrim(rt);
        var panel = Window(rt, "Window", new Vector2(980f, 1640f));
        // With a null term TitleBand makes a plain label without LocalizedText, so a language
        // change has no term with which to overwrite the hero's name.
        view.closeButton = TitleBand(panel, null, out var title);
        // hero names are long: a smaller size in title case keeps them on the band
        title.fontSize = UiTheme.FontHeading;
        // TitleBand has already set Bold with UpperCase; assigning Bold alone is what removes the
        // capitals.
        title.fontStyle = FontStyles.Bold;
        view.heroNameText = title;

        var frame = Place(Node("Portrait", panel), new Vector2(0f, 1f), new Vector2(40f, -190f), new Vector2(330f, 330f));
        Image(frame, UiTheme.PanelInset, UiTheme.RadiusPanel);
        // The root owns the drawn glow texture, so it is freed together with the window.
        Icon(Stretch(Node("Glow", frame)), Art(root, "glow", LobbyArt.Glow));
        view.heroIconImage = Icon(Stretch(Node("Icon", frame), 30, 30, 30, 30), null);

        var pill = Place(Node("Level", panel), new Vector2(0f, 1f), new Vector2(410f, -200f), new Vector2(200f, 70f));
        Image(pill, UiTheme.Gold, 35f);
        view.levelText = Label(Stretch(Node("Text", pill)), "", UiTheme.FontBody, UiTheme.TextOnGold, TextAnchor.MiddleCenter, bold: true);
        Caption(Place(Node("Experience Caption", panel), new Vector2(0f, 1f), new Vector2(410f, -300f), new Vector2(520f, 50f)), "HeroCard/Experience", UiTheme.FontSmall, UiTheme.TextMuted, TextAnchor.MiddleLeft);
        // Bar takes its corner radii from the rectangle's height, so the rectangle needs an
        // explicit size first: 56 gives 28 for the trough and 24 for the fills.
        view.progressBar = Bar(Place(Node("Experience", panel), new Vector2(0f, 1f), new Vector2(410f, -360f), new Vector2(520f, 56f)), UiTheme.RarityEpic, withText: true);
        var upgrade = Place(Node("Upgrade", panel), new Vector2(0f, 1f), new Vector2(410f, -440f), new Vector2(520f, 120f));
        view.upgradeButton = Button(upgrade, "", ButtonStyle.Primary, out var upgradeLabel);
        // Button was given an empty caption, so the wording comes from this term and follows the
        // language.
        upgradeLabel.gameObject.AddComponent<LocalizedText>().term = "HeroCard/Upgrade";

        Caption(TopBand(Node("Stats Caption", panel), 560f, 60f, 40f), "HeroCard/Stats", UiTheme.FontBody, UiTheme.Gold, TextAnchor.MiddleLeft, bold: true);
        var stats = TopBand(Node("Stats", panel), 630f, 330f, 40f);
        Image(stats, UiTheme.PanelInset, UiTheme.RadiusButton);
        var statLayout = stats.gameObject.AddComponent<VerticalLayoutGroup>();
        // Padding leaves 294 of the box's 330 units. Four stat lines of 56 with gaps of 6 take
        // 242, while a fifth brings the total to 304; this box does not scroll, so its height
        // limits the number of lines.
        statLayout.padding = new RectOffset(28, 28, 18, 18);
        statLayout.spacing = 6f;
        statLayout.childControlWidth = statLayout.childControlHeight = true;
        statLayout.childForceExpandWidth = true;
        statLayout.childForceExpandHeight = false;
        view.statsContainer = stats;
        view.statTemplate = Templates.Get(StatTemplatePath);

        Caption(TopBand(Node("Buffs Caption", panel), 985f, 60f, 40f), "HeroCard/Buffs", UiTheme.FontBody, UiTheme.Gold, TextAnchor.MiddleLeft, bold: true);
        // The list takes what remains below the caption: 1640 - 1055 - 40 = 545 units. Moving or
        // enlarging anything above means shifting this top inset as well.
        var buffs = Stretch(Node("Buffs", panel), 40, 40, 1055, 40);
        Image(buffs, UiTheme.PanelInset, UiTheme.RadiusButton);
        view.buffsContainer = ScrollList(buffs, 14f, 14, out var scroll);
        view.buffsScrollView = scroll;
        view.buffTemplate = Templates.Get(BuffTemplatePath);
        return root;
    }

    /// <summary>One stat line.</summary>
    public static GameObject StatLine()
    {
        var rt = Node("Stat", null);
        // This width is a starting size; a layout group that controls child width, like the one on
        // the stats box, replaces it. The height is held by the LayoutElement that Size adds.
        rt.sizeDelta = new Vector2(840f, 56f);
        Size(rt, 56f);
        var text = Label(Stretch(Node("Text", rt)), "", UiTheme.FontBody, UiTheme.Text, TextAnchor.MiddleLeft);
        text.richText = true;
        rt.gameObject.AddComponent<BuildingStatElement>().statText = text;
        return rt.gameObject;
    }

    /// <summary>One buff row: two backgrounds (unlocked, locked), the description, the unlock level or the check mark.</summary>
    public static GameObject BuffRow()
    {
        var rt = Node("Buff", null);
        rt.sizeDelta = new Vector2(840f, 130f);
        Size(rt, 130f);
        var unlocked = Image(Stretch(Node("Unlocked", rt)), UiTheme.PanelRaised, UiTheme.RadiusButton);
        // Both backgrounds fill the row and this one is drawn above the unlocked one, so it must
        // be hidden for the other to be seen.
        var locked = Image(Stretch(Node("Locked", rt)), UiTheme.Panel, UiTheme.RadiusButton);
        // The right inset of 190 keeps long descriptions 10 units clear of the level text, which
        // reaches 30 + 150 = 180 from the right edge.
        var description = Label(Stretch(Node("Description", rt), 30, 190, 10, 10), "", UiTheme.FontSmall, UiTheme.Text, TextAnchor.MiddleLeft);
        var level = Label(Place(Node("Level", rt), new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(150f, 70f)), "", UiTheme.FontBody, UiTheme.TextMuted, TextAnchor.MiddleRight, bold: true);
        // The check disc shares its place with the level text, so the two are meant to be shown
        // one at a time.
        var check = Place(Node("Check", rt), new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(80f, 80f));
        var checkImage = Image(check, UiTheme.Success, 40f);
        Label(Stretch(Node("Mark", check)), "✓", UiTheme.FontTitle, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        // A small anchor point near the middle of the check disc, whose centre lies 80 units from
        // the right edge.
        var effect = Place(Node("Effect", rt), new Vector2(1f, 0.5f), new Vector2(-80f, 0f), new Vector2(10f, 10f));

        var row = rt.gameObject.AddComponent<BuildingBuffElement>();
        row.descriptionText = description;
        row.levelText = level;
        row.lockedCheckMark = checkImage;
        // The order matters to code that picks by index: 0 is the unlocked look, 1 the locked one.
        row.backgrounds = [unlocked, locked];
        row.upgradeEffectContainer = effect;
        return rt.gameObject;
    }
}
