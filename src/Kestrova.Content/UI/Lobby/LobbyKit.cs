using System.Numerics;
using Engine;
using Engine.UI;
using Kestrova;
using Vantrel;
using static Kestrova.Content.UI.UiKit;

namespace Kestrova.Content.UI;

/// <summary>Widgets the lobby screens share: localized captions, icons, scroll lists, bars, switches and badges.</summary>
public static class LobbyKit
{
    public const string SpriteLibraryName = "SpriteLibrary";

    /// <summary>A caption that follows the current language.</summary>
    public static Text Caption(RectTransform rt, string term, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var text = Label(rt, LocWrapper.GetTranslation(term), size, color, alignment, bold);
        rt.gameObject.AddComponent<LocalizedText>().term = term;
        return text;
    }

    /// <summary>
    /// The frame of a lobby tab page: the view's root fading in and out, the panel between the top bar and the
    /// tab bar, and the raised title band with the page's title (<paramref name="titleInset"/> kept free at each
    /// end for the band's buttons). Returns the root.
    /// </summary>
    public static GameObject TabPage<T>(string viewName, string titleTerm, out T view, out RectTransform panel, out RectTransform band, float titleInset = 150f)
        where T : UIView
    {
        var root = ViewRoot<T>(viewName, null, out view);
        FadeBehaviour(view.showBehavior, 0.22f);
        FadeBehaviour(view.hideBehavior, 0.18f);
        panel = Stretch(Node("Panel", (RectTransform)root.transform), 0, 0, 150, NavigationViewTemplate.BarHeight);
        Image(panel, UiTheme.Backdrop, raycast: true);
        band = TopBand(Node("Title Panel", panel), 20f, 140f, 40f);
        BandTitle(band, titleTerm, titleInset);
        return root;
    }

    /// <summary>Raises a title band and writes its title, in the title size and colour, upper case.</summary>
    public static Text BandTitle(RectTransform band, string titleTerm, float inset)
    {
        Image(band, UiTheme.PanelRaised, UiTheme.RadiusPanel);
        var title = Caption(Stretch(Node("Title", band), inset, inset, 0, 0), titleTerm, UiTheme.FontTitle, UiTheme.Gold, TextAnchor.MiddleCenter, bold: true);
        title.fontStyle = FontStyles.Bold | FontStyles.UpperCase;
        return OneLineTitle(title);
    }

    /// <summary>A round button at the left (back) or right (close) end of a title band, its glyph in the title size.</summary>
    public static Button BandButton(RectTransform band, string name, string glyph, bool right, float size = 110f, float inset = 20f)
    {
        var rt = Place(Node(name, band), new Vector2(right ? 1f : 0f, 0.5f), new Vector2(right ? -inset : inset, 0f), new Vector2(size, size));
        var button = Button(rt, glyph, ButtonStyle.Secondary, out var label);
        label.fontSize = UiTheme.FontTitle;
        rt.GetComponent<Image>()!.cornerRadius = size / 2f;
        return button;
    }

    /// <summary>A sprite drawn for this screen, freed with the screen's root.</summary>
    public static Sprite Art(GameObject owner, string name, Func<Texture2D> draw)
    {
        var textures = owner.GetComponent<TitleSceneTextures>() ?? owner.AddComponent<TitleSceneTextures>();
        return Engine.Sprite.Create(name, textures.Own(draw()), 100f);
    }

    public static SpriteLibrary Library() => Assets.Load<SpriteLibrary>(SpriteLibraryName);

    /// <summary>The inline sprites of price and reward texts: 0 the Money icon, 1 the Gems icon.</summary>
    public static SpriteSet CurrencySprites()
    {
        var library = Library();
        return new SpriteSet("currency", library.GetSprite("gold"), library.GetSprite("gem"));
    }

    public static Image Icon(RectTransform rt, Sprite? sprite)
    {
        var image = Image(rt, Color.white);
        image.sprite = sprite;
        image.preserveAspect = true;
        return image;
    }

