using System.Collections;
using Engine;
using Engine.Tasks;
using Kestrova;
using Quorvale.Inject;

namespace Vantrel.UI;

/// <summary>A full-screen cover that takes every touch while shown, optionally tinted and with a message; it shows and hides at once.</summary>
public sealed class LockScreenController : ViewController<LockScreenView>, IController
{
    public const string ViewName = "LockScreenView";

    [Inject] private Game _game = null!;

    public bool isInitialized { get; private set; }

    public bool isVisible => _view is not null && (_view.IsVisible || _view.IsShowing);

    public void Create()
    {
        QorInject.Inject(this);
        _view = ControllerViews.Create<LockScreenView>(_game, ViewName);
        _view.HideView(true);
    }

    public void Init() => isInitialized = true;

    /// <summary>Shows unless already shown.</summary>
    public void Show()
    {
        if (isVisible) return;
        view.Show();
    }

    /// <summary>Shows in any case, at once.</summary>
    public void Show(bool instant) => view.Show();

    /// <summary>Shows, then hides after that many seconds of game time; a hide in between does not stop the timer.</summary>
    public void Show(float duration)
    {
        var v = view;
        v.Show();
        v.StartRoutine(HideAfter(v, duration));
    }

    private static IEnumerator HideAfter(LockScreenView v, float duration)
    {
        yield return new WaitForSeconds(duration);
        v.Hide();
    }

    /// <summary>Hides when shown.</summary>
    public void Hide()
    {
        if (!isVisible) return;
        view.Hide();
    }

    /// <summary>Hides in any case, at once.</summary>
    public void Hide(bool instant) => view.Hide();

    public LockScreenController SetLockText(string text)
    {
        view.SetLockText(text);
        return this;
    }

    public LockScreenController SetLockImageColor(Color color)
    {
        view.SetLockImageColor(color);
        return this;
    }

    public void Destroy()
    {
        if (_view is not null) EngineObject.Destroy(_view.gameObject);
        _view = null;
    }
}
