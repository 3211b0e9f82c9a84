using System.ComponentModel.DataAnnotations;
using System.Text.Json.Serialization;
using Engine;
using Vantrel;

namespace Kestrova;

/// <summary>A unit kind: its id, texts, side, object template, weapon, base abilities, feedbacks and per-level stats.</summary>
public sealed class CharacterData : SaveableScriptable
{
    public string characterId = "";
    public string title = "";
    public string description = "";
    [JsonConverter(typeof(SpritePathConverter))] public Sprite? lobbySprite;
    public int size;
    /// <summary>The side: true for player units, false for enemies.</summary>
    public bool isPlayer;
    [JsonConverter(typeof(SpritePathConverter))] public Sprite? icon;
    /// <summary>Energy the player gets back when the unit leaves through the Destroy area or turns into energy.</summary>
    public int energyOnHide = 5;
    /// <summary>An enemy's cost in a wave's spawn budget.</summary>
    public int difficulty;
    /// <summary>The unit's object template, created by the spawners.</summary>
    public AssetReference reference = new();
    [Range(0d, double.MaxValue)] public float firstAttackDelay = 0.5f;
    public int rewardExperience;
    public AbilityData[] baseAbilities = [];
    [Required] public WeaponData? weaponData;
    [Required] public CharacterUpgradeData? upgradeData;
    /// <summary>Feedback effects by id; units use "damage" and "destroy".</summary>
    public FeedbackCollection feedbacks = new();

    public Feedback GetFeedback(string feedbackId) => feedbacks.GetFeedback(feedbackId);

    /// <summary>The unit kind's recipe of that id, or none.</summary>
    public Feedback? FindFeedback(string feedbackId) => feedbacks.FindFeedback(feedbackId);

    /// <summary>The Damage parameter at the current level as an int: an Int parameter as it is, a Float one rounded down.</summary>
    public int GetBaseDamage()
    {
        var data = upgradeData ?? throw new NullReferenceException($"upgradeData is null on character {name}");
        return data.IsValueEqualType(CharacterUpgradeName.Damage, UpgradeValueType.Int)
            ? data.GetValue<int>(CharacterUpgradeName.Damage)
            : (int)MathF.Floor(data.GetValue<float>(CharacterUpgradeName.Damage));
    }

    /// <summary>Sets the spawn cost to the Health parameter at the current level.</summary>
    public void UpdateDifficulty()
    {
        var data = upgradeData ?? throw new NullReferenceException($"upgradeData is null on character {name}");
        difficulty = data.GetValue<int>(CharacterUpgradeName.Health);
    }
}

/// <summary>The stat parameters of a unit kind and their values per level; raised with its hero's level.</summary>
public sealed class CharacterUpgradeData : BaseUpgradeData<CharacterUpgradeName>
{
}

/// <summary>The catalogue of unit kinds.</summary>
public sealed class CharacterLibrary : DataAsset
{
    public CharacterData[] characters = [];

    public CharacterData GetCharacter(string characterId)
    {
        foreach (var c in characters)
            if (c is not null && c.characterId == characterId) return c;
        throw new NullReferenceException("Character with id " + characterId + " not foud in CharacterLibrary.");
    }
}
