#if DEBUG
using Engine;
using Kestrova;

namespace Vantrel;

/// <summary>Jumps to a level by its number as the player sees it (1 for the first) and unlocks the heroes up to it.</summary>
[ConsoleCommand("Cheats/Level Cheat")]
public sealed class LevelCheat : ConsoleCommand
{
    public int level;

    /// <exception cref="InvalidOperationException">A level below 1: the catalogue has no level before the first, so nothing changes.</exception>
    public override void Execute()
    {
        if (level < 1) throw new InvalidOperationException($"the level must be 1 or more (it is {level}): nothing was changed");
        var levels = Settings.Require<LevelLibrary>();
        levels.DebugUnlockLevel(level - 1);
        if (Settings.Get<BuildingLibrary>() is not { } heroes) return;
        foreach (var hero in heroes.buildings)
            if (hero is not null && hero.unlockLevel <= level - 1) hero.Unlock();
    }
}
#endif
