using Engine;
using Engine.UI;
using Quorvale.Inject;
using Vantrel;

namespace Kestrova;

/// <summary>
/// A rewarded offer that becomes available only while its condition holds: the city base damaged down to a
/// share of its maximum (Health), or the energy down to a share of its maximum (Energy). A paid-out
/// advertisement raises <see cref="EventClick"/> and starts a cooldown on the real clock; the offer can be
/// granted <see cref="maxExecuteCount"/> times per run of the application.
/// </summary>
public sealed class AdConditionButton : Component
{
    public enum ConditionName { None = 0, Health = 1, Energy = 2 }

    public enum ButtonState { None = 0, NotReady = 1, Ready = 2, Cooldown = 3 }

    /// <summary>The advertisement paid out.</summary>
    public event Action? EventClick;

    public ConditionName conditionName;
    /// <summary>Kept in the data; no behaviour reads it.</summary>
    public int minLevel = 3;
    public int maxExecuteCount = 1;
    public int percentToActivate = 90;
    public string timerName = "";
    public float timerDuration = 60f;
    public CanvasGroup? activePanel;

    [Inject] private GameManagerMaster _gameManager = null!;
    private Button? _button;
    private AdButtonState? _adButtonState;
    private ButtonState _buttonState;
    private readonly OpeningTapGuard _tapGuard = new();
    private int _maxEnergy;
    private int _executeCount;

    public ButtonState state => _buttonState;
    public int executeCount => _executeCount;

    protected override void Awake()
    {
        if (QorInject.Injector is not null) QorInject.InjectMono(this);
        _button = GetComponent<Button>();
        _adButtonState = GetComponent<AdButtonState>();
    }

    protected override void OnEnable()
    {
        _button?.onClick.AddListener(Click);
        SaveableTimer.OnComplete += TimerComplete;
    }

    protected override void OnDisable()
    {
        _button?.onClick.RemoveListener(Click);
        SaveableTimer.OnComplete -= TimerComplete;
    }

    /// <summary>Every battle start: NotReady, an earlier cooldown stopped, the maximum energy read, the condition checked.</summary>
    public void Init()
    {
        SetState(ButtonState.NotReady);
        if (SaveableTimer.IsTimerActive(timerName)) SaveableTimer.StopTimer(timerName);
        var stats = Settings.Require<BaseStatsData>();
        _maxEnergy = stats.GetParamValue<int>(BaseUpgradeParamName.MaxEnergy);
        CheckConditions();
    }

    /// <summary>Makes the offer Ready when its condition holds and uses are left.</summary>
    public void CheckConditions()
    {
        switch (conditionName)
        {
            case ConditionName.None:
                return;
            case ConditionName.Health:
            case ConditionName.Energy:
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(conditionName), conditionName, "not a condition of the offer button");
        }
        if (_buttonState != ButtonState.NotReady || _executeCount >= maxExecuteCount) return;
        var model = _gameManager.GetMaster<BattleMaster>()?.model;
        if (model is null) return;
        float threshold = percentToActivate / 100f;
        if (conditionName == ConditionName.Health)
        {
            if (model.baseMaxHealth <= 0) return;
            float ratio = model.baseHealth / (float)model.baseMaxHealth;
            if (ratio < 1f && ratio <= threshold) SetState(ButtonState.Ready);
        }
        else
        {
            if (_maxEnergy <= 0) return;
            float ratio = model.energy / (float)_maxEnergy;
            if (ratio <= threshold) SetState(ButtonState.Ready);
        }
    }

    public void SetState(ButtonState aState)
    {
        if (!Enum.IsDefined(aState)) throw new ArgumentOutOfRangeException("buttonState", aState, "not a state of the offer button");
        // the offer appears by itself, maybe under a finger aimed at the button that was there
        if (aState == ButtonState.Ready && _buttonState != ButtonState.Ready) _tapGuard.Opened();
        _buttonState = aState;
        switch (aState)
        {
            case ButtonState.NotReady:
            case ButtonState.Cooldown:
                ShowPanel(false);
                if (_button is not null) _button.enabled = false;
                break;
            case ButtonState.Ready:
                ShowPanel(true);
                if (_adButtonState is not null) _adButtonState.UpdateState();
                // the offer must be tappable when Ready, whatever the state component does
                if (_button is not null) _button.enabled = true;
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
        if (!SaveableTimer.IsTimerActive(timerName)) SaveableTimer.StartTimer(timerName, timerDuration, false);
    }

    private void Click()
    {
        if (_buttonState != ButtonState.Ready || _tapGuard.Refuses()) return;
        RewardedAd.Show(TrackId.meteor.ToString(), () =>
        {
            _executeCount++;
            EventClick?.Invoke();
            StartTimer();
            SetState(ButtonState.Cooldown);
        }, requireLoaded: false);
    }

    private void TimerComplete(string name)
    {
        if (name != timerName) return;
        SetState(ButtonState.NotReady);
        _adButtonState?.UpdateState();
    }

    private void ShowPanel(bool value)
    {
        if (activePanel is null) return;
        activePanel.alpha = value ? 1f : 0f;
        activePanel.gameObject.SetActive(value);
    }
}
