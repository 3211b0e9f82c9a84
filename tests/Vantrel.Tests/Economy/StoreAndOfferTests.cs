/*
 * Takes the store catalogue and its offers from JSON through lookup, activation, display, purchase
 * and restart. The constructor registers two test doubles and writes the content; StartRun then
 * loads the library and builds the settings, timer and service objects, and Restart repeats this
 * on the same preference store. UpdateOffersState moves offers between states for a given place,
 * while the listing methods filter by state, purchase and show condition. Tests steer _now and
 * _levels; completing a timer also takes a Host.Step. _library is null until StartRun has run.
 */
using System.Globalization;
using Engine;
using Engine.Storage;
using Quorvale.Inject;

namespace Vantrel.Tests.Economy;

/// <summary>The store catalogue and the offers, loaded from JSON content like the game's own.</summary>
public class StoreAndOfferTests : ServicesFixture
{
    private sealed class Levels : ILevelProgress
    {
        public int levelsComplete { get; set; }
    }

    /// <summary>
    /// Records the places it was asked about, so a test can tell a request for a pop-up from a mere
    /// change of state.
    /// </summary>
    private sealed class PopUp : IOfferPopUp
    {
        public readonly List<OfferCheckPlaceName> asked = new();
        public void TryShow(OfferCheckPlaceName aPlace) => asked.Add(aPlace);
    }

    private static readonly DateTime T0 = new(2024, 5, 1, 12, 0, 0, DateTimeKind.Local);
    private DateTime _now = T0;
    private readonly Levels _levels = new();
    private readonly PopUp _popUp = new();

