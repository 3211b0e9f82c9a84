/*
 * Builds the object tree of the promo-code window in code and hands its live parts to a
 * PromoCodeView. Register files Build under the template path made from the controller's view
 * name. Build makes the root and its fades, then the window from top to bottom, storing each text,
 * bar and button in the view as it is made. The texts start empty, so their content has to be set
 * after the build.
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

/// <summary>The promo-code window: the code (or a note) in a plate, the task line with its bar, and the copy button.</summary>
public static class PromoCodeViewTemplate
{
    public const int SortingOrder = 220;

    public static void Register(TemplateRegistry templates) =>
        templates.Register(ControllerViews.TemplatePath(PromoCodeController.ViewName), Build);

    public static GameObject Build()
    {
        var root = ViewRoot<PromoCodeView>(PromoCodeController.ViewName, SortingOrder, out var view);
        var rt = (RectTransform)root.transform;
        FadeBehaviour(view.showBehavior, 0.22f, scale: 0.95f);
        FadeBehaviour(view.hideBehavior, 0.15f);
        view.hideButton = Scrim(rt);

        var panel = Window(rt, "Window", new Vector2(900f, 900f));
        view.closeButton = TitleBand(panel, "Promo/Title", out _);
        Icon(Place(Node("Ticket", panel), new Vector2(0.5f, 1f), new Vector2(0f, -180f), new Vector2(140f, 140f)), Library().GetSprite("sorvane"));

        // Offsets count down from the panel's top edge: the plate starts at 350 and is 150 high,
        // so it ends at 500, 30 short of the task line at 530.
        var plate = Place(Node("Code", panel), new Vector2(0.5f, 1f), new Vector2(0f, -350f), new Vector2(780f, 150f));
        Image(plate, UiTheme.PanelInset, UiTheme.RadiusButton);
        view.promoCodeText = Label(Stretch(Node("Text", plate), 24, 24, 0, 0), "", UiTheme.FontTitle, UiTheme.GoldLight, TextAnchor.MiddleCenter, bold: true);
        // A long code shrinks toward size 24 instead of outgrowing the 732 units left between the
        // plate's two insets of 24.
        view.promoCodeText.resizeTextForBestFit = true;
        view.promoCodeText.resizeTextMinSize = 24;
        view.promoCodeText.resizeTextMaxSize = (int)UiTheme.FontTitle;

        view.taskText = Label(Place(Node("Task", panel), new Vector2(0.5f, 1f), new Vector2(0f, -530f), new Vector2(780f, 60f)), "", UiTheme.FontBody, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        view.progressBar = Bar(Place(Node("Progress", panel), new Vector2(0.5f, 1f), new Vector2(0f, -610f), new Vector2(700f, 56f)), UiTheme.Success, withText: true);

        var copy = Place(Node("Copy", panel), new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(520f, UiTheme.ButtonHeight));
        view.copyButton = Button(copy, "", ButtonStyle.Primary, out var copyLabel);
        view.copyButtonText = copyLabel;
        return root;
    }
}
