/*
 * Builds the window shown for an unlocked hero, stacking portrait, title, description, stats and
 * button at fixed offsets from the top, with the button tied to the bottom. Build stores the parts
 * in CharacterUnlockView, which gets two separate ways out, the scrim and the continue button. The
 * stat lines reuse the template of the hero card window.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Kestrova;
using Vantrel.UI;
using static Kestrova.Content.UI.LobbyKit;
using static Kestrova.Content.UI.UiKit;

namespace Kestrova.Content.UI;

/// <summary>The hero-unlocked window: a glowing portrait, the unit's title and description, its stats and a continue button.</summary>
public static class CharacterUnlockViewTemplate
{
    /// <summary>
    /// Higher than the 200 of the hero card and level-info windows, so this window sorts in front
    /// of them.
    /// </summary>
    public const int SortingOrder = 300;

    public static GameObject Build()
    {
        var root = ViewRoot<CharacterUnlockView>(CharacterUnlockController.ViewName, SortingOrder, out var view);
        var rt = (RectTransform)root.transform;
        FadeBehaviour(view.showBehavior, 0.3f, scale: 0.9f);
        FadeBehaviour(view.hideBehavior, 0.15f);

        view.hideButton = Scrim(rt);
        var panel = Window(rt, "Window", new Vector2(940f, 1500f));
        // The band is put together here because TitleBand would also add a close button in the
        // corner.
        var band = TopBand(Node("Title Panel", panel), 0f, 150f);
        Image(band, UiTheme.PanelRaised, UiTheme.RadiusPanel);
        var heading = Caption(Stretch(Node("Heading", band)), "HeroUnlocked/Title", UiTheme.FontTitle, UiTheme.Gold, TextAnchor.MiddleCenter, bold: true);
        heading.fontStyle = FontStyles.Bold | FontStyles.UpperCase;

        var frame = Place(Node("Portrait", panel), new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(420f, 420f));
        // Negative insets let the glow reach 60 units past the frame on each side, making it 540
        // wide around a portrait frame of 420.
        Icon(Stretch(Node("Glow", frame), -60, -60, -60, -60), Art(root, "glow", LobbyArt.Glow));
        view.heroIconImage = Icon(Stretch(Node("Icon", frame), 30, 30, 30, 30), null);

        view.titleText = Label(TopBand(Node("Title", panel), 630f, 80f, 40f), "", UiTheme.FontTitle, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        view.descriptionText = Label(TopBand(Node("Description", panel), 720f, 170f, 60f), "", UiTheme.FontBody, UiTheme.TextMuted, TextAnchor.UpperCenter);

        var stats = TopBand(Node("Stats", panel), 910f, 330f, 60f);
        Image(stats, UiTheme.PanelInset, UiTheme.RadiusButton);
        var layout = stats.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.padding = new RectOffset(28, 28, 18, 18);
        // Same padding, spacing and height as the hero card's stats box, so four lines of 56 fit
        // here too.
        layout.spacing = 6f;
        layout.childControlWidth = layout.childControlHeight = true;
        layout.childForceExpandWidth = true;
        layout.childForceExpandHeight = false;
        view.statsContainer = stats;
        view.statTemplate = Templates.Get(BuildingUpgradeViewTemplate.StatTemplatePath);

        // The stats end at 910 + 330 = 1240 of 1500. With the 50 below the button, ButtonHeight
        // may be at most 210 before they touch.
        var close = Place(Node("Continue", panel), new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(520f, UiTheme.ButtonHeight));
        view.closeButton = Button(close, "", ButtonStyle.Primary, out var label);
        label.gameObject.AddComponent<LocalizedText>().term = "HeroUnlocked/Continue";
        return root;
    }
}
