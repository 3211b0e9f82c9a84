/*
 * Drives a headless game through the shop, the carousel, the offer pop-up and the resources
 * pop-up, and checks that a resting or bought product is refused and drawn the same way on each of
 * them. The tests boot through the fixture, reach a screen with real clicks, let game time run
 * until a condition holds, and then read cards, balances and store lists. Small helpers do the
 * navigation and the drawing checks, and the rectangle helpers at the end compare world-space
 * bounds for the layout tests. Balances and timers belong to the running game, so the order of
 * steps inside a test matters: a claim or a balance set early is what later checks build on.
 */
using System.Numerics;
using Engine;
using Engine.Services;
using Engine.UI;
using StoreOffer;
using Vantrel;
using Vantrel.UI;

namespace Kestrova.Tests.Store;

/// <summary>
/// One rule on every screen that sells: a product that rests behind its timer, or that was bought, is bought from
/// nowhere (shop, carousel, offer pop-up, resources pop-up) and is drawn resting wherever it shows, also after a
/// language switch, a new visit to the shop or a restart. A list made again keeps to its own screen's list and frame.
/// </summary>
public sealed class ShopRulesTests : StoreGameFixture
{
    /// <summary>
    /// The controllers are looked up on each use, so a test that boots a second time does not hold
    /// on to one from the first boot.
    /// </summary>
    private StoreController Shop => Screen<StoreController>();
    private OfferController OfferPopUp => Screen<OfferController>();
    private OfferBoxController Carousel => Screen<OfferBoxController>();
    private NavigationController Bar => Screen<NavigationController>();

    private void BootWithAds()
    {
        Boot();
        Assert.True(RunUntil(() => AdWrapper.IsReady && AdWrapper.rewarded!.IsReady, 3f), "the rewarded advertisement did not load");
    }

    private void OpenShop()
    {
        Click(Bar.GetNavigationButton(NavigationController.ShopTab));
        Assert.True(RunUntil(() => Shop.view.IsVisible, 2f), "the shop tab did not open");
    }

    /// <summary>
    /// Offer pop-ups are closed before the tab is clicked, and the wait asks for both the lobby
    /// shown and the shop gone, so a test does not go on in the middle of the switch.
    /// </summary>
    private void OpenLobby()
    {
        CloseOfferPopUp();
        Click(Bar.GetNavigationButton(NavigationController.LobbyTab));
        Assert.True(RunUntil(() => GameDriver.LobbyShown() && !Shop.isVisible, 2f),
            $"the lobby did not open: tab {Bar.activeTab}, shop {Shop.isVisible}, offer pop-up {OfferPopUp.isVisible}, lobby {Screen<LobbyController>().view.IsVisible}");
    }

    private static StoreProductUi Card(StoreView view, string id) =>
        view.GetItemById(id) ?? throw new InvalidOperationException("no card for " + id);

    /// <summary>
    /// The order matters: the layout is brought up to date so the card has its real position, the
    /// list scrolls to it, and one frame runs before the click lands on the button. Works on the
    /// tab and on the resources pop-up, since the view brings its own scroll area.
    /// </summary>
    private void Tap(StoreView view, string id)
    {
        var card = Card(view, id);
        Engine.UI.Canvas.ForceUpdateCanvases();
        view.scrollRect?.ScrollToCenter(card.rectTransform);
        Host.Step(Frame);
        Click(card.button);
    }

    /// <summary>Closes the offer pop-up, and the offers a purchase made due that open after it.</summary>
    private void CloseOfferPopUp()
    {
        // Closing one pop-up can let the next due offer open, so 0.3 s runs after each close
        // before the loop looks again. With nothing open the loop is skipped; after four rounds an
        // offer that is still open fails the test instead of looping forever.
        for (int i = 0; i < 4 && OfferPopUp.isVisible; i++)
        {
            Click(OfferPopUp.view.closeButton);
            Assert.True(RunUntil(() => OfferPopUp.view.IsHidden, 2f), "the offer pop-up did not close");
            Run(0.3f);
        }
        Assert.False(OfferPopUp.isVisible, "the offer pop-ups keep opening");
    }

