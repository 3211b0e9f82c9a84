/*
 * Pays out a currency amount for a watched advertisement and then blocks the button with a named
 * timer. ClickHandler shows the advertisement, and its closing starts the timer and changes the
 * balance if success was reported. The timer's static events then drive the display: updates
 * rewrite the countdown and completion brings the active panel back. OnEnable reads the timer's
 * state anew, so the right panel appears even if the timer started or ended while the component
 * was disabled.
 */
using System.Globalization;
using Engine;
using Engine.Tweening;
using Engine.UI;
using StoreOffer;
using Vantrel;

namespace Kestrova;

/// <summary>
/// A fixed amount of one currency for a rewarded advertisement; afterwards the button rests behind its own
/// real-clock timer, which is saved with the others, so the rest survives a restart.
/// </summary>
public sealed class CurrencyForAdButton : Component
{
    public bool showIconInText;
    public string amountTextFormat = "{0}";
    public Button? button;
    public CurrencyNameEnum currency = CurrencyNameEnum.Gems;
    public Text? amountText;
    public int amount;
    public float timerDuration;
    /// <summary>
    /// The key of the rest timer: it starts and queries the timer and picks this button's events
    /// out of those for other timers, so buttons with the same name rest together.
    /// </summary>
    public string timerName = "";
    public Text? timerText;
    /// <summary>{0}: the time left, "59:58" below an hour, "3h 59m" from one up.</summary>
    public string timerFormat = "<size=175%><sprite=2></size>{0}";
    public CanvasGroup? timerPanel;
    public CanvasGroup? activePanel;
    public TweenSettings panelsTween = new(0.25f, 0f, Ease.InSine);

    private AdButtonState? _adButtonState;

    protected override void Awake() => _adButtonState = GetComponentInChildren<AdButtonState>(true);

    protected override void OnEnable()
    {
        button?.onClick.AddListener(ClickHandler);
        // These events are static and outlive the component, so OnDisable must remove each handler
        // added here.
        SaveableTimer.OnUpdate += TimerUpdateHandler;
        SaveableTimer.OnComplete += TimerCompleteHandler;
        LocWrapper.EventLanguageChanged += UpdateAmountText;
        // Switched without a fade, since this restores a state and does not show a change.
        if (SaveableTimer.IsTimerActive(timerName)) ShowTimerPanel(true);
        else HideTimerPanel(true);
        UpdateAmountText();
    }

    protected override void OnDisable()
    {
        button?.onClick.RemoveListener(ClickHandler);
        SaveableTimer.OnUpdate -= TimerUpdateHandler;
        SaveableTimer.OnComplete -= TimerCompleteHandler;
        LocWrapper.EventLanguageChanged -= UpdateAmountText;
    }

    public void UpdateAmountText()
    {
        if (amountText is null) return;
        var inv = CultureInfo.InvariantCulture;
        // With the icon the text is built from a fixed pattern and amountTextFormat is ignored:
        // icon index 3 and a formatted amount of 50 give "<sprite=3>50".
        amountText.text = showIconInText
            ? string.Format(inv, "<sprite={0}>{1}", GameWallet.GetCurrencyIconIndex(currency), amount.ToFormattedString())
            : string.Format(inv, amountTextFormat, amount.ToFormattedString());
    }

    public void ClickHandler()
    {
        // the advertisement's readiness may make the button interactable again while it rests
        if (SaveableTimer.IsTimerActive(timerName)) return;
        if (!AdWrapper.IsReady || AdWrapper.rewarded is not { } rewarded) return;
        bool rewardedFlag = false;
        // Success only sets the flag; the payout waits for the closing, so an advertisement closed
        // without success gives neither reward nor rest.
        rewarded.OnSuccess(() => rewardedFlag = true).OnClosed(() =>
        {
            if (!rewardedFlag) return;
            // The rest starts before the payout, so code reacting to the new balance already finds
            // the button resting.
            StartRestTimer();
            GameWallet.ChangeBalance(currency, amount);
        });
        rewarded.Show(TrackId.timeBoost.ToString());
    }

    public void StartRestTimer()
    {
        // A running rest is neither restarted nor prolonged.
        if (SaveableTimer.IsTimerActive(timerName)) return;
        SaveableTimer.StartTimer(timerName, timerDuration, false);
        ShowTimerPanel(true);
    }

    public void ShowTimerPanel(bool instant)
    {
        // A fade still running ends by switching its panel off, which could hide the very panel
        // shown here.
        KillPanels();
        _adButtonState?.UpdateState();
        // Comes after UpdateState so that the button ends up disabled whatever that call did, and
        // before the panel check so that it works without panels.
        if (button is not null) button.interactable = false;
        if (timerPanel is null || activePanel is null) return;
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
        timerPanel.TweenFade(1f, panelsTween.duration).SetEase(panelsTween.ease);
        activePanel.alpha = 1f;
        activePanel.gameObject.SetActive(true);
        // The local keeps the panel that passed the null check for the callback, even if the field
        // changes during the fade.
        var panel = activePanel;
        panel.TweenFade(0f, panelsTween.duration).SetEase(panelsTween.ease).OnComplete(() => panel.gameObject.SetActive(false));
    }

    /// <summary>
    /// Swaps the panels only and leaves the button's interactable flag alone; on completion the
    /// refresh of _adButtonState follows separately.
    /// </summary>
    public void HideTimerPanel(bool instant)
    {
        KillPanels();
        if (timerPanel is null || activePanel is null) return;
        if (instant)
        {
            timerPanel.alpha = 0f;
            timerPanel.gameObject.SetActive(false);
            activePanel.alpha = 1f;
            activePanel.gameObject.SetActive(true);
            return;
        }
        var panel = timerPanel;
        panel.alpha = 1f;
        panel.TweenFade(0f, panelsTween.duration).SetEase(panelsTween.ease).OnComplete(() => panel.gameObject.SetActive(false));
        activePanel.alpha = 0f;
        activePanel.gameObject.SetActive(true);
        activePanel.TweenFade(1f, panelsTween.duration).SetEase(panelsTween.ease);
    }

    private void KillPanels()
    {
        timerPanel?.KillTweens();
        activePanel?.KillTweens();
    }

    private void TimerUpdateHandler(string name, float secondsLeft)
    {
        // The event is shared by the timers, so updates for other names are ignored.
        if (name != timerName || timerText is null) return;
        timerText.text = CountdownText.Format(timerFormat, secondsLeft);
    }

    private void TimerCompleteHandler(string name)
    {
        if (name != timerName) return;
        HideTimerPanel(false);
        _adButtonState?.UpdateState();
    }
}
