using Engine;
using Kestrova;
using Quorvale.Inject;

namespace Vantrel.UI;

/// <summary>
/// The one general question box: configured through fluent setters and shown; any action button, the close
/// button or the hide button closes it, after the pressed button's own callback has run.
/// </summary>
public sealed class DialogController : ViewController<DialogView>, IController
{
    public const string ViewName = "DialogView";

    /// <summary>Raised on every close of a shown dialog.</summary>
    public event Action? EventClose;
    [Inject] private Game _game = null!;
    private Action? _onClose;

    /// <summary>True while the dialog is Visible or Showing.</summary>
    public bool isVisible => _view is not null && (_view.IsVisible || _view.IsShowing);

    public void Create()
    {
        QorInject.Inject(this);
        _view = ControllerViews.Create<DialogView>(_game, ViewName);
        _view.HideView(true);
    }

    public void Init() { }

    public DialogController SetLayout(DialogLayotName layoutName) { view.SetLayout(layoutName); return this; }
    public DialogController SetTitleText(string text) { view.SetTitleText(text); return this; }
    public DialogController SetDescription(string text) { view.SetDescription(text); return this; }
    public DialogController SetDialogText(string text) { view.SetDialogText(text); return this; }
    public DialogController SetIcon(Sprite? icon) { view.SetIcon(icon); return this; }

    public DialogController SetButton(string text, Action? callback, Sprite? icon = null, string? clickSound = null)
    {
        view.SetButton(text, icon, clickSound, callback);
        return this;
    }

    public DialogController SetButtonAdPreloader(int buttonIndex, bool value) { view.SetButtonAdPreloader(buttonIndex, value); return this; }
    public DialogController SetToggle(bool value, string text, Action<bool>? callback) { view.SetToggle(value, text, callback); return this; }
    public DialogController ShowCloseButton(bool value) { view.ShowCloseButton(value); return this; }

    /// <summary>A callback run once, at the next close.</summary>
    public DialogController SetOnClose(Action? onClose)
    {
        _onClose = onClose;
        return this;
    }

    public void Show(bool instant)
    {
        view.Show(instant);
        view.EventClose -= OnViewClose;
        view.EventClose += OnViewClose;
    }

    /// <summary>Closes the dialog; only a fully shown one (not while it is still showing or already hiding).</summary>
    public void Hide(bool instant)
    {
        if (_view is null || !_view.IsVisible) return;
        _view.Hide(instant);
        _view.EventClose -= OnViewClose;
    }

    public void Destroy()
    {
        if (_view is not null) EngineObject.Destroy(_view.gameObject);
        _view = null;
    }

    private void OnViewClose()
    {
        EventClose?.Invoke();
        var onClose = _onClose;
        _onClose = null;
        onClose?.Invoke();
        Hide(false);
    }
}
