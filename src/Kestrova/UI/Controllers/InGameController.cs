using System.Numerics;
using Engine;
using Engine.UI;
using Kestrova;
using Quorvale.Inject;

namespace Vantrel.UI;

/// <summary>
/// The battle's head-up display. The battle drives it through setters (wave, level, countdown, base health,
/// energy, experience, ability buttons); it turns the player's taps into calls on the battle hub, the settings
/// window, the exit dialog and <see cref="EventActivateAbility"/>.
/// </summary>
public class InGameController : ViewController<InGameView>, IController, IEnergyBarTarget
{
    public const string ViewName = "InGameView";
    public const string ExitTitleTerm = "Battle/ExitTitle";
    public const string ExitDescriptionTerm = "Battle/ExitDescription";
    public const string ExitButtonTerm = "Battle/ExitButton";
    public const string StayButtonTerm = "Battle/StayButton";

    /// <summary>After any ability button click: the clicked ability, or none when the selection was cancelled.</summary>
    public event Action<ActiveAbilityData?>? EventActivateAbility;

    [Inject] private Game _game = null!;
    [Inject] private GameManagerMaster _gameManager = null!;
    [Inject] private CameraController _cameraController = null!;
    private ActiveAbilitiyLibrary? _activeAbilitiyLibrary;

    /// <summary>True while the display is Visible or Showing.</summary>
    public bool isVisible => _view.IsAlive() && (_view!.IsVisible || _view.IsShowing);

    // what the battle last told the display
    public string waveText { get; private set; } = "";
    public string levelText { get; private set; } = "";
    public string timerText { get; private set; } = "";
    public string debugTimerText { get; private set; } = "";
    public bool isDebugTimerShown { get; private set; }
    public bool isInfoPanelShown { get; private set; }
    public bool isProgressGroupShown { get; private set; }
    public bool isMeteorButtonShown { get; private set; }
    public bool isAutoBattleButtonShown { get; private set; }
    public float experienceProgress { get; private set; }
    public int baseHealth { get; private set; }
    public int baseMaxHealth { get; private set; }
    public int energy { get; private set; }
    public int maxEnergy { get; private set; }
    public string energyText { get; private set; } = "";
    public int energyShakeCount { get; private set; }
    public Vector3 progressGroupWorldPosition { get; private set; }
    public Sprite? activeAbilityIcon { get; private set; }

    public void Create()
    {
        QorInject.Inject(this);
        _view = ControllerViews.Create<InGameView>(_game, ViewName);
        _view.HideView(true);
    }

    public void Init() => _activeAbilitiyLibrary = Settings.Get<ActiveAbilitiyLibrary>();

    /// <summary>Shown at every battle start: the ability buttons of an earlier battle go, the offers start again.</summary>
    public void Show(bool instant)
    {
        AddHandlers();
        var levels = Settings.Get<LevelLibrary>();
        view.tutorialTextContainer?.SetActive(levels is not null && levels.levelIndex < 2);
        activeAbilityIcon = null;
        view.Show(instant);
        // the screen hides in the battle's last frame
        view.PrepareHide();
    }

    public void Hide(bool instant)
    {
        RemoveHandlers();
        view.Hide(instant);
    }

    public void Destroy()
    {
        if (_view is not null) EngineObject.Destroy(_view.gameObject);
        _view = null;
    }

    // ---------- setters the battle calls ----------

    public InGameController ShowInfoPanel(bool value)
    {
        isInfoPanelShown = value;
        view.infoPanel?.SetActive(value);
        return this;
    }

    public const string WaveFormatTerm = "Battle/WaveFormat";

    public InGameController SetWave(int wave, int waveCount)
    {
        (_shownWave, _shownWaveCount) = (wave, waveCount);
        waveText = WaveText(wave, waveCount);
        // the label follows the language through a kept composer of the same text
        if (view.waveText is not null) LocalizedText.Show(view.waveText, _composeWave ??= ComposeWave);
        return this;
    }

    /// <summary>
    /// Writes, while the battle loads, the wave counter of each of its waves in the current language: a wave's end then
    /// formats nothing in its frame.
    /// </summary>
    public void PrepareWaveTexts(int waveCount)
    {
        for (int wave = 0; wave <= waveCount + 1; wave++) WaveText(wave, waveCount);
        _composeWave ??= ComposeWave;
    }

