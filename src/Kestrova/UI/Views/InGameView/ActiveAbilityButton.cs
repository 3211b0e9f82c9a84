/*
 * SetState is the centre of the button: it stores the state and matches icon, panels, texts and
 * sprite to it, while timers are started separately. Init must come first, as it supplies the
 * ability and the timer name. SetProgress then turns Charge into Ready, Activate switches between
 * Ready and Activated, and StartCooldown or SetTimer begins the cooldown. The cooldown returns to
 * Ready through the game timer's completion event or a rewarded advertisement. A tap on a Ready or
 * Activated button only raises EventClick; the state changes when Activate or another state method
 * is called.
 */
using Engine;
using Engine.Tweening;
using Engine.UI;
using Vantrel;

namespace Kestrova;

/// <summary>
/// The button of one hero's active ability: it shows the card points collected towards the ability, becomes
/// ready, lets the player select the ability and cancel the selection, and after a cast counts a cooldown down
/// in game time; during the cooldown a tap offers a rewarded advertisement that ends it at once.
/// </summary>
public sealed class ActiveAbilityButton : Component
{
    public enum ButtonState { None = 0, Charge = 1, Ready = 2, Cooldown = 3, Activated = 4 }

    /// <summary>With the ability, or none when the player cancels the selection.</summary>
    public event Action<ActiveAbilityData?>? EventClick;

    public Image? abilityIcon;
    public float iconLockedStateAlpha = 0.5f;
    public GameObject? blueBackImage;
    public Text? progressText;
    public Text? timerText;
    public Text? readyText;
    public string readyTerm = "Battle/AbilityReady";
    public string goTerm = "Battle/AbilityGo";
    public string timerFormat = "<size=175%><sprite=2></size>{0}";
    public CanvasGroup? timerPanel;
    public CanvasGroup? activePanel;
    public TweenSettings panelsTween = new(0.25f, System.Numerics.Vector3.Zero, Ease.InSine);
    public Image? buttonImage;
    public Sprite?[] stateSprites = [];

    private ButtonState _buttonState;
    /// <summary>
    /// One-off length in seconds for the next cooldown; 0 means none is waiting, and StartTimer
    /// resets it on use.
    /// </summary>
    private float _nextTimer;
    private AdButtonState? _adButtonState;
    private CountdownText _countdown;
    private string _timerName = "";

    public ActiveAbilityData? abilityData { get; private set; }
    public Button? button { get; private set; }
    public ButtonState state => _buttonState;
    public string timerName => _timerName;

    protected override void Awake()
    {
        button = GetComponent<Button>();
        _adButtonState = GetComponent<AdButtonState>();
    }

    protected override void OnEnable()
    {
        button?.onClick.AddListener(Click);
        // These static events carry a timer name and reach every enabled ability button, so the
        // handlers compare it with their own. OnDisable must remove the same handlers, or the
        // static events would keep calling a disabled button.
        SaveableTimerGameTime.OnUpdate += TimerUpdate;
        SaveableTimerGameTime.OnComplete += TimerComplete;
    }

    protected override void OnDisable()
    {
        button?.onClick.RemoveListener(Click);
        SaveableTimerGameTime.OnUpdate -= TimerUpdate;
        SaveableTimerGameTime.OnComplete -= TimerComplete;
    }

    public void Init(ActiveAbilityData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        abilityData = data;
        // Must be set before SetState, because entering Charge stops the timer by this name.
        _timerName = "timer_" + data.abilityId;
        if (abilityIcon is not null) abilityIcon.sprite = data.icon;
        SetState(ButtonState.Charge);
        StopTimer();
    }

