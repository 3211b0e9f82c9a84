using System.Numerics;
using Engine;
using Engine.UI;
using Kestrova.UI;
using Vantrel;
using VantrelUI;
using static Kestrova.Content.UI.UiKit;

namespace Kestrova.Content.UI;

/// <summary>Widgets the battle screens share: round icon buttons, rewarded-advertisement buttons and fill bars.</summary>
public static class BattleUiKit
{
    /// <summary>A round button with an icon, a dark disc with a gold rim.</summary>
    public static Button IconButton(RectTransform rt, Sprite icon, float iconInset = 22f)
    {
        Image(rt, UiTheme.GoldDark, rt.sizeDelta.X / 2f, raycast: true);
        var disc = Stretch(Node("Disc", rt), 6, 6, 6, 6);
        Image(disc, UiTheme.PanelRaised, rt.sizeDelta.X / 2f - 6f);
        var image = Image(Stretch(Node("Icon", rt), iconInset, iconInset, iconInset, iconInset), Color.white);
        image.sprite = icon;
        image.preserveAspect = true;
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = rt.GetComponent<Image>();
        rt.gameObject.AddComponent<ButtonEffects>();
        return button;
    }

    /// <summary>
    /// A themed button for a rewarded advertisement: the caption with the advertisement mark beside it, and a
    /// dot spinner in the mark's place while no advertisement can be shown.
    /// </summary>
    public static UIButton AdButton(RectTransform rt, string caption, ButtonStyle style, Sprite adIcon, out Button button)
    {
        button = Button(rt, caption, style, out var label);
        label.rectTransform.offsetMin = new Vector2(110f, 0f);
        label.rectTransform.offsetMax = new Vector2(-24f, 0f);
        var mark = Place(Node("Ad Mark", rt), new Vector2(0f, 0.5f), new Vector2(22f, 0f), new Vector2(80f, 80f));
        var markImage = Image(mark, Color.white);
        markImage.sprite = adIcon;
        markImage.preserveAspect = true;

        var spinner = Place(Node("Spinner", rt), new Vector2(0f, 0.5f), new Vector2(22f, 0f), new Vector2(80f, 80f));
        var dot = Centre(Node("Dot", spinner), Vector2.Zero, new Vector2(14f, 14f));
        Image(dot, style == ButtonStyle.Primary ? UiTheme.TextOnGold : UiTheme.GoldLight, 7f);
        var preloader = spinner.gameObject.AddComponent<DotPreloader>();
        preloader.dot = dot.gameObject;
        preloader.radius = 26f;
        preloader.count = 8;
        preloader.minimalAlpha = 0.15f;
        spinner.gameObject.SetActive(false);

        var ui = rt.gameObject.AddComponent<UIButton>();
        ui.caption = label;
        ui.sprRewardIcon = markImage;
        ui.preloader = preloader;
        rt.gameObject.AddComponent<LockedButtonLook>();
        return ui;
    }

    /// <summary>A horizontal fill bar: an inset track, a light trailing fill and the main fill, with a text over it.</summary>
    public static ProgressBarUI Bar(RectTransform rt, Color fill, ProgressBarUI.ProgressTextType textType, float fontSize)
    {
        float radius = rt.sizeDelta.Y / 2f;
        Image(rt, UiTheme.PanelInset, radius);
        var back = Image(Stretch(Node("Trail", rt), 5, 5, 5, 5), Color.Lerp(fill, Color.white, 0.55f), radius - 5f);
        back.type = Engine.UI.Image.Type.Filled;
        back.fillMethod = Engine.UI.Image.FillMethod.Horizontal;
        var forward = Image(Stretch(Node("Fill", rt), 5, 5, 5, 5), fill, radius - 5f);
        forward.type = Engine.UI.Image.Type.Filled;
        forward.fillMethod = Engine.UI.Image.FillMethod.Horizontal;
        var text = Label(Stretch(Node("Text", rt), 10, 10, 0, 0), "", fontSize, UiTheme.Text, bold: true);
        var bar = rt.gameObject.AddComponent<ProgressBarUI>();
        bar.progressBack = back;
        bar.progressForward = forward;
        bar.progressText = text;
        bar.progressTextType = textType;
        back.fillAmount = forward.fillAmount = 1f;
        return bar;
    }

    /// <summary>A rounded panel behind a HUD group.</summary>
    public static Image Plate(RectTransform rt, float alpha = 0.86f) => Image(rt, UiTheme.Panel.WithAlpha(alpha), UiTheme.RadiusBadge * 1.5f);
}
