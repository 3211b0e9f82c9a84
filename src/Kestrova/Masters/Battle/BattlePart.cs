namespace Kestrova;

/// <summary>A part of the battle: finds the battle hub on its own object once, when it is created.</summary>
public abstract class BattlePart : Part<BattleMaster>
{
    /// <summary>The hub, under the name the parts use for it.</summary>
    protected BattleMaster _battleMaster => hub;
}
