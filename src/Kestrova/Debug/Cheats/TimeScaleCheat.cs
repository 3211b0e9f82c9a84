#if DEBUG
using Engine;

namespace Vantrel;

/// <summary>Sets the default game speed; it takes effect the next time game time is resumed.</summary>
[ConsoleCommand("Cheats/Time Scale Cheat")]
public sealed class TimeScaleCheat : ConsoleCommand
{
    public float timeScale = 10f;

    public override void Execute() => TimeScaleWrapper.SetDefaultScale(timeScale, false);
}
#endif
