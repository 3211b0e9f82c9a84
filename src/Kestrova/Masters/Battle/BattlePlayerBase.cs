using Engine;
using Engine.Tasks;
using Vantrel;
using Vantrel.UI;

namespace Kestrova;

/// <summary>
/// The city's health: set from the base upgrades, regenerated every second after a short pause that follows each
/// hit, shown on the health bar; the battle is lost when it reaches 0.
/// </summary>
public sealed class BattlePlayerBase : BattlePart
{
    private BaseStatsData _baseStatsData = null!;
    private InGameController? _inGameController;
    private int _healthRegen;
    private bool _isRegenActive;
    private bool _isRegenPaused;
    private Routine? _unpause;

    public bool isRegenPaused => _isRegenPaused;

    protected override void Awake()
    {
        base.Awake();
        _baseStatsData = Settings.Require<BaseStatsData>();
        _inGameController = Menu.Get<InGameController>();
    }

    protected override void OnEnable()
    {
        _battleMaster.EventPrepare += PrepareBattle;
        _battleMaster.EventStart += StartBattleHandler;
        _battleMaster.EventFinish += FinishBattleHandler;
        _battleMaster.EventDamagePlayerBase += DamageBaseHandler;
    }

    protected override void OnDisable()
    {
        _battleMaster.EventPrepare -= PrepareBattle;
        _battleMaster.EventStart -= StartBattleHandler;
        _battleMaster.EventFinish -= FinishBattleHandler;
        _battleMaster.EventDamagePlayerBase -= DamageBaseHandler;
    }

    public void PrepareBattle()
    {
        var model = _battleMaster.model;
        model.baseHealth = model.baseMaxHealth = _baseStatsData.GetParamValue<int>(BaseUpgradeParamName.BaseHealth);
        _healthRegen = _baseStatsData.GetParamValue<int>(BaseUpgradeParamName.BaseRegen);
        UpdateUI();
    }

    public void StartBattleHandler()
    {
        // a second start (a finished round still raises it) must not run a second regeneration
        if (_isRegenActive) return;
        _isRegenActive = true;
        this.StartRoutine(Regeneration);
    }

    public void FinishBattleHandler(BattleCompleteState result) => _isRegenActive = false;

    public void DamageBaseHandler(int value)
    {
        var model = _battleMaster.model;
        model.baseHealth -= value;
        if (model.baseHealth <= 0)
        {
            model.baseHealth = 0;
            _battleMaster.CallEventFinish(BattleCompleteState.Lose);
        }
        _isRegenPaused = true;
        if (_unpause is { IsRunning: true }) _unpause.Stop();
        _unpause = this.StartRoutine(Unpause);
        UpdateUI();
    }

    public void UpdateUI() => _inGameController?.SetBaseHealth(_battleMaster.model.baseHealth, _battleMaster.model.baseMaxHealth, false);

    private async Task Regeneration(CancellationToken ct)
    {
        var model = _battleMaster.model;
        while (_isRegenActive)
        {
            await EngineTask.Delay(1f, ct);
            if (!_isRegenActive) return;
            if (_isRegenPaused) continue;
            model.baseHealth = Math.Min(model.baseHealth + _healthRegen, model.baseMaxHealth);
            UpdateUI();
        }
    }

    private async Task Unpause(CancellationToken ct)
    {
        await EngineTask.Delay(Math.Max(0f, _baseStatsData.regenDelayAfterDamage), ct);
        _isRegenPaused = false;
    }
}
