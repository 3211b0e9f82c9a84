using System.Numerics;
using Engine;
using Engine.UI;
using Kestrova.Content;
using Vantrel;
using Vantrel.UI;

namespace Kestrova.Tests.Tutorial;

/// <summary>
/// A new player on the real content, headless: from a fresh save through the whole first battle, every
/// battle step pointed at and passed by pressing the pointer where the hand points, then the lobby steps; a
/// restart on the same data folder shows none of them again.
/// </summary>
public sealed class TutorialRoadTests : IDisposable
{
    private const float Frame = GameDriver.Frame;

    private readonly GameDriver _game = new(seed: 4711, prefsOnDisk: true, pressButtons: true, tutorials: true);
    private readonly List<string> _completed = new();
    private readonly List<string> _pointed = new();

    public void Dispose() => _game.Dispose();

    private static T Screen<T>() where T : class => GameDriver.Screen<T>();

    private EngineHost Host => _game.Host;

    private void Boot()
    {
        _game.BootToLobby();
        foreach (var step in EngineObject.FindObjectOfType<TutorialMaster>()!.GetComponents<TutorialBase>())
        {
            var s = step;
            s.TutorialStepCompleted += () => _completed.Add(s.tutorialName);
        }
    }

    private void Run(float seconds) => _game.RunSeconds(seconds);

    private TutorialView Overlay => Screen<TutorialController>().view;

    /// <summary>The hand that is fully shown, if any.</summary>
    private RectTransform? ShownHand()
    {
        foreach (var h in Overlay.hands)
            if (h.hand is { } hand && hand.gameObject.activeInHierarchy && hand.localScale.X >= 0.99f) return hand;
        return null;
    }

    private void PressAt(Vector3 screen)
    {
        _game.Input.MousePosition = new Vector2(screen.X, _game.Renderer.ScreenHeight - screen.Y);
        _game.Input.SetMouseButton(0, true);
        _game.Step();
        _game.Input.SetMouseButton(0, false);
        _game.Step();
    }

    private void Click(Selectable control) => _game.Click(control);

    /// <summary>When a hand points, records what it says and presses where its fingertip is; true when it pressed.</summary>
    private bool PassPointing()
    {
        if (ShownHand() is not { } hand) return false;
        var bubble = Screen<BubbleTextController>();
        var said = bubble.IsVisible() ? bubble.view!.bubbleText!.text : "";
        // a press the screen was not ready for (a card still flying in) leaves the same step pointing
        if (_pointed.Count == 0 || _pointed[^1] != said) _pointed.Add(said);
        PressAt(hand.position);
        Run(0.3f);
        return true;
    }

    private void PlayLevel(float maxSeconds, bool tutorials)
    {
        Rng.InitState(_game.Seed);
        RandomHelper.rnd = new Random(_game.Seed);
        var game = _game.GameManager;
        var cards = Screen<CardsController>();
        var debriefing = Screen<DebriefingController>();
        var unlock = Screen<CharacterUnlockController>();
        Click(Screen<LobbyController>().view.playButton!);
        bool started = false;
        for (int i = 0; i < maxSeconds / Frame; i++)
        {
            started |= game.GetMaster<BattleMaster>() is not null;
            if (tutorials && PassPointing()) continue;
            Assert.False(!tutorials && ShownHand() is not null, "a step showed again");
            // picks with no step on them: after a moment the first card is taken
            if (cards.isVisible && cards.view.canSelectCard && !Overlay.isVisible && i % 30 == 29) cards.ForceSelectCard(0);
            if (debriefing.isVisible && !debriefing.isCollecting && debriefing.view.continueButton!.interactable) Click(debriefing.view.continueButton);
            if (unlock.view.IsVisible) Click(unlock.view.closeButton!);
            if (started && game.model.state == GameState.Lobby && Screen<LobbyController>().view.IsVisible && Screen<TransitionController>().view.IsHidden) return;
            _game.Step();
        }
        throw new Xunit.Sdk.XunitException($"no return to the lobby within {maxSeconds} s:\n" + string.Join("\n", _game.Log.TakeLast(30).Select(e => e.type + ": " + e.message)));
    }

    private void PassLobbyPointing(string step)
    {
        Assert.True(_game.StepUntil(() => ShownHand() is not null, 2f), step + " did not point");
        Assert.True(PassPointing());
        Assert.Equal(step, _completed[^1]);
    }

