using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Storage;
using Engine.Tasks;
using Kestrova;
using Quorvale.Inject;

namespace Vantrel.UI;

/// <summary>
/// The screen that ends every battle: it shows the result and the rolled rewards, stops game time and deletes
/// the battle snapshot when it opens, grants the rewards when the player continues (coins fly from the reward
/// lines into the screen's own counters, doubled after a rewarded advertisement), sends the promo event when a
/// promo task was completed, and runs the finish flow's close callback when it closes.
/// </summary>
public class DebriefingController : ViewController<DebriefingView>, IController
{
    public const string ViewName = "DebriefingView";
    /// <summary>Gems per flying coin.</summary>
    public const int GOLD_DENOMINATION = 5;
    /// <summary>Money per flying coin.</summary>
    public const int MONEY_DENOMINATION_CONTROL = 40;
    public const float CloseAfterLastCoin = 0.3f;
    /// <summary>Longest wait, in real seconds, on the promo requests before the screen closes.</summary>
    public const float PromoWaitSeconds = 5f;
    public const string DailyKeyCounterKey = "DailyKeyCounter";
    public const string LastTakeDayKey = "LastTakeDay";
    public const string LevelCounterKey = "lvlCounter";

    [Inject] private Game _game = null!;
    [Inject] private GameManagerMaster _gameManager = null!;
    [Inject] private CameraController _cameraController = null!;
    private Action? _closeHandler;
    private LevelRewardRolled[] _rewards = [];
    private LevelLibrary? _levelLibrary;
    private bool _collecting;

    /// <summary>True while the screen is Visible or Showing.</summary>
    public bool isVisible => _view.IsAlive() && (_view!.IsVisible || _view.IsShowing);

    public BattleCompleteState state { get; private set; }
    public IReadOnlyList<LevelRewardRolled> rewards => _rewards;
    /// <summary>Damage per player unit kind, largest first, as the battle reported it.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> levelStats { get; private set; } = [];
    /// <summary>True from a continue or a doubled-reward close until the screen has closed.</summary>
    public bool isCollecting => _collecting;

    public void Create()
    {
        QorInject.Inject(this);
        _view = ControllerViews.Create<DebriefingView>(_game, ViewName);
        _view.HideView(true);
    }

    public void Init() => _levelLibrary = Settings.Get<LevelLibrary>();

    public DebriefingController SetOnClose(Action callback)
    {
        _closeHandler = callback;
        return this;
    }

    /// <exception cref="ArgumentOutOfRangeException">The state is not one of the four battle results.</exception>
    public DebriefingController SetRewards(BattleCompleteState aState, LevelRewardRolled[] aRewards)
    {
        if (!Enum.IsDefined(aState)) throw new ArgumentOutOfRangeException("state", aState, "not a battle result");
        state = aState;
        _rewards = aRewards ?? [];
        var battle = _gameManager.GetMaster<BattleMaster>();
        // largest first; a stable sort keeps equal damages in the battle's order
        levelStats = battle is null ? [] : battle.model.leveStats.OrderByDescending(p => p.Value).ToList();
        // the wave counter counts from 0; the player reads the wave's number, as the head-up display shows it
        int waveCount = battle?.model.data?.waves.Length ?? 0;
        int wave = battle is null ? 0 : Math.Clamp(battle.model.wave + 1, 0, Math.Max(waveCount, 0));
        var waves = string.Format(CultureInfo.InvariantCulture, LocWrapper.GetTranslation(view.wavesReachedTerm), wave);
        view.UpdateView(aState, waves, _rewards, levelStats);
        if (view.wavesText is not null) LocalizedText.Show(view.wavesText, view.wavesReachedTerm, wave);
        return this;
    }

    public void Show(bool instant)
    {
        TimeScaleWrapper.StopTime();
        _collecting = false;
        AddHandlers();
        view.Show(instant);
        if (view.currencyBar is { } bar)
        {
            bar.gameObject.SetActive(true);
            GameWallet.SetCurrencyVariables(bar.currencyVariables);
        }
        view.EnableButtons(true);
        if (view.get2UiButton is not null) view.get2UiButton.IsLoading = !AdWrapper.IsReady;
        _gameManager.CallEventDeleteSavedGame();
        StatsWrapper.Track(TrackId.DebriefingOpened);

        long currencies = 0;
        foreach (var r in _rewards)
            if (r.currency is CurrencyNameEnum.Money or CurrencyNameEnum.Gems) currencies += r.count;
        if (currencies != 0) return;
        // nothing to collect: the screen closes at once and grants nothing
        RunCloseHandler();
        Hide(false);
    }

