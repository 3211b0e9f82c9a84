using System.Globalization;
using Engine;
using Engine.Storage;
using Engine.Tasks;
using Engine.Tweening;
using Quorvale.Inject;
using Vantrel;
using Vantrel.Audio;
using Vantrel.UI;

namespace Kestrova;

/// <summary>
/// The end of a battle: reports the result, plays the victory move, rolls the rewards and opens the debriefing;
/// on a win unlocks heroes and advances the level catalogue. When the debriefing closes it presents a newly
/// unlocked hero, then paces offers and interstitials and returns to the lobby.
/// </summary>
public sealed class BattleFinish : BattlePart
{
    public const string WinSound = "player_win";
    public const string LoseSound = "player_lose";
    public const string FirstStartDayKey = "FirstStartDay";

    /// <summary>Seconds of game time before the debriefing after a win.</summary>
    public float debriefingWinDelay = 3f;
    /// <summary>Seconds of game time before the debriefing after a loss.</summary>
    public float debriefingLoseDelay = 1f;
    /// <summary>The victory move of each player unit: its value is the offset.</summary>
    public TweenSettings unitWinScaleTween = new(0.3f, new System.Numerics.Vector3(0f, 0.25f, 0f), Ease.OutQuad) { useLoop = true, loopsCount = 4, loopType = LoopType.Yoyo };
    public string winBattleCry = "";
    /// <summary>Above 0 (debug builds only): replaces the rolled promo score.</summary>
    public int debugPromoScores;

    [Inject] private CameraController _cameraController = null!;
    [Inject] private GameManagerMaster _gameManager = null!;
    [Inject] private AsyncPooler _asyncPooler = null!;
    [Inject] private SoundManager _soundManager = null!;
    [Inject] private ActiveAbilityMaster _activeAbilityMaster = null!;
    private DebriefingController _debriefingController = null!;
    private LevelLibrary _levelLibrary = null!;
    private BuildingLibrary _buildingLibrary = null!;
    private BuildingData? _unlockedBuilding;
    private BattleCompleteState _result;

    protected override void Awake()
    {
        base.Awake();
        QorInject.InjectMono(this);
        _debriefingController = Screens.Require<DebriefingController>(this);
        _levelLibrary = Settings.Require<LevelLibrary>();
        _buildingLibrary = Settings.Require<BuildingLibrary>();
    }

    protected override void OnEnable() => _battleMaster.EventFinish += FinishHandler;

    protected override void OnDisable() => _battleMaster.EventFinish -= FinishHandler;

    public void FinishHandler(BattleCompleteState result) => FinishAsync(result).Forget();

    private async Task FinishAsync(BattleCompleteState result)
    {
        _result = result;
        SendAnalistics(result);
        Menu.Get<InGameController>()?.Hide(false);
        switch (result)
        {
            case BattleCompleteState.Win:
                ShowUnitsWinAnimation();
                if (await AwaitEx.Delay(debriefingWinDelay, this)) return;
                _soundManager.PlayAudioClip(WinSound, 1f, false);
                break;
            case BattleCompleteState.Lose:
                if (await AwaitEx.Delay(debriefingLoseDelay, this)) return;
                _soundManager.PlayAudioClip(LoseSound, 1f, false);
                break;
            case BattleCompleteState.Exit:
            case BattleCompleteState.None:
                break;
            default:
                throw new ArgumentOutOfRangeException("state", result, "not a battle result");
        }
        _asyncPooler.ReturnAllToPool();
        var level = _battleMaster.model.data ?? throw new NullReferenceException("BattleFinish: the battle has no level data");
        var rewards = level.GetLevelRewards(result == BattleCompleteState.Win, _battleMaster.model.wave);
#if DEBUG
        if (debugPromoScores > 0)
            foreach (var r in rewards)
                if (r.levelRewardType == LevelRewardType.PromoScore)
                {
                    r.count = debugPromoScores;
                    break;
                }
#endif
        _debriefingController.SetOnClose(ShowNewUnitsPreview).SetRewards(result, rewards).Show(false);
        if (result == BattleCompleteState.Win)
        {
            _unlockedBuilding = null;
            TryUnlockHeroes();
            _levelLibrary.CompleteLevel();
        }
    }

