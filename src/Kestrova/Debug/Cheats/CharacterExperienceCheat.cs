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
        var library = Settings.Require<BuildingLibrary>();
        foreach (var hero in library.buildings)
            hero?.AddExperience(experience);
    }
}
#endif
