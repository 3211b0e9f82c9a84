using System.Globalization;
using Engine;
using Kestrova;
using Quorvale.Inject;

namespace Vantrel.UI;

/// <summary>The hero card window over the heroes tab: shows a hero and levels it up with its experience.</summary>
public sealed class BuildingUpgradeController : IController
{
    public const string ViewName = "BuildingUpgradeView";

    [Inject] private Game _game = null!;
    private BuildingUpgradeView? _view;
    private Action? _closeHandler;
    private bool _subscribed;

    public BuildingUpgradeView view => _view ?? throw new InvalidOperationException("BuildingUpgradeController: the hero card view was not created");

    public bool isVisible => _view is not null && (_view.IsShowing || _view.IsVisible);

    public void Create()
    {
        QorInject.Inject(this);
        _view = ControllerViews.Create<BuildingUpgradeView>(_game, ViewName);
        _view.HideView(true);
    }

    public void Init() { }

    public void Show(bool instant)
    {
        if (!_subscribed)
        {
            _subscribed = true;
            view.EventUpgrade += UpgradeHandler;
            view.EventClose += CloseHandler;
        }
        view.Show(instant);
    }

    /// <summary>Closes at once whatever the flag, then runs the close callback once.</summary>
    public void Hide(bool instant)
    {
        if (_subscribed && _view is not null)
        {
            _subscribed = false;
            _view.EventUpgrade -= UpgradeHandler;
            _view.EventClose -= CloseHandler;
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

    public BuildingUpgradeController SetBuildingData(BuildingData hero, bool isUpdate)
    {
        view.UpdateView(hero, DisplayStats(hero), isUpdate);
        return this;
    }

    public BuildingUpgradeController SetOnClose(Action callback)
    {
        _closeHandler = callback;
        return this;
    }

    public void CloseHandler() => Hide(false);

    public void UpgradeHandler(BuildingData hero)
    {
        hero.Upgrade();
        SetBuildingData(hero, true);
        var inv = CultureInfo.InvariantCulture;
        var levels = Settings.Get<LevelLibrary>() ?? throw new NullReferenceException("LevelLibrary is not registered in Settings (BuildingUpgradeController)");
        StatsWrapper.Track(TrackId.CardUpgraded,
        [
            ("CardId", hero.id),
            ("CardLevel", (hero.upgradeData?.level ?? 0).ToString(inv)),
            ("GameLevel", (levels.lastLevelIndex + 1).ToString(inv)),
        ]);
    }

    /// <summary>The hero's displayed parameters, then those of its unit.</summary>
    public static StatsDisplayItem[] DisplayStats(BuildingData hero)
    {
        var upgrade = hero.upgradeData ?? throw new NullReferenceException($"upgradeData is null on building {hero.name}");
        var stats = new List<StatsDisplayItem>(upgrade.GetDisplayStats());
        if (hero.characterData?.upgradeData is { } unit) stats.AddRange(unit.GetDisplayStats());
        return stats.ToArray();
    }
}
