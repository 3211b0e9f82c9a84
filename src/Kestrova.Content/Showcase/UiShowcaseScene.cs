/*
 * Builds one screen of sample UI from code. Register hands Build to the scene registry; Build
 * makes the canvas, draws the icons, then lays out fixed bands at the top, a button at the bottom
 * and a scroll list between them, which ListRow fills. The private helpers work in a set order:
 * Node makes the object, Image or Label adds its graphic, and Stretch, TopBand or Place sets its
 * rectangle. The generated textures belong to a component on the canvas object, so they are freed
 * when that object is destroyed.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Kestrova.Content.Showcase;

/// <summary>
/// A test canvas for looking at the UI layer: a panel, images (a sprite, flat shapes, a bar and a radial fill),
/// rich text with inline sprites, a button and a scroll list. Laid out by anchors, so it fits any window.
/// It uses the engine only, so the viewer in tools/Showcase can build it on its own.
/// </summary>
public static class UiShowcaseScene
{
    public const string Name = "UiShowcase";
    /// <summary>Kept clear of the game's own scenes.</summary>
    public const int BuildIndex = 900;

    public static void Register(SceneRegistry scenes) => scenes.Register(Name, BuildIndex, Build);

    public static void Build(Scene scene)
    {
        var canvasGo = new GameObject("Showcase Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler), typeof(GraphicRaycaster));
        var canvas = canvasGo.GetComponent<Canvas>()!;
        canvas.matchWidthOrHeight = 1f;
        var root = canvas.rectTransform;
        // Own records each texture and returns the same one, so a new icon should pass through it
        // as well or nothing here frees it.
        var textures = canvasGo.AddComponent<UiShowcaseTextures>();
        var coin = Sprite.Create("coin", textures.Own(UiShowcaseArt.Coin()));
        var gem = Sprite.Create("gem", textures.Own(UiShowcaseArt.Gem()));
        var shield = Sprite.Create("shield", textures.Own(UiShowcaseArt.Shield()));
        // The order sets the numbers used in rich text: sprite=0 is the coin and sprite=1 the gem,
        // here and in ListRow.
        var currency = new SpriteSet("currency", coin, gem);

        Stretch(Image(Node("Background", root), UiShowcaseArt.Night), 0, 0, 0, 0);
        var panel = Stretch(Image(Node("Panel", root), UiShowcaseArt.Panel, 48), 40, 40, 40, 40);

        // header
        var header = TopBand(Node("Header", panel), 40, 120);
        var title = Label(Node("Title", header), "Kestrova <color=#F2B54C>UI</color>", 80, TextAnchor.MiddleCenter, UiShowcaseArt.Cream);
        title.fontStyle = FontStyles.Bold | FontStyles.UpperCase;
        Stretch(title.rectTransform, 0, 0, 0, 0);

        // wallet: rich text with inline sprites next to a native-size icon
        var wallet = TopBand(Node("Wallet", panel), 190, 110);
        // A corner radius of half the height gives round ends: 55 for this band of 110, as with 22
        // for the bar of 44 and 75 for the button of 150.
        var walletBack = Stretch(Image(Node("Wallet Back", wallet), UiShowcaseArt.Row, 55), 40, 40, 0, 0);
        var icon = Image(Node("Coin Icon", walletBack), Color.white);
        icon.sprite = coin;
        // The size is taken from the sprite, so the sprite is set first, and Place below is given
        // no size so that it keeps this one.
        icon.SetNativeSize();
        Place(icon.rectTransform, new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), new(24, 0));
        var money = Label(Node("Balance", walletBack), "<b><color=#F2B54C>1 250</color></b> <sprite=0>   <color=#7FDBFF>35</color> <sprite=1>  <size=70%>gems</size>", 56, TextAnchor.MiddleLeft, UiShowcaseArt.Cream);
        money.spriteSet = currency;
        Stretch(money.rectTransform, 110, 30, 0, 0);

        // flat shapes: a badge, a progress bar and a radial cooldown
        var row = TopBand(Node("Shapes", panel), 330, 150);
        var badge = Image(Node("Badge", row), UiShowcaseArt.Teal, 30);
        Place(badge.rectTransform, new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), new(40, 0), new(190, 110));
        Stretch(Label(Node("Badge Text", badge.rectTransform), "NEW", 48, TextAnchor.MiddleCenter, UiShowcaseArt.Cream).rectTransform, 0, 0, 0, 0);

        var barBack = Image(Node("Bar Back", row), UiShowcaseArt.Night, 22);
        // The anchors span the row, so the width is the row's less 520. That leaves 260 on each
        // side, and the shift of -20 makes it 240 on the left, just past the badge's end at 230,
        // and 280 on the right, clear of the ability slot.
        Place(barBack.rectTransform, new(0, 0.5f), new(1, 0.5f), new(0.5f, 0.5f), new(-20, 0), new(-520, 44));
        // Stretch returns the RectTransform, so the Image has to be fetched again.
        var bar = Stretch(Image(Node("Bar Fill", barBack.rectTransform), UiShowcaseArt.Ember, 22), 0, 0, 0, 0).GetComponent<Image>()!;
        // The full type name is needed because this class has a method called Image, which hides
        // the type in expressions.
        bar.type = Engine.UI.Image.Type.Filled;
        bar.fillAmount = 0.65f;
        var barLabel = Label(Node("Bar Label", barBack.rectTransform), "Wave 7/10", 34, TextAnchor.MiddleCenter, UiShowcaseArt.Cream);
        Stretch(barLabel.rectTransform, 0, 0, 0, 0);

        var slot = Image(Node("Ability Slot", row), UiShowcaseArt.DeepTeal);
        Place(slot.rectTransform, new(1, 0.5f), new(1, 0.5f), new(1, 0.5f), new(-40, 0), new(130, 130));
        var cooldownIcon = Stretch(Image(Node("Ability Icon", slot.rectTransform), Color.white), 10, 10, 10, 10).GetComponent<Image>()!;
        cooldownIcon.sprite = shield;
        cooldownIcon.type = Engine.UI.Image.Type.Filled;
        cooldownIcon.fillMethod = Engine.UI.Image.FillMethod.Radial360;
        cooldownIcon.fillOrigin = (int)Engine.UI.Image.Origin360.Top;
        cooldownIcon.fillAmount = 0.6f;
        // the part still charging, darkened: the rest of the turn, counter-clockwise from the top
        var cooldown = Stretch(Image(Node("Cooldown", slot.rectTransform), UiShowcaseArt.Night.WithAlpha(0.7f)), 0, 0, 0, 0).GetComponent<Image>()!;
        cooldown.type = Engine.UI.Image.Type.Filled;
        cooldown.fillMethod = Engine.UI.Image.FillMethod.Radial360;
        cooldown.fillOrigin = (int)Engine.UI.Image.Origin360.Top;
        cooldown.fillClockwise = false;
        // Together with the icon's 0.6 this makes one whole turn, so the two amounts have to
        // change together.
        cooldown.fillAmount = 0.4f;

        // the scroll list fills the middle
        var list = Node("List", panel);
        // The top margin of 510 starts the list 30 below the shapes, and the bottom margin of 260
        // ends it 40 above the button, whose top is at 70 + 150 = 220.
        Stretch(Image(list, UiShowcaseArt.Night, 30), 40, 40, 510, 260);
        // Clips the rows that scroll past the list's edges.
        list.gameObject.AddComponent<RectMask2D>();
        var scroll = list.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        var content = Node("Content", list);
        // Pinned to the top edge with its pivot there, so the content grows downwards as its
        // height changes. The zero height is only a start: the fitter below sets it from the rows.
        Place(content, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var group = content.gameObject.AddComponent<VerticalLayoutGroup>();
        group.padding = new RectOffset(20, 20, 20, 20);
        group.spacing = 14;
        group.childForceExpandHeight = false;
        // The height follows from the rows: 14 of 130, 13 gaps of 14 and 40 of padding make 2042.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = content;
        for (int i = 0; i < 14; i++) ListRow(content, i, shield, currency);

        // the button
        var play = Image(Node("Play Button", panel), UiShowcaseArt.Ember, 75);
        Place(play.rectTransform, new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(0, 70), new(560, 150));
        var button = play.gameObject.AddComponent<Button>();
        button.onClick.AddListener(() => Debug.Log("showcase: play clicked"));
        var playLabel = Label(Node("Label", play.rectTransform), "Play", 72, TextAnchor.MiddleCenter, UiShowcaseArt.Cream);
        playLabel.fontStyle = FontStyles.Bold | FontStyles.UpperCase;
        Stretch(playLabel.rectTransform, 0, 0, 0, 0);
    }

    /// <summary>
    /// Adds one row whose sample values all derive from the index i, so each build shows the same
    /// list. The layout group on the content positions the row; only its children are placed here.
    /// </summary>
    private static void ListRow(RectTransform content, int i, Sprite shield, SpriteSet currency)
    {
        var row = Image(Node($"Row {i}", content), i % 2 == 0 ? UiShowcaseArt.Row : UiShowcaseArt.RowAlt, 24);
        row.gameObject.AddComponent<LayoutElement>().preferredHeight = 130;
        row.gameObject.AddComponent<Button>();

        var icon = Image(Node("Icon", row.rectTransform), Color.white);
        icon.sprite = shield;
        icon.preserveAspect = true;
        Place(icon.rectTransform, new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), new(20, 0), new(100, 100));

        // Runs 3, 2, 1, 0 and repeats. The gold stars and the grey ones always add up to three: i
        // = 1 shows two gold and one grey.
        int stars = 3 - i % 4;
        var name = Label(Node("Name", row.rectTransform),
            $"Level {i + 1}  <color=#F2B54C>{new string('★', Math.Max(0, stars))}</color><color=#5A6485>{new string('★', 3 - Math.Max(0, stars))}</color>",
            44, TextAnchor.UpperLeft, UiShowcaseArt.Cream);
        // Starts at 140, past the icon's end at 120, and is 160 narrower than the row, which
        // leaves 20 on the right.
        Place(name.rectTransform, new(0, 1), new(1, 1), new(0, 1), new(140, -14), new(-160, 56));

        var reward = Label(Node("Reward", row.rectTransform), $"<sprite=0> {(i + 1) * 120}   <sprite=1> {i % 3 + 1}", 36, TextAnchor.LowerLeft, UiShowcaseArt.Sky);
        reward.spriteSet = currency;
        // Ends 260 from the right edge, short of the progress bar, which takes up 24 to 244 from
        // that edge.
        Place(reward.rectTransform, new(0, 0), new(1, 0), new(0, 0), new(140, 14), new(-400, 50));

        var barBack = Image(Node("Progress", row.rectTransform), UiShowcaseArt.Night, 12);
        Place(barBack.rectTransform, new(1, 0.5f), new(1, 0.5f), new(1, 0.5f), new(-24, -24), new(220, 24));
        var fill = Stretch(Image(Node("Fill", barBack.rectTransform), UiShowcaseArt.Teal, 12), 0, 0, 0, 0).GetComponent<Image>()!;
        fill.type = Engine.UI.Image.Type.Filled;
        // Scatters the bars between 0 and 0.99: rows 0 to 3 get 0, 0.37, 0.74 and 0.11.
        fill.fillAmount = (i * 37 % 100) / 100f;
    }

    // ---------- small builders ----------

    private static RectTransform Node(string name, Transform parent)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        return rt;
    }

    private static Image Image(RectTransform rt, Color color, float cornerRadius = 0f)
    {
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = cornerRadius;
        return img;
    }

    private static Text Label(RectTransform rt, string text, float size, TextAnchor alignment, Color color)
    {
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = alignment;
        t.color = color;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>Fills the parent less the given margins (canvas units).</summary>
    private static RectTransform Stretch(Graphic g, float left, float right, float top, float bottom) => Stretch(g.rectTransform, left, right, top, bottom);

    private static RectTransform Stretch(RectTransform rt, float left, float right, float top, float bottom)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = new Vector2(left, bottom);
        // Negated because these offsets run from the top-right anchor, where inwards is negative.
        rt.offsetMax = new Vector2(-right, -top);
        return rt;
    }

    /// <summary>A full-width band <paramref name="top"/> below the parent's top edge.</summary>
    private static RectTransform TopBand(RectTransform rt, float top, float height)
    {
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        // With the pivot on the top edge, the position below moves that edge, whatever the height:
        // top 190 and height 110 cover 190 to 300.
        rt.pivot = new Vector2(0.5f, 1);
        rt.sizeDelta = new Vector2(0, height);
        rt.anchoredPosition = new Vector2(0, -top);
        return rt;
    }

    /// <summary>
    /// Sets the rectangle from raw anchor values. Where the two anchors differ on an axis, the size
    /// on that axis is added to the parent's span, so a negative value is an inset; where they
    /// match, it is the plain size. Without a size, sizeDelta stays as it was.
    /// </summary>
    private static void Place(RectTransform rt, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2? size = null)
    {
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.anchoredPosition = position;
        if (size is { } s) rt.sizeDelta = s;
    }
}
