using Engine;
using StoreOffer;
using Vantrel;
using Vantrel.UI;

namespace Kestrova.Tests.Store;

/// <summary>
/// The shop in real play: the tab lists the shipped catalogue; one product of each price kind is bought with a
/// tap (the advertisement through the desktop stand-in); the content flies into the counters; one-time products
/// and bought offers leave the list; too few gems opens the resources pop-up; an offer due after a purchase
/// opens by itself.
/// </summary>
public sealed class ShopRoadTests : StoreGameFixture
{
    private StoreController Shop => Screen<StoreController>();
    private OfferController OfferPopUp => Screen<OfferController>();

    private void OpenShop()
    {
        Click(Screen<NavigationController>().GetNavigationButton(NavigationController.ShopTab));
        Assert.True(RunUntil(() => Shop.view.IsVisible, 2f), "the shop tab did not open");
    }

    private StoreProductUi Card(StoreView view, string id) =>
        view.GetItemById(id) ?? throw new InvalidOperationException("no card for " + id);

    /// <summary>Scrolls the card into the middle of the list and taps it.</summary>
    private void Tap(StoreView view, string id)
    {
        var card = Card(view, id);
        Engine.UI.Canvas.ForceUpdateCanvases();
        view.scrollRect?.ScrollToCenter(card.rectTransform);
        Driver.Step();
        Click(card.button);
    }

    private void CloseOfferPopUp()
    {
        Click(OfferPopUp.view.closeButton);
        Assert.True(RunUntil(() => OfferPopUp.view.IsHidden, 2f), "the offer pop-up did not close");
        Run(0.2f);
    }

