using Engine;
using Kestrova;
using Quorvale.Inject;

namespace Vantrel.UI;

/// <summary>The window that presents a hero a won battle has just unlocked; its close continues the finish flow.</summary>
public sealed class CharacterUnlockController : IController
{
    public const string ViewName = "CharacterUnlockView";

    [Inject] private Game _game = null!;
    private CharacterUnlockView? _view;
    private Action? _closeHandler;
    private bool _subscribed;

    public CharacterUnlockView view => _view ?? throw new InvalidOperationException("CharacterUnlockController: the hero-unlocked view was not created");

    public bool isVisible => _view is not null && (_view.IsShowing || _view.IsVisible);

    /// <summary>The hero last given to the window.</summary>
    public BuildingData? buildingData => _view?.buildingData;

    public void Create()
    {
        QorInject.Inject(this);
        _view = ControllerViews.Create<CharacterUnlockView>(_game, ViewName);
        _view.HideView(true);
    }

    public void Init() { }

    public void Show(bool instant)
    {
        if (!_subscribed)
        {
            _subscribed = true;
            view.EventClose += CloseHandler;
            // the back key closes the window like its buttons
            view.EventBack += CloseHandler;
        }
        view.Show(instant);
    }

    /// <summary>Closes at once whatever the flag, then runs the close callback once.</summary>
    public void Hide(bool instant)
    {
        if (_subscribed && _view is not null)
        {
            _subscribed = false;
            _view.EventClose -= CloseHandler;
            _view.EventBack -= CloseHandler;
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

    public CharacterUnlockController SetBuildingData(BuildingData hero)
    {
        var stats = BuildingUpgradeController.DisplayStats(hero);
        foreach (var stat in stats) stat.nextValue = stat.currentValue;
        view.UpdateView(hero, stats);
        return this;
    }

    public CharacterUnlockController SetOnClose(Action callback)
    {
        _closeHandler = callback;
        return this;
    }

    public void CloseHandler() => Hide(false);
}
