using System.Globalization;
using Engine;
using Vantrel.UI;

namespace Kestrova;

/// <summary>
/// The elapsed battle time on the head-up display, for debugging. It hides its text and switches itself off
/// when the battle is prepared, so no timer counts or shows; release builds never count it at all.
/// </summary>
public sealed class BattleDebugTimer : BattlePart
{
    private InGameController? _inGameController;
    private float _timer;
    private bool _isTimerActive;

    protected override void Awake()
    {
        base.Awake();
        _inGameController = Menu.Get<InGameController>();
    }

    protected override void OnEnable()
    {
        _battleMaster.EventPrepare += StartTimerHandler;
        _battleMaster.EventFinish += StopTimerHandler;
    }

    protected override void OnDisable()
    {
        _battleMaster.EventPrepare -= StartTimerHandler;
        _battleMaster.EventFinish -= StopTimerHandler;
    }

    public void StartTimerHandler()
    {
        _inGameController?.ShowDebugTimer(false);
        enabled = false;
    }

    public void StopTimerHandler(BattleCompleteState result) => _isTimerActive = false;

    protected override void Update()
    {
        if (!_isTimerActive || !Application.isDebugBuild) return;
        _timer += Time.deltaTime;
        UpdateUI();
    }

    public void UpdateUI() => _inGameController?.SetDebugTimer(TimeSpan.FromSeconds(_timer).ToString(@"mm\:ss", CultureInfo.InvariantCulture));
}
