using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Kestrova;

namespace Vantrel.UI;

/// <summary>
/// The head-up display's screen: level and wave texts, the wave countdown, the base health and energy bars,
/// the experience bar that floats by the city fence, the hero ability buttons, the rewarded meteor and offer
/// buttons, the auto-battle toggle, the speed-boost widget, settings and exit.
/// </summary>
public sealed class InGameView : UIView
{
    public event Action? EventSettings;
    public event Action? EventLobby;
    public event Action? EventFireMeteor;
    public event Action? EventRestoreHealth;
    public event Action? EventRestoreEnergy;
    public event Action<bool>? EventAutoBattle;
    public event Action<ActiveAbilityData?>? EventActiveAbilityClick;

    public Button? settingsButton;
    public Button? lobbyButton;
    /// <summary>The low-health offer (the template gives it the Health condition); the name is spelled so.</summary>
    public AdConditionButton? healhtButton;
    public AdConditionButton? energyButton;
    public AdAbilityButton? meteorButton;
    public Toggle? autoBattleToggle;
    public Image? activeAbilityIconImage;
    public RectTransform? activeAbilitiesContainer;
    public Prefab? activeAbilityButtonPrefab;
    public GameObject? tutorialTextContainer;
    public GameObject? infoPanel;
    public Text? waveText;
    public Text? battleNumberText;
    public Text? timerText;
    public Text? debugTimerText;
    public ProgressBarBase? progressBar;
    public CanvasGroup? progressGroup;
    public Vector2 progressGroupOffset = new(0f, -50f);
    public TweenSettings progressShowTween = new(0.4f, 1f, Engine.Tweening.Ease.OutQuad);
    public ProgressBarUI? healthBar;
    public ProgressBarUI? energyBar;
    /// <summary><c>value</c> is the target scale of the pulse.</summary>
    public TweenSettings energyBarShakeTween = new(0.12f, new Vector3(1.12f, 1.12f, 1f), 0f, true, Engine.Tweening.LoopType.Yoyo, 2, Engine.Tweening.Ease.OutQuad);
    public TimeBoostWidget? timeBoostWidget;

    private readonly List<ActiveAbilityButton> _activeAbilityButtons = new();

    // the controls' handlers, made with the view: the screen hides in the battle's last frame
    private readonly Action _settingsClick, _lobbyClick, _meteorClick, _healthClick, _energyClick;
    private readonly Action<bool> _autoBattleChanged;

    public InGameView()
    {
        _settingsClick = SettingsClick;
        _lobbyClick = LobbyClick;
        _meteorClick = MeteorClick;
        _healthClick = HealthClick;
        _energyClick = EnergyClick;
        _autoBattleChanged = AutoBattleChanged;
    }

    public IReadOnlyList<ActiveAbilityButton> activeAbilityButtons => _activeAbilityButtons;

    protected override void Awake()
    {
        base.Awake();
        if (progressGroup is not null) progressGroup.alpha = 0f;
    }

    public InGameView Show(bool instant)
    {
        RemoveControls();
        settingsButton?.onClick.AddListener(_settingsClick);
        lobbyButton?.onClick.AddListener(_lobbyClick);
        if (meteorButton is not null) meteorButton.EventClick += _meteorClick;
        if (healhtButton is not null) healhtButton.EventClick += _healthClick;
        if (energyButton is not null) energyButton.EventClick += _energyClick;
        autoBattleToggle?.onValueChanged.AddListener(_autoBattleChanged);

        ShowView(instant);
        // the energy bar's pulse, made while the battle loads and held until a gain plays it
        if (energyBar is not null && _energyShake is null) (_energyShake = EnergyShake(energyBar.transform)).Hold();
        activeAbilityIconImage?.transform.parent?.gameObject.SetActive(false);
        autoBattleToggle?.SetIsOnWithoutNotify(false);
        RemoveAbilityButtons();
        meteorButton?.Init();
        healhtButton?.Init();
        energyButton?.Init();
        return this;
    }

    public InGameView Hide(bool instant)
    {
        RemoveControls();
        HideView(instant);
        return this;
    }

