using Engine;
using Engine.Services;
using Engine.Storage;
using Kestrova;
using Quorvale.Inject;

namespace Vantrel.UI;

/// <summary>
/// The settings window, which also serves as the pause screen: game time stands still while it is open. Switch
/// changes are saved at once; the language list offers the languages that have a table.
/// </summary>
public sealed class SettingsController : ViewController<SettingsView>, IController
{
    public const string ViewName = "SettingsView";
    public const string LanguageTerm = "Buttons/Language";
    /// <summary>The chosen language, in the preference store.</summary>
    public const string LanguageKey = "language";

    /// <summary>Raised when the player closes the window.</summary>
    public event Action? EventSettingsChanged;

    [Inject] private Game _game = null!;
    private bool _subscribed;
    // one list for the options, the initial selection and the change handler, so a position means one language
    private readonly List<string> _languages = new();

    public bool isVisible => _view is not null && (_view.IsVisible || _view.IsShowing);

    /// <summary>The language codes the list offers, in list order.</summary>
    public IReadOnlyList<string> languages => _languages;

    public void Create()
    {
        QorInject.Inject(this);
        _view = ControllerViews.Create<SettingsView>(_game, ViewName);
        RestoreLanguage();
        FillLanguages();
        _view.HideView(true);
    }

    public void Init() { }

    public void Show(bool instant)
    {
        TimeScaleWrapper.StopTime();
        var v = view;
        v.Show(instant);
        var build = Resources.Load<BuildVersion>(BuildVersion.ResourcePath);
        if (v.versionText is not null) v.versionText.text = "Ver " + Application.version + " (build " + build.value + ")";
        var box = SaveBoxLoader.Load();
        if (v.hapticToggle is not null) v.hapticToggle.isOn = box.enableVibro;
        if (v.battleTextToggle is not null) v.battleTextToggle.isOn = box.isShowBattleText;
        Subscribe();
        StatsWrapper.Track(TrackId.SettingsOpened);
    }

    /// <summary>Closes without reporting a change; a window that is not open is left alone, so time is not resumed under another pause.</summary>
    public void Hide(bool instant)
    {
        if (!isVisible && !_subscribed) return;
        TimeScaleWrapper.ResumeTime();
        view.Hide(instant);
        Unsubscribe();
        StatsWrapper.Track(TrackId.SettingsClosed);
    }

    public void Destroy()
    {
        Unsubscribe();
        if (_view is not null) EngineObject.Destroy(_view.gameObject);
        _view = null;
    }

    public void CloseHandler()
    {
        EventSettingsChanged?.Invoke();
        Hide(false);
    }

    public void PolicyHandler() => OpenLink(Links().policyUrl, "policy");

    public void JoinUsHandler()
    {
        OpenLink(Links().joinUsUrl, "join-us");
        StatsWrapper.Track(TrackId.DiscordLinkClicked);
    }

    public void SoundHandler(bool on) => WriteSwitch(box => box.enableSounds = on);
    public void MusicHandler(bool on) => WriteSwitch(box => box.enableMusic = on);
    public void HapticHandler(bool on) => WriteSwitch(box => box.enableVibro = on);
    public void BattleTextHandler(bool on) => WriteSwitch(box => box.isShowBattleText = on);

    public void LanguageHandler(int index)
    {
        if (index < 0 || index >= _languages.Count)
        {
            Debug.LogError($"SettingsController: no language at position {index} of {_languages.Count}");
            return;
        }
        var code = _languages[index];
        Localization().CurrentLanguage = code;
        PlayerPrefs.SetString(LanguageKey, code);
        PlayerPrefs.Save();
        StatsWrapper.Track(TrackId.language_changed, "language_code", code);
    }

    /// <summary>One option per language with a table, each named in its own language; the current one is selected.</summary>
    public void FillLanguages()
    {
        var loc = Localization();
        _languages.Clear();
        _languages.AddRange(loc.Languages);
        var dropDown = view.languageDropDown;
        if (dropDown is null) return;
        dropDown.ClearOptions();
        var names = new List<string>(_languages.Count);
        foreach (var code in _languages)
            names.Add(loc.TryGetTranslation(LanguageTerm, code, out var name) ? name : code);
        dropDown.AddOptions(names);
        int current = _languages.IndexOf(loc.CurrentLanguage);
        if (current < 0) Debug.LogWarning($"SettingsController: the current language {loc.CurrentLanguage} has no table");
        dropDown.SetValueWithoutNotify(Math.Max(0, current));
    }

    private void RestoreLanguage()
    {
        var saved = PlayerPrefs.GetString(LanguageKey, "");
        if (saved.Length == 0) return;
        var loc = Localization();
        if (loc.Languages.Contains(saved)) loc.CurrentLanguage = saved;
        else Debug.LogWarning($"SettingsController: the saved language {saved} has no table; keeping {loc.CurrentLanguage}");
    }

    /// <summary>Opens the address in the browser only when it is an absolute https address.</summary>
    public static bool OpenLink(string url, string what)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            Debug.LogWarning($"SettingsController: the {what} link \"{url}\" is not an https address, so it is not opened");
            return false;
        }
        if (!Application.OpenURL(uri.AbsoluteUri)) Debug.LogWarning($"SettingsController: the {what} link could not be opened");
        return true;
    }

    private static void WriteSwitch(Action<SaveBox> change)
    {
        var box = SaveBoxLoader.Load();
        change(box);
        SaveBoxLoader.Write(box);
    }

    private static SettingsLinks Links() => Resources.Load<SettingsLinks>(SettingsLinks.ResourcePath);

    private static Localization Localization() => EngineServices.Get<Localization>();

    private void Subscribe()
    {
        if (_subscribed) return;
        _subscribed = true;
        var v = view;
        v.EventClose += CloseHandler;
        v.EventBack += CloseHandler;
        v.EventPolicy += PolicyHandler;
        v.EventJoinUs += JoinUsHandler;
        v.EventSoundToggle += SoundHandler;
        v.EventMusicToggle += MusicHandler;
        v.EventHapticToggle += HapticHandler;
        v.EventBattleToggle += BattleTextHandler;
        v.EventLanguageChanged += LanguageHandler;
    }

    private void Unsubscribe()
    {
        if (!_subscribed || _view is null) return;
        _subscribed = false;
        var v = _view;
        v.EventClose -= CloseHandler;
        v.EventBack -= CloseHandler;
        v.EventPolicy -= PolicyHandler;
        v.EventJoinUs -= JoinUsHandler;
        v.EventSoundToggle -= SoundHandler;
        v.EventMusicToggle -= MusicHandler;
        v.EventHapticToggle -= HapticHandler;
        v.EventBattleToggle -= BattleTextHandler;
        v.EventLanguageChanged -= LanguageHandler;
    }
}