    [Fact]
    public void A_new_player_is_guided_through_the_first_battle_and_the_lobby_and_never_again()
    {
        Boot();
        Assert.Null(ShownHand()); // money enough, but the base-upgrade tab is still locked
        var baseStats = Settings.Get<BaseStatsData>()!;
        int damageLevel = baseStats.GetLevel(BaseUpgradeParamName.UnitDamage);

        PlayLevel(600f, tutorials: true);
        Assert.Equal([TutorialSteps.BuildingSelect, TutorialSteps.Experience, TutorialSteps.BuildingUpgrade, TutorialSteps.Energy], _completed.Take(4));
        string[] battleTerms = ["Tutorials/BuildingSelect", "Tutorials/Experience", "Tutorials/BuildingUpgrade", "Tutorials/Mana"];
        Assert.Equal(battleTerms.Select(LocWrapper.GetTranslation), _pointed.Take(4));
        Assert.False(TimeScaleWrapper.isPaused);

        // back in the lobby the tab bar shows: the base-upgrade tab, then its unit damage row; the hand may
        // have been followed already on the way back from the battle
        var bar = Screen<NavigationController>();
        if (!_completed.Contains(TutorialSteps.UpgradeUnit)) PassLobbyPointing(TutorialSteps.UpgradeUnit);
        if (!_completed.Contains(TutorialSteps.UpgradeUnitDamage))
        {
            if (bar.activeTab != NavigationController.BaseUpgradeTab) Click(bar.view.tabs[NavigationController.BaseUpgradeTab].button!);
            PassLobbyPointing(TutorialSteps.UpgradeUnitDamage);
        }
        Assert.Equal([TutorialSteps.UpgradeUnit, TutorialSteps.UpgradeUnitDamage], _completed.Skip(4).Take(2));
        Assert.Equal(damageLevel + 1, baseStats.GetLevel(BaseUpgradeParamName.UnitDamage));

        // a later player: level 3 selected, gems for the summon and a hero ready for its next level
        var levels = Settings.Get<LevelLibrary>()!;
        levels.DebugUnlockLevel(2);
        GameWallet.ChangeBalance(CurrencyNameEnum.Gems, 300);
        var warrior = Settings.Get<BuildingLibrary>()!.GetBuilding("hero_warrior");
        warrior.AddExperience(warrior.GetMaxExpOnCurrentLevel());
        // the tab bar comes back, as after a battle, with its locks worked out again
        GameDriver.OnLoop(() => { bar.Hide(true); bar.Show(); });
        PassLobbyPointing(TutorialSteps.HeroesUpgrade);
        Click(bar.view.tabs[NavigationController.HeroesTab].button!);
        PassLobbyPointing(TutorialSteps.SummonUnit);
        Run(0.5f);
        // the pack opened the summon window over the tab bar: the player closes it before changing tabs
        var summon = Screen<SummonController>();
        Assert.True(summon.isVisible, "the summon pack did not open the summon window");
        Click(summon.view.closeButton!);
        // closing the summon window points at the hero with enough experience, on the heroes tab
        Run(0.5f);
        int warriorLevel = warrior.upgradeData!.level;
        Assert.True(_game.StepUntil(() => ShownHand() is not null, 2f), "the hero card was not pointed at");
        Assert.True(PassPointing());
        PassLobbyPointing(TutorialSteps.UpgradeSummonedUnit);
        Run(2f);
        Assert.Equal(warriorLevel + 1, warrior.upgradeData.level);
        Assert.False(TimeScaleWrapper.isPaused);
        Assert.True(!_game.Errors.Any(), string.Join("\n----\n", _game.Errors));

        // a restart on the same data folder: no step points again, in the lobby or in a battle
        var done = _completed.ToList();
        _completed.Clear();
        Boot();
        Assert.Equal(done, SaveBoxLoader.Load().completedTutorials.Intersect(done));
        Assert.All(EngineObject.FindObjectOfType<TutorialMaster>()!.GetComponents<TutorialBase>()
            .Where(s => done.Contains(s.tutorialName)), s => Assert.False(s.enabled));
        GameDriver.OnLoop(() => { Screen<NavigationController>().Hide(true); Screen<NavigationController>().Show(); });
        Run(0.5f);
        Assert.Null(ShownHand());
        // back to the first level, where the active ability (the one step not yet done) is still locked
        Settings.Get<LevelLibrary>()!.DebugUnlockLevel(0);
        PlayLevel(600f, tutorials: false);
        Assert.Empty(_completed);
        Assert.True(!_game.Errors.Any(), string.Join("\n----\n", _game.Errors));
    }