    /// <summary>
    /// The container is in place before any asset or component is created, so code that asks for
    /// level progress or the pop-up gets these two doubles.
    /// </summary>
    public StoreAndOfferTests()
    {
        var container = new QorInjectContainer();
        QorInject.SetInjector(container);
        container.RegisterSingleton<ILevelProgress>(_levels);
        container.RegisterSingleton<IOfferPopUp>(_popUp);

        // Gem is the one currency with a price format and a resource category, which leaves Gold
        // as the missing case for the lookup test.
        WriteContent("data/StoreLibrary/StoreLibrary.json", """
        {
          "stores": ["MainStore"],
          "priceFormats": [ { "priceType": "Gem", "format": "{0} gems" } ],
          "resourceCategories": [ { "currencyName": "Gem", "storeCategories": [ { "categoryId": "gems", "products": ["Gold2500"] } ] } ]
        }
        """);
        // Products are referenced here by file name, such as Gold2500, but looked up by
        // storeProductId, such as gold_2500. The offers category names no products because it is
        // filled with active offers when listed. Starter appears both in a category and under
        // offers, which the lookup test relies on.
        WriteContent("data/StoreData/MainStore.json", """
        {
          "storeId": "main",
          "categories": [
            { "categoryId": "offers", "isActiveOffers": true },
            { "categoryId": "gold", "products": ["Gold2500", "Starter"] }
          ],
          "offers": ["Starter", "LevelOffer", "FakeOffer", "Bought"]
        }
        """);
        // Holds two countdowns, 30 for FakeTimer and 60 for Timer. The fake one stands first, so
        // taking simply the first entry would give the wrong duration.
        WriteContent("data/StoreProductData/Gold2500.json", """
        {
          "storeProductId": "gold_2500",
          "gameProduct": { "priceType": "Gem", "price": 50 },
          "inAppProduct": { "canBuyOneTime": true },
          "productProperties": [ { "propertyName": "FakeTimer", "duration": 30 }, { "propertyName": "Timer", "duration": 60 } ],
          "content": { "items": [ { "contentType": "Gold", "amount": 2500, "showCurrencySymbol": true }, { "contentType": "Gems", "amount": 12000 } ] }
        }
        """);
        // Added at the game start and never removed. Its show condition names no payer type.
        WriteContent("data/StoreProductData/Starter.json", """
        {
          "storeProductId": "starter",
          "isOffer": true,
          "offerData": {
            "showInOfferBox": true,
            "addCondition": { "$type": "OfferConditionCalcAlways", "checkPlaces": "GameStart" },
            "removeCondition": { "$type": "OfferConditionCalcNever" },
            "showCondition": { "$type": "OfferConditionCalcPlayerSpendingType", "checkPlaces": "All" }
          }
        }
        """);
        // Added at level 2, removed at level 20, and shown at intervals of three levels in
        // between. Its conditions are checked at BeforeInter, which is the place the level test
        // uses.
        WriteContent("data/StoreProductData/LevelOffer.json", """
        {
          "storeProductId": "level_offer",
          "isOffer": true,
          "offerData": {
            "addCondition": { "$type": "OfferConditionCalcLevel", "checkPlaces": "GameStart, BeforeInter", "levels": [2] },
            "removeCondition": { "$type": "OfferConditionCalcLevel", "checkPlaces": "BeforeInter", "levels": [20] },
            "showCondition": { "$type": "OfferConditionCalcLevelShow", "checkPlaces": "BeforeInter", "levelsInterval": [3] }
          }
        }
        """);
        // Its add condition passes at the game start, so without the completed state it would come
        // back at a later start. The show condition wants a finished timer, and so fails while the
        // countdown runs.
        WriteContent("data/StoreProductData/FakeOffer.json", """
        {
          "storeProductId": "fake_offer",
          "isOffer": true,
          "productProperties": [ { "propertyName": "FakeTimer", "duration": 30, "completeAfterTimerOver": true } ],
          "offerData": {
            "addCondition": { "$type": "OfferConditionCalcAlways", "checkPlaces": "GameStart" },
            "showCondition": { "$type": "OfferConditionCalcTimerDone", "checkPlaces": "All" }
          }
        }
        """);
        // Its conditions pass at their places and nothing removes it, so being bought is what can
        // hide it from the lists.
        WriteContent("data/StoreProductData/Bought.json", """
        {
          "storeProductId": "bought",
          "isOffer": true,
          "inAppProduct": { "canBuyOneTime": true },
          "offerData": {
            "addCondition": { "$type": "OfferConditionCalcAlways", "checkPlaces": "GameStart" },
            "showCondition": { "$type": "OfferConditionCalcAlways", "checkPlaces": "All" }
          }
        }
        """);
        WriteContent("data/PlayerTypeCalcGame/PlayerTypeCalcGame.json", "{}");
    }

    private StoreLibrary _library = null!;

    /// <summary>Starts a run: the catalogue, the timers, the spending logger and the offer manager, as the main scene has them.</summary>
    private OfferManager StartRun(OfferCheckPlaceName managerPlaces = OfferCheckPlaceName.All)
    {
        _library = Engine.Assets.Load<StoreLibrary>("StoreLibrary");
        // The library works in UTC and the timers in local time, but both derive from _now and so
        // move together.
        _library.utcNow = () => _now.ToUniversalTime();
        var settings = new GameObject("settings");
        // Each object stays inactive until its fields are set, because activation runs callbacks
        // that may read them. The settings with the library and the timers go live before the
        // services that work with them.
        settings.SetActive(false);
        settings.AddComponent<Settings>().references = new DataAsset[] { _library };
        settings.SetActive(true);
        var timers = new GameObject(SaveableTimer.ObjectName);
        timers.SetActive(false);
        timers.AddComponent<SaveableTimer>().localNow = () => _now;
        timers.SetActive(true);
        var services = new GameObject("services");
        services.SetActive(false);
        services.AddComponent<PlayerSpendingLogger>().playerTypeCalc = Engine.Assets.Load<PlayerTypeCalcGame>("PlayerTypeCalcGame");
        var manager = services.AddComponent<OfferManager>();
        manager.checkPlaces = managerPlaces;
        services.SetActive(true);
        // One frame completes any start-up work left for the first step before the test goes on.
        Host.Step(Frame);
        return manager;
    }

