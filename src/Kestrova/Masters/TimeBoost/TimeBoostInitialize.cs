using Engine;
using Vantrel;
using Vantrel.UI;

namespace Kestrova;

/// <summary>
/// Binds the speed boost to the head-up display's widget and the settings, starts the data afresh when no boost
/// time is left, and hides the widget until the battle starts. It runs once every part of the object is enabled,
/// so the timer part already listens when the initialisation is raised.
/// </summary>
public sealed class TimeBoostInitialize : Component
{
    private TimeBoostMaster _timeBoostMaster = null!;

    protected override void Awake() =>
        _timeBoostMaster = GetComponent<TimeBoostMaster>() ?? throw new NullReferenceException("TimeBoostInitialize: no TimeBoostMaster on " + gameObject.name);

    protected override void Start()
    {
        var model = _timeBoostMaster.model;
        model.bar = Screens.Require<InGameController>(this).GetTimeBoostWidget();
        model.settings = Settings.Require<TimeBoostSettings>();
        Initialize();
    }

    public void Initialize()
    {
        var data = _timeBoostMaster.refs.saveData ?? throw new NullReferenceException("TimeBoostInitialize: the hub has no saveData");
        if (!data.isTimerActive) data.InitializeData(_timeBoostMaster.model.settings!);
        _timeBoostMaster.model.bar!.Hide();
        _timeBoostMaster.CallEventInitialized();
    }
}
