using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tasks;
using Quorvale.Inject;
using Vantrel;
using Vantrel.UI;

namespace Kestrova;

/// <summary>
/// Energy: once the previous step is done (or, when it already was, after each close of the card pick), one
/// second later and as soon as the battle has enough energy, time stops, the hand shows the building standing
/// on the field (the set point when none stands) with the bubble above it; any touch ends it.
/// </summary>
public sealed class TutorialEnergy : TutorialBase
{
    public int targetEnergy = 10;
    /// <summary>The battle-field point the hand shows.</summary>
    public Vector3 pointPos;
    public TutorialBase? previousTutorial;

    [Inject] private GameManagerMaster _gameManagerMaster = null!;
    [Inject] private CameraController _cameraController = null!;
    private BattleMaster? _battleMaster;
    private CardsController _cardsController = null!;
    private Routine? _wait;

    public override string tutorialTerm => "Tutorials/Mana";

    protected override void Awake()
    {
        QorInject.InjectMono(this);
        _cardsController = Menu.Get<CardsController>() ?? throw new InvalidOperationException("TutorialEnergy: the card pick is not created");
        base.Awake();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (previousTutorial is null || previousTutorial.isCompleted) _cardsController.EventClosed += EnergyHandler;
        else previousTutorial.TutorialStepCompleted += EnergyHandler;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _cardsController.EventClosed -= EnergyHandler;
        if (previousTutorial is not null) previousTutorial.TutorialStepCompleted -= EnergyHandler;
    }

    public void EnergyHandler()
    {
        _battleMaster = _gameManagerMaster.GetMaster<BattleMaster>();
        if (_battleMaster is null || _wait is { IsRunning: true }) return;
        _wait = this.StartRoutine(WaitForEnergy());
    }

    public IEnumerator WaitForEnergy()
    {
        yield return new WaitForSecondsRealtime(1f);
        // while a pick or a dialog holds time, the step would resume time under it: it waits for time to run
        while (_battleMaster.IsAlive() && (_battleMaster!.model.energy < targetEnergy || TimeScaleWrapper.isPaused || _battleMaster.model.state != RoundState.Battle))
            yield return null;
        _wait = null;
        if (!_battleMaster.IsAlive()) yield break;
        StartTutorial();
    }

    public override void StartTutorial()
    {
        var camera = _cameraController.mainCamera ?? Camera.main;
        if (camera is null) return;
        // the text speaks of tapping a building: the hand and the bubble's tail show the one standing, else the set point
        var target = _battleMaster is { model.buildings: [var building, ..] } && building.IsAlive() ? building.transform.position : pointPos;
        var onScreen = camera.WorldToScreenPoint(target);
        TimeScaleWrapper.SetTimeScale(0f);
        var at = target.ToCameraCanvasPosition(TutorialCanvas, camera);
        ShowBubble(TermText, at + new Vector2(textPanelOffset.X, textPanelOffset.Y));
        tutorialController.OnClick(() =>
        {
            TimeScaleWrapper.ResumeTime();
            HideTutorial();
        }).Point(new Vector3(onScreen.X, onScreen.Y, 0f), PointDelay);
    }
}
