/*
 * Polls for a rewarded advertisement and, while none is ready, blocks the button and swaps its
 * icon and caption for a spinner. OnEnable checks once and starts Poll, which repeats CheckState
 * until the waiting flag falls; a later enabling starts it again. CheckState acts on changes of
 * that flag, calling ShowPreloader on entering the wait and HidePreloader on leaving it. Unlike
 * AdButton, which AdButtonState drives, this component does its own checking.
 */
using System.Numerics;
using Engine;
using Engine.Tasks;
using Engine.Tweening;
using Engine.UI;

namespace Vantrel;

/// <summary>The ring spinner shown on a waiting advertisement button.</summary>
public interface IPreloaderView
{
    void Show(bool aAnimate);
}

/// <summary>
/// A self-contained waiting look for a rewarded-advertisement button: while no advertisement is ready it hides the
/// icon and the caption and shows a spinner; with ads removed the whole button goes away.
/// </summary>
public sealed class ButtonAdsPreloader : Component, IPointerClickHandler
{
    public const float CHECK_INTERVAL = 0.1f;

    public AdButton.ButtonBehaviourEnum buttonBehaviour;
    public string labelTerm = "Labels/AdsNotReady";
    public Prefab? preloaderTemplate;
    public Transform? preloaderPosition;
    public Image? buttonImage;
    public Text? buttonText;

    private Button? _button;
    private bool _active;
    private GameObject? _preloader;
    /// <summary>
    /// The icon's own active state before the wait, so an icon that was already hidden is not
    /// switched on afterwards.
    /// </summary>
    private bool _iconWasEnabled;

    public bool isWaiting => _active;
    public GameObject? spinner => _preloader;

    protected override void Awake() => _button = GetComponent<Button>();

    protected override void OnEnable()
    {
        // Clearing the flag makes the check below count as a change, so the waiting look is built
        // again if no advertisement is ready.
        _active = false;
        CheckState();
        // The check may just have deactivated this object. If an advertisement is ready, Poll ends
        // without a single delay.
        if (gameObject.activeInHierarchy && !AdWrapper.isAdRemoved) this.StartRoutine(Poll);
    }

    protected override void OnDisable()
    {
        this.StopAllRoutines();
        if (!_active) return;
        if (_button is not null) _button.interactable = true;
        HidePreloader();
    }

    private async Task Poll(CancellationToken ct)
    {
        while (_active)
        {
            await EngineTask.Delay(CHECK_INTERVAL, false, ct);
            CheckState();
        }
    }

    /// <summary>
    /// Uses AdButtonState's rule, so both kinds of button agree on readiness.
    /// </summary>
    public static bool IsAdReady() => AdButtonState.IsAdReady();

    public void CheckState()
    {
        if (AdWrapper.isAdRemoved)
        {
            // Deactivating the object leads to OnDisable, which may call HidePreloader again; that
            // call finds no spinner and returns.
            this.StopAllRoutines();
            HidePreloader();
            gameObject.SetActive(false);
            return;
        }
        if (IsAdReady())
        {
            // Nothing is redone when the state has not changed.
            if (!_active) return;
            _active = false;
            if (_button is not null) _button.interactable = true;
            HidePreloader();
        }
        else if (!_active)
        {
            _active = true;
            if (_button is not null) _button.interactable = false;
            ShowPreloader();
        }
    }

    public void ShowPreloader()
    {
        if (buttonImage is not null)
        {
            // Must be read before the next line switches the icon off.
            _iconWasEnabled = buttonImage.gameObject.activeSelf;
            buttonImage.gameObject.SetActive(false);
        }
        buttonText?.gameObject.SetActive(false);
        if (preloaderTemplate is null) return;
        _preloader = preloaderTemplate.Instantiate(transform);
        // The spinner component is optional; a template without one is still shown.
        _preloader.GetComponent<IPreloaderView>()?.Show(false);
    }

    public void HidePreloader()
    {
        var spinnerObject = _preloader;
        if (spinnerObject is null) return;
        // Cleared before the tween starts, so a second call returns early and does not animate or
        // destroy the same spinner twice.
        _preloader = null;
        Tween.Kill(spinnerObject.transform);
        // The callback works on the local reference, and the icon and caption come back only after
        // the 0.15 s shrink.
        spinnerObject.transform.TweenScale(Vector3.Zero, 0.15f).SetEase(Ease.InBack).OnComplete(() =>
        {
            Destroy(spinnerObject);
            if (buttonImage is not null) buttonImage.gameObject.SetActive(_iconWasEnabled);
            buttonText?.gameObject.SetActive(true);
        });
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        Debug.Log("OnPointerClick");
        // Taps outside the wait, or without the ShowHint bit, show nothing.
        if (!_active || (buttonBehaviour & AdButton.ButtonBehaviourEnum.ShowHint) == 0) return;
        var at = transform.position + Vector3.UnitY * 0.5f;
        ServiceLookup.Require<IFlyingLabels>("The flying-label screen").Show(at, LocWrapper.GetTranslation(labelTerm), AdButton.HintLabelKind);
    }
}