    /// <summary>A new run on the same preference store: assets and services are loaded again.</summary>
    private OfferManager Restart(OfferCheckPlaceName managerPlaces = OfferCheckPlaceName.All)
    {
        // Find returns one object at a time, so the loop goes on until no object of that name is
        // left. It needs DestroyImmediate, since it ends once Find no longer sees the object.
        foreach (var go in new[] { "settings", SaveableTimer.ObjectName, "services" })
            while (GameObject.Find(go) is { } found) EngineObject.DestroyImmediate(found);
        // Assets and static state are dropped but PlayerPrefs is not, so what the next run knows
        // comes from storage. The content root is set again so loads still go to the temp folder.
        // Products fetched earlier belong to the old run; get them again through Offer.
        Engine.Assets.Reset();
        Engine.Assets.ContentRoot = ContentPath;
        Settings.Reset();
        SaveableTimer.Reset();
        PlayerSpendingLogger.Reset();
        SaveableScriptable.ResetReloadEvent();
        return StartRun(managerPlaces);
    }

    /// <summary>
    /// An unknown id yields null despite the suppressed warning, and the test then fails where the
    /// product is used.
    /// </summary>
    private StoreProductData Offer(string id) => _library.GetOfferProductById(id)!;
    private List<string> Ids(IEnumerable<StoreProductData> products) => products.Select(p => p.storeProductId).ToList();

    [Fact]
    public void An_always_offer_becomes_active_at_the_first_start_and_stays_active_across_restarts()
    {
        StartRun().Init();
        Assert.True(Offer("starter").IsOfferActive());
        Assert.Equal("Active", PlayerPrefs.GetString("Starter_offer_state"));
        // Init is not called after this restart, so the active state comes from the stored
        // "Active" text and not from a new pass of the add condition.
        Restart();
        Assert.True(Offer("starter").IsOfferActive());
        Assert.Contains(Logs, m => m == "TryActivate: _offerState = None");
    }

    [Fact]
    public void An_update_at_a_place_the_manager_does_not_show_at_moves_states_but_asks_for_no_pop_up()
    {
        // A place passes a mask when all its bits are in it. Without OpenStore the manager's mask
        // no longer covers All, but it still covers GameStart, so one pop-up is asked for.
        var manager = StartRun(OfferCheckPlaceName.All & ~OfferCheckPlaceName.OpenStore);
        int updated = 0, changed = 0;
        manager.EventOffersStateUpdated += () => updated++;
        _library.EventOffersStateChanged += () => changed++;

        manager.UpdateOffersState(OfferCheckPlaceName.All);
        manager.UpdateOffersState(OfferCheckPlaceName.GameStart);

        Assert.Equal(2, updated);
        Assert.Equal(1, changed); // the first update activated nothing (All passes only a condition of All), the second did
        Assert.Equal(new[] { OfferCheckPlaceName.GameStart }, _popUp.asked);
        Assert.Contains(Logs, m => m == "UpdateOffersState offerCheckPlace =All");
    }

    [Fact]
    public void A_level_show_offer_pops_up_first_after_it_was_added_then_every_three_levels()
    {
        StartRun();
        _levels.levelsComplete = 2;
        _library.UpdateOffersState(OfferCheckPlaceName.BeforeInter);
        Assert.True(Offer("level_offer").IsOfferActive());

        // Not a plain query: when the offer is returned, its level is recorded as last shown, so
        // asking again at the same level gives false. First shown at 2, it is refused at 4 (4 - 2
        // = 2) and shown at 5 (5 - 2 = 3).
        bool Shows() => Ids(_library.GetOffersToShow(OfferCheckPlaceName.BeforeInter)).Contains("level_offer");
        Assert.True(Shows());
        Assert.Equal((true, 2), (Offer("level_offer").isShownAfterAdd, Offer("level_offer").lastLevelShown));
        Assert.False(Shows());
        _levels.levelsComplete = 4;
        Assert.False(Shows());
        _levels.levelsComplete = 5;
        Assert.True(Shows());
        Assert.False(Shows());
        Assert.Equal(5, PlayerPrefs.GetInt("LevelOffer_last_level_shown"));

        _levels.levelsComplete = 20; // its remove condition passes
        _library.UpdateOffersState(OfferCheckPlaceName.BeforeInter);
        Assert.False(Offer("level_offer").IsOfferActive());
    }

