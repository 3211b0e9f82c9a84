using Engine;
using Quorvale.Inject;
using Vantrel;

namespace Kestrova;

/// <summary>
/// Decides frame by frame whether the unit waits, walks or attacks: a state machine over the unit's own copies
/// of the idle, move and attack states. The states raise the hub's move and attack events; the attack
/// sequence sends the brain back to idle. A dead unit, or a finished battle, leaves the brain inert.
/// </summary>
public sealed class CharacterBrain : ScriptableStateMachine<CharacterBrain>, IPrepareAtBuild
{
    public CharacterMaster characterMaster = null!;
    [Inject] public BattleMaster battleMaster = null!;

    protected override void Awake()
    {
        base.Awake();
        QorInject.InjectMono(this);
        characterMaster = this.RequireHub<CharacterMaster>();
    }

    private readonly Action<bool> _deactivateBrainCall;
    private readonly Action _activateBrainCall;
    private readonly Action<Type> _changeAIStateCall;
    private readonly Action<BattleCompleteState> _finishBattleHandlerCall;

    // the handlers the unit's events call, made with the unit rather than at each subscription
    public CharacterBrain()
    {
        _deactivateBrainCall = DeactivateBrain;
        _activateBrainCall = ActivateBrain;
        _changeAIStateCall = ChangeAIState;
        _finishBattleHandlerCall = FinishBattleHandler;
    }

    /// <summary>The unit's copies of its states, made when it is built rather than when it wakes in the fight.</summary>
    public void PrepareAtBuild() => CopyStates();

    protected override void OnEnable()
    {
        characterMaster.EventDestroy += _deactivateBrainCall;
        characterMaster.EventPrepared += _activateBrainCall;
        characterMaster.EventChangeAIState += _changeAIStateCall;
        battleMaster.EventFinish += _finishBattleHandlerCall;
    }

    protected override void OnDisable()
    {
        characterMaster.EventDestroy -= _deactivateBrainCall;
        characterMaster.EventPrepared -= _activateBrainCall;
        characterMaster.EventChangeAIState -= _changeAIStateCall;
        if (battleMaster.IsAlive()) battleMaster.EventFinish -= _finishBattleHandlerCall;
    }

    private void ActivateBrain()
    {
        if (battleMaster.model.state == RoundState.Finished || states.Count == 0) return;
        SetState(states[0].GetType());
        isActive = true;
    }

    private void ChangeAIState(Type state)
    {
        if (isActive) SetState(state);
    }

    private void DeactivateBrain(bool playFeedback) => Stop();

    private void FinishBattleHandler(BattleCompleteState result) => Stop();

    private void Stop()
    {
        SetState(null);
        isActive = false;
    }
}
