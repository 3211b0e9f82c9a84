using Engine;
using Kestrova;
using Quorvale.Inject;

namespace Vantrel.UI;

/// <summary>
/// The ability collection, tab 0 of the tab bar: every hero ability of the catalogue with its title,
/// description, icon, tag and how many card points activate it. It only informs.
/// </summary>
public sealed class ActiveAbilityCollectionController : ViewController<ActiveAbilityCollectionView>, IController
{
    public const string ViewName = "ActiveAbilityCollectionView";

    /// <summary>Raised at the end of every show.</summary>
    public event Action? EventShow;

    [Inject] private Game _game = null!;
    private BuildingLibrary? _buildingLibrary;
    private ActiveAbilitiyLibrary? _activeAbilitiyLibrary;
    private bool _subscribed;

    public bool isVisible => _view is not null && (_view.IsVisible || _view.IsShowing);

    public void Create()
    {
        QorInject.Inject(this);
        _view = ControllerViews.Create<ActiveAbilityCollectionView>(_game, ViewName);
        _view.HideView(true);
    }

    public void Init()
    {
        _buildingLibrary = Settings.Get<BuildingLibrary>();
        _activeAbilitiyLibrary = Settings.Get<ActiveAbilitiyLibrary>();
    }

    public void Show(bool instant)
    {
        if (!_subscribed)
        {
            _subscribed = true;
            view.EventBack += BackHandler;
            LocWrapper.EventLanguageChanged += UpdateView;
        }
        UpdateView();
        view.Show(instant);
        EventShow?.Invoke();
    }

    public void Hide(bool instant)
    {
        if (_subscribed && _view is not null)
        {
            _subscribed = false;
            _view.EventBack -= BackHandler;
            LocWrapper.EventLanguageChanged -= UpdateView;
        }
        view.Hide(instant);
    }

    public void Destroy()
    {
        if (_view is not null) EngineObject.Destroy(_view.gameObject);
        _view = null;
    }

    public void UpdateView()
    {
        var library = _activeAbilitiyLibrary ??= Settings.Require<ActiveAbilitiyLibrary>();
        view.UpdateView(library.GetAllAbilities(), library.pointsToActivate);
    }

    /// <summary>Back (its button or the back key) goes to the battle tab.</summary>
    private void BackHandler() => Menu.Get<NavigationController>()?.SwitchTab(NavigationController.LobbyTab, false);
}
