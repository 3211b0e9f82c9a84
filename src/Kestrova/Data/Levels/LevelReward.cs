using System.ComponentModel.DataAnnotations;
using Engine;
using Vantrel;

namespace Kestrova;

/// <summary>What a level reward gives.</summary>
public enum LevelRewardType
{
    None = 0,
    Currency = 1,
    Experience = 2,
    PromoScore = 3,
}

/// <summary>One reward of a level for a full completion, as authored.</summary>
[Serializable]
public sealed class LevelReward
{
    public LevelRewardType levelRewardType;
    /// <summary>Meaningful for Currency rewards.</summary>
    public CurrencyNameEnum currency;
    [Range(0, int.MaxValue)] public int count;
}

/// <summary>
/// A reward rolled for one battle: the count is already scaled by the share of the level played, and an
/// Experience reward is spread point by point over the unlocked heroes.
/// </summary>
public sealed class LevelRewardRolled
{
    public LevelRewardType levelRewardType;
    public CurrencyNameEnum currency;
    [Range(0, int.MaxValue)] public int count;
    /// <summary>Experience points per hero, in the order heroes were first drawn (Experience rewards only).</summary>
    public readonly OrderedDictionary<BuildingData, int> heroExp = new();

    public LevelRewardRolled(LevelReward levelReward, float completedMod)
    {
        ArgumentNullException.ThrowIfNull(levelReward);
        levelRewardType = levelReward.levelRewardType;
        currency = levelReward.currency;
        count = (int)Math.Round(levelReward.count * completedMod);
        if (levelRewardType == LevelRewardType.Experience) SpreadExperience();
    }

    private void SpreadExperience()
    {
        if (count <= 0) return;
        var library = Settings.Require<BuildingLibrary>();
        var heroes = library.GetUnlockedBuildings();
        if (heroes.Length == 0)
        {
            Debug.LogWarning($"LevelRewardRolled: no hero is unlocked, so {count} experience points go to nobody.");
            return;
        }
        for (int i = 0; i < count; i++)
        {
            var hero = heroes[Rng.Range(0, heroes.Length)];
            heroExp[hero] = heroExp.TryGetValue(hero, out var had) ? had + 1 : 1;
        }
    }
}
