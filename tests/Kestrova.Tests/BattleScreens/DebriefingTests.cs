/*
 * Drives the debriefing from its opening to its close and checks what it does to the wallet, game
 * time, statistics and saved keys. The usual path is SetOnClose, SetRewards and Show on the main
 * loop, then Continue or GetDoubled, which sends coins flying; once they land the balances have
 * risen, the close callback has run and game time goes on. Open() wraps the first half of that
 * path and counts closings in _closed. Wallet, statistics, preferences and time scale are reached
 * through static members, so the tests compare balances with values read beforehand.
 */
using Engine;
using Engine.Storage;
using Vantrel;
using Vantrel.UI;

namespace Kestrova.Tests.BattleScreens;

/// <summary>The debriefing: its opening and closing around game time, the coin flights that grant the rewards, the doubled rewards, and the damage rows.</summary>
[Collection(ProcessWide.Name)]
public sealed class DebriefingTests : BattleScreensFixture
{
    private readonly FlyingCoinsController _coins;
    private readonly DebriefingController _debriefing;
    private readonly BattleMaster _battle;
    private int _closed;

    public DebriefingTests()
    {
        _coins = Create<FlyingCoinsController>();
        _debriefing = Create<DebriefingController>();
        _debriefing.Init();
        // The damage rows are filled from this battle's model.leveStats, which a test sets before
        // it shows the screen.
        _battle = new GameObject("Battle").AddComponent<BattleMaster>();
    }

    private static LevelRewardRolled Reward(LevelRewardType type, CurrencyNameEnum currency, int count) =>
        new(new LevelReward { levelRewardType = type, currency = currency, count = count }, 1f);

    private static LevelRewardRolled[] MoneyAndGems() =>
        [Reward(LevelRewardType.Currency, CurrencyNameEnum.Money, 120), Reward(LevelRewardType.Currency, CurrencyNameEnum.Gems, 10)];

    /// <summary>
    /// Uses up 0.4 s after showing the screen. Tests that time something from the moment of opening
    /// call Show themselves instead.
    /// </summary>
    private void Open(BattleCompleteState state, params LevelRewardRolled[] rewards)
    {
        OnLoop(() => _debriefing.SetOnClose(() => _closed++).SetRewards(state, rewards).Show(false));
        RunSeconds(0.4f);
    }

    /// <summary>
    /// Counts the pooled coins that are in use; a coin that has landed is free again and drops out.
    /// </summary>
    private int Flying(CurrencyNameEnum c) => _coins.view!.PoolOf(c).Count(coin => !coin.isFree);
    private static long Balance(CurrencyNameEnum c) => GameWallet.GetCurrencyBalance(c);
    /// <summary>
    /// Counts the events waiting in the statistics queue, so 1 means the event was reported exactly
    /// once.
    /// </summary>
    private static int Count(TrackId id) => StatsWrapper.pending.Count(p => p.id.Equals(id));

    [Fact]
    public void Continue_flies_three_money_coins_then_two_gem_coins_and_credits_exactly_the_rewards()
    {
        long money = Balance(CurrencyNameEnum.Money), gems = Balance(CurrencyNameEnum.Gems);
        Open(BattleCompleteState.Win, MoneyAndGems());
        Assert.True(TimeScaleWrapper.isPaused);
        Assert.Equal(2, _debriefing.view.currencyRewardElements.Count);
        Assert.Equal("Completed", _debriefing.view.titleText!.text);

        OnLoop(_debriefing.Continue);
        // 120 money at 40 to a coin makes three coins. The gems leave later: none at first, both
        // within 0.22 s.
        Assert.Equal(3, Flying(CurrencyNameEnum.Money));
        Assert.Equal(0, Flying(CurrencyNameEnum.Gems));
        RunSeconds(0.22f);
        Assert.Equal(2, Flying(CurrencyNameEnum.Gems));
        // The button stays off while the coins fly, so the same rewards cannot be continued twice.
        Assert.False(_debriefing.view.continueButton!.interactable);

        RunSeconds(2f);
        Assert.Equal(money + 120, Balance(CurrencyNameEnum.Money));
        Assert.Equal(gems + 10, Balance(CurrencyNameEnum.Gems));
        // Exactly 1: neither the second kind of coin nor the second reward may run the callback
        // again.
        Assert.Equal(1, _closed);
        Assert.False(_debriefing.isVisible);
        Assert.False(TimeScaleWrapper.isPaused);
        Assert.Equal(1, Count(TrackId.DebriefingClosed));
    }

