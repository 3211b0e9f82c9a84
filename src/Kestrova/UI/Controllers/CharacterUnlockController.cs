using Kestrova;

namespace Vantrel.UI;

/// <summary>The window that presents a hero a won battle has just unlocked; its close continues the finish flow.</summary>
public sealed class CharacterUnlockController : WindowController<CharacterUnlockView>
{
    public const string ViewName = "CharacterUnlockView";

    public CharacterUnlockController() : base(ViewName) { }

    /// <summary>The hero last given to the window.</summary>
    public BuildingData? buildingData => existingView?.buildingData;

    protected override void Subscribe(CharacterUnlockView view)
    {
        view.EventClose += CloseHandler;
        // the back key closes the window like its buttons
        view.EventBack += CloseHandler;
    }

    protected override void Unsubscribe(CharacterUnlockView view)
    {
        view.EventClose -= CloseHandler;
        view.EventBack -= CloseHandler;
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
        SetCloseCallback(callback);
        return this;
    }
}