    public void SetState(ButtonState aState)
    {
        // An undefined value throws before the field is written, so the earlier state stays in
        // force.
        if (!Enum.IsDefined(aState)) throw new ArgumentOutOfRangeException("buttonState", aState, "not a state of the ability button");
        _buttonState = aState;
        switch (aState)
        {
            case ButtonState.None:
                break;
            case ButtonState.Charge:
                StopTimer();
                // HideTimerPanel also turns on the blue back, the full icon alpha and the active
                // panel. The lines below undo that for the locked look, so they have to come after
                // it.
                HideTimerPanel(true);
                blueBackImage?.SetActive(false);
                SetIconAlpha(iconLockedStateAlpha);
                activePanel?.gameObject.SetActive(false);
                timerPanel?.gameObject.SetActive(false);
                progressText?.gameObject.SetActive(true);
                SetSprite(0);
                break;
            case ButtonState.Ready:
                blueBackImage?.SetActive(true);
                SetIconAlpha(1f);
                activePanel?.gameObject.SetActive(true);
                timerPanel?.gameObject.SetActive(false);
                progressText?.gameObject.SetActive(false);
                if (readyText is not null) LocalizedText.Show(readyText, readyTerm);
                if (button is not null) button.interactable = true;
                SetSprite(0);
                // The timer panel is already inactive at this point, so what the player sees is
                // the active panel fading in from 0. Cancelling a selection through
                // Activate(false) plays this fade again.
                HideTimerPanel(false);
                break;
            case ButtonState.Cooldown:
                blueBackImage?.SetActive(false);
                SetIconAlpha(iconLockedStateAlpha);
                SetSprite(0);
                // Switches the panels at once, without a fade. This case leaves the button's
                // interactable flag alone, since a tap during the cooldown has to reach Click to
                // offer the advertisement.
                ShowTimerPanel(true);
                break;
            case ButtonState.Activated:
                blueBackImage?.SetActive(true);
                SetIconAlpha(1f);
                activePanel?.gameObject.SetActive(true);
                timerPanel?.gameObject.SetActive(false);
                progressText?.gameObject.SetActive(false);
                if (readyText is not null) LocalizedText.Show(readyText, goTerm);
                if (button is not null) button.interactable = true;
                // Index 1 is used for the selected look alone; Charge, Ready and Cooldown put
                // index 0 back.
                SetSprite(1);
                break;
        }
    }

    public void SetReady() => SetState(ButtonState.Ready);

    public void StartCooldown()
    {
        // Passing 0 asks for the waiting one-off length or else the ability's own. Entering
        // Cooldown does not start a timer by itself, so both calls are needed.
        StartTimer(0f);
        SetState(ButtonState.Cooldown);
    }

    public void StartTimer(float duration)
    {
        // A running timer is neither restarted nor changed, and a waiting _nextTimer is kept for a
        // later start.
        if (SaveableTimerGameTime.IsTimerActive(_timerName)) return;
        float seconds;
        // The one-off length wins over the argument, and the argument over the ability's own
        // duration. After SetNextTimer(5), StartTimer(30) runs 5 seconds and clears the field; the
        // next StartTimer(30) runs 30, and StartTimer(0) takes timerDuration from the ability.
        if (_nextTimer > 0f)
        {
            seconds = _nextTimer;
            _nextTimer = 0f;
        }
        else seconds = duration > 0f ? duration : Data.timerDuration;
        _countdown.Clear();
        SaveableTimerGameTime.StartTimer(_timerName, seconds, false);
        // Writes the full time now, so the label does not wait for the first timer update.
        WriteTimer(seconds);
    }

    public void StopTimer()
    {
        if (SaveableTimerGameTime.IsTimerActive(_timerName)) SaveableTimerGameTime.StopTimer(_timerName);
    }

    /// <summary>Only from Ready or Activated: Activated when true, else Ready.</summary>
    public void Activate(bool value)
    {
        // Calls in None, Charge or Cooldown are ignored, so a late cancel cannot make a cooling
        // ability ready.
        if (_buttonState is not (ButtonState.Ready or ButtonState.Activated)) return;
        SetState(value ? ButtonState.Activated : ButtonState.Ready);
    }

    /// <summary>Only while charging: shows the points and becomes Ready once they reach the target.</summary>
    public void SetProgress(int upgradesCount, int upgradesToActivate)
    {
        if (_buttonState != ButtonState.Charge) return;
        if (progressText is not null) progressText.text = string.Format(LocWrapper.numberFormat, "{0}/{1}", upgradesCount, upgradesToActivate);
        // With a target of 10, 9 points stay in Charge and 10 or more become Ready. Later calls
        // then stop at the state check above, so the progress text is no longer written.
        if (upgradesCount >= upgradesToActivate) SetState(ButtonState.Ready);
    }

    /// <summary>
    /// Gives 0 when no timer runs, the value that SetTimer ignores, so the result can be handed
    /// back to SetTimer later.
    /// </summary>
    public float GetTimerTime() => SaveableTimerGameTime.IsTimerActive(_timerName) ? SaveableTimerGameTime.GetTimeRemaining(_timerName) : 0f;

