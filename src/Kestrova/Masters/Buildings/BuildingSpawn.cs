using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Tasks;
using Quorvale.Inject;
using Vantrel;
using Vantrel.UI;

namespace Kestrova;

/// <summary>
/// Produces the hero's units: counts a timer down in game time while the round is in battle, makes a batch
/// when it runs out, halts at the unit cap and resumes when room is made; shows the progress bar and the max
/// panel, and adds the hero's ability button to the head-up display.
/// </summary>
public sealed class BuildingSpawn : BuildingPart
{
    public const string SpawnFeedbackId = "spawn";

    public AnimatedProgressBar? progressBar;
    public GameObject? progressBarContainer;
    public GameObject? maxTextPanel;

    [Inject] private FeedbackController _feedbackController = null!;
    [Inject] private BattleMaster _battleMaster = null!;
    [Inject] private GameManagerMaster _gameManager = null!;
    private BattleSettings _battleSettings = null!;
    private ActiveAbilitiyLibrary? _activeAbilitiyLibrary;
    private LevelLibrary _levelLibrary = null!;
    private InGameController? _inGameController;
    private int _unitsInSpawnCount;
    private int _unitIndex = 1;
    private Action<bool>? _unitDestroyHandler;
    private Action<bool>? _unitEnergyHandler;
    private Action<int> _makeUnitCall = null!;
    private Action<GameObject?, int> _unitMadeCall = null!;

    public float timer
    {
        get => _buildingMaster.model.spawnTimer;
        set => _buildingMaster.model.spawnTimer = value;
    }

    /// <summary>Units whose production started and has not ended yet.</summary>
    public int unitsInSpawnCount => _unitsInSpawnCount;

    protected override void Awake()
    {
        base.Awake();
        QorInject.InjectMono(this);
        _battleSettings = Settings.Require<BattleSettings>();
        _activeAbilitiyLibrary = Settings.Get<ActiveAbilitiyLibrary>();
        _levelLibrary = Settings.Require<LevelLibrary>();
        _inGameController = Menu.Get<InGameController>();
        _unitDestroyHandler = UnitDestroyHandler;
        _makeUnitCall = MakeUnit;
        _unitMadeCall = UnitMade;
        _unitEnergyHandler = _ => TryContinueSpawn();
        maxTextPanel?.SetActive(false);
        progressBarContainer?.SetActive(false);
    }

    protected override void OnEnable()
    {
        _buildingMaster.EventPrepare += PrepareBuilding;
        _buildingMaster.EventClick += CheckMaxUnits;
        _battleMaster.EventWaveFinished += WaveFinishedHandler;
        _battleMaster.EventStateChanged += StateChangedHandler;
        _battleMaster.EventFinish += FinishBattleHandler;
    }

    protected override void OnDisable()
    {
        _buildingMaster.EventPrepare -= PrepareBuilding;
        _buildingMaster.EventClick -= CheckMaxUnits;
        _battleMaster.EventWaveFinished -= WaveFinishedHandler;
        _battleMaster.EventStateChanged -= StateChangedHandler;
        _battleMaster.EventFinish -= FinishBattleHandler;
    }

    public void PrepareBuilding()
    {
        var model = _buildingMaster.model;
        model.spawnTimerSpeed = _battleSettings.energySettings.normalSpawnTimerSpeed;
        if (_battleMaster.model.state == RoundState.Finished) return;
        model.isSpawnActive = true;
        ShowSpawnProgress(true);
        var hero = model.data!;
        if (_gameManager.model.hasSaveGame)
        {
            _feedbackController.PlayAllFeedbacks(hero.feedbacks.GetFeedback(SpawnFeedbackId), Vector3.Zero);
            SpawnUnitByTimer();
        }
        var abilities = _activeAbilitiyLibrary;
        if (abilities is not null && _levelLibrary.levelIndex + 1 >= abilities.unlockLevel)
            _inGameController?.AddActiveAbility(abilities.GetAbilityByBuildingId(hero.id));
    }

