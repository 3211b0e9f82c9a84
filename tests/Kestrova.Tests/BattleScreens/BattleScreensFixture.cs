using System.Numerics;
using Engine;
using Engine.Services;
using Engine.UI;
using Kestrova.Content.UI;
using Kestrova.Internal_Assets.Data.CardsPickOptions;
using Kestrova.Tests.UI;
using Vantrel;

namespace Kestrova.Tests.BattleScreens;

/// <summary>
/// The UI host at 540x960 with what the battle screens reach: the phase hub, a camera controller with a main
/// camera, the game's data assets in the settings registry, the wallet, both timer services, and the battle
/// screens' templates. Advertisements start only when a test asks for them.
/// </summary>
public abstract class BattleScreensFixture : UiFixture
{
    protected readonly GameManagerMaster GameManager;
    protected readonly CameraController Cameras;
    protected readonly Camera MainCamera;
    protected readonly Settings SettingsRegistry;
    protected DesktopAdNetwork AdNetwork => EngineServices.Get<DesktopAdNetwork>();

    /// <param name="withCatalogues">Registers the game's catalogues (cards, levels, heroes, unit kinds, battle tuning) too.</param>
    protected BattleScreensFixture(bool withCatalogues = true)
    {
        Host.BeginBatch();
        var services = new GameObject("Services");
        GameManager = services.AddComponent<GameManagerMaster>();
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        MainCamera = cameraObject.AddComponent<Camera>();
        Cameras = services.AddComponent<CameraController>();
        Cameras.mainCamera = MainCamera;
        SettingsRegistry = services.AddComponent<Settings>();
        var wallet = Assets.Load<GameWalletData>("GameWalletData");
        SettingsRegistry.references =
        [
            wallet, Assets.Load<SpriteLibrary>("SpriteLibrary"), Assets.Load<CardsPickSettings>("CardsPickSettings"),
            .. (withCatalogues ? Catalogues() : []),
        ];
        services.AddComponent<GameWallet>().gameWalletData = wallet;
        services.AddComponent<SaveableTimer>();
        services.AddComponent<SaveableTimerGameTime>();
        Container.RegisterSingleton(GameManager);
        Container.RegisterSingleton(Cameras);
        Host.EndBatch();
        BattleScreenTemplates.Register(Host.Templates);
    }

    private static DataAsset[] Catalogues() =>
    [
        Assets.Load<CardLibrary>("CardLibrary"), Assets.Load<BattleSettings>("BattleSettings"),
        Assets.Load<LevelLibrary>("LevelLibrary"), Assets.Load<PromoSettings>("PromoSettings"),
        Assets.Load<BaseStatsData>("BaseStatsData"), Assets.Load<BuildingLibrary>("BuildingLibrary"), Assets.Load<CharacterLibrary>("CharacterLibrary"),
        Optional<ActiveAbilitiyLibrary>("ActiveAbilitiyLibrary") ?? new ActiveAbilitiyLibrary { name = "ActiveAbilitiyLibrary" },
    ];

    /// <summary>The asset when the content has it (some catalogues come with later content).</summary>
    private static T? Optional<T>(string name) where T : DataAsset =>
        File.Exists(Path.Combine(Assets.ContentRoot, "data", typeof(T).Name, name + ".json")) ? Assets.Load<T>(name) : null;

    /// <summary>The ad layer with short loads; ads close by themselves after a second, paying out, unless told otherwise.</summary>
    protected void StartAds(bool autoClose = true)
    {
        AdNetwork.settings = new AdNetworkSettings { loadDelaySeconds = 0.2f, displaySeconds = 0.5f, autoClose = autoClose };
        EngineServices.Get<NetworkStatus>().overrideReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        new GameObject("Ads").AddComponent<AdWrapper>();
        RunSeconds(0.4f);
        Assert.True(AdWrapper.IsReady && AdWrapper.rewarded!.IsReady, "the rewarded advertisement did not load");
    }

    /// <summary>Closes the advertisement on screen without its reward.</summary>
    protected void CloseAdWithoutReward()
    {
        Assert.True(AdNetwork.isShowing, "no advertisement is showing");
        AdNetwork.Close();
        Run(2);
    }

    /// <summary>Lets an advertisement on screen pay out and close.</summary>
    protected void WatchAd() => RunSeconds(0.8f);

    protected T Create<T>() where T : class, IController
    {
        var controller = new Menu().Create<T>();
        return controller;
    }

    /// <summary>A text under the main canvas at the centre, as a combat number's text.</summary>
    protected Text MakeText(float scale = 1f)
    {
        var go = new GameObject("Text", typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(MainCanvas.transform, false);
        rt.localScale = new Vector3(scale, scale, scale);
        return go.AddComponent<Text>();
    }
}