    [Fact]
    public void A_one_shot_fake_countdown_completes_the_offer_for_good_once_it_has_run_out()
    {
        StartRun().Init();
        var fake = Offer("fake_offer");
        Assert.Contains("fake_offer", Ids(_library.GetActiveOffers())); // listing starts the countdown
        Assert.True(SaveableTimer.IsTimerActive("store_timer_fake_offer"));
        Assert.Equal(1, fake.timersCount);
        Assert.DoesNotContain("fake_offer", Ids(_library.GetOffersToShow(OfferCheckPlaceName.OpenStore))); // the timer-done condition fails

        // The duration of 30 counts minutes, so 29 leaves the offer active and 30.1 is past the
        // end. The step lets the timer service notice the new time before the offers are updated.
        _now = T0.AddMinutes(29);
        Host.Step(Frame);
        _library.UpdateOffersState(OfferCheckPlaceName.OpenStore);
        Assert.True(fake.IsOfferActive());

        _now = T0.AddMinutes(30.1);
        Host.Step(Frame);
        _library.UpdateOffersState(OfferCheckPlaceName.OpenStore);
        Assert.True(fake.IsOfferCompleted());
        _library.GetActiveOffers();
        Assert.False(SaveableTimer.IsTimerActive("store_timer_fake_offer")); // no second countdown
        // Tries both ways out of the completed state: an explicit deactivation, and an update at
        // the place where the add condition would pass again.
        fake.DeactivateOffer();
        _library.UpdateOffersState(OfferCheckPlaceName.GameStart);
        Assert.True(fake.IsOfferCompleted());
    }

    [Fact]
    public void A_bought_buy_once_offer_is_neither_listed_nor_shown_whatever_its_state()
    {
        StartRun().Init();
        var bought = Offer("bought");
        Assert.Contains("bought", Ids(_library.GetOffersToShow(OfferCheckPlaceName.OpenStore)));
        _library.RemoveFromStore(bought);
        // The repeated call must not add the id twice, as the single entry in the purchased list
        // shows.
        _library.RemoveFromStore(bought);
        // Buying leaves the offer state as it was; the lists drop the product because it is no
        // longer available.
        Assert.True(bought.IsOfferActive());
        Assert.DoesNotContain("bought", Ids(_library.GetActiveOffers()));
        Assert.DoesNotContain("bought", Ids(_library.GetOffersToShow(OfferCheckPlaceName.OpenStore)));
        Assert.Equal(new[] { "bought" }, _library.GetPurchasedProducts());
        Assert.Equal("bought", PlayerPrefs.GetString("StoreLibrary_purchased_items"));
        Restart();
        // After the restart the answer rests on the stored purchase list.
        Assert.False(_library.IsAvailable(Offer("bought")));
    }

    [Fact]
    public void The_offers_category_lists_the_active_available_offers_and_a_product_is_found_in_a_category_first()
    {
        StartRun().Init();
        var categories = _library.GetActiveStoreCategories();
        // The order follows the store's own offers list. level_offer is missing because no levels
        // are complete, while fake_offer is present although its show condition fails: this list
        // goes by state and availability.
        Assert.Equal(new[] { "starter", "fake_offer", "bought" }, Ids(categories[0].products));
        Assert.True(SaveableTimer.IsTimerActive("store_timer_fake_offer"));
        // starter stands in the gold category as well as under offers. level_offer is in no
        // category and is found through the offers, and an unknown id gives null, not an
        // exception.
        Assert.Same(_library.GetActiveStore().categories[1].products[1], _library.GetProductById("starter"));
        Assert.Same(Offer("level_offer"), _library.GetProductById("level_offer"));
        Assert.Null(_library.GetProductById("nothing"));
    }

