using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Storage;
using Engine.Tasks;
using Engine.UI;
using Kestrova.Content;
using Kestrova.Content.UI;
using Kestrova.Tests.Boot;
using Vantrel;
using Vantrel.UI;

namespace Kestrova.Tests.BattleScreens;

/// <summary>
/// A whole battle on the real content through its screens, headless: the game boots, level 1 starts, the first
/// pick is made through the card pick's controller, the head-up display follows the battle, and the debriefing's
/// continue button is pressed with the pointer to collect the rewards.
/// </summary>
public sealed class BattleScreensRoadTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private const int Seed = 4711;

    private readonly ScriptedInput _input = new();
    private readonly NullRenderer _renderer = new() { ScreenWidth = 540, ScreenHeight = 960 };
    private readonly EngineHost _host;
    private readonly string _dataPath = Path.Combine(Path.GetTempPath(), "kestrova-screens-" + Guid.NewGuid().ToString("N"));
    private readonly List<LogEntry> _log = new();
    private readonly GameManagerMaster _gameManager;

    public BattleScreensRoadTests()
    {
        GameFacades.Reset();
        Directory.CreateDirectory(_dataPath);
        _host = new EngineHost(new EngineHostOptions { Prefs = GameRoad.WithTutorialsDone(new MemoryPreferenceStore()), DataPath = _dataPath, Input = _input, Renderer = _renderer });
        GameRoad.BootToMain(_host, Frame);
        GameRoad.EnsureLobbyScreens(_host);
        _gameManager = EngineObject.FindObjectOfType<GameManagerMaster>()!;
        _host.Log.MessageLogged += _log.Add;
    }

    public void Dispose() => GameRoad.TearDown(_host, _dataPath);

    private bool Loaded(string scene) => GameRoad.Loaded(_host, scene);

    private static T Screen<T>() where T : class => GameRoad.Screen<T>();

    private void Click(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        var at = new Vector2((c[0].X + c[2].X) / 2f, (c[0].Y + c[2].Y) / 2f);
        _input.MousePosition = new Vector2(at.X, _renderer.ScreenHeight - at.Y);
        _input.SetMouseButton(0, true);
        _host.Step(Frame);
        _input.SetMouseButton(0, false);
        _host.Step(Frame);
    }

    [Fact]
    public void Level_one_played_through_its_screens_leaves_exactly_the_rolled_rewards_in_the_wallet()
    {
        Rng.InitState(Seed);
        RandomHelper.rnd = new Random(Seed);
        long money = GameWallet.GetCurrencyBalance(CurrencyNameEnum.Money);
        long gems = GameWallet.GetCurrencyBalance(CurrencyNameEnum.Gems);
        Settings.Get<LevelLibrary>()!.lastLevelIndex = 0;
        EngineTask.RunOnMainLoop(() => { _gameManager.CallEventPlayGame(); return Task.CompletedTask; });

        var hud = Screen<InGameController>();
        var cards = Screen<CardsController>();
        var debriefing = Screen<DebriefingController>();
        var unlock = Screen<CharacterUnlockController>();
        Assert.True(_host.RunUntil(() => cards.isVisible, 900, Frame), "the first pick did not open");
        Assert.Equal(1, cards.turn);
        Assert.False(cards.view.buttonContainer!.activeSelf);
        cards.ForceSelectCard(0);

        LevelRewardRolled[]? rolled = null;
        bool pressed = false, sawWave = false;
        for (int i = 0; i < 400f / Frame; i++)
        {
            var battle = _gameManager.GetMaster<BattleMaster>();
            if (battle is { model.wave: >= 0 } && hud.isVisible && hud.view.waveText!.text == string.Format("Wave {0}/{1}", battle.model.wave + 1, battle.model.data!.waves.Length)) sawWave = true;
            if (cards.isVisible && cards.showedCards.Count > 0 && cards.view.canSelectCard) cards.ForceSelectCard(0);
            if (debriefing.isVisible && rolled is null) rolled = debriefing.rewards.ToArray();
            var cont = debriefing.view.continueButton!;
            if (!pressed && debriefing.isVisible && cont.gameObject.activeInHierarchy && cont.interactable)
            {
                pressed = true;
                Click((RectTransform)cont.transform);
                Assert.True(debriefing.isCollecting);
            }
            if (unlock.isVisible) unlock.Hide(false);
            if (pressed && _gameManager.model.state == GameState.Lobby && !Loaded(BattleScene.Name)) break;
            _host.Step(Frame);
        }

        Assert.True(sawWave, "the head-up display never showed the running wave");
        Assert.True(pressed, "the debriefing's continue button was never pressed");
        Assert.NotNull(rolled);
        long Rolled(CurrencyNameEnum c) => rolled!.Where(r => r.levelRewardType == LevelRewardType.Currency && r.currency == c).Sum(r => (long)r.count);
        Assert.True(Rolled(CurrencyNameEnum.Money) > 0, "the level rolled no money");
        Assert.Equal(money + Rolled(CurrencyNameEnum.Money), GameWallet.GetCurrencyBalance(CurrencyNameEnum.Money));
        Assert.Equal(gems + Rolled(CurrencyNameEnum.Gems), GameWallet.GetCurrencyBalance(CurrencyNameEnum.Gems));
        Assert.False(TimeScaleWrapper.isPaused);
        Assert.DoesNotContain(_log, e => e.type is LogType.Error or LogType.Exception);
    }
}