    /// <summary>A round icon button (a disc with the icon on it).</summary>
    public static Button IconButton(RectTransform rt, Sprite? icon, Color back)
    {
        Image(rt, back, rt.sizeDelta.X / 2f, raycast: true);
        var button = rt.gameObject.AddComponent<Button>();
        rt.gameObject.AddComponent<ButtonEffects>();
        Icon(Stretch(Node("Icon", rt), 18, 18, 18, 18), icon);
        return button;
    }

    /// <summary>
    /// The two summon packs side by side, bottom-centred at <paramref name="position"/>; the views write their
    /// captions (price in gems, card count) in the current language.
    /// </summary>
    public static RectTransform SummonPacks(RectTransform parent, string name, Vector2 position,
        out Button pack1, out Text caption1, out Button pack2, out Text caption2)
    {
        var packs = Place(Node(name, parent), new Vector2(0.5f, 0f), position, new Vector2(1000f, 170f));
        var currency = CurrencySprites();
        var one = Place(Node("Pack 1", packs), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(480f, 170f));
        pack1 = Button(one, "", ButtonStyle.Secondary, out caption1);
        var two = Place(Node("Pack 2", packs), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(480f, 170f));
        pack2 = Button(two, "", ButtonStyle.Primary, out caption2);
        foreach (var text in new[] { caption1, caption2 })
        {
            text.spriteSet = currency;
            text.fontSize = UiTheme.FontSmall;
            text.lineSpacing = 1.1f;
        }
        return packs;
    }

    /// <summary>A vertical list that scrolls by drag and by the mouse wheel; returns its content, laid out top down.</summary>
    public static RectTransform ScrollList(RectTransform area, float spacing, int padding, out ScrollRect scroll) =>
        ScrollArea(area, content =>
        {
            var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
            layout.spacing = spacing;
            layout.padding = new RectOffset(padding, padding, padding, padding);
            layout.childControlWidth = true;
            layout.childControlHeight = true;
            layout.childForceExpandWidth = true;
            layout.childForceExpandHeight = false;
        }, out scroll);

    /// <summary>
    /// A masked area that scrolls vertically by drag and by the mouse wheel; returns its content, which grows with
    /// what <paramref name="layOut"/> arranges in it.
    /// </summary>
    public static RectTransform ScrollArea(RectTransform area, Action<RectTransform> layOut, out ScrollRect scroll)
    {
        var viewport = Stretch(Node("Viewport", area));
        viewport.gameObject.AddComponent<RectMask2D>();
        // the viewport takes the wheel and the drags over empty space
        Image(viewport, Color.clear, raycast: true);
        var content = Node("Content", viewport);
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = Vector2.Zero;
        layOut(content);
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll = area.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.horizontal = false;
        scroll.vertical = true;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroll.scrollSensitivity = 90f;
        return content;
    }

    /// <summary>Fixes the height (and optionally width) a layout group gives the element.</summary>
    public static LayoutElement Size(RectTransform rt, float height, float width = -1f)
    {
        var element = rt.gameObject.AddComponent<LayoutElement>();
        element.preferredHeight = height;
        element.minHeight = height;
        if (width >= 0f)
        {
            element.preferredWidth = width;
            element.minWidth = width;
        }
        return element;
    }

