using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Vantrel.UI;
using static Kestrova.Content.UI.UiKit;

namespace Kestrova.Content.UI;

/// <summary>
/// The transition cover: the deep backdrop over everything, a panel of turning gold diamonds round the
/// game's name, the loading text and the spinner. Fades in and out.
/// </summary>
public static class TransitionViewTemplate
{
    public static GameObject Build()
    {
        var root = ViewRoot<TransitionView>(TransitionController.ViewName, UiTheme.SortTransition, out var view);
        var rt = (RectTransform)root.transform;
        FadeBehaviour(view.showBehavior, 0.3f);
        FadeBehaviour(view.hideBehavior, 0.35f);

        var background = Stretch(Node("Background", rt));
        view.background = Image(background, UiTheme.Backdrop, raycast: true);

        // the emblem stands upright in the middle; only the faint halo behind it turns
        var panel = Centre(Node("Animation Panel", rt), new Vector2(0f, 80f), new Vector2(900f, 900f));
        view.animationPanel = panel.gameObject;
        Diamond(panel, "Halo", 500f, UiTheme.GoldDark.WithAlpha(0.35f), -60f, 4f, 1.06f);
        var ring = Centre(Node("Ring", panel), Vector2.Zero, new Vector2(420f, 420f));
        ring.localEulerAngles = new Vector3(0f, 0f, 45f);
        Image(ring, UiTheme.Gold);
        var core = Centre(Node("Core", panel), Vector2.Zero, new Vector2(340f, 340f));
        core.localEulerAngles = new Vector3(0f, 0f, 45f);
        Image(core, UiTheme.Panel);
        var name = Centre(Node("Name", panel), Vector2.Zero, new Vector2(480f, 120f));
        var title = Label(name, "KESTROVA", UiTheme.FontTitle, UiTheme.GoldLight, bold: true);
        title.fontStyle = FontStyles.Bold | FontStyles.UpperCase;

        var text = Centre(Node("Loading Text", rt), new Vector2(0f, -600f), new Vector2(900f, 90f));
        view.text = Label(text, "", UiTheme.FontHeading, UiTheme.Text);

        var spinner = PreloaderTemplates.BuildSpinner(56f);
        spinner.transform.SetParent(rt, false);
        ((RectTransform)spinner.transform).anchoredPosition = new Vector2(0f, -760f);
        view.preloader = spinner.GetComponent<PreloaderView>();
        return root;
    }

    /// <summary>A square turned on its corner that keeps turning and pulsing.</summary>
    private static void Diamond(RectTransform parent, string name, float size, Color color, float angle, float seconds, float pulse)
    {
        var rt = Centre(Node(name, parent), Vector2.Zero, new Vector2(size, size));
        rt.localEulerAngles = new Vector3(0f, 0f, 45f);
        // square corners: rounded shapes are drawn unturned
        Image(rt, color);
        var motion = rt.gameObject.AddComponent<RotateAndScale>();
        motion.rotateAngle = angle;
        motion.rotateDuration = seconds;
        motion.rotateEase = Ease.InOutSine;
        motion.scaleValue = pulse;
        motion.scaleDuration = seconds * 0.5f;
        motion.scaleEase = Ease.InOutSine;
    }
}