    private string ComposeWave() => WaveText(_shownWave, _shownWaveCount);

    private int _shownWave, _shownWaveCount;
    private Func<string>? _composeWave;
    // the counters written, by wave, for one format, number format and wave count (a language change writes them again)
    private string?[] _waveTexts = [];
    private string? _waveFormat;
    private System.Globalization.NumberFormatInfo? _waveNumbers;
    private int _waveTextsCount = -1;

    /// <summary>The term's format filled with the wave and the count, as <see cref="LocText.Format(string, object?, object?)"/> writes it.</summary>
    private string WaveText(int wave, int waveCount)
    {
        var format = LocWrapper.GetTranslation(WaveFormatTerm);
        var numbers = LocWrapper.numberFormat;
        if (!ReferenceEquals(format, _waveFormat) || !ReferenceEquals(numbers, _waveNumbers) || waveCount != _waveTextsCount)
        {
            (_waveFormat, _waveNumbers, _waveTextsCount) = (format, numbers, waveCount);
            _waveTexts = waveCount >= 0 ? new string?[waveCount + 2] : [];
        }
        if ((uint)wave >= (uint)_waveTexts.Length) return string.Format(numbers, format, wave, waveCount);
        return _waveTexts[wave] ??= string.Format(numbers, format, wave, waveCount);
    }

    public InGameController SetLevelNumber(int levelNumber)
    {
        levelText = LocText.Format("Battle/LevelFormat", levelNumber);
        if (view.battleNumberText is not null) LocalizedText.Show(view.battleNumberText, "Battle/LevelFormat", levelNumber);
        return this;
    }

    public InGameController SetTimer(string timeRemains)
    {
        timerText = timeRemains;
        if (view.timerText is not null) view.timerText.text = timeRemains;
        return this;
    }

    public void ShowDebugTimer(bool value)
    {
        isDebugTimerShown = value;
        view.debugTimerText?.gameObject.SetActive(value);
    }

    public InGameController SetDebugTimer(string aTimerText)
    {
        debugTimerText = aTimerText;
        if (view.debugTimerText is not null) view.debugTimerText.text = aTimerText;
        return this;
    }

    /// <summary>The experience bar's fill, 0 to 1.</summary>
    public InGameController SetExperience(float progress, bool instant)
    {
        experienceProgress = progress;
        view.progressBar?.SetValue(progress, instant);
        return this;
    }

    public InGameController ShowProgressGroup(bool value, bool instant)
    {
        isProgressGroupShown = value;
        view.ShowProgressGroup(value, instant);
        return this;
    }

    public InGameController SetProgressGroupPosition(Vector3 worldPosition)
    {
        progressGroupWorldPosition = worldPosition;
        var canvas = _game.canvas ?? throw new InvalidOperationException("InGameController: the main canvas is not set");
        var camera = _cameraController.mainCamera ?? Camera.main;
        if (camera is null) return this;
        view.SetProgressGroupPosition(worldPosition.WorldToCanvasPosition(canvas, camera));
        return this;
    }

    public InGameController SetBaseHealth(int curValue, int maxValue, bool instant)
    {
        baseHealth = curValue;
        baseMaxHealth = maxValue;
        view.healthBar?.SetValue(curValue, maxValue, instant);
        view.healhtButton?.CheckConditions();
        return this;
    }

    public InGameController SetEnergy(int curValue, int maxValue, string text, bool instant)
    {
        energy = curValue;
        maxEnergy = maxValue;
        energyText = text;
        var bar = view.energyBar;
        if (bar is not null)
        {
            bar.SetValue(curValue, maxValue, instant);
            if (bar.progressText is not null) bar.progressText.text = text;
        }
        view.energyButton?.CheckConditions();
        return this;
    }

    public InGameController ShakeEnergy()
    {
        energyShakeCount++;
        view.ShakeEnergy();
        return this;
    }

    /// <summary>Where the energy bar's centre lies in the battle world, for the trails of units turned into energy.</summary>
    public Vector3 GetEnegryBarPosition()
    {
        var bar = view.energyBar ?? throw new InvalidOperationException("InGameView has no energyBar set");
        var camera = _cameraController.mainCamera ?? Camera.main ?? throw new NullReferenceException("Camera is null.");
        return ((RectTransform)bar.transform).GetWorldPosition(camera, _cameraController.uiCamera);
    }

