using System.Globalization;
using System.Text.Json.Serialization;
using Engine;
using Vantrel;

namespace Kestrova;

/// <summary>
/// A hero's active ability: its id (also the key of its texts and of the saved selection), icon, head-up
/// display cooldown, named values, the aiming marker and the values that give the marker's radius.
/// </summary>
public class ActiveAbilityData : DataAsset
{
    public const string TermPrefix = "ActiveAbilities/";

    public string abilityId = "";
    [JsonConverter(typeof(SpritePathConverter))] public Sprite? icon;
    /// <summary>Seconds of the ability button's cooldown.</summary>
    public float timerDuration;
    public ActiveAbilityValue[] values = [];
    /// <summary>The aiming marker's template (an <see cref="ActiveAbilityTarget"/>); an ability without one cannot be aimed.</summary>
    public AssetReference targetPrefab = new();
    /// <summary>Aiming ignores the horizontal position and uses x = 0.</summary>
    public bool lockX;
    /// <summary>The aiming marker is scaled by a radius.</summary>
    public bool hasRadius;
    public ActiveAbilityValueName raidusValueName;
    public ActiveAbilityValueName raidusModValueName;

    [JsonIgnore] public string title => LocWrapper.GetTranslation(titleTerm);
    [JsonIgnore] public string titleTerm => TermPrefix + abilityId + "Title";
    [JsonIgnore] public string descriptionTerm => TermPrefix + abilityId + "Description";

    [JsonIgnore] public string description => LocWrapper.GetTranslation(descriptionTerm);

    public float GetValue(ActiveAbilityValueName valueName)
    {
        foreach (var v in values)
            if (v is not null && v.valueName == valueName) return v.value;
        throw new NullReferenceException(string.Format(CultureInfo.InvariantCulture, "Value with name {0} not found in values in ActiveAbilityData {1}", valueName, name));
    }
}
