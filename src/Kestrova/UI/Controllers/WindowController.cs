using Engine;
using Kestrova;
using Quorvale.Inject;

namespace Vantrel.UI;

/// <summary>
/// A window over the lobby: creates its view hidden, hooks the view's events while shown, and on hide closes at
/// once and runs the close callback once.
/// </summary>
public abstract class WindowController<TView> : ViewController<TView>, IController where TView : UIView, IWindowView
{
    [Inject] private Game _game = null!;
    private Action? _closeHandler;
    private bool _subscribed;
    private readonly string _viewName;

    protected WindowController(string viewName) => _viewName = viewName;

    public bool isVisible => _view is not null && (_view.IsShowing || _view.IsVisible);

    /// <summary>Hooks the view's events; called on show.</summary>
    protected abstract void Subscribe(TView view);

    /// <summary>Unhooks what <see cref="Subscribe"/> hooked; called on hide.</summary>
    protected abstract void Unsubscribe(TView view);

    public void Create()
    {
        QorInject.Inject(this);
        _view = ControllerViews.Create<TView>(_game, _viewName);
        _view.HideView(true);
    }

    public void Init() { }

    public void Show(bool instant)
    {
        if (!_subscribed)
        {
            _subscribed = true;
            Subscribe(view);
        }
        view.Show(instant);
    }

    /// <summary>Closes at once whatever the flag, then runs the close callback once.</summary>
    public void Hide(bool instant)
    {
        if (_subscribed && _view is not null)
        {
            _subscribed = false;
            Unsubscribe(_view);
        }
        view.Hide(true);
        var close = _closeHandler;
        _closeHandler = null;
        close?.Invoke();
    }

    public void Destroy()
    {
        if (_view is not null) EngineObject.Destroy(_view.gameObject);
        _view = null;
    }

    protected void SetCloseCallback(Action callback) => _closeHandler = callback;

    public void CloseHandler() => Hide(false);
}

/// <summary>A window's view: it wires its own buttons on show and drops them on hide.</summary>
public interface IWindowView
{
    void Show(bool instant);

    void Hide(bool instant);
}
