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
    // the countdown runs on a pooled timer, one tick a second; a stopped countdown's late tick sees another run
    private int _countdownRun, _timeLeft;
    private Action<int> _tick = null!;
    // after the last wave the win check runs on a pooled timer too, where the awaited second's wait resumed
    private Action<int> _winCheck = null!;
    private bool _isLastWaveStarted;

    protected override void Awake()
    {
        base.Awake();
        _tick = Tick;
        _winCheck = WinCheck;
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
            WinCheck(0);
            return;
        }
        UpdateWaveUI();
        int duration = model.data!.waves[model.wave].duration;
        if (duration <= 0)
        {
            _battleMaster.CallEventNextWave();
            return;
        }
        _timeLeft = duration;
        CountDown(++_countdownRun);
    }

    public void UpdateWaveUI() => _inGameController?.SetWave(_battleMaster.model.wave + 1, WaveCount);

    private void CountDown(int run)
    {
        if (_timeLeft <= 0)
        {
            _countdownRun++;
            _battleMaster.CallEventNextWave();
            return;
        }
        _inGameController?.SetTimer(FormatTime(_timeLeft));
        EngineTask.After(1f, this, false, _tick, run);
    }

    private void Tick(int run)
    {
        if (run != _countdownRun) return;
        _timeLeft--;
        _inGameController?.SetTimer(FormatTime(_timeLeft));
        CountDown(run);
    }

    /// <summary>Wins the battle when no enemy lives, else looks again a second of game time later (never once the part is gone).</summary>
    private void WinCheck(int _)
    {
        try
        {
            if (!AnyEnemyAlive())
            {
                _battleMaster.CallEventFinish(BattleCompleteState.Win);
                return;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // as the routine it replaces, a failing check ends the checks and is logged
            Debug.LogException(e);
            return;
        }
        EngineTask.After(1f, this, false, _winCheck);
    }

    private bool AnyEnemyAlive()
    {
        foreach (var e in _battleMaster.model.enemyUnits)
            if (!e.isDead) return true;
        return false;
    }

    private void StopCountdown() => _countdownRun++;

    /// <summary>"MM:SS" with whole minutes (at least two digits) and the seconds part; the first hour's texts are made once, together.</summary>
    public static string FormatTime(int seconds)
    {
        if ((uint)seconds >= KeptTimes) return Format(seconds);
        // made again for another number format (a change of language)
        var format = LocWrapper.numberFormat;
        if (s_times is null || !ReferenceEquals(s_timesFormat, format))
        {
            s_times = MakeTimes();
            s_timesFormat = format;
        }
        return s_times[seconds];
    }

    private const int KeptTimes = 3600;
    private static string[]? s_times;
    private static IFormatProvider? s_timesFormat;

    private static string[] MakeTimes()
    {
        var times = new string[KeptTimes];
        for (int i = 0; i < times.Length; i++) times[i] = Format(i);
        return times;
    }

    private static string Format(int seconds) => string.Format(LocWrapper.numberFormat, "{0:D2}:{1:D2}", seconds / 60, seconds % 60);
}
