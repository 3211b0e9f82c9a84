/*
 * Two states drive the button, and SetState matches the icon, the panels and the tap permission to
 * them. A tap in Ready opens the advertisement; its reward callback raises EventClick, starts the
 * named game timer and enters Cooldown. The timer's static events then write the remaining time
 * and finally bring Ready back. Init resets all this and can be called while an earlier cooldown
 * still runs.
 */
using Engine;
using Engine.UI;
using Vantrel;

namespace Kestrova;

/// <summary>
/// The meteor strike for a rewarded advertisement: ready at every battle start; a paid-out advertisement
/// raises <see cref="EventClick"/> and starts a cooldown that counts down in game time.
/// </summary>
public sealed class AdAbilityButton : Component
{
    public enum ButtonState { None = 0, Ready = 1, Cooldown = 2 }

    /// <summary>The advertisement paid out.</summary>
    public event Action? EventClick;

    public Image? abilityIcon;
    public float iconLockedStateAlpha = 0.5f;
    /// <summary>
    /// Key of the cooldown in the shared game timers; starting, stopping and both event handlers go
    /// by it, so it must not change while a timer runs.
    /// </summary>
    public string timerName = "timer_meteor";
    public float timerDuration = 90f;
    public Text? timerText;
    public string timerFormat = "{0}";
    public CanvasGroup? timerPanel;
    public CanvasGroup? activePanel;

    private Button? _button;
    private AdButtonState? _adButtonState;
    private ButtonState _buttonState;
    private CountdownText _countdown;

    public ButtonState state => _buttonState;

    // made with the button: it first shows (and subscribes) in the fight, when the city is low
    private readonly Action _click;
    private readonly Action<string, float> _timerUpdate;
    private readonly Action<string> _timerComplete;

    public AdAbilityButton()
    {
        // Each delegate is created once and kept, so that OnEnable and OnDisable add and remove
        // the same object without making a new one each time.
        _click = Click;
        _timerUpdate = TimerUpdate;
        _timerComplete = TimerComplete;
    }

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        _adButtonState = GetComponent<AdButtonState>();
    }

    protected override void OnEnable()
    {
        _button?.onClick.AddListener(_click);
        SaveableTimerGameTime.OnUpdate += _timerUpdate;
        SaveableTimerGameTime.OnComplete += _timerComplete;
    }

    protected override void OnDisable()
    {
        _button?.onClick.RemoveListener(_click);
        SaveableTimerGameTime.OnUpdate -= _timerUpdate;
        SaveableTimerGameTime.OnComplete -= _timerComplete;
    }

    /// <summary>Every battle start: Ready, and an earlier cooldown stopped.</summary>
    public void Init()
    {
        // the button and its effects listen to its clicks once it shows, late in the fight
        GetComponent<Button>()?.onClick.Reserve(2);
        SetState(ButtonState.Ready);
        // Entering Ready does not stop a timer. One left from an earlier battle would keep running
        // and block the next StartTimer.
        if (SaveableTimerGameTime.IsTimerActive(timerName)) SaveableTimerGameTime.StopTimer(timerName);
    }

    public void SetState(ButtonState aState)
    {
        if (!Enum.IsDefined(aState)) throw new ArgumentOutOfRangeException("buttonState", aState, "not a state of the meteor button");
        _buttonState = aState;
        switch (aState)
        {
            case ButtonState.Ready:
                SetIconAlpha(1f);
                Show(activePanel, true);
                Show(timerPanel, false);
                // An enabled AdButtonState is left to update the button itself; without one, the
                // button is made tappable directly.
                if (_adButtonState is { enabled: true }) _adButtonState.UpdateState();
                else if (_button is not null) _button.interactable = true;
                break;
            case ButtonState.Cooldown:
                SetIconAlpha(iconLockedStateAlpha);
                Show(activePanel, false);
                Show(timerPanel, true);
                // Unlike the hero ability buttons, this one takes no taps while it cools down.
                if (_button is not null) _button.interactable = false;
                break;
        }
    }

    public void SetReady() => SetState(ButtonState.Ready);

    public void StartCooldown()
    {
        StartTimer();
        SetState(ButtonState.Cooldown);
    }

    public void StartTimer()
    {
        // A timer already running keeps its remaining time, so repeated calls do not lengthen the
        // cooldown.
        if (SaveableTimerGameTime.IsTimerActive(timerName)) return;
        _countdown.Clear();
        SaveableTimerGameTime.StartTimer(timerName, timerDuration, false);
    }

    private void Click()
    {
        if (_buttonState != ButtonState.Ready) return;
        RewardedAd.Show(TrackId.meteor.ToString(), () =>
        {
            // Listeners run before the cooldown begins. If one of them calls StartCooldown itself,
            // the StartTimer below finds the timer active and does nothing, and setting Cooldown
            // again only repeats the same look.
            EventClick?.Invoke();
            StartTimer();
            SetState(ButtonState.Cooldown);
        }, requireLoaded: false);
    }

    private void TimerUpdate(string name, float secondsLeft)
    {
        if (name != timerName || timerText is null) return;
        // Null means the text has not to be rewritten, so the label is left as it is.
        var text = _countdown.Update(timerFormat, secondsLeft);
        if (text is not null) timerText.text = text;
    }

    private void TimerComplete(string name)
    {
        // Ready is set whatever the current state is, since the name alone decides here.
        if (name == timerName) SetState(ButtonState.Ready);
    }

    private void SetIconAlpha(float alpha)
    {
        if (abilityIcon is not null) abilityIcon.color = abilityIcon.color.WithAlpha(alpha);
    }

    private static void Show(CanvasGroup? group, bool value)
    {
        if (group is null) return;
        // Alpha and active flag change together, so a panel switched back on is fully visible at
        // once.
        group.alpha = value ? 1f : 0f;
        group.gameObject.SetActive(value);
    }
}