    /// <summary>A two-image fill bar with a count over it.</summary>
    public static ProgressBarUI Bar(RectTransform rt, Color fill, bool withText)
    {
        Image(rt, UiTheme.PanelInset, rt.sizeDelta.Y / 2f);
        var back = Image(Stretch(Node("Back", rt), 4, 4, 4, 4), fill.WithAlpha(0.45f), rt.sizeDelta.Y / 2f - 4f);
        back.type = Engine.UI.Image.Type.Filled;
        back.fillMethod = Engine.UI.Image.FillMethod.Horizontal;
        var forward = Image(Stretch(Node("Forward", rt), 4, 4, 4, 4), fill, rt.sizeDelta.Y / 2f - 4f);
        forward.type = Engine.UI.Image.Type.Filled;
        forward.fillMethod = Engine.UI.Image.FillMethod.Horizontal;
        var bar = rt.gameObject.AddComponent<ProgressBarUI>();
        bar.progressBack = back;
        bar.progressForward = forward;
        if (withText)
        {
            bar.progressTextType = ProgressBarUI.ProgressTextType.MinMax;
            bar.progressText = Label(Stretch(Node("Count", rt)), "", UiTheme.FontCaption, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        }
        return bar;
    }

    /// <summary>A switch row: a caption on the left and an on/off pill on the right.</summary>
    public static Toggle Switch(RectTransform row, string term, Sprite onLook)
    {
        Caption(Stretch(Node("Label", row), 0, 200, 0, 0), term, UiTheme.FontBody, UiTheme.Text, TextAnchor.MiddleLeft);
        var pill = Place(Node("Switch", row), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(170f, 86f));
        var back = Image(pill, UiTheme.PanelInset, 43f, raycast: true);
        // the switched-on fill covers the knob of the off state
        var offKnob = Place(Node("Off Knob", pill), new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(62f, 62f));
        Image(offKnob, UiTheme.TextMuted, 31f);
        // one picture for the on state (the fill with its knob on the right), so the toggle shows and hides it whole
        var on = Icon(Stretch(Node("On", pill), 6, 6, 6, 6), onLook);
        on.preserveAspect = false;
        var toggle = pill.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = back;
        toggle.graphic = on;
        pill.gameObject.AddComponent<ButtonEffects>();
        return toggle;
    }

    /// <summary>A red dot in the top-right corner, lit by its conditions.</summary>
    public static GameNotificationUi Badge(RectTransform parent, params NotificationCondition[] conditions)
    {
        var holder = Stretch(Node("Badge", parent));
        var dot = Place(Node("Dot", holder), new Vector2(1f, 1f), new Vector2(4f, 4f), new Vector2(40f, 40f));
        Image(dot, UiTheme.Danger, 20f);
        Image(Stretch(Node("Rim", dot), 8, 8, 8, 8), UiTheme.Danger.ChangeBrightness(1.25f), 12f);
        dot.gameObject.SetActive(false);
        // the conditions are set before the badge wakes, so it prepares them itself
        holder.gameObject.SetActive(false);
        var badge = holder.gameObject.AddComponent<GameNotificationUi>();
        badge.notificator = dot.gameObject;
        badge.activateConditions = conditions;
        holder.gameObject.SetActive(true);
        return badge;
    }

    /// <summary>A panel title band with a close button in its corner; returns the close button.</summary>
    public static Button TitleBand(RectTransform panel, string? term, out Text title)
    {
        var band = TopBand(Node("Title Panel", panel), 0f, 150f);
        Image(band, UiTheme.PanelRaised, UiTheme.RadiusPanel);
        var titleRect = Stretch(Node("Title", band), 140, 140, 0, 0);
        title = term is null
            ? Label(titleRect, "", UiTheme.FontTitle, UiTheme.Gold, TextAnchor.MiddleCenter, bold: true)
            : Caption(titleRect, term, UiTheme.FontTitle, UiTheme.Gold, bold: true);
        title.fontStyle = FontStyles.Bold | FontStyles.UpperCase;
        OneLineTitle(title);
        var close = Place(Node("Close", panel), new Vector2(1f, 1f), new Vector2(-27f, -27f), new Vector2(96f, 96f));
        var button = Button(close, "×", ButtonStyle.Secondary, out var label);
        label.fontSize = UiTheme.FontTitle;
        close.GetComponent<Image>()!.cornerRadius = 48f;
        return button;
    }

    /// <summary>A full-screen scrim that closes the window when tapped.</summary>
    public static Button Scrim(RectTransform root)
    {
        var scrim = Stretch(Node("Scrim", root));
        Image(scrim, UiTheme.Scrim, raycast: true);
        var button = scrim.gameObject.AddComponent<Button>();
        button.transition = Selectable.Transition.None;
        return button;
    }
}
