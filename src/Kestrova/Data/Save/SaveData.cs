using System.Numerics;
using System.Text.Json.Serialization;

namespace Kestrova;

/// <summary>
/// The mid-battle snapshot: round values, buildings, the head-up display's ability buttons, the living units and
/// the card pick. Its JSON members are its fields, by name and in this order; every member must be present.
/// </summary>
[Serializable]
public sealed class SaveData
{
    [JsonRequired] public int baseHealth;
    [JsonRequired] public int energy;
    [JsonRequired] public int experience;
    [JsonRequired] public int prevExperienceLevel;
    [JsonRequired] public int maxExperience;
    [JsonRequired] public int experienceLevel;
    /// <summary>The current wave index, -1 before the first wave.</summary>
    [JsonRequired] public int wave;
    /// <summary>The unspent spawn budget of the current wave.</summary>
    [JsonRequired] public int waveHealth;
    /// <summary>The placed buildings, in the round's building order.</summary>
    [JsonRequired] public List<BuildingSaveData> buildings = new();
    /// <summary>The head-up display's ability buttons, in display order.</summary>
    [JsonRequired] public List<ActiveAbilitiesSaveData> activeAbilities = new();
    /// <summary>The living units: every player unit, then every enemy.</summary>
    [JsonRequired] public List<UnitSaveData> units = new();
    [JsonRequired] public List<string>? drawCards;
    [JsonRequired] public List<string>? lastCards;
    [JsonRequired] public List<string>? showedCards;
    [JsonRequired] public List<string>? deck;
    [JsonRequired] public bool isCardsSelectVisible;
    /// <summary>The selected hero ability, null when none.</summary>
    [JsonRequired] public string? activeAbilityId;
    /// <summary>Active-ability points per hero id.</summary>
    [JsonRequired] public Dictionary<string, int>? activeAbilityPoints;
    [JsonRequired] public int takeAllCount;
    [JsonRequired] public int rerollCount;
}

/// <summary>One placed building: the hero, the city slot it stands on, its production timer and its cards.</summary>
[Serializable]
public sealed class BuildingSaveData
{
    [JsonRequired] public string buildingId = "";
    /// <summary>The index of the city slot the building stands on.</summary>
    [JsonRequired] public int slotIndex;
    [JsonRequired] public float timer;
    /// <summary>The asset names of the cards applied to the building, in application order.</summary>
    [JsonRequired] public List<string> cards = new();

    public BuildingSaveData() { }

    public BuildingSaveData(string aBuildingId, int aSlotIndex, float aTimer, List<string> aCards)
    {
        buildingId = aBuildingId;
        slotIndex = aSlotIndex;
        timer = aTimer;
        cards = aCards;
    }
}

/// <summary>One ability button of the head-up display: the ability and the seconds left on its cooldown.</summary>
[Serializable]
public sealed class ActiveAbilitiesSaveData
{
    [JsonRequired] public string abilityId = "";
    [JsonRequired] public float timer;

    public ActiveAbilitiesSaveData() { }

    public ActiveAbilitiesSaveData(string aAbilityId, float aTimer)
    {
        abilityId = aAbilityId;
        timer = aTimer;
    }
}

/// <summary>One living unit: its kind, its place and its health (kept for the record; a restore gives fresh health).</summary>
[Serializable]
public sealed class UnitSaveData
{
    [JsonRequired] public string unitId = "";
    [JsonRequired] public VectorSaveData posData = new();
    [JsonRequired] public int health;

    public UnitSaveData() { }

    public UnitSaveData(string aUnitId, float aX, float aY, float aZ, int aHealth)
    {
        unitId = aUnitId;
        posData = new VectorSaveData(aX, aY, aZ);
        health = aHealth;
    }

    public Vector3 GetPosition() => new(posData.x, posData.y, posData.z);
}

[Serializable]
public sealed class VectorSaveData
{
    [JsonRequired] public float x;
    [JsonRequired] public float y;
    [JsonRequired] public float z;

    public VectorSaveData() { }

    public VectorSaveData(float aX, float aY, float aZ)
    {
        x = aX;
        y = aY;
        z = aZ;
    }
}
