using Engine;
using Engine.Tasks;
using Vantrel;
using Vantrel.UI;

namespace Kestrova;

/// <summary>
/// Owns the player's energy: the starting amount, the cap from the base upgrades, a fixed gain every second
/// while the round is in battle, every change other parts announce, and the energy bar with its charges text.
/// </summary>
public sealed class BattleEnergy : BattlePart
{
    private BattleSettings.BattleEnergySettings _energySettings = null!;
    private InGameController? _inGameController;
    private int _maxEnergy;
    // a pooled timer a second, not a routine; preparing the round again makes the pending tick a stale one
    private int _regenerationRun;
    private Action<int>? _regenerate;

    public int maxEnergy => _maxEnergy;

    protected override void Awake()
    {
        base.Awake();
        var settings = Settings.Require<BattleSettings>();
        _energySettings = settings.energySettings;
        _inGameController = Menu.Get<InGameController>();
    }

    protected override void OnEnable()
    {
        _battleMaster.EventPrepare += PrepareHandler;
        _battleMaster.EventChangeEnergy += ChangeEnergy;
    }

    protected override void OnDisable()
    {
        _battleMaster.EventPrepare -= PrepareHandler;
        _battleMaster.EventChangeEnergy -= ChangeEnergy;
    }

    public void PrepareHandler()
    {
        var baseStats = Settings.Require<BaseStatsData>();
        _battleMaster.model.energy = _energySettings.initialEnergy;
        _maxEnergy = baseStats.GetParamValue<int>(BaseUpgradeParamName.MaxEnergy);
        UpdateUI(true, false);
        // one regeneration per battle, however often the round is prepared
        _regenerationRun++;
        if (_battleMaster.model.state != RoundState.Finished) EngineTask.After(1f, this, false, _regenerate ??= Regenerate, _regenerationRun);
    }

    public void ChangeEnergy(int value) => ChangeEnergyInner(value, value > 0);

    /// <summary>Adds the change, capped at the maximum; spenders check the price first, so no lower bound applies.</summary>
    public void ChangeEnergyInner(int value, bool shakeEnergyBar)
    {
        var model = _battleMaster.model;
        model.energy = Math.Min(model.energy + value, _maxEnergy);
        UpdateUI(false, shakeEnergyBar);
    }

    public void UpdateUI(bool instant, bool shakeEnergyBar)
    {
        if (_inGameController is null) return;
        _inGameController.SetEnergy(_battleMaster.model.energy, _maxEnergy, KeptChargesText(_battleMaster.model.energy, _maxEnergy, _energySettings.boostPrice), instant);
        if (shakeEnergyBar) _inGameController.ShakeEnergy();
    }

    // the texts of every count of boosts up to the most held, made when that changes: a regeneration tick formats nothing
    private string[] _chargesTexts = [];
    private int _chargesTextsOf = -1, _chargesTextsPrice;

    private string KeptChargesText(int energy, int maxEnergy, int boostPrice)
    {
        if (boostPrice <= 0) return ChargesText(energy, maxEnergy, boostPrice);
        int charges = energy / boostPrice, most = maxEnergy / boostPrice;
        if (most is < 0 or > 10_000 || (uint)charges > (uint)most) return ChargesText(energy, maxEnergy, boostPrice);
        if (_chargesTextsOf != maxEnergy || _chargesTextsPrice != boostPrice)
        {
            _chargesTexts = new string[most + 1];
            for (int i = 0; i < _chargesTexts.Length; i++) _chargesTexts[i] = ChargesText(i * boostPrice, maxEnergy, boostPrice);
            _chargesTextsOf = maxEnergy;
            _chargesTextsPrice = boostPrice;
        }
        return _chargesTexts[charges];
    }

    /// <summary>"{boosts paid for}/{most boosts held}"; 0/0 when boosts cost nothing.</summary>
    public static string ChargesText(int energy, int maxEnergy, int boostPrice) =>
        boostPrice == 0 ? "0/0" : string.Format(LocWrapper.numberFormat, "{0}/{1}", energy / boostPrice, maxEnergy / boostPrice);

    private void Regenerate(int run)
    {
        if (run != _regenerationRun) return;
        if (_battleMaster.model.state == RoundState.Battle) ChangeEnergyInner(_energySettings.regenInSecond, false);
        if (_battleMaster.model.state != RoundState.Finished) EngineTask.After(1f, this, false, _regenerate!, run);
    }
}
