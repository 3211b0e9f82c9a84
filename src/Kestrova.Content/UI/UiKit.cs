using System.Numerics;
using Engine;
using Engine.UI;
using Kestrova.UI.Animation;
using Vantrel;

namespace Kestrova.Content.UI;

/// <summary>Builders of the theme's widgets for screen templates: nodes, panels, labels, buttons and view roots.</summary>
public static class UiKit
{
    public static RectTransform Node(string name, Transform? parent)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        if (parent is not null) rt.SetParent(parent, false);
        return rt;
    }

    /// <summary>Fills the parent less the margins.</summary>
    public static RectTransform Stretch(RectTransform rt, float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.offsetMin = new Vector2(left, bottom);
        rt.offsetMax = new Vector2(-right, -top);
        return rt;
    }

    /// <summary>Anchored at <paramref name="anchor"/> of the parent (pivot the same), offset by <paramref name="position"/>.</summary>
    public static RectTransform Place(RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size)
    {
        rt.anchorMin = rt.anchorMax = rt.pivot = anchor;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    public static RectTransform Centre(RectTransform rt, Vector2 position, Vector2 size) => Place(rt, new Vector2(0.5f, 0.5f), position, size);

    /// <summary>A band across the top of the parent, <paramref name="top"/> below its edge.</summary>
    public static RectTransform TopBand(RectTransform rt, float top, float height, float sideMargin = 0f)
    {
        rt.anchorMin = new Vector2(0f, 1f);
        rt.anchorMax = new Vector2(1f, 1f);
        rt.pivot = new Vector2(0.5f, 1f);
        rt.sizeDelta = new Vector2(-2f * sideMargin, height);
        rt.anchoredPosition = new Vector2(0f, -top);
        return rt;
    }

    public static Image Image(RectTransform rt, Color color, float radius = 0f, bool raycast = false)
    {
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = radius;
        img.raycastTarget = raycast;
        return img;
    }

    public static Text Label(RectTransform rt, string text, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = alignment;
        t.color = color;
        t.raycastTarget = false;
        if (bold) t.fontStyle = FontStyles.Bold;
        return t;
    }

    /// <summary>A title that keeps to one line: a long one ("NICHT GENUG EDELSTEINE") shrinks down to 60 % of its size instead of wrapping.</summary>
    public static Text OneLineTitle(Text title)
    {
        title.horizontalOverflow = HorizontalWrapMode.Overflow;
        title.resizeTextForBestFit = true;
        title.resizeTextMinSize = (int)(title.fontSize * 0.6f);
        title.resizeTextMaxSize = (int)title.fontSize;
        return title;
    }

    /// <summary>A window: a gold frame with the panel inside it; returns the panel.</summary>
    public static RectTransform Window(RectTransform parent, string name, Vector2 size)
    {
        var frame = Centre(Node(name, parent), Vector2.Zero, size);
        Image(frame, UiTheme.Gold, UiTheme.RadiusPanel + UiTheme.FrameWidth, raycast: true);
        var panel = Stretch(Node("Panel", frame), UiTheme.FrameWidth, UiTheme.FrameWidth, UiTheme.FrameWidth, UiTheme.FrameWidth);
        Image(panel, UiTheme.Panel, UiTheme.RadiusPanel);
        return panel;
    }

    public enum ButtonStyle { Primary, Secondary, Danger }

    /// <summary>A themed canvas button with click feedback and a caption stretched over it.</summary>
    public static Button Button(RectTransform rt, string caption, ButtonStyle style, out Text label)
    {
        var (back, text) = style switch
        {
            ButtonStyle.Primary => (UiTheme.Gold, UiTheme.TextOnGold),
            ButtonStyle.Danger => (UiTheme.Danger, UiTheme.Text),
            _ => (UiTheme.Outline, UiTheme.Text),
        };
        Image(rt, back, UiTheme.RadiusButton, raycast: true);
        var button = rt.gameObject.AddComponent<Button>();
        rt.gameObject.AddComponent<ButtonEffects>();
        label = Label(Stretch(Node("Text", rt), 20, 20, 0, 0), caption, UiTheme.FontButton, text, TextAnchor.MiddleCenter, bold: true);
        return button;
    }

    /// <summary>
    /// The root of a screen view: full screen, with its own canvas (sorting on its own when
    /// <paramref name="sortingOrder"/> is given) and a canvas group.
    /// </summary>
    public static GameObject ViewRoot<T>(string name, int? sortingOrder, out T view) where T : UIView
    {
        var go = new GameObject(name, typeof(RectTransform), typeof(Canvas), typeof(CanvasGroup), typeof(GraphicRaycaster));
        Stretch((RectTransform)go.transform);
        if (sortingOrder is int order)
        {
            var canvas = go.GetComponent<Canvas>()!;
            canvas.overrideSorting = true;
            canvas.sortingOrder = order;
        }
        view = (T)go.AddComponent(typeof(T));
        return go;
    }

    /// <summary>A fade between 0 and the start alpha, with an optional scale from or to <paramref name="scale"/>.</summary>
    public static void FadeBehaviour(UIViewBehavior behavior, float duration, float delay = 0f, float? scale = null)
    {
        var a = behavior.Animation;
        bool show = a.AnimationType == AnimationType.Show;
        a.Fade.Enabled = true;
        a.Fade.From = show ? 0f : 1f;
        a.Fade.To = show ? 1f : 0f;
        a.Fade.StartDelay = delay;
        a.Fade.Duration = duration;
        a.Fade.Ease = show ? Engine.Tweening.Ease.OutQuad : Engine.Tweening.Ease.InQuad;
        if (scale is not float s) return;
        a.Scale.Enabled = true;
        a.Scale.From = show ? new Vector3(s, s, 1f) : Vector3.One;
        a.Scale.To = show ? Vector3.One : new Vector3(s, s, 1f);
        a.Scale.StartDelay = delay;
        a.Scale.Duration = duration;
        a.Scale.Ease = show ? Engine.Tweening.Ease.OutBack : Engine.Tweening.Ease.InQuad;
    }
}
