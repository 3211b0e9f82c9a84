/*
 * Keeps a row of icons, one per level of the season. InitSeason replaces the row, and
 * SetCurrentLevel then gives each icon its sprite from the level's position relative to the
 * current and last levels; it has to be called again after each InitSeason, since new icons start
 * with the template's look.
 */
using Engine;
using Engine.UI;
using Vantrel;

namespace Kestrova;

/// <summary>The season's title and its row of level icons: passed, current and locked.</summary>
public sealed class SeasonProgressElement : Component
{
    /// <summary>0 passed, 1 current, 2 locked.</summary>
    public Sprite?[] levelIcons = new Sprite?[3];
    public Text? titleText;
    public RectTransform? levelsContainer;
    public Prefab? levelTemplate;

    private readonly List<LevelProgressElement> _levelElements = new();

    public IReadOnlyList<LevelProgressElement> levelElements => _levelElements;

    public void InitSeason(string seasonName, int levelsCount)
    {
        if (titleText is not null) LocalizedText.ShowContent(titleText, seasonName);
        var container = levelsContainer ?? throw new InvalidOperationException($"SeasonProgressElement on {gameObject.name}: levelsContainer is not set");
        var template = levelTemplate ?? throw new InvalidOperationException($"SeasonProgressElement on {gameObject.name}: the level icon template is not set");
        container.DestroyChildren();
        _levelElements.Clear();
        // A count of 0 leaves the row empty, and SetCurrentLevel then does nothing.
        for (int i = 0; i < levelsCount; i++)
        {
            var element = template.Instantiate<LevelProgressElement>(container);
            element.gameObject.name = "Level " + (i + 1);
            _levelElements.Add(element);
        }
    }

    public void SetCurrentLevel(int currentLevel, int lastLevel)
    {
        for (int i = 0; i < _levelElements.Count; i++)
            if (_levelElements[i].icon is { } image) image.sprite = GetLevelIcon(i, currentLevel, lastLevel);
    }

    public Sprite? GetLevelIcon(int level, int currentLevel, int lastLevel)
    {
        // The current level is tested first, so it keeps its icon even beyond lastLevel. With
        // currentLevel 2 and lastLevel 4, levels 0, 1, 3 and 4 show as passed, 2 as current and 5
        // as locked.
        if (level == currentLevel) return Icon(1);
        return level > lastLevel ? Icon(2) : Icon(0);
    }

    private Sprite? Icon(int index) => index < levelIcons.Length ? levelIcons[index] : null;
}