    /// <summary>Buys through the shop's one entry point, as every screen does; false when it refused.</summary>
    private bool Buy(string id)
    {
        // Three states are kept apart: true for sold, false for refused, null for no answer yet.
        // The callback has to run before BuyItem returns, otherwise the helper throws rather than
        // reporting a refusal.
        bool? result = null;
        Shop.BuyItem(id, r => result = r);
        return result ?? throw new InvalidOperationException("the purchase did not answer");
    }

    /// <summary>What a card of a resting product must look like: locked, its button off, its countdown shown.</summary>
    private static void AssertDrawnResting(StoreProductUi card, string where)
    {
        Assert.False(card.button!.interactable, $"{where}: the card of {card.itemId} can be tapped while it rests");
        // A card without a lock image is accepted, but a card without a timer property is not: the
        // pattern below fails on a null timer as well as on a hidden container.
        if (card.lockImage is not null) Assert.True(card.lockImage.gameObject.activeInHierarchy, $"{where}: the card of {card.itemId} is drawn without its lock");
        var timer = card.GetPropertyUi(PropertyNameEnum.Timer);
        Assert.True(timer is { container.activeSelf: true }, $"{where}: the card of {card.itemId} shows no countdown while it rests");
    }

    /// <summary>
    /// The counterpart of AssertDrawnResting for the button and the lock; it does not look at the
    /// countdown.
    /// </summary>
    private static void AssertDrawnForSale(StoreProductUi card, string where)
    {
        Assert.True(card.button!.interactable, $"{where}: the card of {card.itemId} cannot be tapped");
        if (card.lockImage is not null) Assert.False(card.lockImage.gameObject.activeInHierarchy, $"{where}: the card of {card.itemId} is locked");
    }

    /// <summary>
    /// Moves the timer service's clock instead of waiting. The time is computed once and captured,
    /// so the clock then stands still at that instant; frames still have to run for the end of the
    /// timer to be noticed.
    /// </summary>
    private void LetTimersRun(string timerName, TimeSpan ahead)
    {
        var timers = SaveableTimer.instance ?? throw new InvalidOperationException("no timer service");
        var now = DateTime.Now + ahead;
        timers.localNow = () => now;
        Assert.True(RunUntil(() => !SaveableTimer.IsTimerActive(timerName), 2f), timerName + " did not end");
    }