    public void Hide(bool instant)
    {
        StatsWrapper.Track(TrackId.DebriefingClosed);
        TimeScaleWrapper.ResumeTime();
        RemoveHandlers();
        view.Hide(instant);
        RunCloseHandler();
    }

    public void Destroy()
    {
        if (_view is not null) EngineObject.Destroy(_view.gameObject);
        _view = null;
    }

    /// <summary>The continue button: the rewards as rolled.</summary>
    public void Continue() => CollectRewards(1);

    /// <summary>The doubled-reward button: through a rewarded advertisement, else (not ready, or closed without reward) single.</summary>
    public void GetDoubled()
    {
        if (_collecting) return;
        bool shown = RewardedAd.Show(TrackId.reward_get2.ToString(), () =>
        {
            var levels = _levelLibrary ?? Settings.Get<LevelLibrary>();
            StatsWrapper.Track(TrackId.rvGetX2, "Level", string.Format(CultureInfo.InvariantCulture, "{0}", levels?.displaylevel ?? 0));
            CollectRewards(2);
        }, () => CollectRewards(1));
        if (!shown) CollectRewards(1);
    }

    /// <summary>Grants every reward multiplied by <paramref name="multiplier"/>, currencies with coin flights, then closes.</summary>
    public void CollectRewards(int multiplier)
    {
        if (_collecting || !isVisible) return;
        _collecting = true;
        view.EnableButtons(false);
        if (multiplier != 1) view.ShowRewardsMultiplied(multiplier);
        float delay = 0f;
        int flying = 0, landed = 0;
        var flights = new List<(CurrencyNameEnum currency, float delay, long amount)>();
        foreach (var reward in _rewards)
        {
            switch (reward.levelRewardType)
            {
                case LevelRewardType.Currency:
                    long amount = (long)reward.count * multiplier;
                    if (amount == 0) break;
                    float at = delay;
                    delay += view.currencSpawnDelay;
                    if (reward.currency is CurrencyNameEnum.Money or CurrencyNameEnum.Gems) flights.Add((reward.currency, at, amount));
                    break;
                case LevelRewardType.PromoScore:
                    int scores = reward.count * multiplier;
                    Debug.Log(string.Format(CultureInfo.InvariantCulture, "CollectRewards: promoCodeScores = {0}", scores));
                    var promo = Settings.Require<PromoSettings>();
                    promo.AddScores(scores);
                    break;
                default:
                    foreach (var (hero, points) in reward.heroExp) hero.AddExperience(points * multiplier);
                    break;
            }
        }
        if (flights.Count == 0)
        {
            Close();
            return;
        }
        flying = flights.Count;
        foreach (var (currency, at, amount) in flights)
            CollectCurrency(currency, at, amount, () =>
            {
                if (++landed < flying) return;
                CloseAfterFlights();
            });
    }

    // ---------- collecting ----------

    /// <summary>One coin flight after its delay; the waits are routines of the view, so they follow its frames whoever started them.</summary>
    private void CollectCurrency(CurrencyNameEnum currency, float delay, long amount, Action completed) =>
        view.StartRoutine(CollectCurrencyRoutine(currency, delay, amount, completed));

    private IEnumerator CollectCurrencyRoutine(CurrencyNameEnum currency, float delay, long amount, Action completed)
    {
        if (delay > 0f) yield return new WaitForSecondsRealtime(delay);
        var world = view.GetCurrencyPosition(currency);
        var ui = _cameraController.uiCamera;
        var screen = ui.IsAlive() ? ui!.WorldToScreenPoint(world) : world;
        int denomination = currency == CurrencyNameEnum.Money ? MONEY_DENOMINATION_CONTROL : GOLD_DENOMINATION;
        long coins = amount / denomination;
        if (coins == 0) coins = 1;
        GameWallet.CollectCurrency(currency, amount, (int)Math.Min(coins, int.MaxValue), new Vector2(screen.X, screen.Y), completed);
    }

