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
    // the base is hit many times a second: the regeneration ticks and the pause's end are pooled timers, not
    // routines; a later hit makes the pending end of an earlier pause a stale one
    private int _hits;
    private Action<int> _regenerate = null!;
    private Action<int> _unpause = null!;

    public bool isRegenPaused => _isRegenPaused;

    protected override void Awake()
    {
        base.Awake();
        _baseStatsData = Settings.Require<BaseStatsData>();
        _inGameController = Menu.Get<InGameController>();
        _regenerate = Regenerate;
        _unpause = Unpause;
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
        EngineTask.After(1f, this, false, _regenerate);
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
        EngineTask.After(Math.Max(0f, _baseStatsData.regenDelayAfterDamage), this, false, _unpause, ++_hits);
        UpdateUI();
    }

    public void UpdateUI() => _inGameController?.SetBaseHealth(_battleMaster.model.baseHealth, _battleMaster.model.baseMaxHealth, false);

    /// <summary>A tick, a second after the last one, while the regeneration is on.</summary>
    private void Regenerate(int _)
    {
        if (!_isRegenActive) return;
        if (!_isRegenPaused)
        {
            var model = _battleMaster.model;
            model.baseHealth = Math.Min(model.baseHealth + _healthRegen, model.baseMaxHealth);
            UpdateUI();
        }
        if (_isRegenActive) EngineTask.After(1f, this, false, _regenerate);
    }

    /// <summary>The pause after hit <paramref name="hit"/> ends, unless a later hit started a new one.</summary>
    private void Unpause(int hit)
    {
        if (hit == _hits) _isRegenPaused = false;
    }
}