    private static Rect WorldRect(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return Rect.MinMax(c[0].X, c[0].Y, c[2].X, c[2].Y);
    }

    /// <summary>Where a text's lines are drawn: its rect's width, its lines' height about the rect's middle.</summary>
    private static Rect Lines(Text text)
    {
        var r = WorldRect(text.rectTransform);
        float h = text.preferredHeight * text.rectTransform.lossyScale.Y;
        return new Rect(r.x, r.y + (r.height - h) / 2f, r.width, h);
    }

    [Fact]
    public void The_hand_on_a_card_leaves_its_title_and_text_readable_and_points_inside_it()
    {
        Boot();
        var cards = Screen<CardsController>();
        Click(Screen<LobbyController>().view.playButton!);
        Assert.True(_game.StepUntil(() => cards.isVisible && ShownHand() is not null, 20f), "the first pick's step did not point");
        Engine.UI.Canvas.ForceUpdateCanvases();
        var hand = ShownHand()!;
        var card = cards.view.cardElements.Single(c => c.gameObject.activeInHierarchy && WorldRect((RectTransform)c.transform).Contains(new Vector2(hand.position.X, hand.position.Y)));
        var handRect = WorldRect(hand);
        Assert.False(handRect.Overlaps(WorldRect(card.titleText!.rectTransform)), "the hand covers the card's title");
        Assert.False(handRect.Overlaps(Lines(card.descriptionText!)), "the hand covers the card's text");
        Assert.Equal(TutorialSteps.WarriorCard, card.cardData!.id);
    }

    [Fact]
    public void At_the_third_level_the_first_ready_ability_is_shown_in_three_parts_each_stopping_time()
    {
        _game.Create();
        _game.Prefs!.SetString("completedTutorials", string.Join('|', TutorialSteps.All.Where(n => n != TutorialSteps.ActiveAbility)));
        _game.Prefs.Save();
        _game.Host.Dispose();
        Boot();
        Settings.Get<LevelLibrary>()!.DebugUnlockLevel(2);
        var step = EngineObject.FindObjectOfType<TutorialActiveAbility>()!;
        var popUp = Screen<ActiveAbilityController>();
        var battle = _game.Play(2);
        var stoppedAt = new List<int>();
        // without a targeting area on the field the third part has nothing to point at: it shows nothing, time runs
        bool targetable = _game.GameManager.GetMaster<ActiveAbilityMaster>()!.refs.targetArea is not null;
        int partsShown = targetable ? 3 : 2;
        for (int i = 0; i < 400f / Frame && !step.isCompleted && (targetable || step.tutorialPartIndex < 2); i++)
        {
            if (ShownHand() is not null)
            {
                stoppedAt.Add(step.tutorialPartIndex);
                Assert.True(Time.timeScale == 0f, $"part {step.tutorialPartIndex} points with time running");
                PassPointing();
                continue;
            }
            if (popUp.isVisible && popUp.view.elements[0].button is { } take && take.gameObject.activeInHierarchy)
            {
                Click(take);
                continue;
            }
            _game.PickCard();
            _game.Step();
        }
        Run(1f);
        Assert.Equal(partsShown, step.tutorialPartIndex);
        Assert.Equal(targetable, step.isCompleted);
        Assert.Equal(Enumerable.Range(0, partsShown), stoppedAt.Distinct());
        var points = Settings.Get<ActiveAbilitiyLibrary>()!.pointsToActivate.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string[] said =
        [
            LocWrapper.GetTranslation("Tutorials/ActiveAbility1").Replace("{0}", points),
            LocWrapper.GetTranslation("Tutorials/ActiveAbility2").Replace("{0}", points),
            LocWrapper.GetTranslation("Tutorials/ActiveAbility3"),
        ];
        Assert.Equal(said.Take(partsShown), _pointed);
        Assert.Equal(targetable ? [TutorialSteps.ActiveAbility] : [], _completed);
        Assert.False(TimeScaleWrapper.isPaused);
        Assert.True(battle.IsAlive());
        Assert.True(!_game.Errors.Any(), string.Join("\n----\n", _game.Errors));
    }
}
