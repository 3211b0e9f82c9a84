using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Kestrova;

/// <summary>
/// The boot scene's logo sequence: fades the logo panels in and out in turn, then loads the next scene
/// additively and unloads the boot scene (after fading the last logo out when it asks for that). The next scene
/// is built while the logos show, once the first of them stands fully shown, and held there (it starts, draws
/// and plays nothing) until the logos end, so its loading costs the player no wait of its own.
/// </summary>
public sealed class Boot : Component
{
    public const int BootBuildIndex = 0;

    public string nextSceneName = "";
    public LogoSettings[] logoSettings = [];

    private int _index = -1;
    private AsyncOperation? _load;

    /// <summary>Index of the logo being shown; -1 before the first.</summary>
    public int index => _index;

    [Serializable]
    public sealed class LogoSettings
    {
        public bool enabled = true;
        public CanvasGroup? canvasGroup;
        public float appearDuration;
        public Ease showEase = Ease.Unset;
        /// <summary>Seconds the logo stays fully visible before it fades out.</summary>
        public float showDuration;
        public float hideDuration;
        public Ease hideEase = Ease.Unset;
        /// <summary>The next logo starts when this one begins to fade out.</summary>
        public bool nextOnStartHide;
        /// <summary>The logo never fades out; the next one starts when its fade-in ends.</summary>
        public bool stayShown;
        /// <summary>Read on the last entry only: fade it out after the next scene has loaded.</summary>
        public bool hideOnSceneLoaded;
    }

    protected override void Start()
    {
        _index = -1;
        foreach (var logo in logoSettings)
            if (logo.canvasGroup is not null) logo.canvasGroup.alpha = 0f;
        ShowNext();
    }

    private void ShowNext()
    {
        do _index++;
        while (_index < logoSettings.Length && !logoSettings[_index].enabled);
        if (_index >= logoSettings.Length)
        {
            LoadNextScene();
            return;
        }
        var logo = logoSettings[_index];
        var group = logo.canvasGroup ?? throw new InvalidOperationException($"Boot: logo {_index} has no canvas group");
        var sequence = Tween.Sequence().SetTarget(group);
        sequence.Append(Fade(group, 1f, logo.appearDuration).SetEase(logo.showEase));
        // the logo stands still now: the build's long frame is not seen
        sequence.AppendCallback(LoadNextSceneHeld);
        if (!logo.stayShown)
        {
            sequence.AppendInterval(logo.showDuration);
            if (logo.nextOnStartHide) sequence.AppendCallback(ShowNext);
            sequence.Append(Fade(group, 0f, logo.hideDuration).SetEase(logo.hideEase));
        }
        if (!logo.nextOnStartHide || logo.stayShown) sequence.OnComplete(ShowNext);
    }

    /// <summary>Starts building the next scene, held until the logos end.</summary>
    private void LoadNextSceneHeld()
    {
        if (_load is not null) return;
        _load = SceneManager.LoadSceneAsync(nextSceneName, LoadSceneMode.Additive);
        _load.allowSceneStart = false;
    }

    private void LoadNextScene()
    {
        var load = _load ??= SceneManager.LoadSceneAsync(nextSceneName, LoadSceneMode.Additive);
        load.allowSceneStart = true;
        load.completed += _ =>
        {
            var last = logoSettings.Length > 0 ? logoSettings[^1] : null;
            if (last is not { hideOnSceneLoaded: true } || last.canvasGroup is null)
            {
                UnloadBoot();
                return;
            }
            Fade(last.canvasGroup, 0f, last.hideDuration)
                .SetDelay(last.showDuration)
                .SetEase(last.hideEase)
                .SetUpdate(true)
                .OnComplete(UnloadBoot);
        };
    }

    private static Tweener<float> Fade(CanvasGroup group, float to, float duration) =>
        Tween.To(() => group.alpha, a => group.alpha = a, to, duration).SetTarget(group);

    private static void UnloadBoot() => SceneManager.UnloadSceneAsync(BootBuildIndex);
}
