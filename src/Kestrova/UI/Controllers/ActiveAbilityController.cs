using Kestrova;
using Quorvale.Inject;

namespace Vantrel.UI;

/// <summary>
/// The ability pop-up: announces a newly charged ability with game time stopped; taking the card resumes time,
/// tells the tutorial through <see cref="EventTake"/> and hides the pop-up. It grants nothing itself.
/// </summary>
public sealed class ActiveAbilityController : ViewController<ActiveAbilityView>, IController
{
    public const string ViewName = "ActiveAbilityView";

    /// <summary>The player took an ability.</summary>
    public event Action? EventTake;

    [Inject] private Game _game = null!;
    private Action<ActiveAbilityData>? _onTakeAbilityHandler;
    private bool _subscribed;

    public bool isVisible => _view is not null && (_view.IsVisible || _view.IsShowing);

    public void Create()
    {
        QorInject.Inject(this);
        _view = ControllerViews.Create<ActiveAbilityView>(_game, ViewName);
        _view.HideView(true);
    }

    public void Init() { }

    public ActiveAbilityController SetAbilities(ActiveAbilityData[] abilities)
    {
        view.UpdateView(abilities);
        return this;
    }

    /// <summary>Runs on every take; it is kept, not cleared.</summary>
    public ActiveAbilityController SetOnTaked(Action<ActiveAbilityData> handler)
    {
        _onTakeAbilityHandler = handler;
        return this;
    }

    /// <summary>Stops game time and shows the cards. A second show while open keeps one subscription, so one take runs its steps once.</summary>
    public void Show(bool instant)
    {
        TimeScaleWrapper.SetTimeScale(0f);
        if (!_subscribed)
        {
            _subscribed = true;
            view.EventTakeAbility += TakeAbilityHandler;
        }
        view.Show(instant);
    }

    public void Hide(bool instant)
    {
        if (_subscribed && _view is not null)
        {
            _subscribed = false;
            _view.EventTakeAbility -= TakeAbilityHandler;
        }
        view.Hide(instant);
    }

    public void Destroy()
    {
        if (_view is not null) Engine.EngineObject.Destroy(_view.gameObject);
        _view = null;
    }

    private void TakeAbilityHandler(ActiveAbilityData ability)
    {
        TimeScaleWrapper.ResumeTime();
        _onTakeAbilityHandler?.Invoke(ability);
        EventTake?.Invoke();
        Hide(false);
    }
}
