using Engine;
using Engine.Tasks;
using Quorvale.Inject;
using Vantrel;
using Vantrel.UI;

namespace Kestrova;

/// <summary>
/// The experience bar: after enough counted kills (kills in automatic battle do not count) and once the previous
/// step is done, time stops and the hand points at the bar; any touch ends it.
/// </summary>
public sealed class TutorialExperience : TutorialBase
{
    public int killsToShowCount;
    public TutorialBase? previousTutorialStep;

    [Inject] private GameManagerMaster _gameManagerMaster = null!;
    private InGameController _inGameController = null!;
    private BattleMaster? _battleMaster;
    private int _killsCount;

    public override string tutorialTerm => "Tutorials/Experience";

    /// <summary>Counted kills since the application started.</summary>
    public int killsCount => _killsCount;

    protected override void Awake()
    {
        QorInject.InjectMono(this);
        base.Awake();
        _inGameController = Menu.Get<InGameController>() ?? throw new InvalidOperationException("TutorialExperience: the head-up display is not created");
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        SceneManager.sceneLoaded += SceneLoadedHandler;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        SceneManager.sceneLoaded -= SceneLoadedHandler;
        Unsubscribe();
    }

    public void SceneLoadedHandler(Scene scene, LoadSceneMode mode)
    {
        if (scene.buildIndex != (int)ScenesEnum.Game) return;
        Unsubscribe();
        _battleMaster = _gameManagerMaster.GetMaster<BattleMaster>();
        if (_battleMaster is not null) _battleMaster.EventEnemyKilled += EnemyKilledHandler;
    }

    public void EnemyKilledHandler(CharacterMaster enemy)
    {
        if (_battleMaster is null || _battleMaster.model.autoBattleActive) return;
        _killsCount++;
        if (_killsCount >= killsToShowCount && previousTutorialStep is { isCompleted: true }) StartTutorial();
    }

    public override void StartTutorial() => ShowAsync().Forget();

    private async Task ShowAsync()
    {
        Unsubscribe(out var battle);
        // the kill that shows it may also open the card pick: the bar waits for a kill while time runs
        if (await AwaitEx.DelayFrame(1, this)) return;
        if (!battle.IsAlive() || battle!.model.state != RoundState.Battle || TimeScaleWrapper.isPaused || !_inGameController.isVisible)
        {
            Resubscribe(battle);
            return;
        }
        var bar = _inGameController.GetExperienceBar();
        TimeScaleWrapper.SetTimeScale(0f);
        var hand = Scaled(handOffset);
        tutorialController.OnClick(() =>
        {
            HideTutorial();
            TimeScaleWrapper.ResumeTime();
        }).PointToUiElement(bar, PointDelay, hand.X, hand.Y, true, 0);
        ShowBubble(TermText, TutorialView.CentreOf(bar) + Scaled(textPanelOffset));
    }

    private void Unsubscribe() => Unsubscribe(out _);

    private void Unsubscribe(out BattleMaster? battle)
    {
        battle = _battleMaster;
        if (_battleMaster is not null) _battleMaster.EventEnemyKilled -= EnemyKilledHandler;
        _battleMaster = null;
    }

    private void Resubscribe(BattleMaster? battle)
    {
        if (!battle.IsAlive() || !enabled) return;
        _battleMaster = battle;
        battle!.EventEnemyKilled += EnemyKilledHandler;
    }
}