    public RectTransform GetExperienceBar() =>
        (RectTransform)(view.progressBar ?? throw new InvalidOperationException("InGameView has no progressBar set")).transform;

    public TimeBoostWidget GetTimeBoostWidget() => view.timeBoostWidget ?? throw new InvalidOperationException("InGameView has no timeBoostWidget set");

    public void ShowMeteorButton(bool value)
    {
        isMeteorButtonShown = value;
        view.meteorButton?.gameObject.SetActive(value);
    }

    public void SetActiveAbilityIcon(Sprite? icon)
    {
        activeAbilityIcon = icon;
        if (view.activeAbilityIconImage is not { } image) return;
        image.transform.parent?.gameObject.SetActive(true);
        image.sprite = icon;
    }

    public void ShowAutoBattleButton(bool value)
    {
        isAutoBattleButtonShown = value;
        view.autoBattleToggle?.transform.parent?.gameObject.SetActive(value);
    }

    /// <summary>The first Ready ability button, or none.</summary>
    public ActiveAbilityButton? GetActiveAbility()
    {
        foreach (var b in view.activeAbilityButtons)
            if (b.IsReady()) return b;
        return null;
    }

    /// <summary>A hero's ability button, charging from 0 of the catalogue's points.</summary>
    public void AddActiveAbility(ActiveAbilityData ability)
    {
        ArgumentNullException.ThrowIfNull(ability);
        view.AddActiveAbility(ability);
        SetActiveAbilityProgress(ability, 0, Library.pointsToActivate);
    }

    /// <summary>A saved battle's ability button: its points from this battle's ability hub, its cooldown from the snapshot.</summary>
    public void AddActiveAbility(string abilityId, float timer)
    {
        var library = Library;
        var data = GetAbility(library, abilityId);
        var buildingId = GetAbilityBuildingId(library, abilityId);
        var abilities = _gameManager.GetMaster<ActiveAbilityMaster>();
        int points = abilities is not null && abilities.model.points.TryGetValue(buildingId, out var p) ? p : 0;
        var button = view.AddActiveAbility(data);
        if (points < library.pointsToActivate) button.SetProgress(points, library.pointsToActivate);
        else button.SetReady();
        button.SetTimer(timer);
    }

    public void SetReadyActiveAbility(ActiveAbilityData ability) => view.FindButton(ability)?.SetReady();

    public void StartCooldownActiveAbility(ActiveAbilityData ability) => view.FindButton(ability)?.StartCooldown();

    public void SetActiveAbilityProgress(ActiveAbilityData ability, int upgradesCount, int upgradesToActivate) =>
        view.FindButton(ability)?.SetProgress(upgradesCount, upgradesToActivate);

    /// <summary>Every ability button in order with the seconds left on its cooldown (0 when none runs).</summary>
    public (string abilityId, float timer)[] GetActiveAbilitiesSaveData()
    {
        var buttons = view.activeAbilityButtons;
        var result = new (string, float)[buttons.Count];
        for (int i = 0; i < buttons.Count; i++) result[i] = (buttons[i].abilityData?.abilityId ?? "", buttons[i].GetTimerTime());
        return result;
    }

    // ---------- the player's taps ----------

    private void AddHandlers()
    {
        RemoveHandlers();
        var h = _handlers ??= new Handlers(this);
        view.EventSettings += h.settings;
        view.EventLobby += h.lobby;
        view.EventFireMeteor += h.fireMeteor;
        view.EventRestoreHealth += h.restoreHealth;
        view.EventRestoreEnergy += h.restoreEnergy;
        view.EventAutoBattle += h.autoBattle;
        view.EventActiveAbilityClick += h.activeAbilityClick;
    }

    private void RemoveHandlers()
    {
        if (_view is null || _handlers is not { } h) return;
        _view.EventSettings -= h.settings;
        _view.EventLobby -= h.lobby;
        _view.EventFireMeteor -= h.fireMeteor;
        _view.EventRestoreHealth -= h.restoreHealth;
        _view.EventRestoreEnergy -= h.restoreEnergy;
        _view.EventAutoBattle -= h.autoBattle;
        _view.EventActiveAbilityClick -= h.activeAbilityClick;
    }

    // made once: the screen shows and hides every battle
    private Handlers? _handlers;

