using Engine;
using Kestrova;
using Quorvale.Inject;

namespace Vantrel.UI;

/// <summary>
/// The cover over scene changes. It subscribes to no view events: callers hear of the end of its show and
/// hide through one-shot callbacks set right before <see cref="Show"/> or <see cref="Hide"/>.
/// </summary>
public sealed class TransitionController : ViewController<TransitionView>, IController
{
    public const string ViewName = "TransitionView";

    public event Action? EventShowComplete;
    public event Action? EventHideComplete;

    private Action? _finishShowingCallback;
    private Action? _finishHidingCallback;

    [Inject] public Game game { get; set; } = null!;

    /// <summary>The cover's object is active and it is Visible or Showing.</summary>
    public bool isVisible => _view is not null && _view.gameObject.activeSelf && (_view.IsVisible || _view.IsShowing);

    public void Create()
    {
        QorInject.Inject(this);
        _view = ControllerViews.Create<TransitionView>(game, ViewName);
        _view.HideView(true);
    }

    public void Init() { }

    public void Show(bool instant)
    {
        view.OnShowComplete(() =>
        {
            EventShowComplete?.Invoke();
            var callback = _finishShowingCallback;
            _finishShowingCallback = null;
            callback?.Invoke();
        });
        view.Show(instant);
    }

    /// <summary>Hides a visible cover; on a hidden one nothing happens and no callback runs.</summary>
    public void Hide(bool instant)
    {
        if (!isVisible) return;
        view.OnHideComplete(() =>
        {
            EventHideComplete?.Invoke();
            var callback = _finishHidingCallback;
            _finishHidingCallback = null;
            callback?.Invoke();
        });
        view.Hide(instant);
    }

    public TransitionController OnShowComplete(Action? callback)
    {
        _finishShowingCallback = callback;
        return this;
    }

    public TransitionController OnHideComplete(Action? callback)
    {
        _finishHidingCallback = callback;
        return this;
    }

    public TransitionController ShowAnimationPanel(bool value) { view.ShowAnimationPanel(value); return this; }
    public TransitionController SetBackgroundColor(Color color) { view.SetBackgroundColor(color); return this; }
    public TransitionController SetBackgroundSprite(Sprite? sprite) { view.SetBackgroundSprite(sprite); return this; }
    public TransitionController SetText(string text) { view.SetText(text); return this; }

    public TransitionController ShowPreloader(bool aVisible)
    {
        if (aVisible) view.preloader?.Show(true);
        else view.preloader?.Hide(true);
        return this;
    }

    public TransitionController ShowPreloaderImmediately(bool aVisible)
    {
        if (aVisible) view.preloader?.Show(false);
        else view.preloader?.Hide(false);
        return this;
    }

    public void Destroy()
    {
        if (_view is not null) EngineObject.Destroy(_view.gameObject);
        _view = null;
    }
}