    [Fact]
    public void One_product_of_each_price_kind_is_bought_with_a_tap_and_its_content_lands_in_the_wallet()
    {
        Boot();
        Assert.DoesNotContain(Warnings, w => w.Contains("no StoreLibrary is registered"));
        Assert.True(RunUntil(() => AdWrapper.IsReady && AdWrapper.rewarded!.IsReady, 3f), "the rewarded advertisement did not load");
        GameWallet.SetBalance(CurrencyNameEnum.Gems, 200);
        GameWallet.SetBalance(CurrencyNameEnum.Money, 12000);
        OpenShop();
        var tab = Shop.view;

        // every active category is a group, in catalogue order; the offers group lists the active offers
        var groups = tab.groups.Where(g => g is not null).Select(g => g!.categoryId).ToList();
        Assert.Equal(["offers", "free", "gems", "gold", "bundles"], groups);
        Assert.Equal(["welcome_offer", "gold_rush_offer", "ad_offer"], Store.GetActiveOffers().Select(o => o.storeProductId));
        var wide = Card(tab, "welcome_offer");
        Assert.Equal("Welcome offer", wide.GetPropertyUi(PropertyNameEnum.Title)!.text!.text);
        Assert.Equal("-50%", wide.GetPropertyUi(PropertyNameEnum.DiscountPercent)!.text!.text);
        Assert.Equal("<sprite=1>100", wide.GetPropertyUi(PropertyNameEnum.Price)!.text!.text);
        Assert.True(wide.GetPropertyUi(PropertyNameEnum.FakeTimer)!.container!.activeSelf, "the offer's countdown is not shown");
        Assert.Equal([ProductContentTypeEnum.Gold, ProductContentTypeEnum.Gems], wide.contentElements.Select(e => e.contentType));

        // gems: 30 gems buy 10,000 money, which flies in as 4 coins and is credited as they land
        Tap(tab, "gold_10000");
        Assert.Equal(170, Gems);
        Assert.Equal(12000, Money);
        Assert.Contains(PlayerSpendingLogger.spendingLog.log, i => i.spentName == SpentNameEnum.BuyWithHardCurrency && i.amount == 30);
        Assert.True(RunUntil(() => Money == 22000, 4f), "the money did not land: " + Money);
        // the purchase makes the thank-you offer due, and it opens by itself
        Assert.True(RunUntil(() => OfferPopUp.isVisible, 2f), "the offer due after a purchase did not open");
        Assert.Equal("thank_you_offer", OfferPopUp.itemId);
        Assert.True(Store.GetProductById("thank_you_offer")!.IsOfferActive());
        CloseOfferPopUp();

        // money: 10,000 money buy 30 gems, which are granted too
        Tap(tab, "gems_30");
        Assert.Equal(12000, Money);
        Assert.True(RunUntil(() => Gems == 200, 4f), "the gems of a money purchase did not land: " + Gems);
        if (OfferPopUp.isVisible) CloseOfferPopUp();

        // a rewarded advertisement: 30 gems once it has been watched, then the card rests behind its timer
        Tap(tab, "free_gems");
        Assert.True(AdNetwork.isShowing, "the advertisement did not show");
        Assert.True(RunUntil(() => Gems == 230, 5f), "the advertisement's gems did not land: " + Gems);
        Assert.True(Store.GetProductById("free_gems")!.IsTimerActive());
        Assert.False(Card(tab, "free_gems").button!.interactable);
        if (OfferPopUp.isVisible) CloseOfferPopUp();

        // a one-time bundle leaves the list once bought; its group stays for the product left in it
        Tap(tab, "starter_bundle");
        Assert.Equal(110, Gems);
        Assert.True(RunUntil(() => Money == 32000 && Gems == 150, 5f), $"the bundle did not land: {Money} {Gems}");
        Assert.Null(tab.GetItemById("starter_bundle"));
        Assert.NotNull(tab.GetItemById("mystery_chest"));
        Assert.Contains("starter_bundle", Store.GetPurchasedProducts());
        if (OfferPopUp.isVisible) CloseOfferPopUp();

        // a product without a price buys nothing
        Tap(tab, "mystery_chest");
        Assert.Equal(150, Gems);
        Assert.False(OfferPopUp.isVisible);

        // an offer card opens the offer pop-up, which buys it; the offer then leaves the shop
        Tap(tab, "welcome_offer");
        Assert.True(RunUntil(() => OfferPopUp.view.IsVisible, 2f), "the offer pop-up did not open");
        Assert.Equal("welcome_offer", OfferPopUp.itemId);
        Click(OfferPopUp.view.buyButton);
        Assert.Equal(50, Gems);
        Assert.True(RunUntil(() => OfferPopUp.view.IsHidden && !OfferPopUp.isVisible || OfferPopUp.itemId != "welcome_offer", 6f), "the offer pop-up did not close after the purchase");
        Assert.True(RunUntil(() => Money == 57000 && Gems == 100, 5f), $"the offer's content did not arrive: {Money} {Gems}");
        Assert.False(Store.GetProductById("welcome_offer")!.IsOfferActive());
        Assert.DoesNotContain("welcome_offer", Store.GetActiveOffers().Select(o => o.storeProductId));
        Run(0.5f);
        if (OfferPopUp.isVisible) CloseOfferPopUp();
        Assert.Null(tab.GetItemById("welcome_offer"));

        // too few gems: nothing is paid and the resources pop-up lists where gems come from
        GameWallet.SetBalance(CurrencyNameEnum.Gems, 10);
        Tap(tab, "gold_60000");
        Assert.Equal(10, Gems);
        Assert.True(RunUntil(() => Shop.popUpView.IsVisible, 2f), "the resources pop-up did not open");
        Assert.Equal(["free", "gems"], Shop.popUpView.groups.Where(g => g is not null).Select(g => g!.categoryId));
        Click(Shop.popUpView.closeButton);
        Assert.True(RunUntil(() => !Shop.isPopUpVisible, 2f));
        Assert.True(Shop.isVisible, "closing the pop-up closed the tab too");
        Assert.True(!Errors.Any(), string.Join("\n----\n", Errors));
    }

    [Theory]
    [InlineData(CurrencyNameEnum.Gems, 120, 0, 2)]
    [InlineData(CurrencyNameEnum.Gems, 30, 0, 0)]
    [InlineData(CurrencyNameEnum.Money, 10000, 0, 4)]
    [InlineData(CurrencyNameEnum.Money, 2499, 0, 0)]
    [InlineData(CurrencyNameEnum.Gems, 30, 5, 5)]
    public void A_grant_without_its_own_coin_count_flies_one_coin_per_50_gems_or_2500_money(CurrencyNameEnum currency, int amount, int own, int coins)
    {
        // a count of 0 is flown as one coin by the wallet
        Assert.Equal(coins, StoreController.CoinCount(currency, amount, own));
    }

