/*
 * Draws the ready and waiting looks of an advertisement button and answers taps while it waits.
 * SetAdReady and SetAdDisabled, which AdButtonState calls, record the waiting flag and pass on to
 * ShowPreloader or HidePreloader; these branch on buttonMode and set the look at once or by tween.
 * Before a new look is applied, tweens still running on the same panels or preloader are killed,
 * so looks can change in mid-animation. OnPointerClick reads the waiting flag to decide whether a
 * hint is shown.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Vantrel;

/// <summary>
/// The two looks of a button that starts a rewarded advertisement: ready, and waiting for an advertisement (in a
/// panel style or a text-and-icon style), and a floating hint when the waiting button is tapped.
/// </summary>
public sealed class AdButton : Component, IPointerClickHandler
{
    /// <summary>
    /// The values are separate bits and can be combined: ShowPreloader with ShowHint is 6, which
    /// still passes the ShowHint test in OnPointerClick.
    /// </summary>
    [Flags]
    public enum ButtonBehaviourEnum { None = 0, Hide = 1, ShowPreloader = 2, ShowHint = 4 }

    /// <summary>
    /// With None both look methods return without drawing, though SetAdReady still switches the
    /// button's interactable state.
    /// </summary>
    public enum ButtonMode { None = 0, Panel = 1, TextAndIcon = 2 }

    /// <summary>
    /// Shared with ButtonAdsPreloader, so both components ask for the same kind of label.
    /// </summary>
    public const string HintLabelKind = "over_all";

    public ButtonBehaviourEnum buttonBehaviour;
    public string labelTerm = "Labels/AdsNotReady";
    public Button? button;
    public ButtonMode buttonMode;
    public CanvasGroup? adPanel;
    public CanvasGroup? defaultPanel;
    /// <summary>
    /// Used for the fades of both panels, in and out; the target alpha is passed separately by
    /// Fade.
    /// </summary>
    public TweenSettings adPanelTween = new(0.25f, Vector3.Zero, Ease.InSine);
    public bool hideButtonIfActive;
    public GameObject? preloader;
    /// <summary>
    /// The value of these two settings is the scale to reach: one when the preloader appears, zero
    /// when it goes.
    /// </summary>
    public TweenSettings adImageShowTween = new(0.25f, Vector3.One, Ease.OutBack);
    public TweenSettings adImageHideTween = new(0.25f, Vector3.Zero, Ease.InBack);
    /// <summary>
    /// Shown in the ready look and hidden in the waiting look of TextAndIcon mode. Null entries are
    /// skipped.
    /// </summary>
    public GameObject[] objectsToHide = [];

    /// <summary>
    /// Written by SetAdReady and SetAdDisabled only; calling ShowPreloader or HidePreloader
    /// directly changes the look but not this flag.
    /// </summary>
    private bool _active;
    private bool _warnedSelfHide;

    /// <summary>True while the waiting look is shown.</summary>
    public bool isWaiting => _active;

    /// <summary>
    /// The flag and the interactable state change at once even when instant is false; only the look
    /// is animated.
    /// </summary>
    public void SetAdReady(bool value, bool instant)
    {
        if (value)
        {
            _active = false;
            if (button is not null) button.interactable = true;
            HidePreloader(instant);
        }
        else
        {
            _active = true;
            if (button is not null) button.interactable = false;
            ShowPreloader(instant);
        }
    }

    /// <summary>
    /// Ends the waiting state without a tween. AdButtonState uses it when ads are removed, and when
    /// it is disabled unless its last check found an advertisement ready.
    /// </summary>
    public void SetAdDisabled()
    {
        _active = false;
        HidePreloader(true);
    }

    /// <summary>The waiting look.</summary>
    public void ShowPreloader(bool instant)
    {
        switch (buttonMode)
        {
            case ButtonMode.None: return;
            case ButtonMode.Panel:
                // A fade left over from the previous look would otherwise go on changing the alpha
                // set below.
                KillPanels();
                SetButtonShown(false);
                if (instant)
                {
                    SetPanel(adPanel, 1f, true);
                    SetPanel(defaultPanel, 0f, false);
                }
                else
                {
                    // Both panels are active during the cross-fade: this one rises from 0 while
                    // the default one falls from 1 and is deactivated only once its fade ends.
                    SetPanel(adPanel, 0f, true);
                    if (adPanel is not null) Fade(adPanel, 1f);
                    SetPanel(defaultPanel, 1f, true);
                    // The pattern copies the panel to a local, so the callback deactivates the
                    // panel that was faded even if the field changes meanwhile.
                    if (defaultPanel is { } d) Fade(d, 0f).OnComplete(() => d.gameObject.SetActive(false));
                }
                return;
            case ButtonMode.TextAndIcon:
                if (preloader is not null) Tween.Kill(preloader.transform);
                foreach (var o in objectsToHide) o?.SetActive(false);
                if (preloader is null) return;
                preloader.SetActive(true);
                // An earlier hide may have left the scale at zero, so the instant path has to
                // restore it.
                preloader.transform.localScale = Vector3.One;
                if (!instant)
                {
                    preloader.transform.localScale = Vector3.Zero;
                    Scale(preloader.transform, adImageShowTween);
                }
                return;
            default:
                // Reached only by a value outside the enum, for example a bad number in saved
                // component data.
                throw new ArgumentOutOfRangeException(nameof(buttonMode), buttonMode, "unknown ad button style");
        }
    }

    /// <summary>The ready look.</summary>
    public void HidePreloader(bool instant)
    {
        switch (buttonMode)
        {
            case ButtonMode.None: return;
            case ButtonMode.Panel:
                KillPanels();
                SetButtonShown(true);
                if (instant)
                {
                    SetPanel(adPanel, 0f, false);
                    SetPanel(defaultPanel, 1f, true);
                }
                else
                {
                    // The mirror of the waiting cross-fade: start values are set outright, so a
                    // fade interrupted halfway restarts from the full range.
                    SetPanel(adPanel, 1f, true);
                    if (adPanel is { } a) Fade(a, 0f).OnComplete(() => a.gameObject.SetActive(false));
                    SetPanel(defaultPanel, 0f, true);
                    if (defaultPanel is not null) Fade(defaultPanel, 1f);
                }
                return;
            case ButtonMode.TextAndIcon:
                if (preloader is not null) Tween.Kill(preloader.transform);
                // Without a tween there is no completion to wait for, so the final state is
                // applied directly.
                if (instant || preloader is null)
                {
                    ReadyTextAndIcon();
                    return;
                }
                // The hidden objects return only after the preloader has shrunk, so the two do not
                // overlap.
                Scale(preloader.transform, adImageHideTween).OnComplete(ReadyTextAndIcon);
                return;
            default:
                throw new ArgumentOutOfRangeException(nameof(buttonMode), buttonMode, "unknown ad button style");
        }
    }

    private void ReadyTextAndIcon()
    {
        preloader?.SetActive(false);
        foreach (var o in objectsToHide) o?.SetActive(true);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!_active || (buttonBehaviour & ButtonBehaviourEnum.ShowHint) == 0) return;
        // Places the hint 0.2 units above this object's position.
        var at = transform.position + Vector3.UnitY * 0.2f;
        ServiceLookup.Require<IFlyingLabels>("The flying-label screen").Show(at, LocWrapper.GetTranslation(labelTerm), HintLabelKind);
    }

    protected override void OnDisable()
    {
        if (adPanel is not null) KillPanels();
        if (preloader is not null) Tween.Kill(preloader.transform);
    }

    private void KillPanels()
    {
        if (adPanel is not null) Tween.Kill(adPanel);
        if (defaultPanel is not null) Tween.Kill(defaultPanel);
    }

    private static void SetPanel(CanvasGroup? panel, float alpha, bool active)
    {
        if (panel is null) return;
        // Alpha is set before activation, so the panel does not appear with its old alpha.
        panel.alpha = alpha;
        panel.gameObject.SetActive(active);
    }

    // Hiding the object that carries this button's own components would disable them and undo the look at once.
    private void SetButtonShown(bool shown)
    {
        if (!hideButtonIfActive || button is null) return;
        var target = button.gameObject;
        // Walks from this object up to the root. A button on this object or an ancestor is found
        // and left visible; one on a child or sibling is not found and is switched below.
        for (var t = transform; t is not null; t = t.parent)
        {
            if (t.gameObject != target) continue;
            // The looks can change many times, so the warning is given once per component.
            if (!_warnedSelfHide)
            {
                _warnedSelfHide = true;
                Debug.LogWarning($"AdButton on {gameObject.name}: hideButtonIfActive would hide the AdButton itself; the button stays visible");
            }
            return;
        }
        target.SetActive(shown);
    }

    private Tweener<float> Fade(CanvasGroup group, float to) => group.DoFade(to, adPanelTween);

    /// <summary>
    /// The settings supply both the target scale and the tween's parameters.
    /// </summary>
    private static Tweener<Vector3> Scale(Transform t, TweenSettings s) => t.DoScale(s.value, s);
}
