using System.Text.Json.Serialization;
using Engine;

namespace Kestrova;

/// <summary>Base of the checkers a unit polls every frame to learn that a conditional stat change may have changed.</summary>
public abstract class CheckerActionData : DataAsset
{
    [JsonIgnore] public BattleMaster? battleMaster;
    [JsonIgnore] public CharacterMaster? characterMaster;

    public CheckerActionData SetBattleMaster(BattleMaster? aBattleMaster)
    {
        battleMaster = aBattleMaster;
        return this;
    }

    public CheckerActionData SetCharacterMaster(CharacterMaster aCharacterMaster)
    {
        characterMaster = aCharacterMaster;
        return this;
    }

    public abstract bool IsStatsChanged();

    /// <summary>A per-unit copy with the same editor values and fresh run-time state.</summary>
    public virtual CheckerActionData Copy()
    {
        var copy = (CheckerActionData)MemberwiseClone();
        copy.battleMaster = null;
        copy.characterMaster = null;
        return copy;
    }
}