    private void CloseAfterFlights() => view.StartRoutine(CloseAfterFlightsRoutine());

    private IEnumerator CloseAfterFlightsRoutine()
    {
        yield return new WaitForSecondsRealtime(CloseAfterLastCoin);
        GameWallet.StopCollectAnimation();
        Close();
    }

    private async void Close()
    {
        bool sent;
        try
        {
            // A server that does not answer must not hold the player here: the requests go on without the screen.
            var send = SendPromoEvent();
            var bound = EngineTask.Delay(PromoWaitSeconds, ignoreTimeScale: true);
            if (await Task.WhenAny(send, bound) == send) sent = await send;
            else
            {
                Debug.LogWarning(string.Create(CultureInfo.InvariantCulture, $"The promo service did not answer within {PromoWaitSeconds} s; closing the debriefing without waiting"));
                sent = false;
            }
        }
        catch (Exception e)
        {
            // the screen must close whatever the promo service did
            Debug.LogException(e);
            sent = false;
        }
        if (!sent) Debug.LogError("Send promo code event failed.");
        RunCloseHandler();
        Hide(false);
        _collecting = false;
    }

    // ---------- promo event ----------

    /// <summary>Registers the promo event and fetches a code when no code is held and the current task is complete.</summary>
    public async Task<bool> SendPromoEvent()
    {
        var promo = Settings.Get<PromoSettings>();
        if (PromoCodeService.hasCode || promo is null || !promo.IsTaskCompleted || !promo.IsCanCollectScores) return true;
        try
        {
            Debug.Log("Start Send Promo RegisterEvent");
            await PromoCodeService.RegisterEvent();
            await PromoCodeService.GetPromoCode();
            PromoCodeService.DebugClearCode();
            Debug.Log("RegisterEvent sent successfully");
            TrackKey();
            TrackDailyKey();
            return true;
        }
        catch (Exception e)
        {
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "Error while PromoCodeService request e = {0} inner = {1}", e.Message, e.InnerException));
            return false;
        }
    }

    private static void TrackKey()
    {
        int rv = PlayerPrefs.GetInt(AdRewarded.RV_COUNTER_KEY, 0);
        int lvl = PlayerPrefs.GetInt(LevelCounterKey, 0);
        var json = string.Format(CultureInfo.InvariantCulture, "{{\"n{0}\":{{\"rv{1}\":\"{2}\"}}}}", PromoCodeService.promoCodesCount, rv, lvl);
        StatsWrapper.Track(TrackId.PromoKeyReceived, json);
    }

    /// <summary>Days since the first start and the keys counted today, sent as <c>PromoKeyDaily</c>.</summary>
    public static void TrackDailyKey()
    {
        int lvl = PlayerPrefs.GetInt(LevelCounterKey, 0);
        var today = DateTime.Today;
        long days = 0;
        if (TimeSpent.TryUnpackDate(PlayerPrefs.GetString(TimeSpent.FirstStartDayKey, ""), out var first))
            days = (long)(today - first.Date).TotalDays;
        int keys = 0;
        var todayText = TimeSpent.PackLocalDate(today);
        if (TimeSpent.TryUnpackDate(PlayerPrefs.GetString(LastTakeDayKey, todayText), out var last))
        {
            keys = (long)(today - last.Date).TotalDays != 0 ? 1 : PlayerPrefs.GetInt(DailyKeyCounterKey, 0) + 1;
            PlayerPrefs.SetInt(DailyKeyCounterKey, keys);
            PlayerPrefs.SetString(LastTakeDayKey, todayText);
        }
        var json = string.Format(CultureInfo.InvariantCulture, "{{\"d{0}\":{{\"k{1}\":\"{2}\"}}}}", days, keys, lvl);
        StatsWrapper.Track(TrackId.PromoKeyDaily, json);
        PlayerPrefs.Save();
    }

    // ---------- handlers ----------

    private void AddHandlers()
    {
        RemoveHandlers();
        view.EventContinue += Continue;
        view.EventGet2 += GetDoubled;
    }

    private void RemoveHandlers()
    {
        if (_view is null) return;
        _view.EventContinue -= Continue;
        _view.EventGet2 -= GetDoubled;
    }

    private void RunCloseHandler()
    {
        var close = _closeHandler;
        _closeHandler = null;
        close?.Invoke();
    }
}
