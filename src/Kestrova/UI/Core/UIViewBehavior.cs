using Kestrova.UI.Animation;

/// <summary>One behaviour of a view (show, hide or loop): its animation, whether it always runs at once, and its start and finish events.</summary>
[Serializable]
public sealed class UIViewBehavior
{
    public const bool DEFAULT_INSTANT_ANIMATION = false;
    public const bool DEFAULT_LOAD_SELECTED_PRESET_AT_RUNTIME = false;
    public const bool DEFAULT_AUTO_START_LOOP_ANIMATION = true;

    public event Action? OnFinished;
    public event Action? OnStart;

    public string PresetCategory = UIAnimationDatabase.DefaultCategoryName;
    public string PresetName = UIAnimationData.DefaultPresetName;
    /// <summary>When set, this behaviour always runs instantly.</summary>
    public bool InstantAnimation;
    /// <summary>Editing aid.</summary>
    public bool showDetailInfo;
    public UIAnimation Animation = null!;
    public bool AutoStartLoopAnimation;
    public bool LoadSelectedPresetAtRuntime;

    public UIViewBehavior(AnimationType animationType) => Reset(animationType);

    public void Reset(AnimationType animationType)
    {
        PresetCategory = UIAnimationDatabase.DefaultCategoryName;
        PresetName = UIAnimationData.DefaultPresetName;
        InstantAnimation = DEFAULT_INSTANT_ANIMATION;
        AutoStartLoopAnimation = DEFAULT_AUTO_START_LOOP_ANIMATION;
        LoadSelectedPresetAtRuntime = DEFAULT_LOAD_SELECTED_PRESET_AT_RUNTIME;
        Animation = new UIAnimation(animationType);
        OnFinished = null;
        OnStart = null;
    }

    public void CallOnStartEvent() => OnStart?.Invoke();

    public void CallOnFinishedEvent() => OnFinished?.Invoke();

    /// <summary>Replaces the animation by a copy of the preset named by <see cref="PresetCategory"/> and <see cref="PresetName"/>.</summary>
    public void LoadPreset(UIAnimations library)
    {
        var preset = library.Get(Animation.AnimationType).Get(PresetCategory, PresetName);
        Animation = preset.Animation.Copy();
    }

    public IReadOnlyList<string> GetPresetCategories(UIAnimations? library) =>
        library?.Get(Animation.AnimationType).CategoryNames ?? [];

    public IReadOnlyList<string> GetPresetNames(UIAnimations? library) =>
        library?.Get(Animation.AnimationType).PresetNames(PresetCategory) ?? [];
}
