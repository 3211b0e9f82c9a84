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
        _propArrays = new (string key, string value)[KeptPropArrays + 1][];
        for (int n = 0; n <= KeptPropArrays; n++) _propArrays[n] = new (string key, string value)[n];
        EventNames<BattleCompleteState>.Prepare();
        _afterResultDelay = AfterResultDelay;
    }

    protected override void OnEnable() => _battleMaster.EventFinish += FinishHandler;

    protected override void OnDisable() => _battleMaster.EventFinish -= FinishHandler;

    public void FinishHandler(BattleCompleteState result)
    {
        // a fault here is logged, as the finish's own task logged it, and leaves the battle's event to its other listeners
        try { Finish(result); }
        catch (Exception e) when (e is not OutOfMemoryException) { Debug.LogException(e); }
    }

    private Action<int>? _afterResultDelay;

    private void Finish(BattleCompleteState result)
    {
        _result = result;
        SendAnalistics(result);
        Menu.Get<InGameController>()?.Hide(false);
        // the pause before the debriefing runs on a pooled timer, due where an awaited wait would resume
        switch (result)
        {
            case BattleCompleteState.Win:
                ShowUnitsWinAnimation();
                EngineTask.After(debriefingWinDelay, this, false, _afterResultDelay!, (int)result);
                return;
            case BattleCompleteState.Lose:
                EngineTask.After(debriefingLoseDelay, this, false, _afterResultDelay!, (int)result);
                return;
            case BattleCompleteState.Exit:
            case BattleCompleteState.None:
                OpenDebriefing(result);
                return;
            default:
                throw new ArgumentOutOfRangeException("state", result, "not a battle result");
        }
    }

    private void AfterResultDelay(int state)
    {
        var result = (BattleCompleteState)state;
        _soundManager.PlayAudioClip(result == BattleCompleteState.Win ? WinSound : LoseSound, 1f, false);
        OpenDebriefing(result);
    }

    private void OpenDebriefing(BattleCompleteState result)
    {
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

    // the finish's event properties, filled anew for each event: an array of each length the events need is kept
    private readonly List<(string key, string value)> _props = new(KeptPropArrays);
    private (string key, string value)[][] _propArrays = [];
    // arrays of up to this length are made with the battle, so the battle's last frame makes none
    private const int KeptPropArrays = 16;

    public void SendAnalistics(BattleCompleteState result)
    {
        var model = _battleMaster.model;
        var inv = CultureInfo.InvariantCulture;
        // small counts and level numbers are the runtime's kept texts; names are the enumeration's kept ones
        var level = _levelLibrary.displaylevel.ToString(inv);
        _props.Clear();
        _props.Add(("completeState", EventNames<BattleCompleteState>.Of(result)));
        _props.Add(("level", level));
        _props.Add(("isReplay", _levelLibrary.lastLevelIndex < _levelLibrary.levelsComplete ? "True" : "False"));
        if (result != BattleCompleteState.Win) _props.Add(("wave", (model.wave + 1).ToString(inv)));
        foreach (var b in model.buildings)
            _props.Add((b.model.data?.id ?? "", b.abilitiesRepository.abilities.Count.ToString(inv)));
        var id = result switch
        {
            BattleCompleteState.Win => TrackId.LevelCompleted,
            BattleCompleteState.Lose => TrackId.LevelFailed,
            _ => TrackId.LevelExit,
        };
        StatsWrapper.Track(id, PropsArray());
        var usage = _activeAbilityMaster.GetActiveAbilityUsage();
        foreach (var b in model.buildings)
        {
            _props.Clear();
            _props.Add(("unit_type", b.model.data?.characterData?.characterId ?? ""));
            _props.Add(("usage_level", level));
            _props.Add(("card_count", b.abilitiesRepository.abilities.Count.ToString(inv)));
            _props.Add(("ability_usage", usage));
            StatsWrapper.Track(TrackId.UnitUsage, PropsArray());
        }
    }

    // the kept array as long as the properties, holding them (the trackers read it before the call returns)
    private (string key, string value)[] PropsArray()
    {
        int n = _props.Count;
        if (_propArrays.Length <= n) Array.Resize(ref _propArrays, n + 4);
        var array = _propArrays[n] ??= new (string key, string value)[n];
        _props.CopyTo(array);
        return array;
    }

    public void ShowUnitsWinAnimation()
    {
        if (!string.IsNullOrEmpty(winBattleCry)) _soundManager.PlayAudioClip(winBattleCry, 1f, false);
        foreach (var unit in _battleMaster.model.playerUnits)
        {
            var model = unit.refs.model;
            if (model is null || unitWinScaleTween.duration <= 0f) continue;
            float delay = Rng.Range(0f, 0.5f);
            // on the unit's kept tween: the battle's last frame makes none
            if (unit.GetComponent<CharacterSpawn>() is { } spawn) spawn.Celebrate(model, unitWinScaleTween, delay);
            else model.DoMove(unitWinScaleTween.value, unitWinScaleTween).SetRelative().SetDelay(delay);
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
