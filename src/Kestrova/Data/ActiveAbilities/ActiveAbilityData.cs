using Engine;

namespace Kestrova;

/// <summary>A hero's active ability: its id (also the key of its texts), icon and head-up display cooldown.</summary>
public class ActiveAbilityData : DataAsset
{
    public string abilityId = "";
    public Sprite? icon;
    /// <summary>Seconds of the ability button's cooldown.</summary>
    public float timerDuration;
}