    private sealed class Handlers(InGameController c)
    {
        public readonly Action settings = c.SettingsHandler, lobby = c.LobbyHandler, fireMeteor = c.FireMeteorHandler,
            restoreHealth = c.RestoreHealthHandler, restoreEnergy = c.RestoreEnergyHandler;
        public readonly Action<bool> autoBattle = c.AutoBattleHandler;
        public readonly Action<ActiveAbilityData?> activeAbilityClick = c.ActiveAbilityClickHandler;
    }

    private void SettingsHandler() => Menu.Get<SettingsController>()?.Show(false);

    /// <summary>The exit button: game time stops and the dialog asks whether to leave the battle.</summary>
    private void LobbyHandler()
    {
        TimeScaleWrapper.StopTime();
        var dialog = Menu.Get<DialogController>() ?? throw new NullReferenceException("InGameController: the dialog controller is not created (Menu)");
        dialog.SetLayout(DialogLayotName.Description)
            .SetTitleText(LocWrapper.GetTranslation(ExitTitleTerm))
            .SetDescription(LocWrapper.GetTranslation(ExitDescriptionTerm))
            .SetButton(LocWrapper.GetTranslation(ExitButtonTerm), MoveToLobby)
            .SetButton(LocWrapper.GetTranslation(StayButtonTerm), ReturnToBattle)
            .SetOnClose(ReturnToBattle)
            .ShowCloseButton(false)
            .Show(false);
    }

    /// <summary>The exit dialog's "Exit": hides the display and an open card pick, then ends the battle as Exit.</summary>
    public void MoveToLobby()
    {
        Hide(false);
        Menu.Get<BattleTextController>()?.HideAllText();
        var cards = Menu.Get<CardsController>();
        if (cards is { isVisible: true }) cards.Hide(false);
        var battle = _gameManager.GetMaster<BattleMaster>()
            ?? throw new NullReferenceException("InGameController: no battle is running to leave");
        battle.CallEventFinish(BattleCompleteState.Exit);
    }

    /// <summary>
    /// "Stay" and the dialog's close: game time runs again. The close also follows "Exit", when the battle is
    /// already Finished and the debriefing holds time stopped; time then stays stopped until the debriefing closes.
    /// </summary>
    public void ReturnToBattle()
    {
        var battle = _gameManager.GetMaster<BattleMaster>();
        if (battle is not null && battle.model.state == RoundState.Finished) return;
        TimeScaleWrapper.ResumeTime();
    }

    private void FireMeteorHandler() => Battle.CallEventActivateMeteorRain();

    private void RestoreHealthHandler()
    {
        var stats = Settings.Require<BaseStatsData>();
        Battle.CallEventAddShieldToBase(stats.shieldDuration);
    }

    /// <summary>Fills the energy at once; the bar and the energy listeners see it at the energy part's next update.</summary>
    private void RestoreEnergyHandler()
    {
        var stats = Settings.Require<BaseStatsData>();
        Battle.model.energy = stats.GetParamValue<int>(BaseUpgradeParamName.MaxEnergy);
    }

    private void AutoBattleHandler(bool value) => Battle.CallEventActivateAutoBattle(value);

    private void ActiveAbilityClickHandler(ActiveAbilityData? data) => CallEventActivateAbility(data);

    /// <summary>An ability button's click: the ability to select, or none to cancel.</summary>
    public void CallEventActivateAbility(ActiveAbilityData? ability) => EventActivateAbility?.Invoke(ability);

    // ---------- lookups ----------

    private BattleMaster Battle => _gameManager.GetMaster<BattleMaster>()
        ?? throw new NullReferenceException("InGameController: no battle is running");

    private ActiveAbilitiyLibrary Library => _activeAbilitiyLibrary ??= Settings.Require<ActiveAbilitiyLibrary>();

    internal ActiveAbilitiyLibrary? library => _activeAbilitiyLibrary;

    private static ActiveAbilityData GetAbility(ActiveAbilitiyLibrary library, string abilityId)
    {
        foreach (var a in library.abilities)
            if (a.abilityData is { } d && d.abilityId == abilityId) return d;
        throw new NullReferenceException("Active ability  " + abilityId + " not found.");
    }

    private static string GetAbilityBuildingId(ActiveAbilitiyLibrary library, string abilityId)
    {
        foreach (var a in library.abilities)
            if (a.abilityData is { } d && d.abilityId == abilityId) return a.buildingId;
        throw new NullReferenceException("BuildingId for ability " + abilityId + " not found.");
    }
}
