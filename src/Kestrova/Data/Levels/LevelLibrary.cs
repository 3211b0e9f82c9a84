using System.Globalization;
using Engine;
using Vantrel;

namespace Kestrova;

/// <summary>
/// The level catalogue: levels grouped in seasons, the completed frontier, the selected level, the season
/// backgrounds and the seasons whose novelty badge was seen. A level index is a position in the flattened list
/// of every group's levels.
/// </summary>
public sealed class LevelLibrary : SaveableScriptable, ILevelProgress
{
    public enum Season
    {
        None = 0,
        Winter = 1,
        Spring = 2,
        Summer = 3,
        Fall = 4,
    }

    [Serializable]
    public sealed class LevelGroup
    {
        public Season season;
        public LevelData[] levels = [];
    }

    [Serializable]
    public sealed class SeasonBackground
    {
        public Season season;
        public AssetReference? lobbyBackgroundReference;
        public AssetReference? gameBackgroundReference;
    }

    public LevelGroup[] levelGroups = [];
    public string seasonTitleFormat = "Season {0}";
    public SeasonBackground[] seasonBackgrounds = [];

    [SaveableField("level_index")] private int _levelIndex;
    [SaveableField("last_level_index")] private int _lastLevelIndex;
    [SaveableField("season_notification_viewed")] private List<int> _seasonNotificationViewed = new();

    // the flattened list, rebuilt when the groups change (they are editor data, so in practice once)
    private LevelData[]? _flat;
    private LevelGroup[]? _flatOf;

    /// <summary>The selected level's number as shown to the player (index + 1).</summary>
    public int displaylevel => _lastLevelIndex + 1;

    /// <summary>The completed frontier: levels completed in order, also the index of the newest playable level.</summary>
    public int levelsComplete => _levelIndex;

    /// <summary>The completed frontier (the same value as <see cref="levelsComplete"/>).</summary>
    public int levelIndex => _levelIndex;

    /// <summary>The selected level's index; setting it saves the catalogue.</summary>
    public int lastLevelIndex
    {
        get => _lastLevelIndex;
        set
        {
            _lastLevelIndex = value;
            Save();
        }
    }

    /// <summary>The frontier runs from 0 to the level count (every level won), the selection over the levels, seasons over the groups.</summary>
    protected override void CheckLoadedValues()
    {
        int count = GetLevelsList().Length;
        _levelIndex = InRange(_levelIndex, 0, count, 0, "level_index");
        _lastLevelIndex = InRange(_lastLevelIndex, 0, Math.Max(0, count - 1), Math.Min(_levelIndex, Math.Max(0, count - 1)), "last_level_index");
        int seasons = levelGroups.Length;
        if (_seasonNotificationViewed.Exists(i => i < 0 || i >= seasons))
        {
            Debug.LogWarning($"Saved value \"{GetSaveName()}_season_notification_viewed\" names seasons outside 0..{seasons - 1}; they are dropped");
            _seasonNotificationViewed.RemoveAll(i => i < 0 || i >= seasons);
        }
    }

    public LevelData[] GetLevelsList()
    {
        if (_flat is null || !ReferenceEquals(_flatOf, levelGroups))
        {
            var list = new List<LevelData>();
            foreach (var g in levelGroups)
                if (g?.levels is not null) list.AddRange(g.levels);
            _flat = list.ToArray();
            _flatOf = levelGroups;
        }
        return _flat;
    }

    /// <summary>The levels whose first position in the flattened list is at most the frontier, in list order.</summary>
    public LevelData[] GetUnlockedLevels()
    {
        var all = GetLevelsList();
        var result = new List<LevelData>();
        for (int i = 0; i < all.Length; i++)
            if (Array.IndexOf(all, all[i]) <= _levelIndex) result.Add(all[i]);
        return result.ToArray();
    }

    /// <summary>The level at the index; outside the list a warning and the last level.</summary>
    public LevelData GetLevel(int levelIndex)
    {
        var all = GetLevelsList();
        if (all.Length == 0) throw new InvalidOperationException($"LevelLibrary {name} holds no level");
        if (levelIndex >= 0 && levelIndex < all.Length) return all[levelIndex];
        Debug.LogWarningFormat("Level {0} is out of levels range.", levelIndex);
        return all[^1];
    }

