#if DEBUG
using Engine;
using Kestrova;

namespace Vantrel;

/// <summary>Gives every hero of the catalogue the same amount of experience.</summary>
[ConsoleCommand("Cheats/Character Experience")]
public sealed class CharacterExperienceCheat : ConsoleCommand
{
    public int experience;

    public override void Execute()
    {
        var library = Settings.Get<BuildingLibrary>() ?? throw new InvalidOperationException("Character Experience: BuildingLibrary is not registered");
        foreach (var hero in library.buildings)
            hero?.AddExperience(experience);
    }
}
#endif
