using Engine;
using Vantrel.UI;

namespace Kestrova;

/// <summary>The hub of the game-speed boost: its data asset, the head-up display's widget, the settings and three events.</summary>
public sealed class TimeBoostMaster : Component
{
    public event Action? EventInitialized;
    public event Action? EventShowTimer;
    public event Action? EventStopBoost;

    public readonly TimeBoostRefs refs = new();
    public TimeBoostModel model { get; } = new();

    public sealed class TimeBoostRefs
    {
        public TimeBoostData? saveData;
    }

    public sealed class TimeBoostModel
    {
        public TimeBoostWidget? bar;
        public TimeBoostSettings? settings;
    }

    public void CallEventInitialized() => EventInitialized?.Invoke();

    public void CallEventShowTimer() => EventShowTimer?.Invoke();

    public void CallEventStopTimer() => EventStopBoost?.Invoke();
}
