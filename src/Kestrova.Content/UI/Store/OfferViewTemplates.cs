/*
 * Builds two separate views for store offers, the pop-up window and the lobby's small carousel,
 * and registers both together with the content line that the pop-up uses. BuildPopUp places one
 * product card at once, but passes the content line on as a template for the view to spawn into
 * its container. BuildCarousel likewise passes its card to OfferBox as a template. The card
 * templates come from StoreCardTemplates by path and must be registered before either view is
 * built.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using StoreOffer;
using Vantrel;
using Vantrel.UI;
using static Kestrova.Content.UI.LobbyKit;
using static Kestrova.Content.UI.UiKit;

namespace Kestrova.Content.UI;

/// <summary>The offer pop-up (a window with one product card, its content lines and the buy button) and the lobby's carousel.</summary>
public static class OfferViewTemplates
{
    /// <summary>
    /// The pop-up lies over the tab bar at 100 and under the settings at 450. The carousel at 90
    /// stays beneath the bar, so the bar wins where they meet.
    /// </summary>
    public const int PopUpSortingOrder = 300;
    public const int CarouselSortingOrder = 90;
    public const string ContentLinePath = "UI/OfferView/ContentLine";
    /// <summary>
    /// The name of an animator asset, loaded in ContentLine. It is not a template path like the
    /// constant above.
    /// </summary>
    public const string ContentLineAnimator = "ContentLinePop";
    public const string PurchasedSound = "card_summon";

    public static void Register(TemplateRegistry templates)
    {
        templates.Register(ContentLinePath, ContentLine);
        templates.Register(ControllerViews.TemplatePath(OfferController.ViewName), BuildPopUp);
        templates.Register(ControllerViews.TemplatePath(OfferBoxController.ViewName), BuildCarousel);
    }

    public static GameObject BuildPopUp()
    {
        var root = ViewRoot<OfferView>(OfferController.ViewName, PopUpSortingOrder, out var view);
        var rt = (RectTransform)root.transform;
        FadeBehaviour(view.showBehavior, 0.25f, scale: 0.92f);
        FadeBehaviour(view.hideBehavior, 0.18f);
        var scrim = Scrim(rt);
        // A press outside the window closes the pop-up through this listener, while the close
        // button is only handed to the view as a field.
        scrim.onClick.AddListener(view.HideOnClick);

        var panel = Window(rt, "Window", new Vector2(900f, 1420f));
        view.closeButton = TitleBand(panel, "Offer/Title", out _);

        var cardRect = Place(Node("Card Slot", panel), new Vector2(0.5f, 1f), new Vector2(0f, -180f), StoreCardTemplates.PopUpSize);
        // Instantiated here because the window has exactly one card. The template must have a
        // StoreProductUi on its root object, or the next line fails on null.
        var card = Templates.Get(StoreCardTemplates.PopUpCardPath).Instantiate(cardRect).GetComponent<StoreProductUi>()!;
        // Fits the new card to its slot, whatever size its template had.
        Stretch(card.rectTransform);
        view.storeProductUi = card;

        view.contentTitleText = Caption(Place(Node("Content Title", panel), new Vector2(0.5f, 1f), new Vector2(0f, -720f), new Vector2(800f, 60f)), "Offer/Contains", UiTheme.FontBody, UiTheme.TextMuted, TextAnchor.MiddleCenter, bold: true);
        // Three lines of 90 with gaps of 14 take 298 of the 300. A fourth makes 402 and runs past
        // the container towards the buy button.
        var lines = Place(Node("Content", panel), new Vector2(0.5f, 1f), new Vector2(0f, -790f), new Vector2(800f, 300f));
        var layout = lines.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 14f;
        layout.childAlignment = TextAnchor.UpperCenter;
        layout.childControlWidth = layout.childControlHeight = true;
        layout.childForceExpandWidth = true;
        layout.childForceExpandHeight = false;
        view.itemsContainer = lines;
        view.spawnContent = true;
        view.contentItemPrefab = Templates.Get(ContentLinePath);

        view.itemsPurchasedText = Caption(Place(Node("Purchased", panel), new Vector2(0.5f, 1f), new Vector2(0f, -400f), new Vector2(800f, 120f)), "Offer/Purchased", UiTheme.FontTitle, UiTheme.Success, TextAnchor.MiddleCenter, bold: true);
        // Hidden at first, because it stands at 400 from the top, in the area below the window's
        // title where the card slot also begins.
        view.itemsPurchasedText.gameObject.SetActive(false);
        view.itemsPurchasedAudioClipName = PurchasedSound;

        var buy = Place(Node("Buy", panel), new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(560f, UiTheme.ButtonHeight));
        view.buyButton = Button(buy, "", ButtonStyle.Primary, out var buyLabel);
        buyLabel.gameObject.AddComponent<LocalizedText>().term = "Offer/Buy";
        // The label gets its translation at once as well as through the term above, so it already
        // has words when the tree is returned.
        buyLabel.text = LocWrapper.GetTranslation("Offer/Buy");
        // the icons fly up to the wallet's counters in the top corner
        view.claimMoveTarget = Place(Node("Claim Target", rt), new Vector2(1f, 1f), new Vector2(-200f, -70f), new Vector2(10f, 10f));
        return root;
    }

    /// <summary>One content line of the pop-up: the icon and the amount, popping in one after the other.</summary>
    public static GameObject ContentLine()
    {
        var rt = Node("Content Line", null);
        rt.sizeDelta = new Vector2(800f, 90f);
        // Height only: the pop-up's vertical layout expands each line to the container's width.
        Size(rt, 90f);
        // The outer node is placed by the layout group and the animation is given this inner one,
        // so scaling or rotating a line does not disturb its neighbours' places.
        var animated = Stretch(Node("Line", rt));
        Image(animated, UiTheme.PanelRaised, 45f);
        var icon = Icon(Place(Node("Icon", animated), new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(76f, 76f)), null);
        // The icon ends at 10 + 76 = 86, so the inset of 110 leaves 24 before the text.
        var title = Label(Stretch(Node("Title", animated), 110, 20, 0, 0), "", UiTheme.FontHeading, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        title.spriteSet = CurrencySprites();
        var line = rt.gameObject.AddComponent<StoreContentItemUI>();
        line.titleText = title;
        line.iconImage = icon;
        line.animatedRect = animated;
        line.rectAnimator = Assets.Load<RectAnimatorScaleAndRotate>(ContentLineAnimator);
        return rt.gameObject;
    }

    /// <summary>The carousel: a small box beside the play button that shows one offer at a time.</summary>
    public static GameObject BuildCarousel()
    {
        var root = ViewRoot<OfferBoxView>(OfferBoxController.ViewName, CarouselSortingOrder, out var view);
        var rt = (RectTransform)root.transform;
        FadeBehaviour(view.showBehavior, 0.25f);
        FadeBehaviour(view.hideBehavior, 0.2f);
        // the view itself takes no touches: only the card does
        root.GetComponent<CanvasGroup>()!.blocksRaycasts = true;
        // Anchored to the bottom right corner and lifted by the bar's height plus 20, which is
        // 230, so that it stands clear of the tabs.
        var box = Place(Node("Offer Box", rt), new Vector2(1f, 0f), new Vector2(-12f, NavigationViewTemplate.BarHeight + 20f), StoreCardTemplates.OfferBoxSize);
        var container = Stretch(Node("Container", box));
        var offerBox = box.gameObject.AddComponent<OfferBox>();
        offerBox.container = container;
        // The container is left empty here. OfferBox gets it along with this template, so the
        // cards are made later, not while the view is built.
        offerBox.cardTemplate = Templates.Get(StoreCardTemplates.OfferBoxCardPath);
        view.offerBox = offerBox;
        return root;
    }
}