    /// <summary>
    /// Follows one offer through its whole rest: claimed in the shop, checked there after the list
    /// is made again, checked in the carousel and the pop-up, then put on sale again by moving the
    /// clock. The balances read after the claim are the reference for all refusals that follow.
    /// </summary>
    [Fact]
    public void A_resting_offer_is_drawn_resting_and_bought_from_no_screen_until_its_rest_ends()
    {
        BootWithAds();
        OpenShop();
        AssertDrawnForSale(Card(Shop.view, "ad_offer"), "the shop before the claim");

        // claimed in the shop through its pop-up: an advertisement, then its content, then an hour of rest
        Tap(Shop.view, "ad_offer");
        Assert.True(RunUntil(() => OfferPopUp.view.IsVisible, 2f), "the offer pop-up did not open");
        Assert.True(OfferPopUp.view.buyButton!.interactable);
        // Read before the click, so the claim is measured as a difference: 5,000 money and 10 gems
        // on top of whatever the wallet held.
        long money = Money, gems = Gems;
        Click(OfferPopUp.view.buyButton);
        Assert.True(AdNetwork.isShowing, "the advertisement did not show");
        Assert.True(RunUntil(() => Money == money + 5000 && Gems == gems + 10, 6f), $"the claim did not land: {Money} {Gems}");
        // The reference moves to the balances after the claim; the comparison further down must
        // find them unchanged.
        money = Money;
        gems = Gems;
        var offer = Store.GetProductById("ad_offer")!;
        Assert.True(offer.IsTimerActive(), "the claim started no rest");
        Run(0.5f);
        CloseOfferPopUp();
        AssertDrawnResting(Card(Shop.view, "ad_offer"), "the shop after the claim");

        // a language switch and a new visit make the list again: still resting
        Localization().CurrentLanguage = "de";
        Run(0.2f);
        AssertDrawnResting(Card(Shop.view, "ad_offer"), "the shop after a language switch");
        Localization().CurrentLanguage = "en";
        Run(0.2f);
        OpenLobby();
        OpenShop();
        AssertDrawnResting(Card(Shop.view, "ad_offer"), "the shop entered again");
        Tap(Shop.view, "ad_offer");
        Run(0.5f);
        // Two outcomes pass: no pop-up at all, or a pop-up whose buy button is off. The close that
        // follows copes with both.
        Assert.False(OfferPopUp.isVisible && OfferPopUp.view.buyButton!.interactable, "a tap on the resting card opened a pop-up that sells it");
        CloseOfferPopUp();

        // the carousel draws it resting too, and its pop-up does not sell it
        OpenLobby();
        var box = Carousel.view.offerBox!;
        // The carousel shows an offer for five seconds, so a round of three offers takes 15 s; 20
        // s leaves room for the resting one to come up wherever the round stands.
        Assert.True(RunUntil(() => box.activeOffer?.itemId == "ad_offer", 20f), "the carousel never showed the resting offer");
        AssertDrawnResting(box.activeOffer!, "the carousel");
        // Calls the handler directly, because the resting card's own button is off and a click
        // would not show what the pop-up does when it is opened for this offer.
        Carousel.ClickHandler("ad_offer");
        Assert.True(RunUntil(() => OfferPopUp.view.IsVisible, 2f), "the offer pop-up did not open from the carousel");
        Assert.False(OfferPopUp.view.buyButton!.interactable, "the offer pop-up sells a resting offer");
        AssertDrawnResting(OfferPopUp.view.storeProductUi!, "the offer pop-up");
        Click(OfferPopUp.view.buyButton);
        Run(1.5f);
        Assert.False(AdNetwork.isShowing, "a resting offer played an advertisement");
        // Goes past the disabled buttons to the purchase itself, so the refusal is shown to come
        // from the shop and not just from how the cards are drawn.
        Assert.False(Buy("ad_offer"), "the shop sold a resting offer");
        Run(1.5f);
        Assert.Equal((money, gems), (Money, Gems));
        // the pop-up's card, shown for another product, drops the resting one's lock; shown again, it locks again
        OfferPopUp.Prepare(Store.GetProductById("gold_rush_offer")!);
        // Prepare puts another product on the same card while the pop-up stays open, so a lock
        // left over from the resting offer would show here.
        AssertDrawnForSale(OfferPopUp.view.storeProductUi!, "the offer pop-up's card used for another offer");
        Assert.True(OfferPopUp.view.buyButton!.interactable);
        OfferPopUp.Prepare(offer);
        AssertDrawnResting(OfferPopUp.view.storeProductUi!, "the offer pop-up again");
        Assert.False(OfferPopUp.view.buyButton!.interactable);

        // when the rest is over the pop-up sells it again, without being opened anew
        LetTimersRun(offer.timerName, TimeSpan.FromMinutes(61));
        Run(0.2f);
        Assert.True(OfferPopUp.view.buyButton!.interactable, "the pop-up still refuses once the rest is over");
        AssertDrawnForSale(OfferPopUp.view.storeProductUi!, "the offer pop-up after the rest");
        Assert.True(!Errors.Any(), string.Join("\n----\n", Errors));
    }

    /// <summary>
    /// Puts free_gems to rest by claiming it in the tab, then empties the gems so that a purchase
    /// priced in gems brings up the resources pop-up, where the same product must be resting too.
    /// </summary>
    [Fact]
    public void A_resting_product_of_the_resources_pop_up_is_drawn_resting_and_not_sold_there()
    {
        BootWithAds();
        OpenShop();
        Tap(Shop.view, "free_gems");
        Assert.True(AdNetwork.isShowing, "the advertisement did not show");
        Assert.True(RunUntil(() => Store.GetProductById("free_gems")!.IsTimerActive(), 6f), "the claim started no rest");
        Run(1f);
        CloseOfferPopUp();
        long gems = Gems;

        GameWallet.SetBalance(CurrencyNameEnum.Gems, 0);
        Tap(Shop.view, "gold_60000");
        Assert.True(RunUntil(() => Shop.popUpView.IsVisible, 2f), "the resources pop-up did not open");
        AssertDrawnResting(Card(Shop.popUpView, "free_gems"), "the resources pop-up");
        Tap(Shop.popUpView, "free_gems");
        Run(1.5f);
        Assert.False(AdNetwork.isShowing, "a resting product played an advertisement");
        // The balance was set to 0 before the tap, so a single gem here would mean that the pop-up
        // had paid out. The check after it shows that there were gems before they were taken away.
        Assert.Equal(0, Gems);
        Assert.True(gems > 0);
    }