    [Fact]
    public void A_watched_advertisement_doubles_the_rewards_and_their_coins_and_the_lines_show_the_doubled_counts()
    {
        StartAds();
        long money = Balance(CurrencyNameEnum.Money), gems = Balance(CurrencyNameEnum.Gems);
        Open(BattleCompleteState.Win, MoneyAndGems());
        OnLoop(_debriefing.GetDoubled);
        WatchAd();
        // Doubling comes before the split into coins: 240 / 40 = 6, against three for the single
        // reward.
        Assert.Equal(6, Flying(CurrencyNameEnum.Money));
        RunSeconds(0.22f);
        Assert.Equal(4, Flying(CurrencyNameEnum.Gems));
        Assert.Equal(["240", "20"], _debriefing.view.currencyRewardElements.Select(l => l.countText!.text));
        RunSeconds(2f);
        Assert.Equal(money + 240, Balance(CurrencyNameEnum.Money));
        Assert.Equal(gems + 20, Balance(CurrencyNameEnum.Gems));
        Assert.Equal(1, Count(TrackId.rvGetX2));
    }

    [Theory]
    [InlineData(false)] // no ad layer: single rewards at once
    [InlineData(true)]  // closed before it paid: single rewards
    public void Without_a_paid_out_advertisement_the_doubled_button_grants_the_single_rewards(bool adClosedEarly)
    {
        if (adClosedEarly) StartAds(autoClose: false);
        long money = Balance(CurrencyNameEnum.Money);
        Open(BattleCompleteState.Lose, Reward(LevelRewardType.Currency, CurrencyNameEnum.Money, 30));
        OnLoop(_debriefing.GetDoubled);
        if (adClosedEarly) CloseAdWithoutReward();
        Assert.Equal(1, Flying(CurrencyNameEnum.Money)); // 30 / 40 is 0: one coin carries it all
        RunSeconds(2f);
        Assert.Equal(money + 30, Balance(CurrencyNameEnum.Money));
        // The doubled-reward event belongs to a paid-out advertisement, so neither fallback may
        // report it.
        Assert.Equal(0, Count(TrackId.rvGetX2));
    }

    [Fact]
    public void A_battle_without_money_or_gems_closes_at_once_and_grants_nothing()
    {
        var promo = Settings.Get<PromoSettings>()!;
        var heroes = Settings.Get<BuildingLibrary>()!.GetUnlockedBuildings();
        // With no unlocked heroes the comparison of their experience below would pass without
        // checking anything.
        Assert.NotEmpty(heroes);
        // ToArray fixes the values now; a lazy query would be read only after the debriefing and
        // would match itself.
        var exp = heroes.Select(h => h.experience).ToArray();
        var scores = promo.GetTaskProgressTupple();

        // Both rewards hold real amounts, 40 experience and 15 promo points, so the unchanged
        // values below show that this path skips them. Closing happens within Open's own 0.4 s,
        // without a press of Continue.
        Open(BattleCompleteState.Exit, Reward(LevelRewardType.Experience, CurrencyNameEnum.None, 40), Reward(LevelRewardType.PromoScore, CurrencyNameEnum.None, 15));
        Assert.Equal(1, _closed);
        Assert.False(_debriefing.isVisible);
        Assert.False(TimeScaleWrapper.isPaused);
        Assert.Equal(exp, heroes.Select(h => h.experience));
        Assert.Equal(scores, promo.GetTaskProgressTupple());
    }

