using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Storage;
using Engine.UI;
using Kestrova.Content;
using Kestrova.Tests.Boot;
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
    private const float Frame = 1f / 60f;
    private const int Seed = 4711;

    private readonly ScriptedInput _input = new();
    private readonly NullRenderer _renderer = new() { ScreenWidth = 540, ScreenHeight = 960 };
    private readonly string _dataPath = Path.Combine(Path.GetTempPath(), "kestrova-tutorial-" + Guid.NewGuid().ToString("N"));
    private readonly List<LogEntry> _log = new();
    private readonly List<string> _completed = new();
    private readonly List<string> _pointed = new();
    private EngineHost _host = null!;

    public TutorialRoadTests() => Directory.CreateDirectory(_dataPath);

    public void Dispose() => GameRoad.TearDown(_host, _dataPath);

    private static T Screen<T>() where T : class => GameRoad.Screen<T>();

    private IEnumerable<string> Errors => _log.Where(e => e.type is LogType.Error or LogType.Exception).Select(e => e.message);

    private void Boot()
    {
        GameFacades.Reset();
        _log.Clear();
        _host = new EngineHost(new EngineHostOptions { Prefs = new FilePreferenceStore(_dataPath), DataPath = _dataPath, Input = _input, Renderer = _renderer });
        _host.Log.MessageLogged += _log.Add;
        GameRoad.BootToMain(_host, Frame);
        Assert.True(_host.RunUntil(() => Screen<LobbyController>().view.IsVisible && Screen<TransitionController>().view.IsHidden, 600, Frame), "the lobby did not come up");
        foreach (var step in EngineObject.FindObjectOfType<TutorialMaster>()!.GetComponents<TutorialBase>())
        {
            var s = step;
            s.TutorialStepCompleted += () => _completed.Add(s.tutorialName);
        }
        Run(0.5f);
    }

    private void Run(float seconds) => _host.RunFrames((int)MathF.Ceiling(seconds / Frame), Frame);

    /// <summary>Runs as if inside a frame, so the waits it starts resume on the host's loop.</summary>
    private static void OnLoop(Action action) => Engine.Tasks.EngineTask.RunOnMainLoop(() => { action(); return Task.CompletedTask; });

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
        _input.MousePosition = new Vector2(screen.X, _renderer.ScreenHeight - screen.Y);
        _input.SetMouseButton(0, true);
        _host.Step(Frame);
        _input.SetMouseButton(0, false);
        _host.Step(Frame);
    }

    private void Click(Selectable control)
    {
        Canvas.ForceUpdateCanvases();
        var c = new Vector3[4];
        ((RectTransform)control.transform).GetWorldCorners(c);
        PressAt(new Vector3((c[0].X + c[2].X) / 2f, (c[0].Y + c[2].Y) / 2f, 0f));
    }

    /// <summary>When a hand points, records what it says and presses where its fingertip is; true when it pressed.</summary>
    private bool PassPointing()
    {
        if (ShownHand() is not { } hand) return false;
        var bubble = Screen<BubbleTextController>();
        var said = bubble.IsVisible() ? bubble.view!.bubbleText!.text : "";
        // a press the screen was not ready for (a card still flying in) leaves the same step pointing
        if (_pointed.Count == 0 || _pointed[^1] != said) _pointed.Add(said);
        int before = _completed.Count;
        PressAt(hand.position);
        Run(0.3f);
        Assert.True(_completed.Count > before || ShownHand() is not null, "a press where the hand pointed ended nothing");
        return true;
    }

    private void PlayLevel(float maxSeconds, bool tutorials)
    {
        Rng.InitState(Seed);
        RandomHelper.rnd = new Random(Seed);
        var game = EngineObject.FindObjectOfType<GameManagerMaster>()!;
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
            _host.Step(Frame);
        }
        throw new Xunit.Sdk.XunitException($"no return to the lobby within {maxSeconds} s:\n" + string.Join("\n", _log.TakeLast(30).Select(e => e.type + ": " + e.message)));
    }

    private void PassLobbyPointing(string step)
    {
        Assert.True(_host.RunUntil(() => ShownHand() is not null, 120, Frame), step + " did not point");
        Assert.True(PassPointing());
        Assert.Equal(step, _completed[^1]);
    }

    [Fact]
    public void A_new_player_is_guided_through_the_first_battle_and_the_lobby_and_never_again()
    {
        Boot();
        Assert.Null(ShownHand()); // money enough, but the base-upgrade tab is still locked

        PlayLevel(600f, tutorials: true);
        Assert.Equal([TutorialSteps.BuildingSelect, TutorialSteps.Experience, TutorialSteps.BuildingUpgrade, TutorialSteps.Energy], _completed.Take(4));
        string[] battleTerms = ["Tutorials/BuildingSelect", "Tutorials/Experience", "Tutorials/BuildingUpgrade", "Tutorials/Mana"];
        Assert.Equal(battleTerms.Select(LocWrapper.GetTranslation), _pointed.Take(4));
        Assert.False(TimeScaleWrapper.isPaused);

        // back in the lobby the tab bar shows: the base-upgrade tab, then its unit damage row
        var bar = Screen<NavigationController>();
        if (!_completed.Contains(TutorialSteps.UpgradeUnit)) PassLobbyPointing(TutorialSteps.UpgradeUnit);
        Click(bar.view.tabs[NavigationController.BaseUpgradeTab].button!);
        var baseStats = Settings.Get<BaseStatsData>()!;
        int damageLevel = baseStats.GetLevel(BaseUpgradeParamName.UnitDamage);
        PassLobbyPointing(TutorialSteps.UpgradeUnitDamage);
        Assert.Equal(damageLevel + 1, baseStats.GetLevel(BaseUpgradeParamName.UnitDamage));

        // a later player: level 3 selected, gems for the summon and a hero ready for its next level
        var levels = Settings.Get<LevelLibrary>()!;
        levels.DebugUnlockLevel(2);
        GameWallet.ChangeBalance(CurrencyNameEnum.Gems, 300);
        var warrior = Settings.Get<BuildingLibrary>()!.GetBuilding("hero_warrior");
        warrior.AddExperience(warrior.GetMaxExpOnCurrentLevel());
        // the tab bar comes back, as after a battle, with its locks worked out again
        OnLoop(() => { bar.Hide(true); bar.Show(); });
        PassLobbyPointing(TutorialSteps.HeroesUpgrade);
        Click(bar.view.tabs[NavigationController.HeroesTab].button!);
        PassLobbyPointing(TutorialSteps.SummonUnit);
        Run(0.5f);
        bar.SwitchTab(NavigationController.LobbyTab, true);
        Click(bar.view.tabs[NavigationController.HeroesTab].button!);
        int warriorLevel = warrior.upgradeData!.level;
        Assert.True(_host.RunUntil(() => ShownHand() is not null, 120, Frame), "the hero card was not pointed at");
        Assert.True(PassPointing());
        PassLobbyPointing(TutorialSteps.UpgradeSummonedUnit);
        Run(2f);
        Assert.Equal(warriorLevel + 1, warrior.upgradeData.level);
        Assert.False(TimeScaleWrapper.isPaused);
        Assert.True(!Errors.Any(), string.Join("\n----\n", Errors));

        // a restart on the same data folder: no step points again, in the lobby or in a battle
        var done = _completed.ToList();
        _host.Dispose();
        _completed.Clear();
        Boot();
        Assert.Equal(done, SaveBoxLoader.Load().completedTutorials.Intersect(done));
        Assert.All(EngineObject.FindObjectOfType<TutorialMaster>()!.GetComponents<TutorialBase>()
            .Where(s => done.Contains(s.tutorialName)), s => Assert.False(s.enabled));
        OnLoop(() => { Screen<NavigationController>().Hide(true); Screen<NavigationController>().Show(); });
        Run(0.5f);
        Assert.Null(ShownHand());
        Settings.Get<LevelLibrary>()!.lastLevelIndex = 0;
        PlayLevel(600f, tutorials: false);
        Assert.Empty(_completed);
        Assert.True(!Errors.Any(), string.Join("\n----\n", Errors));
    }
}