    /// <summary>On every shop card its content chips keep clear of its price button and stay inside the card.</summary>
    [Fact]
    public void A_shop_card_s_content_chips_keep_clear_of_its_price_button()
    {
        Boot();
        OpenShop();
        Run(0.5f);
        Canvas.ForceUpdateCanvases();
        var found = new List<string>();
        int chips = 0;
        foreach (var card in Shop.view.AllItems().Where(c => c.gameObject.activeInHierarchy && c.contentContainer is not null))
        {
            var price = card.storeProductProperties.FirstOrDefault(p => p.propertyName == PropertyNameEnum.Price)?.container;
            // Cards whose price is missing or hidden have no button to collide with and are left
            // out.
            if (price is not { activeInHierarchy: true }) continue;
            var pill = Bounds((RectTransform)price.transform);
            var inside = Bounds(card.rectTransform);
            var row = card.contentContainer!;
            for (int i = 0; i < row.childCount; i++)
            {
                if (!row.GetChild(i).gameObject.activeSelf) continue;
                var chip = Bounds((RectTransform)row.GetChild(i));
                chips++;
                // A chip is reported when it reaches closer than 4 units to the price's left edge
                // and their heights overlap. With the price starting at 300, a chip ending at 297
                // is reported and one ending at 296 is not; a chip wholly above or below the price
                // may pass it.
                if (chip.xMax > pill.xMin - 4f && chip.yMax > pill.yMin && chip.yMin < pill.yMax) found.Add($"{card.itemId}: a chip ending at {chip.xMax} meets the price starting at {pill.xMin}");
                if (!Inside(chip, inside)) found.Add($"{card.itemId}: a chip {chip} leaves the card {inside}");
            }
        }
        // Without this count the test would pass on a shop where no chip was found at all.
        Assert.True(chips >= 4, $"only {chips} content chips in the shop");
        Assert.Empty(found);
    }

    /// <summary>The welcome offer pops up at the battle end before an interstitial once, then only every third level, not after every battle.</summary>
    [Fact]
    public void The_welcome_offer_pops_up_before_an_interstitial_once_and_then_every_third_level()
    {
        Boot();
        var levels = Settings.Get<LevelLibrary>()!;
        var shown = new List<int>();
        for (int level = 1; level <= 8; level++)
        {
            levels.DebugUnlockLevel(level);
            for (int battle = 0; battle < 2; battle++) // a lost battle asks again at the same level
                if (Store.GetOffersToShow(OfferCheckPlaceName.BeforeInter).Any(o => o.storeProductId == "welcome_offer")) shown.Add(level);
        }
        // Each level is asked twice but may appear once: if the first ask did not count, the list
        // would read 1, 1, 4, 4, 7, 7. From level 1 the next showings are 1 + 3 = 4 and 4 + 3 = 7,
        // and level 8 is too early for another.
        Assert.Equal([1, 4, 7], shown);
    }

    /// <summary>
    /// The two offers differ in the currency they cost, and both balances are set high enough that
    /// neither purchase can end in the resources pop-up.
    /// </summary>
    [Theory]
    [InlineData("gold_rush_offer", CurrencyNameEnum.Money)]
    [InlineData("welcome_offer", CurrencyNameEnum.Gems)]
    public void A_bought_offer_stays_bought_after_a_restart_whatever_it_was_paid_with(string id, CurrencyNameEnum paidWith)
    {
        BootWithAds();
        GameWallet.SetBalance(CurrencyNameEnum.Gems, 1000);
        GameWallet.SetBalance(CurrencyNameEnum.Money, 100000);
        OpenShop();
        Tap(Shop.view, id);
        Assert.True(RunUntil(() => OfferPopUp.view.IsVisible && OfferPopUp.itemId == id, 2f), "the offer pop-up did not open");
        long paid = GameWallet.GetCurrencyBalance(paidWith);
        Click(OfferPopUp.view.buyButton);
        // Compared right after the click, because the offer's content can raise the same balance
        // later: the welcome offer costs 100 gems and brings 50 back.
        Assert.True(GameWallet.GetCurrencyBalance(paidWith) < paid, "the offer was not paid");
        Run(3f);
        CloseOfferPopUp();
        Assert.Null(Shop.view.GetItemById(id));

        // Boots again on the saves on disk, so what follows depends on the purchase having been
        // stored. The offer must be missing from the store's lists, the carousel and the shop.
        Boot();
        Assert.DoesNotContain(id, Store.GetActiveOffers().Select(o => o.storeProductId));
        Assert.DoesNotContain(id, Store.GetActiveOffersForOfferBox().Select(o => o.storeProductId));
        Assert.DoesNotContain(id, Carousel.view.offerBox!.activeOffers.Select(o => o.storeProductId));
        OpenShop();
        Assert.Null(Shop.view.GetItemById(id));
        long before = GameWallet.GetCurrencyBalance(paidWith);
        // There is no card left to tap, so the purchase is tried directly; the balance must not
        // move either.
        Assert.False(Buy(id), "a bought offer was sold again after a restart");
        Assert.Equal(before, GameWallet.GetCurrencyBalance(paidWith));
    }

