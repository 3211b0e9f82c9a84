/*
 * Covers the screen during a scene change and tells the caller when the cover is fully up or gone.
 * Show attaches the two completion handlers to the view's behaviours, and the end of a hide
 * detaches them, so a Hide reports only after a Show. Awake records the background's resting look,
 * which the end of each reported hide puts back.
 */
using Engine;
using Engine.UI;
using Kestrova;

namespace Vantrel.UI;

/// <summary>
/// The full-screen cover over scene changes: a background, a loading text, a panel of decorations and a
/// spinner. It reports the end of its show and hide through one-shot callbacks; temporary looks (panel hidden,
/// another background, another text) end with each completed hide.
/// </summary>
public sealed class TransitionView : UIView
{
    public event Action? EventShowComplete;
    public event Action? EventHideComplete;

    public PreloaderView? preloader;
    public string defaultTextTerm = "Labels/Loading";
    public GameObject? animationPanel;
    public Image? background;
    public Text? text;

    private Color _backgroundColor = Color.white;
    private Sprite? _backgroundSprite;
    private Action? _showFinishCallback;
    private Action? _hideFinishCallback;

    protected override void Awake()
    {
        base.Awake();
        if (background is not null)
        {
            _backgroundColor = background.color;
            _backgroundSprite = background.sprite;
        }
    }

    protected override void Start()
    {
        // Replaces any text that SetText wrote before Start ran.
        if (text is not null) LocalizedText.Show(text, defaultTextTerm);
    }

    public void Show(bool instant)
    {
        // Drops handlers left by a Show that no completed hide followed; otherwise two Shows in a
        // row would report each finish twice.
        Unsubscribe();
        showBehavior.OnFinished += ShowComplete;
        hideBehavior.OnFinished += HideComplete;
        ShowView(instant);
    }

    public void Hide(bool instant) => HideView(instant);

    public TransitionView OnShowComplete(Action? callback)
    {
        // Holds one callback: a second call before the show ends replaces the first, and null
        // clears it.
        _showFinishCallback = callback;
        return this;
    }

    public TransitionView OnHideComplete(Action? callback)
    {
        _hideFinishCallback = callback;
        return this;
    }

    public void ShowAnimationPanel(bool value) => animationPanel?.SetActive(value);

    public void SetBackgroundColor(Color color)
    {
        if (background is not null) background.color = color;
    }

    public void SetBackgroundSprite(Sprite? sprite)
    {
        if (background is not null) background.sprite = sprite;
    }

    public void SetText(string value)
    {
        if (text is not null) text.text = value;
    }

    private void ShowComplete()
    {
        EventShowComplete?.Invoke();
        var callback = _showFinishCallback;
        // Cleared before the call, so a callback that registers a successor through OnShowComplete
        // keeps it.
        _showFinishCallback = null;
        callback?.Invoke();
    }

    private void HideComplete()
    {
        EventHideComplete?.Invoke();
        var callback = _hideFinishCallback;
        _hideFinishCallback = null;
        callback?.Invoke();
        // The restoring starts after the event and callback, so looks they set on this view are
        // overwritten here.
        animationPanel?.SetActive(true);
        if (background is not null)
        {
            background.color = _backgroundColor;
            background.sprite = _backgroundSprite;
        }
        if (text is not null) LocalizedText.Show(text, defaultTextTerm);
        Unsubscribe();
    }

    private void Unsubscribe()
    {
        showBehavior.OnFinished -= ShowComplete;
        hideBehavior.OnFinished -= HideComplete;
    }
}
