using Engine;
using Engine.Tasks;
using Vantrel;
using Vantrel.UI;

namespace Kestrova;

/// <summary>
/// The automatic battle behind the head-up display's toggle: while it is on the game runs at its configured speed,
/// a random building is tapped for a production boost whenever the energy pays for one, and every card pick
/// chooses a card by itself after a short delay. The speed is asked of the time-scale owner under this feature's
/// name, so switching it off leaves the speed of whatever else is still on.
/// </summary>
public sealed class BattleAutoBattle : BattlePart
{
    /// <summary>The name under which automatic battle asks for its speed.</summary>
    public const string SpeedOwner = "AutoBattle";

    private BattleSettings _battleSettings = null!;
    private CardsController _cardsController = null!;

    protected override void Awake()
    {
        base.Awake();
        _battleSettings = Settings.Require<BattleSettings>();
        _cardsController = Screens.Require<CardsController>(this);
    }

    protected override void OnEnable()
    {
        _battleMaster.EventPrepare += PrepareHandler;
        _battleMaster.EventActivateAutoBattle += ActivateAutoBattle;
        _cardsController.EventShow += CardsSelectShown;
    }

    protected override void OnDisable()
    {
        _battleMaster.EventPrepare -= PrepareHandler;
        _battleMaster.EventActivateAutoBattle -= ActivateAutoBattle;
        _cardsController.EventShow -= CardsSelectShown;
        // the battle is gone: its speed must not outlive it in the lobby or the next battle
        TimeScaleWrapper.ReleaseDefaultScale(SpeedOwner, true);
    }

    public void PrepareHandler() => Menu.Get<InGameController>()?.ShowAutoBattleButton(_battleSettings.isAutoBattleEnabled);

    public void ActivateAutoBattle(bool value)
    {
        _battleMaster.model.autoBattleActive = value;
        if (value) TimeScaleWrapper.RequestDefaultScale(SpeedOwner, _battleSettings.autoBattleSettings.autoBattleSpeed, true);
        else TimeScaleWrapper.ReleaseDefaultScale(SpeedOwner, true);
    }

    /// <summary>The position of the offered card the configured mode takes.</summary>
    public int GetCardIndex() => _battleSettings.autoBattleSettings.autoBattleMode switch
    {
        BattleSettings.AutoBattleMode.Select1Card => 0,
        BattleSettings.AutoBattleMode.Select2Card => 1,
        BattleSettings.AutoBattleMode.Select3Card => 2,
        BattleSettings.AutoBattleMode.SelectRandomCard => Rng.Range(0, 3),
        var mode => throw new ArgumentOutOfRangeException(nameof(BattleSettings.AutoBattleSettings.autoBattleMode), mode, "no card position for this automatic-battle mode"),
    };

    /// <summary>At the end of every frame while it is on: a random building is tapped when the energy pays for a boost (the tap spends it).</summary>
    protected override void LateUpdate()
    {
        var model = _battleMaster.model;
        if (!model.autoBattleActive || model.energy < _battleSettings.energySettings.boostPrice) return;
        model.buildings.GetRandom()?.CallEventClick();
    }

    public void CardsSelectShown(int turn) => CardsSelectShownAsync().Forget();

    private async Task CardsSelectShownAsync()
    {
        if (!_battleMaster.model.autoBattleActive || _battleSettings.autoBattleSettings.autoBattleMode == BattleSettings.AutoBattleMode.None) return;
        if (await AwaitEx.Delay(_battleSettings.autoBattleSettings.cardSelectDelay, this)) return;
        if (!_cardsController.isVisible || !_cardsController.view.canSelectCard) return;
        int offered = _cardsController.showedCards.Count;
        if (offered == 0) return;
        // a draw of fewer than three cards: the mode's position falls back to the last card offered
        _cardsController.ForceSelectCard(Math.Min(GetCardIndex(), offered - 1));
    }
}
