using Engine;
using Quorvale.Inject;

namespace Kestrova;

/// <summary>Shows the speed-boost widget when the battle starts and switches the boost off when it ends.</summary>
public sealed class TimeBoosterActivator : Component
{
    [Inject] private BattleMaster _battleMaster = null!;
    private TimeBoostMaster _timeBoosterMaster = null!;

    protected override void Awake()
    {
        QorInject.InjectMono(this);
        _timeBoosterMaster = GetComponent<TimeBoostMaster>() ?? throw new NullReferenceException("TimeBoosterActivator: no TimeBoostMaster on " + gameObject.name);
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

    public void OnBattleStart() => _timeBoosterMaster.CallEventShowTimer();

    public void OnBattleEnd(BattleCompleteState result) => _timeBoosterMaster.CallEventStopTimer();
}