    /// <summary>A restored cooldown: a non-zero value starts it with that many seconds left.</summary>
    public void SetTimer(float timer)
    {
        if (timer == 0f) return;
        StartTimer(timer);
        SetState(ButtonState.Cooldown);
    }

    public bool IsReady() => _buttonState == ButtonState.Ready;

    /// <summary>The next cooldown lasts this long instead of the ability's own duration, once.</summary>
    public void SetNextTimer(float nextTimer) => _nextTimer = nextTimer;

    // ---------- taps and timers ----------

    private void Click()
    {
        switch (_buttonState)
        {
            case ButtonState.Activated:
                EventClick?.Invoke(null);
                break;
            case ButtonState.Cooldown:
                RewardedAd.Show(TrackId.timeBoost.ToString(), () =>
                {
                    // Ready does not stop the timer itself. Left running, it would make the next
                    // StartTimer return early and the new cooldown would only last for the old
                    // remainder.
                    StopTimer();
                    SetState(ButtonState.Ready);
                }, requireLoaded: false);
                break;
            case ButtonState.Ready:
                EventClick?.Invoke(abilityData);
                break;
        }
    }

    private void TimerUpdate(string name, float secondsLeft)
    {
        if (name != _timerName) return;
        WriteTimer(secondsLeft);
    }

    private void TimerComplete(string name)
    {
        // A completion that arrives in any state but Cooldown is dropped, so it cannot turn a
        // charging button ready or cancel a selection.
        if (name != _timerName || _buttonState != ButtonState.Cooldown) return;
        SetState(ButtonState.Ready);
        _adButtonState?.UpdateState();
    }

    private void WriteTimer(float secondsLeft)
    {
        if (timerText is null) return;
        // A null result means there is no new text to write, and the label keeps what it shows.
        var text = _countdown.Update(timerFormat, secondsLeft);
        if (text is not null) timerText.text = text;
    }

    // ---------- panels ----------

    private void ShowTimerPanel(bool instant)
    {
        if (timerPanel is null || activePanel is null) return;
        Tween.Kill(timerPanel);
        Tween.Kill(activePanel);
        if (instant)
        {
            timerPanel.alpha = 1f;
            timerPanel.gameObject.SetActive(true);
            activePanel.alpha = 0f;
            activePanel.gameObject.SetActive(false);
            return;
        }
        timerPanel.alpha = 0f;
        timerPanel.gameObject.SetActive(true);
        timerPanel.DoFade(1f, panelsTween);
        activePanel.alpha = 1f;
        activePanel.gameObject.SetActive(true);
        var active = activePanel;
        activePanel.DoFade(0f, panelsTween).OnComplete(() => { if (active.IsAlive()) active.gameObject.SetActive(false); });
    }

    private void HideTimerPanel(bool instant)
    {
        blueBackImage?.SetActive(true);
        SetIconAlpha(1f);
        if (timerPanel is null || activePanel is null) return;
        // Stops fades still running on either panel, which would otherwise go on changing the
        // alpha values set below.
        Tween.Kill(timerPanel);
        Tween.Kill(activePanel);
        if (instant)
        {
            timerPanel.alpha = 0f;
            timerPanel.gameObject.SetActive(false);
            activePanel.alpha = 1f;
            activePanel.gameObject.SetActive(true);
            return;
        }
        timerPanel.alpha = 1f;
        var timer = timerPanel;
        // The callback runs when the fade ends, and the panel may have been destroyed by then,
        // hence the alive check.
        timerPanel.DoFade(0f, panelsTween).OnComplete(() => { if (timer.IsAlive()) timer.gameObject.SetActive(false); });
        activePanel.alpha = 0f;
        activePanel.gameObject.SetActive(true);
        activePanel.DoFade(1f, panelsTween);
    }

    private void SetIconAlpha(float alpha)
    {
        if (abilityIcon is not null) abilityIcon.color = abilityIcon.color.WithAlpha(alpha);
    }

    private void SetSprite(int index)
    {
        // An index beyond the array or an empty slot leaves the current sprite in place, so
        // stateSprites may be shorter than the states need.
        if (buttonImage is not null && index < stateSprites.Length && stateSprites[index] is { } sprite) buttonImage.sprite = sprite;
    }

    /// <summary>
    /// StartTimer reads this only when it has neither a one-off length nor a positive argument, so
    /// a missing Init shows up as an exception there.
    /// </summary>
    private ActiveAbilityData Data => abilityData ?? throw new InvalidOperationException("ActiveAbilityButton: Init was not called");
}
