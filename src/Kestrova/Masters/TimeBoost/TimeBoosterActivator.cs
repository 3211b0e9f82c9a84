using Engine;
using Quorvale.Inject;

namespace Kestrova;

/// <summary>Shows the speed-boost widget when the battle starts and switches the boost off when it ends.</summary>
public sealed class TimeBoosterActivator : Part<TimeBoostMaster>
{
    [Inject] private BattleMaster _battleMaster = null!;

    protected override void Awake()
    {
        QorInject.InjectMono(this);
        base.Awake();
    }

    protected override void OnEnable()
    {
        _battleMaster.EventStart += OnBattleStart;
        _battleMaster.EventFinish += OnBattleEnd;
    }

    protected override void OnDisable()
    {
        _battleMaster.EventStart -= OnBattleStart;
        _battleMaster.EventFinish -= OnBattleEnd;
    }

    public void OnBattleStart() => hub.CallEventShowTimer();

    public void OnBattleEnd(BattleCompleteState result) => hub.CallEventStopTimer();
}
