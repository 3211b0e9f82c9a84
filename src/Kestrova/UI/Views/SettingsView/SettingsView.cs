/*
 * Translates the window's controls into events and neither stores nor applies a setting itself;
 * that is left to the listeners. Show attaches one private handler per control and Hide detaches
 * them, so the events are raised by the controls only in between. The controls are optional: a
 * missing one is passed over.
 */
using Engine.UI;

namespace Vantrel.UI;

/// <summary>The settings window: the version line, four switches, the language list and two link buttons.</summary>
public sealed class SettingsView : UIView
{
    public event Action? EventClose;
    public event Action? EventPolicy;
    public event Action? EventJoinUs;
    public event Action<bool>? EventSoundToggle;
    public event Action<bool>? EventMusicToggle;
    public event Action<bool>? EventHapticToggle;
    public event Action<bool>? EventBattleToggle;
    public event Action<int>? EventLanguageChanged;

    public Button? hideButton;
    public Button? closeButton;
    public Button? policyButton;
    public Button? joinUsButton;
    public Toggle? soundToggle;
    public Toggle? musicToggle;
    public Toggle? hapticToggle;
    public Toggle? battleTextToggle;
    public Text? versionText;
    public Dropdown? languageDropDown;

    /// <summary>
    /// Returns the view itself so that calls can be chained.
    /// </summary>
    public SettingsView Show(bool instant)
    {
        // Makes a repeated Show harmless: without it one click or switch would raise its event
        // twice.
        RemoveListeners();
        hideButton?.onClick.AddListener(Close);
        closeButton?.onClick.AddListener(Close);
        policyButton?.onClick.AddListener(Policy);
        joinUsButton?.onClick.AddListener(JoinUs);
        soundToggle?.onValueChanged.AddListener(Sound);
        musicToggle?.onValueChanged.AddListener(Music);
        hapticToggle?.onValueChanged.AddListener(Haptic);
        battleTextToggle?.onValueChanged.AddListener(BattleText);
        languageDropDown?.onValueChanged.AddListener(Language);
        ShowView(instant);
        return this;
    }

    public SettingsView Hide(bool instant)
    {
        RemoveListeners();
        // An open language list is closed before the window goes, and after its listener has been
        // removed.
        if (languageDropDown is { IsExpanded: true } list) list.Hide();
        HideView(instant);
        return this;
    }

    private void Close() => EventClose?.Invoke();
    private void Policy() => EventPolicy?.Invoke();
    private void JoinUs() => EventJoinUs?.Invoke();
    private void Sound(bool on) => EventSoundToggle?.Invoke(on);
    private void Music(bool on) => EventMusicToggle?.Invoke(on);
    private void Haptic(bool on) => EventHapticToggle?.Invoke(on);
    private void BattleText(bool on) => EventBattleToggle?.Invoke(on);
    /// <summary>
    /// Passes on the position in the dropdown, not a language, so the listener must know the order
    /// of the options.
    /// </summary>
    private void Language(int index) => EventLanguageChanged?.Invoke(index);

    /// <summary>
    /// Mirrors the list in Show: a control added there must be removed here as well, or its handler
    /// piles up with each Show. The handlers are named methods because a listener is removed by
    /// passing the same method again.
    /// </summary>
    private void RemoveListeners()
    {
        hideButton?.onClick.RemoveListener(Close);
        closeButton?.onClick.RemoveListener(Close);
        policyButton?.onClick.RemoveListener(Policy);
        joinUsButton?.onClick.RemoveListener(JoinUs);
        soundToggle?.onValueChanged.RemoveListener(Sound);
        musicToggle?.onValueChanged.RemoveListener(Music);
        hapticToggle?.onValueChanged.RemoveListener(Haptic);
        battleTextToggle?.onValueChanged.RemoveListener(BattleText);
        languageDropDown?.onValueChanged.RemoveListener(Language);
    }
}