    [Fact]
    public void Content_titles_use_group_separators_and_the_currency_sprite()
    {
        StartRun();
        var items = _library.GetProductById("gold_2500")!.content!.items;
        // The culture is kept and restored in the finally block, because the thread may go on to
        // run other tests that format numbers.
        var culture = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
            // The separator comes from the current culture, so 2500 reads 2,500 here and 2.500
            // under de-DE. The sprite follows for the item with showCurrencySymbol set; the second
            // item has none.
            Assert.Equal("2,500<sprite=0>", items[0].GetTitle());
            Assert.Equal("12,000", items[1].GetTitle());
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal("2.500<sprite=0>", items[0].GetTitle());
        }
        finally { CultureInfo.CurrentCulture = culture; }
        Assert.True(items[0].isCurrency);
    }

    [Fact]
    public void Product_countdowns_take_the_timer_duration_and_run_once_at_a_time()
    {
        StartRun();
        var gold = _library.GetProductById("gold_2500")!;
        Assert.Equal(60, gold.GetTimerDuration());
        // A countdown that was never started counts as completed, so this is true before the first
        // StartTimer and false while it runs.
        Assert.True(gold.IsTimerCompleted());
        gold.StartTimer(false);
        // The product gives its duration in minutes and the timer service counts seconds: 60 * 60
        // = 3600.
        Assert.Equal(3600f, SaveableTimer.GetTimeRemaining("store_timer_gold_2500"), 1);
        _now = T0.AddMinutes(10);
        // Ten minutes leave 3600 - 600 = 3000 s, while a restart would show 3600 again. No step is
        // needed, since the remaining time is worked out from the clock when asked.
        gold.StartTimer(false); // already running: untouched
        Assert.Equal(3000f, SaveableTimer.GetTimeRemaining("store_timer_gold_2500"), 1);
        Assert.False(gold.IsTimerCompleted());
    }

    /// <summary>
    /// These lookups throw and name what is missing, unlike GetProductById, which returns null.
    /// </summary>
    [Fact]
    public void Lookups_that_miss_name_what_is_missing()
    {
        StartRun();
        Assert.Equal("{0} gems", _library.GetPriceFormat(StoreCurrencyNameEnum.Gem));
        Assert.Equal("Price format for Gold not found.", Assert.Throws<NullReferenceException>(() => _library.GetPriceFormat(StoreCurrencyNameEnum.Gold)).Message);
        Assert.Equal("resource Gold not found in resourceCategories (StoreLibrary)",
            Assert.Throws<NullReferenceException>(() => _library.GetResourcesCategories(StoreCurrencyNameEnum.Gold)).Message);
        Assert.Single(_library.GetResourcesCategories(StoreCurrencyNameEnum.Gem));
        // Empties the list of the loaded library itself, so this check has to come last.
        _library.stores.Clear();
        Assert.StartsWith("Can't find store with id", Assert.Throws<NullReferenceException>(() => _library.GetActiveStore()).Message);
    }

    [Fact]
    public void The_main_screen_offer_cooldown_counts_from_the_last_pop_up()
    {
        StartRun();
        _library.SetOfferShown();
        // The stored number keeps the kind of the time as well as its ticks. Being UTC, it is not
        // shifted by a change of time zone.
        Assert.Equal(DateTimeKind.Utc, DateTime.FromBinary(_library.lastShowOffersTime).Kind);
        // The two probes enclose the limit: 7.9 hours after the pop-up is too soon, 8.1 hours is
        // enough.
        _now = T0.AddHours(7.9);
        Assert.False(_library.NeedShowOffersOnMainScreen());
        _now = T0.AddHours(8.1);
        Assert.True(_library.NeedShowOffersOnMainScreen());
    }

    [Fact]
    public void Gem_purchases_merge_into_one_log_entry_and_the_payer_type_is_a_potential_payer()
    {
        // Before a run exists, reading the payer type gives None, but logging a purchase throws.
        Assert.Equal(PlayerSpendingTypeEnum.None, PlayerSpendingLogger.playerType);
        Assert.Throws<InvalidOperationException>(() => PlayerSpendingLogger.Log(SpentNameEnum.BuyWithHardCurrency, 5));
        StartRun();
        // Starting a run writes no log entry; the key appears with the first purchase.
        Assert.False(PlayerPrefs.HasKey(PlayerSpendingLogger.LOG_PREF_NAME));
        Assert.Equal(PlayerSpendingTypeEnum.PotentialPayer, PlayerSpendingLogger.playerType);
        PlayerSpendingLogger.Log(SpentNameEnum.BuyWithHardCurrency, 50);
        PlayerSpendingLogger.Log(SpentNameEnum.BuyWithHardCurrency, 120);
        PlayerSpendingLogger.Log(SpentNameEnum.BuyWithHardCurrency, 30);
        // 50 + 120 + 30 = 200 in one entry, because the name is the same. The enum is stored as
        // its number, so renumbering its members would change the meaning of saved logs.
        Assert.Equal("{\"log\":[{\"spentName\":3,\"amount\":200}]}", PlayerPrefs.GetString(PlayerSpendingLogger.LOG_PREF_NAME));
        Assert.Contains(Logs, m => m == "PlayerSpendingLogger: Log playerType = PotentialPayer");
        Restart();
        // The static log was reset by the restart, so the 200 has been read back from the
        // preferences.
        Assert.Equal(200, Assert.Single(PlayerSpendingLogger.spendingLog.log).amount);
    }

    [Fact]
    public void Payer_conditions_pass_only_for_the_current_payer_type()
    {
        StartRun();
        var any = new OfferConditionCalcPlayerSpendingType { checkPlaces = OfferCheckPlaceName.All };
        var payers = new OfferConditionCalcPlayerSpendingType { checkPlaces = OfferCheckPlaceName.All, checkPlayerSpendingType = PlayerSpendingTypeEnum.Payer };
        var product = Offer("starter");
        Assert.True(any.IsActive(OfferCheckPlaceName.BeforeInter, product));
        // None has no bits that could be missing from the mask, so the place check passes.
        Assert.True(any.IsActive(OfferCheckPlaceName.None, product));
        Assert.False(payers.IsActive(OfferCheckPlaceName.BeforeInter, product));
        var storeOnly = new OfferConditionCalcAlways { checkPlaces = OfferCheckPlaceName.OpenStore };
        // The opposite case: All contains places that a mask of OpenStore alone does not cover.
        Assert.False(storeOnly.IsActive(OfferCheckPlaceName.All, product));
        var inter = new OfferConditionCalcInterShowed { checkPlaces = OfferCheckPlaceName.All };
        Assert.False(inter.IsActive(OfferCheckPlaceName.BeforeInter, product));
        // The condition reads this preference when it is evaluated, so the same object changes its
        // answer without being reloaded.
        PlayerPrefs.SetInt("isInterStarted", 1);
        Assert.True(inter.IsActive(OfferCheckPlaceName.BeforeInter, product));
    }

    [Fact]
    public void A_completed_offer_condition_that_names_no_offer_fails_with_the_name()
    {
        StartRun();
        var condition = new OfferConditionCalcOfferCompleted { name = "NeedsStarter", checkPlaces = OfferCheckPlaceName.All, offersId = "missing" };
        // The id is resolved when the condition is evaluated, so a wrong one shows up here and not
        // when the condition is created.
        var e = Assert.Throws<NullReferenceException>(() => condition.IsActive(OfferCheckPlaceName.GameStart, Offer("starter")));
        Assert.Contains("missing", e.Message);
        // With an id that exists the condition answers normally: false, because that offer has not
        // been completed.
        condition.offersId = "fake_offer";
        Assert.False(condition.IsActive(OfferCheckPlaceName.GameStart, Offer("starter")));
    }
}
