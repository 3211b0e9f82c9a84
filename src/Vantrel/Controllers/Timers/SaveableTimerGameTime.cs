using Engine;

namespace Vantrel;

/// <summary>
/// Named countdown timers on game time, in memory only: they stand still while game time is stopped and run
/// faster with the game speed.
/// </summary>
public sealed class SaveableTimerGameTime : NamedTimers<SaveableTimerGameTime, SaveableTimerGameTime.Timer>
{
    public sealed class Timer : INamedTimer
    {
        public bool isActive;
        public string name = "";
        /// <summary>Seconds still to run.</summary>
        public float leftTime;
        public float duration;
        public bool isLooped;

        string INamedTimer.timerName => name;
        bool INamedTimer.active { get => isActive; set => isActive = value; }
    }

    public sealed class ActiveTimers
    {
        public List<Timer> timers = new();
    }

    private readonly ActiveTimers _activeTimers = new();

    protected override List<Timer> timerList => _activeTimers.timers;

    /// <summary>Stops every timer of that name and starts a new one. A duration that is not above 0 is refused.</summary>
    public static void StartTimer(string timerName, float duration, bool isLooped) =>
        Start(timerName, duration, _ => new Timer { isActive = true, name = timerName, leftTime = duration, duration = duration, isLooped = isLooped });

    public static float GetTimeRemaining(string timerName) => Find(timerName)?.leftTime ?? 0f;

    protected override void Update()
    {
        var list = _activeTimers.timers;
        if (list.Count == 0) return;
        float dt = Time.deltaTime;
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var t = list[i];
            t.leftTime -= dt;
            RaiseUpdate(t.name, t.leftTime);
            if (t.leftTime > 0f) continue;
            RaiseComplete(t.name);
            if (t.isLooped) t.leftTime = t.duration;
            else Stop(t.name);
        }
        Sweep();
    }
}
