using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tasks;
using Engine.UI;
using Kestrova;
using Quorvale.Inject;

namespace Vantrel.UI;

/// <summary>
/// The speech bubble that explains a tutorial step: reset, given a text and a font, shown at a world or canvas
/// position or following an object, and faded out when the step ends. A change of language hides it at once.
/// </summary>
public sealed class BubbleTextController : ViewController<BubbleTextView>, IController
{
    public const string ViewName = "BubbleTextView";

    public event Action? onHideComplete;

    [Inject] private Game _game = null!;
    private Action? _onHideCallback;
    private Routine? _hideRoutine;

    public void Create()
    {
        QorInject.Inject(this);
        _view = ControllerViews.Create<BubbleTextView>(_game, ViewName);
        _view.Hide(true);
        _view.OnHideComplete += OnHideHandler;
        LocWrapper.EventLanguageChanged += HideBubble;
    }

    public void Init() { }

    /// <summary>Shows the bubble at the world origin; a pending delayed hide stays pending.</summary>
    public void Show(bool instant) => view.Show(Vector3.Zero);

    /// <summary>Hides the bubble (faded unless instant); a pending delayed hide stays pending.</summary>
    public void Hide(bool instant) => view.Hide(instant);

    public void Destroy()
    {
        LocWrapper.EventLanguageChanged -= HideBubble;
        if (_view is not null)
        {
            _view.OnHideComplete -= OnHideHandler;
            EngineObject.Destroy(_view.gameObject);
        }
        _view = null;
    }

    public BubbleTextController Reset()
    {
        view.ResetView();
        return this;
    }

    public BubbleTextController SetText(string text)
    {
        view.SetText(text);
        return this;
    }

    public BubbleTextController SetFont(int fontSize, Color color, FontStyles styles)
    {
        view.SetFontSize(fontSize);
        view.SetFontColor(color);
        view.SetFontStyles(styles);
        return this;
    }

    public BubbleTextController SetFontSize(int fontSize) { view.SetFontSize(fontSize); return this; }

    public BubbleTextController SetFontColor(Color color) { view.SetFontColor(color); return this; }

    public BubbleTextController SetFontStyles(FontStyles styles) { view.SetFontStyles(styles); return this; }

    /// <summary>Slides the bottom tail sideways from the bubble's middle, in bubble units.</summary>
    public BubbleTextController SetTailShift(float x) { view.SetTailShift(x); return this; }

    public BubbleTextController SetBubbleSide(BubbleSideEnum side)
    {
        view.SetBubbleSide(side);
        return this;
    }

    /// <summary>A one-shot callback for the next completed hide.</summary>
    public BubbleTextController OnHide(Action callback)
    {
        _onHideCallback = callback;
        return this;
    }

    public void Show(Vector3 worldPosition)
    {
        CancelHide();
        view.Show(worldPosition);
    }

    public void Show(Vector2 canvasPosition)
    {
        CancelHide();
        view.Show(canvasPosition);
    }

    public BubbleTextController Show(Transform target, float offsetX, float offsetY)
    {
        CancelHide();
        view.Show(target, new Vector2(offsetX, offsetY));
        return this;
    }

    public BubbleTextController Show(Transform target) => Show(target, 0f, 0f);

    /// <summary>Hides after <paramref name="delay"/> seconds of game time, unless a positioned show comes first.</summary>
    public void Hide(float delay, bool instant)
    {
        CancelHide();
        _hideRoutine = view.StartRoutine(DelayedHide(delay, instant));
    }

    private IEnumerator DelayedHide(float delay, bool instant)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        _hideRoutine = null;
        if (_view.IsAlive()) _view!.Hide(instant);
    }

    /// <summary>Hides a visible bubble at once.</summary>
    public void HideBubble()
    {
        if (_view.IsAlive() && _view!.isVisible) _view.Hide(true);
    }

    public bool IsVisible() => _view.IsAlive() && _view!.isVisible;

    private void CancelHide()
    {
        if (_hideRoutine is { IsRunning: true }) _hideRoutine.Stop();
        _hideRoutine = null;
    }

    /// <summary>True while a delayed hide waits.</summary>
    public bool isHidePending => _hideRoutine is { IsRunning: true };

    private void OnHideHandler()
    {
        onHideComplete?.Invoke();
        var callback = _onHideCallback;
        _onHideCallback = null;
        callback?.Invoke();
    }

}