    /// <summary>
    /// The list is made again twice while the pop-up is open, by a purchase and by a language
    /// switch, and both times its groups and its place in the frame are checked.
    /// </summary>
    [Fact]
    public void The_resources_pop_up_is_made_again_from_its_own_list_inside_its_frame_after_a_purchase()
    {
        BootWithAds();
        GameWallet.SetBalance(CurrencyNameEnum.Gems, 200);
        GameWallet.SetBalance(CurrencyNameEnum.Money, 100000);
        OpenShop();
        // a purchase makes the thank-you offer due; with too few gems its buy opens the resources pop-up over it
        Tap(Shop.view, "gold_10000");
        Assert.True(RunUntil(() => OfferPopUp.view.IsVisible && OfferPopUp.itemId == "thank_you_offer", 4f), "the thank-you offer did not open");
        GameWallet.SetBalance(CurrencyNameEnum.Gems, 10);
        Click(OfferPopUp.view.buyButton);
        Assert.True(RunUntil(() => Shop.popUpView.IsVisible, 2f), "the resources pop-up did not open");
        Run(0.3f);
        AssertResourcesList("opened");
        AssertInsideFrame("opened");

        // "Pouch of gems" bought in the pop-up, while the offer pop-up is still open under it
        Tap(Shop.popUpView, "gems_30");
        // 10 gems set above plus the 30 bought make 40.
        Assert.True(RunUntil(() => Gems == 40, 4f), "the gems did not land: " + Gems);
        Run(0.5f);
        AssertResourcesList("after a purchase");
        AssertInsideFrame("after a purchase");

        Localization().CurrentLanguage = "de";
        Run(0.5f);
        AssertResourcesList("after a language switch");
        AssertInsideFrame("after a language switch");
        Localization().CurrentLanguage = "en";
        Run(0.5f);
        Assert.True(!Errors.Any(), string.Join("\n----\n", Errors));
    }

    [Fact]
    public void A_resources_list_longer_than_the_screen_stays_in_its_frame_and_scrolls_with_the_wheel()
    {
        BootWithAds();
        OpenShop();
        // every category of the shop in the pop-up: far more than fits on the screen
        Shop.PrepareItemsPopUp(Store.GetActiveStoreCategories(), false).ShowPopUp();
        Assert.True(RunUntil(() => Shop.popUpView.IsVisible, 2f), "the pop-up did not open");
        Run(0.3f);
        var frame = Bounds(Shop.popUpView.container!);
        var screen = new Rect(0f, 0f, Driver.Renderer.ScreenWidth, Driver.Renderer.ScreenHeight);
        // Checks top and bottom, the direction in which a long list would grow, with one unit of
        // tolerance.
        Assert.True(frame.yMin >= screen.yMin - 1f && frame.yMax <= screen.yMax + 1f, $"the frame {frame} runs off the screen {screen}");
        var scroll = Shop.popUpView.scrollRect;
        Assert.NotNull(scroll);
        var viewport = Bounds(scroll!.viewport!);
        Assert.True(Inside(viewport, frame), $"the list's viewport {viewport} is not inside the frame {frame}");

        var last = Shop.popUpView.AllItems().Last();
        float before = Bounds(last.rectTransform).yMin;
        // World y grows upwards, so a last card whose bottom edge lies below the viewport's is
        // still out of view. This makes sure there is something to scroll.
        Assert.True(before < viewport.yMin, "the list is not longer than its frame: nothing to scroll");
        var centre = viewport.center;
        // The bounds count y from the bottom and the mouse from the top, so y is flipped: on a
        // screen 1,000 high, a centre at 400 becomes a mouse position of 600.
        Driver.Input.MousePosition = new Vector2(centre.X, Driver.Renderer.ScreenHeight - centre.Y);
        for (int i = 0; i < 30; i++)
        {
            // Set again before each frame, so all 30 steps see the wheel turned; it goes back to 0
            // afterwards so that the list can settle.
            Driver.Input.MouseWheel = -1f;
            Host.Step(Frame);
        }
        Driver.Input.MouseWheel = 0f;
        Run(0.5f);
        float after = Bounds(last.rectTransform).yMin;
        // Scrolling towards the end moves the content up, so the last card's bottom edge must
        // rise.
        Assert.True(after > before + 100f, $"the wheel did not scroll the list ({before} -> {after})");
        Assert.True(Bounds(last.rectTransform).yMin >= viewport.yMin - 2f, "the wheel does not reach the end of the list");
    }