    // hot in a battle: compiled optimised ahead, by the battle warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void Update()
    {
        var model = _buildingMaster.model;
        if (!model.isSpawnActive || model.isSpawnStopped || _battleMaster.model.state != RoundState.Battle) return;
        model.spawnTimer -= model.spawnTimerSpeed * Time.deltaTime;
        UpdateProgress();
        if (model.spawnTimer < 0f) SpawnUnitByTimer();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void UpdateProgress()
    {
        float cooldown = _buildingMaster.stats.GetStatCurentValue(BuildingUpgradeName.SpawnCooldown, 0f);
        progressBar?.SetValue(cooldown > 0f ? 1f - _buildingMaster.model.spawnTimer / cooldown : 1f);
    }

    public void SpawnUnitByTimer()
    {
        int count = _buildingMaster.stats.GetStatValue(BuildingUpgradeName.Production, 0);
        float delay = 0f;
        for (int k = 0; k < count; k++)
        {
            SpawnUnit(delay);
            delay += _battleSettings.unitSpawnInterval;
        }
        if (IsMaxUnits(true)) StopSpawn();
        StartSpawnTimer();
    }

    public void StartSpawnTimer()
    {
        if (IsMaxUnits(true)) StopSpawn();
        timer = _buildingMaster.stats.GetStatCurentValue(BuildingUpgradeName.SpawnCooldown, 0f);
    }

    /// <summary>
    /// Whether the hero's living and pending units reach Production × the hero's cap; without
    /// <paramref name="includeLastUnit"/> one pending unit (the one asking) is not counted.
    /// </summary>
    public bool IsMaxUnits(bool includeLastUnit)
    {
        var hero = _buildingMaster.model.data!;
        int alive = 0;
        var units = _battleMaster.model.playerUnits;
        for (int i = 0; i < units.Count; i++)
        {
            var u = units[i];
            if (u.IsAlive() && u.model.buildingData is { } b && b.id == hero.id) alive++;
        }
        int production = _buildingMaster.stats.GetStatValue(BuildingUpgradeName.Production, 0);
        return alive + _unitsInSpawnCount - (includeLastUnit ? 0 : 1) >= production * hero.unitsMaxCountMod;
    }

    /// <summary>One unit of the batch, on pooled timers and the loader's callback: counted pending from now until it stands or is dropped.</summary>
    private void SpawnUnit(float delay)
    {
        _unitsInSpawnCount++;
        // the first unit of a batch goes on at once, before the batch's later units are counted as pending; a later
        // one waits, bound to the building (gone by then, it is never made)
        if (delay > 0f) EngineTask.After(delay, this, false, _makeUnitCall);
        else
        {
            // as the timer's call would be: a fault is logged and the batch goes on
            try { MakeUnit(0); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    private void MakeUnit(int _)
    {
        var round = _battleMaster.model;
        if (round.state == RoundState.Pause)
        {
            _unitsInSpawnCount--;
            return;
        }
        if (IsMaxUnits(false))
        {
            StopSpawn();
            _unitsInSpawnCount--;
            return;
        }
        var hero = _buildingMaster.model.data!;
        var kind = hero.characterData ?? throw new NullReferenceException("characterData is null on building " + hero.name);
        AssetAddresses.InstantiateLater(kind.reference.address, _battleMaster.refs.playerUnitsContainer, _unitMadeCall);
    }

    private void UnitMade(GameObject? go, int _)
    {
        // no template to make it from: the reason is logged
        if (go is null)
        {
            _unitsInSpawnCount--;
            return;
        }
        var round = _battleMaster.model;
        if (IsDestroyed || round.state != RoundState.Battle)
        {
            _unitsInSpawnCount--;
            Destroy(go);
            return;
        }
        var hero = _buildingMaster.model.data!;
        var kind = hero.characterData!;
        go.name = NameOf(go.name, _unitIndex);
        _unitIndex++;
        var spawnPoint = _buildingMaster.refs.unitSpawnPoint ?? transform;
        go.transform.localPosition = spawnPoint.position;
        go.transform.localRotation = Quaternion.Identity;
        var unit = go.RequireUnit();
        unit.CallEventPrepare(kind, hero, false);
        unit.EventDestroy += _unitDestroyHandler;
        unit.EventTransformIntoEnergy += _unitEnergyHandler;
        foreach (var ability in _buildingMaster.abilitiesRepository.abilities) unit.CallEventAddAbility(ability);
        unit.CallEventStatsChanged();
        round.playerUnits.Add(unit);
        _unitsInSpawnCount--;
    }

    /// <summary>
    /// The unit's name with its number: made for the first spawn's name and the next dozen numbers at once, so that
    /// the spawns after it name their units without making strings.
    /// </summary>
    private string NameOf(string name, int index)
    {
        if (!string.Equals(_namesOf, name, StringComparison.Ordinal))
        {
            _namesOf = name;
            _names.Clear();
            _namesFrom = index;
            for (int i = 0; i < NamesAhead; i++) _names.Add(string.Format(CultureInfo.InvariantCulture, "{0}_{1}", name, index + i));
        }
        int k = index - _namesFrom;
        return k >= 0 && k < _names.Count ? _names[k] : string.Format(CultureInfo.InvariantCulture, "{0}_{1}", name, index);
    }

    private const int NamesAhead = 32;
    private string? _namesOf;
    private int _namesFrom;
    private readonly List<string> _names = new(NamesAhead);

    private void UnitDestroyHandler(bool playFeedback) => TryContinueSpawn();

    public void StopSpawn()
    {
        if (_buildingMaster.model.isSpawnStopped) return;
        _buildingMaster.model.isSpawnStopped = true;
        ShowMaxUnitsText(true);
    }

    public void ContinueSpawn()
    {
        if (!_buildingMaster.model.isSpawnStopped) return;
        _buildingMaster.model.isSpawnStopped = false;
        ShowMaxUnitsText(false);
    }

    public void TryContinueSpawn()
    {
        if (_buildingMaster.model.isSpawnStopped && !IsMaxUnits(true) && _battleMaster.model.state == RoundState.Battle) ContinueSpawn();
    }

    public void CheckMaxUnits() => TryContinueSpawn();

    public void ShowMaxUnitsText(bool value)
    {
        maxTextPanel?.SetActive(value);
        progressBar?.gameObject.SetActive(!value);
    }

    public void ShowSpawnProgress(bool value)
    {
        if (progressBarContainer is null || progressBarContainer.activeSelf == value) return;
        progressBarContainer.SetActive(value);
    }

    private void WaveFinishedHandler() => ShowSpawnProgress(false);

    private void StateChangedHandler()
    {
        if (_battleMaster.model.state != RoundState.Battle) return;
        ShowSpawnProgress(true);
        TryContinueSpawn();
    }

    private void FinishBattleHandler(BattleCompleteState result) => ShowSpawnProgress(false);
}
