/*
 * Teaches in three parts, with _tutorialPartIndex as the state that CompleteTutorialStep moves on
 * at each tap. Loading the game scene at a high enough level fetches the battle and ability hubs
 * and starts listening for cards; unloading it drops them. A hero card leads through AddCardAsync
 * to StartTutorial, which picks the first or second part by the index, and the second part's tap
 * leads on to the third. Each part is shown after a wait in WhileTimeRuns and stops time only once
 * its target is found, so a tap is always there to resume it.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tasks;
using Quorvale.Inject;
using Vantrel;
using Vantrel.UI;

namespace Kestrova;

/// <summary>
/// The hero's active ability, in three parts: the first ability card points at the hero's points label; taking
/// the ready ability in its pop-up points at the ability button; its tap points at the targeting area. Each part
/// stops time until its tap.
/// </summary>
public sealed class TutorialActiveAbility : TutorialBase
{
    public const string PartTextSlot = "{0}";

    /// <summary>
    /// Must match the three parts coded below: with 4, the third tap would leave the index at 3 and
    /// HideTutorial would not be called from CompleteTutorialStep.
    /// </summary>
    public int tutorialPartsCount = 3;
    public Vector3 textPanelOffsetPart2;
    public Vector3 textPanelOffsetPart3;
    public Vector3 handOffsetPart2;
    public float abilityTimerDuration = 15f;

    [Inject] private GameManagerMaster _gameManagerMaster = null!;
    [Inject] private CameraController _cameraController = null!;
    /// <summary>
    /// The hero of the latest non-building card; replaced at each such card, null when the battle
    /// has no building for it.
    /// </summary>
    private BuildingMaster? _buildingMaster;
    private BattleMaster? _battleMaster;
    private ActiveAbilityMaster? _activeAbilityMaster;
    private CardLibrary _cardLibrary = null!;
    private ActiveAbilitiyLibrary _activeAbilitiyLibrary = null!;
    private LevelLibrary _levelLibrary = null!;
    private InGameController _inGameController = null!;
    private ActiveAbilityController _activeAbilityController = null!;
    /// <summary>
    /// Kept from the second part so that the last tap can set this button's timer.
    /// </summary>
    private ActiveAbilityButton? _activeAbilityButton;
    private int _tutorialPartIndex;

    public override string tutorialTerm => "Tutorials/ActiveAbility{0}";

    /// <summary>The parts done, 0 to 3.</summary>
    public int tutorialPartIndex => _tutorialPartIndex;

    protected override void Awake()
    {
        base.Awake();
        QorInject.InjectMono(this);
        _cardLibrary = Setting<CardLibrary>();
        _activeAbilitiyLibrary = Setting<ActiveAbilitiyLibrary>();
        _levelLibrary = Setting<LevelLibrary>();
        _inGameController = Menu.Get<InGameController>() ?? throw new InvalidOperationException("TutorialActiveAbility: the head-up display is not created");
        _activeAbilityController = Menu.Get<ActiveAbilityController>() ?? throw new InvalidOperationException("TutorialActiveAbility: the ability pop-up is not created");
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        SceneManager.sceneLoaded += SceneLoadedHandler;
        SceneManager.sceneUnloaded += SceneUnLoadedHandler;
        _activeAbilityController.EventTake += SelectAbilityHandler;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        SceneManager.sceneLoaded -= SceneLoadedHandler;
        SceneManager.sceneUnloaded -= SceneUnLoadedHandler;
        _activeAbilityController.EventTake -= SelectAbilityHandler;
        // OnEnable does not add this handler, SceneLoadedHandler does; removing it when
        // StartTutorial already has is harmless.
        if (_battleMaster is not null) _battleMaster.EventAddCard -= AddCardHandler;
    }

    public void SceneLoadedHandler(Scene scene, LoadSceneMode mode)
    {
        // The level being played is levelsComplete + 1: with unlockLevel 5, 3 levels complete
        // gives 4 and returns, 4 complete gives 5 and goes on.
        if (_levelLibrary.levelsComplete + 1 < _activeAbilitiyLibrary.unlockLevel || scene.buildIndex != (int)ScenesEnum.Game) return;
        _battleMaster = _gameManagerMaster.GetMaster<BattleMaster>();
        _activeAbilityMaster = _gameManagerMaster.GetMaster<ActiveAbilityMaster>();
        if (_battleMaster is not null) _battleMaster.EventAddCard += AddCardHandler;
    }

    public void SceneUnLoadedHandler(Scene scene)
    {
        if (scene.buildIndex != (int)ScenesEnum.Game || _battleMaster is null) return;
        Debug.Log("_battleMaster.EventAddCard -= AddCardHandler;");
        _battleMaster.EventAddCard -= AddCardHandler;
        // Cleared so that a part still waiting in WhileTimeRuns finds no battle and gives up.
        _battleMaster = null;
        _activeAbilityMaster = null;
        _buildingMaster = null;
    }

    public void AddCardHandler(CardData card) => AddCardAsync(card).Forget();

    private async Task AddCardAsync(CardData card)
    {
        if (card.cardType == CardType.Building || _battleMaster is null) return;
        var heroId = _cardLibrary.GetBuildingIdByCard(card);
        _buildingMaster = _battleMaster.model.buildings.Find(b => b.model.data?.id == heroId);
        if (_buildingMaster is null) return;
        if (await AwaitEx.DelayFrame(1, this)) return;
        // Checked after the frame's wait, as the hero may have died or the index moved on
        // meanwhile.
        if (_tutorialPartIndex == 0 && _buildingMaster.IsAlive() && _buildingMaster.model.cards.Count >= 1) StartTutorial();
    }

    public void SelectAbilityHandler() => StartTutorial();

    public override void StartTutorial()
    {
        if (_tutorialPartIndex == 0)
        {
            // The first part is launched once per subscription: later cards must not start it
            // again while it waits or shows.
            if (_battleMaster is not null) _battleMaster.EventAddCard -= AddCardHandler;
            ShowActiveAbilityPointsTutorial().Forget();
        }
        // Index 2 matches neither branch, so taking an ability again after the second part starts
        // nothing; the third part comes from EndActivatePart.
        if (_tutorialPartIndex == 1) ShowActiveAbilityActivateTutorial().Forget();
    }

    public async Task ShowActiveAbilityPointsTutorial()
    {
        if (await AwaitEx.DelayFrame(1, this) || !await WhileTimeRuns()) return;
        // no hero, or no label to point at: nothing shows and time keeps running
        if (!_buildingMaster.IsAlive() || _buildingMaster!.refs.pointsText is not { } label || Camera() is not { } camera) return;
        TimeScaleWrapper.SetTimeScale(0f);
        var hand = Scaled(handOffset);
        tutorialController.OnClick(CompleteTutorialStep).PointToElement(label.transform, 0.1f, hand.X, hand.Y, 2);
        // The label stands in the world, so its position is projected through the camera onto the
        // tutorial canvas before the bubble is offset from it.
        var at = label.transform.position.ToCameraCanvasPosition(TutorialCanvas, camera);
        ShowBubble(PartText(1), at + new Vector2(textPanelOffset.X, textPanelOffset.Y));
    }

    public async Task ShowActiveAbilityActivateTutorial()
    {
        if (await AwaitEx.DelayFrame(1, this) || !await WhileTimeRuns()) return;
        _activeAbilityButton = _inGameController.GetActiveAbility();
        // Without a button the index stays 1, so the next ability taken tries this part again.
        if (_activeAbilityButton?.button is not { } button) return;
        TimeScaleWrapper.SetTimeScale(0f);
        var hand = Scaled(handOffsetPart2);
        tutorialController.OnClick(EndActivatePart).PointToButton(button, 0.1f, hand.X, hand.Y, true, 3);
        ShowBubble(PartText(2), TutorialView.CentreOf(button.transform) + Scaled(textPanelOffsetPart2));
    }

    private void EndActivatePart()
    {
        // Comes before the wait because it resumes time: WhileTimeRuns does not return while the
        // game is paused.
        CompleteTutorialStep();
        AfterFrames().Forget();

        async Task AfterFrames()
        {
            if (await AwaitEx.DelayFrame(10, this) || !await WhileTimeRuns()) return;
            ShowActiveAbilityUseTutorial();
        }
    }

    public void ShowActiveAbilityUseTutorial()
    {
        // Fetched here if the hub was not found when the scene loaded.
        _activeAbilityMaster ??= _gameManagerMaster.GetMaster<ActiveAbilityMaster>();
        if (_activeAbilityMaster?.refs.targetArea is not { } area || Camera() is not { } camera) return;
        TimeScaleWrapper.SetTimeScale(0f);
        tutorialController.OnClick(CompleteTutorialStep).PointToElement(area.transform, 0.1f, 0f, 0f, 4);
        var at = area.transform.position.ToCameraCanvasPosition(TutorialCanvas, camera);
        ShowBubble(PartText(3), at + new Vector2(textPanelOffsetPart3.X, textPanelOffsetPart3.Y));
    }

    public void CompleteTutorialStep()
    {
        // The taps take the index from 0 to 1, 1 to 2 and 2 to 3; the last equals
        // tutorialPartsCount and ends the tutorial.
        _tutorialPartIndex++;
        TimeScaleWrapper.ResumeTime();
        if (_tutorialPartIndex == tutorialPartsCount)
        {
            _activeAbilityButton?.SetNextTimer(abilityTimerDuration);
            HideTutorial();
            return;
        }
        // Between parts just the hand and bubble go; HideTutorial is kept for the end.
        tutorialController.Hide(true);
        bubbleTextController.Hide(false);
    }

    /// <summary>
    /// Waits while a pick or a pop-up holds game time: a part shown under it would end on the tap meant for it
    /// and resume time beneath it. False when the battle is gone meanwhile.
    /// </summary>
    private async Task<bool> WhileTimeRuns()
    {
        // Null when there is no card pick, which the pattern in the loop treats as not visible.
        var cards = Menu.Get<CardsController>();
        while (TimeScaleWrapper.isPaused || cards is { isVisible: true } || _activeAbilityController.isVisible)
        {
            if (await AwaitEx.DelayFrame(1, this) || !_battleMaster.IsAlive()) return false;
        }
        // Checked here too, since the loop may not have run at all.
        return _battleMaster.IsAlive();
    }

    /// <summary>The part's text; the points needed fill a "{0}" of the first two parts.</summary>
    private string PartText(int part)
    {
        // Two slots are filled in turn: the term's takes the part number, so part 2 reads
        // "Tutorials/ActiveAbility2", and the translated text's takes the points.
        var text = LocWrapper.GetTranslation(string.Format(CultureInfo.InvariantCulture, tutorialTerm, part));
        return part < 3 && text.Contains(PartTextSlot)
            ? text.Replace(PartTextSlot, _activeAbilitiyLibrary.pointsToActivate.ToString(System.Globalization.CultureInfo.InvariantCulture))
            : text;
    }

    /// <summary>
    /// Null when neither camera exists; the first and third parts then return before stopping time.
    /// </summary>
    private Camera? Camera() => _cameraController.mainCamera ?? Engine.Camera.main;

    /// <summary>
    /// Throws during Awake, so a missing asset shows at creation and not in the middle of a battle.
    /// </summary>
    private static T Setting<T>() where T : DataAsset =>
        Settings.Get<T>() ?? throw new NullReferenceException(typeof(T).Name + " is not registered in Settings (TutorialActiveAbility)");
}