    public void SendAnalistics(BattleCompleteState result)
    {
        var model = _battleMaster.model;
        var inv = CultureInfo.InvariantCulture;
        var props = new List<(string key, string value)>
        {
            ("completeState", result.ToString()),
            ("level", _levelLibrary.displaylevel.ToString(inv)),
            ("isReplay", _levelLibrary.lastLevelIndex < _levelLibrary.levelsComplete ? "True" : "False"),
        };
        if (result != BattleCompleteState.Win) props.Add(("wave", (model.wave + 1).ToString(inv)));
        foreach (var b in model.buildings)
            props.Add((b.model.data?.id ?? "", b.abilitiesRepository.abilities.Count.ToString(inv)));
        var id = result switch
        {
            BattleCompleteState.Win => TrackId.LevelCompleted,
            BattleCompleteState.Lose => TrackId.LevelFailed,
            _ => TrackId.LevelExit,
        };
        StatsWrapper.Track(id, props.ToArray());
        var usage = _activeAbilityMaster.GetActiveAbilityUsage();
        foreach (var b in model.buildings)
        {
            StatsWrapper.Track(TrackId.UnitUsage, new[]
            {
                ("unit_type", b.model.data?.characterData?.characterId ?? ""),
                ("usage_level", _levelLibrary.displaylevel.ToString(inv)),
                ("card_count", b.abilitiesRepository.abilities.Count.ToString(inv)),
                ("ability_usage", usage),
            });
        }
    }

    public void ShowUnitsWinAnimation()
    {
        if (!string.IsNullOrEmpty(winBattleCry)) _soundManager.PlayAudioClip(winBattleCry, 1f, false);
        foreach (var unit in _battleMaster.model.playerUnits)
        {
            var model = unit.refs.model;
            if (model is null || unitWinScaleTween.duration <= 0f) continue;
            model.DoMove(unitWinScaleTween.value, unitWinScaleTween).SetRelative().SetDelay(Rng.Range(0f, 0.5f));
        }
    }

    /// <summary>Unlocks every locked hero whose unlock level is at most the next level's number; the last of them is presented.</summary>
    public void TryUnlockHeroes()
    {
        int i = Array.IndexOf(_levelLibrary.GetLevelsList(), _battleMaster.model.data);
        foreach (var hero in _buildingLibrary.buildings)
        {
            if (hero is null || !hero.isLocked || hero.unlockLevel > i + 2) continue;
            hero.Unlock();
            _unlockedBuilding = hero;
        }
    }

    private void ShowNewUnitsPreview()
    {
        if (_result == BattleCompleteState.Win && _unlockedBuilding is not null)
        {
            var window = Screens.Require<CharacterUnlockController>(this);
            window.SetBuildingData(_unlockedBuilding).SetOnClose(GoToLobby).Show(false);
            return;
        }
        GoToLobby();
    }

    private void GoToLobby()
    {
        Tween.KillAll(complete: true);
        _cameraController.SwitchCamera(VirtualCameraName.None);
        ShowInterstitialAd();
    }

    private void ShowInterstitialAd()
    {
        var settings = Settings.Require<BattleSettings>();
        int threshold = settings.GetAdGamesCount();
        var box = SaveBoxLoader.Load();
        if (!box.isInterStarted)
        {
            box.battlesPlayed++;
            if (box.battlesPlayed < threshold)
            {
                _gameManager.CallEventLobby();
                SaveBoxLoader.Write(box);
                return;
            }
            box.isInterStarted = true;
            SaveBoxLoader.Write(box);
        }
        var store = Settings.Get<StoreLibrary>();
        var offers = new List<StoreProductData>();
        if (store is not null)
        {
            store.UpdateOffersState(OfferCheckPlaceName.BeforeInter);
            offers = store.GetOffersToShow(OfferCheckPlaceName.BeforeInter);
        }
        else Debug.LogWarning("ShowInterstitialAd: StoreLibrary is not registered, so no offer is shown before the interstitial.");
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "ShowInterstitialAd: threshold = {0} battlesPlayed = {1} isInterStarted = {2} offers = {3}",
            threshold, box.battlesPlayed, box.isInterStarted, offers.Count));
        var offerController = Menu.Get<OfferController>();
        if (offers.Count > 0 && offerController is not null)
        {
            offerController.Prepare(offers[0]).SetOnHide(TryShowInter).SetInstantHide().Show();
            return;
        }
        TryShowInter();
    }

    private void TryShowInter()
    {
        var inter = AdWrapper.isInitialized ? AdWrapper.interstitial : null;
        Debug.Log(inter is null ? "TryShowInter: the interstitial is missing" : string.Format(CultureInfo.InvariantCulture, "TryShowInter: interstitial ready = {0}", inter.IsReady));
        if (inter is not null && inter.IsReady)
        {
            int days = 0;
            if (TimeSpent.TryUnpackDate(PlayerPrefs.GetString(FirstStartDayKey, ""), out var first))
                days = (int)(DateTime.Today - first.Date).TotalDays;
            var json = "{\"" + _result + "\":{\"lvl" + _levelLibrary.displaylevel.ToString(CultureInfo.InvariantCulture) + "\":\"d" + days.ToString(CultureInfo.InvariantCulture) + "\"}}";
            inter.OnOpened(() => StatsWrapper.Track(TrackId.InterStarted, json))
                .OnClosed(() => StatsWrapper.Track(TrackId.InterCompleted, json))
                .Show(TrackId.InterCD);
        }
        _gameManager.CallEventLobby();
    }
}
