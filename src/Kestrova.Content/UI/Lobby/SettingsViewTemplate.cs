/*
 * Builds the settings window and stores its controls in SettingsView. Build lays a scrim, a window
 * with a title band, a column of rows, the two link buttons and the version line, from top to
 * bottom. Row makes the four switches and Language makes the drop-down; both return the control,
 * which Build assigns to the view. The code here sets no starting values: switches, language
 * choice and version text are left to the components that receive them.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Vantrel;
using Vantrel.Audio;
using Vantrel.UI;
using static Kestrova.Content.UI.LobbyKit;
using static Kestrova.Content.UI.UiKit;

namespace Kestrova.Content.UI;

/// <summary>The settings window: four switches, the language list, the two link buttons and the version line.</summary>
public static class SettingsViewTemplate
{
    /// <summary>Over the lobby and the head-up display, under the transition cover.</summary>
    public const int SortingOrder = 450;

    public static GameObject Build()
    {
        var root = ViewRoot<SettingsView>(SettingsController.ViewName, SortingOrder, out var view);
        var rt = (RectTransform)root.transform;
        FadeBehaviour(view.showBehavior, 0.22f, scale: 0.95f);
        FadeBehaviour(view.hideBehavior, 0.15f);

        // The scrim comes before the window so that it lies behind it. It and the title band's
        // button go into separate fields, which gives the view two controls for closing.
        view.hideButton = Scrim(rt);
        var panel = Window(rt, "Window", new Vector2(920f, 1240f));
        view.closeButton = TitleBand(panel, "Settings/Title", out _);

        // Of the window's 1240, the insets of 200 and 330 leave 710. Five rows of 110 with four
        // gaps of 24 take 646, and a sixth would need 780, so it calls for a taller window or
        // smaller insets.
        var rows = Stretch(Node("Rows", panel), 60, 60, 200, 330);
        var layout = rows.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 24f;
        layout.childControlWidth = layout.childControlHeight = true;
        layout.childForceExpandWidth = true;
        layout.childForceExpandHeight = false;

        // One sprite is made here and shared by the four switches.
        var onLook = Art(root, "switch_on", LobbyArt.SwitchOn);
        view.soundToggle = Row(rows, "Settings/Sound", onLook);
        // The sound and music switches each carry a control component on their own object. The
        // vibration and combat text switches get none and are reached only through the view's
        // fields.
        view.soundToggle.gameObject.AddComponent<SoundControl>();
        view.musicToggle = Row(rows, "Settings/Music", onLook);
        view.musicToggle.gameObject.AddComponent<MusicControl>();
        view.hapticToggle = Row(rows, "Settings/Vibration", onLook);
        view.battleTextToggle = Row(rows, "Settings/CombatText", onLook);
        view.languageDropDown = Language(rows);

        // The links start at 140, above the version line that ends at 50 + 60 = 110. The two
        // buttons of 385 leave 30 between them in the width of 800.
        var links = Place(Node("Links", panel), new Vector2(0.5f, 0f), new Vector2(0f, 140f), new Vector2(800f, UiTheme.ButtonHeight));
        var policy = Place(Node("Policy", links), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(385f, UiTheme.ButtonHeight));
        view.policyButton = Button(policy, "", ButtonStyle.Secondary, out var policyLabel);
        policyLabel.fontSize = UiTheme.FontSmall;
        policyLabel.gameObject.AddComponent<Kestrova.LocalizedText>().term = "Settings/Policy";
        var join = Place(Node("Join Us", links), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(385f, UiTheme.ButtonHeight));
        view.joinUsButton = Button(join, "", ButtonStyle.Primary, out var joinLabel);
        joinLabel.fontSize = UiTheme.FontSmall;
        joinLabel.gameObject.AddComponent<Kestrova.LocalizedText>().term = "Settings/JoinUs";

        view.versionText = Label(Place(Node("Version", panel), new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(800f, 60f)), "", UiTheme.FontCaption, UiTheme.TextMuted);
        return root;
    }

    /// <summary>
    /// The term serves as the node's name and is also passed on to the switch. The toggle is built
    /// on an inset inner node, so the row's background keeps a margin around it.
    /// </summary>
    private static Toggle Row(RectTransform rows, string term, Sprite onLook)
    {
        var row = Node(term, rows);
        // Only a height is given, because the column's layout group stretches each row to the full
        // width.
        Size(row, 110f);
        Image(row, UiTheme.PanelRaised, UiTheme.RadiusButton);
        var inner = Stretch(Node("Inner", row), 36, 24, 0, 0);
        return Switch(inner, term, onLook);
    }

    private static Dropdown Language(RectTransform rows)
    {
        var row = Node("Language", rows);
        Size(row, 110f);
        Image(row, UiTheme.PanelRaised, UiTheme.RadiusButton);
        // The right inset of 400 keeps the label off the box, which takes 24 + 360 = 384 from the
        // right edge.
        Caption(Stretch(Node("Label", row), 36, 400, 0, 0), "Settings/Language", UiTheme.FontBody, UiTheme.Text, TextAnchor.MiddleLeft);
        var box = Place(Node("Drop Down", row), new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(360f, 86f));
        var back = Image(box, UiTheme.PanelInset, 24f, raycast: true);
        // Starts empty and is handed to the drop-down as its captionText. The right inset of 60
        // clears the arrow, which takes 14 + 40 = 54.
        var caption = Label(Stretch(Node("Caption", box), 24, 60, 0, 0), "", UiTheme.FontBody, UiTheme.GoldLight, TextAnchor.MiddleLeft, bold: true);
        Label(Place(Node("Arrow", box), new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(40f, 60f)), "↓", UiTheme.FontBody, UiTheme.Gold);
        var dropDown = box.gameObject.AddComponent<Dropdown>();
        dropDown.targetGraphic = back;
        dropDown.captionText = caption;
        // Colours and the corner radius are set here because no list is built in this method: the
        // drop-down is given only a look for it.
        dropDown.listColor = UiTheme.PanelInset;
        dropDown.itemColor = UiTheme.PanelRaised;
        dropDown.selectedItemColor = UiTheme.GoldDark;
        dropDown.itemTextColor = UiTheme.Text;
        dropDown.cornerRadius = 20f;
        box.gameObject.AddComponent<ButtonEffects>();
        return dropDown;
    }
}