    /// <summary>The selected level.</summary>
    public LevelData GetCurrentLevel()
    {
        var all = GetLevelsList();
        if (_lastLevelIndex >= all.Length)
            throw new ArgumentOutOfRangeException(nameof(lastLevelIndex), _lastLevelIndex, string.Format(CultureInfo.InvariantCulture, "Can't find level with index {0}", _lastLevelIndex));
        if (_lastLevelIndex < 0) throw new IndexOutOfRangeException(string.Format(CultureInfo.InvariantCulture, "Can't find level with index {0}", _lastLevelIndex));
        return all[_lastLevelIndex];
    }

    /// <summary>After a win: the frontier moves up when the selected level was the frontier; the selection moves to the next level (clamped); saves.</summary>
    public void CompleteLevel()
    {
        if (_levelIndex == _lastLevelIndex) _levelIndex++;
        _lastLevelIndex = Math.Min(_lastLevelIndex + 1, GetLevelsList().Length - 1);
        Save();
    }

    public bool CanPlayLevel(int levelIndex) => levelIndex >= 0 && levelIndex < GetLevelsList().Length;

    public void DebugUnlockLevel(int level)
    {
        _levelIndex = level;
        _lastLevelIndex = Math.Min(level, GetLevelsList().Length - 1);
        Save();
    }

    /// <summary>The group holding the position: the first group with levels below 0, the last group past the end.</summary>
    public LevelGroup GetLevelGroup(int levelIndex)
    {
        if (levelGroups.Length == 0) throw new IndexOutOfRangeException($"LevelLibrary {name} has no level groups");
        if (levelIndex < 0)
        {
            foreach (var g in levelGroups)
                if (g?.levels is { Length: > 0 }) return g;
            return levelGroups[0];
        }
        int start = 0;
        foreach (var g in levelGroups)
        {
            int n = g?.levels?.Length ?? 0;
            if (levelIndex < start + n) return g!;
            start += n;
        }
        return levelGroups[^1];
    }

    public int GetGroupIndex(int levelIndex) => Array.IndexOf(levelGroups, GetLevelGroup(levelIndex));

    /// <summary>The position of <see cref="GetLevel"/>'s level within <see cref="GetLevelGroup"/>'s group; the group's last position when it is not there.</summary>
    public int GetLevelIndexInGroup(int levelIndex)
    {
        var group = GetLevelGroup(levelIndex);
        var level = GetLevel(levelIndex);
        int i = Array.IndexOf(group.levels, level);
        return i >= 0 ? i : group.levels.Length - 1;
    }

    public string GetSeasonName(Season groupSeason) => string.Format(LocWrapper.numberFormat, seasonTitleFormat, groupSeason.ToString());

    public AssetReference? GetSeasonBackground(Season season)
    {
        foreach (var b in seasonBackgrounds)
            if (b is not null && b.season == season) return b.lobbyBackgroundReference;
        return null;
    }

    /// <summary>The battle background of the season of the level's group, or none.</summary>
    public AssetReference? GetSeasonGameBackground(int levelIndex)
    {
        var season = GetLevelGroup(levelIndex).season;
        foreach (var b in seasonBackgrounds)
            if (b is not null && b.season == season) return b.gameBackgroundReference;
        return null;
    }

    public bool IsSeasonViewed(int seasonIndex) => _seasonNotificationViewed.Contains(seasonIndex);

    public void SetSeasonViewed(int seasonIndex)
    {
        _seasonNotificationViewed.Add(seasonIndex);
        Save();
    }

    /// <summary>The promo multiplier of a level (−1: the selected level): playing the newest level pays the most.</summary>
    public float GetLevelPromoMultiplier(int selectedLevel)
    {
        var promo = Settings.Require<PromoSettings>();
        int s = selectedLevel == -1 ? _lastLevelIndex : selectedLevel;
        int f = _levelIndex;
        if (s == f) return promo.currentLevelMultiplier;
        if (f == s + 1) return promo.prevLevelMultiplier;
        if (f == s + 2) return promo.prevPrevLevelMultiplier;
        return promo.defaultLevelMultiplier;
    }
}
