/*
 * Drives the wallet's static calls and the number variables with their widgets on the host that
 * ServicesFixture sets up. The WalletTests constructor writes the JSON assets and registers a fake
 * coin flyer; StartWallet then wakes the wallet and, after it, the bar with its counters. Balances
 * live in the variable assets, and the wallet, the counters and the tests share the same loaded
 * instances, so a write in one place shows in the others. Collecting currency only starts a
 * flight: the balance moves when a test lands the coins by hand. NumberVariableTests leaves the
 * wallet out and tests one variable at a time.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Storage;
using Engine.Tweening;
using Engine.UI;
using Quorvale.Inject;
using Vantrel.Audio;

namespace Vantrel.Tests.Economy;

public class WalletTests : ServicesFixture
{
    /// <summary>
    /// Records each spawn and keeps the callback until a test calls Land, so the test decides when
    /// a coin arrives and no frames have to run for it.
    /// </summary>
    private sealed class FlyingCoins : IFlyingCoins
    {
        public readonly List<(int amount, Vector2 from, Vector2 to, string coin)> spawned = new();
        public readonly Dictionary<string, Action<bool>> callbacks = new();

        public IFlyingCoins SpawnCoins(int aAmount, Vector2 aSpawnPos, Vector2 aTargetPos, string coinName)
        {
            spawned.Add((aAmount, aSpawnPos, aTargetPos, coinName));
            return this;
        }

        public IFlyingCoins OnCoinComplete(string coinName, Action<bool> aCallback)
        {
            callbacks.Add(coinName, aCallback); // one callback per currency, as the screen's map refuses a second
            return this;
        }

        /// <summary>
        /// Passes the last flag on to the wallet's callback. A coin that has no flight open, or
        /// whose last landing has already been made, throws KeyNotFoundException here.
        /// </summary>
        public void Land(string coin, bool last)
        {
            var cb = callbacks[coin];
            // Removed before the call, so that a callback which starts a new flight of the same
            // currency can register without Add meeting a duplicate key.
            if (last) callbacks.Remove(coin);
            cb(last);
        }
    }

    private readonly FlyingCoins _coins = new();
    /// <summary>
    /// Filled by the wallet's change event in the order of the reports; it stays empty until
    /// StartWallet has subscribed it.
    /// </summary>
    private readonly List<CurrencyNameEnum> _changed = new();
    /// <summary>
    /// Set by StartWallet, so it must not be read before that call.
    /// </summary>
    private IntVariableUIEffect _moneyCounter = null!;

    public WalletTests()
    {
        // The container and the fake coins are in place before any component of these tests is
        // created.
        var container = new QorInjectContainer();
        QorInject.SetInjector(container);
        container.RegisterSingleton<IFlyingCoins>(_coins);
        // The file name is the name the asset is loaded by, and with "_value" added it is also the
        // preference key. The totals expected below build on these starting balances: 100 Money, 5
        // Gems, 3 Energy, 0 Stars.
        WriteContent("data/IntVariable/Money.json", "{ \"initialValue\": 100 }");
        WriteContent("data/IntVariable/Gems.json", "{ \"initialValue\": 5 }");
        WriteContent("data/IntVariable/Energy.json", "{ \"initialValue\": 3 }");
        WriteContent("data/LongVariable/Stars.json", "{ \"initialValue\": 0 }");
        // Money is listed twice on purpose, in currencies on its own variable and in tempStorage
        // on Energy, to show which entry a lookup takes. None is the one entry held by a long
        // variable, and only Money has a pick-up sound.
        WriteContent("data/GameWalletData/Wallet.json", """
        {
          "currencies": [
            { "currencyName": "Money", "currencyVariableI": "Money", "pickUpSound": "coin", "glyxIconIndex": 0 },
            { "currencyName": "Gems", "currencyVariableI": "Gems", "glyxIconIndex": 1 }
          ],
          "resources": [ { "currencyName": "None", "useLongVariable": true, "currencyVariableL": "Stars" } ],
          "tempStorage": [ { "currencyName": "Money", "currencyVariableI": "Energy" } ]
        }
        """);
    }

    /// <summary>
    /// Call it once the preferences and services a test needs are in place, since the balances are
    /// loaded and the components woken here.
    /// </summary>
    private GameWallet StartWallet()
    {
        var go = new GameObject("wallet");
        // Inactive while it is being filled, so that gameWalletData is already set when the
        // component wakes.
        go.SetActive(false);
        var wallet = go.AddComponent<GameWallet>();
        wallet.gameWalletData = Engine.Assets.Load<GameWalletData>("Wallet");
        go.SetActive(true);
        // Subscribed after the wallet is active, so _changed holds only what the test itself
        // causes.
        GameWallet.EventCurrencyChanged += _changed.Add;

        // The bar follows the wallet and supplies the counters in which the wallet looks up a
        // currency. Without counters GetCurrencyVariable throws.
        var bar = new GameObject("bar");
        bar.SetActive(false);
        _moneyCounter = Counter(CurrencyNameEnum.Money, "Money", new Vector3(500, 1800, 0));
        var gems = Counter(CurrencyNameEnum.Gems, "Gems", new Vector3(800, 1800, 0));
        bar.AddComponent<CurrencyBar>().currencyVariables = new List<IntVariableUIEffect> { _moneyCounter, gems };
        bar.SetActive(true);
        return wallet;
    }

    /// <summary>
    /// Builds one counter, inactive until its fields are set. The icon sits on an object of its own
    /// because its position is where the coins fly to: an icon at (500, 1800, 0) gives the target
    /// (500, 1800).
    /// </summary>
    private IntVariableUIEffect Counter(CurrencyNameEnum currency, string variable, Vector3 iconAt)
    {
        var go = new GameObject(variable + "Counter", typeof(RectTransform));
        go.SetActive(false);
        var counter = go.AddComponent<IntVariableUIEffect>();
        counter.currencyName = currency;
        counter.intVariable = Engine.Assets.Load<IntVariable>(variable);
        counter.countText = go.AddComponent<Text>();
        var icon = new GameObject(variable + "Icon", typeof(RectTransform)).AddComponent<Image>();
        icon.transform.position = iconAt;
        counter.icon = icon;
        go.SetActive(true);
        return counter;
    }

    /// <summary>
    /// Gives the very instance the wallet works on, so a test can watch its event and read the
    /// balance without asking the wallet.
    /// </summary>
    private static IntVariable Var(string name) => Engine.Assets.Load<IntVariable>(name);

    /// <summary>
    /// Each landing adds the whole-number share 100 / 3 = 33. Three shares make 99, so the
    /// remaining 1 is written separately once the last coin is down, and only then does the
    /// callback run.
    /// </summary>
    [Fact]
    public void Collecting_100_money_in_3_coins_adds_33_33_and_34_and_calls_back_once_after_the_last()
    {
        StartWallet();
        int done = 0;
        GameWallet.CollectCurrency(CurrencyNameEnum.Money, 100, 3, new Vector2(10, 20), () => done++);

        var (amount, from, to, coin) = Assert.Single(_coins.spawned);
        Assert.Equal((3, new Vector2(10, 20), new Vector2(500, 1800), "Money"), (amount, from, to, coin));
        // Starts with the balance before any landing, then takes one entry per write, so the list
        // shows the separate steps and not just the total.
        var seen = new List<long> { Var("Money").value };
        Var("Money").EventDataChanged += () => seen.Add(Var("Money").value);
        _coins.Land("Money", false);
        _coins.Land("Money", false);
        Assert.Equal(0, done);
        _coins.Land("Money", true);

        Assert.Equal(new long[] { 100, 133, 166, 199, 200 }, seen); // the last landing adds its share, then the remainder
        Assert.Equal(1, done);
        Assert.Equal("200", PlayerPrefs.GetString("Money_value"));
        Assert.Equal("200", _moneyCounter.countText!.text);
        Assert.Empty(_changed); // counters follow the variable, not the wallet's event
        // No frame has run since the landing, so the pulse it started on the icon is still under
        // way.
        Assert.True(Tween.IsTweening(_moneyCounter.icon!.transform));
    }

    /// <summary>
    /// A coin count of 0 is raised to one, which avoids a division by zero: the single coin carries
    /// all 7, and 5 + 7 = 12. A null callback is accepted.
    /// </summary>
    [Fact]
    public void Collecting_with_no_coin_count_flies_one_coin_that_adds_everything()
    {
        StartWallet();
        GameWallet.CollectCurrency(CurrencyNameEnum.Gems, 7, 0, Vector2.Zero, null);
        Assert.Equal(1, _coins.spawned[0].amount);
        _coins.Land("Gems", true);
        Assert.Equal(12, Var("Gems").value);
    }

    /// <summary>
    /// 30 - 50 = -20 is stored as it is. HasCurrency then fails even for a price of 0, because -20
    /// is below it. SetBalance and ChangeBalance each report once, hence two entries.
    /// </summary>
    [Fact]
    public void The_wallet_does_not_refuse_a_negative_balance_and_reports_the_change()
    {
        StartWallet();
        GameWallet.SetBalance(CurrencyNameEnum.Money, 30);
        GameWallet.ChangeBalance(CurrencyNameEnum.Money, -50);
        Assert.Equal(-20, GameWallet.GetCurrencyBalance(CurrencyNameEnum.Money));
        Assert.False(GameWallet.HasCurrency(CurrencyNameEnum.Money, 0));
        Assert.Equal(new[] { CurrencyNameEnum.Money, CurrencyNameEnum.Money }, _changed);
    }

    /// <summary>
    /// Cut to 32 bits these amounts would turn into 5, 0 and int.MinValue, which look like valid
    /// changes. The check comes before any effect: no coins spawn, the balance stays at 100 and no
    /// event is raised.
    /// </summary>
    [Theory]
    [InlineData(4294967296L + 5)]
    [InlineData(-4294967296L)]
    [InlineData((long)int.MaxValue + 1)]
    public void An_amount_that_does_not_fit_the_32_bit_balance_is_refused_not_cut(long amount)
    {
        StartWallet();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => GameWallet.ChangeBalance(CurrencyNameEnum.Money, amount));
        Assert.Contains("Money", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => GameWallet.SetBalance(CurrencyNameEnum.Money, amount));
        Assert.Throws<ArgumentOutOfRangeException>(() => GameWallet.CollectCurrency(CurrencyNameEnum.Money, amount, 3, Vector2.Zero, null));
        Assert.Empty(_coins.spawned);
        Assert.Equal(100, GameWallet.GetCurrencyBalance(CurrencyNameEnum.Money));
        Assert.Empty(_changed);
    }

    /// <summary>
    /// None is backed by the long variable Stars, so 0 + 4294967301 is kept in full, both in memory
    /// and in the saved digits.
    /// </summary>
    [Fact]
    public void A_long_balance_takes_the_whole_amount()
    {
        StartWallet();
        GameWallet.ChangeBalance(CurrencyNameEnum.None, 4294967296L + 5);
        Assert.Equal(4294967301L, GameWallet.GetCurrencyBalance(CurrencyNameEnum.None));
        Assert.Equal("4294967301", PlayerPrefs.GetString("Stars_value"));
    }

    /// <summary>
    /// Here the amount itself fits the type and only the sum overflows, such as 100 + int.MaxValue.
    /// That case keeps the old balance and warns, whereas an amount too wide for the type throws.
    /// </summary>
    [Theory]
    [InlineData(CurrencyNameEnum.Money, 100L, (long)int.MaxValue)]   // the 32-bit kind ends at the 32-bit limit
    [InlineData(CurrencyNameEnum.None, 4294967301L, long.MaxValue)]  // the 64-bit kind at its own
    public void An_add_past_what_the_balance_holds_is_refused_with_a_warning_and_no_exception(CurrencyNameEnum currency, long balance, long amount)
    {
        StartWallet();
        // Stars starts at 0, and 0 + long.MaxValue would still fit; the balance has to be above
        // zero for the add to overflow.
        if (currency == CurrencyNameEnum.None) GameWallet.ChangeBalance(currency, balance);
        _changed.Clear();
        var ex = Record.Exception(() => GameWallet.ChangeBalance(currency, amount));
        Assert.Null(ex);
        Assert.Equal(balance, GameWallet.GetCurrencyBalance(currency));
        Assert.Contains(Warnings, w => w.Contains("cannot take " + amount + " more", StringComparison.Ordinal));
    }

    /// <summary>
    /// GetCurrencyData takes the entry from currencies, not the one in tempStorage. The variable
    /// behind tempStorage goes back to its initial 3 when the wallet starts, although 40 was saved.
    /// </summary>
    [Fact]
    public void A_currency_listed_twice_is_found_in_the_currencies_and_temp_balances_restart_quietly()
    {
        // Saved before StartWallet, so that the reset has a stored value it could wrongly
        // overwrite.
        PlayerPrefs.SetString("Energy_value", "40");
        StartWallet();
        Assert.Same(Var("Money"), GameWallet.GetCurrencyData(CurrencyNameEnum.Money)!.currencyVariableI);
        Assert.Equal(3, Var("Energy").value);
        Assert.Equal("40", PlayerPrefs.GetString("Energy_value")); // reset in memory only
        // Money, Gems and None; the tempStorage entry is not among them.
        Assert.Equal(3, GameWallet.GetBalances().Count);
        // Changes the loaded asset that the wallet also uses. Gems now stands in both currencies
        // and resources, and the repeated key makes GetBalances throw.
        Engine.Assets.Load<GameWalletData>("Wallet").resources.Add(GameWallet.GetCurrencyData(CurrencyNameEnum.Gems)!);
        Assert.Throws<ArgumentException>(() => GameWallet.GetBalances()); // a currency listed twice
    }

    /// <summary>
    /// A price equal to the balance counts as affordable, so 100 of 100 stays plain while 6 of 5
    /// turns red. The sprite number is the glyxIconIndex from the wallet's JSON.
    /// </summary>
    [Fact]
    public void Price_texts_wrap_an_unaffordable_amount_in_red()
    {
        StartWallet();
        Assert.Equal("<sprite=0>100", GameWallet.GetPriceText(new Price(CurrencyNameEnum.Money, 100)));
        Assert.Equal("<sprite=1><color=red>6</color>", GameWallet.GetPriceText(new Price(CurrencyNameEnum.Gems, 6)));
    }

    /// <summary>
    /// The first lookups must run before StartWallet, as they show the answers with no wallet data:
    /// null with a log line, -1 for an icon, and an exception for a counter. The later ones have
    /// data but lack one entry.
    /// </summary>
    [Fact]
    public void Lookups_that_miss_name_what_is_missing()
    {
        Assert.Null(GameWallet.GetCurrencyData(CurrencyNameEnum.Money));
        Assert.Contains(Logs, m => m == "WalletData is null. Change DefaultExecutionOrder.");
        Assert.Equal(-1, GameWallet.GetCurrencyIconIndex(CurrencyNameEnum.Money));
        Assert.Equal("CurrencyVariables is not set in GameWallet",
            Assert.Throws<NullReferenceException>(() => GameWallet.GetCurrencyVariable(CurrencyNameEnum.Money)).Message);

        StartWallet();
        // Fetched while the lookup still succeeds, because the same call throws once the entry is
        // removed below.
        var data = GameWallet.GetCurrencyData(CurrencyNameEnum.Gems)!;
        // Replaces the list from the bar with one that has no Gems counter, so collecting Gems
        // cannot find a target.
        GameWallet.SetCurrencyVariables(new List<IntVariableUIEffect> { _moneyCounter });
        Assert.Equal("Currency Gems not found in currencyVariables (GameWallet)",
            Assert.Throws<NullReferenceException>(() => GameWallet.CollectCurrency(CurrencyNameEnum.Gems, 5, 1, Vector2.Zero, null)).Message);
        Engine.Assets.Load<GameWalletData>("Wallet").currencies.Remove(data);
        Assert.Equal("Currency data in GameManager.currencies for Gems not found.",
            Assert.Throws<NullReferenceException>(() => GameWallet.GetCurrencyData(CurrencyNameEnum.Gems)).Message);
    }

    /// <summary>
    /// No clip is installed, so each request to play "coin" leaves a warning that can be counted.
    /// One coin carries all 10 and the remainder is 0, yet that second write still pulses, because
    /// a variable raises its event even when its value stays the same.
    /// </summary>
    [Fact]
    public void A_landing_pulses_the_counter_with_the_pick_up_sound()
    {
        // Registered ahead of StartWallet, so it is available when the counters are created.
        var sound = new GameObject("sound").AddComponent<SoundManager>();
        ((QorInjectContainer)QorInject.Injector!).RegisterSingleton(sound);
        StartWallet();
        GameWallet.CollectCurrency(CurrencyNameEnum.Money, 10, 1, Vector2.Zero, null);
        _coins.Land("Money", true);
        Assert.Equal(2, Warnings.Count(w => w == "Can't find clip coin in audio libraries")); // asked twice: share, then remainder
    }
}

/// <summary>
/// Covers loading, saving and resetting one variable, and the widgets that redraw from its event.
/// Variable writes and loads the asset, and Widget attaches a component to it; a saved value has to
/// be in the preferences before Variable is called.
/// </summary>
public class NumberVariableTests : ServicesFixture
{
    /// <summary>
    /// Keeps the labels asked for instead of showing them, so a test can count them and compare
    /// their text.
    /// </summary>
    private sealed class Labels : IFlyingLabels
    {
        public readonly List<(Vector3 at, string text, string kind)> shown = new();
        public IFlyingLabels Show(Vector3 aWorldPosition, string aText, string aLabelKind)
        {
            shown.Add((aWorldPosition, aText, aLabelKind));
            return this;
        }
    }

    /// <summary>
    /// The asset is called Coins in all these tests, which makes "Coins_value" its preference key.
    /// </summary>
    private IntVariable Variable(long initial)
    {
        WriteContent("data/IntVariable/Coins.json", "{ \"initialValue\": " + initial + " }");
        return Engine.Assets.Load<IntVariable>("Coins");
    }

    /// <summary>
    /// Runs setup while the object is still inactive, so the widget finds its text, image or icons
    /// set when it wakes and draws the first value.
    /// </summary>
    private static T Widget<T>(IntVariable v, Action<T>? setup = null) where T : IntVariableUI, new()
    {
        var go = new GameObject(typeof(T).Name, typeof(RectTransform));
        go.SetActive(false);
        var w = go.AddComponent<T>();
        w.intVariable = v;
        setup?.Invoke(w);
        go.SetActive(true);
        return w;
    }

    /// <summary>
    /// There is no check for equality: writing 10 over 10 raises the event and stores the text at
    /// once. The flush to the store is only expected after the next frame, hence the step before
    /// the count is compared.
    /// </summary>
    [Fact]
    public void Writing_the_same_value_still_raises_the_event_and_saves()
    {
        var v = Variable(10);
        int raised = 0;
        v.EventDataChanged += () => raised++;
        var saves = Prefs.SaveCount;
        v.value = 10;
        Assert.Equal(1, raised);
        Assert.Equal("10", PlayerPrefs.GetString("Coins_value"));
        Host.Step(1f / 60f);
        Assert.True(Prefs.SaveCount > saves);
    }

    /// <summary>
    /// ResetValue is silent: it raises no event and leaves the saved 5000 alone, so widgets are not
    /// told and the saved value remains stored.
    /// </summary>
    [Fact]
    public void A_saved_value_wins_over_the_initial_value_and_reset_puts_the_initial_value_in_memory_only()
    {
        PlayerPrefs.SetString("Coins_value", "5000");
        var v = Variable(100);
        Assert.Equal(5000, v.value);
        int raised = 0;
        v.EventDataChanged += () => raised++;
        v.ResetValue();
        Assert.Equal(100, v.value);
        Assert.Equal(0, raised);
        Assert.Equal("5000", PlayerPrefs.GetString("Coins_value"));
    }

    /// <summary>
    /// A saved value is pulled to the nearest limit, 0 or int.MaxValue, and not to the initial 100.
    /// Zero is the floor only for loading; a running balance may go below it.
    /// </summary>
    [Theory]
    [InlineData("-5000", 0)]
    [InlineData("-1", 0)]
    [InlineData("-99999999999", 0)]
    [InlineData("99999999999", int.MaxValue)]
    public void A_saved_balance_out_of_range_falls_back_with_a_warning_naming_its_key(string saved, long expected)
    {
        PlayerPrefs.SetString("Coins_value", saved);
        var v = Variable(100);
        Assert.Equal(expected, v.value);
        Assert.Contains(Warnings, w => w.Contains("\"Coins_value\" is " + saved, StringComparison.Ordinal));
    }

    [Fact]
    public void The_text_widget_follows_the_variable_in_short_or_grouped_form()
    {
        var v = Variable(12345);
        var plain = Widget<IntVariableUIText>(v, w => w.countText = w.gameObject.AddComponent<Text>());
        var shortForm = Widget<IntVariableUIText>(v, w => { w.rounded = true; w.countText = w.gameObject.AddComponent<Text>(); });
        // the digits grouped as the language (here the device) writes them: "12,345" in English
        Assert.Equal(12345L.ToFormattedString(), plain.countText!.text);
        // The line above uses the same formatter on both sides, so this one makes sure that it
        // really groups the digits.
        Assert.NotEqual("12345", plain.countText.text);
        Assert.Equal(12345L.Round(), shortForm.countText!.text);
        v.value = 7;
        Assert.Equal("7", plain.countText.text);
        // A disabled widget stops listening: the variable moves on to 8 while the text stays at 7.
        plain.enabled = false;
        v.value = 8;
        Assert.Equal("7", plain.countText.text);
    }

    /// <summary>
    /// The value is used as an index into three icons, so 50 is held at the last index, 2. A
    /// negative value shows no sprite at all, and -1 in the expected column stands for that null.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(50, 2)]
    [InlineData(-1, -1)]
    public void The_icon_widget_shows_the_icon_of_the_value_and_the_last_one_from_there_on(long value, int expected)
    {
        var sprites = Enumerable.Range(0, 3).Select(i => new Sprite { name = "s" + i }).ToList();
        var v = Variable(value);
        var w = Widget<IntVariableUIIcon>(v, x => { x.image = x.gameObject.AddComponent<Image>(); x.icons = sprites; });
        Assert.Equal(expected < 0 ? null : sprites[expected], w.image!.sprite);
    }

    /// <summary>
    /// Three changes give one label: 0 to 120 is skipped because it starts at zero, 120 to 150
    /// shows +30, and 150 to 100 is a fall.
    /// </summary>
    [Fact]
    public void The_spawn_label_shows_only_rises_from_a_value_above_zero()
    {
        var labels = new Labels();
        var container = new QorInjectContainer();
        QorInject.SetInjector(container);
        container.RegisterSingleton<IFlyingLabels>(labels);
        var v = Variable(0);
        Widget<IntVariableUISpawnLabel>(v);
        v.value = 120; // a rise from 0
        Assert.Empty(labels.shown);
        v.value = 150;
        v.value = 100;
        var shown = Assert.Single(labels.shown);
        Assert.Equal(("+" + 30L.Round(), "coin"), (shown.text, shown.kind));
    }

    /// <summary>
    /// Waking writes "10" directly. The change to 110 starts a one-second linear count, so the text
    /// still reads "10" until a frame runs.
    /// </summary>
    [Fact]
    public void The_element_writes_its_first_value_at_once_and_counts_from_the_second_change()
    {
        var v = Variable(10);
        var go = new GameObject("element", typeof(RectTransform));
        go.SetActive(false);
        var e = go.AddComponent<IntVariableElement>();
        e.intVariable = v;
        e.countText = go.AddComponent<Text>();
        e.animateTextOnChange = true;
        e.textAnimateTween = new TweenSettings(1f, Vector3.Zero, Ease.Linear);
        go.SetActive(true);
        Assert.Equal("10", e.countText.text);
        v.value = 110;
        Assert.Equal("10", e.countText.text);
        Run(0.5f);
        // Halfway the count is near 10 + 0.5 * 100 = 60; the wide range leaves room for the frame
        // steps. The next 0.6 seconds take it past the full second and so to exactly 110.
        Assert.InRange(long.Parse(e.countText.text, CultureInfo.InvariantCulture), 40, 80);
        Run(0.6f);
        Assert.Equal("110", e.countText.text);
    }

    /// <summary>
    /// The target is 30 / 120 = 0.25. The fill starts from 0 and gets 0.4 seconds to arrive.
    /// </summary>
    [Fact]
    public void The_progress_widget_fills_to_value_over_maximum()
    {
        var v = Variable(30);
        var w = Widget<IntVariableUIProgress>(v, x => { x.progressImage = x.gameObject.AddComponent<Image>(); x.maxValue = 120; x.progressImage.fillAmount = 0f; });
        Run(0.4f);
        Assert.Equal(0.25f, w.progressImage!.fillAmount, 3);
    }
}
