using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Storage;
using Engine.UI;
using Kestrova.Content;
using Kestrova.Tests.Boot;
using Vantrel;
using Vantrel.UI;

namespace Kestrova.Tests.Lobby;

/// <summary>
/// The whole game headless on the real content and a data folder of its own: boot into the lobby, play levels
/// 1 and 2 from the play button through the debriefing and back, buy a base upgrade and a hero level in their
/// tabs, then start the game again on the same folder and find everything as it was left.
/// </summary>
public sealed class LobbyRoadTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private const int Seed = 4242;

    private readonly string _dataPath = Path.Combine(Path.GetTempPath(), "kestrova-lobby-" + Guid.NewGuid().ToString("N"));
    private readonly ScriptedInput _input = new();
    private readonly NullRenderer _renderer = new() { ScreenWidth = 540, ScreenHeight = 960 };
    private EngineHost _host = null!;
    private readonly List<LogEntry> _log = new();

    public LobbyRoadTests() => Directory.CreateDirectory(_dataPath);

    public void Dispose()
    {
        _host?.Dispose();
        GameFacades.Reset();
        if (Directory.Exists(_dataPath)) Directory.Delete(_dataPath, recursive: true);
    }

    private static T Screen<T>() where T : class => Menu.Get<T>() ?? throw new InvalidOperationException(typeof(T).Name + " is not created");

    private bool Loaded(string scene) => _host.Scenes.GetSceneByName(scene) is { isLoaded: true };

    private IEnumerable<string> Errors => _log.Where(e => e.type is LogType.Error or LogType.Exception).Select(e => e.message);

    /// <summary>Boots the game on the data folder and waits for the lobby with its tab bar.</summary>
    private void Boot()
    {
        GameFacades.Reset();
        _log.Clear();
        _host = new EngineHost(new EngineHostOptions { Prefs = GameRoad.WithTutorialsDone(new FilePreferenceStore(_dataPath)), DataPath = _dataPath, Input = _input, Renderer = _renderer });
        _host.Log.MessageLogged += _log.Add;
        KestrovaGame.Register(_host);
        KestrovaGame.Start(_host);
        Assert.True(_host.RunUntil(() => Loaded(MainScene.Name) && !Loaded(BootScene.Name), 900, Frame), "the main scene did not come up");
        Assert.True(_host.RunUntil(() => Screen<LobbyController>().view.IsVisible && Screen<NavigationController>().activeTab == NavigationController.LobbyTab
            && Screen<TransitionController>().view.IsHidden, 600, Frame),
            "the lobby did not come up:\n" + string.Join("\n", Errors));
        Run(0.5f);
    }

    private void Run(float seconds) => _host.RunFrames((int)MathF.Ceiling(seconds / Frame), Frame);

    private void Click(Selectable? control)
    {
        Assert.NotNull(control);
        Engine.UI.Canvas.ForceUpdateCanvases();
        var c = new Vector3[4];
        ((RectTransform)control!.transform).GetWorldCorners(c);
        var centre = new Vector2((c[0].X + c[2].X) / 2f, (c[0].Y + c[2].Y) / 2f);
        _input.MousePosition = new Vector2(centre.X, _renderer.ScreenHeight - centre.Y);
        _input.SetMouseButton(0, true);
        _host.Step(Frame);
        _input.SetMouseButton(0, false);
        _host.Step(Frame);
    }

    /// <summary>Presses play and steps the battle to its end and back to the lobby; returns the heroes the unlocked window showed.</summary>
    private List<BuildingData> PlayFromLobby(float maxSeconds)
    {
        Rng.InitState(Seed);
        RandomHelper.rnd = new Random(Seed);
        var lobby = Screen<LobbyController>();
        var game = EngineObject.FindObjectOfType<GameManagerMaster>()!;
        Click(lobby.view.playButton);
        Assert.Equal(GameState.Prepare, game.model.state);

        var cards = Screen<CardsController>();
        var debriefing = Screen<DebriefingController>();
        var unlock = Screen<CharacterUnlockController>();
        var unlocked = new List<BuildingData>();
        bool started = false;
        for (int i = 0; i < maxSeconds / Frame; i++)
        {
            started |= game.GetMaster<BattleMaster>() is not null;
            if (cards.isVisible && cards.showedCards.Count > 0) cards.ForceSelectCard(0);
            if (debriefing.isVisible && !debriefing.isCollecting) debriefing.Continue();
            if (unlock.view.IsVisible)
            {
                unlocked.Add(unlock.buildingData!);
                Click(unlock.view.closeButton);
            }
            if (started && game.model.state == GameState.Lobby && !Loaded("Game") && lobby.view.IsVisible
                && Screen<NavigationController>().activeTab == NavigationController.LobbyTab && Screen<TransitionController>().view.IsHidden)
                return unlocked;
            _host.Step(Frame);
        }
        throw new Xunit.Sdk.XunitException($"no return to the lobby within {maxSeconds} s:\n" + string.Join("\n", _log.TakeLast(30).Select(e => e.type + ": " + e.message)));
    }

    [Fact]
    public void Two_levels_from_the_lobby_then_upgrades_and_a_restart_on_the_same_data_folder()
    {
        Boot();
        var lobby = Screen<LobbyController>();
        var bar = Screen<NavigationController>();
        var levels = Settings.Get<LevelLibrary>()!;
        Assert.Equal("Level 1", lobby.view.levelText!.text);
        Assert.False(lobby.view.prevLevelButton!.gameObject.activeSelf);
        Assert.False(lobby.view.nextLevelButton!.gameObject.activeSelf);
        Assert.Equal("Open on level 2", bar.view.tabs[1].lockedText!.text);

        var unlockedFirst = PlayFromLobby(600f);
        Assert.Equal(1, levels.levelIndex);
        Assert.Equal("hero_archer", Assert.Single(unlockedFirst).id);
        Assert.Equal("Level 2", lobby.view.levelText.text);
        Assert.True(lobby.view.prevLevelButton.gameObject.activeSelf);
        Assert.False(bar.view.IsTabLocked(NavigationController.BaseUpgradeTab));
        Assert.True(bar.view.IsTabLocked(NavigationController.HeroesTab));

        PlayFromLobby(900f);
        Assert.Equal(2, levels.levelIndex);
        Assert.Equal("Level 3", lobby.view.levelText.text);
        Assert.False(bar.view.IsTabLocked(NavigationController.HeroesTab));
        Assert.Equal(2, PlayerPrefs.GetInt(LobbyController.LevelCounterKey));

        // a base upgrade bought in its tab
        var baseStats = Settings.Get<BaseStatsData>()!;
        var energy = BaseUpgradeParamName.MaxEnergy;
        int price = baseStats.GetPrice(energy);
        if (!GameWallet.HasCurrency(CurrencyNameEnum.Money, price))
            GameWallet.ChangeBalance(CurrencyNameEnum.Money, price - GameWallet.GetCurrencyBalance(CurrencyNameEnum.Money));
        long moneyBefore = GameWallet.GetCurrencyBalance(CurrencyNameEnum.Money);
        Click(bar.view.tabs[NavigationController.BaseUpgradeTab].button);
        Run(0.5f);
        var upgrades = Screen<BaseStatsUpgradeController>();
        Assert.True(upgrades.isVisible);
        Click(upgrades.GetUpgradeButton(energy));
        Assert.Equal(2, baseStats.GetLevel(energy));
        long money = GameWallet.GetCurrencyBalance(CurrencyNameEnum.Money);
        Assert.Equal(moneyBefore - price, money);

        // a hero level bought with its experience on the hero card
        var warrior = Settings.Get<BuildingLibrary>()!.GetBuilding("hero_warrior");
        int need = warrior.GetMaxExpOnCurrentLevel();
        if (warrior.experience < need) warrior.AddExperience(need - warrior.experience);
        int left = warrior.experience - need;
        Click(bar.view.tabs[NavigationController.HeroesTab].button);
        Run(0.5f);
        var heroes = Screen<BuildingsController>();
        Assert.True(heroes.isVisible);
        Click(heroes.view.characterElements.Single(c => c.buildingData == warrior).button);
        Run(0.5f);
        var card = Screen<BuildingUpgradeController>();
        Assert.True(card.isVisible);
        Click(card.view.upgradeButton);
        Run(2f);
        Assert.Equal(2, warrior.upgradeData!.level);
        Assert.Equal(left, warrior.experience);
        Click(card.view.closeButton);
        Click(heroes.view.backButton);
        Run(0.5f);
        Assert.Equal(NavigationController.LobbyTab, bar.activeTab);

        // the language chosen in the settings window
        Click(lobby.view.settingsButton);
        Run(0.5f);
        var settings = Screen<SettingsController>();
        Assert.Equal(0f, Time.timeScale);
        settings.view.languageDropDown!.value = settings.languages.ToList().IndexOf("de");
        Click(settings.view.closeButton);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(!Errors.Any(), string.Join("\n----\n", Errors));

        _host.Dispose();
        _host = null!;
        Boot();
        lobby = Screen<LobbyController>();
        bar = Screen<NavigationController>();
        levels = Settings.Get<LevelLibrary>()!;
        Assert.Equal(2, levels.levelIndex);
        Assert.Equal(2, levels.lastLevelIndex);
        Assert.Equal("de", Engine.Services.EngineServices.Get<Engine.Services.Localization>().CurrentLanguage);
        Assert.Equal("Level 3", lobby.view.levelText!.text);
        Assert.Equal(LocText.Format("Lobby/PromoMultiplier", "x" + levels.GetLevelPromoMultiplier(2).ToString(System.Globalization.CultureInfo.InvariantCulture)), lobby.view.promoScoreMultiplierText!.text);
        Assert.False(bar.view.IsTabLocked(NavigationController.HeroesTab));
        Assert.Equal(2, Settings.Get<BaseStatsData>()!.GetLevel(energy));
        Assert.Equal(money, GameWallet.GetCurrencyBalance(CurrencyNameEnum.Money));
        warrior = Settings.Get<BuildingLibrary>()!.GetBuilding("hero_warrior");
        Assert.Equal(2, warrior.upgradeData!.level);
        Assert.Equal(left, warrior.experience);
        Assert.False(Settings.Get<BuildingLibrary>()!.GetBuilding("hero_archer").isLocked);
        Assert.Equal(2, PlayerPrefs.GetInt(LobbyController.LevelCounterKey));
        Assert.True(!Errors.Any(), string.Join("\n----\n", Errors));
    }
}
