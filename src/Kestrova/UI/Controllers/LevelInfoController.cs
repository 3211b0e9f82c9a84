/*
 * Lists the enemy units of one level in a pop-up window. A caller passes the level to
 * SetLevelData, which returns the controller so that Show can be chained to it. Show then connects
 * the view's close and back events to CloseHandler, fills the view through UpdateView and reveals
 * it; Hide disconnects both events again.
 */
using Engine;
using Kestrova;
using Quorvale.Inject;

namespace Vantrel.UI;

/// <summary>The level-info window: the enemy units of the level the lobby shows. It always closes at once.</summary>
public sealed class LevelInfoController : ViewController<LevelInfoView>, IController
{
    public const string ViewName = "LevelInfoView";

    [Inject] private Game _game = null!;
    private LevelData? _levelData;

    public bool isVisible => _view is not null && (_view.IsVisible || _view.IsShowing);

    public LevelData? levelData => _levelData;

    public void Create()
    {
        QorInject.Inject(this);
        _view = ControllerViews.Create<LevelInfoView>(_game, ViewName);
        _view.HideView(true);
    }

    public void Init() { }

    public LevelInfoController SetLevelData(LevelData levelData)
    {
        _levelData = levelData;
        return this;
    }

    public void Show(bool instant)
    {
        var v = view;
        // Removing a handler that is not attached does nothing, so this pair leaves one
        // subscription however often Show runs in a row.
        v.EventClose -= CloseHandler;
        v.EventClose += CloseHandler;
        // the back key closes the window too
        v.EventBack -= CloseHandler;
        v.EventBack += CloseHandler;
        // Throws when no level was set, before the window is revealed.
        UpdateView();
        v.Show(instant);
    }

    public void Hide(bool instant)
    {
        var v = view;
        v.EventClose -= CloseHandler;
        v.EventBack -= CloseHandler;
        v.Hide(true);
    }

    public void Destroy()
    {
        if (_view is not null) EngineObject.Destroy(_view.gameObject);
        _view = null;
    }

    public void CloseHandler() => Hide(false);

    public void UpdateView()
    {
        var level = _levelData ?? throw new NullReferenceException("LevelInfoController: no level was set (SetLevelData)");
        var units = new List<CharacterData>();
        foreach (var (unit, _) in level.GetUtits(0)) units.Add(unit);
        view.UpdateView(units.ToArray());
    }
}
