/*
 * Builds the modal dialog's object tree in code and returns its root. Build creates the view, then
 * fills the view's fields as each piece is made: scrim, window, title, close button, content
 * layouts, toggle and action buttons. The layout helpers each return an object pairing a layout
 * name with its container and the icon or labels inside it, and Slot does the same for one action
 * button. Labels start empty while layouts and action buttons start inactive, so whoever drives
 * the view has to fill in and activate what a given dialog needs.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Vantrel;
using Vantrel.UI;
using static Kestrova.Content.UI.UiKit;

namespace Kestrova.Content.UI;

/// <summary>
/// The modal dialog: a scrim that closes it when tapped (the hide button), a framed window with the title
/// band, the close button, four content layouts, a toggle row and two action button slots.
/// </summary>
public static class DialogViewTemplate
{
    /// <summary>
    /// Index 0 gets the primary style and higher indices the secondary one, so a larger count adds
    /// secondary buttons. Width is the limit: two slots of 400 with a gap of 36 already need 836 of
    /// the window's 940.
    /// </summary>
    public const int ButtonSlots = 2;
    private static readonly Vector2 WindowSize = new(940f, 800f);

    public static GameObject Build()
    {
        var root = ViewRoot<DialogView>(DialogController.ViewName, UiTheme.SortDialog, out var view);
        var rt = (RectTransform)root.transform;
        FadeBehaviour(view.showBehavior, 0.25f, scale: 0.94f);
        FadeBehaviour(view.hideBehavior, 0.18f, scale: 0.94f);

        // The scrim is created before the window, so it draws behind it. Its image takes raycasts,
        // which gives the button on it something to be tapped on, and the transition is switched
        // off so a tap doesn't tint the whole screen.
        var scrim = Stretch(Node("Scrim", rt));
        Image(scrim, UiTheme.Scrim, raycast: true);
        view.hideButton = scrim.gameObject.AddComponent<Button>();
        view.hideButton.transition = Selectable.Transition.None;

        var panel = Window(rt, "Window", WindowSize);

        // title band, the title text's parent is the panel the view shows with a title
        var titlePanel = TopBand(Node("Title Panel", panel), 0f, 150f);
        Image(titlePanel, UiTheme.PanelRaised, UiTheme.RadiusPanel);
        // The side insets of 140 keep the text off the close button, which reaches 27 + 96 = 123
        // in from the right edge. The left inset matches so that the title stays centred on the
        // window.
        view.titleText = Label(Stretch(Node("Title", titlePanel), 140, 140, 0, 0), "", UiTheme.FontTitle, UiTheme.Gold, bold: true);
        // Assigning the style replaces the whole value, so Bold has to be repeated next to
        // UpperCase.
        view.titleText.fontStyle = FontStyles.Bold | FontStyles.UpperCase;
        // a long title ("UNBEENDETE SCHLACHT") shrinks onto one line clear of the band's ends and the close button
        OneLineTitle(view.titleText);

        // Centred in the band's height: 27 above, 96 of button and 27 below make up its 150.
        var close = Place(Node("Close", panel), new Vector2(1f, 1f), new Vector2(-27f, -27f), new Vector2(96f, 96f));
        view.closeButton = Button(close, "×", UiKit.ButtonStyle.Secondary, out var closeLabel);
        closeLabel.fontSize = UiTheme.FontTitle;
        // Half of the 96 side, which turns the square into a circle. Change it together with the
        // button's size.
        close.GetComponent<Image>()!.cornerRadius = 48f;

        // The insets reserve room for the neighbours: the top 180 clears the 150 title band, and
        // the bottom 300 ends where the toggle row's top edge lies (210 + 90). Of the window's 800
        // this leaves 320 for the layouts.
        var content = Stretch(Node("Content", panel), UiTheme.Padding, UiTheme.Padding, 180f, 300f);
        view.dialogLayots =
        [
            DescriptionLayout(content),
            IconTopLayout(content),
            IconLeftLayout(content, DialogLayotName.IconLeftDescription, 200f, withText: false),
            IconLeftLayout(content, DialogLayotName.IconSmallLeftDescriptionText, 110f, withText: true),
        ];
        // The layouts lie on top of each other in the same content area, so more than one active
        // container would overlap.
        foreach (var layout in view.dialogLayots) layout.container!.SetActive(false);

        // the toggle row sits just above the buttons
        var toggleRow = Place(Node("Toggle", panel), new Vector2(0.5f, 0f), new Vector2(0f, 210f), new Vector2(WindowSize.X - 2 * UiTheme.Padding, 90f));
        var box = Place(Node("Box", toggleRow), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(70f, 70f));
        Image(box, UiTheme.PanelInset, UiTheme.RadiusBadge, raycast: true);
        var check = Stretch(Node("Check", box), 14, 14, 14, 14);
        Image(check, UiTheme.Gold, UiTheme.RadiusBadge * 0.6f);
        // The Toggle sits on the row, while the box inside it is the raycast target; a hit on the
        // box travels up to the row. The check is the toggle's graphic, so it shows only while the
        // toggle is on.
        view.toggle = toggleRow.gameObject.AddComponent<Toggle>();
        view.toggle.targetGraphic = box.GetComponent<Image>();
        view.toggle.graphic = check.GetComponent<Image>();
        toggleRow.gameObject.AddComponent<ButtonEffects>();
        view.toggleText = Label(Stretch(Node("Label", toggleRow), 100, 0, 0, 0), "", UiTheme.FontBody, UiTheme.Text, TextAnchor.MiddleLeft);

        var row = Place(Node("Buttons", panel), new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(WindowSize.X - 2 * UiTheme.Padding, UiTheme.ButtonHeight));
        var group = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        group.spacing = 36f;
        group.childAlignment = TextAnchor.MiddleCenter;
        // The group sizes the slots from their LayoutElement, and without forced width they stay
        // at 400 instead of spreading over the row. A lone active slot therefore sits in the
        // middle.
        group.childControlWidth = group.childControlHeight = true;
        group.childForceExpandWidth = false;
        var slots = new DialogView.DialogButton[ButtonSlots];
        for (int i = 0; i < ButtonSlots; i++) slots[i] = Slot(row, i);
        view.buttons = slots;
        return root;
    }

    private static DialogView.DialogLayot DescriptionLayout(RectTransform content)
    {
        var box = Stretch(Node("Description", content));
        return new DialogView.DialogLayot
        {
            layoutName = DialogLayotName.Description,
            container = box.gameObject,
            descriptionText = Body(Stretch(Node("Description Text", box))),
        };
    }

    private static DialogView.DialogLayot IconTopLayout(RectTransform content)
    {
        var box = Stretch(Node("Icon Top", content));
        var icon = Icon(Place(Node("Icon", box), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(180f, 180f)));
        return new DialogView.DialogLayot
        {
            layoutName = DialogLayotName.IconTopDescription,
            container = box.gameObject,
            iconImage = icon,
            descriptionText = Body(Stretch(Node("Description Text", box), 0, 0, 200, 0)),
        };
    }

    /// <summary>
    /// Serves both icon-left layouts. The text begins 36 to the right of the icon, at 236 for the
    /// 200 icon and 146 for the 110 one. With withText the bottom 150 is kept free for a second
    /// label on its own band; without it dialogText stays null.
    /// </summary>
    private static DialogView.DialogLayot IconLeftLayout(RectTransform content, DialogLayotName name, float iconSize, bool withText)
    {
        var box = Stretch(Node(name.ToString(), content));
        // Alone, the icon is centred vertically; with a band below, it moves to the top corner to
        // stay clear of it.
        var icon = Icon(Place(Node("Icon", box), new Vector2(0f, withText ? 1f : 0.5f), Vector2.Zero, new Vector2(iconSize, iconSize)));
        var description = Body(Stretch(Node("Description Text", box), iconSize + 36f, 0, 0, withText ? 150f : 0f), TextAnchor.MiddleLeft);
        Text? second = null;
        if (withText)
        {
            var band = Place(Node("Dialog Text", box), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 130f));
            // Place anchors to a single point, so the anchors are spread here to the full width of
            // the bottom edge. A sizeDelta width of 0 then means exactly as wide as the parent,
            // and 130 stays the height, 20 short of the room reserved for it.
            band.anchorMin = new Vector2(0f, 0f);
            band.anchorMax = new Vector2(1f, 0f);
            band.sizeDelta = new Vector2(0f, 130f);
            Image(band, UiTheme.PanelInset, UiTheme.RadiusBadge);
            second = Label(Stretch(Node("Text", band), 24, 24, 0, 0), "", UiTheme.FontSmall, UiTheme.GoldLight);
        }
        return new DialogView.DialogLayot { layoutName = name, container = box.gameObject, iconImage = icon, descriptionText = description, dialogText = second };
    }

    private static Text Body(RectTransform rt, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var t = Label(rt, "", UiTheme.FontBody, UiTheme.Text, alignment);
        t.lineSpacing = 1.15f;
        return t;
    }

    private static Image Icon(RectTransform rt)
    {
        var img = Image(rt, Color.white);
        img.preserveAspect = true;
        return img;
    }

    private static DialogView.DialogButton Slot(RectTransform row, int index)
    {
        var rt = Node("Button " + index, row);
        rt.sizeDelta = new Vector2(400f, UiTheme.ButtonHeight);
        var element = rt.gameObject.AddComponent<LayoutElement>();
        element.preferredWidth = 400f;
        element.preferredHeight = UiTheme.ButtonHeight;
        var button = Button(rt, "", index == 0 ? UiKit.ButtonStyle.Primary : UiKit.ButtonStyle.Secondary, out var label);
        var icon = Place(Node("Icon", rt), new Vector2(0f, 0.5f), new Vector2(22f, 0f), new Vector2(70f, 70f));
        var iconImage = Icon(icon);
        var ads = rt.gameObject.AddComponent<ButtonAdsPreloader>();
        // The preloader starts disabled, so the slot acts as a plain button until it is switched
        // on. It works on the same icon and label as the button.
        ads.enabled = false;
        ads.buttonImage = iconImage;
        ads.buttonText = label;
        ads.preloaderPosition = rt;
        // The spinner is optional: when no template is found under the path, preloaderTemplate
        // keeps its default and the dialog is still built.
        if (Templates.TryGet(PreloaderTemplates.SpinnerPath, out var spinner)) ads.preloaderTemplate = spinner;
        rt.gameObject.SetActive(false);
        return new DialogView.DialogButton
        {
            button = button,
            buttonImage = iconImage,
            buttonText = label,
            buttonEffects = rt.GetComponent<ButtonEffects>(),
            buttonAdsPreloader = ads,
        };
    }
}
