using System.Text.Json.Serialization;
using Engine;
using Vantrel;

namespace Kestrova;

/// <summary>
/// A hero: the building that produces one unit kind, with the player's progress (collected experience and the
/// lock flag) kept in the preference store. Every change saves at once.
/// </summary>
public sealed class BuildingData : SaveableScriptable
{
    public string id = "";
    public string title = "";
    [JsonConverter(typeof(SpritePathConverter))] public Sprite? icon;
    [JsonConverter(typeof(SpritePathConverter))] public Sprite? unlockIcon;
    /// <summary>The number (from 1) of the first level at which the hero is available.</summary>
    public int unlockLevel;
    /// <summary>The hero may have at most Production × this many units alive.</summary>
    public int unitsMaxCountMod = 5;
    public CharacterData? characterData;
    /// <summary>The building's object template.</summary>
    public AssetReference reference = new();
    public BuildingBuffData[] buffs = [];
    public BuildingUpgradeData? upgradeData;
    /// <summary>"spawn" and "boost".</summary>
    public FeedbackCollection feedbacks = new();

    [SaveableField("experience")] private int _experience;
    [SaveableField("is_locked")] private bool _isLocked = true;

    public int experience => _experience;

    protected override void CheckLoadedValues() => _experience = InRange(_experience, 0, int.MaxValue, 0, "experience");
    public bool isLocked => _isLocked;

    private int Level => RequireUpgradeData().level;

    /// <summary>Heroes available from the first levels are unlocked as soon as they load.</summary>
    public override void Initialize()
    {
        if (unlockLevel >= 2) return;
        _isLocked = false;
        Save();
    }

    public void Unlock()
    {
        _isLocked = false;
        Save();
    }

    public void AddExperience(int amount)
    {
        _experience += amount;
        Save();
    }

    /// <summary>The experience needed to leave the current level; -1 without upgrade data.</summary>
    public int GetMaxExpOnCurrentLevel() => upgradeData is null ? -1 : upgradeData.GetValue<int>(BuildingUpgradeName.Experience);

    /// <summary>The hero's level-up: spends the experience needed and raises the hero and its unit kind together.</summary>
    public void Upgrade()
    {
        var data = RequireUpgradeData();
        int need = GetMaxExpOnCurrentLevel();
        // at the last level the level cannot rise, so the experience is kept rather than spent for nothing
        if (data.isMaxUpgrade)
        {
            Debug.LogError($"Can't upgrade {id}: it is at its last level {data.level}.");
            return;
        }
        if (_experience < need)
        {
            Debug.LogError($"Can't upgrade current exp = {_experience} for level need {need}.");
            return;
        }
        data.Upgrade();
        characterData?.upgradeData?.Upgrade();
        _experience -= need;
        Save();
    }

    public bool IsBuffLocked(int buffIndex) => BuffAt(buffIndex).IsLocked(Level);

    public bool IsBuffLocked(BuildingBuffData buff) => buff.IsLocked(Level);

    public bool IsBuffUnlockedOnThisLevel(int buffIndex) => BuffAt(buffIndex).unlockedOnLevel == Level;

    /// <summary>True when a card buff naming the card is still locked at the hero's level.</summary>
    public bool IsCanUseCardByBuff(string cardId)
    {
        int level = Level;
        foreach (var b in buffs)
            if (b is not null && b.buffType == HeroBuffType.Card && b.IsLocked(level) && b.cardData is not null && b.cardData.name == cardId)
                return true;
        return false;
    }

    /// <summary>The abilities of the Ability buffs unlocked at the hero's level, in buff order.</summary>
    public AbilityData[] GetPassiveAbilities()
    {
        var result = new List<AbilityData>();
        for (int i = 0; i < buffs.Length; i++)
            if (PassiveAbilityAt(i) is { } ability) result.Add(ability);
        return result.ToArray();
    }

    /// <summary>The ability the buff at <paramref name="index"/> gives the hero's units at its level, or null: a walk over the buffs that makes nothing.</summary>
    public AbilityData? PassiveAbilityAt(int index)
    {
        int level = Level;
        return buffs[index] is { buffType: HeroBuffType.Ability, abilityData: { } ability } b && b.unlockedOnLevel <= level ? ability : null;
    }

    private BuildingBuffData BuffAt(int index)
    {
        if (index < 0 || index >= buffs.Length) throw new NullReferenceException($"Buff with index {index} is out of range.");
        return buffs[index];
    }

    private BuildingUpgradeData RequireUpgradeData() =>
        upgradeData ?? throw new NullReferenceException($"upgradeData is null on building {name}");
}
