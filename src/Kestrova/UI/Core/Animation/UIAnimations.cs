/*
 * Stores ready-made view animations and looks them up by type, then category, then preset name.
 * The asset holds one database per animation type; each database is a list of categories, and each
 * category a list of named presets. Lookups go through the lists in order and take the first
 * match, so names are not forced to be unique here, and Get cannot reach a later category or
 * preset with the same name.
 */
using Engine;

namespace Kestrova.UI.Animation;

/// <summary>A named preset of one animation type.</summary>
[Serializable]
public sealed class UIAnimationData
{
    public const string DefaultPresetName = "Default";

    /// <summary>
    /// Starts as an undefined animation, which does not count as enabled until it is given a type.
    /// </summary>
    public UIAnimation Animation = new();
    public string Category = UIAnimationDatabase.DefaultCategoryName;
    public string Name = DefaultPresetName;
}

/// <summary>A category of presets.</summary>
[Serializable]
public sealed class UIAnimationDatabase
{
    public const string DefaultCategoryName = "Uncategorized";

    public string Name = DefaultCategoryName;
    public List<UIAnimationData> Presets = new();
}

/// <summary>The presets of one animation type, by category.</summary>
[Serializable]
public sealed class UIAnimationsDatabase
{
    public List<UIAnimationDatabase> Categories = new();

    /// <summary>
    /// Built anew on each read, in list order and with duplicates; changing the categories later
    /// does not alter a list already handed out.
    /// </summary>
    public IReadOnlyList<string> CategoryNames => Categories.Select(c => c.Name).ToList();

    /// <summary>
    /// An unknown category gives an empty list here, while Get throws for it.
    /// </summary>
    public IReadOnlyList<string> PresetNames(string category) =>
        Categories.FirstOrDefault(c => c.Name == category)?.Presets.Select(p => p.Name).ToList() ?? [];

    /// <exception cref="KeyNotFoundException">No preset of that category and name.</exception>
    public UIAnimationData Get(string category, string name) =>
        Categories.FirstOrDefault(c => c.Name == category)?.Presets.FirstOrDefault(p => p.Name == name)
        ?? throw new KeyNotFoundException($"UI animation preset {category}/{name} not found");
}

/// <summary>The library of view animation presets, a built-in resource at "UIAnimations/_UIAnimations".</summary>
public sealed class UIAnimations : DataAsset
{
    public const string UI_ANIMATIONS = "UIAnimations";
    public const string FileName = "_UIAnimations";

    public UIAnimationsDatabase Show = new();
    public UIAnimationsDatabase Hide = new();
    public UIAnimationsDatabase Loop = new();
    public UIAnimationsDatabase Punch = new();
    public UIAnimationsDatabase State = new();

    public static string ResourcePath => UI_ANIMATIONS + "/" + FileName;

    /// <exception cref="ArgumentOutOfRangeException">Undefined has no presets.</exception>
    public UIAnimationsDatabase Get(AnimationType type) => type switch
    {
        AnimationType.Show => Show,
        AnimationType.Hide => Hide,
        AnimationType.Loop => Loop,
        AnimationType.Punch => Punch,
        AnimationType.State => State,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "no UI animation presets for this type"),
    };
}