    [Fact]
    public void A_promo_server_that_does_not_answer_holds_the_closing_screen_for_its_bound_only()
    {
        // The server takes the request and never replies. The request timeout of 600 s lies far
        // beyond the test, so only the debriefing's own limit can end the wait.
        using var server = new TestSupport.LocalHttpServer(_ => new TestSupport.LocalHttpServer.Reply { Hang = true });
        PromoCodeService.Configure(new PromoServiceSettings
        {
            serverOrigin = server.Origin, appToken = "0b7f6a52-5d2e-4c1a-9f3e-2a6b8c4d1e90", requestTimeoutSeconds = 600f,
        });
        var promo = Settings.Get<PromoSettings>()!;
        // Adding the full target completes the task whatever the score was, and a completed task
        // is what makes the closing contact the service.
        promo.AddScores(promo.GetTaskProgressTupple().target);
        Assert.True(promo.IsTaskCompleted);

        Open(BattleCompleteState.Win, Reward(LevelRewardType.Currency, CurrencyNameEnum.Money, 30));
        OnLoop(_debriefing.Continue);
        RunSeconds(3f); // the coin has landed and the promo requests are out
        Assert.Contains(Host.Log.Messages, m => m == "Start Send Promo RegisterEvent");
        Assert.Equal(0, _closed);
        Assert.True(_debriefing.isVisible);

        // The wait began at some point in the 3 s already run, so one full PromoWaitSeconds more
        // is enough to pass its end.
        RunSeconds(DebriefingController.PromoWaitSeconds);
        Assert.Equal(1, _closed);
        Assert.False(_debriefing.isVisible);
        Assert.False(TimeScaleWrapper.isPaused);
        Assert.Contains(Host.Log.Messages, m => m.StartsWith("The promo service did not answer within ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_continue_button_appears_after_its_delay_in_real_time_with_game_time_stopped()
    {
        // Shown without Open(), whose 0.4 s would shift the delay measured here.
        OnLoop(() => _debriefing.SetRewards(BattleCompleteState.Win, MoneyAndGems()).Show(false));
        Assert.Equal(0f, Time.timeScale);
        var button = _debriefing.view.continueButton!.gameObject;
        // The two checks stand at 2.45 s and 2.55 s, around the button's appearance. With a time
        // scale of 0, a delay on game time would never end.
        RunSeconds(2.45f);
        Assert.False(button.activeSelf);
        RunSeconds(0.1f);
        Assert.True(button.activeSelf);
    }

    [Fact]
    public void At_most_five_damage_rows_appear_one_after_another_largest_first()
    {
        // Seven units with 100 to 700 damage, added in rising order, so showing the largest first
        // takes a real sort and two units must be left out.
        for (int i = 0; i < 7; i++) _battle.model.leveStats["unit" + i] = 100 * (i + 1);
        OnLoop(() => _debriefing.SetRewards(BattleCompleteState.Win, MoneyAndGems()).Show(false));
        var rows = _debriefing.view.levelStatsContainer!;
        // Takes the time since the previous call, not since opening; the running total stands
        // beside the calls. The gaps between rows grow, with the last row coming between 2.00 s
        // and 2.05 s.
        int RowsAfter(float seconds) { RunSeconds(seconds); return rows.childCount; }

        Assert.Equal(0, RowsAfter(0.38f));
        Assert.Equal(1, RowsAfter(0.04f));  // 0.42 s
        Assert.Equal(2, RowsAfter(0.2f));   // 0.62 s
        Assert.Equal(3, RowsAfter(0.3f));   // 0.92 s
        Assert.Equal(4, RowsAfter(0.45f));  // 1.37 s
        Assert.Equal(4, RowsAfter(0.63f));  // 2.00 s
        Assert.Equal(5, RowsAfter(0.05f));  // 2.05 s
        // One more second brings no sixth row, which proves the limit and not just a longer gap.
        Assert.Equal(5, RowsAfter(1f));
        var first = rows.GetChild(0).GetComponent<LevelStatElement>()!;
        Assert.Equal("unit6", first.unitNameText!.text);
        Assert.Equal("700 dmg", first.damageText!.text);
    }

    [Fact]
    public void Switching_the_language_rewrites_the_open_debriefing_its_buttons_and_its_rows_at_once()
    {
        _battle.model.leveStats["archer"] = 426;
        Open(BattleCompleteState.Win, MoneyAndGems());
        RunSeconds(2.5f); // the row is in and the continue button shown
        var view = _debriefing.view;
        // The row is fetched before the switch and read again after it, so its text must be
        // rewritten in place; a newly built row would leave this one in the old language.
        var row = view.levelStatsContainer!.GetChild(0).GetComponent<LevelStatElement>()!;
        Assert.Equal(("Archer", "426 dmg"), (row.unitNameText!.text, row.damageText!.text));
        // Collects the texts anew on each call, so the same helper serves before and after the
        // switch.
        string[] Shown() => view.GetComponentsInChildren<Engine.UI.Text>().Select(t => t.text).ToArray();
        Assert.All(["Completed", "Rewards", "Damage dealt", "Continue", "Get x2"], t => Assert.Contains(t, Shown()));

        LocWrapper.Init(); // as the bootstrapper does at start
        Engine.Services.EngineServices.Get<Engine.Services.Localization>().CurrentLanguage = "de";
        Run(1);
        Assert.All(["Geschafft", "Belohnungen", "Verursachter Schaden", "Weiter", "x2 holen"], t => Assert.Contains(t, Shown()));
        // Only the start is compared, because the wave figures follow it.
        Assert.StartsWith("Erreichte Welle: ", view.wavesText!.text);
        Assert.Equal(("Bogenschütze", "426 Schaden"), (row.unitNameText.text, row.damageText.text));
    }

    [Fact]
    public void The_close_callback_runs_before_the_closing_is_reported_and_before_game_time_resumes()
    {
        bool pausedInCallback = false;
        // Starts at -1, so a callback that never ran cannot be mistaken for one that found no
        // report.
        int closedReports = -1;
        // Both values are taken inside the callback, because by the end of the test the event has
        // been reported and time has resumed.
        OnLoop(() => _debriefing.SetOnClose(() => { pausedInCallback = TimeScaleWrapper.isPaused; closedReports = Count(TrackId.DebriefingClosed); })
            .SetRewards(BattleCompleteState.Win, [Reward(LevelRewardType.Currency, CurrencyNameEnum.Gems, 5)]).Show(false));
        RunSeconds(0.4f);
        OnLoop(_debriefing.Continue);
        RunSeconds(2f);
        Assert.True(pausedInCallback);
        Assert.Equal(0, closedReports);
        Assert.Equal(1, Count(TrackId.DebriefingClosed));
    }

    [Fact]
    public void A_result_outside_the_four_is_refused()
    {
        // The cast makes a value the enum does not name. SetRewards must refuse it at once, before
        // Show, and name the state parameter.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => _debriefing.SetRewards((BattleCompleteState)7, []));
        Assert.Equal("state", e.ParamName);
    }

    [Fact]
    public void Daily_promo_keys_count_up_within_a_day_and_start_again_on_a_later_day()
    {
        DebriefingController.TrackDailyKey();
        DebriefingController.TrackDailyKey();
        Assert.Equal(2, PlayerPrefs.GetInt(DebriefingController.DailyKeyCounterKey));
        // Moves the stored day back to yesterday, so the next call finds a different day: the
        // counter restarts at 1 instead of going on to 3, and today is stored again.
        PlayerPrefs.SetString(DebriefingController.LastTakeDayKey, TimeSpent.PackLocalDate(DateTime.Today.AddDays(-1)));
        DebriefingController.TrackDailyKey();
        Assert.Equal(1, PlayerPrefs.GetInt(DebriefingController.DailyKeyCounterKey));
        Assert.Equal(TimeSpent.PackLocalDate(DateTime.Today), PlayerPrefs.GetString(DebriefingController.LastTakeDayKey));
    }

    /// <summary>
    /// The constructor has already called Init, so the exception shows that Init alone sets no
    /// targets. After opening, the wallet must return the very object held by the debriefing's
    /// currency bar, so coins fly to that counter.
    /// </summary>
    [Fact]
    public void The_coin_targets_become_the_debriefing_counters_only_when_it_opens()
    {
        // made at start-up, the screen leaves the wallet's targets to the screens that set them
        Assert.Equal("CurrencyVariables is not set in GameWallet",
            Assert.Throws<NullReferenceException>(() => GameWallet.GetCurrencyVariable(CurrencyNameEnum.Money)).Message);
        Open(BattleCompleteState.Win, MoneyAndGems());
        Assert.Same(_debriefing.view.currencyBar!.currencyVariables[0], GameWallet.GetCurrencyVariable(CurrencyNameEnum.Money));
    }
}