    [Fact]
    public void The_money_for_an_advertisement_rests_behind_its_saved_timer_also_after_a_restart()
    {
        Boot();
        Assert.True(RunUntil(() => AdWrapper.IsReady && AdWrapper.rewarded!.IsReady, 3f), "the rewarded advertisement did not load");
        OpenShop();
        var button = Shop.view.GetComponentInChildren<CurrencyForAdButton>()!;
        Assert.True(button.activePanel!.gameObject.activeSelf);
        Assert.Equal("<sprite=0>2,500", button.amountText!.text);
        long before = Money;
        Click(button.button);
        Assert.True(AdNetwork.isShowing, "the advertisement did not show");
        Assert.True(RunUntil(() => Money == before + 2500, 5f), "the reward did not arrive");
        Assert.True(SaveableTimer.IsTimerActive(button.timerName));
        Run(1.2f);
        Assert.True(button.timerPanel!.gameObject.activeSelf);
        Assert.False(button.button!.interactable);
        Assert.Matches(@"^[34]h [0-5]\dm$", button.timerText!.text);
        // a tap while it rests grants nothing
        Click(button.button);
        Run(1f);
        Assert.Equal(before + 2500, Money);

        Boot();
        OpenShop();
        button = Shop.view.GetComponentInChildren<CurrencyForAdButton>()!;
        Assert.True(SaveableTimer.IsTimerActive(button.timerName), "the rest timer did not survive the restart");
        Assert.True(button.timerPanel!.gameObject.activeSelf);
        Assert.Equal(1f, button.timerPanel.alpha);
        Assert.False(button.button!.interactable);
        Assert.Equal(before + 2500, Money);
    }

    [Fact]
    public void The_carousel_turns_to_the_next_offer_every_five_seconds_and_a_tap_opens_its_pop_up()
    {
        Boot();
        var box = Screen<OfferBoxController>();
        Assert.True(RunUntil(() => box.view.offerBox!.activeOffer is not null, 2f), "the carousel shows no offer");
        var first = box.view.offerBox!.activeOffer!.itemId;
        Assert.Equal("welcome_offer", first);
        // each offer stays five seconds of game time, then the next one replaces it
        var seen = new List<string> { first };
        var turns = new List<int>();
        for (int frame = 0; frame < 16.5f / Frame; frame++)
        {
            Driver.Step();
            var now = box.view.offerBox.activeOffer!.itemId;
            if (now == seen[^1]) continue;
            seen.Add(now);
            turns.Add(frame);
        }
        Assert.Equal(3, turns.Count);
        for (int i = 1; i < turns.Count; i++) Assert.InRange((turns[i] - turns[i - 1]) * Frame, 5f - 1e-3f, 5f + 3 * Frame);
        Assert.Equal(["welcome_offer", "gold_rush_offer", "ad_offer", "welcome_offer"], seen);

        Run(0.5f);
        Click(box.view.offerBox.activeOffer!.button);
        Assert.True(RunUntil(() => OfferPopUp.view.IsVisible, 2f), "the tap did not open the offer pop-up");
        Assert.Equal(box.view.offerBox.activeOffer!.itemId, OfferPopUp.itemId);
        Assert.Equal(OfferPopUp.view.storeProductUi!.itemId, OfferPopUp.itemId);
        Assert.True(!Errors.Any(), string.Join("\n----\n", Errors));
    }

    /// <summary>
    /// A summon from the heroes tab whose window is closed while its cards still fly in: the draw still finishes,
    /// and the tab's hero cards show the experience it gave at once, as a tab opened afresh shows them.
    /// </summary>
    [Fact]
    public void The_heroes_tab_shows_a_summon_s_experience_also_when_its_window_was_closed_during_the_draw()
    {
        Boot();
        Settings.Get<LevelLibrary>()!.DebugUnlockLevel(3);
        GameWallet.SetBalance(CurrencyNameEnum.Gems, 1000);
        var bar = Screen<NavigationController>();
        var tab = Screen<BuildingsController>();
        var summon = Screen<SummonController>();
        var warrior = Settings.Get<BuildingLibrary>()!.GetBuilding("hero_warrior");
        int before = warrior.experience;
        bar.SwitchTab(NavigationController.HeroesTab, false); // the tab bar's lock follows the levels played, not this shortcut
        Assert.True(RunUntil(() => tab.view.IsVisible, 2f), "the heroes tab did not open");
        Click(tab.view.summon1Button);
        Assert.True(RunUntil(() => summon.view.IsVisible, 2f), "the summon window did not open");
        Click(summon.view.deckButton);
        Click(summon.view.closeButton);
        Assert.True(RunUntil(() => !summon.view.isDrawing, 15f), "the draw did not finish");
        Run(0.5f);
        Assert.True(warrior.experience > before, "the summon gave the warrior no experience");

        string Shown() => tab.view.characterElements.Single(c => c.buildingData == warrior).progressBar!.progressText!.text;
        string shown = Shown();
        tab.Hide(true);
        tab.Show(true);
        Run(0.5f);
        Assert.Equal(Shown(), shown);
        Assert.True(!Errors.Any(), string.Join("\n----\n", Errors));
    }
}
