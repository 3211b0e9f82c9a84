using Engine;
using Engine.Storage;
using Engine.Tasks;
using Kestrova.Content;
using Kestrova.Content.UI;
using Kestrova.Tests.Boot;
using Vantrel;
using Vantrel.UI;

namespace Kestrova.Tests.Battle;

/// <summary>
/// Whole battles on the real content, headless, from the phase hub's play event back to the lobby: the boot and
/// main scenes load, the battle scene loads additively, the card picks are made through the card pick's
/// controller and the debriefing is collected through its own. The random source is seeded and time is stepped.
/// </summary>
public sealed class BattleRoadTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private const int Seed = 90210;

    private readonly MemoryPreferenceStore _prefs = new();
    private readonly EngineHost _host;
    private readonly string _dataPath = Path.Combine(Path.GetTempPath(), "kestrova-road-" + Guid.NewGuid().ToString("N"));
    private readonly List<BattleCompleteState> _results = new();
    private readonly List<int> _fenceHits = new();
    private readonly List<int> _picksAtWave = new();
    private readonly List<LogEntry> _battleLog = new();
    private int _debriefings;
    private GameManagerMaster _gameManager = null!;

    public BattleRoadTests()
    {
        GameFacades.Reset();
        Directory.CreateDirectory(_dataPath);
        _host = new EngineHost(new EngineHostOptions { Prefs = GameRoad.WithTutorialsDone(_prefs), DataPath = _dataPath });
        GameRoad.BootToMain(_host, Frame);
        GameRoad.EnsureLobbyScreens(_host);
        _gameManager = EngineObject.FindObjectOfType<GameManagerMaster>()!;
        // what the battles log, apart from whatever the start-up logged
        _host.Log.MessageLogged += _battleLog.Add;
    }

    public void Dispose() => GameRoad.TearDown(_host, _dataPath);

    private bool Loaded(string scene) => GameRoad.Loaded(_host, scene);

    private static T Screen<T>() where T : class => GameRoad.Screen<T>();

    private BattleMaster? Battle => _gameManager.GetMaster<BattleMaster>();

    private IEnumerable<string> Log => _battleLog.Select(e => e.message);

    /// <summary>Selects the level and raises the phase hub's play event, then waits for the battle hub to come up.</summary>
    private BattleMaster Play(int levelIndex, Action<BattleMaster>? prepared = null)
    {
        Rng.InitState(Seed);
        RandomHelper.rnd = new Random(Seed);
        Settings.Get<LevelLibrary>()!.lastLevelIndex = levelIndex;
        EngineTask.RunOnMainLoop(() =>
        {
            _gameManager.CallEventPlayGame();
            return Task.CompletedTask;
        });
        Assert.Equal(GameState.Prepare, _gameManager.model.state);
        Assert.True(_host.RunUntil(() => Battle is { model.data: not null }, 600, Frame), "the battle scene did not prepare its level");
        var battle = Battle!;
        battle.EventFinish += _results.Add;
        battle.EventDamagePlayerBase += _fenceHits.Add;
        prepared?.Invoke(battle);
        return battle;
    }

    /// <summary>
    /// Steps the battle to its end and back to the lobby: every card pick takes its first card, the debriefing is
    /// collected, a newly unlocked hero's window is closed. Returns the battle hub as it ended.
    /// </summary>
    private BattleMaster RunToLobby(BattleMaster battle, float maxSeconds, Action<BattleMaster>? eachFrame = null)
    {
        var cards = Screen<CardsController>();
        var debriefing = Screen<DebriefingController>();
        var unlock = Screen<CharacterUnlockController>();
        int frames = (int)(maxSeconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            if (cards.isVisible && cards.showedCards.Count > 0)
            {
                if (_picksAtWave.Count == 0 || cards.turn != _picksAtWave.Count) _picksAtWave.Add(battle.model.wave);
                cards.ForceSelectCard(0);
            }
            if (debriefing.isVisible && !debriefing.isCollecting)
            {
                _debriefings++;
                debriefing.Continue();
            }
            if (unlock.isVisible) unlock.Hide(false);
            if (battle.IsDestroyed && _gameManager.model.state == GameState.Lobby && !Loaded(BattleScene.Name)) return battle;
            if (!battle.IsDestroyed) eachFrame?.Invoke(battle);
            _host.Step(Frame);
        }
        throw new Xunit.Sdk.XunitException($"the battle did not end and return to the lobby within {maxSeconds} s (round {battle.model.state}, wave {battle.model.wave}, " +
            $"debriefing {debriefing.isVisible}/{debriefing.isCollecting}, coins in air {Menu.Get<FlyingCoinsController>()?.flightsInAir}, unlock {unlock.isVisible}, phase {_gameManager.model.state}, battle scene {Loaded(BattleScene.Name)}, timeScale {Time.timeScale})\n" +
            string.Join("\n", _battleLog.TakeLast(40).Select(e => e.type + ": " + e.message)));
    }

    /// <summary>Steps, making the card picks, until the condition holds.</summary>
    private void StepUntil(Func<bool> condition, float maxSeconds)
    {
        var cards = Screen<CardsController>();
        for (int i = 0; i < maxSeconds / Frame; i++)
        {
            if (condition()) return;
            if (cards.isVisible && cards.showedCards.Count > 0) cards.ForceSelectCard(0);
            _host.Step(Frame);
        }
        Assert.True(condition(), $"the condition did not hold within {maxSeconds} s");
    }

    private IEnumerable<string> Errors => _battleLog.Where(e => e.type is LogType.Error or LogType.Exception).Select(e => e.message);

    [Fact]
    public void Level_one_with_the_first_hero_is_won_after_its_last_wave()
    {
        var levels = Settings.Get<LevelLibrary>()!;
        var archer = Settings.Get<BuildingLibrary>()!.GetBuilding("hero_archer");
        Assert.True(archer.isLocked);
        var battle = Play(0);
        Assert.Same(levels.GetLevel(0), battle.model.data);

        int waveAtWin = -2;
        battle.EventFinish += _ => waveAtWin = battle.model.wave;
        RunToLobby(battle, 400f);

        Assert.Equal([BattleCompleteState.Win], _results);
        Assert.Equal(battle.model.data!.waves.Length, waveAtWin);
        Assert.Equal("hero_warrior", Assert.Single(battle.model.buildings).model.data!.id);
        Assert.True(_picksAtWave.Count >= 2, "the first pick and at least one level-up pick");
        Assert.Equal(-1, _picksAtWave[0]);
        Assert.Equal(1, _debriefings);
        Assert.Equal(1, levels.levelsComplete);
        Assert.Equal(1, levels.lastLevelIndex);
        Assert.False(archer.isLocked); // level 2 is the archer's: unlocked by this win
        Assert.True(GameWallet.GetCurrencyBalance(CurrencyNameEnum.Money) >= 120);
        Assert.Null(_gameManager.GetMaster<BattleMaster>());
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_base_with_little_health_and_no_defenders_falls_on_the_expected_fence_hit()
    {
        const int health = 20;
        var battle = Play(0, b => b.EventLoadGame += () =>
        {
            // no slot for any building: the first pick's card is lost and no defender ever comes
            b.refs.buildingSlots = [];
            b.model.baseHealth = b.model.baseMaxHealth = health;
        });
        bool lateWin = false;
        RunToLobby(battle, 400f, b =>
        {
            // a projectile in flight killing the last enemy after the fall: a second result that must change nothing
            if (lateWin || b.model.state != RoundState.Finished) return;
            lateWin = true;
            b.CallEventFinish(BattleCompleteState.Win);
        });

        Assert.True(lateWin);
        Assert.Equal([BattleCompleteState.Lose], _results);
        Assert.Single(Log, l => l.Contains("Sent <b>DebriefingOpened</b>")); // nothing to collect: it opened and closed at once
        Assert.Contains("Empty slot for building not found.", Errors);
        Assert.Empty(battle.model.buildings);
        int sum = 0, fatal = -1;
        for (int i = 0; i < _fenceHits.Count && fatal < 0; i++)
            if ((sum += _fenceHits[i]) >= health) fatal = i;
        Assert.Equal(_fenceHits.Count - 1, fatal); // the hit that took the base to 0 was the last one
        Assert.Equal(0, battle.model.baseHealth);
        Assert.Equal(0, Settings.Get<LevelLibrary>()!.levelsComplete);
        Assert.DoesNotContain(Errors, e => e != "Empty slot for building not found.");
    }

    [Fact]
    public void Leaving_through_the_exit_reports_the_reached_wave_and_comes_back_to_the_lobby()
    {
        var battle = Play(0);
        bool left = false;
        RunToLobby(battle, 200f, b =>
        {
            if (left || b.model.wave != 0 || b.model.state != RoundState.Battle || b.model.enemyUnits.Count == 0) return;
            left = true;
            Screen<InGameController>().MoveToLobby();
        });

        Assert.True(left);
        Assert.Equal([BattleCompleteState.Exit], _results);
        Assert.Contains(Log, l => l.Contains("Sent <b>LevelExit</b>") && l.Contains("completeState=Exit") && l.Contains("wave=1"));
        Assert.Equal(0, Settings.Get<LevelLibrary>()!.levelsComplete);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Losing_focus_in_battle_raises_the_snapshot_hook_and_regaining_it_opens_the_pause_screen()
    {
        var battle = Play(0);
        int saves = 0;
        _gameManager.EventSaveGame += () => saves++;
        StepUntil(() => battle.model.state == RoundState.Battle && !Screen<CardsController>().isVisible, 20f);

        _host.NotifyFocus(false);
        _host.NotifyFocus(false); // a repeated notification changes nothing
        Assert.Equal(1, saves);
        _host.NotifyFocus(true);
        Assert.True(Screen<SettingsController>().isVisible);
        Assert.True(TimeScaleWrapper.isPaused);
        Assert.Empty(Errors);
    }
}
