/*
 * Builds the product cards and the content chip as detached object trees, each registered under
 * its own path. A card method starts with Shell, which makes the framed, clickable root and its
 * StoreProductUi, then collects one slot per property from TextSlot, PricePill, Ribbon and
 * TimerSlot. Finish comes last, because it stores the collected slots, the lock and the animator
 * in the card and then switches the properties off. Sibling order matters throughout, since later
 * siblings draw over earlier ones.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using StoreOffer;
using Vantrel;
using static Kestrova.Content.UI.LobbyKit;
using static Kestrova.Content.UI.UiKit;

namespace Kestrova.Content.UI;

/// <summary>The product cards of the shop, the offer pop-up and the carousel, and their content items.</summary>
public static class StoreCardTemplates
{
    public const string ColumnCardPath = "UI/StoreView/CardColumn";
    public const string WideCardPath = "UI/StoreView/CardWide";
    public const string SmallCardPath = "UI/StoreView/CardSmall";
    public const string FreeMoneyCardPath = "UI/StoreView/CardFreeMoney";
    public const string OfferBoxCardPath = "UI/OfferBoxView/OfferCard";
    public const string PopUpCardPath = "UI/OfferView/OfferCard";
    public const string ContentElementPath = "UI/StoreView/ContentElement";

    /// <summary>
    /// The card methods place their parts by fixed offsets worked out for these sizes, and
    /// StoreViewTemplate uses the column, wide and small sizes as grid cells. A change here
    /// therefore needs a check of both.
    /// </summary>
    public static readonly Vector2 ColumnSize = new(300f, 440f);
    public static readonly Vector2 WideSize = new(980f, 300f);
    public static readonly Vector2 SmallSize = new(980f, 210f);
    public static readonly Vector2 FreeMoneySize = new(980f, 200f);
    public static readonly Vector2 OfferBoxSize = new(210f, 250f);
    public static readonly Vector2 PopUpSize = new(700f, 520f);

    /// <summary>
    /// Finish picks the asset type to load by these names, so a new animator of another type needs
    /// its own case there as well as a constant here.
    /// </summary>
    public const string CardFade = "ProductCardFade";
    public const string OfferBoxAnimator = "OfferCardPop";
    public const string PopUpAnimator = "ClaimCardSlide";

    /// <summary>
    /// The builders are passed as delegates. WideLike looks up ContentElementPath while it runs, so
    /// that path must be registered before a wide or small card is built.
    /// </summary>
    public static void Register(TemplateRegistry templates)
    {
        templates.Register(ColumnCardPath, Column);
        templates.Register(WideCardPath, Wide);
        templates.Register(SmallCardPath, Small);
        templates.Register(FreeMoneyCardPath, FreeMoney);
        templates.Register(OfferBoxCardPath, OfferBoxCard);
        templates.Register(PopUpCardPath, PopUpCard);
        templates.Register(ContentElementPath, ContentElement);
    }

    /// <summary>A card of a three-column group: title, icon, reward, label ribbon, discount badge and the price.</summary>
    public static GameObject Column()
    {
        var (rt, card, inner) = Shell("Column Card", ColumnSize, UiTheme.Outline);
        var slots = new List<StoreProductUi.StoreProductPropertyUi>();
        slots.Add(TextSlot(PropertyNameEnum.Title, TopBand(Node("Title", inner), 14f, 56f, 10f), UiTheme.FontSmall, UiTheme.Text));
        // The icon has no sprite yet; the card keeps the image so that one can be set for the
        // product shown.
        card.iconImage = Icon(Centre(Node("Icon", inner), new Vector2(0f, 30f), new Vector2(150f, 150f)), null);
        slots.Add(TextSlot(PropertyNameEnum.Reward, Place(Node("Reward", inner), new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(270f, 56f)), UiTheme.FontBody, UiTheme.GoldLight));
        slots.Add(PricePill(inner, new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(250f, 76f)));
        // Both ribbons hang over the top corners: 28 of their 50 units lie above the inner panel,
        // which is 23 above the card's frame, so the container around the cards needs room there.
        slots.Add(Ribbon(inner, PropertyNameEnum.Label, new Vector2(0f, 1f), new Vector2(-6f, 28f), new Vector2(190f, 50f), UiTheme.Success));
        slots.Add(Ribbon(inner, PropertyNameEnum.DiscountPercent, new Vector2(1f, 1f), new Vector2(6f, 28f), new Vector2(120f, 50f), UiTheme.Danger));
        // Column cards have no lock cover, so lockImage stays null for them and code that uses it
        // must allow for that.
        Finish(card, slots, null);
        return rt.gameObject;
    }

    /// <summary>A wide card of the offers: icon on the left, title, discount, countdown and content items, price on the right.</summary>
    public static GameObject Wide() => WideLike("Wide Card", WideSize, showContent: true);

    /// <summary>A lower wide card: bundles and products without a content row of their own.</summary>
    public static GameObject Small() => WideLike("Small Card", SmallSize, showContent: true);

    /// <summary>
    /// Lays out both wide kinds from the height alone. The square icon plate is the height less 50,
    /// and the texts start at an x equal to the height, so a taller card gets a bigger icon and
    /// pushes its texts to the right.
    /// </summary>
    private static GameObject WideLike(string name, Vector2 size, bool showContent)
    {
        var (rt, card, inner) = Shell(name, size, UiTheme.GoldDark);
        var slots = new List<StoreProductUi.StoreProductPropertyUi>();
        float h = size.Y;
        // The inner panel is 10 lower than the card, so a side of h - 50 leaves 20 above and
        // below. For a height of 300 the plate is 250 wide, ends at 268, and leaves 32 before the
        // texts at 300.
        var iconBack = Place(Node("Icon Back", inner), new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(h - 50f, h - 50f));
        Image(iconBack, UiTheme.PanelInset, UiTheme.RadiusButton);
        card.iconImage = Icon(Stretch(Node("Icon", iconBack), 14, 14, 14, 14), null);
        float left = h + 0f;
        slots.Add(TextSlot(PropertyNameEnum.Title, Place(Node("Title", inner), new Vector2(0f, 1f), new Vector2(left, -14f), new Vector2(440f, 60f)), UiTheme.FontBody, UiTheme.Gold, TextAnchor.MiddleLeft));
        slots.Add(TextSlot(PropertyNameEnum.Reward, Place(Node("Reward", inner), new Vector2(0f, 1f), new Vector2(left, -76f), new Vector2(440f, 56f)), UiTheme.FontBody, UiTheme.GoldLight, TextAnchor.MiddleLeft));
        // Discount and label use the same corner, and the label is added second, so it draws on
        // top when a product shows both.
        slots.Add(Ribbon(inner, PropertyNameEnum.DiscountPercent, new Vector2(1f, 1f), new Vector2(-20f, -16f), new Vector2(130f, 54f), UiTheme.Danger));
        slots.Add(Ribbon(inner, PropertyNameEnum.Label, new Vector2(1f, 1f), new Vector2(-20f, -16f), new Vector2(220f, 54f), UiTheme.Success));
        // The two countdowns share one place as well. Finish raises timer slots in list order,
        // which puts Timer above FakeTimer.
        slots.Add(TimerSlot(inner, PropertyNameEnum.FakeTimer, Place(Node("Fake Timer", inner), new Vector2(1f, 0.5f), new Vector2(-20f, 6f), new Vector2(330f, 50f))));
        slots.Add(TimerSlot(inner, PropertyNameEnum.Timer, Place(Node("Timer", inner), new Vector2(1f, 0.5f), new Vector2(-20f, 6f), new Vector2(330f, 50f))));
        var priceSize = new Vector2(250f, 76f);
        slots.Add(PricePill(inner, new Vector2(1f, 0f), new Vector2(-20f, 16f), priceSize));
        if (showContent)
        {
            // the chips end a gap short of the price button, which shares their row on the card's bottom edge
            float rowWidth = Math.Min(430f, size.X - 10f - 20f - priceSize.X - 24f - left);
            // The row takes what is left between the text column and the price button, at most
            // 430. The wide card gets 980 - 10 - 20 - 250 - 24 - 300 = 376; the small card, with
            // its texts at 210, would get 466 and is held to 430.
            var row = Place(Node("Content", inner), new Vector2(0f, 0f), new Vector2(left, 14f), new Vector2(rowWidth, 70f));
            var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
            layout.spacing = 12f;
            layout.childAlignment = TextAnchor.MiddleLeft;
            // The group sets the chips' sizes from their layout values but does not stretch them.
            // Two chips want 200 each plus a gap of 12, which is 412, so in the wide card's 376
            // they shrink to 182 each.
            layout.childControlWidth = layout.childControlHeight = true;
            layout.childForceExpandWidth = layout.childForceExpandHeight = false;
            card.showContent = true;
            card.contentContainer = row;
            // The card keeps the chip as a prefab, and the row starts empty. The chips are to be
            // added to contentContainer once the product is known.
            card.contentElementPrefab = Templates.Get(ContentElementPath);
        }
        // The lock is made here, after the other parts, so it covers them all until Finish lifts
        // the countdowns back above it.
        Finish(card, slots, LockOver(inner));
        return rt.gameObject;
    }

    /// <summary>The rewarded-advertisement card: icon, title and reward, the "watch" pill, and a lock with the countdown while it rests.</summary>
    public static GameObject FreeMoney()
    {
        var (rt, card, inner) = Shell("Free Money Card", FreeMoneySize, UiTheme.Success);
        var slots = new List<StoreProductUi.StoreProductPropertyUi>();
        var iconBack = Place(Node("Icon Back", inner), new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(150f, 150f));
        Image(iconBack, UiTheme.PanelInset, UiTheme.RadiusButton);
        card.iconImage = Icon(Stretch(Node("Icon", iconBack), 14, 14, 14, 14), null);
        slots.Add(TextSlot(PropertyNameEnum.Title, Place(Node("Title", inner), new Vector2(0f, 1f), new Vector2(190f, -24f), new Vector2(460f, 60f)), UiTheme.FontBody, UiTheme.Gold, TextAnchor.MiddleLeft));
        slots.Add(TextSlot(PropertyNameEnum.Reward, Place(Node("Reward", inner), new Vector2(0f, 0f), new Vector2(190f, 30f), new Vector2(460f, 60f)), UiTheme.FontHeading, UiTheme.GoldLight, TextAnchor.MiddleLeft));
        var price = PricePill(inner, new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(270f, 96f));
        // PricePill paints its plate gold, so the colour is changed afterwards to match this
        // card's frame. The null-forgiving marks hold because PricePill sets the container and
        // puts an Image on it.
        price.container!.GetComponent<Image>()!.color = UiTheme.Success;
        slots.Add(price);
        var lockImage = LockOver(inner);
        // the countdown sits over the lock, so it reads while the card rests
        var timer = TimerSlot(inner, PropertyNameEnum.Timer, Place(Node("Timer", inner), new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(270f, 70f)));
        // The timer is 70 high and centred on the 96 high pill at the same width, so 13 units of
        // the pill remain above and below it.
        slots.Add(timer);
        Finish(card, slots, lockImage);
        return rt.gameObject;
    }

    /// <summary>The carousel's small card: the offer's icon, its discount or title, and its price.</summary>
    public static GameObject OfferBoxCard()
    {
        var (rt, card, inner) = Shell("Offer Card", OfferBoxSize, UiTheme.Gold);
        var slots = new List<StoreProductUi.StoreProductPropertyUi>();
        card.iconImage = Icon(Centre(Node("Icon", inner), new Vector2(0f, 22f), new Vector2(120f, 120f)), null);
        slots.Add(TextSlot(PropertyNameEnum.Title, TopBand(Node("Title", inner), 6f, 40f, 6f), UiTheme.FontCaption, UiTheme.Gold));
        // the discount sits on the icon's corner, inside the card, so the title above stays readable
        slots.Add(Ribbon(inner, PropertyNameEnum.DiscountPercent, new Vector2(1f, 1f), new Vector2(-4f, -48f), new Vector2(96f, 40f), UiTheme.Danger));
        // The pill and the timer below have the same anchor, offset and size, so a visible
        // countdown hides the price completely. Change both together.
        slots.Add(PricePill(inner, new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(190f, 56f)));
        // a resting offer is drawn locked, its countdown over the price
        slots.Add(TimerSlot(inner, PropertyNameEnum.Timer, Place(Node("Timer", inner), new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(190f, 56f))));
        Finish(card, slots, LockOver(inner), OfferBoxAnimator);
        return rt.gameObject;
    }

    /// <summary>The pop-up's large card: the icon, title, discount and countdown over the content lines.</summary>
    public static GameObject PopUpCard()
    {
        var (rt, card, inner) = Shell("Offer Card", PopUpSize, UiTheme.GoldDark);
        var slots = new List<StoreProductUi.StoreProductPropertyUi>();
        slots.Add(TextSlot(PropertyNameEnum.Title, TopBand(Node("Title", inner), 18f, 70f, 20f), UiTheme.FontHeading, UiTheme.Gold));
        var iconBack = Centre(Node("Icon Back", inner), new Vector2(0f, 10f), new Vector2(260f, 260f));
        // A radius of 130 is half the plate's side of 260, which turns the square into a disc.
        Image(iconBack, UiTheme.PanelInset, 130f);
        card.iconImage = Icon(Stretch(Node("Icon", iconBack), 30, 30, 30, 30), null);
        slots.Add(Ribbon(inner, PropertyNameEnum.DiscountPercent, new Vector2(1f, 1f), new Vector2(-20f, -100f), new Vector2(150f, 60f), UiTheme.Danger));
        slots.Add(Ribbon(inner, PropertyNameEnum.Label, new Vector2(0f, 1f), new Vector2(20f, -100f), new Vector2(220f, 60f), UiTheme.Success));
        slots.Add(TextSlot(PropertyNameEnum.Reward, Place(Node("Reward", inner), new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(600f, 60f)), UiTheme.FontHeading, UiTheme.GoldLight));
        // Countdown and price share the bottom row: the timer spans 20 to 320 and the price 370 to
        // 670 of the inner 690. The reward starts at 100, above both.
        slots.Add(TimerSlot(inner, PropertyNameEnum.FakeTimer, Place(Node("Fake Timer", inner), new Vector2(0f, 0f), new Vector2(20f, 24f), new Vector2(300f, 60f))));
        slots.Add(TimerSlot(inner, PropertyNameEnum.Timer, Place(Node("Timer", inner), new Vector2(0f, 0f), new Vector2(20f, 24f), new Vector2(300f, 60f))));
        slots.Add(PricePill(inner, new Vector2(1f, 0f), new Vector2(-20f, 18f), new Vector2(300f, 76f)));
        Finish(card, slots, LockOver(inner), PopUpAnimator);
        // Turns off the button's own state change, such as a tint on press. It is reached through
        // card.button, which Shell has set.
        card.button!.transition = Selectable.Transition.None;
        return rt.gameObject;
    }

    /// <summary>One content item on a card: the currency icon and its count.</summary>
    public static GameObject ContentElement()
    {
        // The chip has no parent here, as it is the root of a template.
        var rt = Node("Content Item", null);
        rt.sizeDelta = new Vector2(200f, 64f);
        // a chip gives up some width in a narrow row; its count shrinks to fit
        Size(rt, 64f, 200f).minWidth = 160f;
        // The radius is half the height of 64, so the chip has round ends.
        Image(rt, UiTheme.PanelInset, 32f);
        var icon = Icon(Place(Node("Icon", rt), new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(58f, 58f)), null);
        // The left inset of 66 clears the icon, which spans 4 to 62.
        var count = Label(Stretch(Node("Count", rt), 66, 10, 0, 0), "", UiTheme.FontSmall, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        count.spriteSet = CurrencySprites();
        // Overflow keeps the count on one line. Best fit then lowers the font size, down to 16,
        // where wrapping would have broken the number in two.
        count.horizontalOverflow = HorizontalWrapMode.Overflow;
        count.resizeTextForBestFit = true;
        count.resizeTextMinSize = 16;
        count.resizeTextMaxSize = (int)UiTheme.FontSmall;
        var element = rt.gameObject.AddComponent<ProductContentElement>();
        element.contentImage = icon;
        element.countText = count;
        return rt.gameObject;
    }

    // ---------- parts ----------

    private static (RectTransform rt, StoreProductUi card, RectTransform inner) Shell(string name, Vector2 size, Color frame)
    {
        // The root carries everything that acts on the whole card: the canvas group, the button,
        // its effects and the StoreProductUi. The parts go into the inner panel, which is returned
        // separately for that reason.
        var rt = Node(name, null);
        rt.sizeDelta = size;
        rt.gameObject.AddComponent<CanvasGroup>();
        // The frame is this full-size image showing 5 units past the inner panel on each side. It
        // takes the pointer for the whole card and is the graphic the button tints.
        var back = Image(rt, frame, UiTheme.RadiusPanel, raycast: true);
        var inner = Stretch(Node("Inner", rt), 5, 5, 5, 5);
        // The radius is smaller by the same 5 units as the inset, which keeps the frame equally
        // thick around the corners.
        var innerImage = Image(inner, UiTheme.PanelRaised, UiTheme.RadiusPanel - 5f);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = back;
        rt.gameObject.AddComponent<ButtonEffects>();
        // the card stays inactive until its content is set, so its parts wake up filled
        var card = rt.gameObject.AddComponent<StoreProductUi>();
        card.button = button;
        card.backgroundImage = innerImage;
        return (rt, card, inner);
    }

    /// <summary>
    /// Closes a card and must be called after all its slots are made, because the list is copied to
    /// an array here and later additions would not reach the card.
    /// </summary>
    private static void Finish(StoreProductUi card, List<StoreProductUi.StoreProductPropertyUi> slots, Image? lockImage, string animator = CardFade)
    {
        card.storeProductProperties = slots.ToArray();
        card.lockImage = lockImage;
        // The asset type must fit the name. Any name without a case of its own is loaded as a
        // fade, which is how the default CardFade gets its type.
        card.rectAnimator = animator switch
        {
            OfferBoxAnimator => Assets.Load<RectAnimatorScaleAndMove>(animator),
            PopUpAnimator => Assets.Load<RectAnimatorSlide>(animator),
            _ => Assets.Load<RectAnimatorFade>(animator),
        };
        // countdowns draw over the lock, so a resting card still shows its time
        foreach (var slot in slots)
            if (slot.isTimer) slot.container?.transform.SetAsLastSibling();
        // Runs after the slot array is stored, so a fresh card starts with its properties off and
        // shows only what is then filled in.
        card.DisablePropertiesInUi();
    }

    /// <summary>
    /// The container is the text's own object, so hiding the slot hides just the text. The callers
    /// place the rect first and pass it in.
    /// </summary>
    private static StoreProductUi.StoreProductPropertyUi TextSlot(PropertyNameEnum kind, RectTransform rt, float size, Color color, TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        var text = Label(rt, "", size, color, anchor, bold: true);
        text.spriteSet = CurrencySprites();
        text.resizeTextForBestFit = true;
        // The smallest size follows the wanted one, cut to a whole number: a size of 40 may shrink
        // to 24.
        text.resizeTextMinSize = (int)(size * 0.6f);
        text.resizeTextMaxSize = (int)size;
        return new StoreProductUi.StoreProductPropertyUi { propertyName = kind, container = rt.gameObject, text = text };
    }

    /// <summary>
    /// The container is the plate, not the label inside it, so hiding the price removes the gold
    /// background too. Half the height as radius gives round ends, such as 38 for a height of 76.
    /// </summary>
    private static StoreProductUi.StoreProductPropertyUi PricePill(RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var pill = Place(Node("Price", parent), anchor, position, size);
        Image(pill, UiTheme.Gold, size.Y / 2f);
        var text = Label(Stretch(Node("Text", pill), 12, 12, 0, 0), "", UiTheme.FontBody, UiTheme.TextOnGold, TextAnchor.MiddleCenter, bold: true);
        text.spriteSet = CurrencySprites();
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 20;
        text.resizeTextMaxSize = (int)UiTheme.FontBody;
        return new StoreProductUi.StoreProductPropertyUi { propertyName = PropertyNameEnum.Price, container = pill.gameObject, text = text };
    }

    /// <summary>
    /// Like the price pill, but in the caller's colour and for any property kind, after which the
    /// object is also named. Its label gets no currency sprites, so it suits plain text and
    /// percentages.
    /// </summary>
    private static StoreProductUi.StoreProductPropertyUi Ribbon(RectTransform parent, PropertyNameEnum kind, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var ribbon = Place(Node(kind.ToString(), parent), anchor, position, size);
        Image(ribbon, color, size.Y / 2f);
        var text = Label(Stretch(Node("Text", ribbon), 8, 8, 0, 0), "", UiTheme.FontCaption, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 16;
        text.resizeTextMaxSize = (int)UiTheme.FontCaption;
        return new StoreProductUi.StoreProductPropertyUi { propertyName = kind, container = ribbon.gameObject, text = text };
    }

    /// <summary>
    /// The rect must already be placed with a fixed size, because the radius, the clock and the
    /// text inset are all taken from its sizeDelta. The slot carries a StoreProductTimerUi in place
    /// of a text, and that component owns the label.
    /// </summary>
    private static StoreProductUi.StoreProductPropertyUi TimerSlot(RectTransform parent, PropertyNameEnum kind, RectTransform rt)
    {
        rt.gameObject.name = kind.ToString();
        Image(rt, UiTheme.PanelInset, rt.sizeDelta.Y / 2f);
        // The clock is a square 8 smaller than the plate's height: on a plate 50 high it is 42,
        // with 4 units around it, and the text starts at 50.
        var clock = Icon(Place(Node("Clock", rt), new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(rt.sizeDelta.Y - 8f, rt.sizeDelta.Y - 8f)), Library().GetSprite("store_clock"));
        _ = clock;
        var text = Label(Stretch(Node("Text", rt), rt.sizeDelta.Y, 10, 0, 0), "", UiTheme.FontCaption, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        // one line in every language: a longer prefix shrinks the text rather than wrapping it
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 14;
        text.resizeTextMaxSize = (int)UiTheme.FontCaption;
        var timer = rt.gameObject.AddComponent<StoreProductTimerUi>();
        timer.timerText = text;
        // Two places, so the label can hold a prefix beside the time.
        timer.timerFormat = "{0} {1}";
        return new StoreProductUi.StoreProductPropertyUi { propertyName = kind, container = rt.gameObject, storeProductTimerUi = timer };
    }

    /// <summary>
    /// Covers whatever is already in the inner panel, so call it after the parts it should dim.
    /// Parts added later, or raised by Finish, stay above it.
    /// </summary>
    private static Image LockOver(RectTransform inner)
    {
        var cover = Stretch(Node("Lock", inner));
        var image = Image(cover, UiTheme.Backdrop.WithAlpha(0.6f), UiTheme.RadiusPanel - 5f);
        // Cards start unlocked. The returned image is the handle for showing the cover, and its
        // object has to be activated, not just the image.
        cover.gameObject.SetActive(false);
        return image;
    }
}
