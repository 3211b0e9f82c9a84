using Engine;
using Engine.Tasks;
using Vantrel;
using Vantrel.UI;

namespace Kestrova;

/// <summary>
/// Owns the wave counter: opens the head-up display at battle start, counts each wave's duration down, moves to
/// the next wave when the countdown ends or the spawner reports the wave spent, and after the last wave checks
/// once a second whether any enemy lives; when none does, the battle is won.
/// </summary>
public sealed class BattleWave : BattlePart
{
    private InGameController? _inGameController;
    private LevelLibrary _levelLibrary = null!;
    private Routine? _countdown;
    private bool _isLastWaveStarted;

    protected override void Awake()
    {
        base.Awake();
        _inGameController = Menu.Get<InGameController>();
        _levelLibrary = Settings.Require<LevelLibrary>();
    }

    protected override void OnEnable()
    {
        _battleMaster.EventStart += StartHandler;
        _battleMaster.EventNextWave += NextWaveHandler;
    }

    protected override void OnDisable()
    {
        _battleMaster.EventStart -= StartHandler;
        _battleMaster.EventNextWave -= NextWaveHandler;
    }

    private int WaveCount => _battleMaster.model.data?.waves.Length ?? 0;

    public void StartHandler()
    {
        var fence = _battleMaster.refs.cityFence;
        _inGameController?.ShowInfoPanel(true)
            .SetLevelNumber(_levelLibrary.displaylevel)
            .ShowProgressGroup(true, false)
            .SetProgressGroupPosition(fence is not null ? fence.transform.position : System.Numerics.Vector3.Zero)
            .Show(false);
        if (_battleMaster.model.wave == -1) _battleMaster.CallEventNextWave();
        else UpdateWaveUI();
    }

    public void NextWaveHandler()
    {
        if (_isLastWaveStarted) return;
        StopCountdown();
        var model = _battleMaster.model;
        model.wave++;
        if (model.wave >= WaveCount)
        {
            _isLastWaveStarted = true;
            this.StartRoutine(WinCheck);
            return;
        }
        UpdateWaveUI();
        int duration = model.data!.waves[model.wave].duration;
        if (duration <= 0)
        {
            _battleMaster.CallEventNextWave();
            return;
        }
        _countdown = this.StartRoutine(ct => Countdown(duration, ct));
    }

    public void UpdateWaveUI() => _inGameController?.SetWave(_battleMaster.model.wave + 1, WaveCount);

    private async Task Countdown(int timeLeft, CancellationToken ct)
    {
        while (true)
        {
            if (timeLeft <= 0)
            {
                _countdown = null;
                _battleMaster.CallEventNextWave();
                return;
            }
            _inGameController?.SetTimer(FormatTime(timeLeft));
            await EngineTask.Delay(1f, ct);
            timeLeft--;
            _inGameController?.SetTimer(FormatTime(timeLeft));
        }
    }

    private async Task WinCheck(CancellationToken ct)
    {
        while (true)
        {
            if (!AnyEnemyAlive())
            {
                _battleMaster.CallEventFinish(BattleCompleteState.Win);
                return;
            }
            await EngineTask.Delay(1f, ct);
        }
    }

    private bool AnyEnemyAlive()
    {
        foreach (var e in _battleMaster.model.enemyUnits)
            if (!e.isDead) return true;
        return false;
    }

    private void StopCountdown()
    {
        if (_countdown is { IsRunning: true }) _countdown.Stop();
        _countdown = null;
    }

    /// <summary>"MM:SS" with whole minutes (at least two digits) and the seconds part.</summary>
    public static string FormatTime(int seconds) => string.Format(LocWrapper.numberFormat, "{0:D2}:{1:D2}", seconds / 60, seconds % 60);
}
