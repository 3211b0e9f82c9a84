using Engine;
using Engine.UI;
using Kestrova.Content.UI;
using Kestrova.Tests.UI;
using Vantrel;
using Vantrel.UI;

namespace Kestrova.Tests.Lobby;

/// <summary>
/// The UI host with the lobby's screens made from their real templates in the registry's order, with the
/// catalogues they read in the settings registry, and initialised.
/// </summary>
public abstract class LobbyFixture : UiFixture
{
    protected readonly GameManagerMaster GameManager;

    protected LevelLibrary Levels => Assets.Load<LevelLibrary>("LevelLibrary");
    protected BuildingLibrary Heroes => Assets.Load<BuildingLibrary>("BuildingLibrary");
    protected BaseStatsData BaseStats => Assets.Load<BaseStatsData>("BaseStatsData");
    protected GameSettings Colors => Assets.Load<GameSettings>("GameSettings");

    protected LobbyFixture()
    {
        MainCanvas.gameObject.AddComponent<GraphicRaycaster>();
        GameManager = new GameObject("Game Manager").AddComponent<GameManagerMaster>();
        Container.RegisterSingleton(GameManager);

        var wallet = Assets.Load<GameWalletData>("GameWalletData");
        var services = new GameObject("Services");
        services.SetActive(false);
        services.AddComponent<Settings>().references =
        [
            wallet, Levels, Heroes, BaseStats, Colors,
            Assets.Load<SpriteLibrary>("SpriteLibrary"),
            Assets.Load<BattleSettings>("BattleSettings"),
            Assets.Load<PromoSettings>("PromoSettings"),
        ];
        services.AddComponent<GameWallet>().gameWalletData = wallet;
        services.SetActive(true);

        LobbyTemplates.Register(Host.Templates);

        var menu = new Menu();
        menu.Create<SettingsController>();
        menu.Create<LobbyController>();
        menu.Create<NavigationController>();
        menu.Create<BaseStatsUpgradeController>();
        menu.Create<BuildingsController>();
        menu.Create<BuildingUpgradeController>();
        menu.Create<LevelInfoController>();
        menu.Create<LockScreenController>();
        menu.Create<CharacterUnlockController>();
        Menu.InitializeControllers();
        LocWrapper.Init();
        Run(1);
    }

    /// <summary>The analytics events sent so far (no back-end is ready in these tests, so they wait in the queue).</summary>
    protected static IEnumerable<StatsWrapper.PendingItem> Tracked => StatsWrapper.pending;

    protected static (string key, string value)[] PropertiesOf(TrackId id) =>
        Tracked.Last(p => p.id.Equals(id)).properties ?? [];

    protected static T Screen<T>() where T : class => Menu.Get<T>() ?? throw new InvalidOperationException(typeof(T).Name + " was not created");

    protected void SetMoney(long value) => GameWallet.SetBalance(CurrencyNameEnum.Money, value);

    protected void SetGems(long value) => GameWallet.SetBalance(CurrencyNameEnum.Gems, value);

    /// <summary>Shows the tab bar and the lobby as the game flow does when it returns to the lobby, and lets the show finish.</summary>
    protected void ShowLobby()
    {
        Screen<LobbyController>().ShowStartLevelElement(true).Show(false);
        Screen<NavigationController>().Show();
        RunSeconds(1f);
    }
}
