namespace Kestrova;

/// <summary>A part of the active-ability hub's object: finds the hub there once, when it is created.</summary>
public abstract class ActiveAbilityPart : Part<ActiveAbilityMaster>
{
    /// <summary>The hub, under the name the parts use for it.</summary>
    protected ActiveAbilityMaster _activeAbilityMaster => hub;
}
