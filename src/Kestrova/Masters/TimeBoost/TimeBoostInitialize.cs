using Engine;
using Vantrel;
using Vantrel.UI;

namespace Kestrova;

/// <summary>
/// Binds the speed boost to the head-up display's widget and the settings, starts the data afresh when no boost
/// time is left, and hides the widget until the battle starts. It runs once every part of the object is enabled,
/// so the timer part already listens when the initialisation is raised.
/// </summary>
public sealed class TimeBoostInitialize : Part<TimeBoostMaster>
{
    protected override void Start()
    {
        var model = hub.model;
        model.bar = Screens.Require<InGameController>(this).GetTimeBoostWidget();
        model.settings = Settings.Require<TimeBoostSettings>();
        Initialize();
    }

    public void Initialize()
    {
        var data = hub.refs.saveData ?? throw new NullReferenceException("TimeBoostInitialize: the hub has no saveData");
        if (!data.isTimerActive) data.InitializeData(hub.model.settings!);
        hub.model.bar!.Hide();
        hub.CallEventInitialized();
    }
}
