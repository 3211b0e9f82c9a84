namespace Kestrova;

/// <summary>A part of a unit: finds the unit hub on its own object once, when it is created.</summary>
public abstract class CharacterPart : Part<CharacterMaster>
{
    /// <summary>The hub, under the name the parts use for it.</summary>
    protected CharacterMaster _characterMaster => hub;
}