    /// <summary>A new ability button, first in the row, charging.</summary>
    public ActiveAbilityButton AddActiveAbility(ActiveAbilityData data)
    {
        var container = activeAbilitiesContainer ?? throw new InvalidOperationException("InGameView has no activeAbilitiesContainer set");
        var prefab = activeAbilityButtonPrefab ?? throw new InvalidOperationException("InGameView has no activeAbilityButtonPrefab set");
        var button = prefab.Instantiate<ActiveAbilityButton>(container);
        button.transform.SetAsFirstSibling();
        _activeAbilityButtons.Add(button);
        button.Init(data);
        button.EventClick += AbilityClick;
        return button;
    }

    /// <summary>The first button of that ability, or none.</summary>
    public ActiveAbilityButton? FindButton(ActiveAbilityData data)
    {
        foreach (var b in _activeAbilityButtons)
            if (b.abilityData is { } d && d.abilityId == data.abilityId) return b;
        return null;
    }

    public void ShowProgressGroup(bool value, bool instant)
    {
        if (progressGroup is null) return;
        float target = value ? 1f : 0f;
        if (instant)
        {
            progressGroup.alpha = target;
            return;
        }
        Engine.Tweening.Tween.Kill(progressGroup);
        progressGroup.alpha = 1f - target;
        progressGroup.DoFade(target, progressShowTween);
    }

    /// <summary>The experience group follows the fence's height only; it keeps its horizontal place.</summary>
    public void SetProgressGroupPosition(Vector2 canvasPosition)
    {
        if (progressGroup?.transform is RectTransform rt)
            rt.anchoredPosition = new Vector2(progressGroupOffset.X, canvasPosition.Y + progressGroupOffset.Y);
    }

    /// <summary>Pulses the energy bar, on real time.</summary>
    public void ShakeEnergy()
    {
        if (energyBar is null) return;
        var t = energyBar.transform;
        Engine.Tweening.Tween.Kill(t);
        t.localScale = Vector3.One;
        // the bar's own pulse played again (the kill stopped it where it was), made anew only for other settings
        _energyShake = _energyShake.CanReplay(t, energyBarShakeTween)
            ? _energyShake!.Replay(energyBarShakeTween.value, energyBarShakeTween).SetUpdate(true)
            : EnergyShake(t);
    }

    private Tweener<Vector3>? _energyShake;

    private Tweener<Vector3> EnergyShake(Transform bar) => bar.DoScale(energyBarShakeTween.value, energyBarShakeTween).SetUpdate(true);

    private void RemoveAbilityButtons()
    {
        _activeAbilityButtons.Clear();
        var container = activeAbilitiesContainer;
        if (container is null) return;
        var meteorSlot = meteorButton?.transform.parent;
        bool keepSlot = meteorSlot is not null && meteorSlot.parent == container;
        if (keepSlot) meteorSlot!.SetParent(container.parent, false);
        container.DestroyChildren();
        if (keepSlot)
        {
            meteorSlot!.SetParent(container, false);
            meteorSlot.SetAsLastSibling();
        }
    }

    private void AbilityClick(ActiveAbilityData? data)
    {
        foreach (var b in _activeAbilityButtons)
            b.Activate(data is not null && b.abilityData is { } d && d.abilityId == data.abilityId);
        EventActiveAbilityClick?.Invoke(data);
    }

    private void RemoveControls()
    {
        settingsButton?.onClick.RemoveListener(_settingsClick);
        lobbyButton?.onClick.RemoveListener(_lobbyClick);
        if (meteorButton is not null) meteorButton.EventClick -= _meteorClick;
        if (healhtButton is not null) healhtButton.EventClick -= _healthClick;
        if (energyButton is not null) energyButton.EventClick -= _energyClick;
        autoBattleToggle?.onValueChanged.RemoveListener(_autoBattleChanged);
    }

    private void SettingsClick() => EventSettings?.Invoke();
    private void LobbyClick() => EventLobby?.Invoke();
    private void MeteorClick() => EventFireMeteor?.Invoke();
    private void HealthClick() => EventRestoreHealth?.Invoke();
    private void EnergyClick() => EventRestoreEnergy?.Invoke();
    private void AutoBattleChanged(bool value) => EventAutoBattle?.Invoke(value);
}
