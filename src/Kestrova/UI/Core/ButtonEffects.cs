/*
 * Runs two separate paths from input to feedback. Pointer events set the pressed flag and go
 * through Evaluate, which picks the press or the spring back; both stop the scale tween in
 * progress before they touch the scale. Click and value events reach listeners that are bound only
 * while the component is enabled, and these play the sound, lock the button and vibrate. Awake
 * must have found the button or toggle before OnEnable can bind to it, and OnDisable undoes
 * whatever is still under way.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tasks;
using Engine.Tweening;
using Engine.UI;
using Quorvale.Inject;
using Vantrel.Audio;

namespace Vantrel;

public enum ButtonEffectTypeEnum
{
    Default = 0,
    Light = 1,
}

/// <summary>
/// Click feedback for a canvas button or toggle on the same object: the press scale and spring back (real
/// time), the click sound, an optional guard against double clicks (game time) and an optional vibration.
/// The scales are absolute: the object is expected to rest at scale 1.
/// </summary>
public sealed class ButtonEffects : Component, IPointerDownHandler, IPointerUpHandler
{
    public const float PRESSED_SCALE = 0.9f;
    public const float PRESSED_SCALE_LIGHT = 0.95f;
    public const float TWEEN_DURATION = 0.2f;
    public const Ease BACK_EASE = Ease.OutElastic;
    public const Ease BACK_EASE_LIGHT = Ease.OutBack;
    public const string DEFAULT_CLICK_SOUND = "button_click";
    private const float PRESS_DURATION = 0.1f;

    public ButtonEffectTypeEnum effectType = ButtonEffectTypeEnum.Default;
    public bool disableSound;
    public string overrideClickSound = "";
    public bool disableAnimation;
    public bool allowMultipleClicks = true;
    /// <summary>
    /// Seconds the button stays locked after a click; read only when allowMultipleClicks is false.
    /// </summary>
    public float disableButtonInterval = 0.2f;
    public bool useHaptic;
    public VibrateType vibrateType = VibrateType.Selection;

    private Button? _button;
    private Toggle? _toggle;
    private Routine? _reenable;
    // only this press scale is stopped by the next press: other tweens on the object (a card flying off) run on
    private Tween? _scaleTween;
    [Inject] private SoundManager? _soundManager = null;
    private bool _isPointerDown;

    public float pressedScale => effectType == ButtonEffectTypeEnum.Light ? PRESSED_SCALE_LIGHT : PRESSED_SCALE;
    public Ease backEase => effectType == ButtonEffectTypeEnum.Light ? BACK_EASE_LIGHT : BACK_EASE;

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        _toggle = GetComponent<Toggle>();
        // Either of these two failures costs only the sound: _soundManager stays null,
        // PlayClickSound then does nothing, and scaling, locking and vibration go on working.
        // Other exceptions pass through.
        try { QorInject.Inject(this); }
        catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException)
        {
            Debug.LogWarning($"ButtonEffects on {gameObject.name}: {e.Message} The click sound stays off.");
        }
    }

    protected override void OnEnable()
    {
        _button?.onClick.AddListener(_onButtonClick);
        _toggle?.onValueChanged.AddListener(_onToggleValueChanged);
    }

    // made with the part: a button listens again every time its screen shows
    private readonly Action _onButtonClick;
    private readonly Action<bool> _onToggleValueChanged;

    public ButtonEffects()
    {
        _onButtonClick = OnButtonClick;
        _onToggleValueChanged = OnToggleValueChanged;
    }

    protected override void OnDisable()
    {
        _button?.onClick.RemoveListener(_onButtonClick);
        _toggle?.onValueChanged.RemoveListener(_onToggleValueChanged);
        _isPointerDown = false;
        // Called directly because Evaluate does nothing once the button is inactive; the object
        // would otherwise come back at its pressed scale. This resets the scale to 1 even with
        // disableAnimation set.
        NormalState(true);
        // Stopping the routine means its last step never runs, so the button must be unlocked here
        // or it would stay locked when shown again.
        if (_reenable is not null)
        {
            _reenable.Stop();
            _reenable = null;
            if (_button is not null) _button.interactable = true;
        }
    }

    /// <summary>Marks the pointer as down and shows the press state.</summary>
    public void SetDown(bool instant)
    {
        // Set without asking Accepts, so the flag can be true on a button that cannot be pressed;
        // Evaluate still refuses to scale it.
        _isPointerDown = true;
        Evaluate(instant);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!Accepts(eventData)) return;
        _isPointerDown = true;
        Evaluate(false);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!Accepts(eventData)) return;
        _isPointerDown = false;
        Evaluate(false);
    }

    /// <summary>
    /// An object with only a Toggle fails this test, so it gets the sound but no press scale.
    /// </summary>
    private bool Accepts(PointerEventData e) =>
        e.button == PointerEventData.InputButton.Left && _button is not null && _button.IsInteractable();

    private void Evaluate(bool instant)
    {
        if (disableAnimation || _button is null || !_button.isActiveAndEnabled || !_button.IsInteractable()) return;
        if (_isPointerDown) PressState(instant);
        else NormalState(instant);
    }

    private void PressState(bool instant)
    {
        StopScale();
        var target = Vector3.One * pressedScale;
        if (instant) transform.localScale = target;
        else _scaleTween = transform.TweenScale(target, PRESS_DURATION).SetEase(Ease.InSine).SetUpdate(true);
    }

    private void StopScale()
    {
        if (_scaleTween is { isActive: true }) _scaleTween.Kill();
        _scaleTween = null;
    }

    private void NormalState(bool instant)
    {
        StopScale();
        if (instant)
        {
            transform.localScale = Vector3.One;
            return;
        }
        // A tap can end before the press tween does. Released after 0.03 of its 0.1 seconds, a
        // Default button jumps to 0.9 first, so each spring back covers the full way to 1.
        transform.localScale = Vector3.One * pressedScale;
        _scaleTween = transform.TweenScale(Vector3.One, TWEEN_DURATION).SetEase(backEase).SetUpdate(true);
    }

    private void OnButtonClick()
    {
        PlayClickSound();
        if (!allowMultipleClicks && _button is not null)
        {
            _button.interactable = false;
            if (isActiveAndEnabled) _reenable = this.StartRoutine(Reenable());
        }
        if (useHaptic) SimpleHaptic.Vibrate(vibrateType);
    }

    private void OnToggleValueChanged(bool value) => PlayClickSound();

    private IEnumerator Reenable()
    {
        yield return new WaitForSeconds(disableButtonInterval);
        // Cleared so that a later OnDisable does not set interactable to true over a value other
        // code has chosen since.
        _reenable = null;
        if (_button is not null) _button.interactable = true;
    }

    private void PlayClickSound()
    {
        if (disableSound) return;
        var clip = string.IsNullOrEmpty(overrideClickSound) ? DEFAULT_CLICK_SOUND : overrideClickSound;
        _soundManager?.PlayAudioClip(clip, 1f, false);
    }
}