    /// <summary>
    /// Compares order and number as well as names, so a group of the shop tab such as offers or
    /// bundles that slipped into the pop-up would fail. Empty slots in groups are skipped.
    /// </summary>
    private void AssertResourcesList(string when) =>
        Assert.True(Shop.popUpView.groups.Where(g => g is not null).Select(g => g!.categoryId).SequenceEqual(["free", "gems"]),
            $"the resources pop-up {when} lists: " + string.Join(", ", Shop.popUpView.groups.Where(g => g is not null).Select(g => g!.categoryId)));

    /// <summary>Every card of the pop-up that is not scrolled out of view lies inside its frame.</summary>
    private void AssertInsideFrame(string when)
    {
        Engine.UI.Canvas.ForceUpdateCanvases();
        var frame = Bounds(Shop.popUpView.container!);
        // Without a scroll area nothing is clipped, and the frame itself serves as the visible
        // region.
        var view = Shop.popUpView.scrollRect?.viewport is { } v ? Bounds(v) : frame;
        foreach (var card in Shop.popUpView.AllItems())
        {
            var r = Bounds(card.rectTransform);
            if (r.yMax < view.yMin || r.yMin > view.yMax) continue; // scrolled out of view, clipped
            // A card passes when it lies in the frame as a whole, or when the part left after
            // clipping to the viewport does. With the viewport starting at 120 and the frame at
            // 100, a card from 90 to 200 counts as 120 to 200 and passes.
            Assert.True(Inside(r, Expand(frame, 1f)) || Inside(Clip(r, view), frame), $"the resources pop-up {when}: the card {card.itemId} at {r} runs past the frame {frame}");
        }
    }

    /// <summary>
    /// Takes corner 0 as the minimum and corner 2 as the maximum, which holds for a rectangle that
    /// is not rotated.
    /// </summary>
    private static Rect Bounds(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return Rect.MinMax(c[0].X, c[0].Y, c[2].X, c[2].Y);
    }

    /// <summary>
    /// Allows one unit on each side for rounding: against an outer edge at 100, an inner edge at
    /// 99.5 passes and one at 98.9 does not.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.xMin >= outer.xMin - 1f && inner.xMax <= outer.xMax + 1f && inner.yMin >= outer.yMin - 1f && inner.yMax <= outer.yMax + 1f;

    private static Rect Expand(Rect r, float by) => Rect.MinMax(r.xMin - by, r.yMin - by, r.xMax + by, r.yMax + by);

    /// <summary>
    /// Expects rectangles that overlap: 0 to 10 clipped to 20 to 30 would give a minimum of 20
    /// above a maximum of 10. AssertInsideFrame skips cards above or below the view before it calls
    /// this.
    /// </summary>
    private static Rect Clip(Rect r, Rect to) =>
        Rect.MinMax(MathF.Max(r.xMin, to.xMin), MathF.Max(r.yMin, to.yMin), MathF.Min(r.xMax, to.xMax), MathF.Min(r.yMax, to.yMax));

    private static Localization Localization() => EngineServices.Get<Localization>();
}
